using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>
/// An officer of the city. The officer list (9001) is read by the scripts, not by the client's own code;
/// the peer answers it as: int n, then per officer long id, string name, string art, int level, int quality,
/// byte enhanced army class, int attack, int defence, int leadership, byte in formation.
/// </summary>
public sealed class WorldOfficer
{
    [JsonPropertyName("id")]
    public long Id { get; set; }

    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("art")]
    public string Art { get; set; } = "";

    [JsonPropertyName("level")]
    public int Level { get; set; }

    [JsonPropertyName("quality")]
    public int Quality { get; set; }

    [JsonPropertyName("enhanceArmyType")]
    public byte EnhanceArmyType { get; set; }

    [JsonPropertyName("attack")]
    public int Attack { get; set; }

    [JsonPropertyName("defence")]
    public int Defence { get; set; }

    [JsonPropertyName("leadership")]
    public int Leadership { get; set; }

    [JsonPropertyName("inFormation")]
    public byte InFormation { get; set; }
}
