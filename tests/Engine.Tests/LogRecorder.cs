/*
 * Subscribes to a host's log and returns a live list that grows as errors arrive, so call it
 * before the code expected to fail.
 */
namespace Vorn.Engine.Tests;

/// <summary>Collects the error lines an engine logs.</summary>
internal static class LogRecorder
{
    public static List<string> Errors(EngineHost host)
    {
        var lines = new List<string>();
        host.Log.MessageReceived += (text, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception or LogType.Assert)
            {
                lines.Add(text);
            }
        };
        return lines;
    }
}
