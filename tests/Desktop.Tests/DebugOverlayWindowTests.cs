namespace Vorn.Desktop.Tests;

/// <summary>The debug overlays in a real window: the console and the frame rate where the build has the screen log.</summary>
public class DebugOverlayWindowTests
{
    [Theory]
    [InlineData("DEVELOP_SELECT_SERVER", true, true, true)]
    [InlineData("DEVELOP_SELECT_SERVER", false, true, false)]
    [InlineData("LIVE", true, false, false)]
    public void The_overlays_show_only_in_builds_with_the_screen_log(string buildType, bool console, bool fpsShown, bool consoleShown)
    {
        using var x = new Xvfb();
        ClientProcess.InDataFolder(dir =>
        {
            Directory.CreateDirectory(dir);
            var settings = Path.Combine(dir, "settings.json");
            // Port 9 refuses at once: the start-up stops at its pop-up, the overlays draw over it.
            File.WriteAllText(settings, $"{{\"buildType\": \"{buildType}\", \"configUrl\": \"http://127.0.0.1:9/platform/devConfig.json\"}}");
            var shot = Path.Combine(dir, "shot.png");
            var args = new List<string> { "--settings", settings, "--screenshot", shot, "--frames", "20", "--width", "800", "--height", "500", "--data", OpeningStory.Seen(Path.Combine(dir, "data")) };
            if (console)
            {
                args.Add("--console");
            }
            var (code, output) = ClientProcess.Run(x.Display, args.ToArray());
            Assert.True(code == 0, output);
            var png = PngPixels.Read(shot);
            // The green "FPS:" text starts at (width / 2 - 40, 150); the console's lines are light yellow.
            var green = Count(png, 360, 150, 440, 200, (0, 255, 0));
            var yellow = Count(png, 16, 8, 784, 492, (255, 255, 128));
            Assert.True(fpsShown == green > 50, $"green pixels {green}");
            Assert.True(consoleShown == yellow > 200, $"light yellow pixels {yellow}");
        });
    }

    private static int Count(PngPixels png, int x0, int y0, int x1, int y1, (int R, int G, int B) colour)
    {
        var n = 0;
        for (var y = y0; y < Math.Min(y1, png.Height); y++)
        {
            for (var x = x0; x < Math.Min(x1, png.Width); x++)
            {
                var p = png.Pixels.AsSpan((y * png.Width + x) * png.Channels, 3);
                if (Math.Abs(p[0] - colour.R) < 12 && Math.Abs(p[1] - colour.G) < 12 && Math.Abs(p[2] - colour.B) < 12)
                {
                    n++;
                }
            }
        }
        return n;
    }
}
