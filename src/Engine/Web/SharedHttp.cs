using System.Net;

namespace Vorn.Engine.Web;

/// <summary>The one long-lived HTTP client of the process; connections are pooled and reused.</summary>
public static class SharedHttp
{
    private static readonly Lazy<HttpClient> Instance = new(() =>
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(15),
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    });

    public static HttpClient Client => Instance.Value;
}
