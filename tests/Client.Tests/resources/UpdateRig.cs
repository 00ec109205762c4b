using System.Globalization;
using System.Security.Cryptography;
using Stavix;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Resources;

/// <summary>
/// A test engine and the test peer's update server on loopback: files put into the served tree under
/// "windows/VERSION/PATH" and the list "windows/files.txt" written from them. Frames run without client time
/// passing while a reply is on its way, unless a test steps the clock itself.
/// </summary>
public sealed class UpdateRig : IDisposable
{
    private readonly List<string> _lines = new();

    public UpdateRig()
    {
        Engine = new ClientTestEngine();
        Tree = Path.Combine(Engine.DataPath + "-tree");
        Directory.CreateDirectory(Tree);
        Web = new WebServer { UpdateRoot = Tree }.Start();
        Directory.CreateDirectory(Util.DataPath);
        AppConst.WebUrl = Web.BaseUrl + WebServer.UpdateTree;
        AppConst.UpdateUrl2 = Web.BaseUrl + WebServer.UpdateTree2;
    }

    public ClientTestEngine Engine { get; }

    public WebServer Web { get; }

    /// <summary>The folder both update trees serve.</summary>
    public string Tree { get; }

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>Serves the bytes as "windows/VERSION/PATH" and adds their line to the list; returns the line.</summary>
    public string Serve(string path, byte[] bytes, string version = "1.6.1")
    {
        var file = Path.Combine(Tree, "windows", version, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        var line = $"{path}|{Md5(bytes)}|{version}|{bytes.Length.ToString(CultureInfo.InvariantCulture)}";
        _lines.Add(line);
        WriteList(string.Join("\n", _lines) + "\n");
        return line;
    }

    public void WriteList(string text)
    {
        Directory.CreateDirectory(Path.Combine(Tree, "windows"));
        File.WriteAllText(Path.Combine(Tree, "windows", "files.txt"), text);
    }

    /// <summary>The address path of a served file in a tree.</summary>
    public static string Address(string path, string version = "1.6.1", string tree = WebServer.UpdateTree) => $"{tree}windows/{version}/{path}";

    public string Url(string path, string version = "1.6.1") => Web.BaseUrl + Address(path, version);

    public string Local(string path) => Util.DataPath + path;

    /// <summary>Frames (advancing the clock by <paramref name="secondsEach"/>) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, double secondsEach = 0)
    {
        while (!condition())
        {
            Engine.Time.Advance(secondsEach);
            Engine.Host.Frame();
            if (!condition())
            {
                Thread.Sleep(1); // a reply on loopback, not client time
            }
        }
    }

    public IReadOnlyList<string> Requested(string prefix = "/platform") =>
        Web.Received.Where(r => r.Path.StartsWith(prefix, StringComparison.Ordinal)).Select(r => r.Path).ToList();

    public static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public void Dispose()
    {
        Web.Dispose();
        Engine.Dispose();
        if (Directory.Exists(Tree))
        {
            Directory.Delete(Tree, true);
        }
    }
}
