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
/// A login that cannot go on (no connection, a reply that does not come, a step the server refuses) shows
/// the player a box with Retry, which connects and logs in again, and Quit, instead of leaving the loading
/// page up for good.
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
        // The developer login page would take the account id typed in; until it exists a development build
        // without one logs in as its device.
        if (!VornSession.HasVornId())
        {
            VGLog.Log("no account id: the development login uses the device's system id");
            VornSession.SetVornId(VornSession.GetSystemId());
        }
        // The login's pages and the floating notice are built from the common UI package; with it the
        // loading page says it is connecting.
        VGUIPackage.AddPackage("UI/common", VGResource.LoadUI("UI/common"));
        GameScreens.Current.ShowLoading();
        GameScreens.Current.SetLoadingState(1);
        var socket = new SocketClient();
        socket.OnRegister();
        socket.SetHandleConnected(NetHandleConnected);
        socket.SetHandleDisconnect(NetHandleDisconnect);
        socket.SetHandleConnectFail(NetHandleConnectFail);
        socket.SetHandleMessage(NetHandleRecvMessage);
        m_iNet = socket;
        // The server is chosen: the update screen goes, so that it lies under none of the game's windows.
        GameScreens.Current.HideUpdateUI();
        ConnectServer(AppConst.UserIP, AppConst.UserPort);
        return false;
    }

    private static bool IsDevelopmentBuild => VersionInfo.BType is VersionInfo.BUILD_TYPE.DEVELOP
        or VersionInfo.BUILD_TYPE.DEVELOP_SELECT_SERVER or VersionInfo.BUILD_TYPE.DEVELOP_SPECITFY_SERVER;

    public void ConnectServer(string strIP, int nPort)
    {
        GameScreens.Current.ShowLoading();
        _gmsg.loginWatch.Await(LoginChainWatch.Connect);
        m_iNet?.Connect(strIP, nPort);
    }

    public void Login() => ConnectServer(AppConst.UserIP, AppConst.UserPort);

    public void NetHandleConnected()
    {
        VGLog.Log("连接上了服务器");
        _gmsg.loginWatch.Arrived(LoginChainWatch.Connect);
        m_eloginState = ELoginState.ECreate;
    }

    /// <summary>A drop before the login is complete ends the step awaited: the box follows at the next tick.</summary>
    public void NetHandleDisconnect()
    {
        VGLog.DebugError("网络断开，请重新登录");
        if (_gmsg.loginWatch.IsWatching)
        {
            _gmsg.loginWatch.Fail(_gmsg.loginWatch.Step);
        }
    }

    /// <summary>The connect was refused or timed out.</summary>
    public void NetHandleConnectFail() => _gmsg.loginWatch.Fail(LoginChainWatch.Connect);

    public void NetHandleRecvMessage(CNetMessage msg) => _gmsg.NetHandleRecvMessage(msg);

    public override void Tick(float deltaTime)
    {
        if (m_eloginState == ELoginState.ECreate)
        {
            m_eloginState = ELoginState.EVerifyAccount;
            _gmsg.RequestLogin();
        }
        m_iNet?.Tick(TickLimit);
        if (_gmsg.loginWatch.Check(out var step))
        {
            OnLoginStalled(step);
        }
    }

    /// <summary>
    /// The box of a login that cannot go on: the text names the step (0 the connection, else the message id
    /// whose reply was awaited or refused). It shows above the loading page.
    /// </summary>
    public void OnLoginStalled(int step)
    {
        VGLog.Error("the game-server login cannot go on at step {0}", step);
        GameScreens.Current.ShowError(Language.Get("MB_NOTICE"), Language.Get("MB_CONNECT_FAILED") + "[" + step + "]", true, RetryLogin,
            QuitLogin, "Retry", "Quit");
    }

    /// <summary>Retry: a new connection to the same server, on which the login starts again from its request.</summary>
    public void RetryLogin()
    {
        (m_iNet as SocketClient)?.Close();
        m_eloginState = ELoginState.ENull;
        ConnectServer(AppConst.UserIP, AppConst.UserPort);
    }

    public void QuitLogin() => EngineHost.Current.RequestQuit();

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
    public void SendKochavaAttribution() => Kochava.SendOnce(SendMessage);
}
