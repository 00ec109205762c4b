using System.Text.Json.Serialization;

namespace Vorn.Game;

/// <summary>The server-list reply: the game servers a login may pick; entry 0 is the one taken by default.</summary>
public class JasonServerList
{
    [JsonInclude]
    [JsonPropertyName("serverList")]
    public List<ServerInfo>? serverList;
}
