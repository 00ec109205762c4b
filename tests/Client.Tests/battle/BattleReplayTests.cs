/*
 * Plays whole battles on the test clock and checks when each stage arrives and what the player
 * sees then. A test hands a record to the rig, advances the clock with Run or RunUntil, and reads
 * the state of BattleLogic; the round label tells it which round has been handed out. The timeline
 * behind the numbers is 0.5 s to the battle panel, 2 s more to the first round, and 2 s from the
 * last hand-out to the end. Clicks are made by calling the OnClick methods directly, so their
 * effect can be checked before any further frame runs.
 */
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game;
using Vorn.Game.Data;

namespace Vorn.Client.Tests.Battle;

/// <summary>The replay of a battle against the peer on the test clock: stages, rounds, pause, skip, the end and the replay.</summary>
public sealed class BattleReplayTests : IDisposable
{
    // a1 walks three cells: its move takes about 2 s.
    private const string Walk = """[ { "at": "0", "uId": "a1", "urs": "1", "tpList": [ { "tpr": "0", "tpc": "1" }, { "tpr": "1", "tpc": "1" }, { "tpr": "1", "tpc": "2" } ] } ]""";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no rig is shared between
    /// cases and Dispose ends the one that was used.
    /// </summary>
    private readonly ReplayRig _r = new();

    public void Dispose() => _r.Dispose();

    private BattleLogic Logic => _r.Logic;

    /// <summary>
    /// Null as long as there is no label, so a wait on a round's text just goes on instead of
    /// throwing.
    /// </summary>
    private string? Label => _r.RoundLabel?.Text;

    private double Now => _r.Host.Clock.unscaledTime;

    [Fact]
    public void The_versus_panel_shows_at_half_a_second_the_rounds_queue_two_seconds_later_and_the_first_starts_then()
    {
        _r.StartReport(BattleRecords.Good);
        var start = Now;

        // The two runs bracket the half second: at 0.45 s the panel must still be off stage, at
        // 0.55 s it must be on.
        _r.Run(0.45);
        Assert.False(Logic.CompVS!.OnStage);
        _r.Run(0.1);
        Assert.True(Logic.CompVS.OnStage && Logic.BattleUI!.OnStage);
        Assert.Equal("Round 0", Label);
        Assert.Equal(10, Logic.BattleUI.SortingOrder);
        Assert.Equal((2400.5f, 2800f), (Logic.m_fAttackerTotalHP, Logic.m_fDefenderTotalHP)); // d2, which is not placed, counts

        // Waiting for any change, not for "Round 1", lets the assertion below catch a wrong first
        // round number.
        Assert.True(_r.RunUntil(() => Label != "Round 0", 3));
        // 0.5 s to the panel plus 2 s to the queue gives 2.5 s; the extra 0.1 s allows for whole
        // frames.
        Assert.InRange(Now - start, 2.5, 2.6);
        Assert.Equal("Round 1", Label);
        Assert.False(Logic.CompVS.OnStage);
        Assert.Equal(2400.5, Logic.m_attckerBar!.Max);
        Assert.Contains("LoadHead head_3", _r.Rig.Events);
    }

    [Fact]
    public void A_round_waits_for_every_unit_and_the_label_shows_the_records_round_numbers_in_record_order()
    {
        // The numbers run downwards, 7 then 3, so sorting the rounds or counting them from 1 would
        // show a different label.
        _r.StartReport(BattleRecords.WithRounds($"[{BattleRecords.Round("7", Walk)}, {BattleRecords.Round("3")}]"));
        Assert.True(_r.RunUntil(() => Label == "Round 7", 3));
        var walking = _r.Unit("a1");

        Assert.True(_r.RunUntil(() => Label == "Round 3", 3));
        // Read on the very step the label changes: the walker must already be done when the next
        // round is handed out.
        Assert.Equal(SingleArmyUnit.E_State.E_State_Done, walking.m_Current_State);
        Assert.True(walking.IsDone());
    }

    [Fact]
    public void The_end_comes_two_seconds_after_the_last_hand_out_whether_the_units_are_done_or_not()
    {
        _r.StartReport(BattleRecords.WithRounds($"[{BattleRecords.Round("1", Walk)}]"));
        // The label changes with the hand-out, so this moment is the zero point for the 2 s
        // measured below.
        Assert.True(_r.RunUntil(() => Label == "Round 1", 3));
        var handedOut = Now;

        Assert.True(_r.RunUntil(() => Logic.m_Win != null, 3));
        Assert.InRange(Now - handedOut, 2.0, 2.1);
        Assert.True(Logic.m_bEnd);
        // Once the battle has ended the play button carries the replay icon, and a click on it
        // starts the battle again instead of pausing.
        Assert.Equal(Url("button_record_replay"), Logic.m_PlayPauseLoader!.Url);
    }

    [Fact]
    public void A_record_without_rounds_ends_two_seconds_after_the_rounds_would_have_queued()
    {
        _r.StartReport(BattleRecords.WithRounds("[]"));
        // 2.55 s is just past the moment the rounds would have queued. The end is due 2 s after
        // that, at about 4.5 s, and the wait below reaches to 4.65 s.
        _r.Run(2.55);
        Assert.Null(Logic.m_Win);
        Assert.True(_r.RunUntil(() => Logic.m_Win != null, 2.1));
    }

    [Fact]
    public void A_pause_holds_the_next_round_and_the_end_but_not_an_end_already_waiting()
    {
        _r.StartReport(BattleRecords.WithRounds($"[{BattleRecords.Round("1")}, {BattleRecords.Round("2")}]"));
        Assert.True(_r.RunUntil(() => Label == "Round 1", 3));

        Logic.OnClickPlayOrPause();
        Assert.Equal(Url("button_record_play"), Logic.m_PlayPauseLoader!.Url);
        // Five seconds outlast the gap to the next round and the wait for the end together, so
        // either would show here if the pause did not hold it.
        _r.Run(5);
        Assert.Equal("Round 1", Label);
        Assert.Null(Logic.m_Win);

        Logic.OnClickPlayOrPause();
        Assert.Equal(Url("button_record_pause"), Logic.m_PlayPauseLoader.Url);
        // The limit is short on purpose: the round's waiting time ran out during the pause, so it
        // must follow almost at once after resuming.
        Assert.True(_r.RunUntil(() => Label == "Round 2", 0.2));
        // The end is armed on the frame after the last hand-out; a pause from then on does not stop it.
        _r.Run(ReplayRig.Frame);
        Logic.OnClickPlayOrPause();
        Assert.True(_r.RunUntil(() => Logic.m_Win != null, 2.1));
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void Skip_ends_at_once_from_city_level_ten_and_below_it_only_shows_the_notice(int level, bool ends)
    {
        // The player is a static instance, so each case sets the level itself and does not depend
        // on what an earlier test left there.
        PlayerInfo.Instance.CityLevel = level;
        _r.StartReport(BattleRecords.Good);
        Assert.True(_r.RunUntil(() => Label == "Round 1", 3));

        // Replaces the whole language table with one entry, which gives the notice a text the
        // assertion can name.
        Language.Replace(new Dictionary<string, string> { ["BATTLE_SKIP_LV10"] = "level 10 first" });
        Logic.OnClickSkip();

        Assert.Equal(ends, Logic.m_bEnd);
        // No frame has run since the click, so the result panel must be created within the click
        // itself.
        Assert.Equal(ends, Logic.m_Win != null);
        Assert.Equal(!ends, Logic.m_isPlaying);
        if (!ends)
        {
            Assert.Equal("level 10 first", Vorn.Game.UI.UIPopupMsg.Instance.popupUIText!.Text);
            return;
        }
        // Four seconds outlast the 2 s end timer, so a second result panel would have appeared by
        // now.
        _r.Run(4);
        Assert.Equal("Round 1", Label);
        // The end timer that was armed does not bring a second end.
        Assert.Single(_r.Host.UIRoot.Children, c => c.PackageItem?.Name == "win");
    }

    [Theory]
    [InlineData("0", "Ravenhold", "Marsh Wolves")]
    [InlineData("1", "Marsh Wolves", "Ravenhold")]
    [InlineData(null, "Marsh Wolves", "Ravenhold")]
    public void The_result_panel_names_the_attacker_the_winner_only_when_blr_is_0(string? blr, string winner, string loser)
    {
        PlayerInfo.Instance.CityLevel = 10;
        // The null case writes a JSON null into the record rather than removing the key; it must
        // count as a win of the defender, just as "1" does.
        _r.StartReport(BattleRecords.Edit(r => r["blr"] = blr));
        _r.Run(2.6);
        Logic.OnClickSkip();

        Assert.Equal(winner, Text(Logic.m_Win!, "winner_name"));
        Assert.Equal(loser, Text(Logic.m_Win!, "text_loser"));
        // The same page is expected in all three cases, so it does not depend on which side won.
        Assert.Equal(1, Logic.m_Win!.GetController("状态")!.SelectedIndex);
    }

    [Fact]
    public void A_hunt_hands_its_message_to_the_scripts_at_each_end_and_its_replay_is_a_hunt_again()
    {
        ReplayRig.CopyPackages();
        var record = BattleRecords.WithRounds($"[{BattleRecords.Round("1")}]");
        // The body holds the zipped record and then 1, 301 and 5, the numbers the script event
        // must repeat.
        var msg = Vorn.Client.Tests.Core.GameRig.Received(22003, 0, f => f.GzipString(record).Int(1).Int(301).Int(5));
        _r.Thread.HuntReplay(record, msg);
        _r.WaitPlaced();
        Assert.True(_r.RunUntil(() => Logic.m_bEnd, 6));
        Assert.Null(Logic.m_Win);
        // Compares the whole filtered list, so a message handed over twice at one end fails here.
        Assert.Equal(["HandleHuntReslut 1 301 5"], _r.Rig.Events.Where(e => e.StartsWith("HandleHuntReslut", StringComparison.Ordinal)));
        Assert.Contains("Guide223", _r.Rig.Events);

        // Takes no arguments: record and message have to come from the first hunt, which is why
        // the same three numbers are expected again below.
        _r.Thread.HuntReplayAgain();
        Assert.True(Logic.m_bIsHunt);
        Assert.False(Logic.m_bEnd);
        _r.WaitPlaced();
        // Just past the half second at which the battle panel comes on stage, so its buttons can
        // be read.
        _r.Run(0.55);
        Assert.False(Logic.BattleUI!.GetChild("button_record_back")!.Visible);
        Assert.True(Logic.BattleUI.GetChild("skip")!.Visible);
        Assert.True(_r.RunUntil(() => Logic.m_bEnd, 6));
        Assert.Equal(2, _r.Rig.Events.Count(e => e == "HandleHuntReslut 1 301 5"));
    }

    [Fact]
    public void A_replay_started_while_the_first_ones_stage_timers_wait_runs_on_its_own_timers()
    {
        PlayerInfo.Instance.CityLevel = 10;
        _r.StartReport(BattleRecords.Good);
        _r.Run(1.0);
        // Skipped before the rounds were queued: the end at once, while the first run's 2 s stage waits.
        Logic.OnClickSkip();
        // The battle has ended, so this click starts the replay. The time is taken only after the
        // units are placed again, which keeps loading out of the measurement.
        Logic.OnClickPlayOrPause();
        _r.WaitPlaced();
        var replayed = Now;

        Assert.True(_r.RunUntil(() => Label == "Round 1", 3));
        // The first run's stage had about 1.5 s left when it was skipped. If it still acted on the
        // replay, Round 1 would come about a second too early.
        Assert.InRange(Now - replayed, 2.5, 2.6);
        Assert.False(Logic.m_bEnd);
    }

    [Fact]
    public void The_card_toggle_alternates_and_shows_or_hides_every_living_units_card()
    {
        _r.StartReport(BattleRecords.Good);
        _r.Run(0.55);
        // The cards are collected before the first click, and a unit without a card throws here
        // instead of dropping out of the check.
        var cards = Logic.m_listAllArmy.Select(u => u.m_UnitPanel?.ui ?? throw new InvalidOperationException("no card")).ToArray();

        var seen = new List<(int, string?, bool)>();
        for (var i = 0; i < 3; i++)
        {
            Logic.OnClickUIShow();
            seen.Add((Logic.m_nShowStatus, Logic.button_uishow!.Url, cards.All(c => c.Visible)));
            // The recorded flag is false even if only some cards are hidden; this line rules out
            // such a mix.
            Assert.True(cards.All(c => c.Visible) || cards.All(c => !c.Visible));
        }

        Assert.Equal([(0, Url("button_record_eye_0"), false), (1, Url("button_record_eye_1"), true), (0, Url("button_record_eye_0"), false)], seen);
    }

    [Theory]
    [InlineData(0.29, "red")]
    [InlineData(0.3, "yellow")] // 0.3 in single precision lies just above 0.3
    [InlineData(0.45, "yellow")]
    [InlineData(0.6, "start")]
    public void The_team_bar_turns_yellow_below_sixty_percent_and_red_below_thirty(double ratio, string colour)
    {
        _r.StartReport(BattleRecords.Good);
        // The bar does not exist from the start of the report, so its starting colour can be read
        // only after this wait.
        Assert.True(_r.RunUntil(() => Logic.m_attckerBar != null, 3));
        var bar = (UIImage)Logic.m_attckerBar!.GetChild("bar")!;
        var start = bar.Color;
        // With total and current both at 1000 the loss maps straight to the ratio: 0.29 takes 710
        // and leaves 290, or 29 percent.
        Logic.m_fAttackerTotalHP = 1000;
        Logic.m_fCurrentAttackerHP = 1000;

        Logic.LostAttackerHP((float)(1000 - ratio * 1000));

        var expected = colour switch { "red" => BattleLogic.BarLowColour, "yellow" => BattleLogic.BarWarnColour, _ => start };
        Assert.Equal(expected, bar.Color);
        Assert.Equal(ratio * 1000, Logic.m_attckerBar.Value, 3);
    }

    [Fact]
    public void Four_skill_heads_of_a_side_play_at_once_and_a_fifth_is_not_shown()
    {
        _r.StartReport(BattleRecords.Good);
        _r.Run(0.55);
        var unit = _r.Unit("a2").m_Unit!;

        // No time passes between the calls, so the first four heads are still playing when the
        // fifth is asked for; it must neither wait for nor replace one of them.
        for (var i = 1; i <= 5; i++)
        {
            Logic.ShowSkillHeadIcon(unit, "Skill " + i);
        }

        Assert.Equal(["Skill 1", "Skill 2", "Skill 3", "Skill 4"], Logic.attackerSkill.Select(s => Text(s, "skillname")));
        Assert.All(Logic.attackerSkill, s => Assert.True(s.Visible && s.GetTransition("ani")!.Playing));
        Assert.True(Logic.attackerSkill[0].GetChild("quality_Enhance")!.Visible); // a2 has 6 stars
        Assert.All(Logic.defenderSkill, s => Assert.False(s.Visible));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_the_board_refuses_is_logged_noticed_and_left_and_a_hunts_message_still_reaches_the_scripts(bool hunt)
    {
        ReplayRig.CopyPackages();
        Language.Replace(new Dictionary<string, string> { [BattleLogic.RecordBadText] = "bad record" });
        // The walk's last waypoint lies off the board.
        var record = BattleRecords.WithRounds($"[{BattleRecords.Round("1", Walk.Replace("\"tpc\": \"2\"", "\"tpc\": \"40\"", StringComparison.Ordinal))}]");
        if (hunt)
        {
            _r.Thread.HuntReplay(record, Vorn.Client.Tests.Core.GameRig.Received(22003, 0, f => f.GzipString(record).Int(1).Int(301).Int(5)));
        }
        else
        {
            _r.Thread.BattleReplay(record);
        }

        // Leaving the battle involves a scene load, so this waits for the city to be current and
        // its scene active, not for a fixed time.
        _r.Rig.Pump(() => _r.Thread.GetCurrentLogic() is CityLogic && _r.Host.Scenes.ActiveScene.name == CityLogic.SceneName, "the city again");
        // The path counts from zero: first round, first step, third waypoint, which is the one
        // moved to column 40.
        Assert.Contains(_r.Rig.Errors, e => e.Contains(BattleRecordCheck.RefusedPrefix + "rList[0].aList[0].tpList[2]", StringComparison.Ordinal));
        Assert.Equal("bad record", Vorn.Game.UI.UIPopupMsg.Instance.popupUIText!.Text);
        // Comparing with the flag checks both directions: a hunt must hand its message over, a
        // plain battle must not produce that event.
        Assert.Equal(hunt, _r.Rig.Events.Contains("HandleHuntReslut 1 301 5"));
        Assert.Null(Logic.BattleUI);
        Assert.Empty(Logic.m_listAllArmy);
        Assert.Null(_r.Host.UI.Packages.GetPackage(BattleLogic.PackageName));
    }

    private static string Text(UIComponent owner, string child) => ((UITextField)owner.GetChild(child)!).Text;

    private string? Url(string item) => _r.Host.UI.Packages.GetItemURL(BattleLogic.PackageName, item);
}
