using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vorn.Engine;

/// <summary>One component of a template object: a registered type name and its field values.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class TemplateComponentJson
{
    [JsonPropertyName("type")]
    public string? Type { get; set; }

    [JsonPropertyName("fields")]
    public Dictionary<string, JsonElement>? Fields { get; set; }
}
