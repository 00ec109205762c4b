using System.Text.Json.Serialization;

namespace Vorn.Engine.UI;

/// <summary>The top of a package description file.</summary>
public sealed class UIPackageFile
{
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("items")] public List<UIPackageNode>? Items { get; set; }
}
