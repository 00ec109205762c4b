using System.Globalization;
using Vorn.TestPeer;

namespace Vorn.Desktop.Tests;

/// <summary>
/// The client against the peer in a window of its own replays the peer's battle report after the login
/// (--battle-record); the screenshot, taken in round 2, shows the board, the unit models, their cards and the
/// page's team HP bars.
/// </summary>
public sealed class BattleReplayScreenshotTests : IDisposable
{
    private readonly InProcessPeer _peer = new();

    public void Dispose() => _peer.Dispose();

    [Fact]
    public void Round_two_of_the_report_shows_the_board_the_units_their_cards_and_the_team_bars()
    {
        using var x = new Xvfb();
        ClientProcess.InDataFolder(dir =>
        {
            var settings = _peer.WriteSettings(dir);
            var shot = Path.Combine(dir, "shot.png");
            var record = Path.Combine(AppContext.BaseDirectory, BattleGame.ReportFile);
            // Twenty frames into round 2: its attack is under way.
            var (code, log) = ClientProcess.Run(x.Display, "--settings", settings, "--battle-record", record, "--screenshot-round", "2",
                "--screenshot", shot, "--frames", "20", "--width", "1280", "--height", "720", "--data", OpeningStory.Seen(Path.Combine(dir, "data")));
            Assert.True(code == 0, log);
            Assert.True(log.Contains("change scene index = 2", StringComparison.Ordinal), log[Math.Max(0, log.Length - 3000)..]);
            var png = PngPixels.Read(shot);
            var (cells, troop, card, bars) = (0, 0, 0, 0);
            for (var y = 0; y < png.Height; y += 2)
            {
                for (var px = 0; px < png.Width; px += 2)
                {
                    var i = (y * png.Width + px) * png.Channels;
                    int r = png.Pixels[i], g = png.Pixels[i + 1], b = png.Pixels[i + 2];
                    if (y < 100)
                    {
                        // The team bars' green in the page's top bar.
                        bars += g > 170 && r < 110 && b < 130 ? 1 : 0;
                        continue;
                    }
                    cells += Math.Abs(r - 176) < 16 && Math.Abs(g - 160) < 16 && Math.Abs(b - 115) < 16 ? 1 : 0;
                    troop += r < 70 && g > r + 25 && b > r + 25 && Math.Abs(g - b) < 40 ? 1 : 0; // the bow troop's teal
                    card += r is >= 22 and <= 42 && g is >= 38 and <= 58 && b is >= 30 and <= 56 ? 1 : 0; // the cards' ground over the grass
                }
            }
            Assert.True(cells > 15000 && troop > 30 && card > 300 && bars > 1500,
                string.Create(CultureInfo.InvariantCulture, $"cells {cells}, troop {troop}, card {card}, bars {bars}"));
        });
    }
}
