/*
 * Computes a model's box from the JSON chunk alone, without reading vertex data. Read checks the
 * file header, takes the root nodes from SceneNodes and sends each through Walk, which multiplies
 * transforms down the tree and adds each primitive's declared range to one shared Box. The helpers
 * do not validate: missing properties, wrong types and bad indices throw, and Read turns those
 * exceptions into null. ModelAsset.LocalBounds calls Read once and keeps the result, null
 * included.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

namespace Vorn.Engine;

/// <summary>
/// The extent of a glTF binary model in the scene's space: the position ranges that every mesh primitive
/// declares (glTF requires them), through the node transforms of the default scene, with glTF's x mirrored
/// as the renderer mirrors it.
/// </summary>
internal static class GlbBounds
{
    private const uint JsonChunk = 0x4E4F534A; // "JSON"
    /// <summary>
    /// Bounds the recursion, since a node that lists itself or an ancestor as a child would
    /// otherwise overflow the stack, which no catch can handle. Roots have depth 0, so depths 0 to
    /// 64 are visited.
    /// </summary>
    private const int MaxNodeDepth = 64;

    /// <summary>The box, or none when the bytes hold no readable model with positions.</summary>
    public static Bounds? Read(byte[] glb)
    {
        try
        {
            // The file header takes 12 bytes, then come the first chunk's length at 12, its type
            // at 16 and its data at 20, hence the minimum of 20 bytes.
            if (!ModelAsset.LooksLikeGlb(glb) || glb.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(16)) != JsonChunk)
            {
                return null;
            }
            var length = BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(12));
            // Read as a signed number, a length of 2^31 or more turns negative and is refused here
            // with zero; the second test keeps the slice inside the array.
            if (length <= 0 || length > glb.Length - 20)
            {
                return null;
            }
            using var doc = JsonDocument.Parse(glb.AsMemory(20, length));
            var box = new Box();
            var root = doc.RootElement;
            foreach (var node in SceneNodes(root))
            {
                Walk(root, node, Matrix4x4.Identity, 0, box);
            }
            // A model without any POSITION range leaves the box empty, and its infinite corners
            // must not get out as bounds.
            return box.Empty ? null : Bounds.FromMinMax(box.Min, box.Max);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or FormatException)
        {
            return null;
        }
    }

    private static IEnumerable<int> SceneNodes(JsonElement root)
    {
        if (root.TryGetProperty("scenes", out var scenes) && scenes.GetArrayLength() > 0)
        {
            // A missing "scene" selects scene 0; an index outside the array throws, and Read gives
            // null.
            var index = root.TryGetProperty("scene", out var s) ? s.GetInt32() : 0;
            if (scenes[index].TryGetProperty("nodes", out var nodes))
            {
                return nodes.EnumerateArray().Select(n => n.GetInt32()).ToList();
            }
            return [];
        }
        return root.TryGetProperty("nodes", out var all) ? Enumerable.Range(0, all.GetArrayLength()) : [];
    }

    private static void Walk(JsonElement root, int index, Matrix4x4 parent, int depth, Box box)
    {
        if (depth > MaxNodeDepth)
        {
            return;
        }
        var node = root.GetProperty("nodes")[index];
        // With row vectors the left matrix applies first, so a point goes through the node's own
        // transform and then its parent's.
        var world = Local(node) * parent;
        if (node.TryGetProperty("mesh", out var mesh))
        {
            foreach (var primitive in root.GetProperty("meshes")[mesh.GetInt32()].GetProperty("primitives").EnumerateArray())
            {
                if (primitive.TryGetProperty("attributes", out var attributes) && attributes.TryGetProperty("POSITION", out var position))
                {
                    var accessor = root.GetProperty("accessors")[position.GetInt32()];
                    var local = Bounds.FromMinMax(Vec(accessor.GetProperty("min")), Vec(accessor.GetProperty("max")));
                    box.Add(local.Transformed(world));
                }
            }
        }
        if (node.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                Walk(root, child.GetInt32(), world, depth + 1, box);
            }
        }
    }

    // glTF keeps column-major matrices for column vectors; read row by row they are the row-vector matrix.
    private static Matrix4x4 Local(JsonElement node)
    {
        // A matrix takes precedence, and scale, rotation and translation are then not read. Fewer
        // than 16 numbers throw, which makes the whole result null.
        if (node.TryGetProperty("matrix", out var m))
        {
            var a = m.EnumerateArray().Select(v => v.GetSingle()).ToArray();
            return new Matrix4x4(a[0], a[1], a[2], a[3], a[4], a[5], a[6], a[7], a[8], a[9], a[10], a[11], a[12], a[13], a[14], a[15]);
        }
        var scale = node.TryGetProperty("scale", out var s) ? Vec(s) : Vector3.One;
        var rotation = node.TryGetProperty("rotation", out var r)
            ? new Quaternion(r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle())
            : Quaternion.Identity;
        var translation = node.TryGetProperty("translation", out var t) ? Vec(t) : Vector3.Zero;
        // Scale acts first, then rotation, then translation: with scale 2 and translation (5, 0,
        // 0), the point (1, 0, 0) goes to 2 and then to 7 on x. Another order would scale or turn
        // the translation too.
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);
    }

    private static Vector3 Vec(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());

    /// <summary>
    /// A class, so that every level of Walk grows the same instance; a struct passed by value would
    /// lose what the deeper calls add.
    /// </summary>
    private sealed class Box
    {
        /// <summary>
        /// The inverted infinite corners let the first Add replace both, and until then Min.X &gt;
        /// Max.X marks the box as empty.
        /// </summary>
        public Vector3 Min = new(float.PositiveInfinity);
        public Vector3 Max = new(float.NegativeInfinity);

        public bool Empty => Min.X > Max.X;

        // glTF's right is the scene's left.
        public void Add(Bounds b)
        {
            // Negating x swaps its ends, so the new minimum comes from the old maximum: a range of
            // 1 to 3 becomes -3 to -1.
            var min = new Vector3(-b.max.X, b.min.Y, b.min.Z);
            var max = new Vector3(-b.min.X, b.max.Y, b.max.Z);
            Min = Vector3.Min(Min, min);
            Max = Vector3.Max(Max, max);
        }
    }
}
