/*
 * Checks when Timers calls its callbacks, mostly by calling Step with a fixed 0.1 s and noting the
 * frame number at each call. The callbacks capture the loop variable, so the recorded number is
 * the step that is running at that moment. One test goes through TestEngine instead, where the
 * engine's own frame loop does the stepping and reports exceptions.
 */
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.Timing;

public class TimersTests
{
    private const float Frame = 0.1f;

    [Theory]
    [InlineData("fires at each interval until the repeat count, without drift", 0.25f, 3, 12, "3 5 8")]
    [InlineData("repeat 0 runs for ever", 0.3f, 0, 12, "3 6 9 12")]
    [InlineData("interval 0 fires every frame", 0f, 3, 5, "1 2 3")]
    public void Repeat_counts(string name, float interval, int repeat, int frames, string expected)
    {
        // The name only labels the case in the test output. With 0.25 s the calls are due at 0.25,
        // 0.5 and 0.75 s, so they land on steps 3, 5 and 8; counting afresh from each late call
        // would give 3, 6 and 9.
        _ = name;
        var timers = new Timers();
        var fired = new List<int>();
        var frame = 0;
        timers.Add(interval, repeat, _ => fired.Add(frame));
        for (frame = 1; frame <= frames; frame++)
        {
            timers.Step(Frame);
        }
        Assert.Equal(expected, string.Join(" ", fired));
        Assert.Equal(repeat == 0 ? 1 : 0, timers.Count);
    }

    [Fact]
    public void Adding_a_present_callback_restarts_it_with_the_new_parameter()
    {
        var timers = new Timers();
        var fired = new List<(int, object?)>();
        var frame = 0;
        UITimerCallback cb = p => fired.Add((frame, p));
        timers.Add(0.45f, 1, cb, "first");
        for (frame = 1; frame <= 3; frame++)
        {
            timers.Step(Frame);
        }
        // 0.3 s of the first wait have passed and are dropped here. A full 0.45 s from this point
        // needs five more steps, hence frame 8 with "second"; an unrestarted timer would fire on
        // frame 5.
        timers.Add(0.45f, 1, cb, "second");
        for (; frame <= 10; frame++)
        {
            timers.Step(Frame);
        }
        Assert.Equal(new[] { (8, (object?)"second") }, fired);
        Assert.Equal(0, timers.Count);
    }

    [Fact]
    public void Callbacks_can_remove_others_and_add_themselves_again()
    {
        var timers = new Timers();
        var log = new List<string>();
        UITimerCallback victim = _ => log.Add("victim");
        UITimerCallback self = null!;
        var rounds = 0;
        self = _ =>
        {
            log.Add("self");
            timers.Remove(victim);
            if (++rounds < 3)
            {
                timers.Add(0, 1, self); // the one-shot removed itself before the call; this is a fresh timer
            }
        };
        timers.Add(0, 1, self);
        // The victim is added after self, so self runs first and removes it within the same step,
        // before its turn comes.
        timers.Add(0, 0, victim);
        for (var i = 0; i < 5; i++)
        {
            timers.Step(Frame);
        }
        Assert.Equal("self self self", string.Join(" ", log));
        Assert.Equal(0, timers.Count);
    }

    [Fact]
    public void The_engine_steps_timers_once_per_frame_and_logs_a_throwing_callback()
    {
        using var engine = new TestEngine();
        var errors = 0;
        engine.Host.Log.MessageReceived += (_, _, t) => errors += t == LogType.Exception ? 1 : 0;
        var calls = 0;
        // A throw still uses up one of the two repeats: two errors come from four frames, and the
        // update callback beside it misses none.
        engine.Host.Timers.Add(0, 2, _ => throw new InvalidOperationException("bad timer"));
        engine.Host.Timers.AddUpdate(_ => calls++);
        engine.Frames(4);
        Assert.Equal(2, errors);
        Assert.Equal(4, calls);
    }

    [Fact]
    public void A_routine_starts_on_the_next_step_waits_a_frame_per_null_and_seconds_per_number_and_Stop_runs_its_finally()
    {
        var timers = new Timers();
        var seen = new List<string>();
        var frame = 0;
        System.Collections.IEnumerator Routine()
        {
            try
            {
                seen.Add("start " + frame);
                yield return null;
                seen.Add("next " + frame);
                yield return 0.25f;
                seen.Add("after 0.25 s " + frame);
                yield return 10f;
                seen.Add("never");
            }
            finally
            {
                seen.Add("finally " + frame);
            }
        }
        var routine = timers.StartRoutine(Routine());
        Assert.Empty(seen);
        for (frame = 1; frame <= 6; frame++)
        {
            timers.Step(Frame);
        }
        // The loop leaves frame at 7, so the finally block, run by Stop, records 7. The 0.25 s
        // wait began on step 2 and is due at 0.45 s, which step 5 is the first to reach.
        routine.Stop();
        Assert.Equal(["start 1", "next 2", "after 0.25 s 5", "finally 7"], seen);
        Assert.True(routine.IsDone);
        Assert.Equal(0, timers.Count);
    }
}
