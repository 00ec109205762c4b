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
        if (!PathContainment.TryResolve(_folder, name, out var full, out _))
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
