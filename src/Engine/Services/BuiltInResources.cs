namespace Vorn.Engine;

/// <summary>
/// The resources built into the application (not downloaded, not in asset packages): text assets under the
/// content folder's "resources", addressed without the extension ("Language/en" is resources/Language/en.txt).
/// </summary>
public sealed class BuiltInResources
{
    public const string FolderName = "resources";

    private readonly string _root;

    public BuiltInResources(string contentPath)
    {
        _root = Path.GetFullPath(Path.Combine(contentPath, FolderName)).TrimEnd('/');
    }

    /// <summary>The bytes of a text asset, or null when there is none at that path (or it leaves the folder).</summary>
    public byte[]? LoadText(string path)
    {
        if (string.IsNullOrEmpty(path) || !PathContainment.TryResolve(_root, path + ".txt", out var full, out _))
        {
            return null;
        }
        try
        {
            return File.Exists(full) ? File.ReadAllBytes(full) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
