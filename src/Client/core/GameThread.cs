using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Data;
using Vorn.Game.UI;
using Vorn.Net;

namespace Vorn.Game;

/// <summary>
/// The hub of the game once the player is logged in: an object ticked on the main thread, not a thread. It owns
/// the four scene logics, keeps one of them current, routes every received message (scripts, current logic,
/// core handler), reconnects after a loss, keeps the server clock and opens the main HUD. The scripts reach it
/// as the global "GameThread".
/// </summary>
public class GameThread : LogicBase
{
    /// <summary>The argument of the connection's tick; the socket client delivers one message per tick whatever it is.</summary>
    public const int NetTickLimit = 2000;

    public const float ReconnectInterval = 5f;
    public const int ReconnectFirings = 10;
    public const float ResendInterval = 0.6f;

    public delegate void PublicServerCheckFail();

    public delegate void ChangToInitalization();

    /// <summary>Subscribed by the in-game module; nothing in the client raises it.</summary>
    public event PublicServerCheckFail? PublicServerCheckFailEvent;

    /// <summary>Subscribed by the in-game module; nothing in the client raises it.</summary>
    public event ChangToInitalization? ChangToInitalizationEvent;

    /// <summary>What <see cref="GetSceneType"/> answers; not the loaded-scene index of message 504 (city 0, world map 1).</summary>
    public enum SCENE_LOGIN_TYPE
    {
        WORLD = 0,
        CITY = 1,
        BATTLE = 2,
        JUNK = 3,
        NONE = 4,
    }

    /// <summary>Frame time gathered since the last <see cref="LogicBase.PostPhysSyncTick"/>.</summary>
    public float m_fAddtDeltaTime;

    public LogicBase? m_iCurrentLogic;

    /// <summary>Which of city and world map was left last, so that a battle returns to the view it was entered from.</summary>
    public LogicSceneType m_cityType;

    public CityLogic? m_iCityLogic;
    public WorldMapLogic? m_iWorldMapLogic;
    public BattleLogic? m_iBattleLogic;
    public JunkLogic? m_iJunkLogic;
    public SceneLoader? m_SceneLoader;
    public LuaMessageAgent? m_iLuaMessageAgent;
    public GameMain? m_iGameMain;

    /// <summary>Reconnection firings since the last loss (or the last successful connection).</summary>
    public int m_nRetryTimes;

    /// <summary>The server time in milliseconds carried by the last heartbeat reply.</summary>
    public long currentServerTime;

    /// <summary>The 32-bit tick count in milliseconds when that heartbeat reply arrived.</summary>
    public int loginCount;

    /// <summary>True from a loss or a disconnect ordered by the client until the next successful connection.</summary>
    public bool IsDisconnect;

    /// <summary>The main HUD handle; none until first opened.</summary>
    public MainUI? main;

    public GMsg _gmsg;

    public bool IsReLogin;

    // The timer service keys its timers by callback; one delegate each keeps the keys stable.
    private readonly UITimerCallback _connectToServer;
    private readonly UITimerCallback _invokeSendMessage;

    public GameThread(PublicServerCheckFail? funcPublicServerCheckFail, ChangToInitalization? funcChangToInitalization, GameMain? gameMain)
    {
        _connectToServer = ConnectToServer;
        _invokeSendMessage = InvokeSendMessage;
        PublicServerCheckFailEvent += funcPublicServerCheckFail;
        ChangToInitalizationEvent += funcChangToInitalization;
        EngineHost.Current.RunInBackground = true;
        m_iGameMain = gameMain;
        m_SceneLoader = SceneLoader.Find();
        _gmsg = new GMsg(this);
    }

    public CityLogic? iCityLogic => m_iCityLogic;

    public WorldMapLogic? iWorldMapLogic => m_iWorldMapLogic;

    public JunkLogic? iJunkLogic => m_iJunkLogic;

    public BattleLogic? iBattleLogic => m_iBattleLogic;

    public MainUI? MAINUI
    {
        get => main;
        set => main = value;
    }

    private static EngineHost Host => EngineHost.Current;

    // ---- start-up ---------------------------------------------------------------------------------------

    /// <summary>Takes the connection over, builds the scene logics and enters the city. Returns false; nobody reads it.</summary>
    public bool Create(InterfaceNet? iNet)
    {
        m_iNet = iNet;
        if (iNet is SocketClient socket)
        {
            socket.SetHandleConnected(NetHandleConnected);
            socket.SetHandleDisconnect(NetHandleDisconnect);
            socket.SetHandleMessage(NetHandleRecvMessage);
            socket.SetHandleReConnect(HandleReConnect);
        }
        m_iCityLogic = new CityLogic(this);
        m_iWorldMapLogic = new WorldMapLogic(this);
        m_iBattleLogic = new BattleLogic(this);
        m_iJunkLogic = new JunkLogic(this);
        m_iLuaMessageAgent = new LuaMessageAgent(this);
        m_iCityLogic.SetNet(m_iNet);
        m_iWorldMapLogic.SetNet(m_iNet);
        m_iBattleLogic.SetNet(m_iNet);
        m_iJunkLogic.SetNet(m_iNet);
        SetCurrentLogic(m_iCityLogic);
        OpenMainUI();
        Util.CallMethod("UIManager", "LoginSucceedInit");
        return false;
    }

    /// <summary>
    /// Releases the current scene logic, stops the game thread's timers and lets its script agent go, so that a
    /// game thread left behind by a re-login neither keeps its logic's scene objects, nor reconnects or sends on
    /// the old connection, nor stays the scripts' "GameThread".
    /// </summary>
    public override void Release()
    {
        Host.Timers.Remove(_connectToServer);
        Host.Timers.Remove(_invokeSendMessage);
        var logic = m_iCurrentLogic;
        var agent = m_iLuaMessageAgent;
        m_iCurrentLogic = null;
        m_iLuaMessageAgent = null;
        try
        {
            logic?.Release();
        }
        finally
        {
            agent?.Dispose();
        }
    }

    public override void RegisterCommand()
    {
    }

    public override void AddListenerToICommandManagerPtr()
    {
    }

    public override void RemoveListenerToICommandManagerPtr()
    {
    }

    public override void OnApplicationPause()
    {
    }

    // ---- frame ------------------------------------------------------------------------------------------

    public override void Tick(float deltaTime)
    {
        m_iNet?.Tick(NetTickLimit);
        // The delivered message may have switched the logic or released this game thread.
        if (m_iCurrentLogic == null)
        {
            return;
        }
        m_iCurrentLogic.Tick(deltaTime);
        m_fAddtDeltaTime += deltaTime;
        if ((Host.Clock.frameCount & 3) == 0 && m_iCurrentLogic != null)
        {
            m_iCurrentLogic.PostPhysSyncTick(m_fAddtDeltaTime);
            m_fAddtDeltaTime = 0;
        }
    }

    // ---- scenes and logics ------------------------------------------------------------------------------

    /// <summary>Shows the loading page, releases the previous logic and starts the new one, which loads its scene.</summary>
    public void SetCurrentLogic(LogicBase logic)
    {
        ArgumentNullException.ThrowIfNull(logic);
        GameScreens.Current.ShowLoading();
        var previous = m_iCurrentLogic;
        if (previous != null)
        {
            previous.Release();
            previous.StopAllSpriteEvent(true);
            if (previous == m_iCityLogic)
            {
                m_cityType = LogicSceneType.city_inside;
            }
            else if (previous == m_iWorldMapLogic)
            {
                m_cityType = LogicSceneType.city_outside;
            }
        }
        m_iCurrentLogic = logic;
        if (logic == m_iBattleLogic)
        {
            main?.VisibleUI(false);
        }
        logic.Init();
        if (main != null)
        {
            if (!main.isShowing && logic != m_iBattleLogic && logic != m_iJunkLogic)
            {
                GameScreens.Current.OpenUI(UINewNames.UIMain);
            }
            main.m_iLogicBase = logic;
        }
    }

    /// <summary>Toggles between city and world map; from a battle, back to the view it was entered from.</summary>
    public void SwitchMap()
    {
        var current = m_iCurrentLogic;
        if (current != null && current == m_iCityLogic)
        {
            SetCurrentLogic(m_iWorldMapLogic!);
            main?.ChangeController(1);
            return;
        }
        if (current != null && current == m_iBattleLogic)
        {
            main?.VisibleUI(true);
            switch (m_cityType)
            {
                case LogicSceneType.city_outside:
                    SetCurrentLogic(m_iWorldMapLogic!);
                    main?.ChangeController(1);
                    return;
                case LogicSceneType.city_inside:
                    SetCurrentLogic(m_iCityLogic!);
                    main?.ChangeController(0);
                    return;
                default:
                    Host.Log.Write(LogType.Error, "error logic");
                    return;
            }
        }
        if (m_iCityLogic != null)
        {
            SetCurrentLogic(m_iCityLogic);
            main?.ChangeController(0);
        }
    }

    public void GoToJunkLogic() => SetCurrentLogic(m_iJunkLogic!);

    /// <summary>Replays a battle report; a record that its check refuses shows the notice and leaves the scene as it is.</summary>
    public void BattleReplay(string strJson)
    {
        var record = BattleRecordCheck.Read(strJson);
        if (record == null)
        {
            UIPopupMsg.Instance.ShowAnew(Language.Get(BattleLogic.RecordBadText));
            return;
        }
        m_iBattleLogic!.m_strBattleJson = strJson;
        m_iBattleLogic.m_Battleinfo = record;
        SetCurrentLogic(m_iBattleLogic);
    }

    /// <summary>
    /// Replays a hunt; the battle logic hands the message to the scripts when the replay ends. A record that its
    /// check refuses is not replayed: the scripts get the message at once, so that the rewards still reach them.
    /// </summary>
    public void HuntReplay(string strJson, CNetMessage msg)
    {
        var record = BattleRecordCheck.Read(strJson);
        if (record == null)
        {
            BattleLogic.HandHuntResultToScripts(msg);
            return;
        }
        Util.CallMethod("UIManager", "NewHideUI", "UIMarch");
        m_iBattleLogic!.m_strBattleJson = strJson;
        m_iBattleLogic.m_Battleinfo = record;
        m_iBattleLogic.m_HuntMsg = msg;
        m_iBattleLogic.m_bIsHunt = true;
        SetCurrentLogic(m_iBattleLogic);
    }

    public void HuntReplayAgain() => m_iBattleLogic?.OnClickPlayOrPause();

    public void LoadScene(string strName)
    {
        m_SceneLoader ??= SceneLoader.Find();
        if (m_SceneLoader == null)
        {
            VGLog.Error("no scene loader on the object \"" + SceneLoader.ObjectName + "\"; the scene " + strName + " is not loaded");
            return;
        }
        m_SceneLoader.LoadScene(strName);
    }

    /// <summary>A scene has loaded: the current logic sets it up, then the loading page goes and the server hears the index.</summary>
    public override void OnLevelLoaded(int nScene)
    {
        m_iCurrentLogic?.OnLevelLoaded(nScene);
        GameScreens.Current.HideLoading();
        SendChangeScene(nScene);
    }

    public void SendChangeScene(int nSceneID)
    {
        VGLog.Debug("change scene index = " + nSceneID);
        var msg = new CNetMessage { MessageID = (int)E_MESSAGE.CHANGE_SCENE, SessionID = 0 };
        msg.AddByte(unchecked((byte)nSceneID));
        SendMessage(msg);
    }

    public SCENE_LOGIN_TYPE GetSceneType()
    {
        var current = m_iCurrentLogic;
        if (current == null)
        {
            return SCENE_LOGIN_TYPE.NONE;
        }
        if (current == m_iCityLogic)
        {
            return SCENE_LOGIN_TYPE.CITY;
        }
        if (current == m_iBattleLogic)
        {
            return SCENE_LOGIN_TYPE.BATTLE;
        }
        if (current == m_iWorldMapLogic)
        {
            return SCENE_LOGIN_TYPE.WORLD;
        }
        return current == m_iJunkLogic ? SCENE_LOGIN_TYPE.JUNK : SCENE_LOGIN_TYPE.NONE;
    }

    public LogicBase? GetCurrentLogic() => m_iCurrentLogic;

    /// <summary>Opens the main HUD page once per game thread; every call starts the scripts' server chat.</summary>
    public void OpenMainUI()
    {
        if (main == null)
        {
            main = new MainUI(m_iCityLogic);
            GameScreens.Current.OpenUI(UINewNames.UIMain);
        }
        Util.CallMethod("UIManager", "InitServerChat");
    }

    public void SetModalWaiting()
    {
        var ui = Host.UI;
        ui.ModalWaitUrl = ui.Packages.GetItemURL("main", "Component_loading_ani_noconnect");
    }

    public void EnterLandBattleScene(int nLandBattleSN)
    {
    }

    public void SendHeartBeatMsg()
    {
    }

    public void UpdateTemplateFileFromWeb()
    {
    }

    public void UpdateTemplateString()
    {
    }

    public void InitCityLogic(CityLogic logic) => logic.SetNet(m_iNet);

    public void InitWorldMapLogic(WorldMapLogic logic) => logic.SetNet(m_iNet);

    public void InitBattleLogic(BattleLogic logic) => logic.SetNet(m_iNet);

    public void InitJunkLogic(JunkLogic logic) => logic.SetNet(m_iNet);

    // ---- messages ---------------------------------------------------------------------------------------

    /// <summary>The connection's message notice: scripts first, then the current logic, then the core handler.</summary>
    public void NetHandleRecvMessage(CNetMessage? msg) => Route(msg);

    internal MessageRoute Route(CNetMessage? msg)
    {
        if (msg == null)
        {
            Host.Log.Write(LogType.Error, "协议解码失败");
            return MessageRoute.Undecoded;
        }
        if (OnPubMessage(msg))
        {
            return MessageRoute.Scripts;
        }
        // Each handler reads from the first field after the status byte, whatever the one before it read.
        if (m_iCurrentLogic != null)
        {
            RewindToFields(msg);
            if (m_iCurrentLogic.HandleMessage(msg))
            {
                return MessageRoute.Logic;
            }
        }
        RewindToFields(msg);
        return _gmsg.HandleMessage(msg) ? MessageRoute.Core : MessageRoute.None;
    }

    private static void RewindToFields(CNetMessage msg)
    {
        if (msg.ReceivedLength <= CNetMessage.HEADER_SIZE)
        {
            return;
        }
        msg.ReWind();
        msg.ReadByte();
    }

    /// <summary>The scripts' "HandleMessage"; true when they took the message.</summary>
    public bool OnPubMessage(CNetMessage msg) => m_iLuaMessageAgent?.LuaHandleMessage(msg) ?? false;

    public bool OnSceneMessage(CNetMessage msg) => m_iCurrentLogic?.HandleMessage(msg) ?? false;

    /// <summary>
    /// The alliance point ranges: int n, then n pairs of int key and int value. A message cut short stops at the
    /// last whole pair, so that what was stored before stays as it was.
    /// </summary>
    public void HandleAlliancePointRangeInfo(CNetMessage msg) => PlayerInfo.Instance.ReadAlliancePointRanges(msg);

    // ---- connection -------------------------------------------------------------------------------------

    public void NetHandleConnected()
    {
        VGLog.Debug("连接建立 NetHandleConnected");
        IsDisconnect = false;
        m_nRetryTimes = 0;
        Host.Timers.Remove(_connectToServer);
    }

    /// <summary>
    /// The connection was lost: a fresh run of ten firings 5 s apart, nine attempts and then the box, also after
    /// an earlier run has ended in the box.
    /// </summary>
    public void NetHandleDisconnect()
    {
        IsDisconnect = true;
        Host.Log.Write(LogType.Error, "Disconnect From Server !");
        if (m_iNet is SocketClient { Kicked: true })
        {
            // The server ended the session (status -10) and its box quits; connecting again behind it would
            // only bring the player back in under the box.
            Host.Timers.Remove(_connectToServer);
            return;
        }
        m_nRetryTimes = 0;
        Host.Timers.Add(ReconnectInterval, ReconnectFirings, _connectToServer);
    }

    /// <summary>One firing of the reconnect timer: an attempt, or on the tenth the box whose OK quits.</summary>
    public void ConnectToServer(object? data)
    {
        m_nRetryTimes++;
        if (m_nRetryTimes >= ReconnectFirings)
        {
            GameScreens.Current.ShowError(Language.Get("MB_DISCONNECTED_TITLE"), Language.Get("MB_DISCONNECTED_CONTEXT"), false,
                OnLogOutOK, null, string.Empty, string.Empty);
            return;
        }
        if (m_iNet is SocketClient { Connecting: true })
        {
            // A server slow to accept is still being reached: this firing counts, the attempt runs on until it
            // connects or its connect time-out ends it.
            VGLog.Debug("reconnect " + m_nRetryTimes + ": the connect begun before is still pending");
            return;
        }
        m_iNet?.Connect(AppConst.UserIP, AppConst.UserPort);
    }

    /// <summary>A reply asked for a fresh login: clear what the old login left and start again from the start.</summary>
    public void HandleReConnect()
    {
        VGLog.Debug("重新连接请求登录");
        if (GameObject.Find("PickerController")?.GetComponent<PickerController>() is { } picker)
        {
            picker.RemovePicker();
        }
        CityMap.Inst.Clear();
        if (m_iCityLogic != null)
        {
            m_iCityLogic.m_bCityCamAni = false;
        }
        m_iBattleLogic?.Reset();
        Main.Inst?.m_aGameApp?.ReLogin();
    }

    public void CallReLogin() => HandleReConnect();

    public void ReLogin()
    {
        VGLog.Debug("重新登录 ReLogin 1");
        IsReLogin = true;
        SendMessage(new CNetMessage { MessageID = (int)E_MESSAGE.LOGOUT, SessionID = 0 });
        Util.CallMethod("UIManager", "ReLogin");
    }

    /// <summary>Back to the login screen with a fresh module set.</summary>
    public void SwitchLogin()
    {
        LeaveGame();
        Main.Inst?.m_aGameApp?.SwitchAccount();
    }

    /// <summary>The first half of a new game; the caller goes on with it.</summary>
    public void NewGame() => LeaveGame();

    public void EndGameDisconnect()
    {
        IsDisconnect = true;
        m_iNet?.Disconnect();
    }

    public void OnLogOutOK() => Host.RequestQuit();

    private void LeaveGame()
    {
        CityMap.Inst.Clear();
        IsDisconnect = true;
        m_iNet?.Disconnect();
        GameScripts.CallAndGoOn("UIManager", "HideAllUI");
        GlobalModalWaiting.CloseModalWaiting();
    }

    // ---- re-requests and attribution --------------------------------------------------------------------

    /// <summary>Sends the ids queued during login again, one every 0.6 s in queue order.</summary>
    public void ResendLogicMessage()
    {
        var queue = GMsg.refreshMessageList;
        if (queue == null || queue.Count == 0)
        {
            return;
        }
        Host.Timers.Add(ResendInterval, queue.Count, _invokeSendMessage);
    }

    public void InvokeSendMessage(object? param)
    {
        if (!GMsg.refreshMessageList.TryDequeue(out var id))
        {
            return;
        }
        VGLog.Debug("InvokeSendMessage messageid = " + id);
        SendMessage(new CNetMessage { MessageID = id, SessionID = 1 });
    }

    /// <summary>The install attribution, to the game server once per installation.</summary>
    public void SendKochavaAttribution() => Kochava.SendOnce(SendMessage);

    // ---- server clock -----------------------------------------------------------------------------------

    public void SetCurrentServerTime(long cur) => currentServerTime = cur;

    public long GetCurrentServerTime() => currentServerTime;

    /// <summary>The heartbeat's server time plus the milliseconds since it arrived, right across a wrap of the tick count.</summary>
    public long GetServerTime() => currentServerTime + unchecked(Host.Clock.TickCount - loginCount);

    public long GetNowTickCount() => Host.Clock.TickCount;

    /// <summary>Reads the connection status only; the socket client supports no status query, so nothing is read.</summary>
    public void HeartBeartProcess(double dInterval)
    {
    }

    internal void RaisePublicServerCheckFail() => PublicServerCheckFailEvent?.Invoke();

    internal void RaiseChangToInitalization() => ChangToInitalizationEvent?.Invoke();
}
