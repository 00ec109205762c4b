/*
 * Paints each picture with a function from pixel position to colour, which PngWriter.Encode turns
 * into PNG bytes. x grows to the right and y downwards. Within a function the shapes are tested
 * from front to back and the first match returns, so the order of the tests decides what covers
 * what.
 */
namespace Vorn.PlaceholderArt;

/// <summary>
/// The update screen's placeholder pictures: its background and the three scenes it rotates while the player
/// waits ("index_1" a walled city by day, "index_2" hex fields under hills, "index_3" a harbour at dusk).
/// </summary>
internal static class UpdateScreenArt
{
    public const int Width = 352;
    public const int Height = 198;

    /// <summary>
    /// An iterator: each picture is painted only when the enumeration reaches it, and enumerating
    /// again paints it again.
    /// </summary>
    public static IEnumerable<(string File, byte[] Png)> All()
    {
        yield return ("bg.png", Background());
        yield return ("index_1.png", City());
        yield return ("index_2.png", Fields());
        yield return ("index_3.png", Harbour());
    }

    // A night-blue gradient with a low band of dark hills, 16:9 like the design.
    private static byte[] Background() => PngWriter.Encode(512, 288, (x, y) =>
    {
        var t = y / 287f;
        // The two waves add up to at most 32, so the hill line stays between rows 192 and 256.
        var hill = 224 + 20 * MathF.Sin(x / 38f) + 12 * MathF.Sin(x / 14f + 1);
        return y > hill ? Rgb(14, 20, 30) : Mix((22, 34, 58), (60, 70, 96), t);
    });

    private static byte[] City() => PngWriter.Encode(Width, Height, (x, y) =>
    {
        var ground = 140;
        if (y < ground)
        {
            // walls with crenels, a keep in the middle with a red roof
            var inKeep = x is > 146 and < 206 && y > 48;
            // A triangle with its apex at row 24, widening by 1.5 pixels a row on each side: at
            // row 30 it spans x 168 to 184.
            var roof = x is > 140 and < 212 && y > 24 && y <= 48 && Math.Abs(x - 176) < (y - 24) * 1.5f;
            // Rows 93 to 100 keep only the even 12-pixel blocks, which makes the crenels: x 48 to
            // 59 is wall, 60 to 71 a gap.
            var wall = x is > 40 and < 312 && y > 92 && (y > 100 || x / 12 % 2 == 0);
            if (roof) return Rgb(168, 66, 50);
            if (inKeep) return (x / 10 + y / 12) % 5 == 0 ? Rgb(120, 118, 112) : Rgb(172, 168, 160);
            if (wall) return y > 118 && x % 48 is > 20 and < 28 ? Rgb(70, 50, 34) : Rgb(150, 146, 138);
            return Mix((110, 170, 230), (200, 228, 248), y / (float)ground);
        }
        return (x + y) % 17 == 0 ? Rgb(84, 130, 60) : Rgb(96, 150, 72);
    });

    private static byte[] Fields() => PngWriter.Encode(Width, Height, (x, y) =>
    {
        var horizon = 84 + 14 * MathF.Sin(x / 31f) + 8 * MathF.Sin(x / 11f);
        if (y < horizon - 20)
        {
            return Mix((150, 190, 230), (226, 232, 236), y / 84f);
        }
        if (y < horizon)
        {
            return Rgb(122, 128, 136); // far hills
        }
        // hex cells in rows, their edges darker
        var row = (int)((y - horizon) / 16);
        // Odd rows shift by half a 28-pixel cell: x 20 in row 1 gives 34 % 28 = 6.
        var cx = (x + (row % 2) * 14) % 28;
        var edge = cx < 2 || (int)(y - horizon) % 16 < 2;
        var field = ((x + (row % 2) * 14) / 28 + row) % 3;
        if (edge) return Rgb(46, 58, 44);
        return field switch { 0 => Rgb(118, 156, 92), 1 => Rgb(196, 170, 90), _ => Rgb(96, 136, 70) };
    });

    private static byte[] Harbour() => PngWriter.Encode(Width, Height, (x, y) =>
    {
        var sea = 118;
        // Squared distances give a disc of radius 22 without a root; the sea starts at row 118 and
        // hides its lowest rows.
        var sun = (x - 250) * (x - 250) + (y - 100) * (y - 100) < 22 * 22;
        if (y < sea)
        {
            if (sun) return Rgb(250, 196, 90);
            var mast = x is 108 or 109 && y > 56;
            var sail = x > 110 && x < 110 + (y - 58) * 0.6f && y is > 58 and < 104;
            if (mast) return Rgb(70, 46, 30);
            if (sail) return Rgb(236, 226, 200);
            return Mix((64, 48, 96), (236, 130, 84), y / (float)sea);
        }
        // Each row down takes one pixel off both ends: row 118 spans x 81 to 149, row 128 only 91
        // to 139.
        var hull = x is > 80 and < 150 && y < sea + 12 && x - 80 > (y - sea) && 150 - x > (y - sea);
        if (hull) return Rgb(96, 62, 38);
        var glint = Math.Abs(x - 250) < 30 - (y - sea) / 3 && (x + y * 3) % 7 == 0;
        return glint ? Rgb(250, 200, 120) : Mix((48, 70, 110), (20, 32, 60), (y - sea) / 80f);
    });

    private static (byte, byte, byte, byte) Rgb(int r, int g, int b) => ((byte)r, (byte)g, (byte)b, 255);

    private static (byte, byte, byte, byte) Mix((int R, int G, int B) a, (int R, int G, int B) b, float t)
    {
        // Keeps every channel between the two colours, so the byte casts in Rgb cannot wrap.
        t = Math.Clamp(t, 0, 1);
        return Rgb((int)(a.R + (b.R - a.R) * t), (int)(a.G + (b.G - a.G) * t), (int)(a.B + (b.B - a.B) * t));
    }
}
