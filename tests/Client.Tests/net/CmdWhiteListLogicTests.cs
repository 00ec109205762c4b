/*
 * Plays small timed scripts against the send throttle, with a clock set by hand and a writer that
 * records frames instead of sending them. Each step sets the time, sends a request or ticks, and
 * compares the frames written in that step with the expected labels. One throttle lives through a
 * whole script, so held requests carry over from step to step.
 */
using System.Buffers.Binary;
using System.Globalization;
using Vorn.Net;

namespace Vorn.Client.Tests.Net;

/// <summary>
/// The send throttle on the engine's real-time clock, as timed scripts. Each step is
/// "TIME send ID:BODY[@SESSION] => WRITTEN" or "TIME tick => WRITTEN", where WRITTEN lists the frames
/// written by that step ("-" for none). Bodies are one int; the session id is 1 unless given.
/// </summary>
public class CmdWhiteListLogicTests : IDisposable
{
    private readonly NetTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class RecordingWriter : IFrameWriter
    {
        public List<byte[]> Frames { get; } = new();

        public void WriteFrame(byte[] frame) => Frames.Add(frame);
    }

    /// <summary>
    /// A write restarts its id's 0.6 s wait, whether it came from a send or a tick. In the
    /// overtaking row 1005:3 goes out at 0.7, so 1005:2 is still held at 0.8 and leaves by 1.4.
    /// Repeats are compared with held requests, not with sent ones: 1005:1 is held at 0.1 although
    /// the same body went out at 0, and its copy at 0.2 is dropped.
    /// </summary>
    [Theory]
    [InlineData("the first request of an id goes at once",
        "0 send 1005:1 => 1005:1")]
    [InlineData("a second request within 0.6 s is held until a tick at 0.6 s",
        "0 send 1005:1 => 1005:1; 0.1 send 1005:2 => -; 0.5 tick => -; 0.6 tick => 1005:2; 1.3 tick => -")]
    [InlineData("three bodies of one id go out 0.6 s apart",
        "0 send 1005:1 => 1005:1; 0.1 send 1005:2 => -; 0.2 send 1005:3 => -; 0.6 tick => 1005:2; 0.9 tick => -; 1.2 tick => 1005:3")]
    [InlineData("a repeat equal to a held one is dropped",
        "0 send 1005:1 => 1005:1; 0.1 send 1005:1 => -; 0.2 send 1005:1 => -; 0.6 tick => 1005:1; 1.2 tick => -")]
    [InlineData("a different session id makes a different request",
        "0 send 1005:1 => 1005:1; 0.1 send 1005:1@0 => -; 0.2 send 1005:1 => -; 0.6 tick => 1005:1@0; 1.2 tick => 1005:1")]
    [InlineData("8008 and 8003 pass at once every time",
        "0 send 8008:1 => 8008:1; 0 send 8008:1 => 8008:1; 0.1 send 8003:1 => 8003:1; 0.1 send 8003:1 => 8003:1; 0.7 tick => -")]
    [InlineData("after 0.6 s a new request overtakes the held ones",
        "0 send 1005:1 => 1005:1; 0.1 send 1005:2 => -; 0.7 send 1005:3 => 1005:3; 0.8 tick => -; 1.4 tick => 1005:2")]
    [InlineData("ids are throttled apart and released in the order they were first sent",
        "0 send 5002:1 => 5002:1; 0 send 4001:1 => 4001:1; 0.1 send 4001:2 => -; 0.1 send 5002:2 => -; 0.6 tick => 5002:2 4001:2")]
    [InlineData("held requests wait for a tick, however late",
        "0 send 1005:1 => 1005:1; 0.1 send 1005:2 => -; 5 send 9034:1 => 9034:1; 9 tick => 1005:2")]
    public void Timed_sends(string name, string script)
    {
        var writer = new RecordingWriter();
        var throttle = new CmdWhiteListLogic();
        throttle.SetSocketClient(writer);

        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            var (action, expected) = (step.Split("=>")[0].Trim(), step.Split("=>")[1].Trim());
            var words = action.Split(' ');
            // Times are absolute, not steps from the last one, and the invariant culture keeps
            // "0.6" from depending on the machine's decimal separator.
            _engine.Time.Now = double.Parse(words[0], CultureInfo.InvariantCulture);
            // Frames from earlier steps are removed, so the comparison sees what this step wrote.
            writer.Frames.Clear();
            if (words[1] == "send")
            {
                throttle.SendMessage(Request(words[2]));
            }
            else
            {
                throttle.Tick();
            }
            var written = writer.Frames.Count == 0 ? "-" : string.Join(' ', writer.Frames.Select(Label));
            Assert.True(expected == written, $"{name}: at \"{step}\" wrote {written}");
        }
    }

    private static CNetMessage Request(string label)
    {
        // "1005:1@0" becomes id 1005, body 1, session 0; without the "@" part the session is 1.
        var session = label.Contains('@') ? int.Parse(label.Split('@')[1], CultureInfo.InvariantCulture) : 1;
        var parts = label.Split('@')[0].Split(':');
        var msg = new CNetMessage { MessageID = int.Parse(parts[0], CultureInfo.InvariantCulture), SessionID = session };
        msg.AddInt(int.Parse(parts[1], CultureInfo.InvariantCulture));
        return msg;
    }

    // Read back from the frame bytes, not from the message, so that what was really written is checked.
    private static string Label(byte[] frame)
    {
        // A header of 16 bytes and one int. Id, session and body then sit at offsets 8, 12 and 16,
        // after the length and the marker.
        Assert.Equal(20, frame.Length);
        var id = BinaryPrimitives.ReadInt32BigEndian(frame.AsSpan(8));
        var session = BinaryPrimitives.ReadInt32BigEndian(frame.AsSpan(12));
        var body = BinaryPrimitives.ReadInt32BigEndian(frame.AsSpan(16));
        return session == 1 ? $"{id}:{body}" : $"{id}:{body}@{session}";
    }
}
