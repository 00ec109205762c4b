/*
 * Advances a list of timed items against the host's unscaled clock and writes their values to the
 * owner or its children. Play records a start time and registers Step with the timers; each Step
 * applies the items that are due, then waits, begins another cycle or completes. Stop and
 * completion both unregister the step and clear the stored callback. Owner must be set and
 * undisposed when a step runs, or the play ends without its callback.
 */
namespace Vorn.Engine.UI;

/// <summary>
/// A named, timed animation of a component's children. Driven by the UI timer service on unscaled time, so it
/// completes on the engine clock (tests step it). The completion callback runs once, after the last repetition.
/// </summary>
public sealed class UITransition
{
    // Clock times are floats summed frame by frame; a step due "now" must not slip a frame by rounding.
    private const float Epsilon = 1e-4f;

    /// <summary>
    /// List order matters: when two items write the same property in one step, the later one wins.
    /// </summary>
    private readonly List<UITransitionItem> _items = new();
    /// <summary>
    /// Kept in a field so that Remove is given the same delegate AddUpdate got.
    /// </summary>
    private readonly UITimerCallback _update;
    private EngineHost? _host;
    private float _startTime;
    /// <summary>
    /// Cycles still to finish, the current one included; a negative count is never decremented, and
    /// 0 plays once, like 1.
    /// </summary>
    private int _timesLeft;
    private Action? _onComplete;

    public UITransition(string name)
    {
        Name = name;
        _update = _ => Step();
    }

    public string Name { get; }

    public UIComponent? Owner { get; internal set; }

    public IReadOnlyList<UITransitionItem> Items => _items;

    /// <summary>Plays on its own whenever its component is put on the stage.</summary>
    public bool AutoPlay { get; set; }

    /// <summary>Repetitions of an automatic play; -1 for ever.</summary>
    public int AutoPlayTimes { get; set; } = 1;

    public bool Playing { get; private set; }

    /// <summary>Seconds from the start of the first step to the end of the last.</summary>
    public float TotalDuration => _items.Count == 0 ? 0 : _items.Max(i => i.Time + i.Duration);

    public void AddItem(UITransitionItem item) => _items.Add(item);

    /// <summary>Starts from the beginning; <paramref name="times"/> -1 repeats for ever. A play already running stops first, without its callback.</summary>
    public void Play(Action? onComplete = null, int times = 1, float delay = 0)
    {
        Stop(false, false);
        if (!EngineHost.HasCurrent)
        {
            return;
        }
        _host = EngineHost.Current;
        _onComplete = onComplete;
        _timesLeft = times;
        Playing = true;
        // A delay puts the start in the future, so elapsed time stays negative and Step returns
        // early until it has passed.
        BeginCycle(_host.Clock.unscaledTime + delay);
        _host.Timers.AddUpdate(_update);
        // Runs after registration because a transition of instant items can complete, and
        // unregister itself, inside this call.
        if (delay <= 0)
        {
            Step();
        }
    }

    /// <summary>Stops; by default jumps to the end values and does not run the completion callback.</summary>
    public void Stop(bool setToComplete = true, bool processCallback = false)
    {
        if (!Playing)
        {
            return;
        }
        Playing = false;
        _host?.Timers.Remove(_update);
        if (setToComplete)
        {
            // Items that have not begun get their end values too, so a pending sound plays and a
            // pending page change happens.
            foreach (var item in _items)
            {
                if (!item.Finished)
                {
                    ApplyEnd(item);
                }
            }
        }
        // Cleared before the call, so a callback that plays this transition again keeps its new
        // callback.
        var callback = _onComplete;
        _onComplete = null;
        if (processCallback)
        {
            callback?.Invoke();
        }
    }

    internal void OwnerAddedToStage()
    {
        if (AutoPlay && !Playing)
        {
            Play(null, AutoPlayTimes);
        }
    }

    private void BeginCycle(float start)
    {
        _startTime = start;
        foreach (var item in _items)
        {
            item.Started = false;
            item.Finished = false;
        }
    }

    private void Step()
    {
        if (!Playing || _host == null)
        {
            return;
        }
        if (Owner == null || Owner.IsDisposed)
        {
            Stop(false, false);
            return;
        }
        var elapsed = _host.Clock.unscaledTime - _startTime;
        if (elapsed + Epsilon < 0)
        {
            return;
        }
        foreach (var item in _items)
        {
            if (item.Finished || elapsed + Epsilon < item.Time)
            {
                continue;
            }
            // A finished tween lands exactly on To, however far the frame overshot.
            if (!item.IsTween || elapsed + Epsilon >= item.Time + item.Duration)
            {
                ApplyEnd(item);
                continue;
            }
            item.Started = true;
            // Epsilon can admit an item slightly early, so the time is clamped at 0. With Time 1
            // and Duration 0.5, elapsed 1.2 gives 0.4 before easing.
            var t = UIEasing.Evaluate(item.Ease, Math.Max(0, elapsed - item.Time) / item.Duration);
            ApplyValues(item, Lerp(item.From, item.To, t));
        }
        if (elapsed + Epsilon < TotalDuration)
        {
            return;
        }
        if (_timesLeft < 0 || --_timesLeft > 0)
        {
            // Counts from the planned end, not from now, so overshoot carries over: start 10,
            // duration 1 and a step at 11.02 give start 11. The minimum keeps a zero-length cycle
            // moving forward.
            BeginCycle(_startTime + Math.Max(TotalDuration, 1e-3f));
            return;
        }
        // The play is fully ended before the callback runs, so the callback may start it again;
        // its exceptions are logged here.
        Playing = false;
        _host.Timers.Remove(_update);
        var callback = _onComplete;
        _onComplete = null;
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            _host.Log.Exception(e);
        }
    }

    private void ApplyEnd(UITransitionItem item)
    {
        item.Started = true;
        item.Finished = true;
        ApplyValues(item, item.To);
    }

    private static float[] Lerp(float[] from, float[] to, float t)
    {
        // The shorter array sets the length; with an empty From, the length checks in ApplyValues
        // skip the property until To is applied.
        var n = Math.Min(from.Length, to.Length);
        var r = new float[n];
        for (var i = 0; i < n; i++)
        {
            r[i] = from[i] + (to[i] - from[i]) * t;
        }
        return r;
    }

    private void ApplyValues(UITransitionItem item, float[] v)
    {
        // Looked up on each application; a missing child is skipped while the item's timing goes
        // on.
        var target = string.IsNullOrEmpty(item.Target) ? Owner : Owner?.GetChildByPath(item.Target);
        if (target == null)
        {
            return;
        }
        switch (item.Property)
        {
            case UITransitionProperty.XY when v.Length >= 2: target.SetXY(v[0], v[1]); break;
            case UITransitionProperty.Size when v.Length >= 2: target.SetSize(v[0], v[1]); break;
            case UITransitionProperty.Scale when v.Length >= 2: target.SetScale(v[0], v[1]); break;
            case UITransitionProperty.Rotation when v.Length >= 1: target.Rotation = v[0]; break;
            case UITransitionProperty.Alpha when v.Length >= 1: target.Alpha = v[0]; break;
            case UITransitionProperty.Color when v.Length >= 3:
                target.SetShownColor(new UIColor(ToByte(v[0]), ToByte(v[1]), ToByte(v[2]), v.Length >= 4 ? ToByte(v[3]) : (byte)255));
                break;
            case UITransitionProperty.Visible when v.Length >= 1: target.Visible = v[0] != 0; break;
            case UITransitionProperty.ControllerPage when v.Length >= 1 && item.Controller != null:
                var controller = (target as UIComponent)?.GetController(item.Controller);
                if (controller != null)
                {
                    controller.SelectedIndex = (int)v[0];
                }
                break;
            case UITransitionProperty.Text when item.Text != null:
                target.SetShownText(item.Text);
                break;
            case UITransitionProperty.Sound when item.Text != null:
                _host?.UI.PlaySound(item.Text);
                break;
        }
    }

    /// <summary>
    /// Clamps before the cast so that out-of-range channels saturate: 300 becomes 255 and -3
    /// becomes 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);
}
