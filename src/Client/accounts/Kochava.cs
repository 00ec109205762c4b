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

    public string kochavaAppGUID_iOS = string.Empty;
    public string kochavaAppGUID_Android = string.Empty;
    public string kochavaAppGUID_Kindle = string.Empty;

    /// <summary>Whether the service is asked for the install attribution.</summary>
    public bool requestAttributionCallback = true;

    public bool appAdLimitTracking;

    /// <summary>The identifier chosen at start.</summary>
    public string kochavaAppId = string.Empty;

    /// <summary>The attribution text the service reported; empty until it answers.</summary>
    public string strAttribution = string.Empty;

    /// <summary>
    /// Chooses the app identifier (a desktop is never a Kindle) and asks for the install attribution; the
    /// desktop's service is the build settings' attribution address.
    /// </summary>
    protected override void Start()
    {
        kochavaAppId = kochavaAppGUID_Android;
        if (Engine.Attribution is Vorn.Engine.Platform.LocalAttribution local)
        {
            local.Url = BuildSettings.Current.AttributionUrl;
        }
        if (requestAttributionCallback)
        {
            Engine.Attribution.RequestAttribution(AttributionHandler);
        }
    }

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
