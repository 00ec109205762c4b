using System.Text.Json.Serialization;

namespace Vorn.Engine;

[JsonSourceGenerationOptions(MaxDepth = 128)]
[JsonSerializable(typeof(PackageManifest))]
[JsonSerializable(typeof(TemplateNodeJson))]
[JsonSerializable(typeof(SceneJson))]
internal sealed partial class PackageJsonContext : JsonSerializerContext
{
}
