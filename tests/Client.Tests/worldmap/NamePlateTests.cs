/*
 * Checks the name plate built from the shipped UI package rather than a plain template. The
 * constructor copies that package to the data folder and hooks the rig so that the plate's art
 * loads from the real bundle. Show puts a record on a cell and runs frames and deliveries until
 * the plate has its controller; the tests then compare page, colours and texts, or step the
 * miracle's countdown by calling UpdateSecond themselves.
 */
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>The shipped name plate on the world map: page and level-icon colour by kind, the miracle's countdown.</summary>
public sealed class NamePlateTests : IDisposable
{
    private readonly CellRig _rig = new();
    /// <summary>
    /// Kept after the first load, so further plates in the same test come from one bundle.
    /// </summary>
    private AssetBundle? _city;

    public NamePlateTests()
    {
        // The plates' UI package sits in the data folder, where the update engine puts it in a real run.
        const string plates = "ui/city.ab";
        Directory.CreateDirectory(Path.GetDirectoryName(Stavix.Util.DataPath + plates)!);
        // Overwriting is needed because the constructor runs again for each test and the file may
        // still be there from the one before.
        File.Copy(ShippedContent.Packages + plates, Stavix.Util.DataPath + plates, true);
        _rig.Shipped = art => art == LandNameGo.Art ? Plate() : null;
    }

    public void Dispose() => _rig.Dispose();

    private GameObject? Plate()
    {
        var package = PackageManager.GetPackageName(LandNameGo.Art);
        _city ??= AssetBundle.LoadFromMemory(_rig.Rig.Host, File.ReadAllBytes(ShippedContent.Packages + package + ".ab"), package);
        return _city.LoadAsset<GameObject>(PackageManager.GetAssetName(LandNameGo.Art, "prefab"));
    }

    private LandNameGo Show(LandObject record)
    {
        // Adding the kind's number to 4000 gives each kind a cell of its own.
        record.mapId = 4000 + (int)record.landObjType;
        record.art = "model";
        record.name = "Name";
        record.level = 3;
        var cell = _rig.Cell(record.mapId);
        cell.CreateLandObject(record);
        // The second round of frames and delivery serves loads that are requested only after the
        // first ones have arrived.
        _rig.Frames(2);
        _rig.Deliver();
        _rig.Frames(1);
        _rig.Deliver();
        Assert.NotNull(cell.nameGo!.controller);
        return cell.nameGo;
    }

    /// <summary>
    /// Columns are the case name, the record, the controller page and the level icon's colour.
    /// Relation 255 turns a city grey, while 7, a value with no colour of its own, leaves it white.
    /// A null colour marks the miracle, whose icon is hidden.
    /// </summary>
    public static TheoryData<string, LandObject, int, string?> Kinds() => new()
    {
        { "own city", new LandObjectCity { landObjType = LandObjectType.City, roleRelation = 0 }, 1, "#33CC00FF" },
        { "enemy city", new LandObjectCity { landObjType = LandObjectType.City, roleRelation = 4 }, 1, "#FF0000FF" },
        { "city of no relation", new LandObjectCity { landObjType = LandObjectType.City, roleRelation = 255 }, 1, "#808080FF" },
        { "city of an unknown relation", new LandObjectCity { landObjType = LandObjectType.City, roleRelation = 7 }, 1, "#FFFFFFFF" },
        { "monster", new LandObjectMonster { landObjType = LandObjectType.Monster }, 2, "#808080FF" },
        { "alliance building", new LandObjectAlliance { landObjType = LandObjectType.Alliance }, 3, "#808080FF" },
        { "resource point", new LandObjectMines { landObjType = LandObjectType.Mines }, 4, "#808080FF" },
        { "alliance resource point, truce", new LandObjectAllianceMines { landObjType = LandObjectType.AllianceMine, relation = 1 }, 5, "#0000FFFF" },
        { "alliance resource point, friendly", new LandObjectAllianceMines { landObjType = LandObjectType.AllianceMine, relation = 2 }, 5, "#FFCC00FF" },
        { "hunt monster", new LandObjectAllianceNpc { landObjType = LandObjectType.AllianceNpc }, 6, "#808080FF" },
        { "miracle", new LandObjectMiracle { landObjType = LandObjectType.Miracle }, 7, null },
        { "invasion monster", new LandObjectInvasionMonster { landObjType = LandObjectType.InvasionMonster }, 8, "#808080FF" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_plate_shows_the_page_and_level_icon_colour_of_its_kind(string name, LandObject record, int page, string? colour)
    {
        var plate = Show(record);
        Assert.True(plate.controller!.SelectedIndex == page, name);
        var icon = Assert.IsType<UIImage>(plate.level_icon);
        // A null colour stands for an untinted icon, which reads as opaque white.
        Assert.Equal(colour ?? "#FFFFFFFF", icon.Color.ToString());
        Assert.Equal(("Name", plate.land!.landObject!.level.ToString()), (plate.name_text!.Text, plate.level_text!.Text));
        Assert.Equal(record is LandObjectAlliance ? UITextAlign.Center : UITextAlign.Left, plate.name_text.Align);
        Assert.Equal(record is not LandObjectMiracle, plate.level_icon!.IsVisibleEffective);
        Assert.Equal(1, plate.panel!.ui!.SortingOrder);
    }

    [Fact]
    public void A_miracle_five_seconds_ahead_counts_down_to_an_empty_text_and_hides_its_board_at_the_fourth_step()
    {
        var plate = Show(new LandObjectMiracle { landObjType = LandObjectType.Miracle });
        // Taken back from the plate, so the date is set on the record that the plate itself reads.
        var record = (LandObjectMiracle)plate.land!.landObject!;
        record.date = _rig.Rig.Thread.GetServerTime() + 5000;
        plate.Refresh();
        Assert.Equal((5000L, "Name", "5s"), (record.dateTemp, plate.miracle_name_text!.Text, plate.miracle_time_text!.Text));
        Assert.True(plate.time_board!.IsVisibleEffective && plate.wait_img!.IsVisibleEffective);
        // Starting from 5s, three steps show 4s, 3s and 2s. The fourth empties the text and sets
        // dateTemp to 0, so 1s is never shown, and the board and wait image disappear with it.
        foreach (var text in new[] { "4s", "3s", "2s" })
        {
            plate.UpdateSecond();
            Assert.Equal(text, plate.miracle_time_text.Text);
            Assert.True(plate.time_board.IsVisibleEffective);
        }
        plate.UpdateSecond();
        Assert.Equal((0L, ""), (record.dateTemp, plate.miracle_time_text.Text));
        Assert.False(plate.time_board.IsVisibleEffective || plate.wait_img.IsVisibleEffective);
    }

    [Fact]
    public void A_miracle_already_past_hides_its_board_at_once_and_the_next_step_empties_the_text()
    {
        var plate = Show(new LandObjectMiracle { landObjType = LandObjectType.Miracle });
        var record = (LandObjectMiracle)plate.land!.landObject!;
        // With the date a minute behind, Refresh alone hides the board. The empty text and the
        // zero dateTemp are checked only after one UpdateSecond.
        record.date = _rig.Rig.Thread.GetServerTime() - 60_000;
        plate.Refresh();
        Assert.False(plate.time_board!.IsVisibleEffective || plate.wait_img!.IsVisibleEffective);
        plate.UpdateSecond();
        Assert.Equal((0L, ""), (record.dateTemp, plate.miracle_time_text!.Text));
    }
}
