/// <summary>One queued round of a replay: its number and its six lists of steps.</summary>
public class RoundActions
{
    public int nRoundID;

    public List<BattleAction> m_listRoundActions = new();

    public List<BattleAction> BeforeEventList = new();

    public List<BattleAction> InEventList = new();

    public List<BattleAction> AfterEventList = new();

    public List<BattleAction> BeforeStatusList = new();

    public List<BattleAction> AfterStatusList = new();
}
