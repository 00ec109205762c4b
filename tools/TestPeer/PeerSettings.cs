using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>The peer's settings file: its ports and the world it serves.</summary>
public sealed class PeerSettings
{
    public const int DefaultGamePort = 8083;

    [JsonPropertyName("gamePort")]
    public int GamePort { get; set; } = DefaultGamePort;

    /// <summary>The web services' port on 127.0.0.1; the desktop build settings name it as the developer host.</summary>
    [JsonPropertyName("webPort")]
    public int WebPort { get; set; } = WebServer.DefaultPort;

    /// <summary>The application id the pay service checks its signs with (the client's build setting `appId`).</summary>
    [JsonPropertyName("appId")]
    public string AppId { get; set; } = "00000000000000000000000000000000";

    /// <summary>The servers the server list names after the peer's own game server.</summary>
    [JsonPropertyName("servers")]
    public List<ServerListEntry> Servers { get; set; } = new();

    /// <summary>The world the game server plays; an empty one when the file has none.</summary>
    [JsonPropertyName("world")]
    public PeerWorld World { get; set; } = new();

    public static PeerSettings Load(string path)
    {
        using var file = File.OpenRead(path);
        return System.Text.Json.JsonSerializer.Deserialize(file, PeerSettingsContext.Default.PeerSettings)
            ?? throw new InvalidDataException($"{path}: empty settings");
    }
}
