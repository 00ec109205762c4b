/*
 * Feeds march replies and pushes to the world map and checks the lines, teams and meeting marks
 * they produce. A reply creates or updates lines by march id, the rig delivers their art, and
 * frames then walk the teams and scroll the textures. Releasing a line hands its objects back at
 * once, while its dictionary entry goes with a later frame, so several tests step a frame before
 * they count. Pool counts serve as the check that nothing was kept.
 */
using System.Numerics;
using Vorn.Engine;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>March lines: layout, team speed and walk, colours and scrolling, interceptions, pushes, deletion and release.</summary>
public sealed class MarchLinesTests : IDisposable
{
    // Two cells ten columns apart on one row: 13.527317 units.
    private const int From = 500100;
    private const int To = 500110;
    private static readonly float Span = Vector3.Distance(MarchRig.Pos(From), MarchRig.Pos(To));

    private readonly MarchRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float within = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= within, $"expected {expected}, was {actual}");

    /// <summary>
    /// The share walked is (total - remain) / total, for example (10 - 5) / 10 = 0.5. A total of 0
    /// would divide by zero, and must put the team on the start instead.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(10, 10, 0f)]
    [InlineData(10, 5, 0.5f)]
    [InlineData(10, 0, 1f)]
    public void The_team_stands_where_the_remaining_length_puts_it(double total, double remain, float share)
    {
        _rig.Reply(w => w.March(7, From, To, total: total, remain: remain), 1);
        var expected = Vector3.Lerp(MarchRig.Pos(From), MarchRig.Pos(To), share);
        // The position kept by the line and the one of the team's object are checked separately,
        // since the object only appears after its load.
        Near(expected, _rig.Line(7).teamPosition);
        var team = _rig.Team(7);
        Near(expected, team.transform.position);
        Assert.Equal("PawnLineTeam@7", team.name);
        Assert.Same(_rig.Cells.World.regionLineParent, team.transform.parent);
        Assert.Contains("Tools.CreatedPawnLineTeam 7 " + team, _rig.Cells.Scripts.Calls);
    }

    [Fact]
    public void A_team_13_5_units_from_its_end_with_10_s_to_go_walks_1_35_units_a_second_and_stops_on_the_end()
    {
        // The remaining time is in milliseconds: 13.5 units in 10000 ms give 1.35 units a second.
        _rig.Reply(w => w.March(7, From, To, total: Span, remain: 13.5, remainTime: 10000), 1);
        var line = _rig.Line(7);
        Assert.Equal(1.35f, line.teamMoveSpeed, 3);
        var start = _rig.Team(7).transform.position;
        _rig.Frames(150);
        // 150 frames are 5 seconds at 30 frames a second, and 5 * 1.35 = 6.75 units.
        Near(start + Vector3.Normalize(line.endPosition - start) * 6.75f, _rig.Team(7).transform.position, 0.01f);
        // One frame more than the 10 seconds need. The last step would overshoot, so the exact
        // comparison below shows that the team is set on the end and not just near it.
        _rig.Frames(151);
        Assert.Equal(line.endPosition, _rig.Team(7).transform.position);
        Near(line.endPosition, _rig.Team(7).transform.position);
    }

    [Fact]
    public void A_speed_update_keeps_the_team_s_place_and_sets_the_speed_for_its_new_time()
    {
        _rig.Reply(w => w.March(7, From, To, total: 10, remain: 10, remainTime: 10000), 1);
        _rig.Frames(30);
        var at = _rig.Team(7).transform.position;
        _rig.Cells.Scripts.Calls.Clear();
        // The push carries the march id, a length, the team id, the time left in milliseconds and
        // the line's speed. The length does not move the team: its new speed is the distance it
        // really has left over 2 seconds.
        _rig.Push(8010, new PushWriter().Long(7).Double(2).Long(3).Long(2000).Double(0.0672));
        Assert.Equal(at, _rig.Team(7).transform.position);
        Assert.Equal(Vector3.Distance(at, _rig.Line(7).endPosition) / 2f, _rig.Line(7).teamMoveSpeed, 4);
        Assert.Equal(["Tools.CreatedPawnLineTeam 7 " + _rig.Team(7), "UIMainMapMarchList.UpdateSpeed 7 3 2000"], _rig.Cells.Scripts.Calls);
        Assert.Equal(2f, _rig.Line(7).pawnLineGo!.gameObject!.GetComponent<AnimatedUVs>()!.Speed, 4);

        _rig.Cells.Scripts.Calls.Clear();
        // A push with a status other than 0 changes nothing, so the remaining time stays 2000. The
        // next one concerns a march without a line and is still passed on to the march list.
        _rig.Push(8010, new PushWriter().Long(7).Double(1).Long(3).Long(100).Double(1), status: 1);
        _rig.Push(8010, new PushWriter().Long(8).Double(1).Long(4).Long(100).Double(1));
        Assert.Equal(["UIMainMapMarchList.UpdateSpeed 8 4 100"], _rig.Cells.Scripts.Calls);
        Assert.Equal(2000, _rig.Line(7).lineBase.remainTime);
    }

    /// <summary>
    /// Relation, enemy flag, art, and whether the line is coloured. Relations 3 and 4 have art of
    /// their own and keep its colour and scroll rate. The enemy flag overrides that, so 3 with
    /// enemy 1 is back on the common art, in color4. The unknown relation 9 gets the common art
    /// uncoloured.
    /// </summary>
    public static TheoryData<byte, byte, string, bool> Looks => new()
    {
        { 0, 0, "LineRender", true }, { 1, 0, "LineRender", true }, { 2, 0, "LineRender", true }, { 255, 0, "LineRender", true },
        { 3, 0, "LineRender3", false }, { 4, 0, "LineRender2", false }, { 3, 1, "LineRender", true }, { 9, 0, "LineRender", false },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_line_s_art_colour_and_scroll_speed_follow_the_relation(byte relation, byte enemy, string art, bool coloured)
    {
        _rig.Reply(w => w.March(7, From, To, relation: relation, enemy: enemy, speed: 0.0672), 1);
        var line = _rig.Line(7).pawnLineGo!;
        Assert.Equal(PawnLineGO.ArtFolder + art, line.art);
        var go = line.gameObject!;
        Assert.Equal("PawnLine_7", go.name);
        var colour = enemy == 1 ? PawnLineGO.color4 : PawnLineGO.RelationColor(relation);
        Assert.Equal(coloured ? colour : MarchRig.TemplateGrey, go.GetComponent<LineRenderer>()!.material!.color);
        // Uncoloured lines keep the template's rate of 1, although the march's speed of 0.0672
        // gives 2 on the coloured ones.
        Assert.Equal(coloured ? 2f : 1f, go.GetComponent<AnimatedUVs>()!.Speed, 4);
    }

    [Fact]
    public void The_line_runs_at_0_3_between_the_cells_and_its_texture_scrolls_at_the_unit_speed()
    {
        _rig.Reply(w => w.March(7, From, To, speed: PawnLineGO.UnitSpeed), 1);
        var go = _rig.Line(7).pawnLineGo!.gameObject!;
        var line = go.GetComponent<LineRenderer>()!;
        // The points are world positions, so the object must stay at the origin or the whole line
        // would be shifted.
        Assert.Equal(Vector3.Zero, go.transform.position);
        var (a, b) = (MarchRig.Pos(From), MarchRig.Pos(To));
        Assert.Equal([new LinePoint(new Vector3(a.X, 0.3f, a.Z), 0.2f, Vector4.Zero, false), new LinePoint(new Vector3(b.X, 0.3f, b.Z), 0.2f, Vector4.Zero, false)],
            line.points);
        Assert.True(line.IsDirty);
        var quad = Assert.Single(line.GetStrip());
        // Across the strip u grows by the length in units, so the texture repeats once per unit.
        // That is why 30 frames, one second at rate 1, move the offset by 1 below.
        Assert.Equal(Span, quad.u1 - quad.u0, 3);
        Assert.Equal(0.2f, Vector3.Distance(quad.startLeft, quad.startRight), 4);
        Assert.Equal(1f, go.GetComponent<AnimatedUVs>()!.Speed, 4);
        _rig.Frames(30);
        Assert.Equal(1f, line.material!.mainTextureOffset.X, 2);
    }

    /// <summary>
    /// Target known, return flag, and whether a meeting is expected. A returning interceptor and
    /// one whose target has no line both run to their own end, without a mark.
    /// </summary>
    public static TheoryData<bool, byte, bool> Interceptions => new()
    {
        { true, 0, true }, { true, 1, false }, { false, 0, false },
    };

    [Theory]
    [MemberData(nameof(Interceptions))]
    public void An_interception_that_met_its_known_target_stops_at_the_meeting_point_and_its_mark_stays_put(bool targetKnown, byte isReturn, bool meets)
    {
        const int Side = 499105;
        if (targetKnown)
        {
            _rig.Reply(w => w.March(1, From, To, total: 10, remain: 5), 1);
        }
        // Volley id 1 names march 1 as the target, and the volley length 2 is measured on the
        // target's total of 10.
        _rig.Reply(w => w.March(2, Side, To, isReturn: isReturn, teamType: 1, volleyId: 1, met: 1, volleyLength: 2), 1);
        var interceptor = _rig.Line(2);
        var point1 = interceptor.pawnLineGo!.gameObject!.GetComponent<LineRenderer>()!.points[1].position;
        if (!meets)
        {
            Assert.Null(interceptor.pawnVolleyGo);
            Assert.Empty(_rig.Cells.Active("volley_"));
            Near(MarchRig.Pos(To) with { Y = 0.3f }, point1);
            return;
        }
        // From the target's end back along its way by 2/10 of its whole length.
        var expected = MarchRig.Pos(To) - Vector3.UnitX * (0.2f * Span);
        // With 2 of 10 left, the point lies 0.2 * 13.527317, about 2.71 units, before the target's
        // end. It also becomes the interceptor's end position, so its line and team stop there.
        Near(expected, interceptor.volleyPos);
        Near(expected, interceptor.endPosition);
        Near(expected with { Y = 0.3f }, point1);
        var mark = _rig.Cells.Active("volley_2").Single();
        // The mark lies at 0.4, just above the lines at 0.3, so that they do not cover it.
        Near(expected with { Y = 0.4f }, mark.transform.position);

        // The target moves on; a second layout leaves the mark where it was.
        _rig.Reply(w => w.March(1, From, To, total: 10, remain: 1), 1);
        _rig.Reply(w => w.March(2, Side, To, teamType: 1, volleyId: 1, met: 1, volleyLength: 2), 1);
        Assert.Same(mark, _rig.Cells.Active("volley_2").Single());
        Near(expected, interceptor.volleyPos);
    }

    [Fact]
    public void A_meeting_point_on_a_target_whose_team_stands_on_its_end_takes_the_target_s_way()
    {
        // With nothing remaining the team stands on the end, and a direction taken from team to
        // end would have no length and normalise to NaN. The direction has to come from the
        // target's start and end, and 5 of 10 then gives the midpoint.
        _rig.Reply(w => w.March(1, From, To, total: 10, remain: 0)
            .March(2, 499105, To, teamType: 1, volleyId: 1, met: 1, volleyLength: 5), 2);
        var point = _rig.Line(2).volleyPos;
        Assert.True(float.IsFinite(point.X) && float.IsFinite(point.Z));
        Near(Vector3.Lerp(MarchRig.Pos(From), MarchRig.Pos(To), 0.5f), point);
    }

    [Fact]
    public void Pushes_ask_again_once_when_they_concern_what_is_shown()
    {
        using var rig = new MarchRig(withView: true);
        var net = rig.Cells.Rig.Net;
        rig.Reply(w => w.March(7, From, To).March(8, From, To), 2);
        net.Sent.Clear();
        // The push lists three marches, of which 7 and 8 are shown; two matches must still send
        // only one request.
        rig.Push(8005, new PushWriter().Int(3).Long(5).Long(7).Long(8));
        Assert.Single(rig.Cells.Rig.MarchRequests());
        // March 9 has no line and neither cell is cached, so nothing shown is concerned. Once cell
        // 200 exists, the same push does ask again.
        rig.Push(8003, new PushWriter().Long(9).Int(100).Int(200));
        Assert.Single(rig.Cells.Rig.MarchRequests());
        rig.Cells.Cell(200);
        rig.Push(8003, new PushWriter().Long(9).Int(100).Int(200));
        Assert.Equal(2, rig.Cells.Rig.MarchRequests().Length);
    }

    [Fact]
    public void A_line_released_and_named_again_before_the_next_frame_is_a_new_line_that_survives_the_frame()
    {
        _rig.Reply(w => w.March(7, From, To), 1);
        var first = _rig.Line(7);
        _rig.Push(8004, new PushWriter().Long(7));
        // The release marks the line and gives up its team object at once, before any frame has
        // run.
        Assert.True(first.delete);
        Assert.Null(first.pawnTeamGo!.GetGameObject());
        _rig.Reply(w => w.March(7, From, To), 1);
        // The frame clears away released lines, and the new line has the same id as the old one,
        // so the clearing must not take it by key alone.
        _rig.Frames(1);
        var second = _rig.Line(7);
        Assert.NotSame(first, second);
        Assert.NotNull(second.pawnTeamGo!.GetGameObject());
        _rig.Push(8004, new PushWriter().Long(7));
        _rig.Frames(1);
        Assert.Empty(_rig.Map.pawnLineDic);
        // Covers both lines: anything the first one failed to return would still count as in use.
        Assert.Equal(0, _rig.Cells.Pool.InUseCount);
        _rig.Cells.Frames(1);
        Assert.Empty(_rig.Cells.Active("TeamTempGo_"));
    }

    [Fact]
    public void Deleting_by_team_takes_one_of_the_team_s_two_lines()
    {
        _rig.Reply(w => w.March(7, From, To, team: 42).March(8, From, To, team: 42).March(9, From, To, team: 43), 3);
        _rig.Cells.World.DelectPawnLineWithTeamId(42);
        _rig.Frames(1);
        Assert.Equal(2, _rig.Map.pawnLineDic.Count);
        Assert.Contains(9L, _rig.Map.pawnLineDic.Keys);
        _rig.Cells.World.DelectPawnLineWithTeamId(42);
        _rig.Frames(1);
        Assert.Equal([9L], _rig.Map.pawnLineDic.Keys);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5000)]
    public void A_march_with_no_time_left_puts_its_team_on_the_end_at_the_next_frame(long remainTime)
    {
        _rig.Reply(w => w.March(7, From, To, total: 10, remain: 8, remainTime: remainTime), 1);
        var speed = _rig.Line(7).teamMoveSpeed;
        // Dividing the distance by 0 or by a negative time would give an infinite or backward
        // speed, and the team would never settle on its end.
        Assert.True(float.IsFinite(speed) && speed >= 0);
        _rig.Frames(1);
        Assert.Equal(_rig.Line(7).endPosition, _rig.Team(7).transform.position);
    }

    [Fact]
    public void A_reply_cut_short_applies_the_records_read_whole_and_skips_those_off_the_grid()
    {
        // Three records are announced. March 6 is read whole but ends off the grid and is skipped,
        // march 7 is applied, and march 8 is the one cut short, hence "2 of 3" in the log.
        _rig.Reply(w => w.March(6, From, 999 * 999).March(7, From, To).March(8, From, To), 3, cutShort: 3);
        Assert.Equal([7L], _rig.Map.pawnLineDic.Keys);
        lock (_rig.Cells.Engine.Lines)
        {
            Assert.Contains(_rig.Cells.Engine.Lines, l => l.Text.Contains("march line reply 8009 is cut short after 2 of 3 records", StringComparison.Ordinal));
            Assert.Contains(_rig.Cells.Engine.Lines, l => l.Text.Contains("march line 6 runs from", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_or_clearing_the_map_gives_every_line_s_objects_back(bool clearing)
    {
        _rig.Reply(w => w.March(7, From, To).March(8, From, To, teamType: 1, volleyId: 7, met: 1, volleyLength: 1), 2);
        // Two objects for each march, its line and its team, make four; the mark where march 8 met
        // march 7 is the fifth.
        Assert.Equal(5, _rig.Cells.Pool.InUseCount);
        if (clearing)
        {
            _rig.Map.CleanMapAllGameObject();
            Assert.Empty(_rig.Map.pawnLineDic);
            // The objects are free in the pool, not destroyed, so they can be used again.
            Assert.Equal(5, _rig.Cells.Pool.FreeCount);
        }
        else
        {
            _rig.Map.Release();
            // Release leaves the entries in the dictionary but marks each one deleted, whereas
            // clearing the map empties it.
            Assert.All(_rig.Map.pawnLineDic.Values, l => Assert.True(l.delete));
        }
        Assert.Equal(0, _rig.Cells.Pool.InUseCount);
        _rig.Cells.Frames(1);
        Assert.Empty(_rig.Cells.Active("TeamTempGo_"));
        Assert.Empty(_rig.Cells.Active("PawnLine"));
    }
}
