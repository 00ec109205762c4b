using System.Numerics;
using System.Text.Json.Nodes;

namespace Vorn.PlaceholderArt;

/// <summary>
/// The placeholder models of the world map's objects (a coloured shape per kind, cities by level band), each
/// with the offsets of its marks and a box collider at its root for the taps, and the troop balloon and state
/// effects the cell records show. The name plate "namelevel" is the one the city's slots use.
/// </summary>
internal static class LandArt
{
    public const string Models = "ArtResources/Models/worldmap/";
    public const string Effects = "ArtResources/Effects/Prefab/";

    /// <summary>(resource path, model name, height of the shape): the object models the test peer names.</summary>
    public static readonly (string Path, string Model, float Height)[] Objects =
    [
        (Models + "City/Prefab/city_1", "land_city_1", 0.7f),
        (Models + "City/Prefab/city_2", "land_city_2", 1.0f),
        (Models + "City/Prefab/city_3", "land_city_3", 1.3f),
        (Models + "Monster/Prefab/monster", "land_monster", 0.6f),
        (Models + "Monster/Prefab/invasion_monster", "land_invasion", 0.8f),
        (Models + "Alliance/Prefab/alliance_city", "land_alliance_city", 1.4f),
        (Models + "Alliance/Prefab/alliance_flag", "land_alliance_flag", 1.2f),
        (Models + "Mines/Prefab/mine_food", "land_mine_food", 0.5f),
        (Models + "Mines/Prefab/mine_water", "land_mine_water", 0.5f),
        (Models + "Mines/Prefab/mine_wood", "land_mine_wood", 0.5f),
        (Models + "AllianceMine/Prefab/bigresource", "land_bigresource", 0.7f),
        (Models + "AllianceNpc/Prefab/hunt_monster", "land_hunt", 0.9f),
        (Models + "Miracle/Prefab/miracle", "land_miracle", 1.6f),
    ];

    /// <summary>(resource path, model name): the marks and effects.</summary>
    public static readonly (string Path, string Model)[] Marks =
    [
        (Models + "signalballoon/Prefab/signalballoon", "land_balloon"),
        (Effects + "siege_small(1-3)", "land_siege_small"),
        (Effects + "siege_big(4-6)", "land_siege_big"),
        (Effects + "city_peaceshield_big(4-6)", "land_shield"),
        (Effects + "city_smoke", "land_smoke"),
        (Effects + "scout", "land_scout"),
        (Effects + "city_fall_big", "land_fall"),
        (Effects + "seige_fight_loop", "land_fight"),
    ];

    public static IEnumerable<(string Name, Action<GlbWriter> Build)> ModelShapes()
    {
        var colours = new Dictionary<string, Vector4>
        {
            ["land_city_1"] = Rgb(190, 150, 110), ["land_city_2"] = Rgb(170, 120, 80), ["land_city_3"] = Rgb(150, 90, 60),
            ["land_monster"] = Rgb(150, 60, 160), ["land_invasion"] = Rgb(200, 40, 60), ["land_alliance_city"] = Rgb(60, 110, 200),
            ["land_alliance_flag"] = Rgb(80, 150, 230), ["land_mine_food"] = Rgb(220, 200, 70), ["land_mine_water"] = Rgb(70, 150, 220),
            ["land_mine_wood"] = Rgb(110, 80, 40), ["land_bigresource"] = Rgb(236, 236, 236), ["land_hunt"] = Rgb(210, 110, 30),
            ["land_miracle"] = Rgb(240, 230, 250),
        };
        foreach (var (_, model, height) in Objects)
        {
            var c = colours[model];
            var roof = c * 0.75f + new Vector4(0, 0, 0, 0.25f);
            yield return (model, w =>
            {
                w.Box(new Vector3(-0.45f, 0, -0.45f), new Vector3(0.45f, height, 0.45f), c, c * 0.85f + new Vector4(0, 0, 0, 0.15f));
                w.Pyramid(new Vector3(-0.5f, height, -0.5f), new Vector3(0.5f, height, 0.5f), height + 0.4f, roof);
            });
        }
        yield return ("land_balloon", w => w.Box(new Vector3(-0.26f, 0, -0.2f), new Vector3(0.26f, 0.52f, 0.2f), Rgb(240, 240, 240), Rgb(200, 200, 200)));
        yield return ("land_siege_small", w => Ring(w, 0.6f, Rgb(120, 120, 130)));
        yield return ("land_siege_big", w => Ring(w, 0.75f, Rgb(100, 100, 110)));
        yield return ("land_shield", w => w.Prism(Hex(0.72f), 0.02f, 0.05f, Rgb(120, 200, 255), Rgb(90, 170, 230)));
        yield return ("land_smoke", w => w.Pyramid(new Vector3(-0.2f, 1.2f, -0.2f), new Vector3(0.2f, 1.2f, 0.2f), 1.8f, Rgb(80, 80, 80)));
        yield return ("land_scout", w => w.Box(new Vector3(-0.1f, 0, -0.1f), new Vector3(0.1f, 0.2f, 0.1f), Rgb(250, 250, 120), Rgb(220, 220, 90)));
        yield return ("land_fall", w => w.Prism(Hex(0.6f), 0.02f, 0.08f, Rgb(60, 50, 45), Rgb(50, 40, 35)));
        yield return ("land_fight", w => Around(w, 0.65f, (w, at) => w.Pyramid(at - new Vector3(0.15f, 0, 0.15f), at + new Vector3(0.15f, 0, 0.15f), 0.6f, Rgb(250, 120, 30))));
    }

    public static IEnumerable<(string Path, JsonNode Json, string[] Models)> Templates()
    {
        foreach (var (path, model, height) in Objects)
        {
            var name = path[(path.LastIndexOf('/') + 1)..];
            var node = new SceneNode(name).Model($"{path}/{model}.glb")
                .Component("LandComponent", new JsonObject
                {
                    // The plate floats over the roof's tip, the balloon stands beside the model.
                    ["NameOffset"] = Vec(new Vector3(0, height + 0.75f, 0)),
                    ["NameScale"] = Vec(Vector3.One),
                    ["TroopOffset"] = Vec(new Vector3(0.8f, 0.5f * height + 0.2f, 0)),
                    ["TroopScale"] = Vec(Vector3.One),
                    ["GotoOffset"] = Vec(new Vector3(0, height + 1.2f, 0)),
                    ["GotoScale"] = Vec(Vector3.One),
                    // The fight and its outcome ring the model on the ground, in front of it as well as behind; the
                    // creatures stand 1.3 times their model's size, and so does their ring.
                    ["BattleOffset"] = Vec(Vector3.Zero),
                    ["BattleScale"] = Vec(Vector3.One * (model is "land_monster" or "land_invasion" or "land_hunt" ? 1.3f : 1f)),
                })
                .Box(new Vector3(0, (height + 0.4f) / 2, 0), new Vector3(1, height + 0.4f, 1));
            var details = LandDetailArt.Dress(path, node, height);
            yield return (path + ".prefab", node.ToJson(), [model, .. details]);
        }
        foreach (var (path, model) in Marks)
        {
            var name = path[(path.LastIndexOf('/') + 1)..];
            var node = new SceneNode(name).Model($"{path}/{model}.glb");
            var details = model == "land_balloon" ? LandDetailArt.DressBalloon(node) : [];
            yield return (path + ".prefab", node.ToJson(), [model, .. details]);
        }
    }

    private static void Ring(GlbWriter w, float radius, Vector4 colour)
    {
        for (var i = 0; i < 6; i++)
        {
            var a = MathF.PI / 3 * i;
            var at = new Vector3(radius * MathF.Cos(a), 0, radius * MathF.Sin(a));
            w.Box(at - new Vector3(0.08f, 0, 0.08f), at + new Vector3(0.08f, 0.25f, 0.08f), colour, colour);
        }
    }

    /// <summary>A piece at each of six points round the cell's centre, one of them straight toward the camera.</summary>
    internal static void Around(GlbWriter w, float radius, Action<GlbWriter, Vector3> piece)
    {
        for (var i = 0; i < 6; i++)
        {
            var a = MathF.PI / 180f * (30 + 60 * i);
            piece(w, new Vector3(radius * MathF.Cos(a), 0, radius * MathF.Sin(a)));
        }
    }

    private static Vector2[] Hex(float outer) =>
        Enumerable.Range(0, 6).Select(i =>
        {
            var a = MathF.PI / 180f * (90 + 60 * i);
            return new Vector2(outer * MathF.Cos(a), outer * MathF.Sin(a));
        }).ToArray();

    private static JsonArray Vec(Vector3 v) => new(v.X, v.Y, v.Z);

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
