using Stavix;
using Vorn.Client.Tests.Core;
using Vorn.TestPeer;
using BT = VersionInfo.BUILD_TYPE;

namespace Vorn.Client.Tests.EndToEnd;

/// <summary>
/// The run's peer in the test's process: its game server playing the settings file's world, its web services
/// serving the build's update tree, and a client test engine; torn down in the order the run ends.
/// </summary>
public sealed class InProcessPeer : IDisposable
{
    public InProcessPeer()
    {
        GameRig.ResetStatics();
        World = new WorldGame(PeerWorld.LoadDefault()).Install(Game);
        // The tests push the marches and battles they need; the cycle of the default run would interleave its own.
        World.Map!.Marches.Cycle = null;
        Web = new WebServer { GameServerPort = Game.Port, UpdateRoot = Path.Combine(AppContext.BaseDirectory, "update") }.Start();
        World.AccountLoggedIn = Web.Accounts.NoteGameLogin;
        // A fresh data folder whose opening story was seen: the runs are about what comes after it.
        Engine.Host.Prefs.SetInt(Stavix.AppConst.CutSceneString, 1);
    }

    public ClientTestEngine Engine { get; private set; } = new();

    public GameServer Game { get; } = new GameServer().Start();

    public WorldGame World { get; }

    public WebServer Web { get; }

    /// <summary>Starts the client from its first scene on a 1280 x 720 screen, the developer build against this peer, and runs it into the city.</summary>
    public void EnterCity()
    {
        new BuildSettings { BuildType = nameof(BT.DEVELOP_SPECITFY_SERVER), DeveloperHost = Web.BaseUrl, SpecifyPort = Game.Port }.Apply();
        AppConst.ResetForTests();
        Engine.Host.ScreenWidth = 1280;
        Engine.Host.ScreenHeight = 720;
        Engine.Host.UIRoot.SetScreenSize(1280, 720);
        FirstScene.Build(Engine.Host);
        EndToEndRun.Until(Engine, () => EndToEndRun.InCity(Engine), "the city logic");
    }

    /// <summary>Ends the client's run and starts a new engine on the same data folder, as a second start of the program does.</summary>
    public void RestartClient()
    {
        EndToEndRun.End(Engine);
        Engine.KeepData = true;
        Engine.Dispose();
        GameRig.ResetStatics();
        Engine = new ClientTestEngine(dataPath: Engine.DataPath);
    }

    public void Dispose()
    {
        EndToEndRun.End(Engine);
        Web.Dispose();
        World.Dispose();
        Game.Dispose();
        Engine.Dispose();
    }
}
