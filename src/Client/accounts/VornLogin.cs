using Vorn.Game;

/// <summary>
/// The account login against the maker's account service, a top-level module. The account steps come with
/// the accounts; until then the module reports success at once with no last server known, so that the
/// game-server login picks its server itself.
/// </summary>
public class VornLogin : AFBaseClass, InterfaceMoudle
{
    public delegate void VornLoginSuccess(ServerInfo? lastServerInfo);

    public delegate void VornLoginFailed();

    public event VornLoginSuccess? VornLoginSuccessEvent;

    /// <summary>Kept for the application's failure handler; the module never raises it.</summary>
    public event VornLoginFailed? ChangToInitalizationEvent;

    /// <summary>Makes a login without a stored account id register a new account.</summary>
    public bool newGame;

    public VornLogin(VornLoginSuccess? success, VornLoginFailed? failed, bool isNewGame)
    {
        newGame = isNewGame;
        VornLoginSuccessEvent += success;
        ChangToInitalizationEvent += failed;
    }

    public void Create()
    {
        VGLog.Warn("[VornLogin] > the account service is not reached yet; going on without a last server");
        VornLoginSuccessEvent?.Invoke(null);
    }

    public void OnApplicationPause()
    {
    }

    public void OnLevelLoaded(int nScene)
    {
    }

    public void OnApplicationQuit()
    {
    }

    internal void OnFailed() => ChangToInitalizationEvent?.Invoke();
}
