using System.Numerics;
using Raylib_cs;
using Vorn.Engine;

namespace Vorn.Desktop.Scene;

/// <summary>
/// Draws the frame's lines after the solid models as flat textured strips: depth tested but not written, both
/// faces, the texture's length coordinate moved by the material's main texture offset (the picture repeats).
/// </summary>
internal sealed class LineStrips(SceneResources resources)
{
    private readonly List<LineRenderer> _draws = new();

    public void Clear() => _draws.Clear();

    public void Add(LineRenderer line) => _draws.Add(line);

    public void Draw()
    {
        if (_draws.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var line in _draws)
        {
            DrawLine(line);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawLine(LineRenderer line)
    {
        var strip = line.GetStrip();
        if (strip.Count == 0)
        {
            return;
        }
        var texture = line.texture is { } picture ? resources.GetTexture(picture) : null;
        var offset = line.material?.mainTextureOffset ?? Vector2.Zero;
        // The fraction keeps the coordinates small and precise; the picture repeats.
        var du = offset.X - MathF.Floor(offset.X);
        var dv = offset.Y - MathF.Floor(offset.Y);
        var tint = Tint(line);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        foreach (var q in strip)
        {
            Colour(tint, q.startColor);
            Vertex(q.startRight, q.u0 + du, 1 + dv);
            Vertex(q.startLeft, q.u0 + du, dv);
            Colour(tint, q.endColor);
            Vertex(q.endLeft, q.u1 + du, dv);
            Vertex(q.endRight, q.u1 + du, 1 + dv);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    // The renderer's colour times the material's main colour; a point's own colour multiplies in unless it is
    // clear black (no colour of its own).
    private static Vector4 Tint(Renderer renderer)
    {
        var c = renderer.color;
        var m = renderer.material?.color ?? Vector4.One;
        return new Vector4(c.R / 255f * m.X, c.G / 255f * m.Y, c.B / 255f * m.Z, c.A / 255f * m.W);
    }

    private static void Colour(Vector4 tint, Vector4 own)
    {
        var c = own == Vector4.Zero ? tint : tint * own;
        static byte B(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);
        Rlgl.Color4ub(B(c.X), B(c.Y), B(c.Z), B(c.W));
    }

    private static void Vertex(Vector3 v, float u, float w)
    {
        Rlgl.TexCoord2f(u, w);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
