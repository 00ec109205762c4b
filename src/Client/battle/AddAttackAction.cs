/// <summary>A further target of an attack step.</summary>
public class AddAttackAction
{
    public string? strID;

    public int nLostUnit;

    public string? damageType;

    public string? restrictingType;
}
