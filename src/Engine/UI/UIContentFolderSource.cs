namespace Vorn.Engine.UI;

/// <summary>A package in a folder of its own; names that would leave the folder are refused.</summary>
public sealed class UIContentFolderSource : IUIPackageSource
{
    private readonly string _folder;

    public UIContentFolderSource(string folder)
    {
        _folder = Path.GetFullPath(folder).TrimEnd('/', '\\');
    }

    public string Description => _folder;

    public byte[]? Read(string name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name))
        {
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(_folder, name));
        if (!full.StartsWith(_folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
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
