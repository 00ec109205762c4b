using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

/// <summary>
/// File-level LZMA and gzip. LZMA files are in the LZMA-alone layout: 5 bytes of coder properties, the
/// uncompressed length as a signed 64-bit little-endian integer (-1: unknown, the stream then ends with its end
/// marker), then the compressed data. Coding is liblzma's.
/// </summary>
public static class VCompress
{
    /// <summary>Bytes handed to the coder per call; also how often a decode looks at its stop request.</summary>
    public const int ChunkSize = 1 << 20;

    public const int HeaderSize = 13;

    /// <summary>Decodes an LZMA-alone file into a new file (replacing any); a failed decode leaves no target behind.</summary>
    public static void DecompressFileLZMA(string inFile, string outFile) => DecompressFileLZMA(inFile, outFile, CancellationToken.None);

    /// <summary>As <see cref="DecompressFileLZMA(string, string)"/>, stopping at the next chunk once <paramref name="stop"/> is set.</summary>
    public static long DecompressFileLZMA(string inFile, string outFile, CancellationToken stop)
    {
        using var input = new FileStream(inFile, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        try
        {
            long written;
            using (var output = new FileStream(outFile, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                written = DecodeLZMA(input, output, stop);
                output.Flush();
            }
            return written;
        }
        catch
        {
            TryDelete(outFile);
            throw;
        }
    }

    /// <summary>
    /// Decodes one LZMA-alone stream from <paramref name="input"/> into <paramref name="output"/> and returns the
    /// bytes written. A damaged or cut stream, or fewer bytes than the header names, throws
    /// <see cref="InvalidDataException"/> with the reason; a stop request throws <see cref="OperationCanceledException"/>.
    /// </summary>
    public static unsafe long DecodeLZMA(Stream input, Stream output, CancellationToken stop)
    {
        var strm = (LzmaStreamState*)NativeMemory.AllocZeroed((nuint)sizeof(LzmaStreamState));
        var inBuf = (byte*)NativeMemory.Alloc(ChunkSize);
        var outBuf = (byte*)NativeMemory.Alloc(ChunkSize);
        try
        {
            var head = ReadFully(input, new Span<byte>(inBuf, HeaderSize));
            if (head < HeaderSize)
            {
                throw new InvalidDataException(head == 0 ? "the file is empty" : "the header is cut short");
            }
            var size = BinaryPrimitives.ReadInt64LittleEndian(new ReadOnlySpan<byte>(inBuf + 5, 8));
            if (size < -1)
            {
                throw new InvalidDataException($"bad length {size} in the header");
            }
            var ret = LzmaNative.lzma_alone_decoder(strm, ulong.MaxValue);
            if (ret != LzmaNative.LZMA_OK)
            {
                throw new InvalidDataException(LzmaNative.Describe(ret));
            }
            strm->next_in = inBuf;
            strm->avail_in = (nuint)head;
            Code(strm, input, output, inBuf, outBuf, stop, r => new InvalidDataException(LzmaNative.Describe(r)));
            var total = (long)strm->total_out;
            if (size >= 0 && total != size)
            {
                throw new InvalidDataException($"{total} bytes decoded, the header says {size}");
            }
            return total;
        }
        finally
        {
            LzmaNative.lzma_end(strm);
            NativeMemory.Free(strm);
            NativeMemory.Free(inBuf);
            NativeMemory.Free(outBuf);
        }
    }

    /// <summary>
    /// Encodes a file in the LZMA-alone layout with the coder's default settings, the input's length in the
    /// header (the stream also ends with its end marker, which readers of a known length accept).
    /// </summary>
    public static unsafe void CompressFileLZMA(string inFile, string outFile)
    {
        var strm = (LzmaStreamState*)NativeMemory.AllocZeroed((nuint)sizeof(LzmaStreamState));
        var options = NativeMemory.AllocZeroed(LzmaNative.OptionsSize);
        var inBuf = (byte*)NativeMemory.Alloc(ChunkSize);
        var outBuf = (byte*)NativeMemory.Alloc(ChunkSize);
        try
        {
            using var input = new FileStream(inFile, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            using var output = new FileStream(outFile, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1);
            var length = input.Length;
            if (LzmaNative.lzma_lzma_preset(options, LzmaNative.LZMA_PRESET_DEFAULT) != 0)
            {
                throw new InvalidOperationException("liblzma has no default preset");
            }
            var ret = LzmaNative.lzma_alone_encoder(strm, options);
            if (ret != LzmaNative.LZMA_OK)
            {
                throw new InvalidOperationException("LZMA encoder: " + LzmaNative.Describe(ret));
            }
            Code(strm, input, output, inBuf, outBuf, CancellationToken.None,
                r => new InvalidOperationException("LZMA encoder: " + LzmaNative.Describe(r)));
            // The encoder writes an unknown length; the known one goes in its place.
            Span<byte> size = stackalloc byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(size, length);
            output.Position = 5;
            output.Write(size);
            output.Flush();
        }
        finally
        {
            LzmaNative.lzma_end(strm);
            NativeMemory.Free(strm);
            NativeMemory.Free(options);
            NativeMemory.Free(inBuf);
            NativeMemory.Free(outBuf);
        }
    }

    /// <summary>The whole input file through a gzip writer into the output file.</summary>
    public static void CompressFileGZip(string inFile, string outFile)
    {
        using var input = File.OpenRead(inFile);
        using var output = File.Create(outFile);
        using var gzip = new GZipStream(output, CompressionLevel.Optimal);
        input.CopyTo(gzip, ChunkSize);
    }

    /// <summary>The inflated content of a gzip file into the output file.</summary>
    public static void DecompressFileGZip(string inFile, string outFile)
    {
        using var input = File.OpenRead(inFile);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var output = File.Create(outFile);
        gzip.CopyTo(output, ChunkSize);
    }

    private static int ReadFully(Stream s, Span<byte> buffer)
    {
        var got = 0;
        while (got < buffer.Length)
        {
            var n = s.Read(buffer[got..]);
            if (n == 0)
            {
                break;
            }
            got += n;
        }
        return got;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // Runs a started coder over the input to its stream end, a chunk at a time, writing what it produces; input
    // already placed in the coder's buffer is consumed first.
    private static unsafe void Code(LzmaStreamState* strm, Stream input, Stream output, byte* inBuf, byte* outBuf,
        CancellationToken stop, Func<int, Exception> failure)
    {
        var action = LzmaNative.LZMA_RUN;
        while (true)
        {
            stop.ThrowIfCancellationRequested();
            if (strm->avail_in == 0 && action == LzmaNative.LZMA_RUN)
            {
                var n = input.Read(new Span<byte>(inBuf, ChunkSize));
                strm->next_in = inBuf;
                strm->avail_in = (nuint)n;
                if (n == 0)
                {
                    action = LzmaNative.LZMA_FINISH;
                }
            }
            strm->next_out = outBuf;
            strm->avail_out = ChunkSize;
            var ret = LzmaNative.lzma_code(strm, action);
            var produced = ChunkSize - (int)strm->avail_out;
            if (produced > 0)
            {
                output.Write(new ReadOnlySpan<byte>(outBuf, produced));
            }
            if (ret == LzmaNative.LZMA_STREAM_END)
            {
                return;
            }
            if (ret != LzmaNative.LZMA_OK)
            {
                throw failure(ret);
            }
        }
    }
}
