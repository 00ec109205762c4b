using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;

namespace Vorn.Desktop.Scene;

/// <summary>
/// The models of one camera's frame, drawn by kind: the copies of one model (with the same picture) go out in
/// one instanced draw, each with its own transform and tint, in the place where the first copy came in the
/// frame; a copy that fades (tint alpha below 1) or draws through a program of its own goes out alone in its
/// own place. On software GL every draw call copies the whole drawing state, so 400 copies of five models cost
/// 400 of those copies drawn one by one and five drawn this way.
/// </summary>
internal sealed unsafe class ModelBatch : IDisposable
{
    // Per copy: its model-view-projection matrix (column-major, four attribute columns), then its colour.
    private const int Floats = 20;
    private const int Stride = Floats * sizeof(float);

    private readonly Dictionary<(nint Meshes, uint Texture), Group> _groups = new();
    private readonly List<object> _sequence = new();
    private readonly List<(nint Meshes, uint Texture)> _stale = new();
    private readonly SceneShaders _programs;
    private Shader _shader;
    private int _transform = -1;
    private int _colour = -1;
    private bool _programLooked;
    private float[] _data = new float[Floats * 256];
    private uint _buffer;
    private int _bufferBytes;
    private int _frame;

    public ModelBatch(SceneShaders programs) => _programs = programs;

    // The instancing program and its inputs, looked up with the first model drawn.
    private bool Instancing
    {
        get
        {
            if (!_programLooked)
            {
                _programLooked = true;
                _shader = _programs.Instanced;
                if (Raylib.IsShaderValid(_shader))
                {
                    _transform = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
                    _colour = Raylib.GetShaderLocationAttrib(_shader, "instanceColor");
                }
            }
            return _transform >= 0 && _colour >= 0 && Raylib.IsShaderValid(_shader);
        }
    }

    /// <summary>How many draw calls the models took since start (for tests and the benchmark).</summary>
    public long DrawCalls { get; private set; }

    /// <summary>
    /// One model to draw this frame with its raylib transform and tint; <paramref name="texture"/> replaces the
    /// picture of its first mesh's material; with <paramref name="offset"/> that material draws through the
    /// texture-offset program.
    /// </summary>
    public void Add(Model model, Matrix4x4 transform, Color tint, Texture2D? texture, Vector2? offset)
    {
        if (offset != null || tint.A < 255 || !Instancing || !DefaultPrograms(model))
        {
            _sequence.Add(new Single(model, transform, tint, texture, offset));
            return;
        }
        var key = ((nint)model.Meshes, texture?.Id ?? 0);
        if (!_groups.TryGetValue(key, out var group))
        {
            group = new Group();
            _groups[key] = group;
        }
        if (group.Frame != _frame)
        {
            group.Frame = _frame;
            group.Count = 0;
            _sequence.Add(group);
        }
        group.Model = model;
        group.Texture = texture;
        group.Add(transform, tint);
    }

    private static bool DefaultPrograms(Model model)
    {
        var id = Rlgl.GetShaderIdDefault();
        for (var i = 0; i < model.MeshCount; i++)
        {
            if (model.Materials[model.MeshMaterial[i]].Shader.Id != id || model.Meshes[i].BoneCount > 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Draws what was added, in order, and empties the batch.</summary>
    public void Flush()
    {
        if (_sequence.Count == 0)
        {
            _frame++;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        // As raylib's own mesh drawing: the model, then the pushed transform and the view, then the projection.
        var (pushed, view, projection) = (Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Upload(pushed, view, projection);
        var offset = 0;
        foreach (var item in _sequence)
        {
            if (item is Group group)
            {
                for (var m = 0; m < group.Model.MeshCount; m++)
                {
                    DrawInstanced(group, m, offset);
                    offset += group.Count * Stride;
                }
            }
            else
            {
                DrawSingle((Single)item);
            }
        }
        _sequence.Clear();
        foreach (var (key, group) in _groups)
        {
            // Kept a while: cameras that draw now and then find their kinds again.
            if (_frame - group.Frame > 60)
            {
                _stale.Add(key);
            }
            group.Count = 0;
        }
        foreach (var key in _stale)
        {
            _groups.Remove(key);
        }
        _stale.Clear();
        _frame++;
    }

    // Every group's copies, mesh by mesh, in one buffer: each mesh's colour is its material's times the tint.
    private void Upload(Matrix4x4 pushed, Matrix4x4 view, Matrix4x4 projection)
    {
        var total = 0;
        foreach (var item in _sequence)
        {
            if (item is Group g)
            {
                total += g.Count * g.Model.MeshCount;
            }
        }
        if (total == 0)
        {
            return;
        }
        if (_data.Length < total * Floats)
        {
            _data = new float[Math.Max(total * Floats, _data.Length * 2)];
        }
        var at = 0;
        foreach (var item in _sequence)
        {
            if (item is not Group g)
            {
                continue;
            }
            for (var m = 0; m < g.Model.MeshCount; m++)
            {
                var own = MeshMaterial(g, m).Maps[(int)MaterialMapIndex.Albedo].Color;
                for (var i = 0; i < g.Count; i++)
                {
                    var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Raymath.MatrixMultiply(g.Transforms[i], pushed), view), projection);
                    // raylib's matrices take column vectors; the transpose's rows are the columns GL reads.
                    var t = Matrix4x4.Transpose(mvp);
                    MemoryMarshal.Write(MemoryMarshal.AsBytes(_data.AsSpan(at, 16)), in t);
                    var tint = g.Tints[i];
                    // As raylib's own model drawing: the material's colour times the tint, in whole bytes.
                    _data[at + 16] = own.R * tint.R / 255 / 255f;
                    _data[at + 17] = own.G * tint.G / 255 / 255f;
                    _data[at + 18] = own.B * tint.B / 255 / 255f;
                    _data[at + 19] = own.A * tint.A / 255 / 255f;
                    at += Floats;
                }
            }
        }
        var bytes = at * sizeof(float);
        fixed (float* p = _data)
        {
            if (_buffer == 0 || _bufferBytes < bytes)
            {
                if (_buffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(_buffer);
                }
                _bufferBytes = Math.Max(bytes, _bufferBytes * 2);
                _buffer = Rlgl.LoadVertexBuffer(null, _bufferBytes, true);
            }
            Rlgl.UpdateVertexBuffer(_buffer, p, bytes, 0);
        }
    }

    private static Material MeshMaterial(Group g, int mesh) => g.Model.Materials[g.Model.MeshMaterial[mesh]];

    private void DrawInstanced(Group g, int m, int offset)
    {
        var mesh = g.Model.Meshes[m];
        var material = MeshMaterial(g, m);
        var picture = material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id;
        // The replacement picture goes on the first mesh's material, so on every mesh that shares it.
        if (g.Texture is { } replaced && g.Model.MeshMaterial[m] == g.Model.MeshMaterial[0])
        {
            picture = replaced.Id;
        }
        Rlgl.EnableShader(_shader.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(picture == 0 ? Rlgl.GetTextureIdDefault() : picture);
        if (!Rlgl.EnableVertexArray(mesh.VaoId))
        {
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
            return;
        }
        if (mesh.VboId == null || mesh.VboId[3] == 0)
        {
            // No vertex colours: the attribute reads white, as in raylib's own drawing.
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
        }
        Rlgl.EnableVertexBuffer(_buffer);
        for (var c = 0; c < 4; c++)
        {
            var location = (uint)(_transform + c);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, Stride, offset + c * 16);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.EnableVertexAttribute((uint)_colour);
        Rlgl.SetVertexAttribute((uint)_colour, 4, GlFloat, false, Stride, offset + 64);
        Rlgl.SetVertexAttributeDivisor((uint)_colour, 1);
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, g.Count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, g.Count);
        }
        DrawCalls++;
        // The attributes belong to the mesh's vertex array: leave it as raylib set it up.
        for (var c = 0; c < 5; c++)
        {
            var location = (uint)(c < 4 ? _transform + c : _colour);
            Rlgl.SetVertexAttributeDivisor(location, 0);
            Rlgl.DisableVertexAttribute(location);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void DrawSingle(Single s)
    {
        var model = s.Model;
        model.Transform = s.Transform;
        var program = s.Offset is { } offset ? _programs.Offset(offset) : null;
        if ((s.Texture != null || program != null) && model.MeshCount > 0)
        {
            var material = &model.Materials[model.MeshMaterial[0]];
            var map = &material->Maps[(int)MaterialMapIndex.Albedo];
            var own = map->Texture;
            var ownShader = material->Shader;
            if (s.Texture is { } texture)
            {
                map->Texture = texture;
            }
            if (program is { } moved)
            {
                material->Shader = moved;
            }
            Raylib.DrawModel(model, Vector3.Zero, 1f, s.Tint);
            map->Texture = own;
            material->Shader = ownShader;
        }
        else
        {
            Raylib.DrawModel(model, Vector3.Zero, 1f, s.Tint);
        }
        DrawCalls += model.MeshCount;
    }

    private const int GlFloat = 0x1406;

    public void Dispose()
    {
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
            _buffer = 0;
        }
        _groups.Clear();
        _sequence.Clear();
    }

    private sealed record Single(Model Model, Matrix4x4 Transform, Color Tint, Texture2D? Texture, Vector2? Offset);

    private sealed class Group
    {
        public Model Model;
        public Texture2D? Texture;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public Color[] Tints = new Color[16];
        public int Count;
        public int Frame = -1;

        public void Add(Matrix4x4 transform, Color tint)
        {
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Count * 2);
                Array.Resize(ref Tints, Count * 2);
            }
            Transforms[Count] = transform;
            Tints[Count] = tint;
            Count++;
        }
    }
}
