namespace Vorn.Engine;

/// <summary>Something a coroutine can yield to wait on; it resumes once <see cref="KeepWaiting"/> is false.</summary>
public abstract class YieldInstruction
{
    internal virtual void Begin(EngineHost host)
    {
    }

    public abstract bool KeepWaiting(EngineHost host);
}

/// <summary>Resumes after the frame's drawing, before the next frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public override bool KeepWaiting(EngineHost host) => false;
}

/// <summary>Waits a number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private float _until;

    public float Seconds { get; } = seconds;

    internal override void Begin(EngineHost host) => _until = host.Clock.time + Seconds;

    public override bool KeepWaiting(EngineHost host) => host.Clock.time < _until;
}

/// <summary>Waits a number of seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private double _until;

    internal override void Begin(EngineHost host) => _until = host.Clock.Source.Now + seconds;

    public override bool KeepWaiting(EngineHost host) => host.Clock.Source.Now < _until;
}

public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public override bool KeepWaiting(EngineHost host) => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public override bool KeepWaiting(EngineHost host) => condition();
}
