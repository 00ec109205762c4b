using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>
/// One slot of the city: its fixed description goes out in the building base reply (5021), its level and
/// flags in the building reply (5002). Ids 1 to 20 are buildings, 101 to 130 facilities.
/// </summary>
public sealed class WorldBuilding
{
    public const byte BuildingType = 0;
    public const byte FacilityType = 1;

    [JsonPropertyName("id")]
    public int Id { get; set; }

    /// <summary>0 building, 1 facility.</summary>
    [JsonPropertyName("type")]
    public byte Type { get; set; }

    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("icon")]
    public string Icon { get; set; } = "";

    [JsonPropertyName("art")]
    public string Art { get; set; } = "";

    [JsonPropertyName("buildArt")]
    public string BuildArt { get; set; } = "";

    [JsonPropertyName("details")]
    public string Details { get; set; } = "";

    [JsonPropertyName("maxLevel")]
    public int MaxLevel { get; set; }

    [JsonPropertyName("level")]
    public int Level { get; set; }

    [JsonPropertyName("canUpgrade")]
    public byte CanUpgrade { get; set; }

    /// <summary>Facilities only: whether the slot's prerequisite is met.</summary>
    [JsonPropertyName("premisePass")]
    public byte PremisePass { get; set; }
}
