/// <summary>A social-login channel; each answers through the manager's callbacks.</summary>
public class VornSDKBase
{
    public string accountChannelId = "";
    public VersionInfo.ACCOUNT_SDK_CHANNEL_TYPE accountChannelType;
    public SDKManager? manager;

    public virtual void Init()
    {
    }

    public virtual void InitCallback()
    {
    }

    public virtual void Login()
    {
    }

    public virtual void LoginCallback()
    {
    }

    public virtual void Logout()
    {
    }

    public virtual void LogoutCallback()
    {
    }

    /// <summary>The channel object of a channel; null for a channel that has none.</summary>
    public static VornSDKBase? Create(VersionInfo.ACCOUNT_SDK_CHANNEL_TYPE channel, SDKManager manager)
    {
        VornSDKBase? sdk = channel switch
        {
            VersionInfo.ACCOUNT_SDK_CHANNEL_TYPE.FACEBOOK => new FacebookSDK(),
            VersionInfo.ACCOUNT_SDK_CHANNEL_TYPE.VORN => new VornSDK(),
            _ => null,
        };
        if (sdk != null)
        {
            sdk.accountChannelType = channel;
            sdk.manager = manager;
        }
        return sdk;
    }
}
