using Vorn.Engine;

/// <summary>
/// The account session: the maker's account id, kept in the preference "VORNID", and the system id that the
/// account service and the install id are given. The account id is a credential: the LIVE build never writes
/// it to the log, whatever the log switches say.
/// </summary>
public static class VornSession
{
    public const string VornIdKey = "VORNID";

    private static string systemId = "";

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

    /// <summary>Keeps the system id; a null or empty one keeps the device's unique identifier instead.</summary>
    public static void SetSystemId(string? value) =>
        systemId = string.IsNullOrEmpty(value) && EngineHost.HasCurrent ? EngineHost.Current.DeviceUniqueIdentifier : value ?? "";

    /// <summary>The system id, or the device's unique identifier while none is kept.</summary>
    public static string GetSystemId() =>
        systemId.Length > 0 || !EngineHost.HasCurrent ? systemId : EngineHost.Current.DeviceUniqueIdentifier;

    internal static void ResetForTests() => systemId = "";

    // What the log may show of a credential: in the LIVE build only its length.
    internal static string ForLog(string? secret) =>
        VersionInfo.BType == VersionInfo.BUILD_TYPE.LIVE ? "<" + (secret?.Length ?? 0) + " characters>" : secret ?? "";
}
