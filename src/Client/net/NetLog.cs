using Vorn.Engine;

namespace Vorn.Net;

/// <summary>
/// Error lines of the connection layer. They go to the engine log directly so that turning the facade's
/// switches off never hides a broken connection; the read thread calls this too.
/// </summary>
internal static class NetLog
{
    public static void Error(string format, params object?[] args)
    {
        if (EngineHost.HasCurrent)
        {
            // No stack: the place of a protocol fault is in the text, and a stack per bad frame costs too much.
            EngineHost.Current.Log.Write(LogType.Error, EngineLog.ApplyFormat(format, args), string.Empty);
        }
    }

    /// <summary>An owner's handler failed inside the connection's tick; the tick goes on with the rest.</summary>
    public static void Exception(Exception e)
    {
        if (EngineHost.HasCurrent)
        {
            EngineHost.Current.Log.Exception(e);
        }
    }
}
