/// <summary>The can-upgrade flag of a slot: shown while its flag is set.</summary>
public class CityObjecUFlagGo : CityObjectGo
{
    public const string Art = "building_can_upgrade";

    public CityObjecUFlagGo(CityMapObject cityObject, bool flag)
        : base(cityObject, Art)
    {
        this.flag = flag;
    }

    public void Set(bool value)
    {
        flag = value;
        SetActive(value);
    }

    protected override void SetGameObject()
    {
        base.SetGameObject();
        var c = cityObject!.component!;
        Place("can_upgrade_flag_" + SlotId, c.UpgradeFlagOffset, c.UpgradeFlagScale);
        SetActive(flag);
    }
}
