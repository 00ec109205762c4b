/*
 * Plays two keyframed clips on one object and checks its pose as the test clock advances. The
 * constructor adds both AnimationKeys before the Animation that plays them, and Seconds steps the
 * engine, so each expected pose follows from the sum of the Seconds calls since Play.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.Animation;

/// <summary>The legacy animation's keyframed clips moving their object on the test clock.</summary>
public sealed class AnimationKeysTests : IDisposable
{
    /// <summary>
    /// Initialisers run in order, so the engine exists before the object is made.
    /// </summary>
    private readonly TestEngine _engine = new();
    private readonly GameObject _go = new("camera");
    private readonly Engine.Animation _animation;

    public AnimationKeysTests()
    {
        var fly = _go.AddComponent<AnimationKeys>();
        fly.clipName = "fly";
        fly.times = [0, 1, 2];
        fly.positions = [new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 10, 0)];
        fly.rotations = [Vector3.Zero, new Vector3(0, 90, 0), new Vector3(0, 90, 0)];
        var spin = _go.AddComponent<AnimationKeys>();
        spin.clipName = "spin";
        spin.wrapMode = WrapMode.Loop;
        spin.times = [0, 1];
        spin.positions = [Vector3.Zero, new Vector3(0, 4, 0)];
        _animation = _go.AddComponent<Engine.Animation>();
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Steps in frames of 0.1 s: 0.5 becomes 5 frames. Finer times are rounded to whole frames.
    /// </summary>
    private void Seconds(double seconds) => _engine.Frames((int)Math.Round(seconds * 10), 0.1);

    [Fact]
    public void A_clip_eases_between_its_keys_and_ends_on_its_last_pose()
    {
        Assert.Equal(["fly", "spin"], _animation.Clips.Select(c => c.name));
        Assert.True(_animation.Play("fly"));
        Seconds(0.5);
        // Halfway through the first span: 5 of 10 units and 45 of 90 degrees. A symmetric ease and
        // a straight line agree at midpoints.
        Assert.Equal(new Vector3(5, 0, 0), _go.transform.localPosition, new Near());
        Assert.Equal(45, _go.transform.localEulerAngles.Y, 2);
        Seconds(1.0);
        Assert.Equal(new Vector3(10, 5, 0), _go.transform.localPosition, new Near());
        // Now 2.5 s in, past the last key at 2 s.
        Seconds(1.0);
        Assert.False(_animation.isPlaying);
        Assert.Equal(new Vector3(10, 10, 0), _go.transform.localPosition, new Near());
        Seconds(1.0);
        Assert.Equal(new Vector3(10, 10, 0), _go.transform.localPosition, new Near());
    }

    [Fact]
    public void A_looping_default_clip_plays_on_until_stopped_and_an_unknown_name_plays_nothing()
    {
        _animation.clip = "spin";
        Assert.False(_animation.Play("walk"));
        Assert.True(_animation.Play());
        Seconds(2.5);
        Assert.True(_animation.IsPlaying("spin"));
        // 2.5 s is two whole loops and a half: half of 4 is 2.
        Assert.Equal(2, _go.transform.localPosition.Y, 3);
        _animation.Stop();
        Seconds(0.3);
        Assert.Equal(2, _go.transform.localPosition.Y, 3);
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Values within the tolerance count as equal, so their hashes must match; a constant
        /// ensures it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
