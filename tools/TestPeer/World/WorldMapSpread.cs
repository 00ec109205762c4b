using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>
/// Monsters and resource points over the area's cells that hold nothing else, by the rule the file names:
/// d = SplitMix64(seed * 1000003 + mapId) mod 100; d below <see cref="MonsterPercent"/> is a monster,
/// below <see cref="MonsterPercent"/> + <see cref="ResourcePercent"/> a resource point; the next bits of the
/// same number give the level (1 to 10) and the resource (food, water, wood).
/// </summary>
public sealed class WorldMapSpread
{
    [JsonPropertyName("rule")]
    public string Rule { get; set; } = "";

    [JsonPropertyName("seed")]
    public long Seed { get; set; }

    [JsonPropertyName("monsterPercent")]
    public int MonsterPercent { get; set; }

    [JsonPropertyName("resourcePercent")]
    public int ResourcePercent { get; set; }

    /// <summary>The rule's draw for a cell.</summary>
    public ulong Draw(int mapId) => SplitMix64(unchecked((ulong)(Seed * 1000003 + mapId)));

    public static ulong SplitMix64(ulong x)
    {
        unchecked
        {
            x += 0x9E3779B97F4A7C15UL;
            x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
            x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
            return x ^ (x >> 31);
        }
    }
}
