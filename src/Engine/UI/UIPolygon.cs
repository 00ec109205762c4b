/*
 * Answers whether a point lies in a polygon and cuts polygons into triangles for filling.
 * Triangulate takes the winding from SignedArea, then removes one corner at a time that IsEar
 * accepts, and fans what is left. Nothing is stored between calls, and the input points are only
 * read.
 */
using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>Polygon arithmetic for graphs: point test and triangulation by ear clipping (any simple polygon).</summary>
public static class UIPolygon
{
    /// <summary>
    /// Counts the edges crossed by a ray from p towards larger X; an odd count means inside. No
    /// points gives false.
    /// </summary>
    public static bool Contains(IReadOnlyList<Vector2> points, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var a = points[i];
            var b = points[j];
            // The one-sided Y comparison counts a shared vertex once and skips horizontal edges,
            // so the division never meets zero. In the square (0,0) to (4,4), p (1,2) crosses only
            // the edge at X 4, hence inside.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>Triangles as index triples into the points, wound as the input is.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> points)
    {
        var result = new List<int>();
        var n = points.Count;
        if (n < 3)
        {
            return result;
        }
        var idx = Enumerable.Range(0, n).ToList();
        var ccw = SignedArea(points) > 0;
        var guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            var clipped = false;
            for (var i = 0; i < idx.Count; i++)
            {
                int a = idx[(i + idx.Count - 1) % idx.Count], b = idx[i], c = idx[(i + 1) % idx.Count];
                if (!IsEar(points, idx, a, b, c, ccw))
                {
                    continue;
                }
                result.AddRange(new[] { a, b, c });
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                break; // degenerate (self-touching) input: fan the rest
            }
        }
        // A clean run arrives here with three indices, which give the last triangle.
        for (var i = 1; i + 1 < idx.Count; i++)
        {
            result.AddRange(new[] { idx[0], idx[i], idx[i + 1] });
        }
        return result;
    }

    /// <summary>
    /// Positive when the points turn from +X towards +Y: (0,0), (1,0), (1,1) gives 0.5. Cross uses
    /// the same sign.
    /// </summary>
    private static float SignedArea(IReadOnlyList<Vector2> p)
    {
        var s = 0f;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++)
        {
            s += p[j].X * p[i].Y - p[i].X * p[j].Y;
        }
        return s / 2;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool IsEar(IReadOnlyList<Vector2> p, List<int> idx, int a, int b, int c, bool ccw)
    {
        var cross = Cross(p[a], p[b], p[c]);
        // A reflex or straight corner is no ear.
        if (ccw ? cross <= 0 : cross >= 0)
        {
            return false;
        }
        foreach (var k in idx)
        {
            if (k == a || k == b || k == c)
            {
                continue;
            }
            var d1 = Cross(p[a], p[b], p[k]);
            var d2 = Cross(p[b], p[c], p[k]);
            var d3 = Cross(p[c], p[a], p[k]);
            // Points on the border count as inside, so a vertex touching the candidate triangle
            // blocks the cut.
            var inside = ccw ? d1 >= 0 && d2 >= 0 && d3 >= 0 : d1 <= 0 && d2 <= 0 && d3 <= 0;
            if (inside)
            {
                return false;
            }
        }
        return true;
    }
}
