using Vorn.Engine;

namespace Vorn.Client.Tests;

/// <summary>A fresh engine on a manual clock in a temporary data folder, with the client's statics reset.</summary>
public sealed class ClientTestEngine : IDisposable
{
    /// <param name="contentPath">The shipped content folder; by default the content copied beside the tests.</param>
    /// <param name="tickCountAtStart">The millisecond tick count when the engine starts.</param>
    /// <param name="dataPath">The data folder of an earlier engine, for a second start on it; by default a new one.</param>
    public ClientTestEngine(RuntimePlatform platform = RuntimePlatform.LinuxPlayer, string? contentPath = null, int tickCountAtStart = 0,
        TimeProvider? timeProvider = null, string? dataPath = null)
    {
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "vorn-client-test-" + Guid.NewGuid().ToString("N"));
        Host = new EngineHost(new EngineOptions
        {
            TimeSource = Time,
            PersistentDataPath = DataPath,
            Platform = platform,
            ContentPath = contentPath,
            TickCountAtStart = tickCountAtStart,
            TimeProvider = timeProvider,
        });
        EngineHost.Current = Host;
        ClientComponentTypes.Register(Host);
        // Socket completions log from worker threads.
        Host.Log.MessageReceived += (text, stack, type) =>
        {
            lock (Lines)
            {
                Lines.Add((text, stack, type));
            }
        };
        BuildSettings.Current = UnreachableSettings();
        VersionInfo.ResetForTests();
        Stavix.AppConst.ResetForTests();
        VGLog.ResetForTests();
        Language.ResetForTests();
        Prestrain.ResetForTests();
        PackageManager.ResetForTests();
        CoroutineManager.ResetForTests();
        VGUIPackage.ResetForTests();
        SoundUtil.ResetForTests();
        MusicManager.ResetForTests();
        CityMap.ResetForTests();
        IconLoader.ResetForTests();
        Purchaser.ResetForTests();
        PickerController.ResetForTests();
        MarchDragAndDropManager.ResetForTests();
    }

    /// <summary>
    /// Build settings whose hosts refuse at once (port 9 on loopback), so that a start-up a test does not aim at
    /// a test peer never reaches a server that happens to run on the machine.
    /// </summary>
    public static BuildSettings UnreachableSettings() => new()
    {
        DeveloperHost = "http://127.0.0.1:9",
        ContentHost = "http://127.0.0.1:9",
        ContentHost2 = "http://127.0.0.1:9",
    };

    public ManualTimeSource Time { get; } = new();

    public EngineHost Host { get; }

    public string DataPath { get; }

    /// <summary>Leaves the data folder in place at <see cref="Dispose"/>, for a second engine to start on it.</summary>
    public bool KeepData { get; set; }

    public List<(string Text, string Stack, LogType Type)> Lines { get; } = new();

    public void Frames(int count, double secondsEach = 1.0 / 30)
    {
        for (var i = 0; i < count; i++)
        {
            Time.Advance(secondsEach);
            Host.Frame();
        }
    }

    /// <summary>How long the run's workers may take to end once asked to.</summary>
    public static readonly TimeSpan WorkerLimit = TimeSpan.FromSeconds(20);

    public void Dispose()
    {
        // The run's workers (downloads, unpacks, the framework's worker) end first, and with them every write
        // into the data folder: it can then be removed at once, or reused by the next engine.
        var joined = Host.Workers.StopAndJoin(WorkerLimit);
        VGLog.ResetForTests();
        VersionInfo.ResetForTests();
        Stavix.AppConst.ResetForTests();
        Language.ResetForTests();
        Prestrain.ResetForTests();
        PackageManager.ResetForTests();
        CoroutineManager.ResetForTests();
        VGUIPackage.ResetForTests();
        SoundUtil.ResetForTests();
        MusicManager.ResetForTests();
        CityMap.ResetForTests();
        IconLoader.ResetForTests();
        Purchaser.ResetForTests();
        PickerController.ResetForTests();
        EngineHost.Reset();
        if (!joined)
        {
            throw new InvalidOperationException($"{Host.Workers.Running} workers of the engine still ran {WorkerLimit.TotalSeconds} s after they were asked to stop");
        }
        if (!KeepData && Directory.Exists(DataPath))
        {
            Directory.Delete(DataPath, true);
        }
    }
}
