namespace Vorn.TestPeer;

/// <summary>One frame as the peer received it: the ids, the body and the whole frame as it came off the wire.</summary>
public sealed record PeerFrame(int ConnectionId, int MessageId, int SessionId, byte[] Body, byte[] Raw)
{
    /// <summary>A reader over the body from its first byte (requests carry no status byte).</summary>
    public PeerBodyReader Read() => new(Body);

    public override string ToString() => $"#{ConnectionId} id {MessageId} session {SessionId} body {Body.Length} bytes";
}
