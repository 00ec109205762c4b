using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Vorn.TestPeer;

/// <summary>
/// Serves one file of an update tree: the whole file with its Content-Length, or from byte N on for a
/// "Range: bytes=N-" request (206 with Content-Range; 416 past the end), spoiled as a fault says.
/// </summary>
internal static class UpdateFiles
{
    private const int Chunk = 16 * 1024;

    public static async Task Serve(HttpContext context, string file, WebFault? fault)
    {
        var bytes = await File.ReadAllBytesAsync(file, context.RequestAborted);
        var response = context.Response;
        response.ContentType = "application/octet-stream";
        response.Headers.AcceptRanges = "bytes";
        long start = 0;
        if (fault?.NoRange != true && RangeStart(context.Request.Headers.Range.ToString()) is { } from)
        {
            if (from >= bytes.Length)
            {
                response.StatusCode = 416;
                response.Headers.ContentRange = $"bytes */{bytes.Length}";
                response.ContentLength = 0;
                return;
            }
            start = from;
            response.StatusCode = 206;
            response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {from}-{bytes.Length - 1}/{bytes.Length}");
        }
        var body = bytes.AsMemory((int)start);
        if (fault?.WrongBytes == true && body.Length > 0)
        {
            var copy = body.ToArray();
            copy[0] ^= 0xFF;
            body = copy;
        }
        response.ContentLength = body.Length;
        var send = fault?.CutBody == true ? body[..(body.Length / 2)] : body;
        var rate = fault?.BytesPerSecond ?? 0;
        try
        {
            for (var at = 0; at < send.Length; at += Chunk)
            {
                var piece = send.Slice(at, Math.Min(Chunk, send.Length - at));
                await response.Body.WriteAsync(piece, context.RequestAborted);
                if (rate > 0)
                {
                    await response.Body.FlushAsync(context.RequestAborted);
                    await Task.Delay(TimeSpan.FromSeconds((double)piece.Length / rate), context.RequestAborted);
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
