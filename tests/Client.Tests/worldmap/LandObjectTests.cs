/*
 * Follows a record from its message bytes into a cell and on to the tap. Read turns a fixture into
 * a record, and creating or refreshing a cell object from it copies the fields, which are compared
 * as text. Set then brings the cell's marks in line with the flags, and OnClick sends one call to
 * the scripts and moves the camera check to the cell. The rig records script calls and their last
 * arguments, and the tap test builds its readable line from both.
 */
using System.Numerics;
using Vorn.Engine;
using static Vorn.Client.Tests.WorldMap.LandRecordFixtures;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>The copies of the records into cells, the marks their <c>Set</c> shows, and the taps.</summary>
public sealed class LandObjectTests : IDisposable
{
    private readonly CellRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static LandObject Read(string fixture, byte kind)
    {
        // The kind picks the class that parses the bytes, so it must suit the fixture; a record
        // that fails to parse stops the test here.
        var record = LandObject.Create(kind, null)!;
        Assert.True(record.ReadFromServer(LandBytes.Message(fixture)));
        return record;
    }

    [Theory]
    [MemberData(nameof(LandRecordReadTests.Objects), MemberType = typeof(LandRecordReadTests))]
    public void A_cell_copy_of_a_record_holds_the_kind_s_fields_and_a_refresh_copies_them_again(string fixture, byte kind, string expected)
    {
        // The expected texts contain level names such as LV3, so the language table must hold the
        // key LV before the record is described.
        Language.Replace(new Dictionary<string, string> { ["LV"] = "LV" });
        var cell = _rig.Cell(1);
        var record = Read(fixture, kind);
        var copy = LandObject.Create(record, cell)!;
        Assert.Same(cell, copy.mapland);
        Assert.Equal(expected, LandRecordReadTests.Describe(copy));
        // The second path starts from an object without data, so a field that Refresh forgets
        // shows up as a difference in the text.
        var blank = LandObject.Create((LandObjectType)kind, cell)!;
        blank.Refresh(record);
        // A refresh keeps the cell's own count from before as the last one: -1 for a blank object.
        Assert.Equal(expected, LandRecordReadTests.Describe(blank));
    }

    [Fact]
    public void A_record_of_another_kind_is_not_copied_and_a_virtual_record_copied_into_a_cell_is_not_virtual()
    {
        var city = LandObject.Create(LandObjectType.City, null)!;
        // The City object is offered a Monster record. It must stay blank, with mapId still 0, and
        // log a line instead of throwing.
        city.Init(Read(Monster, 1));
        Assert.Equal(0, city.mapId);
        Assert.Contains(_rig.Engine.Lines, l => l.Text.Contains("cannot copy a record of kind Monster", StringComparison.Ordinal));

        var copy = LandBase.Create(LandBase.CreateVirtual(42, null), null);
        // The copy keeps the id 42 but drops the virtual mark; allianceRelation holds 99, not 0,
        // when nothing has set it.
        Assert.Equal((42, false, 0, 0, 99), (copy.mapId, copy.isVirtual, (int)copy.canPlace, (int)copy.vestInOther, (int)copy.allianceRelation));
    }

    /// <summary>
    /// The order must match the array of marks in Shown, which pairs name and mark by index.
    /// </summary>
    private static readonly string[] Slots = ["destroyed", "troops", "fleet", "shield", "plunder", "spied"];

    private static string Shown(MapLand c) => string.Join(" ", new LandGo?[] { c.landDestoryCityState, c.markTroopsGo, c.markTroopsFleetGo,
        c.landAvoidWarCityState, c.landPlunderCityStateGo, c.landSpyByPlayerCityStateGo }.Select((g, i) => g == null ? null : Slots[i]).OfType<string>());

    /// <summary>
    /// The fleet mark depends on a state of 2, while the other five flags are given as 0 or 1. The
    /// mixed rows catch a flag wired to the wrong mark.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, "")]
    [InlineData(1, 1, 2, 1, 1, 1, "destroyed troops fleet shield plunder spied")]
    [InlineData(0, 1, 0, 0, 1, 0, "troops plunder")]
    [InlineData(1, 0, 2, 0, 0, 1, "destroyed fleet spied")]
    public void A_city_s_set_shows_the_marks_its_flags_ask_for_and_hides_the_others(int destroyed, int troops, int state, int shield, int plunder, int spied, string shown)
    {
        var cell = _rig.Cell(5);
        cell.CreateLandObject(new LandObjectCity { landObjType = LandObjectType.City, mapId = 5, level = 5, art = "c" });
        // The cell holds its own copy of the record, so the flags are changed on that copy;
        // changing the record passed in would not reach the cell.
        var city = (LandObjectCity)cell.landObject!;
        city.Set();
        Assert.Equal("", Shown(cell));
        (city.destoryCity, city.troopsToStay, city.state, city.avoidWarByte, city.plunderByte, city.spyByte) =
            ((byte)destroyed, (byte)troops, (byte)state, (byte)shield, (byte)plunder, (byte)spied);
        city.Set();
        // Taken between two calls of Set with the same flags, to show that the second call does
        // not replace the marks.
        var marks = new LandGo?[] { cell.landDestoryCityState, cell.markTroopsGo, cell.markTroopsFleetGo };
        city.Set();
        Assert.Equal(shown, Shown(cell));
        // Set again without a change keeps the very same marks.
        Assert.Equal(marks, new LandGo?[] { cell.landDestoryCityState, cell.markTroopsGo, cell.markTroopsFleetGo });
        // Clearing all six flags at once checks the way back: Set has to remove marks as well as
        // add them.
        city.destoryCity = city.troopsToStay = city.state = city.avoidWarByte = city.plunderByte = city.spyByte = 0;
        city.Set();
        Assert.Equal("", Shown(cell));
    }

    /// <summary>
    /// Levels 3 and 4 sit on either side of the limit. The alliance row uses level 1, which would
    /// give a city the small art, to show that its level plays no part.
    /// </summary>
    [Theory]
    [InlineData(LandObjectType.City, 3, LandObjectCity.SiegeSmallArt)]
    [InlineData(LandObjectType.City, 4, LandObjectCity.SiegeBigArt)]
    [InlineData(LandObjectType.Alliance, 1, LandObjectCity.SiegeBigArt)]
    public void A_siege_shows_the_small_art_below_level_four_and_an_alliance_building_always_the_big_one(LandObjectType kind, int level, string art)
    {
        var cell = _rig.Cell(6);
        var record = LandObject.Create(kind, null)!;
        record.mapId = 6;
        record.level = level;
        record.art = "m";
        if (record is LandObjectCity c)
        {
            c.state = 2;
        }
        else
        {
            ((LandObjectAlliance)record).state = 2;
        }
        cell.CreateLandObject(record);
        // Read right after creation with no frame run: creating the object already applies Set,
        // and the mark knows its art before any model is delivered.
        Assert.Equal(art, cell.markTroopsFleetGo!.art);
    }

    /// <summary>
    /// Menu rows list the type, eight integers, three texts and two longs of the ParamObject, and
    /// an empty text leaves a double space. Kind 2 appears twice because a flag opens the menu and
    /// an alliance city its page. The Monster fixture is read as kind 1 and as kind 7, which open
    /// different pages.
    /// </summary>
    public static TheoryData<string, byte, string, string?> Taps => new()
    {
        { CityAllianceTroops, 0, "MapMenu.CreateUI type 1: 500229 0 2 2 1 0 0 0 [AB] Ron AB  11 22", SoundUtil.WORLD_OBJECT_CITY },
        { AllianceFlag, 2, "MapMenu.CreateUI type 2: 100 1 1 2 3 2 1011 5 [AB] LV3 Flag AB Flag 33 0", SoundUtil.WORLD_OBJECT_ALLIANCEBUILDING },
        { AllianceCity, 2, "UIManager.NewOpenUI UIAllianceCityPage type 2: 101 0 0 2 2 0 1001 5 [AB] LV2 City AB City 34 0", SoundUtil.WORLD_OBJECT_ALLIANCEBUILDING },
        { MineTroops, 3, "MapMenu.CreateUI type 4: 200 4 2 3 1 2 0 0 w   44 55", SoundUtil.WORLD_OBJECT_MINE_WATER },
        { AllianceMineOwnTroops, 4, "MapMenu.CreateUI type 3: 300 0 2 1 1 1 0 0 g   66 77", null },
        { AllianceMineIdle, 4, "MapMenu.CreateUI type 3: 300 255 2 1 0 0 0 0 g   66 0", null },
        { Monster, 1, "UIManager.NewOpenUI UINPCMonster 88 400", null },
        { HuntMonster, 5, "UIManager.NewOpenUI UIAllianceHuntMonster 99 500 2", null },
        { Monster, 7, "UIManager.NewOpenUI UIInvasionMonsterInfo 88 400", null },
        { Miracle, 6, "MiracleDetail.OpenDetail 600 m", null },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_opens_the_kind_s_menu_or_page_plays_its_sound_and_anchors_the_menu_on_the_cell(string fixture, byte kind, string call, string? sound)
    {
        Language.Replace(new Dictionary<string, string> { ["LV"] = "LV" });
        // A sound is recognised by the name of the clip on the audio source, so the three clips
        // are registered under their own paths. A tap without a sound leaves the source with no
        // clip.
        var sounds = new GameObject(_rig.Rig.Host, "sounds").AddComponent<SoundUtil>();
        foreach (var path in new[] { SoundUtil.WORLD_OBJECT_CITY, SoundUtil.WORLD_OBJECT_ALLIANCEBUILDING, SoundUtil.WORLD_OBJECT_MINE_WATER })
        {
            sounds.AddAudioClip(path, AudioClip.FromBytes(path, TestWav.Short(), out _)!);
        }
        var record = Read(fixture, kind);
        var cell = _rig.Cell(record.mapId);
        cell.CreateLandObject(record);
        cell.landBase!.markedType = 2;
        _rig.Frames(2);
        _rig.Deliver();
        var model = cell.landBaseGo!.gameObject!;
        // The live model is given a renderer with a main colour, so that the flash has something
        // to tint.
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.material = new Material("m", Material.MainColor);
        // Showing the cell may already have called scripts, as a flag does for its picture. The
        // list is emptied so that Single below counts the tap's call alone.
        _rig.Scripts.Calls.Clear();

        cell.landObject!.OnClick();

        // The recorded text names an argument object by its type only. A call carrying a
        // ParamObject is therefore rewritten by Menu with its field values, and the other calls
        // are compared as recorded.
        Assert.Equal(call, _rig.Scripts.Calls.Single().Replace("System.Object[]", "").Trim() is var c && c.Contains("ParamObject", StringComparison.Ordinal)
            ? Menu(c) : _rig.Scripts.Calls.Single().TrimEnd());
        Assert.Equal(sound, sounds.audioSource!.clip?.name);
        Assert.True(_rig.World.m_bCheckCamera);
        Assert.Equal(cell.landPosition, _rig.World.m_vCheckPos);
        // The kinds that flash are the buildings and mines; their name plate is hidden during the
        // flash. Creatures and the miracle keep plate and colour.
        var flashes = kind is 0 or 2 or 3 or 4;
        Assert.Equal(!flashes, cell.nameGo!.gameObject!.activeSelf);
        // The flash starts from the tint the model rests in: 100 for an alliance mine in state 2,
        // otherwise 236. A kind that does not flash keeps the white of its new material.
        var start = cell.landObject is LandObjectAllianceMines { state: 2 } ? new Vector4(100, 100, 100, 255) / 255 : new Vector4(236, 236, 236, 255) / 255;
        Assert.Equal(flashes ? start : Vector4.One, renderer.material.color);
        if (flashes)
        {
            _rig.Frames(9);
            // The exact shade after nine frames is left open: it has either reached the flash grey
            // or is darker than at the start.
            Assert.True(FlashColorUtils.SameColor(renderer.material.color, LandObject.FlashGrey) || renderer.material.color.X < start.X);
        }

        string Menu(string text)
        {
            var p = (ParamObject)_lastParam!;
            var prefix = text.StartsWith("UIManager", StringComparison.Ordinal) ? "UIManager.NewOpenUI UIAllianceCityPage " : "MapMenu.CreateUI ";
            return prefix + $"type {p.type}: {p.int_param_1} {p.int_param_2} {p.int_param_3} {p.int_param_4} {p.int_param_5} {p.int_param_6} {p.int_param_7} {p.int_param_8} "
                + $"{p.string_param_1} {p.string_param_2} {p.string_param_3} {p.long_param_1} {p.long_param_2}";
        }
    }

    /// <summary>
    /// Evaluated anew at each read, so it reflects the latest script call; it is null when that
    /// call carried no ParamObject.
    /// </summary>
    private object? _lastParam => _rig.Scripts.LastArgs?.OfType<ParamObject>().FirstOrDefault();
}
