using System.Globalization;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.Platform;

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

    /// <summary>A purchase event for a store product, once the pay service has accepted its receipt; forwarded only in LIVE.</summary>
    public static void SendEventPurchase(Product product, string amount)
    {
        VGLog.Debug("<color=yellow>[VornKochava SendEventPurchase]</color> amount : " + amount);
        if (!AppConst.Kochava_ || !EngineHost.HasCurrent)
        {
            return;
        }
        // The price as text read back as a single-precision number, as the service takes it.
        var price = float.Parse(product.localizedPrice.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        EngineHost.Current.Attribution.SendPurchase(new Dictionary<string, string>
        {
            ["userId"] = VornSession.GetVornId(),
            ["description"] = product.storeSpecificId,
            ["currency"] = product.isoCurrencyCode,
            ["price"] = price.ToString(CultureInfo.InvariantCulture),
            ["destination"] = AppConst.ServerKey,
            ["results"] = amount ?? "",
        });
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
