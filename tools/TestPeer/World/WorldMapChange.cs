using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>A change to the object on one cell; fields left out stay as they are.</summary>
public sealed class WorldMapChange
{
    [JsonPropertyName("mapId")]
    public int MapId { get; set; }

    [JsonPropertyName("troopsCount")]
    public int? TroopsCount { get; set; }

    [JsonPropertyName("level")]
    public int? Level { get; set; }

    [JsonPropertyName("state")]
    public byte? State { get; set; }

    /// <summary>The object goes; the cell stays as ground.</summary>
    [JsonPropertyName("remove")]
    public bool Remove { get; set; }
}
