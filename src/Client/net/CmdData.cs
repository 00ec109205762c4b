namespace Vorn.Net;

/// <summary>One request held back by the send throttle.</summary>
public class CmdData
{
    public CNetMessage msg = null!;

    public static CmdData Create(CNetMessage _msg) => new() { msg = _msg };
}
