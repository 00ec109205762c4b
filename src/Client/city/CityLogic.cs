using Stavix;
using Vorn.Engine;
using Vorn.Game.UI;
using Vorn.Net;

namespace Vorn.Game;

/// <summary>
/// The scene logic of the player's city: loads "city_base_main", reports the start-up time once, opens the
/// main HUD when the scene is ready and hands the building message 5002 to the city map. The camera, the
/// formation ground and the taps on the city come with the city view.
/// </summary>
public class CityLogic : LogicBase
{
    public const string SceneName = "city_base_main";

    public GameThread m_iGameThread;

    /// <summary>The intro camera flight has been started for this logic.</summary>
    public bool m_bCityCamAni;

    public CityLogic(GameThread iGame)
    {
        m_iGameThread = iGame;
    }

    public bool CityCamAni
    {
        set => m_bCityCamAni = value;
    }

    public override void Init()
    {
        base.Init();
        m_iGameThread.LoadScene(SceneName);
    }

    public override void Release()
    {
        base.Release();
        CityMap.Inst.Release();
    }

    /// <summary>Takes 5002; for 4004 tells the scripts and declines, so that the core handler sees it too.</summary>
    public override bool HandleMessage(CNetMessage msg)
    {
        switch (msg.MessageID)
        {
            case (int)E_MESSAGE.BUILDING_INFO:
                CityMap.Inst.Handle5002(msg);
                return true;
            case (int)E_MESSAGE.MOVECITY_RANDOM:
                Util.CallMethod("UIManager", "RandomMoveCitySucceed");
                return false;
            default:
                return false;
        }
    }

    public override void Tick(float deltaTime)
    {
        base.Tick(deltaTime);
        CityMap.Inst.Tick();
    }

    public override void OnLevelLoaded(int nScene)
    {
        ReportStartUpTime();
        VGLog.Debug("城市场景加载完成");
        m_iGameThread.OpenMainUI();
        m_iGameThread.MAINUI?.SetCutUICon(POPUP_UI_TYPE.SwitchMap, string.Empty);
        Util.CallMethod("UIManager", "OnLevelLoaded", 0);
    }

    // Once per run, on the first city load after start-up: -1 marks the time as reported.
    private void ReportStartUpTime()
    {
        if (AppConst.InitGameTime == -1f)
        {
            return;
        }
        var elapsed = EngineHost.Current.Clock.realtimeSinceStartup - AppConst.InitGameTime;
        AppConst.InitGameTime = elapsed;
        if (elapsed <= 0)
        {
            return;
        }
        VGLog.Debug("初始化游戏总时间 ： " + elapsed);
        var msg = new CNetMessage { MessageID = 508, SessionID = 1 };
        msg.AddString(VersionInfo.Version);
        msg.AddInt((int)elapsed);
        SendMessage(msg);
        AppConst.InitGameTime = -1f;
    }
}
