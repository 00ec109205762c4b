/*
 * Tests when CoroutineManager runs the actions given to it and when its static Instance is set.
 * Make resets the static state and adds the component to a new object; the tests then queue
 * actions and step the engine by hand with Frames. Outcomes are read from counters, frame numbers
 * or a log that the queued lambdas write to.
 */
using Vorn.Engine;

namespace Vorn.Client.Tests.Core.Framework;

public class CoroutineManagerTests
{
    private static CoroutineManager Make(ClientTestEngine engine)
    {
        CoroutineManager.ResetForTests();
        return new GameObject(engine.Host, "GameManager").AddComponent<CoroutineManager>();
    }

    [Fact]
    public void Instance_is_set_when_it_wakes_and_cleared_when_destroyed()
    {
        using var engine = new ClientTestEngine();
        CoroutineManager.ResetForTests();
        Assert.Null(CoroutineManager.Instance);
        var manager = Make(engine);
        Assert.Same(manager, CoroutineManager.Instance);
        // The frame that follows lets the destruction take effect before Instance is checked.
        GameObject.Destroy(manager.gameObject);
        engine.Frames(1);
        Assert.Null(CoroutineManager.Instance);
    }

    [Fact]
    public void WaitAction_already_true_runs_inside_the_call()
    {
        using var engine = new ClientTestEngine();
        var manager = Make(engine);
        var checks = 0;
        var ran = false;
        manager.WaitAction(() => { checks++; return true; }, () => ran = true);
        Assert.True(ran);
        // The extra frames show that the condition is not polled again once the action has run.
        engine.Frames(3);
        Assert.Equal(1, checks);
    }

    [Fact]
    public void WaitAction_runs_on_the_frame_the_condition_turns_true()
    {
        using var engine = new ClientTestEngine();
        var manager = Make(engine);
        var ranAt = -1;
        // The action overwrites ranAt, so a value of 3 after five frames also shows that it did
        // not run again on frame 4 or 5.
        manager.WaitAction(() => engine.Host.Clock.frameCount >= 3, () => ranAt = engine.Host.Clock.frameCount);
        engine.Frames(5);
        Assert.Equal(3, ranAt);
    }

    [Fact]
    public void A_waiting_routine_never_runs_once_the_manager_is_destroyed()
    {
        using var engine = new ClientTestEngine();
        var manager = Make(engine);
        var ran = 0;
        manager.WaitAction(() => engine.Host.Clock.frameCount >= 3, () => ran++);
        manager.StartDelaySecondAction(() => ran++, 0.1f);
        GameObject.Destroy(manager.gameObject);
        engine.Frames(6);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void Delayed_actions_wait_for_the_end_of_the_frame_and_for_game_seconds()
    {
        using var engine = new ClientTestEngine();
        var manager = Make(engine);
        var log = new List<string>();
        manager.StartDelayFrameAction(() => log.Add("eof@" + engine.Host.Clock.frameCount));
        manager.StartDelaySecondAction(() => log.Add("sec@" + engine.Host.Clock.frameCount), 0.25f);
        // Frames of 0.1 s reach 0.2 s after two and 0.3 s after three, so the 0.25 s delay ends on
        // frame 3.
        engine.Frames(4, 0.1);
        Assert.Equal(new[] { "eof@1", "sec@3" }, log);
    }

    [Fact]
    public void The_package_step_runs_once_per_frame()
    {
        using var engine = new ClientTestEngine();
        Make(engine);
        var steps = 0;
        // Set after Make, which calls ResetForTests. The second reset comes before the assertion,
        // so it runs even when the count is wrong.
        CoroutineManager.PackageFrameStep = () => steps++;
        engine.Frames(3);
        CoroutineManager.ResetForTests();
        Assert.Equal(3, steps);
    }
}
