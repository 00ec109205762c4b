/*
 * Pushes status-coded replies from a loopback peer to a real SocketClient and checks what the
 * player would then see. A test connects, sends one raw frame through PushAndDeliver, then looks
 * at the popup, the Lua state and _events. The client is ticked only inside TickUntil, on the test
 * thread, so the handlers' notices are in _events by the time a wait ends.
 */
using Vorn.Client.Tests.UI;
using Vorn.Game.UI;
using Vorn.Net;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Net;

/// <summary>The replies that show the error box or the floating notice or call a script, on the real pages and real Lua.</summary>
public sealed class SocketStatusActionsTests : IDisposable
{
    private readonly PageFixture _fx = new();
    private readonly GameServer _peer = new GameServer().Start();
    private readonly SocketClient _client = new();
    private readonly List<string> _events = new();

    public SocketStatusActionsTests()
    {
        // Loaded before a reply can arrive; the status -10 test later reads what this script
        // recorded in its calls table.
        _fx.WriteScript("UIManager.lua", UIManagerTests.Recorder);
        _fx.Manager!.DoFile("UIManager");
        _client.OnRegister();
        _client.SetHandleConnected(() => _events.Add("connected"));
        _client.SetHandleDisconnect(() => _events.Add("disconnected"));
        _client.SetHandleMessage(m => _events.Add("message " + m.MessageID));
    }

    public void Dispose()
    {
        _client.OnRemove();
        _peer.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// The condition is tested before the first tick, so one that already holds costs no tick.
    /// </summary>
    private void TickUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + SocketRig.Patience;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "waited in vain for " + what);
            _client.Tick(2000);
            Thread.Yield();
        }
    }

    private PeerConnection Connect()
    {
        _client.Connect("127.0.0.1", _peer.Port);
        // Looks through the whole history, which is never cleared, so this helper serves one
        // connection per test.
        TickUntil(() => _events.Contains("connected"), "the connected notice");
        return _peer.WaitForConnectionAsync(SocketRig.Patience).GetAwaiter().GetResult();
    }

    private void PushAndDeliver(PeerConnection peer, byte[] frame)
    {
        // Delivery shows as Current turning into another object. Waiting for a "message" event
        // would time out, since these statuses do not reach the message handler.
        var before = _client.Current;
        SocketRig.Push(peer, frame);
        TickUntil(() => !ReferenceEquals(_client.Current, before), "the reply's tick");
    }

    [Fact]
    public void Status_minus_1_shows_the_text_as_the_floating_notice()
    {
        var peer = Connect();

        PushAndDeliver(peer, SocketRig.Frame(1005, -1, f => f.String("Not enough gold")));
        Assert.True(UIPopupMsg.Instance.IsShowing);
        Assert.Equal("Not enough gold", UIPopupMsg.Instance.popupUIText!.Text);

        // A second notice must replace the text while the first is still showing.
        PushAndDeliver(peer, SocketRig.Frame(1005, -1, f => f.String("Still not enough")));
        Assert.Equal("Still not enough", UIPopupMsg.Instance.popupUIText!.Text);
        Assert.Equal(["connected"], _events);
    }

    [Fact]
    public void Status_minus_10_opens_the_box_above_the_loading_page_whose_ok_quits()
    {
        var peer = Connect();

        PushAndDeliver(peer, SocketRig.Frame(1005, -10, f => f.String("Banned").String("Your account is closed")));

        Assert.Equal("NewOpenUI 9 UIMessageBoxLua Banned Your account is closed callback nil   true true", _fx.Run("return calls[1]")[0]);
        // The test never closes the peer's end, so the disconnect comes from the client's handling
        // of the status.
        Assert.Equal(["connected", "disconnected"], _events);
        Assert.False(_fx.Engine.Host.QuitRequested);
        UIMessageBox.OnOkCall();
        Assert.True(_fx.Engine.Host.QuitRequested);
    }

    [Fact]
    public void Status_minus_4_calls_the_scripts_diamond_function_and_nothing_else()
    {
        // select('#', ...) counts even nil arguments, so 0 proves a call with none at all;
        // diamonds counts the calls.
        _fx.Run("Tools = { DiamondInsufficient = function(...) diamonds = (diamonds or 0) + 1; args = select('#', ...) end }");
        var peer = Connect();

        PushAndDeliver(peer, SocketRig.Frame(1005, -4));

        Assert.Equal([1.0, 0.0], _fx.Run("return diamonds, args").Select(Convert.ToDouble));
        Assert.Equal(["connected"], _events);
    }
}
