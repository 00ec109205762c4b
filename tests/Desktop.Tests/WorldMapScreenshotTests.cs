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
                "--frames", "700", "--width", "1280", "--height", "720", "--data", OpeningStory.Seen(Path.Combine(dir, "data")));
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

    [Fact]
    public void The_mini_map_button_shows_the_whole_map_with_its_areas_and_icons()
    {
        using var x = new Xvfb();
        ClientProcess.InDataFolder(dir =>
        {
            var settings = _peer.WriteSettings(dir);
            var steps = Path.Combine(dir, "steps.txt");
            // "World map" at the bottom right, then "Mini map" on the left under the portrait; the icons follow the
            // mini map's reply, the area labels its "Areas" button at the top.
            File.WriteAllText(steps, "400 click 1155 665\n650 click 109 230\n750 click 309 45\n");
            var shot = Path.Combine(dir, "shot.png");
            var (code, log) = ClientProcess.Run(x.Display, "--settings", settings, "--input", steps, "--screenshot", shot,
                "--frames", "850", "--width", "1280", "--height", "720", "--data", OpeningStory.Seen(Path.Combine(dir, "data")));
            Assert.True(code == 0, log);
            Assert.Contains(_peer.Game.Received, f => f.MessageId == 3007);
            var png = PngPixels.Read(shot);
            int Count(Func<int, int, int, bool> match, int x0 = 0, int y0 = 100, int x1 = 1280, int y1 = 720)
            {
                var n = 0;
                for (var y = y0; y < y1; y += 2)
                {
                    for (var px = x0; px < x1; px += 2)
                    {
                        var i = (y * png.Width + px) * png.Channels;
                        if (match(png.Pixels[i], png.Pixels[i + 1], png.Pixels[i + 2]))
                        {
                            n++;
                        }
                    }
                }
                return n;
            }
            // The five areas' colours over the map picture (lit at nine tenths), the area labels' light text, and
            // round the own city near the map's centre (below the debug overlay's lines) the icons by hue: the own
            // city's green, the members' blue (mostly under the others: their cities lie close together), the alliance city's gold and the miracle's purple.
            var areas = new[] { (150, 112, 74), (112, 150, 86), (86, 132, 160), (176, 150, 96), (128, 104, 150) }
                .Select(c => Count((r, g, b) => Math.Abs(r - c.Item1 * 0.9) < 12 && Math.Abs(g - c.Item2 * 0.9) < 12 && Math.Abs(b - c.Item3 * 0.9) < 12)).ToArray();
            var labels = Count((r, g, b) => r > 225 && g > 215 && b > 185 && b < 215, 250, 100, 1030, 640);
            var self = Count((r, g, b) => g > r + 60 && g > b + 40, 560, 300, 760, 420);
            var members = Count((r, g, b) => b > g + 60 && g > r + 30, 560, 300, 760, 420);
            var alliance = Count((r, g, b) => r > g + 30 && g > b + 60, 560, 300, 760, 420);
            var miracle = Count((r, g, b) => b > r + 20 && r > g + 40, 560, 300, 760, 420);
            Assert.True(areas.All(a => a > 200) && labels > 40 && self > 10 && members > 2 && alliance > 5 && miracle > 10,
                string.Create(CultureInfo.InvariantCulture,
                    $"areas {string.Join(",", areas)}, labels {labels}, self {self}, members {members}, alliance {alliance}, miracle {miracle}"));
        });
    }
}
