namespace Vorn.Engine.Tests;

/// <summary>An engine on a manual clock in a temporary data folder, made current for the test.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(int tickCountAtStart = 0)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "vorn-engine-test-" + Guid.NewGuid().ToString("N"));
        Host = new EngineHost(new EngineOptions { TimeSource = Time, PersistentDataPath = DataPath, TickCountAtStart = tickCountAtStart });
        EngineHost.Current = Host;
    }

    public ManualTimeSource Time { get; } = new();

    public EngineHost Host { get; }

    public string DataPath { get; }

    /// <summary>Advances the clock and runs whole frames.</summary>
    public void Frames(int count, double secondsEach = 1.0 / 30)
    {
        for (var i = 0; i < count; i++)
        {
            Time.Advance(secondsEach);
            Host.Frame();
        }
    }

    public void Dispose()
    {
        // Work writing into the data folder ends before it is removed.
        if (!Host.Workers.StopAndJoin(TimeSpan.FromSeconds(20)))
        {
            throw new InvalidOperationException($"{Host.Workers.Running} workers of the engine did not stop");
        }
        EngineHost.Reset();
        if (Directory.Exists(DataPath))
        {
            Directory.Delete(DataPath, true);
        }
    }
}
