using Stavix;
using Vorn.Net;

namespace Vorn.Game;

/// <summary>
/// The battle replay logic of the scene "BattleScene". The game thread writes the record to replay (and, for
/// a hunt, the hunt result message) before making it current. It takes no server message. The replay itself
/// comes with the battle scene.
/// </summary>
public class BattleLogic : LogicBase
{
    public const string SceneName = "BattleScene";

    /// <summary>The language text of the notice for a battle record that cannot be replayed.</summary>
    public const string RecordBadText = "BATTLE_RECORD_BAD";

    public GameThread m_iGameThread;

    /// <summary>The battle record JSON to replay.</summary>
    public string m_strBattleJson = string.Empty;

    /// <summary>The hunt result message; read again from its start when the hunt replay ends.</summary>
    public CNetMessage? m_HuntMsg;

    public bool m_bIsHunt;

    /// <summary>1 when the unit cards are shown.</summary>
    public int m_nShowStatus;

    /// <summary>The board found in the scene.</summary>
    public GridManager? m_GridManager;

    /// <summary>Rounds still to be handed out, in record order.</summary>
    public Queue<RoundActions> m_queueAllRoundActions = new();

    /// <summary>The parsed record.</summary>
    public BattleJson m_Battleinfo = new();

    public BattleLogic(GameThread iGame)
    {
        m_iGameThread = iGame;
    }

    public override void Init()
    {
        base.Init();
        m_iGameThread.LoadScene(SceneName);
    }

    public GridManager? GridManager => m_GridManager;

    public override bool HandleMessage(CNetMessage msg) => false;

    public override void OnLevelLoaded(int nScene) => Util.CallMethod("UIManager", "OnLevelLoaded", 2);

    /// <summary>Tears the replay down.</summary>
    public void Reset()
    {
    }

    /// <summary>Replays a finished battle, otherwise toggles between playing and paused.</summary>
    public void OnClickPlayOrPause()
    {
    }

    /// <summary>
    /// Hands a hunt result to the scripts' result page: the message is read again from its status byte and past
    /// its record, so that the scripts read the rewards that follow.
    /// </summary>
    public static void HandHuntResultToScripts(CNetMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        msg.ReWind();
        msg.ReadByte();
        msg.ReadCompressedString();
        Util.CallMethod("UIManager", "HandleHuntReslut", msg);
    }

    // ---- the record's rounds as playback steps --------------------------------------------------------

    /// <summary>Queues one round of steps per record round, in the order of the record.</summary>
    public void InitActions()
    {
        foreach (var round in m_Battleinfo.rList ?? [])
        {
            if (round == null)
            {
                continue;
            }
            var n = BattleRecordNumber.Int(round.rNO);
            var queued = new RoundActions { nRoundID = n };
            var convert = new BattleActionConverter(m_GridManager, "round " + BattleRecordNumber.Plain(n));
            convert.Actions(GetActionListByRoundNo(n), queued.m_listRoundActions);
            convert.Events(GetBeforeEventListByRoundNo(n), queued.BeforeEventList, "ebaList");
            convert.Events(GetInEventListByRoundNo(n), queued.InEventList, "eiaList");
            convert.Events(GetAfterEventListByRoundNo(n), queued.AfterEventList, "eaaList");
            convert.Statuses(GetBeforeStatusEventListByRoundNo(n), queued.BeforeStatusList, "sbaList");
            convert.Statuses(GetAftertatusEventListByRoundNo(n), queued.AfterStatusList, "saaList");
            m_queueAllRoundActions.Enqueue(queued);
        }
    }

    public List<ActionList?>? GetActionListByRoundNo(int n) => RoundByNo(n)?.aList;

    public List<EventList?>? GetBeforeEventListByRoundNo(int n) => RoundByNo(n)?.ebaList;

    public List<EventList?>? GetInEventListByRoundNo(int n) => RoundByNo(n)?.eiaList;

    public List<EventList?>? GetAfterEventListByRoundNo(int n) => RoundByNo(n)?.eaaList;

    public List<StatusList?>? GetBeforeStatusEventListByRoundNo(int n) => RoundByNo(n)?.sbaList;

    public List<StatusList?>? GetAftertatusEventListByRoundNo(int n) => RoundByNo(n)?.saaList;

    // The first round whose number is written as n in plain decimal.
    private SingleRoundList? RoundByNo(int n)
    {
        var text = BattleRecordNumber.Plain(n);
        return m_Battleinfo.rList?.FirstOrDefault(r => r?.rNO == text);
    }

    public void InitActionList(List<ActionList?>? list, List<BattleAction> actions) => new BattleActionConverter(m_GridManager, "").Actions(list, actions);

    public void InitEventList(List<EventList?>? list, List<BattleAction> actions) => new BattleActionConverter(m_GridManager, "").Events(list, actions);

    public void InitStatusList(List<StatusList?>? list, List<BattleAction> actions) => new BattleActionConverter(m_GridManager, "").Statuses(list, actions);

    public override void Release()
    {
        Reset();
        m_nShowStatus = 1;
        m_bIsHunt = false;
        base.Release();
    }
}
