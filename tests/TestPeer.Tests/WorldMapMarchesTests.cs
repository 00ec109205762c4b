/*
 * Checks WorldMapMarches by moving a fake clock and reading its frames back with PeerBodyReader.
 * What is left of a march is worked out from the clock at the time of the request, so a test
 * creates the marches, advances the time and then asks for a reply or a speed change.
 */
using Microsoft.Extensions.Time.Testing;

namespace Vorn.TestPeer.Tests;

/// <summary>The peer's marches: which ones a march line request gets, their remaining length and time, a speed change.</summary>
public sealed class WorldMapMarchesTests
{
    private readonly FakeTimeProvider _time = new(DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000));

    private static WorldMarch March(long id, int begin, int end, double start = 0, double duration = 10) => new()
    {
        Id = id, TeamId = id * 10, Begin = begin, End = end, Art = "a", TotalLength = 100, Speed = 0.0336, Start = start, Duration = duration,
    };

    // (id, remain length, remain ms) of each record of a reply.
    private static List<(long Id, double Length, long Ms)> Records(FrameBuilder reply)
    {
        var r = new PeerBodyReader(reply.ToArray()[16..]);
        Assert.Equal(0, r.Byte());
        var records = new List<(long, double, long)>();
        for (var n = r.Int(); n > 0; n--)
        {
            var id = r.Long();
            r.Long();
            r.Int();
            r.Int();
            r.Byte();
            r.Byte();
            r.String();
            r.Byte();
            var teamType = r.Byte();
            // Team type 1 adds a long and a byte, and a byte of 1 adds a double. The tuple reads
            // both in order, and only for that type.
            if (teamType == 1 && (r.Long(), r.Byte()).Item2 == 1)
            {
                r.Double();
            }
            r.Double();
            var length = r.Double();
            var ms = r.Long();
            r.Double();
            records.Add((id, length, ms));
        }
        Assert.Equal(0, r.Remaining);
        return records;
    }

    [Fact]
    public void A_request_gets_the_marches_under_way_ending_within_its_range_with_what_is_left_of_them()
    {
        // At 4 s march 1 has 6 of its 10 s left, so 60 of its length 100. The range is inclusive
        // and measured to the end cell: march 1 ends 13 cells away and is missing at range 12,
        // although it begins at the centre.
        var marches = new WorldMapMarches(
        [
            March(1, 499013, 494008),
            March(2, 499013, 499013 + 21),   // its end 21 cells east of the centre
            March(3, 499013, 494008, start: 5), // not yet set out
            March(4, 499013, 494008, duration: 2), // arrived
        ], null, _time);
        _time.Advance(TimeSpan.FromSeconds(4));
        Assert.Equal([(1L, 60.0, 6000L)], Records(marches.Reply(499013, 20)));
        Assert.Empty(Records(marches.Reply(499013, 12)));
        Assert.Equal([1L, 2L], Records(marches.Reply(499013, 21)).Select(r => r.Id));
        Assert.Equal(13, WorldMapMarches.Distance(499013, 494008));
    }

    [Fact]
    public void A_speed_change_keeps_the_march_s_place_and_halves_its_time()
    {
        var marches = new WorldMapMarches([March(1, 499013, 494008)], null, _time);
        _time.Advance(TimeSpan.FromSeconds(4));
        // Factor 0.5 turns the remaining 6000 ms into 3000 and doubles the speed, while the length
        // stays 60. After 1.5 s more, half of both is left. An unknown march gets status 1.
        var r = new PeerBodyReader(marches.SpeedChange(1, 0.5).ToArray()[16..]);
        Assert.Equal((0, 1L, 60.0), (r.Byte(), r.Long(), r.Double()));
        r.Long();
        Assert.Equal((3000L, 0.0672), (r.Long(), r.Double()));
        _time.Advance(TimeSpan.FromSeconds(1.5));
        Assert.Equal([(1L, 30.0, 1500L)], Records(marches.Reply(499013, 20)));
        Assert.Equal(1, new PeerBodyReader(marches.SpeedChange(9, 0.5).ToArray()[16..]).Byte());
    }
}
