using Vorn.Engine;

/// <summary>Opens a package file at once from its bytes; a file that cannot be read or is no package is logged and gives none.</summary>
public static class AssetPackFile
{
    /// <param name="packageName">The package the file must hold; null takes whichever it holds.</param>
    public static AssetBundle? Open(string path, string? packageName)
    {
        try
        {
            return AssetBundle.LoadFromMemory(EngineHost.Current, File.ReadAllBytes(path), packageName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AssetBundleException)
        {
            VGLog.Error("Load Bundle From File Error : " + path + " (" + e.Message + ")");
            return null;
        }
    }
}
