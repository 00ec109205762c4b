using System.Globalization;
using System.Numerics;
using Vorn.TestPeer;

namespace Vorn.Desktop.Tests;

/// <summary>
/// The world map around the own city in a window of its own, against the peer's world with two more small
/// territories in view: the screenshot's colours where the scene's camera shows the peer's cells, borders by
/// alliance relation (the blue one dotted), the loaded flag picture on the flag building, the own city's name plate.
/// </summary>
public sealed class WorldMapObjectsScreenshotTests : IDisposable
{
    private const int W = 1280, H = 720;
    private static readonly int[] Blue = [496006, 496007, 497006, 497007];
    private static readonly int[] Red = [501020, 501021, 502020, 502021];
    private const int FlagCell = 500010;

    private readonly InProcessPeer _peer = new(world =>
    {
        var map = world.WorldMap!;
        map.Territories.Add(new WorldTerritory { Relation = 1, Solid = false, Cells = [.. Blue] }); // dotted
        map.Territories.Add(new WorldTerritory { Relation = 2, Solid = true, Cells = [.. Red] });
        // The own alliance's flag building moves from under the HUD's buttons into the open.
        map.Objects.First(o => o.ProtoId == 1011 && o.Relation == 0).MapId = FlagCell;
    });

    public void Dispose() => _peer.Dispose();

    [Fact]
    public void Around_the_own_city_the_borders_show_their_relation_s_colours_the_flag_its_picture_and_the_city_its_plate()
    {
        using var x = new Xvfb();
        var png = Shoot(x.Display);
        var map = _peer.World.World.WorldMap!;
        var own = map.Territories.First(t => t.Relation == 0).Cells;
        static bool Green((byte R, byte G, byte B) p) => p.G > 140 && p.R < 70 && p.B < 70;
        static bool BlueLine((byte R, byte G, byte B) p) => p.B > 140 && p.R < 70 && p.G < 70;
        static bool RedLine((byte R, byte G, byte B) p) => p.R > 140 && p.G < 70 && p.B < 70;
        Assert.True(Count(png, own, Green) > 30, "green border pixels " + Count(png, own, Green));
        Assert.True(Count(png, Blue, BlueLine) > 30, "blue border pixels " + Count(png, Blue, BlueLine));
        Assert.True(Count(png, Red, RedLine) > 30, "red border pixels " + Count(png, Red, RedLine));

        // The flag building's cloth (left of the building, 1.45 up) shows the peer's flag picture, a magenta badge.
        var cloth = Screen(Cell(FlagCell) + new Vector3(-1.13f, 1.45f, 0));
        var magenta = png.Region(cloth.X - 12, cloth.Y - 10, cloth.X + 12, cloth.Y + 10).Count(p => p.R > 150 && p.B > 130 && p.G < 90);
        Assert.True(magenta > 40, string.Create(CultureInfo.InvariantCulture, $"flag pixels {magenta} at {cloth}"));

        // The own city's plate floats over its roof, dark over the green ground.
        var plate = Screen(Cell(_peer.World.World.Player.CityMapId) + new Vector3(0, 1.3f + 0.75f, 0));
        var dark = png.Region(plate.X - 40, plate.Y - 6, plate.X + 40, plate.Y + 6).Count(p => p.R < 70 && p.G < 70 && p.B < 90);
        Assert.True(dark > 200, string.Create(CultureInfo.InvariantCulture, $"plate pixels {dark} at {plate}"));
    }

    private PngPixels Shoot(string display)
    {
        PngPixels? png = null;
        ClientProcess.InDataFolder(dir =>
        {
            var settings = _peer.WriteSettings(dir);
            var steps = Path.Combine(dir, "steps.txt");
            File.WriteAllText(steps, "400 click 1155 665\n");
            var shot = Path.Combine(dir, "shot.png");
            var (code, log) = ClientProcess.Run(display, "--settings", settings, "--input", steps, "--screenshot", shot,
                "--frames", "900", "--width", W.ToString(CultureInfo.InvariantCulture), "--height", H.ToString(CultureInfo.InvariantCulture),
                "--data", OpeningStory.Seen(Path.Combine(dir, "data")));
            Assert.True(code == 0, log);
            Assert.True(log.Contains("map flag load succeed", StringComparison.Ordinal), log[Math.Max(0, log.Length - 3000)..]);
            png = PngPixels.Read(shot);
        });
        return png!;
    }

    // The pixels that pass the test inside the screen box of the cells (their centres give or take most of a cell).
    private int Count(PngPixels png, IEnumerable<int> cells, Func<(byte R, byte G, byte B), bool> test)
    {
        var corners = cells.SelectMany(c => new[] { new Vector3(-0.8f, 0, -0.8f), new Vector3(0.8f, 0, -0.8f), new Vector3(-0.8f, 0, 0.8f), new Vector3(0.8f, 0, 0.8f) }
            .Select(d => Screen(Cell(c) + d))).ToList();
        int x0 = Math.Max(0, corners.Min(p => p.X)), x1 = Math.Min(W, corners.Max(p => p.X));
        int y0 = Math.Max(0, corners.Min(p => p.Y)), y1 = Math.Min(H, corners.Max(p => p.Y));
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                // The frame-rate overlay's green lines stand over the view's top middle.
                var overlay = x >= W / 2 - 40 && y >= 150 && y < 300;
                n += !overlay && test(png.Pixel(x, y)) ? 1 : 0;
            }
        }
        return n;
    }

    // The centre of a cell: row x 999 + col, odd rows half a column to the right, rows going south.
    private static Vector3 Cell(int mapId)
    {
        int row = mapId / 999, col = mapId % 999;
        return new Vector3((col + (row % 2 == 1 ? 0.5f : 0f)) * 1.3527317f, 0.05f, -row * 1.1715f);
    }

    // The world map's camera over the own city: it keeps the scene's height over the ground (16 over a ground
    // point 0.05 up) and its 50 degree pitch, the city under the view's centre; a vertical field of 50 degrees.
    private Vector2Int Screen(Vector3 p)
    {
        var pitch = 50 * MathF.PI / 180;
        var city = Cell(_peer.World.World.Player.CityMapId);
        var height = 16.05f;
        var camera = new Vector3(city.X, city.Y + height, city.Z - height / MathF.Tan(pitch));
        var d = p - camera;
        var up = new Vector3(0, MathF.Cos(pitch), MathF.Sin(pitch));
        var forward = new Vector3(0, -MathF.Sin(pitch), MathF.Cos(pitch));
        var (vx, vy, vz) = (d.X, Vector3.Dot(d, up), Vector3.Dot(d, forward));
        var t = MathF.Tan(25 * MathF.PI / 180);
        var nx = vx / (vz * t * W / H);
        var ny = vy / (vz * t);
        return new Vector2Int((int)((nx + 1) / 2 * W), (int)((1 - ny) / 2 * H));
    }

    private readonly record struct Vector2Int(int X, int Y);
}
