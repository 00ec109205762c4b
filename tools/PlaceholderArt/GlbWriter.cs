using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;

namespace Vorn.PlaceholderArt;

/// <summary>
/// Builds one flat-shaded mesh and writes it as glTF binary. Faces are given in the scene's own space
/// (left-handed: +X right, +Y up, +Z forward) with their outward normal; the writer negates x for glTF
/// (right-handed, +Y up, front along +Z) and orders each triangle counter-clockwise round that normal.
/// Shading is baked into the vertex colours from one fixed light, so faces read as 3D with no lighting pass.
/// </summary>
internal sealed class GlbWriter
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.6f));

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector4> _colours = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();

    /// <summary>A convex polygon face (corners in order round it) with its outward normal.</summary>
    public void Face(Vector3 normal, Vector4 colour, params Vector3[] corners) => Face(normal, colour, corners, null);

    /// <summary>A face whose corners carry picture coordinates (u to the right, v down the picture), for a drawn texture.</summary>
    public void TexturedFace(Vector3 normal, Vector4 colour, Vector3[] corners, Vector2[] uvs) => Face(normal, colour, corners, uvs);

    private void Face(Vector3 normal, Vector4 colour, Vector3[] corners, Vector2[]? uvs)
    {
        normal = Vector3.Normalize(normal);
        var shade = 0.5f + 0.5f * Math.Max(0f, Vector3.Dot(normal, Light));
        var lit = new Vector4(colour.X * shade, colour.Y * shade, colour.Z * shade, colour.W);
        var g = ToGltf(normal);
        var start = _positions.Count;
        foreach (var c in corners)
        {
            _positions.Add(ToGltf(c));
            _normals.Add(g);
            _colours.Add(lit);
            _uvs.Add(uvs?[_positions.Count - 1 - start] ?? Vector2.Zero);
        }
        for (var i = 1; i + 1 < corners.Length; i++)
        {
            int a = start, b = start + i, c = start + i + 1;
            var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (Vector3.Dot(cross, g) < 0)
            {
                (b, c) = (c, b);
            }
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }
        if (_positions.Count > ushort.MaxValue)
        {
            throw new InvalidOperationException("a placeholder mesh keeps to 16-bit indices");
        }
    }

    /// <summary>An upright prism: a polygon footprint (corners in x/z) from y0 to y1, with its top, bottom and sides.</summary>
    public void Prism(IReadOnlyList<Vector2> footprint, float y0, float y1, Vector4 top, Vector4 sides)
    {
        Face(Vector3.UnitY, top, footprint.Select(p => new Vector3(p.X, y1, p.Y)).ToArray());
        Face(-Vector3.UnitY, sides, footprint.Select(p => new Vector3(p.X, y0, p.Y)).Reverse().ToArray());
        var centre = footprint.Aggregate(Vector2.Zero, (s, p) => s + p) / footprint.Count;
        for (var i = 0; i < footprint.Count; i++)
        {
            var a = footprint[i];
            var b = footprint[(i + 1) % footprint.Count];
            var mid = (a + b) / 2 - centre;
            var n = new Vector3(mid.X, 0, mid.Y);
            Face(n, sides, new Vector3(a.X, y0, a.Y), new Vector3(b.X, y0, b.Y), new Vector3(b.X, y1, b.Y), new Vector3(a.X, y1, a.Y));
        }
    }

    /// <summary>A box between two corners.</summary>
    public void Box(Vector3 min, Vector3 max, Vector4 top, Vector4 sides) =>
        Prism(new[] { new Vector2(min.X, min.Z), new Vector2(max.X, min.Z), new Vector2(max.X, max.Z), new Vector2(min.X, max.Z) }, min.Y, max.Y, top, sides);

    /// <summary>A four-sided roof from a rectangle at y0 up to a ridge point at y1.</summary>
    public void Pyramid(Vector3 min, Vector3 max, float y1, Vector4 colour)
    {
        var apex = new Vector3((min.X + max.X) / 2, y1, (min.Z + max.Z) / 2);
        var c = new[] { new Vector3(min.X, min.Y, min.Z), new Vector3(max.X, min.Y, min.Z), new Vector3(max.X, min.Y, max.Z), new Vector3(min.X, min.Y, max.Z) };
        for (var i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 4];
            var n = Vector3.Cross(b - a, apex - a);
            var outward = (a + b) / 2 - new Vector3(apex.X, min.Y, apex.Z);
            Face(Vector3.Dot(n, outward) < 0 ? -n : n, colour, a, b, apex);
        }
    }

    public void Save(string path, string name)
    {
        var model = ModelRoot.CreateModel();
        var mesh = model.CreateMesh(name);
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", Vertex(model, _positions, DimensionType.VEC3));
        primitive.SetVertexAccessor("NORMAL", Vertex(model, _normals, DimensionType.VEC3));
        primitive.SetVertexAccessor("COLOR_0", Vertex(model, _colours, DimensionType.VEC4));
        if (_uvs.Any(uv => uv != Vector2.Zero))
        {
            primitive.SetVertexAccessor("TEXCOORD_0", Vertex(model, _uvs, DimensionType.VEC2));
        }
        var indexBytes = MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(_indices)).ToArray();
        var indexView = model.UseBufferView(indexBytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indices = model.CreateAccessor();
        indices.SetIndexData(indexView, 0, _indices.Count, IndexEncodingType.UNSIGNED_SHORT);
        primitive.SetIndexAccessor(indices);
        primitive.DrawPrimitiveType = PrimitiveType.TRIANGLES;
        var material = model.CreateMaterial(name);
        material.InitializePBRMetallicRoughness();
        primitive.Material = material;
        model.UseScene("Scene").CreateNode(name).Mesh = mesh;
        model.SaveGLB(path);
    }

    private static Accessor Vertex<T>(ModelRoot model, List<T> values, DimensionType dimension) where T : struct
    {
        var bytes = MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(values)).ToArray();
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Count, new AttributeFormat(dimension, EncodingType.FLOAT, false));
        return accessor;
    }

    private static Vector3 ToGltf(Vector3 v) => new(-v.X, v.Y, v.Z);
}
