/// <summary>The guide arrow over a slot, made on first use.</summary>
public class CityObjectTFlag : CityObjectGo
{
    public const string Art = "arrow_com";

    public CityObjectTFlag(CityMapObject cityObject)
        : base(cityObject, Art)
    {
        flag = true;
    }

    /// <summary>Shows or hides the arrow; an arrow still loading arrives as last asked.</summary>
    public void Show(bool active)
    {
        flag = active;
        SetActive(active);
    }

    protected override void SetGameObject()
    {
        base.SetGameObject();
        var c = cityObject!.component!;
        Place("t_flag" + SlotId, c.TFlagOffset, c.TFlagScale);
        SetActive(flag);
    }
}
