/*
 * Carries a login as a chain of callbacks: Create fixes the system id, UserLogin or CheckAccount
 * starts a step, and each reply handler starts the next until CheckAccount raises
 * VornLoginSuccessEvent, shows the lock panel or goes back to UserLogin. The web steps all pass
 * through Run and Step, which post the form, read the JSON and turn away an incomplete reply
 * before the handler sees it. Steps hand data on through VornSession, so an account id must be
 * stored there before CheckAccount is called. At most one request is tracked at a time, in _step,
 * and Release stops it.
 */
using System.Collections;
using System.Text.Json.Serialization.Metadata;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Engine.Web;
using Vorn.Game;
using Vorn.Game.UI;

/// <summary>
/// The account login against the maker's account service, a top-level module: it finds the player's account
/// id (a stored one, a lookup by device, a registration, a re-login or a social-account login), has the
/// service check it, and hands the account's last game server on, or shows the lock panel of a locked account.
/// Each web step is one routine; a failed step shows the login error box, whose Retry repeats that step.
/// </summary>
public class VornLogin : AFBaseClass, InterfaceMoudle
{
    /// <summary>Seconds a step's request may take before it counts as a transport error.</summary>
    public const float RequestTimeout = 20f;

    public const int BlockSortingOrder = 10000000;

    /// <summary>
    /// Follows the step's tag in the error box when the request itself worked but its reply could
    /// not be read or lacks a required field.
    /// </summary>
    public const string BadReply = "bad reply";

    /// <summary>
    /// The argument is null when the account check names no last server or one with an empty key.
    /// </summary>
    public delegate void VornLoginSuccess(ServerInfo? lastServerInfo);

    public delegate void VornLoginFailed();

    /// <summary>
    /// Tells Retry which step to start again; a new step needs a member here and a case there, or
    /// its Retry button does nothing.
    /// </summary>
    public enum ERROR_STEP
    {
        REGISTERT = 0,
        THIRD_LOGIN = 1,
        VORN_LOGIN = 2,
        CHECK_ACCOUNT = 3,
        SDK_LOGIN = 4,
        NOT_USER = 5,
        GET_VORNID = 6,
    }

    public event VornLoginSuccess? VornLoginSuccessEvent;

    /// <summary>Kept for the application's failure handler; the module never raises it.</summary>
    public event VornLoginFailed? ChangToInitalizationEvent;

    /// <summary>Makes a login without a stored account id register a new account.</summary>
    public bool newGame;

    /// <summary>The system id page while it is shown.</summary>
    public UIInputSystemId? uiInputSystemId;

    /// <summary>The account lock panel while it is shown.</summary>
    public UIComponent? block;

    /// <summary>The channel of the last SDK login step, for its Retry.</summary>
    public int lastAccountType;

    /// <summary>
    /// The web step still waiting for its reply; null once the reply or error is in, even while its
    /// handler runs.
    /// </summary>
    private TimerRoutine? _step;

    /// <summary>
    /// Either handler may be null: adding a null delegate leaves the event as it was.
    /// </summary>
    public VornLogin(VornLoginSuccess? success, VornLoginFailed? failed, bool isNewGame)
    {
        newGame = isNewGame;
        VornLoginSuccessEvent += success;
        ChangToInitalizationEvent += failed;
    }

    public void Create()
    {
        if (VersionInfo.BType == VersionInfo.BUILD_TYPE.INPUT_SYSTEM_ID)
        {
            // Empties the stored account id, so that LoadCommonAndStart cannot go straight to
            // checking the account of an earlier system id.
            VornSession.SetVornId("");
            uiInputSystemId = new UIInputSystemId();
            uiInputSystemId.enterDelegate += GetInputSystemId;
            uiInputSystemId.Show();
            return;
        }
        VornSession.SetSystemId(EngineHost.Current.DeviceUniqueIdentifier);
        LoadCommonAndStart();
    }

    /// <summary>The system id the tester typed becomes the device the account service is given.</summary>
    public void GetInputSystemId(string sid)
    {
        // Must come before LoadCommonAndStart, whose steps put the system id into their forms; for
        // an empty entry SetSystemId keeps the device's own identifier.
        VornSession.SetSystemId(sid);
        if (uiInputSystemId != null)
        {
            uiInputSystemId.Hide();
            uiInputSystemId.Dispose();
            uiInputSystemId = null;
        }
        LoadCommonAndStart();
    }

    public override void Release()
    {
        // Stopping the routine means that a reply still on its way starts no further step and
        // opens no error box.
        _step?.Stop();
        _step = null;
        base.Release();
    }

    public void OnApplicationPause()
    {
    }

    public void OnLevelLoaded(int nScene)
    {
    }

    public void OnApplicationQuit()
    {
    }

    internal void OnFailed() => ChangToInitalizationEvent?.Invoke();

    private void LoadCommonAndStart()
    {
        // ShowAccountLock later builds its panel from the package "common"; the login goes on
        // without waiting for this load to report back.
        AccountUIPackages.LoadUIAsync("UI/common", _ => { });
        // A stored id is only checked, not logged in again; UserLogin follows if the check finds
        // the account logged out.
        if (VornSession.HasVornId())
        {
            VGLog.Warn("[VornLogin] > Create 01");
            LoginPortalServer();
        }
        else
        {
            VGLog.Warn("[VornLogin] > Create 02");
            UserLogin();
        }
    }

    private void LoginPortalServer()
    {
        VGLog.Warn("[VornLogin] > LoginPortalServer");
        CheckAccount();
    }

    /// <summary>The first login step that applies: a social login, a re-login, a registration or a lookup by device.</summary>
    public void UserLogin()
    {
        // All three must hold, and they win over a stored account id: a FACEBOOK build with
        // validation on and a stored SDKID takes the social login even when a VORNID is stored
        // too.
        if (VersionInfo.ACType != VersionInfo.ACCOUNT_SDK_CHANNEL_TYPE.VORN && VersionInfo.AccountValidation && VornSession.HasSDKId())
        {
            VGLog.Warn("[VornLogin] > UserLogin 01");
            SDKLogin((int)VersionInfo.ACType);
        }
        else if (VornSession.HasVornId())
        {
            // Inside this class the way here is CheckAccount's logged-out answer, since
            // LoadCommonAndStart calls UserLogin only when no id is stored.
            VGLog.Warn("[VornLogin] > UserLogin 02");
            ReLogin();
        }
        else
        {
            VGLog.Warn("[VornLogin] > UserLogin 03");
            // A new game registers at once; otherwise the service is first asked whether the
            // device already has an account.
            if (newGame)
            {
                UserRegistert();
            }
            else
            {
                GetVornIdStep();
            }
        }
    }

    // ---- the web steps -----------------------------------------------------------------------------------

    private void GetVornIdStep() => Run("GetVornId", AppConst.AccountGetVornIdURL, [new("device", VornSession.GetSystemId())],
        AppConst.LOGIN_ERROR_GETVORNID, ERROR_STEP.GET_VORNID, AccountJsonContext.Default.GetVornId,
        r => r.stats != null && r.vornId != null,
        r =>
        {
            if (r.stats != "1")
            {
                ErrorMessageBox(AppConst.LOGIN_ERROR_GETVORNID, ERROR_STEP.GET_VORNID);
            }
            else if (r.vornId!.Length == 0)
            {
                // An empty id with stats "1" leads to a registration; a missing id never gets
                // here, because the completeness test has already turned it into a bad reply.
                UserRegistert();
            }
            else
            {
                VornSession.SetVornId(r.vornId);
                CheckAccount();
            }
        });

    /// <summary>
    /// The form is built anew on each call, so a Retry sends the system id and IP address of that
    /// moment.
    /// </summary>
    private void UserRegistert() => Run("UserRegistert", AppConst.AccountRegistertURL, DeviceFields(channel: true),
        AppConst.LOGIN_ERROR_REGISTERT, ERROR_STEP.REGISTERT, AccountJsonContext.Default.LoginJason, IsLoginReply,
        r => LoggedIn(r, AppConst.LOGIN_ERROR_REGISTERT, ERROR_STEP.REGISTERT));

    /// <summary>
    /// Sends the registration's fields with the stored account id in front; the id in the reply
    /// then replaces the stored one.
    /// </summary>
    private void ReLogin()
    {
        var form = new List<KeyValuePair<string, string>> { new("vornId", VornSession.GetVornId()) };
        form.AddRange(DeviceFields(channel: true));
        Run("ReLogin", AppConst.AccountLoginURL, form, AppConst.LOGIN_ERROR_VORN_LOGIN, ERROR_STEP.VORN_LOGIN,
            AccountJsonContext.Default.LoginJason, IsLoginReply, r => LoggedIn(r, AppConst.LOGIN_ERROR_VORN_LOGIN, ERROR_STEP.VORN_LOGIN));
    }

    internal void ThirdLogin()
    {
        // The handler below keeps this same object, so the social id it stores is the one that was
        // sent, even if VornSession.Param changes while the request waits.
        var param = VornSession.Param ?? new SDKParam();
        var form = new List<KeyValuePair<string, string>> { new("spUserType", param.accountChannelId), new("spUserId", param.userId) };
        form.AddRange(DeviceFields(channel: false));
        Run("ThirdLogin", AppConst.AccountThridLoginURL, form, AppConst.LOGIN_ERROR_THIRD_LOGIN, ERROR_STEP.THIRD_LOGIN,
            AccountJsonContext.Default.LoginJason, IsLoginReply, r =>
            {
                if (r.stats == "1")
                {
                    VornSession.SetVornId(r.vornId!);
                    // From now on HasSDKId is true, which lets a later UserLogin choose the social
                    // login.
                    VornSession.SetSDKId(param.userId);
                    CheckAccount();
                }
                else if (r.errorCode == "1003")
                {
                    // NOT_USER has an empty case in Retry, so for code "1003" nothing is sent
                    // again; other codes repeat the request.
                    ErrorMessageBox(AppConst.LOGIN_ERROR_SDK_LOGIN_NOTEUSER + r.errorCode, ERROR_STEP.NOT_USER);
                }
                else
                {
                    ErrorMessageBox(AppConst.LOGIN_ERROR_THIRD_LOGIN + r.errorCode, ERROR_STEP.THIRD_LOGIN);
                }
            });
    }

    /// <summary>
    /// Reads the account id from VornSession when called, so each caller must have stored it
    /// before; a Retry picks up the current one.
    /// </summary>
    private void CheckAccount() => Run("CheckAccount", AppConst.AccountCheckURL,
        [
            new("vornId", VornSession.GetVornId()),
            new("version", AppConst.Version),
            new("platform", AppConst.platform),
            new("channel", AppConst.channel),
            new("language", AppConst.language),
            new("packageId", AppConst.package_id),
        ],
        AppConst.LOGIN_ERROR_CHECK_ACCOUNT, ERROR_STEP.CHECK_ACCOUNT, AccountJsonContext.Default.CheckAccountJason,
        r => r.errorCode != null && r.isLogout != null && r.isLock != null && r.lockDays != null,
        r =>
        {
            // A check the service refused is not a pass: the player sees its code and may check again.
            if (r.errorCode!.Length > 0 && r.errorCode != "0")
            {
                ErrorMessageBox(AppConst.LOGIN_ERROR_CHECK_ACCOUNT + r.errorCode, ERROR_STEP.CHECK_ACCOUNT);
            }
            else if (r.isLogout == "1")
            {
                // Logged out is tested before locked: an account that is both logs in first, and
                // the check that follows the login then finds the lock.
                UserLogin();
            }
            else if (r.isLock == "1")
            {
                ShowAccountLock(r.lockDays!);
            }
            else
            {
                // A server entry without a key is treated like no entry at all.
                var last = string.IsNullOrEmpty(r.lastServerKey?.serverKey) ? null : r.lastServerKey;
                AtEndOfFrame(() =>
                {
                    // The event goes first; the identity link is sent only after its handlers have
                    // returned.
                    VornLoginSuccessEvent?.Invoke(last);
                    VornKochava.SendIdentityLink();
                });
            }
        });

    /// <summary>The SDK login of a channel: no web request; its success goes on with the social-account login.</summary>
    public void SDKLogin(int channel)
    {
        // Kept before the SDK is asked, so that Retry can repeat the same channel after a failure.
        lastAccountType = channel;
        VGLog.Warn("[VornLogin] > SDKLogin 01");
        SDKManager.Handle(channel, param =>
        {
            VGLog.Warn("[VornLogin] > SDKLogin 02");
            // ThirdLogin takes its user id and channel from Param, so this has to be set first.
            VornSession.Param = param;
            ThirdLogin();
        }, (_, _) =>
        {
            VGLog.Warn("[VornLogin] > SDKLogin 03");
            // Marked SDK_LOGIN rather than THIRD_LOGIN: Retry must ask the SDK again, as there is
            // no new Param to post.
            ErrorMessageBox(AppConst.LOGIN_ERROR_THIRD_LOGIN, ERROR_STEP.SDK_LOGIN);
        });
    }

    /// <summary>
    /// A refusal such as stats "0" needs no account id, only an errorCode. With stats "1" the id
    /// must not be empty, which is what lets the handlers use r.vornId without a null test.
    /// </summary>
    private static bool IsLoginReply(LoginJason r) => r.stats != null && r.errorCode != null && (r.stats != "1" || !string.IsNullOrEmpty(r.vornId));

    /// <summary>
    /// The shared end of registration and re-login; tag and step must be those given to Run, or
    /// Retry would repeat another step.
    /// </summary>
    private void LoggedIn(LoginJason r, string tag, ERROR_STEP step)
    {
        if (r.stats != "1")
        {
            ErrorMessageBox(tag + r.errorCode, step);
            return;
        }
        VornSession.SetVornId(r.vornId!);
        CheckAccount();
    }

    /// <summary>
    /// Returns a new list each time, which ReLogin and ThirdLogin append to their own fields. With
    /// channel false the two channel fields are left out, as ThirdLogin sends spUserType instead.
    /// </summary>
    private static List<KeyValuePair<string, string>> DeviceFields(bool channel)
    {
        var form = new List<KeyValuePair<string, string>>();
        if (channel)
        {
            form.Add(new("channelType", AppConst.channel));
            form.Add(new("channelId", "0"));
        }
        form.Add(new("appId", AppConst.AppID));
        form.Add(new("packageId", AppConst.package_id));
        form.Add(new("device", VornSession.GetSystemId()));
        form.Add(new("ip", VornSystemInfo.GetIP()));
        return form;
    }

    private void Run<T>(string name, string url, List<KeyValuePair<string, string>> form, string tag, ERROR_STEP step,
        JsonTypeInfo<T> type, Func<T, bool> complete, Action<T> act) where T : class
    {
        // An older step still waiting is dropped, so its late reply cannot act after the newer
        // step has begun.
        _step?.Stop();
        _step = EngineHost.Current.Timers.StartRoutine(Step(name, url, form, tag, step, type, complete, act));
    }

    private IEnumerator Step<T>(string name, string url, List<KeyValuePair<string, string>> form, string tag, ERROR_STEP step,
        JsonTypeInfo<T> type, Func<T, bool> complete, Action<T> act) where T : class
    {
        // The name becomes part of the event names: "ReLogin" gives BeginToReLogin, then
        // FailedToReLogin or SucceedToReLogin, so renaming a step renames its events.
        VornKochava.SendEvent("BeginTo" + name);
        VGLog.Warn("[VornLogin] > " + name + " 01");
        var host = EngineHost.Current;
        var www = WebRequest.Post(url, form);
        www.timeout = RequestTimeout;
        www.SendWebRequest(host);
        while (www.KeepWaiting(host))
        {
            yield return null;
        }
        // Cleared before any handler runs: the handler may call Run, which would otherwise stop
        // the very routine it is called from and not a waiting one.
        _step = null;
        if (www.error is { } error)
        {
            VGLog.Warn("[VornLogin] > " + name + " 02");
            VGLog.Error(step == ERROR_STEP.GET_VORNID ? error + " url : " + url : error);
            VornKochava.SendEvent("FailedTo" + name);
            ErrorMessageBox(tag + error, step);
            yield break;
        }
        // Counts the transport only: a reply that turns out unreadable, or in which the service
        // refuses, has sent this event as well.
        VornKochava.SendEvent("SucceedTo" + name);
        // The reply holds the account id: the LIVE log gets its length only.
        host.Log.Write(LogType.Warning, "[VornLogin] > " + name + " 03 : " + VornSession.ForLog(www.text));
        var reply = AccountJsonContext.Read(www.bytes, type);
        // act runs only past this test, so its handlers may rely on the fields that complete asked
        // for.
        if (reply == null || !complete(reply))
        {
            VGLog.Error("[VornLogin] > " + name + ": the reply is not the expected JSON object");
            ErrorMessageBox(tag + BadReply, step);
            yield break;
        }
        act(reply);
    }

    /// <summary>
    /// Without a CoroutineManager the engine's timers run the action, so the success event does not
    /// depend on that object being there.
    /// </summary>
    private static void AtEndOfFrame(Action action)
    {
        if (CoroutineManager.Instance is { } coroutines)
        {
            coroutines.StartDelayFrameAction(action);
        }
        else
        {
            EngineHost.Current.Timers.CallLater(_ => action());
        }
    }

    // ---- the error box and the lock panel ----------------------------------------------------------------

    /// <summary>The login error box: Retry starts the step that failed, Quit quits.</summary>
    public void ErrorMessageBox(string error, ERROR_STEP errorStep)
    {
        // The box keeps its own errorStep, so its Retry does not depend on which step ran last.
        GameScreens.Current.ShowError(Language.Get("MB_NOTICE"), Language.Get("MB_VORNLOGIN_1") + error, false,
            () => Retry(errorStep), Quit, "Retry", "Quit");
    }

    private void Retry(ERROR_STEP step)
    {
        switch (step)
        {
            case ERROR_STEP.REGISTERT: UserRegistert(); break;
            // Posts the kept Param again without opening the SDK, unlike SDK_LOGIN below.
            case ERROR_STEP.THIRD_LOGIN: ThirdLogin(); break;
            case ERROR_STEP.VORN_LOGIN: ReLogin(); break;
            case ERROR_STEP.CHECK_ACCOUNT: CheckAccount(); break;
            case ERROR_STEP.SDK_LOGIN: SDKLogin(lastAccountType); break;
            case ERROR_STEP.GET_VORNID: GetVornIdStep(); break;
            case ERROR_STEP.NOT_USER: break;
        }
    }

    private static void Quit() => EngineHost.Current.RequestQuit();

    /// <summary>The lock panel of a locked account: quit, or switch to the account of a social user.</summary>
    public void ShowAccountLock(string strLockDay)
    {
        if (UIPackage.CreateObject("common", "panel_account_block") is not UIComponent panel)
        {
            VGLog.Error("the UI package common has no component panel_account_block; the account is locked");
            // Ends the login without the success event: a locked account is not let in just
            // because its panel is missing.
            return;
        }
        // Kept so that SwitchAccount can take the panel down; a failed switch leaves it up, and
        // the player can choose again.
        block = panel;
        panel.SortingOrder = BlockSortingOrder;
        EngineHost.Current.UIRoot.AddChild(panel);
        if (panel.GetChild("n6") is UITextField days)
        {
            // "-1" gives " Indefinite", while "3" gives " 3 day".
            days.Text = strLockDay == "-1" ? " Indefinite" : " " + strLockDay + " day";
        }
        panel.GetChild("Button_yes")?.OnClick.Add(Quit);
        panel.GetChild("Button_Switch")?.OnClick.Add(() =>
            SDKManager.SwitchAccount((int)VersionInfo.ACCOUNT_SDK_CHANNEL_TYPE.FACEBOOK, SwitchAccount, SwitchAccountFail));
    }

    public void SwitchAccount()
    {
        VGLog.Warn("Vornlogin -> SwitchAccount 1");
        // There may be no lock panel; clearing the field after Dispose keeps a second call from
        // disposing it twice.
        if (block != null)
        {
            block.RemoveFromParent();
            block.Dispose();
            block = null;
        }
        VGLog.Warn("Vornlogin -> SwitchAccount 2");
        GameScripts.CallAndGoOn("UIManager", "HideAllUI");
        VGLog.Warn("Vornlogin -> SwitchAccount 3");
        GlobalModalWaiting.CloseModalWaiting();
        VGLog.Warn("Vornlogin -> SwitchAccount 4");
        // Comes last, when the old screens are hidden and the waiting box is closed; without a
        // running game application nothing is switched.
        Vorn.Game.Main.Inst?.m_aGameApp?.SwitchAccount();
    }

    public void SwitchAccountFail(string text)
    {
        // Two codes have a text of their own; any other gets the general failure text, and the
        // code itself is not shown.
        var notice = text switch
        {
            "1003" => FormatOne(Language.Get("UI_ACCOUNTSWITCH_TEXT_1")),
            "SEC_3002" => FormatOne(Language.Get("UI_ACCOUNTSWITCH_TEXT_2")),
            _ => Language.Get("UI_ACCOUNTSWITCH_FAILED"),
        };
        UIPopupMsg.Instance.Show();
        UIPopupMsg.Instance.SetCutUICon(notice);
    }

    // A language text with a stray brace is shown as it is rather than ending the notice.
    private static string FormatOne(string text)
    {
        try
        {
            return string.Format(text, "");
        }
        catch (FormatException)
        {
            // The text is passed as an argument, not as the format, so its stray brace is not
            // parsed a second time.
            VGLog.Error("the language text '{0}' is not a format with one argument", text);
            return text;
        }
    }
}
