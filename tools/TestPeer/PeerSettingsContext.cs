using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

[JsonSourceGenerationOptions(ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(PeerSettings))]
internal sealed partial class PeerSettingsContext : JsonSerializerContext
{
}
