using Stavix;
using Vorn.Engine;

/// <summary>
/// The analytics event sender called at each step of start-up, update and login. Every event is debug-logged;
/// only the LIVE build type (<see cref="AppConst.Kochava_"/>) forwards it to the attribution service.
/// </summary>
public class VornKochava : Component
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(gameObject);

    public static void SendEvent(string eventStr)
    {
        if (string.IsNullOrEmpty(eventStr))
        {
            return;
        }
        VGLog.Debug("<color=yellow>[VornKochava SendEvent] : " + eventStr + "</color>");
        if (AppConst.Kochava_ && EngineHost.HasCurrent)
        {
            EngineHost.Current.Attribution.SendEvent(eventStr, null);
        }
    }

    public static void SendEvent(string eventStr, string eventData)
    {
        if (string.IsNullOrEmpty(eventStr))
        {
            return;
        }
        // The data is mostly the account id, which the LIVE log never shows.
        VGLog.Debug("<color=yellow>[VornKochava SendEvent] : " + eventStr + " : " + VornSession.ForLog(eventData) + "</color>");
        if (AppConst.Kochava_ && EngineHost.HasCurrent)
        {
            EngineHost.Current.Attribution.SendEvent(eventStr, eventData);
        }
    }

    /// <summary>Links the current account id to the install; in every build type.</summary>
    public static void SendIdentityLink()
    {
        if (EngineHost.HasCurrent)
        {
            EngineHost.Current.Attribution.SendIdentityLink(new Dictionary<string, string> { ["VornId"] = VornSession.GetVornId() });
        }
    }
}
