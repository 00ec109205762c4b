using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Vorn.Engine.Platform;

/// <summary>
/// Pings with the system's echo requests off the main thread: the host name is resolved first, then one echo
/// is sent (raw ICMP where the process may, otherwise through the system's ping program), and the time and the
/// address are handed to the main thread. A failure or no reply leaves the ping not done, and is logged.
/// </summary>
public sealed class SystemPingService : IPingService
{
    /// <summary>How long one echo may take before the system gives it up.</summary>
    public const int EchoTimeoutMs = 20_000;

    public Ping Start(EngineHost host, string address)
    {
        var ping = new Ping(address);
        _ = Task.Run(async () =>
        {
            try
            {
                var target = IPAddress.TryParse(address, out var literal)
                    ? literal
                    : (await Dns.GetHostAddressesAsync(address).ConfigureAwait(false))
                        .OrderBy(a => a.AddressFamily == AddressFamily.InterNetwork ? 0 : 1).First();
                var ip = target.ToString();
                host.Post(() => ping.Resolved(ip));
                using var echo = new System.Net.NetworkInformation.Ping();
                var reply = await echo.SendPingAsync(target, EchoTimeoutMs).ConfigureAwait(false);
                if (reply.Status == IPStatus.Success)
                {
                    var ms = (int)Math.Min(int.MaxValue, reply.RoundtripTime);
                    host.Post(() => ping.Complete(ms, ip));
                }
                else
                {
                    host.Log.Write(LogType.Warning, $"ping of {address} ({ip}): {reply.Status}");
                }
            }
            catch (Exception e) when (e is SocketException or PingException or InvalidOperationException or ArgumentException)
            {
                host.Log.Write(LogType.Warning, $"ping of {address} failed: {e.Message}");
            }
        });
        return ping;
    }
}
