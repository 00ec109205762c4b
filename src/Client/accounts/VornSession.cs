using Vorn.Engine;

/// <summary>
/// The account session: the maker's account id, kept in the preference "VORNID", the social user id ("SDKID"),
/// the last social login's result, the bound channels, and the system id that the account service and the
/// install id are given. The account id is a credential: the LIVE build never writes
/// it to the log, whatever the log switches say.
/// </summary>
public static class VornSession
{
    public const string VornIdKey = "VORNID";
    public const string SDKIdKey = "SDKID";

    private static string systemId = "";

    /// <summary>The result of the last social SDK login.</summary>
    public static SDKParam? Param;

    /// <summary>The bound channel ids of the last bound-list reply; null until one came.</summary>
    public static string[]? boundChannel;

    public static string GetVornId()
    {
        var id = EngineHost.HasCurrent ? EngineHost.Current.Prefs.GetString(VornIdKey) : string.Empty;
        VGLog.Warn("GET VORNID -> " + ForLog(id));
        return id;
    }

    public static void SetVornId(string value)
    {
        VGLog.Warn("SET VORNID -> " + ForLog(value));
        EngineHost.Current.Prefs.SetString(VornIdKey, value ?? string.Empty);
    }

    public static bool HasVornId() => GetVornId().Length > 0;

    /// <summary>The social user id of the last successful social-account login; empty when none.</summary>
    public static string GetSDKId() => EngineHost.HasCurrent ? EngineHost.Current.Prefs.GetString(SDKIdKey) : string.Empty;

    public static void SetSDKId(string value) => EngineHost.Current.Prefs.SetString(SDKIdKey, value ?? string.Empty);

    public static bool HasSDKId() => GetSDKId().Length > 0;

    public static SDKParam? GetSDKParam() => Param;

    public static void SetSDKParam(SDKParam? value) => Param = value;

    public static string[]? GetBoundChannel() => boundChannel;

    public static void SetBoundChannel(string[]? value) => boundChannel = value;

    /// <summary>Keeps the system id; a null or empty one keeps the device's unique identifier instead.</summary>
    public static void SetSystemId(string? value) =>
        systemId = string.IsNullOrEmpty(value) && EngineHost.HasCurrent ? EngineHost.Current.DeviceUniqueIdentifier : value ?? "";

    /// <summary>The system id, or the device's unique identifier while none is kept.</summary>
    public static string GetSystemId() =>
        systemId.Length > 0 || !EngineHost.HasCurrent ? systemId : EngineHost.Current.DeviceUniqueIdentifier;

    internal static void ResetForTests()
    {
        systemId = "";
        Param = null;
        boundChannel = null;
    }

    // What the log may show of a credential: in the LIVE build only its length.
    internal static string ForLog(string? secret) =>
        VersionInfo.BType == VersionInfo.BUILD_TYPE.LIVE ? "<" + (secret?.Length ?? 0) + " characters>" : secret ?? "";
}
