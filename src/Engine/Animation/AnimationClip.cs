namespace Vorn.Engine;

/// <summary>A named clip of the legacy animation component: its length, its own wrap mode and its events in time order.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Default)
    {
        this.name = name;
        this.length = Math.Max(0f, length);
        this.wrapMode = wrapMode;
    }

    public string name { get; }

    /// <summary>Seconds from start to end.</summary>
    public float length { get; }

    /// <summary>Default: the component's wrap mode decides.</summary>
    public WrapMode wrapMode { get; }

    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>Adds an event, keeping them ordered by time (events of equal time keep the order they were added in).</summary>
    public void AddEvent(AnimationEvent e)
    {
        var i = _events.Count;
        while (i > 0 && _events[i - 1].time > e.time)
        {
            i--;
        }
        _events.Insert(i, e);
    }
}
