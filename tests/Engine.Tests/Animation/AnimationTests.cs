/*
 * Checks the legacy animation component by giving it clips and events as text, running frames and
 * reading what reached a receiver. Model builds the object for most tests: a clip text is
 * name:length with an optional wrap mode, an event text is clip:time:function with an optional
 * argument. A frame lasts 1/30 s here, as the tolerance in the first test shows, so frame counts
 * turn into seconds: 30 frames are 1 s. The test runner creates a new instance, and with it a new
 * engine, for each test case.
 */
namespace Vorn.Engine.Tests.Animation;

/// <summary>The legacy animation component: clips with lengths and wrap modes, the default clip, cross-fades, and events raised on the object's receivers.</summary>
public sealed class AnimationTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public List<(double At, string Name, string? Argument)> Calls { get; } = new();

        public Action<string>? OnCall { get; set; }

        public bool OnAnimationEvent(string functionName, string? stringParameter)
        {
            // Returning false tells the component that this receiver did not take the event, which
            // is how a test provokes the "no component" error. The refused call is not recorded.
            if (functionName == "Unknown")
            {
                return false;
            }
            Calls.Add((Engine.Clock.time, functionName, stringParameter));
            // Runs inside the component's own event dispatch, so a handler can start another clip
            // while events are still being raised.
            OnCall?.Invoke(functionName);
            return true;
        }
    }

    private (Engine.Animation Animation, Receiver Receiver) Model(params string[] events)
    {
        var go = new GameObject(_engine.Host, "model");
        var animation = go.AddComponent<Engine.Animation>();
        // Only dead has no wrap mode of its own, so it alone follows the component's wrapMode.
        animation.SetClipData(["idle:1:loop", "attack:0.9:once", "dead:1.2"]);
        animation.SetEventData(events);
        animation.clip = "idle";
        return (animation, go.AddComponent<Receiver>());
    }

    [Fact]
    public void Events_fire_once_when_their_time_passes_and_a_clip_that_does_not_loop_ends_at_its_length()
    {
        var (animation, receiver) = Model("attack:0:Start", "attack:0.45:PlayFlashRed", "attack:0.9:End:last", "idle:0.5:Breathe");
        _engine.Frames(1);
        Assert.True(animation.IsPlaying("idle")); // the default clip starts with the component

        animation.Play("attack");
        var started = _engine.Host.Clock.time;
        // 1 s passes attack's length of 0.9 s, so the event placed exactly at the end must still
        // be raised before the clip stops. Breathe is absent because idle was replaced after one
        // frame.
        _engine.Frames(30);

        Assert.Equal(["Start", "PlayFlashRed", "End"], receiver.Calls.Select(c => c.Name));
        // An event waits for the first frame at or past its time, so it can be up to one frame
        // late; 1e-6 absorbs rounding.
        Assert.InRange(receiver.Calls[1].At - started, 0.45, 0.45 + 1.0 / 30 + 1e-6);
        Assert.Equal("last", receiver.Calls[2].Argument);
        Assert.False(animation.isPlaying);
        Assert.Equal("attack", animation.LastClip);
    }

    [Fact]
    public void A_looping_clip_raises_its_events_every_cycle_and_the_components_wrap_mode_loops_clips_without_their_own()
    {
        var (animation, receiver) = Model("idle:0.5:Breathe", "dead:0.1:Fall");
        animation.Play("idle");
        // 3 s of a 1 s loop bring Breathe at about 0.5, 1.5 and 2.5 s.
        _engine.Frames(90);
        Assert.Equal(3, receiver.Calls.Count(c => c.Name == "Breathe"));

        animation.wrapMode = WrapMode.Loop;
        animation.Play("dead");
        // 2.5 s of a looping 1.2 s clip make Fall due at 0.1, 1.3 and 2.5 s, the last one on the
        // final frame.
        _engine.Frames(75);
        Assert.True(animation.IsPlaying("dead"));
        Assert.Equal(3, receiver.Calls.Count(c => c.Name == "Fall"));
        // attack's own "once" wins over the component's loop.
        animation.Play("attack");
        _engine.Frames(30);
        Assert.False(animation.isPlaying);
    }

    [Fact]
    public void A_cross_fade_starts_the_new_clip_and_keeps_the_old_one_playing_without_events_until_the_fade_ends()
    {
        var (animation, receiver) = Model("idle:0.3:Breathe");
        animation.Play("idle");
        _engine.Frames(3);

        Assert.True(animation.CrossFade("attack", 0.1f));
        Assert.True(animation.IsPlaying("idle") && animation.IsPlaying("attack"));
        // Four frames are about 0.133 s, just past the 0.1 s fade.
        _engine.Frames(4);
        Assert.False(animation.IsPlaying("idle"));
        Assert.Empty(receiver.Calls);
        Assert.False(animation.CrossFade("fly"));
        Assert.True(animation.IsPlaying("attack"));
    }

    [Fact]
    public void An_event_that_starts_another_clip_ends_the_first_and_one_that_nothing_takes_is_logged()
    {
        var errors = LogRecorder.Errors(_engine.Host);
        // Time decides the order, not the place in the list: Unknown is refused at 0.1 s, Switch
        // starts dead at 0.2 s, and Never at 0.3 s is not reached because attack has ended by
        // then.
        var (animation, receiver) = Model("attack:0.2:Switch", "attack:0.3:Never", "attack:0.1:Unknown");
        receiver.OnCall = name =>
        {
            if (name == "Switch")
            {
                animation.Play("dead");
            }
        };
        animation.Play("attack");
        _engine.Frames(20);

        Assert.Equal(["Switch"], receiver.Calls.Select(c => c.Name));
        Assert.True(animation.IsPlaying("dead"));
        Assert.Contains(errors, e => e.Contains("Unknown", StringComparison.Ordinal) && e.Contains("no component", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows lack a length, a numeric length, a known wrap mode, a function name and a numeric
    /// time, in that order.
    /// </summary>
    [Theory]
    [InlineData("clip", "attack")]
    [InlineData("clip", "attack:fast")]
    [InlineData("clip", "attack:1:sometimes")]
    [InlineData("event", "attack:0.1")]
    [InlineData("event", "attack:soon:Hit")]
    public void Clip_and_event_texts_of_another_shape_are_logged_and_left_out(string kind, string text)
    {
        var errors = LogRecorder.Errors(_engine.Host);
        var animation = new GameObject(_engine.Host, "model").AddComponent<Engine.Animation>();
        animation.SetClipData(kind == "clip" ? [text, "idle:1"] : ["idle:1"]);
        animation.SetEventData(kind == "event" ? [text] : []);

        var line = Assert.Single(errors);
        Assert.Contains("model", line);
        Assert.Contains(text, line);
        Assert.NotNull(animation.GetClip("idle"));
    }

    [Fact]
    public void A_copy_of_a_template_plays_on_its_own()
    {
        var (animation, _) = Model("attack:0.2:Hit");
        var copy = GameObject.Instantiate(animation.gameObject).GetComponent<Engine.Animation>()!;
        var receiver = copy.GetComponent<Receiver>()!;

        copy.Play("attack");
        _engine.Frames(10);

        // The original may be playing its default idle, so only attack is ruled out.
        Assert.False(animation.isPlaying && animation.IsPlaying("attack"));
        Assert.Equal(["Hit"], receiver.Calls.Select(c => c.Name));
        Assert.Single(copy.GetClip("attack")!.events);
    }
}
