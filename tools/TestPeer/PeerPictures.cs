using System.Buffers.Binary;
using StbImageWriteSharp;

namespace Vorn.TestPeer;

/// <summary>The small pictures the peer's picture host serves, drawn here so that no file has to be shipped.</summary>
public static class PeerPictures
{
    /// <summary>A PNG of a round badge in one colour on a darker ground.</summary>
    public static byte[] Badge(int size, byte r, byte g, byte b)
    {
        var pixels = new byte[size * size * 4];
        var c = (size - 1) / 2.0;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                var inside = (x - c) * (x - c) + (y - c) * (y - c) <= c * c * 0.8;
                var ring = !inside && (x - c) * (x - c) + (y - c) * (y - c) <= c * c;
                pixels[i] = inside ? r : ring ? (byte)240 : (byte)(r / 4);
                pixels[i + 1] = inside ? g : ring ? (byte)230 : (byte)(g / 4);
                pixels[i + 2] = inside ? b : ring ? (byte)200 : (byte)(b / 4);
                pixels[i + 3] = 255;
            }
        }
        return Png(size, size, pixels);
    }

    public static byte[] Png(int width, int height, byte[] rgba)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>A PNG cut after half its bytes: the header is whole, the data ends early.</summary>
    public static byte[] Truncated()
    {
        var whole = Badge(64, 200, 60, 60);
        return whole[..(whole.Length / 2)];
    }

    /// <summary>A PNG header that claims a picture of <paramref name="side"/> pixels a side, with almost nothing after it.</summary>
    public static byte[] HugeHeader(int side)
    {
        var png = Badge(8, 10, 10, 10);
        var copy = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), side);
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), side);
        return copy;
    }
}
