using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// A line through world points, drawn as a flat strip lying on the ground: at each point as wide as the point
/// says, its texture repeating along the length (<see cref="textureScale"/> times per unit) and moved by the
/// material's main texture offset, tinted by the renderer's colour and the material's main colour. Editing
/// the points does not change the strip until <see cref="SetDirty"/> marks it for a rebuild.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private List<LinePoint> _points = new();
    private List<LineStripQuad> _strip = new();
    private bool _dirty = true;

    /// <summary>The picture along the strip; none draws it in its colour alone.</summary>
    public Texture2D? texture { get; set; }

    /// <summary>Repeats of the texture per world unit of length.</summary>
    public float textureScale { get; set; } = 1f;

    public IReadOnlyList<LinePoint> points => _points;

    public int positionCount => _points.Count;

    /// <summary>Replaces or appends the point at an index (an index past the end appends).</summary>
    public void SetPoint(int index, LinePoint point)
    {
        if (index < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "a line point's index is never negative");
        }
        while (_points.Count <= index)
        {
            _points.Add(point);
        }
        _points[index] = point;
    }

    public void ClearPoints() => _points.Clear();

    /// <summary>The strip is built anew from the points the next time it is drawn.</summary>
    public void SetDirty() => _dirty = true;

    /// <summary>Whether a rebuild is pending.</summary>
    public bool IsDirty => _dirty;

    /// <summary>The strip as it was last built, rebuilt first when marked: one quad per segment of non-zero length.</summary>
    public IReadOnlyList<LineStripQuad> GetStrip()
    {
        if (_dirty)
        {
            Rebuild();
        }
        return _strip;
    }

    private void Rebuild()
    {
        _dirty = false;
        _strip.Clear();
        var u = 0f;
        for (var i = 0; i + 1 < _points.Count; i++)
        {
            var a = _points[i];
            var b = _points[i + 1];
            var along = new Vector2(b.position.X - a.position.X, b.position.Z - a.position.Z);
            var length = along.Length();
            if (length < 1e-6f || !float.IsFinite(length))
            {
                continue;
            }
            along /= length;
            var side = new Vector3(-along.Y, 0, along.X);
            var u1 = u + length * textureScale;
            _strip.Add(new LineStripQuad(
                a.position - side * (a.width / 2), a.position + side * (a.width / 2),
                b.position + side * (b.width / 2), b.position - side * (b.width / 2), u, u1, a.color, b.color));
            u = u1;
        }
    }

    protected internal override Component CloneInto(GameObject target)
    {
        var copy = (LineRenderer)base.CloneInto(target);
        // The copy's points and strip are its own.
        copy._points = new List<LinePoint>(_points);
        copy._strip = new List<LineStripQuad>();
        copy._dirty = true;
        return copy;
    }
}
