using Vorn.Client.Tests.Net;
using Vorn.Engine;
using Vorn.Net;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.UI;

/// <summary>The set of ids that raise the modal-wait cover, and the cover over a real round trip to the peer.</summary>
public class GlobalModalWaitingTests : IDisposable
{
    private readonly NetTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private static bool Covered => EngineHost.Current.UIRoot.ModalWaiting;

    [Fact]
    public void The_set_starts_empty_and_adding_twice_then_removing_once_leaves_the_id_out()
    {
        GlobalModalWaiting.OnMessageSent(1005);
        Assert.False(Covered);

        GlobalModalWaiting.AddModalWaiting(1005);
        GlobalModalWaiting.AddModalWaiting(1005);
        Assert.True(GlobalModalWaiting.ModalWaiting(1005));
        GlobalModalWaiting.RemoveModalWaiting(1005);
        GlobalModalWaiting.RemoveModalWaiting(4001); // absent: nothing
        Assert.False(GlobalModalWaiting.ModalWaiting(1005));
    }

    [Fact]
    public void Clearing_the_list_closes_a_cover_shown_with_no_id_listed()
    {
        GlobalModalWaiting.ShowModalWaiting();
        GlobalModalWaiting.ShowModalWaiting(); // no count: one close is enough
        Assert.True(Covered);
        GlobalModalWaiting.ClearWaitingList();
        Assert.False(Covered);
    }

    [Fact]
    public void A_listed_request_raises_the_cover_and_only_its_reply_lowers_it_whatever_the_status()
    {
        using var rig = new SocketRig();
        // The peer pushes an unlisted notice first, then answers the request with an error status.
        rig.Peer.On(1005, request =>
        {
            _ = request.Send(new FrameBuilder(503, 0).Status(0).String("notice"));
            _ = request.Reply(-3);
        });
        rig.Connect();
        GlobalModalWaiting.AddModalWaiting(1005);

        rig.Client.SendMessage(new CNetMessage { MessageID = 1005, SessionID = 1 });
        Assert.True(Covered);

        rig.TickUntil(() => rig.Messages.Count == 1, "the notice");
        Assert.Equal(503, rig.Messages[0].MessageID);
        Assert.True(Covered);

        rig.TickUntil(() => rig.Client.Current?.MessageID == 1005, "the reply");
        Assert.Equal(-3, unchecked((sbyte)rig.Client.Current!.MessageStatus));
        Assert.False(Covered);
        var seen = rig.WaitForFrame(f => f.MessageId == 1005);
        Assert.Equal((1, 0), (seen.SessionId, seen.Body.Length));
    }

    [Fact]
    public void A_listed_request_lost_for_want_of_a_connection_leaves_no_cover_and_a_lost_connection_lowers_it()
    {
        using var rig = new SocketRig();
        GlobalModalWaiting.AddModalWaiting(1005);

        // Never connected: the request is lost on the way out and no reply will come.
        rig.Client.SendMessage(new CNetMessage { MessageID = 1005, SessionID = 1 });
        Assert.Contains("client.connected----->>false", rig.Engine.Errors);
        Assert.False(Covered);

        // Sent on a live connection that is then lost before the answer.
        GlobalModalWaiting.AddModalWaiting(1015);
        var peer = rig.Connect();
        rig.Client.SendMessage(new CNetMessage { MessageID = 1015, SessionID = 2 });
        Assert.True(Covered);
        rig.WaitForFrame(f => f.MessageId == 1015);
        peer.Cut();
        rig.TickUntil(() => rig.Events.Contains("disconnected"), "the lost notice");
        Assert.False(Covered);
        Assert.True(GlobalModalWaiting.ModalWaiting(1005)); // the scripts' list itself stays
    }
}
