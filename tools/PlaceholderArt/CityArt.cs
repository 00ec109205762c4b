/*
 * Builds the city's scene graph, models and prefab templates as data for a caller to use. Scene
 * returns the root nodes: the camera, the ground, the slots that Slot builds under CityMap, and
 * the props. Models and Templates are iterators, and a model's action draws only once it is given
 * a GlbWriter. Eaves, RoofRise and FacilityAnchor tie the parts together: between them they set
 * the building heights, the anchor points and how far the scaffolds hang below those anchors.
 * Model names must agree across Models, Templates, SceneModels and Scene.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Vorn.PlaceholderArt;

/// <summary>
/// The city scene "city_base_main" and the templates its slots use: 20 building and 30 facility slots, each a
/// node "pos_" + id with its model (collider, slot component, anchor point) and a shadow; the camera with its
/// pan and zoom and its four clips; the decorations (plate, hint, can-upgrade flag, guide arrow), the
/// scaffolds the world names, the upgrade effect and the invasion's guide model.
/// </summary>
internal static class CityArt
{
    private const string Package = "scenes/city_base_main/";

    /// <summary>The camera's rest pose, which the invasion cut-scene also ends on.</summary>
    public static readonly Vector3 CameraPosition = new(-2, 10, -27);
    /// <summary>
    /// Angles in degrees. Pitched down by 45 from a height of 10, the view meets the floor 10 units
    /// ahead, at about z -17, inside the block of buildings.
    /// </summary>
    public static readonly Vector3 CameraAngles = new(45, 0, 0);

    // The building models' heights to the eaves, by slot; the anchor point sits over the roof.
    private static float Eaves(int slot) => 1.0f + slot * 37 % 9 * 0.12f;

    /// <summary>
    /// Added to the eaves by pyramid roofs and towers alike, so an anchor at Eaves + RoofRise + 0.2
    /// clears both shapes by 0.2.
    /// </summary>
    private const float RoofRise = 0.9f;
    /// <summary>
    /// Just above the tallest facility model, city_facility_3, whose tip is at 1.0.
    /// </summary>
    private const float FacilityAnchor = 1.1f;

    public static IEnumerable<(string Name, Action<GlbWriter> Build)> Models()
    {
        var walls = new[] { Rgb(170, 168, 160), Rgb(186, 160, 122), Rgb(150, 150, 170), Rgb(196, 186, 150), Rgb(140, 120, 100) };
        var roofs = new[] { Rgb(168, 66, 50), Rgb(70, 96, 150), Rgb(60, 120, 70), Rgb(150, 110, 50), Rgb(110, 60, 120), Rgb(90, 90, 90) };
        for (var slot = 1; slot <= 20; slot++)
        {
            // The actions may run after the loop has moved on, and they would all share slot; s is
            // a fresh copy for each pass.
            var s = slot;
            // As 37 leaves 1 when divided by 9, the eaves grow by 0.12 a slot and start over at
            // every ninth: 1.12 for slot 1, 1.96 for slot 8, 1.0 for slot 9.
            var eaves = Eaves(s);
            // Five walls and six roofs repeat together only after 30 slots, so no two of the 20
            // buildings share both colours. Slot 7 takes walls[2] and roofs[1].
            var wall = walls[s % walls.Length];
            var roof = roofs[s * 7 % roofs.Length];
            yield return ($"city_building_{s}", w =>
            {
                // Gives 0.8, 0.95 or 1.1; the widest walls just fill the 2.2 wide collider that
                // Slot adds.
                var half = 0.8f + s % 3 * 0.15f;
                w.Box(new Vector3(-half, 0, -half), new Vector3(half, eaves, half), wall, wall);
                if (s % 4 == 0)
                {
                    // A flat roof with a tower.
                    w.Box(new Vector3(-half - 0.1f, eaves, -half - 0.1f), new Vector3(half + 0.1f, eaves + 0.15f, half + 0.1f), roof, roof);
                    // The tower ends at the height a pyramid's tip would reach, so the anchor
                    // needs no special case for slots 4, 8, 12, 16 and 20.
                    w.Box(new Vector3(-0.3f, eaves + 0.15f, -0.3f), new Vector3(0.3f, eaves + RoofRise, 0.3f), wall, wall);
                }
                else
                {
                    w.Pyramid(new Vector3(-half - 0.2f, eaves, -half - 0.2f), new Vector3(half + 0.2f, eaves, half + 0.2f), eaves + RoofRise, roof);
                }
                // A door on the side the camera sees.
                w.Face(-Vector3.UnitZ, Rgb(80, 56, 36), new Vector3(-0.2f, 0, -half - 0.01f), new Vector3(0.2f, 0, -half - 0.01f),
                    new Vector3(0.2f, 0.55f, -half - 0.01f), new Vector3(-0.2f, 0.55f, -half - 0.01f));
            });
        }
        // Facilities, lower: fields, tanks, log piles, pumps and shelters in turn.
        yield return ("city_facility_0", w =>
        {
            w.Box(new Vector3(-1, 0, -0.8f), new Vector3(1, 0.08f, 0.8f), Rgb(196, 176, 70), Rgb(120, 92, 60));
            w.Box(new Vector3(0.4f, 0, 0.2f), new Vector3(0.9f, 0.5f, 0.7f), Rgb(170, 70, 50), Rgb(150, 110, 70));
        });
        yield return ("city_facility_1", w => w.Prism(Circle(0.6f, 8), 0, 0.8f, Rgb(120, 170, 210), Rgb(90, 130, 170)));
        yield return ("city_facility_2", w =>
        {
            w.Box(new Vector3(-0.9f, 0, -0.3f), new Vector3(0.9f, 0.3f, 0.0f), Rgb(150, 104, 64), Rgb(120, 84, 50));
            w.Box(new Vector3(-0.8f, 0.3f, -0.25f), new Vector3(0.8f, 0.6f, -0.05f), Rgb(160, 112, 70), Rgb(120, 84, 50));
            w.Box(new Vector3(-0.9f, 0, 0.1f), new Vector3(0.9f, 0.3f, 0.4f), Rgb(150, 104, 64), Rgb(120, 84, 50));
        });
        yield return ("city_facility_3", w =>
        {
            w.Box(new Vector3(-0.7f, 0, -0.7f), new Vector3(0.7f, 0.2f, 0.7f), Rgb(90, 90, 90), Rgb(70, 70, 70));
            w.Pyramid(new Vector3(-0.4f, 0.2f, -0.4f), new Vector3(0.4f, 0.2f, 0.4f), 1.0f, Rgb(60, 60, 66));
        });
        yield return ("city_facility_4", w =>
        {
            w.Box(new Vector3(-0.8f, 0, -0.6f), new Vector3(0.8f, 0.5f, 0.6f), Rgb(150, 140, 110), Rgb(130, 120, 96));
            w.Pyramid(new Vector3(-0.9f, 0.5f, -0.7f), new Vector3(0.9f, 0.5f, 0.7f), 0.85f, Rgb(110, 100, 80));
        });
        // Reaches 1.3 each way, as far as the widest pyramid roof: a half width of 1.1 plus an
        // overhang of 0.2. It lies 0.02 above the slot's own floor.
        yield return ("city_shadow", w => w.Face(Vector3.UnitY, new Vector4(0.18f, 0.24f, 0.14f, 1),
            new Vector3(-1.3f, 0.02f, -1.3f), new Vector3(1.3f, 0.02f, -1.3f), new Vector3(1.3f, 0.02f, 1.3f), new Vector3(-1.3f, 0.02f, 1.3f)));
        // The can-upgrade flag: a green arrow pointing up.
        yield return ("can_upgrade", w =>
        {
            w.Box(new Vector3(-0.08f, 0, -0.08f), new Vector3(0.08f, 0.35f, 0.08f), Rgb(60, 200, 70), Rgb(40, 160, 50));
            w.Pyramid(new Vector3(-0.25f, 0.35f, -0.25f), new Vector3(0.25f, 0.35f, 0.25f), 0.75f, Rgb(70, 220, 80));
        });
        // The guide arrow: a yellow arrow pointing down at the slot.
        yield return ("arrow_com", w =>
        {
            w.Box(new Vector3(-0.1f, 0.4f, -0.1f), new Vector3(0.1f, 0.9f, 0.1f), Rgb(250, 210, 40), Rgb(220, 180, 30));
            var tip = new Vector3(0, 0, 0);
            // The tip is the node's origin, so the arrow ends exactly where it is placed. The
            // corners go round the square in order, because the loop joins each to the next and,
            // by the modulo, the last to the first.
            var corners = new[] { new Vector3(-0.3f, 0.4f, -0.3f), new Vector3(0.3f, 0.4f, -0.3f), new Vector3(0.3f, 0.4f, 0.3f), new Vector3(-0.3f, 0.4f, 0.3f) };
            w.Face(Vector3.UnitY, Rgb(250, 210, 40), corners);
            for (var i = 0; i < 4; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % 4];
                // Runs from the centre of the square to the middle of the edge: (0, 0, -0.3) for
                // the first pair. Taking off 0.3 in y then turns it outwards and down, the way the
                // side faces.
                var outward = (a + b) / 2 - new Vector3(0, 0.4f, 0);
                w.Face(outward - Vector3.UnitY * 0.3f, Rgb(250, 200, 30), a, b, tip);
            }
        });
        // A scaffold: four posts and two rings of planks round a slot, from the ground up.
        yield return ("scaffold", w => Scaffold(w, 1.2f, 2.4f));
        // Half the height, for facilities: its upper planks start at 1.08, just below
        // FacilityAnchor.
        yield return ("scaffold_low", w => Scaffold(w, 1.2f, 1.2f));
        // The upgrade effect: a ring of gold points round the anchor, in world units (it keeps its world scale).
        yield return ("upgrade_ring", w =>
        {
            for (var i = 0; i < 8; i++)
            {
                var a = MathF.PI / 4 * i;
                // The points stand 45 degrees apart on a circle of radius 0.7, with their feet 0.8
                // below the node and their tips at -0.45.
                var c = new Vector3(0.7f * MathF.Cos(a), -0.8f, 0.7f * MathF.Sin(a));
                w.Pyramid(c - new Vector3(0.08f, 0, 0.08f), c + new Vector3(0.08f, 0, 0.08f), c.Y + 0.35f, Rgb(255, 214, 60));
            }
        });
        // The invasion's guide model: three spiked red shapes.
        yield return ("predator", w =>
        {
            for (var i = -1; i <= 1; i++)
            {
                // Centres at -1.6, 0 and 1.6 with a width of 1 leave gaps of 0.6 between the
                // boxes.
                w.Box(new Vector3(i * 1.6f - 0.5f, 0, -0.4f), new Vector3(i * 1.6f + 0.5f, 0.9f, 0.4f), Rgb(150, 40, 36), Rgb(120, 30, 28));
                w.Pyramid(new Vector3(i * 1.6f - 0.4f, 0.9f, -0.3f), new Vector3(i * 1.6f + 0.4f, 0.9f, 0.3f), 1.6f, Rgb(200, 60, 40));
            }
        });
    }

    /// <summary>
    /// half is the distance from the centre to the posts. At 1.2 the inner faces of the planks are
    /// at 1.15, clear of the widest walls at 1.1.
    /// </summary>
    private static void Scaffold(GlbWriter w, float half, float height)
    {
        var wood = Rgb(176, 132, 76);
        foreach (var (x, z) in new[] { (-half, -half), (half, -half), (half, half), (-half, half) })
        {
            w.Box(new Vector3(x - 0.07f, 0, z - 0.07f), new Vector3(x + 0.07f, height, z + 0.07f), wood, wood);
        }
        // Rings at 45 and 90 percent of the height: 1.08 and 2.16 for the tall scaffold.
        foreach (var y in new[] { height * 0.45f, height * 0.9f })
        {
            w.Box(new Vector3(-half, y, -half - 0.05f), new Vector3(half, y + 0.08f, -half + 0.05f), wood, wood);
            w.Box(new Vector3(-half, y, half - 0.05f), new Vector3(half, y + 0.08f, half + 0.05f), wood, wood);
            w.Box(new Vector3(-half - 0.05f, y, -half), new Vector3(-half + 0.05f, y + 0.08f, half), wood, wood);
            w.Box(new Vector3(half - 0.05f, y, -half), new Vector3(half + 0.05f, y + 0.08f, half), wood, wood);
        }
    }

    /// <summary>(resource path, document, models) of the city's templates.</summary>
    public static IEnumerable<(string Path, JsonNode Json, string[] Models)> Templates()
    {
        yield return ("namelevel.prefab", new SceneNode("namelevel").Component("UIWorldPanel", Panel("namelevel", 0.5f)).ToJson(), []);
        yield return ("city_head_go.prefab", new SceneNode("city_head_go").Component("UIWorldPanel", Panel("city_head_go", 0.45f)).ToJson(), []);
        yield return ("building_can_upgrade.prefab", new SceneNode("building_can_upgrade").Model("building_can_upgrade/can_upgrade.glb").ToJson(), ["can_upgrade"]);
        yield return ("arrow_com.prefab", new SceneNode("arrow_com").Model("arrow_com/arrow_com.glb").Component("Rotator",
            new JsonObject { ["rotationVector"] = new JsonArray(0f, 90f, 0f) }).ToJson(), ["arrow_com"]);
        // The scaffolds the world's buildings name stand from the ground, below the anchor over the roof.
        var fences = new[] { "cityhall", "barrack", "embassy", "factionhouse", "headquarter", "laboratory", "taphouse", "scavengercamp",
            "marketplace", "wall", "warehouse", "workshop" };
        // The position in the array stands for the slot: the first name takes the eaves of slot 1.
        // Reordering the names would change both the paths and the depths.
        for (var i = 0; i < fences.Length; i++)
        {
            var name = $"building_fence_{i + 1}_{fences[i]}";
            var path = $"Prefabs/City/{name}";
            // Undoes the anchor height that Scene passes to Slot, so the foot comes back to the
            // floor: -(1.12 + 0.9 + 0.2) = -2.22 for slot 1. The two sums must stay the same.
            var below = -(Eaves(i + 1) + RoofRise + 0.2f);
            yield return (path + ".prefab", new SceneNode(name) { Position = new Vector3(0, below, 0) }.Model(path + "/scaffold.glb").ToJson(), ["scaffold"]);
        }
        // Lowered by the same FacilityAnchor that places the anchor point, so the foot stands on
        // the floor.
        yield return ("Prefabs/City/facility_scaffold.prefab", new SceneNode("facility_scaffold") { Position = new Vector3(0, -FacilityAnchor, 0) }
            .Model("Prefabs/City/facility_scaffold/scaffold_low.glb").ToJson(), ["scaffold_low"]);
        const string effect = "ArtResources/Effects/Prefab/city_upgrade_big";
        // One-shot: on the world map (a city move) it ends itself; the city removes it sooner, after its upgrade's two seconds.
        yield return (effect + ".prefab", new SceneNode("city_upgrade_big").Model(effect + "/upgrade_ring.glb").Component("Rotator",
            new JsonObject { ["rotationVector"] = new JsonArray(0f, 120f, 0f) }).Component("DestroySelf", new JsonObject { ["time"] = 2.5f }).ToJson(), ["upgrade_ring"]);
        const string guide = "ArtResources/Models/character/guide_threepredator/Prefab/guide_threepredator";
        yield return (guide + ".prefab", new SceneNode("guide_threepredator").Model(guide + "/predator.glb").ToJson(), ["predator"]);
    }

    /// <summary>
    /// Makes a new object on each call, which is needed because a JsonNode can have only one
    /// parent.
    /// </summary>
    private static JsonObject Panel(string component, float height) => new()
    {
        ["packageName"] = "city",
        ["componentName"] = component,
        ["height"] = height,
        ["pivot"] = new JsonArray(0.5f, 0.5f, 0f),
        ["faceCamera"] = true,
    };

    /// <summary>The models the scene's package carries.</summary>
    public static string[] SceneModels() =>
        new[] { "ground", "cube", "city_shadow", "blades", "belt", "belt.png" }
            .Concat(Enumerable.Range(1, 20).Select(i => $"city_building_{i}"))
            .Concat(Enumerable.Range(0, 5).Select(i => $"city_facility_{i}")).ToArray();

    public static SceneNode[] Scene()
    {
        var roots = new List<SceneNode> { Camera() };
        roots.Add(new SceneNode("ground").Model(Package + "ground.glb"));
        // Slot writes paths that start with this name, so renaming the node or moving it under
        // another one would break its references.
        var slots = new SceneNode("CityMap");
        roots.Add(slots);
        // Buildings in a 5 x 4 block before the camera, the far rows narrower on screen; facilities behind them.
        for (var i = 0; i < 20; i++)
        {
            // The column is i % 5 and the row the whole part of i / 5: slot 8 (i = 7) is in column
            // 2, row 1, at (-2, 0, -17.4). The integer division has to come before the
            // multiplication, or the rows slant. The columns centre on x -2, as the camera does.
            var at = new Vector3(-6.6f + i % 5 * 2.3f, 0, -19.5f + i / 5 * 2.1f);
            // Ids start at 1 while i starts at 0. The anchor is given in model units, before the
            // scale of 0.5.
            slots.Add(Slot(i + 1, at, Package + $"city_building_{i + 1}.glb", Eaves(i + 1) + RoofRise + 0.2f, 0.5f, false));
        }
        for (var i = 0; i < 30; i++)
        {
            // Three rows of ten, again centred on x -2: i = 12 stands at (-5.75, 0, -10).
            var at = new Vector3(-8.75f + i % 10 * 1.5f, 0, -11.2f + i / 10 * 1.2f);
            // Ids 101 to 130 keep facilities apart from buildings 1 to 20, and the five models
            // repeat by i % 5.
            slots.Add(Slot(101 + i, at, Package + $"city_facility_{i % 5}.glb", FacilityAnchor, 0.45f, true));
        }
        roots.Add(new SceneNode("huntPoint") { Position = new Vector3(4, 0, -21) });
        roots.Add(new SceneNode("visitorPoint") { Position = new Vector3(-7, 0, -21) });
        roots.Add(Prop("Gift", "Gift", new Vector3(3.9f, 0.25f, -20.8f), 0.5f));
        roots.Add(Prop("Balloon", "Balloon", new Vector3(-7.6f, 3f, -14f), 0.7f));
        roots.Add(Prop("Hunt", "Hunt", new Vector3(4.6f, 0.3f, -12.6f), 0.6f));
        // A windmill whose blades turn beside the buildings, and a belt whose stripes run before them.
        var mill = new SceneNode("windmill") { Position = new Vector3(-5.6f, 1f, -21f), Scale = new Vector3(0.6f, 2f, 0.6f) }
            .Model(Package + "cube.glb");
        roots.Add(mill);
        // A root of its own instead of a child of the mill, so the mill's uneven scale can't
        // distort the turning blades.
        roots.Add(new SceneNode("blades") { Position = new Vector3(-5.6f, 1.7f, -21.4f), Scale = new Vector3(0.5f) }
            .Model(Package + "blades.glb")
            .Component("Rotator", new JsonObject { ["rotationVector"] = new JsonArray(0f, 0f, 90f) }));
        // Sets up MeshRenderer directly, because the belt needs a texture entry beside its model
        // for TextureAnimation to scroll.
        roots.Add(new SceneNode("belt") { Position = new Vector3(-1f, 0, -20.9f), Scale = new Vector3(0.5f, 1f, 0.4f) }
            .Component("MeshRenderer", new JsonObject
            {
                ["model"] = new JsonObject { ["entry"] = Package + "belt.glb" },
                ["texture"] = new JsonObject { ["entry"] = Package + "belt.png" },
            })
            .Component("TextureAnimation", new JsonObject { ["scrollSpeed"] = 0.5f }));
        return roots.ToArray();
    }

    /// <summary>
    /// Builds pos_ + id with two children: model, which carries the renderer, collider and slot
    /// component and holds the anchor point, and shadow beside it. The id also names the slot's
    /// material.
    /// </summary>
    private static SceneNode Slot(int id, Vector3 at, string model, float anchor, float scale, bool facility)
    {
        var node = new SceneNode("pos_" + id) { Layer = 8, Position = at };
        // Must match the node names used below, since TransPoint and TransShadow refer to their
        // targets by this path.
        var path = $"CityMap/pos_{id}";
        // Of the offsets only CameraOffset has the slot's position added in: slot 8 gives (-2,
        // 7.6, -24.4).
        var fields = new JsonObject
        {
            ["NameOffset"] = Vec(new Vector3(0, 0.35f, 0)),
            ["UpgradeFlagOffset"] = Vec(new Vector3(1.45f, 0.1f, 0)),
            ["HintOffset"] = Vec(new Vector3(0, 1.0f, 0)),
            ["TFlagOffset"] = Vec(new Vector3(0, 1.6f, 0)),
            // The glide keeps the camera's angle and looks at the slot from closer.
            ["CameraOffset"] = Vec(at + new Vector3(0, 7.6f, -7)),
            ["TransPoint"] = new JsonObject { ["object"] = path + "/model/point" },
            ["TransShadow"] = new JsonObject { ["object"] = path + "/shadow" },
        };
        if (facility)
        {
            fields["FacilitiesUnlockMaterial"] = new JsonObject { ["material"] = "facility_unlock", ["color"] = new JsonArray(0.55f, 0.72f, 0.98f, 0.85f) };
        }
        // Add returns the child, so the chained calls act on model. Its scale covers the collider
        // and the point too: the box runs from the floor to the anchor, and slot 1's anchor of
        // 2.22 ends up 1.11 above the floor.
        var m = node.Add(new SceneNode("model") { Layer = 8, Scale = new Vector3(scale) })
            .Component("MeshRenderer", new JsonObject
            {
                ["model"] = new JsonObject { ["entry"] = model },
                ["material"] = new JsonObject { ["material"] = "slot_" + id },
            })
            .Box(new Vector3(0, anchor / 2, 0), new Vector3(2.2f, anchor, 2.2f))
            .Component("CityObjectComponent", fields);
        // Added to m and not to node, which gives it the path model/point and puts it under the
        // model's scale.
        m.Add(new SceneNode("point") { Position = new Vector3(0, anchor, 0) });
        node.Add(new SceneNode("shadow") { Scale = new Vector3(scale) }).Model(Package + "city_shadow.glb");
        return node;
    }

    /// <summary>
    /// The unit box takes on the node's scale, so a size of 0.5 gives a collider 0.5 wide.
    /// </summary>
    private static SceneNode Prop(string name, string tag, Vector3 at, float size) =>
        new SceneNode(name) { Tag = tag, Position = at, Scale = new Vector3(size) }.Model(Package + "cube.glb").Box(Vector3.Zero, Vector3.One);

    // The main camera: a field of view of 32 at rest, panned by drags and zoomed by the wheel (by field of view),
    // with the intro flights and the invasion's clip.
    private static SceneNode Camera()
    {
        // The zoom limits 15 and 45 are fields of view, as ZoomByFieldOfView is set, and they
        // enclose the resting 32.
        var camera = new SceneNode("Main Camera") { Tag = "MainCamera", Position = CameraPosition, Rotation = CameraAngles }
            .MainCamera(32)
            .Component("TouchInputController")
            .Component("TouchCamera", new JsonObject { ["CamZoomMin"] = 15f, ["CamZoomMax"] = 45f, ["ZoomStep"] = 2f, ["ZoomByFieldOfView"] = true })
            .Component("Animation");
        var flights = new[]
        {
            new[] { (new Vector3(-20, 18, -30), new Vector3(35, 40, 0)), (new Vector3(-12, 14, -32), new Vector3(40, 20, 0)) },
            new[] { (new Vector3(16, 18, -30), new Vector3(35, -40, 0)), (new Vector3(8, 14, -32), new Vector3(40, -20, 0)) },
            new[] { (new Vector3(-2, 26, -36), new Vector3(60, 0, 0)), (new Vector3(-2, 18, -32), new Vector3(52, 0, 0)) },
        };
        for (var i = 0; i < flights.Length; i++)
        {
            // Each flight lists two poses and gets the rest pose as its third, so it ends where
            // the camera normally stands and has one key for each of the three times.
            var keys = flights[i].Append((CameraPosition, CameraAngles)).ToArray();
            camera.Component("AnimationClip", Clip($"guide_aroundlookcity_{i + 1}", 5f, [0f, 2.5f, 5f], keys));
        }
        // Here the rest pose is the first key; the clip then turns by 180 degrees and stops at (0,
        // 6, -8).
        camera.Component("AnimationClip", Clip("guide_deathclawinvasion", 6f, [0f, 3f, 6f],
            [(CameraPosition, CameraAngles), (new Vector3(-1, 8, -12), new Vector3(35, 180, 0)), (new Vector3(0, 6, -8), new Vector3(25, 180, 0))]));
        return camera;
    }

    /// <summary>
    /// times[i] belongs to keys[i], so callers must pass arrays of equal length, with the last time
    /// equal to length. The casts to JsonNode give the array type that the JsonArray constructor
    /// takes.
    /// </summary>
    private static JsonObject Clip(string name, float length, float[] times, (Vector3 Position, Vector3 Angles)[] keys) => new()
    {
        ["name"] = name,
        ["length"] = length,
        ["times"] = new JsonArray(times.Select(t => (JsonNode)t).ToArray()),
        ["positions"] = new JsonArray(keys.Select(k => (JsonNode)Vec(k.Position)).ToArray()),
        ["rotations"] = new JsonArray(keys.Select(k => (JsonNode)Vec(k.Angles)).ToArray()),
    };

    /// <summary>
    /// Corner i lies at i / sides of a full turn, starting on the +x axis; eight sides give steps
    /// of 45 degrees.
    /// </summary>
    private static Vector2[] Circle(float radius, int sides) =>
        Enumerable.Range(0, sides).Select(i => new Vector2(radius * MathF.Cos(2 * MathF.PI * i / sides), radius * MathF.Sin(2 * MathF.PI * i / sides))).ToArray();

    /// <summary>
    /// Rounds off the noise of float sums, so -19.5 + 2.1 is written as -17.4. Each call makes a
    /// new array, free to be attached to a parent.
    /// </summary>
    private static JsonArray Vec(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    /// <summary>
    /// Takes 0 to 255 per channel and returns 0 to 1 with alpha 1; 51 becomes 0.2.
    /// </summary>
    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
