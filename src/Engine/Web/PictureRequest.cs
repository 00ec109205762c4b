namespace Vorn.Engine.Web;

/// <summary>
/// A picture fetched and decoded off the main thread: from an http or https address through a
/// <see cref="WebRequest"/>, or from a file ("file://" followed by its path) read directly. The body may hold
/// at most <see cref="MaxBytes"/> and the header may claim at most <see cref="MaxSide"/> pixels a side; a
/// larger picture is refused before it is decoded. Yield on it (or poll it) until <see cref="isDone"/>; then
/// either <see cref="error"/> or <see cref="picture"/> is set.
/// </summary>
public sealed class PictureRequest : YieldInstruction
{
    public const string FileScheme = "file://";

    private readonly EngineHost _host;
    private WebRequest? _web;
    private bool _decoding;

    private PictureRequest(EngineHost host, string url, int maxSide, long maxBytes, float timeout)
    {
        _host = host;
        this.url = url;
        MaxSide = maxSide;
        MaxBytes = maxBytes;
        if (url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
        {
            ReadFile(url[FileScheme.Length..]);
            return;
        }
        _web = WebRequest.Get(url);
        _web.timeout = timeout;
        _web.maxBodyBytes = maxBytes;
        _web.SendWebRequest(host);
    }

    /// <summary>Starts fetching and decoding the picture at an address.</summary>
    public static PictureRequest Get(string url, int maxSide, long maxBytes, float timeout = WebRequest.DefaultTimeout, EngineHost? host = null) =>
        new(host ?? EngineHost.Current, url, maxSide, maxBytes, timeout);

    public string url { get; }

    public int MaxSide { get; }

    public long MaxBytes { get; }

    public bool isDone { get; private set; }

    /// <summary>Null on success; otherwise why there is no picture.</summary>
    public string? error { get; private set; }

    /// <summary>The body as fetched (the picture file unchanged); empty on a transport error.</summary>
    public byte[] bytes { get; private set; } = Array.Empty<byte>();

    /// <summary>The decoded picture; null when the bytes were no picture this decoder takes.</summary>
    public Picture? picture { get; private set; }

    /// <summary>Whether the bytes came from the network rather than a file.</summary>
    public bool IsWeb => _web != null;

    public override bool KeepWaiting(EngineHost host)
    {
        Poll();
        return !isDone;
    }

    public void Poll()
    {
        if (isDone || _decoding || _web == null)
        {
            return;
        }
        if (!_web.KeepWaiting(_host))
        {
            if (_web.error != null)
            {
                error = _web.error;
                isDone = true;
                return;
            }
            Decode(_web.bytes);
        }
    }

    private void ReadFile(string path)
    {
        _decoding = true;
        var target = _host;
        _ = Task.Run(() =>
        {
            byte[]? body = null;
            string? failure = null;
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists)
                {
                    failure = "no file " + path;
                }
                else if (info.Length > MaxBytes)
                {
                    failure = $"file {path} is longer than {MaxBytes} bytes";
                }
                else
                {
                    body = File.ReadAllBytes(path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                failure = e.Message;
            }
            var decoded = body == null ? null : Picture.Decode(body, MaxSide, out failure);
            target.Post(() => Finish(body, decoded, failure));
        });
    }

    private void Decode(byte[] body)
    {
        _decoding = true;
        var target = _host;
        _ = Task.Run(() =>
        {
            var decoded = Picture.Decode(body, MaxSide, out var failure);
            target.Post(() => Finish(body, decoded, failure));
        });
    }

    private void Finish(byte[]? body, Picture? decoded, string? failure)
    {
        bytes = body ?? Array.Empty<byte>();
        picture = decoded;
        // A body that is no picture is no transport error: the caller sees a request done without a picture.
        error = body == null ? failure ?? "no picture" : null;
        DecodeError = decoded == null ? failure : null;
        isDone = true;
    }

    /// <summary>Why a fetched body gave no picture (not a picture, too large, damaged); null otherwise.</summary>
    public string? DecodeError { get; private set; }
}
