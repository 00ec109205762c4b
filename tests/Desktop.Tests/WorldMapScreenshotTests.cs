using System.Globalization;
namespace Vorn.Desktop.Tests;

/// <summary>
/// The client against the peer's world in a window of its own: scripted pointer steps press the HUD's
/// "World map" button, and the screenshot shows the hex ground under the map's camera.
/// </summary>
public sealed class WorldMapScreenshotTests : IDisposable
{
    private readonly InProcessPeer _peer = new();

    public void Dispose() => _peer.Dispose();

    [Fact]
    public void The_world_map_button_shows_the_hex_outlines_of_the_ground()
    {
        using var x = new Xvfb();
        ClientProcess.InDataFolder(dir =>
        {
            var settings = _peer.WriteSettings(dir);
            var steps = Path.Combine(dir, "steps.txt");
            // The button sits at the bottom right of a 1280 x 720 window; the city is up well before frame 400
            // (each scene switch counts its loading page up one step a frame).
            File.WriteAllText(steps, "400 click 1155 665\n");
            var shot = Path.Combine(dir, "shot.png");
            var (code, log) = ClientProcess.Run(x.Display, "--settings", settings, "--input", steps, "--screenshot", shot,
                "--frames", "700", "--width", "1280", "--height", "720", "--data", Path.Combine(dir, "data"));
            Assert.True(code == 0, log);
            Assert.True(log.Contains("change scene index = 1", StringComparison.Ordinal), log[Math.Max(0, log.Length - 3000)..]); // the log's end says how far it got
            var png = PngPixels.Read(shot);
            // Between the HUD's bars: the green fill of the cells and the dark lines of their outlines.
            var (fill, line) = (0, 0);
            for (var y = 150; y < 600; y += 3)
            {
                for (var px = 100; px < 1180; px += 3)
                {
                    var i = (y * png.Width + px) * png.Channels;
                    int r = png.Pixels[i], g = png.Pixels[i + 1], b = png.Pixels[i + 2];
                    if (g > r + 20 && g > b + 20 && g > 110)
                    {
                        fill++;
                    }
                    else if (g > 35 && g < 90 && g >= r && g > b + 5)
                    {
                        line++; // dark green: the outline, not the dark blue of an empty window
                    }
                }
            }
            Assert.True(fill > 20000 && line > 1500, string.Create(CultureInfo.InvariantCulture, $"fill {fill}, lines {line}"));
        });
    }
}
