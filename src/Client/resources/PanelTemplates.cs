using Stavix;
using Vorn.Engine;

/// <summary>The panel manager's templates: "&lt;name&gt;Panel" from the data folder's "&lt;name&gt;.assetpak".</summary>
public static class PanelTemplates
{
    /// <summary>
    /// Reads the package, takes the template and closes the package again (the template stays alive); panels
    /// are made rarely, so nothing is kept open for them.
    /// </summary>
    public static GameObject? Load(string bundleName, string assetName)
    {
        if (!VGResource.IsAcceptedPath(bundleName) || bundleName.Contains('/'))
        {
            VGLog.Error("<color=red>Refused resource path</color> -> <color=yellow>{0}</color>", bundleName);
            return null;
        }
        var path = Util.DataPath + bundleName;
        if (!File.Exists(path))
        {
            VGLog.Error("<color=red>LoadBundle</color> PackagePath not exits!!! -> <color=yellow>{0}</color>", path);
            return null;
        }
        var bundle = AssetPackFile.Open(path, Path.GetFileNameWithoutExtension(bundleName));
        if (bundle == null)
        {
            return null;
        }
        var name = bundle.GetAllAssetNames().FirstOrDefault(a =>
            bundle.GetKind(a) == AssetKind.Template && string.Equals(Path.GetFileNameWithoutExtension(a), assetName, StringComparison.OrdinalIgnoreCase));
        var template = name == null ? null : bundle.LoadAsset<GameObject>(name);
        bundle.Unload(false);
        return template;
    }
}
