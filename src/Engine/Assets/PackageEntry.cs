namespace Vorn.Engine;

/// <summary>A file of an asset package named by a template or scene field (a model, a picture).</summary>
public sealed record PackageEntry(string Package, string Path, byte[] Bytes)
{
    public override string ToString() => Package + ":" + Path;
}
