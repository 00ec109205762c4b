using System.Numerics;
using System.Text.Json.Nodes;

namespace Vorn.PlaceholderArt;

/// <summary>
/// The world scene's mini map on the world map's own coordinates: the picture of the whole map with its five
/// areas, the tap surface over it, the layers the icons hang under, its own camera looking straight down, and
/// the icon templates (flat in their x-y plane, so that turned 90 degrees about x they lie facing up).
/// </summary>
internal static class MiniMapArt
{
    /// <summary>The layer of the world map's ground, which the mini map's camera leaves out.</summary>
    public const int GroundLayer = 10;

    /// <summary>The area labels' positions, as the mini map places them (area i shows label i).</summary>
    public static readonly Vector2[] Areas =
    [
        new(667.7f, -558.8055f), new(750f, -427.5975f), new(834.6354f, -304.59f), new(428.8f, -244.5f), new(295.5f, -172.5f),
    ];

    private static readonly (byte R, byte G, byte B)[] AreaColours =
    [
        (150, 112, 74), (112, 150, 86), (86, 132, 160), (176, 150, 96), (128, 104, 150),
    ];

    private static Vector2 Min => new(-WorldMapArt.ColumnStep, -999 * WorldMapArt.RowStep);

    private static Vector2 Max => new(999 * WorldMapArt.ColumnStep, WorldMapArt.RowStep);

    /// <summary>The map picture: each point coloured by its nearest area, the borders between areas darker, a light grid every 100 cells.</summary>
    public static byte[] Picture(int size = 512) => PngWriter.Encode(size, size, (px, py) =>
    {
        var p = new Vector2(Min.X + (px + 0.5f) / size * (Max.X - Min.X), Max.Y - (py + 0.5f) / size * (Max.Y - Min.Y));
        var order = Areas.Select((a, i) => (D: Vector2.Distance(a, p), I: i)).OrderBy(t => t.D).ToArray();
        var (r, g, b) = AreaColours[order[0].I];
        var shade = order[1].D - order[0].D < 6 ? 0.55f : 1f;
        if (MathF.Abs(p.X % (100 * WorldMapArt.ColumnStep)) < 1.5f || MathF.Abs(p.Y % (100 * WorldMapArt.RowStep)) < 1.5f)
        {
            shade *= 0.85f;
        }
        return ((byte)(r * shade), (byte)(g * shade), (byte)(b * shade), (byte)255);
    });

    /// <summary>The picture's plane over the whole map, its texture once across.</summary>
    public static void Plane(GlbWriter w)
    {
        var corners = new[] { new Vector2(Min.X, Max.Y), new Vector2(Max.X, Max.Y), new Vector2(Max.X, Min.Y), new Vector2(Min.X, Min.Y) };
        var uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        w.TexturedFace(Vector3.UnitY, new Vector4(1, 1, 1, 1), corners.Select(c => new Vector3(c.X, 0, c.Y)).ToArray(), uvs);
    }

    /// <summary>An icon: a hexagon of that radius in the x-y plane facing -z, a smaller one inside in the second colour.</summary>
    public static void Icon(GlbWriter w, float radius, Vector4 outer, Vector4 inner)
    {
        Hexagon(w, radius, 0, outer);
        Hexagon(w, radius * 0.6f, -0.2f, inner);
    }

    private static void Hexagon(GlbWriter w, float radius, float z, Vector4 colour)
    {
        var corners = Enumerable.Range(0, 6).Select(i => new Vector3(radius * MathF.Sin(MathF.PI / 3 * i), radius * MathF.Cos(MathF.PI / 3 * i), z)).ToArray();
        w.Face(-Vector3.UnitZ, colour, corners[0], corners[5], corners[4], corners[3]);
        w.Face(-Vector3.UnitZ, colour, corners[0], corners[3], corners[2], corners[1]);
    }

    /// <summary>The icons: (name, colours, radius); the miracle is the largest.</summary>
    public static readonly (string Name, Vector4 Outer, Vector4 Inner, float Radius)[] Icons =
    [
        ("self", Rgb(40, 200, 70), Rgb(230, 255, 230), 26),
        ("other", Rgb(50, 110, 230), Rgb(210, 225, 255), 16),
        ("focus", Rgb(250, 250, 250), Rgb(40, 40, 40), 11),
        ("alliance", Rgb(230, 170, 40), Rgb(255, 240, 190), 20),
        ("miracle", Rgb(160, 70, 210), Rgb(255, 230, 120), 30),
    ];

    public static IEnumerable<(string Path, JsonNode Json, string[] Models)> Templates()
    {
        foreach (var (name, _, _, radius) in Icons)
        {
            var node = new SceneNode("icon_" + name).Model($"minimap/minimap_icon_{name}.glb")
                .Box(Vector3.Zero, new Vector3(2 * radius, 2 * radius, 1));
            yield return ($"minimap/icon_{name}.prefab", node.ToJson(), [$"minimap_icon_{name}"]);
        }
        var label = new SceneNode("area_info").Component("UIWorldPanel", new JsonObject
        {
            ["packageName"] = "main",
            ["componentName"] = "minimap_area_info",
            ["height"] = 34f,
            ["pivot"] = new JsonArray(0.5f, 0.5f, 0f),
        });
        yield return ("minimap/area_info.prefab", label.ToJson(), []);
    }

    /// <summary>The scene part "minimap" with its camera, layers, tap surface and picture.</summary>
    public static SceneNode Scene(string scenePackage)
    {
        var root = new SceneNode("minimap");
        var centre = (Min + Max) / 2;
        root.Add(new SceneNode("Camera") { Position = new Vector3(centre.X, 1000, centre.Y), Rotation = new Vector3(90, 0, 0) }.Component("Camera", new JsonObject
        {
            ["fieldOfView"] = 64f,
            ["nearClipPlane"] = 10f,
            ["farClipPlane"] = 2000f,
            ["depth"] = 1f,
            ["cullingMask"] = ~(1 << GroundLayer),
            ["clearFlags"] = "SolidColor",
            ["backgroundColor"] = new JsonArray(0.08f, 0.1f, 0.14f, 1f),
        }));
        foreach (var name in new[] { "areas", "areasflag", "teammates", "self", "pos", "airship", "alliance" })
        {
            root.Add(new SceneNode(name));
        }
        root.Add(new SceneNode("QuadLoginc") { Position = new Vector3(0, 0.3f, 0) }
            .Box(new Vector3(centre.X, 0, centre.Y), new Vector3(Max.X - Min.X, 0.1f, Max.Y - Min.Y)));
        // Below the miracle's icon, which lies at its cell's own height.
        root.Add(new SceneNode("bg_art").Component("MeshRenderer", new JsonObject
        {
            ["model"] = new JsonObject { ["entry"] = scenePackage + "minimap_map.glb" },
            ["texture"] = new JsonObject { ["entry"] = scenePackage + "minimap_map.png" },
        }));
        return root;
    }

    private static Vector4 Rgb(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1);
}
