using System.Runtime.InteropServices;

/// <summary>The part of Debian's liblzma (liblzma5) that reads and writes the LZMA-alone layout.</summary>
internal static unsafe class LzmaNative
{
    public const string Library = "liblzma.so.5";

    public const int LZMA_OK = 0;
    public const int LZMA_STREAM_END = 1;
    public const int LZMA_MEM_ERROR = 5;
    public const int LZMA_MEMLIMIT_ERROR = 6;
    public const int LZMA_FORMAT_ERROR = 7;
    public const int LZMA_OPTIONS_ERROR = 8;
    public const int LZMA_DATA_ERROR = 9;
    public const int LZMA_BUF_ERROR = 10;
    public const int LZMA_PROG_ERROR = 11;

    public const int LZMA_RUN = 0;
    public const int LZMA_FINISH = 3;

    public const uint LZMA_PRESET_DEFAULT = 6;

    /// <summary>Room for lzma_options_lzma (112 bytes on a 64-bit system), filled by <see cref="lzma_lzma_preset"/>.</summary>
    public const int OptionsSize = 256;

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lzma_alone_decoder(LzmaStreamState* strm, ulong memlimit);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lzma_alone_encoder(LzmaStreamState* strm, void* options);

    /// <summary>Fills the options of a preset level; true means the level is not supported.</summary>
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte lzma_lzma_preset(void* options, uint preset);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lzma_code(LzmaStreamState* strm, int action);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lzma_end(LzmaStreamState* strm);

    /// <summary>What a liblzma result means, for an error text.</summary>
    public static string Describe(int ret) => ret switch
    {
        LZMA_MEM_ERROR => "out of memory",
        LZMA_MEMLIMIT_ERROR => "the memory limit is reached",
        LZMA_FORMAT_ERROR => "bad coder properties in the header",
        LZMA_OPTIONS_ERROR => "unsupported coder options",
        LZMA_DATA_ERROR => "the compressed data is damaged",
        LZMA_BUF_ERROR => "the stream is cut short",
        LZMA_PROG_ERROR => "the decoder was misused",
        _ => "liblzma error " + ret,
    };
}
