using System.Text.Json.Serialization;

namespace Vorn.Engine;

/// <summary>The "manifest.json" of an asset package (see <see cref="AssetBundle"/>).</summary>
internal sealed class PackageManifest
{
    [JsonPropertyName("version")]
    public int Version { get; set; }

    [JsonPropertyName("package")]
    public string? Package { get; set; }

    [JsonPropertyName("assets")]
    public List<PackageManifestAsset?>? Assets { get; set; }
}
