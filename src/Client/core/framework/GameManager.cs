/*
 * Drives the client from its first frame to the running scripts, then stays as the bridge that
 * passes engine events to the script table "UIManager". The chain runs Init, GetConfig,
 * CheckVersionInfo, HotEngine.Init and, through the action given to HotUI, OnResourceInited. The
 * steps share state through the static AppConst, which ApplyConfig fills before the version check
 * reads it. A step that fails shows a popup and ends its routine, so only the player's choice
 * carries the chain on. OnDestroy takes down the network and script managers and the log
 * subscription.
 */
using System.Collections;
using Vorn.Engine;
using Vorn.Engine.Web;
using Vorn.Lua;
using EngineLogType = Vorn.Engine.LogType;

namespace Stavix;

/// <summary>
/// The start-up manager, added last by the start-up command: sets the engine and UI up, shows the update
/// screen, loads the start-up texts, fetches the remote configuration into <see cref="AppConst"/>, checks the
/// version, runs the update engine and finally starts the scripts and the engine object "Main". Each step is a
/// routine started by the end of the one before; a failed request waits for the player's Retry or Quit.
/// </summary>
public class GameManager : Manager
{
    public const string DevConfigPath = "/platform/devConfig.json";
    public const string SystemIdConfigPath = "/platform/systemIdConfig.json";
    public const string LiveConfigPath = "/kt_commercial/kt_game/config/liveConfig.json";
    public const string MainObjectName = Vorn.Game.Main.ObjectName;

    /// <summary>Seconds of real time a start-up request may take before it counts as failed.</summary>
    public const float RequestTimeout = 20f;

    /// <summary>
    /// Set by Init and null again once HideUpdateUIRoutine has released the screen, hence the ?. on
    /// its uses outside Init.
    /// </summary>
    private HotUI? hotUI;
    private HotEngine? hotEngine;
    /// <summary>
    /// Kept so that OnDestroy can remove the delegate that Init added; null there means that Init
    /// never got as far as subscribing.
    /// </summary>
    private Action<string, string, EngineLogType>? _logCallback;

    public HotUI? HotUI => hotUI;

    public HotEngine? HotEngine => hotEngine;

    protected override void Awake() => Init();

    public void Init()
    {
        AppConst.InitGameTime = Engine.Clock.realtimeSinceStartup;
        // Without this a scene change would destroy the host object, and OnDestroy would close the
        // script runtime with it.
        GameObject.DontDestroyOnLoad(gameObject);
        Engine.UI.RegisterLoader<GLoaderExtension>();
        // Both helper components are added only when the object lacks them, so one already present
        // is not doubled.
        if (gameObject.GetComponent<CoroutineManager>() == null)
        {
            gameObject.AddComponent<CoroutineManager>();
        }
        if (gameObject.GetComponent<SoundUtil>() == null)
        {
            gameObject.AddComponent<SoundUtil>();
        }
        _logCallback ??= VGLog.HandleLogCallback;
        Engine.Log.MessageReceived += _logCallback;
        Engine.UI.DefaultFont = "Helvetica Condensed";
        Engine.UIRoot.SetContentScaleFactor(2048, 1152);

        hotUI = new HotUI();
        hotUI.Show();
        // Set before the update engine exists, so the action is in place by the time the updates
        // can end.
        hotUI.SetEnterGameAction(OnResourceInited);
        hotEngine = new HotEngine(hotUI) { OpenHotUpdate = AppConst.UpdateMode };

        Engine.SleepTimeout = SleepTimeout.NeverSleep;
        Engine.Clock.targetFrameRate = AppConst.GameFrameRate;
        // The configuration request waits for the texts, because its failure popup reads them
        // through Language.Get2. The empty address makes ConfigAddress choose by build type.
        Language.Init2(() => StartCoroutine(GetConfig(false, "")));
    }

    protected override void Update()
    {
        // Runs on every frame from Init on, also before HotEngine.Init and after the update screen
        // is gone, since the field is not cleared.
        hotEngine?.Update();
        if (Engine.Keys.GetKeyDown(KeyCode.A))
        {
            CallUIManager("KeyDown");
        }
    }

    /// <summary>The configuration address of a build type; the settings' configuration address replaces it when set.</summary>
    public static string ConfigAddress(VersionInfo.BUILD_TYPE type, string tandbyAddress)
    {
        // A configured address wins over everything, the standby address included, so a Retry then
        // asks the same address again.
        var settings = BuildSettings.Current;
        if (!string.IsNullOrEmpty(settings.ConfigUrl))
        {
            return settings.ConfigUrl;
        }
        // Only the two live types honour the standby address; the develop and system-id types go
        // to the developer host on every attempt. A type not listed gives an empty address.
        return type switch
        {
            VersionInfo.BUILD_TYPE.DEVELOP or VersionInfo.BUILD_TYPE.DEVELOP_SELECT_SERVER or VersionInfo.BUILD_TYPE.DEVELOP_SPECITFY_SERVER =>
                Host(settings.DeveloperHost) + DevConfigPath,
            VersionInfo.BUILD_TYPE.INPUT_SYSTEM_ID => Host(settings.DeveloperHost) + SystemIdConfigPath,
            VersionInfo.BUILD_TYPE.LIVE or VersionInfo.BUILD_TYPE.LIVE_LOG =>
                !string.IsNullOrEmpty(tandbyAddress) ? tandbyAddress : Host(settings.ContentHost) + LiveConfigPath,
            _ => "",
        };
    }

    /// <summary>The live configuration's path on the second content host, asked after a Retry.</summary>
    public static string StandbyConfigAddress() => Host(BuildSettings.Current.ContentHost2) + LiveConfigPath;

    /// <summary>
    /// The flag only selects which failure event is sent; the address argument is what redirects
    /// the request.
    /// </summary>
    public IEnumerator GetConfig(bool isStandby, string tandbyAddress)
    {
        VornKochava.SendEvent("BeginToGetTheConfiguration");
        var url = ConfigAddress(VersionInfo.BType, tandbyAddress);
        Engine.Log.Write(EngineLogType.Log, "Config Url " + url);
        var www = WebRequest.Get(url);
        www.timeout = RequestTimeout;
        www.SendWebRequest(Engine);
        yield return www;

        var error = www.error;
        var config = new ConfigJson();
        // The conditions run in order: a failed request skips the parsing, and a failed parse
        // skips the address check and leaves its own reason in error. The version check address is
        // the one required here because the next step posts to it; other addresses may end up
        // empty.
        if (error == null && ConfigJson.TryRead(www.bytes, out config, out error) && !IsWebAddress(config.VersionCheckURL))
        {
            error = "the remote configuration names no version check address";
        }
        if (error != null)
        {
            VornKochava.SendEvent(isStandby ? "FailedToGetTheStandbyConfiguration" : "FailedToGetTheConfiguration");
            VGLog.Warn("[GameManager] > GetConfig 02");
            VGLog.Error(error);
            // Retry passes the standby address, and so does a Retry after a failed standby
            // request; the chain does not return to the first address.
            hotUI?.ShowPopup(Language.Get2("MB_NOTICE"), Language.Get2("MB_CONNECT_FAILED"),
                () => StartCoroutine(GetConfig(true, StandbyConfigAddress())), Quit,
                Language.Get2("Retry"), Language.Get2("Quit"));
            yield break;
        }

        VornKochava.SendEvent("SucceedToGetTheConfiguration");
        ApplyConfig(config);
        // Has to follow ApplyConfig, which writes the same two fields and would otherwise
        // overwrite the developer address.
        if (VersionInfo.BType == VersionInfo.BUILD_TYPE.LIVE_LOG)
        {
            AppConst.WebUrl = BuildSettings.Current.DeveloperWebUrl;
            AppConst.UpdateUrl2 = BuildSettings.Current.DeveloperWebUrl;
        }
        StartCoroutine(CheckVersionInfo());
    }

    /// <summary>Stores every endpoint of the configuration; an address that is not http or https is left empty.</summary>
    public static void ApplyConfig(ConfigJson c)
    {
        // The first argument is the configuration's key, used only in the error log, and it often
        // differs from the AppConst name: UpdateUrl fills WebUrl. A missing key overwrites the
        // earlier value with an empty one.
        AppConst.WebUrl = Address("UpdateUrl", c.UpdateUrl);
        AppConst.UpdateUrl2 = Address("UpdateUrl2", c.UpdateUrl2);
        AppConst.ServerListIP = Address("ServerListUrl", c.ServerListUrl);
        AppConst.AccountRegistertURL = Address("AccountRegistertURL", c.AccountRegistertURL);
        AppConst.AccountLoginURL = Address("AccountLoginURL", c.AccountLoginURL);
        AppConst.AccountThridLoginURL = Address("AccountThridLoginURL", c.AccountThridLoginURL);
        AppConst.VersionCheckURL = Address("VersionCheckURL", c.VersionCheckURL);
        AppConst.AccountCheckURL = Address("AccountCheckURL", c.AccountCheckURL);
        AppConst.AccountBoundChannelListURL = Address("GetBoundChannelURL", c.GetBoundChannelURL);
        AppConst.AccountBoundChannelURL = Address("BoundChannelURL", c.BoundChannelURL);
        AppConst.PurchaserOrderRegisterURL = Address("OrderRegister", c.OrderRegister);
        AppConst.PurchaserOrderCallBackAndroidURL = Address("OrderCallBackAndroid", c.OrderCallBackAndroid);
        AppConst.PurchaserOrderCallBackIOSURL = Address("OrderCallBackIOS", c.OrderCallBackIOS);
        AppConst.AccountGetVornIdURL = Address("AccountGetVornIdURL", c.AccountGetVornIdURL);
        AppConst.ExceptionCollectURL = Address("ExceptionCollectURL", c.ExceptionCollectURL);
        AppConst.PingCollectURL = Address("PingCollectURL", c.PingCollectURL);

        // Checked once, so a bad base is logged once and leaves all its picture addresses empty.
        // The base must bring its own trailing slash: "img/" gives "img/campaign", but "img" gives
        // "imgcampaign".
        var image = Address("WebImageUrl", c.WebImageUrl);
        AppConst.WebImageUrl = image;
        AppConst.WebImageFlagUrl = Picture(image, "allianceFlag");
        AppConst.WebImageActivityUrl = Picture(image, "campaign");
        AppConst.WebImageRechargeUrl = Picture(image, "recharge");
        AppConst.WebImageItemUrl = Picture(image, "item");
        AppConst.WebImageHelpUrl = Picture(image, "help");
        AppConst.WebImageTaskUrl = Picture(image, "task");
        // The second base is independent of the first; either may be empty alone.
        var image2 = Address("WebImageUrl2", c.WebImageUrl2);
        AppConst.WebImageUrl2 = image2;
        AppConst.WebImageFlagUrl2 = Picture(image2, "allianceFlag");
        AppConst.WebImageActivityUrl2 = Picture(image2, "campaign");
        AppConst.WebImageRechargeUrl2 = Picture(image2, "recharge");
        AppConst.WebImageItemUrl2 = Picture(image2, "item");
        AppConst.WebImageHelpUrl2 = Picture(image2, "help");
        AppConst.WebImageTaskUrl2 = Picture(image2, "task");

        AppConst.WebImageHeadUrl = Address("WebAvatarImageUrl", c.WebAvatarImageUrl);
        AppConst.WebImageHeadUrl2 = Address("WebAvatarImageUrl2", c.WebAvatarImageUrl2);
        AppConst.AvatarImageUploadUrl = Address("AvatarImageUploadUrl", c.AvatarImageUploadUrl);
        AppConst.AvatarImageDeleteUrl = Address("AvatarImageDeleteUrl", c.AvatarImageDeleteUrl);
        AppConst.LanguageUrl = Address("LanguageUrl", c.LanguageUrl);
        AppConst.LanguageUrl2 = Address("LanguageUrl2", c.LanguageUrl2);
    }

    public IEnumerator CheckVersionInfo()
    {
        VornKochava.SendEvent("BeginToCheckVersionInfo");
        VGLog.Warn("[GameManager] > CheckVersionInfo 01");
        var form = new List<KeyValuePair<string, string>>
        {
            new("version", AppConst.Version),
            new("platform", AppConst.platform),
            new("channel", AppConst.channel),
            new("language", AppConst.language),
            new("packageId", "0"),
        };
        var www = WebRequest.Post(AppConst.VersionCheckURL, form);
        www.timeout = RequestTimeout;
        www.SendWebRequest(Engine);
        yield return www;

        var error = www.error;
        var reply = new CheckVersionJason();
        if (error == null)
        {
            // The returned bool is not used; the outcome is taken from error below.
            CheckVersionJason.TryRead(www.bytes, out reply, out error);
        }
        if (error != null)
        {
            VGLog.Warn("[GameManager] > CheckVersionInfo 02");
            VGLog.Error(error);
            VornKochava.SendEvent("FailedToCheckVersionInfo");
            // Retry repeats only the version check, as the configuration is already in AppConst.
            hotUI?.ShowPopup(Language.Get2("MB_NOTICE"), Language.Get2("MB_VORNLOGIN_1"),
                () => StartCoroutine(CheckVersionInfo()), Quit,
                Language.Get2("Retry"), Language.Get2("Quit"));
            yield break;
        }

        VornKochava.SendEvent("SucceedToCheckVersionInfo");
        Engine.Log.Write(EngineLogType.Warning, "[VornLogin] > CheckVersionInfo 03 : " + www.text);
        // The flag is text, and only exactly "1" forces an update; any other value, null included,
        // goes on to the update engine. When forced, neither button continues the start-up: Yes
        // opens the store page and No quits.
        if (reply.needUpdate == "1")
        {
            var storeUrl = reply.updateUrl ?? "";
            hotUI?.ShowPopup(Language.Get2("UPDATE_TITLE"), Language.Get2("UPDATE_Force"),
                () => OpenStore(storeUrl), Quit, Language.Get2("Yes"), Language.Get2("No"));
            yield break;
        }
        hotEngine?.Init();
    }

    /// <summary>The update screen's enter-game action: the resource manager starts, then the scripts and "Main".</summary>
    public void OnResourceInited()
    {
        ResManager?.Initialize();
        OnInitialize();
    }

    public void OnInitialize()
    {
        // Comes before "Main" is created, so that the script sources and the per-frame script loop
        // are in place when its component is added.
        LuaManager?.InitStart();
        var main = new GameObject(Engine, MainObjectName);
        main.AddComponent<Vorn.Game.Main>();
        GameObject.DontDestroyOnLoad(main);
    }

    /// <summary>Clears the update screen's notices, hides and releases it after 0.1 seconds of game time.</summary>
    public void HideUpdateUI() => StartCoroutine(HideUpdateUIRoutine());

    /// <summary>
    /// This and the next two handlers forward engine events to the scripts; a script error ends in
    /// CallUIManager and does not reach the engine.
    /// </summary>
    protected override void OnApplicationQuit() => CallUIManager("OnApplicationQuit");

    protected override void OnApplicationPause(bool isPause) => CallUIManager("OnApplicationPause", isPause);

    protected override void OnApplicationFocus(bool isFocus) => CallUIManager("OnApplicationFocus", isFocus);

    protected override void OnDestroy()
    {
        try
        {
            // Runs before LuaManager.Close because unloading can call into scripts, as the catch
            // shows, and Close disposes the runtime they need. Other exception types are not
            // caught and would skip the rest of the shutdown.
            NetManager?.Unload();
        }
        catch (LuaScriptException)
        {
            // Logged with its traceback by the script runtime; the shutdown goes on.
        }
        LuaManager?.Close();
        if (_logCallback != null)
        {
            Engine.Log.MessageReceived -= _logCallback;
        }
        Engine.Log.Write(EngineLogType.Log, "~GameManager was destroyed");
    }

    private IEnumerator HideUpdateUIRoutine()
    {
        yield return new WaitForSeconds(0.1f);
        // Two calls within the delay start two routines; the first releases the screen and the
        // second finds null and does nothing.
        if (hotUI != null)
        {
            hotUI.HideText();
            hotUI.Hide();
            hotUI.Dispose();
            hotUI = null;
        }
    }

    private void OpenStore(string url)
    {
        // The address comes from the version reply and is handed to the system to open, so other
        // schemes are refused. A reply without an address arrives as an empty string.
        if (!IsWebAddress(url))
        {
            VGLog.Error("the version reply's update address '{0}' is not an http or https address; it is not opened", url);
            return;
        }
        Engine.OpenURL(url);
    }

    private void Quit() => Engine.RequestQuit();

    private static void CallUIManager(string func, params object?[] args)
    {
        try
        {
            Util.CallMethod("UIManager", func, args);
        }
        catch (LuaScriptException)
        {
            // Logged with its traceback by the script runtime.
        }
    }

    /// <summary>
    /// The path constants begin with a slash, so trailing ones are cut from the host to avoid a
    /// doubled slash.
    /// </summary>
    private static string Host(string host) => host.TrimEnd('/');

    /// <summary>
    /// A missing value is accepted silently as empty, while a present but unusable one, such as an
    /// ftp address, is also logged under its key.
    /// </summary>
    private static string Address(string key, string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }
        if (IsWebAddress(value))
        {
            return value;
        }
        VGLog.Error("remote configuration: {0} '{1}' is not an http or https address; it is left empty", key, value);
        return "";
    }

    // A picture address is its base with the kind appended directly; no base, no address.
    private static string Picture(string image, string kind) => image.Length == 0 ? "" : image + kind;

    /// <summary>
    /// The single rule for configuration endpoints, the required version check address and the
    /// store page, so a change here affects all three.
    /// </summary>
    public static bool IsWebAddress(string? value) =>
        WebAddress.TryParse(value, out _);
}
