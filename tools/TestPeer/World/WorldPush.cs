using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>
/// A push on the schedule that starts when the player is in (the first heartbeat request): a server notice
/// (503) when <see cref="Notice"/> is set; a building's upgrade when <see cref="LevelUp"/> names a slot (its level
/// goes up by one and the building reply 5002 is pushed); otherwise a refresh (502) naming <see cref="RefreshId"/>.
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

    /// <summary>The slot id whose level the push raises; 0 for none.</summary>
    [JsonPropertyName("levelUp")]
    public int LevelUp { get; set; }
}
