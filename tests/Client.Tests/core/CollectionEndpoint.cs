/*
 * Runs a small HTTP server inside the test process and records the form fields of each request.
 * The constructor finds a port, starts the listener and leaves ServeAsync looping in the
 * background, one request at a time. The loop and the test thread share the list of posts under
 * its lock, and Dispose ends the loop by closing the listener.
 */
using System.Net;
using System.Net.Sockets;

namespace Vorn.Client.Tests.Core;

/// <summary>An HTTP endpoint on loopback that keeps every form posted to it, fields in their order.</summary>
internal sealed class CollectionEndpoint : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly List<List<KeyValuePair<string, string>>> _posts = new();

    public CollectionEndpoint()
    {
        // Port 0 makes the system choose a free port. The probe is stopped again because
        // HttpListener needs a definite number in its prefix and must be able to bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/exception";
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string Url { get; }

    /// <summary>The status every post is answered with.</summary>
    public int StatusCode { get; init; } = 200;

    public IReadOnlyList<List<KeyValuePair<string, string>>> Posts
    {
        get
        {
            lock (_posts)
            {
                // A copy, so a test can go through it while further posts arrive.
                return _posts.ToArray();
            }
        }
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the pending wait throw, so this is the normal way
                // out of the loop.
                return;
            }
            using (var reader = new StreamReader(context.Request.InputStream))
            {
                var body = await reader.ReadToEndAsync();
                // Splitting comes before decoding, so an encoded "&" or "=" stays inside its
                // value. With at most two parts, "a=b=c" gives "a" and "b=c", and a bare "a" gives
                // an empty value.
                var fields = body.Split('&', StringSplitOptions.RemoveEmptyEntries)
                    .Select(pair => pair.Split('=', 2))
                    .Select(kv => new KeyValuePair<string, string>(Decode(kv[0]), kv.Length > 1 ? Decode(kv[1]) : ""))
                    .ToList();
                lock (_posts)
                {
                    // Stored before the reply goes out, so a client that has its answer can count
                    // on the post being listed.
                    _posts.Add(fields);
                }
            }
            context.Response.StatusCode = StatusCode;
            context.Response.Close();
        }
    }

    private static string Decode(string text) => WebUtility.UrlDecode(text);

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
    }
}
