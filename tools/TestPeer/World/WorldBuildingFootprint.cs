using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>An alliance building as the placement sees it: its model, the cells it covers and claims, its score.</summary>
public sealed class WorldBuildingFootprint
{
    [JsonPropertyName("id")]
    public int Id { get; set; }

    [JsonPropertyName("art")]
    public string Art { get; set; } = "";

    [JsonPropertyName("buildRadius")]
    public int BuildRadius { get; set; }

    [JsonPropertyName("manorRadius")]
    public int ManorRadius { get; set; }

    [JsonPropertyName("standardScore")]
    public int StandardScore { get; set; }

    [JsonPropertyName("independent")]
    public bool Independent { get; set; }

    /// <summary>The prototype id of the alliance building object it becomes.</summary>
    [JsonPropertyName("protoId")]
    public int ProtoId { get; set; } = 1011;

    [JsonPropertyName("name")]
    public string Name { get; set; } = "";
}
