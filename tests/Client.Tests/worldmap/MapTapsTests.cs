/*
 * Drives the map's tap handling with hand-made raycast hits, and checks what comes out: script
 * calls, network messages, pooled objects and the selected cell. Most tests first put cells or
 * marches on the map through the shared rig, call the click handler, and then deliver pending
 * loads, because the visible objects appear only after their art arrives. The guide arrow goes
 * through a replaced loader that merely records each request, so a test decides when, and in what
 * state of the map, the load completes. The last test instead sends a real pointer press through
 * the screen, to check who gets the tap when a panel stands in front of the ground.
 */
using System.Numerics;
using Vorn.Engine;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>Taps on the map: the decoding of the hit object's name, ground menus and highlight, march taps, the guide arrow.</summary>
public sealed class MapTapsTests : IDisposable
{
    private readonly MarchRig _rig = new(withView: true);
    /// <summary>
    /// Arrow loads asked for but not yet answered; DeliverArrow empties the list and runs the
    /// callbacks.
    /// </summary>
    private readonly List<(string Art, Action<GameObject?, LoadEventData> Callback, object?[] Data)> _arrowLoads = new();

    public MapTapsTests()
    {
        Map.guideLoader = (art, callback, data) => _arrowLoads.Add((art, callback, data));
        // SoundUtil is reached through a static Instance, so it is reset both here and in Dispose
        // to keep one test's sounds out of the next.
        SoundUtil.ResetForTests();
        var sounds = new GameObject(Cells.Rig.Host, "sounds").AddComponent<SoundUtil>();
        // The march tap looks this clip up by name, so it must be registered before the tap for
        // the audio source to end up holding it.
        sounds.AddAudioClip(SoundUtil.WORLD_OBJECT_MARCHING, AudioClip.FromBytes(SoundUtil.WORLD_OBJECT_MARCHING, TestWav.Short(), out _)!);
    }

    public void Dispose()
    {
        _rig.Dispose();
        SoundUtil.ResetForTests();
    }

    private CellRig Cells => _rig.Cells;

    private MapLogic Map => _rig.Map;

    /// <summary>
    /// Builds a hit on a fresh object of the given name. The point matters only where the name
    /// means the ground, since other names carry their own id.
    /// </summary>
    private RaycastHit Hit(string name, Vector3 point = default)
    {
        var go = new GameObject(Cells.Rig.Host, name);
        return new RaycastHit(go.AddComponent<BoxCollider>(), point, 1);
    }

    private MapLand CellWith(int mapId, LandObject record)
    {
        var cell = Cells.Cell(mapId);
        cell.landObject = record;
        return cell;
    }

    /// <summary>
    /// Returns the click warnings cut down to start at "on click", joined with "|", so a comparison
    /// with one warning also fails when a second was logged. The lock guards the engine's shared
    /// line list while it is read.
    /// </summary>
    private string Warnings()
    {
        lock (Cells.Engine.Lines)
        {
            return string.Join("|", Cells.Engine.Lines.Where(l => l.Text.Contains("on click mapLand", StringComparison.Ordinal)).Select(l => l.Text[l.Text.IndexOf("on click", StringComparison.Ordinal)..]));
        }
    }

    /// <summary>
    /// The expected text is the kind, the cell id and the record or march id. An object name must
    /// be a known kind, one "@" and a number that fits: 99999999999 is too large for an int cell id
    /// and gives null, while the march id 123456789012 is read as a long. "City@13" is well formed
    /// but gives null because no record was placed on cell 13.
    /// </summary>
    public static TheoryData<string, string?> Names => new()
    {
        { "Large map", "AREA 499013 -1" },
        { "City@12", "CITY 12 5" },
        { "AllianceMine@5", "ALLIANCE 5 6" },
        { "InvasionMonster@7", "INVASION_MONSTER 7 8" },
        { "Monster@7", "MONSTER 7 8" },
        { "PawnLineTeam@123456789012", "MARCH_UNITS -1 123456789012" },
        { "City@13", null },
        { "Foo", null },
        { "City@x", null },
        { "City@1@2", null },
        { "City@99999999999", null },
        { "PawnLineTeam@", null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_hit_is_decoded_by_its_object_s_name(string name, string? expected)
    {
        CellWith(12, new LandObjectCity { mapId = 12, id = 5, landObjType = LandObjectType.City });
        CellWith(5, new LandObjectAllianceMines { mapId = 5, id = 6, landObjType = LandObjectType.AllianceMine });
        CellWith(7, new LandObjectInvasionMonster { mapId = 7, id = 8, landObjType = LandObjectType.InvasionMonster });
        // Every case hits the same point, over cell 499013, yet only "Large map" answers with that
        // cell. "City@12" answers 12, so a name with an id wins over the point.
        Assert.Equal(expected, Map.CheckOckInfo(Hit(name, MarchRig.Pos(499013)))?.ToString());
    }

    [Fact]
    public void A_tap_on_open_ground_opens_the_cell_s_menu_and_moves_the_one_highlight_there()
    {
        var cell = Cells.Cell(499013);
        cell.landBase!.markedType = 3;
        // The second cell must exist before its tap, because a ground tap on a cell that is not
        // cached only warns.
        Cells.Cell(499014);
        Map.OnClickMapLand(Hit("Large map", MarchRig.Pos(499013)));
        Cells.Deliver();
        Assert.Same(cell, Map.selectedLand);
        var param = Cells.Scripts.LastArgs!.OfType<ParamObject>().Single();
        // The menu gets type 6 for this ground cell, its map id, and the marked type 3 set above.
        Assert.Equal((6, 499013, 3), (param.type, param.int_param_1, param.int_param_2));
        Assert.Equal(cell.landPosition, Cells.World.m_vCheckPos);
        Assert.Equal(LandTempGridGo.Art, Map.singleGridGo!.art);

        Map.OnClickMapLand(Hit("Large map", MarchRig.Pos(499014)));
        Cells.Deliver();
        // The first count covers every temporary grid and the second names the cell, so together
        // they show that no highlight stayed behind on 499013.
        Assert.Single(Cells.Active("temp_grid_"));
        Assert.Single(Cells.Active("temp_grid_499014"));
        Map.HideSingleGrid();
        Assert.Empty(Cells.Active("temp_grid_"));
    }

    /// <summary>
    /// The two warnings come from different stages: the ground name decodes to cell 499013, which
    /// is then not found, while the other names do not decode at all.
    /// </summary>
    [Theory]
    [InlineData("Large map", "on click mapLand not found! mapId : 499013")]
    [InlineData("City@499013", "on click mapLand info empty!")]
    [InlineData("Foo", "on click mapLand info empty!")]
    public void A_tap_on_nothing_known_warns_and_opens_nothing(string name, string warning)
    {
        // Starts with a cell selected, to show that a failed tap also clears the old selection.
        Map.selectedLand = Cells.Cell(100);
        Map.OnClickMapLand(Hit(name, MarchRig.Pos(499013)));
        Assert.Equal(warning, Warnings());
        Assert.Null(Map.selectedLand);
        Assert.Empty(Cells.Scripts.Calls);
        Assert.Empty(Cells.Rig.Net.Sent);
    }

    [Fact]
    public void A_tap_on_a_march_team_asks_for_its_details_once_and_the_camera_follows_it_until_its_team_goes()
    {
        _rig.Reply(w => w.March(123456789012, 500100, 500110, remainTime: 5000), 1);
        var team = _rig.Team(123456789012);
        Map.OnClickMapLand(new RaycastHit(team.GetComponent<BoxCollider>()!, team.transform.position, 1));
        var sent = Assert.Single(Cells.Rig.Net.Sent).Msg;
        Assert.Equal((8018, 1), (sent.MessageID, sent.SessionID));
        // The march id is read as a big-endian long at byte 16 of the message; it needs more than
        // 32 bits, so a cut to int would show here.
        Assert.Equal(123456789012, System.Buffers.Binary.BinaryPrimitives.ReadInt64BigEndian(sent.Bytes.AsSpan(16)));
        Assert.Equal(123456789012, Cells.World.marchTargetID);
        Assert.Equal(SoundUtil.WORLD_OBJECT_MARCHING, SoundUtil.Instance!.audioSource!.clip?.name);

        _rig.Frames(15);
        // A copy of the position taken before the tick. The camera ends at this place plus its
        // offset although the team has moved on by then, so within one tick the camera is placed
        // before the team walks.
        var at = team.transform.position;
        Cells.World.Tick(1f / 30);
        Assert.Same(team, Map.GetFollowGameObject());
        Assert.Equal(at + Cells.World.groundCamOffset, Cells.Rig.Camera!.transform.position);
        Assert.NotEqual(at, team.transform.position);
        // Push 8004 removes the march, and the follow target must go with it, or the camera would
        // keep following a returned object.
        _rig.Push(8004, new PushWriter().Long(123456789012));
        Assert.Null(Map.GetFollowGameObject());

        Cells.Rig.Net.Sent.Clear();
        Map.OnClickMapLand(Hit("PawnLineTeam@55"));
        Assert.Empty(Cells.Rig.Net.Sent);
        Assert.Null(Map.selectedLine);
    }

    /// <summary>
    /// Creates a city cell from a prepared template. The frame lets the cell ask for its model;
    /// with deliver false that load stays pending, which gives the state of a cell still waiting
    /// for its model.
    /// </summary>
    private MapLand ModelCell(int mapId, bool deliver = true)
    {
        Cells.Template("city", offsets: true);
        var cell = Cells.Cell(mapId);
        cell.CreateLandObject(new LandObjectCity { mapId = mapId, id = mapId, landObjType = LandObjectType.City, art = "city", name = "c" });
        Cells.Frames(1);
        if (deliver)
        {
            Cells.Deliver();
        }
        return cell;
    }

    private void DeliverArrow()
    {
        var template = new GameObject(Cells.Rig.Host, "arrow template");
        template.SetActive(false);
        var loads = _arrowLoads.ToList();
        // The list is copied and cleared before any callback runs, so a load requested from within
        // a callback is recorded as new and does not disturb the loop.
        _arrowLoads.Clear();
        foreach (var (_, callback, data) in loads)
        {
            callback(template, new LoadEventData(data));
        }
    }

    [Fact]
    public void Two_arrow_requests_before_the_load_make_one_arrow_on_the_cell_asked_last()
    {
        var first = ModelCell(1000);
        var last = ModelCell(1001);
        Map.SetGuideWorldGoCallBack(1000);
        Map.SetGuideWorldGoCallBack(1001);
        Assert.Equal(MapLogic.GuideArrowArt, Assert.Single(_arrowLoads).Art);
        DeliverArrow();
        var arrow = Assert.Single(Cells.Active(MapLogic.GuideArrowArt));
        Assert.Equal(last.landPosition + new Vector3(0, 3, 0), arrow.transform.position);
        Assert.Equal(new Vector3(5, 5, 5), arrow.transform.localScale);
        // The flag marks a cell whose arrow still has to be shown. It must be off for the cell
        // asked first, or the arrow could jump back there later.
        Assert.False(first.worldGuideShowBool);

        // Later requests move the one arrow; a tap hides it.
        Map.SetGuideWorldGoCallBack(1000);
        Assert.Empty(_arrowLoads);
        Assert.Equal(first.landPosition + new Vector3(0, 3, 0), arrow.transform.position);
        Cells.World.HideGuideWorldGo();
        Assert.Empty(Cells.Active(MapLogic.GuideArrowArt));
    }

    [Fact]
    public void An_arrow_for_a_cell_whose_model_is_still_loading_shows_when_the_model_arrives()
    {
        var cell = ModelCell(1002, deliver: false);
        Map.SetGuideWorldGoCallBack(1002);
        DeliverArrow();
        // The arrow's own load is done, but there is no model to stand on yet, so the request is
        // kept as a flag on the cell until the model's delivery uses it up.
        Assert.Empty(Cells.Active(MapLogic.GuideArrowArt));
        Assert.True(cell.worldGuideShowBool);
        Cells.Deliver();
        Assert.Equal(cell.landPosition + new Vector3(0, 3, 0), Assert.Single(Cells.Active(MapLogic.GuideArrowArt)).transform.position);
        Assert.False(cell.worldGuideShowBool);
    }

    [Fact]
    public void An_arrow_load_that_arrives_after_the_map_was_left_makes_no_arrow()
    {
        ModelCell(1004);
        Map.SetGuideWorldGoCallBack(1004);
        // Making the city the current logic stands for leaving the map between the request and its
        // answer.
        Cells.Rig.Thread.m_iCurrentLogic = Cells.Rig.City;
        DeliverArrow();
        Assert.Null(Map.GuideWorldGo);
        Assert.DoesNotContain(CellRig.SceneObjects(Cells.Rig.Host), g => g.name == MapLogic.GuideArrowArt);
    }

    [Fact]
    public void An_arrow_for_a_cell_that_is_not_cached_makes_its_cell_and_waits_there()
    {
        Map.SetGuideWorldGoCallBack(1003);
        DeliverArrow();
        Assert.True(Map.GetMapLand(1003)!.worldGuideShowBool);
        Assert.NotNull(Map.GuideWorldGo);
        Assert.Empty(Cells.Active(MapLogic.GuideArrowArt));
    }
    [Fact]
    public void A_tap_on_the_guide_arrow_s_panel_is_the_building_s_tap_and_not_the_ground_s_under_it()
    {
        ShippedTemplates.CopyPlates();
        var shipped = new ShippedTemplates(Cells.Rig.Host);
        // Only the arrow's art comes from the shipped templates, whose real panel is needed for
        // the hit test; other art gets null here.
        Cells.Shipped = art => art == LandAllianceArrowGo.Art ? shipped.Load(art) : null;
        var building = Cells.Cell(499013);
        building.CreateLandObject(new LandObjectAlliance { landObjType = LandObjectType.Alliance, mapId = 499013, art = "hall", protoID = 1001 });
        ((LandObjectAlliance)building.landObject!).SetAllianceGuideVisible(true);
        Cells.Deliver();
        _rig.Frames(1);
        var panel = building.arrowGuideGo!.gameObject!.GetComponentInChildren<Vorn.Engine.UI.UIWorldPanel>()!;
        var camera = Cells.Rig.Camera!;
        var s = camera.WorldToScreenPoint(panel.UIToWorld(panel.ui!.Size / 2));
        // The pointer script counts y from the opposite edge to the camera's screen point, hence
        // the subtraction from the screen height. The invariant format keeps a decimal point in
        // every culture, so the script can be parsed.
        var at = FormattableString.Invariant($"{s.X} {Cells.Rig.Host.ScreenHeight - s.Y}");
        // The ground behind the panel is a known cell: a tap that reached the map would open its menu.
        Assert.True(Physics.Raycast(camera.ScreenPointToRay(s with { Z = 0 }), out var ground));
        var behind = Cells.World.m_HexGrid!.GetCellByWorldPos(ground.point);
        // The camera looks down at a slant, so the ray through the raised panel meets the ground
        // in another cell than the building's. Without that difference the selection check at the
        // end would prove nothing.
        Assert.NotEqual(499013, behind);
        var behindCell = Cells.Cell(behind);
        // Cleared so that the page opening found below can only come from this press.
        Cells.Scripts.Calls.Clear();

        Cells.Rig.Pointer($"down {at}; up {at}");
        Assert.Contains(Cells.Scripts.Calls, c => c.StartsWith("UIManager.NewOpenUI UIAllianceCityPage", StringComparison.Ordinal));
        Assert.Null(Cells.Scripts.LastMenu);
        Assert.NotSame(behindCell, Map.selectedLand);
    }
}
