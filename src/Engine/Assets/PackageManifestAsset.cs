/*
 * Holds one item of PackageManifest.Assets as the JSON gives it; a text or list that the manifest
 * leaves out stays null.
 */
using System.Text.Json.Serialization;

namespace Vorn.Engine;

/// <summary>One asset of a package manifest.</summary>
internal sealed class PackageManifestAsset
{
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    [JsonPropertyName("kind")]
    public string? Kind { get; set; }

    [JsonPropertyName("entry")]
    public string? Entry { get; set; }

    /// <summary>
    /// Starts at -1 so that a size left out can be told from a size of 0.
    /// </summary>
    [JsonPropertyName("size")]
    public long Size { get; set; } = -1;

    [JsonPropertyName("sha256")]
    public string? Sha256 { get; set; }

    [JsonPropertyName("uses")]
    public List<string?>? Uses { get; set; }
}
