/*
 * Checks the shipped prefabs against the cell code that uses them, so a template that loses a
 * component, clip or child fails here. The constructor joins a CellRig to a ShippedTemplates
 * loader, and from then on the rig takes its art from the shipped content. Some tests load a
 * template and inspect it directly. Others put a record into a cell, run frames, deliver the
 * pending loads and then look at the live object. That order matters, because the model or balloon
 * is read after the delivery.
 */
using System.Numerics;
using Vorn.Engine;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>
/// The shipped templates of the world map's cells doing what the cells ask of them: effects that end themselves
/// or stay, the balloon's number and border, creatures cycling their idle clips by their end event, the flag's
/// cloth and the resource point's pieces.
/// </summary>
public sealed class LandContentTests : IDisposable
{
    private const string Fx = "ArtResources/Effects/Prefab/";
    private const string M = "ArtResources/Models/worldmap/";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cells, pools and clock start
    /// fresh each time.
    /// </summary>
    private readonly CellRig _rig = new();
    private readonly ShippedTemplates _shipped;

    public LandContentTests()
    {
        // The loader needs the rig's engine host, so the rig must exist first. Its Load is then
        // plugged into the rig, which makes cells and direct checks use the same templates.
        _shipped = new ShippedTemplates(_rig.Rig.Host);
        _rig.Shipped = _shipped.Load;
    }

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("seige_fight_attack", true, "seige_fight_win_attack")]
    [InlineData("seige_fight_defend", true, "seige_fight_win_defend")]
    [InlineData("city_explosion_big", true, null)]
    [InlineData("flaresignal", true, null)]
    [InlineData("upgrade_alliance_city", true, null)]
    [InlineData("upgrade_alliance_flag", true, null)]
    [InlineData("city_upgrade_big", true, null)]
    [InlineData("seige_fight_loop", false, null)]
    [InlineData("siege_small(1-3)", false, null)]
    [InlineData("siege_big(4-6)", false, null)]
    [InlineData("city_peaceshield_big(4-6)", false, null)]
    [InlineData("city_smoke", false, null)]
    [InlineData("scout", false, null)]
    [InlineData("city_fall_big", false, null)]
    public void One_shot_effects_end_themselves_within_three_seconds_and_the_others_stay(string effect, bool oneShot, string? clip)
    {
        // The path is the effect folder plus the name in the row, so a renamed prefab fails on the
        // null check before its components are looked at.
        var template = _shipped.Load(Fx + effect);
        Assert.NotNull(template);
        var self = template!.GetComponent<DestroySelf>();
        // Having a DestroySelf component is what marks an effect as one-shot: a row with false
        // fails if the component is there, a row with true if it is missing.
        Assert.Equal(oneShot, self != null);
        if (self != null)
        {
            // Both ends count as in range, so a lifetime of exactly 1.5 or 3 seconds passes.
            Assert.InRange(self.time, 1.5f, 3f);
        }
        if (clip != null)
        {
            // The null-conditional call makes a missing Animation component and a missing clip
            // fail the same assertion.
            Assert.NotNull(template.GetComponent<Vorn.Engine.Animation>()?.GetClip(clip));
        }
    }

    [Fact]
    public void The_fixed_arts_of_the_cells_all_ship()
    {
        foreach (var art in new[] { LandTempGridGo.Art, LandAllianceArrowGo.Art, LandTroopsGo.Art, LandNameGo.Art })
        {
            // The art path is passed as the failure message, since the loop would otherwise not
            // tell which of the four is missing.
            Assert.True(_shipped.Load(art) != null, art);
        }
    }

    /// <summary>
    /// The picture index is the count less one, held at the last of ten entries: a count of 1 gives
    /// entry 0, and 12 gives entry 9 instead of running past the list. Relation 4 borders in red,
    /// relation 2 in cyan.
    /// </summary>
    [Theory]
    [InlineData(12, 9, 4, 1f, 0f, 0f)]
    [InlineData(1, 0, 2, 0f, 1f, 1f)]
    public void The_shipped_balloon_shows_its_number_picture_and_border_colour(int count, int picture, byte relation, float r, float g, float b)
    {
        var cell = _rig.Cell(4100);
        cell.CreateLandObject(new LandObjectCity
        {
            landObjType = LandObjectType.City, mapId = 4100, art = "city", troopsToStay = 1, troopsToStayNum = count, troopsToStayRoleRelation = relation,
        });
        _rig.Deliver();
        var balloon = cell.markTroopsGo!.gameObject!;
        var troops = balloon.GetComponent<TroopsComponent>()!;
        Assert.Equal(10, troops.numTextures.Count);
        Assert.All(troops.numTextures, t => Assert.NotNull(t));
        Assert.Same(troops.numTextures[picture], balloon.transform.Find("num")!.gameObject.GetComponent<MeshRenderer>()!.material!.mainTexture);
        Assert.Equal(new Vector4(r, g, b, 1), balloon.transform.Find("border")!.gameObject.GetComponent<MeshRenderer>()!.material!.color);
        Assert.True(balloon.GetComponent<Vorn.Engine.Animation>()!.IsPlaying("sprout"));
        // The balloon changes from sprout to idle after about two seconds, so the frames run here
        // have to cover more than that.
        _rig.Frames(70);
        Assert.True(balloon.GetComponent<Vorn.Engine.Animation>()!.IsPlaying("idle"));
    }

    [Theory]
    [InlineData(LandObjectType.Monster, "Monster/Prefab/monster")]
    [InlineData(LandObjectType.InvasionMonster, "Monster/Prefab/invasion_monster")]
    public void A_shipped_creature_s_idle_clip_draws_the_next_at_its_end(LandObjectType kind, string art)
    {
        var cell = _rig.Cell(4200);
        // The record class has to agree with landObjType, so both are chosen from the same kind.
        LandObject record = kind == LandObjectType.Monster ? new LandObjectMonster() : new LandObjectInvasionMonster();
        record.landObjType = kind;
        record.mapId = 4200;
        record.art = M + art;
        cell.CreateLandObject(record);
        _rig.Frames(1);
        _rig.Deliver();
        var model = cell.landBaseGo!.gameObject!;
        var clips = model.GetComponent<Vorn.Engine.Animation>()!;
        // The shipped controller must list at least one clear point, because the hunt state
        // removes what hangs there.
        Assert.NotEmpty(model.GetComponent<LandObjectAnimationController>()!.ClearPoints!);
        // Each idle clip ends in the event that draws the next one, never the same twice in a row.
        var seen = new List<string>();
        // A name is added when it differs from the last one seen, so three entries prove two
        // changes of clip. The loop stops at four entries or after 400 frames, which keeps a stuck
        // animation from hanging the test.
        for (var i = 0; i < 400 && seen.Count < 4; i++)
        {
            _rig.Frames(1);
            if (clips.CurrentClip?.name is { } name && (seen.Count == 0 || seen[^1] != name))
            {
                seen.Add(name);
            }
        }
        Assert.True(seen.Count >= 3, string.Join(", ", seen));
        Assert.All(seen, name => Assert.StartsWith("idle_", name, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_hunt_monster_plays_its_hunt_state_and_clears_what_hangs_at_its_point()
    {
        var cell = _rig.Cell(4300);
        cell.CreateLandObject(new LandObjectAllianceNpc { landObjType = LandObjectType.AllianceNpc, mapId = 4300, art = M + "AllianceNpc/Prefab/hunt_monster", state = 1 });
        _rig.Frames(1);
        _rig.Deliver();
        var model = cell.landBaseGo!.gameObject!;
        // Single also checks that the shipped model has exactly one clear point.
        var point = model.GetComponent<LandObjectAnimationController>()!.ClearPoints!.Single();
        // Removal is judged a frame later, and a child still listed but already marked destroyed
        // counts as gone.
        _rig.Frames(1);
        Assert.DoesNotContain(point.Children, c => !c.gameObject.IsDestroyed);
        Assert.True(model.GetComponent<Vorn.Engine.Animation>()!.IsPlaying("enraged"));
        // State 1 plays enraged and state 2 plays evasive. The clip named normal belongs to state
        // 0, so here it is enough that it ships.
        cell.landBaseGo.SetAllianceHuntState(2);
        Assert.True(model.GetComponent<Vorn.Engine.Animation>()!.IsPlaying("evasive"));
        Assert.NotNull(model.GetComponent<Vorn.Engine.Animation>()!.GetClip("normal"));
    }

    [Fact]
    public void The_shipped_flag_building_and_resource_point_carry_the_pieces_the_cells_dress()
    {
        var flag = _shipped.Load(M + "Alliance/Prefab/alliance_flag")!;
        // The chain yields null when the child, its renderer or its material is missing, so one
        // assertion covers all three.
        Assert.NotNull(flag.transform.Find(LandBaseGo.FlagPath)?.gameObject.GetComponent<MeshRenderer>()?.material);
        var resource = _shipped.Load(M + "AllianceMine/Prefab/bigresource")!.transform.Find(LandBaseGo.BigResource)!;
        Assert.Contains(resource.Children, c => c.name == LandBaseGo.WaterEffect);
        // At least one piece other than the water needs a material, as those are the pieces that
        // get tinted by state.
        Assert.Contains(resource.Children, c => c.name != LandBaseGo.WaterEffect && c.gameObject.GetComponent<MeshRenderer>()?.material != null);
        foreach (var model in new[] { "City/Prefab/city_2", "Alliance/Prefab/alliance_flag" })
        {
            // The plate over the model's top, the balloon beside it.
            var offsets = _shipped.Load(M + model)!.GetComponent<LandComponent>()!;
            Assert.True(offsets.NameOffset.Y > 1f && offsets.NameOffset.X == 0, model);
            Assert.True(Math.Abs(offsets.TroopOffset.X) > 0.5f, model);
        }
    }
}
