/*
 * Runs the socket against a local test server and records what its two handlers report as lines in
 * one event list. Connecting finishes in the background, so the tests poll for its state and then
 * run an engine frame to let posted notices through. Loading a frame by hand, failed connects and
 * the operations that throw are covered without a working connection.
 */
using Vorn.Net;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Net;

/// <summary>The second, simpler transport against the test peer.</summary>
public sealed class CTcpSocketTests : IDisposable
{
    private readonly NetTestEngine _engine = new();
    private readonly GameServer _peer = new GameServer().Start();
    private readonly CTcpSocket _socket = new();
    private readonly List<string> _events = new();

    public CTcpSocketTests()
    {
        // The thread that builds the fixture counts as the main one. The handler compares ids when
        // it runs, so a notice raised elsewhere changes the event text and fails the test.
        var main = Environment.CurrentManagedThreadId;
        _socket.SetHandleConnected(() => _events.Add(Environment.CurrentManagedThreadId == main ? "connected" : "connected off the main thread"));
        _socket.SetHandleMessage(m => _events.Add("message " + m.MessageID));
    }

    public void Dispose()
    {
        _socket.Close();
        _peer.Dispose();
        _engine.Dispose();
    }

    [Fact]
    public void It_connects_raises_the_notice_on_the_main_thread_and_sends_frames_whole()
    {
        Assert.True(_socket.Connect("127.0.0.1", _peer.Port));
        Assert.Contains(_engine.Lines, l => l.Text == $"{VGLog.LogTag}ip : = 127.0.0.1\nport = {_peer.Port}");
        SocketRig.WaitUntil(() => _socket.ConnectStatus, "the connect completion");
        // The connection is up, but no frame has run yet, so the notice must still be waiting.
        Assert.Empty(_events);

        // The notice is posted to the main thread's queue, which the next frame runs.
        SocketRig.WaitUntil(() =>
        {
            _engine.Host.Frame();
            return _events.Count > 0;
        }, "the connected notice");
        Assert.Equal(["connected"], _events);
        Assert.Equal(0, _socket.Sequence);

        _socket.SendByte(SocketRig.Request(1005, 9));
        var frame = WaitForFrame(1005);
        Assert.Equal(9, frame.Read().Int());
    }

    /// <summary>
    /// Blocks instead of awaiting, which keeps the test on its own thread; GetResult rethrows a
    /// failure without wrapping it.
    /// </summary>
    private PeerFrame WaitForFrame(int id) => _peer.WaitForFrameAsync(id, SocketRig.Patience).GetAwaiter().GetResult();

    /// <summary>
    /// The begun column separates two ways to fail: a host name or IPv6 address makes Connect
    /// itself return false, while a refused port returns true and fails later in the callback.
    /// </summary>
    [Theory]
    [InlineData("a host name", "localhost", false, "Socket Error Happend[Connect]:")]
    [InlineData("an IPv6 address", "::1", false, "Socket Error Happend[Connect]:")]
    [InlineData("a refusing port", "127.0.0.1", true, "Socket Error Happend[HandleConnectCallback]%:")]
    public void A_connect_that_cannot_succeed_is_logged_and_raises_nothing(string name, string ip, bool begun, string line)
    {
        Assert.Equal(begun, _socket.Connect(ip, SocketRig.RefusingPort()));
        SocketRig.WaitUntil(() => !_socket.Connecting, name + ": the attempt to end");
        SocketRig.WaitUntil(() => _engine.Errors.Any(e => e.StartsWith(line, StringComparison.Ordinal)), name + ": its error line");

        // Runs the queue once, so that a notice posted by mistake would show up in the events.
        _engine.Host.Frame();
        Assert.False(_socket.ConnectStatus);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_loaded_frame_goes_to_the_handler_at_once_and_the_tick_has_nothing_to_hand_on()
    {
        _socket.ReadBytes(Hex.Received(503, 0, "00"));
        _socket.Tick();
        // Checked after the tick, so a second delivery of the same frame would show as a second
        // entry.
        Assert.Equal(["message 503"], _events);
    }

    [Fact]
    public void The_unsupported_operations_say_so()
    {
        Assert.Throws<NotSupportedException>(_socket.Disconnect);
        Assert.Throws<NotSupportedException>(() => _socket.SendMessage(new CNetMessage()));
        Assert.Throws<NotSupportedException>(() => _socket.SendMessage(new byte[16]));
        Assert.Throws<NotSupportedException>(_socket.Release);
        Assert.Throws<NotSupportedException>(_socket.ClearMsgBuffer);
    }
}
