/*
 * Feeds battle records to BattleLogic.InitActions and checks the queue of rounds it builds. The
 * two theories put a single entry into a round numbered 5 whose other lists are empty, convert it
 * through Round, and compare the resulting step as a short text, or let Dropped check the warning
 * when no step may come out. The remaining tests convert the whole good record and a handmade one
 * with repeated round numbers. The board has to be in the logic before conversion, because
 * waypoints become world positions of its cells, and warnings are read back from the engine's log.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Game;
using static BattleAction.E_BattleAction;

namespace Vorn.Client.Tests.Battle;

/// <summary>The record's rounds as playback steps: kinds by at and et, record order, the lookup by round number.</summary>
public sealed class BattleActionConversionTests : IDisposable
{
    private readonly ClientTestEngine _engine = new();
    private readonly BattleLogic _logic = new(null!);

    /// <summary>
    /// Field initializers run before this body, so the engine's host already exists when the board
    /// is built in it.
    /// </summary>
    public BattleActionConversionTests() => _logic.m_GridManager = BattleRecords.Board(_engine.Host);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Filters the log anew at each access, so it shows the warnings written up to that moment.
    /// </summary>
    private string[] Warnings => BattleRecords.Lines(_engine, LogType.Warning).ToArray();

    /// <summary>
    /// The row goes into X and the column into Y, the same order in which CellName prints them. A
    /// pair outside the board ends in an exception.
    /// </summary>
    private Vector3 Cell(int row, int col) => _logic.m_GridManager!.GetHexByVector2(new Vector2(row, col))!.transform.position;

    /// <summary>
    /// The expected text starts with the unit and its order. A move adds its cells; an attack adds
    /// target, units lost, damage type and restricting type, with "-" for a type that is absent,
    /// and one more group for each extra target. The third row hits b twice, which must stay two
    /// separate blows. Where the kind is null, the text is the warning to look for.
    /// </summary>
    public static TheoryData<string, BattleAction.E_BattleAction?, string> Actions => new()
    {
        { """{"at":"0","uId":"a","urs":"4","tpList":[{"tpr":"0","tpc":"1"},{"tpr":"2","tpc":"0"}]}""", E_BattleAction_Move, "a 4 | (0,1) (2,0)" },
        { """{"at":"1","uId":"a","urs":"-2","tuId":"b","dt":"1","rt":"2","ucd":"7"}""", E_BattleAction_Attack, "a -2 | b 7 1 2" },
        {
            """{"at":"1","uId":"a","urs":"1","tuId":"b","ucd":"7","aaList":[{"tuId":"c","dt":"0","ucd":"2","rt":"1"},{"tuId":"b","ucd":"0"}]}""",
            E_BattleAction_Attack, "a 1 | b 7 - - | c 2 0 1 | b 0 - -"
        },
        { """{"at":"0","uId":"a","urs":"1","tpList":[]}""", null, "round 5, aList[0]: a move without waypoints is dropped" },
        { """{"at":"2","uId":"a","urs":"1"}""", null, "round 5, aList[0]: a step of the unknown kind \"2\" is dropped" },
        { """{"uId":"a","urs":"1"}""", null, "round 5, aList[0]: a step of the unknown kind none is dropped" },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_main_step_converts_by_its_at(string entry, BattleAction.E_BattleAction? kind, string expected)
    {
        // With two dollar signs a hole is written in double braces, so the single braces remain
        // plain JSON.
        var steps = Round($$"""{"rNO":"5","aList":[{{entry}}],"ebaList":[],"eiaList":[],"eaaList":[],"sbaList":[],"saaList":[]}""").m_listRoundActions;

        // Dropped makes its own assertions, so a true result means the row is fully checked.
        if (Dropped(kind, steps, expected))
        {
            return;
        }
        var step = Assert.Single(steps);
        Assert.Equal(kind, step.e_Action_Type);
        var extras = step.addList.Select(a => $" | {a.strID} {a.nLostUnit} {a.damageType ?? "-"} {a.restrictingType ?? "-"}");
        var shown = kind == E_BattleAction_Move
            ? $"{step.strUnitID} {step.nOrder} |" + string.Concat(step.WayPoints.Select(p => " " + CellName(p)))
            : $"{step.strUnitID} {step.nOrder} | {step.strID} {step.nLostUnit} {step.damageType ?? "-"} {step.restrictingType ?? "-"}" + string.Concat(extras);
        Assert.Equal(expected, shown);
        // A step that converts must do so silently; a warning here would mean that part of the
        // entry was lost.
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Turns a world position back into its cell. Single throws when no cell, or more than one,
    /// lies within the tolerance, so a waypoint that misses the cell centres cannot pass.
    /// </summary>
    private string CellName(Vector3 p)
    {
        var hex = _logic.m_GridManager!.HexList.Single(c => Vector3.Distance(c.transform.position, p) < 1e-5f).GetComponent<HexComp>()!;
        return $"({hex.HexPosition.X},{hex.HexPosition.Y})";
    }

    /// <summary>
    /// The expected text lists the fields the event has filled, in the order of the array in the
    /// test below; kinds 1 and 2 fill none. The row with " 0" shows that et is matched exactly: the
    /// leading space makes it unknown although it would parse as zero.
    /// </summary>
    public static TheoryData<string, BattleAction.E_BattleAction?, string> Events => new()
    {
        { """{"et":"0","eir":"buff_a","ear":"Fx/a"}""", E_BattleAction_BuffBegin, "buff_a Fx/a" },
        { """{"et":"1"}""", E_BattleAction_BuffEnd, "" },
        { """{"et":"2"}""", E_BattleAction_Dead, "" },
        { """{"et":"3","skn":"Volley","ski":"icon_v"}""", E_BattleAction_Skill, "Volley icon_v" },
        { """{"et":"4","ri":"12.5"}""", E_BattleAction_Rage_Up, "up 12.5" },
        { """{"et":"5","rd":"3"}""", E_BattleAction_Rage_Down, "down 3" },
        { """{"et":"6","uci":"4"}""", E_BattleAction_Heal, "revive 4" },
        { """{"et":"7","ucd":"9"}""", E_BattleAction_Poison, "lost 9" },
        { """{"et":"8","skn":"Howl","ski":"icon_h"}""", E_BattleAction_Core_Skill, "Howl icon_h" },
        { """{"et":"9"}""", null, "round 5, eiaList[0]: an event of the unknown kind \"9\" is dropped" },
        { """{"et":" 0"}""", null, "round 5, eiaList[0]: an event of the unknown kind \" 0\" is dropped" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void An_event_converts_by_its_et(string entry, BattleAction.E_BattleAction? kind, string expected)
    {
        // Inserts unit and order after the opening brace, which works because each entry has just
        // one: {"et":"1"} becomes {"uId":"a","urs":"3","et":"1"}.
        var json = entry.Replace("{", """{"uId":"a","urs":"3",""", StringComparison.Ordinal);
        var steps = Round($$"""{"rNO":"5","aList":[],"ebaList":[],"eiaList":[{{json}}],"eaaList":[],"sbaList":[],"saaList":[]}""").InEventList;

        if (Dropped(kind, steps, expected))
        {
            return;
        }
        var s = Assert.Single(steps);
        Assert.Equal((kind, "a", 3), (s.e_Action_Type, s.strUnitID, s.nOrder));
        // Zeros and nulls are left out and everything else is joined, so a field filled by mistake
        // for this kind would appear in the text and fail the comparison.
        var shown = string.Join(" ", new[]
        {
            s.buffImageRes, s.buffEffectRes, s.skillName, s.skillIcon,
            s.fRageUp != 0 ? "up " + s.fRageUp.ToString(System.Globalization.CultureInfo.InvariantCulture) : null,
            s.fRageDown != 0 ? "down " + s.fRageDown.ToString(System.Globalization.CultureInfo.InvariantCulture) : null,
            s.nReliveCount != 0 ? "revive " + s.nReliveCount : null,
            s.nLostUnit != 0 ? "lost " + s.nLostUnit : null,
        }.Where(t => t != null));
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void The_good_record_queues_its_rounds_in_record_order_without_sorting()
    {
        _logic.m_Battleinfo = BattleRecordCheck.Read(BattleRecords.Good)!;
        // Has to run before InitActions, because it removes the steps of units that stand off the
        // board from the record itself.
        Assert.True(BattleRecordCheck.CheckOnBoard(_logic.m_Battleinfo, _logic.m_GridManager!));
        _logic.InitActions();

        var rounds = _logic.m_queueAllRoundActions.ToArray();
        Assert.Equal([1, 2, 3], rounds.Select(r => r.nRoundID));
        var first = rounds[0];
        // The cells are compared as world positions, which is what playback receives.
        Assert.Equal([Cell(0, 1), Cell(1, 1), Cell(1, 2)], first.m_listRoundActions[0].WayPoints);
        Assert.Equal(["d3", "d2"], first.m_listRoundActions[1].addList.Select(a => a.strID));
        Assert.Equal([(E_BattleAction_BuffBegin, 1), (E_BattleAction_BuffEnd, 2)], first.BeforeEventList.Select(e => (e.e_Action_Type, e.nOrder)));
        Assert.Equal([E_BattleAction_Skill, E_BattleAction_Rage_Up], first.InEventList.Select(e => e.e_Action_Type));
        Assert.Equal([E_BattleAction_Rage_Down, E_BattleAction_Heal, E_BattleAction_Poison, E_BattleAction_Core_Skill, E_BattleAction_Dead],
            first.AfterEventList.Select(e => e.e_Action_Type));

        // A full status and one with only its HP: absent count, rage and flags are zeros.
        var full = Assert.Single(first.BeforeStatusList);
        // The second value is the order, which is 0 for a status.
        Assert.Equal((E_BattleAction_Status, 0, 300, 1500.5f, 10f, 3), (full.e_Action_Type, full.nOrder, full.CurrentStatus.nUnitCount, full.CurrentStatus.fUnitCurrentlHP, full.CurrentStatus.fUnitRage, full.CurrentStatus.nUnitFlag));
        Assert.Equal(["buff_shield", "buff_haste"], full.CurrentStatus.buffImageRes);
        var bare = Assert.Single(first.AfterStatusList).CurrentStatus;
        Assert.Equal((0, 1200f, 0f, 0, 0), (bare.nUnitCount, bare.fUnitCurrentlHP, bare.fUnitRage, bare.nUnitFlag, bare.buffImageRes.Count));

        // The unit off the board lost its event and status of round 2.
        Assert.Empty(rounds[1].InEventList);
        Assert.Equal(["a1"], rounds[1].AfterStatusList.Select(s => s.strUnitID));
        Assert.Equal([Cell(3, 0)], rounds[2].m_listRoundActions.Single().WayPoints);
    }

    [Fact]
    public void The_lists_of_a_round_number_are_those_of_the_first_round_written_that_way()
    {
        // Built in memory and so not seen by BattleRecordCheck, which would refuse both the
        // leading zero and the repeated number.
        _logic.m_Battleinfo = new BattleJson
        {
            rList =
            [
                new SingleRoundList { rNO = "03", aList = [] },
                new SingleRoundList { rNO = "3", aList = [new ActionList { at = "1", uId = "first", urs = "1", ucd = "1" }] },
                new SingleRoundList { rNO = "3", aList = [new ActionList { at = "1", uId = "second", urs = "1", ucd = "1" }] },
            ],
        };

        // The lookup compares the written form: "03" does not match 3, so the first round written
        // "3" answers.
        Assert.Equal("first", _logic.GetActionListByRoundNo(3)!.Single()!.uId);
        // Null because that round was built with no such list; the next line gets null because no
        // round is written "4".
        Assert.Null(_logic.GetAfterEventListByRoundNo(3));
        Assert.Null(_logic.GetActionListByRoundNo(4));
        _logic.InitActions();
        // The queue still gets one entry per round of the record. All three numbers read as 3, and
        // each entry takes its lists through the lookup, so even the empty "03" round ends up with
        // the steps of "first".
        Assert.Equal([(3, "first"), (3, "first"), (3, "first")],
            _logic.m_queueAllRoundActions.Select(r => (r.nRoundID, r.m_listRoundActions.Single().strUnitID)));
    }

    // No kind expected: the entry gave no step and one warning says so.
    private bool Dropped(BattleAction.E_BattleAction? kind, List<BattleAction> steps, string warning)
    {
        // A row that expects a step leaves here with nothing asserted, and the caller goes on to
        // examine the step.
        if (kind != null)
        {
            return false;
        }
        Assert.Empty(steps);
        // The text needs to be contained in the logged line, not equal to it, but there must be
        // exactly one warning.
        Assert.Contains(warning, Assert.Single(Warnings), StringComparison.Ordinal);
        return true;
    }

    private RoundActions Round(string round)
    {
        // Deserializes directly, without BattleRecordCheck, so that entries it might refuse, such
        // as one without at, still reach the conversion under test.
        _logic.m_Battleinfo = System.Text.Json.JsonSerializer.Deserialize("{\"rList\":[" + round + "]}", BattleJsonContext.Default.BattleJson)!;
        _logic.InitActions();
        return Assert.Single(_logic.m_queueAllRoundActions);
    }
}
