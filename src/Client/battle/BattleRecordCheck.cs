/*
 * Turns the text of a battle record into a BattleJson and stops at its first fault. Read
 * deserializes the text and hands it to Fault, which walks sides, units and rounds; a check
 * returns null or a message that starts with the JSON path, and ?? chains the checks so that the
 * first message wins. Units must be walked before rounds, because Unit fills the id set that Names
 * searches for each step. CheckOnBoard comes second: it relies on the lists and numbers Read has
 * proved, and it changes the record by removing steps of units without a cell.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

/// <summary>
/// Every battle record is checked whole before anything of it plays: it is accepted, or refused with one
/// error line naming the first fault by its JSON path. The record half (<see cref="Read"/>) needs nothing
/// but the text; the board half (<see cref="CheckOnBoard"/>) needs the built board.
/// </summary>
public sealed class BattleRecordCheck
{
    /// <summary>The start of the error line of a refused record.</summary>
    public const string RefusedPrefix = "battle record refused: ";

    /// <summary>
    /// Counts characters before escaping: a text of 50 shows its first 48 and then three dots, one
    /// of exactly 48 is shown whole.
    /// </summary>
    private const int QuotedLength = 48;

    /// <summary>
    /// Ids compare ordinally, so "U1" and "u1" are two units. Read makes a new checker per record,
    /// so the set starts empty each time.
    /// </summary>
    private readonly HashSet<string> _units = new(StringComparer.Ordinal);

    private BattleRecordCheck()
    {
    }

    /// <summary>The record of a text, checked; none, with the error logged, when it is refused.</summary>
    public static BattleJson? Read(string? json)
    {
        BattleJson? record;
        try
        {
            // A null text is read as an empty one, which is no JSON and ends in the catch; the
            // JSON literal null raises no exception and is refused below.
            record = JsonSerializer.Deserialize(json ?? "", BattleJsonContext.Default.BattleJson);
        }
        catch (JsonException e)
        {
            VGLog.Error(RefusedPrefix + NotJson(e));
            return null;
        }
        var fault = record == null ? "the text is not a JSON object" : new BattleRecordCheck().Fault(record);
        if (fault != null)
        {
            VGLog.Error(RefusedPrefix + fault);
            return null;
        }
        return record;
    }

    /// <summary>
    /// The board half, for a record that <see cref="Read"/> accepted: a unit whose cell does not exist is not
    /// placed, so its steps are taken out of the rounds (one warning per unit); a waypoint that names no cell
    /// refuses the record.
    /// </summary>
    public static bool CheckOnBoard(BattleJson record, GridManager board)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(board);
        foreach (var unit in record.bulist!)
        {
            var row = BattleRecordNumber.Int(unit!.upr);
            var col = BattleRecordNumber.Int(unit.upc);
            if (board.GetHexByVector2(new Vector2(row, col)) == null)
            {
                // The steps go before any waypoint is looked at, so a move of a unit that is not
                // placed can no longer refuse the record.
                var dropped = DropSteps(record, unit.uId);
                VGLog.Warn("battle record: unit {0} stands on ({1}, {2}), which is no board cell; it is not placed and its {3} steps are dropped",
                    Quote(unit.uId), row, col, dropped);
            }
        }
        var rounds = record.rList!;
        for (var i = 0; i < rounds.Count; i++)
        {
            var actions = rounds[i]!.aList!;
            for (var j = 0; j < actions.Count; j++)
            {
                var action = actions[j]!;
                // Only for "0" has Action proved that tpList is there; for another kind it may be
                // null.
                if (action.at != "0")
                {
                    continue;
                }
                var points = action.tpList!;
                for (var k = 0; k < points.Count; k++)
                {
                    var row = BattleRecordNumber.Int(points[k]!.tpr);
                    var col = BattleRecordNumber.Int(points[k]!.tpc);
                    if (board.GetHexByVector2(new Vector2(row, col)) == null)
                    {
                        VGLog.Error(RefusedPrefix + $"rList[{i}].aList[{j}].tpList[{k}]: ({row}, {col}) names no board cell");
                        return false;
                    }
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Takes out the entries whose own uId matches and returns how many went: two actions and one
    /// event give 3. Another unit's action that only targets this one through tuId stays.
    /// </summary>
    private static int DropSteps(BattleJson record, string? unitId)
    {
        var dropped = 0;
        foreach (var round in record.rList!)
        {
            dropped += round!.aList!.RemoveAll(a => a!.uId == unitId);
            dropped += round.ebaList!.RemoveAll(e => e!.uId == unitId);
            dropped += round.eiaList!.RemoveAll(e => e!.uId == unitId);
            dropped += round.eaaList!.RemoveAll(e => e!.uId == unitId);
            dropped += round.sbaList!.RemoveAll(s => s!.uId == unitId);
            dropped += round.saaList!.RemoveAll(s => s!.uId == unitId);
        }
        return dropped;
    }

    // ---- the record half ------------------------------------------------------------------------------

    private string? Fault(BattleJson record)
    {
        if (record.bsList == null)
        {
            return "bsList is absent";
        }
        if (record.bulist == null)
        {
            return "bulist is absent";
        }
        if (record.rList == null)
        {
            return "rList is absent";
        }
        return Entries(record.bsList, "bsList", (_, _) => null)
            ?? Entries(record.bulist, "bulist", Unit)
            ?? Rounds(record.rList);
    }

    /// <summary>
    /// A unit without an id passes, but no step can name it, as Names refuses a null id.
    /// </summary>
    private string? Unit(BattleUnit unit, string at)
    {
        if (unit.uId != null)
        {
            _units.Add(unit.uId);
        }
        return Int(unit.upr, at + ".upr") ?? Int(unit.upc, at + ".upc") ?? Float(unit.uhm, at + ".uhm");
    }

    private string? Rounds(List<SingleRoundList?> rounds)
    {
        // Maps a round number to the index where it first stood, so a repeat can name both places:
        // "3", "4", "3" gives a fault at rList[2] that points back to rList[0].
        var seen = new Dictionary<int, int>();
        for (var i = 0; i < rounds.Count; i++)
        {
            var at = $"rList[{i}]";
            var round = rounds[i];
            if (round == null)
            {
                return at + " is absent";
            }
            var fault = Int(round.rNO, at + ".rNO");
            if (fault != null)
            {
                return fault;
            }
            var number = BattleRecordNumber.Int(round.rNO);
            // "01", "+1" and " 1" all parse to 1, but Plain(1) is "1", so these three are refused;
            // "0" and "-1" pass.
            if (round.rNO != BattleRecordNumber.Plain(number))
            {
                // The rounds are looked up by the plain decimal text of their number.
                return $"{at}.rNO: {Quote(round.rNO)} is not a plain decimal round number";
            }
            if (seen.TryGetValue(number, out var first))
            {
                return $"{at}.rNO: {Quote(round.rNO)} repeats the round number of rList[{first}]";
            }
            seen.Add(number, i);
            fault = Round(round, at);
            if (fault != null)
            {
                return fault;
            }
        }
        return null;
    }

    /// <summary>
    /// An empty list passes and a null one is a fault, which is why DropSteps can run through the
    /// same six lists without asking.
    /// </summary>
    private string? Round(SingleRoundList round, string at) =>
        Required(round.aList, at + ".aList", Action)
        ?? Required(round.ebaList, at + ".ebaList", Event)
        ?? Required(round.eiaList, at + ".eiaList", Event)
        ?? Required(round.eaaList, at + ".eaaList", Event)
        ?? Required(round.sbaList, at + ".sbaList", Status)
        ?? Required(round.saaList, at + ".saaList", Status);

    private string? Action(ActionList action, string at)
    {
        var fault = Names(action.uId, at + ".uId") ?? Int(action.urs, at + ".urs");
        if (fault != null)
        {
            return fault;
        }
        // The kind decides what must be there: "0" needs waypoints with whole rows and columns,
        // "1" a known target and a whole ucd, while its aaList may be absent. Another kind passes
        // on uId and urs alone.
        switch (action.at)
        {
            case "0":
                return Required(action.tpList, at + ".tpList", (p, where) => Int(p.tpr, where + ".tpr") ?? Int(p.tpc, where + ".tpc"));
            case "1":
                return Names(action.tuId, at + ".tuId") ?? Int(action.ucd, at + ".ucd")
                    ?? (action.aaList == null ? null : Entries(action.aaList, at + ".aaList", (a, where) => Names(a.tuId, where + ".tuId") ?? Int(a.ucd, where + ".ucd")));
            default:
                return null;
        }
    }

    /// <summary>
    /// The switch binds tighter than ??, so it runs only when uId and urs are good. It then
    /// requires just the number of that kind: a missing ri is a fault with et "4" and is not looked
    /// at with "6".
    /// </summary>
    private string? Event(EventList e, string at) =>
        Names(e.uId, at + ".uId") ?? Int(e.urs, at + ".urs") ?? e.et switch
        {
            "4" => Float(e.ri, at + ".ri"),
            "5" => Float(e.rd, at + ".rd"),
            "6" => Int(e.uci, at + ".uci"),
            "7" => Int(e.ucd, at + ".ucd"),
            _ => null,
        };

    /// <summary>
    /// Int and Float refuse null, so the null tests are what make uc, ur, uf and efList optional;
    /// uth is required. A value that is present must still parse.
    /// </summary>
    private string? Status(StatusList s, string at) =>
        Names(s.uId, at + ".uId") ?? Float(s.uth, at + ".uth")
        ?? (s.uc == null ? null : Int(s.uc, at + ".uc"))
        ?? (s.ur == null ? null : Float(s.ur, at + ".ur"))
        ?? (s.uf == null ? null : Int(s.uf, at + ".uf"))
        ?? (s.efList == null ? null : Entries(s.efList, at + ".efList", (_, _) => null));

    // ---- the single checks ----------------------------------------------------------------------------

    private static string? Required<T>(List<T?>? list, string at, Func<T, string, string?> entry) where T : class =>
        list == null ? at + " is absent" : Entries(list, at, entry);

    /// <summary>
    /// Extends the path with the index, so entry 0 of "rList[2].aList" is reported as
    /// "rList[2].aList[0]", and the entry check adds its field name to that.
    /// </summary>
    private static string? Entries<T>(List<T?> list, string at, Func<T, string, string?> entry) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            var where = $"{at}[{i}]";
            var fault = list[i] == null ? where + " is absent" : entry(list[i]!, where);
            if (fault != null)
            {
                return fault;
            }
        }
        return null;
    }

    private string? Names(string? unitId, string at)
    {
        if (unitId == null)
        {
            return at + " is absent";
        }
        return _units.Contains(unitId) ? null : $"{at}: {Quote(unitId)} names no unit of bulist";
    }

    /// <summary>
    /// White space around the number and a leading sign are accepted, so " +7 " is good; "1.5" and
    /// "2147483648", one above the 32-bit maximum, are refused.
    /// </summary>
    private static string? Int(string? text, string at)
    {
        if (text == null)
        {
            return at + " is absent";
        }
        return BattleRecordNumber.TryInt(text, out _) ? null : $"{at}: {Quote(text)} is not a whole number";
    }

    /// <summary>
    /// An exponent is accepted, so "1.5e3" reads as 1500; "NaN" parses but fails the finite test in
    /// TryFloat.
    /// </summary>
    private static string? Float(string? text, string at)
    {
        if (text == null)
        {
            return at + " is absent";
        }
        return BattleRecordNumber.TryFloat(text, out _) ? null : $"{at}: {Quote(text)} is not a number";
    }

    private static string NotJson(JsonException e)
    {
        // Brings the exception's path into the form of the other faults: "$.rList[0].rNO" becomes
        // "rList[0].rNO", and a bare root stands for the whole record.
        var path = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "the record" : e.Path.StartsWith("$.", StringComparison.Ordinal) ? e.Path[2..] : e.Path;
        // The exception counts lines and bytes from zero, hence the + 1 on both.
        var where = e.LineNumber is { } line ? $" (line {line + 1}, byte {e.BytePositionInLine + 1})" : "";
        // A value of another JSON type than the string the record carries everywhere, or text that is no JSON.
        var what = e.InnerException is InvalidOperationException || e.Message.StartsWith("The JSON value could not be converted", StringComparison.Ordinal)
            ? "not the string, list or object the record carries there"
            : "not JSON";
        return $"{path}: {what}{where}";
    }

    /// <summary>A value as it stands in the record, on one line and cut short when long.</summary>
    private static string Quote(string? text)
    {
        if (text == null)
        {
            return "none";
        }
        var b = new StringBuilder("\"");
        foreach (var ch in text.Length > QuotedLength ? text[..QuotedLength] : text)
        {
            b.Append(ch switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                _ when char.IsControl(ch) => $"\\u{(int)ch:x4}",
                _ => ch.ToString(),
            });
        }
        return b.Append(text.Length > QuotedLength ? "\"..." : "\"").ToString();
    }
}
