/*
 * Feeds damaged messages to CNetMessage and overfills its writers, checking that bad input is
 * contained. Messages are built from hex text by Hex.Received, loaded with ConvertBytes and read
 * field by field in order. A failed read gives the type's default, sets ReadFailed and logs an
 * error, whereas a write past the size limit throws and leaves the message as it was. The
 * NetTestEngine collects the logged errors, which the tests count as well as search.
 */
using System.IO.Compression;
using Vorn.Net;

namespace Vorn.Client.Tests.Net;

/// <summary>Short, lying and broken bodies: a logged error and a default value, never an exception.</summary>
public class CNetMessageBadInputTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so the error list starts empty
    /// every time and can be counted.
    /// </summary>
    private readonly NetTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The first word of each name selects the read, and the bars in the hex only group the bytes.
    /// The leading 00 is the status byte, read before the field under test. Counts are four bytes,
    /// high byte first: 00 00 10 00 claims 4096 bytes where two follow.
    /// </summary>
    public static TheoryData<string, string, object> ShortReads => new()
    {
        { "int with 2 bytes left", "00 | 12 34", 0 },
        { "long with 7 bytes left", "00 | 01 02 03 04 05 06 07", 0L },
        { "double with nothing left", "00", 0.0 },
        { "short with 1 byte left", "00 | 12", (short)0 },
        { "string count past the end", "00 | 00 00 00 05 | 61 62", "" },     // 5 claimed, 2 there
        { "string count negative", "00 | FF FF FF FF | 61 62", "" },
        { "string count cut short", "00 | 00 00", "" },
        { "compressed count past the end", "00 | 00 00 10 00 | 1F 8B", "" },
    };

    /// <summary>
    /// The arms have no common type, so each result is boxed as its own type; that is why the table
    /// spells out 0L and (short)0.
    /// </summary>
    private static object ReadAfterStatus(CNetMessage msg, string kind) => kind.Split(' ')[0] switch
    {
        "int" => msg.ReadInt(),
        "long" => msg.ReadLong(),
        "double" => msg.ReadDouble(),
        "short" => msg.ReadShort(),
        "string" => msg.ReadString(),
        _ => msg.ReadCompressedString(),
    };

    [Theory]
    [MemberData(nameof(ShortReads))]
    public void A_read_past_the_body_gives_the_default_and_one_error(string kind, string body, object expected)
    {
        var msg = new CNetMessage();
        msg.ConvertBytes(Hex.Received(4001, 1, body));
        Assert.Equal(0, msg.ReadByte()); // status

        Assert.Equal(expected, ReadAfterStatus(msg, kind));
        Assert.True(msg.ReadFailed);
        // Later reads give defaults too, without a line each: the handler's error is one line.
        Assert.Equal(0, msg.ReadInt());
        Assert.Equal("", msg.ReadString());
        // Three reads have failed by now, but only the first may log. The line must name the
        // message id so that the faulty reply can be found.
        var error = Assert.Single(_engine.Errors);
        Assert.Contains("message 4001", error);
    }

    [Fact]
    public void An_empty_reply_reads_a_zero_status()
    {
        var msg = new CNetMessage();
        msg.ConvertBytes(Hex.Received(501, 1, ""));

        // This 0 is the default of a failed read and looks just like a real zero status; only
        // ReadFailed tells them apart.
        Assert.Equal(0, msg.ReadByte());
        Assert.True(msg.ReadFailed);
        Assert.Single(_engine.Errors);
    }

    [Fact]
    public void Rewinding_starts_the_reads_over_with_a_clean_slate()
    {
        var msg = new CNetMessage();
        msg.ConvertBytes(Hex.Received(501, 1, "00 | 00 00 00 07"));
        msg.ReadByte();
        // Four bytes are left after the status and a long needs eight, so this sets the failure
        // that ReWind has to clear.
        msg.ReadLong(); // past the end

        msg.ReWind();
        Assert.False(msg.ReadFailed);
        Assert.Equal(0, msg.ReadByte());
        Assert.Equal(7, msg.ReadInt());
    }

    /// <summary>
    /// Every count matches the bytes that follow, so only the gzip data is at fault. For example 0C
    /// is 12, a 10-byte header plus 2 bytes, and 1C is 28: header, a 10-byte stored block and an
    /// 8-byte trailer. The block holds the five bytes of "hello", whose correct checksum is 86 A6
    /// 10 36 and size 5; the last rows break one of these or add bytes after them.
    /// </summary>
    [Theory]
    [InlineData("not gzip at all", "00 00 00 04 | 41 42 43 44")]
    [InlineData("gzip header then garbage", "00 00 00 0C | 1F 8B 08 00 00 00 00 00 00 FF | FF FF")]
    [InlineData("stored block cut short", "00 00 00 10 | 1F 8B 08 00 00 00 00 00 00 FF | 01 05 00 FA FF 68")]
    [InlineData("trailer missing", "00 00 00 14 | 1F 8B 08 00 00 00 00 00 00 FF | 01 05 00 FA FF 68 65 6C 6C 6F")]
    [InlineData("checksum wrong", "00 00 00 1C | 1F 8B 08 00 00 00 00 00 00 FF | 01 05 00 FA FF 68 65 6C 6C 6F | 00 00 00 00 | 05 00 00 00")]
    [InlineData("size wrong", "00 00 00 1C | 1F 8B 08 00 00 00 00 00 00 FF | 01 05 00 FA FF 68 65 6C 6C 6F | 86 A6 10 36 | 06 00 00 00")]
    [InlineData("bytes after the stream", "00 00 00 1E | 1F 8B 08 00 00 00 00 00 00 FF | 01 05 00 FA FF 68 65 6C 6C 6F | 86 A6 10 36 | 05 00 00 00 | 41 42")]
    public void A_bad_gzip_stream_gives_an_empty_string_and_keeps_the_fields_after_it(string name, string field)
    {
        var msg = new CNetMessage();
        msg.ConvertBytes(Hex.Received(22003, 1, field + " | 00 00 00 09")); // then int 9

        Assert.Equal("", msg.ReadCompressedString());
        Assert.Equal(9, msg.ReadInt()); // the count was sound, so the next field is still where it should be
        Assert.True(msg.ReadFailed);
        Assert.Contains(_engine.Errors, e => e.Contains("gzip"));
    }

    [Fact]
    public void A_compressed_string_that_inflates_past_one_mebibyte_is_refused()
    {
        // Two mebibytes of spaces pack into a few kilobytes.
        using var packed = new MemoryStream();
        // The gzip stream writes its last data and trailer when disposed, so this block must end
        // before the packed bytes are taken.
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(new byte[2 * 1024 * 1024].Select(_ => (byte)' ').ToArray());
        }
        var stream = packed.ToArray();
        // A zero status, then the count with its high byte first; a length of 2060, for instance,
        // becomes 00 00 08 0C.
        var body = new List<byte> { 0, (byte)(stream.Length >> 24), (byte)(stream.Length >> 16), (byte)(stream.Length >> 8), (byte)stream.Length };
        body.AddRange(stream);
        var msg = new CNetMessage();
        // The packed bytes are not hex text, so they are appended to a message built with an empty
        // body.
        msg.ConvertBytes(Hex.Received(22003, 1, "").Concat(body).ToArray());
        msg.ReadByte();

        Assert.Equal("", msg.ReadCompressedString());
        Assert.True(msg.ReadFailed);
        Assert.Single(_engine.Errors);
    }

    [Fact]
    public void Convert_without_data_fails_and_with_empty_data_gives_id_zero()
    {
        var msg = new CNetMessage();
        // Null and empty data both log an error but differ in the result: null returns false,
        // while an empty array returns true and leaves both ids at zero.
        Assert.False(msg.ConvertBytes(null));
        Assert.Contains("ConvertBytes btData = Null", _engine.Errors);

        Assert.True(msg.ConvertBytes([]));
        Assert.Contains("ConvertBytes btData size < 1", _engine.Errors);
        Assert.Equal((0, 0), (msg.MessageID, msg.SessionID));
    }

    /// <summary>
    /// In each row filled plus size is 8193, one more than the limit: 8189 + 4 for the int, 8187 +
    /// 6 for the string.
    /// </summary>
    [Theory]
    [InlineData("byte", 8192, 1)]
    [InlineData("int", 8189, 4)]
    [InlineData("long", 8185, 8)]
    [InlineData("string", 8187, 6)] // count 4 + "ab"
    public void A_writer_past_8192_bytes_fails_and_writes_nothing(string kind, int filled, int size)
    {
        var msg = new CNetMessage { MessageID = 4009 };
        for (var i = 0; i < filled; i++)
        {
            msg.AddByte(7);
        }
        Assert.Equal(CNetMessage.BUFFERSIZE + 1, filled + size); // one byte short of room
        Action add = kind switch
        {
            "byte" => () => msg.AddByte(1),
            "int" => () => msg.AddInt(1),
            "long" => () => msg.AddLong(1),
            _ => () => msg.AddString("ab"),
        };

        Assert.Throws<InvalidOperationException>(add);
        // In the string row the four-byte count alone would still fit, ending at 8191. The
        // unchanged length shows that the whole field is measured before any of it is written.
        Assert.Equal(filled, msg.ActualLenght);
        // Bytes holds a 16-byte header in front of the body, so 8189 body bytes give 8205.
        Assert.Equal(16 + filled, msg.Bytes.Length);
        Assert.Contains(_engine.Errors, e => e.Contains("8192"));
    }

    [Fact]
    public void A_body_of_exactly_8192_bytes_is_accepted()
    {
        var msg = new CNetMessage();
        // The count takes 4 bytes and each "x" one, so 8188 characters fill the body to exactly
        // 8192; with the header that makes 8208.
        msg.AddString(new string('x', CNetMessage.BUFFERSIZE - 4));

        Assert.Equal(CNetMessage.BUFFERSIZE, msg.ActualLenght);
        Assert.Equal(8208, msg.Bytes.Length);
        Assert.Empty(_engine.Errors);
    }
}
