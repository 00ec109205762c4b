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

    public GameThread m_iGameThread;

    /// <summary>The battle record JSON to replay.</summary>
    public string m_strBattleJson = string.Empty;

    /// <summary>The hunt result message; read again from its start when the hunt replay ends.</summary>
    public CNetMessage? m_HuntMsg;

    public bool m_bIsHunt;

    /// <summary>1 when the unit cards are shown.</summary>
    public int m_nShowStatus;

    public BattleLogic(GameThread iGame)
    {
        m_iGameThread = iGame;
    }

    public override void Init()
    {
        base.Init();
        m_iGameThread.LoadScene(SceneName);
    }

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

    public override void Release()
    {
        Reset();
        m_nShowStatus = 1;
        m_bIsHunt = false;
        base.Release();
    }
}
