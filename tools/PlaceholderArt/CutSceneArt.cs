/*
 * Generates the opening story's assets in three lazy sequences: named mesh builders, prefab
 * documents and sounds. A mesh is made only when the caller runs its delegate on a GlbWriter,
 * while a template grows a SceneNode tree and serialises it with ToJson as it is enumerated. The
 * halves are joined by strings alone: each template's third item lists bare model names, and its
 * JSON refers to the same names as .glb entries in a folder named after the prefab. Renaming a
 * model therefore means changing its builder, the node paths and the list together. The Yd methods
 * share small node helpers, and their clips hold absolute positions rather than offsets.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Vorn.PlaceholderArt;

/// <summary>
/// The opening story's placeholder art: the three speakers (standing on their origin, facing +z, sized for the
/// pixel poses the story gives them in its dialogue panel), the five guide animations YD01 to YD05 played in the
/// battle scene, and the story's sounds (voices and loops as WAV under their "ogg" resource names).
/// </summary>
internal static class CutSceneArt
{
    /// <summary>
    /// Ends in a slash because prefab names and model folders are appended to it directly, as in
    /// Guide + "YD02/unit_wolf.glb".
    /// </summary>
    public const string Guide = "ArtResources/Models/others/guide_ani/Prefab/";
    private const string Characters = "ArtResources/Models/character/";

    /// <summary>
    /// Pixel height is model height times the scale of the pose, so 0.8 at 1200 gives 960 pixels
    /// and 0.72 at 750 gives 540. Changing a figure's height changes how much of it the dialogue
    /// panel shows. Boxes are given by their lowest and highest corner, and feet rest on y = 0.
    /// </summary>
    public static IEnumerable<(string Name, Action<GlbWriter> Build)> Models()
    {
        // About 0.8 tall: a portrait at scale 1200 that the dialogue box cuts at the waist.
        yield return ("speaker_sarah", w =>
        {
            var jacket = Rgb(62, 112, 86);
            var skin = Rgb(236, 196, 160);
            var hair = Rgb(150, 54, 40);
            var boots = Rgb(50, 46, 44);
            w.Box(new Vector3(-0.075f, 0, -0.05f), new Vector3(-0.015f, 0.32f, 0.05f), boots, boots);
            w.Box(new Vector3(0.015f, 0, -0.05f), new Vector3(0.075f, 0.32f, 0.05f), boots, boots);
            // Body parts are stacked by matching heights: boots end at 0.32 where the jacket
            // starts, the jacket ends at 0.6 where the neck starts, and the neck ends at 0.63
            // under the head. Moving one means moving those above it.
            w.Box(new Vector3(-0.1f, 0.32f, -0.065f), new Vector3(0.1f, 0.6f, 0.065f), jacket, jacket);
            // The band is 0.002 larger than the jacket on each side, so its faces lie just outside
            // the jacket's and do not flicker against them.
            w.Box(new Vector3(-0.102f, 0.45f, -0.067f), new Vector3(0.102f, 0.465f, 0.067f), Rgb(214, 170, 56), Rgb(214, 170, 56));
            w.Box(new Vector3(-0.14f, 0.36f, -0.04f), new Vector3(-0.1f, 0.59f, 0.04f), jacket, jacket);
            w.Box(new Vector3(0.1f, 0.36f, -0.04f), new Vector3(0.14f, 0.59f, 0.04f), jacket, jacket);
            w.Box(new Vector3(-0.14f, 0.33f, -0.035f), new Vector3(-0.105f, 0.36f, 0.035f), skin, skin);
            w.Box(new Vector3(0.105f, 0.33f, -0.035f), new Vector3(0.14f, 0.36f, 0.035f), skin, skin);
            w.Box(new Vector3(-0.03f, 0.6f, -0.03f), new Vector3(0.03f, 0.63f, 0.03f), skin, skin);
            w.Box(new Vector3(-0.06f, 0.63f, -0.06f), new Vector3(0.06f, 0.77f, 0.06f), skin, skin);
            // Hair over the back and top; the face is the +z side.
            w.Box(new Vector3(-0.065f, 0.73f, -0.07f), new Vector3(0.065f, 0.8f, 0.04f), hair, hair);
            // Starts behind the head's back face at z = -0.06 and overlaps the top hair between y
            // = 0.73 and 0.75, so no gap shows between the two pieces.
            w.Box(new Vector3(-0.065f, 0.55f, -0.08f), new Vector3(0.065f, 0.75f, -0.05f), hair, hair);
            // Eyes, a mouth and a headset's microphone.
            w.Box(new Vector3(-0.04f, 0.7f, 0.06f), new Vector3(-0.018f, 0.712f, 0.065f), Rgb(40, 40, 60), Rgb(40, 40, 60));
            w.Box(new Vector3(0.018f, 0.7f, 0.06f), new Vector3(0.04f, 0.712f, 0.065f), Rgb(40, 40, 60), Rgb(40, 40, 60));
            w.Box(new Vector3(-0.02f, 0.66f, 0.06f), new Vector3(0.02f, 0.668f, 0.065f), Rgb(170, 80, 80), Rgb(170, 80, 80));
            w.Box(new Vector3(0.06f, 0.68f, -0.02f), new Vector3(0.075f, 0.73f, 0.02f), Rgb(30, 30, 34), Rgb(30, 30, 34));
            // The boom runs forward to z = 0.07, just past the mouth's 0.065, and stops at x =
            // 0.025, clear of the mouth's edge at 0.02.
            w.Box(new Vector3(0.025f, 0.66f, 0.02f), new Vector3(0.075f, 0.668f, 0.07f), Rgb(30, 30, 34), Rgb(30, 30, 34));
        });
        // About 2.4 tall and broad: at scale 200 a raider of 480 pixels.
        yield return ("speaker_marauder", w =>
        {
            var leather = Rgb(110, 70, 44);
            var rust = Rgb(164, 84, 40);
            var skin = Rgb(190, 150, 120);
            w.Box(new Vector3(-0.4f, 0, -0.2f), new Vector3(-0.08f, 0.9f, 0.2f), Rgb(60, 50, 44), Rgb(60, 50, 44));
            w.Box(new Vector3(0.08f, 0, -0.2f), new Vector3(0.4f, 0.9f, 0.2f), Rgb(60, 50, 44), Rgb(60, 50, 44));
            w.Box(new Vector3(-0.5f, 0.9f, -0.28f), new Vector3(0.5f, 1.8f, 0.28f), leather, leather);
            w.Box(new Vector3(-0.78f, 1.0f, -0.18f), new Vector3(-0.5f, 1.75f, 0.18f), skin, skin);
            w.Box(new Vector3(0.5f, 1.0f, -0.18f), new Vector3(0.78f, 1.75f, 0.18f), skin, skin);
            // Spiked shoulder plates.
            w.Box(new Vector3(-0.82f, 1.7f, -0.26f), new Vector3(-0.42f, 1.86f, 0.26f), rust, rust);
            w.Box(new Vector3(0.42f, 1.7f, -0.26f), new Vector3(0.82f, 1.86f, 0.26f), rust, rust);
            // A pyramid takes two corners of its base at one height, then the absolute height of
            // its tip. This spike rises from the plate's top at 1.86 to 2.14, so it is 0.28 tall.
            w.Pyramid(new Vector3(-0.72f, 1.86f, -0.1f), new Vector3(-0.52f, 1.86f, 0.1f), 2.14f, Rgb(200, 196, 186));
            w.Pyramid(new Vector3(0.52f, 1.86f, -0.1f), new Vector3(0.72f, 1.86f, 0.1f), 2.14f, Rgb(200, 196, 186));
            // The head in an iron mask with red eye slits, a crest on top.
            w.Box(new Vector3(-0.22f, 1.8f, -0.22f), new Vector3(0.22f, 2.22f, 0.22f), Rgb(96, 96, 104), Rgb(80, 80, 88));
            w.Box(new Vector3(-0.16f, 2.04f, 0.22f), new Vector3(-0.04f, 2.08f, 0.24f), Rgb(230, 40, 30), Rgb(230, 40, 30));
            w.Box(new Vector3(0.04f, 2.04f, 0.22f), new Vector3(0.16f, 2.08f, 0.24f), Rgb(230, 40, 30), Rgb(230, 40, 30));
            w.Pyramid(new Vector3(-0.05f, 2.22f, -0.18f), new Vector3(0.05f, 2.22f, 0.18f), 2.45f, rust);
        });
        // About 0.72 tall: at scale 750 a soldier of 540 pixels in blue plate.
        yield return ("speaker_vanguard", w =>
        {
            var plate = Rgb(70, 110, 180);
            var steel = Rgb(190, 196, 210);
            w.Box(new Vector3(-0.1f, 0, -0.06f), new Vector3(-0.02f, 0.28f, 0.06f), steel, steel);
            w.Box(new Vector3(0.02f, 0, -0.06f), new Vector3(0.1f, 0.28f, 0.06f), steel, steel);
            w.Box(new Vector3(-0.15f, 0.28f, -0.09f), new Vector3(0.15f, 0.56f, 0.09f), plate, plate);
            w.Box(new Vector3(-0.21f, 0.3f, -0.06f), new Vector3(-0.15f, 0.54f, 0.06f), plate, plate);
            w.Box(new Vector3(0.15f, 0.3f, -0.06f), new Vector3(0.21f, 0.54f, 0.06f), plate, plate);
            w.Box(new Vector3(-0.08f, 0.56f, -0.08f), new Vector3(0.08f, 0.7f, 0.08f), steel, steel);
            w.Box(new Vector3(-0.06f, 0.62f, 0.08f), new Vector3(0.06f, 0.64f, 0.085f), Rgb(40, 200, 240), Rgb(40, 200, 240));
            // A shield on the left arm, a plume on the helmet.
            w.Box(new Vector3(-0.27f, 0.26f, -0.12f), new Vector3(-0.23f, 0.56f, 0.12f), Rgb(214, 170, 56), Rgb(180, 140, 40));
            w.Pyramid(new Vector3(-0.02f, 0.7f, -0.06f), new Vector3(0.02f, 0.7f, 0.06f), 0.8f, Rgb(220, 60, 50));
        });
        // Stands on y = 0 like the speakers, because Rubble places its nodes at ground level and
        // scales them about that origin.
        yield return ("guide_rubble", w =>
        {
            var stone = Rgb(120, 112, 104);
            w.Box(new Vector3(-0.6f, 0, -0.4f), new Vector3(0.1f, 0.5f, 0.3f), stone, stone);
            w.Box(new Vector3(0.2f, 0, -0.2f), new Vector3(0.7f, 0.9f, 0.4f), Rgb(100, 94, 88), Rgb(100, 94, 88));
            w.Pyramid(new Vector3(-0.3f, 0.5f, -0.3f), new Vector3(0.0f, 0.5f, 0.1f), 0.8f, Rgb(84, 80, 76));
        });
        yield return ("guide_fire", w =>
        {
            w.Pyramid(new Vector3(-0.3f, 0, -0.3f), new Vector3(0.3f, 0, 0.3f), 1.0f, Rgb(250, 120, 30));
            // The inner flame is narrower but taller, so it stays hidden inside the outer one up
            // to y = 0.75, where both are 0.075 from axis to side, and shows above that as a
            // bright tip.
            w.Pyramid(new Vector3(-0.15f, 0.2f, -0.15f), new Vector3(0.15f, 0.2f, 0.15f), 1.3f, Rgb(255, 210, 70));
        });
    }

    /// <summary>(resource path of the template, its JSON, the models of its package).</summary>
    public static IEnumerable<(string Path, JsonNode Json, string[] Models)> Templates()
    {
        // The first name becomes the prefab and its folder, the second the mesh from Models. They
        // differ, so they cannot be swapped.
        yield return Speaker("character_sarah", "speaker_sarah");
        yield return Speaker("marauder", "speaker_marauder");
        yield return Speaker("vanguard", "speaker_vanguard");
        yield return Yd01();
        yield return Yd02();
        yield return Yd03();
        yield return Yd04();
        yield return Yd05();
    }

    /// <summary>The story's sounds: (resource path without suffix, WAV bytes).</summary>
    public static IEnumerable<(string Path, byte[] Wav)> Sounds()
    {
        // The second pitch is 1.5 times the first, a fifth above it. SecondLoop keeps the same
        // ratio with 65 and 97.5.
        yield return ("SoundEffect/guide_backgroundpart1_Loop", Tones.Drone(4, 55, 82.5));
        yield return ("SoundEffect/guide_backgroundpart1_once", Tones.Sweep(1.5, 880, 220));
        // Each voice a run of syllable-like tones of its own pitch and length.
        var voices = new (int Syllables, double Pitch)[] { (9, 260), (7, 150), (10, 270), (6, 200), (8, 250), (11, 265), (8, 255) };
        for (var i = 0; i < voices.Length; i++)
        {
            // The position in the table gives both the file number, 001 to 007, and the seed.
            // Inserting or reordering entries therefore renames the later voices and reseeds them;
            // new ones belong at the end.
            yield return ($"SoundEffect/voice/sounds_voice_saraguide{i + 1:000}", Tones.Speech(voices[i].Syllables, voices[i].Pitch, seed: i + 1));
        }
    }

    /// <summary>The loop of the battle scene's second guide part, an entry of the scene's package.</summary>
    public static byte[] SecondLoop() => Tones.Drone(4, 65, 97.5);

    /// <summary>
    /// Returns the prefab path, its document and its single model. For "marauder" the prefab is
    /// Prefab/marauder.prefab in that character's folder, and the mesh entry is
    /// Prefab/marauder/speaker_marauder.glb beside it.
    /// </summary>
    private static (string, JsonNode, string[]) Speaker(string name, string model)
    {
        var folder = Characters + name + "/Prefab/";
        var root = new SceneNode(name).Model($"{folder}{name}/{model}.glb")
            .Component("Animation", new JsonObject { ["clip"] = "idle", ["clips"] = new JsonArray("idle:2:loop") });
        return (folder + name + ".prefab", root.ToJson(), [model]);
    }

    /// <summary>
    /// Gives the guide scenes YD01 to YD04 the same lens and background, leaving only the place and
    /// the angles in degrees to the caller. A positive x angle tilts the view down, y turns it.
    /// </summary>
    private static SceneNode GuideCamera(Vector3 at, Vector3 angles) =>
        new SceneNode("Camera") { Position = at, Rotation = angles }.MainCamera(50, 0.16f, 0.14f, 0.14f);

    // A ruined city seen from a camera that sweeps in over it for five seconds.
    private static (string, JsonNode, string[]) Yd01()
    {
        var root = new SceneNode("YD01");
        // The pose given here equals the clip's first key, so the view does not jump when the clip
        // starts; change both together. Times, positions and rotations need one entry per key. The
        // yaw falls by 22 degrees in each half, 30 to 8 to -14, and is written as -14 rather than
        // 346 so that the numbers run steadily through zero.
        var camera = GuideCamera(new Vector3(-10, 12, -16), new Vector3(32, 30, 0))
            .Component("Animator")
            .Component("AnimationClip", new JsonObject
            {
                ["name"] = "camera02anim",
                ["length"] = 5f,
                ["times"] = new JsonArray(0f, 2.5f, 5f),
                ["positions"] = Vectors(new Vector3(-10, 12, -16), new Vector3(-2, 8, -13), new Vector3(4, 5, -10)),
                ["rotations"] = Vectors(new Vector3(32, 30, 0), new Vector3(28, 8, 0), new Vector3(22, -14, 0)),
            });
        root.Add(camera);
        Rubble(root, "YD01", 9);
        // Both names are needed because Rubble places both kinds of ruin for any count above one.
        return (Guide + "YD01.prefab", root.ToJson(), ["guide_rubble", "building"]);
    }

    // Raiders march on the city.
    private static (string, JsonNode, string[]) Yd02()
    {
        var root = new SceneNode("YD02");
        root.Add(GuideCamera(new Vector3(0, 6, -12), new Vector3(18, 0, 0)));
        for (var i = 0; i < 6; i++)
        {
            // Six raiders stand at x = -5 to 5 in steps of 2, with odd ones 1.5 further back, so
            // the line is staggered: z is 10, 11.5, 10 and so on.
            var from = new Vector3(-5 + i * 2f, 0, 10 + i % 2 * 1.5f);
            // Each walks 8 units towards -z in five seconds, ending at z = 2 or 3.5. The yaw of
            // 180 turns the model from +z to face that way.
            root.Add(Marcher($"raider_{i}", Guide + "YD02/unit_wolf.glb", from, from + new Vector3(0, 0, -8), 5f, 180));
        }
        Rubble(root, "YD02", 4);
        return (Guide + "YD02.prefab", root.ToJson(), ["unit_wolf", "guide_rubble", "building"]);
    }

    // The city burns.
    private static (string, JsonNode, string[]) Yd03()
    {
        var root = new SceneNode("YD03");
        root.Add(GuideCamera(new Vector3(6, 7, -10), new Vector3(26, -25, 0)));
        Rubble(root, "YD03", 7);
        for (var i = 0; i < 5; i++)
        {
            // Spreads the fires over x = -4 to 4.8, while z cycles through 1, 2.6 and 4.2 so that
            // they do not form a row.
            var at = new Vector3(-4 + i * 2.2f, 0, 1 + i % 3 * 1.6f);
            // Every fire carries its own clip, named after its node, because the keys contain that
            // fire's absolute position and a shared clip would pull all of them to one spot. The
            // last key equals the first, so the loop closes without a jump. Scales alternate
            // between 1 and 1.4.
            root.Add(new SceneNode($"fire_{i}") { Position = at, Scale = new Vector3(1 + i % 2 * 0.4f) }.Model(Guide + "YD03/guide_fire.glb")
                .Component("Animation", new JsonObject { ["clip"] = $"fire_{i}" })
                .Component("AnimationClip", new JsonObject
                {
                    ["name"] = $"fire_{i}",
                    ["length"] = 0.6f,
                    ["wrapMode"] = "Loop",
                    ["times"] = new JsonArray(0f, 0.3f, 0.6f),
                    ["positions"] = Vectors(at, at + new Vector3(0, 0.25f, 0), at),
                }));
        }
        return (Guide + "YD03.prefab", root.ToJson(), ["guide_rubble", "building", "guide_fire"]);
    }

    // The defenders gather behind the wall.
    private static (string, JsonNode, string[]) Yd04()
    {
        var root = new SceneNode("YD04");
        root.Add(GuideCamera(new Vector3(0, 4, -9), new Vector3(14, 0, 0)));
        for (var i = 0; i < 5; i++)
        {
            // The defenders walk from z = -6 to -1, which leaves them 3 short of the wall's centre
            // at z = 2, on the camera's side of it.
            var from = new Vector3(-4 + i * 2f, 0, -6);
            root.Add(Marcher($"defender_{i}", Guide + "YD04/unit_spear.glb", from, from + new Vector3(0, 0, 5), 4f, 0));
        }
        // One cube stretched to a wall: the scale makes it long in x and thin in z.
        root.Add(new SceneNode("wall") { Position = new Vector3(0, 0, 2), Scale = new Vector3(12, 1.2f, 0.6f) }.Model(Guide + "YD04/cube.glb"));
        return (Guide + "YD04.prefab", root.ToJson(), ["unit_spear", "cube"]);
    }

    // The last battle on the board, seen by the scene's own camera: each side's units lunge at the other when played.
    private static (string, JsonNode, string[]) Yd05()
    {
        // Adds no camera node, unlike the other four guides, so that the view of the surrounding
        // scene stays in use.
        var root = new SceneNode("YD05");
        for (var i = 0; i < 4; i++)
        {
            var raider = new Vector3(-3 + i * 2f, 0, 5);
            var defender = new Vector3(-3 + i * 2f, 0, -2);
            // Facing units share an x and start 7 apart, at z = 5 and -2. Each stroke covers 2.5,
            // so at the peak they stand at 2.5 and 0.5 and keep 2 between them. Lunger adds the
            // stroke to the start position, holds it from 0.5 to 0.7 seconds, then returns to the
            // start.
            root.Add(Lunger($"raider_{i}", Guide + "YD05/unit_wolf.glb", raider, new Vector3(0, 0, -2.5f), 180));
            root.Add(Lunger($"defender_{i}", Guide + "YD05/unit_spear.glb", defender, new Vector3(0, 0, 2.5f), 0));
        }
        return (Guide + "YD05.prefab", root.ToJson(), ["unit_wolf", "unit_spear"]);
    }

    /// <summary>
    /// Adds count ruins to root, the same ones on each run because every value comes from the
    /// index. The folder must be the prefab's own name, since the mesh entries are looked for below
    /// it. A count of zero adds nothing.
    /// </summary>
    private static void Rubble(SceneNode root, string folder, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Spreads the ruins evenly from x = -6 to 6; nine of them lie 1.5 apart. Math.Max
            // keeps a single ruin from dividing zero by zero, and puts it at -6. The depth runs
            // through 3, 5, 7, 4, 6 and repeats.
            var at = new Vector3(-6 + i * 12f / Math.Max(1, count - 1), 0, 3 + (i * 7 % 5));
            // Indices 0, 3, 6 and so on become buildings, the rest rubble. The scale below repeats
            // the same test and must change with it.
            var model = i % 3 == 0 ? "building" : "guide_rubble";
            root.Add(new SceneNode($"ruin_{i}") { Position = at, Rotation = new Vector3(0, i * 37 % 90, 0), Scale = new Vector3(i % 3 == 0 ? 0.8f : 1.4f) })
                .Model($"{Guide}{folder}/{model}.glb");
        }
    }

    /// <summary>
    /// The node starts at the clip's first key, and the clip's name is the node's name, which the
    /// Animation component uses to find it. Both ends are absolute positions, not a distance to
    /// walk. No wrap mode is set, unlike the looping fires and lunges.
    /// </summary>
    private static SceneNode Marcher(string name, string model, Vector3 from, Vector3 to, float seconds, float yaw) =>
        new SceneNode(name) { Position = from, Rotation = new Vector3(0, yaw, 0), Scale = new Vector3(1.4f) }.Model(model)
            .Component("Animation", new JsonObject { ["clip"] = name })
            .Component("AnimationClip", new JsonObject
            {
                ["name"] = name,
                ["length"] = seconds,
                ["times"] = new JsonArray(0f, seconds),
                ["positions"] = Vectors(from, to),
            });

    // Its default clip plays only when the story asks: the story stops it on arrival.
    private static SceneNode Lunger(string name, string model, Vector3 at, Vector3 stroke, float yaw) =>
        new SceneNode(name) { Position = at, Rotation = new Vector3(0, yaw, 0), Scale = new Vector3(1.2f) }.Model(model)
            .Component("Animation", new JsonObject { ["clip"] = "fight", ["playAutomatically"] = false })
            .Component("AnimationClip", new JsonObject
            {
                ["name"] = "fight",
                ["length"] = 1.2f,
                ["wrapMode"] = "Loop",
                ["times"] = new JsonArray(0f, 0.5f, 0.7f, 1.2f),
                ["positions"] = Vectors(at, at + stroke, at + stroke, at),
            });

    /// <summary>
    /// Writes each vector as [x, y, z], rounded to four decimals so that float noise from sums such
    /// as -4 + i * 2.2f stays out of the JSON. New arrays are made on each call, as a JSON node can
    /// have only one parent.
    /// </summary>
    private static JsonArray Vectors(params Vector3[] vs) =>
        new(vs.Select(v => (JsonNode)new JsonArray(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4))).ToArray());

    /// <summary>
    /// Maps 0 to 255 onto 0 to 1 with full opacity. The float divisor matters, as integer division
    /// would turn everything below 255 into 0. Values are not clamped.
    /// </summary>
    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
