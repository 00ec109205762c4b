/*
 * Checks the static UI helpers: number and time texts, icon addresses, list filling and sorting,
 * combat icons and animation clips. The engine runs on a fake clock fixed at noon UTC with Berlin
 * as its local zone, so texts that depend on time or zone come out the same on every machine. The
 * constructor also loads two shipped packages, sets a one-entry language table and clears the city
 * data; the city data is static, so Dispose clears it again. Most tests are tables of edge values,
 * with a key that selects the helper to call.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Data;

namespace Vorn.Client.Tests.UI;

/// <summary>The UI tools' texts, addresses and helpers on a test engine with the shipped UI packages.</summary>
public sealed class UIToolsTests : IDisposable
{
    /// <summary>
    /// One day in milliseconds, the unit of the times passed to the helpers below.
    /// </summary>
    private const long Day = 86400000;

    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2024, 1, 15, 12, 0, 0, TimeSpan.Zero));
    private readonly ClientTestEngine _engine;

    public UIToolsTests()
    {
        // Berlin differs from UTC in winter and summer, so a helper that forgot the zone, or used
        // one fixed offset, would fail the date tests.
        _time.SetLocalTimeZone(TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin"));
        _engine = new ClientTestEngine(timeProvider: _time);
        _engine.Host.UI.Packages.AddPackage("UI/common");
        _engine.Host.UI.Packages.AddPackage("UI/battle");
        // The day texts take their unit from this key, which is where the "D" in "1D 00:00:00"
        // comes from.
        Language.Replace(new Dictionary<string, string> { ["DATE_D"] = "D" });
        CityInfo.ResetForTests();
    }

    public void Dispose()
    {
        CityInfo.ResetForTests();
        _engine.Dispose();
    }

    /// <summary>
    /// Below 100,000 the digits are grouped; from there on one decimal is kept and cut off, not
    /// rounded, so 999999 gives 999.9K and not 1M. A decimal of zero is dropped, as in 100K, and
    /// negative input gives a fixed word.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1005, "1,005")]
    [InlineData(18250, "18,250")]
    [InlineData(99999, "99,999")]
    [InlineData(100000, "100K")]
    [InlineData(100099, "100K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1000000, "1M")]
    [InlineData(999999999, "999.9M")]
    [InlineData(1000000000, "1B")]
    [InlineData(int.MaxValue, "2.1B")]
    [InlineData(-1, "WrongNumber")]
    public void Counts_are_abbreviated_at_their_edges(int n, string expected) => Assert.Equal(expected, UITools.NumTOString(n));

    /// <summary>
    /// Padding differs by kind. "clock" and "span" leave seconds under a minute unpadded (0:9), and
    /// "days" shows them as 59s. Hours in "span" do not roll over into days, so 30 days read 720H.
    /// </summary>
    [Theory]
    [InlineData("clock", 0, 3661000, "1:01:01")]
    [InlineData("clock", 0, 61000, "1:01")]
    [InlineData("clock", 0, 9000, "0:9")]
    [InlineData("span", 1000, 3662000, "1H:01M:01S")]
    [InlineData("span", 1000, 62000, "1M:01S")]
    [InlineData("span", 1000, 10000, "0:9S")]
    [InlineData("span", 0, 30 * Day, "720H:00M:00S")]
    [InlineData("days", 0, Day, "1D 00:00:00")]
    [InlineData("days", 0, 2 * Day + 3723000, "2D 01:02:03")]
    [InlineData("days", 0, 3723000, "01:02:03")]
    [InlineData("days", 0, 60000, "01:00")]
    [InlineData("days", 0, 59000, "59s")]
    [InlineData("days", 0, 5000, "5s")]
    [InlineData("online", 0, 59999, "Less than one  Minute")]
    [InlineData("online", 0, 60000, "1 Minutes Ago")]
    [InlineData("online", 0, 7200000, "2 Hours Ago")]
    [InlineData("online", 0, 30 * Day, "30 Days Ago")]
    [InlineData("online", 1700000000000, 1700000000000 + 30 * Day, "30 Days Ago")]
    public void Time_texts(string kind, long from, long to, string expected)
    {
        // GetLastOnlineTime takes the later time first, the reverse of TimeDifferFromServerTime,
        // so the arguments are swapped here.
        var text = kind switch
        {
            "clock" => UITools.LongToTime(to - from),
            "span" => UITools.TimeDifferFromServerTime(from, to),
            "days" => UITools.LongToDayTIme(to - from),
            _ => UITools.GetLastOnlineTime(to, from),
        };
        Assert.Equal(expected, text);
    }

    /// <summary>
    /// The offset is that of the date converted, not of the clock's present day: the clock stands
    /// in January, yet the July instant, 12:00 UTC, reads 14:00.
    /// </summary>
    [Theory]
    [InlineData(1705320000000, "15/01/2024 13:00")] // winter: one hour ahead
    [InlineData(1721044800000, "15/07/2024 14:00")] // summer: two hours ahead
    [InlineData(1704157200000, "2/01/2024 02:00")] // day without a leading zero
    public void Dates_read_in_the_local_zone_of_that_instant(long ms, string expected) =>
        Assert.Equal(expected, UITools.ConvertLongDateTime(ms));

    [Theory]
    [InlineData(1, "Ⅰ")]
    [InlineData(10, "Ⅹ")]
    [InlineData(0, "")]
    [InlineData(11, "")]
    public void Roman_numerals(int level, string expected)
    {
        Assert.Equal(expected, UITools.ChangeToRoma(level));
        // Levels outside 1 to 10 give an empty text and exactly one "wrong" line; valid levels log
        // none.
        Assert.Equal(expected.Length == 0 ? 1 : 0, _engine.Lines.Count(l => l.Text == "wrong"));
    }

    /// <summary>
    /// Out-of-range input does not answer alike: the quality and battle helpers give null, the
    /// class helper an empty string.
    /// </summary>
    [Theory]
    [InlineData("quality", 3, "pkg://common/quality_3")]
    [InlineData("down", 1, "pkg://common/quality_units_1")]
    [InlineData("hex", 5, "pkg://common/quality_hexagon_5")]
    [InlineData("typebac", 2, "pkg://common/quality_type_2")]
    [InlineData("enhance", 4, "pkg://common/enhance_4")]
    [InlineData("battle", 5, "pkg://battle/quality_battle_5")]
    [InlineData("quality", 6, null)]
    [InlineData("battle", 0, null)]
    [InlineData("class", 1, "pkg://common/icon_armstype_melee")]
    [InlineData("class", 4, "pkg://common/icon_armstype_ranged")]
    [InlineData("class", 5, "")]
    [InlineData("grade1", 2, "pkg://common/icon_t2_a")]
    [InlineData("grade2", 2, "pkg://common/icon_t2_b")]
    public void Item_addresses(string kind, int n, string? expected)
    {
        // The last arm takes every other key, which in this table is only "grade2".
        var url = kind switch
        {
            "quality" => UITools.GetColorByQuality(n),
            "down" => UITools.GetDownColorByQuality(n),
            "hex" => UITools.GetHexColorQuality(n),
            "typebac" => UITools.GetArmyTypeBacByQuality(n),
            "enhance" => UITools.GetEnhanceByQuality(n),
            "battle" => UITools.GetBattlColorByQuality(n),
            "class" => UITools.GetArmyTypeIconURL(n),
            "grade1" => UITools.GetArmyLevelIconURL(n, 1),
            _ => UITools.GetArmyLevelIconURL(n, 2),
        };
        Assert.Equal(expected, url);
    }

    [Fact]
    public void Helpers_at_their_edges()
    {
        Assert.Equal(new UIColor(0, 255, 0), UITools.GetColorByRelation(0));
        Assert.Equal(new UIColor(0, 0, 255), UITools.GetColorByRelation(1));
        Assert.Equal(new UIColor(255, 0, 0), UITools.GetColorByRelation(2));
        Assert.Equal(UIColor.White, UITools.GetColorByRelation(3));

        // The result is the folder just above the prefab folder, which is matched whatever its
        // case. The second path lacks the leading folders and the extension, and gives an empty
        // text.
        Assert.Equal("tank_a", UITools.GetArmyHeadUrl("Assets/artresources/models/tank_a/PREFAB/tank.prefab"));
        Assert.Equal("", UITools.GetArmyHeadUrl("Models/tank_a/prefab/tank"));

        Assert.Equal(-5, UITools.GetSubTime(10, 15));
        // A difference of 2 to the 40th does not fit in 32 bits and must throw instead of wrapping
        // to a wrong number.
        Assert.Throws<OverflowException>(() => UITools.GetSubTime(1L << 40, 0));
        Assert.Throws<FormatException>(() => UITools.StringToLong("12a"));
        // This magnitude is 2 to the 53rd plus 1, which a double cannot hold, so the check fails
        // if parsing ever goes through floating point.
        Assert.Equal(-9007199254740993L, UITools.StringToLong("-9007199254740993"));

        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", UITools.MD5Encode(""));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", UITools.MD5Encode("abc"));
        // The local time of the engine's clock: 13:00 in Berlin.
        Assert.Equal(UITools.MD5Encode("x20240115130000"), UITools.MD5WithCurrentTime("x"));
    }

    /// <summary>
    /// Each line is a point and a direction. The first pair meets at (2, 0, 0); the parallel pair
    /// has no single crossing, and the skew pair passes one unit apart in Z. Without a crossing the
    /// out point is zero.
    /// </summary>
    [Theory]
    [InlineData("crossing", 0, 0, 0, 1, 0, 0, 2, -1, 0, 0, 1, 0, true, 2, 0, 0)]
    [InlineData("parallel", 0, 0, 0, 1, 0, 0, 0, 1, 0, 2, 0, 0, false, 0, 0, 0)]
    [InlineData("skew", 0, 0, 0, 1, 0, 0, 0, 1, 1, 0, 0, 1, false, 0, 0, 0)]
    public void Lines_cross_only_in_one_plane(string name, float p1x, float p1y, float p1z, float v1x, float v1y, float v1z,
        float p2x, float p2y, float p2z, float v2x, float v2y, float v2z, bool crosses, float ix, float iy, float iz)
    {
        var result = UITools.LineLineIntersection(out var at, new Vector3(p1x, p1y, p1z), new Vector3(v1x, v1y, v1z),
            new Vector3(p2x, p2y, p2z), new Vector3(v2x, v2y, v2z));
        Assert.True(crosses == result, name);
        Assert.Equal(new Vector3(ix, iy, iz), at);
    }

    [Fact]
    public void Strong_and_weak_classes_extend_the_texts_and_read_None_when_empty()
    {
        var city = CityInfo.Instance;
        foreach (var (type, name) in new (byte, string)[] { (1, "Melee"), (2, "Armored"), (3, "Blitz") })
        {
            city.DirArmyClassProto[type] = new ArmyClassProtoTypeInfo { ClassType = type, ClassName = name };
        }
        // Classes 1 and 3 are marked as restrained by this army; class 2 has IsRestrained at 0, so
        // it belongs in neither text.
        city.DirArmyRestrainProto[7] = new ArmyRestrainProto
        {
            ID = 7,
            ListProto =
            [
                new() { ClassType = 1, IsRestrain = 1 },
                new() { ClassType = 2, IsRestrained = 0 },
                new() { ClassType = 3, IsRestrain = 1 },
            ],
        };

        string strong = "Ranged", weak = "";
        UITools.GetWeakAdnStrong(7, ref strong, ref weak);
        // Names are appended with a comma to what the caller passed in, so "Ranged" stays in
        // front; a text that is still empty at the end becomes "None".
        Assert.Equal(("Ranged,Melee,Blitz", "None"), (strong, weak));
        Assert.Throws<KeyNotFoundException>(() => UITools.GetWeakAdnStrong(8, ref strong, ref weak));
    }

    [Fact]
    public void Unit_lists_fill_one_head_item_per_unit_and_tell_whether_any_is_short()
    {
        var units = new Dictionary<long, UnitsListInfo>
        {
            [1] = new() { ArmyCurrentNum = 10, ArmyMaxNum = 10 },
            [2] = new() { ArmyCurrentNum = 4, ArmyMaxNum = 10 },
        };
        var list = new UIList();
        // A child from before, which must be gone after filling: two units give two items, not
        // three.
        list.AddChild(new UIObject());

        UITools.InitUnitsList(null, ref list, units);
        Assert.Equal((2, 100), (list.NumChildren, list.SortingOrder));
        Assert.All(list.Children, c => Assert.Equal("pkg://common/Component_head", c.PackageItem?.Url));
        // True means that some unit is below its maximum, here 4 of 10, in spite of the method's
        // name. With that unit removed the answer is false.
        Assert.True(UITools.GetArmyNumFull(units));
        units.Remove(2);
        Assert.False(UITools.GetArmyNumFull(units));
        // An empty set clears the list rather than leaving the old items standing.
        UITools.InitUnitsList(null, ref list, []);
        Assert.Equal(0, list.NumChildren);
    }

    [Fact]
    public void The_install_id_is_kept_and_made_anew_once_cleared()
    {
        var first = UITools.InstallID;
        Assert.Matches("^[0-9a-f]{32}$", first);
        // The clock moves on so that an id made anew from the time would differ; the same answer
        // shows that the stored one is used.
        _time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(first, UITools.InstallID);
        // Deleting the stored key is the only thing that changes before the next read, so the new
        // id comes from that.
        _engine.Host.Prefs.DeleteKey(UITools.InstallIdKey);
        Assert.NotEqual(first, UITools.InstallID);
    }

    [Fact]
    public void Officer_items_sort_by_level_and_items_without_data_stay()
    {
        var officers = new Dictionary<long, OfficerInfo>
        {
            [10] = new() { ID = 10, Level = 1, Quailty = 5 },
            [11] = new() { ID = 11, Level = 7, Quailty = 1 },
            [12] = new() { ID = 12, Level = 4, Quailty = 3 },
        };
        var list = new UIList();
        // Ids come as long or as double, and 12.0 must still find officer 12; null stands for an
        // item without data.
        foreach (var data in new object?[] { 10L, null, 11L, 12.0 })
        {
            list.AddChild(new UIObject { Name = data?.ToString() ?? "none", Data = data });
        }

        UITools.SortList(list, E_SORT_TYPE.Level, officers);
        // Levels fall 7, 4, 1 through positions 0, 2 and 3, while the item without data keeps
        // position 1.
        Assert.Equal(["11", "none", "12", "10"], list.Children.Select(c => c.Name));
        UITools.SortList(list, E_SORT_TYPE.Quqlity, officers);
        Assert.Equal(["10", "none", "12", "11"], list.Children.Select(c => c.Name));
        UITools.SortList(list, E_SORT_TYPE.Strength, officers);
        // Sorting by strength leaves these officers in the order they already had.
        Assert.Equal(["10", "none", "12", "11"], list.Children.Select(c => c.Name));
    }

    [Fact]
    public void Combat_icons_show_attack_then_health_and_at_most_seven()
    {
        var pane = new UIComponent();
        for (var i = 1; i <= 7; i++)
        {
            // Each loader starts with some address, so a slot that the helper clears can be told
            // from one it never touched.
            pane.AddChild(new UILoader { Name = "office_combat_" + i, Url = "pkg://common/white" });
        }

        // Five attack and four health make nine for seven slots: attack is filled first, and
        // health gets the two that remain.
        UITools.IniteOfficerAttackHp(pane, 5, 4);

        var urls = Enumerable.Range(1, 7).Select(i => pane.GetChild<UILoader>("office_combat_" + i)!.Url);
        Assert.Equal([.. Enumerable.Repeat("pkg://common/icon_office_damage", 5), .. Enumerable.Repeat("pkg://common/icon_office_health", 2)], urls);
        UITools.IniteOfficerAttackHp(pane, 1, 0);
        // With one attack and no health, the slots after the first are set to null, so icons from
        // the earlier call do not linger.
        Assert.Equal(["pkg://common/icon_office_damage", null, null], pane.Children.Take(3).Select(c => ((UILoader)c).Url));
    }

    [Fact]
    public void Clips_play_by_name_and_stop_only_for_a_playing_name()
    {
        var go = new GameObject(_engine.Host, "unit");
        var animation = go.AddComponent<Animation>();
        animation.AddClip("attack");
        animation.AddClip("idle");

        UITools.PlayAniByName(go, "attack", true);
        Assert.Equal((WrapMode.Loop, true), (animation.wrapMode, animation.IsPlaying("attack")));
        // "idle" is a known clip but not the one playing, so the call must leave "attack" running.
        UITools.ClearAniPlaying(go, "idle");
        Assert.True(animation.isPlaying);
        UITools.ClearAniPlaying(go, "attack");
        Assert.False(animation.isPlaying);
        UITools.PlayAniByName(new GameObject(_engine.Host, "bare"), "attack", false); // no component: nothing
    }
}
