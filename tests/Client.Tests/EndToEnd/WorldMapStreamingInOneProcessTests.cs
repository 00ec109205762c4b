/*
 * Checks how the client streams map cells from the in-process peer, first for one block and one
 * refreshed cell, then for a long pan with delayed replies. Both tests enter the map through the
 * HUD button and follow the area requests, message 3001, in the peer's received frames. The pan
 * test drags until fifty blocks are crossed, lets Settle drain every outstanding request, and only
 * then compares the land cache, the scene objects and the object pool. Settle relies on the
 * client's log to learn how many replies were applied.
 */
using System.Numerics;
using Stavix;
using Vorn.Client.Tests.Core;
using Vorn.Client.Tests.WorldMap;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.EndToEnd;

/// <summary>
/// The peer's world map streamed into the headless client with the shipped scripts and templates: the HUD's
/// button enters the map, the block around the own city arrives and the cells show their models and plates.
/// </summary>
public sealed class WorldMapStreamingInOneProcessTests : IDisposable
{
    /// <summary>
    /// Row 499, column 512, since 499 * 999 + 512 = 499013; the tests split ids by / 999 and % 999.
    /// </summary>
    private const int OwnCity = 499013;

    private readonly InProcessPeer _peer = new();

    private ClientTestEngine Engine => _peer.Engine;

    public void Dispose() => _peer.Dispose();

    private PeerFrame[] Received(int id) => _peer.Game.Received.Where(f => f.MessageId == id).ToArray();

    /// <summary>
    /// Gives null while the layer or the child is missing, so a wait can poll it before the object
    /// has loaded.
    /// </summary>
    private static GameObject? Under(string layer, string name) => GameObject.Find(layer)?.transform.Find(name)?.gameObject;

    /// <summary>
    /// Presses the button at its middle, converted to global coordinates, through the same pointer
    /// steps as real input. It returns without waiting for the map, so each caller waits for the
    /// state it needs.
    /// </summary>
    private void EnterTheMap()
    {
        MapView.Register(Engine.Host);
        _peer.EnterCity();
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.Lua!;
        var button = (UIObject)lua.DoString("return UIManager.pages.UIMain.window.ContentPane:GetChild('btn_switch')")![0]!;
        var at = button.LocalToGlobal(new Vector2(button.Width / 2, button.Height / 2));
        var root = Engine.Host.UIRoot;
        root.PointerMove(0, at);
        root.PointerDown(0, at);
        root.PointerUp(0, at);
    }

    [Fact]
    public void The_block_around_the_own_city_streams_in_and_a_refresh_push_rebuilds_its_cell()
    {
        EnterTheMap();
        EndToEndRun.Until(Engine, () => Received(3001).Length > 0, "the map area request");
        var request = Received(3001)[0].Read();
        // The body is a count followed by that many ids. Range takes its count first, and ToList
        // runs the reads once and in order.
        var ids = Enumerable.Range(0, request.Int()).Select(_ => request.Int()).ToList();
        // 441 is 21 * 21, the cells within 10 rows and 10 columns of the centre.
        Assert.InRange(ids.Count, 1, 441);
        Assert.Contains(OwnCity, ids);
        Assert.All(ids, id => Assert.InRange(Math.Abs(id / 999 - OwnCity / 999), 0, 10));

        // The model's template and the plate's package load apart: wait for both.
        EndToEndRun.Until(Engine, () => Under("NameLevel", "name_" + OwnCity) != null && Under("Citys", "City@" + OwnCity) != null,
            "the own city's model and plate");
        var city = Under("Citys", "City@" + OwnCity)!;
        var map = Vorn.Game.Main.Inst!.m_aGameApp!.m_aGameMain!.m_iGameThread!.iWorldMapLogic!;
        Assert.True(city.activeInHierarchy);
        Assert.Equal(map.mapLogic.GetHex(OwnCity)!.pos, city.transform.position);
        Assert.Equal("[ASH] Ashkeep", Under("NameLevel", "name_" + OwnCity)!.GetComponentInChildren<UIWorldPanel>()!.ui!.GetChild<UITextField>("name_text")!.Text);
        // Kept to compare by reference later: a refresh has to replace the cell object, not just
        // update it.
        var cell = map.mapLogic.GetMapLand(OwnCity);
        Assert.NotNull(cell);

        // The count so far is also the index of the next request, so the frame read below is the
        // one the push caused.
        var before = Received(3001).Length;
        _ = _peer.Game.PushAsync(WorldMapGame.IdsPush(WorldMapGame.MapRefresh, [OwnCity]));
        EndToEndRun.Until(Engine, () => Received(3001).Length > before, "the refresh's request");
        var again = Received(3001)[before].Read();
        Assert.Equal((1, OwnCity), (again.Int(), again.Int()));
        EndToEndRun.Until(Engine, () => !ReferenceEquals(cell, map.mapLogic.GetMapLand(OwnCity)) && Under("NameLevel", "name_" + OwnCity) is { activeInHierarchy: true },
            "the rebuilt cell");
        lock (Engine.Lines)
        {
            Assert.DoesNotContain(Engine.Lines, l => l.Type is LogType.Exception);
            Assert.DoesNotContain(Engine.Lines, l => l.Text.Contains("World Pool", StringComparison.Ordinal) || l.Text.Contains("map area reply", StringComparison.Ordinal));
        }
    }

    // The map id in a cell object's name: "Kind@id" or a prefix ending in "_" and the id.
    private static readonly System.Text.RegularExpressions.Regex CellName = new(@"^(?:[A-Za-z]+@|[a-z_A-Z]+_)(\d+)$");

    [Fact]
    public void A_fast_pan_across_fifty_blocks_under_seeded_reply_delays_leaves_the_cache_the_scene_and_the_pool_consistent()
    {
        // A fixed seed repeats the same sequence of delays, from 0 to 399 ms. The lock is there
        // because Random is not thread-safe and replies may be prepared concurrently.
        var random = new Random(30);
        _peer.World.Map!.Delay = () =>
        {
            lock (random)
            {
                return TimeSpan.FromMilliseconds(random.Next(0, 400));
            }
        };
        EnterTheMap();
        var thread = Vorn.Game.Main.Inst!.m_aGameApp!.m_aGameMain!.m_iGameThread!;
        EndToEndRun.Until(Engine, () => thread.iWorldMapLogic is { } w && w.mapLogic.CacheHaveLand(OwnCity), "the first block");
        var map = thread.iWorldMapLogic!;
        var pool = map.mapLogic.worldPool;
        var root = Engine.Host.UIRoot;
        var blockInUse = 0;
        var most = 0;
        // The column from which the next block is measured; it moves only in whole blocks of 21.
        var column = OwnCity % 999;
        var westward = true;
        var blocks = 0;
        var pause = 0;
        var trail = new List<int>();
        while (blocks < 50)
        {
            // One drag of 800 pixels over eight frames, then a pause below or above the request delay.
            var (from, to) = westward ? (240, 1040) : (1040, 240);
            root.PointerDown(0, new Vector2(from, 360));
            for (var k = 1; k <= 8; k++)
            {
                // Moves 100 pixels a frame, so a drag from 240 passes 340, 440 and so on up to
                // 1040.
                root.PointerMove(0, new Vector2(from + (to - from) * k / 8f, 360));
                Engine.Frames(1);
            }
            root.PointerUp(0, new Vector2(to, 360));
            // Two long pauses of 30 frames are followed by a short one of 12, so some drags begin
            // before the previous one's request is due.
            var frames = pause++ % 3 == 2 ? 12 : 30;
            Engine.Frames(frames);
            var centre = map.GetMapCenterID();
            trail.Add(centre);
            // Integer division counts whole blocks, and the remainder carries over to the next
            // drag. From column 512 to 480 is 32 columns: one block is counted, column becomes 491
            // and the other 11 columns stay pending.
            blocks += Math.Abs(centre % 999 - column) / 21;
            column -= (column - centre % 999) / 21 * 21;
            if (centre % 999 < 40 || centre % 999 > 540)
            {
                westward = !westward;
            }
            // Both peaks are sampled once per drag, after its pause, and serve as the measure for
            // the pool's size below.
            blockInUse = Math.Max(blockInUse, pool.InUseCount);
            most = Math.Max(most, pool.InUseCount + pool.FreeCount);
        }
        // The last drag's request goes 0.8 s after it; then every request is answered and every answer applied.
        Engine.Frames(30);
        Settle(thread);
        Assert.False(map.GetLoadingComVisible());

        var cache = map.mapLogic;
        // The message is built even when the check passes, so LastAsked runs each time and needs
        // at least one area request.
        Assert.True(cache.GetCenterAreaMapIdList(10).All(id => cache.GetMapLand(id)?.landBase is { isVirtual: false }),
            string.Join(" ", trail) + " asked " + _peer.Game.Received.Count(f => f.MessageId == 3001) + " cached " + cache.mapLandDic.Count + " centre " + map.GetMapCenterID() + " last asked " + LastAsked() + " missing " + string.Join(",", cache.GetCenterAreaMapIdList(10).Where(id => cache.GetMapLand(id)?.landBase is not { isVirtual: false }).Take(5).Select(id => id + ":" + (cache.GetMapLand(id) is { } c ? (c.landBase == null ? "nobase" : "virtual") : "none"))));
        var active = CellRig.SceneObjects(Engine.Host).Where(g => g.activeInHierarchy && CellName.IsMatch(g.name)).ToList();
        // Two active objects of one name would mean that a cell was built again without its old
        // object being put away.
        Assert.Equal(active.Count, active.Select(g => g.name).Distinct().Count());
        Assert.All(active, g => Assert.True(cache.CacheHaveLand(int.Parse(CellName.Match(g.name).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)), g.name));
        // Each pooled object in use must belong to a cached cell; a higher pool count would mean
        // that a dropped cell kept its objects.
        var borrowed = cache.mapLandDic.Values.SelectMany(c => c.AllGos()).Count(g => g?.poolItem != null);
        Assert.Equal(borrowed, pool.InUseCount);
        Assert.True(most <= 3 * blockInUse, $"{most} pooled objects against {blockInUse} in use at most");

        var free = pool.FreeCount;
        Engine.Frames(30 * 30);
        // After 900 idle frames the pool must have let go of some free objects; a list that was
        // already empty has nothing to shrink.
        Assert.True(pool.FreeCount < free || free == 0, $"the free list stayed at {free}");
        lock (Engine.Lines)
        {
            Assert.DoesNotContain(Engine.Lines, l => l.Type is LogType.Exception);
            Assert.DoesNotContain(Engine.Lines, l => l.Text.Contains("World Pool", StringComparison.Ordinal) || l.Text.Contains("map area reply", StringComparison.Ordinal));
        }
    }

    private string LastAsked()
    {
        var r = _peer.Game.Received.Last(f => f.MessageId == 3001).Read();
        var ids = Enumerable.Range(0, r.Int()).Select(_ => r.Int()).ToList();
        return ids.Count + " from " + (ids.Count > 0 ? ids.Min() : -1) + " to " + (ids.Count > 0 ? ids.Max() : -1);
    }

    // Nothing held by the client's throttle, nothing being answered by the peer, every answer applied, and so
    // over a fifth of a second of real time (a request the client has just written is still on its way).
    private void Settle(GameThread thread)
    {
        var map = _peer.World.Map!;
        // A Net that is not a connected type of SocketClient, or has messages waiting, fails the
        // pattern and counts as not quiet.
        bool Quiet() => thread.Net is Vorn.Net.SocketClient { Waiting: 0 } socket && socket.Held(3001) == 0 && map.Answering == 0
            && Applied() == map.RepliesSent;
        while (true)
        {
            EndToEndRun.Until(Engine, Quiet, "the last replies");
            var asked = _peer.Game.Received.Count(f => f.MessageId == 3001);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var spin = new SpinWait();
            // No engine frame runs here, so the client handles nothing while frames already
            // written can still reach the peer. The frame and the second check afterwards catch
            // such late requests, and the loop then starts over.
            while (watch.ElapsedMilliseconds < 200)
            {
                spin.SpinOnce();
            }
            Engine.Frames(1);
            if (Quiet() && asked == _peer.Game.Received.Count(f => f.MessageId == 3001))
            {
                return;
            }
        }
    }

    // The replies the cache has applied: each notes its record counts.
    private int Applied()
    {
        // Counts log lines by their text, so changing that message in the client would keep this
        // from matching RepliesSent and Settle would not finish.
        lock (Engine.Lines)
        {
            return Engine.Lines.Count(l => l.Text.Contains("接受地块数量", StringComparison.Ordinal));
        }
    }
}
