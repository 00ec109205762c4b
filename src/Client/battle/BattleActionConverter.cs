/*
 * Reads the text fields of a round's entries into BattleAction objects and appends them to the
 * caller's list. Actions, Events and Statuses each give Each a fill function; Each creates the
 * step, lets fill write into it, and adds it unless fill returns a reason to drop it. A converter
 * holds just the board and the round's name, so it can serve several lists, whose steps follow one
 * another in the order of the calls.
 */
using System.Numerics;
using static BattleAction;

/// <summary>
/// Turns the entries of a round into playback steps, one step per entry in record order; nothing is sorted.
/// A move that would have nothing to move to (an unknown kind of step or event, a move without waypoints) is
/// dropped with a warning, so that no unit is ever handed one.
/// </summary>
internal sealed class BattleActionConverter
{
    /// <summary>
    /// May be null; then no cell is found, and every move is dropped for lack of waypoints.
    /// </summary>
    private readonly GridManager? _board;
    private readonly string _round;

    /// <param name="board">Where the waypoint cells stand.</param>
    /// <param name="round">How the warnings name the round ("round 3"), or empty.</param>
    public BattleActionConverter(GridManager? board, string round)
    {
        _board = board;
        _round = round;
    }

    /// <summary>
    /// The list argument only names the source list in warnings; steps already in the target list
    /// stay in front.
    /// </summary>
    public void Actions(List<ActionList?>? entries, List<BattleAction> steps, string list = "aList") =>
        Each(entries, steps, list, (entry, step) =>
        {
            step.strUnitID = entry.uId;
            step.nOrder = BattleRecordNumber.Int(entry.urs);
            switch (entry.at)
            {
                case "0":
                    step.e_Action_Type = E_BattleAction.E_BattleAction_Move;
                    foreach (var point in entry.tpList ?? [])
                    {
                        // A null point, a missing board or a cell the board does not find is
                        // skipped, and the move keeps its other waypoints; tpr goes in as X and
                        // tpc as Y.
                        var cell = point == null ? null : _board?.GetHexByVector2(new Vector2(BattleRecordNumber.Int(point.tpr), BattleRecordNumber.Int(point.tpc)));
                        if (cell != null)
                        {
                            // The position is read now, so the board's cells must stand in their
                            // places before a round is converted.
                            step.WayPoints.Add(cell.transform.position);
                        }
                    }
                    // Of three points with one cell found, the move is kept with that single
                    // waypoint; with none found it is dropped.
                    return step.WayPoints.Count == 0 ? "a move without waypoints" : null;
                case "1":
                    step.e_Action_Type = E_BattleAction.E_BattleAction_Attack;
                    step.strID = entry.tuId;
                    step.nLostUnit = BattleRecordNumber.Int(entry.ucd);
                    step.damageType = entry.dt;
                    step.restrictingType = entry.rt;
                    // A missing list counts as empty, and null elements are passed over, so
                    // addList holds no nulls.
                    foreach (var extra in entry.aaList ?? [])
                    {
                        if (extra != null)
                        {
                            step.addList.Add(new AddAttackAction
                            {
                                strID = extra.tuId,
                                nLostUnit = BattleRecordNumber.Int(extra.ucd),
                                damageType = extra.dt,
                                restrictingType = extra.rt,
                            });
                        }
                    }
                    return null;
                default:
                    // A missing kind ends here too.
                    return "a step of the unknown kind " + Kind(entry.at);
            }
        });

    public void Events(List<EventList?>? entries, List<BattleAction> steps, string list = "eventList") =>
        Each(entries, steps, list, (entry, step) =>
        {
            step.strUnitID = entry.uId;
            step.nOrder = BattleRecordNumber.Int(entry.urs);
            switch (entry.et)
            {
                case "0":
                    step.e_Action_Type = E_BattleAction.E_BattleAction_BuffBegin;
                    step.buffImageRes = entry.eir;
                    step.buffEffectRes = entry.ear;
                    return null;
                case "1":
                    // Only the unit and the order are set; the buff fields stay null, so the step
                    // does not say which buff ends.
                    step.e_Action_Type = E_BattleAction.E_BattleAction_BuffEnd;
                    return null;
                case "2":
                    step.e_Action_Type = E_BattleAction.E_BattleAction_Dead;
                    return null;
                case "3":
                case "8":
                    // Both kinds read the same two fields and differ only in the step's type.
                    step.e_Action_Type = entry.et == "3" ? E_BattleAction.E_BattleAction_Skill : E_BattleAction.E_BattleAction_Core_Skill;
                    step.skillName = entry.skn;
                    step.skillIcon = entry.ski;
                    return null;
                case "4":
                    step.e_Action_Type = E_BattleAction.E_BattleAction_Rage_Up;
                    step.fRageUp = BattleRecordNumber.Float(entry.ri);
                    return null;
                case "5":
                    step.e_Action_Type = E_BattleAction.E_BattleAction_Rage_Down;
                    step.fRageDown = BattleRecordNumber.Float(entry.rd);
                    return null;
                case "6":
                    step.e_Action_Type = E_BattleAction.E_BattleAction_Heal;
                    step.nReliveCount = BattleRecordNumber.Int(entry.uci);
                    return null;
                case "7":
                    step.e_Action_Type = E_BattleAction.E_BattleAction_Poison;
                    // The same field that an attack uses for its target's losses; here the loss
                    // belongs to the step's own unit.
                    step.nLostUnit = BattleRecordNumber.Int(entry.ucd);
                    return null;
                default:
                    return "an event of the unknown kind " + Kind(entry.et);
            }
        });

    public void Statuses(List<StatusList?>? entries, List<BattleAction> steps, string list = "statusList") =>
        Each(entries, steps, list, (entry, step) =>
        {
            step.strUnitID = entry.uId;
            step.e_Action_Type = E_BattleAction.E_BattleAction_Status;
            // Each new step brings its own status object, so filling it touches no other step.
            var status = step.CurrentStatus;
            status.nUnitCount = BattleRecordNumber.Int(entry.uc);
            status.fUnitCurrentlHP = BattleRecordNumber.Float(entry.uth);
            status.fUnitRage = BattleRecordNumber.Float(entry.ur);
            status.nUnitFlag = BattleRecordNumber.Int(entry.uf);
            foreach (var icon in entry.efList ?? [])
            {
                if (icon != null)
                {
                    // An icon without a resource name still adds an empty string, which keeps one
                    // element for each icon that is not null.
                    status.buffImageRes.Add(icon.eir ?? string.Empty);
                }
            }
            // No status is ever dropped, and nOrder keeps its default of 0.
            return null;
        });

    // One step per entry, in order; fill says why a step is dropped, or nothing when it is kept.
    private void Each<T>(List<T?>? entries, List<BattleAction> steps, string list, Func<T, BattleAction, string?> fill) where T : class
    {
        // A null list adds nothing. The index also counts null entries, so a warning gives the
        // place in the record: a null followed by an empty move in "round 3" is reported as "round
        // 3, aList[1]".
        for (var i = 0; entries != null && i < entries.Count; i++)
        {
            if (entries[i] is not { } entry)
            {
                continue;
            }
            var step = new BattleAction();
            var dropped = fill(entry, step);
            if (dropped != null)
            {
                VGLog.Warn("battle record: {0}{1}[{2}]: {3} is dropped", _round.Length > 0 ? _round + ", " : "", list, i, dropped);
                // A dropped step may be half filled, but it never reached the list.
                continue;
            }
            steps.Add(step);
        }
    }

    /// <summary>
    /// The quotes tell a missing kind, shown as none, from a kind whose text is "none".
    /// </summary>
    private static string Kind(string? kind) => kind == null ? "none" : "\"" + kind + "\"";
}
