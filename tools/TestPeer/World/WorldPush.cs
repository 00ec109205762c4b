using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>
/// A push on the schedule that starts when the player is in (the first heartbeat request): a server notice
/// (503) when <see cref="Notice"/> is set, otherwise a refresh (502) naming <see cref="RefreshId"/>.
/// </summary>
public sealed class WorldPush
{
    [JsonPropertyName("afterSeconds")]
    public double AfterSeconds { get; set; }

    /// <summary>Seconds between repeats; 0 pushes once.</summary>
    [JsonPropertyName("everySeconds")]
    public double EverySeconds { get; set; }

    [JsonPropertyName("notice")]
    public string? Notice { get; set; }

    [JsonPropertyName("refreshId")]
    public int RefreshId { get; set; }
}
