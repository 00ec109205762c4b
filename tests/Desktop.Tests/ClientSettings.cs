namespace Vorn.Desktop.Tests;

/// <summary>The settings file a client run in a window reads: the developer build on a chosen game server.</summary>
internal static class ClientSettings
{
    /// <summary>
    /// Writes "settings.json" into the folder (made when missing) with every host at the web address, the game
    /// server at the port, and any further members (JSON text); returns its path.
    /// </summary>
    public static string Write(string dir, string web, string gamePort, string more = "")
    {
        Directory.CreateDirectory(dir);
        var settings = Path.Combine(dir, "settings.json");
        File.WriteAllText(settings, $$"""
            { "buildType": "DEVELOP_SPECITFY_SERVER", "appId": "00000000000000000000000000000000",
              "developerHost": "{{web}}", "contentHost": "{{web}}", "contentHost2": "{{web}}",
              "specifyIP": "127.0.0.1", "specifyPort": {{gamePort}}{{(more.Length > 0 ? ", " + more : "")}} }
            """);
        return settings;
    }
}
