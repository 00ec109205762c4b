using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorn.PlaceholderArt;

/// <summary>
/// The sample scenes and templates the logics load, with the object names they look up. Each scene package
/// carries the placeholder models it draws (the same bytes in every package, so they share one GPU copy).
/// </summary>
internal static class SceneContent
{
    private const string MainCameraTag = "MainCamera";
    private const float ColumnStep = 2 * 0.781f * 0.866025404f;
    private const float RowStep = 1.5f * 0.781f;

    /// <summary>(resource path of the document, its JSON, the models its package needs).</summary>
    public static IEnumerable<(string Path, JsonNode Json, string[] Models)> All()
    {
        yield return ("scenes/city_base_main.scene", Scene(CityArt.Scene()), CityArt.SceneModels());
        foreach (var template in CityArt.Templates())
        {
            yield return template;
        }
        foreach (var template in FormationArt.Templates())
        {
            yield return template;
        }
        yield return ("scenes/WorldMap.scene", Scene(WorldMap()), ["large_map", "hex_outline.png", "minimap_map", "minimap_map.png"]);
        yield return ("scenes/BattleScene.scene", Scene(Battle()), ["ground", "guide_backgroundpart2_loop.wav"]);
        yield return ("scenes/junk_plant.scene", Scene(JunkPlant()), ["ground", "cube", "building"]);
        yield return ("Hex_WorldMap.prefab", new SceneNode("Hex_WorldMap").Model("Hex_WorldMap/hex_tile.glb").ToJson(), ["hex_tile"]);
        var build = new SceneNode("Hex_Build");
        build.Model("test/hex_tile.glb");
        build.Add(new SceneNode("build") { Position = new Vector3(0, 0, 0), Scale = new Vector3(0.3f) }).Model("test/building.glb");
        yield return ("test/Hex_Build.prefab", build.ToJson(), ["hex_tile", "building"]);
        foreach (var piece in BorderPieces())
        {
            yield return piece;
        }
        foreach (var cover in CoverModels())
        {
            yield return cover;
        }
        foreach (var land in LandArt.Templates())
        {
            yield return land;
        }
        foreach (var land in LandDetailArt.Templates())
        {
            yield return land;
        }
        foreach (var icon in MiniMapArt.Templates())
        {
            yield return icon;
        }
        foreach (var march in MarchArt.Templates())
        {
            yield return march;
        }
        yield return ("Hex.prefab", new SceneNode("Hex").Model("Hex/battle_hex.glb").Component("HexComp").ToJson(), ["battle_hex"]);
        yield return ("Star.prefab", new SceneNode("Star").Model("Star/star.glb").ToJson(), ["star"]);
        foreach (var model in OfficerModel())
        {
            yield return model;
        }
        // The model views' camera: the view's objects hang under the root, the camera stands before them.
        var viewCamera = new SceneNode("RenderImageCamera");
        viewCamera.Add(new SceneNode("Camera") { Position = new Vector3(0, 1.25f, -6.2f), Rotation = new Vector3(3, 0, 0) }.Component("Camera", new JsonObject
        {
            ["fieldOfView"] = 34f,
            ["nearClipPlane"] = 0.3f,
            ["farClipPlane"] = 20f,
            ["clearFlags"] = "SolidColor",
            ["backgroundColor"] = new JsonArray(0f, 0f, 0f, 0f),
        }));
        yield return ("RenderTexture/RenderImageCamera.prefab", viewCamera.ToJson(), []);
    }

    /// <summary>
    /// The first officer's model: a body with a sword at the right hand and a banner at the back, both attached at
    /// run time, the parts' sounds set by the model, and its place in model views ("default").
    /// </summary>
    private static IEnumerable<(string Path, JsonNode Json, string[] Models)> OfficerModel()
    {
        const string folder = "ArtResources/Models/officer_01/Prefab/";
        var body = new SceneNode("officer_01").Model(folder + "officer_01/officer_body.glb")
            .Component("VConnection", new JsonObject
            {
                ["connections.Point"] = new JsonArray(new JsonObject { ["object"] = "hand_r" }, new JsonObject { ["object"] = "back" }),
                // Authored paths may use either separator.
                ["connections.artPath"] = new JsonArray("ArtResources\\Models\\officer_01\\Prefab\\officer_01_sword", folder + "officer_01_banner"),
            })
            .Component("SoundModel")
            .Component("RTT_Pos", new JsonObject
            {
                ["Data.UIName"] = new JsonArray("default"),
                ["Data.ModelPath"] = new JsonArray(folder + "officer_01"),
                ["Data.Pos"] = new JsonArray(new JsonArray(0f, 0f, 0f)),
                ["Data.Rot"] = new JsonArray(new JsonArray(0f, 25f, 0f)),
                ["Data.Scale"] = new JsonArray(new JsonArray(1f, 1f, 1f)),
            });
        body.Add(new SceneNode("hand_r") { Position = new Vector3(0.53f, 0.95f, -0.1f) });
        body.Add(new SceneNode("back") { Position = new Vector3(-0.25f, 1.2f, 0.3f) });
        yield return (folder + "officer_01.prefab", body.ToJson(), ["officer_body"]);
        yield return (folder + "officer_01_sword.prefab", new SceneNode("officer_01_sword").Model(folder + "officer_01_sword/officer_sword.glb").Component("AniCallBack").ToJson(), ["officer_sword"]);
        yield return (folder + "officer_01_banner.prefab", new SceneNode("officer_01_banner").Model(folder + "officer_01_banner/officer_banner.glb").Component("AniCallBack").ToJson(), ["officer_banner"]);
    }

    private static JsonObject Scene(params SceneNode[] roots) => new() { ["roots"] = new JsonArray(roots.Select(r => (JsonNode)r.ToJson()).ToArray()) };

    private static SceneNode Camera(Vector3 position, Vector3 euler, float fieldOfView = 60) =>
        new SceneNode("Main Camera") { Tag = MainCameraTag, Position = position, Rotation = euler }.MainCamera(fieldOfView);

    private static SceneNode[] WorldMap()
    {
        const string p = "scenes/WorldMap/";
        // The camera looks down at 50 degrees; the map logic moves it over the own city at load and keeps the
        // angle and height it has here. Drags pan it over the ground, the wheel moves it within its heights.
        var camera = Camera(Cell(10, 10) + new Vector3(0, 16, -16 / MathF.Tan(50 * MathF.PI / 180)), new Vector3(50, 0, 0), 50)
            .Component("TouchInputController")
            .Component("TouchCamera", new JsonObject { ["CamZoomMin"] = 8f, ["CamZoomMax"] = 40f, ["ZoomStep"] = 2f });
        var roots = new List<SceneNode> { camera };
        // One ground for the whole map: a plane under a repeating hex outline whose period is the cells'
        // (a column step across, two rows down), and one collider for the taps and the centre ray.
        var min = new Vector2(-ColumnStep, -999 * RowStep);
        var max = new Vector2(999 * ColumnStep, RowStep);
        // The ground lies on layer 10, which the placement's drags cast against.
        roots.Add(new SceneNode("Large map") { Layer = 10 }
            .Component("MeshRenderer", new JsonObject
            {
                ["model"] = new JsonObject { ["entry"] = p + "large_map.glb" },
                ["texture"] = new JsonObject { ["entry"] = p + "hex_outline.png" },
            })
            .Box(new Vector3((min.X + max.X) / 2, -0.05f, (min.Y + max.Y) / 2), new Vector3(max.X - min.X, 0.1f, max.Y - min.Y)));
        foreach (var name in new[] { "Citys", "Monsters", "Alliances", "AllianceNpc", "Mines", "NameLevel", "PawnLine", "Other", "RegionLine", "Terrain", "minimap" })
        {
            roots.Add(name == "minimap" ? MiniMapArt.Scene(p) : new SceneNode(name));
        }
        return roots.ToArray();
    }

    /// <summary>The border pieces, solid and dotted, each drawn for rotation 0 (the users turn them).</summary>
    private static IEnumerable<(string Path, JsonNode Json, string[] Models)> BorderPieces()
    {
        foreach (var (type, _) in WorldMapArt.BorderPieces)
        {
            yield return ($"test/Quad_{type}.prefab", new SceneNode($"Quad_{type}").Model($"test/quad_{type}.glb").ToJson(), [$"quad_{type}"]);
            yield return ($"test/Quad_dot_{type}.prefab", new SceneNode($"Quad_dot_{type}").Model($"test/quad_dot_{type}.glb").ToJson(), [$"quad_dot_{type}"]);
        }
    }

    /// <summary>The terrain cover models by cover id's name, each drawing the placeholder of its kind.</summary>
    private static IEnumerable<(string Path, JsonNode Json, string[] Models)> CoverModels()
    {
        const string folder = "ArtResources/Models/worldmap/Maps/Prefab/";
        var runs = new (string Name, int Count, int First, string Kind)[]
        {
            ("area_core_crater_", 3, 1, "crater"), ("area_core_bush_", 8, 1, "bush"), ("area_normal_mountain_", 5, 1, "mountain"),
            ("area_normal_ruins_", 5, 1, "ruins"), ("area_normal_bush_", 9, 1, "bush"), ("area_normal_lake_", 1, 2, "lake"),
            ("area_grave_bush_", 11, 1, "bush"), ("area_grave_lake_", 1, 1, "lake"),
        };
        foreach (var (name, count, first, kind) in runs)
        {
            for (var i = 0; i < count; i++)
            {
                var model = name + (first + i).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
                var entry = $"{folder}{model}/cover_{kind}.glb";
                yield return (folder + model + ".prefab", new SceneNode(model).Model(entry).ToJson(), ["cover_" + kind]);
            }
        }
    }

    private static Vector3 Cell(int col, int row) => new((col + (row % 2 == 1 ? 0.5f : 0f)) * ColumnStep, 0.05f, -row * RowStep);

    private static SceneNode[] Battle()
    {
        const string p = "scenes/BattleScene/";
        // The camera rig: the root stands on the ground over the board's middle, looking down at 50 degrees, and
        // carries the camera 18 behind it; the rig pans the root within the board and zooms the camera.
        var rig = new SceneNode("CameraRoot") { Position = new Vector3(0.2f, 0, 1.2f), Rotation = new Vector3(50, 0, 0) };
        rig.Add(new SceneNode("Main Camera") { Tag = MainCameraTag, Position = new Vector3(0, 0, -18) }.MainCamera(45));
        rig.Component("ZK.MobileRTSCam", new JsonObject
        {
            ["trCamera"] = new JsonObject { ["object"] = "CameraRoot/Main Camera" },
            ["trCameraRoot"] = new JsonObject { ["object"] = "CameraRoot" },
            ["XMin"] = -6f,
            ["XMax"] = 6f,
            ["ZMin"] = -5f,
            ["ZMax"] = 7f,
            ["zoomMin"] = 10f,
            ["zoomMax"] = 30f,
        });
        return
        [
            rig,
            new SceneNode("ground") { Position = new Vector3(0, -0.1f, 0) }.Model(p + "ground.glb"),
            new SceneNode("GridManager") { Tag = "GridManager" }.Component("GridManager"),
            // The opening cut scene's looping sound source; it draws nothing and plays once the story enables it.
            new SceneNode("guide_backgroundpart2_loop").Component("AudioSource", new JsonObject
            {
                ["clip"] = new JsonObject { ["entry"] = p + "guide_backgroundpart2_loop.wav" },
                ["loop"] = true,
                ["playOnAwake"] = true,
                ["enabled"] = false,
            }),
        ];
    }

    private static SceneNode[] JunkPlant()
    {
        const string p = "scenes/junk_plant/";
        var engineAt = new Vector3(0, 0, -2);
        // The engine idles with a slow bob and works with a shake; the crusher and the output drop and rise in
        // turn; the conveyor nudges the junk in.
        var engine = new SceneNode("01_engine_01") { Position = engineAt }.Model(p + "building.glb").Box(new Vector3(0, 1.2f, 0), new Vector3(2, 2.4f, 2))
            .Component("Animation", new JsonObject { ["clip"] = "01_engine_01", ["playAutomatically"] = false })
            .Component("AnimationClip", Looping(Clip("01_engine_01", 2f, [0f, 1f, 2f], [engineAt, engineAt + new Vector3(0, 0.1f, 0), engineAt])))
            .Component("AnimationClip", Clip("01_engine_02", 1.2f, [0f, 0.2f, 0.4f, 0.6f, 0.8f, 1.0f, 1.2f],
                [engineAt, engineAt + new Vector3(0.12f, 0, 0), engineAt - new Vector3(0.12f, 0, 0), engineAt + new Vector3(0.12f, 0, 0),
                 engineAt - new Vector3(0.12f, 0, 0), engineAt + new Vector3(0, 0.15f, 0), engineAt]));
        var crusherAt = new Vector3(-2.4f, 0.5f, -1.4f);
        var outputAt = new Vector3(2.4f, 0.4f, -1.4f);
        var conveyorAt = new Vector3(0, 0.15f, -4.2f);
        var roots = new List<SceneNode>
        {
            JunkCameraRig(),
            new SceneNode("ground").Model(p + "ground.glb"),
            new SceneNode("AniMgr").Component("JunAniMgr", new JsonObject
            {
                ["State_1_Time"] = 1.5f,
                ["State_Engine_Time"] = 2f,
                ["Put_Junk"] = new JsonArray(new JsonObject { ["object"] = "05_conveyor" }),
                ["Stage_1"] = new JsonArray(new JsonObject { ["object"] = "03_crusher" }),
                ["Stage_2"] = new JsonArray(new JsonObject { ["object"] = "04_output" }, new JsonObject { ["object"] = "01_engine_01" }),
                ["greenSideMat"] = new JsonObject { ["material"] = "green_side", ["color"] = new JsonArray(0.45f, 1f, 0.5f, 1f) },
                ["normalMat"] = new JsonObject { ["material"] = "normal_side", ["color"] = new JsonArray(1f, 1f, 1f, 1f) },
                ["actionHandle"] = new JsonObject { ["object"] = "06_handle" },
                ["SetGreenSideObj"] = new JsonArray(new JsonObject { ["object"] = "07_core" }, new JsonObject { ["object"] = "07_tesla" }),
            }),
            engine,
            Mover("03_crusher", p, crusherAt, new Vector3(0, -0.35f, 0), 0.9f),
            Mover("04_output", p, outputAt, new Vector3(0, 0.4f, 0), 0.8f),
            Mover("05_conveyor", p, conveyorAt, new Vector3(0, 0, 0.5f), 0.6f),
            new SceneNode("06_handle") { Position = new Vector3(1.3f, 1.2f, -3.1f), Scale = new Vector3(0.25f, 0.9f, 0.25f) }.Model(p + "cube.glb"),
            new SceneNode("07_core") { Position = new Vector3(-1.2f, 2.7f, -2), Scale = new Vector3(0.5f) }.Model(p + "cube.glb"),
            new SceneNode("07_tesla") { Position = new Vector3(1.2f, 2.7f, -2), Scale = new Vector3(0.35f, 1.2f, 0.35f) }.Model(p + "cube.glb"),
            new SceneNode("08_select") { Position = new Vector3(-5, 0.75f, -4), Scale = new Vector3(1.5f) }.Model(p + "cube.glb").Box(Vector3.Zero, Vector3.One),
            new SceneNode("02_energy") { Position = new Vector3(5, 0.75f, -4), Scale = new Vector3(1.5f) }.Model(p + "cube.glb").Box(Vector3.Zero, Vector3.One),
        };
        for (var i = 2; i <= 5; i++)
        {
            var point = new SceneNode("point_" + i) { Position = new Vector3(-6 + (i - 2) * 4f, 0, -7) };
            // The junk waiting at each point: a few scattered scraps.
            for (var j = 0; j < 3; j++)
            {
                point.Add(new SceneNode($"junk_{i}_{j}") { Position = new Vector3(-0.5f + j * 0.5f, 0.2f, j % 2 * 0.4f), Scale = new Vector3(0.35f + j * 0.05f) })
                    .Model(p + "cube.glb");
            }
            roots.Add(point);
        }
        return roots.ToArray();
    }

    // The battle's camera rig over the plant: the root on the ground before the engine, the camera 15.8 behind it
    // looking down at 38 degrees (where the plain camera stood), panning within the plant and zooming 10 to 22.
    private static SceneNode JunkCameraRig()
    {
        var rig = new SceneNode("CameraRoot") { Position = new Vector3(0, 0, -1.5f), Rotation = new Vector3(38, 0, 0) };
        rig.Add(new SceneNode("Main Camera") { Tag = MainCameraTag, Position = new Vector3(0, 0, -14.6f) }.MainCamera(60));
        rig.Component("ZK.MobileRTSCam", new JsonObject
        {
            ["trCamera"] = new JsonObject { ["object"] = "CameraRoot/Main Camera" },
            ["trCameraRoot"] = new JsonObject { ["object"] = "CameraRoot" },
            ["XMin"] = -5f,
            ["XMax"] = 5f,
            ["ZMin"] = -6f,
            ["ZMax"] = 2f,
            ["zoomMin"] = 10f,
            ["zoomMax"] = 22f,
        });
        return rig;
    }

    private static SceneNode Mover(string name, string p, Vector3 at, Vector3 stroke, float size) =>
        new SceneNode(name) { Position = at, Scale = new Vector3(size) }.Model(p + "cube.glb")
            .Component("Animation")
            .Component("AnimationClip", Clip(name, 1f, [0f, 0.5f, 1f], [at, at + stroke, at]));

    private static JsonObject Looping(JsonObject clip)
    {
        clip["wrapMode"] = "Loop";
        return clip;
    }

    private static JsonObject Clip(string name, float length, float[] times, Vector3[] positions) => new()
    {
        ["name"] = name,
        ["length"] = length,
        ["times"] = new JsonArray(times.Select(t => (JsonNode)t).ToArray()),
        ["positions"] = new JsonArray(positions.Select(v => (JsonNode)new JsonArray(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4))).ToArray()),
    };

    public static string Write(JsonNode json) => json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
}
