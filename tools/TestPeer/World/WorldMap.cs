using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>
/// The world map the peer serves: an area with covers, territories and objects, monsters and resource points
/// spread over the rest of the area by a seeded rule, and a schedule of changes it pushes once the player has
/// entered the map. Every cell outside the area is plain ground.
/// </summary>
public sealed class WorldMap
{
    [JsonPropertyName("area")]
    public WorldMapArea Area { get; set; } = new();

    [JsonPropertyName("covers")]
    public List<WorldCover> Covers { get; set; } = new();

    [JsonPropertyName("territories")]
    public List<WorldTerritory> Territories { get; set; } = new();

    [JsonPropertyName("objects")]
    public List<WorldMapObject> Objects { get; set; } = new();

    [JsonPropertyName("spread")]
    public WorldMapSpread? Spread { get; set; }

    [JsonPropertyName("schedule")]
    public List<WorldMapStep> Schedule { get; set; } = new();

    /// <summary>The mini map's alliance, the placement's buildings and blocked cells, the city moves' prices.</summary>
    [JsonPropertyName("placement")]
    public WorldPlacement? Placement { get; set; }

    /// <summary>Marches under way from the start, besides those the march cycle sends.</summary>
    [JsonPropertyName("marches")]
    public List<WorldMarch> Marches { get; set; } = new();

    [JsonPropertyName("marchCycle")]
    public WorldMarchCycle? MarchCycle { get; set; }
}
