/*
 * Runs the social-login flows: a static entry stores the caller's receivers on the one manager,
 * creates the channel's SDK object and lets that object answer through the manager's callbacks.
 * Handle is the base of both binding and switching, which pass it receivers of their own and start
 * a web coroutine once the login succeeds. The coroutines send a form, yield until the request
 * ends, map the JSON reply and then call a receiver. Receivers and SDK object are fields of the
 * shared manager, so a later call of a flow replaces those of an earlier one.
 */
using System.Collections;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.Web;
using Vorn.Game;
using Vorn.Game.UI;

/// <summary>
/// The social-login manager, one for the run: the SDK login of a channel, the bound-channel list (reused for a
/// while), binding the account to a social user, switching to the account of a social user, and a new game on a
/// fresh account. Every outcome reaches the caller's receivers as success or an error code; nothing is shown here.
/// It lives on the persistent object "SDKManager" of the first scene.
/// </summary>
public class SDKManager : Component
{
    public const string ObjectName = "SDKManager";

    /// <summary>
    /// The 1xxx codes come from the SDK login, 2xxx from the bound list and binding, 3xxx from
    /// switching. When the server refuses, its own errorCode is passed on, so receivers can also
    /// get values outside this set.
    /// </summary>
    public const string ERRORCODE_INIT_FAIL = "SEC_1001";
    public const string ERRORCODE_LOGIN_FAILL = "SEC_1002";
    public const string ERRORCODE_LOGIN_ERROR = "SEC_1003";
    public const string ERRORCODE_LOGIN_CANCEL = "SEC_1004";
    public const string ERRORCODE_GET_BOUNDLIST = "SEC_2001";
    public const string ERRORCODE_BOUND_CHANNEL = "SEC_2002";
    public const string ERRORCODE_SWITCH_ERROR = "SEC_3001";
    public const string ERRORCODE_SWITCH_SAME_ACCOUNT = "SEC_3002";

    /// <summary>Seconds a web request of the manager may take before it counts as a transport error.</summary>
    public const float RequestTimeout = 20f;

    public const string NoChannel = "no social channel";

    private static SDKManager? _inst;

    /// <summary>The manager of the first scene; one made on the spot (no reuse window) when that scene has none.</summary>
    public static SDKManager Inst
    {
        get
        {
            // Tests for null and for a destroyed component, so a reference that outlived its
            // object counts as no manager.
            if (_inst is { IsDestroyed: false } inst)
            {
                return inst;
            }
            var go = new GameObject(EngineHost.Current, ObjectName);
            // The field is not assigned here; Awake of the new component registers it.
            return go.AddComponent<SDKManager>();
        }
    }

    /// <summary>
    /// Replaced by each Handle call, null when the channel has no object. SDKParam reads its
    /// channel id through it, so it must still be the login's channel when the bind and switch
    /// forms are built.
    /// </summary>
    public VornSDKBase? SDK { get; set; }

    public Action<SDKParam>? completeAction;
    public Action<string, string>? faillAction;
    /// <summary>
    /// Both receivers get a list: on failure the second argument is the one VornSession already
    /// held, which may be null.
    /// </summary>
    public Action<string[]?>? boundListCompleteCallback;
    public Action<string, string[]?>? boundListFaillCallback;

    /// <summary>How long a fetched bound list is reused, in seconds; set on the scene object.</summary>
    public float requestBoundChannelTime;

    /// <summary>
    /// Clock reading at the start of the last list request; 0 means there is none to reuse.
    /// </summary>
    public float lastRequestBoundChannelTime;
    /// <summary>
    /// Kept apart from completeAction and faillAction, because the login step of a bind or switch
    /// occupies those two with its own lambdas.
    /// </summary>
    public Action? boundCompleteAction;
    public Action<string, string>? boundFaillAction;
    public Action? switchCompleteAction;
    public Action<string>? switchFaillAction;

    private static EngineHost Host => EngineHost.Current;

    protected override void Awake()
    {
        _inst = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        // Only the registered manager clears the field; destroying an older one leaves its
        // successor in place.
        if (_inst == this)
        {
            _inst = null;
        }
    }

    private static void Warning(string text) => Host.Log.Write(LogType.Warning, text);

    // ---- the SDK login -----------------------------------------------------------------------------------

    public static void HandleLua(int accountChannelType, Action<SDKParam>? complete, Action<string, string>? fail) =>
        Handle(accountChannelType, complete, fail);

    public static void Handle(int accountChannelType, Action<SDKParam>? complete, Action<string, string>? fail)
    {
        var m = Inst;
        // The receivers must be in place before Create and Init, since a missing channel or a
        // failed init is reported through them.
        m.completeAction = complete;
        m.faillAction = fail;
        // The cast accepts any int, even one without a named member, so Create settles whether
        // there is a channel object.
        var channel = (VersionInfo.ACCOUNT_SDK_CHANNEL_TYPE)accountChannelType;
        Host.Log.Write(LogType.Log, "创建 SDK " + channel);
        m.SDK = VornSDKBase.Create(channel, m);
        if (m.SDK == null)
        {
            // A channel without a channel object could never answer: it fails at once.
            m.InitFaillCallback(NoChannel);
            return;
        }
        // InitSucceedCallback goes straight on to Login, so the logout has to come before Init;
        // later it could end the login just begun.
        m.SDK.Logout();
        m.SDK.Init();
    }

    public void InitSucceedCallback() => SDK?.Login();

    public void InitFaillCallback(string error)
    {
        VGLog.Log("SDK -> Init faill! " + error);
        faillAction?.Invoke(ERRORCODE_INIT_FAIL, error);
    }

    public void LoginSucceedCallback(SDKParam param)
    {
        VGLog.Log("SDK -> Login secceed! " + ForLog(param));
        if (completeAction != null)
        {
            VGLog.Log("SDK -> Login secceed -> call  completeAction");
            completeAction(param);
        }
    }

    public void LoginFaillCallback(string error) => Fail("SDK -> Login faill! ", ERRORCODE_LOGIN_FAILL, error);

    public void LoginErrorCallback(string error) => Fail("SDK -> Login error! ", ERRORCODE_LOGIN_ERROR, error);

    public void LoginCancelCallback(string error) => Fail("SDK -> Login cancel! ", ERRORCODE_LOGIN_CANCEL, error);

    private void Fail(string line, string code, string error)
    {
        VGLog.Log(line + error);
        faillAction?.Invoke(code, error);
    }

    /// <summary>
    /// SDK stays set, so the channel id remains readable after the logout.
    /// </summary>
    public void Logout() => SDK?.Logout();

    // The social user id is kept out of the LIVE log like the account id.
    private static string ForLog(SDKParam param) => "onlyId : " + VornSession.ForLog(param.userId);

    // ---- the bound-channel list --------------------------------------------------------------------------

    public void GetBoundChannel(Action<string[]?>? complete, Action<string, string[]?>? fail)
    {
        boundListCompleteCallback = complete;
        boundListFaillCallback = fail;
        var now = Host.Clock.realtimeSinceStartup;
        // With a window of 60 and a request at 100, a call at 130 reuses the list (60 > 30), while
        // one at 160 asks again (60 > 60 is false). A window of 0 therefore never reuses.
        if (lastRequestBoundChannelTime > 0 && requestBoundChannelTime > now - lastRequestBoundChannelTime)
        {
            boundListCompleteCallback?.Invoke(VornSession.boundChannel);
            return;
        }
        // Stamped when the request starts, not when the list arrives, so the window counts from
        // here.
        lastRequestBoundChannelTime = now;
        Host.Timers.StartRoutine(BoundListRoutine());
    }

    /// <summary>
    /// Skips the window check but still stamps the time, so a following GetBoundChannel can reuse
    /// this result.
    /// </summary>
    public void GetBoundChannelForce(Action<string[]?>? complete, Action<string, string[]?>? fail)
    {
        boundListCompleteCallback = complete;
        boundListFaillCallback = fail;
        lastRequestBoundChannelTime = Host.Clock.realtimeSinceStartup;
        Host.Timers.StartRoutine(BoundListRoutine());
    }

    private IEnumerator BoundListRoutine()
    {
        var id = VornSession.GetVornId();
        VGLog.Warn("GetBound : " + VornSession.ForLog(id));
        var www = Send(AppConst.AccountBoundChannelListURL, [new("vornId", id)]);
        while (www.KeepWaiting(Host))
        {
            yield return null;
        }
        // A transport error and an unreadable body both end as null and share the failure branch
        // below.
        var reply = www.error == null ? AccountJsonContext.Read(www.bytes, AccountJsonContext.Default.BoundChannelListJason) : null;
        if (reply == null)
        {
            VGLog.Error(www.error ?? "the bound list is not the expected JSON object");
            // A request that brought nothing does not count for the reuse window.
            lastRequestBoundChannelTime = 0;
            boundListFaillCallback?.Invoke(ERRORCODE_GET_BOUNDLIST, VornSession.boundChannel);
            yield break;
        }
        Warning("绑定列表 : " + www.text);
        yield return null;
        if (reply.stats == "1")
        {
            // A success without a list is stored as an empty array, so null is not left behind by
            // an accepted reply.
            VornSession.boundChannel = reply.spTypeList ?? [];
            boundListCompleteCallback?.Invoke(VornSession.boundChannel);
        }
        else
        {
            boundListFaillCallback?.Invoke(reply.errorCode ?? "", VornSession.boundChannel);
        }
    }

    // ---- bind ---------------------------------------------------------------------------------------------

    public static void BoundAccountLua(int accountChannelType, Action? complete, Action<string, string>? fail) =>
        BoundAccount(accountChannelType, complete, fail);

    public static void BoundAccount(int accountChannelType, Action? complete, Action<string, string>? fail)
    {
        var m = Inst;
        m.boundCompleteAction = complete;
        m.boundFaillAction = fail;
        // A failed login reaches the bind receiver with its SEC_1xxx code unchanged; only a
        // successful one starts the web request.
        Handle(accountChannelType, param => Host.Timers.StartRoutine(m.BoundRoutine(param)), (code, text) => m.boundFaillAction?.Invoke(code, text));
    }

    private IEnumerator BoundRoutine(SDKParam param)
    {
        var id = VornSession.GetVornId();
        VGLog.Warn("Bound : " + VornSession.ForLog(id));
        var www = Send(AppConst.AccountBoundChannelURL,
            [new("vornId", id), new("spUserType", param.accountChannelId), new("spUserId", param.userId), new("email", param.email)]);
        while (www.KeepWaiting(Host))
        {
            yield return null;
        }
        if (www.error is { } error)
        {
            VGLog.Error(error);
            boundFaillAction?.Invoke(ERRORCODE_BOUND_CHANNEL, error);
            yield break;
        }
        var reply = AccountJsonContext.Read(www.bytes, AccountJsonContext.Default.BoundChannelJason);
        yield return null;
        // An unreadable body gives a null reply, which fails this test too and is reported with an
        // empty code.
        if (reply?.stats == "1")
        {
            boundCompleteAction?.Invoke();
        }
        else
        {
            boundFaillAction?.Invoke(reply?.errorCode ?? "", "server stats : 0");
        }
    }

    // ---- switch -------------------------------------------------------------------------------------------

    public static void SwitchAccountLua(int acType, Action? complete, Action<string>? fail)
    {
        Warning("Call -> SwitchAccountLua");
        SwitchAccount(acType, complete, fail);
    }

    public static void SwitchAccount(int acType, Action? complete, Action<string>? fail)
    {
        var m = Inst;
        m.switchCompleteAction = complete;
        m.switchFaillAction = fail;
        Warning("Call -> SwitchAccount");
        Warning("Call -> SwitchSDKLogin");
        Handle(acType, param =>
        {
            Warning("Call -> SwitchSDKLogin Succeed " + ForLog(param));
            // SwitchThirdLogin takes its data from here, not from an argument, so this must be set
            // before the routine starts. The account id itself changes only after the server
            // accepts.
            VornSession.Param = param;
            Host.Timers.StartRoutine(m.SwitchThirdLogin());
        }, (code, _) =>
        {
            Warning("Call -> SwitchSDKLogin Faill " + code);
            m.switchFaillAction?.Invoke(code);
        });
    }

    private IEnumerator SwitchThirdLogin()
    {
        Warning("Call -> SwitchThirdLogin");
        var param = VornSession.Param ?? new SDKParam();
        var www = Send(AppConst.AccountThridLoginURL,
        [
            new("spUserType", param.accountChannelId), new("spUserId", param.userId), new("appId", AppConst.AppID),
            new("packageId", AppConst.package_id), new("device", VornSession.GetSystemId()), new("ip", VornSystemInfo.GetIP()),
        ]);
        while (www.KeepWaiting(Host))
        {
            yield return null;
        }
        if (www.error is { } error)
        {
            VGLog.Error(error);
            Warning("Call -> SwitchThirdLogin Error " + error);
            switchFaillAction?.Invoke(ERRORCODE_SWITCH_ERROR);
            yield break;
        }
        var reply = AccountJsonContext.Read(www.bytes, AccountJsonContext.Default.LoginJason);
        Warning("Call -> SwitchThirdLogin Succeed " + VornSession.ForLog(www.text));
        // Success needs both "1" and an account id. A reply of "1" with an empty id and no
        // errorCode gives SEC_3001; a refusal with an errorCode passes that code on.
        if (reply?.stats != "1" || string.IsNullOrEmpty(reply.vornId))
        {
            switchFaillAction?.Invoke(reply?.errorCode ?? ERRORCODE_SWITCH_ERROR);
            yield break;
        }
        Warning("Call -> SwitchThirdLogin succeed call to lua ");
        // Must be compared before SetVornId, after which the two ids would match.
        if (reply.vornId == VornSession.GetVornId())
        {
            switchFaillAction?.Invoke(ERRORCODE_SWITCH_SAME_ACCOUNT);
            yield break;
        }
        // Both ids are stored before the receiver runs, so it already sees the new account.
        VornSession.SetVornId(reply.vornId);
        VornSession.SetSDKId(param.userId);
        VGLog.Warn("SDKManager -> switchCompleteAction");
        switchCompleteAction?.Invoke();
    }

    // ---- new game -----------------------------------------------------------------------------------------

    /// <summary>Every preference goes (the device id is none and stays); the application starts again on a new account.</summary>
    public void NewGame()
    {
        // Cleared before the scene load and the restart, so that neither starts out from the old
        // account's preferences.
        Host.Prefs.DeleteAll();
        GameScripts.CallAndGoOn("UIManager", "HideAllUI");
        GlobalModalWaiting.CloseModalWaiting();
        Host.Scenes.LoadScene("Empty");
        Vorn.Game.Main.Inst?.m_aGameApp?.NewGame();
    }

    /// <summary>
    /// Returns while the request is still running: callers yield on KeepWaiting before they read
    /// error, bytes or text.
    /// </summary>
    private static WebRequest Send(string url, List<KeyValuePair<string, string>> form)
    {
        var www = WebRequest.Post(url, form);
        www.timeout = RequestTimeout;
        www.SendWebRequest(Host);
        return www;
    }

    /// <summary>
    /// Forgets the manager without destroying it; the next Inst makes a new one.
    /// </summary>
    internal static void ResetForTests() => _inst = null;
}
