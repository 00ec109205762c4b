/// <summary>What this build of the client is: build type, channels, version and a few switches.</summary>
public class VersionInfo
{
    public enum BUILD_TYPE
    {
        DEVELOP = 0,
        DEVELOP_SELECT_SERVER = 1,
        DEVELOP_SPECITFY_SERVER = 2,
        INPUT_SYSTEM_ID = 3,
        LIVE = 4,
        LIVE_LOG = 5,
    }

    public enum ACCOUNT_SDK_CHANNEL_TYPE
    {
        VORN = 0,
        FACEBOOK = 1,
    }

    public enum PAY_SDK_CHANNEL_TYPE
    {
        VORN = 0,
        GOOGLE_PAY = 1,
        APP_STORE = 2,
    }

    public static BUILD_TYPE BType = BUILD_TYPE.LIVE;
    public static ACCOUNT_SDK_CHANNEL_TYPE ACType = ACCOUNT_SDK_CHANNEL_TYPE.FACEBOOK;
    public static PAY_SDK_CHANNEL_TYPE PCType = PAY_SDK_CHANNEL_TYPE.GOOGLE_PAY;
    public static string Version = "1.6.0";
    public static string BundleVersion = "1.6.0";
    public static bool AccountValidation;

    /// <summary>The fixed game server of DEVELOP_SPECITFY_SERVER; a build setting.</summary>
    public static string SpecifyIP = "127.0.0.1";
    public static int SpecifyPort = 8083;
    public static bool IsCompression;
    public static bool IsFirstPackage;

    /// <summary>Back to the shipped values (tests, and before build settings are applied).</summary>
    public static void ResetForTests()
    {
        BType = BUILD_TYPE.LIVE;
        ACType = ACCOUNT_SDK_CHANNEL_TYPE.FACEBOOK;
        PCType = PAY_SDK_CHANNEL_TYPE.GOOGLE_PAY;
        Version = "1.6.0";
        BundleVersion = "1.6.0";
        AccountValidation = false;
        SpecifyIP = "127.0.0.1";
        SpecifyPort = 8083;
        IsCompression = false;
        IsFirstPackage = false;
    }
}
