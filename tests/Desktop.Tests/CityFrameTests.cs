namespace Vorn.Desktop.Tests;

/// <summary>The client logging in to the test peer (a process of its own) and drawing the city under its HUD.</summary>
public sealed class CityFrameTests
{
    [Fact]
    public void The_city_is_drawn_in_3D_under_the_HUD()
    {
        // The peer serves the build's own update tree, with a fault only on a path nothing asks for.
        using var peer = PeerProcess.Start(Path.Combine(AppContext.BaseDirectory, "update"), "/unused/=500");
        var web = peer.WebUrl;
        var game = peer.GamePort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        {
            using var x = new Xvfb();
            var withScene = Shoot(x.Display, web, game, 420);
            var hudOnly = Shoot(x.Display, web, game, 420, "--no-scene");

            // The band between the HUD's top bar and its bottom row shows the scene.
            int y0 = withScene.Height / 8, y1 = withScene.Height * 3 / 4;
            var colours = new HashSet<int>();
            var differ = 0;
            var total = 0;
            for (var y = y0; y < y1; y++)
            {
                for (var xx = 0; xx < withScene.Width; xx++)
                {
                    var i = (y * withScene.Width + xx) * withScene.Channels;
                    var a = withScene.Pixels.AsSpan(i, 3);
                    var b = hudOnly.Pixels.AsSpan(i, 3);
                    colours.Add(a[0] << 16 | a[1] << 8 | a[2]);
                    differ += Math.Abs(a[0] - b[0]) + Math.Abs(a[1] - b[1]) + Math.Abs(a[2] - b[2]) > 30 ? 1 : 0;
                    total++;
                }
            }
            Assert.True(colours.Count > 3, $"the scene area has {colours.Count} colours");
            Assert.True(differ >= total / 4, $"{differ} of {total} pixels differ from the HUD alone");
        }
    }

    [Fact]
    public void The_city_shows_the_plates_of_its_slots_and_its_locked_building_dark()
    {
        // The peer plays its shipped world, whose city has the town hall at level 7 and a workshop not built.
        using var peer = PeerProcess.StartWith("--settings", Path.Combine(AppContext.BaseDirectory, "world.json"),
            "--update-root", Path.Combine(AppContext.BaseDirectory, "update"));
        using var x = new Xvfb();
        // Late enough for the slots' set-up and their plates after the first start's unpack.
        var png = Shoot(x.Display, peer.WebUrl, peer.GamePort.ToString(System.Globalization.CultureInfo.InvariantCulture), 900);

        // Slot 1's plate over the town hall (level 7) against the ground between the first two buildings.
        var plate = Pixel(png, Screen(-6.6f, 1.285f, -19.5f));
        var ground = Pixel(png, Screen(-5.45f, 0, -19.5f));
        Assert.True(PngPixels.Distance(plate, ground) > 100, $"plate {plate} against ground {ground}");
        // The front walls of the workshop (slot 12, not built) and of the taphouse before it (slot 7, level 3),
        // whose models have walls of the same colour.
        var locked = Pixel(png, Screen(-4.1f, 0.45f, -15.71f));
        var built = Pixel(png, Screen(-4.1f, 0.5f, -17.885f));
        Assert.True(locked.R + locked.G + locked.B + 150 < built.R + built.G + built.B, $"locked {locked} against built {built}");
    }

    [Fact]
    public void The_formation_button_shows_the_ground_with_its_open_lands_instead_of_the_city()
    {
        using var peer = PeerProcess.StartWith("--settings", Path.Combine(AppContext.BaseDirectory, "world.json"),
            "--update-root", Path.Combine(AppContext.BaseDirectory, "update"));
        using var x = new Xvfb();
        var game = peer.GamePort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string? input = null;
        try
        {
            // The HUD's "Formation" button once the city is set up; the ground's lands and troops load after it.
            input = Path.GetTempFileName();
            File.WriteAllText(input, "900 click 585 171\n");
            var city = Shoot(x.Display, peer.WebUrl, game, 1000);
            var ground = Shoot(x.Display, peer.WebUrl, game, 1000, "--input", input);

            // The city's grass fills the view; on the ground the camera sees the dark field and the open lands,
            // tinted a dull orange.
            var pixels = city.Width * city.Height;
            Assert.True(Count(city, Grass) > pixels / 3, $"{Count(city, Grass)} grass pixels of {pixels} in the city");
            Assert.True(Count(ground, Grass) < pixels / 20, $"{Count(ground, Grass)} grass pixels of {pixels} on the formation ground");
            Assert.True(Count(ground, OpenLand) > 500, $"{Count(ground, OpenLand)} pixels of open lands");
        }
        finally
        {
            if (input != null)
            {
                File.Delete(input);
            }
        }
    }

    [Fact]
    public void A_disposal_in_the_junk_plant_ends_on_its_result_page()
    {
        using var peer = PeerProcess.StartWith("--settings", Path.Combine(AppContext.BaseDirectory, "world.json"),
            "--update-root", Path.Combine(AppContext.BaseDirectory, "update"));
        using var x = new Xvfb();
        var game = peer.GamePort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var input = Path.GetTempFileName();
        try
        {
            // The HUD's "Junk plant"; in the plant the selection box, "Add" twice, "Done", then the engine.
            File.WriteAllText(input, "900 click 585 207\n1030 click 192 204\n1080 click 389 104\n1100 click 389 104\n1120 click 389 204\n1160 click 320 165\n");
            PngPixels? png = null;
            string log = "";
            ClientProcess.InDataFolder(dir =>
            {
                var settings = ClientSettings.Write(dir, peer.WebUrl, game);
                var shot = Path.Combine(dir, "junk.png");
                var (code, output) = ClientProcess.Run(x.Display, "--settings", settings, "--screenshot", shot, "--frames", "1480",
                    "--width", "640", "--height", "360", "--data", OpeningStory.Seen(Path.Combine(dir, "data")), "--input", input);
                Assert.True(code == 0, output);
                log = output;
                png = PngPixels.Read(shot);
            });

            // Two pieces of scrap metal went in once and came out as food and iron.
            Assert.Single(log.Split('\n'), l => l.Contains("Send 4009 Junk Num  1", StringComparison.Ordinal));
            Assert.Contains("Send value 2", log);
            Assert.Contains("分解获得 2", log);
            // The result page's dark panel stands in the middle of the plant's green ground.
            var panel = png!.Pixel(300, 190);
            Assert.True(panel.R < 60 && panel.G < 70 && panel.B < 90, $"the middle shows {panel}");
        }
        finally
        {
            File.Delete(input);
        }
    }

    private static bool Grass(byte r, byte g, byte b) => g > r + 30 && g > b + 40;

    private static bool OpenLand(byte r, byte g, byte b) => Math.Abs(r - 135) < 25 && Math.Abs(g - 114) < 25 && Math.Abs(b - 44) < 25;

    private static int Count(PngPixels png, Func<byte, byte, byte, bool> match)
    {
        var n = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png.Pixel(x, y);
                n += match(r, g, b) ? 1 : 0;
            }
        }
        return n;
    }

    private static (byte R, byte G, byte B) Pixel(PngPixels png, (int X, int Y) at) => png.Pixel(at.X, at.Y);

    // Where a point of the city shows in the 640 x 360 window from the camera at rest: at (-2, 10, -27), looking
    // down 45 degrees, a vertical field of view of 32 degrees.
    private static (int X, int Y) Screen(float x, float y, float z)
    {
        const float W = 640, H = 360;
        var s = MathF.Sin(MathF.PI / 4);
        var (dx, dy, dz) = (x + 2, y - 10, z + 27);
        var (vy, vz) = (dy * s + dz * s, -dy * s + dz * s);
        var t = MathF.Tan(16 * MathF.PI / 180);
        var nx = dx / (vz * t * W / H);
        var ny = vy / (vz * t);
        return ((int)((nx + 1) / 2 * W), (int)((1 - (ny + 1) / 2) * H));
    }

    private static PngPixels Shoot(string display, string web, string gamePort, int frames, params string[] extra)
    {
        PngPixels? png = null;
        ClientProcess.InDataFolder(dir =>
        {
            var settings = ClientSettings.Write(dir, web, gamePort);
            var shot = Path.Combine(dir, "city.png");
            var data = OpeningStory.Seen(Path.Combine(dir, "data"));
            var (code, log) = ClientProcess.Run(display, new[] { "--settings", settings, "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--width", "640", "--height", "360", "--data", data }.Concat(extra).ToArray());
            Assert.True(code == 0, log);
            Assert.DoesNotContain("[Error]", log);
            png = PngPixels.Read(shot);
        });
        return png!;
    }
}
