using System.Text.Json.Serialization;

namespace Vorn.Engine;

/// <summary>A scene document: its root objects.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class SceneJson
{
    [JsonPropertyName("roots")]
    public List<TemplateNodeJson?>? Roots { get; set; }
}
