/*
 * Drives the game thread through lost connections and checks when its reconnect timer fires, what
 * each firing does and what stops it. A test enters the game on the rig's own peer, points
 * AppConst.UserPort at a refusing, accepting or held server, and only then calls Lose to cut the
 * connection. Firings then steps the clock and turns changes of m_nRetryTimes into firing times,
 * while the rig's error list and recorded boxes show what the firings led to. Times count from the
 * call of Firings, so it has to follow Lose with no stepping in between.
 */
using Stavix;
using Vorn.Client.Tests.Net;
using Vorn.Game;
using Vorn.Net;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Core;

/// <summary>The reconnect timer after a lost connection, against the test peer on loopback.</summary>
public sealed class GameThreadReconnectTests : IDisposable
{
    private readonly GameRig _rig = new();

    public GameThreadReconnectTests()
    {
        Language.Replace(new Dictionary<string, string>
        {
            ["MB_DISCONNECTED_TITLE"] = "Disconnected",
            ["MB_DISCONNECTED_CONTEXT"] = "The connection to the server is lost",
        });
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Seconds after the loss. The firings at 5 to 45 each try to connect; the one at 50 opens the
    /// box instead, which is why ten times go with nine failed connects.
    /// </summary>
    private static readonly double[] NineAttemptsAndTheBox = [5, 10, 15, 20, 25, 30, 35, 40, 45, 50];

    [Fact]
    public void A_loss_makes_nine_attempts_five_seconds_apart_and_shows_the_box_on_the_tenth()
    {
        var thread = _rig.EnterGame();
        var refusing = SocketRig.RefusingPort();
        AppConst.UserPort = refusing;

        Lose(thread, _rig.Peer);
        // Stepping 60 s rather than 50 leaves room for two more firings, at 55 and 60, so the
        // comparison below also fails if the timer runs on after the box. Passing the port makes
        // each refusal arrive before the clock moves on, which the exact count of nine needs.
        var firings = Firings(thread, 60, refusing);

        Assert.Equal(NineAttemptsAndTheBox, firings);
        Assert.Equal(9, FailedConnects(refusing));
        var box = Assert.Single(_rig.Screens.Boxes);
        Assert.Equal(("Disconnected", "The connection to the server is lost", false), (box.Title, box.Text, box.IsLoad));
        // With no cancel handler, OK is the one callback the box is given.
        Assert.Null(box.OnCancel);
        Assert.Empty(Firings(thread, 60));
        Assert.Single(_rig.Screens.Boxes);
        Assert.True(thread.IsDisconnect);

        Assert.False(_rig.Host.QuitRequested);
        box.OnOk!();
        Assert.True(_rig.Host.QuitRequested);
    }

    [Fact]
    public void A_connection_made_again_stops_the_count_and_a_later_loss_gets_a_fresh_run_ending_in_the_box()
    {
        var thread = _rig.EnterGame();
        using var second = new GameServer().Start();
        AppConst.UserPort = SocketRig.RefusingPort();

        Lose(thread, _rig.Peer);
        Assert.Equal([5.0, 10, 15], Firings(thread, 15));
        // Changed between two firings, after the one at 15 s; the next firing, five seconds on,
        // picks up the new port and connects.
        AppConst.UserPort = second.Port;
        Assert.Equal([5.0], Firings(thread, 5));
        // The server side records its accepted connection on its own thread, a moment after the client's side.
        _rig.Pump(() => !thread.IsDisconnect && second.Connections.Count > 0, "the connection to the second server");
        // The connection sets the count back to zero. Without that, the later loss would go on
        // from 4 and reach the box early instead of after ten firings.
        Assert.Equal(0, thread.m_nRetryTimes);
        Assert.Empty(Firings(thread, 60));
        Assert.Empty(_rig.Screens.Boxes);
        Assert.Single(second.Connections);

        AppConst.UserPort = SocketRig.RefusingPort();
        Lose(thread, second);

        Assert.Equal(NineAttemptsAndTheBox, Firings(thread, 60));
        Assert.Single(_rig.Screens.Boxes);
    }

    [Fact]
    public void A_second_loss_after_the_box_starts_a_fresh_count_of_ten()
    {
        var thread = _rig.EnterGame();
        using var second = new GameServer().Start();
        AppConst.UserPort = SocketRig.RefusingPort();
        Lose(thread, _rig.Peer);
        Assert.Equal(NineAttemptsAndTheBox, Firings(thread, 50));

        // The player leaves the box up; the scripts connect once more and that connection is lost too.
        AppConst.UserPort = second.Port;
        // Connects directly rather than through the timer, which has stopped after the box; a
        // successful connect clears the lost state whoever began it.
        thread.Net!.Connect(AppConst.UserIP, AppConst.UserPort);
        _rig.Pump(() => !thread.IsDisconnect, "the connection to the second server");
        AppConst.UserPort = SocketRig.RefusingPort();
        Lose(thread, second);

        Assert.Equal(NineAttemptsAndTheBox, Firings(thread, 60));
        Assert.Equal(2, _rig.Screens.Boxes.Count);
    }

    [Fact]
    public void A_server_that_accepts_seven_seconds_after_the_attempt_began_is_reached()
    {
        var thread = _rig.EnterGame();
        using var slow = new GameServer().StartHeld();
        AppConst.UserPort = slow.Port;

        Lose(thread, _rig.Peer);
        // 5 s: the attempt begins; 10 s: it is still pending, so that firing counts and leaves it running.
        Assert.Equal([5.0, 10], Firings(thread, 12));
        // The 12 s window ends between the firings at 10 and 15 s. The attempt began at 5 s, so
        // accepting now is seven seconds into it and still inside its ten-second limit.
        Assert.True(_rig.Socket!.Connecting);
        slow.AcceptHeld();
        _rig.Pump(() => !thread.IsDisconnect && slow.Connections.Count > 0, "the connection to the slow server");

        Assert.Equal(0, thread.m_nRetryTimes);
        // One accepted connection shows that the firing at 10 s did not open a second attempt
        // beside the pending one.
        Assert.Single(slow.Connections);
        Assert.Empty(Firings(thread, 60));
        Assert.Empty(_rig.Screens.Boxes);
    }

    [Fact]
    public void An_attempt_left_pending_ends_at_its_ten_second_time_out_and_the_next_firing_tries_again()
    {
        var thread = _rig.EnterGame();
        using var silent = new GameServer().StartHeld();
        AppConst.UserPort = silent.Port;

        Lose(thread, _rig.Peer);
        // The firing at 5 s starts the attempt and the one at 10 s only counts, which gives 2. The
        // attempt's limit falls at 5 + 10 = 15 s, one quarter-second frame ahead.
        _rig.Step(14.75);
        Assert.Equal(2, thread.m_nRetryTimes);
        Assert.DoesNotContain(_rig.Errors, e => e.Contains("did not complete within"));
        // This frame lands on 15 s, where the time-out and the third firing coincide. The old
        // attempt has to be ended for the firing to begin its own, so the error, the count of 3
        // and a pending connect are all expected together.
        _rig.Step(0.25);

        Assert.Single(_rig.Errors, e => e == $"Connect to 127.0.0.1:{silent.Port} did not complete within 10 s");
        Assert.Equal(3, thread.m_nRetryTimes);
        Assert.True(_rig.Socket!.Connecting); // the 15 s firing's own attempt
    }

    [Fact]
    public void After_the_server_ends_the_session_with_status_minus_ten_no_reconnect_starts()
    {
        var thread = _rig.EnterGame();
        // Status -10 on message 503 marks the loss as final: the connection still drops, but the
        // timer stays idle and the scripts are asked for a message box at once.
        _rig.Push(503, -10, f => f.String("Notice").String("Signed in on another device"));
        _rig.Pump(() => thread.IsDisconnect, "the lost notice");

        Assert.Empty(Firings(thread, 60));
        Assert.Equal(0, thread.m_nRetryTimes);
        Assert.False(_rig.Socket!.Connecting || _rig.Socket.Connected);
        Assert.Contains("NewOpenUI UIMessageBoxLua", _rig.Events);
    }

    [Fact]
    public void A_listed_request_sent_while_reconnecting_is_dropped_and_the_cover_is_down_afterwards()
    {
        var thread = _rig.EnterGame();
        using var second = new GameServer().Start();
        AppConst.UserPort = second.Port;
        // Puts 12011 on the list of requests that raise the modal cover when sent. An unlisted id
        // would leave the cover down anyway and the test would show nothing.
        GlobalModalWaiting.AddModalWaiting(12011);
        Lose(thread, _rig.Peer);

        // Sent while disconnected, the request is logged and dropped before the cover goes up; a
        // cover raised here would wait for a reply that cannot come.
        thread.SendMessage(new CNetMessage { MessageID = 12011, SessionID = 1 });
        Assert.Contains("client.connected----->>false", _rig.Errors);
        Assert.False(_rig.Host.UIRoot.ModalWaiting);

        Assert.Equal([5.0], Firings(thread, 5));
        _rig.Pump(() => !thread.IsDisconnect, "the connection to the second server");
        // Two more seconds of frames after the reconnect, so a cover raised late or a request
        // replayed on the new connection would show in the checks below.
        _rig.Step(2);
        Assert.False(_rig.Host.UIRoot.ModalWaiting);
        Assert.DoesNotContain(second.Received, f => f.MessageId == 12011);
    }

    /// <summary>
    /// Returns once the thread has noticed the loss, not merely once the server has cut. Set
    /// AppConst.UserPort before calling, since the timer's attempts use it from then on.
    /// </summary>
    private void Lose(GameThread thread, GameServer server)
    {
        // The server records an accepted connection on its own thread: cut only once it has one to cut.
        _rig.Pump(() => server.Connections.Count > 0, "the server's side of the connection");
        server.CutAll();
        _rig.Pump(() => thread.IsDisconnect, "the lost notice");
    }

    /// <summary>
    /// The seconds after the call at which the reconnect timer fired, over that many seconds of quarter-second
    /// frames. With a refusing port, each attempt is waited for until its connect has failed.
    /// </summary>
    private List<double> Firings(GameThread thread, double seconds, int refusingPort = 0)
    {
        var start = _rig.Engine.Time.Now;
        var last = thread.m_nRetryTimes;
        var times = new List<double>();
        _rig.Step(seconds, 0.25, () =>
        {
            // A firing is seen as any change of the count, so a reset to zero would be recorded
            // too. Tests that expect a connection therefore let it complete in a Pump after this
            // method has returned.
            if (thread.m_nRetryTimes != last)
            {
                last = thread.m_nRetryTimes;
                times.Add(Math.Round(_rig.Engine.Time.Now - start, 3));
                // Capped at 9 because the tenth firing opens the box without connecting; waiting
                // for a tenth refusal would never end.
                var attempts = Math.Min(last, 9);
                if (refusingPort != 0)
                {
                    _rig.Pump(() => FailedConnects(refusingPort) >= attempts, "refused connect " + attempts);
                }
            }
        });
        return times;
    }

    /// <summary>
    /// Counts over the whole life of the rig's error list, for one port. Attempts that timed out
    /// are worded differently and are not included.
    /// </summary>
    private int FailedConnects(int port) => _rig.Errors.Count(e => e.StartsWith($"Connect to 127.0.0.1:{port} failed", StringComparison.Ordinal));
}
