/// <summary>What a status step sets on its unit; every value applies as it stands, zeros included.</summary>
public class BattleStatus
{
    public int nUnitCount;

    public float fUnitCurrentlHP;

    public float fUnitRage;

    /// <summary>Bit 1: the unit cannot move; bit 2: it cannot attack.</summary>
    public int nUnitFlag;

    public List<string> buffImageRes = new();
}
