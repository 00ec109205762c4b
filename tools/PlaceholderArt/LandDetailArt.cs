using System.Numerics;
using System.Text.Json.Nodes;

namespace Vorn.PlaceholderArt;

/// <summary>
/// What the world map's object models carry beyond their shape (creature clips and their end event, the flag
/// building's cloth, the alliance resource point's pieces and water, the balloon's number and border), the
/// effects of fights, blasts and alliance buildings, the tap highlight and the alliance guide arrow.
/// One-shot effects end themselves after their time; state effects and loops stay until their owner returns them.
/// </summary>
internal static class LandDetailArt
{
    private const string Effects = LandArt.Effects;
    private const string Balloon = LandArt.Models + "signalballoon/Prefab/signalballoon";

    /// <summary>The camera's pitch: the pictures on models lean back to face it.</summary>
    private const float Pitch = 50 * MathF.PI / 180;

    /// <summary>(resource path, model, seconds it lasts, 0 for a loop, its clips).</summary>
    private static readonly (string Path, string Model, float Seconds, string[] Clips)[] MoreEffects =
    [
        (Effects + "seige_fight_attack", "land_fight_attack", 2.5f, ["seige_fight_win_attack:2:once"]),
        (Effects + "seige_fight_defend", "land_fight_defend", 2.5f, ["seige_fight_win_defend:2:once"]),
        (Effects + "city_explosion_big", "land_blast", 2f, []),
        (Effects + "flaresignal", "land_flare", 3f, []),
        (Effects + "upgrade_alliance_city", "land_alliance_up", 3f, []),
        (Effects + "upgrade_alliance_flag", "land_alliance_up", 3f, []),
    ];

    public static IEnumerable<(string Name, Action<GlbWriter> Build)> Models()
    {
        yield return ("land_fight_attack", w => LandArt.Around(w, 0.65f, (w, at) => w.Pyramid(at - new Vector3(0.15f, 0, 0.15f), at + new Vector3(0.15f, 0, 0.15f), 0.8f, Rgb(230, 50, 40))));
        yield return ("land_fight_defend", w => LandArt.Around(w, 0.65f, (w, at) => w.Box(at - new Vector3(0.1f, 0, 0.1f), at + new Vector3(0.1f, 0.65f, 0.1f), Rgb(70, 130, 230), Rgb(50, 100, 200))));
        yield return ("land_blast", w => w.Pyramid(new Vector3(-0.6f, 0, -0.6f), new Vector3(0.6f, 0, 0.6f), 1.2f, Rgb(255, 140, 30)));
        yield return ("land_flare", w => w.Box(new Vector3(-0.05f, 0, -0.05f), new Vector3(0.05f, 2.2f, 0.05f), Rgb(255, 80, 60), Rgb(255, 60, 40)));
        yield return ("land_alliance_up", w => w.Prism(Hex(0.75f), 0f, 0.1f, Rgb(250, 220, 90), Rgb(220, 190, 70)));
        yield return ("land_light", w => w.Prism(Hex(0.74f), 0f, 0.02f, Rgb(255, 250, 190), Rgb(230, 220, 150)));
        yield return ("land_flag_pole", w => w.Box(new Vector3(-0.03f, 0, -0.03f), new Vector3(0.03f, 1.9f, 0.03f), Rgb(90, 70, 50), Rgb(90, 70, 50)));
        yield return ("land_flag_cloth", w => Picture(w, 0.7f, 0.5f));
        yield return ("land_balloon_num", w => Picture(w, 0.38f, 0.38f));
        yield return ("land_balloon_border", w => Picture(w, 0.5f, 0.5f));
        yield return ("land_resource_piece", w => w.Box(new Vector3(-0.12f, 0, -0.12f), new Vector3(0.12f, 0.3f, 0.12f), Rgb(255, 255, 255), Rgb(235, 235, 235)));
        yield return ("land_water", w => w.Prism(Hex(0.3f), 0f, 0.03f, Rgb(70, 150, 230), Rgb(50, 120, 200)));
        yield return ("land_hunt_mark", w => w.Pyramid(new Vector3(-0.1f, 0, -0.1f), new Vector3(0.1f, 0, 0.1f), 0.25f, Rgb(250, 40, 40)));
    }

    /// <summary>The pictures: the balloon's numbers 1 to 9 and "9+", and the flag's own cloth before a flag loads.</summary>
    public static IEnumerable<(string Name, byte[] Png)> Pictures()
    {
        for (var n = 1; n <= 10; n++)
        {
            yield return ($"num_{n}.png", Number(n));
        }
        yield return ("flag_cloth.png", PngWriter.Encode(32, 24, (x, y) => (x + y) % 8 < 4 ? ((byte)200, (byte)200, (byte)200, (byte)255) : ((byte)170, (byte)170, (byte)170, (byte)255)));
    }

    public static IEnumerable<(string Path, JsonNode Json, string[] Models)> Templates()
    {
        foreach (var (path, model, seconds, clips) in MoreEffects)
        {
            var name = path[(path.LastIndexOf('/') + 1)..];
            var node = new SceneNode(name).Model($"{path}/{model}.glb");
            if (clips.Length > 0)
            {
                node.Component("Animation", new JsonObject { ["clips"] = Texts(clips), ["playAutomatically"] = false });
            }
            node.Component("DestroySelf", new JsonObject { ["time"] = seconds });
            yield return (path + ".prefab", node.ToJson(), [model]);
        }
        yield return ("hex_worldmap_light.prefab", new SceneNode("hex_worldmap_light").Model("hex_worldmap_light/land_light.glb").ToJson(), ["land_light"]);
        // The arrow's panel is one UI pixel per unit: the arrow object's scale makes it about a cell wide.
        yield return ("alliance_arrow.prefab", new SceneNode("alliance_arrow").Component("UIWorldPanel", new JsonObject
        {
            ["packageName"] = "city",
            ["componentName"] = "alliance_arrow",
            ["pivot"] = new JsonArray(0.5f, 1f, 0f),
            ["faceCamera"] = true,
        }).ToJson(), []);
    }

    /// <summary>The object model's details, by its template path; the models and pictures its package needs besides its shape.</summary>
    public static string[] Dress(string path, SceneNode node, float height)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        switch (name)
        {
            case "monster" or "invasion_monster" or "hunt_monster":
                // Each idle clip ends in the event that draws the next; the hunt states loop.
                node.Component("Animation", new JsonObject
                {
                    ["clips"] = Texts(["idle_1:1.6:once", "idle_2:2.0:once", "idle_3:1.3:once", "normal:1.5:loop", "enraged:0.8:loop", "evasive:1.2:loop"]),
                    ["events"] = Texts(["idle_1:1.6:IdelAniCallback", "idle_2:2.0:IdelAniCallback", "idle_3:1.3:IdelAniCallback"]),
                    ["playAutomatically"] = false,
                });
                // Effects hang at the point; the hunt monster starts with a mark there that its hunt state clears.
                var point = node.Add(new SceneNode("Point_effect") { Position = new Vector3(0, height + 0.5f, 0) });
                if (name == "hunt_monster")
                {
                    point.Add(new SceneNode("hunt_mark")).Model($"{path}/land_hunt_mark.glb");
                }
                node.Component("LandObjectAnimationController", new JsonObject
                {
                    ["ClearPoints"] = new JsonArray(new JsonObject { ["object"] = "Point_effect" }),
                });
                return name == "hunt_monster" ? ["land_hunt_mark"] : [];
            case "alliance_flag":
                // The cloth hangs from a pole left of the building, under the plate; a loaded flag covers its own picture.
                var pole = node.Add(new SceneNode("alliance_flag") { Position = new Vector3(-0.75f, 0, 0) });
                pole.Model($"{path}/land_flag_pole.glb");
                pole.Add(new SceneNode("alliance_flag_loading") { Position = new Vector3(-0.38f, 1.45f, 0) }).Component("MeshRenderer", new JsonObject
                {
                    ["model"] = new JsonObject { ["entry"] = $"{path}/land_flag_cloth.glb" },
                    ["texture"] = new JsonObject { ["entry"] = $"{path}/flag_cloth.png" },
                    ["materialColor"] = new JsonArray(1f, 1f, 1f, 1f),
                });
                return ["land_flag_pole", "land_flag_cloth", "flag_cloth.png"];
            case "bigresource":
                var pieces = node.Add(new SceneNode("bigresource"));
                foreach (var (x, z) in new[] { (-0.3f, -0.3f), (0.32f, -0.2f), (0f, 0.3f) })
                {
                    pieces.Add(new SceneNode("piece") { Position = new Vector3(x, height + 0.4f, z) }).Component("MeshRenderer", new JsonObject
                    {
                        ["model"] = new JsonObject { ["entry"] = $"{path}/land_resource_piece.glb" },
                        ["materialColor"] = new JsonArray(1f, 1f, 1f, 1f),
                    });
                }
                pieces.Add(new SceneNode("water_effect") { Position = new Vector3(0, 0.02f, -0.62f) }).Model($"{path}/land_water.glb");
                return ["land_resource_piece", "land_water"];
            default:
                return [];
        }
    }

    /// <summary>The balloon: its number and border pictures before the body, its pop and idle clips, the ten numbers.</summary>
    public static string[] DressBalloon(SceneNode node)
    {
        var border = node.Add(new SceneNode("border") { Position = new Vector3(0, 0.26f, -0.22f) });
        border.Component("MeshRenderer", new JsonObject
        {
            ["model"] = new JsonObject { ["entry"] = $"{Balloon}/land_balloon_border.glb" },
            ["materialColor"] = new JsonArray(1f, 1f, 1f, 1f),
        });
        node.Add(new SceneNode("num") { Position = new Vector3(0, 0.26f, -0.25f) }).Component("MeshRenderer", new JsonObject
        {
            ["model"] = new JsonObject { ["entry"] = $"{Balloon}/land_balloon_num.glb" },
            ["materialColor"] = new JsonArray(1f, 1f, 1f, 1f),
        });
        node.Component("Animation", new JsonObject
        {
            ["clips"] = Texts(["sprout:0.5:once", "idle:1.5:loop"]),
            ["clip"] = "idle",
            ["playAutomatically"] = false,
        });
        var numbers = Enumerable.Range(1, 10).Select(n => (JsonNode)new JsonObject { ["entry"] = $"{Balloon}/num_{n}.png" }).ToArray();
        node.Component("TroopsComponent", new JsonObject
        {
            ["numTextures"] = new JsonArray(numbers),
            ["numRender"] = new JsonObject { ["object"] = "num" },
            ["borderRender"] = new JsonObject { ["object"] = "border" },
        });
        return ["land_balloon_num", "land_balloon_border", .. Enumerable.Range(1, 10).Select(n => $"num_{n}.png")];
    }

    // A picture leaning back to face the camera, centred on the object, v down the picture.
    private static void Picture(GlbWriter w, float width, float height)
    {
        var right = new Vector3(width / 2, 0, 0);
        var up = new Vector3(0, MathF.Cos(Pitch), MathF.Sin(Pitch)) * (height / 2);
        var normal = new Vector3(0, MathF.Sin(Pitch), -MathF.Cos(Pitch));
        w.TexturedFace(normal, Rgb(255, 255, 255),
            [-right + up, right + up, right - up, -right - up],
            [new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)]);
    }

    // A light number on a dark square, drawn from a 3 x 5 font; 10 is "9+".
    private static byte[] Number(int n)
    {
        const int size = 32, scale = 4;
        var glyphs = n == 10 ? new[] { Digit(9), Plus } : new[] { Digit(n) };
        var left = (size - (glyphs.Length * 4 - 1) * scale) / 2;
        var top = (size - 5 * scale) / 2;
        return PngWriter.Encode(size, size, (x, y) =>
        {
            var (gx, gy) = (x - left, y - top);
            gx = gx < 0 ? -1 : gx / scale;
            gy = gy < 0 ? -1 : gy / scale;
            var g = gx >= 0 ? gx / 4 : -1;
            var on = g >= 0 && g < glyphs.Length && gx % 4 < 3 && gy >= 0 && gy < 5 && glyphs[g][gy][gx % 4] == '#';
            return on ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)34, (byte)30, (byte)28, (byte)255);
        });
    }

    private static readonly string[] Plus = [".#.", "###", ".#.", "...", "..."];

    private static string[] Digit(int d) => d switch
    {
        1 => [".#.", "##.", ".#.", ".#.", "###"],
        2 => ["##.", "..#", ".#.", "#..", "###"],
        3 => ["##.", "..#", ".#.", "..#", "##."],
        4 => ["#.#", "#.#", "###", "..#", "..#"],
        5 => ["###", "#..", "##.", "..#", "##."],
        6 => [".##", "#..", "###", "#.#", "###"],
        7 => ["###", "..#", ".#.", ".#.", ".#."],
        8 => ["###", "#.#", "###", "#.#", "###"],
        _ => ["###", "#.#", "###", "..#", "##."],
    };

    private static JsonArray Texts(string[] texts) => new(texts.Select(t => (JsonNode)JsonValue.Create(t)).ToArray());

    private static Vector2[] Hex(float outer) =>
        Enumerable.Range(0, 6).Select(i =>
        {
            var a = MathF.PI / 180f * (90 + 60 * i);
            return new Vector2(outer * MathF.Cos(a), outer * MathF.Sin(a));
        }).ToArray();

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
