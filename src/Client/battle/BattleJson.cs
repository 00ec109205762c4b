/// <summary>The battle record as the server sends it: the sides, the units in placing order and the rounds in playing order.</summary>
public class BattleJson
{
    public BattleFieldMap? bfiMap;

    public List<BattleSiadeList?>? bsList;

    public List<BattleUnit?>? bulist;

    public List<SingleRoundList?>? rList;

    public string? bt;

    public string? brr;

    /// <summary>"0" when the attacker won; any other value, or none, the defender won.</summary>
    public string? blr;
}
