/*
 * Times four ways of unpacking the same LZMA archive and prints how each compares with the xz
 * command. Main owns a temporary folder and deletes it however the run ends. Run has MakeArchive
 * build the archive and its list once, then takes each way in turn within a round, so that a slow
 * spell of the machine touches all of them. The three plain decoders write the same target file,
 * whose length Check compares outside the timed part; FullUnpack drives the engine's own unpacking
 * and judges success by its callbacks.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using SharpCompress.Compressors.LZMA;
using Vorn.Engine;

namespace Vorn.UnpackBench;

/// <summary>
/// Decoding speed of the client's LZMA-alone archives. One archive of mixed data (text-like, binary tables,
/// incompressible bytes) is made once; then, alternating over several rounds, it is decoded by xz, by
/// VCompress.DecompressFileLZMA, by SharpCompress's managed decoder, and unpacked whole (copy, decode,
/// entries written) through UPKEngine. Prints the medians and xz's time over each: 1.0 or more means as fast as xz.
/// </summary>
public static class Program
{
    private const int Rounds = 5;
    private const int EntryCount = 64;
    /// <summary>
    /// 1 MiB each, so the 64 entries hold 67,108,864 bytes before packing.
    /// </summary>
    private const int EntrySize = 1 << 20;

    public static int Main()
    {
        var root = Path.Combine(Path.GetTempPath(), "vorn-unpackbench-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        try
        {
            return Run(root);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static int Run(string root)
    {
        var (list, archive, plainLength) = MakeArchive(root);
        Console.WriteLine($"archive: {plainLength / 1e6:F1} MB in {EntryCount} entries, {new FileInfo(archive).Length / 1e6:F1} MB as LZMA-alone");
        var target = Path.Combine(root, "decoded.bin");
        // The keys are also the printed labels, and the lookups below must spell them exactly the
        // same.
        var times = new Dictionary<string, List<double>>
        {
            ["xz --format=lzma -d -c"] = new(),
            ["VCompress.DecompressFileLZMA"] = new(),
            ["SharpCompress 0.50.8"] = new(),
            ["full unpack (copy, decode, entries)"] = new(),
        };
        for (var round = 0; round < Rounds; round++)
        {
            times["xz --format=lzma -d -c"].Add(Time(() => Xz(archive, target)));
            Check(target, plainLength);
            times["VCompress.DecompressFileLZMA"].Add(Time(() => VCompress.DecompressFileLZMA(archive, target)));
            Check(target, plainLength);
            times["SharpCompress 0.50.8"].Add(Time(() => SharpCompressDecode(archive, target)));
            Check(target, plainLength);
            var output = Path.Combine(root, "data");
            times["full unpack (copy, decode, entries)"].Add(Time(() => FullUnpack(list, archive, output)));
            // Removed outside the timing, so that each round unpacks into a folder that does not
            // exist yet.
            Directory.Delete(output, true);
        }
        var xz = Median(times["xz --format=lzma -d -c"]);
        foreach (var (name, list2) in times)
        {
            var m = Median(list2);
            // With xz at 400 ms and this way at 500 ms the ratio is 0.80; the xz row itself shows
            // 1.00.
            Console.WriteLine($"{name,-38} median {m * 1000,8:F0} ms   xz / this {xz / m,5:F2}");
        }
        return 0;
    }

    private static (string List, string Archive, long Length) MakeArchive(string root)
    {
        var sources = Path.Combine(root, "sources");
        Directory.CreateDirectory(sources);
        // A fixed seed gives the same entries on each run, which keeps the archive comparable
        // between runs.
        var rnd = new Random(19);
        var words = "city march alliance hex battle replay store troop wall farm barrack tech officer".Split(' ');
        var infos = new List<UPKInfo>();
        // One buffer serves all entries, so each case below must fill it to the end, or bytes of
        // the previous entry would be left in it.
        var buffer = new byte[EntrySize];
        for (var i = 0; i < EntryCount; i++)
        {
            switch (i % 3)
            {
                case 0: // script-like text
                    var pos = 0;
                    while (pos < buffer.Length)
                    {
                        // A number follows each separator and the next word is joined straight to
                        // it, as in "city 512march 7". The last piece is cut off where the buffer
                        // ends.
                        var w = words[rnd.Next(words.Length)] + (rnd.Next(8) == 0 ? "\n" : " ") + rnd.Next(1000);
                        foreach (var ch in w)
                        {
                            if (pos < buffer.Length)
                            {
                                buffer[pos++] = (byte)ch;
                            }
                        }
                    }
                    break;
                case 1: // binary tables: small integers with structure
                    for (var j = 0; j < buffer.Length; j += 4)
                    {
                        // Sixteen neighbouring integers share a base: offsets 128 to 188 have base
                        // 2 and hold values from 2 to 17. The step of 4 needs an entry size
                        // divisible by 4.
                        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(j), j / 64 + rnd.Next(16));
                    }
                    break;
                default: // already compressed pictures and sounds
                    rnd.NextBytes(buffer);
                    break;
            }
            var file = Path.Combine(sources, $"e{i}.bin");
            File.WriteAllBytes(file, buffer);
            infos.Add(new UPKInfo { absolutePath = file, relativePath = $"pkg/{i % 7}/e{i}.ab", length = buffer.Length });
        }
        var plain = Path.Combine(root, "plain.upk");
        var list = Path.Combine(root, "streaming.txt");
        UPKEngine.Pack(infos, plain, list);
        var archive = Path.Combine(root, "streaming.upk");
        VCompress.CompressFileLZMA(plain, archive);
        // Read before the plain file is deleted; the decoded files are checked against this
        // length.
        var length = new FileInfo(plain).Length;
        File.Delete(plain);
        return (list, archive, length);
    }

    private static void Xz(string archive, string target)
    {
        // The paths reach the script as $0 and $1 and are quoted there, so spaces in them do no
        // harm. Through exec, xz takes the shell's place and its exit code is the one seen here.
        // Starting the process is part of the measured time.
        var psi = new ProcessStartInfo("sh", ["-c", "exec xz --format=lzma -d -c \"$0\" > \"$1\"", archive, target]);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException("xz failed with " + p.ExitCode);
        }
    }

    private static void SharpCompressDecode(string archive, string target)
    {
        using var input = File.OpenRead(archive);
        // An LZMA-alone file starts with 13 bytes: 5 of decoder properties, then the unpacked size
        // as a little-endian 64-bit number. The compressed data is the rest, hence Length - 13.
        var head = new byte[13];
        input.ReadExactly(head);
        var size = BinaryPrimitives.ReadInt64LittleEndian(head.AsSpan(5));
        using var lzma = LzmaStream.Create(head[..5], input, input.Length - 13, size, false);
        using var output = File.Create(target);
        lzma.CopyTo(output, 1 << 20);
    }

    private static void FullUnpack(string list, string archive, string output)
    {
        // Engine time moves only by the 0.1 added per frame, whatever the real duration. The
        // measured time is real, though, and includes making the host and the short sleep after
        // each frame.
        var clock = new ManualTimeSource();
        var host = new EngineHost(new EngineOptions { TimeSource = clock, PersistentDataPath = output });
        EngineHost.Current = host;
        VersionInfo.IsCompression = true;
        var receiver = new Receiver();
        var unpack = UPKEngine.UnpackStreaming(list, archive, output, receiver);
        while (!unpack.IsDone)
        {
            clock.Advance(0.1);
            host.Frame();
            Thread.Sleep(1);
        }
        // Being done is not enough: the callbacks must have reported the finish and no error.
        if (receiver.Error != null || !receiver.Finished)
        {
            throw new InvalidOperationException("unpack failed: " + receiver.Error);
        }
        EngineHost.Reset();
    }

    private static void Check(string file, long length)
    {
        if (new FileInfo(file).Length != length)
        {
            throw new InvalidOperationException($"{file} holds {new FileInfo(file).Length} bytes, not {length}");
        }
    }

    private static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalSeconds;
    }

    private static double Median(List<double> v)
    {
        // An even count takes the mean of the middle two, so 1, 2, 3, 10 gives 2.5; the five
        // rounds give the third smallest. An empty list throws.
        var s = v.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>
    /// Streaming and first-time callbacks write to the same two properties, so the caller need not
    /// know which kind reported. A later error replaces an earlier one.
    /// </summary>
    private sealed class Receiver : IUPKUnpack
    {
        public string? Error { get; private set; }
        public bool Finished { get; private set; }

        public void OnStreamingError(string error) => Error = error;
        public void OnStreamingDecompression() { }
        public void OnStreamingProgress(float total, float current) { }
        public void OnStreamingFinished() => Finished = true;
        public void OnFirstError(string error) => Error = error;
        public void OnFirstDecompression() { }
        public void OnFirstProgress(float total, float current) { }
        public void OnFirstFinished() => Finished = true;
    }
}
