using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>The web replies: flat objects of text values, keys as the client reads them.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(ServerListReply))]
internal sealed partial class PeerWebJsonContext : JsonSerializerContext
{
}
