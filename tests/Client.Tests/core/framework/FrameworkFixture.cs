/*
 * Gives tests an engine and a game manager object, with static framework state reset first. The
 * constructor adds no component, so a test can look at the state before start-up. Start adds the
 * entry component and runs one frame before it asks for the script manager.
 */
using Stavix;
using Vorn.Engine;

namespace Vorn.Client.Tests.Core.Framework;

/// <summary>The first scene's framework objects on a test engine: "GameManager" with the entry component.</summary>
public sealed class FrameworkFixture : IDisposable
{
    public FrameworkFixture()
    {
        Engine = new ClientTestEngine();
        AppFacade.ResetForTests();
        CoroutineManager.ResetForTests();
        GameManagerObject = new GameObject(Engine.Host, ManagerName.Game);
    }

    public ClientTestEngine Engine { get; }

    public GameObject GameManagerObject { get; }

    public string ScriptFolder => Util.DataPath + "lua/";

    /// <summary>Runs the framework's start-up and returns the script manager.</summary>
    public LuaManager Start()
    {
        GameManagerObject.AddComponent<Stavix.Main>();
        Engine.Frames(1);
        return AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!;
    }

    public void WriteScript(string relative, string source)
    {
        var path = ScriptFolder + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, source);
    }

    public void Dispose()
    {
        // The frame lets the destruction run while the engine still exists; the static state and
        // the engine go after it.
        GameObject.Destroy(GameManagerObject);
        Engine.Frames(1);
        AppFacade.ResetForTests();
        Engine.Dispose();
    }
}
