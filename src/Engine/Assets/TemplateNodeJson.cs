using System.Text.Json.Serialization;

namespace Vorn.Engine;

/// <summary>One object of a template or scene document as written in the package.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class TemplateNodeJson
{
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    [JsonPropertyName("tag")]
    public string? Tag { get; set; }

    [JsonPropertyName("layer")]
    public int Layer { get; set; }

    [JsonPropertyName("active")]
    public bool Active { get; set; } = true;

    [JsonPropertyName("position")]
    public float[]? Position { get; set; }

    /// <summary>Euler angles in degrees, as <see cref="Transform.localEulerAngles"/> applies them.</summary>
    [JsonPropertyName("rotation")]
    public float[]? Rotation { get; set; }

    [JsonPropertyName("scale")]
    public float[]? Scale { get; set; }

    [JsonPropertyName("components")]
    public List<TemplateComponentJson?>? Components { get; set; }

    [JsonPropertyName("children")]
    public List<TemplateNodeJson?>? Children { get; set; }
}
