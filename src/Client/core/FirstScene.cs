using Vorn.Engine;

namespace Vorn.Client;

/// <summary>
/// What the first scene of the client holds: the settings component, woken before anything else, and the
/// persistent objects the game finds by name (the scene loader, the attribution component, the push and local
/// notification components, the social-login manager and the network diagnostics), and with the start-up the
/// debug overlays and the framework's object "GameManager" whose entry component starts the framework and with
/// it the start-up. The client's component types for scene data are registered with the engine first.
/// </summary>
public static class FirstScene
{
    public const string Name = "Init";

    public const string SettingsObjectName = "AppSeting";

    /// <summary>How long the social-login manager reuses a fetched bound-channel list, in seconds.</summary>
    public const float BoundChannelReuseSeconds = 60f;

    /// <summary>
    /// Builds the first scene's objects in the engine's active scene; returns the settings object. Without the
    /// start-up the framework is left out (a look at UI content with nothing else on screen).
    /// </summary>
    public static GameObject Build(EngineHost host, bool withStartUp = true)
    {
        // Before the first package opens: its scenes and templates name these types.
        ClientComponentTypes.Register(host);
        var settings = new GameObject(host, SettingsObjectName);
        GameObject.DontDestroyOnLoad(settings);
        settings.AddComponent<AppSeting>();
        var loader = new GameObject(host, SceneLoader.ObjectName);
        GameObject.DontDestroyOnLoad(loader);
        loader.AddComponent<SceneLoader>();
        var kochava = new GameObject(host, Kochava.ObjectName);
        GameObject.DontDestroyOnLoad(kochava);
        kochava.AddComponent<Kochava>();
        var music = new GameObject(host, MusicManager.ObjectName);
        GameObject.DontDestroyOnLoad(music);
        music.AddComponent<AudioSource>();
        music.AddComponent<MusicManager>();
        var notification = new GameObject(host, ServiceNotification.ObjectName);
        GameObject.DontDestroyOnLoad(notification);
        notification.AddComponent<ServiceNotification>();
        notification.AddComponent<Notification>();
        var social = new GameObject(host, SDKManager.ObjectName);
        social.AddComponent<SDKManager>().requestBoundChannelTime = BoundChannelReuseSeconds;
        var pings = new GameObject(host, nameof(PingManager));
        GameObject.DontDestroyOnLoad(pings);
        pings.AddComponent<PingManager>();
        if (!withStartUp)
        {
            return settings;
        }

        AddDebugOverlays(host);
        var framework = new GameObject(host, Stavix.ManagerName.Game);
        framework.AddComponent<Stavix.Main>();
        return settings;
    }

    /// <summary>The on-screen log console and the frame-rate overlay; they switch themselves off where the build has no screen log.</summary>
    public static GameObject AddDebugOverlays(EngineHost host)
    {
        var overlays = new GameObject(host, "DebugOverlays");
        GameObject.DontDestroyOnLoad(overlays);
        overlays.AddComponent<ScreenLogConsole>();
        overlays.AddComponent<ShowFPS>();
        return overlays;
    }
}
