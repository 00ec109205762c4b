/*
 * Exercises the world map logic through a rig that runs real Lua, notes script calls and records
 * sent messages. Tests of plain calculations and calls use the shared rig, which has no view
 * loaded, while tests that need a camera build their own, drive it with pointer steps, frames or
 * direct ticks, and then read the camera, the calls or the messages. Map ids run row by row over a
 * grid of 999 by 999 cells, so id = row * 999 + column and the last id is 998000. City and grid
 * state is static and reset by the rig, so tests with a local rig work on that one after building
 * it.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Game;
using Vorn.Game.Data;

namespace Vorn.Client.Tests.WorldMap;

public sealed class WorldMapLogicTests : IDisposable
{
    /// <summary>
    /// Row 499, column 499: the middle cell of the grid, with 499 cells on either side in its row
    /// and in its column.
    /// </summary>
    private const int Centre = 499 * 999 + 499;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with a
    /// fresh rig. Building a second rig resets the static city and grid state this one set up, and
    /// disposing the second resets it again.
    /// </summary>
    private readonly WorldMapRig _rig = new(ownCity: Centre);

    public void Dispose() => _rig.Dispose();

    private WorldMapLogic World => _rig.World;

    /// <summary>
    /// Each row gives the label, the city's id, the target's id and the expected degrees. For
    /// example, 4 * 999 is row 4, column 0 and 2 * 999 is row 2, column 0, so that city lies
    /// straight along plus z from its target's far side of row 0 and gives 180. An id outside 0 to
    /// 998000 at either end gives -1, which is an error value and not an angle.
    /// </summary>
    public static TheoryData<string, int, int, float> Angles => new()
    {
        { "a target in row 0 gives 0 (no reference direction)", Centre, 5, 0f },
        { "a target between the city and row 0 gives 180", 4 * 999, 2 * 999, 180f },
        { "a city between its target and row 0 gives 0", 0, 2 * 999, 0f },
        { "a city west of its target is negative", 2 * 999, 2 * 999 + 10, -90f },
        { "a city east of its target is positive", 2 * 999 + 10, 2 * 999, 90f },
        { "an id below the grid", -1, 5, -1f },
        { "an id past the grid", 5, 998001, -1f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void AngleBetween_measures_from_the_target_toward_the_city_against_plus_z(string name, int from, int target, float expected)
    {
        // The label tells the cases apart in the test results; the discard marks it as
        // deliberately unused.
        _ = name;
        Assert.Equal(expected, World.AngleBetween(from, target), 3);
    }

    /// <summary>
    /// Each row gives the label, the own city's id, the centre's id and the exact script calls in
    /// order. Neighbouring cells are about 1.3527 apart, so seven columns make 9.47 and eight make
    /// 10.82, on either side of the limit of 10. The long decimals are single-precision distances
    /// printed by Lua with 14 significant digits, so a change in the order or precision of the
    /// arithmetic can alter the text.
    /// </summary>
    public static TheoryData<string, int, int, string[]> Finders => new()
    {
        // No two cells lie exactly 10 apart: seven columns (9.47) name the cell, eight (10.82) turn the compass.
        // Distances are the single-precision ones of cells far from the origin.
        { "the own cell", Centre, Centre, ["SetNoiseStateBySize 0", "HideFindeCom", "SetFindComXY " + Centre] },
        { "seven columns away", Centre, Centre + 7, ["SetNoiseStateBySize 9.4691162109375", "HideFindeCom", "SetFindComXY " + (Centre + 7)] },
        { "eight columns away", Centre, Centre + 8, ["SetNoiseStateBySize 10.821838378906", "SetCompassRotation -90 " + (Centre + 8) + " 10.821838378906"] },
        { "map id 0 is served", 7, 0, ["SetNoiseStateBySize 9.4691219329834", "HideFindeCom", "SetFindComXY 0"] },
        { "map id 998000 is served", 998000 - 999, 998000, ["SetNoiseStateBySize 1.3527522087097", "HideFindeCom", "SetFindComXY 998000"] },
        { "map id 998001 does nothing", Centre, 998001, [] },
        { "map id -1 does nothing", Centre, -1, [] },
    };

    [Theory]
    [MemberData(nameof(Finders))]
    public void SetFindCom_names_a_near_cell_and_points_the_compass_at_a_far_one(string name, int city, int centre, string[] expected)
    {
        _ = name;
        // The distance is measured from the city held in the static city info, so it must be set
        // before the call.
        CityInfo.Instance.CityHexIndex = city;
        World.SetFindCom(centre);
        Assert.Equal(expected, _rig.Calls);
    }

    /// <summary>
    /// The second column is Lua source, so the inner quotes decide between text and a number. The
    /// same answer is read three ways: '12.5' is no whole number and gives type 0 but size 12.5,
    /// and a bool counts as shown while giving 0 for the numbers.
    /// </summary>
    public static TheoryData<string, string, bool, int, float> MenuAnswers => new()
    {
        { "no answer", "nil", false, 0, 0f },
        { "a number as text", "'12'", false, 12, 12f },
        { "a number", "12", false, 12, 12f },
        { "a fraction as text", "'12.5'", false, 0, 12.5f },
        { "text that is no number", "'abc'", false, 0, 0f },
        { "a bool", "true", true, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(MenuAnswers))]
    public void The_map_menu_bridge_reads_the_first_result(string name, string value, bool shown, int type, float size)
    {
        _ = name;
        foreach (var g in new[] { "MenuShown", "MenuType", "MenuWidth", "MenuHeight" })
        {
            // The rig's MapMenu functions return these globals, so one value reaches all four
            // bridge calls.
            _rig.Set(g, value);
        }
        Assert.Equal((shown, type, size, size), (World.UIMapMenuIsShow(), World.UIMapMenuGetType(), World.UIMapMenuGetWidth(), World.UIMapMenuGetHeight()));
    }

    [Fact]
    public void The_bridge_reads_false_and_zero_when_the_menu_module_is_missing()
    {
        // This removes the whole module table, so the lookup fails before any function could be
        // called, unlike the nil answer of a function that exists.
        _rig.Lua.Lua!.DoString("MapMenu = nil");
        Assert.Equal((false, 0, 0f, 0f), (World.UIMapMenuIsShow(), World.UIMapMenuGetType(), World.UIMapMenuGetWidth(), World.UIMapMenuGetHeight()));
    }

    /// <summary>
    /// Each pair sits on the two sides of one limit, with the other coordinate kept in the clear
    /// middle. The clear area runs from 256 to 1130 across and from 288 to 570 in y, limits
    /// included. That is 20% and 40% of the size at the low ends, but 150 pixels from the size at
    /// the high ends, so the bands are not symmetric.
    /// </summary>
    [Theory]
    [InlineData(255, 400, true)]
    [InlineData(256, 400, false)]
    [InlineData(600, 287, true)]
    [InlineData(600, 288, false)]
    [InlineData(1131, 400, true)]
    [InlineData(1130, 400, false)]
    [InlineData(600, 571, true)]
    [InlineData(600, 570, false)]
    public void The_edge_bands_of_a_1280_by_720_screen(float sx, float sy, bool near)
    {
        Assert.Equal(near, WorldMapLogic.IsNearEdge(sx, sy, 1280, 720));
    }

    [Theory]
    [InlineData(5, true, 0f, 0f, 0f)]
    [InlineData(2, false, 1f, 2f, 3f)]
    [InlineData(6, false, 1f, 2f, 3f)]
    public void A_menu_showing_turns_the_edge_pan_on_only_for_a_troop(int type, bool check, float x, float y, float z)
    {
        // Starting from the opposite value shows that the call itself sets the flag, both when
        // turning it on and when turning it off.
        World.m_bCheckCamera = !check;
        World.m_vCheckPos = new Vector3(1, 2, 3);
        World.UIMapMenuOnShow(type);
        // A troop menu also clears the anchor to zero, so a position left by an earlier menu
        // cannot pan the camera; the other types leave the anchor as it was.
        Assert.Equal((check, new Vector3(x, y, z)), (World.m_bCheckCamera, World.m_vCheckPos));
        World.UIMapMenuOnHide();
        Assert.False(World.m_bCheckCamera);
    }

    [Fact]
    public void Drags_ending_within_the_delay_ask_for_the_marches_once_after_the_last()
    {
        using var rig = new WorldMapRig(ownCity: Centre, withView: true);
        rig.Pointer("down 640 360; move 700 360; move 760 360; up 760 360");
        // Half a second passes, less than the delay of 0.8 seconds, so the first drag's request is
        // still pending when the second drag ends.
        rig.Engine.Frames(5, 0.1);
        rig.Pointer("down 640 400; move 640 300; up 640 300");
        var secondEnd = rig.Host.Clock.unscaledTime;
        var centre = rig.World.GetMapCenterID();
        // Now 0.7 seconds after the second drag but 1.2 after the first: a timer still counting
        // from the first drag would have sent its request by now.
        rig.Engine.Frames(7, 0.1);
        Assert.Empty(rig.MarchRequests());
        rig.Engine.Frames(1, 0.1);

        Assert.Equal([(centre, 20)], rig.MarchRequests());
        // The rig stamps messages with the unscaled clock, so the delay is measured exactly from
        // the end of the second drag.
        Assert.Equal(secondEnd + 0.8, rig.Net.Sent.Single(s => s.Msg.MessageID == 8009).Time, 3);
        // The drags moved the view west and north of the own city.
        Assert.NotEqual(Centre, centre);
        // Two more seconds give a leftover timer time to fire, which would show up as a second
        // 8009 in the list below.
        rig.Engine.Frames(20, 0.1);
        // With the marches the block around the new centre was asked for, once.
        Assert.Equal([3001, 8009], rig.Net.Sent.Select(s => s.Msg.MessageID).Order());
    }

    [Fact]
    public void A_drag_timer_that_fires_after_the_map_was_left_sends_nothing()
    {
        using var rig = new WorldMapRig(ownCity: Centre, withView: true);
        rig.Pointer("down 640 360; move 700 360; up 700 360");
        // The map is left while the drag's timer is still pending; the 20 frames below run 2
        // seconds, well past its 0.8.
        rig.Thread.m_iCurrentLogic = rig.City;
        rig.World.Release();
        rig.Engine.Frames(20, 0.1);
        Assert.Empty(rig.Net.Sent);
        // The closing of the menu shows that the release really ran, so the empty message list is
        // not just a map that did nothing.
        Assert.Contains("CloseMenu", rig.Calls);
    }

    [Fact]
    public void The_loaded_map_centres_its_camera_on_the_own_city()
    {
        using var rig = new WorldMapRig(ownCity: Centre, withView: true);
        Assert.Equal(Centre, rig.World.GetMapCenterID());
        // The camera stands where the scene put it over the ground point at the centre of the view.
        var cell = rig.World.m_HexGrid!.cells![Centre]!.pos;
        // Compares the height alone, since a tilted camera need not stand directly above the cell
        // it looks at.
        Assert.Equal(20f, (rig.Camera!.transform.position - cell).Y, 3);
    }

    /// <summary>
    /// One case for each side of the screen, given as an offset in cells from the own city, far
    /// enough to put the anchor inside an edge band.
    /// </summary>
    [Theory]
    [InlineData(-30, 0)]
    [InlineData(30, 0)]
    [InlineData(0, -16)]
    [InlineData(0, 12)]
    public void The_camera_glides_until_the_anchor_has_left_the_edge_bands(int columns, int rows)
    {
        using var rig = new WorldMapRig(ownCity: Centre, withView: true);
        var camera = rig.Camera!;
        rig.World.m_vCheckPos = rig.World.m_HexGrid!.cells![Centre + rows * 999 + columns]!.pos;
        rig.World.m_bCheckCamera = true;
        var anchor = camera.WorldToScreenPoint(rig.World.m_vCheckPos);
        // Checks the starting point: an anchor outside the bands would end the loop after one tick
        // and prove nothing about gliding.
        Assert.True(WorldMapLogic.IsNearEdge(anchor.X, anchor.Y, 1280, 720), anchor.ToString());

        var frames = 0;
        // The moving flag is raised by the tick itself, so the first tick has to run before the
        // flag can be tested.
        do
        {
            var before = camera.transform.position;
            rig.World.Tick(1f / 30);
            if (rig.World.m_bCameraMoving)
            {
                // While gliding, the target is set at most 2 units ahead of where the camera stood
                // before the tick; the small excess allows for rounding.
                Assert.True(Vector3.Distance(before, rig.World.vTargetPosForCamera) <= 2.0001f);
            }
            // Stops a glide that does not end; 300 ticks are 10 seconds of map time.
            Assert.True(++frames < 300, "still gliding");
        }
        while (rig.World.m_bCameraMoving);

        anchor = camera.WorldToScreenPoint(rig.World.m_vCheckPos);
        Assert.False(WorldMapLogic.IsNearEdge(anchor.X, anchor.Y, 1280, 720), anchor.ToString());
        // A finished glide clears its target, and one more tick with the same anchor must leave
        // the camera where it is.
        Assert.Equal(Vector3.Zero, rig.World.vTargetPosForCamera);
        var still = camera.transform.position;
        rig.World.Tick(1f / 30);
        Assert.Equal(still, camera.transform.position);
    }

    [Fact]
    public void A_zero_anchor_never_pans_the_camera()
    {
        using var rig = new WorldMapRig(ownCity: Centre, withView: true);
        // Showing a troop menu turns the edge check on and sets the anchor to zero. Zero stands
        // for no anchor; taken as a real point it would lie far from the own city and drag the
        // camera toward the grid's origin.
        rig.World.UIMapMenuOnShow((int)MAPMENU_TYPE.TROOPS);
        var before = rig.Camera!.transform.position;
        for (var i = 0; i < 30; i++)
        {
            rig.World.Tick(1f / 30);
        }
        Assert.Equal(before, rig.Camera.transform.position);
        Assert.False(rig.World.m_bCameraMoving);
    }

    [Fact]
    public void An_open_menu_is_kept_centred_on_its_anchor()
    {
        using var rig = new WorldMapRig(ownCity: Centre, withView: true);
        rig.Set("MenuShown", "true");
        // Type and height are given as text and the width as a number, so placing the menu also
        // goes through the conversion of script answers.
        rig.Set("MenuType", "'6'");
        rig.Set("MenuWidth", "200");
        rig.Set("MenuHeight", "'100'");
        rig.World.m_vCheckPos = rig.World.m_HexGrid!.cells![Centre]!.pos;
        rig.World.Tick(1f / 30);
        // The anchor is at the centre of the 1280 x 720 window, which shows the 2048 x 1152 design size.
        var setXY = Assert.Single(rig.Calls, c => c.StartsWith("SetXY", StringComparison.Ordinal)).Split(' ');
        // The window is scaled by 1.6 to the design size, so the anchor at 640, 360 becomes 1024,
        // 576. Half of the 200 by 100 menu is taken off, giving 924, 526, compared to the nearest
        // whole unit.
        Assert.Equal(1024 - 100, double.Parse(setXY[1], System.Globalization.CultureInfo.InvariantCulture), 0);
        Assert.Equal(576 - 50, double.Parse(setXY[2], System.Globalization.CultureInfo.InvariantCulture), 0);
    }

    /// <summary>
    /// Member names the scripts must be able to read, separated by blanks. Lookup goes by the exact
    /// spelling, so odd ones such as DelectPawnLineWithTeamId have to match the bound member letter
    /// for letter.
    /// </summary>
    private const string ScriptMembers = "Init Tick HandleMessage SwitchMap RefreshCityInfo OpenMarchManagerList Release ClearCameraCheck "
        + "OnLevelLoaded HandleRandomMoveCity HandleMoveCityAdvancedInfo HandleMoveCityAdvanced HandleMoveCityTerritoryInfo "
        + "HandleMoveCityTerritory SetScoutSuccessEffect SetMoveCityEffect BuildBuilding RequsetAllianceBuild HandleAlliancePoints "
        + "DelectPawnLineWithTeamId CleanSelect SetSelectPawnLine GetSelectID GotoLandObjectOpenMenu RequestPawnLine DragEndCallBack "
        + "RequestMapInfo SetFindCom GetDistanceByID CheckAlliacneGuide HandleInput GetCameraToPos MoveCameraToCityIndex CacheHaveLand "
        + "AngleBetween HandleBuildingMarkReturn CancleBuild CacncelBuildPreview CanclePreview SetAllianceGuideShow GetNewEvData "
        + "OnLongPress OnMouseWheel HideMiniMap SetMinimapState IsShowMiniMap MiniMapShow UIMapMenuIsShow UIMapMenuGetWidth "
        + "UIMapMenuGetHeight UIMapMenuSetXY UIMapMenuHide UIMapMenuOnHide UIMapMenuOnShow SetWorldMapLoadingCom GetLoadingComVisible "
        + "UIMapMenuGetType ShowFormationGround HideFormationGround GetMapCenterID SetGuideWorldGo HideGuideWorldGo "
        + "mapLogic formationManager miniMapLogic cityParent monsterParent allianceParent minesParent allianceNpcParent "
        + "nameLevelParent regionLineParent otherParent pawnLineParent terrainParent miniMapParent m_iGameThread worldMsg m_HexGrid "
        + "HexGoPrefab TestHexGoPrefab mapCellInfoList gotoTag gotoID marchTargetID m_bCameraMoving m_bCheckCamera m_vCheckPos "
        + "moveCityByte dicFeture iMobileTouchCamera CellInfoList";

    [Fact]
    public void The_scripts_reach_the_world_map_and_its_records()
    {
        var lua = _rig.Lua.Lua!;
        lua.SetGlobal("World", World);
        // Reading an unbound name raises a Lua error, which pcall turns into an entry in the list.
        // The three dots are replaced with the quoted names before the chunk runs, so they must
        // not occur anywhere else in it.
        var missing = lua.DoString("""
            local missing = {}
            for name in string.gmatch(..., '%S+') do
              if not pcall(function() return World[name] end) then missing[#missing + 1] = name end
            end
            return table.concat(missing, " ")
            """.Replace("...", "'" + ScriptMembers + " NoSuchMember'"))![0];
        // The one name that is not bound shows that the check can fail.
        Assert.Equal("NoSuchMember", missing);

        // Writes fields from Lua, creates records there and reads them back. The entry added
        // through mapCellInfoList must also be counted by CellInfoList, and the piece for mask 1
        // has type 62.
        var result = lua.DoString("""
            World.gotoTag = true
            World.gotoID = 42
            local p = ParamObject.New()
            p.type = 6
            p.int_param_3 = 2.5
            p.long_param_1 = 7
            local cell = Vorn.Game.CellInfo.New()
            cell.MapID = 12
            World.mapCellInfoList:Add(12, cell)
            local border = World.dicFeture ~= nil and 0 or -1
            return p.type + p.int_param_3, World.CellInfoList.Count, World.mapCellInfoList[12].MapID, Vorn.Game.TypeDirection.CreateDirectionDic()[1].nType
            """);
        // A script that fails gives no result, so the failure message carries the logged errors
        // and exceptions.
        Assert.True(result != null, string.Join("\n", _rig.Engine.Lines.Where(l => l.Type is Vorn.Engine.LogType.Error or Vorn.Engine.LogType.Exception).Select(l => l.Text)));
        // Lua numbers come back as doubles, hence 8.5 for 6 + 2.5 and 1.0 for the count.
        Assert.Equal(new object?[] { 8.5, 1.0, 12.0, 62.0 }, result);
        Assert.Equal((true, 42), (World.gotoTag, World.gotoID));
    }

    [Fact]
    public void The_scripts_index_the_grid_by_map_id()
    {
        using var rig = new WorldMapRig(ownCity: Centre, withView: true);
        rig.Lua.Lua!.SetGlobal("World", rig.World);
        var result = rig.Lua.Lua.DoString("""
            local grid = World.m_HexGrid
            local cell = grid.cells[3000]
            return cell.nIndex, cell.coordinates.X, grid:GetRange(cell, 1).Count, grid:CubeDinstance(grid.cells[0], grid.cells[998]),
                   grid.cells[998001] == nil, grid.width
            """);
        // Id 3000 is row 3, column 3, and its X is 2, the column less half the row rounded down. A
        // range of 1 holds the cell and its six neighbours, and the two ends of row 0 are 998
        // steps apart. The first id past the grid reads as nil instead of raising an error.
        Assert.Equal(new object?[] { 3000.0, 2.0, 7.0, 998.0, true, 999.0 }, result);
    }

    /// <summary>
    /// An id of -1 means that no jump is pending, and a centre of -2 marks the case where the
    /// camera must not move at all.
    /// </summary>
    public static TheoryData<string, bool, int, int, bool, int> Jumps => new()
    {
        // what, gotoTag, gotoID, own city, the tag after the load, the cell at the centre of the view
        { "no jump pending: the own city", false, -1, Centre, false, Centre },
        { "a pending jump goes to its cell and is consumed", true, 5000, Centre, false, 5000 },
        { "a tag without an id goes to the own city and stays set", true, -1, Centre, true, Centre },
        { "an own city outside the grid leaves the camera where the scene put it", false, -1, 998001, false, -2 },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void The_first_view_after_a_load(string name, bool tag, int id, int city, bool tagAfter, int centre)
    {
        _ = name;
        // Built without a view, so that the jump can be set before the one level load under test.
        using var rig = new WorldMapRig(ownCity: city);
        var camera = MapView.Build(rig.Host);
        var placed = camera.transform.position;
        rig.World.gotoTag = tag;
        rig.World.gotoID = id;
        rig.World.OnLevelLoaded(1);

        // Only a tag together with an id counts as a jump and resets both; in the other cases the
        // id stays -1.
        Assert.Equal((tagAfter, tag && id != -1 ? -1 : id), (rig.World.gotoTag, rig.World.gotoID));
        if (centre == -2)
        {
            Assert.Equal(placed, camera.transform.position);
            Assert.Contains(rig.Engine.Lines, l => l.Type == LogType.Error && l.Text.Contains("MoveCameraToCity Error mapId = 998001"));
            return;
        }
        Assert.Equal(centre, rig.World.GetMapCenterID());
    }

    /// <summary>
    /// Each row gives the label, the call to make and the script calls expected in that order.
    /// Switching away includes the steps of leaving the map, after the guide has been hidden.
    /// </summary>
    public static TheoryData<string, Action<WorldMapLogic>, string[]> ScriptCalls => new()
    {
        { "the level load ends by telling the page manager", w => w.OnLevelLoaded(1), ["UIManager.OnLevelLoaded 1"] },
        { "leaving the map closes its menu and the points bar", w => w.Release(), ["MapMenu.CloseMenu", "UIMainFun.ShowPointsBar False"] },
        { "the switch hides the HUD's guide, then leaving the map closes its menu and the points bar", w => w.SwitchMap(), ["UIMainFun.HideMainUIGuide", "MapMenu.CloseMenu", "UIMainFun.ShowPointsBar False"] },
        { "the city refresh is a global function", w => w.RefreshCityInfo(), ["RefreshCityInfo"] },
        { "the alliance guide gets the map id", w => w.CheckAlliacneGuide(77), ["UIMainFun.CheckAlliacneGuide 77"] },
    };

    [Theory]
    [MemberData(nameof(ScriptCalls))]
    public void The_script_functions_the_map_calls(string name, Action<WorldMapLogic> act, string[] expected)
    {
        _ = name;
        var scripts = new RecordingScripts();
        // Replaces the link to Lua with a recorder whose answer table is empty, so every call gets
        // null back, and names are noted with their module.
        World.Scripts = new WorldMapScripts(scripts.Call);
        act(World);
        Assert.Equal(expected, scripts.Calls);
    }

    public static TheoryData<string, string, bool, string[]> Taps => new()
    {
        { "a tap with the menu open only closes it", "true", false, ["CloseMenu"] },
        { "a tap with no menu reaches the map", "false", true, [] },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_on_the_map(string name, string menuShown, bool reachesMap, string[] calls)
    {
        _ = name;
        using var rig = new WorldMapRig(ownCity: Centre, withView: true);
        rig.Set("MenuShown", menuShown);
        // The new object starts active, so it turns inactive only if the tap gets through to the
        // map's own handling.
        rig.World.mapLogic.guideWorldGo = new GameObject("guide");
        // One pixel of movement between press and release still counts as a tap, not a drag.
        rig.Pointer("down 640 360; up 641 360");
        Assert.Equal(calls, rig.Calls);
        // The map's own handling starts by hiding the guide arrow.
        Assert.Equal(!reachesMap, rig.World.mapLogic.guideWorldGo.activeSelf);
    }

    [Fact]
    public void A_menu_closed_by_a_drag_leaves_the_map_still_for_that_drag_only()
    {
        using var rig = new WorldMapRig(ownCity: Centre, withView: true);
        var camera = rig.Camera!.transform;
        rig.Set("MenuShown", "true");
        rig.Lua.Lua!.SetGlobal("World", rig.World);
        // Makes the close take effect at once, as a real menu would: it is hidden and tells the
        // map. The rest of the first drag therefore runs with no menu open and must still not move
        // the camera.
        rig.Lua.Lua!.DoString("MapMenu.CloseMenu = function() MenuShown = false; World:UIMapMenuOnHide() end");
        var before = camera.position;
        rig.Pointer("down 640 360; move 700 360; move 760 360; up 760 360");
        Assert.Equal(before, camera.position);
        // The same steps again, now with no menu at the start, show that the block ended with the
        // first drag.
        rig.Pointer("down 640 360; move 700 360; move 760 360; up 760 360");
        Assert.NotEqual(before, camera.position);
    }

    [Fact]
    public void A_jump_from_another_scene_switches_first_and_waits_for_the_map()
    {
        _rig.Thread.m_iCurrentLogic = _rig.City;
        World.MoveCameraToCityIndex(1234);
        Assert.Same(World, _rig.Thread.m_iCurrentLogic);
        // The target is kept as a pending jump, which the level load later consumes, because the
        // switch alone does not bring up the map's view.
        Assert.Equal((true, 1234), (World.gotoTag, World.gotoID));
        Assert.Empty(_rig.Net.Sent);
    }

    /// <summary>
    /// The limits are stricter than in SetFindCom, which serves id 0: here 0 is refused along with
    /// negative ids and the first id past the grid.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(998001)]
    public void A_jump_to_an_id_outside_1_to_998000_logs_and_asks_nothing(int mapId)
    {
        World.MoveCameraToCityIndex(mapId);
        Assert.Contains(_rig.Engine.Lines, l => l.Type == LogType.Error && l.Text.Contains("MoveCameraToCityIndex Error mapId = " + mapId));
        Assert.Empty(_rig.Net.Sent);
    }
}
