namespace Vorn.Engine;

public sealed class EngineOptions
{
    /// <summary>Real-time source; null uses a stopwatch.</summary>
    public ITimeSource? TimeSource { get; init; }

    /// <summary>Value of the millisecond tick count at start; null takes the system's.</summary>
    public int? TickCountAtStart { get; init; }

    /// <summary>The persistent data folder; null takes the per-user default under the XDG data home.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>The application's content folder; null takes "content" beside the executable.</summary>
    public string? ContentPath { get; init; }

    /// <summary>The kind of player; the desktop program runs as the Linux player.</summary>
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.LinuxPlayer;

    /// <summary>The temporary cache folder; null takes one under the system's temporary folder.</summary>
    public string? TemporaryCachePath { get; init; }

    /// <summary>The wall clock and local time zone; null takes the system's.</summary>
    public TimeProvider? TimeProvider { get; init; }

    /// <summary>The device's unique identifier; null derives one from the machine and the user.</summary>
    public string? DeviceUniqueIdentifier { get; init; }
}
