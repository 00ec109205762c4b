using System.Net.Sockets;
using Vorn.Client.Tests.Net;
using Vorn.Engine;
using Vorn.Net;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.UI;

/// <summary>The set of ids that raise the modal-wait cover, and the cover over a real round trip to the peer.</summary>
public class GlobalModalWaitingTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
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

    private sealed class SocketWriter(NetworkStream stream) : IFrameWriter
    {
        public void WriteFrame(byte[] frame) => stream.Write(frame);
    }

    [Fact]
    public async Task A_listed_request_raises_the_cover_and_only_its_reply_lowers_it_whatever_the_status()
    {
        using var peer = new GameServer().Start();
        // The peer pushes an unlisted notice first, then answers the request with an error status.
        peer.On(1005, request =>
        {
            _ = request.Send(new FrameBuilder(503, 0).Status(0).String("notice"));
            _ = request.Reply(-3);
        });
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", peer.Port);
        var stream = tcp.GetStream();
        var throttle = new CmdWhiteListLogic();
        throttle.SetSocketClient(new SocketWriter(stream));
        GlobalModalWaiting.AddModalWaiting(1005);

        var request = new CNetMessage { MessageID = 1005, SessionID = 1 };
        GlobalModalWaiting.OnMessageSent(request.MessageID);
        throttle.SendMessage(request);
        Assert.True(Covered);

        var replies = await ReceiveAsync(stream, 2);
        Assert.Equal(503, replies[0].MessageID);
        GlobalModalWaiting.OnMessageReceived(replies[0].MessageID);
        Assert.True(Covered);

        Assert.Equal(1005, replies[1].MessageID);
        Assert.Equal(unchecked((byte)-3), replies[1].ReadByte());
        GlobalModalWaiting.OnMessageReceived(replies[1].MessageID);
        Assert.False(Covered);

        var seen = await peer.WaitForFrameAsync(1005, Patience);
        Assert.Equal((1, 0), (seen.SessionId, seen.Body.Length));
    }

    private static async Task<List<CNetMessage>> ReceiveAsync(NetworkStream stream, int count)
    {
        var cutter = new FrameCutter();
        var cut = new List<CNetMessage>();
        var buffer = new byte[8192];
        using var timeout = new CancellationTokenSource(Patience);
        while (cut.Count < count)
        {
            var read = await stream.ReadAsync(buffer, timeout.Token);
            Assert.True(read > 0, "the peer closed the connection");
            Assert.True(cutter.Feed(buffer.AsSpan(0, read), cut));
        }
        return cut;
    }
}
