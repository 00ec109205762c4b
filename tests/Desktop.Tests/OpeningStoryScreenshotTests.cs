using System.Globalization;
using System.Text;
using Vorn.TestPeer;

namespace Vorn.Desktop.Tests;

/// <summary>A first launch in the peer's world from a fresh data folder: the opening story, tapped on as a player would.</summary>
public sealed class OpeningStoryScreenshotTests : IDisposable
{
    private readonly InProcessPeer _peer = new();

    public void Dispose() => _peer.Dispose();

    [Fact]
    public void The_raiders_line_types_out_beside_the_raider_after_a_tap()
    {
        using var x = new Xvfb();
        ClientProcess.InDataFolder(dir =>
        {
            var settings = _peer.WriteSettings(dir);
            // A tap in the middle of the window every three seconds: the first one after Sarah's line shows
            // brings the raider's; the picture is taken long before the next.
            var steps = new StringBuilder();
            for (var frame = 90; frame < 3000; frame += 90)
            {
                steps.Append(CultureInfo.InvariantCulture, $"{frame} click 640 360\n");
            }
            var input = Path.Combine(dir, "steps.txt");
            File.WriteAllText(input, steps.ToString());
            var shot = Path.Combine(dir, "shot.png");
            var (code, log) = ClientProcess.Run(x.Display, "--settings", settings, "--input", input, "--story-line", "1", "--screenshot", shot,
                "--frames", "4", "--width", "1280", "--height", "720", "--data", Path.Combine(dir, "data"));
            Assert.True(code == 0, log);
            var png = PngPixels.Read(shot);
            // Design pixels at 0.625: the box (40, 850) to (2008, 1120), the title plate on the right page
            // (1028, 800) to (1488, 884), the line from (90, 906), the raider's body about (1668, 430).
            Assert.True(PngPixels.Distance(png.Pixel(100, 650), (14, 20, 32)) < 12, $"dialogue box {png.Pixel(100, 650)}");
            Assert.True(PngPixels.Distance(png.Pixel(920, 540), (201, 164, 90)) < 12, $"title plate on the right {png.Pixel(920, 540)}");
            Assert.True(PngPixels.Distance(png.Pixel(360, 540), (201, 164, 90)) > 60, $"no title plate on the left {png.Pixel(360, 540)}");
            static bool Letter((byte R, byte G, byte B) p) => p.R > 150 && p.G > 140 && p.B > 110;
            Assert.True(png.Region(56, 562, 200, 598).Count(Letter) > 40, "the line's first letters");
            // Half typed: the second line of the wrapped text has not begun.
            Assert.Equal(0, png.Region(56, 612, 900, 660).Count(Letter));
            var body = png.Region(1010, 240, 1070, 300).ToArray();
            Assert.True(body.Count(p => p.R > p.G + 10 && p.G > p.B) > body.Length / 2, $"the raider's body {png.Pixel(1040, 270)}");
        });
    }
}
