/*
 * Exercises BattleRecordCheck in its two stages. Read turns a text into a record, or returns null
 * and logs one error naming the first fault; CheckOnBoard then compares the record with a board,
 * removes the steps of units that stand off it, and refuses waypoints that name no cell. Results
 * are judged by the return value together with the engine's log, so tests clear the log where
 * earlier lines would spoil the count. The last test sends randomly damaged texts through both
 * stages and passes the accepted ones on to BattleLogic.InitActions.
 */
using Vorn.Engine;

namespace Vorn.Client.Tests.Battle;

/// <summary>The whole-record check: the good record passes, every refused form names its first fault by path.</summary>
public sealed class BattleRecordCheckTests : IDisposable
{
    private readonly ClientTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Reads the log anew at each access, so clearing the engine's lines also resets what this
    /// returns.
    /// </summary>
    private string[] Errors => BattleRecords.Lines(_engine, LogType.Error).ToArray();

    private string[] Warnings => BattleRecords.Lines(_engine, LogType.Warning).ToArray();

    [Fact]
    public void The_good_record_is_read_by_field_name_with_unknown_keys_ignored()
    {
        var record = BattleRecordCheck.Read(BattleRecords.Good);

        Assert.NotNull(record);
        Assert.Empty(Errors);
        Assert.Equal(["Ravenhold", "Marsh Wolves"], record.bsList!.Select(s => s!.spn));
        Assert.Equal(["a1", "a2", "d1", "d2", "d3"], record.bulist!.Select(u => u!.uId));
        Assert.Equal(["1", "2", "3"], record.rList!.Select(r => r!.rNO));
        Assert.Equal("Plain", record.bfiMap!.bfn);
        // A null blr does not refuse the record, unlike the lists and fields in the table of
        // refused records.
        Assert.Null(record.blr);
        var attack = record.rList![0]!.aList![1]!;
        // The main target and its loss stand in the attack itself, further targets in aaList.
        Assert.Equal(("d1", "5", "d3"), (attack.tuId, attack.ucd, attack.aaList![0]!.tuId));
        Assert.NotNull(BattleRecordCheck.Read(BattleRecords.Minimal));
    }

    /// <summary>
    /// The first value is a file name in the folder "bad", the second the text that must follow the
    /// refusal prefix. Indexes in the paths start at zero, so rList[2] is the third round. The
    /// order 2147483648 is one more than an int can hold and is therefore reported as not being a
    /// whole number. For a repeated round number the line names the earlier round as well.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "no-bsList", "bsList is absent" },
        { "no-bulist", "bulist is absent" },
        { "no-rList", "rList is absent" },
        { "unit-upr-absent", "bulist[1].upr is absent" },
        { "unit-uhm-not-a-number", "bulist[0].uhm: \"lots\" is not a number" },
        { "round-null", "rList[1] is absent" },
        { "rno-absent", "rList[2].rNO is absent" },
        { "rno-leading-zero", "rList[2].rNO: \"03\" is not a plain decimal round number" },
        { "rno-plus-sign", "rList[2].rNO: \"+3\" is not a plain decimal round number" },
        { "rno-repeated", "rList[2].rNO: \"1\" repeats the round number of rList[0]" },
        { "round-list-absent", "rList[0].eiaList is absent" },
        { "action-urs-absent", "rList[0].aList[0].urs is absent" },
        { "action-unit-unknown", "rList[0].aList[0].uId: \"ghost\" names no unit of bulist" },
        { "move-without-tpList", "rList[0].aList[0].tpList is absent" },
        { "waypoint-tpc-not-whole", "rList[0].aList[0].tpList[0].tpc: \"1.5\" is not a whole number" },
        { "attack-ucd-not-whole", "rList[1].aList[0].ucd: \"x\" is not a whole number" },
        { "attack-target-unknown", "rList[1].aList[0].tuId: \"ghost\" names no unit of bulist" },
        { "extra-target-unknown", "rList[1].aList[0].aaList[0].tuId: \"ghost\" names no unit of bulist" },
        { "extra-ucd-absent", "rList[1].aList[0].aaList[0].ucd is absent" },
        { "event-rage-absent", "rList[1].ebaList[0].ri is absent" },
        { "event-urs-too-big", "rList[1].ebaList[0].urs: \"2147483648\" is not a whole number" },
        { "status-uth-absent", "rList[1].sbaList[0].uth is absent" },
        { "status-uf-not-whole", "rList[1].sbaList[0].uf: \"on\" is not a whole number" },
        { "status-hp-infinite", "rList[1].sbaList[0].uth: \"Infinity\" is not a number" },
        { "number-leaf", "rList[1].aList[0].urs: not the string, list or object the record carries there" },
        { "not-json", "bulist[1]: not JSON (line 1, byte 121)" },
        { "empty", "the record: not JSON" },
        { "root-is-null", "the text is not a JSON object" },
        { "root-is-a-list", "the record: not the string, list or object the record carries there" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_record_is_refused_with_one_line_naming_its_first_fault(string file, string fault)
    {
        var record = BattleRecordCheck.Read(BattleRecords.Text(Path.Combine("bad", file + ".json")));

        Assert.Null(record);
        // Checking stops at the first fault, so a record with several still gives one line.
        var line = Assert.Single(Errors);
        Assert.True(line.Contains(BattleRecordCheck.RefusedPrefix + fault, StringComparison.Ordinal), line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void On_the_board_a_unit_off_it_loses_its_steps_with_one_warning_and_a_waypoint_off_it_refuses()
    {
        var board = BattleRecords.Board(_engine.Host);
        // Done after the board is built, so that anything logged during that work is not counted
        // among the warnings.
        _engine.Lines.Clear();
        var record = BattleRecordCheck.Read(BattleRecords.Good)!;

        Assert.True(BattleRecordCheck.CheckOnBoard(record, board));
        // Standing off the board is a warning and not a refusal: the check returns true and the
        // record stays usable. The two steps of d2 share this single line instead of getting one
        // each.
        var warning = Assert.Single(Warnings);
        Assert.Contains("unit \"d2\" stands on (9, 0), which is no board cell; it is not placed and its 2 steps are dropped", warning, StringComparison.Ordinal);
        // The steps are taken out of the record itself, so it is searched here for entries of d2
        // that are left.
        Assert.DoesNotContain(record.rList!.SelectMany(r => r!.eiaList!.Select(e => e!.uId).Concat(r.saaList!.Select(s => s!.uId))), id => id == "d2");
        // Only the steps of the unit go; a blow that also hits it stays whole.
        Assert.Equal(5, record.bulist!.Count);
        Assert.Equal(2, record.rList![0]!.aList![1]!.aaList!.Count);

        // Moves the third waypoint of the first move from (1, 2) to (8, 3). The pattern must match
        // the good record's spacing exactly; otherwise nothing is replaced, the record passes and
        // the next assertion fails.
        var offBoard = BattleRecordCheck.Read(BattleRecords.Good.Replace("{ \"tpr\": \"1\", \"tpc\": \"2\" }", "{ \"tpr\": \"8\", \"tpc\": \"3\" }"))!;
        Assert.False(BattleRecordCheck.CheckOnBoard(offBoard, board));
        Assert.Contains(BattleRecordCheck.RefusedPrefix + "rList[0].aList[0].tpList[2]: (8, 3) names no board cell", Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Thousands_of_mutated_records_are_accepted_or_refused_in_one_line_and_never_throw()
    {
        var board = BattleRecords.Board(_engine.Host);
        var good = BattleRecords.Good;
        // The fixed seed repeats the same mutations in each run, so a failing text can be produced
        // again.
        var random = new Random(3407);
        // Mixes wrong JSON types with strings at the edge of what parses: "1e40" is beyond the
        // range of a float, "01" has a leading zero, and "ghost" names no unit. None of them may
        // cause an exception.
        string[] swaps = ["\"x\"", "\"\"", "null", "1", "[]", "{}", "\"-0\"", "\"1e40\"", "\"9\"", "\"01\"", "\"ghost\""];
        var accepted = 0;
        for (var n = 0; n < 3000; n++)
        {
            var text = Mutate(good, random, swaps);
            // Without this the refusals of earlier texts would pile up and the single-line check
            // would fail at the second one.
            _engine.Lines.Clear();
            var logic = new Vorn.Game.BattleLogic(null!);
            var record = BattleRecordCheck.Read(text);
            // Either stage may refuse, and both cases end in the else branch with the same demand
            // of one line.
            if (record != null && BattleRecordCheck.CheckOnBoard(record, board))
            {
                accepted++;
                logic.m_Battleinfo = record;
                logic.m_GridManager = board;
                logic.InitActions();
                // Each round must give a queue entry, even one whose steps were all dropped.
                Assert.Equal(record.rList!.Count, logic.m_queueAllRoundActions.Count);
                // Playback must not receive a move with nowhere to go, whatever the mutation did
                // to its waypoints.
                Assert.All(logic.m_queueAllRoundActions.SelectMany(r => r.m_listRoundActions),
                    a => Assert.True(a.e_Action_Type != BattleAction.E_BattleAction.E_BattleAction_Move || a.WayPoints.Count > 0));
            }
            else
            {
                Assert.Single(Errors, e => e.Contains(BattleRecordCheck.RefusedPrefix, StringComparison.Ordinal));
            }
        }
        // Neither 0 nor 3000 is allowed, which proves that both branches above ran at least once.
        Assert.InRange(accepted, 1, 2999);
    }

    // One to three edits: a value replaced, a key renamed away, or the text cut short.
    private static string Mutate(string text, Random random, string[] swaps)
    {
        // The upper bound of Next is exclusive, so this draws 1, 2 or 3 edits.
        for (var edits = random.Next(1, 4); edits > 0; edits--)
        {
            // Searches from a random position for the next string value. When none follows, that
            // edit is skipped, so a text can come back unchanged and be accepted.
            var quote = text.IndexOf(": \"", random.Next(text.Length), StringComparison.Ordinal);
            if (quote < 0)
            {
                continue;
            }
            // The match starts at the colon, so two further on is the value's opening quote; end
            // lies just past its closing quote. The swap thus replaces the quotes too and can put
            // null or a list in place of a string.
            var start = quote + 2;
            var end = text.IndexOf('"', start + 1) + 1;
            // The draws 2 to 5 share the default, so four edits in six swap a value and one in six
            // cuts the text.
            switch (random.Next(6))
            {
                case 0:
                    // Keeps at least one character, so later edits still have a text to search.
                    text = text[..Math.Max(1, random.Next(text.Length))];
                    break;
                case 1:
                    var key = text.LastIndexOf('"', quote - 1);
                    text = text[..key] + "\"zz" + text[(key + 1)..];
                    break;
                default:
                    text = text[..start] + swaps[random.Next(swaps.Length)] + text[end..];
                    break;
            }
        }
        return text;
    }
}
