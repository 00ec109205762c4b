/*
 * Holds one step of a transition as read from package JSON, where each attribute names the key its
 * property is bound to. Everything is nullable, so a key missing from the data stays null and can
 * be told apart from a given zero or empty text.
 */
using System.Text.Json.Serialization;

namespace Vorn.Engine.UI;

public sealed class UIPackageTransitionStep
{
    [JsonPropertyName("time")] public float? Time { get; set; }
    [JsonPropertyName("duration")] public float? Duration { get; set; }
    [JsonPropertyName("target")] public string? Target { get; set; }
    [JsonPropertyName("property")] public string? Property { get; set; }
    [JsonPropertyName("from")] public float[]? From { get; set; }
    [JsonPropertyName("to")] public float[]? To { get; set; }
    [JsonPropertyName("ease")] public string? Ease { get; set; }
    [JsonPropertyName("controller")] public string? Controller { get; set; }
    [JsonPropertyName("text")] public string? Text { get; set; }
}
