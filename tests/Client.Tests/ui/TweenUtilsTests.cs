/*
 * Drives tweens and transitions with functions from a real Lua state while the test engine
 * advances the clock by fixed steps. The constructor registers the script bindings and defines a
 * global list, seen, with a function, record, that appends to it; callbacks write there and Seen
 * joins the entries for comparison. Some tests call TweenUtils from C# with LuaFunction handles,
 * to check that the handles are released when a tween ends, and others run whole scripts. Values
 * are exact because quarter-second steps divide the durations evenly.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Lua;

namespace Vorn.Client.Tests.UI;

/// <summary>The scripts' tweens and transitions through real Lua, on the test clock.</summary>
public sealed class TweenUtilsTests : IDisposable
{
    private readonly ClientTestEngine _engine = new();
    private readonly LuaState _lua;

    public TweenUtilsTests()
    {
        _lua = new LuaState(new LuaStateOptions { Log = _engine.Host.Log });
        // Bindings must be registered before a script runs, since the scripts below look up names
        // such as TweenUtils and Vector2 as globals.
        foreach (var list in ScriptBindings.All())
        {
            _lua.Register(list);
        }
        Run("seen = {} record = function(v) seen[#seen + 1] = v end");
    }

    /// <summary>
    /// Lua goes first because it logs through the engine's host, which must still exist while the
    /// state closes.
    /// </summary>
    public void Dispose()
    {
        _lua.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// DoString gives null when the chunk fails, so the assertion stops the test there and shows
    /// the Lua error rather than a later null reference.
    /// </summary>
    private object?[] Run(string code)
    {
        var results = _lua.DoString(code);
        Assert.True(results != null, _lua.LastError?.Message);
        return results!;
    }

    /// <summary>
    /// Prefixing "return" makes the function the chunk's only result, which comes back as a handle
    /// whose release the tests can observe.
    /// </summary>
    private LuaFunction Function(string code) => (LuaFunction)Run("return " + code)[0]!;

    private string Seen() => (string)Run("local t = {} for i, v in ipairs(seen) do t[i] = tostring(v) end return table.concat(t, ' ')")[0]!;

    private IEnumerable<string> Errors => _engine.Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text);

    [Fact]
    public void A_float_grows_evenly_and_its_step_function_is_released_at_the_end()
    {
        var update = Function("record");
        TweenUtils.TweenFloat(0, 10, 1, update);
        // Three steps of 0.25 s over a one-second tween from 0 to 10 give 2.5, 5 and 7.5; the
        // start value 0 is not reported.
        _engine.Frames(3, 0.25);
        Assert.Equal("2.5 5 7.5", Seen());
        Assert.False(update.IsDisposed);
        // The first of these frames reaches 10 and ends the tween; the second adds nothing, which
        // proves that the step function is not called again.
        _engine.Frames(2, 0.25);
        Assert.Equal("2.5 5 7.5 10", Seen());
        Assert.True(update.IsDisposed);
    }

    [Fact]
    public void A_completion_function_runs_once_and_both_functions_are_released()
    {
        var update = Function("record");
        var complete = Function("function(self) seen[#seen + 1] = 'done:' .. self.name end");
        Run("self = { name = 'radar' }");
        // This handle is what the completion function receives as its argument, and it has to be
        // released together with the two functions.
        var self = (LuaTable)Run("return self")[0]!;
        var tween = TweenUtils.TweenFloat(0, 1, 0.5f, update);
        TweenUtils.OnComplete(tween, complete, self);
        _engine.Frames(4, 0.25);
        Assert.Equal("0.5 1 done:radar", Seen());
        Assert.True(update.IsDisposed);
        Assert.True(complete.IsDisposed);
        Assert.True(self.IsDisposed);
    }

    [Fact]
    public void Settings_pass_through_from_the_scripts()
    {
        Run("""
            local t = TweenUtils.TweenFloat(0, 4, 1, record)
            TweenUtils.SetEase(t, 5)
            TweenUtils.SetDelay(t, 0.5)
            TweenUtils.SetLoops(t, 2, true)
            TweenUtils.SetTarget(t, 'page')
            TweenUtils.OnComplete(t, function() seen[#seen + 1] = 'end' end)
            paused = TweenUtils.TweenFloat(0, 1, 1, record)
            TweenUtils.Pause(paused)
            """);
        // These two frames use up the 0.5 s delay, and only the start value 0 is reported by then.
        _engine.Frames(2, 0.25);
        Assert.Equal("0", Seen());
        // With progress squared times 4, the quarters give 0.25, 1, 2.25 and 4; the second cycle
        // runs the same values backwards to 0.
        _engine.Frames(8, 0.25);
        // Quadratic in, two cycles there and back, then the completion.
        Assert.Equal("0 0.25 1 2.25 4 2.25 1 0.25 0 end", Seen());
        // The finished tween is gone, and the one left is the paused tween, which also wrote
        // nothing into seen.
        Assert.Equal(1, _engine.Host.Tweens.Count);
    }

    [Fact]
    public void Failing_vector_steps_are_logged_each_time_and_the_tweens_go_on()
    {
        var failing2 = Function("function(v) error('two broke') end");
        var failing3 = Function("function(v) error('three broke') end");
        TweenUtils.TweenVector2(Vector2.Zero, Vector2.One, 1, failing2);
        TweenUtils.TweenVector3(Vector3.Zero, Vector3.One, 1, failing3);
        var good = Function("function(v) seen[#seen + 1] = 'ok' end");
        TweenUtils.TweenFloat(0, 1, 1, good);
        // One frame more than the one-second tweens need: each runs four steps, so four errors
        // each, and a failing step neither ends its own tween nor disturbs the others.
        _engine.Frames(5, 0.25);
        Assert.Equal(4, Errors.Count(e => e.Contains("two broke")));
        Assert.Equal(4, Errors.Count(e => e.Contains("three broke")));
        Assert.Equal("ok ok ok ok", Seen());
        Assert.True(failing2.IsDisposed);
        Assert.True(failing3.IsDisposed);
    }

    [Fact]
    public void Scripts_build_the_vectors_they_tween()
    {
        Run("""
            TweenUtils.TweenVector2(Vector2.New(0, 0), Vector2.New(2, 4), 1, function(v) seen[1] = v.X .. ',' .. v.Y end)
            TweenUtils.TweenVector3(Vector3.New(1, 1, 1), Vector3.New(1, 1, 3), 1, function(v) seen[2] = v.Z end)
            """);
        _engine.Frames(4, 0.25);
        // Each callback overwrites its own slot, so only the end values remain: (2, 4) from the
        // first and Z = 3 from the second.
        Assert.Equal("2,4 3", Seen());
    }

    [Fact]
    public void A_transition_keeps_only_the_latest_completion_action()
    {
        var owner = new UIComponent { Name = "owner" };
        owner.AddChild(new UIGraph { Name = "dot" });
        var transition = new UITransition("show");
        transition.AddItem(new UITransitionItem { Time = 0, Duration = 0.5f, Target = "dot", Property = UITransitionProperty.XY, From = new[] { 0f, 0 }, To = new[] { 10f, 0 } });
        owner.AddTransition(transition);
        _engine.Host.UIRoot.AddChild(owner);
        _lua.SetGlobal("transition", transition);
        Run("""
            vt = VTransition.Create(transition)
            vt:Play(function() seen[#seen + 1] = 'first' end)
            vt:Play(function() seen[#seen + 1] = 'second' end)
            """);
        // Six steps of 0.1 s pass the 0.5 s end of the transition. Playing again replaced the
        // first action, so only the second one runs.
        _engine.Frames(6, 0.1);
        Assert.Equal("second", Seen());
        // Playing with nil must also clear the stored action, otherwise "second" would turn up
        // again when the transition stops or ends.
        Run("vt:Play(nil) vt:Stop()");
        _engine.Frames(6, 0.1);
        Assert.Equal("second", Seen());
        Assert.False(transition.Playing);
    }
}
