using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>The player of the world, as the role-information reply (1005) carries it.</summary>
public sealed class WorldPlayer
{
    [JsonPropertyName("campType")]
    public byte CampType { get; set; }

    [JsonPropertyName("vipLevel")]
    public int VipLevel { get; set; }

    [JsonPropertyName("power")]
    public long Power { get; set; }

    [JsonPropertyName("prosperity")]
    public long Prosperity { get; set; }

    [JsonPropertyName("diamond")]
    public int Diamond { get; set; }

    [JsonPropertyName("playerFlag")]
    public long PlayerFlag { get; set; }

    /// <summary>The player's alliance; none sends alliance state 0 without the id and flag fields.</summary>
    [JsonPropertyName("alliance")]
    public WorldAlliance? Alliance { get; set; }

    [JsonPropertyName("playerId")]
    public long PlayerId { get; set; }

    [JsonPropertyName("cityObjectId")]
    public long CityObjectId { get; set; }

    [JsonPropertyName("headId")]
    public string HeadId { get; set; } = "";

    [JsonPropertyName("cityLevel")]
    public int CityLevel { get; set; }

    /// <summary>The city's cell: row times 999 plus column.</summary>
    [JsonPropertyName("cityMapId")]
    public int CityMapId { get; set; }

    [JsonPropertyName("guidePart")]
    public int GuidePart { get; set; }

    [JsonPropertyName("allianceCard")]
    public byte AllianceCard { get; set; }

    [JsonPropertyName("monthlyCard")]
    public byte MonthlyCard { get; set; }

    /// <summary>A copy of this player for the account of that number: its player and city object ids moved by it.</summary>
    public WorldPlayer Numbered(int number)
    {
        var copy = (WorldPlayer)MemberwiseClone();
        copy.PlayerId += number;
        copy.CityObjectId += number;
        return copy;
    }
}
