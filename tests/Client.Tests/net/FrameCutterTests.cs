/*
 * Feeds byte streams to the frame cutter and checks the messages it adds to the caller's
 * collection. A frame is a four-byte big-endian length, which leaves itself out, followed by
 * marker, id, session and body. The tests vary how the stream is split, try lengths on and beyond
 * the limits, and read messages late to see that later input has not changed them. Bytes go in
 * through Feed, or through ReceiveBuffer followed by Received, as a socket would use it.
 */
using Vorn.Net;

namespace Vorn.Client.Tests.Net;

/// <summary>Frames cut out of the receive stream however the reads split it, and the lengths that break it.</summary>
public class FrameCutterTests : IDisposable
{
    private readonly NetTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    // Login reply: id 1001, session 1, status 0, int 7.
    private const string LoginReply =
        "00 00 00 11 | 56 4F 52 4E | 00 00 03 E9 | 00 00 00 01 | 00 | 00 00 00 07";

    // Heartbeat reply: id 501, session 0, status 0, long 1700000000000 (server time in ms).
    private const string HeartbeatReply =
        "00 00 00 15 | 56 4F 52 4E | 00 00 01 F5 | 00 00 00 00 | 00 | 00 00 01 8B CF E5 68 00";

    /// <summary>
    /// Reading moves a message's position, so this can be called once for a given list. The status
    /// byte has to be read before the number behind it.
    /// </summary>
    private static void AssertTheTwoReplies(IReadOnlyList<CNetMessage> cut)
    {
        Assert.Equal(2, cut.Count);
        Assert.Equal((1001, 1), (cut[0].MessageID, cut[0].SessionID));
        Assert.Equal(0, cut[0].ReadByte());
        Assert.Equal(7, cut[0].ReadInt());
        Assert.Equal((501, 0), (cut[1].MessageID, cut[1].SessionID));
        Assert.Equal(0, cut[1].ReadByte());
        Assert.Equal(1700000000000L, cut[1].ReadLong());
    }

    [Fact]
    public void Two_frames_in_one_read_give_two_messages()
    {
        var cutter = new FrameCutter();
        var cut = new List<CNetMessage>();

        Assert.True(cutter.Feed(Hex.Bytes(LoginReply + HeartbeatReply), cut));
        AssertTheTwoReplies(cut);
        // Nothing may be left over once the last frame is complete.
        Assert.Equal(0, cutter.Buffered);
    }

    [Fact]
    public void Any_split_into_three_reads_gives_the_same_two_messages()
    {
        var stream = Hex.Bytes(LoginReply + HeartbeatReply);
        // Both cut points run from 0 to the end inclusive, so empty reads are covered too. The
        // stream is 21 + 25 = 46 bytes, which gives 47 × 48 / 2 = 1128 splits, each with a new
        // cutter.
        for (var i = 0; i <= stream.Length; i++)
        {
            for (var j = i; j <= stream.Length; j++)
            {
                var cutter = new FrameCutter();
                var cut = new List<CNetMessage>();
                Assert.True(cutter.Feed(stream.AsSpan(0, i), cut));
                Assert.True(cutter.Feed(stream.AsSpan(i, j - i), cut));
                Assert.True(cutter.Feed(stream.AsSpan(j), cut));
                AssertTheTwoReplies(cut);
                Assert.Equal(0, cutter.Buffered);
            }
        }
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void Byte_by_byte_a_frame_is_cut_only_with_its_last_byte()
    {
        var frame = Hex.Bytes(LoginReply);
        var cutter = new FrameCutter();
        var cut = new List<CNetMessage>();
        for (var i = 0; i < frame.Length - 1; i++)
        {
            cutter.Feed(frame.AsSpan(i, 1), cut);
            Assert.Empty(cut);
            // The length is known after four bytes, yet the frame stays buffered until byte 21
            // arrives.
            Assert.Equal(i + 1, cutter.Buffered);
        }
        cutter.Feed(frame.AsSpan(frame.Length - 1), cut);
        Assert.Single(cut);
        Assert.Equal(0, cutter.Buffered);
    }

    /// <summary>
    /// The smallest length is 12 because marker, id and session are counted in it. The field is
    /// read as signed, so FF FF FF FF is -1 and not a huge size.
    /// </summary>
    [Theory]
    [InlineData("FF FF FF FF", -1)]
    [InlineData("80 00 00 00", int.MinValue)]
    [InlineData("00 00 00 00", 0)]
    [InlineData("00 00 00 0B", 11)]       // one short of the header
    [InlineData("00 01 00 00", 65536)]    // one past the limit
    [InlineData("7F FF FF FF", int.MaxValue)]
    public void A_length_outside_12_to_65535_breaks_the_connection_at_once(string lengthField, int length)
    {
        var cutter = new FrameCutter();
        var cut = new List<CNetMessage>();
        // A good frame first, then the bad length field alone: the rest of that frame is not waited for.
        Assert.False(cutter.Feed(Hex.Bytes(LoginReply + lengthField), cut));

        // A false result does not take back the frames cut before the bad length; the caller still
        // gets the login reply.
        Assert.Single(cut);
        Assert.Equal(0, cutter.Buffered);
        // Only the receive block is held, never anything of the bad length's size.
        Assert.True(cutter.BufferCapacity <= FrameCutter.BLOCK_SIZE, $"kept {cutter.BufferCapacity} bytes");
        // The text carries the length as a signed decimal number, and the log names the same
        // number.
        Assert.Equal("bad frame length " + length, cutter.Error);
        Assert.Contains(_engine.Errors, e => e.Contains(length.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_bad_length_that_arrives_after_a_partial_one_is_caught_too()
    {
        var cutter = new FrameCutter();
        var cut = new List<CNetMessage>();
        Assert.True(cutter.Feed(Hex.Bytes("00 01"), cut));
        // The second read completes the field to 00 01 00 00, so the check has to work on bytes
        // from both reads together.
        Assert.False(cutter.Feed(Hex.Bytes("00 00 | 56 4F"), cut)); // 65536
        Assert.Empty(cut);
        // The two kept bytes and the rest of that read are dropped with the length.
        Assert.Equal(0, cutter.Buffered);
        Assert.Equal("bad frame length 65536", cutter.Error);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(65535)]
    public void Lengths_at_the_bounds_are_frames(int length)
    {
        // The length leaves out its own four bytes, so the array is four longer than the value
        // written into it.
        var stream = new byte[4 + length];
        stream[0] = (byte)(length >> 24);
        stream[1] = (byte)(length >> 16);
        stream[2] = (byte)(length >> 8);
        stream[3] = (byte)length;
        Hex.Bytes("56 4F 52 4E | 00 00 0F A1 | 00 00 00 01").CopyTo(stream, 4); // "VORN", id 4001, session 1
        // Marks the last byte of the frame. At length 12 there is no body, so this overwrites the
        // low byte of the session id, which is why the session is not checked below.
        stream[^1] = 0x5A;
        var cutter = new FrameCutter();
        var cut = new List<CNetMessage>();
        // In reads of 8192 bytes, as the connection reads them.
        foreach (var chunk in stream.Chunk(8192))
        {
            Assert.True(cutter.Feed(chunk, cut));
        }

        var msg = Assert.Single(cut);
        Assert.Equal(4001, msg.MessageID);
        Assert.Equal(length, msg.ReceivedLength);
        // Room for one largest frame with its length field, 65539 bytes, is the upper bound.
        Assert.True(cutter.BufferCapacity <= 4 + 65535);
    }

    [Fact]
    public void A_message_keeps_its_bytes_while_later_reads_arrive()
    {
        var cutter = new FrameCutter();
        var first = new List<CNetMessage>();
        // This message is left unread until the later data has gone through, so a buffer reused
        // beneath it would show as changed values.
        cutter.Feed(Hex.Bytes(LoginReply), first);
        // Enough later frames, in uneven reads, to fill several of the cutter's blocks.
        var later = Enumerable.Range(0, 10_000).SelectMany(_ => Hex.Bytes(HeartbeatReply)).ToArray();
        var rest = new List<CNetMessage>();
        // 8191 is not a multiple of the 25-byte frame (327 × 25 + 16), so frames keep straddling
        // the reads at shifting places.
        for (var at = 0; at < later.Length; at += 8191)
        {
            cutter.Feed(later.AsSpan(at, Math.Min(8191, later.Length - at)), rest);
        }

        Assert.Equal(10_000, rest.Count);
        Assert.Equal(0, first[0].ReadByte());
        Assert.Equal(7, first[0].ReadInt());
        // Operands are evaluated from left to right, so the status byte is read before the long.
        // The status is 0, and the sum equals the server time.
        Assert.All(rest, m => Assert.Equal(1700000000000L, m.ReadByte() + m.ReadLong()));
    }

    /// <summary>
    /// The last row gives the largest frame allowed: 12 header bytes, 1 status byte, 4 count bytes
    /// and the text add up to 65535. The flag chooses between a List and another ICollection as the
    /// target.
    /// </summary>
    [Theory]
    [InlineData(false, 1_000)]
    [InlineData(false, 40_000)]
    [InlineData(true, 40_000)]
    [InlineData(true, 65_535 - 12 - 1 - 4)]
    public void A_large_frame_between_small_ones_in_one_read_keeps_its_bytes(bool list, int textLength)
    {
        // The closing "z" shows whether the end of the text survived, which a run of equal letters
        // would hide.
        var text = new string('a', textLength - 1) + "z";
        // Length, header, status and count come before the text, so the count sits at offset 17
        // and the text at 21.
        var big = new byte[4 + 12 + 1 + 4 + textLength];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(big, big.Length - 4);
        Hex.Bytes("56 4F 52 4E | 00 00 0F A1 | 00 00 00 01 | 00").CopyTo(big, 4); // "VORN", id 4001, session 1, status 0
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(big.AsSpan(17), textLength);
        System.Text.Encoding.ASCII.GetBytes(text).CopyTo(big, 21);
        var stream = Hex.Bytes(LoginReply).Concat(big).Concat(Hex.Bytes(HeartbeatReply)).ToArray();
        var cutter = new FrameCutter();
        ICollection<CNetMessage> cut = list ? new List<CNetMessage>() : new System.Collections.ObjectModel.Collection<CNetMessage>();

        Assert.True(cutter.Feed(stream, cut));
        // Later reads must not touch what the first one delivered.
        var later = Enumerable.Range(0, 2_000).SelectMany(_ => Hex.Bytes(HeartbeatReply)).ToArray();
        // Results go to lists that are thrown away; these reads are here to reuse the cutter's
        // buffer before the first messages are looked at.
        cutter.Feed(later, new List<CNetMessage>());
        cutter.Feed(big, new List<CNetMessage>());

        var msgs = cut.ToList();
        Assert.Equal(3, msgs.Count);
        Assert.Equal((0, 7), (msgs[0].ReadByte(), msgs[0].ReadInt()));
        Assert.Equal(4001, msgs[1].MessageID);
        Assert.Equal(0, msgs[1].ReadByte());
        Assert.Equal(text, msgs[1].ReadString());
        Assert.False(msgs[1].ReadFailed);
        Assert.Equal(1700000000000L, msgs[2].ReadByte() + msgs[2].ReadLong());
    }

    [Fact]
    public void Reads_straight_into_the_receive_buffer_that_fill_it_only_in_part_deliver_every_frame_intact()
    {
        // Small frames around frames larger than a block, read as a socket reads: any number of bytes up to the room offered.
        var random = new Random(5);
        var texts = new List<string>();
        var stream = new List<byte>();
        for (var i = 0; i < 400; i++)
        {
            // One frame in fifty is large, from 20,700 bytes of text at index 7 to 55,700 at index
            // 357, which stays under the frame limit. The others have 0 to 299 bytes.
            var text = new string((char)('a' + i % 26), i % 50 == 7 ? 20_000 + i * 100 : random.Next(0, 300));
            texts.Add(text);
            var frame = new byte[4 + 12 + 1 + 4 + text.Length];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(frame, frame.Length - 4);
            Hex.Bytes("56 4F 52 4E | 00 00 0F A1").CopyTo(frame, 4);
            // The session id holds the frame's index, so a lost, doubled or reordered frame can be
            // told from a damaged one.
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(12), i);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(17), text.Length);
            System.Text.Encoding.ASCII.GetBytes(text).CopyTo(frame, 21);
            stream.AddRange(frame);
        }
        var bytes = stream.ToArray();
        var cutter = new FrameCutter();
        var cut = new List<CNetMessage>();
        for (var at = 0; at < bytes.Length;)
        {
            // 8192 is the most that is asked for; the room may be smaller but must not be empty,
            // or the loop could not go on.
            var room = cutter.ReceiveBuffer(8192);
            Assert.InRange(room.Length, 1, 8192);
            var read = Math.Min(bytes.Length - at, 1 + random.Next(room.Length));
            bytes.AsSpan(at, read).CopyTo(room.Span);
            at += read;
            // Bytes copied into the room count once Received is told how many there are.
            Assert.True(cutter.Received(read, cut));
            Assert.True(cutter.BufferCapacity <= 4 + 65535);
        }

        Assert.Equal(texts.Count, cut.Count);
        for (var i = 0; i < cut.Count; i++)
        {
            Assert.Equal(i, cut[i].SessionID);
            Assert.Equal(0, cut[i].ReadByte());
            Assert.Equal(texts[i], cut[i].ReadString());
            Assert.False(cut[i].ReadFailed);
        }
        Assert.Equal(0, cutter.Buffered);
        // Claiming one byte more than the room offered must throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => cutter.Received(cutter.ReceiveBuffer(100).Length + 1, cut));
    }

    [Fact]
    public void The_last_read_is_kept_for_a_dump()
    {
        var cutter = new FrameCutter();
        var cut = new List<CNetMessage>();
        Assert.Empty(cutter.LastRead());
        cutter.Feed(Hex.Bytes(LoginReply), cut);
        // Seven bytes do not make a frame, so they are also still buffered; the dump holds this
        // read alone, without the login reply before it.
        cutter.Feed(Hex.Bytes(HeartbeatReply)[..7], cut);

        Assert.Equal(Hex.Bytes(HeartbeatReply)[..7], cutter.LastRead());
    }

    [Fact]
    public void Clear_forgets_the_head_of_an_incomplete_frame()
    {
        var frame = Hex.Bytes(LoginReply);
        var cutter = new FrameCutter();
        var cut = new List<CNetMessage>();
        cutter.Feed(frame.AsSpan(0, 10), cut);
        // Without this, the first 11 bytes of the next frame would complete the old one, and the
        // E9 00 00 00 behind them would be taken as a length outside the limits.
        cutter.Clear();

        Assert.True(cutter.Feed(frame, cut));
        Assert.Equal(1001, Assert.Single(cut).MessageID);
    }
}
