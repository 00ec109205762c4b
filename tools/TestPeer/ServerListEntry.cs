/*
 * Holds one game server as the JSON server list carries it, with the port as text and empty-string
 * defaults.
 */
using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

public sealed class ServerListEntry
{
    [JsonPropertyName("serverKey")] public string ServerKey { get; set; } = "";
    [JsonPropertyName("serverName")] public string ServerName { get; set; } = "";
    [JsonPropertyName("ip")] public string Ip { get; set; } = "";
    [JsonPropertyName("port")] public string Port { get; set; } = "";
}
