/*
 * Checks the triangles UIGraph makes for a polygon by index count and by summed area, first for a
 * square and then for a concave shape drawn on the same graph.
 */
using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

public class UIGraphTests
{
    private static float Area(IReadOnlyList<Vector2> p, IReadOnlyList<int> tris)
    {
        var sum = 0f;
        for (var i = 0; i + 2 < tris.Count; i += 3)
        {
            Vector2 a = p[tris[i]], b = p[tris[i + 1]], c = p[tris[i + 2]];
            // The absolute value drops the winding, so overlapping or stray triangles add to the
            // sum and never cancel out.
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return sum;
    }

    [Fact]
    public void Polygon_triangles_cover_the_shape_and_follow_a_redraw()
    {
        var g = new UIGraph();
        g.DrawPolygon(new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(10, 10), new Vector2(0, 10) }, UIColor.White);
        Assert.Equal(6, g.Triangles.Count);
        Assert.Equal(100, Area(g.Points, g.Triangles), 3);

        // A concave L whose first corner cannot see the far arm: a fan from it would cover the notch.
        g.DrawPolygon(new[]
        {
            new Vector2(20, 0), new Vector2(20, 10), new Vector2(10, 10),
            new Vector2(10, 20), new Vector2(0, 20), new Vector2(0, 0),
        }, UIColor.White);
        Assert.Equal(12, g.Triangles.Count);
        // The L is 20 x 10 plus 10 x 10, so 300; a fan from (20, 0) would sum to 400.
        Assert.Equal(300, Area(g.Points, g.Triangles), 3);
    }
}
