using Vorn.Engine;

namespace Vorn.Game;

/// <summary>
/// Watches the game-server login while the player waits on the loading page: the step awaited (the connection,
/// then each reply of the login chain) must come within <see cref="TimeoutSeconds"/> of real time, and a step
/// that fails outright is reported at the next check. The login module checks once per frame and shows the
/// player a box instead of leaving the loading page up for good. Main thread only.
/// </summary>
public sealed class LoginChainWatch
{
    /// <summary>The step of the connection itself, before any reply.</summary>
    public const int Connect = 0;

    public const float DefaultTimeoutSeconds = 30f;

    private int _awaited;
    private float _since;
    private bool _watching;
    private int? _failed;

    public float TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    /// <summary>The step awaited now, or the one that failed last.</summary>
    public int Step => _failed ?? _awaited;

    public bool IsWatching => _watching || _failed != null;

    /// <summary>Waits for <paramref name="step"/> from now on, replacing the step awaited so far.</summary>
    public void Await(int step)
    {
        _awaited = step;
        _since = Now();
        _watching = true;
    }

    /// <summary>A reply (or the connection) has come: the wait for it ends.</summary>
    public void Arrived(int step)
    {
        if (_watching && step == _awaited)
        {
            _watching = false;
        }
    }

    /// <summary>The step cannot succeed; the next <see cref="Check"/> reports it.</summary>
    public void Fail(int step)
    {
        _failed = step;
        _watching = false;
    }

    public void Stop()
    {
        _watching = false;
        _failed = null;
    }

    /// <summary>True once for a failed step or one not come within the time-out; the watch then stops.</summary>
    public bool Check(out int step)
    {
        if (_failed is { } failed)
        {
            step = failed;
            _failed = null;
            return true;
        }
        if (_watching && Now() - _since >= TimeoutSeconds)
        {
            step = _awaited;
            _watching = false;
            return true;
        }
        step = 0;
        return false;
    }

    private static float Now() => EngineHost.HasCurrent ? EngineHost.Current.Clock.realtimeSinceStartup : 0f;
}
