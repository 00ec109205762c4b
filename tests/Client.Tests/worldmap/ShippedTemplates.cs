using Vorn.Engine;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>Templates of the shipped content by resource path, each package read once from the packed sample content.</summary>
internal sealed class ShippedTemplates(EngineHost host)
{
    private readonly Dictionary<string, AssetBundle> _bundles = new(StringComparer.Ordinal);

    /// <summary>The template of an art; none when no shipped package holds it.</summary>
    public GameObject? Load(string art)
    {
        var package = PackageManager.GetPackageName(art);
        if (!_bundles.TryGetValue(package, out var bundle))
        {
            if (!File.Exists(ShippedContent.Packages + package + ".ab"))
            {
                return null;
            }
            _bundles[package] = bundle = AssetBundle.LoadFromMemory(host, File.ReadAllBytes(ShippedContent.Packages + package + ".ab"), package);
        }
        return bundle.LoadAsset<GameObject>(PackageManager.GetAssetName(art, "prefab"));
    }

    /// <summary>Puts the plates' UI package into the data folder, where the update engine puts it in a real run.</summary>
    public static void CopyPlates()
    {
        const string plates = "ui/city.ab";
        Directory.CreateDirectory(Path.GetDirectoryName(Stavix.Util.DataPath + plates)!);
        File.Copy(ShippedContent.Packages + plates, Stavix.Util.DataPath + plates, true);
    }
}
