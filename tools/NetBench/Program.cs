using System.Diagnostics;
using Vorn.Net;
using Vorn.NetBench;

// Frames per second of the client's frame cutter and readers next to a bare span decoder: same bytes, same run,
// received in reads of at most 8192 bytes as the connection reads them.
const int FrameCount = 200_000;
const int ReadSize = 8192;
const int Rounds = 60;
var WarmUp = TimeSpan.FromSeconds(1);

Console.WriteLine($"{FrameCount} frames per stream, reads of {ReadSize} bytes, best of {Rounds} rounds after {WarmUp.TotalSeconds:0} s of warm-up per stream");
Console.WriteLine($"{"stream",-22} {"bytes/frame",11} {"client frames/s",16} {"baseline frames/s",18} {"ratio",6} {"allocated B/frame client, baseline",36}");
var failed = false;
foreach (var (name, ids) in new (string, int[])[]
{
    ("heartbeat 501", [Shapes.Heartbeat]),
    ("role info 1005", [Shapes.RoleInfo]),
    ("head list 1015", [Shapes.HeadList]),
    ("march update 8005", [Shapes.MarchUpdate]),
    ("mixed, equal counts", Shapes.All),
})
{
    // A stream name prefix as the argument times only those streams.
    if (args.Length > 0 && !name.StartsWith(args[0], StringComparison.Ordinal))
    {
        continue;
    }
    var stream = MakeStream(ids);
    // The runtime compiles hot code again, optimised, only after it has run for a while (a background step with
    // a delay): a warm-up by time rather than by count keeps the first, short streams from being timed half-compiled.
    var warm = Stopwatch.StartNew();
    while (warm.Elapsed < WarmUp)
    {
        RunClient(stream);
        RunBare(stream);
    }
    double client = double.MaxValue, bare = double.MaxValue;
    for (var round = 0; round < Rounds; round++)
    {
        var (t1, s1) = Time(() => RunClient(stream));
        var (t2, s2) = Time(() => RunBare(stream));
        if (s1 != s2)
        {
            Console.Error.WriteLine($"{name}: the two decoders disagree ({s1} against {s2})");
            failed = true;
        }
        client = Math.Min(client, t1);
        bare = Math.Min(bare, t2);
    }
    var before = GC.GetAllocatedBytesForCurrentThread();
    RunClient(stream);
    var between = GC.GetAllocatedBytesForCurrentThread();
    RunBare(stream);
    var after = GC.GetAllocatedBytesForCurrentThread();
    var allocated = $"{(between - before) / FrameCount}, {(after - between) / FrameCount}";
    Console.WriteLine($"{name,-22} {stream.Length / FrameCount,11} {FrameCount / client,16:N0} {FrameCount / bare,18:N0} {bare / client,5:F2}x {allocated,36}");
}
Console.WriteLine("goal: 0.80x");
return failed ? 1 : 0;

static (double Seconds, long Sum) Time(Func<long> run)
{
    var watch = Stopwatch.StartNew();
    var sum = run();
    return (watch.Elapsed.TotalSeconds, sum);
}

// Both sides receive the way a connection does: each read copies at most ReadSize bytes of the stream into
// memory the decoder offers, the cutter's receive block for the client and one reused buffer for the baseline.
static long RunClient(byte[] stream)
{
    var cutter = new FrameCutter();
    long sum = 0;
    for (var at = 0; at < stream.Length;)
    {
        var room = cutter.ReceiveBuffer(ReadSize).Span;
        var read = Math.Min(room.Length, stream.Length - at);
        stream.AsSpan(at, read).CopyTo(room);
        at += read;
        cutter.Received(read);
        foreach (var msg in cutter.Frames)
        {
            sum += Shapes.Read(msg);
        }
    }
    return sum;
}

static long RunBare(byte[] stream)
{
    var bare = new BareDecoder();
    var buffer = new byte[ReadSize];
    for (var at = 0; at < stream.Length;)
    {
        var read = Math.Min(ReadSize, stream.Length - at);
        stream.AsSpan(at, read).CopyTo(buffer);
        at += read;
        bare.Feed(buffer.AsSpan(0, read));
    }
    return bare.Checksum;
}

static byte[] MakeStream(int[] ids)
{
    var random = new Random(7);
    using var output = new MemoryStream();
    for (var i = 0; i < FrameCount; i++)
    {
        output.Write(Shapes.Make(ids[i % ids.Length], random).Bytes);
    }
    return output.ToArray();
}
