/*
 * Checks what one tick does with received frames and when requests leave. Received bytes gather in
 * a buffer until a frame is whole, then wait in a queue from which each tick takes one; its status
 * decides whether the owner, the status box, the avatar hook or nobody hears of it. Sends may be
 * held back when an id repeats, and are released by a tick that finds the queue empty. The
 * recorders write into the rig's Events, so their calls and the owner's messages share one order.
 */
using Vorn.Net;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Net;

/// <summary>Received frames delivered one per tick, the reply statuses the client acts on, and the order of sends.</summary>
public sealed class SocketClientDeliveryTests : IDisposable
{
    private readonly SocketRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Stands in for the status box and the notice, turning each call into an event line; a missing
    /// button name is written as "-".
    /// </summary>
    private sealed class RecordingStatusUi(SocketRig rig) : ISocketStatusUi
    {
        /// <summary>
        /// Kept so that the test can press OK later, after checking that showing the box alone does
        /// not quit.
        /// </summary>
        public Action? Ok { get; private set; }

        public void ShowError(string title, string errorMsg, bool isLoad, Action? onOk, Action? onCancel, string? okName, string? cancelName)
        {
            Ok = onOk;
            rig.Note($"box {title}/{errorMsg} load={isLoad} cancel={onCancel != null} names={okName ?? "-"},{cancelName ?? "-"}");
        }

        public void ShowNotice(string text) => rig.Note("notice " + text);
    }

    private sealed class RecordingAvatar(SocketRig rig) : IUploadedAvatar
    {
        public void DeleteImage() => rig.Note("delete picture");
    }

    [Fact]
    public void Three_frames_in_one_write_are_delivered_on_three_ticks_oldest_first()
    {
        var peer = _rig.Connect();
        var three = SocketRig.Frame(501, 0, f => f.Long(1))
            .Concat(SocketRig.Frame(502, 0, f => f.Long(2)))
            .Concat(SocketRig.Frame(503, 0, f => f.Long(3)))
            .ToArray();
        SocketRig.Push(peer, three);
        // All three must be queued before the first tick; otherwise a tick could find nothing and
        // the frames would shift to later ones.
        SocketRig.WaitUntil(() => _rig.Client.Waiting == 3, "three queued frames");

        var perTick = new List<string>();
        // Four ticks for three frames: the last one must add nothing, which gives the empty string
        // at the end.
        for (var i = 0; i < 4; i++)
        {
            var before = _rig.Events.Count;
            _rig.Tick();
            perTick.Add(string.Join(", ", _rig.Events.Skip(before)));
        }

        Assert.Equal(["message 501 status 0", "message 502 status 0", "message 503 status 0", ""], perTick);
        Assert.Equal([1L, 2L, 3L], _rig.Messages.Select(m => m.ReadLong()));
    }

    [Theory]
    [InlineData("inside the length field", 2)]
    [InlineData("right after the length field", 4)]
    [InlineData("inside the header", 7)]
    [InlineData("one byte before the end", -1)]
    public void A_frame_split_over_two_reads_is_one_message(string name, int split)
    {
        var peer = _rig.Connect();
        var frame = SocketRig.Frame(503, 0, f => f.String("héllo").Int(42));
        // A negative split counts from the end, so -1 holds back just the last byte.
        var at = split > 0 ? split : frame.Length + split;

        SocketRig.Push(peer, frame[..at]);
        // Waiting for the first part to be buffered forces a second read. Without it both writes
        // could arrive together and the split would go untested.
        SocketRig.WaitUntil(() => _rig.Client.Buffered == at, "the first part in the receive stream");
        Assert.Equal(0, _rig.Client.Waiting);
        SocketRig.Push(peer, frame[at..]);
        _rig.TickUntil(() => _rig.Messages.Count == 1, name);

        var msg = _rig.Messages[0];
        Assert.Equal(("héllo", 42), (msg.ReadString(), msg.ReadInt()));
        Assert.Equal(0, _rig.Client.Buffered);
        Assert.Empty(_rig.Engine.Errors);
    }

    // Each reply carries the status and then the strings of the fields column ("|" between them). Events lists
    // what the tick did with it; every request id is one the modal wait is held for.
    [Theory]
    [InlineData("0 goes to the owner", 1005, 0, false, "", "message 1005 status 0")]
    [InlineData("3 goes to the owner", 1005, 3, false, "", "message 1005 status 3")]
    [InlineData("an unknown negative value goes to the owner", 1005, -5, false, "", "message 1005 status -5")]
    [InlineData("the lowest value goes to the owner", 1005, -128, false, "", "message 1005 status -128")]
    [InlineData("-3 reaches nobody", 1005, -3, false, "", "")]
    [InlineData("-4 reaches no handler (the script call is all)", 1005, -4, false, "", "")]
    [InlineData("-2 without a fresh-login handler does nothing", 1005, -2, false, "", "")]
    [InlineData("-2 calls the fresh-login handler", 1005, -2, true, "", "fresh login")]
    [InlineData("-1 shows its text as the notice", 1005, -1, false, "Not enough gold", "notice Not enough gold")]
    [InlineData("-10 shows the box, then the connection is lost", 1005, -10, false, "Banned|Your account is closed",
        "box Banned/Your account is closed load=True cancel=False names=-,-; disconnected")]
    [InlineData("a refused head change deletes the uploaded picture and goes on", 1032, -1, false, "Bad picture",
        "delete picture; notice Bad picture")]
    [InlineData("a refused head change with an owner's status also goes on", 1032, 7, false, "", "delete picture; message 1032 status 7")]
    [InlineData("an accepted head change deletes nothing", 1032, 0, false, "", "message 1032 status 0")]
    public void Reply_statuses(string name, int id, int status, bool freshLoginHandler, string fields, string expected)
    {
        var ui = new RecordingStatusUi(_rig);
        // The box and avatar hooks are static, so they are set before any reply can arrive.
        SocketClient.StatusUi = ui;
        SocketClient.Avatar = new RecordingAvatar(_rig);
        if (freshLoginHandler)
        {
            _rig.Client.SetHandleReConnect(() => _rig.Note("fresh login"));
        }
        // Registers the id, so that sending it raises the modal wait. The reply has to lower it
        // again whatever its status, even when no handler is called.
        GlobalModalWaiting.AddModalWaiting(id);
        _rig.Peer.Answer(id, (sbyte)status, f =>
        {
            // Empty entries are dropped, so a row without fields sends the status alone, and
            // "Banned|Your account is closed" sends two strings.
            foreach (var text in fields.Split('|', StringSplitOptions.RemoveEmptyEntries))
            {
                f.String(text);
            }
        });
        _rig.Connect();
        // Drops the "connected" entry, leaving only what the single tick below causes.
        _rig.Events.Clear();

        _rig.Client.SendMessage(SocketRig.Request(id, 1));
        Assert.True(_rig.Engine.Host.UIRoot.ModalWaiting, "the request should raise the modal wait");
        SocketRig.WaitUntil(() => _rig.Client.Waiting == 1, "the reply");
        _rig.Tick();

        // Compared by hand so that a failure names the row along with the events it produced.
        Assert.True(expected == string.Join("; ", _rig.Events), $"{name}: {string.Join("; ", _rig.Events)}");
        Assert.False(_rig.Engine.Host.UIRoot.ModalWaiting, name + ": the reply should lower the modal wait");
        Assert.Empty(_rig.OutsideTheTick);
        // The log prints the status as an unsigned byte: -1 appears as 255, -10 as 246 and -128 as
        // 128.
        var received = $"<color=yellow>[Socket Rec]</color> CMD = <color=yellow>[{id}]</color> status : {unchecked((byte)(sbyte)status)}";
        Assert.Contains(_rig.Engine.Lines, l => l.Text == VGLog.DebugTag + received);
        // Only -10 ends the connection. Its second string becomes both ErrorStr and the reason in
        // the lost-connection line, and the program quits only once OK is pressed.
        if (status == -10)
        {
            Assert.Equal("Your account is closed", _rig.Client.Current!.ErrorStr);
            Assert.Single(_rig.ErrorsStartingWith("Connection was closed by the server:>  Your account is closed"));
            Assert.False(_rig.Client.Connected);
            Assert.False(_rig.Engine.Host.QuitRequested);
            ui.Ok!();
            Assert.True(_rig.Engine.Host.QuitRequested, "the box's OK should quit");
        }
        else
        {
            Assert.True(_rig.Client.Connected, name + ": the connection should stay");
        }
        if (status == -1)
        {
            Assert.Equal(fields, _rig.Client.Current!.ErrorStr);
        }
    }

    [Fact]
    public void A_waiting_message_keeps_held_sends_held_until_a_tick_finds_none()
    {
        var peer = _rig.Connect();
        _rig.Client.SendMessage(SocketRig.Request(1005, 1));
        _rig.Client.SendMessage(SocketRig.Request(1005, 2)); // held: the same id within 0.6 s
        SocketRig.Push(peer, SocketRig.Frame(503, 0).Concat(SocketRig.Frame(503, 0)).ToArray());
        SocketRig.WaitUntil(() => _rig.Client.Waiting == 2, "two queued frames");
        // Takes the clock past the 0.6 s limit, so from here on only the waiting messages can keep
        // the second request back.
        _rig.Engine.Time.Advance(1);

        _rig.Tick();
        _rig.Tick();
        // Frames go out in the order written, so a held request released by those ticks would come before this one.
        _rig.Client.SendMessage(SocketRig.Request((int)E_MESSAGE.MARCH_LIST_DETAIL, 9));
        _rig.WaitForFrame(f => f.MessageId == (int)E_MESSAGE.MARCH_LIST_DETAIL);
        Assert.Equal(["1005:1", "8008:9"], Sent());

        // The queue is empty now, so this third tick releases the held request.
        _rig.Tick();
        _rig.WaitForFrame(f => f.MessageId == 1005 && f.Read().Int() == 2);
        Assert.Equal(["1005:1", "8008:9", "1005:2"], Sent());
    }

    [Fact]
    public void Frames_reach_the_server_whole_and_in_the_order_they_were_sent()
    {
        _rig.Connect();
        // Bodies grow from 0 to 2093 characters, mixing tiny and larger writes. The test never
        // advances the clock, yet all 300 must arrive: unlike 1005, this id is not held when
        // repeated.
        for (var i = 0; i < 300; i++)
        {
            var msg = SocketRig.Request((int)E_MESSAGE.PUSH_NEW_MARCH, i);
            msg.AddString(new string('x', i * 7));
            _rig.Client.SendMessage(msg);
        }

        _rig.WaitForFrame(f => f.Read().Int() == 299);
        var bodies = _rig.Peer.Received.Select(f =>
        {
            var read = f.Read();
            return (read.Int(), read.String().Length);
        });
        Assert.Equal(Enumerable.Range(0, 300).Select(i => (i, i * 7)), bodies);
    }

    /// <summary>
    /// Both calls take finished bytes instead of a message. The same id twice without moving the
    /// clock would hold the second message, and the registered id would raise the modal wait;
    /// neither happens to raw bytes.
    /// </summary>
    [Fact]
    public void Raw_sends_pass_the_throttle_and_the_modal_wait()
    {
        _rig.Connect();
        GlobalModalWaiting.AddModalWaiting(1005);
        var frame = SocketRig.Request(1005, 1).Bytes;

        _rig.Client.SendMessage(frame);
        _rig.Client.SessionSend(frame);

        SocketRig.WaitUntil(() => _rig.Peer.Received.Count == 2, "two raw frames");
        Assert.Equal(["1005:1", "1005:1"], Sent());
        Assert.False(_rig.Engine.Host.UIRoot.ModalWaiting);
    }

    [Fact]
    public void A_fault_in_the_owners_handler_is_logged_and_the_next_tick_goes_on()
    {
        var peer = _rig.Connect();
        // Replaces the rig's handler and notes the event before throwing, so Events shows that
        // both messages were delivered.
        _rig.Client.SetHandleMessage(m =>
        {
            _rig.Note("message " + m.MessageID);
            throw new InvalidOperationException("handler broke");
        });
        SocketRig.Push(peer, SocketRig.Frame(501, 0).Concat(SocketRig.Frame(502, 0)).ToArray());
        SocketRig.WaitUntil(() => _rig.Client.Waiting == 2, "two queued frames");

        _rig.Tick();
        _rig.Tick();

        // The first event is the connected notice from the rig's Connect.
        Assert.Equal(["message 501", "message 502"], _rig.Events.Skip(1));
        Assert.Equal(2, _rig.Engine.Lines.Count(l => l.Type == Vorn.Engine.LogType.Exception && l.Text.Contains("handler broke")));
        Assert.True(_rig.Client.Connected);
    }

    /// <summary>
    /// Pairs each received id with the first int of its body, the number the test gave to
    /// SocketRig.Request, so that requests with equal ids can be told apart.
    /// </summary>
    private string[] Sent() => _rig.Peer.Received.Select(f => $"{f.MessageId}:{f.Read().Int()}").ToArray();
}
