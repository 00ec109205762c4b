/*
 * Feeds single battle steps to the units of a loaded replay and checks what they do to position,
 * counts, colours, cards and markers. The constructor starts a record without rounds, stops the
 * replay and runs past the opening stages, so units and cards exist but nothing else gives them
 * orders. A test then calls TimerCallBack, SetStatus or a lower method on a unit and lets the
 * clock run until the effect shows. Marker and effect templates load asynchronously, so tests on
 * them wait with Pump before they count.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game;
using static BattleAction;

namespace Vorn.Client.Tests.Battle;

/// <summary>The battle units of a replay against the peer, driven step by step: moves, attacks and their impact, losses, status, death, markers, march clips.</summary>
public sealed class BattleUnitTests : IDisposable
{
    private readonly ReplayRig _r = new();

    public BattleUnitTests()
    {
        // The good record's units without rounds; the replay itself stands still, so only the steps given here play.
        _r.StartReport(BattleRecords.WithRounds("[]"));
        // Without this the empty record would reach its end 2 s after the stages; a stopped replay
        // holds that back. The 2.6 s that follow take the panels, cards and bars past their 2.5 s
        // of opening.
        _r.Logic.m_isPlaying = false;
        _r.Run(2.6);
    }

    public void Dispose() => _r.Dispose();

    private BattleLogic Logic => _r.Logic;

    /// <summary>
    /// The row goes in as X and the column as Y; swapping them would give another cell.
    /// </summary>
    private Vector3 Cell(int row, int col) => Logic.m_GridManager!.GetHexByVector2(new Vector2(row, col))!.transform.position;

    /// <summary>
    /// The first mesh renderer's material stands for the whole model when a flash is looked for.
    /// </summary>
    private static Material Body(SingleArmyUnit u) => u.m_Model!.GetComponentsInChildren<MeshRenderer>()[0].material!;

    private static bool IsRed(SingleArmyUnit u) => FlashColorUtils.SameColor(Body(u).color, SingleArmyUnit.Red);

    private static UIComponent Card(SingleArmyUnit u) => u.m_UnitPanel!.ui!;

    /// <summary>
    /// Builds a plain attack unless told otherwise; the extra targets always get "0" for both
    /// types, so only their losses differ.
    /// </summary>
    private static BattleAction Attack(string by, string target, int lost, string? dt = "0", string? rt = "0", params (string Id, int Lost)[] extra) => new()
    {
        strUnitID = by,
        e_Action_Type = E_BattleAction.E_BattleAction_Attack,
        strID = target,
        nLostUnit = lost,
        damageType = dt,
        restrictingType = rt,
        addList = extra.Select(e => new AddAttackAction { strID = e.Id, nLostUnit = e.Lost, damageType = "0", restrictingType = "0" }).ToList(),
    };

    [Fact]
    public void A_move_of_three_waypoints_takes_three_legs_of_two_thirds_of_a_second_facing_each_waypoint()
    {
        var unit = _r.Unit("a1");
        var points = new List<Vector3> { Cell(0, 1), Cell(1, 1), Cell(1, 2) };
        var legs = new List<(double At, Vector3 Target, Vector3 Facing)>();
        var start = _r.Host.Clock.unscaledTime;

        unit.TimerCallBack(new BattleAction { strUnitID = "a1", e_Action_Type = E_BattleAction.E_BattleAction_Move, WayPoints = points });
        // The first leg is noted before any frame runs: the step itself must set the target and
        // turn the model.
        legs.Add((0, unit.m_vTargetPoint, unit.m_Model!.transform.forward));
        Assert.True(_r.RunUntil(() =>
        {
            // The target changes only when a new leg starts, so each change marks one leg with its
            // time and facing.
            if (legs[^1].Target != unit.m_vTargetPoint)
            {
                legs.Add((_r.Host.Clock.unscaledTime - start, unit.m_vTargetPoint, unit.m_Model.transform.forward));
            }
            return unit.m_Current_State == SingleArmyUnit.E_State.E_State_Done;
        }, 3));

        Assert.Equal(2f / 3, unit.movetime, 5);
        Assert.Equal([Cell(0, 1), Cell(1, 1), Cell(1, 2)], legs.Select(l => l.Target));
        // A leg ends once the holder is within 0.1 of its waypoint, a frame or two before its 2/3 s are up.
        Assert.InRange(legs[1].At, 2.0 / 3 - 0.1, 2.0 / 3 + 0.1);
        Assert.InRange(legs[2].At - legs[1].At, 2.0 / 3 - 0.1, 2.0 / 3 + 0.1);
        // Three legs of 2/3 s make 2 s; the lower bound of 1.8 s leaves room for legs that end a
        // little early.
        Assert.InRange(_r.Host.Clock.unscaledTime - start, 1.8, 2.2);
        Assert.True(Vector3.Distance(unit.m_EmptyObject!.transform.position, Cell(1, 2)) < 0.1f);
        // The walk starts at cell (0, 0), and each target becomes the start of the next leg.
        var from = Cell(0, 0);
        foreach (var (_, target, facing) in legs)
        {
            // Height is left out so that only the turn on the ground counts. A dot product above
            // 0.99 allows about 8 degrees of error.
            var way = Vector3.Normalize(new Vector3(target.X - from.X, 0, target.Z - from.Z));
            Assert.True(Vector3.Dot(way, facing) > 0.99f, $"facing {facing} for the leg to {target}");
            from = target;
        }
        Assert.Equal("idle", unit.m_Model.GetComponent<Animation>()!.CurrentClip?.name);
    }

    [Fact]
    public void An_impact_flashes_the_main_target_and_both_extra_targets_once_and_takes_their_losses()
    {
        var attacker = _r.Unit("a2");
        // The last extra target, a1, is on the attacker's own side: a listed target is hit
        // whichever side it belongs to.
        var targets = new[] { _r.Unit("d1"), _r.Unit("d3"), _r.Unit("a1") };
        var flashes = targets.ToDictionary(t => t, _ => 0);
        var was = targets.ToDictionary(t => t, _ => false);

        attacker.TimerCallBack(Attack("a2", "d1", 5, extra: [("d3", 2), ("a1", 1)]));
        Assert.True(_r.RunUntil(() =>
        {
            foreach (var t in targets)
            {
                var red = IsRed(t);
                // Counts only the change from not red to red, so a flash that lasts several frames
                // still counts as one.
                flashes[t] += red && !was[t] ? 1 : 0;
                was[t] = red;
            }
            // Never reports success, so the full 2.5 s are watched and a second flash could not go
            // unseen; RunUntil is therefore expected to return false.
            return false;
        }, 2.5) == false);

        Assert.All(targets, t => Assert.Equal(1, flashes[t]));
        Assert.False(IsRed(attacker));
        // The losses are 5 of 50, 2 of 10 and 1 of 300.
        Assert.Equal((45, 8, 299), (targets[0].m_nUnitCount, targets[1].m_nUnitCount, targets[2].m_nUnitCount));
        Assert.Equal(SingleArmyUnit.E_State.E_State_Done, attacker.m_Current_State);
        // The card shows the count after the hit.
        Assert.Equal("299", ((UITextField)Card(targets[2]).GetChild("armyNum")!).Text);
    }

    [Theory]
    [InlineData("a clip that raises the impact twice")]
    [InlineData("a model without clips")]
    [InlineData("a core skill's attack clip after the attack")]
    public void An_attack_step_applies_its_hit_once(string kind)
    {
        var attacker = _r.Unit("a2");
        var target = _r.Unit("d1");
        if (kind == "a model without clips")
        {
            // With no animation there is no clip to raise the impact, and the hit must land all
            // the same. The frame that follows lets the removal take effect before the attack
            // begins.
            GameObject.Destroy(attacker.m_Model!.GetComponent<Animation>());
            _r.Run(ReplayRig.Frame);
        }

        attacker.TimerCallBack(Attack("a2", "d1", 5));
        // The count leaves 50 when the hit lands; only after that is the impact raised a second
        // time by hand.
        Assert.True(_r.RunUntil(() => target.m_nUnitCount != 50, 2));
        if (kind == "a clip that raises the impact twice")
        {
            attacker.AniCallBackComp!.PlayFlashRed();
        }
        Assert.True(_r.RunUntil(() => attacker.m_Current_State == SingleArmyUnit.E_State.E_State_Done, 2));
        if (kind == "a core skill's attack clip after the attack")
        {
            // This step names no target and no loss. If the unit still held the finished attack,
            // the skill's clip would apply it again.
            attacker.TimerCallBack(new BattleAction { strUnitID = "a2", e_Action_Type = E_BattleAction.E_BattleAction_Core_Skill });
            _r.Run(1.5);
        }

        // One hit leaves 50 - 5 = 45; a repeated one would leave 40.
        Assert.Equal(45, target.m_nUnitCount);
    }

    /// <summary>
    /// Columns are damage type, restricting type, loss, text colour and the transition that shows
    /// the text. Restricting type "2" gives grey whatever the damage type is, "1" changes only the
    /// transition, and damage type "1" gives its own colour only while the restricting type does
    /// not override it.
    /// </summary>
    public static TheoryData<string, string, int, byte[]?, string> Losses => new()
    {
        { "0", "0", 5, [255, 0, 0], "pop_text" },
        { "1", "0", 5, [255, 0, 255], "pop_text" },
        { "1", "2", 5, [127, 127, 127], "pop_text" },
        { "0", "1", 5, [255, 0, 0], "ani_res" },
        { "0", "2", 5, [127, 127, 127], "pop_text" },
        { "0", "0", 0, null, "" },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void A_loss_shows_its_text_in_the_colour_of_its_kind_and_every_hit_plays_the_cards_hurt(string dt, string rt, int lost, byte[]? rgb, string transition)
    {
        var unit = _r.Unit("a1");
        var card = Card(unit);
        var text = (UITextField)card.GetChild("text_hurtNum")!;

        unit.DoHurt(lost, dt == "1", rt);

        // Checked before the zero case leaves: a hit without loss still plays the hurt transition
        // but shows no number.
        Assert.True(card.GetTransition("hurt")!.Playing);
        if (rgb == null)
        {
            Assert.Equal("", text.Text);
            Assert.False(card.GetTransition("pop_text")!.Playing || card.GetTransition("ani_res")!.Playing);
            return;
        }
        Assert.Equal("-" + lost, text.Text);
        Assert.Equal(new UIColor(rgb[0], rgb[1], rgb[2]), text.Color);
        Assert.True(card.GetTransition(transition)!.Playing);
        Assert.Equal(300 - lost, unit.m_nUnitCount);
    }

    [Fact]
    public void A_status_without_count_rage_or_flags_sets_them_to_zero_and_takes_both_markers_off()
    {
        var unit = _r.Unit("a1");
        // Starts from values other than zero, so the zeros checked later can only come from the
        // new status. Flag 3 brings both markers, where flag 1 brings only the one for not moving.
        unit.SetStatus(new BattleStatus { nUnitCount = 250, fUnitCurrentlHP = 1500.5f, fUnitRage = 40, nUnitFlag = 3 });
        // A marker's entry can be in the map with a null value while its template loads, so the
        // count alone would not be enough.
        _r.Rig.Pump(() => unit.mapSpeicalEffect.Values.All(m => m != null) && unit.mapSpeicalEffect.Count == 2, "both markers");
        var steps = new List<BattleAction>();
        // Goes through the converter with only the unit and its HP given; this is how the missing
        // fields come to be zero.
        new BattleActionConverter(Logic.m_GridManager, "").Statuses([new StatusList { uId = "a1", uth = "1000" }], steps);

        unit.TimerCallBack(steps.Single());

        Assert.Equal((0, 1000f, 0f), (unit.m_nUnitCount, unit.m_nCurrentHP, unit.m_fRage));
        Assert.Empty(unit.mapSpeicalEffect);
        // The unit falls from 1500.5 to 1000 HP, and its side's total must fall by the same 500.5.
        Assert.Equal(2400.5f - 500.5f, Logic.m_fCurrentAttackerHP);
        Assert.Equal(500.5, unit.hpbar!.Value, 3); // a troop's bar shows the HP lost
    }

    [Fact]
    public void The_cannot_move_marker_shows_goes_and_shows_again_with_the_flag_and_loads_once_while_it_loads()
    {
        var unit = _r.Unit("a1");
        // Counts markers under the unit's holder by name and leaves out those already destroyed,
        // which may still be in the list of children.
        int Markers() => unit.m_EmptyObject!.transform.Children.Count(c => c.name.StartsWith("immobile", StringComparison.Ordinal) && !c.gameObject.IsDestroyed);
        var shown = new List<int>();
        foreach (var flag in new[] { 1, 0, 1 })
        {
            unit.SetStatus(new BattleStatus { nUnitCount = 300, fUnitCurrentlHP = 1500.5f, nUnitFlag = flag });
            if (flag == 1)
            {
                // The same status again, before the first load can finish: it must not start a
                // second load, which would leave two markers.
                unit.SetStatus(new BattleStatus { nUnitCount = 300, fUnitCurrentlHP = 1500.5f, nUnitFlag = flag });
            }
            // The marker template loads asynchronously.
            _r.Rig.Pump(() => flag == 0 || unit.mapSpeicalEffect.GetValueOrDefault(SingleArmyUnit.E_SpeicalStatus.E_SpeicalStatus_CANT_MOVE) != null, "the marker");
            // Gives a late second marker time to appear before the count; for flag 0 the wait
            // above is over at once.
            _r.Run(0.1);
            shown.Add(Markers());
        }

        Assert.Equal([1, 0, 1], shown);
        Assert.False(unit.mapSpeicalEffect.ContainsKey(SingleArmyUnit.E_SpeicalStatus.E_SpeicalStatus_CANT_ATTACK));
    }

    [Fact]
    public void A_dead_troop_is_hidden_a_second_and_a_half_after_its_dying_and_a_core_unit_stays()
    {
        var troop = _r.Unit("a1");
        var core = _r.Unit("d1");
        foreach (var u in new[] { troop, core })
        {
            u.TimerCallBack(new BattleAction { strUnitID = u.strID, e_Action_Type = E_BattleAction.E_BattleAction_Dead });
        }
        // The card's transition starts with the step, but the unit counts as dead only some time
        // later, when its dying is over.
        Assert.True(Card(troop).GetTransition("dead")!.Playing);
        Assert.False(troop.b_IsDead);
        Assert.True(_r.RunUntil(() => troop.b_IsDead && core.b_IsDead, 2));

        // Measured from the moment both units are dead: at 1.4 s the troop must still show, at 1.6
        // s it must be hidden.
        _r.Run(1.4);
        Assert.True(troop.m_EmptyObject!.activeSelf);
        _r.Run(0.2);
        Assert.False(troop.m_EmptyObject.activeSelf);
        Assert.True(core.m_EmptyObject!.activeSelf);
        Assert.True(troop.IsDone());
    }

    [Fact]
    public void March_clips_are_drawn_from_the_engines_random_source_and_never_repeat()
    {
        var events = _r.Unit("a1").AniCallBackComp!;
        // The seed fixes the sequence, so the first clip and the appearance of all three are the
        // same on every run.
        _r.Host.Random.InitState(35);

        var chosen = Enumerable.Range(0, 60).Select(_ =>
        {
            events.PlayMarchRandom();
            return events.lastAni;
        }).ToList();

        Assert.NotEqual("run1", chosen[0]);
        // Pairs each of the 60 clips with the next one, so two equal neighbours anywhere fail.
        Assert.All(chosen.Zip(chosen.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        Assert.Equal(["run1", "run2", "run3"], chosen.Distinct().Order());
        Assert.Equal(chosen[^1], events.animation!.CurrentClip!.name);
    }

    /// <summary>
    /// The number after "#" counts hang points from 1: "#2" lands in Points[1]. "#0" shows nothing
    /// and logs nothing, while a number the model lacks or a path without "#" logs an error.
    /// </summary>
    [Theory]
    [InlineData("ArtResources/Effects/Prefab/hit_2#2", 1, null)]
    [InlineData("ArtResources/Effects/Prefab/hit_2#0", 0, null)]
    [InlineData("ArtResources/Effects/Prefab/hit_2#9", 0, "hang point 9")]
    [InlineData("ArtResources/Effects/Prefab/hit_2", 0, "EffectPath is no hang point")]
    public void An_effect_event_hangs_its_effect_under_its_hang_point_and_a_point_the_model_lacks_shows_nothing(string path, int shown, string? error)
    {
        var events = _r.Unit("a1").AniCallBackComp!;
        var points = events.Points;
        // Sums over all hang points, so an effect hung under the wrong one is still counted and
        // the check on Points[1] can tell.
        int Effects() => points.Sum(p => p!.Children.Count(c => c.name.StartsWith("hit_2", StringComparison.Ordinal) && !c.gameObject.IsDestroyed));

        events.PlayEffect(path);
        // The template loads asynchronously.
        _r.Rig.Pump(() => (shown == 0 || Effects() == shown) && (error == null || _r.Rig.Errors.Any(e => e.Contains(error, StringComparison.Ordinal))), "the effect or its error");
        // For "#0" the wait above ends at once, so this time is what would let an unwanted effect
        // appear.
        _r.Run(0.1);

        Assert.Equal(shown, Effects());
        // Counts children of any name, so this hang point must hold nothing but the expected
        // effect.
        Assert.Equal(shown, points[1]!.Children.Count(c => !c.gameObject.IsDestroyed));
        if (error != null)
        {
            Assert.Contains(_r.Rig.Errors, e => e.Contains(error, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Overlapping_flashes_give_back_the_colour_from_before_any_flash()
    {
        var unit = _r.Unit("a1");
        var before = Body(unit).color;

        unit.TimerCallBack(new BattleAction { strUnitID = "a1", e_Action_Type = E_BattleAction.E_BattleAction_Skill, skillName = "Charge" });
        _r.Run(0.1);
        // Starts while the skill's own flash is on the model. A flash that took the current colour
        // as the one to restore would leave the first flash's colour behind.
        unit.FlashObject(unit.m_EmptyObject, SingleArmyUnit.Red);
        Assert.True(IsRed(unit));
        _r.Run(1);

        Assert.Equal(before, Body(unit).color);
        // The same skill step also has to fill the first skill head on the attacker's side.
        Assert.Equal("Charge", ((UITextField)Logic.attackerSkill[0].GetChild("skillname")!).Text);
    }
}
