using System.Diagnostics;
using Stavix;
using Vorn.Client.Tests.Core;
using Vorn.Engine;

namespace Vorn.Client.Tests.EndToEnd;

/// <summary>The headless client's run from its first scene, as the end-to-end tests drive and end it.</summary>
internal static class EndToEndRun
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Frames a thirtieth of a second apart until the condition holds; the waits are for the peer's threads or
    /// process.
    /// </summary>
    public static void Until(ClientTestEngine engine, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        var spin = new SpinWait();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Patience, "the client did not reach " + what + "; last log: "
                + string.Join(" | ", LastLines(engine)));
            engine.Frames(1);
            spin.SpinOnce();
        }
    }

    private static IEnumerable<string> LastLines(ClientTestEngine engine)
    {
        lock (engine.Lines)
        {
            return engine.Lines.TakeLast(12).Select(l => l.Type + ": " + l.Text).ToArray();
        }
    }

    /// <summary>The game thread runs the city logic and the city scene is the active one.</summary>
    public static bool InCity(ClientTestEngine engine) =>
        Vorn.Game.Main.Inst?.m_aGameApp?.m_aGameMain?.m_iGameThread?.GetCurrentLogic() is Vorn.Game.CityLogic
        && engine.Host.Scenes.ActiveScene.name == Vorn.Game.CityLogic.SceneName;

    /// <summary>Closes the game's connection and takes off what the run kept across scenes and in singletons.</summary>
    public static void End(ClientTestEngine engine)
    {
        GameRig.CloseGameConnection();
        foreach (var name in new[] { ManagerName.Game, GameManager.MainObjectName })
        {
            if (GameObject.Find(name) is { } persistent)
            {
                GameObject.Destroy(persistent);
            }
        }
        engine.Host.Frame();
        GameRig.ResetStatics();
        BuildSettings.Current = new BuildSettings();
    }
}
