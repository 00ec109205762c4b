using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>A city of the player's alliance on the mini map.</summary>
public sealed class WorldMember
{
    [JsonPropertyName("cityId")]
    public long CityId { get; set; }

    [JsonPropertyName("mapId")]
    public int MapId { get; set; }
}
