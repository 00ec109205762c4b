namespace Vorn.Engine.UI;

/// <summary>A package whose files are held in memory (built-in looks, packages taken out of a download).</summary>
public sealed class UIMemorySource : IUIPackageSource
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public UIMemorySource(string description)
    {
        Description = description;
    }

    public string Description { get; }

    public UIMemorySource With(string name, byte[] bytes)
    {
        _files[name] = bytes;
        return this;
    }

    public byte[]? Read(string name) => _files.GetValueOrDefault(name);
}
