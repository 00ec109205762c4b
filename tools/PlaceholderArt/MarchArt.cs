using System.Numerics;
using System.Text.Json.Nodes;

namespace Vorn.PlaceholderArt;

/// <summary>
/// The march lines' art: the three line templates (a line renderer with the arrow strip and its scroll
/// component), the interception cross, the marching teams the test peer names (each with a box collider at
/// its root for the taps) and the world map's guide arrow.
/// </summary>
internal static class MarchArt
{
    public const string LineFolder = "ArtResources/Models/others/MarchLine/Prefab/";
    public const string TeamFolder = "ArtResources/Models/worldmap/March/Prefab/";
    public const string ArrowPicture = "march_arrow.png";

    /// <summary>(template, material colour): the own and coloured lines take their colour from the march; the other two keep these.</summary>
    private static readonly (string Name, Vector4 Colour)[] Lines =
    [
        ("LineRender", new Vector4(1, 1, 1, 1)),
        ("LineRender2", new Vector4(0.95f, 0.25f, 0.2f, 1)),
        ("LineRender3", new Vector4(1f, 0.85f, 0.25f, 1)),
    ];

    /// <summary>(template name, model, body colour): the marching teams by the art the peer sends.</summary>
    public static readonly (string Name, string Model, Vector4 Colour)[] Teams =
    [
        ("march_tank", "march_tank", Rgb(230, 50, 210)),
        ("march_rifle", "march_rifle", Rgb(150, 60, 50)),
    ];

    /// <summary>A light strip with a dark chevron pointing along the length (+u), tinted by the line's colour.</summary>
    public static byte[] Arrow() => PngWriter.Encode(64, 32, (x, y) =>
    {
        // The chevron: two strokes meeting at the tip, 10 pixels thick along u.
        var across = Math.Abs(y + 0.5f - 16f) / 16f;
        var tip = 44f - across * 20f;
        var inside = x + 0.5f <= tip && x + 0.5f >= tip - 12f;
        return inside ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)190, (byte)190, (byte)190, (byte)230);
    });

    public static IEnumerable<(string Name, Action<GlbWriter> Build)> Models()
    {
        var red = Rgb(220, 40, 40);
        yield return ("march_cross", w =>
        {
            // Two flat bars crossing at the origin, turned 45 degrees.
            foreach (var angle in new[] { MathF.PI / 4, -MathF.PI / 4 })
            {
                var along = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 0.45f;
                var side = new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle)) * 0.09f;
                w.Face(Vector3.UnitY, red, -along - side, along - side, along + side, -along + side);
            }
        });
        foreach (var (_, model, colour) in Teams)
        {
            yield return (model, w =>
            {
                // A small tank facing +z: hull, turret and barrel.
                w.Box(new Vector3(-0.3f, 0.05f, -0.4f), new Vector3(0.3f, 0.3f, 0.4f), colour, colour * 0.8f + new Vector4(0, 0, 0, 0.2f));
                w.Box(new Vector3(-0.18f, 0.3f, -0.2f), new Vector3(0.18f, 0.48f, 0.15f), colour * 1.1f, colour);
                w.Box(new Vector3(-0.04f, 0.36f, 0.15f), new Vector3(0.04f, 0.42f, 0.6f), Rgb(60, 60, 60), Rgb(50, 50, 50));
            });
        }
        yield return ("world_arrow", w =>
        {
            var gold = Rgb(250, 210, 60);
            // A stem over a head pointing down at the cell.
            w.Box(new Vector3(-0.12f, 0.55f, -0.12f), new Vector3(0.12f, 1.1f, 0.12f), gold, gold);
            w.Face(Vector3.UnitY, gold, new Vector3(-0.35f, 0.55f, -0.35f), new Vector3(0.35f, 0.55f, -0.35f), new Vector3(0.35f, 0.55f, 0.35f), new Vector3(-0.35f, 0.55f, 0.35f));
            w.Pyramid(new Vector3(-0.35f, 0.55f, -0.35f), new Vector3(0.35f, 0.55f, 0.35f), 0f, gold);
        });
    }

    public static IEnumerable<(string Path, JsonNode Json, string[] Models)> Templates()
    {
        foreach (var (name, colour) in Lines)
        {
            var node = new SceneNode(name)
                .Component("LineRenderer", new JsonObject
                {
                    ["texture"] = new JsonObject { ["entry"] = $"{LineFolder}{name}/{ArrowPicture}" },
                    ["textureScale"] = 2.5f,
                    ["materialColor"] = new JsonArray(colour.X, colour.Y, colour.Z, colour.W),
                    ["positions"] = new JsonArray(new JsonArray(0f, 0.3f, 0f), new JsonArray(1f, 0.3f, 0f)),
                })
                // Negative along u: the chevrons run toward the line's end.
                .Component("AnimatedUVs", new JsonObject { ["uvAnimationRate"] = new JsonArray(-1f, 0f, 0f) });
            yield return (LineFolder + name + ".prefab", node.ToJson(), [ArrowPicture]);
        }
        yield return ("Cross.prefab", new SceneNode("Cross").Model("Cross/march_cross.glb").ToJson(), ["march_cross"]);
        foreach (var (name, model, _) in Teams)
        {
            var node = new SceneNode(name).Model($"{TeamFolder}{name}/{model}.glb").Box(new Vector3(0, 0.3f, 0), new Vector3(0.8f, 0.6f, 1.2f));
            yield return (TeamFolder + name + ".prefab", node.ToJson(), [model]);
        }
        yield return ("arrow_world.prefab", new SceneNode("arrow_world").Model("arrow_world/world_arrow.glb").ToJson(), ["world_arrow"]);
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
