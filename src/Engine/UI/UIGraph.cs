using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>A drawn shape: rectangle, ellipse or filled polygon, with a fill colour (alpha included) and an outline.</summary>
public class UIGraph : UIObject
{
    private readonly List<Vector2> _points = new();
    private List<int>? _triangles;

    public UIGraphShape Shape { get; private set; }

    /// <summary>An image drawn over the shape at the graph's size, such as a picture rendered by code.</summary>
    public UIImage? NativeImage { get; set; }
    /// <summary>The wrapper of a scene object shown in the graph, or none.</summary>
    public GoWrapper? NativeObject { get; private set; }

    /// <summary>Shows a wrapped scene object in the graph, drawn at the graph's size (none removes it).</summary>
    public void SetNativeObject(GoWrapper? wrapper)
    {
        if (NativeObject == wrapper)
        {
            return;
        }
        NativeObject?.Attach(null);
        NativeObject = wrapper;
        wrapper?.Attach(this);
    }

    public UIColor FillColor { get; set; } = UIColor.White;
    public UIColor LineColor { get; set; } = UIColor.Black;
    public float LineSize { get; set; }

    /// <summary>Polygon corners in local space.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>Triangles of the polygon as index triples into <see cref="Points"/>; worked out once per shape.</summary>
    public IReadOnlyList<int> Triangles => _triangles ??= UIPolygon.Triangulate(_points);

    public void DrawRect(float lineSize, UIColor lineColor, UIColor fillColor) => Set(UIGraphShape.Rect, lineSize, lineColor, fillColor);

    public void DrawEllipse(float lineSize, UIColor lineColor, UIColor fillColor) => Set(UIGraphShape.Ellipse, lineSize, lineColor, fillColor);

    public void DrawPolygon(IEnumerable<Vector2> points, UIColor fillColor, float lineSize = 0, UIColor? lineColor = null)
    {
        _points.Clear();
        _points.AddRange(points);
        Set(UIGraphShape.Polygon, lineSize, lineColor ?? LineColor, fillColor);
    }

    public void Clear() => Set(UIGraphShape.Empty, 0, LineColor, FillColor);

    private void Set(UIGraphShape shape, float lineSize, UIColor lineColor, UIColor fillColor)
    {
        Shape = shape;
        LineSize = lineSize;
        LineColor = lineColor;
        FillColor = fillColor;
        _triangles = null;
    }

    protected override bool HitTestLocal(Vector2 local)
    {
        switch (Shape)
        {
            case UIGraphShape.Rect:
                return base.HitTestLocal(local);
            case UIGraphShape.Ellipse:
                if (Width <= 0 || Height <= 0)
                {
                    return false;
                }
                var dx = (local.X - Width / 2) / (Width / 2);
                var dy = (local.Y - Height / 2) / (Height / 2);
                return dx * dx + dy * dy <= 1;
            case UIGraphShape.Polygon:
                return UIPolygon.Contains(_points, local);
            default:
                return false;
        }
    }
}
