using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>The server-list reply: the game servers a login may pick, the first one by default.</summary>
public sealed class ServerListReply
{
    [JsonPropertyName("serverList")]
    public List<ServerListEntry> ServerList { get; set; } = new();
}
