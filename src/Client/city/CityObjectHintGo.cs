/*
 * Hangs the hint panel on a slot once its template has loaded, hides it, and passes slot and panel
 * to CityManager then and on later refreshes.
 */
using System.Numerics;
using Stavix;

/// <summary>The hint bubble of a slot: a world-space panel the scripts fill and show.</summary>
public class CityObjectHintGo : CityObjectGo
{
    public const string Art = "city_head_go";

    public CityObjectHintGo(CityMapObject cityObject)
        : base(cityObject, Art)
    {
    }

    protected override void SetGameObject()
    {
        base.SetGameObject();
        var c = cityObject!.component!;
        Place("hint_" + SlotId, c.HintOffset, c.HintScale);
        var ui = PanelUI;
        if (ui != null)
        {
            ui.Visible = false;
        }
        // Called even when the instance has no panel, so ui can be null here.
        Util.CallMethod("CityManager", "OnHintCreateDone", cityObject, ui);
    }

    public override void Refresh()
    {
        if (PanelUI is { } ui)
        {
            Util.CallMethod("CityManager", "OnHintRefresh", cityObject, ui);
        }
    }

    /// <summary>
    /// Gives the zero vector until the load arrives and again after Release.
    /// </summary>
    public Vector3 GetPosition() => go?.transform.position ?? Vector3.Zero;
}
