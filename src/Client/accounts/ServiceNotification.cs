using Vorn.Engine;

/// <summary>
/// The push messaging component on the scene object "Notification": keeps the last registration token, which
/// the game-server login sends. The token is a credential of the device and is never logged.
/// </summary>
public class ServiceNotification : Component
{
    public const string ObjectName = "Notification";

    /// <summary>The last registration token; null until one arrives.</summary>
    public string? NotificationToken;

    protected override void Start()
    {
        VGLog.Debug("ServiceNotification start");
        GameObject.DontDestroyOnLoad(gameObject);
        Engine.Push.Subscribe(OnTokenReceived, OnMessageReceived);
    }

    public void OnTokenReceived(object? sender, string? token)
    {
        NotificationToken = token;
        VGLog.Debug("Received a push registration token");
    }

    public void OnMessageReceived(object? sender, string? from) => VGLog.Debug("Received a new message from: " + from);
}
