using Vorn.Engine;

namespace Vorn.Client;

/// <summary>
/// What the first scene of the client holds: the settings component, woken before anything else, and the
/// persistent objects the game finds by name: the scene loader and the attribution component.
/// </summary>
public static class FirstScene
{
    public const string Name = "Init";

    public const string SettingsObjectName = "AppSeting";

    /// <summary>Builds the first scene's objects in the engine's active scene.</summary>
    public static GameObject Build(EngineHost host)
    {
        var settings = new GameObject(host, SettingsObjectName);
        GameObject.DontDestroyOnLoad(settings);
        settings.AddComponent<AppSeting>();
        var loader = new GameObject(host, SceneLoader.ObjectName);
        GameObject.DontDestroyOnLoad(loader);
        loader.AddComponent<SceneLoader>();
        var kochava = new GameObject(host, Kochava.ObjectName);
        GameObject.DontDestroyOnLoad(kochava);
        kochava.AddComponent<Kochava>();
        return settings;
    }
}
