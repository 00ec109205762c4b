/*
 * Checks UI transitions: timed changes to named children of a component, driven by the engine's
 * frames. Most tests play the small transition built by Make, attached to an owner under the UI
 * root, and step the clock by 0.1 s so that a frame count translates directly into a time. They
 * cover completion and repetition, values midway, stopping, replaying, and the properties a step
 * writes. The last one plays a transition that comes from a package.
 */
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

public class UITransitionTests
{
    /// <summary>
    /// The transition lasts one second: the target moves from (0, 0) to (100, 50) over all of it
    /// and is hidden halfway. The items find the target by its name among the owner's children.
    /// </summary>
    private static (UIComponent Owner, UIObject Target, UITransition Transition) Make()
    {
        var owner = new UIComponent { Name = "owner" };
        var target = new UIGraph { Name = "dot" };
        owner.AddChild(target);
        var t = new UITransition("move");
        t.AddItem(new UITransitionItem { Time = 0, Duration = 1, Target = "dot", Property = UITransitionProperty.XY, From = new[] { 0f, 0 }, To = new[] { 100f, 50 } });
        // No duration is set, so this step applies its end value at once when its time comes, and
        // the value 0 means hidden.
        t.AddItem(new UITransitionItem { Time = 0.5f, Target = "dot", Property = UITransitionProperty.Visible, To = new[] { 0f } });
        owner.AddTransition(t);
        return (owner, target, t);
    }

    [Theory]
    [InlineData(1, 10, 1)]
    [InlineData(2, 20, 1)]
    [InlineData(3, 30, 1)]
    public void Completes_once_after_all_repetitions_on_the_test_clock(int times, int framesToEnd, int calls)
    {
        using var engine = new TestEngine();
        var (owner, target, t) = Make();
        engine.Host.UIRoot.AddChild(owner);
        var done = 0;
        t.Play(() => done++, times);
        // Stops one frame short of the end: three plays of 1 s at 0.1 s a frame need 30 frames, so
        // after 29 the callback must not have run.
        engine.Frames(framesToEnd - 1, 0.1);
        Assert.Equal(0, done);
        Assert.True(t.Playing);
        engine.Frames(1, 0.1);
        Assert.Equal(calls, done);
        Assert.False(t.Playing);
        Assert.Equal((100f, 50f, false), (target.X, target.Y, target.Visible));
        // Running on past the end shows that the callback does not come a second time.
        engine.Frames(10, 0.1);
        Assert.Equal(calls, done);
    }

    [Fact]
    public void Midway_values_follow_the_clock_and_instant_steps_fire_at_their_time()
    {
        using var engine = new TestEngine();
        var (owner, target, t) = Make();
        engine.Host.UIRoot.AddChild(owner);
        t.Play();
        engine.Frames(4, 0.1);
        // After 0.4 s of 1 s the move has covered 40 of 100, so it runs linearly by default. The
        // next frame reaches 0.5 s, where the hiding step is due.
        Assert.Equal(40f, target.X, 3);
        Assert.True(target.Visible);
        engine.Frames(1, 0.1);
        Assert.False(target.Visible);
    }

    [Theory]
    [InlineData(true, false, 100f, 0)]
    [InlineData(true, true, 100f, 1)]
    [InlineData(false, false, 20f, 0)]
    public void Stop_jumps_to_the_end_and_runs_the_callback_only_when_asked(bool setToComplete, bool processCallback, float x, int calls)
    {
        using var engine = new TestEngine();
        var (owner, target, t) = Make();
        engine.Host.UIRoot.AddChild(owner);
        var done = 0;
        t.Play(() => done++);
        engine.Frames(2, 0.1);
        t.Stop(setToComplete, processCallback);
        // Two seconds are more than the 0.8 s that were left, so a transition still running would
        // have moved x on from 20 and called back.
        engine.Frames(20, 0.1);
        Assert.Equal((x, calls), (target.X, done));
        Assert.Equal(0, engine.Host.Timers.Count);
    }

    [Fact]
    public void Playing_again_restarts_without_the_first_callback()
    {
        using var engine = new TestEngine();
        var (owner, _, t) = Make();
        engine.Host.UIRoot.AddChild(owner);
        var log = new List<string>();
        t.Play(() => log.Add("first"));
        engine.Frames(5, 0.1);
        t.Play(() => log.Add("second"));
        // The first play would have ended 5 frames after the restart. An empty log after 9 shows
        // that its callback was dropped and that the second play began from zero.
        engine.Frames(9, 0.1);
        Assert.Empty(log);
        engine.Frames(1, 0.1);
        Assert.Equal(new[] { "second" }, log);
    }

    [Fact]
    public void Colour_and_text_steps_reach_what_each_kind_of_object_shows()
    {
        using var engine = new TestEngine();
        var owner = new UIComponent { Name = "owner" };
        var text = new UITextField { Name = "text" };
        var image = new UIImage { Name = "image" };
        var graph = new UIGraph { Name = "graph" };
        var button = new UIButton { Name = "button" };
        foreach (var o in new UIObject[] { text, image, graph, button })
        {
            owner.AddChild(o);
        }
        var t = new UITransition("paint");
        foreach (var name in new[] { "text", "image", "graph" })
        {
            // Three numbers are enough for a colour, and the alpha comes out as 255. With no time
            // or duration given, the step is applied at the start.
            t.AddItem(new UITransitionItem { Target = name, Property = UITransitionProperty.Color, To = new[] { 10f, 20, 30 } });
        }
        t.AddItem(new UITransitionItem { Target = "text", Property = UITransitionProperty.Text, Text = "hello" });
        t.AddItem(new UITransitionItem { Target = "button", Property = UITransitionProperty.Text, Text = "OK" });
        owner.AddTransition(t);
        engine.Host.UIRoot.AddChild(owner);
        t.Play();
        engine.Frames(2, 0.1);
        var expected = new UIColor(10, 20, 30, 255);
        // The same colour step lands in a different property by kind: Color on the text and the
        // image, FillColor on the graph. Likewise a text step sets a button's Title.
        Assert.Equal((expected, expected, expected), (text.Color, image.Color, graph.FillColor));
        Assert.Equal(("hello", "OK"), (text.Text, button.Title));
    }

    [Fact]
    public void A_package_transition_plays_with_its_component()
    {
        using var engine = new TestEngine();
        engine.Host.UI.Packages.AddPackage("UI/common");
        var box = (UIComponent)engine.Host.UI.Packages.CreateObject("common", "Component_messagebox")!;
        engine.Host.UIRoot.AddChild(box);
        var done = false;
        box.GetTransition("show")!.Play(() => done = true);
        // Play applies the starting values itself, before any frame has run, so the box does not
        // flash up at full alpha.
        Assert.Equal(0f, box.Alpha);
        engine.Frames(7, 1.0 / 30);
        Assert.True(done);
        Assert.Equal((1f, 1f), (box.Alpha, box.ScaleX));
    }
}
