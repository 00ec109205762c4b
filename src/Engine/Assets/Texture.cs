using System.Security.Cryptography;

namespace Vorn.Engine;

/// <summary>
/// A picture asset: its size and its encoded bytes, decoded by whoever draws it. The renderer shares one GPU copy
/// per <see cref="Digest"/>.
/// </summary>
public class Texture(string name, int width, int height, byte[] encoded, string? digest = null)
{
    private string? _digest = digest;

    public string name { get; } = name;

    public int width { get; } = width;

    public int height { get; } = height;

    /// <summary>The PNG bytes as stored in the package; shared, not to be changed.</summary>
    public byte[] EncodedBytes { get; } = encoded;

    /// <summary>SHA-256 of the encoded bytes in lower-case hex (the manifest's when the package gave it).</summary>
    public string Digest => _digest ??= Convert.ToHexStringLower(SHA256.HashData(EncodedBytes));

    public override string ToString() => name;
}
