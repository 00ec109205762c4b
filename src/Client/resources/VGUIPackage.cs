using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>
/// The reference-counted registry of the UI packages added to the toolkit: the first registration of a key adds
/// the package from its bundle, later ones only count, and the last removal takes it out of the toolkit again.
/// Keys are compared exactly and are handed to the toolkit as the package's id.
/// </summary>
public static class VGUIPackage
{
    private static readonly Dictionary<string, UPackageData> uiDic = new(StringComparer.Ordinal);

    public static void AddPackage(string key, AssetBundle? bundle)
    {
        if (uiDic.TryGetValue(key, out var data))
        {
            data.refCount++;
            return;
        }
        uiDic[key] = new UPackageData { name = key, refCount = 1 };
        if (bundle == null)
        {
            VGLog.Error("VGUIPackage: no bundle for the UI package " + key);
            return;
        }
        EngineHost.Current.UI.Packages.AddPackage(key, new UIBundleSource(bundle));
    }

    public static void RemovePackage(string key)
    {
        if (!uiDic.TryGetValue(key, out var data))
        {
            return;
        }
        data.refCount--;
        if (data.refCount <= 0)
        {
            EngineHost.Current.UI.Packages.RemovePackage(key);
            uiDic.Remove(key);
        }
    }

    public static void RemoveAllPackage()
    {
        foreach (var data in uiDic.Values.ToList())
        {
            data.refCount = 0;
            EngineHost.Current.UI.Packages.RemovePackage(data.name);
        }
        uiDic.Clear();
    }

    public static UPackageData? GetData(string key) => uiDic.GetValueOrDefault(key);

    internal static void ResetForTests() => uiDic.Clear();
}
