/*
 * Starts a replay of a record with four units and no rounds, stops its playback, and examines the
 * card that each unit carries. The constructor does this afresh for each test case through a
 * ReplayRig, so changes made to a unit do not reach the next case. Tests find a card by unit id,
 * read its children by name, and alter it through SetStatus or the logic's display switch.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game;

namespace Vorn.Client.Tests.Battle;

/// <summary>The unit cards of a replay against the peer: which card, where, what it shows, its icons and how it shows while cards are off.</summary>
public sealed class BattleCardTests : IDisposable
{
    // A troop and a core unit on each side.
    private static readonly string Record = BattleRecords.Edit(r =>
    {
        // The two troops differ on purpose: t1 has quality 3, five stars and a known army
        // prototype, t2 has quality 4, six stars and the unknown prototype 999. In the cards
        // below, st 1 leads to a left card and -1 to a right one. The core units carry an icon
        // name and no officer.
        r["bulist"] = System.Text.Json.Nodes.JsonNode.Parse("""
            [
              { "ut": "1", "uId": "t1", "st": "1", "uar": "Units/spear", "upr": "0", "upc": "0", "oq": "3", "oar": "o1", "ol": "12", "os": "5", "uc": "300", "uhm": "1500", "uai": "1001", "urm": "100" },
              { "ut": "1", "uId": "t2", "st": "-1", "uar": "Units/bow", "upr": "8", "upc": "2", "oq": "4", "oar": "o2", "ol": "20", "os": "6", "uc": "200", "uhm": "900", "uai": "999", "urm": "80" },
              { "ut": "0", "uId": "c1", "st": "1", "uar": "Units/wolf", "upr": "2", "upc": "0", "uc": "50", "uhm": "1250.5", "uir": "core_wolf", "urm": "0" },
              { "ut": "0", "uId": "c2", "st": "-1", "uar": "Units/wolf", "upr": "7", "upc": "3", "uc": "10", "uhm": "400", "uir": "core_wolf", "urm": "0" }
            ]
            """);
        // Without rounds no step of the record can change a card, so the values seen are those of
        // the units above.
        r["rList"] = new System.Text.Json.Nodes.JsonArray();
    });

    private readonly ReplayRig _r = new();

    public BattleCardTests()
    {
        // The report must be started first; halting it afterwards leaves the tests in control of
        // what happens to the cards.
        _r.StartReport(Record);
        _r.Logic.m_isPlaying = false;
    }

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Looks the card up at each call and throws when the unit has no panel, so a card that was
    /// replaced needs a new call.
    /// </summary>
    private UIComponent Card(string id) => _r.Unit(id).m_UnitPanel!.ui!;

    /// <summary>
    /// Holds unit, component name, local position and scale. The troop cards are mirrored mainly in
    /// z, while each core card has a place of its own.
    /// </summary>
    public static TheoryData<string, string, float[], float> Cards => new()
    {
        { "t1", "details_panel_battle_L", [0, 1.5f, -0.43f], 0.0032f },
        { "t2", "details_panel_battle_R", [0, 1.5f, 0.34f], 0.0032f },
        { "c1", "details_core_L", [-1.473f, 2.49f, -0.4f], 0.004f },
        { "c2", "details_core_R", [-0.63f, 2.23f, 1.15f], 0.004f },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void Each_unit_gets_the_card_of_its_kind_and_side_at_its_place_under_the_holder(string id, string card, float[] at, float scale)
    {
        var unit = _r.Unit(id);
        var panel = unit.m_UnitPanel!;

        Assert.Equal(card, panel.componentName);
        Assert.Same(unit.m_EmptyObject!.transform, panel.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(at[0], at[1], at[2]), panel.transform.localPosition) < 1e-4f);
        // The one-argument vector puts the scale on all three axes.
        Assert.Equal(new Vector3(scale), panel.transform.localScale);
        // The core rotation is built from raw quaternion components, not from angles. (45, -90, 0,
        // 0) has length of about 100.6 and normalizes to roughly (0.447, -0.894, 0, 0); with w at
        // zero that is a half turn about a slanted axis.
        var expected = card.StartsWith("details_panel", StringComparison.Ordinal) ? Quaternion.Identity
            : Quaternion.Normalize(new Quaternion(45, card.EndsWith('L') ? -90 : 90, 0, 0));
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared with one.
        Assert.True(Math.Abs(Quaternion.Dot(expected, panel.transform.rotation)) > 0.9999f, $"{panel.transform.rotation}");
    }

    [Fact]
    public void A_troop_card_shows_the_officer_the_soldiers_and_the_hp_lost_a_core_card_its_icon_and_hp_as_is()
    {
        var troop = Card("t1");
        Assert.Equal("300", ((UITextField)troop.GetChild("armyNum")!).Text);
        Assert.Equal("12", ((UITextField)troop.GetChild("level_number")!).Text);
        // A troop's bar counts the HP lost: at full health it stands at 0 of 1500. The core card
        // further down counts what is left, 1250.5 of 1250.5.
        Assert.Equal((0.0, 1500.0), (((UIProgressBar)troop.GetChild("hpbar")!).Value, ((UIProgressBar)troop.GetChild("hpbar")!).Max));
        Assert.Equal(100, ((UIProgressBar)troop.GetChild("ragebar")!).Max);
        Assert.Equal(5, troop.GetController("star")!.SelectedIndex);
        Assert.Equal((1, 5), (troop.GetController("long")!.SelectedIndex, troop.GetController("units_status")!.SelectedIndex));
        Assert.Equal(UITools.GetColorByQuality(3), ((UILoader)troop.GetChild("quality")!).Url);
        Assert.Equal(_r.Host.UI.Packages.GetItemURL("battle", "quality_line_3"), ((UILoader)troop.GetChild("quality_line")!).Url);
        Assert.Equal(SingleArmyUnit.GetColorByQuality(3), ((UIImage)troop.GetChild("quality_bg")!).Color);
        // The indexer throws when 1001 is missing, so the city record must hold t1's prototype.
        var army = Vorn.Game.Data.CityInfo.Instance.DirArmyProtoBase[1001];
        Assert.Equal(UITools.GetArmyTypeIconURL(army.ArmyClass), ((UILoader)troop.GetChild("icon_type")!).Url);
        // t2's army prototype 999 is not in the city record: no army type, and a warning.
        Assert.Null(((UILoader)Card("t2").GetChild("icon_type")!).Url);
        Assert.Contains(BattleRecords.Lines(_r.Rig.Engine, LogType.Warning), l => l.Contains("no army prototype 999", StringComparison.Ordinal));

        var core = Card("c1");
        Assert.Equal("1250.5", ((UITextField)core.GetChild("armyNum")!).Text);
        Assert.Equal((1250.5, 1250.5), (((UIProgressBar)core.GetChild("hpbar")!).Value, ((UIProgressBar)core.GetChild("hpbar")!).Max));
        Assert.Equal(_r.Host.UI.Packages.GetItemURL("common", "core_wolf"), ((UILoader)core.GetChild("icon")!).Url);
        var unit = _r.Unit("c1");
        // The count of 40 is there as a decoy: a core card must show the HP of 1000.25, where a
        // troop card shows its number of soldiers.
        unit.SetStatus(new BattleStatus { nUnitCount = 40, fUnitCurrentlHP = 1000.25f });
        Assert.Equal("1000.25", ((UITextField)core.GetChild("armyNum")!).Text);
        // Core units have neither a rage bar nor a buff list, so code that handles every unit has
        // to expect null in both.
        Assert.Null(unit.ragebar);
        Assert.Null(unit.m_buffList);
    }

    /// <summary>
    /// The units sit on both sides of the limit: t1 has exactly five stars and stays without the
    /// frame, t2 has six.
    /// </summary>
    [Theory]
    [InlineData("t1", false)]
    [InlineData("t2", true)]
    public void The_enhanced_quality_frame_shows_above_five_stars(string id, bool shown)
    {
        var enhance = (UILoader)Card(id).GetChild("quality_Enhance")!;
        Assert.Equal(shown, enhance.Visible);
        if (shown)
        {
            // The number of stars decides whether the frame shows, but the quality, 4 for t2,
            // decides which one.
            Assert.Equal(UITools.GetEnhanceByQuality(4), enhance.Url);
        }
    }

    /// <summary>
    /// Qualities 2 to 5 have colours of their own; 0, 1 and 6 all give the same grey, so a value
    /// outside the range is accepted.
    /// </summary>
    [Theory]
    [InlineData(0, 204, 204, 204)]
    [InlineData(1, 204, 204, 204)]
    [InlineData(2, 0, 153, 153)]
    [InlineData(3, 51, 153, 255)]
    [InlineData(4, 153, 51, 153)]
    [InlineData(5, 255, 153, 51)]
    [InlineData(6, 204, 204, 204)]
    public void Quality_colours(int quality, byte r, byte g, byte b) =>
        Assert.Equal(new UIColor(r, g, b, 255), SingleArmyUnit.GetColorByQuality(quality));

    [Fact]
    public void A_status_with_three_buff_icons_shows_them_in_order_and_one_without_clears_them()
    {
        var unit = _r.Unit("t1");
        // The first icon is repeated at the end to show that duplicates are kept and not merged.
        unit.SetStatus(new BattleStatus { nUnitCount = 300, fUnitCurrentlHP = 1500, buffImageRes = ["buff_shield", "buff_haste", "buff_shield"] });
        Assert.Equal(["buff_shield", "buff_haste", "buff_shield"], unit.m_buffList!.Children.Select(c => c.PackageItem!.Name));

        unit.SetStatus(new BattleStatus { nUnitCount = 300, fUnitCurrentlHP = 1500 });
        Assert.Equal(0, unit.m_buffList.NumChildren);
        // The unit's own list has to be emptied together with the children on the card, or the two
        // would disagree at the next status.
        Assert.Empty(unit.listBuffIcon);
    }

    [Fact]
    public void A_card_built_while_cards_are_off_shows_only_its_bars_and_all_of_itself_when_they_are_turned_on()
    {
        var unit = _r.Unit("t1");
        // Removes the card made at the start and clears the field, so that LoadUnitUI builds a new
        // one. The display is switched off before that call, since this test is about a card born
        // hidden.
        GameObject.Destroy(unit.m_UnitPanel!.gameObject);
        unit.m_UnitPanel = null;
        _r.Logic.m_nShowStatus = 0;

        // Called twice before the card has arrived: the second request must not lead to a second
        // card, which the count under the holder checks later.
        unit.LoadUnitUI();
        unit.LoadUnitUI();
        _r.Rig.Pump(() => unit.m_UnitPanel != null, "the new card");
        _r.Run(0.2);
        var card = unit.m_UnitPanel!.ui!;
        Assert.Equal(["hpbar", "ragebar"], card.Children.Where(c => c.Visible).Select(c => c.Name));
        // Destroyed objects are left out of the count, so the old card cannot be mistaken for a
        // duplicate.
        Assert.Single(unit.m_EmptyObject!.transform.Children, c => c.gameObject.GetComponent<UIWorldPanel>() != null && !c.gameObject.IsDestroyed);

        _r.Logic.OnClickUIShow();
        Assert.True(card.Visible);
        Assert.True(card.GetChild("armyNum")!.Visible && card.GetChild("loder_head")!.Visible);
        // Turning the cards on must not simply show every child: t1 has five stars, so its frame
        // stays hidden.
        Assert.False(card.GetChild("quality_Enhance")!.Visible);
    }
}
