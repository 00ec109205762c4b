using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;

namespace Vorn.Engine.Web;

/// <summary>
/// A GET whose body streams into a file (the caller's ".part" file) and is hashed with MD5 as it arrives,
/// observed from the main thread like <see cref="WebRequest"/>. A part file already there is resumed with a
/// range request: only a 206 whose range starts at its length is appended; any other answer to the range
/// restarts the file from zero. Only a 200 (or that 206) writes anything. The request times out after
/// <see cref="idleTimeout"/> seconds of the engine's real-time clock without a byte.
/// </summary>
public sealed class WebDownload : YieldInstruction
{
    public const float DefaultIdleTimeout = 30f;

    private const int BlockSize = 64 * 1024;

    // Blocks in flight between the reader and the digest (2 MiB): the digest is about as fast as the socket, so
    // the reader runs ahead within a file and the digest's lag at its end overlaps the next file's request.
    private const int LaneBlocks = 32;

    private readonly Task? _after;
    private CancellationTokenSource? _cancel;
    private EngineHost? _host;
    private long _received;
    private long _expected = -1;
    private long _activity;
    private long _activitySeen = -1;
    private double _lastActivityAt;

    /// <param name="after">A transfer on the same file that must have let go of it before this one starts.</param>
    public WebDownload(string url, string partPath, Task? after = null)
    {
        this.url = url ?? "";
        this.partPath = partPath;
        _after = after;
    }

    public string url { get; }

    public string partPath { get; }

    public float idleTimeout { get; set; } = DefaultIdleTimeout;

    public bool isDone { get; private set; }

    /// <summary>Null on success; otherwise what went wrong.</summary>
    public string? error { get; private set; }

    public long responseCode { get; private set; }

    /// <summary>Whether the bytes of an earlier part file were kept and the rest appended.</summary>
    public bool resumed { get; private set; }

    /// <summary>The length of the whole file as the reply announced it, -1 when it did not.</summary>
    public long announcedLength { get; private set; } = -1;

    /// <summary>The part file's length once done.</summary>
    public long length { get; private set; }

    /// <summary>The MD5 of the whole part file once done, 32 lower-case hexadecimal digits.</summary>
    public string md5 { get; private set; } = "";

    /// <summary>The worker's transfer; it has closed the part file when this ends.</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// True once the whole announced body has arrived (its digest may still be running), false when the transfer
    /// ends any other way: the moment a caller may send the next request.
    /// </summary>
    public Task<bool> BodyArrived => _bodyArrived.Task;

    private readonly TaskCompletionSource<bool> _bodyArrived = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public long bytesReceived => Interlocked.Read(ref _received);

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

    public WebDownload Send(EngineHost? host = null)
    {
        if (_host != null)
        {
            return this;
        }
        _host = host ?? EngineHost.Current;
        _lastActivityAt = _host.Clock.Source.Now;
        if (!WebAddress.TryParse(url, out var uri))
        {
            Finish(url.Length == 0 ? "empty address" : $"unsupported address '{url}'", 0, null);
            _bodyArrived.TrySetResult(false);
            return this;
        }
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        var target = _host;
        // Started here, not queued: the request goes out at once and the method leaves at its first wait.
        Completion = Run(uri, token, target);
        target.Workers.Track(Completion, _cancel.Cancel);
        return this;
    }

    private async Task Run(Uri uri, CancellationToken token, EngineHost target)
    {
        if (_after != null)
        {
            try
            {
                await _after.ConfigureAwait(false);
            }
            catch (Exception)
            {
                // the earlier transfer's own result was handled (or ignored) by its owner
            }
        }
        Outcome outcome;
        try
        {
            outcome = await Transfer(uri, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return; // aborted or timed out: the main thread has already finished the request
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or UnauthorizedAccessException)
        {
            var text = e.InnerException is { } inner && e is HttpRequestException ? $"{e.Message} ({inner.Message})" : e.Message;
            outcome = new Outcome(text, 0, false, -1, 0, "");
        }
        finally
        {
            _bodyArrived.TrySetResult(false);
        }
        target.Post(() => Finish(outcome.Error, outcome.Code, outcome));
    }

    /// <summary>Ends the request now with an error; what the transfer does later is dropped.</summary>
    public void Abort()
    {
        if (!isDone)
        {
            Finish("Request aborted", 0, null);
        }
    }

    /// <summary>Checks the time-out without a byte; routines that yield on the download have it done each frame.</summary>
    public void Poll()
    {
        if (isDone || _host == null || idleTimeout <= 0)
        {
            return;
        }
        var now = _host.Clock.Source.Now;
        var activity = Interlocked.Read(ref _activity);
        if (activity != _activitySeen)
        {
            _activitySeen = activity;
            _lastActivityAt = now;
            return;
        }
        if (now - _lastActivityAt >= idleTimeout)
        {
            Finish("Request timeout", 0, null);
        }
    }

    public override bool KeepWaiting(EngineHost host)
    {
        Poll();
        return !isDone;
    }

    private sealed record Outcome(string? Error, long Code, bool Resumed, long Announced, long Length, string Md5);

    private async Task<Outcome> Transfer(Uri uri, CancellationToken token)
    {
        var part = new FileInfo(partPath);
        var have = part.Exists ? part.Length : 0;
        var there = part.Exists;
        while (true)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (have > 0)
            {
                request.Headers.Range = new RangeHeaderValue(have, null);
            }
            using var response = await SharedHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            Interlocked.Increment(ref _activity);
            var code = (long)response.StatusCode;
            var append = have > 0 && response.StatusCode == HttpStatusCode.PartialContent
                && response.Content.Headers.ContentRange is { From: { } from } && from == have;
            if (!append && have > 0 && (response.StatusCode == HttpStatusCode.PartialContent || response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable))
            {
                // a range other than the one asked for: the part file is dropped and the whole file fetched
                File.Delete(partPath);
                have = 0;
                there = false;
                continue;
            }
            if (!append && response.StatusCode != HttpStatusCode.OK)
            {
                return new Outcome($"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), code, false, -1, 0, "");
            }
            var bodyLength = response.Content.Headers.ContentLength;
            var start = append ? have : 0;
            var announced = bodyLength is { } n ? start + n : -1;
            Interlocked.Exchange(ref _expected, announced);
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            await using var file = OpenPart(append ? FileMode.Open : there ? FileMode.Create : FileMode.CreateNew);
            if (append)
            {
                await HashExisting(file, hash, token).ConfigureAwait(false);
            }
            Interlocked.Exchange(ref _received, start);
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var read = bodyLength is { } small && small <= BlockSize
                ? await CopySmall(body, file, hash, token).ConfigureAwait(false)
                : await CopyLarge(body, file, hash, token).ConfigureAwait(false);
            _bodyArrived.TrySetResult(bodyLength is not { } whole || read == whole);
            if (bodyLength is { } expected && read != expected)
            {
                return new Outcome($"the reply ended after {read} of {expected} bytes", code, append, announced, start + read, "");
            }
            return new Outcome(null, code, append, announced, start + read, Convert.ToHexStringLower(hash.GetHashAndReset()));
        }
    }

    // Unbuffered: every block goes straight to the file. A new file is made without truncating, since ext4 writes
    // a truncated file's data out when it is closed; one that turned up meanwhile is truncated after all.
    private FileStream OpenPart(FileMode mode)
    {
        try
        {
            return new FileStream(partPath, mode, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException) when (mode == FileMode.CreateNew && File.Exists(partPath))
        {
            return new FileStream(partPath, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1);
        }
    }

    // The bytes a cut transfer left in the part file go into the digest first.
    private static async Task HashExisting(FileStream file, IncrementalHash hash, CancellationToken token)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BlockSize);
        try
        {
            int r;
            while ((r = await file.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                hash.AppendData(buffer, 0, r);
            }
            file.Seek(0, SeekOrigin.End);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // A body of one block: read whole, written and hashed here, with no hand-over to another thread.
    private async Task<long> CopySmall(Stream body, FileStream file, IncrementalHash hash, CancellationToken token)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BlockSize);
        try
        {
            var count = await Fill(body, buffer, token).ConfigureAwait(false);
            if (count > 0)
            {
                file.Write(buffer, 0, count);
                hash.AppendData(buffer, 0, count);
                Interlocked.Add(ref _received, count);
            }
            return count;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // A larger body: each block is written here and hashed on the digest's own worker while the next ones are read,
    // so the socket and the disk on this side and the digest on the other run side by side.
    private async Task<long> CopyLarge(Stream body, FileStream file, IncrementalHash hash, CancellationToken token)
    {
        long read = 0;
        var lane = new DigestLane(hash, LaneBlocks, BlockSize);
        await using (lane.ConfigureAwait(false))
        {
            while (true)
            {
                var buffer = await lane.TakeAsync(token).ConfigureAwait(false);
                var count = await Fill(body, buffer, token).ConfigureAwait(false);
                if (count == 0)
                {
                    lane.Give(buffer);
                    break;
                }
                file.Write(buffer, 0, count);
                lane.Hash(buffer, count);
                read += count;
                Interlocked.Add(ref _received, count);
            }
            await lane.DrainAsync().ConfigureAwait(false);
        }
        return read;
    }

    // Reads until the block is full or the body ends; the socket gives much smaller pieces.
    private async Task<int> Fill(Stream body, byte[] buffer, CancellationToken token)
    {
        var count = 0;
        int got;
        while (count < BlockSize && (got = await body.ReadAsync(buffer.AsMemory(count, BlockSize - count), token).ConfigureAwait(false)) > 0)
        {
            count += got;
            Interlocked.Increment(ref _activity);
        }
        return count;
    }

    private void Finish(string? failure, long code, Outcome? outcome)
    {
        if (isDone)
        {
            return;
        }
        isDone = true;
        error = failure;
        responseCode = code;
        if (outcome != null)
        {
            resumed = outcome.Resumed;
            announcedLength = outcome.Announced;
            length = outcome.Length;
            md5 = outcome.Md5;
        }
        _cancel?.Cancel();
        _cancel = null;
    }
}
