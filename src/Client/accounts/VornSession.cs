using Vorn.Engine;

/// <summary>The account session: the maker's account id, kept in the preference "VORNID".</summary>
public static class VornSession
{
    public const string VornIdKey = "VORNID";

    public static string GetVornId()
    {
        var id = EngineHost.HasCurrent ? EngineHost.Current.Prefs.GetString(VornIdKey) : string.Empty;
        VGLog.Warn("GET VORNID -> " + id);
        return id;
    }

    public static void SetVornId(string value)
    {
        VGLog.Warn("SET VORNID -> " + value);
        EngineHost.Current.Prefs.SetString(VornIdKey, value ?? string.Empty);
    }

    public static bool HasVornId() => GetVornId().Length > 0;
}
