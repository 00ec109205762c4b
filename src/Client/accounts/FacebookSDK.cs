/*
 * Runs a social sign-in as a chain of callbacks and reports the outcome to the manager. Init leads
 * through OnInitComplete straight into Login, whose result goes to HandleResult; that requests the
 * profile, and HandleRequestResult turns the answer and the current access token into an SDKParam.
 * A failure at any of these steps ends the chain with a manager callback.
 */
using Stavix;
using Vorn.Engine;
using Vorn.Engine.Platform;

/// <summary>
/// The social channel "FB": the platform's social sign-in, then a profile query; the user is logged out after
/// every query, so each use asks the player to sign in again.
/// </summary>
public class FacebookSDK : VornSDKBase
{
    public static readonly string[] ReadPermissions = ["public_profile", "email", "user_friends"];

    /// <summary>
    /// HandleRequestResult looks these four fields up by name, so the query and those lookups must
    /// change together; the email field also relies on the "email" permission above.
    /// </summary>
    public const string ProfileQuery = "/me?fields=email,id,name,picture";

    public FacebookSDK()
    {
        accountChannelId = "FB";
    }

    private static ISocialLogin Social
    {
        get
        {
            var social = EngineHost.Current.Social;
            // The local implementation gets its address from the build settings on first use; one
            // already set is kept.
            if (social is LocalSocialLogin { Url.Length: 0 } local)
            {
                local.Url = BuildSettings.Current.SocialLoginUrl;
            }
            return social;
        }
    }

    public override void Init()
    {
        VGLog.Debug("Facebook Init");
        if (Social.IsInitialized)
        {
            Social.ActivateApp();
            OnInitComplete();
            return;
        }
        VGLog.Debug("Facebook SDK Init");
        Social.Init(OnInitComplete, OnHideUnity);
    }

    public void OnInitComplete()
    {
        VGLog.Debug("Facebook OnInitComplete");
        // The callback carries no outcome, so the state is asked here; without this check a failed
        // start would go on to sign in.
        if (!Social.IsInitialized)
        {
            manager?.InitFaillCallback("");
            return;
        }
        Social.ActivateApp();
        VGLog.Debug("Facebook OnInitComplete Succeed");
        Login();
    }

    public void OnHideUnity(bool isGameShown)
    {
    }

    public override void Login()
    {
        VGLog.Debug("Facebook Login");
        // An existing session skips the sign-in prompt and goes directly to the profile query.
        if (Social.IsLoggedIn)
        {
            RequestBaseInfo();
            return;
        }
        VGLog.Debug("Facebook SDK Login");
        Social.LogInWithReadPermissions(ReadPermissions, HandleResult);
    }

    public void HandleResult(SocialResult? result)
    {
        VGLog.Debug("Facebook HandleResult");
        if (result == null)
        {
            manager?.LoginFaillCallback("");
            return;
        }
        VGLog.Debug("Facebook HandleResult Result");
        // Failed has already told the manager, so reporting again here would answer one login
        // twice.
        if (Failed(result))
        {
            return;
        }
        RequestBaseInfo();
    }

    public void RequestBaseInfo() => Social.API(ProfileQuery, HttpMethod.Get, HandleRequestResult);

    public void HandleRequestResult(SocialResult? result)
    {
        // The finally block ends the session on the early returns too, and when a manager callback
        // throws.
        try
        {
            if (result == null)
            {
                manager?.LoginFaillCallback("");
                return;
            }
            if (Failed(result))
            {
                return;
            }
            // The token has to be read before the logout in the finally block ends the session it
            // belongs to.
            var token = Social.CurrentAccessToken;
            var param = new SDKParam { token = token?.TokenString ?? "", userId = token?.UserId ?? "" };
            var fields = result.ResultDictionary;
            // A field absent from the answer leaves its SDKParam member untouched and does not
            // fail the login.
            if (fields.TryGetValue("email", out var email))
            {
                param.email = email?.ToString() ?? "";
            }
            if (fields.TryGetValue("name", out var name))
            {
                param.name = name?.ToString() ?? "";
            }
            if (fields.TryGetValue("id", out var id))
            {
                param.id = id?.ToString() ?? "";
            }
            if (fields.TryGetValue("picture", out var picture))
            {
                param.picturede = picture?.ToString() ?? "";
            }
            manager?.LoginSucceedCallback(param);
        }
        finally
        {
            Social.LogOut();
        }
    }

    public override void Logout()
    {
        if (Social.IsInitialized)
        {
            Social.LogOut();
        }
    }

    // The failure checks shared by the login and the profile query; true when one answered.
    private bool Failed(SocialResult result)
    {
        // The order decides which callback is used: a result with both an error and the cancelled
        // flag is reported as an error. Callers must rule out a null result first.
        if (!string.IsNullOrEmpty(result.Error))
        {
            manager?.LoginErrorCallback(result.Error);
            return true;
        }
        if (result.Cancelled)
        {
            manager?.LoginCancelCallback("");
            return true;
        }
        if (string.IsNullOrEmpty(result.RawResult))
        {
            manager?.LoginErrorCallback("Empty Response");
            return true;
        }
        return false;
    }
}
