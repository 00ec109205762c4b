/*
 * Holds the figures of one army at one level, filled from JSON keys. PeerWorld.Armies lists these
 * rows, and WorldGame hands the whole list to WorldReplies.Armies for a 9034 request. What does
 * not depend on the level sits in WorldArmyBase, so the two lists meet on the army id.
 */
using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>One army at one level (9034), its 27 fields in the order of the reply.</summary>
public sealed class WorldArmy
{
    /// <summary>
    /// The same id as in WorldArmyBase, whose row gives the army its name, icon and model.
    /// </summary>
    [JsonPropertyName("armyId")]
    public int ArmyId { get; set; }

    /// <summary>
    /// Tells rows of the same army apart: an army described at levels 1 and 2 takes two rows with
    /// one ArmyId.
    /// </summary>
    [JsonPropertyName("level")]
    public int Level { get; set; }

    [JsonPropertyName("strength")]
    public int Strength { get; set; }

    [JsonPropertyName("labor")]
    public int Labor { get; set; }

    [JsonPropertyName("attackDistance")]
    public int AttackDistance { get; set; }

    [JsonPropertyName("moveDistance")]
    public int MoveDistance { get; set; }

    [JsonPropertyName("ordinaryAttack")]
    public int OrdinaryAttack { get; set; }

    [JsonPropertyName("ordinaryDefense")]
    public int OrdinaryDefense { get; set; }

    [JsonPropertyName("specialAttack")]
    public int SpecialAttack { get; set; }

    [JsonPropertyName("specialDefense")]
    public int SpecialDefense { get; set; }

    [JsonPropertyName("resilience")]
    public int Resilience { get; set; }

    [JsonPropertyName("officerLevel")]
    public int OfficerLevel { get; set; }

    [JsonPropertyName("costFood")]
    public int CostFood { get; set; }

    [JsonPropertyName("costWater")]
    public int CostWater { get; set; }

    [JsonPropertyName("costWood")]
    public int CostWood { get; set; }

    [JsonPropertyName("costPopulation")]
    public int CostPopulation { get; set; }

    [JsonPropertyName("costTokenId")]
    public int CostTokenId { get; set; }

    [JsonPropertyName("costTokenNum")]
    public int CostTokenNum { get; set; }

    [JsonPropertyName("upgradeTokenId")]
    public int UpgradeTokenId { get; set; }

    [JsonPropertyName("upgradeTokenNum")]
    public int UpgradeTokenNum { get; set; }

    [JsonPropertyName("upgradePopulation")]
    public int UpgradePopulation { get; set; }

    [JsonPropertyName("upgradeCaps")]
    public int UpgradeCaps { get; set; }

    /// <summary>
    /// Starts as an empty string, not null, so a row whose JSON leaves the key out still has text
    /// to write.
    /// </summary>
    [JsonPropertyName("skillName")]
    public string SkillName { get; set; } = "";

    [JsonPropertyName("skillMessage")]
    public string SkillMessage { get; set; } = "";

    [JsonPropertyName("skillArt")]
    public string SkillArt { get; set; } = "";

    [JsonPropertyName("attackRate")]
    public int AttackRate { get; set; }

    [JsonPropertyName("defenseRate")]
    public int DefenseRate { get; set; }
}
