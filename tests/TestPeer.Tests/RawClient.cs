using System.Globalization;
using System.Net.Sockets;

namespace Vorn.TestPeer.Tests;

/// <summary>A plain loopback socket that writes frames given as hex and reads whole frames back.</summary>
internal sealed class RawClient : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly TcpClient _tcp = new();
    private NetworkStream? _stream;

    public static async Task<RawClient> ConnectAsync(int port)
    {
        var client = new RawClient();
        await client._tcp.ConnectAsync("127.0.0.1", port);
        client._stream = client._tcp.GetStream();
        return client;
    }

    public Task SendAsync(string hex) => _stream!.WriteAsync(Bytes(hex)).AsTask();

    /// <summary>The next whole frame, length field included, as upper-case hex.</summary>
    public async Task<string> ReadFrameAsync()
    {
        using var timeout = new CancellationTokenSource(Patience);
        var length = new byte[4];
        await _stream!.ReadExactlyAsync(length, timeout.Token);
        var n = (length[0] << 24) | (length[1] << 16) | (length[2] << 8) | length[3];
        var rest = new byte[n];
        await _stream.ReadExactlyAsync(rest, timeout.Token);
        return Convert.ToHexString(length) + Convert.ToHexString(rest);
    }

    /// <summary>True when nothing arrives within the wait.</summary>
    public async Task<bool> StaysQuietAsync(TimeSpan wait)
    {
        var one = new byte[1];
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            return await _stream!.ReadAsync(one, timeout.Token) == 0;
        }
        catch (OperationCanceledException)
        {
            return true;
        }
    }

    public void Dispose() => _tcp.Dispose();

    public static byte[] Bytes(string hex)
    {
        var digits = new string(hex.Where(Uri.IsHexDigit).ToArray());
        return Enumerable.Range(0, digits.Length / 2)
            .Select(i => byte.Parse(digits.AsSpan(2 * i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture))
            .ToArray();
    }

    /// <summary>Hex without separators, upper case, for comparing with <see cref="ReadFrameAsync"/>.</summary>
    public static string Hex(string hex) => Convert.ToHexString(Bytes(hex));
}
