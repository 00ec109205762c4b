using Vorn.Engine;

namespace Stavix;

/// <summary>
/// The static settings read everywhere: framework switches, the build identity, every web endpoint (filled
/// from the remote configuration), the chosen game server and what its heartbeat reports, preference key
/// names, login error tags and start-up timings.
/// </summary>
public class AppConst
{
    // Framework switches and names.
    public static bool DebugMode;
    public const bool ExampleMode = false;
    public static bool UpdateMode = VersionInfo.BType != VersionInfo.BUILD_TYPE.DEVELOP;
    public static bool LuaByteMode = VersionInfo.BType != VersionInfo.BUILD_TYPE.DEVELOP;
    public static bool LuaBundleMode = VersionInfo.BType != VersionInfo.BUILD_TYPE.DEVELOP;
    public const int TimerInterval = 1;
    public const int GameFrameRate = 30;
    public const string AppName = "Stavix";
    public const string LuaTempDir = "Lua/";
    public const string AppPrefix = AppName + "_";
    public const string ExtName = ".assetpak";
    public const string AssetDir = "StreamingAssets";

    /// <summary>The engine's application data path followed by "/Stavix".</summary>
    public static string FrameworkRoot => (EngineHost.HasCurrent ? EngineHost.Current.Paths.ApplicationPath : AppContext.BaseDirectory.TrimEnd('/')) + "/" + AppName;

    // Web endpoints, filled from the remote configuration.
    public static string WebUrl = BuildSettings.Current.DeveloperWebUrl;
    public static string UpdateUrl2 = "";
    public static string UserId = "";
    public static int SocketPort;
    public static string SocketAddress = "";
    public static bool UseVornLogin;
    public static string AccountRegistertURL = "";
    public static string AccountGetVornIdURL = "";
    public static string AccountLoginURL = "";
    public static string AccountThridLoginURL = "";
    public static string VersionCheckURL = "";
    public static string AccountCheckURL = "";
    public static string AccountBoundChannelListURL = "";
    public static string AccountBoundChannelURL = "";
    public static string ExceptionCollectURL = "";
    public static string PingCollectURL = "";
    public static string PurchaserOrderRegisterURL = "";
    public static string PurchaserOrderCallBackAndroidURL = "";
    public static string PurchaserOrderCallBackIOSURL = "";
    public static string WebImageUrl = "";
    public static string WebImageUrl2 = "";
    public static string WebImageFlagUrl = "";
    public static string WebImageFlagUrl2 = "";
    public static string WebImageHeadUrl = "";
    public static string WebImageHeadUrl2 = "";
    public static string WebImageActivityUrl = "";
    public static string WebImageActivityUrl2 = "";
    public static string WebImageRechargeUrl = "";
    public static string WebImageRechargeUrl2 = "";
    public static string WebImageItemUrl = "";
    public static string WebImageItemUrl2 = "";
    public static string WebImageHelpUrl = "";
    public static string WebImageHelpUrl2 = "";
    public static string WebImageTaskUrl = "";
    public static string WebImageTaskUrl2 = "";
    public static string AvatarImageUploadUrl = "";
    public static string AvatarImageDeleteUrl = "";
    public static string LanguageUrl = "";
    public static string LanguageUrl2 = "";

    // Identity, copied when the settings component wakes.
    public static string Version = "";
    public static string AppID = "";
    public static string platform = "";
    public static string channel = "";
    public static string language = "";
    public static string package_id = "";

    public static string PayChannelId => VersionInfo.PCType switch
    {
        VersionInfo.PAY_SDK_CHANNEL_TYPE.GOOGLE_PAY => "google-play",
        VersionInfo.PAY_SDK_CHANNEL_TYPE.APP_STORE => "app-stroe",
        _ => "",
    };

    public static bool MultiPointTouch;

    // Preference key names and the game server.
    public static string SEND_KOCHAVA_EVENT = "SEND_KOCHAVA_EVENT";
    public static string UserIP = "";
    public static int UserPort;
    public static string ServerListIP = "";
    public static string ServerName = "";
    public static string ServerKey = "";
    public static string ServerVersion = "";
    public static string CutSceneString = "CUTSCENE";
    public static string ISShowedDialog = "FIRSTDIALOG";

    // Switches, time zone, error tags and timings.
    public static bool OpenScreenLog;
    public static bool Kochava_;
    public static string TimeZoneCode = "Asia/Shanghai";
    public static string LOGIN_ERROR_GETSERVERLIST = "[V1]";
    public static string LOGIN_ERROR_REGISTERT = "[V3]";
    public static string LOGIN_ERROR_THIRD_LOGIN = "[V4]";
    public static string LOGIN_ERROR_VORN_LOGIN = "[V5]";
    public static string LOGIN_ERROR_CHECK_VERSION = "[V6]";
    public static string LOGIN_ERROR_CHECK_ACCOUNT = "[V7]";
    public static string LOGIN_ERROR_SDK_LOGIN_NOTEUSER = "[V8]";
    public static string LOGIN_ERROR_GETVORNID = "[V9]";
    public static float HotUpdateTime = -1f;
    public static float FirstUpdateTime = -1f;
    public static float InitGameTime = -1f;

    /// <summary>
    /// The framework switches that follow the build type: a DEVELOP build turns off the hot update and the script
    /// packages. The build settings call it when they are applied, so the switches never depend on when this
    /// class was first touched.
    /// </summary>
    internal static void DeriveModes(VersionInfo.BUILD_TYPE type) =>
        UpdateMode = LuaByteMode = LuaBundleMode = type != VersionInfo.BUILD_TYPE.DEVELOP;

    /// <summary>Puts every field back to its start value for the current build type (tests, fresh runs).</summary>
    public static void ResetForTests()
    {
        DebugMode = false;
        DeriveModes(VersionInfo.BType);
        foreach (var field in typeof(AppConst).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            if (!field.IsLiteral && field.FieldType == typeof(string) && field.Name.EndsWith("URL", StringComparison.OrdinalIgnoreCase)
                || field.Name.StartsWith("WebImage", StringComparison.Ordinal) || field.Name.StartsWith("Avatar", StringComparison.Ordinal)
                || field.Name.StartsWith("LanguageUrl", StringComparison.Ordinal))
            {
                field.SetValue(null, "");
            }
        }
        WebUrl = BuildSettings.Current.DeveloperWebUrl;
        UpdateUrl2 = UserId = SocketAddress = "";
        SocketPort = 0;
        UseVornLogin = false;
        Version = AppID = platform = channel = language = package_id = "";
        MultiPointTouch = false;
        UserIP = ServerListIP = ServerName = ServerKey = ServerVersion = "";
        UserPort = 0;
        OpenScreenLog = Kochava_ = false;
        TimeZoneCode = "Asia/Shanghai";
        HotUpdateTime = FirstUpdateTime = InitGameTime = -1f;
    }
}
