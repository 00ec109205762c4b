/*
 * Follows one LineRenderer from its points to the quads of its strip, then through a later edit
 * and a copy. GetStrip returns a stored strip until SetDirty marks it, so moving a point has no
 * effect on the strip by itself. The test steps depend on one another: each reuses the points and
 * the strip left by the one before.
 */
using System.Numerics;
using Xunit;

namespace Vorn.Engine.Tests.Rendering;

/// <summary>The line renderer's strip: built from its points only when marked, one quad per segment, copies of their own.</summary>
public class LineRendererTests
{
    private static LinePoint P(float x, float z, float width = 0.2f) => new(new Vector3(x, 0.3f, z), width, Vector4.Zero, false);

    [Fact]
    public void The_strip_is_built_from_the_points_when_marked_and_lies_flat_across_each_segment()
    {
        using var engine = new TestEngine();
        var line = new GameObject(engine.Host, "line").AddComponent<LineRenderer>();
        line.textureScale = 2;
        line.SetPoint(0, P(0, 0));
        line.SetPoint(1, P(3, 4, 0.4f));
        line.SetPoint(2, P(3, 4));
        line.SetPoint(3, P(3, 6));
        // The lengths are 5, 0 and 2, and the texture scale of 2 turns them into the ranges 0 to
        // 10 and 10 to 14. The first segment runs along (0.6, 0.8), so its right side is (0.8,
        // -0.6). Half of the start width 0.2 gives the offset (0.08, -0.06), and half of the end
        // width 0.4 puts the left corner at (2.84, 4.12).
        var strip = line.GetStrip();
        // The zero-length segment leaves no quad and no gap in the texture's length coordinate.
        Assert.Equal(2, strip.Count);
        Assert.Equal((0f, 10f, 10f, 14f), (strip[0].u0, strip[0].u1, strip[1].u0, strip[1].u1));
        Assert.Equal(new Vector3(0.08f, 0.3f, -0.06f), strip[0].startRight, new Vector3Comparer());
        Assert.Equal(new Vector3(2.84f, 0.3f, 4.12f), strip[0].endLeft, new Vector3Comparer());
        Assert.False(line.IsDirty);

        line.SetPoint(3, P(3, 9));
        // The last segment is now 5 long, yet the old end of 14 stays until SetDirty; the rebuild
        // then gives 10 + 5 * 2 = 20.
        Assert.Equal(14f, line.GetStrip()[1].u1);
        line.SetDirty();
        Assert.Equal(20f, line.GetStrip()[1].u1);

        var copy = GameObject.Instantiate(line.gameObject).GetComponent<LineRenderer>()!;
        // Moving a point of the copy must leave the source alone, which fails if both share one
        // point list.
        copy.SetPoint(0, P(-1, 0));
        Assert.Equal(Vector3.Zero with { Y = 0.3f }, line.points[0].position);
        Assert.Equal(2f, copy.textureScale);
        Assert.Equal(2, copy.GetStrip().Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPoint(-1, P(0, 0)));
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Equality with a tolerance cannot be matched by a hash of the coordinates, so a constant
        /// keeps equal vectors on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
