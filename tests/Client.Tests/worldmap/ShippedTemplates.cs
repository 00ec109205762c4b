/*
 * Turns an art name into its prefab, reading the package that holds it on first use and keeping
 * that bundle for later names.
 */
using Vorn.Engine;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>Object templates from the shipped packages, each package loaded once.</summary>
internal sealed class ShippedTemplates(EngineHost host)
{
    private readonly Dictionary<string, AssetBundle> _bundles = new(StringComparer.Ordinal);

    public GameObject? Get(string art)
    {
        var package = PackageManager.GetPackageName(art);
        if (!_bundles.TryGetValue(package, out var bundle))
        {
            // A package file that is not there throws here, before anything is cached for it.
            _bundles[package] = bundle = AssetBundle.LoadFromMemory(host, File.ReadAllBytes(ShippedContent.Packages + package + ".ab"), package);
        }
        return bundle.LoadAsset<GameObject>(PackageManager.GetAssetName(art, "prefab"));
    }
}
