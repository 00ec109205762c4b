using System.Runtime.InteropServices;
using Raylib_cs;
using Vorn.Engine;

namespace Vorn.Desktop;

/// <summary>Sends raylib's own log lines into the engine log.</summary>
internal static unsafe class RaylibLogBridge
{
    private static readonly Lock Gate = new();
    private static EngineLog? _log;
    private static List<(LogType Kind, string Text)>? _held;
    private static bool _hooked;

    /// <summary>Takes raylib's lines and keeps them until <see cref="Install"/> names the log (the window opens while the engine is made).</summary>
    public static void Hold() => Hook();

    /// <summary>Sends raylib's lines, the kept ones first, into the log (from any thread).</summary>
    public static void Install(EngineLog log)
    {
        lock (Gate)
        {
            _log = log;
            foreach (var (kind, text) in _held ?? [])
            {
                log.Write(kind, text, string.Empty);
            }
            _held = null;
        }
        Hook();
    }

    private static void Hook()
    {
        lock (Gate)
        {
            if (_hooked)
            {
                return;
            }
            _hooked = true;
        }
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
            EngineLog? log;
            lock (Gate)
            {
                log = _log;
                if (log == null)
                {
                    (_held ??= new List<(LogType, string)>()).Add((kind, "raylib: " + text));
                    return;
                }
            }
            log.Write(kind, "raylib: " + text, string.Empty);
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
