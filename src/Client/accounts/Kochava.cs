using Stavix;
using Vorn.Engine;
using Vorn.Net;

/// <summary>
/// The attribution component on the scene object "Kochava": keeps the install attribution that the
/// attribution service reports, which the game sends to the game server once.
/// </summary>
public class Kochava : Component
{
    public const string ObjectName = "Kochava";

    /// <summary>The attribution text the service reported; empty until it answers.</summary>
    public string strAttribution = string.Empty;

    /// <summary>The service's attribution callback.</summary>
    public void AttributionHandler(string response) => strAttribution = response ?? string.Empty;

    /// <summary>
    /// Sends the attribution of the scene's component to the game server through <paramref name="send"/>, once
    /// per installation; nothing while the attribution is not known.
    /// </summary>
    internal static void SendOnce(Action<CNetMessage> send)
    {
        var attribution = GameObject.Find(ObjectName)?.GetComponent<Kochava>()?.strAttribution ?? string.Empty;
        var prefs = EngineHost.Current.Prefs;
        if (attribution.Length == 0 || prefs.GetInt(AppConst.SEND_KOCHAVA_EVENT) != 0)
        {
            return;
        }
        var msg = new CNetMessage { MessageID = (int)E_MESSAGE.SEND_KOCHAVADATA, SessionID = 0 };
        msg.AddString(VornSession.GetVornId());
        msg.AddString(attribution);
        send(msg);
        prefs.SetInt(AppConst.SEND_KOCHAVA_EVENT, 1);
    }
}
