/*
 * Turns a tree of TemplateNode into GameObjects in two passes joined by a map from node to object.
 * Create walks the tree and fills the map; AddComponents walks it again, sets the field values and
 * swaps node references for the mapped objects. The passes cannot be merged, because a component
 * may refer to an object that comes later in the tree or, in a scene, under another root.
 */
namespace Vorn.Engine;

/// <summary>
/// Builds scene objects from checked documents: templates outside every scene (no hooks run on them), scene
/// roots into the active scene, inactive until the whole tree and its references are in place.
/// </summary>
internal static class TemplateBuilder
{
    public static GameObject BuildTemplate(EngineHost host, TemplateNode root)
    {
        var map = new Dictionary<TemplateNode, GameObject>();
        var go = Create(host, root, null, true, map);
        AddComponents(root, map);
        return go;
    }

    public static void BuildScene(EngineHost host, IReadOnlyList<TemplateNode> roots)
    {
        var map = new Dictionary<TemplateNode, GameObject>();
        // ToList runs Create for each root at once; a lazy Select would leave the map empty when
        // AddComponents looks up its nodes.
        var built = roots.Select(r => Create(host, r, null, false, map)).ToList();
        foreach (var root in roots)
        {
            AddComponents(root, map);
        }
        for (var i = 0; i < roots.Count; i++)
        {
            built[i].SetActive(roots[i].Active);
        }
    }

    private static GameObject Create(EngineHost host, TemplateNode node, Transform? parent, bool template, Dictionary<TemplateNode, GameObject> map)
    {
        var go = new GameObject(host, node.Name, template);
        // A scene root keeps this false until BuildScene ends; children and template roots take
        // their own flag just below.
        go.SetActiveSelfQuietly(false);
        if (parent != null)
        {
            go.transform.SetParent(parent, false);
            go.SetActiveSelfQuietly(node.Active);
        }
        else if (template)
        {
            go.SetActiveSelfQuietly(node.Active);
        }
        go.tag = node.Tag;
        go.layer = node.Layer;
        go.transform.localPosition = node.Position;
        go.transform.localEulerAngles = node.Rotation;
        go.transform.localScale = node.Scale;
        map[node] = go;
        foreach (var child in node.Children)
        {
            Create(host, child, go.transform, template, map);
        }
        return go;
    }

    private static void AddComponents(TemplateNode node, Dictionary<TemplateNode, GameObject> map)
    {
        var go = map[node];
        foreach (var c in node.Components)
        {
            var component = c.Type.Create();
            foreach (var (field, value) in c.Values)
            {
                // Values are set before AttachComponent, so the component is already filled in
                // when its object receives it.
                field.Set(component, field.Kind == ComponentFieldKind.Object ? MapObjects(value, map) : CopyList(value));
            }
            go.AttachComponent(component);
        }
        foreach (var child in node.Children)
        {
            AddComponents(child, map);
        }
    }

    /// <summary>
    /// A null reference falls to the last arm and stays null; null list entries keep their place.
    /// </summary>
    private static object? MapObjects(object? value, Dictionary<TemplateNode, GameObject> map) => value switch
    {
        TemplateNode n => map[n],
        TemplateNode?[] list => list.Select(n => n == null ? null : map[n]).ToArray(),
        _ => null,
    };

    // Each built component gets its own arrays, so that changing one instance's list leaves the others alone.
    private static object? CopyList(object? value) => value switch
    {
        Array a => a.Clone(),
        Material m => m.Clone(),
        _ => value,
    };
}
