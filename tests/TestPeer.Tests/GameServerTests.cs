/*
 * Starts a game server and a TCP client for each test case, sends frames written as hex and
 * compares the raw bytes that come back. A frame opens with a big-endian length that leaves out
 * its own four bytes, then come the letters VORN, the message id and the session id; frames from
 * the server add a status byte before their fields. Tests steer the server through Answer,
 * PushAsync, Log and KeepHalfOpen, and the waits for frames end after Patience, so a missing frame
 * fails the test instead of hanging it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace Vorn.TestPeer.Tests;

/// <summary>The peer's game server driven over a raw loopback socket with frames written by hand.</summary>
public sealed class GameServerTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly GameServer _peer = new GameServer().Start();
    private readonly TcpClient _tcp = new();

    public void Dispose()
    {
        _tcp.Dispose();
        _peer.Dispose();
    }

    // Request 1001, session 1, body int 5.
    private const string LoginRequest = "00 00 00 10 | 56 4F 52 4E | 00 00 03 E9 | 00 00 00 01 | 00 00 00 05";

    /// <summary>
    /// Uses the one client of this instance, so a test can call it only once.
    /// </summary>
    private async Task<NetworkStream> ConnectAsync()
    {
        await _tcp.ConnectAsync("127.0.0.1", _peer.Port);
        return _tcp.GetStream();
    }

    /// <summary>
    /// The status travels as one signed byte, so -3 becomes FD.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(-3, "FD")]
    [InlineData(3, "03")]
    public async Task A_handler_answers_with_the_request_ids_the_chosen_status_and_fields(int status, string statusByte)
    {
        _peer.Answer(1001, (sbyte)status, f => f.Int(7).String("ok"));
        var stream = await ConnectAsync();
        await stream.WriteAsync(Bytes(LoginRequest));

        // The sum follows the frame: length field 4, header 12, status 1, int 4, string 6 (a
        // length of 4 bytes and two letters). All but the first 4 count towards the length, which
        // gives 23, or 17 in hex.
        var reply = await ReadAsync(stream, 4 + 12 + 1 + 4 + 6);
        Assert.Equal(
            Hex("00 00 00 17 | 56 4F 52 4E | 00 00 03 E9 | 00 00 00 01" + // length 23, "VORN", id 1001, session 1
                statusByte + "| 00 00 00 07 | 00 00 00 02 6F 6B"),        // status, int 7, string "ok"
            Hex(reply));
        var seen = Assert.Single(_peer.Received);
        Assert.Equal((1001, 1, 5), (seen.MessageId, seen.SessionId, seen.Read().Int()));
        Assert.Equal(Hex(LoginRequest), Hex(seen.Raw));
    }

    [Fact]
    public async Task A_push_goes_out_unasked_while_a_delayed_answer_waits()
    {
        // The delay leaves time for the push to overtake the answer.
        _peer.Answer(1001, 0, delay: TimeSpan.FromMilliseconds(300));
        var stream = await ConnectAsync();
        var watch = Stopwatch.StartNew();
        await stream.WriteAsync(Bytes(LoginRequest));
        // Makes sure the server holds the request before the push goes out; otherwise the push
        // might simply come before the request and prove nothing.
        await _peer.WaitForFrameAsync(1001, Patience);
        await _peer.PushAsync(503, 0, f => f.String("hi"));

        var push = await ReadAsync(stream, 4 + 12 + 1 + 6);
        // A push belongs to no request, so its session is 0, while the later answer carries
        // session 1 of the request. Message 503 is 1F7 in hex.
        Assert.Equal(Hex("00 00 00 13 | 56 4F 52 4E | 00 00 01 F7 | 00 00 00 00 | 00 | 00 00 00 02 68 69"), Hex(push));
        var answer = await ReadAsync(stream, 4 + 12 + 1);
        Assert.Equal(Hex("00 00 00 0D | 56 4F 52 4E | 00 00 03 E9 | 00 00 00 01 | 00"), Hex(answer));
        // System timers may fire a little before a stopwatch says the delay is over; the margin allows for that.
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(250), $"answered after {watch.Elapsed}");
    }

    [Fact]
    public async Task A_request_split_over_writes_is_one_frame()
    {
        var stream = await ConnectAsync();
        var request = Bytes(LoginRequest);
        // Three bytes end inside the length field, so the server must keep them until the rest
        // arrives.
        await stream.WriteAsync(request.AsMemory(0, 3));
        await stream.FlushAsync();
        await stream.WriteAsync(request.AsMemory(3));

        var seen = await _peer.WaitForFrameAsync(1001, Patience);
        Assert.Equal(Hex(LoginRequest), Hex(seen.Raw));
        Assert.Single(_peer.Received);
    }

    [Theory]
    [InlineData("cut by the test")]
    [InlineData("bad length from the client")]
    public async Task The_connection_ends(string how)
    {
        var stream = await ConnectAsync();
        var connection = await _peer.WaitForConnectionAsync(Patience);
        if (how == "cut by the test")
        {
            connection.Cut();
        }
        else
        {
            // Only a length field is sent: the server has to refuse the value itself, without
            // waiting for a body.
            await stream.WriteAsync(Bytes("00 01 00 00")); // 65536
        }

        await connection.Closed.WaitAsync(Patience);
        // Zero bytes read means that the server closed without sending anything first.
        Assert.Equal(0, await ReadToEndAsync(stream));
        Assert.Empty(_peer.Connections);
    }

    [Fact]
    public async Task A_client_that_stops_sending_still_hears_pushes_when_half_open_is_kept()
    {
        _peer.KeepHalfOpen = true;
        var stream = await ConnectAsync();
        var connection = await _peer.WaitForConnectionAsync(Patience);
        var ended = new TaskCompletionSource();
        // The hook is set before the shutdown, so the log line cannot be missed.
        _peer.Log = line =>
        {
            if (line.Contains("closed by the client", StringComparison.Ordinal))
            {
                ended.TrySetResult();
            }
        };
        // Closes the sending direction only; the socket can still receive.
        _tcp.Client.Shutdown(SocketShutdown.Send);
        // Waits until the server has noticed the end of input, so the push below really goes to a
        // half-open connection.
        await ended.Task.WaitAsync(Patience);

        await _peer.PushAsync(503);
        var push = await ReadAsync(stream, 4 + 12 + 1);
        Assert.Equal(Hex("00 00 00 0D | 56 4F 52 4E | 00 00 01 F7 | 00 00 00 00 | 00"), Hex(push));
        Assert.True(connection.IsOpen);
    }

    /// <summary>
    /// Waits for exactly count bytes, since one read may return part of a frame. An early close or
    /// the timeout throws.
    /// </summary>
    private static async Task<byte[]> ReadAsync(NetworkStream stream, int count)
    {
        var bytes = new byte[count];
        using var timeout = new CancellationTokenSource(Patience);
        await stream.ReadExactlyAsync(bytes, timeout.Token);
        return bytes;
    }

    /// <summary>Bytes read until the peer closes (a reset counts as closed).</summary>
    private static async Task<int> ReadToEndAsync(NetworkStream stream)
    {
        using var timeout = new CancellationTokenSource(Patience);
        var total = 0;
        var buffer = new byte[256];
        try
        {
            int read;
            // A read of 0 is an orderly close. A timeout is not caught below, so a connection left
            // open fails the test.
            while ((read = await stream.ReadAsync(buffer, timeout.Token)) > 0)
            {
                total += read;
            }
        }
        catch (IOException)
        {
        }
        return total;
    }

    /// <summary>
    /// Keeps only hex digits, so the spaces and bars in the frame texts are free layout. Letters A
    /// to F in a label would be read as data, and an odd last digit is dropped.
    /// </summary>
    private static byte[] Bytes(string hex)
    {
        var digits = new string(hex.Where(Uri.IsHexDigit).ToArray());
        return Enumerable.Range(0, digits.Length / 2)
            .Select(i => byte.Parse(digits.AsSpan(2 * i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture))
            .ToArray();
    }

    /// <summary>
    /// Brings a laid-out text into the form the byte overload yields, so that the two compare as
    /// plain strings.
    /// </summary>
    private static string Hex(string hex) => Convert.ToHexString(Bytes(hex));

    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);
}
