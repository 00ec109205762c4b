namespace Vorn.Engine;

/// <summary>
/// The resources built into the application (not downloaded, not unpacked into the data folder): the one package
/// "builtin.ab" of the content folder beside the executable. Its text assets are addressed by resource path
/// without the extension ("Language/en" is the asset "assets/build/language/en.txt"); it also holds the update
/// screen's UI package, which shows before anything is unpacked. The package is read at the first use; a missing
/// or damaged one is logged once and then holds nothing.
/// </summary>
public sealed class BuiltInResources
{
    public const string PackageName = "builtin";
    public const string FileName = PackageName + ".ab";

    private const string AssetRoot = "assets/build/";

    private readonly EngineHost _host;
    private readonly string _file;
    private AssetBundle? _bundle;
    private bool _opened;

    public BuiltInResources(EngineHost host, string contentPath)
    {
        _host = host;
        _file = Path.Combine(contentPath, FileName);
    }

    /// <summary>The bytes of a text asset, or null when there is none at that path (or the path leaves the package tree).</summary>
    public byte[]? LoadText(string path)
    {
        if (!IsSafe(path))
        {
            return null;
        }
        return Bundle()?.LoadAsset(AssetRoot + path.ToLowerInvariant() + ".txt") is TextAsset text ? text.bytes : null;
    }

    /// <summary>
    /// The UI package at that resource path ("UI/update/update"), read from the package's entries in that folder
    /// ("ui/update/update/"); null when the path leaves the package tree or the package cannot be read.
    /// </summary>
    public UI.IUIPackageSource? UIPackage(string path) =>
        IsSafe(path) && Bundle() is { } bundle ? new UI.UIBundleSource(bundle, path.ToLowerInvariant() + "/") : null;

    /// <summary>Reads the package now rather than at its first use (a start reads it on a worker, ahead of the first frame).</summary>
    public void Preload() => Bundle();

    private static bool IsSafe(string path) =>
        !string.IsNullOrEmpty(path) && !path.Contains('\\') && path.Split('/').All(s => s is not ("" or "." or ".."));

    private AssetBundle? Bundle()
    {
        if (_opened)
        {
            return _bundle;
        }
        _opened = true;
        try
        {
            _bundle = AssetBundle.LoadFromMemory(_host, File.ReadAllBytes(_file), PackageName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AssetBundleException)
        {
            _host.Log.Write(LogType.Error, $"the built-in package {_file} cannot be read: {e.Message}");
        }
        return _bundle;
    }
}
