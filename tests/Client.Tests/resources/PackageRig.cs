using Vorn.Engine;
using Vorn.Engine.Tests.Assets;

namespace Vorn.Client.Tests.Resources;

/// <summary>
/// The package layer on a test engine: packages written into the data folder by hand, file reads that finish
/// only when the test releases them, and every delivery noted with its frame as "frame: tag &lt;- what [payload]".
/// </summary>
public sealed class PackageRig : IDisposable
{
    private readonly Queue<(string Path, TaskCompletionSource<byte[]> Done)> _reads = new();

    public PackageRig()
    {
        Engine = new ClientTestEngine();
        PackageManager.ResetForTests();
        CoroutineManager.ResetForTests();
        Stavix.AppConst.language = "en";
        var host = new GameObject(Engine.Host, "GameManager");
        host.AddComponent<CoroutineManager>();
        Engine.Host.Bundles.ReadFile = path =>
        {
            var done = new TaskCompletionSource<byte[]>();
            _reads.Enqueue((path, done));
            return done.Task;
        };
    }

    public ClientTestEngine Engine { get; }

    public int Frame { get; private set; }

    public List<string> Events { get; } = new();

    public int WaitingReads => _reads.Count;

    public IEnumerable<string> Errors => Engine.Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text);

    public IEnumerable<string> Exceptions => Engine.Lines.Where(l => l.Type == LogType.Exception).Select(l => l.Text + "\n" + l.Stack);

    /// <summary>Writes a package file of text assets named by resource path ("test/a" with suffix "txt" is assets/build/test/a.txt).</summary>
    public string WritePackage(string packageName, params string[] textAssets)
    {
        var fixture = new PackageFixture { Package = packageName };
        foreach (var path in textAssets)
        {
            fixture.Add(PackageManager.GetAssetName(path, "txt"), "text", path + ".txt", "text of " + path);
        }
        return WriteFile(packageName, fixture.Build());
    }

    public string WriteFile(string packageName, byte[] bytes)
    {
        var file = PackageManager.GetPackagePath(packageName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    /// <summary>A callback that notes what it got.</summary>
    public Action<T?, LoadEventData> Note<T>(string tag) where T : class => (asset, ev) =>
        Events.Add($"{Frame}: {tag} <- {Describe(asset)}{Payload(ev)}");

    /// <summary>Finishes the oldest waiting file read now (its completion reaches the package on the next frame).</summary>
    public void Release()
    {
        var (path, done) = _reads.Dequeue();
        try
        {
            done.SetResult(File.ReadAllBytes(path));
        }
        catch (Exception e)
        {
            done.SetException(e);
        }
    }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Frame++;
            Engine.Frames(1);
        }
    }

    public VGPackage Package(string packageName) => PackageManager.GetPackage(packageName)!;

    /// <summary>Notes the reference counts of the cached entries of an asset, in cache order.</summary>
    public void NoteCounts(string packageName, string assetName) =>
        Events.Add("counts " + string.Join(",", Package(packageName).CachedAssets.Where(r => r.ResName == assetName).Select(r => r.RefCount)));

    public void Note(string text) => Events.Add(text);

    public static string Describe(object? asset) => asset switch
    {
        null => "none",
        TextAsset t => t.text,
        AssetBundle b => "bundle " + b.name,
        GameObject g => "object " + g.name,
        _ => asset.GetType().Name,
    };

    private static string Payload(LoadEventData ev) => ev.data.Length == 0 ? "" : " [" + string.Join(", ", ev.data) + "]";

    public void Dispose()
    {
        PackageManager.UnloadAll();
        PackageManager.ResetForTests();
        CoroutineManager.ResetForTests();
        Engine.Dispose();
    }
}
