using Vorn.Engine;

namespace Vorn.Client.Tests.Net;

/// <summary>An engine on a manual clock, made current for one test, that keeps the error lines it logs.</summary>
internal sealed class NetTestEngine : IDisposable
{
    private readonly List<string> _errors = new();

    public NetTestEngine()
    {
        Time = new ManualTimeSource();
        Host = new EngineHost(new EngineOptions { TimeSource = Time });
        Host.Log.MessageReceived += (text, _, type) =>
        {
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
    }

    public ManualTimeSource Time { get; }
    public EngineHost Host { get; }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToArray();
            }
        }
    }

    public void ClearErrors()
    {
        lock (_errors)
        {
            _errors.Clear();
        }
    }

    public void Dispose()
    {
        GlobalModalWaiting.ResetForTests();
        EngineHost.Reset();
    }
}
