using System.Diagnostics;
using System.Globalization;

namespace Vorn.Engine;

/// <summary>
/// The engine's log. Every line goes to the registered receivers (text, stack text, kind) and,
/// when set, to a text output (the desktop program points it at standard error).
/// </summary>
public sealed class EngineLog
{
    private readonly object _gate = new();

    /// <summary>Raised for every log line, on the thread that logged it.</summary>
    public event Action<string, string, LogType>? MessageReceived;

    /// <summary>Where lines are echoed; null keeps the log silent apart from its receivers.</summary>
    public TextWriter? Output { get; set; }

    /// <summary>Lowest kind echoed to <see cref="Output"/>; receivers always see every line.</summary>
    public bool EchoInfo { get; set; } = true;

    public void Write(LogType type, string text, string? stack = null)
    {
        stack ??= type is LogType.Error or LogType.Assert ? TrimmedStack() : string.Empty;
        var output = Output;
        if (output != null && (EchoInfo || type != LogType.Log))
        {
            lock (_gate)
            {
                output.WriteLine($"[{Label(type)}] {text}");
                output.Flush();
            }
        }
        try
        {
            MessageReceived?.Invoke(text, stack, type);
        }
        catch (Exception e)
        {
            // A faulty receiver must not take the caller down; report it once on the echo only.
            output?.WriteLine($"[Error] log receiver failed: {e.Message}");
        }
    }

    /// <summary>
    /// Composite formatting ("{0}", "{1}", ...). Text without arguments is taken as it is, so raw JSON with
    /// braces is safe; a format that does not fit its arguments is logged raw with the arguments appended.
    /// </summary>
    public void Format(LogType type, string format, params object?[]? args)
    {
        Write(type, ApplyFormat(format, args));
    }

    public void Exception(Exception e)
    {
        Write(LogType.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? string.Empty);
    }

    public static string ApplyFormat(string format, object?[]? args)
    {
        if (args == null || args.Length == 0)
        {
            return format;
        }
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " [" + string.Join(", ", args.Select(a => a?.ToString() ?? "null")) + "]";
        }
    }

    private static string Label(LogType type) => type switch
    {
        LogType.Error => "Error",
        LogType.Assert => "Assert",
        LogType.Warning => "Warning",
        LogType.Exception => "Exception",
        _ => "Log",
    };

    private static string TrimmedStack()
    {
        var trace = new StackTrace(2, false);
        return trace.ToString();
    }
}
