using System.Diagnostics;
using Vorn.Net;
using Xunit.Abstractions;

namespace Vorn.Client.Tests.Net;

/// <summary>Many connections in a row leave no sockets or threads behind.</summary>
public sealed class SocketClientSoakTests(ITestOutputHelper output) : IDisposable
{
    private readonly SocketRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // Sockets only: the runtime may map one more of its own files on first use, which is no leak.
    private static int OpenSockets() => Directory.GetFileSystemEntries("/proc/self/fd")
        .Count(fd => new FileInfo(fd).LinkTarget?.StartsWith("socket:", StringComparison.Ordinal) == true);

    private static int Threads() => Directory.GetDirectories("/proc/self/task").Length;

    private void Cycle(int i)
    {
        var before = _rig.Messages.Count;
        _rig.Connect();
        _rig.Client.SendMessage(SocketRig.Request((int)E_MESSAGE.ROLE_INFO, i));
        _rig.TickUntil(() => _rig.Messages.Count > before, "the reply");
        Assert.Equal(i, _rig.Messages[^1].ReadInt());
        _rig.Client.Disconnect();
        // Past the throttle's interval, so that the next cycle's request goes at once.
        _rig.Engine.Time.Advance(1);
    }

    [Fact]
    public void A_thousand_connect_send_disconnect_cycles_leave_no_sockets_or_threads()
    {
        _rig.Peer.On((int)E_MESSAGE.ROLE_INFO, r => _ = r.Reply(0, f => f.Int(r.Frame.Read().Int())));
        // Warm-up: the thread pool and the runtime's socket engine make their threads once.
        for (var i = 0; i < 50; i++)
        {
            Cycle(i);
        }
        SocketRig.WaitUntil(() => _rig.Peer.Connections.Count == 0, "the peer to see the warm-up connections close");
        var sockets = OpenSockets();
        var threads = Threads();
        var pool = ThreadPool.ThreadCount;
        var watch = Stopwatch.StartNew();

        for (var i = 0; i < 1000; i++)
        {
            Cycle(i);
        }

        var elapsed = watch.Elapsed;
        SocketRig.WaitUntil(() => _rig.Peer.Connections.Count == 0, "the peer to see every connection close");
        SocketRig.WaitUntil(() => OpenSockets() <= sockets, $"the open sockets to come back to {sockets} (now {OpenSockets()})");
        // Threads of their own would be a leak; the pool may add workers on a busy machine, though never one per cycle.
        Assert.True(Threads() - ThreadPool.ThreadCount <= threads - pool + 1,
            $"threads outside the pool went from {threads - pool} to {Threads() - ThreadPool.ThreadCount}");
        Assert.True(ThreadPool.ThreadCount < pool + 50, $"pool threads went from {pool} to {ThreadPool.ThreadCount}");
        Assert.Equal(["connected"], _rig.Events.Where(e => !e.StartsWith("message ", StringComparison.Ordinal)).Distinct());
        Assert.Equal(1050, _rig.Events.Count(e => e == "connected"));
        Assert.Empty(_rig.Engine.Errors);
        // For the reader only: a hang is caught by the test run's time-out, not by a speed figure.
        output.WriteLine($"1000 cycles took {elapsed}");
    }
}
