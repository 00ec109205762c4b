namespace Vorn.Engine.UI;

/// <summary>Where a package's files come from: a content folder now, an asset package later. Names are relative to the package.</summary>
public interface IUIPackageSource
{
    /// <summary>For log lines: the folder or package the files come from.</summary>
    string Description { get; }

    /// <summary>The bytes of a file of the package, or null when it has none of that name.</summary>
    byte[]? Read(string name);
}
