/*
 * Carries an alliance's id and flag art, bound to JSON keys.
 */
using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

public sealed class WorldAlliance
{
    [JsonPropertyName("id")]
    public long Id { get; set; }

    [JsonPropertyName("flagArt")]
    public string FlagArt { get; set; } = "";
}
