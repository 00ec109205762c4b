using Vorn.Engine;
using Vorn.Net;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>A connection that writes down each message handed to it, with the time it was handed over.</summary>
internal sealed class RecordingNet : InterfaceNet
{
    public List<(double Time, CNetMessage Msg)> Sent { get; } = new();

    public bool ConnectStatus { get; set; } = true;

    public void SendMessage(CNetMessage msg) => Sent.Add((EngineHost.Current.Clock.unscaledTime, msg));

    public void Connect(string ip, int port)
    {
    }

    public void Disconnect()
    {
    }

    public void Tick(int nLimitedCount)
    {
    }

    public void Release()
    {
    }

    public void ClearMsgBuffer()
    {
    }
}
