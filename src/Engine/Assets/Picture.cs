using StbImageSharp;
using StbImageWriteSharp;

namespace Vorn.Engine;

/// <summary>
/// A decoded picture: rows from the top, four bytes (red, green, blue, alpha) a pixel. Pictures from outside
/// (the web, a file the player picks) are decoded here in managed code, so a hostile file cannot reach native
/// code; the size in the header is checked first, so a huge picture is refused before any pixel is made.
/// </summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"a {width} x {height} picture needs {width * height * 4} bytes, not {rgba.Length}");
        }
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>The size a picture file's header claims; false when the bytes are no picture this decoder knows.</summary>
    public static bool TryReadSize(byte[] bytes, out int width, out int height)
    {
        width = height = 0;
        try
        {
            using var stream = new MemoryStream(bytes, false);
            if (ImageInfo.FromStream(stream) is not { } info || info.Width <= 0 || info.Height <= 0)
            {
                return false;
            }
            (width, height) = (info.Width, info.Height);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Decodes PNG, JPEG and the other common formats; null with the reason when the bytes are no picture, the
    /// header claims a side over <paramref name="maxSide"/>, or the data ends early or is damaged.
    /// </summary>
    public static Picture? Decode(byte[] bytes, int maxSide, out string? error)
    {
        if (!TryReadSize(bytes, out var w, out var h))
        {
            error = "not a picture";
            return null;
        }
        if (w > maxSide || h > maxSide)
        {
            error = $"picture of {w} x {h} pixels is larger than {maxSide} on a side";
            return null;
        }
        try
        {
            var result = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (result == null || result.Width != w || result.Height != h || result.Data.Length != w * h * 4)
            {
                error = "picture data does not match its header";
                return null;
            }
            error = null;
            return new Picture(w, h, result.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException or IndexOutOfRangeException or NotSupportedException or OverflowException)
        {
            error = "picture could not be decoded: " + e.Message;
            return null;
        }
    }

    /// <summary>The picture as a PNG file; without alpha the file has three channels.</summary>
    public byte[] EncodePng(bool withAlpha = true)
    {
        byte[] data = Rgba;
        var components = StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha;
        if (!withAlpha)
        {
            data = new byte[Width * Height * 3];
            for (int i = 0, o = 0; i < Rgba.Length; i += 4, o += 3)
            {
                data[o] = Rgba[i];
                data[o + 1] = Rgba[i + 1];
                data[o + 2] = Rgba[i + 2];
            }
            components = StbImageWriteSharp.ColorComponents.RedGreenBlue;
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(data, Width, Height, components, stream);
        return stream.ToArray();
    }

    /// <summary>The picture scaled down (box filter) so its longer side is at most <paramref name="maxSide"/>; itself when it fits.</summary>
    public Picture FitInside(int maxSide)
    {
        var longer = Math.Max(Width, Height);
        if (longer <= maxSide)
        {
            return this;
        }
        var scale = (double)maxSide / longer;
        var nw = Math.Max(1, (int)Math.Round(Width * scale));
        var nh = Math.Max(1, (int)Math.Round(Height * scale));
        var output = new byte[nw * nh * 4];
        for (var y = 0; y < nh; y++)
        {
            int y0 = y * Height / nh, y1 = Math.Max(y0 + 1, (y + 1) * Height / nh);
            for (var x = 0; x < nw; x++)
            {
                int x0 = x * Width / nw, x1 = Math.Max(x0 + 1, (x + 1) * Width / nw);
                long r = 0, g = 0, b = 0, a = 0;
                for (var sy = y0; sy < y1; sy++)
                {
                    var row = sy * Width * 4;
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var i = row + sx * 4;
                        r += Rgba[i];
                        g += Rgba[i + 1];
                        b += Rgba[i + 2];
                        a += Rgba[i + 3];
                    }
                }
                var n = (y1 - y0) * (x1 - x0);
                var o = (y * nw + x) * 4;
                output[o] = (byte)(r / n);
                output[o + 1] = (byte)(g / n);
                output[o + 2] = (byte)(b / n);
                output[o + 3] = (byte)(a / n);
            }
        }
        return new Picture(nw, nh, output);
    }

    /// <summary>A rectangle of the picture; the parts outside it are transparent black.</summary>
    public Picture Crop(int x, int y, int width, int height)
    {
        var output = new byte[width * height * 4];
        for (var row = 0; row < height; row++)
        {
            var sy = y + row;
            if (sy < 0 || sy >= Height)
            {
                continue;
            }
            var from = Math.Max(0, x);
            var to = Math.Min(Width, x + width);
            if (to > from)
            {
                Buffer.BlockCopy(Rgba, (sy * Width + from) * 4, output, (row * width + from - x) * 4, (to - from) * 4);
            }
        }
        return new Picture(width, height, output);
    }
}
