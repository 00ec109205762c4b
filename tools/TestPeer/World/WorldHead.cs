using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>A portrait of the head list (1015).</summary>
public sealed class WorldHead
{
    [JsonPropertyName("id")]
    public string Id { get; set; } = "";

    [JsonPropertyName("art")]
    public string Art { get; set; } = "";

    [JsonPropertyName("isPlayerHead")]
    public byte IsPlayerHead { get; set; }
}
