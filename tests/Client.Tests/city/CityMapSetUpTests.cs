/*
 * Drives CityMap.Init frame by frame and counts the slots whose IsSetUp is true. Init handles the
 * first slot at once, each later frame one more, and the frame after the last tells the scripts
 * with OnInit. Decoration templates are requested during set-up but wait in the rig until Deliver,
 * so a slot can be set up and still have no plate. The other tests disturb this sequence with a
 * release, a missing node, a missing 5002 or a new message halfway.
 */
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.City;

/// <summary>The slots brought onto the loaded city scene, one per frame, on the test clock.</summary>
public sealed class CityMapSetUpTests : IDisposable
{
    private readonly CityRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static CityMap Map => CityMap.Inst;

    private static int SetUpCount => Map.mapObjectDic.Values.Count(o => o.IsSetUp);

    private int InitCalls => _rig.Calls.Count(c => c == "OnInit");

    /// <summary>
    /// Null when any link is absent, for example before the plate's template is delivered, so a
    /// comparison fails plainly instead of throwing.
    /// </summary>
    private static string? LevelText(int id) =>
        CityRig.Decoration(id, "name_" + id)?.GetComponentInChildren<UIWorldPanel>()?.ui?.GetChild<UITextField>("lv_text")?.Text;

    [Fact]
    public void One_slot_is_set_up_per_frame_and_the_scripts_hear_of_it_a_frame_after_the_last()
    {
        _rig.Fill();
        _rig.ClearCalls();
        var slots = Map.mapObjectDic.Count;

        Map.Init(_rig.MainCamera, null);
        Assert.Equal(1, SetUpCount);
        // Starts at 2 because Init has already done slot 1 of the count; n slots therefore take n
        // - 1 frames.
        for (var i = 2; i <= slots; i++)
        {
            _rig.Engine.Frames(1);
            Assert.Equal(i, SetUpCount);
        }
        Assert.Equal(0, InitCalls);
        // The extra frame that carries OnInit; the three after it show that it is not repeated.
        _rig.Engine.Frames(1);
        Assert.Equal(1, InitCalls);
        _rig.Engine.Frames(3);
        Assert.Equal(1, InitCalls);

        // Each slot's node went onto the slots' layer and its model's component was found.
        Assert.All(Map.mapObjectDic.Values, o => Assert.Equal((8, o.baseObject!.id), (GameObject.Find("pos_" + o.id)!.layer, o.component!.Id)));
        Assert.Equal(3 * slots, _rig.Deliver());
        // 7 is the level of slot 1 in the peer's default world, brought by 5002.
        Assert.Equal("7", LevelText(1));
        Assert.Equal("Town Hall", CityRig.Decoration(1, "name_1")!.GetComponentInChildren<UIWorldPanel>()!.ui!.GetChild<UITextField>("name_text")!.Text);
        Assert.Empty(_rig.Errors);
    }

    [Fact]
    public void A_release_mid_set_up_ends_it_without_the_scripts_hearing_of_a_city()
    {
        _rig.Fill();
        Map.Init(_rig.MainCamera, null);
        // Init plus two frames makes three slots, each with three template loads, hence the nine
        // deliveries below.
        _rig.Engine.Frames(2);
        _rig.ClearCalls();

        Map.Release();
        // More frames than the remaining slots need, so a set-up that survived the release would
        // show itself through OnInit.
        _rig.Engine.Frames(Map.mapObjectDic.Count + 3);

        Assert.Equal(["OnRelease"], _rig.Calls);
        Assert.Equal(0, SetUpCount);
        // The loads asked for before the release come back to nothing.
        Assert.Equal(9, _rig.Deliver());
        Assert.Null(CityRig.Decoration(1, "name_1"));
        Assert.False(Map.initialization);
        // Release drops the set-up state but keeps the table's data.
        Assert.Equal(7, Map.GetMapObjectLevel(1));
    }

    [Fact]
    public void A_slot_without_its_node_is_logged_and_the_others_go_on()
    {
        _rig.Fill();
        GameObject.Destroy(GameObject.Find("pos_2"));
        // Gives the destroy a frame to take effect before Init looks the node up by name.
        _rig.Engine.Frames(1);

        Map.Init(_rig.MainCamera, null);
        _rig.Engine.Frames(Map.mapObjectDic.Count + 1);

        Assert.Equal(Map.mapObjectDic.Count - 1, SetUpCount);
        Assert.Null(Map.GetMapObject(2)!.component);
        Assert.Contains("初始化建筑错误： 2", Assert.Single(_rig.Errors));
        // A failed slot does not hold back the end of set-up: OnInit still comes, once.
        Assert.Equal(1, InitCalls);
    }

    [Fact]
    public void A_slot_that_no_building_reply_has_named_is_set_up_by_its_description_and_keeps_id_0()
    {
        var world = Vorn.TestPeer.PeerWorld.LoadDefault();
        // Only 5021 is sent, so node lookup has to rely on baseObject's id; the slot's own id
        // would ask for pos_0.
        Map.Handle5021(Core.GameRig.Received(5021, 0, f => Vorn.TestPeer.WorldReplies.BuildingBase(f, world.Buildings)));

        Map.Init(_rig.MainCamera, null);
        _rig.Engine.Frames(Map.mapObjectDic.Count + 1);
        _rig.Deliver();

        Assert.Equal(Map.mapObjectDic.Count, SetUpCount);
        Assert.All(Map.mapObjectDic.Values, o => Assert.Equal(0, o.id));
        // The plates carry the slot's own id, still 0.
        Assert.Equal("0", CityRig.Decoration(1, "name_0")!.GetComponent<UIWorldPanel>()!.ui!.GetChild<UITextField>("lv_text")!.Text);
        Assert.Empty(_rig.Errors);
    }

    [Fact]
    public void A_building_reply_mid_set_up_refreshes_the_slots_set_up_and_the_others_show_it_when_reached()
    {
        var world = _rig.Fill();
        Map.Init(_rig.MainCamera, null);
        _rig.Engine.Frames(1);
        // The two slots reached so far need their plates and hints now; otherwise the reply would
        // have nothing visible to refresh.
        _rig.Deliver();
        _rig.ClearCalls();

        world.Buildings.Single(b => b.Id == 1).Level = 8;
        world.Buildings.Single(b => b.Id == 11).Level = 9;
        Map.Handle5002(CityRig.Building(world.Buildings));

        Assert.Equal("8", LevelText(1));
        // Guards the premise of the test: slot 11 must still be waiting its turn when the reply
        // arrives.
        Assert.False(Map.GetMapObject(11)!.IsSetUp);
        // The two slots set up so far refresh at once, their hints with them.
        Assert.Equal(["OnHintRefresh slot1 UIComponent(city_head_go)", "OnHintRefresh slot2 UIComponent(city_head_go)", "RefreshAllObject"], _rig.Calls);
        _rig.Engine.Frames(Map.mapObjectDic.Count);
        _rig.Deliver();
        // Slot 11 takes its level from the table when its turn comes, so the 9 stored earlier is
        // not lost.
        Assert.Equal("9", LevelText(11));
    }

    [Fact]
    public void A_building_base_reply_on_a_set_up_city_takes_its_decorations_away_first()
    {
        _rig.Fill();
        Map.Init(_rig.MainCamera, null);
        _rig.Engine.Frames(3);
        _rig.Deliver();
        // Held from before the new reply, because the fresh table no longer leads to the old
        // decorations.
        var plate = CityRig.Decoration(1, "name_1")!;
        _rig.ClearCalls();

        // Sends 5021 and then 5002, which is where OnRelease and RefreshAllObject come from, in
        // that order.
        _rig.Fill();
        _rig.Engine.Frames(Map.mapObjectDic.Count + 2);

        Assert.True(plate.IsDestroyed);
        // A new 5021 does not restart set-up by itself; Init has to be called again.
        Assert.False(Map.initialization);
        Assert.Equal(["OnRelease", "RefreshAllObject"], _rig.Calls);
        // The set-up ended: no slot asked for decorations after the release.
        Assert.Empty(_rig.Pending);
    }
}
