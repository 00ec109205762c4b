using System.Security.Cryptography;

namespace Vorn.Engine;

/// <summary>
/// A model asset: glTF 2.0 binary bytes, loaded by the renderer. Renderers share one GPU copy per
/// <see cref="Digest"/>, so the same model in two packages or two templates is loaded once.
/// </summary>
public sealed class ModelAsset(string name, byte[] glb, string? digest = null)
{
    private string? _digest = digest;
    private Bounds? _bounds;
    private bool _boundsRead;

    public string name { get; } = name;

    public byte[] GlbBytes { get; } = glb;

    /// <summary>SHA-256 of the bytes in lower-case hex (the manifest's when the package gave it).</summary>
    public string Digest => _digest ??= Convert.ToHexStringLower(SHA256.HashData(GlbBytes));

    /// <summary>The model's extent in its own space, or none when its bytes declare no positions.</summary>
    public Bounds? LocalBounds
    {
        get
        {
            if (!_boundsRead)
            {
                _bounds = GlbBounds.Read(GlbBytes);
                _boundsRead = true;
            }
            return _bounds;
        }
    }

    /// <summary>Whether the bytes start as a glTF binary file does ("glTF", version 2).</summary>
    public static bool LooksLikeGlb(byte[] bytes) =>
        bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("glTF"u8) && BitConverter.ToUInt32(bytes, 4) == 2;

    public override string ToString() => name;
}
