using System.Numerics;
using Vorn.Engine.UI;

/// <summary>A filled radar chart of three or more values inside a UI component, with one marker per axis.</summary>
public class Radar
{
    /// <summary>Kept for the scripts that read it; nothing fills it.</summary>
    public static List<UIComponent> pointList = new();

    /// <summary>
    /// Moves the markers "p0", "p1", ... to the value points and fills the polygon on the child graph "graph".
    /// A missing marker or graph is logged and the rest is still drawn.
    /// </summary>
    public static void Draw(UIComponent item, float radius, Vector4 color, float alpha, float[] multiples)
    {
        if (multiples == null || multiples.Length < 3)
        {
            VGLog.Error("draw radar error multiples length < 3");
            return;
        }
        var points = CreatePoints(radius, multiples, item);
        if (item.GetChild<UIGraph>("graph") is not { } graph)
        {
            VGLog.Error("draw radar: {0} has no graph \"graph\"", item.Name);
            return;
        }
        graph.DrawPolygon(points, Colour(color));
        graph.Alpha = alpha;
    }

    /// <summary>As above, with the values as a script table (its array part, in order).</summary>
    public static void Draw(UIComponent item, float radius, Vector4 color, float alpha, Vorn.Lua.LuaTable multiples)
    {
        var values = new float[multiples.Length];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = multiples[(double)(i + 1)] is double d ? (float)d : 0f;
        }
        Draw(item, radius, color, alpha, values);
    }

    /// <summary>The value points around the centre (0, 0); each marker of <paramref name="item"/> is shown at its point moved by the radius.</summary>
    public static Vector2[] CreatePoints(float radius, float[] multiples, UIComponent item)
    {
        var points = new Vector2[multiples.Length];
        for (var i = 0; i < multiples.Length; i++)
        {
            var angle = 2 * MathF.PI / multiples.Length * i;
            points[i] = new Vector2(MathF.Cos(angle) * radius * multiples[i], MathF.Sin(angle) * radius * multiples[i]);
            if (item.GetChild("p" + i) is not { } marker)
            {
                VGLog.Error("draw radar: {0} has no marker p{1}", item.Name, i);
                continue;
            }
            marker.Visible = true;
            marker.SetXY(points[i].X + radius, points[i].Y + radius);
        }
        return points;
    }

    private static UIColor Colour(Vector4 v)
    {
        static byte B(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);
        return new UIColor(B(v.X), B(v.Y), B(v.Z), B(v.W));
    }
}
