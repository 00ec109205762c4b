using System.Numerics;
using Stavix;
using Vorn.Engine;
using Vorn.Game;
using Vorn.Game.Data;
using Vorn.Game.UI;
using Vorn.Lua;
using Vorn.Net;

/// <summary>
/// The core message handler: one in login mode for the game-server login module, one in game mode for the
/// game thread. During login it runs the chain that fills the player and city records, the city map, the
/// mail counts and the army tables, and ends in login success; in the game it takes what neither the
/// scripts nor the current scene logic took. Every handler reads from the first field after the status byte.
/// Main thread only.
/// </summary>
public class GMsg
{
    /// <summary>Role creations one login may ask for before the player is shown the box instead.</summary>
    public const int MaxCreateRoleTries = 3;

    /// <summary>The range of march lines asked for when a refresh names them on the world map.</summary>
    public const int PawnLineRange = 20;

    public const string NotificationObjectName = "Notification";

    /// <summary>Ids that refresh messages named during login; the game thread requests them again later.</summary>
    public static Queue<int> refreshMessageList = new();

    /// <summary>True in game mode (the game thread's handler).</summary>
    public bool isGt;

    public GameThread? gameThread;

    public GameLogin? gameLogin;

    /// <summary>Cleared by the first heartbeat reply in game mode.</summary>
    public bool isInit;

    /// <summary>Login mode: the step of the chain the player is waiting for; the login module checks it each frame.</summary>
    public readonly LoginChainWatch loginWatch = new();

    // Per login (reset by RequestLogin): role creations asked for, the chain begun, the success raised.
    private int m_nCreateRoleTries;
    private bool m_bChainStarted;
    private bool m_bLoginDone;

    public GMsg(GameThread _gameThread)
    {
        isGt = true;
        gameThread = _gameThread;
        isInit = true;
    }

    public GMsg(GameLogin _gameLogin)
    {
        gameLogin = _gameLogin;
        isInit = true;
        // A fresh login must not resend what an earlier login queued and never got to send.
        refreshMessageList.Clear();
    }

    internal static void ResetForTests() => refreshMessageList = new Queue<int>();

    /// <summary>The dispatcher, for every message that reaches the handler after its status byte.</summary>
    public void NetHandleRecvMessage(CNetMessage msg) => HandleMessage(msg);

    /// <summary>Handles the message; false for an id this mode ignores, so that it reached nobody.</summary>
    public bool HandleMessage(CNetMessage msg)
    {
        if (msg == null)
        {
            return false;
        }
        if (!isGt)
        {
            loginWatch.Arrived(msg.MessageID);
        }
        switch (msg.MessageID)
        {
            case (int)E_MESSAGE.HEARTBEAT:
                HandleHeartBeatProgress(msg);
                return true;
            case (int)E_MESSAGE.REFRESH:
                HandleRefreshMessage(msg);
                return true;
            case (int)E_MESSAGE.SERVER_MSG:
                HandleServerMsg(msg);
                return true;
            case (int)E_MESSAGE.LOGIN:
                HandleRequestLoginReturn(msg);
                SendEvent("RecCommond1001");
                return true;
            case (int)E_MESSAGE.CREATE_ROLE:
                HandleCreateReturn(msg);
                SendEvent("RecCommond1002");
                SendKochavaAttribution();
                SendLoginRequest();
                return true;
            case (int)E_MESSAGE.ROLE_INFO:
                HandheldRequestRoleInfoReturn(msg);
                return true;
            case (int)E_MESSAGE.HEAD_PROTO:
                HandleHeadProto(msg);
                return true;
            case (int)E_MESSAGE.CITY_INFO:
                HandleRequestCityInfoReturn(msg);
                return true;
            case (int)E_MESSAGE.BUILDING_BASE_INFO:
                Handle5021(msg);
                return true;
            case (int)E_MESSAGE.BUILDING_INFO:
                Handle5002(msg);
                return true;
            case (int)E_MESSAGE.MAIL_INFO:
                HandleRequestMailInfoReturn(msg);
                return true;
            case (int)E_MESSAGE.ARMY_BASE:
                RequestArmyProtoBaseReturn(msg);
                return true;
            case (int)E_MESSAGE.ARMY_PROTO:
                RequestArmyProtoReturn(msg);
                return true;
            case (int)E_MESSAGE.HUNT_RESULT:
                HandleHuntReslut(msg);
                return true;
            case (int)E_MESSAGE.DAILY_LOGIN:
                return !isGt && HandleDailyLogin(msg);
            case (int)E_MESSAGE.FORMATION8041:
            case (int)E_MESSAGE.ALLIANCE_HUNT:
                return !isGt && PlayerInfo.Instance.ReadLoginCounter(msg);
            case (int)E_MESSAGE.HeroIsStrengthen:
                return !isGt && HandleHeroStrengthen(msg);
            case (int)E_MESSAGE.PUSH_HELP_COUNT:
                return !isGt && HandleAllianceHelpCount(msg);
            case (int)E_MESSAGE.PUSH_AID_COUNT:
                return !isGt && HandleAllianceAidCount(msg);
            case (int)E_MESSAGE.PUSH_CAN_REQUEST_AID:
                return !isGt && HandleCanRequestAid(msg);
            case (int)E_MESSAGE.MAIL_NEW:
                return !isGt && HandleNewMailByte(msg);
            default:
                return false;
        }
    }

    // ---- requests -------------------------------------------------------------------------------------

    /// <summary>Starts a login on the connection: the login request 1001, with a fresh count of role creations.</summary>
    public void RequestLogin()
    {
        m_nCreateRoleTries = 0;
        m_bChainStarted = false;
        m_bLoginDone = false;
        SendLoginRequest();
    }

    /// <summary>The role information request 1005.</summary>
    public void RequestData() => SendChainRequest((int)E_MESSAGE.ROLE_INFO);

    /// <summary>The building base request 5021.</summary>
    public void RequestPlayerCityBuildingInfo() => SendChainRequest((int)E_MESSAGE.BUILDING_BASE_INFO);

    /// <summary>Sends through the owner's connection (the modal-wait hook and the throttle on the way).</summary>
    public void SendMessage(CNetMessage msg)
    {
        if (isGt)
        {
            gameThread?.SendMessage(msg);
        }
        else
        {
            gameLogin?.SendMessage(msg);
        }
    }

    private void SendLoginRequest()
    {
        VGLog.Debug("发送登录请求");
        var msg = new CNetMessage { MessageID = (int)E_MESSAGE.LOGIN, SessionID = 1 };
        if (!TryWriteIdentity(msg, withToken: true))
        {
            FailLogin((int)E_MESSAGE.LOGIN);
            return;
        }
        SendChain(msg);
        SendEvent("SendCommond1001");
        CallScript("GuideManager", "Release");
    }

    private void SendCreateRole()
    {
        var msg = new CNetMessage { MessageID = (int)E_MESSAGE.CREATE_ROLE, SessionID = 1 };
        if (!TryWriteIdentity(msg, withToken: false))
        {
            FailLogin((int)E_MESSAGE.CREATE_ROLE);
            return;
        }
        SendChain(msg);
        SendEvent("SendCommond1002");
    }

    /// <summary>
    /// The fields the login and the role creation share: account id, platform, channel, language, package
    /// id, install id and "US"; the login adds byte 1 and the push token. None of them is logged.
    /// </summary>
    private static bool TryWriteIdentity(CNetMessage msg, bool withToken)
    {
        try
        {
            msg.AddString(VornSession.GetVornId());
            msg.AddString(AppConst.platform);
            msg.AddString(AppConst.channel);
            msg.AddString(AppConst.language);
            msg.AddString(AppConst.package_id);
            msg.AddString(UITools.InstallID);
            msg.AddString("US");
            if (withToken)
            {
                msg.AddByte(1);
                msg.AddString(PushToken());
            }
            return true;
        }
        catch (InvalidOperationException)
        {
            // The message has logged which field did not fit.
            return false;
        }
    }

    private static string PushToken()
    {
        if (!EngineHost.HasCurrent)
        {
            return string.Empty;
        }
        return GameObject.Find(NotificationObjectName)?.GetComponent<ServiceNotification>()?.NotificationToken ?? string.Empty;
    }

    private void SendChainRequest(int id) => SendChain(new CNetMessage { MessageID = id, SessionID = 1 });

    // In login mode the player now waits for the reply of the same id.
    private void SendChain(CNetMessage msg)
    {
        if (!isGt)
        {
            loginWatch.Await(msg.MessageID);
        }
        SendMessage(msg);
    }

    private void SendTiming(int id, string debugText, float seconds)
    {
        VGLog.Debug(debugText + seconds);
        var msg = new CNetMessage { MessageID = id, SessionID = 1 };
        msg.AddString(VersionInfo.Version);
        msg.AddInt((int)seconds);
        SendMessage(msg);
    }

    private void SendKochavaAttribution()
    {
        if (isGt)
        {
            gameThread?.SendKochavaAttribution();
        }
        else
        {
            gameLogin?.SendKochavaAttribution();
        }
    }

    // ---- the login chain ------------------------------------------------------------------------------

    /// <summary>1001: status 1 asks for a role first; any other status goes on with the role information.</summary>
    public void HandleRequestLoginReturn(CNetMessage msg)
    {
        if (!isGt && string.IsNullOrEmpty(VornSession.GetVornId()))
        {
            VGLog.DebugError("PublicConst.userName is null or ''");
            // Nothing can follow without an account; the player gets the box rather than the loading page for good.
            FailLogin((int)E_MESSAGE.LOGIN);
            return;
        }
        if (Status(msg) == 1)
        {
            if (m_nCreateRoleTries >= MaxCreateRoleTries)
            {
                NetLog.Error("the server asked for a new role after {0} role creations; the login stops", m_nCreateRoleTries);
                FailLogin((int)E_MESSAGE.CREATE_ROLE);
            }
            else
            {
                m_nCreateRoleTries++;
                SendCreateRole();
            }
        }
        else if (isGt || !m_bChainStarted)
        {
            m_bChainStarted = !isGt;
            RequestData();
        }
        if (AppConst.FirstUpdateTime > 0)
        {
            SendTiming(506, "发送下载首包时间 ： ", AppConst.FirstUpdateTime);
            AppConst.FirstUpdateTime = -1;
        }
        if (AppConst.HotUpdateTime > 0)
        {
            SendTiming(507, "发送下载热更新文件时间 ： ", AppConst.HotUpdateTime);
            AppConst.HotUpdateTime = -1;
        }
    }

    /// <summary>
    /// 1002. A created role is not asked for its information here: the login request that the dispatcher sends
    /// next is answered with status 0 and that reply starts the chain, so the chain runs once.
    /// </summary>
    public void HandleCreateReturn(CNetMessage msg)
    {
        if (Status(msg) != 0)
        {
            NetLog.Error("创建失败！ 状态码 " + msg.MessageStatus);
        }
    }

    /// <summary>1005: the player record, then the heads in login mode or the world map follow-up in the game.</summary>
    public void HandheldRequestRoleInfoReturn(CNetMessage msg)
    {
        if (Status(msg) != 0)
        {
            NetLog.Error("role information refused with status {0}", Status(msg));
            FailLogin((int)E_MESSAGE.ROLE_INFO);
            return;
        }
        if (!PlayerInfo.Instance.ReadRoleInfo(msg, out var mapId))
        {
            FailLogin((int)E_MESSAGE.ROLE_INFO);
            return;
        }
        // The follow-up measures from the own city, so it runs once the new id is stored.
        var moved = mapId != CityInfo.Instance.CityHexIndex;
        if (!isGt)
        {
            SendChainRequest((int)E_MESSAGE.HEAD_PROTO);
        }
        CityInfo.Instance.CityHexIndex = mapId;
        if (isGt && moved)
        {
            WorldMapFollowUp(mapId);
        }
        CallScript("UIManager", "RefreshRoleInfo");
    }

    // The city has moved while the world map is shown: the map follows it.
    private void WorldMapFollowUp(int mapId)
    {
        if (gameThread == null || gameThread.GetSceneType() != GameThread.SCENE_LOGIN_TYPE.WORLD || gameThread.iWorldMapLogic is not { } world)
        {
            return;
        }
        world.m_bCheckCamera = false;
        world.m_vCheckPos = Vector3.Zero;
        world.SetFindCom(mapId);
        world.CheckAlliacneGuide(mapId);
        if (world.moveCityByte)
        {
            world.SetMoveCityEffect(mapId);
        }
    }

    /// <summary>1015: the heads, then the city information.</summary>
    public void HandleHeadProto(CNetMessage msg)
    {
        CityInfo.Instance.ReadHeadProtos(msg);
        SendChainRequest((int)E_MESSAGE.CITY_INFO);
    }

    /// <summary>4001: the stocks and caps; then the city map in login mode, the resource bar in the game.</summary>
    public void HandleRequestCityInfoReturn(CNetMessage msg)
    {
        CityInfo.Instance.ReadCityInfo(msg);
        if (isGt)
        {
            CallScript("UIMainAniMgr", "ChangeRes");
        }
        else
        {
            RequestPlayerCityBuildingInfo();
        }
    }

    /// <summary>5021: the city map's slots, then their levels.</summary>
    public void Handle5021(CNetMessage msg)
    {
        CityMap.Inst.Handle5021(msg);
        SendChainRequest((int)E_MESSAGE.BUILDING_INFO);
    }

    /// <summary>5002: the slots' levels, then the mail counts.</summary>
    public void Handle5002(CNetMessage msg)
    {
        CityMap.Inst.Handle5002(msg);
        SendChainRequest((int)E_MESSAGE.MAIL_INFO);
        CallScript("UIManager", "RefreshBuildingInfo");
    }

    /// <summary>17001: the mail counts, then the army base prototypes.</summary>
    public void HandleRequestMailInfoReturn(CNetMessage msg)
    {
        PlayerInfo.Instance.ReadMailInfo(msg);
        SendChainRequest((int)E_MESSAGE.ARMY_BASE);
    }

    /// <summary>9033: the army base prototypes; in login mode the army prototypes follow.</summary>
    public void RequestArmyProtoBaseReturn(CNetMessage msg)
    {
        CityInfo.Instance.ReadArmyProtoBases(msg);
        if (!isGt)
        {
            SendChainRequest((int)E_MESSAGE.ARMY_PROTO);
        }
    }

    /// <summary>9034: the army prototypes; in login mode the end of the chain and login success, once.</summary>
    public void RequestArmyProtoReturn(CNetMessage msg)
    {
        if (!CityInfo.Instance.ReadArmyProtos(msg))
        {
            FailLogin((int)E_MESSAGE.ARMY_PROTO);
            return;
        }
        if (isGt || m_bLoginDone)
        {
            return;
        }
        m_bLoginDone = true;
        loginWatch.Stop();
        VornKochava.SendEvent("LoginInitiationComplete");
        SendMessage(new CNetMessage { MessageID = (int)E_MESSAGE.HEARTBEAT, SessionID = 1 });
        UILoadingPage.Instance.SetState(0);
        gameLogin?.OnLoginSuccessEvent();
    }

    /// <summary>The order-skill table: int n, then n records of skill id, name, type and art.</summary>
    public void HandleRequestOrderSkillProto(CNetMessage msg) => CityInfo.Instance.ReadOrderSkillProtos(msg);

    // A step of the login that cannot succeed: the login module shows the player the box at its next tick.
    private void FailLogin(int step)
    {
        if (!isGt)
        {
            loginWatch.Fail(step);
        }
    }

    // ---- heartbeat, refresh, notice -------------------------------------------------------------------

    /// <summary>501: the server's identity; in the game also the server clock.</summary>
    public void HandleHeartBeatProgress(CNetMessage msg)
    {
        var serverTime = msg.ReadLong();
        var timeZone = msg.ReadString();
        var serverName = msg.ReadString();
        var serverKey = msg.ReadString();
        var serverVersion = msg.ReadString();
        if (msg.ReadFailed)
        {
            // A server time of 0 would put every timer of the scripts decades off.
            VGLog.Error("heartbeat reply cut short; the server clock and the server's name stay as they were");
            return;
        }
        AppConst.TimeZoneCode = timeZone;
        AppConst.ServerName = serverName;
        AppConst.ServerKey = serverKey;
        AppConst.ServerVersion = serverVersion;
        if (isGt && gameThread != null)
        {
            gameThread.SetCurrentServerTime(serverTime);
            gameThread.loginCount = EngineHost.Current.Clock.TickCount;
            if (isInit)
            {
                isInit = false;
                CallScript("UIMainQueueResourcesMgr", "GetTime");
            }
        }
        VGLog.Debug("serverName : {0}, serverTime : {1}", serverName, serverTime);
    }

    /// <summary>502: an id to request again, now in the game or later when asked for one taken during login.</summary>
    public void HandleRefreshMessage(CNetMessage msg)
    {
        var id = msg.ReadInt();
        if (msg.ReadFailed)
        {
            VGLog.Error("refresh message without its id; nothing is requested");
            return;
        }
        switch (id)
        {
            case 12041:
                CallScript("AllianceAffairs", "RequestList");
                return;
            case (int)E_MESSAGE.MARCH_LINE:
                if (isGt && OnWorldMap())
                {
                    gameThread!.iWorldMapLogic?.mapLogic.RequestPawnLine(PawnLineRange);
                }
                return;
            case (int)E_MESSAGE.MARCH_LIST_DETAIL when !isGt || !OnWorldMap():
                return;
        }
        if (isGt)
        {
            SendMessage(new CNetMessage { MessageID = id, SessionID = 1 });
        }
        else
        {
            refreshMessageList.Enqueue(id);
        }
    }

    private bool OnWorldMap() => gameThread?.GetSceneType() == GameThread.SCENE_LOGIN_TYPE.WORLD;

    /// <summary>503: the server's text as the floating notice.</summary>
    public void HandleServerMsg(CNetMessage msg)
    {
        var text = msg.ReadString();
        if (msg.ReadFailed)
        {
            VGLog.Error("server notice without its text; nothing is shown");
            return;
        }
        UIPopupMsg.Instance.ShowAnew(text);
    }

    // ---- counters and flags of the login --------------------------------------------------------------

    public bool HandleDailyLogin(CNetMessage msg) => PlayerInfo.Instance.ReadLoginCounter(msg);

    public bool HandleHeroStrengthen(CNetMessage msg) => PlayerInfo.Instance.ReadLoginCounter(msg);

    public bool HandleAllianceHelpCount(CNetMessage msg) => Status(msg) == 0 && PlayerInfo.Instance.ReadLoginCounter(msg);

    public bool HandleAllianceAidCount(CNetMessage msg) => Status(msg) == 0 && PlayerInfo.Instance.ReadLoginCounter(msg);

    public bool HandleCanRequestAid(CNetMessage msg) => Status(msg) == 0 && PlayerInfo.Instance.ReadLoginCounter(msg);

    public bool HandleNewMailByte(CNetMessage msg) => Status(msg) == 0 && PlayerInfo.Instance.ReadLoginCounter(msg);

    // ---- hunt result ----------------------------------------------------------------------------------

    /// <summary>22003: status 2 offers the month gift; otherwise, in the game, the hunt is replayed.</summary>
    public void HandleHuntReslut(CNetMessage msg)
    {
        if (Status(msg) == 2)
        {
            // The box offers a cancel, which only closes it.
            GameScreens.Current.ShowError(Language.Get("MB_NOTICE"), Language.Get("UIMARCH_MONTH_GIFT"), false, OnMonthGiftOk, OnMonthGiftCancel, "", "");
            return;
        }
        if (!isGt || gameThread == null)
        {
            return;
        }
        var json = msg.ReadCompressedString();
        if (msg.ReadFailed)
        {
            VGLog.Error("hunt result without a readable battle record; the hunt is not replayed");
            return;
        }
        gameThread.HuntReplay(json, msg);
    }

    private static void OnMonthGiftCancel()
    {
    }

    private static void OnMonthGiftOk()
    {
        UIManager.Inst.OpenUI(UINewNames.UIShopMonthGift);
        CallScript("UIManager", "NewHideUI", "UIMarch");
    }

    // ---- helpers --------------------------------------------------------------------------------------

    private static sbyte Status(CNetMessage msg) => unchecked((sbyte)msg.MessageStatus);

    private static void SendEvent(string name) => VornKochava.SendEvent(name, VornSession.GetVornId());

    // A fault in a screen's script must not stop the chain; the runtime has logged it with its traceback.
    private static void CallScript(string module, string func, params object?[] args)
    {
        try
        {
            Util.CallMethod(module, func, args);
        }
        catch (LuaScriptException)
        {
            VGLog.Error("script {0}.{1} failed; the message handling goes on", module, func);
        }
    }
}
