/// <summary>The maker's own channel: its login is the stored account id.</summary>
public class VornSDK : VornSDKBase
{
    public override void Init() => manager?.InitSucceedCallback();

    public override void Login() => manager?.LoginSucceedCallback(new SDKParam { userId = VornSession.GetVornId() });
}
