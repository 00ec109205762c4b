/*
 * Takes the socket client through connecting, being refused, timing out, losing its peer, closing
 * and connecting again. Network work finishes on its own schedule, so the tests wait on Connected,
 * Waiting or Buffered, while the owner's notices come only from Tick and are compared as the
 * ordered Events list. Time-outs follow the engine's manual clock, so no test sleeps for them.
 * Many tests tick on after the expected notice, to catch one that comes twice or late.
 */
using System.Net;
using System.Net.Sockets;
using Vorn.Net;

namespace Vorn.Client.Tests.Net;

/// <summary>Connecting, losing and closing the connection, against the test peer on loopback.</summary>
public sealed class SocketClientConnectionTests : IDisposable
{
    private readonly SocketRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_connected_notice_waits_for_the_tick_and_comes_before_its_message()
    {
        _rig.Client.Connect("127.0.0.1", _rig.Peer.Port);
        SocketRig.WaitUntil(() => _rig.Client.Connected, "the connect completion");
        var peer = _rig.PeerSideOf(_rig.Client);
        SocketRig.Push(peer, SocketRig.Frame(503, 0, f => f.String("hi")));
        SocketRig.WaitUntil(() => _rig.Client.Waiting == 1, "the pushed frame");
        // The connection stands and a frame is queued, yet nothing was raised: completion alone
        // must not call the owner, only a tick may.
        Assert.Empty(_rig.Events);

        _rig.Tick();
        // One tick raises both, the connected notice first; the second tick below must repeat
        // neither.
        Assert.Equal(["connected", "message 503 status 0"], _rig.Events);
        _rig.Tick();
        Assert.Equal(["connected", "message 503 status 0"], _rig.Events);
        Assert.Empty(_rig.OutsideTheTick);
    }

    [Fact]
    public void A_refused_connection_gives_the_failure_and_no_connected_notice()
    {
        var port = SocketRig.RefusingPort();
        _rig.Client.Connect("127.0.0.1", port);

        _rig.TickUntil(() => _rig.Events.Count > 0, "a notice");
        // The wait above stops at the first notice, so a few more ticks are needed to show a
        // second failure or a wrong connected notice.
        for (var i = 0; i < 5; i++)
        {
            _rig.Tick();
        }

        Assert.Equal(["failed"], _rig.Events);
        Assert.Single(_rig.ErrorsStartingWith($"Connect to 127.0.0.1:{port} failed: "));
        Assert.False(_rig.Client.Connected);
    }

    [Fact]
    public void A_connect_that_hangs_fails_when_its_time_out_has_passed_and_never_connects_later()
    {
        // A server whose accept queue is full: the kernel neither answers nor refuses further connects.
        using var stalled = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        stalled.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        stalled.Listen(0);
        var port = ((IPEndPoint)stalled.LocalEndPoint!).Port;
        using var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // This connection is never accepted by the test until the end, so it occupies the queue
        // and the client's own connect gets no answer.
        filler.Connect(IPAddress.Loopback, port);

        _rig.Client.ConnectTimeout = 10f;
        _rig.Client.Connect("127.0.0.1", port);
        // At 9.9 s the attempt is still open. The further 0.1 s brings the clock to exactly 10 s,
        // so reaching the limit is enough; it need not be exceeded.
        _rig.Engine.Time.Advance(9.9);
        _rig.Tick();
        Assert.True(_rig.Client.Connecting, "the connect should still be waiting");
        Assert.Empty(_rig.Events);

        _rig.Engine.Time.Advance(0.1);
        _rig.Tick();
        Assert.Equal(["failed"], _rig.Events);
        Assert.Single(_rig.ErrorsStartingWith($"Connect to 127.0.0.1:{port} did not complete within 10 s"));

        // Room in the queue again: the given-up attempt must not come back as a connection.
        stalled.Accept().Dispose();
        // Gives a late completion of the abandoned attempt twenty chances to surface as a
        // connected notice.
        for (var i = 0; i < 20; i++)
        {
            _rig.Tick();
        }
        Assert.Equal(["failed"], _rig.Events);
        Assert.False(_rig.Client.Connected);
    }

    /// <summary>
    /// Both kinds of loss must look the same to the owner. The second row sends only twelve bytes,
    /// with a length of 00010000 (65536), so the client has to give up on the length itself and not
    /// wait for a body that never comes.
    /// </summary>
    [Theory]
    [InlineData("the peer closes the connection", "cut")]
    [InlineData("a frame length of 65536", "00 01 00 00 | 56 4F 52 4E | 00 00 01 F7")]
    public void A_lost_connection_gives_the_disconnected_notice_and_later_sends_are_lost(string name, string what)
    {
        var peer = _rig.Connect();
        if (what == "cut")
        {
            peer.Cut();
        }
        else
        {
            SocketRig.Push(peer, Hex.Bytes(what));
        }

        _rig.TickUntil(() => _rig.Events.Contains("disconnected"), name);
        // Sending on a lost connection neither throws nor raises a second notice; it leaves only
        // the "client.connected" error line.
        _rig.Client.SendMessage(SocketRig.Request(1005, 1));

        Assert.Equal(["connected", "disconnected"], _rig.Events);
        Assert.Single(_rig.ErrorsStartingWith("Connection was closed by the server:>  "));
        Assert.Single(_rig.ErrorsStartingWith("client.connected----->>false"));
        Assert.Empty(_rig.OutsideTheTick);
    }

    [Fact]
    public void A_new_connection_starts_with_an_empty_receive_stream()
    {
        var first = _rig.Connect();
        var whole = SocketRig.Frame(503, 0, f => f.String("first"));
        // Ten bytes are the length, the "VORN" mark and half of the id. If they outlived the
        // connection, the next frame would be appended to them and misread.
        SocketRig.Push(first, whole.AsSpan(0, 10).ToArray());
        SocketRig.WaitUntil(() => _rig.Client.Buffered == 10, "the head of a frame");
        first.Cut();
        _rig.TickUntil(() => _rig.Events.Contains("disconnected"), "the lost notice");

        var second = _rig.Connect();
        SocketRig.Push(second, SocketRig.Frame(502, 0, f => f.String("second")));
        _rig.TickUntil(() => _rig.Messages.Count == 1, "the second connection's frame");

        Assert.Equal(["connected", "disconnected", "connected", "message 502 status 0"], _rig.Events);
        Assert.Equal("second", _rig.Messages[0].ReadString());
        // The cut itself logs a lost-connection line; any other error would mean that the second
        // stream was parsed wrongly.
        Assert.DoesNotContain(_rig.Engine.Errors, e => !e.StartsWith("Connection was closed by the server:>  ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_write_is_a_lost_connection()
    {
        // Set before connecting, so that the loss comes from the failed write and not from the
        // peer closing in answer to the ended sends.
        _rig.Peer.KeepHalfOpen = true;
        _rig.Connect();
        _rig.Client.EndSendsForTests();

        _rig.Client.SendMessage(SocketRig.Request(1005, 1));
        _rig.TickUntil(() => _rig.Events.Contains("disconnected"), "the lost notice");

        Assert.Equal(["connected", "disconnected"], _rig.Events);
        // A failed write logs its own line and then goes through the same loss handling as a cut,
        // hence two different lines but one notice.
        Assert.Single(_rig.ErrorsStartingWith("OnWrite--->>>"));
        Assert.Single(_rig.ErrorsStartingWith("Connection was closed by the server:>  "));
        Assert.False(_rig.Client.Connected);
    }

    /// <summary>
    /// Repeats a close against a writing peer forty times, since the clash between closing and a
    /// completing read depends on timing. Faults may appear as notices, log lines or exceptions in
    /// forgotten tasks, so all three are checked.
    /// </summary>
    [Fact]
    public void Close_while_frames_stream_in_raises_nothing_afterwards_and_throws_nothing()
    {
        var unobserved = 0;
        EventHandler<UnobservedTaskExceptionEventArgs> count = (_, _) => Interlocked.Increment(ref unobserved);
        TaskScheduler.UnobservedTaskException += count;
        try
        {
            var burst = Enumerable.Range(0, 200).SelectMany(i => SocketRig.Frame(503, 0, f => f.Int(i))).ToArray();
            for (var round = 0; round < 40; round++)
            {
                var peer = _rig.Connect();
                // Frames left over from earlier rounds may still be queued, so the wait below
                // counts from here. It asks for one more frame in round 0 and seven more in round
                // 6, which shifts the moment of the close.
                var waiting = _rig.Client.Waiting;
                // The peer keeps writing while the client closes; a last read is completing at about that moment.
                _ = Task.Run(async () =>
                {
                    for (var i = 0; i < 10 && peer.IsOpen; i++)
                    {
                        try
                        {
                            await peer.SendRawAsync(burst);
                        }
                        catch (IOException)
                        {
                            // The client closing under the write is expected here, so the writer
                            // simply ends.
                            return;
                        }
                    }
                });
                SocketRig.WaitUntil(() => _rig.Client.Waiting > waiting + round % 7, "some frames");
                _rig.Client.Close();
                // A close that comes right after a connect, before its completion, too.
                _rig.Client.Connect("127.0.0.1", _rig.Peer.Port);
                _rig.Client.Close();

                // Counted after both closes. Messages already queued may still be delivered by the
                // ticks, but no connected, failed or disconnected notice may follow.
                var notices = _rig.Events.Count;
                for (var i = 0; i < 10; i++)
                {
                    _rig.Tick();
                }
                Assert.Equal(0, _rig.Client.PendingNotices);
                Assert.DoesNotContain(_rig.Events.Skip(notices), e => !e.StartsWith("message ", StringComparison.Ordinal));
                _rig.Peer.CutAll();
            }
            // An unobserved task exception is reported only when the faulted task is finalized, so
            // the collection is forced before the counter is read.
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        finally
        {
            // The event is static and would otherwise keep this handler beyond the test.
            TaskScheduler.UnobservedTaskException -= count;
        }

        Assert.Equal(0, unobserved);
        Assert.DoesNotContain(_rig.Engine.Lines, l => l.Type == Vorn.Engine.LogType.Exception);
        Assert.Empty(_rig.Engine.Errors);
        Assert.Empty(_rig.OutsideTheTick);
    }

    [Fact]
    public void An_owner_that_connects_again_from_its_lost_notice_keeps_the_new_connection()
    {
        var first = _rig.Connect();
        // Replaces the rig's own handler, so it has to note the event itself. The connect runs
        // inside the notice, and the rest of the loss handling must not tear down the connection
        // it starts.
        _rig.Client.SetHandleDisconnect(() =>
        {
            _rig.Note("disconnected");
            _rig.Client.Connect("127.0.0.1", _rig.Peer.Port);
        });
        first.Cut();

        _rig.TickUntil(() => _rig.Events.Count(e => e == "connected") == 2, "the second connected notice");

        Assert.Equal(["connected", "disconnected", "connected"], _rig.Events);
        Assert.True(_rig.Client.Connected);
    }

    [Fact]
    public void A_call_to_an_unsupported_operation_fails_on_its_own_and_the_connection_goes_on()
    {
        _rig.Peer.Answer(1005, 0, f => f.Int(7));
        _rig.Connect();
        InterfaceNet net = _rig.Client;
        // Two methods and both accessors of ConnectStatus, each wrapped separately so that every
        // one has to throw by itself.
        Action[] unsupported = [net.Release, net.ClearMsgBuffer, () => _ = net.ConnectStatus, () => net.ConnectStatus = false];
        foreach (var call in unsupported)
        {
            Assert.Throws<NotSupportedException>(call);
        }

        // Uses the connection made before the four failures; the reply shows that sending,
        // receiving and ticking still work on it.
        net.SendMessage(SocketRig.Request(1005, 1));
        _rig.TickUntil(() => _rig.Messages.Count == 1, "the reply");
        Assert.Equal(7, _rig.Messages[0].ReadInt());
        Assert.Equal(["connected", "message 1005 status 0"], _rig.Events);
    }
}
