namespace Vorn.TestPeer;

/// <summary>A received request handed to a handler, with ways to answer it now, later, or not at all.</summary>
public sealed class PeerRequest
{
    internal PeerRequest(PeerFrame frame, PeerConnection connection)
    {
        Frame = frame;
        Connection = connection;
    }

    public PeerFrame Frame { get; }
    public PeerConnection Connection { get; }

    /// <summary>Answers with the request's id and session id: the status byte, then the fields.</summary>
    public Task Reply(sbyte status = 0, Action<FrameBuilder>? fields = null) =>
        Connection.SendAsync(Build(Frame.MessageId, Frame.SessionId, status, fields));

    /// <summary>Answers after a delay; other frames may go out meanwhile.</summary>
    public Task ReplyAfter(TimeSpan delay, sbyte status = 0, Action<FrameBuilder>? fields = null) =>
        Task.Delay(delay).ContinueWith(_ => Reply(status, fields), TaskScheduler.Default).Unwrap();

    /// <summary>Sends any frame on the request's connection (several replies, another id).</summary>
    public Task Send(FrameBuilder frame) => Connection.SendAsync(frame);

    internal static FrameBuilder Build(int id, int session, sbyte status, Action<FrameBuilder>? fields)
    {
        var frame = new FrameBuilder(id, session).Status(status);
        fields?.Invoke(frame);
        return frame;
    }
}
