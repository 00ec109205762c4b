using Vorn.Game;
using Vorn.Net;

/// <summary>
/// The core message handler: one in login mode for the game-server login module, one in game mode for the
/// game thread. This is its frame: the owner, the ids its dispatcher takes and the queue of ids to request
/// again; the handlers of the login chain and of the in-game messages fill it in.
/// </summary>
public class GMsg
{
    // The ids the dispatcher handles in both modes.
    private static readonly HashSet<int> BothModes =
    [
        501, 502, 503, 1001, 1002, 1005, 1015, 4001, 5021, 5002, 17001, 9033, 9034, 22003,
    ];

    // The counters and flags that only the login-mode handler records.
    private static readonly HashSet<int> LoginOnly =
    [
        1025, 8041, 9037, 11015, 12068, 12084, 12085, 17018,
    ];

    /// <summary>Ids that refresh messages named during login; the game thread requests them again later.</summary>
    public static Queue<int> refreshMessageList = new();

    /// <summary>True in game mode (the game thread's handler).</summary>
    public bool isGt;

    public GameThread? gameThread;

    public GameLogin? gameLogin;

    /// <summary>Cleared by the first heartbeat reply in game mode.</summary>
    public bool isInit;

    public GMsg(GameThread _gameThread)
    {
        isGt = true;
        gameThread = _gameThread;
        isInit = true;
    }

    public GMsg(GameLogin _gameLogin)
    {
        gameLogin = _gameLogin;
        isInit = true;
    }

    internal static void ResetForTests() => refreshMessageList = new Queue<int>();

    /// <summary>The dispatcher, for every message that reaches the handler after its status byte.</summary>
    public void NetHandleRecvMessage(CNetMessage msg) => HandleMessage(msg);

    /// <summary>True when the message is one the dispatcher handles in this mode; any other is ignored.</summary>
    public bool HandleMessage(CNetMessage msg)
    {
        if (msg == null)
        {
            return false;
        }
        return BothModes.Contains(msg.MessageID) || (!isGt && LoginOnly.Contains(msg.MessageID));
    }

    /// <summary>
    /// Starts the login chain. Until the chain is here the login ends at once on the connection, so that a
    /// development build reaches the game thread against any game server.
    /// </summary>
    public void RequestLogin()
    {
        VGLog.Debug("发送登录请求");
        gameLogin?.OnLoginSuccessEvent();
    }

    /// <summary>Sends through the owner's connection.</summary>
    public void SendMessage(CNetMessage msg)
    {
        if (isGt)
        {
            gameThread?.SendMessage(msg);
        }
        else
        {
            gameLogin?.SendMessage(msg);
        }
    }
}
