using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vorn.Engine;
using EngineLogType = Vorn.Engine.LogType;

/// <summary>
/// The client's logging facade: colour-tagged lines into the engine log behind two switches, and the
/// optional log file "slg/Vornlog.txt" that copies the tagged lines and exception stacks.
/// </summary>
public class VGLog
{
    public const string LogTag = "<color=green>[LOG]</color>";
    public const string WarnTag = "<color=yellow>[WARN]</color>";
    public const string ErrorTag = "<color=red>[ERROR]</color>";
    public const string DebugTag = "<color=red>[Debug]</color>";

    private static string _LogFilePath = "";
    public static bool IsOpenFilter;
    public static bool EnableLog = true;
    public static bool EnableDebugLog = true;
    public static bool EnableLogWriter;
    private static StreamWriter? _OutputStream;

    // The file receiver can be reached from socket worker threads through the engine log.
    private static readonly object FileGate = new();

    /// <summary>Puts the switches and the log file back to their start state (tests, fresh runs).</summary>
    public static void ResetForTests()
    {
        Close();
        _LogFilePath = "";
        IsOpenFilter = false;
        EnableLog = true;
        EnableDebugLog = true;
        EnableLogWriter = false;
    }

    public static void Log(object format, params object?[]? args)
    {
        if (EnableLog)
        {
            Send(EngineLogType.Log, LogTag, format, args);
        }
    }

    public static void Warn(object format, params object?[]? args)
    {
        if (EnableLog)
        {
            Send(EngineLogType.Warning, WarnTag, format, args);
        }
    }

    public static void Error(object format, params object?[]? args)
    {
        if (EnableLog)
        {
            Send(EngineLogType.Error, ErrorTag, format, args);
        }
    }

    public static void Debug(object format, params object?[]? args)
    {
        if (EnableDebugLog && GlobalFilter(format, args))
        {
            Send(EngineLogType.Log, DebugTag, format, args);
        }
    }

    public static void DebugError(object format, params object?[]? args)
    {
        if (EnableDebugLog)
        {
            Send(EngineLogType.Error, ErrorTag, format, args);
        }
    }

    public static void Exception(Exception e)
    {
        if (EnableLog && EngineHost.HasCurrent)
        {
            EngineHost.Current.Log.Exception(e);
        }
    }

    /// <summary>True unless the filter is on and the caller's stack lacks "ClientEvent".</summary>
    public static bool GlobalFilter(object format, object?[]? args)
    {
        if (!IsOpenFilter)
        {
            return true;
        }
        var stack = new StackTrace(1, true).ToString();
        return stack.Contains("ClientEvent", StringComparison.Ordinal);
    }

    public static string LogFilePath
    {
        get
        {
            if (_LogFilePath.Length == 0)
            {
                var root = EngineHost.HasCurrent ? EngineHost.Current.Paths.PersistentDataPath : EnginePaths.DefaultDataPath();
                _LogFilePath = Path.Combine(root + "/slg/", "Vornlog.txt");
            }
            return _LogFilePath;
        }
    }

    /// <summary>Receiver of every engine log notice; copies tagged lines and exception stacks to the file.</summary>
    public static void HandleLogCallback(string condition, string stacktrace, EngineLogType type)
    {
        if (!EnableLog || !EnableLogWriter)
        {
            return;
        }
        lock (FileGate)
        {
            try
            {
                if (_OutputStream == null)
                {
                    // The folder is ours to make: the scripts only turn the writer on and expect a file.
                    Directory.CreateDirectory(Path.GetDirectoryName(LogFilePath)!);
                    _OutputStream = new StreamWriter(LogFilePath, false, new UTF8Encoding(false));
                }
                if (type == EngineLogType.Exception)
                {
                    _OutputStream.WriteLine("<B>Exception<B>");
                    _OutputStream.WriteLine();
                    _OutputStream.WriteLine(stacktrace);
                    _OutputStream.WriteLine();
                    _OutputStream.WriteLine("<E>Exception<E>");
                }
                if (condition.StartsWith("<color", StringComparison.Ordinal))
                {
                    var seconds = EngineHost.HasCurrent ? EngineHost.Current.Clock.realtimeSinceStartup : 0f;
                    _OutputStream.WriteLine("-{0}-:", seconds.ToString("F3", CultureInfo.InvariantCulture));
                    _OutputStream.WriteLine(condition);
                }
                _OutputStream.Flush();
            }
            catch (IOException)
            {
                // The log file is a convenience; a full disk or a locked file must not break the game.
                CloseWriter();
            }
            catch (UnauthorizedAccessException)
            {
                CloseWriter();
            }
        }
    }

    public static void Close()
    {
        lock (FileGate)
        {
            CloseWriter();
        }
    }

    /// <summary>The frames [from, to) of the caller's stack, one per line.</summary>
    public static string GetStack(int from, int to)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(from);
        var trace = new StackTrace(1, true);
        var sb = new StringBuilder();
        var end = Math.Min(to, trace.FrameCount);
        for (var i = from; i < end; i++)
        {
            var frame = trace.GetFrame(i);
            if (frame != null)
            {
                sb.Append(new StackTrace(frame).ToString().TrimEnd()).Append('\n');
            }
        }
        return sb.ToString();
    }

    public static void ProfileBegin(string name)
    {
    }

    public static void ProfileEnd()
    {
    }

    public static void DebugResLoad(string format, params object?[]? args)
    {
    }

    public static void DebugLoad(string format, params object?[]? args)
    {
    }

    private static void CloseWriter()
    {
        _OutputStream?.Dispose();
        _OutputStream = null;
    }

    private static void Send(EngineLogType type, string tag, object format, object?[]? args)
    {
        if (!EngineHost.HasCurrent)
        {
            return;
        }
        EngineHost.Current.Log.Format(type, tag + (format?.ToString() ?? "Null"), args);
    }
}
