/*
 * Describes the battle's placeholder models and prefab templates as data for a caller to use.
 * Models pairs each name with an action that draws the model once it is given a GlbWriter;
 * Templates pairs each resource path with its JSON and the names of the models it needs. Unit and
 * Effect build the .glb entries from those names, so a name has to agree in Models and in
 * Templates. Both lists are iterators and run only as they are enumerated.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Vorn.PlaceholderArt;

/// <summary>
/// The battle replay's placeholder art: unit models with their clips, events and hang points, the effects the
/// units place, and the four unit card templates (world-space panels of the UI package "battle").
/// </summary>
internal static class BattleArt
{
    private const string Effects = "ArtResources/Effects/Prefab/";
    private const string Cards = "ArtResources/Models/others/Formation/Prefab/";

    /// <summary>The models: figures standing on their origin, facing +z, about 1.1 tall.</summary>
    public static IEnumerable<(string Name, Action<GlbWriter> Build)> Models()
    {
        yield return ("unit_spear", w => Soldier(w, Rgb(60, 110, 200), Rgb(220, 200, 160), spear: true));
        yield return ("unit_bow", w => Soldier(w, Rgb(50, 150, 120), Rgb(220, 200, 160), spear: false));
        yield return ("unit_wolf", w =>
        {
            var fur = Rgb(110, 104, 98);
            w.Box(new Vector3(-0.25f, 0.3f, -0.45f), new Vector3(0.25f, 0.7f, 0.35f), fur, fur);
            w.Box(new Vector3(-0.18f, 0.5f, 0.3f), new Vector3(0.18f, 0.85f, 0.65f), Rgb(130, 124, 118), fur);
            // x and z give each leg's lower corner: with a width of 0.08 the legs span -0.2 to
            // -0.12 and 0.12 to 0.2, even about the middle. They reach 0.32, slightly into the
            // body, which starts at 0.3.
            foreach (var x in new[] { -0.2f, 0.12f })
            {
                foreach (var z in new[] { -0.4f, 0.22f })
                {
                    w.Box(new Vector3(x, 0, z), new Vector3(x + 0.08f, 0.32f, z + 0.1f), fur, fur);
                }
            }
            // The ears stand on top of the head at 0.85. The fourth argument is the height of the
            // tip, not the rise, so they are 0.15 tall.
            w.Pyramid(new Vector3(-0.15f, 0.85f, 0.35f), new Vector3(-0.03f, 0.85f, 0.47f), 1.0f, fur);
            w.Pyramid(new Vector3(0.03f, 0.85f, 0.35f), new Vector3(0.15f, 0.85f, 0.47f), 1.0f, fur);
        });
        yield return ("fx_burst", w => w.Pyramid(new Vector3(-0.2f, 0, -0.2f), new Vector3(0.2f, 0, 0.2f), 0.35f, Rgb(255, 150, 40)));
        yield return ("fx_ring", w => w.Prism(Ring(0.6f, 12), 0.02f, 0.08f, Rgb(240, 60, 240), Rgb(180, 40, 180)));
        yield return ("fx_slab", w => w.Prism(Ring(0.5f, 6), 0.01f, 0.05f, Rgb(70, 140, 255), Rgb(50, 100, 200)));
        yield return ("fx_star", w => w.Pyramid(new Vector3(-0.12f, 0, -0.12f), new Vector3(0.12f, 0, 0.12f), 0.25f, Rgb(255, 230, 60)));
        yield return ("fx_shield", w => w.Prism(Ring(0.45f, 8), 0f, 0.9f, Rgb(120, 190, 255), Rgb(90, 160, 240)));
    }

    /// <summary>(resource path of the template, its JSON, the models of its package).</summary>
    public static IEnumerable<(string Path, JsonNode Json, string[] Models)> Templates()
    {
        yield return Unit("spear", "unit_spear");
        yield return Unit("bow", "unit_bow");
        yield return Unit("wolf", "unit_wolf");
        // The attack event in Unit names this path without its extension, so the two must change
        // together.
        yield return Effect(Effects + "hit_2.prefab", "hit_2", "fx_burst", 0.6f, new Vector3(0, 0, 0));
        yield return Effect(Effects + "specialattack.prefab", "specialattack", "fx_ring", 1.0f, Vector3.Zero);
        yield return Effect(Effects + "immobile.prefab", "immobile", "fx_slab", 0f, Vector3.Zero);
        // Raised to 1.3, the height of Point_head in Unit.
        yield return Effect(Effects + "stun.prefab", "stun", "fx_star", 0f, new Vector3(0, 1.3f, 0));
        yield return Effect("Effects/shield.prefab", "shield", "fx_shield", 2.0f, Vector3.Zero);
        foreach (var card in new[] { "details_panel_battle_L", "details_panel_battle_R", "details_core_L", "details_core_R" })
        {
            // The card's bottom middle stands at the object; one UI pixel is one unit of the object's space.
            var node = new SceneNode(card).Component("UIWorldPanel", new JsonObject
            {
                ["packageName"] = "battle",
                ["componentName"] = card,
                ["pivot"] = new JsonArray(0.5f, 1f, 0f),
            });
            yield return (Cards + card + ".prefab", node.ToJson(), []);
        }
    }

    // A unit template: clips whose attack lands at its impact event, hang points for hits and for the weapon.
    private static (string, JsonNode, string[]) Unit(string name, string model)
    {
        var root = new SceneNode(name);
        // Add returns the child, so the renderer lands on body, while Animation and AniCallBack
        // below go on the root.
        root.Add(new SceneNode("body")).Component("MeshRenderer", new JsonObject
        {
            ["model"] = new JsonObject { ["entry"] = $"Units/{name}/{model}.glb" },
            ["materialColor"] = new JsonArray(1f, 1f, 1f, 1f),
        });
        // AniCallBack below refers to these three points by name, so a renamed point has to be
        // renamed there too.
        root.Add(new SceneNode("Point_hit") { Position = new Vector3(0, 0.6f, 0) });
        root.Add(new SceneNode("Point_weapon") { Position = new Vector3(0, 0.8f, 0.45f) });
        root.Add(new SceneNode("Point_head") { Position = new Vector3(0, 1.3f, 0) });
        // Each event starts with the name of its clip and a time within it: the attack's three
        // fall at 0.05, 0.35 and 0.45, inside its length of 0.9. The list is not in order of time.
        root.Component("Animation", new JsonObject
        {
            ["clip"] = "idle",
            ["clips"] = new JsonArray("idle:1.2:loop", "run:0.6:loop", "run1:0.6:loop", "run2:0.6:loop", "run3:0.6:loop", "attack:0.9:once", "dead:1.2:once"),
            ["events"] = new JsonArray(
                "attack:0.35:PlayEffect:" + Effects + "hit_2#2",
                "attack:0.45:PlayFlashRed",
                "attack:0.05:PlaySound:SoundEffect/sounds_effect_selectmarching"),
        });
        root.Component("AniCallBack", new JsonObject
        {
            ["Points"] = new JsonArray(
                new JsonObject { ["object"] = "Point_hit" },
                new JsonObject { ["object"] = "Point_weapon" },
                new JsonObject { ["object"] = "Point_head" }),
        });
        return ($"Units/{name}.prefab", root.ToJson(), [model]);
    }

    // An effect that ends itself after `seconds` (0: kept until its owner removes it).
    private static (string, JsonNode, string[]) Effect(string path, string name, string model, float seconds, Vector3 at)
    {
        // Effects/shield.prefab gives the folder Effects/shield, so the model's entry is
        // Effects/shield/fx_shield.glb. The path needs an extension, or LastIndexOf returns -1 and
        // the range throws.
        var folder = path[..path.LastIndexOf('.')];
        var root = new SceneNode(name) { Position = at };
        root.Model($"{folder}/{model}.glb");
        if (seconds > 0)
        {
            root.Component("DestroySelf", new JsonObject { ["time"] = seconds });
        }
        return (path, root.ToJson(), [model]);
    }

    private static void Soldier(GlbWriter w, Vector4 cloth, Vector4 skin, bool spear)
    {
        // The parts are stacked: legs to 0.45, trunk to 0.9, head to 1.12, cap to 1.3. Changing
        // one height means moving the parts above it.
        w.Box(new Vector3(-0.22f, 0, -0.12f), new Vector3(-0.04f, 0.45f, 0.12f), Rgb(70, 60, 50), Rgb(70, 60, 50));
        w.Box(new Vector3(0.04f, 0, -0.12f), new Vector3(0.22f, 0.45f, 0.12f), Rgb(70, 60, 50), Rgb(70, 60, 50));
        w.Box(new Vector3(-0.26f, 0.45f, -0.15f), new Vector3(0.26f, 0.9f, 0.15f), cloth, cloth);
        w.Box(new Vector3(-0.12f, 0.9f, -0.12f), new Vector3(0.12f, 1.12f, 0.12f), skin, skin);
        w.Pyramid(new Vector3(-0.15f, 1.12f, -0.15f), new Vector3(0.15f, 1.12f, 0.15f), 1.3f, cloth);
        if (spear)
        {
            // The shaft ends at 1.4, where the base of the point begins; both are centred on x
            // 0.325 and z 0.125.
            w.Box(new Vector3(0.3f, 0.2f, 0.1f), new Vector3(0.35f, 1.4f, 0.15f), Rgb(150, 110, 70), Rgb(150, 110, 70));
            w.Pyramid(new Vector3(0.28f, 1.4f, 0.08f), new Vector3(0.37f, 1.4f, 0.17f), 1.6f, Rgb(200, 200, 210));
        }
        else
        {
            w.Box(new Vector3(0.3f, 0.5f, 0.05f), new Vector3(0.34f, 1.1f, 0.25f), Rgb(120, 80, 40), Rgb(120, 80, 40));
        }
    }

    /// <summary>
    /// Corners start on the +x axis and go round in equal steps, 30 degrees for 12. The first is
    /// not repeated at the end.
    /// </summary>
    private static Vector2[] Ring(float radius, int corners) =>
        Enumerable.Range(0, corners).Select(i =>
        {
            var a = MathF.PI * 2 * i / corners;
            return new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
        }).ToArray();

    /// <summary>
    /// Maps 0 to 255 onto 0 to 1 with full alpha. The float divisor avoids integer division, which
    /// would turn values below 255 into 0.
    /// </summary>
    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
