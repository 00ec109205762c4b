/*
 * Builds small glTF binaries in memory and checks the box that ModelAsset works out from them and
 * that MeshRenderer carries into the world. Glb wraps a JSON text in the container, Models pairs
 * such texts with the expected local box, and the theories assign the result to a renderer.
 * LocalBounds belongs to the model, while bounds also applies the object's transform. xUnit
 * creates a new instance for each case, so each has its own engine, which Dispose ends.
 */
using System.Numerics;
using System.Text;

namespace Vorn.Engine.Tests.Rendering;

/// <summary>A mesh renderer's box in the world, from the position ranges its glTF model declares.</summary>
public sealed class MeshRendererBoundsTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    // A glTF binary of only its JSON chunk: the box needs no vertex data.
    private static byte[] Glb(string json)
    {
        // The header takes 12 bytes (magic, version, total length) and the chunk's own header 8
        // (length, type), hence the 20 below. Chunks must end on a multiple of 4, so the JSON is
        // padded with spaces: 10 bytes get 2 more, 8 bytes get none.
        var text = Encoding.UTF8.GetBytes(json);
        var padded = text.Concat(Enumerable.Repeat((byte)' ', (4 - text.Length % 4) % 4)).ToArray();
        var bytes = new List<byte>();
        bytes.AddRange("glTF"u8.ToArray());
        bytes.AddRange(BitConverter.GetBytes(2));
        bytes.AddRange(BitConverter.GetBytes(20 + padded.Length));
        bytes.AddRange(BitConverter.GetBytes(padded.Length));
        bytes.AddRange("JSON"u8.ToArray());
        bytes.AddRange(padded);
        return bytes.ToArray();
    }

    /// <summary>
    /// A fragment without outer braces: the cases put their scenes and nodes in front and close the
    /// object after it. Mesh 0 uses the first accessor's range and mesh 1 the second's.
    /// </summary>
    private const string Accessors = """
        "meshes": [ { "primitives": [ { "attributes": { "POSITION": 0 } } ] }, { "primitives": [ { "attributes": { "POSITION": 1 } } ] } ],
        "accessors": [ { "min": [-1, 0, -0.5], "max": [2, 0.25, 0.5] }, { "min": [0, 0, 0], "max": [1, 1, 1] } ]
        """;

    /// <summary>
    /// In the second case the child's x range 5 to 6 is doubled by its parent to 10 to 12, and
    /// joined with the parent's own -2 to 4 it gives -2 to 12, mirrored to -12 to 2. In the matrix
    /// case the last four numbers hold the translation (3, 4, 5), so x from 3 to 4 becomes -4 to
    /// -3.
    /// </summary>
    public static TheoryData<string, string, Vector3, Vector3> Models => new()
    {
        // glTF's right is the scene's left: x ranges come back mirrored.
        { "one mesh", """{ "scenes": [ { "nodes": [0] } ], "nodes": [ { "mesh": 0 } ], """ + Accessors + "}", new(-2, 0, -0.5f), new(1, 0.25f, 0.5f) },
        {
            "a scaled and moved node with a child", """{ "scene": 0, "scenes": [ { "nodes": [0] } ], "nodes": [ { "mesh": 0, "scale": [2, 2, 2], "translation": [0, 1, 0], "children": [1] }, { "mesh": 1, "translation": [5, 0, 0] } ], """ + Accessors + "}",
            new(-12, 1, -1), new(2, 3, 2)
        },
        {
            "a node matrix", """{ "scenes": [ { "nodes": [0] } ], "nodes": [ { "mesh": 1, "matrix": [1,0,0,0, 0,1,0,0, 0,0,1,0, 3,4,5,1] } ], """ + Accessors + "}",
            new(-4, 4, 5), new(-3, 5, 6)
        },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void The_box_covers_every_mesh_through_its_nodes_and_the_object(string what, string json, Vector3 min, Vector3 max)
    {
        var renderer = new GameObject(_engine.Host, "Model").AddComponent<MeshRenderer>();
        renderer.model = new ModelAsset(what, Glb(json));
        AssertNear(min, renderer.model.LocalBounds!.Value.min);
        AssertNear(max, renderer.model.LocalBounds!.Value.max);

        // Scale applies before the move: for the first model the box becomes (8, 0, -1.5) to (11,
        // 0.25, 1.5).
        renderer.transform.position = new Vector3(10, 0, 0);
        renderer.transform.localScale = new Vector3(1, 1, 3);
        AssertNear(new Vector3(min.X + 10, min.Y, min.Z * 3), renderer.bounds.min);
        AssertNear(new Vector3(max.X + 10, max.Y, max.Z * 3), renderer.bounds.max);
    }

    /// <summary>
    /// The cases are an accessor index out of range, an accessor without a minimum, a model with no
    /// nodes, and a chunk that is not JSON. None may throw; the renderer falls back to a box of
    /// size zero at its object's position.
    /// </summary>
    [Theory]
    [InlineData("""{ "nodes": [ { "mesh": 0 } ], "meshes": [ { "primitives": [ { "attributes": { "POSITION": 7 } } ] } ], "accessors": [] }""")]
    [InlineData("""{ "nodes": [ { "mesh": 0 } ], "meshes": [ { "primitives": [ { "attributes": { "POSITION": 0 } } ] } ], "accessors": [ { "max": [1, 1, 1] } ] }""")]
    [InlineData("""{ "nodes": [] }""")]
    [InlineData("not json")]
    public void A_model_without_readable_positions_has_an_empty_box_at_its_object(string json)
    {
        var renderer = new GameObject(_engine.Host, "Model").AddComponent<MeshRenderer>();
        renderer.transform.position = new Vector3(1, 2, 3);
        renderer.model = new ModelAsset("bad", Glb(json));

        Assert.Null(renderer.model.LocalBounds);
        Assert.Equal((new Vector3(1, 2, 3), Vector3.Zero), (renderer.bounds.center, renderer.bounds.size));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
