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

    /// <summary>Writes the record's name and level into the plate.</summary>
    public virtual void Refresh()
    {
        if (land?.landObject is not { } record)
        {
            return;
        }
        if (name_text != null)
        {
            name_text.Text = record.name;
        }
        if (level_text != null)
        {
            level_text.Text = record.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The plate's UI package is opened the first time a plate needs it: the world map can be the first scene,
    /// before anything else has opened it.
    /// </summary>
    private static bool EnsurePackage(UIWorldPanel plate)
    {
        if (UIPackage.GetItemURL(plate.packageName, plate.componentName) != null)
        {
            return true;
        }
        var key = "UI/" + plate.packageName;
        VGUIPackage.AddPackage(key, VGResource.LoadUI(key));
        return UIPackage.GetItemURL(plate.packageName, plate.componentName) != null;
    }

    /// <summary>The once-a-second step of the miracle's countdown.</summary>
    public virtual void UpdateSecond()
    {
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
