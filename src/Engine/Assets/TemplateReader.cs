/*
 * Turns the JSON bytes of one document into TemplateNode trees in two passes. Node checks the
 * objects recursively and queues their components in _pending; ResolveComponents then converts the
 * field values, which have to wait because an object path may name a node that is read later.
 * Value deals with lists and hands single values to Item, which picks the check by field kind, and
 * Find follows object paths down from _roots. A reader serves one document, since _roots and
 * _pending are filled by a read and not emptied again.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Vorn.Engine;

/// <summary>
/// Reads a template or scene document of a package and checks it whole: component types by registered name,
/// fields by registered name and kind, entries of the same package, object paths of the same tree.
/// Anything wrong throws <see cref="AssetFormatException"/> naming the place, except a component type or field
/// that is not registered (a newer or mistyped name): the object loads without it and <see cref="Warnings"/>
/// names the place.
/// </summary>
internal sealed class TemplateReader
{
    private readonly ComponentTypes _types;
    /// <summary>
    /// Looks up a package entry by path; a null result makes Item refuse the document.
    /// </summary>
    private readonly Func<string, PackageEntry?> _entry;
    /// <summary>
    /// Components whose type was found but whose fields still wait for the finished tree. The place
    /// text is kept with them because the object's path is known only while Node runs.
    /// </summary>
    private readonly List<(TemplateComponent Component, TemplateComponentJson Json, string Where)> _pending = new();
    private readonly List<TemplateNode> _roots = new();
    /// <summary>
    /// Set by ReadScene before anything is resolved; it decides whether Find takes the first part
    /// of a path as a root's name.
    /// </summary>
    private bool _scene;

    /// <summary>What was left out, one line per component or field, naming the object's path.</summary>
    public List<string> Warnings { get; } = new();

    public TemplateReader(ComponentTypes types, Func<string, PackageEntry?> entry)
    {
        _types = types;
        _entry = entry;
    }

    public TemplateNode ReadTemplate(byte[] json)
    {
        // Deserialize gives null for the JSON literal null; input of no bytes at all fails
        // earlier, as bad JSON.
        var doc = Deserialize(json, PackageJsonContext.Default.TemplateNodeJson) ?? throw new AssetFormatException("the document is empty");
        var root = Node(doc, "");
        // The root must be in _roots before ResolveComponents runs, since Find starts a template
        // path at _roots[0].
        _roots.Add(root);
        ResolveComponents();
        return root;
    }

    public List<TemplateNode> ReadScene(byte[] json)
    {
        _scene = true;
        var doc = Deserialize(json, PackageJsonContext.Default.SceneJson) ?? throw new AssetFormatException("the document is empty");
        if (doc.Roots == null)
        {
            throw new AssetFormatException("the scene has no \"roots\"");
        }
        foreach (var root in doc.Roots)
        {
            // All roots are read before any field is resolved, so a component under the first root
            // can name an object under the last. An empty list of roots passes and gives an empty
            // scene.
            _roots.Add(Node(root ?? throw new AssetFormatException("a root is null"), ""));
        }
        ResolveComponents();
        return _roots;
    }

    /// <summary>
    /// Gives callers one exception type for malformed input. Unknown keys of an object, a component
    /// or the scene end here too, because their JSON classes disallow unmapped members; names
    /// inside "fields" land in a dictionary instead and are judged by ResolveComponents.
    /// </summary>
    private static T? Deserialize<T>(byte[] json, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info)
    {
        try
        {
            return JsonSerializer.Deserialize(json, info);
        }
        catch (JsonException e)
        {
            throw new AssetFormatException("bad JSON: " + e.Message);
        }
    }

    private TemplateNode Node(TemplateNodeJson json, string parentPath)
    {
        // A slash separates the parts of an object path, so a name that held one could not be
        // reached by Find.
        if (string.IsNullOrEmpty(json.Name) || json.Name.Contains('/'))
        {
            throw new AssetFormatException($"an object under '{parentPath}' has no name or a name with '/'");
        }
        // This path is for messages and starts with the root's name, also in a template. A
        // template's object references leave that name out: the object reported as 'Robot/Arm' is
        // referred to as "Arm".
        var path = parentPath.Length == 0 ? json.Name : parentPath + "/" + json.Name;
        var node = new TemplateNode
        {
            Name = json.Name,
            Tag = json.Tag ?? "Untagged",
            Layer = json.Layer is >= 0 and < 32 ? json.Layer : throw new AssetFormatException($"object '{path}': layer {json.Layer} is not 0 to 31"),
            Active = json.Active,
            Position = Triple(json.Position, Vector3.Zero, path, "position"),
            Rotation = Triple(json.Rotation, Vector3.Zero, path, "rotation"),
            Scale = Triple(json.Scale, Vector3.One, path, "scale"),
        };
        foreach (var c in json.Components ?? [])
        {
            if (c == null || string.IsNullOrEmpty(c.Type))
            {
                throw new AssetFormatException($"object '{path}': a component without a type");
            }
            var type = _types.Find(c.Type);
            if (type == null)
            {
                Warnings.Add($"object '{path}': unknown component type '{c.Type}'; the object loads without it");
                continue;
            }
            var component = new TemplateComponent(type);
            // The component joins the node now, which keeps the document's order; its Values are
            // filled later through the same instance held in _pending.
            node.Components.Add(component);
            _pending.Add((component, c, $"object '{path}', component {c.Type}"));
        }
        foreach (var child in json.Children ?? [])
        {
            node.Children.Add(Node(child ?? throw new AssetFormatException($"object '{path}': a child is null"), path));
        }
        return node;
    }

    /// <summary>
    /// Only a missing or null array gives the default. An array of the wrong length, or with a
    /// number that became infinite as a float, is refused, so later code gets finite vectors.
    /// </summary>
    private static Vector3 Triple(float[]? values, Vector3 absent, string path, string what)
    {
        if (values == null)
        {
            return absent;
        }
        if (values.Length != 3 || !values.All(float.IsFinite))
        {
            throw new AssetFormatException($"object '{path}': {what} is not three finite numbers");
        }
        return new Vector3(values[0], values[1], values[2]);
    }

    private void ResolveComponents()
    {
        foreach (var (component, json, where) in _pending)
        {
            foreach (var (name, value) in json.Fields ?? [])
            {
                // An unknown name costs just that field and a warning, but a known field with a
                // bad value throws and refuses the whole document.
                var field = component.Type.FindField(name);
                if (field == null)
                {
                    Warnings.Add($"{where}: unknown field '{name}'; the component loads without it");
                    continue;
                }
                component.Values.Add(new(field, Value(field, value, $"{where}, field {name}")));
            }
        }
    }

    /// <summary>
    /// Converts a field's JSON to the value stored in TemplateComponent.Values: a single item, or a
    /// typed array when the field is a list. A list field does not accept null or a lone item,
    /// while an empty list gives an empty array.
    /// </summary>
    private object? Value(ComponentField field, JsonElement value, string where)
    {
        if (!field.IsList)
        {
            return Item(field, value, where);
        }
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new AssetFormatException($"{where}: a list was expected");
        }
        var items = value.EnumerateArray().Select(v => Item(field, v, where)).ToList();
        Type itemType = field.Kind switch
        {
            ComponentFieldKind.Number => typeof(float),
            ComponentFieldKind.Integer => typeof(int),
            ComponentFieldKind.Bool => typeof(bool),
            ComponentFieldKind.Text => typeof(string),
            ComponentFieldKind.Vector => typeof(Vector3),
            ComponentFieldKind.Colour => typeof(Vector4),
            ComponentFieldKind.Enum => field.EnumType!,
            ComponentFieldKind.Entry => typeof(PackageEntry),
            _ => typeof(TemplateNode),
        };
        // The array has the element type itself rather than object, as TemplateBuilder.MapObjects
        // recognises a list of references by matching TemplateNode?[].
        var array = Array.CreateInstance(itemType, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            array.SetValue(items[i], i);
        }
        return array;
    }

    private object? Item(ComponentField field, JsonElement v, string where)
    {
        switch (field.Kind)
        {
            case ComponentFieldKind.Number:
                return Number(v, where);
            case ComponentFieldKind.Integer:
                // The kind is tested first because TryGetInt32 throws on anything but a number. It
                // returns false for 2.5 and for 3000000000, which is beyond 32 bits, so both are
                // refused.
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Wrong(where, "a whole number");
            case ComponentFieldKind.Bool:
                return v.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Wrong(where, "true or false"),
                };
            case ComponentFieldKind.Text:
                return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Wrong(where, "a text");
            case ComponentFieldKind.Vector:
                var xyz = Numbers(v, 3, where, "three numbers");
                return new Vector3(xyz[0], xyz[1], xyz[2]);
            case ComponentFieldKind.Colour:
                return Colour(v, where);
            case ComponentFieldKind.Enum:
                var text = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Wrong(where, "the name of a " + field.EnumType!.Name);
                // A member's exact name only: no numbers and no combinations of members.
                if (!Enum.GetNames(field.EnumType!).Contains(text, StringComparer.Ordinal))
                {
                    throw new AssetFormatException($"{where}: '{text}' is not a {field.EnumType!.Name}");
                }
                return Enum.Parse(field.EnumType!, text, false);
            case ComponentFieldKind.Material:
                // The material is made once per document; TemplateBuilder.CopyList clones it for
                // each component built.
                return MaterialValue(v, where);
            case ComponentFieldKind.Entry:
                var entryPath = Tagged(v, "entry", where);
                return _entry(entryPath) ?? throw new AssetFormatException($"{where}: the package has no entry '{entryPath}'");
            default:
                // Null is accepted only here, as an empty reference, alone or inside a list; the
                // cases above refuse it.
                if (v.ValueKind == JsonValueKind.Null)
                {
                    return null;
                }
                var objectPath = Tagged(v, "object", where);
                return Find(objectPath) ?? throw new AssetFormatException($"{where}: no object '{objectPath}' in the tree");
        }
    }

    private static AssetFormatException Wrong(string where, string expected) => new($"{where}: {expected} was expected");

    private static float Number(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Number)
        {
            throw Wrong(where, "a number");
        }
        // Read as a double so that the range can be tested before narrowing: 1e39 is a finite
        // double but would become infinity as a float.
        var d = v.GetDouble();
        if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
        {
            throw Wrong(where, "a finite number");
        }
        return (float)d;
    }

    private static float[] Numbers(JsonElement v, int count, string where, string expected)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
        {
            throw Wrong(where, expected);
        }
        return v.EnumerateArray().Select(e => Number(e, where)).ToArray();
    }

    /// <summary>
    /// Takes four numbers from 0 to 1, or hexadecimal text with two digits per part, and returns
    /// red, green, blue and alpha in that order.
    /// </summary>
    private static Vector4 Colour(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.Array)
        {
            var rgba = Numbers(v, 4, where, "four numbers");
            if (rgba.Any(c => c is < 0 or > 1))
            {
                throw Wrong(where, "colour parts from 0 to 1");
            }
            return new Vector4(rgba[0], rgba[1], rgba[2], rgba[3]);
        }
        var text = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Wrong(where, "a colour");
        // The length is fixed because the parser alone would take fewer digits. AllowHexSpecifier
        // admits neither signs nor spaces, so each character after the # must be a hexadecimal
        // digit.
        if (text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var packed))
        {
            throw Wrong(where, "a colour \"#rrggbb\" or \"#rrggbbaa\"");
        }
        if (text.Length == 7)
        {
            // Six digits leave the top byte empty, so they move up and full alpha fills the low
            // byte. "#ff8000" parses to 0x00FF8000 and becomes 0xFF8000FF, which gives 1, 128/255
            // (about 0.5), 0 and 1.
            packed = (packed << 8) | 0xFF;
        }
        return new Vector4((packed >> 24) / 255f, ((packed >> 16) & 0xFF) / 255f, ((packed >> 8) & 0xFF) / 255f, (packed & 0xFF) / 255f);
    }

    private static Material MaterialValue(JsonElement v, string where)
    {
        // The object test must come first, as TryGetProperty throws on other kinds. Any key beyond
        // the three known ones is refused, so a mistyped "colour" is reported instead of being
        // ignored.
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("material", out var name) || name.ValueKind != JsonValueKind.String
            || v.EnumerateObject().Any(p => p.Name is not ("material" or "color" or "colors")))
        {
            throw Wrong(where, "{\"material\": \"...\"} with an optional \"color\" and \"colors\"");
        }
        // "colors" names further colour properties (such as a tint) the material carries beside the main one.
        var extra = new List<(string Name, Vector4 Value)>();
        if (v.TryGetProperty("colors", out var colours))
        {
            if (colours.ValueKind != JsonValueKind.Object)
            {
                throw Wrong(where, "\"colors\" as an object of property names and colours");
            }
            foreach (var property in colours.EnumerateObject())
            {
                extra.Add((property.Name, Colour(property.Value, where + "." + property.Name)));
            }
        }
        // The extra names are gathered before this point because the constructor takes the full
        // list of colour properties, the main one first.
        var material = new Material(name.GetString()!, [Material.MainColor, .. extra.Select(e => e.Name)]);
        foreach (var (property, value) in extra)
        {
            material.SetColor(property, value);
        }
        if (v.TryGetProperty("color", out var colour))
        {
            material.color = Colour(colour, where);
        }
        return material;
    }

    /// <summary>
    /// Unwraps a reference such as {"entry": "ui/logo"} and returns the inner text. Exactly one
    /// property is allowed; a repeated key counts twice and is refused.
    /// </summary>
    private static string Tagged(JsonElement v, string key, string where)
    {
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty(key, out var inner) || inner.ValueKind != JsonValueKind.String
            || v.EnumerateObject().Count() != 1)
        {
            throw Wrong(where, $"{{\"{key}\": \"...\"}}");
        }
        return inner.GetString()!;
    }

    // Template paths start below the root ("" is the root itself); scene paths start with a root's name.
    private TemplateNode? Find(string path)
    {
        // Splitting an empty text gives one empty part, which the next check would reject, so the
        // path to a template's root gets an empty array instead.
        var parts = path.Length == 0 ? [] : path.Split('/');
        // Refuses paths such as "/Arm", "Arm/" and "Arm//Hand"; Item turns the null into an
        // exception that quotes the path.
        if (parts.Any(p => p.Length == 0))
        {
            return null;
        }
        TemplateNode? current;
        if (_scene)
        {
            if (parts.Length == 0)
            {
                return null;
            }
            // In a scene, "Room/Door" picks the root Room here and leaves Door for the loop below.
            // Roots may share a name; the first in document order wins.
            current = _roots.FirstOrDefault(r => r.Name == parts[0]);
            parts = parts[1..];
        }
        else
        {
            current = _roots[0];
        }
        foreach (var part in parts)
        {
            if (current == null)
            {
                return null;
            }
            // Names match exactly, including case, and the first of several siblings with the same
            // name is taken. There is no step back: if that one lacks the next part, the search
            // ends in null even if a later sibling has it.
            current = current.Children.FirstOrDefault(c => c.Name == part);
        }
        return current;
    }
}
