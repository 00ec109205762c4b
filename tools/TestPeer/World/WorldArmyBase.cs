/*
 * Holds what stays the same for an army at every level. WorldGame passes the list in
 * PeerWorld.ArmyBases to WorldReplies.ArmyBases for a 9033 request.
 */
using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>The level-independent description of an army (9033).</summary>
public sealed class WorldArmyBase
{
    [JsonPropertyName("armyId")]
    public int ArmyId { get; set; }

    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("description")]
    public string Description { get; set; } = "";

    [JsonPropertyName("icon2D")]
    public string Icon2D { get; set; } = "";

    [JsonPropertyName("model")]
    public string Model { get; set; } = "";

    /// <summary>
    /// A byte, like the three properties after it, so the range is 0 to 255.
    /// </summary>
    [JsonPropertyName("class")]
    public byte Class { get; set; }

    [JsonPropertyName("faction")]
    public byte Faction { get; set; }

    [JsonPropertyName("employ")]
    public byte Employ { get; set; }

    [JsonPropertyName("train")]
    public byte Train { get; set; }
}
