using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>A terrain cover on one cell.</summary>
public sealed class WorldCover
{
    [JsonPropertyName("mapId")]
    public int MapId { get; set; }

    [JsonPropertyName("coverId")]
    public short CoverId { get; set; }
}
