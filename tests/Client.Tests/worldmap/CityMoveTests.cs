/*
 * Exercises the city-move preview and the building mark by feeding server replies and drags to the
 * map logic, then reading back its state, the recorded script calls and the messages sent. A price
 * reply opens the preview, a drag recolours it, and a move reply ends it or leaves it open. The
 * mark tests place a structure first, then answer message 3004 and watch for the follow-up
 * requests, some of which wait for engine frames to pass. Assets load through the rig's queue, so
 * a test that looks at the loaded preview calls Deliver before asserting.
 */
using System.Buffers.Binary;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>The city-move preview, the move replies and the building mark replies.</summary>
public sealed class CityMoveTests : IDisposable
{
    private const int C = PlacementRig.Centre;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cached cells, sent messages
    /// and preview state start fresh for every row of a theory.
    /// </summary>
    private readonly PlacementRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private MapLogic Map => _rig.Map;

    private Vorn.Game.WorldMapLogic World => _rig.World;

    /// <summary>
    /// The columns are the row's name, the preview kind cast to PREVIEW_TYPE, and the expected
    /// state. Kind 0 accepts a foreign centre, while kind 1 needs the centre cached and in own
    /// territory; a blocked neighbour turns either to state 1.
    /// </summary>
    public static TheoryData<string, int, int> States => new()
    {
        { "free cells", 0, 2 },
        { "canPlace 0 beside the centre", 0, 1 },
        { "an object beside the centre", 0, 1 },
        { "a foreign centre", 0, 2 },
        { "an own territory centre", 1, 2 },
        { "a foreign centre", 1, 1 },
        { "a centre of no territory", 1, 1 },
        { "an uncached centre", 1, 1 },
        { "an own territory centre, canPlace 0 beside it", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_preview_state_follows_the_cells_and_the_kind(string name, int kind, int state)
    {
        // The row names drive the setup, so rewording one changes what is tested. The uncached row
        // skips this step, which leaves the centre out of the cache.
        if (name != "an uncached centre")
        {
            // Relation 0 stands for own territory and 3 for a foreign one; the rest get -1. "An
            // own territory centre, canPlace 0 beside it" matches here and in the canPlace check
            // below, so it combines both conditions.
            _rig.Cell(C, relation: name.StartsWith("an own", StringComparison.Ordinal) ? 0 : name == "a foreign centre" ? 3 : -1);
        }
        if (name.Contains("canPlace 0", StringComparison.Ordinal))
        {
            _rig.Cell(C + 1, canPlace: 0);
        }
        if (name.Contains("an object", StringComparison.Ordinal))
        {
            _rig.Cell(C + 1).landObject = new LandObjectCity { mapId = C + 1 };
        }
        // Radius 1 covers the centre and its six neighbours, hence the seven tiles expected below:
        // all red for state 1, all green for state 2. One bad cell colours the whole footprint.
        Map.PreviewObject("city", 1, (MapLogic.PREVIEW_TYPE)kind, new ParamObject { int_param_1 = 1 });
        _rig.Cells.Deliver();

        Assert.True(Map.IsPreviewShow());
        var menu = _rig.Cells.Scripts.LastMenu!;
        Assert.Equal((8, state, C, 1), (menu.type, menu.int_param_9, menu.int_param_10, menu.int_param_1));
        Assert.Equal(new string(state == 1 ? 'r' : 'g', 7), _rig.Tiles(Map.previewGridTempList));
        Assert.Equal("priview_go", Map.previewGo!.gameObject!.name);
    }

    [Fact]
    public void A_drag_updates_the_state_and_only_its_end_the_cell()
    {
        // Radius 0 makes the footprint a single cell, so the state depends on the dragged cell
        // alone.
        Map.PreviewObject("city", 0, MapLogic.PREVIEW_TYPE.NORMAL, new ParamObject());
        _rig.Cells.Deliver();
        _rig.Cell(C + 1, canPlace: 0);
        _rig.MenuShown = true;
        _rig.Calls.Clear();

        // Moving over the blocked cell changes int_param_9 to 1, but int_param_10 stays at C,
        // since the chosen cell is committed at the drag's end. The open menu is closed and not
        // reopened meanwhile.
        Map.PreviewOnDrag(_rig.Down(C + 1));
        Assert.Equal((1, C), (Map.pvObject.int_param_9, Map.pvObject.int_param_10));
        Assert.Contains("MapMenu.CloseMenu", _rig.Calls);
        Assert.DoesNotContain("MapMenu.CreateUI ParamObject", _rig.Calls);

        Map.PreviewOnDrag(_rig.Down(C + 2));
        Assert.Equal((2, C), (Map.pvObject.int_param_9, Map.pvObject.int_param_10));

        // Ending the drag stores the cell and reopens the menu. CleanPreviewObject then returns
        // that stored cell, C + 2, and takes down the preview with its tiles.
        Map.PreviewOnDragEnd(_rig.Down(C + 2));
        Assert.Equal((2, C + 2), (Map.pvObject.int_param_9, Map.pvObject.int_param_10));
        Assert.Contains("MapMenu.CreateUI ParamObject", _rig.Calls);
        Assert.Equal(Map.GetHexPosition(C + 2) with { Y = 0.2f }, Map.previewGo!.gameObject!.transform.position);
        Assert.Equal(C + 2, Map.CleanPreviewObject());
        Assert.False(Map.IsPreviewShow());
        Assert.Empty(Map.previewGridTempList);
    }

    /// <summary>
    /// Each body starts with the int 2, the same value as the expected radius. For 4018, a flag 01
    /// selects slot 1 and a string follows; 00 01 selects slot 2 and a string; 00 00 selects slot 3
    /// and a big-endian double, where 40 59 and six zero bytes make 100. Message 4020 has one flag,
    /// so its double (40 49 makes 50) follows the first 00.
    /// </summary>
    public static TheoryData<int, string, int, int, string, double> PriceBodies => new()
    {
        { 4018, "00 00 00 02  01  00 00 00 01 61", 1, 1, "a", 0 },
        { 4018, "00 00 00 02  00 01  00 00 00 01 62", 1, 2, "b", 0 },
        { 4018, "00 00 00 02  00 00  40 59 00 00 00 00 00 00", 1, 3, "icon_diamond", 100 },
        { 4020, "00 00 00 02  01  00 00 00 01 63", 2, 1, "c", 0 },
        { 4020, "00 00 00 02  00  40 49 00 00 00 00 00 00", 2, 2, "icon_diamond", 50 },
    };

    [Theory]
    [MemberData(nameof(PriceBodies))]
    public void A_price_reply_opens_the_preview_of_the_own_city_with_the_price(int id, string body, int kind, int slot, string icon, double price)
    {
        // The reply carries no art, so the preview takes it from selfCityArt, which has to be set
        // before the message is handled. No Deliver is needed, as the art name is known before its
        // template loads.
        _rig.Map.selfCityArt = "city_art";
        Assert.True(World.HandleMessage(PlacementRig.Reply(id, 0, body)));
        Assert.True(Map.IsPreviewShow());
        Assert.Equal("city_art", Map.previewGo!.art);
        Assert.Equal((2, id == 4018 ? MapLogic.PREVIEW_TYPE.NORMAL : MapLogic.PREVIEW_TYPE.MANOR), (Map.pvRadius, Map.pvType));
        var p = Map.pvObject;
        Assert.Equal((kind, slot, icon, price, 8), (p.int_param_1, p.int_param_2, p.string_param_1, p.int_param_3, p.type));
    }

    /// <summary>
    /// The first two rows are refused by a non-zero status despite a complete body. The others have
    /// status 0 but end early: 4018 lacks its second flag, and 4020 has two of the double's eight
    /// bytes. HandleMessage still returns true for them.
    /// </summary>
    [Theory]
    [InlineData(4018, 1, "00 00 00 02  01  00 00 00 01 61")]
    [InlineData(4020, 3, "00 00 00 02  01  00 00 00 01 61")]
    [InlineData(4018, 0, "00 00 00 02  00")]
    [InlineData(4020, 0, "00 00 00 02  00  40 49")]
    public void A_refused_or_short_price_reply_opens_no_preview(int id, byte status, string body)
    {
        Assert.True(World.HandleMessage(PlacementRig.Reply(id, status, body)));
        Assert.False(Map.IsPreviewShow());
        Assert.DoesNotContain(_rig.Cells.Scripts.AllArgs, a => a is [ParamObject]);
    }

    [Theory]
    [InlineData(4019, 0, true)]
    [InlineData(4021, 0, true)]
    [InlineData(4004, 0, true)]
    [InlineData(4019, 1, false)]
    [InlineData(4021, 1, false)]
    public void A_done_move_marks_the_city_for_its_effect_and_a_refused_one_changes_nothing(int id, byte status, bool moved)
    {
        Map.PreviewObject("city", 1, MapLogic.PREVIEW_TYPE.NORMAL, new ParamObject());
        _rig.Cells.Deliver();
        Assert.True(World.HandleMessage(PlacementRig.Reply(id, status)));
        Assert.Equal(moved, World.moveCityByte);
        // A refused move keeps the preview open so that the player can go on. Of the accepted
        // ones, 4019 and 4021 close it, while 4004 sets the flag and leaves the preview alone.
        Assert.Equal(!moved || id == 4004, Map.IsPreviewShow());
    }

    [Fact]
    public void The_move_effect_replaces_one_still_in_the_cells_slot()
    {
        World.moveCityByte = true;
        World.SetMoveCityEffect(C);
        var first = Map.GetMapLand(C)!.landMoveCityGo!;
        // The cell has one slot per effect, so the second call must recycle the first object
        // before storing its own; otherwise that object would stay in the scene with nothing
        // referring to it.
        World.SetMoveCityEffect(C);
        Assert.NotSame(first, Map.GetMapLand(C)!.landMoveCityGo);
        Assert.True(first.isRecycle);
        Assert.False(World.moveCityByte);
        World.SetScoutSuccessEffect(C);
        var scout = Map.GetMapLand(C)!.landSpyByPlayerSuccessGo!;
        World.SetScoutSuccessEffect(C);
        Assert.True(scout.isRecycle);
    }

    /// <summary>
    /// Message bodies start at byte 16; the map id read here is the second big-endian int of the
    /// 3001 body, at byte 20.
    /// </summary>
    private int[] MarkRequests() => _rig.Cells.Rig.Net.Sent.Where(s => s.Msg.MessageID == 3001)
        .Select(s => BinaryPrimitives.ReadInt32BigEndian(s.Msg.Bytes.AsSpan(20))).ToArray();

    [Fact]
    public void A_mark_asks_for_its_cell_once_0_4_s_later_even_after_a_clear()
    {
        _rig.Place(buildRadius: 0, manorRadius: 0);
        Assert.True(World.HandleMessage(PlacementRig.Reply(3004, 0)));
        Assert.False(Map.IsStructureShow());
        // Clearing the placement before the delay runs out must not lose the request, so the cell
        // has to be remembered apart from the placement.
        World.CancleBuild();
        // After 0.3 s nothing is sent; two more frames bring the total to 0.5 s, past the 0.4 s
        // delay. The 2.5 s that follow show that the request does not repeat.
        _rig.Cells.Engine.Frames(1, 0.3);
        Assert.Empty(MarkRequests());
        _rig.Cells.Engine.Frames(2, 0.1);
        Assert.Equal([C], MarkRequests());
        _rig.Cells.Engine.Frames(5, 0.5);
        Assert.Single(MarkRequests());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mark_needing_confirmation_asks_the_player(bool ok)
    {
        _rig.Place(buildRadius: 0, manorRadius: 0);
        var screens = _rig.Cells.Rig.Screens;
        // Status 2 hides the structure but keeps build id 7, because the confirmed request has to
        // send the mark again. Either answer then resets the id to 0.
        Assert.True(World.HandleMessage(PlacementRig.Reply(3004, 2)));
        Assert.False(Map.IsStructureShow());
        Assert.Equal(7, Map.GetBuildId());
        var box = Assert.Single(screens.Boxes);
        (ok ? box.OnOk : box.OnCancel)!();
        var forced = _rig.Cells.Rig.Net.Sent.Where(s => s.Msg.MessageID == 3004).Select(s => s.Msg.Bytes[16..]).ToList();
        if (ok)
        {
            // The body is the map id as a big-endian int, 0x00079D45 = 499013, followed by the
            // byte 01 that marks the request as forced.
            Assert.Equal([0x00, 0x07, 0x9D, 0x45, 0x01], Assert.Single(forced));
        }
        else
        {
            Assert.Empty(forced);
        }
        Assert.Equal(0, Map.GetBuildId());
    }

    [Fact]
    public void A_refused_mark_ends_the_placement_and_the_preview()
    {
        _rig.Place(buildRadius: 0, manorRadius: 0);
        Assert.True(World.HandleMessage(PlacementRig.Reply(3004, 1)));
        Assert.False(Map.IsStructureShow());
        Assert.Equal(0, Map.GetBuildId());
        // These frames add up to 1.5 s, well beyond the 0.4 s delay after which an accepted mark
        // would ask for its cell.
        _rig.Cells.Engine.Frames(3, 0.5);
        Assert.Empty(MarkRequests());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_armed_placement_asks_for_the_footprint_after_the_next_area_reply(bool fromTheCity)
    {
        // Both ways arm the same request: building from the city while that logic is current, or
        // setting the structure directly on the map. The city path must hand control back to the
        // world before the area reply arrives.
        if (fromTheCity)
        {
            var rig = _rig.Cells.Rig;
            rig.Thread.m_iCurrentLogic = rig.City;
            rig.City.BuildBuilding(42);
            Assert.True(Map.needBuildRadius);
            rig.Thread.m_iCurrentLogic = World;
        }
        else
        {
            Map.SetBuildStructure(42);
        }
        World.HandleMessage(LandBytes.Message(3001, new ReplyWriter().Ground(C).Body()));
        var request = Assert.Single(_rig.Cells.Rig.Net.Sent, s => s.Msg.MessageID == 12036);
        Assert.Equal([0, 0, 0, 42], request.Msg.Bytes[16..]);
        // The first area reply uses up the armed flag, so a second one must not ask for the
        // footprint again.
        World.HandleMessage(LandBytes.Message(3001, new ReplyWriter().Ground(C).Body()));
        Assert.Single(_rig.Cells.Rig.Net.Sent, s => s.Msg.MessageID == 12036);
    }
}
