using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>
/// The counters and flags pushed while the player logs in, right after the login reply: daily login 1025,
/// formation 8041, hero strengthen 9037, alliance hunt 11015, help count 12068, aid count 12084, can request
/// aid 12085 and new mail 17018. A value left out is not pushed.
/// </summary>
public sealed class WorldCounters
{
    [JsonPropertyName("dailyLogin")]
    public byte? DailyLogin { get; set; }

    [JsonPropertyName("formation")]
    public byte? Formation { get; set; }

    [JsonPropertyName("heroStrengthen")]
    public byte? HeroStrengthen { get; set; }

    [JsonPropertyName("allianceHuntCount")]
    public int? AllianceHuntCount { get; set; }

    [JsonPropertyName("allianceHuntEnraged")]
    public byte AllianceHuntEnraged { get; set; }

    [JsonPropertyName("allianceHelpCount")]
    public int? AllianceHelpCount { get; set; }

    [JsonPropertyName("allianceAidCount")]
    public int? AllianceAidCount { get; set; }

    [JsonPropertyName("canRequestAid")]
    public bool CanRequestAid { get; set; }

    [JsonPropertyName("newMail")]
    public byte? NewMail { get; set; }
}
