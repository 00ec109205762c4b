/*
 * Checks the city map's upgrade animation on slot 6 against a clock and a loader that move only
 * when the test says so. A test asks for the effect, hands over the pending prefabs with Deliver,
 * and steps time to just before and just after each phase ends. The constructor fills the peer
 * world before setting the city up, then clears the recorded calls, so later call checks see only
 * what the test caused.
 */
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.City;

/// <summary>A slot's upgrade animation: the scaffold, then the new level with the effect and its voice.</summary>
public sealed class CityUpgradeTests : IDisposable
{
    private const string Scaffold = "Prefabs/City/building_fence_6_laboratory";
    private const string Effect = "ArtResources/Effects/Prefab/city_upgrade_big";

    private readonly CityRig _rig = new();
    private readonly Vorn.TestPeer.PeerWorld _world;

    public CityUpgradeTests()
    {
        _world = _rig.Fill();
        _rig.SetUp();
        _rig.ClearCalls();
    }

    public void Dispose() => _rig.Dispose();

    private static CityMap Map => CityMap.Inst;

    private static string Level(int id) => CityRig.Decoration(id, "name_" + id)!.GetComponent<UIWorldPanel>()!.ui!.GetChild<UITextField>("lv_text")!.Text;

    /// <summary>
    /// Changes the peer's own record first and then feeds the map a 5002 message built from the
    /// whole building list, so the map learns of level 5 the way it would from the server. The
    /// label may still show 4 afterwards, because a standing scaffold holds the new level back.
    /// </summary>
    private void RaiseLaboratory()
    {
        _world.Buildings.Single(b => b.Id == 6).Level = 5;
        Map.Handle5002(CityRig.Building(_world.Buildings));
    }

    [Fact]
    public void The_scaffold_stands_3_s_holding_back_the_new_level_then_the_effect_plays_2_s_with_its_voice()
    {
        Map.ShowUpgradeEffect(6);
        _rig.Step(0.5);
        Assert.Equal(1, _rig.Deliver(Scaffold));
        var scaffold = CityRig.Decoration(6, "build_6")!;
        Assert.Same(Map.GetMapObject(6)!.component!.TransPoint, scaffold.transform.parent);
        RaiseLaboratory();
        Assert.Equal("4", Level(6));
        // A tap in the scaffold phase flashes the model but tells no script.
        Map.OnClick(Map.GetMapObject(6)!.component!.gameObject);
        Assert.DoesNotContain(_rig.Calls, c => c.StartsWith("OnClickObject", StringComparison.Ordinal));

        // Half a second had already passed when the scaffold was delivered, so it still stands 3.4
        // s after the request: the 3 s run from the load. The next 0.2 s bring the count to 3.1 s
        // and end the phase.
        _rig.Step(2.9);
        Assert.False(scaffold.IsDestroyed);
        // Nothing is waiting to load yet, which shows that the effect is requested only once the
        // scaffold has gone.
        Assert.Empty(_rig.Pending);
        _rig.Step(0.2);
        Assert.True(scaffold.IsDestroyed);
        Assert.Equal("5", Level(6));
        Assert.Equal(1, _rig.Deliver(Effect));
        Assert.Equal(["play assets/build/soundeffect/voice/sounds_voice_saraconstuctionupgraded.ogg loop=False volume=1"], _rig.Audio.Calls.Where(c => c.StartsWith("play", StringComparison.Ordinal)));
        var effect = CityRig.Decoration(6, "upgrade_effect_6")!;
        Assert.Equal(System.Numerics.Vector3.Zero, effect.transform.localPosition);

        _rig.Step(1.9);
        Assert.False(effect.IsDestroyed);
        _rig.Step(0.2);
        Assert.True(effect.IsDestroyed);
        Map.OnClick(Map.GetMapObject(6)!.component!.gameObject);
        Assert.Contains("OnClickObject slot6", _rig.Calls);
    }

    [Fact]
    public void A_scaffold_that_does_not_load_ends_its_phase_so_the_slot_goes_on()
    {
        Map.ShowUpgradeEffect(6);
        RaiseLaboratory();
        _rig.Deliver(Scaffold, missing: true);
        Assert.Contains(Scaffold, Assert.Single(_rig.Errors));

        // One frame is enough here, where a loaded scaffold would hold the level for 3 s: the
        // failed load itself ends the phase.
        _rig.Step(1.0 / 30);
        Assert.Equal("5", Level(6));
        _rig.Deliver(Effect, missing: true);
        _rig.Step(1.0 / 30);
        Assert.Null(Map.GetMapObject(6)!.upgradeEffectGo);
        Map.OnClick(Map.GetMapObject(6)!.component!.gameObject);
        Assert.Contains("OnClickObject slot6", _rig.Calls);
    }

    [Fact]
    public void A_release_while_the_decorations_load_leaves_no_instance_behind()
    {
        Map.ShowUpgradeEffect(6);
        Map.SetTFlag(2, true);
        _rig.City.Release();

        // Both prefabs, the scaffold and the flag, were requested before the release and arrive
        // after it, so their load callbacks run against a city that is gone and must attach
        // nothing.
        Assert.Equal(2, _rig.Deliver());
        _rig.Engine.Frames(1);
        Assert.Null(CityRig.Decoration(6, "build_6"));
        Assert.Null(CityRig.Decoration(2, "t_flag2"));
        Assert.Null(CityRig.Decoration(1, "name_1"));
        Assert.Contains("OnRelease", _rig.Calls);
    }
}
