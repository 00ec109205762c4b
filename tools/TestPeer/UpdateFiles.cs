using System.Buffers;
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Vorn.TestPeer;

/// <summary>
/// Serves one file of an update tree: the whole file with its Content-Length, or from byte N on for a
/// "Range: bytes=N-" request (206 with Content-Range; 416 past the end), spoiled as a fault says.
/// </summary>
internal static class UpdateFiles
{
    private const int Chunk = 64 * 1024;
    private const int SlowChunk = 16 * 1024;

    public static async Task Serve(HttpContext context, string file, WebFault? fault)
    {
        // Streamed from the disk: the headers go out at once and the peer holds no whole copy of a large file.
        await using var source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        var size = source.Length;
        var response = context.Response;
        response.ContentType = "application/octet-stream";
        response.Headers.AcceptRanges = "bytes";
        long start = 0;
        if (fault?.NoRange != true && RangeStart(context.Request.Headers.Range.ToString()) is { } from)
        {
            if (from >= size)
            {
                response.StatusCode = 416;
                response.Headers.ContentRange = $"bytes */{size}";
                response.ContentLength = 0;
                return;
            }
            start = from;
            response.StatusCode = 206;
            response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {from}-{size - 1}/{size}");
        }
        var length = size - start;
        response.ContentLength = length;
        var send = fault?.CutBody == true ? length / 2 : length;
        var rate = fault?.BytesPerSecond ?? 0;
        // a slowed file goes out in small pieces so that its pace is even
        var buffer = ArrayPool<byte>.Shared.Rent(rate > 0 ? SlowChunk : Chunk);
        try
        {
            source.Seek(start, SeekOrigin.Begin);
            var chunk = rate > 0 ? SlowChunk : Chunk;
            for (long at = 0; at < send;)
            {
                var want = (int)Math.Min(chunk, send - at);
                var got = await source.ReadAtLeastAsync(buffer.AsMemory(0, want), want, false, context.RequestAborted);
                if (got == 0)
                {
                    break; // the file shrank under the peer: the client sees a cut body
                }
                if (at == 0 && fault?.WrongBytes == true)
                {
                    buffer[0] ^= 0xFF;
                }
                await response.Body.WriteAsync(buffer.AsMemory(0, got), context.RequestAborted);
                at += got;
                if (rate > 0)
                {
                    await response.Body.FlushAsync(context.RequestAborted);
                    await Task.Delay(TimeSpan.FromSeconds((double)got / rate), context.RequestAborted);
                }
            }
            if (fault?.CutBody == true)
            {
                await response.Body.FlushAsync(context.RequestAborted);
                context.Abort();
            }
        }
        catch (OperationCanceledException)
        {
            // the client went away
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static long? RangeStart(string header)
    {
        const string prefix = "bytes=";
        if (!header.StartsWith(prefix, StringComparison.Ordinal) || !header.EndsWith('-'))
        {
            return null;
        }
        return long.TryParse(header.AsSpan(prefix.Length, header.Length - prefix.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }
}
