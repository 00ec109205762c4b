using System.Text.Json.Serialization;

namespace Vorn.Game;

/// <summary>One game server as the server list and the account check name it; the port is decimal text.</summary>
public class ServerInfo
{
    [JsonInclude]
    [JsonPropertyName("serverKey")]
    public string? serverKey;

    [JsonInclude]
    [JsonPropertyName("serverName")]
    public string? serverName;

    [JsonInclude]
    [JsonPropertyName("ip")]
    public string? ip;

    [JsonInclude]
    [JsonPropertyName("port")]
    public string? port;
}
