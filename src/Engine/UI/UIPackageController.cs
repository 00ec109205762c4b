/*
 * Carries one controller entry from a node's "controllers" array; an absent "selected" stays null,
 * not 0.
 */
using System.Text.Json.Serialization;

namespace Vorn.Engine.UI;

public sealed class UIPackageController
{
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("pages")] public string[]? Pages { get; set; }
    [JsonPropertyName("selected")] public int? Selected { get; set; }
}
