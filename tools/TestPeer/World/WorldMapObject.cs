using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>
/// An object standing on a cell of the world map, of one of the eight kinds by <see cref="Kind"/>; each kind
/// writes the fields its record has and leaves the others.
/// </summary>
public sealed class WorldMapObject
{
    public static readonly string[] Kinds = ["City", "Monster", "Alliance", "Mines", "AllianceMine", "AllianceNpc", "Miracle", "InvasionMonster"];

    [JsonPropertyName("kind")]
    public string Kind { get; set; } = "City";

    [JsonPropertyName("mapId")]
    public int MapId { get; set; }

    [JsonPropertyName("id")]
    public long Id { get; set; }

    [JsonPropertyName("playerId")]
    public long PlayerId { get; set; }

    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("level")]
    public int Level { get; set; } = 1;

    [JsonPropertyName("maxLevel")]
    public int MaxLevel { get; set; } = 1;

    /// <summary>The model art; left out, the kind's placeholder (cities by level band).</summary>
    [JsonPropertyName("art")]
    public string? Art { get; set; }

    /// <summary>The player relation (cities, monsters) or the alliance relation (alliance buildings and resource points).</summary>
    [JsonPropertyName("relation")]
    public byte Relation { get; set; }

    [JsonPropertyName("state")]
    public byte State { get; set; }

    [JsonPropertyName("destroyed")]
    public byte Destroyed { get; set; }

    [JsonPropertyName("shield")]
    public byte Shield { get; set; }

    [JsonPropertyName("plunder")]
    public byte Plunder { get; set; }

    [JsonPropertyName("spied")]
    public byte Spied { get; set; }

    [JsonPropertyName("allianceTag")]
    public string? AllianceTag { get; set; }

    /// <summary>Troops stationed: their count (0 for none) and their owner's relation.</summary>
    [JsonPropertyName("troops")]
    public int Troops { get; set; }

    [JsonPropertyName("troopsRelation")]
    public byte TroopsRelation { get; set; }

    [JsonPropertyName("troopsId")]
    public long TroopsId { get; set; }

    [JsonPropertyName("protoId")]
    public int ProtoId { get; set; }

    [JsonPropertyName("buildName")]
    public string BuildName { get; set; } = "";

    [JsonPropertyName("flagArt")]
    public string FlagArt { get; set; } = "";

    [JsonPropertyName("point")]
    public int Point { get; set; }

    [JsonPropertyName("gathering")]
    public bool Gathering { get; set; }

    /// <summary>The miracle's countdown end in seconds after the peer made its map.</summary>
    [JsonPropertyName("dateInSeconds")]
    public long DateInSeconds { get; set; }

    /// <summary>The kind byte of the record.</summary>
    [JsonIgnore]
    public byte KindByte
    {
        get
        {
            var k = Array.IndexOf(Kinds, Kind);
            return k >= 0 ? (byte)k : throw new InvalidDataException("unknown map object kind " + Kind);
        }
    }

    public const string Models = "ArtResources/Models/worldmap/";

    /// <summary>The art the record carries.</summary>
    public string ArtOf() => Art ?? Kind switch
    {
        "City" => Models + "City/Prefab/city_" + (Level <= 3 ? 1 : Level <= 6 ? 2 : 3),
        "Monster" => Models + "Monster/Prefab/monster",
        "InvasionMonster" => Models + "Monster/Prefab/invasion_monster",
        "Alliance" => Models + "Alliance/Prefab/" + (ProtoId == 1001 ? "alliance_city" : "alliance_flag"),
        "Mines" => Models + "Mines/Prefab/mine_" + (ProtoId switch { 1 => "food", 2 => "water", _ => "wood" }),
        "AllianceMine" => Models + "AllianceMine/Prefab/bigresource",
        "AllianceNpc" => Models + "AllianceNpc/Prefab/hunt_monster",
        _ => Models + "Miracle/Prefab/miracle",
    };

    public WorldMapObject Copy() => (WorldMapObject)MemberwiseClone();
}
