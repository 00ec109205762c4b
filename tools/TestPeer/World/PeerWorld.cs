using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>
/// The world the peer's game server serves: one player with a city, its slots, officers, armies and their
/// prototypes, mail, the heartbeat and the pushes that follow the login. Read from the settings file.
/// </summary>
public sealed class PeerWorld
{
    /// <summary>The settings file beside the peer's assembly, the one the default run uses.</summary>
    public const string DefaultFileName = "world.json";

    /// <summary>An account seen for the first time answers the login with status 1 (no role yet) until it creates one.</summary>
    [JsonPropertyName("newAccountsCreateRole")]
    public bool NewAccountsCreateRole { get; set; }

    [JsonPropertyName("player")]
    public WorldPlayer Player { get; set; } = new();

    [JsonPropertyName("heads")]
    public List<WorldHead> Heads { get; set; } = new();

    [JsonPropertyName("city")]
    public WorldCity City { get; set; } = new();

    [JsonPropertyName("buildings")]
    public List<WorldBuilding> Buildings { get; set; } = new();

    [JsonPropertyName("mail")]
    public WorldMail Mail { get; set; } = new();

    [JsonPropertyName("armyBases")]
    public List<WorldArmyBase> ArmyBases { get; set; } = new();

    [JsonPropertyName("armies")]
    public List<WorldArmy> Armies { get; set; } = new();

    [JsonPropertyName("officers")]
    public List<WorldOfficer> Officers { get; set; } = new();

    [JsonPropertyName("junk")]
    public WorldJunk Junk { get; set; } = new();

    [JsonPropertyName("heartbeat")]
    public WorldHeartbeat Heartbeat { get; set; } = new();

    [JsonPropertyName("counters")]
    public WorldCounters Counters { get; set; } = new();

    [JsonPropertyName("pushes")]
    public List<WorldPush> Pushes { get; set; } = new();

    /// <summary>The world map the game server serves; none answers no map requests.</summary>
    [JsonPropertyName("worldMap")]
    public WorldMap? WorldMap { get; set; }

    /// <summary>The world of the settings file beside the peer's assembly.</summary>
    public static PeerWorld LoadDefault() => PeerSettings.Load(Path.Combine(AppContext.BaseDirectory, DefaultFileName)).World;
}
