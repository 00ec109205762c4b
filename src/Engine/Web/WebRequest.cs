using System.Net.Http.Headers;
using System.Text;

namespace Vorn.Engine.Web;

/// <summary>
/// One web request on the shared HTTP client, observed from the main thread: a routine yields on it (or polls
/// it) until <see cref="isDone"/>. The transfer runs on the thread pool and hands its result to the main thread
/// through the engine's queue, so every field changes on the main thread only. The time-out is measured on the
/// engine's real-time clock; an HTTP status of 400 or more counts as an error, as does an address that is not
/// http or https.
/// </summary>
public sealed class WebRequest : YieldInstruction
{
    public const float DefaultTimeout = 30f;

    /// <summary>The largest reply body kept; a longer one fails rather than filling memory.</summary>
    public const long DefaultMaxBodyBytes = 64L * 1024 * 1024;

    private readonly HttpMethod _method;
    private readonly HttpContent? _content;
    private CancellationTokenSource? _cancel;
    private EngineHost? _host;
    private double _startedAt;
    private byte[]? _bytes;
    private long _received;
    private long _expected = -1;

    private WebRequest(HttpMethod method, string url, HttpContent? content)
    {
        _method = method;
        this.url = url ?? "";
        _content = content;
    }

    public static WebRequest Get(string url) => new(HttpMethod.Get, url, null);

    /// <summary>An HTML form post (application/x-www-form-urlencoded), fields in the order given.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> form) =>
        new(HttpMethod.Post, url, new FormUrlEncodedContent(form));

    /// <summary>A multipart form post (multipart/form-data), parts in the order the form holds them.</summary>
    public static WebRequest PostMultipart(string url, MultipartFormDataContent form) => new(HttpMethod.Post, url, form);

    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return new WebRequest(HttpMethod.Post, url, content);
    }

    public string url { get; }

    /// <summary>Seconds of real time the whole request may take; 0 or less waits for ever.</summary>
    public float timeout { get; set; } = DefaultTimeout;

    public long maxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    public bool isDone { get; private set; }

    /// <summary>Null on success; otherwise what went wrong, for the log and the player.</summary>
    public string? error { get; private set; }

    public bool isTimedOut { get; private set; }

    /// <summary>The HTTP status of the reply, 0 when none arrived.</summary>
    public long responseCode { get; private set; }

    public byte[] bytes => _bytes ?? Array.Empty<byte>();

    public string text => _bytes == null ? "" : Encoding.UTF8.GetString(_bytes);

    /// <summary>0 to 1 while the body arrives (0 while its length is unknown), 1 when done.</summary>
    public float downloadProgress
    {
        get
        {
            if (isDone)
            {
                return 1f;
            }
            var expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Clamp((float)Interlocked.Read(ref _received) / expected, 0f, 1f) : 0f;
        }
    }

    public bool IsSent => _host != null;

    /// <summary>Starts the transfer; the result arrives in a later frame of that engine (the current one by default).</summary>
    public WebRequest SendWebRequest(EngineHost? host = null)
    {
        if (_host != null)
        {
            return this;
        }
        _host = host ?? EngineHost.Current;
        _startedAt = _host.Clock.Source.Now;
        if (!WebAddress.TryParse(url, out var uri))
        {
            Finish(url.Length == 0 ? "empty address" : $"unsupported address '{url}'", 0, null);
            return this;
        }
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        var target = _host;
        _ = Task.Run(async () =>
        {
            string? failure = null;
            long code = 0;
            byte[]? body = null;
            try
            {
                using var request = new HttpRequestMessage(_method, uri) { Content = _content };
                using var response = await SharedHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                code = (long)response.StatusCode;
                Interlocked.Exchange(ref _expected, response.Content.Headers.ContentLength ?? -1);
                body = await ReadBody(response, token).ConfigureAwait(false);
                if (code >= 400)
                {
                    failure = $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd();
                }
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return; // aborted or timed out: the main thread has already finished the request
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidDataException)
            {
                failure = e.InnerException is { } inner && e is HttpRequestException ? $"{e.Message} ({inner.Message})" : e.Message;
            }
            target.Post(() => Finish(failure, code, body));
        });
        return this;
    }

    /// <summary>Ends the request now with an error; a reply that comes later is dropped.</summary>
    public void Abort()
    {
        if (!isDone)
        {
            Finish("Request aborted", 0, null);
        }
    }

    /// <summary>Checks the time-out; routines that yield on the request have it done for them each frame.</summary>
    public void Poll()
    {
        if (isDone || _host == null || timeout <= 0)
        {
            return;
        }
        if (_host.Clock.Source.Now - _startedAt >= timeout)
        {
            isTimedOut = true;
            Finish("Request timeout", 0, null);
        }
    }

    public override bool KeepWaiting(EngineHost host)
    {
        Poll();
        return !isDone;
    }

    private async Task<byte[]> ReadBody(HttpResponseMessage response, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0)
            {
                return buffer.ToArray();
            }
            if (buffer.Length + n > maxBodyBytes)
            {
                throw new InvalidDataException($"reply body longer than {maxBodyBytes} bytes");
            }
            buffer.Write(chunk, 0, n);
            Interlocked.Add(ref _received, n);
        }
    }

    private void Finish(string? failure, long code, byte[]? body)
    {
        if (isDone)
        {
            return;
        }
        isDone = true;
        error = failure;
        responseCode = code;
        _bytes = body;
        // Cancelled, not disposed: the transfer may still be looking at its token.
        _cancel?.Cancel();
        _cancel = null;
    }
}
