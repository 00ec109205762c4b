/*
 * Decodes a PNG file into one flat byte array and answers questions about its pixels. Read checks
 * the signature, walks the chunks, inflates the joined image data and undoes the row filters, then
 * hands the result to the private constructor. The lookups index that array through Width and
 * Channels. Unsupported colour types, depths, interlacing or filters end in an
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vorn.Desktop.Tests;

/// <summary>A minimal reader of 8-bit RGB and RGBA PNG files, enough to look at a screenshot's pixels.</summary>
public sealed class PngPixels
{
    private PngPixels(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public int Channels { get; }
    /// <summary>
    /// Rows run from the top, Width * Channels bytes each, without the filter bytes of the file.
    /// Callers get the array itself, not a copy.
    /// </summary>
    public byte[] Pixels { get; }

    /// <summary>
    /// Alpha is left out. x must be below Width, as a larger one lands in the next row.
    /// </summary>
    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = (y * Width + x) * Channels;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    /// <summary>The pixels of a rectangle, row by row (right and bottom edges excluded).</summary>
    public IEnumerable<(byte R, byte G, byte B)> Region(int x0, int y0, int x1, int y1)
    {
        // Runs only while the result is enumerated, and yields nothing when an edge pair is equal
        // or reversed.
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                yield return Pixel(x, y);
            }
        }
    }

    /// <summary>
    /// Sum of the channel differences, from 0 to 765: (10, 20, 30) against (14, 15, 30) gives 4 + 5
    /// + 0 = 9.
    /// </summary>
    public static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>
    /// Pixels become hex strings because byte arrays would compare by reference. With four
    /// channels, alpha tells colours apart too.
    /// </summary>
    public int DistinctColours() =>
        Enumerable.Range(0, Width * Height).Select(i => Convert.ToHexString(Pixels, i * Channels, Channels)).Distinct().Count();

    public static PngPixels Read(string path)
    {
        var data = File.ReadAllBytes(path);
        var signature = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
        if (!data.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException("not a PNG file");
        }
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (var pos = 8; pos + 8 <= data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                var depth = body[8];
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]}") };
                if (depth != 8 || body[12] != 0)
                {
                    throw new InvalidDataException("only 8-bit, non-interlaced images are read");
                }
            }
            else if (type == "IDAT")
            {
                // The image data may be split over several chunks but is a single zlib stream, so
                // it is joined before inflating.
                idat.Write(body);
            }
            // The 12 bytes are length, type and checksum: a 13-byte IHDR at 8 leads to the next
            // chunk at 33.
            pos += 12 + length;
        }
        // Writing left the position at the end, where the inflater would find nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Inflated rows are one byte longer than this, for the filter number in front.
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = bytes[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                var v = bytes[y * (stride + 1) + 1 + x];
                // Left, above and above-left neighbours, taken from bytes already decoded, which
                // is why rows and bytes must go in rising order. Outside the picture they count as
                // 0.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                // The sums are ints and the cast keeps the low eight bits, as the filters require:
                // 250 + 10 becomes 4.
                pixels[y * stride + x] = filter switch
                {
                    0 => v,
                    1 => (byte)(v + a),
                    2 => (byte)(v + b),
                    3 => (byte)(v + (a + b) / 2),
                    4 => (byte)(v + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
            }
        }
        return new PngPixels(width, height, channels, pixels);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
