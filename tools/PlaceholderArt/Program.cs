using System.Numerics;

namespace Vorn.PlaceholderArt;

/// <summary>
/// Writes the placeholder scenes and templates of the sample content (content/assets) with the plain coloured
/// models they draw, each model beside the documents of its package. Run it again after changing a shape or a
/// scene; the files it writes are committed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var assets = args.Length > 0 ? args[0] : Path.Combine(FindRoot(), "content", "assets");
        var models = new Dictionary<string, byte[]>();
        var temp = Path.Combine(Path.GetTempPath(), $"vorn-art-{Environment.ProcessId}.glb");
        foreach (var (name, build) in Models().Concat(BattleArt.Models()).Concat(CutSceneArt.Models()))
        {
            var writer = new GlbWriter();
            build(writer);
            writer.Save(temp, name);
            models[name] = File.ReadAllBytes(temp);
        }
        File.Delete(temp);
        // The update screen's pictures sit in its UI package beside the content's assets.
        var update = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(assets))!, "ui", "update", "update");
        Directory.CreateDirectory(update);
        foreach (var (file, png) in UpdateScreenArt.All())
        {
            File.WriteAllBytes(Path.Combine(update, file), png);
            Console.WriteLine($"PlaceholderArt: {Path.Combine(update, file)}");
        }
        var pictures = new Dictionary<string, byte[]>
        {
            ["hex_outline.png"] = WorldMapArt.HexOutline(),
            ["minimap_map.png"] = MiniMapArt.Picture(),
            // A conveyor belt's stripes; the strip scrolls them sideways.
            ["belt.png"] = PngWriter.Encode(64, 16, (x, y) => x % 32 < 12 ? ((byte)236, (byte)196, (byte)60, (byte)255) : ((byte)58, (byte)54, (byte)50, (byte)255)),
            // Not a picture: the battle scene's looping sound, an entry of the scene's package all the same.
            ["guide_backgroundpart2_loop.wav"] = CutSceneArt.SecondLoop(),
            [MarchArt.ArrowPicture] = MarchArt.Arrow(),
        };
        foreach (var (name, png) in LandDetailArt.Pictures())
        {
            pictures[name] = png;
        }
        // Sounds keep the "ogg" suffix of their resource names whatever their bytes.
        foreach (var (path, wav) in CutSceneArt.Sounds())
        {
            var file = Path.Combine(assets, path + ".ogg");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, wav);
            Console.WriteLine($"PlaceholderArt: {file}");
        }
        foreach (var (path, json, used) in SceneContent.All().Concat(BattleArt.Templates()).Concat(CutSceneArt.Templates()))
        {
            var file = Path.Combine(assets, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, SceneContent.Write(json));
            Console.WriteLine($"PlaceholderArt: {file}");
            // The package's models sit in the folder named like the document (its package by the naming rule).
            var folder = Path.Combine(Path.GetDirectoryName(file)!, Path.GetFileNameWithoutExtension(path));
            if (path.StartsWith("test/", StringComparison.Ordinal) || path.StartsWith("minimap/", StringComparison.Ordinal))
            {
                folder = Path.GetDirectoryName(file)!;
            }
            foreach (var model in used)
            {
                Directory.CreateDirectory(folder);
                if (pictures.TryGetValue(model, out var picture))
                {
                    File.WriteAllBytes(Path.Combine(folder, model), picture);
                    continue;
                }
                File.WriteAllBytes(Path.Combine(folder, model + ".glb"), models[model]);
            }
        }
        return 0;
    }

    private static IEnumerable<(string Name, Action<GlbWriter> Build)> Models()
    {
        var grass = Rgb(96, 150, 72);
        var earth = Rgb(120, 92, 60);
        var stone = Rgb(170, 168, 160);
        var roof = Rgb(168, 66, 50);
        var wood = Rgb(150, 110, 70);

        // A pointy-top hex of the world map's cell size (centre to corner 0.781), a thin slab.
        yield return ("hex_tile", w => w.Prism(Hex(0.781f * 0.985f), -0.06f, 0.0f, Rgb(112, 160, 84), earth));
        // The city's ground: a broad slab with its top at y = 0.
        yield return ("ground", w => w.Box(new Vector3(-40, -0.5f, -40), new Vector3(40, 0, 40), grass, earth));
        // A building: stone walls under a red roof, 2 x 2 at the base.
        yield return ("building", w =>
        {
            w.Box(new Vector3(-1, 0, -1), new Vector3(1, 1.4f, 1), stone, stone);
            w.Pyramid(new Vector3(-1.2f, 1.4f, -1.2f), new Vector3(1.2f, 1.4f, 1.2f), 2.4f, roof);
        });
        // A unit cube centred on its origin, for props (balloons, gifts, machines).
        yield return ("cube", w => w.Box(new Vector3(-0.5f), new Vector3(0.5f), wood, wood));

        // The world map's ground: one plane over every cell, its picture repeating once per column step and two rows.
        yield return ("large_map", w =>
        {
            var min = new Vector2(-WorldMapArt.ColumnStep, -999 * WorldMapArt.RowStep);
            var max = new Vector2(999 * WorldMapArt.ColumnStep, WorldMapArt.RowStep);
            Vector2 Uv(Vector2 p) => new(p.X / WorldMapArt.ColumnStep, -p.Y / (2 * WorldMapArt.RowStep));
            var corners = new[] { new Vector2(min.X, max.Y), new Vector2(max.X, max.Y), new Vector2(max.X, min.Y), new Vector2(min.X, min.Y) };
            w.TexturedFace(Vector3.UnitY, Rgb(255, 255, 255), corners.Select(c => new Vector3(c.X, 0, c.Y)).ToArray(), corners.Select(Uv).ToArray());
        });
        // The mini map's picture plane and icons.
        yield return ("minimap_map", MiniMapArt.Plane);
        foreach (var (name, outer, inner, radius) in MiniMapArt.Icons)
        {
            yield return ($"minimap_icon_{name}", w => MiniMapArt.Icon(w, radius, outer, inner));
        }
        foreach (var (type, key) in WorldMapArt.BorderPieces)
        {
            // White: a piece takes its colour from its alliance relation at run time.
            yield return ($"quad_{type}", w => WorldMapArt.BorderPiece(w, key, dotted: false, Rgb(255, 255, 255)));
            yield return ($"quad_dot_{type}", w => WorldMapArt.BorderPiece(w, key, dotted: true, Rgb(255, 255, 255)));
        }
        // Terrain cover by kind, each within one cell.
        yield return ("cover_crater", w => w.Prism(Hex(0.5f), 0f, 0.12f, Rgb(70, 58, 52), earth));
        yield return ("cover_bush", w =>
        {
            w.Pyramid(new Vector3(-0.45f, 0, -0.35f), new Vector3(-0.05f, 0, 0.05f), 0.55f, Rgb(52, 110, 48));
            w.Pyramid(new Vector3(0.05f, 0, -0.1f), new Vector3(0.45f, 0, 0.3f), 0.7f, Rgb(60, 124, 54));
        });
        yield return ("cover_mountain", w => w.Pyramid(new Vector3(-0.6f, 0, -0.55f), new Vector3(0.6f, 0, 0.55f), 1.1f, Rgb(136, 130, 122)));
        yield return ("cover_ruins", w =>
        {
            w.Box(new Vector3(-0.45f, 0, -0.2f), new Vector3(-0.2f, 0.45f, 0.05f), stone, stone);
            w.Box(new Vector3(0.05f, 0, -0.35f), new Vector3(0.4f, 0.25f, 0f), stone, stone);
            w.Box(new Vector3(-0.1f, 0, 0.15f), new Vector3(0.2f, 0.35f, 0.4f), stone, stone);
        });
        yield return ("cover_lake", w => w.Prism(Hex(0.7f), 0f, 0.03f, Rgb(64, 120, 190), earth));
        // A battle board cell: a dark pointy-top slab whose edge shows round a lighter top, so that the cells,
        // which touch, read as a grid. The slab's extent is the cell's size on the board.
        yield return ("battle_hex", w =>
        {
            w.Prism(Hex(0.77f), -0.06f, 0.0f, Rgb(92, 84, 64), Rgb(70, 62, 48));
            w.Prism(Hex(0.77f * 0.9f), 0.0f, 0.02f, Rgb(196, 178, 128), Rgb(150, 134, 96));
        });
        foreach (var model in CityArt.Models())
        {
            yield return model;
        }
        // The officer: boots, legs, a blue tunic with a gold belt, arms, a head under a red-plumed helmet, facing -z.
        var skin = Rgb(232, 190, 150);
        var tunic = Rgb(46, 86, 168);
        var gold = Rgb(214, 170, 56);
        var iron = Rgb(150, 156, 170);
        yield return ("officer_body", w =>
        {
            w.Box(new Vector3(-0.34f, 0, -0.16f), new Vector3(-0.06f, 0.2f, 0.16f), Rgb(60, 40, 30), Rgb(60, 40, 30));
            w.Box(new Vector3(0.06f, 0, -0.16f), new Vector3(0.34f, 0.2f, 0.16f), Rgb(60, 40, 30), Rgb(60, 40, 30));
            w.Box(new Vector3(-0.32f, 0.2f, -0.12f), new Vector3(-0.08f, 0.85f, 0.12f), Rgb(70, 70, 84), Rgb(70, 70, 84));
            w.Box(new Vector3(0.08f, 0.2f, -0.12f), new Vector3(0.32f, 0.85f, 0.12f), Rgb(70, 70, 84), Rgb(70, 70, 84));
            w.Box(new Vector3(-0.42f, 0.85f, -0.2f), new Vector3(0.42f, 1.55f, 0.2f), tunic, tunic);
            w.Box(new Vector3(-0.44f, 0.9f, -0.22f), new Vector3(0.44f, 1.0f, 0.22f), gold, gold);
            w.Box(new Vector3(-0.62f, 0.9f, -0.12f), new Vector3(-0.44f, 1.5f, 0.12f), tunic, tunic);
            w.Box(new Vector3(0.44f, 0.9f, -0.12f), new Vector3(0.62f, 1.5f, 0.12f), tunic, tunic);
            w.Box(new Vector3(-0.2f, 1.55f, -0.2f), new Vector3(0.2f, 1.95f, 0.2f), skin, skin);
            w.Box(new Vector3(-0.24f, 1.85f, -0.24f), new Vector3(0.24f, 2.0f, 0.24f), iron, iron);
            w.Pyramid(new Vector3(-0.08f, 2.0f, -0.1f), new Vector3(0.08f, 2.0f, 0.2f), 2.35f, Rgb(200, 40, 40));
        });
        // A sword held upright: a long steel blade over a gold guard and grip.
        yield return ("officer_sword", w =>
        {
            w.Box(new Vector3(-0.04f, -0.15f, -0.04f), new Vector3(0.04f, 0.1f, 0.04f), Rgb(90, 60, 40), Rgb(90, 60, 40));
            w.Box(new Vector3(-0.16f, 0.1f, -0.05f), new Vector3(0.16f, 0.16f, 0.05f), gold, gold);
            w.Box(new Vector3(-0.05f, 0.16f, -0.02f), new Vector3(0.05f, 1.1f, 0.02f), Rgb(220, 226, 236), Rgb(190, 196, 210));
        });
        // A banner on a pole behind the back: a green flag with a gold stripe.
        yield return ("officer_banner", w =>
        {
            w.Box(new Vector3(-0.03f, -0.5f, -0.03f), new Vector3(0.03f, 1.2f, 0.03f), Rgb(110, 80, 50), Rgb(110, 80, 50));
            w.Box(new Vector3(0.03f, 0.6f, -0.02f), new Vector3(0.6f, 1.15f, 0.02f), Rgb(40, 140, 70), Rgb(40, 140, 70));
            w.Box(new Vector3(0.03f, 0.82f, -0.03f), new Vector3(0.6f, 0.9f, 0.03f), gold, gold);
        });
        // A windmill's four blades in the x-y plane, turning about z.
        yield return ("blades", w =>
        {
            var blade = Rgb(236, 230, 214);
            w.Box(new Vector3(-0.15f, 0, -0.05f), new Vector3(0.15f, 1.6f, 0.05f), blade, blade);
            w.Box(new Vector3(-0.15f, -1.6f, -0.05f), new Vector3(0.15f, 0, 0.05f), Rgb(200, 60, 50), Rgb(200, 60, 50));
            w.Box(new Vector3(0, -0.15f, -0.05f), new Vector3(1.6f, 0.15f, 0.05f), blade, blade);
            w.Box(new Vector3(-1.6f, -0.15f, -0.05f), new Vector3(0, 0.15f, 0.05f), blade, blade);
        });
        // A belt: one flat strip whose picture repeats seven times along x.
        yield return ("belt", w => w.TexturedFace(Vector3.UnitY, Rgb(255, 255, 255),
            [new Vector3(-5, 0.02f, 0.6f), new Vector3(5, 0.02f, 0.6f), new Vector3(5, 0.02f, -0.6f), new Vector3(-5, 0.02f, -0.6f)],
            [new Vector2(0, 0), new Vector2(7, 0), new Vector2(7, 1), new Vector2(0, 1)]));
        foreach (var shape in LandArt.ModelShapes())
        {
            yield return shape;
        }
        foreach (var shape in LandDetailArt.Models())
        {
            yield return shape;
        }
        foreach (var model in FormationArt.Models())
        {
            yield return model;
        }
        foreach (var model in MarchArt.Models())
        {
            yield return model;
        }
        // A flat five-pointed star lying on its cell.
        yield return ("star", w => Star(w, 0.5f, 0.2f, 0.03f, Rgb(250, 204, 40)));
    }

    // The star's top as one convex pentagon and five convex points.
    private static void Star(GlbWriter w, float outer, float inner, float y, Vector4 colour)
    {
        Vector3 At(float radius, int step)
        {
            var a = MathF.PI / 180f * (90 + 36 * step);
            return new Vector3(radius * MathF.Cos(a), y, radius * MathF.Sin(a));
        }
        w.Face(Vector3.UnitY, colour, Enumerable.Range(0, 5).Select(i => At(inner, 2 * i + 1)).ToArray());
        for (var i = 0; i < 5; i++)
        {
            w.Face(Vector3.UnitY, colour, At(inner, 2 * i - 1), At(outer, 2 * i), At(inner, 2 * i + 1));
        }
    }

    private static Vector2[] Hex(float outer) =>
        Enumerable.Range(0, 6).Select(i =>
        {
            var a = MathF.PI / 180f * (90 + 60 * i); // pointy top: a corner along +z
            return new Vector2(outer * MathF.Cos(a), outer * MathF.Sin(a));
        }).ToArray();

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vorn.slnx")))
            {
                return dir.FullName;
            }
        }
        return Directory.GetCurrentDirectory();
    }
}
