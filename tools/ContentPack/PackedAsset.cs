namespace Vorn.ContentPack;

/// <summary>One asset of a package: its key, kind, zip entry, the source file and the entries it uses.</summary>
public sealed record PackedAsset(string Name, string Kind, string Entry, string SourceFile, byte[] Bytes)
{
    public List<string> Uses { get; } = new();
}
