using System.Globalization;

namespace Vorn.Desktop.Tests;

/// <summary>The settings file of a client run against the local peer: a develop build on the peer's web services and game port.</summary>
internal static class PeerClientSettings
{
    /// <summary>Writes settings.json into the folder and gives its path.</summary>
    public static string Write(string dir, string webBaseUrl, int gamePort)
    {
        Directory.CreateDirectory(dir);
        var settings = Path.Combine(dir, "settings.json");
        File.WriteAllText(settings, string.Create(CultureInfo.InvariantCulture, $$"""
            { "buildType": "DEVELOP_SPECITFY_SERVER", "appId": "00000000000000000000000000000000",
              "developerHost": "{{webBaseUrl}}", "contentHost": "{{webBaseUrl}}", "contentHost2": "{{webBaseUrl}}",
              "specifyIP": "127.0.0.1", "specifyPort": {{gamePort}}, "isCompression": false, "isFirstPackage": false }
            """));
        return settings;
    }
}
