namespace Vorn.Engine;

/// <summary>A two-dimensional picture; every texture of a package is one.</summary>
public sealed class Texture2D(string name, int width, int height, byte[] encoded, string? digest = null)
    : Texture(name, width, height, encoded, digest)
{
    /// <summary>Reads the size from a PNG header; null when the bytes are not a PNG picture.</summary>
    public static Texture2D? FromPng(string name, byte[] png, string? digest = null)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        // signature, IHDR length and type, then width and height (big-endian)
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(signature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            return null;
        }
        var width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4));
        var height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4));
        return width <= 0 || height <= 0 ? null : new Texture2D(name, width, height, png, digest);
    }
}
