using System.Text.Json.Serialization;

namespace Vorn.Engine.UI;

/// <summary>A display rule: the object shows only on the listed pages of the controller.</summary>
public sealed class UIPackageDisplay
{
    [JsonPropertyName("controller")] public string? Controller { get; set; }
    [JsonPropertyName("pages")] public int[]? Pages { get; set; }
}
