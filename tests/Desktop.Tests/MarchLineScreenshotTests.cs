using System.Globalization;
using System.Numerics;
using Vorn.Engine;
using Vorn.TestPeer;

namespace Vorn.Desktop.Tests;

/// <summary>
/// The own city's march on the world map in a window: two screenshots 2 s apart show the green line between
/// the city and its target (at points projected with the scene's camera over the city) and the team further on.
/// </summary>
public sealed class MarchLineScreenshotTests : IDisposable
{
    private const int City = 499013;
    private const int Target = 494008;

    // Without the spread of monsters and resource points no model stands over the line's way.
    private readonly InProcessPeer _peer = new(world => world.WorldMap!.Spread = null);

    public MarchLineScreenshotTests()
    {
        var marches = _peer.World.Map!.Marches;
        marches.Cycle = null;
        marches.Add(new WorldMarch
        {
            Id = 5001, TeamId = 7, Begin = City, End = Target, Relation = 0, Art = "ArtResources/Models/worldmap/March/Prefab/march_tank",
            TotalLength = 1300, Speed = 0.0336, Start = marches.NowMs / 1000.0 - 5, Duration = 60,
        });
    }

    public void Dispose() => _peer.Dispose();

    private static Vector3 Cell(int mapId) => WorldMapView.Cell(mapId);

    private static Camera MapCamera(EngineHost host) => WorldMapView.Camera(host, City);

    private static (int X, int Y) Project(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), (int)MathF.Round(720 - s.Y));
    }

    private static bool MarchGreen((byte R, byte G, byte B) p) => p.G > 100 && p.R < 90 && p.B < 40;

    private static bool TeamMagenta((byte R, byte G, byte B) p) => p.R > 140 && p.B > 120 && p.G < 90;

    [Fact]
    public void The_own_march_shows_as_a_green_line_and_its_team_moves_on_between_two_shots()
    {
        using var x = new Xvfb();
        ClientProcess.InDataFolder(dir =>
        {
            var settings = _peer.WriteSettings(dir);
            var (first, second) = (Path.Combine(dir, "first.png"), Path.Combine(dir, "second.png"));
            var steps = Path.Combine(dir, "steps.txt");
            // The HUD's "World map" at frame 400; the map and its march are up well before frame 640; 60 frames are 2 s.
            File.WriteAllText(steps, $"400 click 1155 665\n640 screenshot {first}\n700 screenshot {second}\n");
            var (code, log) = ClientProcess.Run(x.Display, "--settings", settings, "--input", steps, "--screenshot", Path.Combine(dir, "last.png"),
                "--frames", "710", "--width", "1280", "--height", "720", "--data", OpeningStory.Seen(Path.Combine(dir, "data")));
            Assert.True(code == 0, log);
            Assert.True(log.Contains("change scene index = 1", StringComparison.Ordinal), log[Math.Max(0, log.Length - 3000)..]);
            var (a, b) = (PngPixels.Read(first), PngPixels.Read(second));

            var camera = MapCamera(new EngineHost(new EngineOptions { TimeSource = new ManualTimeSource(), PersistentDataPath = Path.Combine(dir, "host") }));
            var (from, to) = (Cell(City) with { Y = 0.3f }, Cell(Target) with { Y = 0.3f });
            // Models and plates stand over parts of the line: a third of the points along it is enough.
            var samples = Enumerable.Range(0, 33).Select(i => Project(camera, Vector3.Lerp(from, to, 0.1f + 0.025f * i))).ToList();
            var green = samples.Count(s => a.Region(s.X - 2, s.Y - 2, s.X + 3, s.Y + 3).Any(MarchGreen));
            Assert.True(green >= 11, string.Create(CultureInfo.InvariantCulture,
                $"the line's green at {green} of {samples.Count} points: {string.Join(" ", samples.Select(s => s + "=" + a.Pixel(s.X, s.Y)))}"));

            // The team walks from the city toward the target: its magenta pixels within 30 pixels of the line.
            var (c0, c1) = (Project(camera, from), Project(camera, to));
            bool NearLine(int px, int py)
            {
                var (dx, dy) = (c1.X - c0.X, c1.Y - c0.Y);
                var t = Math.Clamp(((px - c0.X) * dx + (py - c0.Y) * dy) / (double)(dx * dx + dy * dy), 0, 1);
                var (ex, ey) = (c0.X + t * dx - px, c0.Y + t * dy - py);
                return ex * ex + ey * ey <= 30 * 30;
            }
            (double X, double Y, int N) Team(PngPixels png)
            {
                double sx = 0, sy = 0;
                var n = 0;
                for (var y = Math.Max(0, Math.Min(c0.Y, c1.Y) - 30); y < Math.Min(png.Height, Math.Max(c0.Y, c1.Y) + 30); y++)
                {
                    for (var px = Math.Max(0, Math.Min(c0.X, c1.X) - 30); px < Math.Min(png.Width, Math.Max(c0.X, c1.X) + 30); px++)
                    {
                        if (NearLine(px, y) && TeamMagenta(png.Pixel(px, y)))
                        {
                            sx += px;
                            sy += y;
                            n++;
                        }
                    }
                }
                return n == 0 ? (0, 0, 0) : (sx / n, sy / n, n);
            }
            var (t0, t1) = (Team(a), Team(b));
            Assert.True(t0.N > 30 && t1.N > 30, $"team pixels {t0.N} and {t1.N}");
            var moved = Math.Sqrt((t1.X - t0.X) * (t1.X - t0.X) + (t1.Y - t0.Y) * (t1.Y - t0.Y));
            Assert.True(moved > 3 && t1.X < t0.X, string.Create(CultureInfo.InvariantCulture, $"the team went from {t0} to {t1}"));
        });
    }
}
