using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// A named clip of the legacy animation component: its length, its own wrap mode, its events in time order and,
/// for a clip from <see cref="AnimationKeys"/>, the keys of its object's local position and Euler angles
/// (degrees), eased linearly between them.
/// </summary>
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

    /// <summary>The keys that move the object, when the clip has them.</summary>
    public AnimationKeys? keys { get; init; }

    /// <summary>Puts the pose of <paramref name="time"/> on <paramref name="target"/>; nothing for a clip without keys.</summary>
    public void Sample(Transform target, float time) => keys?.Sample(target, time);
}
