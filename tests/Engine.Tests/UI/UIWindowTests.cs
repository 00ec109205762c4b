/*
 * Checks the life of a window from Show to Hide, its place among other windows, and how it and
 * full-screen objects follow the screen. StepWindow overrides the window's hooks and records each
 * call in Steps, so the tests can compare the whole order as one string. Its switches let a test
 * hold the show animation open or make a step throw. The other tests read the UI root, which keeps
 * the windows in drawing order, adds the modal layer and answers hit tests.
 */
using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

public class UIWindowTests
{
    private sealed class StepWindow : UIWindow
    {
        public List<string> Steps { get; } = new();
        public bool AnimateShow { get; set; }
        public bool ThrowOnShown { get; set; }
        /// <summary>
        /// Holds the call that ends the show animation, so a test decides when, or after what, the
        /// animation finishes. It is set only while AnimateShow is on.
        /// </summary>
        public Action? PendingShowEnd { get; private set; }

        protected override void OnInit()
        {
            Steps.Add("init");
            var content = new UIComponent();
            content.SetSize(400, 300);
            ContentPane = content;
            Center();
        }

        protected override void DoShowAnimation()
        {
            Steps.Add("show");
            // Returning without calling the base keeps the window in its show animation. The base
            // version ends it at once, which leads straight to OnShown.
            if (AnimateShow)
            {
                PendingShowEnd = EndShowAnimation;
                return;
            }
            base.DoShowAnimation();
        }

        protected override void OnShown()
        {
            // The step is noted before the throw, so a failing OnShown still appears in the list.
            Steps.Add("shown");
            if (ThrowOnShown)
            {
                throw new InvalidOperationException("shown failed");
            }
        }

        protected override void DoHideAnimation()
        {
            Steps.Add("hide");
            base.DoHideAnimation();
        }

        protected override void OnHide() => Steps.Add("hidden");
    }

    [Fact]
    public void Steps_run_in_order_and_init_only_once()
    {
        using var engine = new TestEngine();
        var w = new StepWindow();
        w.Show();
        w.Show(); // already showing: no second show
        w.Hide();
        w.Show();
        // HideImmediately skips the hide animation, so the last part reads "shown hidden" with no
        // "hide" between.
        w.HideImmediately();
        Assert.Equal("init show shown hide hidden show shown hidden", string.Join(" ", w.Steps));
        Assert.False(w.IsShowing);
    }

    [Fact]
    public void A_show_animation_delays_the_shown_step()
    {
        using var engine = new TestEngine();
        var w = new StepWindow { AnimateShow = true };
        w.Show();
        // The window counts as showing from the start of its animation, not from the shown step.
        Assert.True(w.IsShowing);
        Assert.Equal("init show", string.Join(" ", w.Steps));
        w.PendingShowEnd!();
        Assert.Equal("init show shown", string.Join(" ", w.Steps));

        // An animation that ends after the window was taken off the screen raises nothing.
        w.HideImmediately();
        w.Show();
        w.HideImmediately();
        // AnimateShow is still on, so the second Show left a new pending end. Calling it after the
        // window is hidden must not add another "shown".
        w.PendingShowEnd!();
        Assert.Equal("init show shown hidden show hidden", string.Join(" ", w.Steps));
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_window_stays_usable()
    {
        using var engine = new TestEngine();
        var errors = new List<string>();
        engine.Host.Log.MessageReceived += (text, _, type) => { if (type == LogType.Error) errors.Add(text); };
        var w = new StepWindow { Name = "broken", ThrowOnShown = true };
        w.Show();
        // The exception from OnShown does not leave Show. It ends up in the error log with the
        // window's name and the message, and the window can still be hidden and shown again.
        Assert.True(w.IsShowing);
        Assert.Contains(errors, e => e.Contains("broken") && e.Contains("shown failed"));
        w.Hide();
        Assert.False(w.IsShowing);
        w.Show();
        Assert.True(w.IsShowing);
    }

    [Fact]
    public void Windows_draw_by_sorting_order_and_a_shown_window_comes_to_the_front_of_its_order()
    {
        using var engine = new TestEngine();
        var root = engine.Host.UIRoot;
        var low = new StepWindow { Name = "low" };
        var high = new StepWindow { Name = "high" };
        var other = new StepWindow { Name = "other" };
        high.SortingOrder = 1000000;
        high.Show();
        low.Show();
        other.Show();
        // The list runs from back to front. "high" was shown first but stands last because its
        // order is larger; "low" and "other" share an order and so stand as they were shown.
        Assert.Equal(new[] { "low", "other", "high" }, root.Windows.Select(w => w.Name));
        // Showing a window that already shows moves it ahead of its equals only, so it stays
        // behind "high".
        low.Show();
        Assert.Equal(new[] { "other", "low", "high" }, root.Windows.Select(w => w.Name));
        // A new order takes effect while the window is showing, with no further Show.
        other.SortingOrder = 2000000;
        Assert.Same(other, root.TopWindow);
    }

    [Fact]
    public void A_modal_window_blocks_the_touches_below_it()
    {
        using var engine = new TestEngine();
        var root = engine.Host.UIRoot;
        var below = new UIGraph { Name = "below" };
        below.SetSize(2048, 1152);
        below.DrawRect(0, UIColor.Clear, UIColor.White);
        root.AddChild(below);
        var w = new StepWindow { Modal = true };
        w.Show();
        Assert.NotNull(root.ModalLayer);
        // The window covers x 824 to 1224 and y 426 to 726, so (10, 10) lies outside it. The modal
        // layer takes that touch before it reaches the graph, while the centre still hits the
        // window's content.
        Assert.Same(root.ModalLayer, root.HitTest(new Vector2(10, 10)));
        Assert.Same(w.ContentPane, root.HitTest(new Vector2(1024, 576)));
        w.Hide();
        Assert.Null(root.ModalLayer);
        Assert.Same(below, root.HitTest(new Vector2(10, 10)));
    }

    [Fact]
    public void Centred_and_full_screen_objects_follow_a_new_screen_size_and_a_moved_parent()
    {
        using var engine = new TestEngine();
        var root = engine.Host.UIRoot;
        var w = new StepWindow();
        w.Show();
        var bg = new UIGraph { Name = "bg" };
        w.ContentPane!.AddChild(bg);
        bg.MakeFullScreen();
        // A window of 400 by 300 centred on 2048 by 1152 stands at ((2048 - 400) / 2, (1152 - 300)
        // / 2); at 2400 wide, x becomes 1000.
        Assert.Equal((824f, 426f), (w.X, w.Y));
        root.SetScreenSize(2400, 1152); // wider than the design: the root is 2400 wide
        root.Validate();
        Assert.Equal((1000f, 426f), (w.X, w.Y));
        // The background is a child of the window's content, so to start at the screen's corner
        // its own position has to cancel the window's, here (1000, 426).
        Assert.Equal(Vector2.Zero, bg.LocalToGlobal(Vector2.Zero));
        Assert.Equal((2400f, 1152f), (bg.Width, bg.Height));

        // The screen size stays; the window moves (a drag, a tween): the follower still covers the screen.
        w.SetXY(100, 50);
        root.Validate();
        Assert.Equal(Vector2.Zero, bg.LocalToGlobal(Vector2.Zero));
        Assert.Equal((2400f, 1152f), (bg.Width, bg.Height));
    }
}
