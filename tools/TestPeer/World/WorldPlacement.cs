using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>
/// What the peer's world map knows for the mini map, the alliance building placement and the city moves: the
/// alliance's member cities and its city, cells where nothing may be placed, the buildings' footprints, cells
/// where a building mark needs the player's confirmation, and the prices of the moves.
/// </summary>
public sealed class WorldPlacement
{
    [JsonPropertyName("members")]
    public List<WorldMember> Members { get; set; } = new();

    /// <summary>The alliance's city (its main hall); none when the alliance has no city.</summary>
    [JsonPropertyName("allianceCityMapId")]
    public int? AllianceCityMapId { get; set; }

    [JsonPropertyName("blocked")]
    public List<int> Blocked { get; set; } = new();

    [JsonPropertyName("buildings")]
    public List<WorldBuildingFootprint> Buildings { get; set; } = new();

    [JsonPropertyName("warnCells")]
    public List<int> WarnCells { get; set; } = new();

    /// <summary>The radius in cells that the own city covers.</summary>
    [JsonPropertyName("cityRadius")]
    public int CityRadius { get; set; } = 1;

    /// <summary>The chosen move's price in diamonds; an icon instead when <see cref="MoveIcon"/> is set.</summary>
    [JsonPropertyName("movePrice")]
    public double MovePrice { get; set; }

    [JsonPropertyName("moveIcon")]
    public string? MoveIcon { get; set; }

    [JsonPropertyName("territoryPrice")]
    public double TerritoryPrice { get; set; }

    [JsonPropertyName("territoryIcon")]
    public string? TerritoryIcon { get; set; }
}
