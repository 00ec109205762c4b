/*
 * Builds the formation screen's meshes and the prefab documents that use them. Models yields mesh
 * builders that run when the caller invokes them, and Templates yields prefab paths, JSON trees
 * and the model names each tree refers to, so the names in both must agree. Hex, Radius, the two
 * step sizes and LandAt together define one grid, which the land mesh, the rings, the land nodes
 * and the camera point all depend on. A change to the hexagon's size or orientation must keep them
 * consistent.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Vorn.PlaceholderArt;

/// <summary>
/// The formation ground "formation" (a platform with 20 hexagonal lands in five columns and four rows, each tagged
/// "Hex" with its position, collider and tinted material, and the camera's point looking down on them), its
/// markers and effects, the troop models the army base prototypes name and a core model.
/// </summary>
internal static class FormationArt
{
    private const string Folder = "ArtResources/Models/others/Formation/Prefab/";
    /// <summary>
    /// Distance from a land's centre to its corner. With a corner pointing along z, a hexagon is √3
    /// times this wide in x.
    /// </summary>
    private const float Radius = 0.6f;
    /// <summary>
    /// About 1.039, the full width of a hexagon, so neighbours in a row touch edge to edge.
    /// </summary>
    private static readonly float ColumnStep = Radius * MathF.Sqrt(3);
    /// <summary>
    /// 0.9, three quarters of a hexagon's height, because rows interlock. This only works with
    /// LandAt moving odd rows half a column: land (0, 1) lies at x = -1.5 * 1.039 = -1.56, z =
    /// -0.9.
    /// </summary>
    private static readonly float RowStep = Radius * 1.5f;

    // The camera's view: from the south-west, 40 degrees down; orthographic, so only the direction matters.
    private static readonly Vector3 ViewAngles = new(40, 45, 0);

    public static IEnumerable<(string Name, Action<GlbWriter> Build)> Models()
    {
        yield return ("formation_land", w =>
        {
            // Drawn at 94 percent of the grid size, which leaves a visible gap of about 0.06
            // between lands. The top face is at y = 0, the height that LandAt returns.
            w.Prism(Hex(Radius * 0.94f), -0.08f, 0f, Rgb(150, 150, 150), Rgb(110, 110, 110));
        });
        yield return ("formation_base", w =>
        {
            // The platform's top at -0.1 stays just under the lands' underside at -0.08. Its
            // extent covers the whole field, which reaches from about -2.6 to 3.12 in x and from
            // -3.3 to 0.6 in z.
            w.Box(new Vector3(-4.2f, -0.5f, -3.6f), new Vector3(4.2f, -0.1f, 1.2f), Rgb(88, 78, 66), Rgb(62, 54, 46));
            w.Box(new Vector3(-20, -0.7f, -18), new Vector3(20, -0.5f, 16), Rgb(54, 62, 52), Rgb(40, 46, 38));
        });
        yield return ("lock_marker", w =>
        {
            w.Box(new Vector3(-0.16f, 0.05f, -0.08f), new Vector3(0.16f, 0.32f, 0.08f), Rgb(150, 150, 160), Rgb(110, 110, 120));
            w.Box(new Vector3(-0.12f, 0.32f, -0.03f), new Vector3(-0.07f, 0.5f, 0.03f), Rgb(170, 170, 180), Rgb(130, 130, 140));
            w.Box(new Vector3(0.07f, 0.32f, -0.03f), new Vector3(0.12f, 0.5f, 0.03f), Rgb(170, 170, 180), Rgb(130, 130, 140));
            w.Box(new Vector3(-0.12f, 0.5f, -0.03f), new Vector3(0.12f, 0.55f, 0.03f), Rgb(170, 170, 180), Rgb(130, 130, 140));
        });
        // The plus marker stands at a tenth of its size.
        yield return ("plus_marker", w =>
        {
            w.Box(new Vector3(-2.2f, 0.2f, -0.6f), new Vector3(2.2f, 1.0f, 0.6f), Rgb(90, 230, 110), Rgb(60, 170, 80));
            w.Box(new Vector3(-0.6f, 0.2f, -2.2f), new Vector3(0.6f, 1.0f, 2.2f), Rgb(90, 230, 110), Rgb(60, 170, 80));
        });
        yield return ("troop_rifle", w => Troop(w, Rgb(120, 140, 80), 3));
        yield return ("troop_buggy", w => Vehicle(w, Rgb(196, 150, 60), 0.25f));
        yield return ("troop_rocket", w =>
        {
            Vehicle(w, Rgb(150, 90, 70), 0.25f);
            w.Box(new Vector3(-0.1f, 0.35f, -0.25f), new Vector3(0.1f, 0.5f, 0.3f), Rgb(200, 200, 190), Rgb(160, 160, 150));
        });
        yield return ("troop_tank", w =>
        {
            // The hull height of 0.3 is also where the turret below starts, and the barrel starts
            // at the turret's front face, z = 0.18. Change them together.
            Vehicle(w, Rgb(100, 110, 96), 0.3f);
            w.Box(new Vector3(-0.18f, 0.3f, -0.18f), new Vector3(0.18f, 0.48f, 0.18f), Rgb(110, 120, 104), Rgb(84, 92, 80));
            w.Box(new Vector3(-0.04f, 0.36f, 0.18f), new Vector3(0.04f, 0.42f, 0.55f), Rgb(80, 86, 76), Rgb(70, 76, 66));
        });
        yield return ("core_unit", w =>
        {
            w.Prism(Hex(0.42f), 0f, 0.25f, Rgb(90, 120, 170), Rgb(70, 90, 130));
            w.Pyramid(new Vector3(-0.22f, 0.25f, -0.22f), new Vector3(0.22f, 0.25f, 0.22f), 1.3f, Rgb(110, 200, 250));
        });
        yield return ("hurt_marker", w =>
        {
            w.Box(new Vector3(-0.35f, 0.9f, -0.06f), new Vector3(0.35f, 1.0f, 0.06f), Rgb(230, 50, 40), Rgb(190, 40, 30));
            w.Box(new Vector3(-0.05f, 0.6f, -0.06f), new Vector3(0.05f, 1.3f, 0.06f), Rgb(230, 50, 40), Rgb(190, 40, 30));
        });
        // The three rings grow in both radius and height, with tops at 0.05, 0.06 and 0.08, so
        // their upper faces do not coincide when two are shown on one land.
        yield return ("enter_ring", w => Ring(w, Radius * 0.9f, 0.06f, 0.04f, Rgb(250, 250, 200)));
        yield return ("selection_ring", w => Ring(w, Radius * 0.92f, 0.08f, 0.05f, Rgb(255, 230, 70)));
        yield return ("selection_ring_core", w => Ring(w, Radius * 0.95f, 0.1f, 0.07f, Rgb(255, 170, 40)));
    }

    /// <summary>(resource path, document, models) of the ground, its markers and effects, the troops and the core.</summary>
    public static IEnumerable<(string Path, JsonNode Json, string[] Models)> Templates()
    {
        // The list has to name both meshes that Ground refers to.
        yield return (Folder + "formation.prefab", Ground().ToJson(), ["formation_land", "formation_base"]);
        yield return Marker("lock_effect", "lock_marker");
        yield return Marker("add_effect", "plus_marker");
        yield return Marker("core_unit_star", "star");
        yield return Marker("hurt_effect", "hurt_marker");
        yield return Marker("enter_field", "enter_ring");
        yield return Marker("selection_effect", "selection_ring");
        yield return Marker("selection_effect_core", "selection_ring_core");
        yield return Marker("core_unit", "core_unit");
        // The formation page's detail panel: a UI component drawn in the world, 90 pixels high at scale one
        // (the land gives it its own small scale).
        yield return (Folder + "formation_details.prefab", new SceneNode("formation_details").Component("UIWorldPanel", new JsonObject
        {
            ["packageName"] = "city",
            ["componentName"] = "formation_details",
            ["height"] = 90f,
            ["pivot"] = new JsonArray(0.5f, 0.5f, 0f),
            ["faceCamera"] = true,
        }).ToJson(), []);
        // Each kind must have a troop_ builder of the same name in Models. These prefabs lie
        // outside Folder: "rifle" gives army_rifle.prefab with the mesh
        // army_rifle/troop_rifle.glb.
        foreach (var kind in new[] { "rifle", "buggy", "rocket", "tank" })
        {
            var name = "army_" + kind;
            yield return (name + ".prefab", new SceneNode(name).Model($"{name}/troop_{kind}.glb").ToJson(), ["troop_" + kind]);
        }
    }

    /// <summary>The world position of land (x, y) within the ground, its centre at the ground's origin.</summary>
    public static Vector3 LandAt(int x, int y) => new((x - 2 + (y % 2 == 1 ? 0.5f : 0f)) * ColumnStep, 0, -y * RowStep);

    /// <summary>
    /// Wraps one mesh in a single node. The mesh's entry lies in a folder named after the marker,
    /// not after the model, so lock_effect uses lock_effect/lock_marker.glb.
    /// </summary>
    private static (string, JsonNode, string[]) Marker(string name, string model) =>
        (Folder + name + ".prefab", new SceneNode(name).Model($"{Folder}{name}/{model}.glb").ToJson(), [model]);

    private static SceneNode Ground()
    {
        var ground = new SceneNode("formation");
        ground.Add(new SceneNode("base")).Model(Folder + "formation/formation_base.glb");
        // Stays at the ground's origin, so that LandAt's results hold for the ground as well as
        // for this parent.
        var hexgon = ground.Add(new SceneNode("hexgon"));
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 5; x++)
            {
                // The node's name, its position and HexPosition all come from the same x and y and
                // must keep agreeing. The collider is a square as wide as a column, centred at y =
                // -0.04, the middle of the land's thickness.
                hexgon.Add(new SceneNode($"land_{x}_{y}") { Tag = "Hex", Position = LandAt(x, y) })
                    .Component("MeshRenderer", new JsonObject
                    {
                        ["model"] = new JsonObject { ["entry"] = Folder + "formation/formation_land.glb" },
                        ["material"] = new JsonObject
                        {
                            ["material"] = "formation_land",
                            ["colors"] = new JsonObject { ["_TintColor"] = new JsonArray(0.5f, 0.5f, 0.5f, 0.5f) },
                        },
                    })
                    .Component("HexComp", new JsonObject { ["HexPosition"] = new JsonArray(x, y, 0) })
                    .Box(new Vector3(0, -0.04f, 0), new Vector3(ColumnStep, 0.1f, ColumnStep));
            }
        }
        // The camera hangs here, 20 back along its view from the middle of the field.
        var middle = (LandAt(0, 0) + LandAt(4, 3)) / 2;
        // Turns the view angles into a direction: yaw comes from Y and pitch from X, both
        // converted to radians. For 40 and 45 degrees this gives about (0.54, -0.64, 0.54).
        var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(ViewAngles.Y * MathF.PI / 180, ViewAngles.X * MathF.PI / 180, 0));
        // The middle of the field is about (0.26, 0, -1.35), so the point ends up near (-10.6,
        // 12.9, -12.2).
        ground.Add(new SceneNode("camera_point") { Position = middle - forward * 20, Rotation = ViewAngles });
        return ground;
    }

    private static void Troop(GlbWriter w, Vector4 colour, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Centres the row on x = 0: three soldiers stand at -0.22, 0 and 0.22. Dividing by 2f
            // keeps the half step that an even count needs.
            var x = (i - (count - 1) / 2f) * 0.22f;
            var z = i % 2 * 0.12f;
            w.Box(new Vector3(x - 0.06f, 0, z - 0.05f), new Vector3(x + 0.06f, 0.3f, z + 0.05f), colour, Dark(colour));
            w.Box(new Vector3(x - 0.045f, 0.3f, z - 0.045f), new Vector3(x + 0.045f, 0.39f, z + 0.045f), Rgb(220, 190, 160), Rgb(190, 160, 130));
        }
    }

    /// <summary>
    /// The height is the y of the hull's top, not its thickness, as the hull starts at 0.06. It
    /// must stay above that.
    /// </summary>
    private static void Vehicle(GlbWriter w, Vector4 colour, float height)
    {
        w.Box(new Vector3(-0.25f, 0.06f, -0.35f), new Vector3(0.25f, height, 0.35f), colour, Dark(colour));
        foreach (var (x, z) in new[] { (-0.27f, -0.22f), (0.27f, -0.22f), (-0.27f, 0.22f), (0.27f, 0.22f) })
        {
            w.Box(new Vector3(x - 0.05f, 0, z - 0.08f), new Vector3(x + 0.05f, 0.14f, z + 0.08f), Rgb(40, 40, 40), Rgb(30, 30, 30));
        }
    }

    /// <summary>
    /// Six prisms, one per side, that meet at the corners. The width is measured along the corner
    /// radius, so the sides look thinner, about 0.87 of it. It must be smaller than the radius, or
    /// the inner outline turns inside out.
    /// </summary>
    private static void Ring(GlbWriter w, float radius, float width, float height, Vector4 colour)
    {
        var outer = Hex(radius);
        var inner = Hex(radius - width);
        for (var i = 0; i < 6; i++)
        {
            // Wraps the last side back to corner 0, which closes the ring.
            var j = (i + 1) % 6;
            // The corners go round the quad in order; swapping two would make it cross itself.
            // Starting at 0.01 lifts the ring off the land's top face.
            w.Prism([inner[i], outer[i], outer[j], inner[j]], 0.01f, 0.01f + height, colour, Dark(colour));
        }
    }

    private static Vector2[] Hex(float outer) =>
        Enumerable.Range(0, 6).Select(i =>
        {
            // Starting at 90 degrees puts the first corner on the second axis. Starting at 0 would
            // turn the hexagons by 30 degrees and break the fit with ColumnStep and RowStep.
            var a = MathF.PI / 180f * (90 + 60 * i);
            return new Vector2(outer * MathF.Cos(a), outer * MathF.Sin(a));
        }).ToArray();

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>
    /// Scales the colour to 80 percent and leaves alpha alone, so a darkened colour keeps its
    /// opacity.
    /// </summary>
    private static Vector4 Dark(Vector4 c) => new(c.X * 0.8f, c.Y * 0.8f, c.Z * 0.8f, c.W);
}
