using Vorn.Engine;

/// <summary>
/// The social-login manager. No social channel exists on the desktop yet: an SDK login and an account switch
/// report that the channel could not start ("SEC_1001"), so the callers' failure roads are the ones taken.
/// </summary>
public class SDKManager
{
    public const string ERRORCODE_INIT_FAIL = "SEC_1001";
    public const string ERRORCODE_LOGIN_FAILL = "SEC_1002";
    public const string ERRORCODE_LOGIN_ERROR = "SEC_1003";
    public const string ERRORCODE_LOGIN_CANCEL = "SEC_1004";
    public const string ERRORCODE_GET_BOUNDLIST = "SEC_2001";
    public const string ERRORCODE_BOUND_CHANNEL = "SEC_2002";
    public const string ERRORCODE_SWITCH_ERROR = "SEC_3001";
    public const string ERRORCODE_SWITCH_SAME_ACCOUNT = "SEC_3002";

    public const string NoChannel = "no social channel";

    private static SDKManager? _inst;

    public static SDKManager Inst => _inst ??= new SDKManager();

    /// <summary>The channel of the current channel object; the maker's own until a channel is made.</summary>
    public VersionInfo.ACCOUNT_SDK_CHANNEL_TYPE accountChannelType { get; private set; } = VersionInfo.ACCOUNT_SDK_CHANNEL_TYPE.VORN;

    /// <summary>The channel id the account service knows the channel by ("FB" for Facebook); empty for the maker's own.</summary>
    public string accountChannelId { get; private set; } = "";

    /// <summary>The SDK login of a channel: reports its outcome to one of the two receivers.</summary>
    public static void Handle(int accountChannelType, Action<SDKParam>? complete, Action<string, string>? fail)
    {
        EngineHost.Current.Log.Write(LogType.Log, "创建 SDK " + (VersionInfo.ACCOUNT_SDK_CHANNEL_TYPE)accountChannelType);
        VGLog.Log("SDK -> Init faill! " + NoChannel);
        fail?.Invoke(ERRORCODE_INIT_FAIL, NoChannel);
    }

    /// <summary>Switches to the account of a social user; reports the outcome to one of the two receivers.</summary>
    public static void SwitchAccount(int acType, Action? complete, Action<string>? fail)
    {
        EngineHost.Current.Log.Write(LogType.Warning, "Call -> SwitchAccount");
        Handle(acType, null, (code, _) =>
        {
            EngineHost.Current.Log.Write(LogType.Warning, "Call -> SwitchSDKLogin Faill " + code);
            fail?.Invoke(code);
        });
    }

    internal static void ResetForTests() => _inst = null;
}
