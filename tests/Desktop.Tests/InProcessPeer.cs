using Vorn.TestPeer;

namespace Vorn.Desktop.Tests;

/// <summary>
/// The peer in the test's process for a client run in a window of its own: its game server playing the settings
/// file's world and its web services serving the build's update tree; torn down web first, as a run ends.
/// </summary>
internal sealed class InProcessPeer : IDisposable
{
    /// <param name="shape">Changes the default world before the game server starts playing it.</param>
    public InProcessPeer(Action<PeerWorld>? shape = null)
    {
        var world = PeerWorld.LoadDefault();
        shape?.Invoke(world);
        World = new WorldGame(world).Install(Game);
        Web = new WebServer { GameServerPort = Game.Port, UpdateRoot = Path.Combine(AppContext.BaseDirectory, "update") }.Start();
    }

    public GameServer Game { get; } = new GameServer().Start();

    public WorldGame World { get; }

    public WebServer Web { get; }

    /// <summary>The client's settings file in the folder, for the developer build against this peer, the shipped packages left plain.</summary>
    public string WriteSettings(string dir) =>
        ClientSettings.Write(dir, Web.BaseUrl, Game.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "\"isCompression\": false, \"isFirstPackage\": false");

    public void Dispose()
    {
        Web.Dispose();
        World.Dispose();
        Game.Dispose();
    }
}
