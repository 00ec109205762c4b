using System.Security.Cryptography;
using Vorn.Engine.UI;

namespace Vorn.Engine;

/// <summary>A picture of a package (PNG bytes) for scene objects; shared on the GPU by <see cref="Digest"/>.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, byte[] png, string? digest = null)
    {
        this.name = name;
        Bytes = png;
        Digest = digest ?? Convert.ToHexStringLower(SHA256.HashData(png));
        UITexture.TryReadPngSize(png, out var w, out var h);
        width = w;
        height = h;
    }

    public string name { get; }

    public byte[] Bytes { get; }

    public string Digest { get; }

    public int width { get; }

    public int height { get; }

    public override string ToString() => name;
}
