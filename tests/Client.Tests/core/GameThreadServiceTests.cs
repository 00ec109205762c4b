/*
 * Exercises services of the game thread that work apart from scenes and routing. The clock and
 * point range tests build a bare GameThread on a rig without scripts and call it directly, while
 * the refresh and attribution tests enter the game and inspect the frames that reach the peer.
 * Each test owns its rig, and shared state such as GMsg.refreshMessageList, PlayerInfo.Instance
 * and the rig's Prefs carries the inputs and results.
 */
using System.Numerics;
using Stavix;
using Vorn.Engine;
using Vorn.Game;
using Vorn.Game.Data;

namespace Vorn.Client.Tests.Core;

/// <summary>The game thread's server clock, re-requests, attribution message and alliance point ranges.</summary>
public sealed class GameThreadServiceTests
{
    /// <summary>
    /// Tick counts are 32-bit milliseconds. Starting 700 below int.MaxValue, 2.5 s adds 2500 and
    /// the count wraps to int.MinValue + 1799; the difference from the start must still come out as
    /// 2500. The last row does the same with 600,000 ms.
    /// </summary>
    public static TheoryData<string, int, double> Clocks => new()
    {
        { "far from a wrap", 1_000, 2.5 },
        { "across the wrap of the 32-bit tick count", int.MaxValue - 700, 2.5 },
        { "from a negative tick count", -5_000, 2.5 },
        { "across a wrap after a long run", int.MaxValue - 10, 600 },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void The_server_time_runs_on_from_the_heartbeat_by_the_tick_count(string name, int tickCountAtStart, double seconds)
    {
        _ = name;
        using var rig = new GameRig(scripts: false, tickCountAtStart: tickCountAtStart);
        var thread = new GameThread(null, null, null);
        thread.SetCurrentServerTime(1_700_000_000_000);
        // The tick count at which the server time was received. GetServerTime adds the ticks
        // passed since then, so both have to be set at the same moment.
        thread.loginCount = rig.Host.Clock.TickCount;

        rig.Engine.Time.Advance(seconds);

        Assert.Equal(1_700_000_000_000 + (long)(seconds * 1000), thread.GetServerTime());
        // The stored heartbeat time stays as it was received; only GetServerTime moves with the
        // clock.
        Assert.Equal(1_700_000_000_000, thread.GetCurrentServerTime());
        Assert.Equal(rig.Host.Clock.TickCount, thread.GetNowTickCount());
    }

    [Fact]
    public void Queued_refreshes_go_out_one_every_600_ms_in_queue_order_with_session_id_1()
    {
        using var rig = new GameRig();
        var thread = rig.EnterGame();
        rig.Peer.Remove(17001); // answered, the mail counts would lead on to the army bases
        rig.Peer.ClearReceived();
        foreach (var id in new[] { 3001, 12030, 17001 })
        {
            GMsg.refreshMessageList.Enqueue(id);
        }

        // Starts the timer that empties the queue. The first request also waits its 600 ms, hence
        // 0.6, 1.2 and 1.8 s below.
        thread.ResendLogicMessage();
        var firedAt = new List<double>();
        var begin = rig.Engine.Time.Now;
        rig.Step(2.5, 0.05, () =>
        {
            // A request goes out in the frame its timer fires; wait for it before the clock moves on.
            var sentSoFar = 3 - GMsg.refreshMessageList.Count;
            if (sentSoFar > firedAt.Count)
            {
                // The shrinking queue shows that a request went out. Message 504 is left out of
                // the count because the scene report travels over the same connection.
                firedAt.Add(rig.Engine.Time.Now - begin);
                rig.Pump(() => rig.Peer.Received.Count(f => f.MessageId != 504) == sentSoFar, "request " + sentSoFar);
            }
        });

        Assert.Equal(3, firedAt.Count);
        // A timer can fire only on a frame, so each time may be up to one 0.05 s frame late: for
        // 0.6 the range is 0.599 to 0.651, with a millisecond for rounding.
        Assert.All(firedAt.Zip([0.6, 1.2, 1.8]), p => Assert.InRange(p.First, p.Second - 0.001, p.Second + 0.051));
        Assert.Equal([(3001, 1), (12030, 1), (17001, 1)], rig.Peer.Received.Where(f => f.MessageId != 504).Select(f => (f.MessageId, f.SessionId)));
        Assert.All(rig.Peer.Received.Where(f => f.MessageId != 504), f => Assert.Empty(f.Body));
        Assert.Empty(GMsg.refreshMessageList);
    }

    [Fact]
    public void The_attribution_goes_out_once_per_installation_and_not_before_it_is_known()
    {
        using var rig = new GameRig();
        var thread = rig.EnterGame();
        rig.Host.Prefs.SetString(VornSession.VornIdKey, "vorn-77");
        var kochava = GameObject.Find(Kochava.ObjectName)!.GetComponent<Kochava>()!;

        // The id is stored but no attribution has arrived yet, so the call must send nothing and
        // must not use up the one sending.
        thread.SendKochavaAttribution();
        Assert.True(rig.NothingSent(509));

        kochava.AttributionHandler("{\"network\":\"organic\"}");
        thread.SendKochavaAttribution();
        // The repeated call finds the flag that the first one stored in Prefs, and sends nothing.
        thread.SendKochavaAttribution();

        var frame = Assert.Single(rig.WaitForFrames(509, 1));
        Assert.Equal(0, frame.SessionId);
        var body = frame.Read();
        Assert.Equal(("vorn-77", "{\"network\":\"organic\"}"), (body.String(), body.String()));
        Assert.True(rig.NothingSent(0));
        Assert.Single(rig.Peer.Received, f => f.MessageId == 509);
        Assert.Equal(1, rig.Host.Prefs.GetInt(AppConst.SEND_KOCHAVA_EVENT));
    }

    [Fact]
    public void Alliance_point_ranges_keep_the_last_value_of_a_key_and_list_each_bound_once()
    {
        using var rig = new GameRig(scripts: false);
        var thread = new GameThread(null, null, null);

        // The leading 3 counts the pairs (7, 70), (8, 80) and (7, 71). The second value for 7
        // replaces the first, while 7 enters the list just once, as the upper bound of a range
        // from 0.
        thread.HandleAlliancePointRangeInfo(GameRig.Received(12000, 0, f => f.Int(3).Int(7).Int(70).Int(8).Int(80).Int(7).Int(71)));

        Assert.Equal(new Dictionary<int, int> { [7] = 71, [8] = 80 }, PlayerInfo.Instance.DicRangePoint);
        Assert.Equal([new Vector2(0, 7), new Vector2(0, 8)], PlayerInfo.Instance.ListRange); // a repeated bound is listed once
    }

    [Fact]
    public void A_range_message_cut_short_leaves_the_ranges_as_they_were()
    {
        using var rig = new GameRig(scripts: false);
        var thread = new GameThread(null, null, null);
        PlayerInfo.Instance.DicRangePoint[1] = 10;

        // The count says a million pairs; one and a half follow.
        thread.HandleAlliancePointRangeInfo(GameRig.Received(12000, 0, f => f.Int(1_000_000).Int(2).Int(20).Int(3)));

        // Even the complete pair (2, 20) is not kept: a message that ends early changes nothing,
        // and the entry made beforehand survives.
        Assert.Equal(new Dictionary<int, int> { [1] = 10 }, PlayerInfo.Instance.DicRangePoint);
        Assert.Empty(PlayerInfo.Instance.ListRange);
    }
}
