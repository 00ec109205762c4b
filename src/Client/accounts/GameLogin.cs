using Stavix;
using Vorn.Engine;
using Vorn.Game.Data;
using Vorn.Game.UI;
using Vorn.Net;

namespace Vorn.Game;

/// <summary>
/// The game-server login, a top-level module: it makes the one socket client, connects it, runs the login
/// chain of the core message handler on what arrives and raises its success event when the chain is done.
/// The server list and the developer login page come with the accounts; until then a development build
/// connects straight to the chosen server, or to the build settings' fixed one when none was chosen.
/// </summary>
public class GameLogin : AFBaseClass, InterfaceMoudle
{
    public const int TickLimit = 2000;

    public delegate void LoginSuccess();

    public delegate void ChangToInitalization();

    public event LoginSuccess? LoginSuccessEvent;

    public event ChangToInitalization? ChangToInitalizationEvent;

    /// <summary>The account's last server; set by the application before the module becomes current.</summary>
    public ServerInfo? m_lastServerInfo;

    public ELoginState m_eloginState;

    public GMsg _gmsg;

    public GameLogin(LoginSuccess? success, ChangToInitalization? changToInitalization)
    {
        LoginSuccessEvent += success;
        ChangToInitalizationEvent += changToInitalization;
        var scripts = GameScripts.Manager;
        GameScripts.RunFirstScript(scripts);
        GameScripts.SetGlobal(scripts, "UIMessageBox", new UIMessageBox());
        GameScripts.SetGlobal(scripts, "PlayerInfoIns", PlayerInfo.Instance);
        _gmsg = new GMsg(this);
    }

    public ServerInfo? LastServerInfo
    {
        set => m_lastServerInfo = value;
    }

    /// <summary>Makes and connects the socket client; nothing when the module already has one. Always false.</summary>
    public bool Create()
    {
        if (m_iNet != null)
        {
            return false;
        }
        if (!IsDevelopmentBuild)
        {
            VGLog.Error("GameLogin: the server list of build type " + VersionInfo.BType + " is not reached yet");
            return false;
        }
        if (VersionInfo.BType == VersionInfo.BUILD_TYPE.DEVELOP_SPECITFY_SERVER || AppConst.UserIP.Length == 0 || AppConst.UserPort <= 0)
        {
            AppConst.UserIP = VersionInfo.SpecifyIP;
            AppConst.UserPort = VersionInfo.SpecifyPort;
        }
        // The login's pages and the floating notice are built from the common UI package.
        EngineHost.Current.UI.Packages.AddPackage("UI/common");
        var socket = new SocketClient();
        socket.OnRegister();
        socket.SetHandleConnected(NetHandleConnected);
        socket.SetHandleDisconnect(NetHandleDisconnect);
        socket.SetHandleMessage(NetHandleRecvMessage);
        m_iNet = socket;
        ConnectServer(AppConst.UserIP, AppConst.UserPort);
        return false;
    }

    private static bool IsDevelopmentBuild => VersionInfo.BType is VersionInfo.BUILD_TYPE.DEVELOP
        or VersionInfo.BUILD_TYPE.DEVELOP_SELECT_SERVER or VersionInfo.BUILD_TYPE.DEVELOP_SPECITFY_SERVER;

    public void ConnectServer(string strIP, int nPort)
    {
        GameScreens.Current.ShowLoading();
        m_iNet?.Connect(strIP, nPort);
    }

    public void Login() => ConnectServer(AppConst.UserIP, AppConst.UserPort);

    public void NetHandleConnected()
    {
        VGLog.Log("连接上了服务器");
        m_eloginState = ELoginState.ECreate;
    }

    public void NetHandleDisconnect() => VGLog.DebugError("网络断开，请重新登录");

    public void NetHandleRecvMessage(CNetMessage msg) => _gmsg.NetHandleRecvMessage(msg);

    public override void Tick(float deltaTime)
    {
        if (m_eloginState == ELoginState.ECreate)
        {
            m_eloginState = ELoginState.EVerifyAccount;
            _gmsg.RequestLogin();
        }
        m_iNet?.Tick(TickLimit);
    }

    public override void Release() => m_eloginState = ELoginState.ENull;

    public override void RegisterCommand()
    {
    }

    public override void AddListenerToICommandManagerPtr()
    {
    }

    public override void RemoveListenerToICommandManagerPtr()
    {
    }

    public void OnApplicationPause()
    {
    }

    public void OnLevelLoaded(int nScene)
    {
    }

    public void OnApplicationQuit() => (m_iNet as SocketClient)?.Close();

    /// <summary>The login chain is complete: the application takes the connection over.</summary>
    public void OnLoginSuccessEvent()
    {
        m_eloginState = ELoginState.EAllOk;
        LoginSuccessEvent?.Invoke();
        Release();
    }

    public void SetLoginState(ELoginState state) => m_eloginState = state;

    public void OnChangToInitalizationEvent()
    {
        Release();
        ChangToInitalizationEvent?.Invoke();
    }

    /// <summary>The install attribution, to the game server once per installation (at the first role creation).</summary>
    public void SendKochavaAttribution()
    {
        var msg = new CNetMessage { MessageID = (int)E_MESSAGE.SEND_KOCHAVADATA, SessionID = 0 };
        msg.AddString(VornSession.GetVornId());
        var attribution = GameObject.Find(Kochava.ObjectName)?.GetComponent<Kochava>()?.strAttribution ?? string.Empty;
        var prefs = EngineHost.Current.Prefs;
        if (attribution.Length == 0 || prefs.GetInt(AppConst.SEND_KOCHAVA_EVENT) != 0)
        {
            return;
        }
        msg.AddString(attribution);
        SendMessage(msg);
        prefs.SetInt(AppConst.SEND_KOCHAVA_EVENT, 1);
    }
}
