/*
 * Turns characters and pixel sizes into glyph numbers, advances and line metrics, reading straight
 * from the font's bytes. Load is the only way in: it runs TrueTypeCheck first, then the
 * constructor finds the tables and settles on one character map. After that, Advance goes through
 * GlyphIndex, which searches the chosen map and caches the result, and scales the stored width
 * with ScaleFor.
 */
using System.Buffers.Binary;

namespace Vorn.Engine.UI;

/// <summary>
/// The metrics part of a TrueType file: character map (formats 4 and 12), advance widths and the horizontal
/// header. Sizes scale as the usual rasterisers do: the size is the pixel height of ascent plus descent.
/// </summary>
public sealed class TrueTypeFont
{
    /// <summary>
    /// The caller's array is kept, not copied, and read on later calls, so it must not change while
    /// the font is in use.
    /// </summary>
    private readonly byte[] _data;
    private readonly int _hmtx;
    private readonly int _numHMetrics;
    private readonly int _cmap;
    private readonly int _cmapFormat;
    /// <summary>
    /// Also holds 0 for characters the font lacks. Lookups write to this plain dictionary, so calls
    /// from several threads at once need a lock around them.
    /// </summary>
    private readonly Dictionary<int, int> _glyphCache = new();

    private TrueTypeFont(byte[] data)
    {
        _data = data;
        var tables = new Dictionary<string, int>();
        var count = U16(4);
        for (var i = 0; i < count; i++)
        {
            var rec = 12 + i * 16;
            tables[System.Text.Encoding.ASCII.GetString(data, rec, 4)] = (int)U32(rec + 8);
        }
        if (!tables.TryGetValue("head", out var head) || !tables.TryGetValue("hhea", out var hhea)
            || !tables.TryGetValue("hmtx", out _hmtx) || !tables.TryGetValue("cmap", out var cmap))
        {
            throw new InvalidDataException("not a TrueType font with head, hhea, hmtx and cmap tables");
        }
        UnitsPerEm = U16(head + 18);
        Ascender = I16(hhea + 4);
        Descender = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        _numHMetrics = U16(hhea + 34);
        // ScaleFor divides by this height, and Advance uses the metric count less one as an index.
        if (Ascender - Descender <= 0 || _numHMetrics == 0)
        {
            throw new InvalidDataException("font metrics are empty");
        }
        // Prefer the full Unicode map (3,10 format 12), then the basic plane (3,1 or 0,x format 4).
        var best = -1;
        var bestRank = 0;
        var n = U16(cmap + 2);
        for (var i = 0; i < n; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            var sub = cmap + (int)U32(rec + 4);
            var format = U16(sub);
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            // Only a strictly better rank replaces the choice, so the first of two equal maps
            // stays and rank 0 is never taken.
            if (rank > bestRank)
            {
                bestRank = rank;
                best = sub;
            }
        }
        // The check accepts more formats than are read here: a font whose only map is (3,1) in
        // format 6 passes it and is refused at this point.
        if (best < 0)
        {
            throw new InvalidDataException("font has no Unicode character map");
        }
        _cmap = best;
        _cmapFormat = U16(best);
    }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    /// <summary>
    /// Signed font units, normally negative; LineMetrics flips the sign.
    /// </summary>
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>A font read from a file checked whole first (<see cref="TrueTypeCheck"/>); a bad one throws <see cref="InvalidDataException"/>.</summary>
    public static TrueTypeFont Load(byte[] data)
    {
        TrueTypeCheck.Validate(data);
        // An out-of-range read becomes the one exception type callers expect. An
        // InvalidDataException from the constructor does not match the filter and passes through
        // unchanged.
        try
        {
            return new TrueTypeFont(data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or ArgumentException)
        {
            throw new InvalidDataException("truncated TrueType font", e);
        }
    }

    /// <summary>
    /// Pixels per font unit. With ascender 1900 and descender -500, 24 pixels give 0.01, and
    /// LineMetrics then reports 19 above and 5 below the baseline.
    /// </summary>
    public float ScaleFor(float pixelHeight) => pixelHeight / (Ascender - Descender);

    public UIFontLineMetrics LineMetrics(float size)
    {
        var s = ScaleFor(size);
        return new UIFontLineMetrics(Ascender * s, -Descender * s, LineGap * s);
    }

    /// <summary>The glyph index of a character; 0 when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (_glyphCache.TryGetValue(codepoint, out var g))
        {
            return g;
        }
        // A map entry that leads outside the file counts as a missing character.
        try
        {
            g = _cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
        }
        catch (ArgumentOutOfRangeException)
        {
            g = 0;
        }
        _glyphCache[codepoint] = g;
        return g;
    }

    public float Advance(int codepoint, float size)
    {
        var glyph = GlyphIndex(codepoint);
        // Glyphs beyond the last full record share its advance: with 90 records, glyph 95 uses
        // record 89. A missing character gets the advance of glyph 0.
        var i = Math.Min(glyph, _numHMetrics - 1);
        return U16(_hmtx + i * 4) * ScaleFor(size);
    }

    /// <summary>
    /// Takes the first segment whose end reaches the character, which relies on the rising ends
    /// that TrueTypeCheck demands. If that segment starts after the character, it falls in a gap
    /// and has no glyph.
    /// </summary>
    private int Format4(int c)
    {
        if (c > 0xFFFF)
        {
            return 0;
        }
        var segX2 = U16(_cmap + 6);
        var ends = _cmap + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        for (var i = 0; i < segX2 / 2; i++)
        {
            if (U16(ends + i * 2) < c)
            {
                continue;
            }
            var start = U16(starts + i * 2);
            if (start > c)
            {
                return 0;
            }
            var delta = U16(deltas + i * 2);
            var rangeOffset = U16(ranges + i * 2);
            if (rangeOffset == 0)
            {
                // The sum wraps at 65536, which lets the delta act as a negative number: 65 +
                // 65500 = 65565 becomes glyph 29.
                return (c + delta) & 0xFFFF;
            }
            // The offset counts from its own slot, then 2 bytes for each character after the
            // segment's start.
            var g = U16(ranges + i * 2 + rangeOffset + 2 * (c - start));
            // A stored 0 means no glyph and must not have the delta added.
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>
    /// A binary search, so the groups must be in ascending order.
    /// </summary>
    private int Format12(int c)
    {
        var groups = (int)U32(_cmap + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var rec = _cmap + 16 + mid * 12;
            var start = U32(rec);
            var end = U32(rec + 4);
            if (c < start)
            {
                hi = mid - 1;
            }
            else if (c > end)
            {
                lo = mid + 1;
            }
            else
            {
                // Glyphs run on with the characters: a group from 0x1F600 at glyph 500 gives 503
                // for 0x1F603.
                return (int)(U32(rec + 8) + (uint)c - start);
            }
        }
        return 0;
    }

    /// <summary>
    /// The slice throws ArgumentOutOfRangeException when the bytes are not there, which Load and
    /// GlyphIndex catch.
    /// </summary>
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    private int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
