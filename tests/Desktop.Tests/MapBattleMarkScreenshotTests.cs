using System.Globalization;
using System.Numerics;
using Vorn.Engine;
using Vorn.TestPeer;

namespace Vorn.Desktop.Tests;

/// <summary>
/// A fight on an invasion monster's cell in a window: the peer pushes the battle start right behind the area
/// reply that brings the cell, and the fight's orange shows round the model where the scene's camera over the
/// own city projects the cell; once the first shot is taken the peer ends the fight with the defender's win,
/// whose blue takes the orange's place while it lasts (2.5 s, some 75 frames).
/// </summary>
public sealed class MapBattleMarkScreenshotTests : IDisposable
{
    private const int City = 499013;
    // A bare cell in clear view below the own city, away from the HUD's buttons; the invasion monster moves there.
    private const int Target = 504004;

    private readonly InProcessPeer _peer = new(world =>
    {
        world.WorldMap!.Spread = null;
        world.WorldMap.Objects.Single(o => o.Kind == "InvasionMonster").MapId = Target;
    });
    private int _pushed;

    public MapBattleMarkScreenshotTests()
    {
        _peer.World.Map!.Marches.Cycle = null;
        _peer.Game.On(WorldMapGame.MapInfo, OnMapInfo);
    }

    public void Dispose() => _peer.Dispose();

    // The cell's reply as the peer gives it, then the fight on it once, on the same connection so that the
    // client reads it after the cell is cached.
    private void OnMapInfo(PeerRequest request)
    {
        var read = request.Frame.Read();
        var ids = Enumerable.Range(0, read.Int()).Select(_ => read.Int()).ToList();
        var frames = _peer.World.Map!.Replies(ids, request.Frame.SessionId).ToList();
        if (ids.Contains(Target) && Interlocked.Exchange(ref _pushed, 1) == 0)
        {
            frames.Add(WorldMapMarches.BattleStartPush(Target));
        }
        _ = Send(request.Connection, frames);
    }

    private static async Task Send(PeerConnection connection, IEnumerable<FrameBuilder> frames)
    {
        foreach (var f in frames)
        {
            await connection.SendAsync(f).ConfigureAwait(false);
        }
    }

    private static Vector3 Cell(int mapId) => WorldMapView.Cell(mapId);

    private static Camera MapCamera(EngineHost host) => WorldMapView.Camera(host, City);

    private static bool FightOrange((byte R, byte G, byte B) p) => p.R > 170 && p.G is > 60 and < 170 && p.B < 80;

    private static bool DefendBlue((byte R, byte G, byte B) p) => p.B > 150 && p.R < 110 && p.G is > 70 and < 170;

    [Fact]
    public void The_fight_and_then_its_result_show_round_the_cells_model()
    {
        using var x = new Xvfb();
        ClientProcess.InDataFolder(dir =>
        {
            var settings = _peer.WriteSettings(dir);
            var (shot, after) = (Path.Combine(dir, "fight.png"), Path.Combine(dir, "result.png"));
            var steps = Path.Combine(dir, "steps.txt");
            File.WriteAllText(steps, $"400 click 1155 665\n640 screenshot {shot}\n660 screenshot {after}\n");
            using var ran = new CancellationTokenSource();
            var end = Task.Run(async () =>
            {
                while (!File.Exists(shot))
                {
                    await Task.Delay(20, ran.Token).ConfigureAwait(false);
                }
                await _peer.Game.PushAsync(WorldMapMarches.BattleEndPush(Target, 1)).ConfigureAwait(false);
            });
            var (code, log) = ClientProcess.Run(x.Display, "--settings", settings, "--input", steps, "--screenshot", Path.Combine(dir, "last.png"),
                "--frames", "690", "--width", "1280", "--height", "720", "--data", OpeningStory.Seen(Path.Combine(dir, "data")));
            ran.Cancel();
            Assert.True(code == 0, log);
            Assert.True(Volatile.Read(ref _pushed) == 1, "the cell never came in an area reply");
            var (png, result) = (PngPixels.Read(shot), PngPixels.Read(after));

            var camera = MapCamera(new EngineHost(new EngineOptions { TimeSource = new ManualTimeSource(), PersistentDataPath = Path.Combine(dir, "host") }));
            // The model stands at a turn of its own: the flames round it, not one of them, are sought about the cell's centre.
            var centre = camera.WorldToScreenPoint(Cell(Target) + new Vector3(0, 0.3f, 0));
            var (cx, cy) = ((int)MathF.Round(centre.X), (int)MathF.Round(720 - centre.Y));
            int Count(PngPixels p, Func<(byte R, byte G, byte B), bool> colour) => p.Region(cx - 45, cy - 45, cx + 46, cy + 46).Count(colour);
            var orange = Count(png, FightOrange);
            Assert.True(orange >= 60, string.Create(CultureInfo.InvariantCulture, $"orange pixels {orange} round ({cx}, {cy}) = {png.Pixel(cx, cy)}"));
            Assert.True(end.IsCompletedSuccessfully, "the battle end was not pushed");
            var (blue, left) = (Count(result, DefendBlue), Count(result, FightOrange));
            Assert.True(blue >= 60 && left < 10, $"after the end: blue pixels {blue}, orange pixels {left}");
        });
    }
}
