/*
 * Wraps an EngineHost and listens to its log, keeping every line with its type and, in a second
 * list, the text of errors and exceptions. The constructor makes the host current and clears the
 * static state of the log, the modal wait and the socket client; Dispose clears it again and
 * resets the current host. Two instances alive at once would share those statics.
 */
using Vorn.Engine;
using Vorn.Net;

namespace Vorn.Client.Tests.Net;

/// <summary>An engine on a manual clock, made current for one test, that keeps the error lines it logs.</summary>
internal sealed class NetTestEngine : IDisposable
{
    private readonly List<string> _errors = new();
    private readonly List<(string Text, LogType Type)> _lines = new();

    public NetTestEngine()
    {
        Time = new ManualTimeSource();
        Host = new EngineHost(new EngineOptions { TimeSource = Time });
        // Lines may be logged from network threads, so each list is changed and read only under
        // its own lock.
        Host.Log.MessageReceived += (text, _, type) =>
        {
            lock (_lines)
            {
                _lines.Add((text, type));
            }
            if (type is LogType.Error or LogType.Exception)
            {
                lock (_errors)
                {
                    _errors.Add(text);
                }
            }
        };
        EngineHost.Current = Host;
        VGLog.ResetForTests();
        GlobalModalWaiting.ResetForTests();
        SocketClient.ResetForTests();
    }

    public ManualTimeSource Time { get; }
    public EngineHost Host { get; }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_errors)
            {
                // A copy, so a test can enumerate it while other threads go on logging.
                return _errors.ToArray();
            }
        }
    }

    /// <summary>Every line logged so far, from any thread, oldest first.</summary>
    public IReadOnlyList<(string Text, LogType Type)> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>
    /// Empties only the error list; the same lines remain in Lines.
    /// </summary>
    public void ClearErrors()
    {
        lock (_errors)
        {
            _errors.Clear();
        }
    }

    public void Dispose()
    {
        VGLog.ResetForTests();
        GlobalModalWaiting.ResetForTests();
        SocketClient.ResetForTests();
        EngineHost.Reset();
    }
}
