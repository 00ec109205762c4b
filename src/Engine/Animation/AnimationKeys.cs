using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// One named keyframed clip for the <see cref="Animation"/> beside it on the same object, as scene data gives
/// it: at each key time the object's local position and Euler angles (degrees), eased linearly between keys. The
/// animation takes it as a clip of its own the first time it looks its clips up.
/// </summary>
public sealed class AnimationKeys : Component
{
    public string clipName { get; set; } = "";

    /// <summary>Seconds; at least the last key's time.</summary>
    public float length { get; set; }

    public WrapMode wrapMode { get; set; }

    public float[] times { get; set; } = [];

    public Vector3[] positions { get; set; } = [];

    public Vector3[] rotations { get; set; } = [];

    public float Length => MathF.Max(length, times.Length > 0 ? times[^1] : 0);

    /// <summary>Puts the pose of <paramref name="time"/> on <paramref name="target"/> (positions and angles where the clip has them).</summary>
    public void Sample(Transform target, float time)
    {
        if (times.Length == 0)
        {
            return;
        }
        var (i, f) = Segment(time);
        if (positions.Length == times.Length)
        {
            target.localPosition = Vector3.Lerp(positions[i], positions[Math.Min(i + 1, times.Length - 1)], f);
        }
        if (rotations.Length == times.Length)
        {
            var a = Transform.FromEuler(rotations[i]);
            var b = Transform.FromEuler(rotations[Math.Min(i + 1, times.Length - 1)]);
            target.localRotation = Quaternion.Slerp(a, b, f);
        }
    }

    // The key before the time and how far toward the next one it lies.
    private (int Index, float Fraction) Segment(float time)
    {
        if (time <= times[0])
        {
            return (0, 0);
        }
        for (var i = 0; i < times.Length - 1; i++)
        {
            if (time < times[i + 1])
            {
                var span = times[i + 1] - times[i];
                return (i, span <= 0 ? 1 : (time - times[i]) / span);
            }
        }
        return (times.Length - 1, 0);
    }
}
