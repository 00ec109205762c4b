using Vorn.Engine;
using Stavix;

/// <summary>
/// The settings component of the first scene: the package identity with its defaults. When it wakes it copies
/// the identity into <see cref="AppConst"/> and sets the log and login switches by the build type.
/// </summary>
public class AppSeting : Component
{
    public string AppID;
    public string platform = "android";
    public string channel = "google-play";
    public string language = "en";
    public string package_id = "mq-android-googleplay-en-01";
    public string serverName = "Dustreach";
    public bool multiPointTouch;

    public AppSeting()
    {
        AppID = BuildSettings.Current.AppId;
    }

    protected override void Awake()
    {
        AppConst.AppID = AppID;
        AppConst.Version = VersionInfo.Version;
        AppConst.package_id = package_id;
        AppConst.language = language;
        AppConst.channel = channel;
        AppConst.platform = platform;
        AppConst.ServerName = serverName;
        AppConst.MultiPointTouch = multiPointTouch;

        // Every desktop player of this client is the PC client, whatever operating system runs it.
        if (Engine.IsDesktopPlayer)
        {
            AppConst.platform = "PC_CLIENT";
            AppConst.package_id = "mq-pc-en-01";
        }

        ApplyBuildSwitches(VersionInfo.BType);
    }

    /// <summary>The five switches that follow the build type; an unknown type leaves them as they are.</summary>
    public static void ApplyBuildSwitches(VersionInfo.BUILD_TYPE type)
    {
        (bool screenLog, bool log, bool debugLog, bool vornLogin, bool kochava)? row = type switch
        {
            VersionInfo.BUILD_TYPE.DEVELOP => (true, true, true, false, false),
            VersionInfo.BUILD_TYPE.DEVELOP_SELECT_SERVER => (true, true, true, false, false),
            VersionInfo.BUILD_TYPE.DEVELOP_SPECITFY_SERVER => (true, true, true, true, false),
            VersionInfo.BUILD_TYPE.INPUT_SYSTEM_ID => (false, false, false, true, false),
            VersionInfo.BUILD_TYPE.LIVE => (false, false, false, true, true),
            VersionInfo.BUILD_TYPE.LIVE_LOG => (true, true, true, true, false),
            _ => null,
        };
        if (row is not { } r)
        {
            return;
        }
        AppConst.OpenScreenLog = r.screenLog;
        VGLog.EnableLog = r.log;
        VGLog.EnableDebugLog = r.debugLog;
        AppConst.UseVornLogin = r.vornLogin;
        AppConst.Kochava_ = r.kochava;
    }
}
