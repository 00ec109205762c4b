using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>The junk plant: its disposal level, the player's energy and its cap, and the kinds of junk it takes.</summary>
public sealed class WorldJunk
{
    [JsonPropertyName("level")]
    public int Level { get; set; } = 1;

    [JsonPropertyName("energy")]
    public int Energy { get; set; }

    [JsonPropertyName("maxEnergy")]
    public int MaxEnergy { get; set; }

    [JsonPropertyName("kinds")]
    public List<WorldJunkKind> Kinds { get; set; } = new();
}
