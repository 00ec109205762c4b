/*
 * Refuses a font file by throwing InvalidDataException at the first rule it breaks, and returns
 * nothing when it passes. Validate works from the outside in: the table directory, then the header
 * counts that size the other tables, then the character maps, then the glyph outlines. Composite
 * glyphs are only collected in that pass and are checked afterwards, once the box of every glyph
 * is known. Reads go through Reader, which tests each position against the file, while the checks
 * themselves compare against the narrower end of a table or glyph.
 */
using System.Buffers.Binary;

namespace Vorn.Engine.UI;

/// <summary>
/// A TrueType file checked whole before any of it goes to the native rasteriser, which trusts every offset it
/// reads: the table directory, the tables the rasteriser reads (head, hhea, maxp, hmtx, cmap, loca, glyf) and
/// every glyph outline, simple and composite. A file that fails is refused with the reason; outlines in other
/// forms (CFF, collections) are refused too.
/// </summary>
public static class TrueTypeCheck
{
    private const int MaxCompositeDepth = 8;

    public static void Validate(byte[] data)
    {
        var f = new Reader(data);
        // This must come before the first read: Reader subtracts 2 or 4 from the unsigned file
        // length, which would wrap round for a shorter array.
        if (data.Length < 12)
        {
            throw Bad("shorter than a font header");
        }
        var version = f.U32(0);
        if (version != 0x00010000 && version != 0x74727565) // 1.0 or 'true'
        {
            throw Bad("not TrueType outlines (CFF fonts and collections are not taken)");
        }
        var count = f.U16(4);
        // The header takes 12 bytes and each record 16, so 10 tables need 172 bytes.
        if (count == 0 || 12L + count * 16L > data.Length)
        {
            throw Bad("the table directory runs past the end");
        }
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            // Both values are unsigned 32-bit, so they are added as long to keep the sum from
            // wrapping. Passing the test also proves that each fits the int casts below.
            long offset = f.U32(rec + 8), length = f.U32(rec + 12);
            if (offset + length > data.Length)
            {
                throw Bad($"table '{tag}' lies past the end of the file");
            }
            tables.TryAdd(tag, ((int)offset, (int)length));
        }
        (int Offset, int Length) Table(string tag, int min) =>
            tables.TryGetValue(tag, out var t) && t.Length >= min ? t : throw Bad($"no '{tag}' table of at least {min} bytes");

        // The minimum lengths cover the fixed positions read below, such as the loca format at
        // head + 50 and the metric count at hhea + 34.
        var head = Table("head", 54);
        var hhea = Table("hhea", 36);
        var maxp = Table("maxp", 6);
        var unitsPerEm = f.U16(head.Offset + 18);
        var locaFormat = f.I16(head.Offset + 50);
        if (unitsPerEm is < 16 or > 16384 || locaFormat is not (0 or 1))
        {
            throw Bad("the font header is not valid");
        }
        // Descent is normally negative, so subtracting it adds: 1900 and -500 give 2400, which for
        // 2048 units per em must lie between 256 and 16384. Passing also makes the height
        // positive, and TrueTypeFont divides by it.
        var height = f.I16(hhea.Offset + 4) - f.I16(hhea.Offset + 6);
        if (height < unitsPerEm / 8 || height > unitsPerEm * 8)
        {
            throw Bad("ascent and descent are out of proportion");
        }
        var glyphs = f.U16(maxp.Offset + 4);
        var metrics = f.U16(hhea.Offset + 34);
        // More metrics than glyphs would make the second term of the hmtx size below negative and
        // the demanded length too small.
        if (glyphs == 0 || metrics == 0 || metrics > glyphs)
        {
            throw Bad("the glyph counts do not agree");
        }
        // Called only for its length check. Full records take 4 bytes and the remaining glyphs 2
        // each: 100 glyphs with 90 metrics need 360 + 20 = 380 bytes.
        Table("hmtx", 4 * metrics + 2 * (glyphs - metrics));
        CheckCmap(f, Table("cmap", 4));

        // There is one entry more than there are glyphs, because a glyph ends where the next one
        // starts.
        var loca = Table("loca", (glyphs + 1) * (locaFormat == 0 ? 2 : 4));
        var glyf = Table("glyf", 0);
        var starts = new int[glyphs + 1];
        for (var g = 0; g <= glyphs; g++)
        {
            // The short format stores half the offset, so 100 means byte 200. In the long format,
            // a value above int.MaxValue is clamped rather than cast to a negative number, so the
            // next test refuses it.
            starts[g] = locaFormat == 0 ? f.U16(loca.Offset + g * 2) * 2 : (int)Math.Min(int.MaxValue, f.U32(loca.Offset + g * 4));
            if (starts[g] > glyf.Length || (g > 0 && starts[g] < starts[g - 1]))
            {
                throw Bad($"glyph {g} lies outside the outlines");
            }
        }
        // Box coordinates may reach eight times the line height either way, so a height of 2400
        // allows 19200.
        var limit = height * 8;
        var boxes = new (int X0, int Y0, int X1, int Y1)?[glyphs];
        var composite = new List<(int Glyph, List<Component> Parts)>();
        for (var g = 0; g < glyphs; g++)
        {
            // Two equal offsets mean a glyph without an outline, such as a space. Its box stays
            // null, which CheckComposite relies on.
            if (starts[g] == starts[g + 1])
            {
                continue;
            }
            var at = glyf.Offset + starts[g];
            var end = glyf.Offset + starts[g + 1];
            // Ten bytes hold the contour count and the four box values read next.
            if (end - at < 10)
            {
                throw Bad($"glyph {g} is cut short");
            }
            var contours = f.I16(at);
            var box = (X0: f.I16(at + 2), Y0: f.I16(at + 4), X1: f.I16(at + 6), Y1: f.I16(at + 8));
            if (box.X0 > box.X1 || box.Y0 > box.Y1 || Math.Max(Math.Abs(box.X0), Math.Abs(box.X1)) > limit || Math.Max(Math.Abs(box.Y0), Math.Abs(box.Y1)) > limit)
            {
                throw Bad($"glyph {g} has a box out of bounds");
            }
            boxes[g] = box;
            // A negative contour count marks a composite glyph.
            if (contours >= 0)
            {
                CheckSimple(f, g, at, end, contours, box);
            }
            else
            {
                // Only read here, not checked for placement: a part may have a higher index than
                // this glyph, and its box would still be missing.
                composite.Add((g, ReadComposite(f, g, at + 10, end, glyphs)));
            }
        }
        var parts = composite.ToDictionary(c => c.Glyph, c => c.Parts);
        foreach (var (g, _) in composite)
        {
            CheckComposite(g, g, parts, boxes, 0);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in throw
    /// expressions and the compiler sees that the path ends.
    /// </summary>
    private static InvalidDataException Bad(string why) => new($"font refused: {why}");

    private static void CheckCmap(Reader f, (int Offset, int Length) cmap)
    {
        var n = f.U16(cmap.Offset + 2);
        if (4 + n * 8 > cmap.Length)
        {
            throw Bad("the character map's records run past its table");
        }
        var usable = 0;
        for (var i = 0; i < n; i++)
        {
            var rec = cmap.Offset + 4 + i * 8;
            int platform = f.U16(rec), encoding = f.U16(rec + 2);
            // The maps the rasteriser may pick: Unicode, and Windows' Unicode basic plane and full range.
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10)))
            {
                continue;
            }
            var sub = f.U32(rec + 4);
            if (sub + 4 > (uint)cmap.Length)
            {
                throw Bad("a character map lies outside its table");
            }
            // Every eligible map is checked, not just the first, since the rasteriser may pick any
            // of them. The limit is the end of the whole cmap table, not a length stated by the
            // map.
            CheckSubtable(f, cmap.Offset + (int)sub, cmap.Offset + cmap.Length);
            usable++;
        }
        if (usable == 0)
        {
            throw Bad("no Unicode character map");
        }
    }

    /// <summary>
    /// Checks one character map by its format. The fixed header is always proved to fit before a
    /// count is read from it, and that count then gives the full size to prove.
    /// </summary>
    private static void CheckSubtable(Reader f, int at, int tableEnd)
    {
        var format = f.U16(at);
        void Within(long bytes)
        {
            if (at + bytes > tableEnd)
            {
                throw Bad($"a character map of format {format} runs past its table");
            }
        }
        switch (format)
        {
            case 0:
                // A 6-byte header and one glyph byte for each of 256 characters.
                Within(262);
                break;
            case 4:
                Within(14);
                // The field holds twice the segment count, which is also the byte length of each
                // of the four segment arrays.
                var segX2 = f.U16(at + 6);
                var segs = segX2 / 2;
                if (segX2 == 0 || segX2 % 2 != 0)
                {
                    throw Bad("a basic-plane character map has no segments");
                }
                // A 14-byte header, four arrays and 2 bytes of padding after the first: three
                // segments (segX2 = 6) need 40 bytes.
                Within(16 + 4L * segX2);
                // The binary search steps the rasteriser takes come from these three fields.
                var pow = 1;
                var log = 0;
                // Finds the largest power of two not above the segment count. For 39 segments pow
                // is 32 and log is 5, so the three fields must hold 64, 5 and 78 - 64 = 14.
                while (pow * 2 <= segs)
                {
                    pow *= 2;
                    log++;
                }
                if (f.U16(at + 8) != pow * 2 || f.U16(at + 10) != log || f.U16(at + 12) != segX2 - pow * 2)
                {
                    throw Bad("a basic-plane character map has wrong search fields");
                }
                var ends = at + 14;
                // The extra 2 skips the padding between the end and start arrays. The next line
                // skips two arrays, the starts and the deltas.
                var startsAt = ends + segX2 + 2;
                var rangesAt = startsAt + segX2 * 2;
                for (var s = 0; s < segs; s++)
                {
                    int end = f.U16(ends + s * 2), start = f.U16(startsAt + s * 2), range = f.U16(rangesAt + s * 2);
                    // The ends must strictly rise, because a lookup takes the first segment whose
                    // end reaches the character.
                    if (start > end || (s > 0 && end <= f.U16(ends + (s - 1) * 2)))
                    {
                        throw Bad("a basic-plane character map has segments out of order");
                    }
                    // A non-zero range offset counts from its own slot to the glyph number of the
                    // segment's first character. With range 8 and characters 65 to 90, the last
                    // number ends 8 + 50 + 2 = 60 bytes past the slot.
                    if (range != 0 && rangesAt + s * 2L + range + 2L * (end - start) + 2 > tableEnd)
                    {
                        throw Bad("a basic-plane character map points past its table");
                    }
                }
                break;
            case 6:
                Within(10);
                Within(10 + 2L * f.U16(at + 8));
                break;
            case 12:
            case 13:
                Within(16);
                // Each group takes 12 bytes. The product is computed as long, so a huge group
                // count cannot wrap to a small size.
                Within(16 + 12L * f.U32(at + 12));
                break;
            default:
                throw Bad($"a character map of format {format}, which the rasteriser cannot read");
        }
    }

    private static void CheckSimple(Reader f, int g, int at, int end, int contours, (int X0, int Y0, int X1, int Y1) box)
    {
        var p = at + 10;
        if (contours == 0)
        {
            return;
        }
        // Room for the 2-byte end point of each contour and the 2-byte instruction length.
        if (p + contours * 2 + 2 > end)
        {
            throw Bad($"glyph {g} is cut short");
        }
        var last = -1;
        for (var c = 0; c < contours; c++)
        {
            var e = f.U16(p + c * 2);
            // Each contour names its last point, so the numbers must rise. Ends 3 and 7 mean two
            // contours of four points, 8 in all.
            if (e < last || (c > 0 && e == last))
            {
                throw Bad($"glyph {g} has contours out of order");
            }
            last = e;
        }
        var points = last + 1;
        p += contours * 2;
        var instructions = f.U16(p);
        // The instructions are skipped unread. This may carry p past the end, which the first test
        // in the flag loop catches, as there is at least one point by now.
        p += 2 + instructions;
        var flags = new byte[points];
        for (var i = 0; i < points;)
        {
            if (p >= end)
            {
                throw Bad($"glyph {g} is cut short");
            }
            var flag = (byte)f.U8(p++);
            flags[i++] = flag;
            // Bit 8 says that the next byte counts further points with the same flag, so a count
            // of 3 fills four entries. The count is tested before the copy to keep it inside the
            // array.
            if ((flag & 8) != 0)
            {
                if (p >= end)
                {
                    throw Bad($"glyph {g} is cut short");
                }
                var repeat = f.U8(p++);
                if (i + repeat > points)
                {
                    throw Bad($"glyph {g} has more flags than points");
                }
                for (var r = 0; r < repeat; r++)
                {
                    flags[i++] = flag;
                }
            }
        }
        // Coordinates are stored as steps from the previous point, all x before all y. The x
        // values are therefore kept until the matching y is known and the point can be tested.
        int x = 0, y = 0;
        var xs = new int[points];
        for (var i = 0; i < points; i++)
        {
            x += Coordinate(f, ref p, end, flags[i], 0x02, 0x10, g);
            xs[i] = x;
        }
        for (var i = 0; i < points; i++)
        {
            y += Coordinate(f, ref p, end, flags[i], 0x04, 0x20, g);
            // The rasteriser sizes its bitmap from the box; a point outside it would be drawn outside the bitmap.
            if (xs[i] < box.X0 || xs[i] > box.X1 || y < box.Y0 || y > box.Y1)
            {
                throw Bad($"glyph {g} has a point outside its box");
            }
        }
    }

    /// <summary>
    /// Reads one step and moves p past it. With shortBit set it is one byte, and sameBit gives its
    /// sign: byte 20 with sameBit clear is -20. Without shortBit, sameBit means no change and takes
    /// no bytes; otherwise the step is a signed 16-bit number.
    /// </summary>
    private static int Coordinate(Reader f, ref int p, int end, byte flag, int shortBit, int sameBit, int g)
    {
        if ((flag & shortBit) != 0)
        {
            if (p + 1 > end)
            {
                throw Bad($"glyph {g} is cut short");
            }
            var v = f.U8(p++);
            return (flag & sameBit) != 0 ? v : -v;
        }
        if ((flag & sameBit) != 0)
        {
            return 0;
        }
        if (p + 2 > end)
        {
            throw Bad($"glyph {g} is cut short");
        }
        var d = f.I16(p);
        p += 2;
        return d;
    }

    /// <summary>
    /// One placed part: a point (x, y) goes to (A·x + C·y + Dx, B·x + D·y + Dy).
    /// </summary>
    private readonly record struct Component(int Glyph, float Dx, float Dy, float A, float B, float C, float D);

    private static List<Component> ReadComposite(Reader f, int g, int p, int end, int glyphs)
    {
        var parts = new List<Component>();
        // Declared outside the loop because its condition tests bit 0x20 of the record just read,
        // which says that another part follows. Each round moves p forward and is bounded by end,
        // so the loop finishes.
        int flags;
        do
        {
            if (p + 4 > end)
            {
                throw Bad($"glyph {g} is cut short");
            }
            flags = f.U16(p);
            var glyph = f.U16(p + 2);
            p += 4;
            // CheckComposite indexes boxes with this number without a test of its own.
            if (glyph >= glyphs)
            {
                throw Bad($"glyph {g} is made of a glyph that does not exist");
            }
            if ((flags & 0x02) == 0)
            {
                throw Bad($"glyph {g} places a part by matching points, which the rasteriser cannot do");
            }
            float dx, dy;
            // Bit 0x01 selects 16-bit offsets. Otherwise they are signed bytes, so 0xFE moves the
            // part by -2.
            if ((flags & 0x01) != 0)
            {
                if (p + 4 > end) throw Bad($"glyph {g} is cut short");
                (dx, dy) = (f.I16(p), f.I16(p + 2));
                p += 4;
            }
            else
            {
                if (p + 2 > end) throw Bad($"glyph {g} is cut short");
                (dx, dy) = ((sbyte)(byte)f.U8(p), (sbyte)(byte)f.U8(p + 1));
                p += 2;
            }
            // Without a scale flag the part keeps its size. At most one of the three forms is
            // read: one scale, separate x and y scales, or a full matrix.
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 0x08) != 0)
            {
                if (p + 2 > end) throw Bad($"glyph {g} is cut short");
                a = d = F2Dot14(f, p);
                p += 2;
            }
            else if ((flags & 0x40) != 0)
            {
                if (p + 4 > end) throw Bad($"glyph {g} is cut short");
                (a, d) = (F2Dot14(f, p), F2Dot14(f, p + 2));
                p += 4;
            }
            else if ((flags & 0x80) != 0)
            {
                if (p + 8 > end) throw Bad($"glyph {g} is cut short");
                (a, b, c, d) = (F2Dot14(f, p), F2Dot14(f, p + 2), F2Dot14(f, p + 4), F2Dot14(f, p + 6));
                p += 8;
            }
            parts.Add(new Component(glyph, dx, dy, a, b, c, d));
        }
        while ((flags & 0x20) != 0);
        return parts;
    }

    /// <summary>
    /// A signed fixed-point number with 14 fraction bits: 0x4000 is 1 and 0x2000 is 0.5.
    /// </summary>
    private static float F2Dot14(Reader f, int at) => f.I16(at) / 16384f;

    // Each part, placed, stays inside the glyph's box (with a little room for rounding), and no chain of
    // parts comes back to a glyph it started from or goes deeper than a few levels.
    private static void CheckComposite(int top, int g, Dictionary<int, List<Component>> parts, (int X0, int Y0, int X1, int Y1)?[] boxes, int depth)
    {
        // The top glyph is at depth 0. A glyph that contains itself keeps descending until depth 9
        // and is refused here, so no list of visited glyphs is needed.
        if (depth > MaxCompositeDepth)
        {
            throw Bad($"glyph {top} is made of glyphs nested too deep or in a cycle");
        }
        // Simple and empty glyphs have no part list, which ends the recursion.
        if (!parts.TryGetValue(g, out var list))
        {
            return;
        }
        // Never null here: Validate stores the box of a composite before it collects its parts.
        var box = boxes[g]!.Value;
        foreach (var part in list)
        {
            if (boxes[part.Glyph] is { } inner)
            {
                // The four corners are enough, since a linear transform with an offset takes its
                // extreme values over a box at the corners.
                foreach (var (x, y) in new[] { (inner.X0, inner.Y0), (inner.X1, inner.Y0), (inner.X0, inner.Y1), (inner.X1, inner.Y1) })
                {
                    var px = part.A * x + part.C * y + part.Dx;
                    var py = part.B * x + part.D * y + part.Dy;
                    // Two units plus a 64th of width and height together: a box of 1000 by 1400
                    // allows 39.5 units.
                    var slack = 2 + (box.X1 - box.X0 + box.Y1 - box.Y0) / 64f;
                    if (px < box.X0 - slack || px > box.X1 + slack || py < box.Y0 - slack || py > box.Y1 + slack)
                    {
                        throw Bad($"glyph {g} places a part outside its box");
                    }
                }
            }
            CheckComposite(top, part.Glyph, parts, boxes, depth + 1);
        }
    }

    /// <summary>
    /// Big-endian reads that throw the font error when out of range. Casting the position to uint
    /// turns a negative one into a huge number, so one comparison covers both ends.
    /// </summary>
    private readonly struct Reader(byte[] data)
    {
        public int U8(int at) => (uint)at < (uint)data.Length ? data[at] : throw Bad("a read past the end");
        public int U16(int at) => (uint)at <= (uint)data.Length - 2 ? BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at)) : throw Bad("a read past the end");
        public int I16(int at) => (uint)at <= (uint)data.Length - 2 ? BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at)) : throw Bad("a read past the end");
        public uint U32(int at) => (uint)at <= (uint)data.Length - 4 ? BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at)) : throw Bad("a read past the end");
    }
}
