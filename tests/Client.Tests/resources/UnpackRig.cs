using System.Text;

namespace Vorn.Client.Tests.Resources;

/// <summary>
/// Archives made by the packer in a temporary content folder, unpacked into a data folder by the real routine
/// and worker thread on a test engine; frames step 0.1 s each.
/// </summary>
public sealed class UnpackRig : IDisposable
{
    public UnpackRig(bool compressed)
    {
        Engine = new ClientTestEngine();
        VersionInfo.IsCompression = compressed;
        Compressed = compressed;
        Content = Path.Combine(Engine.DataPath, "content");
        Out = Path.Combine(Engine.DataPath, "data");
        Directory.CreateDirectory(Content);
        Receiver = new RecordingUnpack(Engine.Host);
    }

    public ClientTestEngine Engine { get; }
    public bool Compressed { get; }
    public string Content { get; }
    public string Out { get; }
    public RecordingUnpack Receiver { get; }

    public string List(string name) => Path.Combine(Content, name + ".txt");

    /// <summary>Where the archive of that name is read from: the content folder, or the data folder for "first".</summary>
    public string Archive(string name) => name == "first" ? Path.Combine(Out, "first.upk") : Path.Combine(Content, name + ".upk");

    /// <summary>Packs the entries in order (LZMA-encoded when compressed) and returns the plain archive's bytes.</summary>
    public byte[] Pack(string name, params (string Path, byte[] Data)[] entries)
    {
        var sources = Path.Combine(Engine.DataPath, "sources-" + name);
        Directory.CreateDirectory(sources);
        var infos = new List<UPKInfo>();
        for (var i = 0; i < entries.Length; i++)
        {
            var src = Path.Combine(sources, i + ".bin");
            File.WriteAllBytes(src, entries[i].Data);
            infos.Add(new UPKInfo { absolutePath = src, relativePath = entries[i].Path, length = entries[i].Data.Length });
        }
        var plain = Path.Combine(sources, "plain.upk");
        UPKEngine.Pack(infos, plain, List(name));
        Directory.CreateDirectory(Path.GetDirectoryName(Archive(name))!);
        if (Compressed)
        {
            VCompress.CompressFileLZMA(plain, Archive(name));
        }
        else
        {
            File.Copy(plain, Archive(name), true);
        }
        return File.ReadAllBytes(plain);
    }

    public void WriteList(string name, string text) => File.WriteAllText(List(name), text, new UTF8Encoding(false));

    public UnpackUPK Streaming(string name = "streaming") => UPKEngine.UnpackStreaming(List(name), Archive(name), Out, Receiver);

    public UnpackUPK First() => UPKEngine.UnpackFirst(List("first"), Archive("first"), Out, Receiver);

    /// <summary>Starts the routine, lets the worker run to its end, then steps frames until the routine ends.</summary>
    public void Run(UnpackUPK unpack)
    {
        Engine.Frames(1, 0.1);
        unpack.JoinWorker();
        for (var i = 0; i < 50 && !unpack.IsDone; i++)
        {
            Engine.Frames(1, 0.1);
        }
        Assert.True(unpack.IsDone);
    }

    /// <summary>Every file under the data folder, relative, in order.</summary>
    public List<string> OutFiles() => Directory.Exists(Out)
        ? Directory.GetFiles(Out, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Out, f)).Order(StringComparer.Ordinal).ToList()
        : new List<string>();

    public static byte[] Data(int length, int seed)
    {
        var b = new byte[length];
        var r = new Random(seed);
        for (var i = 0; i < length; i++)
        {
            b[i] = (byte)(i % 97 < 60 ? 'a' + i % 26 : r.Next(256));
        }
        return b;
    }

    public void Dispose() => Engine.Dispose();
}
