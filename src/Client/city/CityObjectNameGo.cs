/*
 * Fills a slot's plate once its template has loaded, taking the name and level from the slot.
 * CityMapObject.Refresh later rewrites the level alone, so a changed name or type does not reach
 * an existing plate.
 */
using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>The name and level plate of a slot; hidden for facilities, whose level it still follows.</summary>
public class CityObjectNameGo : CityObjectGo
{
    public const string Art = "namelevel";

    public CityObjectNameGo(CityMapObject cityObject)
        : base(cityObject, Art)
    {
    }

    protected override void SetGameObject()
    {
        base.SetGameObject();
        var slot = cityObject!;
        var c = slot.component!;
        Place("name_" + SlotId, c.NameOffset, c.NameScale);
        if (PanelUI is { } ui)
        {
            if (ui.GetController("type") is { } type)
            {
                type.SelectedIndex = 0;
            }
            if (ui.GetChild<UITextField>("name_text") is { } name)
            {
                name.Text = slot.baseObject?.name ?? "";
            }
            SetLevel(ui);
            // The level background may be an image or a graph, and each takes its tint through a
            // different property; any other child keeps its colour.
            switch (ui.GetChild("lv_img"))
            {
                case UIImage image:
                    image.Color = new UIColor(0, 153, 0, 255);
                    break;
                case UIGraph graph:
                    graph.FillColor = new UIColor(0, 153, 0, 255);
                    break;
            }
        }
        // Comes after the filling, and Refresh never turns the plate back on.
        if (slot.baseObject?.type == CITY_OBJECT_TYPE.FACILITIES)
        {
            go!.SetActive(false);
        }
    }

    public override void Refresh()
    {
        if (PanelUI is { } ui)
        {
            SetLevel(ui);
        }
    }

    private void SetLevel(UIComponent ui)
    {
        // Release clears cityObject, hence the null test.
        if (ui.GetChild<UITextField>("lv_text") is { } level && cityObject != null)
        {
            level.Text = cityObject.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
