namespace Vorn.Engine;

/// <summary>
/// The one clock of the engine: frame delta, scaled and unscaled time since start, frame count,
/// real time, and the 32-bit millisecond tick count that wraps like the system's.
/// </summary>
public sealed class GameClock
{
    /// <summary>The longest frame delta handed to the game, as engines usually cap it after a stall.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    // Weight of the newest frame in the smoothed delta.
    private const float SmoothingFactor = 0.2f;

    private double _lastFrameReal;
    private readonly int _tickBase;

    public GameClock(ITimeSource source, int tickCountAtStart)
    {
        Source = source;
        _tickBase = tickCountAtStart;
        _lastFrameReal = source.Now;
    }

    public ITimeSource Source { get; }

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }

    /// <summary>The frame delta smoothed over recent frames, so that one slow frame does not jolt motion.</summary>
    public float smoothDeltaTime { get; private set; }
    public float time { get; private set; }
    public float unscaledTime { get; private set; }
    public float timeScale { get; set; } = 1f;

    /// <summary>Seconds of scaled time per fixed step.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;
    public int frameCount { get; private set; }
    public int targetFrameRate { get; set; } = -1;

    /// <summary>Seconds since the application started, independent of frames.</summary>
    public float realtimeSinceStartup => (float)Source.Now;

    /// <summary>Milliseconds as a 32-bit counter; it wraps around like the system tick count.</summary>
    public int TickCount => unchecked(_tickBase + (int)(long)(Source.Now * 1000.0));

    /// <summary>Starts a frame: measures the real time since the previous one.</summary>
    public void BeginFrame()
    {
        var now = Source.Now;
        var real = (float)Math.Max(0, now - _lastFrameReal);
        _lastFrameReal = now;
        unscaledDeltaTime = Math.Min(real, MaximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        smoothDeltaTime = frameCount == 0 ? deltaTime : smoothDeltaTime + (deltaTime - smoothDeltaTime) * SmoothingFactor;
        unscaledTime += unscaledDeltaTime;
        time += deltaTime;
        frameCount++;
    }
}
