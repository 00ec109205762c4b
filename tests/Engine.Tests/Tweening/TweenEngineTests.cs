/*
 * Checks the easing curves as plain functions, then runs tweens on a TestEngine. A tween made with
 * Tweens.To hands its values to a setter, here mostly the Add method of a list, so the list shows
 * both the values and the number of steps that wrote one. Frames are 0.25 s long, which makes the
 * expected numbers exact in floating point. Engine frames drive the tweens, and the clock's
 * timeScale changes how far each frame takes them.
 */
using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.Tweening;

/// <summary>The ease table and the tween step on the engine's scaled clock.</summary>
public class TweenEngineTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InBack, -0.08770f)]
    [InlineData(Ease.OutBack, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.01563f)]
    [InlineData(Ease.OutElastic, 1.01563f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBounce, 0.23438f)]
    [InlineData(Ease.OutBounce, 0.76563f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Every_ease_starts_at_0_ends_at_1_and_has_its_midpoint(Ease ease, float half)
    {
        // Four decimals are tight enough to need exact ends: the usual exponential curve, 2^(10(t
        // - 1)), gives 0.03125 at one half but about 0.00098 at 0, which would fail here.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0), 4);
        Assert.Equal(half, EaseFunctions.Evaluate(ease, 0.5f), 4);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1), 4);
    }

    [Fact]
    public void The_UI_eases_read_the_same_table()
    {
        Assert.Equal(EaseFunctions.Evaluate(Ease.OutBack, 0.3f), UIEasing.Evaluate(UIEase.BackOut, 0.3f));
        Assert.Equal(EaseFunctions.Evaluate(Ease.InOutQuad, 0.7f), UIEasing.Evaluate(UIEase.QuadInOut, 0.7f));
    }

    [Fact]
    public void A_tween_steps_on_scaled_time_after_its_delay_and_completes_once()
    {
        using var engine = new TestEngine();
        var values = new List<float>();
        var completions = 0;
        var tween = engine.Host.Tweens.To(() => 0f, values.Add, 10f, 1f);
        tween.SetEase(Ease.Linear).SetDelay(0.5f).SetOnComplete(() => completions++);
        engine.Frames(1, 0.25);
        Assert.Empty(values);
        engine.Frames(1, 0.25);
        // The frame that uses up the delay already writes the start value; progress counts from
        // the next one.
        Assert.Equal(new[] { 0f }, values);
        // At half scale a 0.25 s frame moves the tween by 0.125 s, so linear progress to 10 goes
        // up by 1.25 rather than 2.5.
        engine.Host.Clock.timeScale = 0.5f;
        engine.Frames(2, 0.25);
        Assert.Equal(new[] { 0f, 1.25f, 2.5f }, values);
        engine.Host.Clock.timeScale = 1;
        engine.Frames(3, 0.25);
        Assert.Equal(new[] { 0f, 1.25f, 2.5f, 5f, 7.5f, 10f }, values);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, engine.Host.Tweens.Count);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 2.5f, 5f, 7.5f, 0f, 2.5f, 5f, 7.5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f })]
    public void Two_loops_restart_or_run_back(LoopType kind, float[] expected)
    {
        using var engine = new TestEngine();
        var values = new List<float>();
        engine.Host.Tweens.To(() => 0f, values.Add, 10f, 1f).SetEase(Ease.Linear).SetLoops(2, kind);
        // Two loops of 1 s take eight frames. The ninth shows that a finished tween writes nothing
        // more. On the fourth frame, the loop boundary, Restart already writes the new loop's 0
        // while Yoyo writes the turning point 10.
        engine.Frames(9, 0.25);
        Assert.Equal(expected, values);
    }

    [Fact]
    public void Endless_loops_pause_and_kill_by_target()
    {
        using var engine = new TestEngine();
        var target = new object();
        var a = new List<Vector3>();
        var b = new List<Vector2>();
        var aTween = engine.Host.Tweens.To(() => Vector3.Zero, a.Add, Vector3.One, 1f).SetEase(Ease.Linear).SetLoops(-1).SetTarget(target);
        engine.Host.Tweens.To(() => Vector2.Zero, b.Add, Vector2.One, 10f).SetTarget(new object());
        engine.Frames(10, 0.25);
        Assert.Equal(10, a.Count);
        aTween.Pause();
        engine.Frames(2, 0.25);
        Assert.Equal(10, a.Count);
        aTween.Play();
        engine.Frames(1, 0.25);
        Assert.Equal(11, a.Count);
        Assert.Equal(1, engine.Host.Tweens.Kill(target));
        engine.Frames(2, 0.25);
        Assert.Equal(11, a.Count);
        Assert.False(aTween.IsComplete);
        // The second tween has a different target, so neither the pause nor the kill touches it:
        // 10 + 2 + 1 + 2 frames give 15 writes, and 3.75 s is still short of its 10 s.
        Assert.Equal(15, b.Count);
    }

    [Fact]
    public void A_failing_tween_is_logged_and_dropped_while_the_rest_step_on()
    {
        using var engine = new TestEngine();
        var errors = LogRecorder.Errors(engine.Host);
        var good = new List<Vector4>();
        // Added before the good tween, so its exception comes up while the other is still waiting
        // to be stepped. One error over three frames shows that it was dropped after the first
        // failure.
        engine.Host.Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        engine.Host.Tweens.To(() => Vector4.Zero, good.Add, Vector4.One, 1f);
        engine.Frames(3, 0.25);
        Assert.Single(errors, e => e.Contains("setter broke"));
        Assert.Equal(3, good.Count);
        Assert.Equal(1, engine.Host.Tweens.Count);
    }
}
