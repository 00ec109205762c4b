using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>A kind of junk the plant takes: its id, the energy one piece costs and what one piece yields.</summary>
public sealed class WorldJunkKind
{
    [JsonPropertyName("id")]
    public int Id { get; set; }

    [JsonPropertyName("cost")]
    public int Cost { get; set; }

    [JsonPropertyName("yields")]
    public List<WorldJunkYield> Yields { get; set; } = new();
}
