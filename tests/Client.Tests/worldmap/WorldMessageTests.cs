/*
 * Feeds hand-made messages to the world's HandleMessage and checks three things: whether the id is
 * taken, how many bytes are read, and what the handler does. BodyOf supplies the bytes for an id,
 * Rows the expected outcome, and Effect turns sent messages, UI refreshes and cache changes into
 * one string to compare. The same bodies serve the mini map test, where nothing may be read, and
 * the short body test, where the last byte is cut off.
 */
using Vorn.Game;
using Vorn.Net;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>The world map's message switch: every id to its handler, the rows dropped while the mini map shows, short bodies.</summary>
public sealed class WorldMessageTests : IDisposable
{
    private const int OwnCity = 499013;

    private readonly CellRig _rig = new(withView: true);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Kept in the same order as Rows, since the two are compared as sequences.
    /// </summary>
    private static readonly int[] WorldMapIds =
    [
        2002, 2003, 3001, 3003, 3004, 3005, 3007, 3013, 4004, 4006, 4018, 4019, 4020, 4021,
        8003, 8004, 8005, 8009, 8010, 8016, 8019, 12036, 12037, 12039, 12045, 12046,
    ];

    // Bodies by id: what the switch's own readers read, or what the handler of the row is given.
    private static byte[] BodyOf(int id) => id switch
    {
        3001 => new ReplyWriter().Ground(OwnCity + 5).Body(),
        3003 or 3005 => ReplyWriter.Ids(OwnCity),
        4006 => LandBytes.Body("""
            00 00 00 00 00 00 00 09 // city id 9
            00 07 9D 45            // map id 499013
            """),
        12036 => LandBytes.Body("""
            00 00 00 01 62 // art "b"
            00 00 00 02    // buildRadius 2
            00 00 00 03    // maronRadius 3
            00 00 00 04    // standardScore 4
            01             // independent 1
            """),
        4018 or 4020 => LandBytes.Body("""
            00 00 00 01    // radius 1
            01             // an icon
            00 00 00 01 69 // "i"
            """),
        2002 => LandBytes.Body("""
            00 07 9D 45 // map id 499013
            00          // type: a battle on the place
            """),
        2003 => LandBytes.Body("""
            00 07 9D 45 // map id 499013
            01          // result: the defender won
            02          // type
            """),
        8003 => LandBytes.Body("""
            00 00 00 00 00 00 00 07 // line id
            00 07 9D 45             // begin: the own city
            00 07 9D 46             // end
            """),
        8004 => LandBytes.Body("00 00 00 00 00 00 00 07 // line id"),
        8005 => LandBytes.Body("""
            00 00 00 01             // one id
            00 00 00 00 00 00 00 07 // line id, not known
            """),
        8010 => LandBytes.Body("""
            00 00 00 00 00 00 00 07 // line id
            40 24 00 00 00 00 00 00 // remaining length 10
            00 00 00 00 00 00 00 03 // the script's value
            00 00 00 00 00 00 13 88 // remaining time 5000 ms
            3F A1 35 D1 C0 00 00 00 // speed
            """),
        12045 or 12046 => LandBytes.Body("""
            00 00 03 E9    // buildID 1001
            00 07 9D 45    // mapID 499013
            """),
        _ => [0, 0, 0, 0],
    };

    /// <summary>
    /// Sums up what a message caused: the ids sent after the first sentBefore messages, the
    /// recorded RefreshUI calls, then the change in the land cache. With only a cache change the
    /// text starts with a space, as in " own cell gone" for 3005, which the caller trims.
    /// </summary>
    private string Effect(int sentBefore)
    {
        var sent = _rig.Rig.Net.Sent.Skip(sentBefore).Select(s => "sent " + s.Msg.MessageID);
        var calls = _rig.Rig.Calls.Where(c => c.StartsWith("RefreshUI", StringComparison.Ordinal));
        // The own cell is reported when it is missing, the cell five further on when it is
        // present, because 3005 removes the first and 3001 adds the second.
        var cache = (_rig.Map.CacheHaveLand(OwnCity) ? "" : "own cell gone ") + (_rig.Map.CacheHaveLand(OwnCity + 5) ? "new cell " : "");
        return string.Join(" ", sent.Concat(calls)) + (cache.Length > 0 ? " " + cache.Trim() : "");
    }

    /// <summary>
    /// Id, bytes read and expected Effect text. The byte count is the sum of the fields in BodyOf:
    /// 12036 has 4 + 1 for its text, three ints and a flag, so 5 + 12 + 1 = 18. For 3001, 3003 and
    /// 3005 the test works out the count itself and passes over the one given here.
    /// </summary>
    public static TheoryData<int, int, string> Rows => new()
    {
        { 2002, 5, "" }, { 2003, 6, "" }, { 3001, 13, "new cell" }, { 3003, 0, "sent 3001" }, { 3004, 0, "" },
        { 3005, 8, "own cell gone" }, { 3007, 1, "" }, { 3013, 0, "sent 3001" }, { 4004, 0, "" }, { 4006, 12, "" },
        { 4018, 10, "" }, { 4019, 0, "" }, { 4020, 10, "" }, { 4021, 0, "" }, { 8003, 16, "sent 8009" }, { 8004, 8, "" }, { 8005, 12, "" },
        { 8009, 4, "" }, { 8010, 40, "" }, { 8016, 0, "RefreshUI UIAllianceUnits" }, { 8019, 0, "RefreshUI UIAllianceUnits" },
        { 12036, 18, "" }, { 12037, 0, "sent 8009" }, { 12039, 0, "" }, { 12045, 8, "" }, { 12046, 8, "" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_world_map_id_is_taken_and_goes_to_its_handler(int id, int read, string effect)
    {
        // The own cell has to be in the cache beforehand, or every row would report it as gone and
        // the removal by 3005 would not show.
        _rig.Map.GetMapLandNullCreateVirtual(OwnCity)!.landBase!.isVirtual = false;
        // The baseline is taken after the set-up, so that only what this message causes is
        // counted.
        var sent = _rig.Rig.Net.Sent.Count;
        _rig.Rig.ClearCalls();
        var msg = LandBytes.Message(id, BodyOf(id));
        // ActualLenght moves on as fields are read, so the bytes read are the difference from this
        // value and not the value itself.
        var start = msg.ActualLenght;
        Assert.True(_rig.World.HandleMessage(msg));
        // 3001 reads its whole body; the others read what their rows read, the pushes their id lists.
        var expectedRead = id == 3001 ? BodyOf(id).Length : id is 3003 or 3005 ? 8 : read;
        Assert.Equal(expectedRead, msg.ActualLenght - start);
        Assert.Equal(effect, Effect(sent).Trim());
        Assert.False(msg.ReadFailed);
    }

    [Fact]
    public void The_switch_takes_exactly_its_26_ids_and_leaves_others_untouched()
    {
        Assert.Equal(26, Rows.Count);
        // Fails on a missing, added or reordered id, in either list.
        Assert.Equal(WorldMapIds, Rows.Select(r => (int)r[0]));
        foreach (var id in new[] { 5002, 4001, 501, 3002, 12040 })
        {
            var msg = LandBytes.Message(id, [1, 2, 3, 4]);
            var start = msg.ActualLenght;
            Assert.False(_rig.World.HandleMessage(msg));
            // A refused message must keep its read position, so that whoever gets it next can read
            // it from the start.
            Assert.Equal(start, msg.ActualLenght);
        }
    }

    [Theory]
    [InlineData(3001)]
    [InlineData(8003)]
    [InlineData(8004)]
    [InlineData(8005)]
    [InlineData(8009)]
    [InlineData(8010)]
    public void While_the_mini_map_shows_its_rows_are_taken_unread(int id)
    {
        // The flag alone makes the switch swallow these ids: it still answers true, but the body
        // stays unread and no cell enters the cache.
        _rig.World.miniMapLogic.IsShowMiniMap = true;
        var msg = LandBytes.Message(id, BodyOf(id));
        var start = msg.ActualLenght;
        Assert.True(_rig.World.HandleMessage(msg));
        Assert.Equal(start, msg.ActualLenght);
        Assert.Empty(_rig.Map.mapLandDic);
    }

    [Theory]
    [InlineData(2002)]
    [InlineData(2003)]
    [InlineData(4006)]
    [InlineData(12036)]
    [InlineData(12045)]
    [InlineData(12046)]
    public void A_short_body_of_a_row_that_reads_is_logged_and_taken(int id)
    {
        // One byte short leaves the last field incomplete: 2002 keeps its whole map id but loses
        // its type byte. The message still counts as taken, and the failure shows only in the log.
        var msg = LandBytes.Message(id, BodyOf(id)[..^1]);
        Assert.True(_rig.World.HandleMessage(msg));
        lock (_rig.Engine.Lines)
        {
            Assert.Contains(_rig.Engine.Lines, l => l.Text.Contains("world map message " + id + " is shorter than its fields", StringComparison.Ordinal));
        }
    }
}
