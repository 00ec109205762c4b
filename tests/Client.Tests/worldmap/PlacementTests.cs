/*
 * Exercises placing an alliance building on the map, from the first footprint to its removal.
 * Tests prepare cached cells around the centre, then Place sets the build id, starts the structure
 * and delivers its model. After that they refresh, drag, release or clear it and read the tile
 * colours, the manor grid, the outline, the 3001 requests sent and the recorded script calls.
 * Cells must be prepared before Place, because that call already colours the tiles.
 */
using System.Numerics;
using Vorn.Game.Data;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>The alliance building placement: legality, score, distance points, the dwell request and the drags.</summary>
public sealed class PlacementTests : IDisposable
{
    private const int C = PlacementRig.Centre;

    private readonly PlacementRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private MapLogic Map => _rig.Map;

    /// <summary>The first cell exactly that many steps from the centre.</summary>
    private int Ring(int steps, int skip = 0)
    {
        var grid = _rig.World.m_HexGrid!;
        var centre = Map.GetHex(C)!;
        // Range also returns the nearer cells, so the filter keeps those exactly on the ring. Skip
        // picks another cell of the same ring; a ring has 6 cells per step, and First throws if
        // skip passes the end.
        return Map.Range(centre, steps).Where(c => grid.CubeDinstance(c, centre) == steps).Skip(skip).First().nIndex;
    }

    /// <summary>
    /// The last value is the expected state: 1 for red tiles, 2 for green. Dependent buildings need
    /// own territory in or next to the manor, which independent ones do not.
    /// </summary>
    public static TheoryData<string, bool, int> Legality => new()
    {
        { "free land, independent", true, 2 },
        { "free land, dependent", false, 1 },
        { "own territory bordering the manor, dependent", false, 2 },
        { "own territory inside the manor, dependent", false, 2 },
        { "canPlace 0 in the build range", true, 1 },
        { "canPlace 0 in the manor outside the build range", true, 2 },
        { "an object in the build range", true, 1 },
        { "a truce alliance's cell in the manor", true, 1 },
        { "a friendly alliance's cell in the manor", true, 1 },
        { "an enemy alliance's cell in the manor", true, 1 },
        { "an enemy alliance's cell just outside the manor", true, 2 },
    };

    [Theory]
    [MemberData(nameof(Legality))]
    public void The_build_grid_is_red_or_green_by_the_cells_it_looks_at(string name, bool independent, int state)
    {
        // The two free land cases match no branch and leave the surroundings uncached. With a
        // build radius of 1 and a manor radius of 2, Ring(1) lies in the build range, Ring(2) in
        // the manor alone and Ring(3) just outside.
        switch (name)
        {
            case "own territory bordering the manor, dependent": _rig.Cell(Ring(3), relation: 0); break;
            case "own territory inside the manor, dependent": _rig.Cell(Ring(2), relation: 0); break;
            case "canPlace 0 in the build range": _rig.Cell(Ring(1), canPlace: 0); break;
            case "canPlace 0 in the manor outside the build range": _rig.Cell(Ring(2), canPlace: 0); break;
            case "an object in the build range": _rig.Cell(Ring(1)).landObject = new LandObjectCity { mapId = Ring(1) }; break;
            case "a truce alliance's cell in the manor": _rig.Cell(Ring(2), relation: 1); break;
            case "a friendly alliance's cell in the manor": _rig.Cell(Ring(2), relation: 2); break;
            case "an enemy alliance's cell in the manor": _rig.Cell(Ring(2), relation: 3); break;
            case "an enemy alliance's cell just outside the manor": _rig.Cell(Ring(3), relation: 3); break;
        }
        _rig.Place(buildRadius: 1, manorRadius: 2, independent);

        Assert.True(Map.IsStructureShow());
        Assert.Equal(C, Map.GetBuildCenterMapId());
        // A build radius of 1 covers the centre and its 6 neighbours, 7 tiles. They share one
        // colour, so a single bad cell turns the whole grid red.
        Assert.Equal(new string(state == 1 ? 'r' : 'g', 7), _rig.Tiles(Map.gridTempList));
        Assert.Equal(17 * 17, Map.manorGridList.Count);
        // The outline runs round the manor's edge; a legal one takes in the own territory bordering it.
        var grid = _rig.World.m_HexGrid!;
        var outlined = Map.mapLandDic.Values.Where(c => c.landTempLineGo != null).Select(c => grid.CubeDinstance(Map.GetHex(c.MapId)!, Map.GetHex(C)!)).ToList();
        Assert.NotEmpty(outlined);
        Assert.All(outlined, d => Assert.InRange(d, 2, state == 1 ? 2 : 3));
        var menu = _rig.Cells.Scripts.LastMenu!;
        Assert.Equal((7, C, 7), (menu.type, menu.int_param_1, menu.int_param_2));
    }

    [Fact]
    public void Made_up_cells_block_the_placement_until_the_server_describes_them()
    {
        // Nothing is cached around the centre yet, and free land without a record counts as
        // placeable, so the first drawing is green.
        _rig.Place(buildRadius: 1, manorRadius: 1);
        Assert.Equal("ggggggg", _rig.Tiles(Map.gridTempList));

        // The outline made up the cells of the manor: the next refresh counts them as not placeable.
        Map.RefreshBuildStructure();
        Assert.Equal("rrrrrrr", _rig.Tiles(Map.gridTempList));

        // Describes the 7 cells within one step, the whole build range. Handling the 3001 reply
        // recolours the tiles by itself, with no refresh call from the test.
        var described = new ReplyWriter().Grounds(Map.Range(Map.GetHex(C)!, 1).Select(c => c.nIndex));
        _rig.World.HandleMessage(LandBytes.Message(3001, described.Body()));
        Assert.Equal("ggggggg", _rig.Tiles(Map.gridTempList));
    }

    [Fact]
    public void A_centre_off_the_grid_draws_no_outline_and_keeps_the_grids()
    {
        _rig.Place(buildRadius: 1, manorRadius: 1);
        // Cell -5 does not exist. The 7 tiles and the 17 by 17 manor grid from Place stay, but the
        // outline it drew is gone.
        Map.RefreshBuildStructure(-5, 1, 1, true);
        Assert.Equal(7, Map.gridTempList.Count);
        Assert.Equal(17 * 17, Map.manorGridList.Count);
        Assert.DoesNotContain(Map.mapLandDic.Values, c => c.landTempLineGo != null);
    }

    [Fact]
    public void The_score_counts_cells_outside_the_own_territory_and_resource_points_not_of_the_own_alliance()
    {
        // Skips 0 to 3 give four different cells of the first ring. The Ring(2) cell added below
        // is never cached, which covers land without a record.
        int plain = Ring(1), own = Ring(1, 1), mineFree = Ring(1, 2), mineOwn = Ring(1, 3);
        _rig.Cell(plain);
        _rig.Cell(own, relation: 0);
        _rig.Cell(mineFree).landObject = new LandObjectAllianceMines { nPoint = 5 };
        _rig.Cell(mineOwn, relation: 0).landObject = new LandObjectAllianceMines { nPoint = 9 };
        var cells = new[] { plain, own, mineFree, mineOwn, Ring(2) }.Select(id => Map.GetHex(id)!).ToList();

        // plain 1, own 0, free mine 1 + 5, own mine 0, uncached 1
        Assert.Equal(8, Map.CaclRegionPoints(cells));
        Assert.Equal(0, Map.CaclRegionPoints(null));
    }

    /// <summary>
    /// Ranges are tried in order and the points are looked up by the upper bound. Distance 3 fits
    /// both ranges and takes the first, 50; 7 fits only the second, 100; 11 fits neither and gives
    /// -2. A main building of -1 gives -3.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, -3f)]
    [InlineData(C, 7, 100f)]
    [InlineData(C, 3, 50f)]
    [InlineData(C, 0, 50f)]
    [InlineData(C, 11, -2f)]
    public void Distance_points_come_from_the_first_range_holding_the_distance(int mainBuilding, int distance, float points)
    {
        // The player is a shared instance; the rig resets it when built and when disposed, so
        // these ranges do not reach the next test.
        var player = PlayerInfo.Instance;
        player.AllianceMainBuildingID = mainBuilding;
        player.ListRange = [new Vector2(0, 5), new Vector2(0, 10)];
        player.DicRangePoint = new Dictionary<int, int> { [5] = 50, [10] = 100 };
        Assert.Equal(points, Map.SetDinstanceNum(distance == 0 ? C : Ring(distance)));
    }

    [Fact]
    public void A_range_without_points_gives_minus_two()
    {
        var player = PlayerInfo.Instance;
        player.AllianceMainBuildingID = C;
        player.ListRange = [new Vector2(0, 5)];
        // Distance 2 lies in the range up to 5, but no points are stored under 5, which gives the
        // same -2 as a distance outside the ranges.
        player.DicRangePoint = new Dictionary<int, int>();
        Assert.Equal(-2f, Map.SetDinstanceNum(Ring(2)));
    }

    [Theory]
    [InlineData(0.9, 0)]
    [InlineData(1.0, 1)]
    public void A_finger_resting_a_second_on_the_models_cell_asks_for_the_area_once(double rest, int requests)
    {
        _rig.Place(buildRadius: 0, manorRadius: 0);
        _rig.Cells.Frames(1);
        var before = _rig.Sent(3001);
        // The first call starts the rest on the cell, and the next one after the frame measures
        // it. A rest of 0.9 seconds sends nothing, and exactly 1.0 is enough.
        Map.StructureOnDrag(_rig.Down(C));
        _rig.Cells.Engine.Frames(1, rest);
        Map.StructureOnDrag(_rig.Down(C));
        Assert.Equal(requests, _rig.Sent(3001) - before);
        if (requests == 1)
        {
            // Resting on the same cell again asks no more until the model has moved.
            _rig.Cells.Engine.Frames(1, 2);
            Map.StructureOnDrag(_rig.Down(C));
            _rig.Cells.Engine.Frames(1, 2);
            Map.StructureOnDrag(_rig.Down(C));
            Assert.Equal(1, _rig.Sent(3001) - before);
        }
    }

    [Fact]
    public void A_drag_over_five_cells_refreshes_five_times_and_the_release_asks_once()
    {
        _rig.Place(buildRadius: 0, manorRadius: 1);
        var before = _rig.Sent(3001);
        // Drops the calls made while placing, so the count below covers the drag alone.
        _rig.Calls.Clear();
        var path = Enumerable.Range(1, 5).Select(i => C + i).ToArray();
        foreach (var cell in path)
        {
            // No frame runs between these calls, so no dwell time builds up and no area request
            // goes out before the release. Each new cell refreshes the points bar once.
            Map.StructureOnDrag(_rig.Down(cell));
        }
        Assert.Equal(5, _rig.Calls.Count(c => c.StartsWith("UIMainFun.SetPointsBarAdd", StringComparison.Ordinal)));
        Assert.Equal(0, _rig.Sent(3001) - before);
        // While the drag lasts the touch camera is suspended, so the finger moves the building and
        // not the map; the release must undo both flags.
        Assert.True(_rig.World.m_bCheckCamera);
        Assert.True(_rig.World.iMobileTouchCamera!.DragSuspended);

        Map.StructureOnDragEnd(_rig.Down(C + 5));
        Assert.Equal(1, _rig.Sent(3001) - before);
        Assert.Equal(C + 5, Map.GetBuildCenterMapId());
        Assert.False(_rig.World.m_bCheckCamera);
        Assert.False(_rig.World.iMobileTouchCamera!.DragSuspended);
        Assert.Equal(Map.GetHexPosition(C + 5) with { Y = 0.2f }, Map.buildStructure!.gameObject!.transform.position);
        Assert.Contains("MapMenu.CreateUI ParamObject", _rig.Calls);
    }

    [Fact]
    public void An_art_naming_no_asset_shows_no_model_but_still_the_grid()
    {
        // Has to be set before Place, which requests and delivers the model in one go.
        _rig.Cells.Missing.Add("building");
        _rig.Place(buildRadius: 1, manorRadius: 1);
        Assert.True(Map.IsStructureShow());
        Assert.False(Map.buildStructure!.gameObject!.activeSelf);
        Assert.Equal(7, Map.gridTempList.Count);
        // The log lines are read under their lock, since an entry added during the search would
        // break the enumeration.
        lock (_rig.Cells.Engine.Lines)
        {
            Assert.Contains(_rig.Cells.Engine.Lines, l => l.Text.Contains("\"building\" names no asset", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Clearing_ends_the_placement_and_keeps_its_last_cell()
    {
        _rig.Place(buildRadius: 1, manorRadius: 1);
        // Held from before the clearing, so the old model can still be checked afterwards.
        var model = Map.buildStructure!.gameObject!;
        // Returns the last centre cell even though the placement ends and the build id falls back
        // to 0.
        Assert.Equal(C, Map.CleanBuildStructure());
        Assert.False(Map.IsStructureShow());
        Assert.Equal(0, Map.GetBuildId());
        Assert.Empty(Map.gridTempList);
        Assert.Empty(Map.manorGridList);
        Assert.DoesNotContain(Map.mapLandDic.Values, c => c.landTempLineGo != null);
        // Either outcome will do, destroyed or merely inactive; testing for destruction first
        // avoids asking a destroyed object for its state.
        Assert.True(model.IsDestroyed || !model.activeInHierarchy);
        Assert.Contains("UIMainFun.ShowPointsBar False", _rig.Calls);
    }
}
