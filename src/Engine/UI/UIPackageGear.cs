using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vorn.Engine.UI;

/// <summary>A property per page of a controller: "values" maps a page index to a number array, text or colour.</summary>
public sealed class UIPackageGear
{
    [JsonPropertyName("controller")] public string? Controller { get; set; }
    [JsonPropertyName("property")] public string? Property { get; set; }
    [JsonPropertyName("values")] public Dictionary<string, JsonElement>? Values { get; set; }
}
