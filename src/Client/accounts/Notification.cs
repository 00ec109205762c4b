using Vorn.Engine;
using Vorn.Engine.Platform;

/// <summary>Local notifications the scripts schedule and cancel; each fires once.</summary>
public class Notification : Component
{
    /// <summary>Green on its background, with sound, vibration and lights, and the application's icon.</summary>
    public static readonly NotificationLook Look = new(0, 128, 0, 255, true, true, true, "app_icon");

    protected override void Start() => GameObject.DontDestroyOnLoad(gameObject);

    /// <summary>A notification in <paramref name="longMs"/> milliseconds; a daily repeat is not made, it fires once.</summary>
    public static void NotificationMessage(int nId, string strTitle, string strMessage, long longMs, bool isRepeatDay) =>
        EngineHost.Current.Notifications.Schedule(nId, longMs, strTitle ?? "", strMessage ?? "", Look);

    public static void CancelAndroidNotification(int nID) => EngineHost.Current.Notifications.Cancel(nID);

    public static void CleanIOSNotification()
    {
    }
}
