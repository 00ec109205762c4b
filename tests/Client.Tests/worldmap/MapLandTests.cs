/*
 * Takes single cells through their life and checks the scene objects they own. A test gets a cell
 * from CellRig, hands it ground or object records, and then moves time itself: Frames runs the
 * frame steps in which models and plates are asked for, and Deliver answers the loads waiting in
 * the pool. Nothing appears before its load is delivered, so the order of these calls is part of
 * what is tested. Results are read from the cell's fields, from the names of active scene objects
 * and from the pool's counts of used and free items.
 */
using System.Numerics;
using Vorn.Engine;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>One map cell: its records, the frames its model and plate come in, refreshes, recycling and release.</summary>
public sealed class MapLandTests : IDisposable
{
    private readonly CellRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Builds a city record without going through bytes. With troops 1 the cell asks for a troop
    /// balloon at once; with 0 it asks for nothing until the frame ends.
    /// </summary>
    private static LandObjectCity City(int mapId, string art = "city", int troops = 0, int count = -1) =>
        new() { landObjType = LandObjectType.City, mapId = mapId, art = art, name = "c" + mapId, troopsToStay = (byte)troops, troopsToStayNum = count };

    /// <summary>
    /// The pending count is read before and after the first frame, which shows that
    /// CreateLandObject only marks the work and the frame's end does it.
    /// </summary>
    [Fact]
    public void The_model_comes_at_the_end_of_the_record_s_frame_and_the_plate_at_the_end_of_the_next()
    {
        var cell = _rig.Cell(1000);
        cell.CreateLandObject(City(1000));
        Assert.Equal(0, _rig.PendingLoads);
        _rig.Frames(1);
        Assert.Equal(1, _rig.PendingLoads);
        _rig.Deliver();
        Assert.Equal("City@1000", cell.landBaseGo!.gameObject!.name);
        Assert.Same(_rig.World.cityParent, cell.landBaseGo.gameObject.transform.parent);
        Assert.Equal(cell.landPosition, cell.landBaseGo.gameObject.transform.position);
        _rig.Frames(1);
        _rig.Deliver();
        Assert.Equal("name_1000", cell.nameGo!.gameObject!.name);
        Assert.Same(_rig.World.nameLevelParent, cell.nameGo.gameObject.transform.parent);
    }

    /// <summary>
    /// Three frames go past both the model's step and the plate's, so a step that still ran for the
    /// released cell would show up as a pending load or an item in use.
    /// </summary>
    [Fact]
    public void A_cell_released_before_its_frame_ends_creates_neither_model_nor_plate()
    {
        var cell = _rig.Cell(1001);
        cell.CreateLandObject(City(1001));
        cell.Release();
        _rig.Frames(3);
        Assert.Equal(0, _rig.PendingLoads);
        Assert.Equal(0, _rig.Pool.InUseCount);
    }

    [Fact]
    public void A_refresh_keeps_a_model_of_the_same_art_and_replaces_one_of_another_art_at_once()
    {
        var cell = _rig.Cell(1002);
        cell.CreateLandObject(City(1002));
        _rig.Frames(2);
        _rig.Deliver();
        var model = cell.landBaseGo!;
        cell.RefreshLandObject(City(1002));
        Assert.Same(model, cell.landBaseGo);
        // Another art swaps the model inside this call, with no frame in between. The old item is
        // marked as recycled even before the new one is delivered.
        cell.RefreshLandObject(City(1002, art: "castle"));
        Assert.NotSame(model, cell.landBaseGo);
        Assert.True(model.isRecycle);
        _rig.Deliver();
        Assert.Equal("castle", cell.landBaseGo!.art);
        Assert.Equal("City@1002", cell.landBaseGo.gameObject!.name);
        // The one free item is the old city model, back in the pool for another cell to use.
        Assert.Equal(1, _rig.Pool.FreeCount);
    }

    /// <summary>
    /// The mark is held by the cell from the moment it is asked for, so no delivery is needed to
    /// compare it. A record with battle 0 does not end a fight; the battle result push does that.
    /// </summary>
    [Fact]
    public void Two_battle_records_show_one_fight_mark_and_a_quiet_record_leaves_it_up()
    {
        var cell = _rig.Cell(1003);
        cell.RefreshLandBase(new LandBase { mapId = 1003, battle = 1 });
        var mark = cell.battleStartGo;
        cell.RefreshLandBase(new LandBase { mapId = 1003, battle = 1 });
        Assert.Same(mark, cell.battleStartGo);
        cell.RefreshLandBase(new LandBase { mapId = 1003, battle = 0 });
        Assert.Same(mark, cell.battleStartGo);
        Assert.True(cell.isFighting);
    }

    /// <summary>
    /// The first two rows differ only in bit 0x40 of the manor byte, which makes the line solid
    /// instead of dotted. The low six bits choose the piece and its turn: 4 gives yaw 0 and 2 gives
    /// yaw 60. The relation sets the colour.
    /// </summary>
    [Theory]
    [InlineData(0x44, 2, "test/Quad_62", 0)]
    [InlineData(0x04, 0, "test/Quad_dot_62", 0)]
    [InlineData(0x42, 3, "test/Quad_62", 60)]
    public void A_territory_cell_draws_its_border_piece_solid_or_dotted_turned_and_coloured(int manor, int relation, string art, float yaw)
    {
        var cell = _rig.Cell(1004);
        cell.RefreshLandBase(new LandBase { mapId = 1004, vestInOther = 1, manorInfo = (byte)manor, allianceRelation = (byte)relation });
        // The renderer has to be on the template before Deliver, because the line is coloured when
        // its object arrives.
        _rig.Template(art).AddComponent<MeshRenderer>();
        _rig.Deliver();
        var line = cell.landRegionLineGo!;
        Assert.Equal(art, line.art);
        Assert.Equal("region_line_1004", line.gameObject!.name);
        Assert.Same(_rig.World.regionLineParent, line.gameObject.transform.parent);
        Assert.Equal(yaw, line.gameObject.transform.eulerAngles.Y, 2);
        Assert.Equal(LandLineColors.ForRelation((byte)relation), LandObject.ToVector(line.gameObject.GetComponent<MeshRenderer>()!.color));
        // 63 sets all six low bits, which leaves no border to draw, so the line gives up its
        // object and goes back to the pool.
        cell.RefreshLandBase(new LandBase { mapId = 1004, vestInOther = 1, manorInfo = 63 });
        Assert.Null(line.gameObject);
        Assert.Equal(1, _rig.Pool.FreeCount);
    }

    /// <summary>
    /// DrawTempLine returns true both when a piece was drawn and when none is needed, so the tests
    /// look at landTempLineGo as well.
    /// </summary>
    [Fact]
    public void The_outline_skips_a_cell_inside_the_range_and_draws_a_type_two_piece_only_in_the_error_look()
    {
        // Cell 500500 is row 501, column 1 (501 * 999 + 1), clear of the grid's edges, so its east
        // neighbour exists.
        var cell = _rig.Cell(500500);
        var hex = cell.landHexCell!;
        var all = hex.neighbors.OfType<HexCell>().Append(hex).ToList();
        Assert.True(cell.DrawTempLine(all, isError: false));
        Assert.Null(cell.landTempLineGo);
        // Only the east neighbour inside: mask 1, the piece of type 62 or another that is not 1, 3, 5 or 7.
        var east = new List<HexCell> { hex, hex.GetNeighbor(HexDirection.E)! };
        // The type is looked up, not fixed, since it comes from the loaded table. In the plain
        // look the call succeeds just for types 1, 3, 5 and 7; the error look draws the piece
        // whatever its type, in red.
        var piece = _rig.World.dicFeture![1];
        Assert.Equal(piece.nType is 1 or 3 or 5 or 7, cell.DrawTempLine(east, isError: false));
        Assert.True(cell.DrawTempLine(east, isError: true));
        Assert.Equal(LandLineColors.Red, cell.landTempLineGo!.color);
    }

    /// <summary>
    /// Without a model the call leaves worldGuideShowBool set, and that flag is the memory of the
    /// request. When the model arrives the cell places the arrow and clears the flag.
    /// </summary>
    [Fact]
    public void The_guide_arrow_waits_for_the_model_and_goes_to_its_offset()
    {
        var arrow = new GameObject(_rig.Rig.Host, "guide");
        arrow.SetActive(false);
        _rig.Map.guideWorldGo = arrow;
        var cell = _rig.Cell(1005);
        cell.worldGuideShowBool = true;
        cell.ShowGuideWorldGo();
        Assert.True(cell.worldGuideShowBool);
        // The template needs its offsets before the model is loaded; the arrow's height of 3 above
        // the cell comes from them.
        _rig.Template("city", offsets: true);
        cell.CreateLandObject(City(1005));
        _rig.Frames(1);
        _rig.Deliver();
        Assert.False(cell.worldGuideShowBool);
        Assert.True(arrow.activeSelf);
        Assert.Equal(cell.landPosition + new Vector3(0, 3, 0), arrow.transform.position);
        Assert.Equal(new Vector3(5, 5, 5), arrow.transform.localScale);
    }

    /// <summary>
    /// Recycling makes the cell forget such an effect without returning it to the pool. If it were
    /// pooled, its object would later destroy itself while free or already in use by another cell.
    /// </summary>
    [Fact]
    public void A_self_destroying_effect_is_left_to_finish_when_its_cell_is_recycled()
    {
        var cell = _rig.Cell(1006);
        _rig.Template(LandDestoryCityStateGo.Art, selfDestroying: true);
        cell.CreateLandObject(new LandObjectCity { landObjType = LandObjectType.City, mapId = 1006, art = "city", destoryCity = 1 });
        _rig.Deliver();
        var effect = cell.landDestoryCityState!;
        var go = effect.gameObject!;
        cell.RecycleLand();
        Assert.Null(cell.landDestoryCityState);
        Assert.True(go.activeSelf);
        // Forty frames are enough for the effect to end by itself; before that it must still be
        // active.
        _rig.Frames(40);
        Assert.True(go.IsDestroyed);
        Assert.True(effect.isDestory);
        Assert.DoesNotContain(_rig.Pool.normalList, i => i.gameObject == go);
    }

    /// <summary>
    /// The pool reuses scene objects, so a reference kept by cell 2000 after recycling would point
    /// at something cell 2001 now owns. The name and active flag of the balloon would show such a
    /// late touch.
    /// </summary>
    [Fact]
    public void A_recycled_troop_balloon_handed_to_another_cell_is_never_touched_by_its_old_cell()
    {
        var a = _rig.Cell(2000);
        var b = _rig.Cell(2001);
        a.CreateLandObject(City(2000, troops: 1, count: 3));
        _rig.Deliver();
        var balloon = a.markTroopsGo!.gameObject!;
        a.RecycleLand();
        b.CreateLandObject(City(2001, troops: 1, count: 5));
        _rig.Deliver();
        Assert.Same(balloon, b.markTroopsGo!.gameObject);
        Assert.Equal("troops_flag_2001", balloon.name);

        // The free balloon went to the other cell, so this cell must get a new object and leave
        // the first under its new name.
        a.CreateLandObject(City(2000, troops: 1, count: 4));
        _rig.Deliver();
        Assert.NotSame(balloon, a.markTroopsGo!.gameObject);
        Assert.Equal("troops_flag_2001", balloon.name);
        Assert.True(balloon.activeSelf);
        Assert.Same(b.markTroopsGo.gameObject, balloon);
    }

    /// <summary>
    /// The second record must start the model and plate steps again; a marker left over from the
    /// first round would keep them from running. Single also catches a doubled object.
    /// </summary>
    [Fact]
    public void A_cell_that_loses_and_regains_its_object_shows_a_model_again()
    {
        var cell = _rig.Cell(2002);
        cell.CreateLandObject(City(2002));
        _rig.Frames(2);
        _rig.Deliver();
        cell.RecycleLand();
        cell.landObject = null;
        Assert.Empty(_rig.Active("City@2002"));
        cell.CreateLandObject(City(2002));
        _rig.Frames(2);
        _rig.Deliver();
        Assert.Single(_rig.Active("City@2002"));
        Assert.Single(_rig.Active("name_2002"));
    }

    /// <summary>
    /// The city is given a balloon so that something only the old object had must go too. The
    /// plate's name holds just the map id, so Single shows that the old plate did not stay beside
    /// the new one.
    /// </summary>
    [Fact]
    public void An_object_record_of_another_kind_replaces_the_old_object_s_scene_objects()
    {
        var cell = _rig.Cell(2003);
        cell.CreateLandObject(City(2003, troops: 1, count: 2));
        _rig.Frames(2);
        _rig.Deliver();
        cell.RefreshLandObject(new LandObjectMonster { landObjType = LandObjectType.Monster, mapId = 2003, art = "monster" });
        _rig.Frames(2);
        _rig.Deliver();
        Assert.IsType<LandObjectMonster>(cell.landObject);
        Assert.Null(cell.markTroopsGo);
        Assert.Empty(_rig.Active("City@2003"));
        Assert.Empty(_rig.Active("troops_flag_2003"));
        Assert.Single(_rig.Active("Monster@2003"));
        Assert.Single(_rig.Active("name_2003"));
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void A_troop_balloon_pops_only_when_the_refreshed_count_changed(int nextCount, bool pops)
    {
        var cell = _rig.Cell(2004);
        cell.CreateLandObject(City(2004, troops: 1, count: 5));
        _rig.Deliver();
        var balloon = cell.markTroopsGo!.gameObject!.GetComponent<TroopsComponent>()!;
        Assert.True(balloon.playAni);
        // Seventy frames let the first pop run out. Without them playAni would still be true and
        // the case with the unchanged count would fail.
        _rig.Frames(70);
        Assert.False(balloon.playAni);

        var record = LandObject.Create(LandObjectType.City, null)!;
        // Turns the fixture's count 7 into nextCount and its map id into 2004 (00 00 07 D4). The
        // spaces go in from the right so that earlier positions stay valid: 6 becomes 00000006,
        // then 000000 06, 0000 00 06 and 00 00 00 06.
        record.ReadFromServer(LandBytes.Message(LandRecordFixtures.CityAllianceTroops.Replace("00 00 00 07", nextCount.ToString("X8").Insert(6, " ").Insert(4, " ").Insert(2, " ")).Replace("00 07 A2 05", "00 00 07 D4")));
        // A record fresh from the wire knows no earlier count. RefreshLandObject carries the 5
        // over from the old record, and comparing the two decides whether the balloon pops.
        Assert.Equal(-1, record.troopsToStayNumLast);
        cell.RefreshLandObject(record);
        Assert.Equal((nextCount, 5), (cell.landObject!.troopsToStayNum, cell.landObject.troopsToStayNumLast));
        Assert.Equal(pops, balloon.playAni);
    }
}
