using System.Numerics;

namespace Vorn.PlaceholderArt;

/// <summary>
/// The world map's own placeholder art: the ground's repeating hex outline, the thirteen border pieces (solid
/// and dotted, drawn for rotation 0) and the terrain cover models by kind.
/// </summary>
internal static class WorldMapArt
{
    public const float OuterRadius = 0.781f;
    public const float InnerRadius = 0.67636585f;
    public const float ColumnStep = 1.3527317f;
    public const float RowStep = 1.1715f;

    /// <summary>Each border piece type with the mask of its rotation 0 (bit 0 east, counter-clockwise; set = neighbour inside).</summary>
    public static readonly (int Type, int Key)[] BorderPieces =
    [
        (63, 0), (62, 4), (60, 6), (58, 5), (54, 36), (21, 42), (13, 26), (11, 25), (9, 27), (7, 56), (5, 58), (3, 57), (1, 59),
    ];

    /// <summary>
    /// One tile of the ground's outline: a column step wide and two rows high, so that repeated over the ground
    /// with the same period its lines fall on the cells' edges (row 0's centres on the tile's top corners).
    /// </summary>
    public static byte[] HexOutline(int width = 128, int height = 222)
    {
        var centres = new[]
        {
            new Vector2(0, 0), new Vector2(ColumnStep, 0), new Vector2(0, 2 * RowStep), new Vector2(ColumnStep, 2 * RowStep),
            new Vector2(ColumnStep / 2, RowStep),
        };
        var normals = new[] { new Vector2(1, 0), new Vector2(0.5f, 0.8660254f), new Vector2(-0.5f, 0.8660254f) };
        return PngWriter.Encode(width, height, (px, py) =>
        {
            // x east along the tile, down the picture south (rows grow toward -z).
            var p = new Vector2((px + 0.5f) / width * ColumnStep, (py + 0.5f) / height * 2 * RowStep);
            var nearest = centres.Min(c => normals.Max(n => MathF.Abs(Vector2.Dot(p - c, n))));
            return MathF.Abs(nearest - InnerRadius) < 0.04f ? ((byte)46, (byte)58, (byte)44, (byte)255) : ((byte)118, (byte)156, (byte)92, (byte)255);
        });
    }

    /// <summary>A border piece: a strip along every edge whose neighbour lies outside, solid or in dashes.</summary>
    public static void BorderPiece(GlbWriter w, int key, bool dotted, Vector4 colour)
    {
        for (var bit = 0; bit < 6; bit++)
        {
            if ((key & (1 << bit)) != 0)
            {
                continue;
            }
            // Bit 0 faces east, each next bit 60 degrees counter-clockwise seen from above (+z is north).
            var angle = MathF.PI / 3 * bit;
            var outward = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var along = new Vector2(-outward.Y, outward.X);
            var mid = outward * (InnerRadius - 0.05f);
            var pieces = dotted ? 4 : 1;
            for (var i = 0; i < pieces; i++)
            {
                var from = -OuterRadius / 2 + OuterRadius * i / pieces;
                var to = from + OuterRadius / pieces * (dotted ? 0.55f : 1f);
                Strip(w, mid + along * from, mid + along * to, outward * 0.05f, colour);
            }
        }
    }

    private static void Strip(GlbWriter w, Vector2 a, Vector2 b, Vector2 halfWidth, Vector4 colour)
    {
        const float y = 0.08f;
        w.Face(Vector3.UnitY, colour,
            new Vector3(a.X - halfWidth.X, y, a.Y - halfWidth.Y), new Vector3(b.X - halfWidth.X, y, b.Y - halfWidth.Y),
            new Vector3(b.X + halfWidth.X, y, b.Y + halfWidth.Y), new Vector3(a.X + halfWidth.X, y, a.Y + halfWidth.Y));
    }
}
