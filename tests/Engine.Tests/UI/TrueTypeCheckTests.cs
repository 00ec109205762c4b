/*
 * Checks that sound fonts pass TrueTypeCheck and that damaged ones are refused with a telling
 * message. The damaged fonts are made from the installed DejaVu Sans: the helpers find a table,
 * directory record or glyph in the raw big-endian bytes, and a mutation overwrites a few of them
 * in place. TrueTypeFont.Load must then throw with the expected reason. The last test takes such a
 * font through a UI package, where the failure becomes one logged error and the default font steps
 * in.
 */
using System.Buffers.Binary;
using System.Text;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

public class TrueTypeCheckTests
{
    /// <summary>
    /// Reads the file again at each access, so every test changes an array of its own.
    /// </summary>
    private static byte[] DejaVu => File.ReadAllBytes(UIFontRegistry.DejaVuSans);

    [Theory]
    [InlineData(UIFontRegistry.DejaVuSans)]
    [InlineData(UIFontRegistry.DejaVuSansBold)]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf")]
    public void Shipped_system_fonts_pass_whole(string path)
    {
        // A font that is not installed is passed over, and its case succeeds without checking
        // anything.
        if (File.Exists(path))
        {
            TrueTypeCheck.Validate(File.ReadAllBytes(path));
        }
    }

    private static (int Offset, int Length) Table(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            // The directory starts at byte 12 with 16 bytes a record: tag, checksum, then offset
            // at +8 and length at +12.
            var rec = 12 + i * 16;
            if (Encoding.ASCII.GetString(font, rec, 4) == tag)
            {
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 12)));
            }
        }
        throw new InvalidOperationException(tag);
    }

    /// <summary>
    /// Gives the position of the directory record, not of the table, for mutations that change the
    /// entry itself. The loop has no end of its own, so the tag must be present; otherwise it reads
    /// on through the file until it matches by chance or throws.
    /// </summary>
    private static int Record(byte[] font, string tag)
    {
        for (var i = 0; ; i++)
        {
            if (Encoding.ASCII.GetString(font, 12 + i * 16, 4) == tag)
            {
                return 12 + i * 16;
            }
        }
    }

    /// <summary>
    /// The cast keeps the low 16 bits, so a negative signed coordinate goes back with the same bit
    /// pattern.
    /// </summary>
    private static void U16(byte[] font, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)value);

    // The first glyph with an outline, and where it starts in the file.
    private static (int Glyph, int At) Outline(byte[] font, bool composite)
    {
        var glyf = Table(font, "glyf").Offset;
        var loca = Table(font, "loca").Offset;
        // The field at head + 50 gives the width of the loca entries: 1 means 32-bit byte offsets,
        // otherwise 16-bit values that count in units of two bytes.
        var longLoca = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(Table(font, "head").Offset + 50)) == 1;
        int Start(int g) => longLoca ? (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + g * 4)) : BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + g * 2)) * 2;
        for (var g = 1; ; g++)
        {
            // Equal neighbouring offsets mean a glyph without an outline. A negative contour count
            // marks a composite, and < binds tighter than ==, so the sign test is what gets
            // compared with the flag.
            if (Start(g) != Start(g + 1) && BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(glyf + Start(g))) < 0 == composite)
            {
                return (g, glyf + Start(g));
            }
        }
    }

    /// <summary>
    /// Each row holds a label, the damage and a part of the expected message. In a glyph, +2 is the
    /// left edge and +6 the right one, so copying one to the other leaves a box of no width; +12 is
    /// a composite's first component. The loca row puts a large offset before a zero one, whichever
    /// entry width the font uses.
    /// </summary>
    public static TheoryData<string, Action<byte[]>, string> Mutations => new()
    {
        { "a table past the end", f => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(Record(f, "hmtx") + 12), (uint)f.Length), "lies past the end" },
        { "a directory past the end", f => U16(f, 4, 60000), "table directory" },
        { "no glyph outlines", f => f[Record(f, "glyf")] = (byte)'x', "no 'glyf' table" },
        { "CFF outlines", f => { f[0] = (byte)'O'; f[1] = (byte)'T'; f[2] = (byte)'T'; f[3] = (byte)'O'; }, "not TrueType outlines" },
        { "too few advances for the glyphs", f => U16(f, Table(f, "maxp").Offset + 4, 65535), "no 'hmtx' table" },
        { "a character map's search fields", f => { var c = Table(f, "cmap").Offset; var sub = FirstFormat4(f, c); U16(f, sub + 8, 60000); }, "wrong search fields" },
        { "a glyph point outside its box", f => { var (_, at) = Outline(f, false); U16(f, at + 6, BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(at + 2))); }, "outside its box" },
        { "a composite made of itself", f => { var (g, at) = Outline(f, true); U16(f, at + 12, g); }, "nested too deep or in a cycle" },
        { "a composite of a missing glyph", f => { var (_, at) = Outline(f, true); U16(f, at + 12, 65535); }, "does not exist" },
        { "the outline offsets out of order", f => { var l = Table(f, "loca").Offset; U16(f, l + 20, 0); U16(f, l + 22, 0); U16(f, l + 18, 65535); }, "lies outside the outlines" },
    };

    private static int FirstFormat4(byte[] f, int cmap)
    {
        var n = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(cmap + 2));
        for (var i = 0; i < n; i++)
        {
            // Encoding records are 8 bytes each, and their offsets count from the start of the
            // cmap table, not of the file.
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(cmap + 4 + i * 8 + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(sub)) == 4)
            {
                return sub;
            }
        }
        throw new InvalidOperationException("no format 4");
    }

    [Theory]
    [MemberData(nameof(Mutations))]
    public void A_font_that_would_lead_the_rasteriser_astray_is_refused_with_why(string name, Action<byte[]> mutate, string why)
    {
        _ = name;
        var font = DejaVu;
        mutate(font);
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeFont.Load(font));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_bad_font_item_is_one_error_and_its_text_uses_the_default_font()
    {
        using var engine = new TestEngine();
        var errors = new List<string>();
        engine.Host.Log.MessageReceived += (text, _, type) => { if (type == LogType.Error) errors.Add(text); };
        var font = DejaVu;
        // With the whole file's length as its own, a table that starts after byte 0 must run past
        // the end.
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Record(font, "glyf") + 12), (uint)font.Length);
        var source = new MemorySource("""{ "name": "p", "items": [ { "name": "Fancy", "type": "font", "file": "fancy.ttf" } ] }""") { ["fancy.ttf"] = font };
        engine.Host.UI.Packages.AddPackage("p", source);
        Assert.Contains("font Fancy: font refused", Assert.Single(errors));
        var fonts = engine.Host.UI.Fonts;
        // Equal keys show that asking for the refused font gives the same font as asking for none.
        Assert.Equal(fonts.Resolve(null, false)!.Key, fonts.Resolve("Fancy", false)!.Key);
    }
}
