/*
 * Builds a tree of objects in memory and turns it into JSON. Component and its shorthands return
 * the node itself, so calls chain on one object, while Add returns the child, so a chain carries
 * on one level down. ToJson walks the tree recursively and leaves out values equal to their
 * defaults, so whoever reads the output has to assume those defaults for absent keys.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Vorn.PlaceholderArt;

/// <summary>One object of a scene or template document being written (name, tag, layer, transform, components, children).</summary>
internal sealed class SceneNode(string name)
{
    private readonly JsonArray _components = new();
    private readonly List<SceneNode> _children = new();

    public string Name { get; } = name;
    public string? Tag { get; init; }
    public int Layer { get; init; }
    public Vector3 Position { get; init; }
    public Vector3 Rotation { get; init; }
    public Vector3 Scale { get; init; } = Vector3.One;

    public SceneNode Add(SceneNode child)
    {
        _children.Add(child);
        return child;
    }

    public SceneNode Component(string type, JsonObject? fields = null)
    {
        // A JSON node can have only one parent, so every call needs a fields object of its own;
        // one already attached elsewhere throws.
        var c = new JsonObject { ["type"] = type };
        if (fields != null)
        {
            c["fields"] = fields;
        }
        _components.Add(c);
        return this;
    }

    /// <summary>A model drawn at this object, from an entry of the same package.</summary>
    public SceneNode Model(string entry) => Component("MeshRenderer", new JsonObject { ["model"] = new JsonObject { ["entry"] = entry } });

    public SceneNode Box(Vector3 center, Vector3 size) => Component("BoxCollider", new JsonObject { ["center"] = Vec(center), ["size"] = Vec(size) });

    public SceneNode MainCamera(float fieldOfView = 60, float r = 0.5f, float g = 0.64f, float b = 0.8f) => Component("Camera", new JsonObject
    {
        ["fieldOfView"] = fieldOfView,
        ["nearClipPlane"] = 0.3f,
        ["farClipPlane"] = 500f,
        ["clearFlags"] = "SolidColor",
        ["backgroundColor"] = new JsonArray(r, g, b, 1f),
    });

    public JsonObject ToJson()
    {
        var o = new JsonObject { ["name"] = Name };
        if (Tag != null)
        {
            o["tag"] = Tag;
        }
        if (Layer != 0)
        {
            o["layer"] = Layer;
        }
        if (Position != Vector3.Zero)
        {
            o["position"] = Vec(Position);
        }
        if (Rotation != Vector3.Zero)
        {
            o["rotation"] = Vec(Rotation);
        }
        if (Scale != Vector3.One)
        {
            o["scale"] = Vec(Scale);
        }
        if (_components.Count > 0)
        {
            // Cloned because attaching _components itself would give it a parent, and a second
            // ToJson call would then throw.
            o["components"] = _components.DeepClone();
        }
        if (_children.Count > 0)
        {
            o["children"] = new JsonArray(_children.Select(c => (JsonNode)c.ToJson()).ToArray());
        }
        return o;
    }

    private static JsonArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    /// <summary>
    /// Four decimals keep the output short: 0.67636585 is written as 0.6764.
    /// </summary>
    private static float Round(float f) => MathF.Round(f, 4);
}
