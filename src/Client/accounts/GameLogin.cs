using System.Collections;
using System.Globalization;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Engine.Web;
using Vorn.Game.Data;
using Vorn.Game.UI;
using Vorn.Net;

namespace Vorn.Game;

/// <summary>
/// The game-server login, a top-level module: it makes the one socket client, connects it, runs the login
/// chain of the core message handler on what arrives and raises its success event when the chain is done.
/// The server is the account's last one, else entry 0 of the server list, both replaced by the build settings'
/// server in the specified-server build type; without the maker's accounts a developer page picks it by hand.
/// A login that cannot go on (no connection, a reply that does not come, a step the server refuses) shows
/// the player a box with Retry, which connects and logs in again, and Quit, instead of leaving the loading
/// page up for good.
/// </summary>
public class GameLogin : AFBaseClass, InterfaceMoudle
{
    public const int TickLimit = 2000;

    public const string CommonPackage = "UI/common";

    /// <summary>Seconds the server-list request may take before it counts as a transport error.</summary>
    public const float ServerListTimeout = 20f;

    /// <summary>The error text of a server list with no entry a login could connect to.</summary>
    public const string NoServer = "no server";

    public delegate void LoginSuccess();

    public delegate void ChangToInitalization();

    public event LoginSuccess? LoginSuccessEvent;

    public event ChangToInitalization? ChangToInitalizationEvent;

    /// <summary>The account's last server; set by the application before the module becomes current.</summary>
    public ServerInfo? m_lastServerInfo;

    public ELoginState m_eloginState;

    /// <summary>The last server-list reply; its list is null until one came.</summary>
    public JasonServerList list = new();

    /// <summary>The developer login page while it is used.</summary>
    public UILoginPage? login;

    private TimerRoutine? _listRequest;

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

    /// <summary>
    /// Makes the socket client once the common UI package has arrived, then picks the server; nothing when the
    /// module already has a connection object. Always false.
    /// </summary>
    public bool Create()
    {
        if (m_iNet != null)
        {
            return false;
        }
        AccountUIPackages.LoadUIAsync(CommonPackage, _ => LoadPacaageComplete());
        return false;
    }

    /// <summary>The common UI package is there: the socket client, then the last server or the server list.</summary>
    public void LoadPacaageComplete()
    {
        if (m_iNet != null)
        {
            return;
        }
        GameScreens.Current.ShowLoading();
        GameScreens.Current.SetLoadingState(1);
        var socket = new SocketClient();
        socket.OnRegister();
        socket.SetHandleConnected(NetHandleConnected);
        socket.SetHandleDisconnect(NetHandleDisconnect);
        socket.SetHandleConnectFail(NetHandleConnectFail);
        socket.SetHandleMessage(NetHandleRecvMessage);
        m_iNet = socket;
        if (AppConst.UseVornLogin && m_lastServerInfo is { ip.Length: > 0 } last && (IsSpecifiedServer || TryAddress(last, out _, out _)))
        {
            ConnectTo(last);
            return;
        }
        GameScreens.Current.ShowLoading();
        RequestServerList();
    }

    private static bool IsSpecifiedServer => VersionInfo.BType == VersionInfo.BUILD_TYPE.DEVELOP_SPECITFY_SERVER;

    // The build settings' server replaces the chosen one in the specified-server build type.
    private void ConnectTo(ServerInfo server)
    {
        GameScreens.Current.HideUpdateUI();
        if (IsSpecifiedServer)
        {
            AppConst.UserIP = VersionInfo.SpecifyIP;
            AppConst.UserPort = VersionInfo.SpecifyPort;
        }
        else
        {
            TryAddress(server, out AppConst.UserIP, out AppConst.UserPort);
        }
        ConnectServer(AppConst.UserIP, AppConst.UserPort);
    }

    /// <summary>An entry's address: an ip and a decimal port from 1 to 65535.</summary>
    public static bool TryAddress(ServerInfo? server, out string ip, out int port)
    {
        ip = server?.ip ?? "";
        port = 0;
        return ip.Length > 0 && int.TryParse(server!.port, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;
    }

    // ---- the server list ---------------------------------------------------------------------------------

    /// <summary>Asks the server-list service for the servers; a failure shows the box whose OK asks again.</summary>
    public void RequestServerList()
    {
        _listRequest?.Stop();
        _listRequest = EngineHost.Current.Timers.StartRoutine(ServerListRoutine());
    }

    private IEnumerator ServerListRoutine()
    {
        var host = EngineHost.Current;
        var www = WebRequest.Post(AppConst.ServerListIP,
        [
            new("version", AppConst.Version),
            new("platform", AppConst.platform),
            new("channal", AppConst.channel),
            new("langage", AppConst.language),
            new("packageId", AppConst.package_id),
        ]);
        www.timeout = ServerListTimeout;
        www.SendWebRequest(host);
        while (www.KeepWaiting(host))
        {
            yield return null;
        }
        _listRequest = null;
        if (www.error is { } error)
        {
            ServerListFailed(error);
            yield break;
        }
        if (AccountJsonContext.Read(www.bytes, AccountJsonContext.Default.JasonServerList) is not { } reply)
        {
            ServerListFailed(VornLogin.BadReply);
            yield break;
        }
        list = reply;
        var servers = reply.serverList ?? [];
        // Without a usable entry nothing could be connected to: the player may ask again.
        if (servers.Count == 0 || servers.Any(s => !TryAddress(s, out _, out _)))
        {
            ServerListFailed(NoServer);
            yield break;
        }
        if (AppConst.UseVornLogin)
        {
            ConnectTo(servers[0]);
            yield break;
        }
        login = new UILoginPage();
        login.currentLogin += Login;
        login.Show();
        login.JasonList = reply;
    }

    private void ServerListFailed(string error)
    {
        VGLog.Error(error);
        GameScreens.Current.ShowError(Language.Get("MB_NOTICE"), Language.Get("MB_VORNLOGIN_1") + AppConst.LOGIN_ERROR_GETSERVERLIST + error,
            false, RequestServerList, QuitLogin, null, null);
    }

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
        login?.CheckKeys();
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
