/*
 * Checks that the animator moves its object through keyed positions and reports the right state
 * and time. Camera builds an object with two clips, a 5 s flight that ends and a 1 s hover that
 * loops, and optionally names an entry state. The tests pass the frame length explicitly, so the
 * expected pose or time follows from frames times step.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.Animation;

/// <summary>The state-machine animator playing named states from its object's keyed clips on the test clock.</summary>
public sealed class AnimatorTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Interpolated poses carry floating-point error, so they are compared to three decimals; poses
    /// that sit on a key are compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    private static GameObject Camera(string? defaultState = null)
    {
        var go = new GameObject("Camera");
        var fly = go.AddComponent<AnimationKeys>();
        fly.clipName = "camera02anim";
        fly.times = [0, 5];
        fly.positions = [new Vector3(0, 10, -10), new Vector3(10, 5, 0)];
        var hover = go.AddComponent<AnimationKeys>();
        hover.clipName = "hover";
        hover.wrapMode = WrapMode.Loop;
        hover.times = [0, 1];
        hover.positions = [Vector3.Zero, new Vector3(0, 2, 0)];
        go.AddComponent<Animator>().defaultState = defaultState;
        return go;
    }

    [Fact]
    public void A_played_state_moves_its_object_and_holds_its_last_pose()
    {
        var go = Camera();
        var animator = go.GetComponent<Animator>()!;
        _engine.Frames(4, 0.25);
        Assert.Null(animator.CurrentState);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);

        Assert.True(animator.Play("camera02anim"));
        // Play applies the first key inside the call, before a frame has run.
        Assert.Equal(new Vector3(0, 10, -10), go.transform.localPosition);
        // 10 x 0.25 s is 2.5 s, half of the 5 s flight, so the pose is midway: (5, 7.5, -5).
        _engine.Frames(10, 0.25);
        Assert.Equal(new Vector3(5, 7.5f, -5), Round(go.transform.localPosition));
        // The total of 7.5 s overruns the flight; playing stops, but the state name and last key
        // stay.
        _engine.Frames(20, 0.25);

        Assert.False(animator.IsPlaying);
        Assert.Equal("camera02anim", animator.CurrentState);
        Assert.Equal(new Vector3(10, 5, 0), go.transform.localPosition);
    }

    [Fact]
    public void The_entry_state_loops_from_the_start_and_an_unknown_state_leaves_it_playing()
    {
        var warnings = new List<string>();
        _engine.Host.Log.MessageReceived += (text, _, type) =>
        {
            if (type == LogType.Warning)
            {
                warnings.Add(text);
            }
        };
        var go = Camera("hover");
        var animator = go.GetComponent<Animator>()!;
        _engine.Frames(1, 0.1);
        Assert.Equal("hover", animator.CurrentState);
        _engine.Frames(8, 0.25);

        Assert.False(animator.Play("landing"));

        Assert.Equal("hover", animator.CurrentState);
        Assert.True(animator.IsPlaying);
        // 0.1 s plus 8 x 0.25 s is 2.1 s, which the 1 s loop wraps to 0.1 s. A restart by the
        // failed Play would have given 0.
        Assert.Equal(0.1f, animator.CurrentTime, 3);
        Assert.Contains(warnings, w => w.Contains("no state \"landing\"", StringComparison.Ordinal));
    }
}
