using System.Security.Cryptography;

namespace Vorn.Engine;

/// <summary>
/// A model of a package: glTF 2.0 binary bytes under an entry name. Renderers share one GPU copy per
/// <see cref="Digest"/>, so the same model in two packages or two templates is loaded once.
/// </summary>
public sealed class ModelAsset
{
    public ModelAsset(string name, byte[] bytes, string? digest = null)
    {
        this.name = name;
        Bytes = bytes;
        Digest = digest ?? Convert.ToHexStringLower(SHA256.HashData(bytes));
    }

    public string name { get; }

    public byte[] Bytes { get; }

    public string Digest { get; }

    public override string ToString() => name;
}
