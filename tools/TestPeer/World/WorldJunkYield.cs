using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>What one piece of a junk kind yields when disposed: a resource and its amount.</summary>
public sealed class WorldJunkYield
{
    [JsonPropertyName("resourceId")]
    public int ResourceId { get; set; }

    [JsonPropertyName("amount")]
    public int Amount { get; set; }
}
