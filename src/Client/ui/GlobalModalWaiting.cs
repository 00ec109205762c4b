using Vorn.Engine;

/// <summary>
/// The message ids whose sending puts up the global modal-wait cover until a reply with that id arrives.
/// The scripts own the list; the client starts with none. The cover is one on/off state with no count,
/// so one listed reply lowers it even while other listed requests are unanswered. Main thread only.
/// </summary>
public class GlobalModalWaiting
{
    public static readonly Dictionary<int, int> modalWaitingMsgList = new();

    public static void AddModalWaiting(int id) => modalWaitingMsgList.TryAdd(id, id);

    public static void RemoveModalWaiting(int id) => modalWaitingMsgList.Remove(id);

    public static bool ModalWaiting(int id) => modalWaitingMsgList.ContainsKey(id);

    public static void ShowModalWaiting()
    {
        if (EngineHost.HasCurrent)
        {
            EngineHost.Current.UIRoot.ShowModalWait();
        }
    }

    public static void CloseModalWaiting()
    {
        if (EngineHost.HasCurrent)
        {
            EngineHost.Current.UIRoot.CloseModalWait();
        }
    }

    public static void ClearWaitingList()
    {
        modalWaitingMsgList.Clear();
        CloseModalWaiting();
    }

    /// <summary>The connection's hook for every request, before the throttle: held or dropped requests still raise it.</summary>
    internal static void OnMessageSent(int id)
    {
        if (ModalWaiting(id))
        {
            ShowModalWaiting();
        }
    }

    /// <summary>The connection's hook for every delivered reply, before its status is acted on.</summary>
    internal static void OnMessageReceived(int id)
    {
        if (ModalWaiting(id))
        {
            CloseModalWaiting();
        }
    }

    /// <summary>
    /// The connection's hook for a listed request that was lost for want of a connection: no reply will lower
    /// the cover it raised.
    /// </summary>
    internal static void OnMessageDropped(int id)
    {
        if (ModalWaiting(id))
        {
            CloseModalWaiting();
        }
    }

    /// <summary>Back to the start state: an empty list (the cover belongs to the engine).</summary>
    internal static void ResetForTests() => modalWaitingMsgList.Clear();
}
