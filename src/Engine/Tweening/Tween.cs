namespace Vorn.Engine;

/// <summary>
/// A value animated over time by the engine's tween step. Settings chain and may change until the tween ends;
/// the start value is read when the delay is over, so a tween made now follows a value changed meanwhile.
/// </summary>
public abstract class Tween
{
    private float _elapsed;
    private float _delayLeft;
    private bool _started;

    protected Tween(float duration)
    {
        Duration = Math.Max(0, duration);
    }

    public float Duration { get; }

    public Ease Ease { get; private set; } = EaseFunctions.Default;

    public float Delay { get; private set; }

    /// <summary>Cycles to run; -1 for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>The object the tween belongs to; <see cref="TweenEngine.Kill(object)"/> ends its tweens.</summary>
    public object? Target { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>True once the tween has ended, completed or killed; it does not step again.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when the tween ran to its end (not killed).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Cycles finished so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>Runs once when the last cycle ends.</summary>
    public Action? OnComplete { get; set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float delay)
    {
        Delay = Math.Max(0, delay);
        if (!_started)
        {
            _delayLeft = Delay;
        }
        return this;
    }

    /// <summary>A count of cycles; -1 for ever; 0 counts as one.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Tween SetOnComplete(Action? onComplete)
    {
        OnComplete = onComplete;
        return this;
    }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Ends the tween where it stands; <paramref name="complete"/> jumps to the end and runs the completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (IsDone)
        {
            return;
        }
        if (complete)
        {
            EnsureStarted();
            Finish();
            return;
        }
        IsDone = true;
        OnComplete = null;
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds; false once the tween has ended.</summary>
    internal bool Step(float deltaTime)
    {
        if (IsDone)
        {
            return false;
        }
        if (IsPaused)
        {
            return true;
        }
        if (!_started)
        {
            if (_delayLeft > deltaTime)
            {
                _delayLeft -= deltaTime;
                return true;
            }
            deltaTime -= _delayLeft;
            _delayLeft = 0;
            EnsureStarted();
        }
        if (Duration <= 0)
        {
            Finish();
            return false;
        }
        _elapsed += deltaTime;
        while (_elapsed >= Duration)
        {
            if (Loops >= 0 && CompletedLoops + 1 >= Loops)
            {
                Finish();
                return false;
            }
            _elapsed -= Duration;
            CompletedLoops++;
        }
        Apply(_elapsed / Duration);
        return !IsDone;
    }

    /// <summary>Reads the start value.</summary>
    protected abstract void Begin();

    /// <summary>Writes the value at eased progress 0..1 from start to end (overshooting eases leave the range).</summary>
    protected abstract void Write(float eased);

    private void EnsureStarted()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        Begin();
    }

    private void Apply(float progress)
    {
        var backwards = LoopType == LoopType.Yoyo && CompletedLoops % 2 == 1;
        Write(EaseFunctions.Evaluate(Ease, backwards ? 1 - progress : progress));
    }

    private void Finish()
    {
        IsDone = true;
        IsComplete = true;
        // The last cycle of a yoyo that ends going back ends at the start value.
        var lastCycle = Loops < 0 ? CompletedLoops : Loops - 1;
        var backwards = LoopType == LoopType.Yoyo && lastCycle % 2 == 1;
        CompletedLoops = Loops < 0 ? CompletedLoops + 1 : Loops;
        try
        {
            Write(backwards ? 0 : 1);
        }
        finally
        {
            var complete = OnComplete;
            OnComplete = null;
            complete?.Invoke();
        }
    }
}
