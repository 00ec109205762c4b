using Vorn.Engine;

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
}
