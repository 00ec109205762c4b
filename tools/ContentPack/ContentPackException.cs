namespace Vorn.ContentPack;

/// <summary>Content that cannot be packed: the file at fault and why.</summary>
public sealed class ContentPackException(string file, string message) : Exception(message)
{
    public string File { get; } = file;
}
