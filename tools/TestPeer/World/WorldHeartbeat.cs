using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>What the heartbeat reply (501) reports, and how often the peer pushes one once the player is in.</summary>
public sealed class WorldHeartbeat
{
    /// <summary>Seconds between pushed heartbeats; 0 pushes none (requests are still answered).</summary>
    [JsonPropertyName("intervalSeconds")]
    public double IntervalSeconds { get; set; } = 5;

    [JsonPropertyName("timeZone")]
    public string TimeZone { get; set; } = "UTC";

    [JsonPropertyName("serverName")]
    public string ServerName { get; set; } = "";

    [JsonPropertyName("serverKey")]
    public string ServerKey { get; set; } = "";

    [JsonPropertyName("serverVersion")]
    public string ServerVersion { get; set; } = "";

    /// <summary>Added to the peer's clock for the server time it reports, in milliseconds.</summary>
    [JsonPropertyName("clockOffsetMs")]
    public long ClockOffsetMs { get; set; }
}
