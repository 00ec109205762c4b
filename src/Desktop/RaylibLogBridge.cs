using System.Runtime.InteropServices;
using Raylib_cs;
using Vorn.Engine;

namespace Vorn.Desktop;

/// <summary>Sends raylib's own log lines into the engine log.</summary>
internal static unsafe class RaylibLogBridge
{
    private static EngineLog? _log;

    public static void Install(EngineLog log)
    {
        _log = log;
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            const int size = 1024;
            var buffer = stackalloc byte[size];
            var n = vsnprintf(buffer, size, format, args);
            var text = n < 0 ? Marshal.PtrToStringUTF8((nint)format) ?? "" : Marshal.PtrToStringUTF8((nint)buffer) ?? "";
            var kind = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogType.Error,
                TraceLogLevel.Warning => LogType.Warning,
                _ => LogType.Log,
            };
            _log?.Write(kind, "raylib: " + text, string.Empty);
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
