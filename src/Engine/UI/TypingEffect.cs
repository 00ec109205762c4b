namespace Vorn.Engine.UI;

/// <summary>
/// The typing effect of a text field: after <see cref="Start"/> the field shows none of its text, and
/// <see cref="PrintAll"/> reveals it on the toolkit's timers, as many characters as the time since the start
/// covers at one per interval (a long frame shows several at once). Markup is no character. <see cref="Cancel"/>
/// stops and shows the whole text; <see cref="Stop"/> stops where it is. Main thread only.
/// </summary>
public sealed class TypingEffect
{
    private readonly UITextField _field;
    private readonly UITimerCallback _tick;
    private float _interval;
    private float _elapsed;
    private int _printed;

    public TypingEffect(UITextField field)
    {
        _field = field ?? throw new ArgumentNullException(nameof(field));
        _tick = _ => Tick();
    }

    public UITextField TextField => _field;

    /// <summary>Whether characters are still to come.</summary>
    public bool IsTyping { get; private set; }

    /// <summary>Characters shown so far.</summary>
    public int Printed => _printed;

    /// <summary>Hides the whole text to type it again (the field's present text), stopping any printing under way.</summary>
    public void Start()
    {
        Timers.Remove(_tick);
        _printed = 0;
        _elapsed = 0;
        IsTyping = true;
        _field.VisibleCharacters = 0;
    }

    /// <summary>Shows one character more; false once the whole text shows (then the effect has ended).</summary>
    public bool Print()
    {
        if (!IsTyping)
        {
            return false;
        }
        _printed++;
        return Show();
    }

    /// <summary>Prints the text on the timers at one character every <paramref name="interval"/> seconds.</summary>
    public void PrintAll(float interval)
    {
        if (!IsTyping)
        {
            return;
        }
        _interval = Math.Max(1e-4f, interval);
        Timers.AddUpdate(_tick);
    }

    /// <summary>Stops printing and leaves the text as far as it is shown.</summary>
    public void Stop()
    {
        Timers.Remove(_tick);
        IsTyping = false;
    }

    /// <summary>Stops printing and shows the whole text.</summary>
    public void Cancel()
    {
        Stop();
        _field.VisibleCharacters = -1;
    }

    private static Timers Timers => EngineHost.Current.Timers;

    private void Tick()
    {
        if (_field.IsDisposed)
        {
            Stop();
            return;
        }
        _elapsed += Timers.LastDeltaTime;
        // A tiny tolerance, so that 0.1 s of frames shows 4 characters at 0.025 s and not 3.
        _printed = Math.Max(_printed, (int)Math.Floor(_elapsed / _interval + 1e-4));
        Show();
    }

    private bool Show()
    {
        var total = _field.CharacterCount;
        if (_printed >= total)
        {
            Cancel();
            return false;
        }
        _field.VisibleCharacters = _printed;
        return true;
    }
}
