using System.Net;
using System.Net.Sockets;
using Vorn.Net;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Net;

/// <summary>
/// A socket client on the test thread, which plays the main thread, against the test peer on loopback.
/// Every notice and delivered message is written to <see cref="Events"/> with the thread that raised it.
/// </summary>
internal sealed class SocketRig : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public SocketRig()
    {
        Client.OnRegister();
        Client.SetHandleConnected(() => Note("connected"));
        Client.SetHandleDisconnect(() => Note("disconnected"));
        Client.SetHandleConnectFail(() => Note("failed"));
        Client.SetHandleMessage(m =>
        {
            Messages.Add(m);
            Note($"message {m.MessageID} status {unchecked((sbyte)m.MessageStatus)}");
        });
    }

    public NetTestEngine Engine { get; } = new();

    public GameServer Peer { get; } = new GameServer().Start();

    public SocketClient Client { get; } = new();

    public List<string> Events { get; } = new();

    public List<CNetMessage> Messages { get; } = new();

    /// <summary>Notices and messages raised outside a tick on the ticking thread.</summary>
    public List<string> OutsideTheTick { get; } = new();

    private int _tickThread = -1;

    public void Note(string what)
    {
        if (Environment.CurrentManagedThreadId != _tickThread)
        {
            OutsideTheTick.Add(what);
        }
        Events.Add(what);
    }

    /// <summary>One frame's tick of the connection, on this thread, which plays the main thread.</summary>
    public void Tick()
    {
        _tickThread = Environment.CurrentManagedThreadId;
        try
        {
            Client.Tick(2000);
        }
        finally
        {
            _tickThread = -1;
        }
    }

    /// <summary>Writes raw bytes from the peer's side and waits until they are written.</summary>
    public static void Push(PeerConnection peer, byte[] bytes) => peer.SendRawAsync(bytes).GetAwaiter().GetResult();

    /// <summary>Connects to the peer and ticks until the connected notice; gives the peer's side.</summary>
    public PeerConnection Connect()
    {
        var before = Events.Count(e => e == "connected");
        Client.Connect("127.0.0.1", Peer.Port);
        TickUntil(() => Events.Count(e => e == "connected") > before, "the connected notice");
        return PeerSideOf(Client);
    }

    /// <summary>The peer's end of the client's current connection (older ones may still be open there).</summary>
    public PeerConnection PeerSideOf(SocketClient client)
    {
        var local = client.LocalEndPoint ?? throw new InvalidOperationException("the client is not connected");
        PeerConnection? found = null;
        WaitUntil(() => (found = Peer.Connections.FirstOrDefault(c => c.RemoteEndPoint is IPEndPoint r && r.Port == local.Port)) != null,
            "the peer's side of the connection");
        return found!;
    }

    /// <summary>Ticks until the condition holds; the completions it waits for run on their own threads.</summary>
    public void TickUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        var spin = new SpinWait();
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "waited in vain for " + what + "; events: " + string.Join("; ", Events));
            Tick();
            spin.SpinOnce();
        }
    }

    /// <summary>Waits without ticking, for what the worker side does on its own.</summary>
    public static void WaitUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        var spin = new SpinWait();
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "waited in vain for " + what);
            spin.SpinOnce();
        }
    }

    /// <summary>A port on loopback where nothing listens.</summary>
    public static int RefusingPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Waits until the peer has received a frame that matches.</summary>
    public PeerFrame WaitForFrame(Func<PeerFrame, bool> match) => Peer.WaitForFrameAsync(match, Patience).GetAwaiter().GetResult();

    public static byte[] Frame(int id, sbyte status, Action<FrameBuilder>? fields = null)
    {
        var frame = new FrameBuilder(id).Status(status);
        fields?.Invoke(frame);
        return frame.ToArray();
    }

    public static CNetMessage Request(int id, int body)
    {
        var msg = new CNetMessage { MessageID = id, SessionID = 1 };
        msg.AddInt(body);
        return msg;
    }

    public IEnumerable<string> ErrorsStartingWith(string prefix) => Engine.Errors.Where(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose()
    {
        Client.OnRemove();
        Peer.Dispose();
        Engine.Dispose();
    }
}
