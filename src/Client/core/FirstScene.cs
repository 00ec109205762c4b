using Vorn.Engine;

namespace Vorn.Client;

/// <summary>What the first scene of the client holds: the settings component, woken before anything else.</summary>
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
        return settings;
    }
}
