/*
 * Pushes battle and event messages at cells and checks the effects they leave. PushWriter builds a
 * body, World.HandleMessage finds the cell by its map id, and Deliver completes the loads so that
 * the effect can be found by name. Message 2002 starts a fight, 2003 gives its result, 4006
 * destroys a city and 12045 completes an alliance building. SoundUtil is shared static state, so
 * it is reset before and after a test.
 */
using Vorn.Engine;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>The battle and event marks the server pushes onto cells: fight loop, result, explosions, completion with its sound.</summary>
public sealed class MapMarksTests : IDisposable
{
    private readonly CellRig _rig = new();

    public MapMarksTests()
    {
        // The reset comes before the component is added, so that Instance belongs to this test's
        // host and no clip from an earlier test is still set.
        SoundUtil.ResetForTests();
        var sounds = new GameObject(_rig.Rig.Host, "sounds").AddComponent<SoundUtil>();
        sounds.AddAudioClip(SoundUtil.ALLIANCE_COMPLETED, AudioClip.FromBytes(SoundUtil.ALLIANCE_COMPLETED, TestWav.Short(), out _)!);
        foreach (var (art, clip) in new[] { (LandBattleResultGo.AttackArt, "seige_fight_win_attack"), (LandBattleResultGo.DefendArt, "seige_fight_win_defend") })
        {
            // The result effect plays a clip by name, so the template needs an Animation with that
            // clip or IsPlaying could not become true.
            _rig.Template(art).AddComponent<Animation>().AddClip(new AnimationClip(clip, 1f, WrapMode.Once));
        }
    }

    public void Dispose()
    {
        _rig.Dispose();
        SoundUtil.ResetForTests();
    }

    private bool Push(PushWriter body, int id) => _rig.World.HandleMessage(body.Message(id));

    /// <summary>
    /// Writes the map id and then the type, 5 bytes in all. A type 1 record needs a further long,
    /// which the caller adds.
    /// </summary>
    private static PushWriter Start(int mapId, byte type = 0) => new PushWriter().Int(mapId).Byte(type);

    /// <summary>
    /// The result byte stands between map id and type, which makes this 6 bytes.
    /// </summary>
    private static PushWriter Result(int mapId, byte result, byte type = 0) => new PushWriter().Int(mapId).Byte(result).Byte(type);

    /// <summary>
    /// The loop is delivered before the result comes, so the test covers taking down an object
    /// already in the scene. Result 0 shows the attack art and 1 the defend art.
    /// </summary>
    [Theory]
    [InlineData(0, LandBattleResultGo.AttackArt, "seige_fight_win_attack")]
    [InlineData(1, LandBattleResultGo.DefendArt, "seige_fight_win_defend")]
    public void A_battle_start_then_its_result_takes_the_fight_loop_down_and_plays_the_result(byte result, string art, string clip)
    {
        var cell = _rig.Cell(1000);
        Push(Start(1000), 2002);
        _rig.Deliver();
        var loop = cell.battleStartGo!;
        Assert.True(cell.isFighting);
        Assert.Single(_rig.Active("land_battleStart_1000"));

        Push(Result(1000, result), 2003);
        _rig.Deliver();
        Assert.True(loop.isRecycle);
        Assert.Null(cell.battleStartGo);
        Assert.False(cell.isFighting);
        Assert.Empty(_rig.Active("land_battleStart_"));
        Assert.Equal(art, cell.battleResultGo!.art);
        Assert.True(cell.battleResultGo.gameObject!.GetComponent<Animation>()!.IsPlaying(clip));
        Assert.Single(_rig.Active("land_battleResult_1000"));
        Assert.Equal((MapBattleData.BATTLE_RESULT)result, cell.battleResultData!.result);
    }

    [Fact]
    public void A_result_without_a_start_plays_the_result_and_changes_nothing_else()
    {
        var cell = _rig.Cell(1001);
        Push(Result(1001, 0), 2003);
        _rig.Deliver();
        Assert.Null(cell.battleStartGo);
        Assert.Null(cell.battleStartData);
        Assert.Single(_rig.Active("land_battleResult_1001"));
        // The one item in use is the result effect, so no fight loop was made on the way.
        Assert.Equal(1, _rig.Pool.InUseCount);
    }

    /// <summary>
    /// A start is 4 + 1 = 5 bytes and a result 4 + 1 + 1 = 6. Type 1 adds a long of 8, giving 13
    /// and 14; type 2 adds nothing. The record must be read to its end even when no cell uses it.
    /// </summary>
    [Theory]
    [InlineData(2002, 0, 5)]
    [InlineData(2002, 1, 13)]
    [InlineData(2002, 2, 5)]
    [InlineData(2003, 0, 6)]
    [InlineData(2003, 1, 14)]
    public void A_battle_record_is_read_to_its_type_s_length_even_for_a_cell_that_is_not_cached(int id, byte type, int length)
    {
        var body = id == 2002 ? Start(1002, type) : Result(1002, 1, type);
        if (type == 1)
        {
            body.Long(123456789012);
        }
        body.Int(77); // what follows belongs to no record
        var msg = body.Message(id);
        // The read position before handling is subtracted, so the length counts just what the
        // handler took. The extra int behind the record leaves room for a read that goes too far
        // to be noticed.
        var start = msg.ActualLenght;
        Assert.True(_rig.World.HandleMessage(msg));
        Assert.Equal(length, msg.ActualLenght - start);
        Assert.Empty(_rig.Map.mapLandDic);
        Assert.Equal(0, _rig.PendingLoads);
    }

    /// <summary>
    /// Unlike the other pushes tested here, this one creates the missing cell, with ground but no
    /// object, so that the explosion has a place to stand.
    /// </summary>
    [Fact]
    public void A_destroyed_city_of_a_cell_that_is_not_cached_makes_a_placeholder_cell_and_explodes_there()
    {
        Push(new PushWriter().Long(9).Int(1003), 4006);
        _rig.Deliver();
        var cell = _rig.Map.GetMapLand(1003)!;
        Assert.Equal(1003, cell.landBase!.mapId);
        Assert.Null(cell.landObject);
        Assert.Equal(LandDestoryCityGo.Art, cell.landDestoryCityGo!.art);
        Assert.Single(_rig.Active("land_destoryCity_1003"));
    }

    [Theory]
    [InlineData(1001, LandAllianceCompletedGo.CityArt)]
    [InlineData(1002, LandAllianceCompletedGo.FlagArt)]
    public void A_completed_alliance_building_shows_its_effect_with_the_completion_sound(int buildId, string art)
    {
        var cell = _rig.Cell(1004);
        Push(new PushWriter().Int(buildId).Int(1004), 12045);
        _rig.Deliver();
        Assert.Equal(art, cell.landAllianceCompletedGo!.art);
        Assert.Single(_rig.Active("land_alliance_completed_1004"));
        Assert.Equal(SoundUtil.ALLIANCE_COMPLETED, SoundUtil.Instance!.audioSource!.clip?.name);
    }

    /// <summary>
    /// These pushes must not create a cell, load an effect or play the sound; the clip still being
    /// null shows the last.
    /// </summary>
    [Theory]
    [InlineData(12045)]
    [InlineData(12046)]
    [InlineData(2002)]
    public void An_event_for_a_cell_that_is_not_cached_changes_nothing(int id)
    {
        Push(id == 2002 ? Start(1005) : new PushWriter().Int(1001).Int(1005), id);
        _rig.Deliver();
        Assert.Empty(_rig.Map.mapLandDic);
        Assert.Null(SoundUtil.Instance!.audioSource!.clip);
        Assert.Equal(0, _rig.Pool.InUseCount);
    }

    /// <summary>
    /// A lasting effect goes back to the pool when the next comes, so one is shown. A
    /// self-destroying one is only let go by the cell, so two are active and in use; no frames run
    /// here in which the first could end.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_second_explosion_replaces_a_lasting_one_and_leaves_a_self_destroying_one_to_finish(bool selfDestroying, int shown)
    {
        _rig.Template(LandDestoryCityGo.Art, selfDestroying: selfDestroying);
        var cell = _rig.Cell(1006);
        for (var i = 0; i < 2; i++)
        {
            Push(new PushWriter().Long(9).Int(1006), 4006);
            _rig.Deliver();
        }
        Assert.Equal(shown, _rig.Active("land_destoryCity_1006").Count);
        Assert.Equal(shown, _rig.Pool.InUseCount);
        Assert.NotNull(cell.landDestoryCityGo!.gameObject);
    }
}
