/*
 * Checks how the network manager looks after its static socket client: ready once the manager is
 * added, given up when the manager is destroyed. xUnit builds a new instance of the class for each
 * test, but static state outlives it, so the constructor and Dispose both reset the facade and the
 * manager. Each test adds the manager through the facade, works on the shared socket, then removes
 * the manager and runs one frame so that the destruction takes effect.
 */
using Stavix;
using Vorn.Client.Tests.Net;
using Vorn.Engine;

namespace Vorn.Client.Tests.Core.Framework;

public sealed class NetworkManagerTests : IDisposable
{
    private readonly NetTestEngine _engine = new();

    public NetworkManagerTests()
    {
        AppFacade.ResetForTests();
        NetworkManager.ResetForTests();
        _ = new GameObject(_engine.Host, ManagerName.Game);
    }

    public void Dispose()
    {
        NetworkManager.ResetForTests();
        AppFacade.ResetForTests();
        _engine.Dispose();
    }

    [Fact]
    public void The_manager_readies_its_socket_client_on_wake_and_removes_it_on_destruction()
    {
        var manager = AppFacade.Instance.AddManager<NetworkManager>(ManagerName.Network)!;
        var socket = NetworkManager.Socket;
        Assert.True(socket.Registered);

        // Sending while unconnected is reported as one error line and nothing is thrown; comparing
        // the whole list also shows that waking the manager logged no error.
        manager.SendMessage(new ByteBuffer(new byte[] { 0, 0, 0, 12 }));
        Assert.Equal(["client.connected----->>false"], _engine.Errors);

        AppFacade.Instance.RemoveManager(ManagerName.Network);
        _engine.Host.Frame();

        Assert.Contains(_engine.Lines, l => l.Type == LogType.Log && l.Text == "~NetworkManager was destroy");
        Assert.NotSame(socket, NetworkManager.Socket);
    }

    [Fact]
    public void The_fixed_address_connect_ends_cleanly_and_logged()
    {
        var manager = AppFacade.Instance.AddManager<NetworkManager>(ManagerName.Network)!;
        var socket = NetworkManager.Socket;

        manager.SendConnect();
        // Nothing ticks this client in the game; a tick past the time-out settles an attempt that would hang.
        _engine.Time.Advance(socket.ConnectTimeout + 1);
        socket.Tick(0);

        Assert.False(socket.Connecting);
        // Some networks answer every address, so the attempt may even connect; otherwise its failure is logged.
        Assert.True(socket.Connected || _engine.Errors.Any(e => e.StartsWith("Connect to 123:8080 ", StringComparison.Ordinal)),
            string.Join("\n", _engine.Errors));
        AppFacade.Instance.RemoveManager(ManagerName.Network);
        _engine.Host.Frame();
        // Must hold on both outcomes above: where the network did answer, removing the manager has
        // to close the connection.
        Assert.False(socket.Connected);
        Assert.DoesNotContain(_engine.Lines, l => l.Type == LogType.Exception);
    }
}
