using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>
/// One step of the map's schedule, so many seconds after the player entered the map: the changes are made to
/// the world, then the push goes out: "refresh" (3003 naming the changed cells), "delete" (3005 naming
/// <see cref="Ids"/>) or "refreshAll" (3013).
/// </summary>
public sealed class WorldMapStep
{
    [JsonPropertyName("afterSeconds")]
    public double AfterSeconds { get; set; }

    [JsonPropertyName("changes")]
    public List<WorldMapChange> Changes { get; set; } = new();

    [JsonPropertyName("push")]
    public string Push { get; set; } = "refresh";

    [JsonPropertyName("ids")]
    public List<int> Ids { get; set; } = new();
}
