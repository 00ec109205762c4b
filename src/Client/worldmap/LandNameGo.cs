using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>The name plate of the object on a cell, placed by the model's name offset.</summary>
public class LandNameGo : LandGo
{
    public const string Art = "namelevel";

    protected override string Prefix => "name_";

    public override string GetArt() => Art;

    public override Transform? GetParent() => Layers?.nameLevelParent;

    public override void SetPosition() => PlaceByModel(this, c => (c.NameOffset, c.NameScale));

    /// <summary>The world-space UI panel on the plate.</summary>
    public UIWorldPanel? panel;

    public UITextField? name_text;

    public UITextField? level_text;

    public UIObject? level_icon;

    /// <summary>The panel's page controller "type".</summary>
    public UIController? controller;

    public UITextField? miracle_name_text;

    public UITextField? miracle_time_text;

    public UIObject? time_board;

    public UIObject? wait_img;

    public override void SetGameObject()
    {
        DressBeforePlacing(Prefix);
        panel = gameObject?.GetComponentInChildren<UIWorldPanel>();
        if (panel != null && EnsurePackage(panel) && panel.ui is { } ui)
        {
            name_text = ui.GetChild<UITextField>("name_text");
            level_text = ui.GetChild<UITextField>("lv_text");
            miracle_name_text = ui.GetChild<UITextField>("crashed_name_text");
            miracle_time_text = ui.GetChild<UITextField>("time_text");
            time_board = ui.GetChild("time_board");
            wait_img = ui.GetChild("wait_img");
            level_icon = ui.GetChild("lv_img");
            controller = ui.GetController("type");
        }
        Refresh();
    }

    public static readonly UIColor Grey = new(128, 128, 128, 255);

    /// <summary>The plate's name, level, level-icon colour and page by the record's kind, then shows it.</summary>
    public virtual void Refresh()
    {
        if (gameObject == null || land?.landObject is not { } record)
        {
            return;
        }
        if (name_text != null)
        {
            name_text.Align = UITextAlign.Left;
            name_text.Text = record.name;
        }
        if (level_text != null)
        {
            level_text.Text = record.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var (colour, page) = record switch
        {
            LandObjectCity city => (GetRelationColor(city.roleRelation), 1),
            LandObjectInvasionMonster => (Grey, 8),
            LandObjectMonster => (Grey, 2),
            LandObjectAlliance => (Grey, 3),
            LandObjectMines => (Grey, 4),
            LandObjectAllianceMines mines => (GetAllianceRelationColor(mines.relation), 5),
            LandObjectAllianceNpc => (Grey, 6),
            LandObjectMiracle => ((UIColor?)null, 7),
            _ => ((UIColor?)null, -1),
        };
        if (colour is { } c && level_icon is UIImage icon)
        {
            icon.Color = c;
        }
        if (page >= 0 && controller != null && page < controller.PageCount)
        {
            controller.SelectedIndex = page;
        }
        if (record is LandObjectAlliance && name_text != null)
        {
            name_text.Align = UITextAlign.Center;
        }
        if (record is LandObjectMiracle miracle)
        {
            miracle.dateTemp = miracle.date - (Layers?.m_iGameThread?.GetServerTime() ?? 0);
            if (miracle_name_text != null)
            {
                miracle_name_text.Text = miracle.name;
            }
            if (miracle_time_text != null)
            {
                miracle_time_text.Text = UITools.LongToDayTIme(miracle.dateTemp);
            }
            ShowWaiting(miracle.dateTemp > 1000);
        }
        if (panel?.ui is { } ui)
        {
            ui.Visible = true;
            ui.SortingOrder = 1;
        }
    }

    /// <summary>The once-a-second step of the miracle's countdown, stopping at 0.</summary>
    public virtual void UpdateSecond()
    {
        if (gameObject == null || land?.landObject is not LandObjectMiracle miracle)
        {
            return;
        }
        miracle.dateTemp -= 1000;
        string text;
        if (miracle.dateTemp > 1000)
        {
            text = UITools.LongToDayTIme(miracle.dateTemp);
        }
        else
        {
            miracle.dateTemp = 0;
            text = string.Empty;
        }
        if (miracle_time_text != null)
        {
            miracle_time_text.Text = text;
        }
        ShowWaiting(miracle.dateTemp > 1000);
    }

    private void ShowWaiting(bool show)
    {
        if (time_board != null)
        {
            time_board.Visible = show;
        }
        if (wait_img != null)
        {
            wait_img.Visible = show;
        }
    }

    /// <summary>The level icon's colour of a city by its player relation.</summary>
    public static UIColor GetRelationColor(byte relation) => relation switch
    {
        0 => new UIColor(51, 204, 0, 255),
        1 => new UIColor(0, 153, 255, 255),
        2 => new UIColor(102, 204, 255, 255),
        3 => new UIColor(255, 204, 0, 255),
        4 => new UIColor(255, 0, 0, 255),
        255 => Grey,
        _ => UIColor.White,
    };

    /// <summary>The level icon's colour of an alliance resource point by its alliance relation.</summary>
    public static UIColor GetAllianceRelationColor(byte relation) => relation switch
    {
        0 => new UIColor(0, 153, 255, 255),
        1 => new UIColor(0, 0, 255, 255),
        2 => new UIColor(255, 204, 0, 255),
        3 => new UIColor(255, 0, 0, 255),
        _ => Grey,
    };

    /// <summary>
    /// The plate's UI package is opened the first time a plate needs it: the world map can be the first scene,
    /// before anything else has opened it.
    /// </summary>
    internal static bool EnsurePackage(UIWorldPanel plate)
    {
        if (UIPackage.GetItemURL(plate.packageName, plate.componentName) != null)
        {
            return true;
        }
        var key = "UI/" + plate.packageName;
        VGUIPackage.AddPackage(key, VGResource.LoadUI(key));
        return UIPackage.GetItemURL(plate.packageName, plate.componentName) != null;
    }

    /// <summary>At the cell plus the model's offset with its scale; left where it is while the model has no offsets.</summary>
    internal static void PlaceByModel(LandGo go, Func<LandComponent, (System.Numerics.Vector3 Offset, System.Numerics.Vector3 Scale)> pick)
    {
        if (go.gameObject is not { } obj || go.land is not { } cell || cell.landBaseGo?.GetComponent() is not { } offsets)
        {
            return;
        }
        var (offset, scale) = pick(offsets);
        obj.transform.position = cell.landPosition + offset;
        obj.transform.localScale = scale;
    }
}
