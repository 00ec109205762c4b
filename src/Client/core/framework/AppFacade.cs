namespace Stavix;

/// <summary>The application's facade; creating it registers the start-up command.</summary>
public class AppFacade : Facade
{
    private static AppFacade? _instance;

    public AppFacade()
    {
        RegisterCommand(NotiConst.START_UP, typeof(StartUpCommand));
    }

    public static AppFacade Instance => _instance ??= new AppFacade();

    /// <summary>Forgets the facade and its managers (tests and fresh runs).</summary>
    public static void ResetForTests() => _instance = null;

    /// <summary>Runs the start-up command once: it is removed after its first run.</summary>
    public void StartUp()
    {
        SendMessageCommand(NotiConst.START_UP);
        RemoveMultiCommand(NotiConst.START_UP);
    }
}
