namespace Vorn.Net;

/// <summary>
/// The game-server connection as its owner sees it. The socket client carries out connect, disconnect,
/// send and tick; the rest is not supported.
/// </summary>
public interface InterfaceNet
{
    void Connect(string ip, int port);

    void Disconnect();

    void SendMessage(CNetMessage msg);

    /// <summary>Called once per frame on the main thread; delivers at most one received message.</summary>
    void Tick(int nLimitedCount);

    void Release();

    void ClearMsgBuffer();

    bool ConnectStatus { get; set; }
}
