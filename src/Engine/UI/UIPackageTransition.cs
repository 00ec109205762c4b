/*
 * Carries one transition of a component from the description JSON, its steps in file order; absent
 * fields stay null.
 */
using System.Text.Json.Serialization;

namespace Vorn.Engine.UI;

public sealed class UIPackageTransition
{
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("autoPlay")] public bool? AutoPlay { get; set; }
    [JsonPropertyName("times")] public int? Times { get; set; }
    [JsonPropertyName("steps")] public List<UIPackageTransitionStep>? Steps { get; set; }
}
