namespace Stavix;

/// <summary>Turns a queued network event of the scripts' socket into the script call Network.OnSocket(code, buffer).</summary>
public class SocketCommand : ControllerCommand
{
    public override void Execute(IMessage message)
    {
        if (message.Body is KeyValuePair<int, ByteBuffer> pair)
        {
            Util.CallMethod("Network", "OnSocket", pair.Key, pair.Value);
        }
    }
}
