/// <summary>
/// The result of a social SDK login: the social user id and profile. The channel properties read the manager's
/// current channel, not the parameter. The token never appears in its text form.
/// </summary>
public class SDKParam
{
    public string userId = "";
    public string id = "";
    public string name = "";
    public string picturede = "";
    public string token = "";
    public string email = "";

    public VersionInfo.ACCOUNT_SDK_CHANNEL_TYPE accountChannelType => SDKManager.Inst.SDK?.accountChannelType ?? VersionInfo.ACCOUNT_SDK_CHANNEL_TYPE.VORN;

    public string accountChannelId => SDKManager.Inst.SDK?.accountChannelId ?? "";

    public override string ToString() => "onlyId : " + userId;
}
