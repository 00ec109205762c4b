namespace Vorn.Engine.Platform;

/// <summary>
/// A social sign-in provider: initialised once, then a log-in with read permissions, profile queries by path
/// with the signed-in user's token, and a log-out. Callbacks come on the main thread.
/// </summary>
public interface ISocialLogin
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>The signed-in user's token and id; null while nobody is signed in.</summary>
    SocialAccessToken? CurrentAccessToken { get; }

    void Init(Action onInitComplete, Action<bool> onHide);

    void ActivateApp();

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback);

    void API(string query, HttpMethod method, Action<SocialResult> callback);

    void LogOut();
}
