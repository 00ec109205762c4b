/*
 * Tests the cell cache through its messages. RequestMapArea sends message 3001 with the ids of the
 * centre block that the cache lacks, and the tests read them back from the rig's sent list.
 * Replies built by ReplyWriter go through World.HandleMessage and add, change or drop cells in
 * mapLandDic. Pushes 3003 and 3005 name cells to refresh and to delete. The loading indicator is
 * followed by counting recorded calls, and faults are judged by the engine's log lines.
 */
using System.Buffers.Binary;
using Vorn.Engine;
using Vorn.Net;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>The cell cache: the block around the screen centre, requests, replies, pushes and faulty replies.</summary>
public sealed class MapLogicTests : IDisposable
{
    /// <summary>
    /// Row 499, column 512 (499 * 999 + 512), which lies in the block around the rig's starting
    /// centre, so a request names it while it is not cached.
    /// </summary>
    private const int OwnCity = 499013;

    private readonly CellRig _rig = new(withView: true);

    public void Dispose() => _rig.Dispose();

    private MapLogic Map => _rig.Map;

    /// <summary>
    /// Skips the 16 header bytes, then reads a big-endian count and that many ids. The first id is
    /// at body offset 4, the second at 8.
    /// </summary>
    private static int[] Requested(CNetMessage msg)
    {
        var body = msg.Bytes[16..];
        var n = BinaryPrimitives.ReadInt32BigEndian(body);
        return Enumerable.Range(0, n).Select(i => BinaryPrimitives.ReadInt32BigEndian(body.AsSpan(4 + 4 * i))).ToArray();
    }

    private int[] LastRequest() => Requested(_rig.Rig.Net.Sent.Last(s => s.Msg.MessageID == 3001).Msg);

    /// <summary>
    /// HandleMessage must return true even for a failed or damaged reply: the message still counts
    /// as handled, and the fault shows only in the log and the cache.
    /// </summary>
    private void Reply(ReplyWriter reply, byte status = 0, int cutShort = 0)
    {
        var msg = LandBytes.Message(3001, reply.Body(cutShort));
        msg.MessageStatus = status;
        Assert.True(_rig.World.HandleMessage(msg));
    }

    private void Push(int id, params int[] ids) => Assert.True(_rig.World.HandleMessage(LandBytes.Message(id, ReplyWriter.Ids(ids))));

    /// <summary>
    /// Counts the calls recorded since the last ClearCalls, so a test that wants the effect of one
    /// step has to clear first.
    /// </summary>
    private int Indicator(bool shown) => _rig.Rig.Calls.Count(c => c == "VisibleLoadingCom " + (shown ? "true" : "false"));

    private void ClearLines()
    {
        lock (_rig.Engine.Lines)
        {
            _rig.Engine.Lines.Clear();
        }
    }

    /// <summary>
    /// Copies the texts while holding the lock, so callers can go through them while other threads
    /// log.
    /// </summary>
    private List<string> Errors()
    {
        lock (_rig.Engine.Lines)
        {
            return _rig.Engine.Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text).ToList();
        }
    }

    /// <summary>
    /// The counts are rows times columns after the cut. Range 10 gives 21 * 21 = 441; at column 0
    /// only columns 0 to 10 remain, so 21 * 11 = 231; at row 3 rows 0 to 13 remain, so 14 * 21 =
    /// 294; in the corner 11 * 11 = 121. A negative range gives an empty block.
    /// </summary>
    [Theory]
    [InlineData(500, 499, 10, 441)]
    [InlineData(500, 0, 10, 231)]
    [InlineData(500, 998, 10, 231)]
    [InlineData(3, 500, 10, 294)]
    [InlineData(995, 500, 10, 294)]
    [InlineData(0, 0, 10, 121)]
    [InlineData(500, 499, 8, 289)]
    [InlineData(500, 499, 0, 1)]
    [InlineData(500, 499, -1, 0)]
    public void The_block_is_cut_at_the_grid_s_edges_never_wrapped_rows_in_their_order(int row, int col, int range, int count)
    {
        var centre = row * 999 + col;
        MapView.CentreOn(_rig.World, centre);
        Assert.Equal(centre, Map.GetCenterHexIndex());
        var ids = Map.GetCenterAreaMapIdList(range);
        Assert.Equal(count, ids.Count);
        // The dictionary's keys are unique, so equal counts mean that no id is listed twice.
        Assert.Equal(ids.Count, Map.mapCenterIdDic.Count);
        Assert.All(ids, id => Assert.InRange(id, 0, 998000));
        // This check finds wrapping: one step left of column 0 would otherwise become column 998
        // of the row before, which is still a valid id.
        Assert.All(ids, id => Assert.InRange(id % 999, col - range, col + range));
        Assert.All(ids, id => Assert.InRange(id / 999, row - range, row + range));
        // Rows come as centre, +1, -1, +2, -2 ...; within a row ascending.
        var rows = ids.Select(id => id / 999).Distinct().ToList();
        // Step s gives the row offset: 0, then 1, -1 for s = 1, 2 and 2, -2 for s = 3, 4. Rows off
        // the grid are left out without changing the order of the rest.
        var order = Enumerable.Range(0, range < 0 ? 0 : 2 * range + 1).Select(s => row + (s == 0 ? 0 : s % 2 == 1 ? (s + 1) / 2 : -(s / 2)))
            .Where(r => r is >= 0 and <= 998).ToList();
        Assert.Equal(order, rows);
        Assert.All(rows, r => Assert.Equal(ids.Where(id => id / 999 == r).Order(), ids.Where(id => id / 999 == r)));
    }

    /// <summary>
    /// With the whole block cached the request still goes out, with a count of zero. Its empty
    /// reply is needed to take the indicator down, and it must not drop cells that lie in the
    /// block.
    /// </summary>
    [Fact]
    public void A_cached_block_asks_for_no_id_and_still_shows_the_indicator_until_the_reply()
    {
        var block = Map.GetCenterAreaMapIdList(10).ToList();
        Map.RequestMapArea(1);
        Assert.Equal(block, LastRequest());
        Reply(new ReplyWriter().Grounds(block));
        Assert.Equal(441, Map.mapLandDic.Count);
        _rig.Rig.ClearCalls();
        Map.RequestMapArea(1);
        Assert.Empty(LastRequest());
        Assert.Equal(1, Indicator(true));
        Reply(new ReplyWriter());
        Assert.Equal(1, Indicator(false));
        Assert.Equal(441, Map.mapLandDic.Count);
    }

    /// <summary>
    /// A reply with status 1 is logged and its records are ignored, so the cell stays uncached. The
    /// drag must ask again although the indicator is already shown, or the map would stay stuck in
    /// loading.
    /// </summary>
    [Fact]
    public void A_reply_of_status_one_leaves_the_indicator_up_until_a_drag_asks_again()
    {
        _rig.Rig.Set("LoadingShown", "true");
        Map.RequestMapArea(1);
        Reply(new ReplyWriter().Ground(OwnCity), status: 1);
        Assert.Empty(Map.mapLandDic);
        Assert.Equal(0, Indicator(false));
        Assert.Contains(Errors(), e => e.Contains("status 1", StringComparison.Ordinal));
        _rig.World.DragEndCallBack(null);
        Assert.Contains(OwnCity, LastRequest());
        Reply(new ReplyWriter().Ground(OwnCity));
        Assert.Equal(1, Indicator(false));
        Assert.True(Map.CacheHaveLand(OwnCity));
    }

    [Fact]
    public void A_cell_that_loses_its_object_keeps_its_border_and_cover()
    {
        _rig.Template("test/Quad_62");
        Reply(new ReplyWriter().Ground(OwnCity, relation: 0, manor: 0x44).City(OwnCity));
        _rig.Frames(2);
        _rig.Deliver();
        var cell = Map.GetMapLand(OwnCity)!;
        Assert.Single(_rig.Active("City@" + OwnCity));
        Assert.Equal("city", Map.selfCityArt);

        // A ground record with no object record is how a reply says that the object is gone. The
        // cell itself stays, so its border does not have to be loaded again.
        Reply(new ReplyWriter().Ground(OwnCity, relation: 0, manor: 0x44));
        _rig.Deliver();
        Assert.Null(cell.landObject);
        Assert.Empty(_rig.Active("City@" + OwnCity));
        Assert.Empty(_rig.Active("name_" + OwnCity));
        Assert.Single(_rig.Active("region_line_" + OwnCity));
        Assert.Same(cell, Map.GetMapLand(OwnCity));
    }

    /// <summary>
    /// Ids outside the cache are dropped from a refresh: 5 and 6 send nothing, and 7 is left out of
    /// the second request. An id waits in refreshList until its reply, which then puts a new cell
    /// in place of the old one instead of changing it.
    /// </summary>
    [Fact]
    public void A_refresh_of_uncached_ids_sends_nothing_and_of_a_cached_one_rebuilds_the_cell()
    {
        Reply(new ReplyWriter().Ground(OwnCity).City(OwnCity));
        var cell = Map.GetMapLand(OwnCity);
        var sent = _rig.Rig.Net.Sent.Count;
        Push(3003, 5, 6);
        Assert.Equal(sent, _rig.Rig.Net.Sent.Count);
        Assert.Empty(Map.refreshList);

        Push(3003, OwnCity, 7);
        Assert.Equal([OwnCity], LastRequest());
        Reply(new ReplyWriter().Ground(OwnCity).City(OwnCity, art: "castle"));
        Assert.NotSame(cell, Map.GetMapLand(OwnCity));
        Assert.Empty(Map.refreshList);
        _rig.Frames(2);
        _rig.Deliver();
        Assert.Single(_rig.Active("City@" + OwnCity));
        Assert.Equal("castle", Map.GetMapLand(OwnCity)!.landBaseGo!.art);
    }

    [Fact]
    public void A_delete_push_releases_a_cached_cell_and_skips_others()
    {
        Reply(new ReplyWriter().Ground(OwnCity).City(OwnCity));
        _rig.Frames(2);
        _rig.Deliver();
        // 17 comes first on purpose: an id that is not cached must not stop the ids behind it from
        // being deleted.
        Push(3005, 17, OwnCity);
        Assert.False(Map.CacheHaveLand(OwnCity));
        Assert.Empty(_rig.Active("City@"));
        Assert.Equal(0, _rig.Pool.InUseCount);
    }

    [Fact]
    public void A_cell_dropped_in_the_frame_its_object_came_leaves_nothing()
    {
        // Row 100, column 100 is far outside the centre block, so a reply that does not name this
        // cell drops it.
        var far = 100 * 999 + 100;
        Reply(new ReplyWriter().Ground(far).City(far));
        // The next reply, still in the same frame, neither names the cell nor finds it in the block.
        Reply(new ReplyWriter().Ground(OwnCity));
        Assert.False(Map.CacheHaveLand(far));
        // The frame steps set up by the first reply come due here, and they must do nothing for
        // the released cell.
        _rig.Frames(3);
        _rig.Deliver();
        Assert.Equal(0, _rig.Pool.InUseCount);
        Assert.Empty(_rig.Active("City@"));
        Assert.Empty(_rig.Active("name_"));
    }

    /// <summary>
    /// One case cuts the last byte, the other uses the unknown kind 9; both hit the second object.
    /// Grounds are applied before objects, so both cells exist, but only the first has an object.
    /// Records are counted from 0 in the message, hence 1 of 2, and the indicator must still go
    /// down.
    /// </summary>
    [Theory]
    [InlineData("cut", 1)]
    [InlineData("kind", 0)]
    public void A_reply_that_cannot_be_read_past_a_record_applies_what_came_before_with_one_error(string fault, int cutShort)
    {
        var reply = new ReplyWriter().Ground(OwnCity).Ground(OwnCity + 1).City(OwnCity).City(OwnCity + 1, kind: (byte)(fault == "kind" ? 9 : 0));
        ClearLines();
        Reply(reply, cutShort: cutShort);
        Assert.True(Map.CacheHaveLand(OwnCity) && Map.CacheHaveLand(OwnCity + 1));
        Assert.NotNull(Map.GetMapLand(OwnCity)!.landObject);
        Assert.Null(Map.GetMapLand(OwnCity + 1)!.landObject);
        Assert.Single(Errors(), e => e.Contains("map area reply 3001 cannot be read past object record 1 of 2", StringComparison.Ordinal));
        Assert.Equal(1, Indicator(false));
    }

    [Fact]
    public void Records_off_the_grid_and_a_second_object_for_a_cell_are_skipped_and_logged()
    {
        ClearLines();
        // The grid ends at 998000, so 998001 is the first id past it. That ground, the second city
        // on one cell and the city at -5 give the three errors; the first city of a cell is the
        // one kept.
        Reply(new ReplyWriter().Ground(998001).Ground(OwnCity).City(OwnCity).City(OwnCity, art: "other").City(-5));
        Assert.Equal([OwnCity], Map.mapLandDic.Keys);
        Assert.Equal("city", Map.GetMapLand(OwnCity)!.landObject!.art);
        Assert.Equal(3, Errors().Count);
    }

    /// <summary>
    /// A placeholder counts as missing when a block is requested, so its id is still sent. The real
    /// record fills the same cell and clears isVirtual, and later requests leave the id out.
    /// </summary>
    [Fact]
    public void Placeholder_cells_are_asked_for_once_and_a_real_record_ends_them()
    {
        Assert.Null(Map.GetMapLandNullCreateVirtual(998001));
        Assert.Contains(Errors(), e => e.Contains("998001 lies off the grid", StringComparison.Ordinal));
        var cell = Map.GetMapLandNullCreateVirtual(OwnCity)!;
        Assert.True(cell.landBase!.isVirtual);
        Assert.Same(cell, Map.GetMapLandNullCreateVirtual(OwnCity));
        Map.RequestMapArea(1);
        Assert.Contains(OwnCity, LastRequest());
        Reply(new ReplyWriter().Ground(OwnCity));
        Assert.False(cell.landBase!.isVirtual);
        Map.RequestMapArea(1);
        Assert.DoesNotContain(OwnCity, LastRequest());
    }

    [Theory]
    [InlineData(3003)]
    [InlineData(3005)]
    public void A_push_shorter_than_its_count_is_logged_and_changes_nothing(int id)
    {
        Reply(new ReplyWriter().Ground(OwnCity));
        var sent = _rig.Rig.Net.Sent.Count;
        // Dropping the last byte leaves three bytes for the one id that the count promises. The
        // list is refused as a whole: no request goes out and no cell is deleted.
        Assert.True(_rig.World.HandleMessage(LandBytes.Message(id, ReplyWriter.Ids(OwnCity)[..^1])));
        Assert.True(Map.CacheHaveLand(OwnCity));
        Assert.Equal(sent, _rig.Rig.Net.Sent.Count);
        Assert.Contains(Errors(), e => e.Contains("shorter than its count", StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_the_map_releases_every_cell_and_the_pool_and_a_later_visit_starts_empty()
    {
        Reply(new ReplyWriter().Grounds(Map.GetCenterAreaMapIdList(2)).City(OwnCity));
        _rig.Frames(2);
        _rig.Deliver();
        Map.Release();
        Assert.Empty(Map.mapLandDic);
        // Both counts are zero because Release also empties the pool; recycling the cells alone
        // would leave free items behind.
        Assert.Equal((0, 0), (_rig.Pool.InUseCount, _rig.Pool.FreeCount));
        Assert.Empty(_rig.Active("City@"));
    }
}
