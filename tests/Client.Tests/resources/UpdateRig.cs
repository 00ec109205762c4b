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
        var content = Path.Combine(Path.GetTempPath(), "vorn-update-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        Engine = new ClientTestEngine(contentPath: content);
        Content = content;
        Engine.Host.Storage = Storage;
        Tree = Path.Combine(Engine.DataPath + "-tree");
        Directory.CreateDirectory(Tree);
        Web = new WebServer { UpdateRoot = Tree }.Start();
        Directory.CreateDirectory(Util.DataPath);
        AppConst.WebUrl = Web.BaseUrl + WebServer.UpdateTree;
        AppConst.UpdateUrl2 = Web.BaseUrl + WebServer.UpdateTree2;
    }

    public ClientTestEngine Engine { get; }

    /// <summary>The shipped content folder.</summary>
    public string Content { get; }

    /// <summary>The free bytes the data folder's storage reports; plenty unless a test sets them.</summary>
    public FixedStorage Storage { get; } = new();

    public sealed class FixedStorage : Vorn.Engine.Platform.IStorageSpace
    {
        public ulong Bytes { get; set; } = 1UL << 40;

        /// <summary>Answers for the next queries, in order, before <see cref="Bytes"/> again.</summary>
        public Queue<ulong> Next { get; } = new();

        public int Queries { get; private set; }

        public ulong AvailableBytes(string path)
        {
            Queries++;
            return Next.TryDequeue(out var next) ? next : Bytes;
        }
    }

    /// <summary>Packs the shipped archive "streaming" (or "first") of these entries into the content folder; its list for the data folder is "files.txt".</summary>
    public void Ship(string name, params (string Path, byte[] Data)[] entries)
    {
        var sources = Path.Combine(Content, "sources-" + name);
        Directory.CreateDirectory(sources);
        var infos = new List<UPKInfo>();
        for (var i = 0; i < entries.Length; i++)
        {
            var src = Path.Combine(sources, i.ToString(CultureInfo.InvariantCulture));
            File.WriteAllBytes(src, entries[i].Data);
            infos.Add(new UPKInfo { absolutePath = src, relativePath = entries[i].Path, length = entries[i].Data.Length });
        }
        UPKEngine.Pack(infos, Path.Combine(Content, name + ".upk"), Path.Combine(Content, name + ".txt"));
    }

    /// <summary>The list line of a file as ContentPack writes it.</summary>
    public static string LineOf(string path, byte[] bytes, string version = "1.6.0") =>
        $"{path}|{Md5(bytes)}|{version}|{bytes.Length.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>A new engine on the recording screen, with the update steps on.</summary>
    public HotEngine NewEngine(RecordingHotUI ui, bool open = true)
    {
        var engine = new HotEngine(ui) { OpenHotUpdate = open };
        // as the start-up manager does each frame
        Engine.Host.AddFrameStep(Vorn.Engine.FramePhase.Tasks, engine.Update);
        return engine;
    }

    /// <summary>Runs frames until the screen enters the game or waits for the player.</summary>
    /// <summary>Runs frames until the screen enters the game or waits for the player; 0.1 s frames while an archive unpacks.</summary>
    public void RunUntilSettled(RecordingHotUI ui, HotEngine engine) =>
        RunUntil(() => ui.Entered || ui.Waiting, () => engine.State is HotEngine.STATE.UNPACK_STREAMING_UPK or HotEngine.STATE.UNPACK_FIRST_UPK ? 0.1 : 0);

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
    public void RunUntil(Func<bool> condition, double secondsEach = 0) => RunUntil(condition, () => secondsEach);

    public void RunUntil(Func<bool> condition, Func<double> secondsEach)
    {
        while (!condition())
        {
            Engine.Time.Advance(secondsEach());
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
        foreach (var folder in new[] { Tree, Content })
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }
}
