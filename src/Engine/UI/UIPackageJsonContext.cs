using System.Text.Json.Serialization;

namespace Vorn.Engine.UI;

[JsonSourceGenerationOptions(ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(UIPackageFile))]
internal sealed partial class UIPackageJsonContext : JsonSerializerContext
{
}
