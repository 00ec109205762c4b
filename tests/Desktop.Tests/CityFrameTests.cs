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
            var withScene = Shoot(x.Display, web, game);
            var hudOnly = Shoot(x.Display, web, game, "--no-scene");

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

    private static PngPixels Shoot(string display, string web, string gamePort, params string[] extra)
    {
        PngPixels? png = null;
        ClientProcess.InDataFolder(dir =>
        {
            Directory.CreateDirectory(dir);
            var settings = Path.Combine(dir, "settings.json");
            File.WriteAllText(settings, $$"""
                { "buildType": "DEVELOP_SPECITFY_SERVER", "appId": "00000000000000000000000000000000",
                  "developerHost": "{{web}}", "contentHost": "{{web}}", "contentHost2": "{{web}}",
                  "specifyIP": "127.0.0.1", "specifyPort": {{gamePort}} }
                """);
            var shot = Path.Combine(dir, "city.png");
            var data = Path.Combine(dir, "data");
            var (code, log) = ClientProcess.Run(display, new[] { "--settings", settings, "--screenshot", shot, "--frames", "420",
                "--width", "640", "--height", "360", "--data", data }.Concat(extra).ToArray());
            Assert.True(code == 0, log);
            Assert.DoesNotContain("[Error]", log);
            png = PngPixels.Read(shot);
        });
        return png!;
    }
}
