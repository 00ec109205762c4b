using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>An alliance's territory: its cells, its relation to the player's alliance, a solid or dotted border.</summary>
public sealed class WorldTerritory
{
    /// <summary>0 the player's own alliance, 1 truce, 2 friendly, 3 enemy.</summary>
    [JsonPropertyName("relation")]
    public byte Relation { get; set; }

    [JsonPropertyName("solid")]
    public bool Solid { get; set; } = true;

    [JsonPropertyName("cells")]
    public List<int> Cells { get; set; } = new();
}
