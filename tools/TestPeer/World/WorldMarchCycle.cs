using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>
/// The marches and battles the peer plays round and round once the player is on the map: the own city marches
/// to a monster and fights there, comes back faster, an enemy march is intercepted, a city is destroyed and
/// alliance buildings are completed and broken. The cells it uses; the steps are fixed (see <see cref="WorldMapMarches"/>).
/// </summary>
public sealed class WorldMarchCycle
{
    [JsonPropertyName("firstAfterSeconds")]
    public double FirstAfterSeconds { get; set; } = 3;

    [JsonPropertyName("periodSeconds")]
    public double PeriodSeconds { get; set; } = 60;

    [JsonPropertyName("city")]
    public int City { get; set; }

    [JsonPropertyName("monster")]
    public int Monster { get; set; }

    [JsonPropertyName("enemyCity")]
    public int EnemyCity { get; set; }

    [JsonPropertyName("allyCity")]
    public int AllyCity { get; set; }

    [JsonPropertyName("destroyedCity")]
    public int DestroyedCity { get; set; }

    [JsonPropertyName("allianceCity")]
    public int AllianceCity { get; set; }

    [JsonPropertyName("allianceFlag")]
    public int AllianceFlag { get; set; }

    [JsonPropertyName("brokenBuilding")]
    public int BrokenBuilding { get; set; }

    [JsonPropertyName("ownArt")]
    public string OwnArt { get; set; } = "";

    [JsonPropertyName("enemyArt")]
    public string EnemyArt { get; set; } = "";
}
