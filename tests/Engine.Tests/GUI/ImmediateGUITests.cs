/*
 * Runs real frames with small components whose OnGUI is a delegate, then reads the draw commands
 * the host's GUI recorded. The constructor fixes the screen at 400 by 300, and each test adds its
 * components before the frame that draws them. One test covers errors and disabled components; the
 * other checks window and scroll view geometry through the recorded rectangles.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.GUI;

/// <summary>The immediate-mode GUI pass: which components draw, the window layout and the scroll view's cut.</summary>
public sealed class ImmediateGUITests : IDisposable
{
    private readonly TestEngine _engine = new();

    public ImmediateGUITests()
    {
        _engine.Host.ScreenWidth = 400;
        _engine.Host.ScreenHeight = 300;
    }

    public void Dispose() => _engine.Dispose();

    private sealed class Drawing : Component
    {
        public Action? Draw { get; set; }

        protected internal override void OnGUI() => Draw?.Invoke();
    }

    /// <summary>
    /// Gives each drawing its own game object. The component is returned so that a test can disable
    /// it before the frame runs.
    /// </summary>
    private Drawing Add(Action draw)
    {
        var drawing = new GameObject(_engine.Host, "gui").AddComponent<Drawing>();
        drawing.Draw = draw;
        return drawing;
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_next_still_draws_while_disabled_ones_draw_nothing()
    {
        var errors = LogRecorder.Errors(_engine.Host);
        // The failing component is added first, so the later label appears only if the exception
        // does not end the pass.
        Add(() => throw new InvalidOperationException("broken overlay"));
        var hidden = Add(() => Vorn.Engine.GUI.Label(new Rect(0, 0, 10, 10), "hidden", new GUIStyle()));
        hidden.enabled = false;
        Add(() => Vorn.Engine.GUI.Label(new Rect(5, 6, 70, 80), "shown", new GUIStyle { fontSize = 30 }));
        _engine.Frames(1);
        var label = Assert.Single(_engine.Host.Gui.Commands);
        Assert.Equal(("shown", new Rect(5, 6, 70, 80), 30f), (label.Text, label.Rect, label.FontSize));
        Assert.Contains(errors, e => e.Contains("broken overlay"));
    }

    /// <summary>
    /// An expected offset of -1 marks "scrolled to the end", which is worked out as content height
    /// minus view height. Three lines ignore the huge scroll because they fit in the view.
    /// </summary>
    [Theory]
    [InlineData(3, 100000f, 0f)]
    [InlineData(100, 100000f, -1f)]
    [InlineData(100, 0f, 0f)]
    public void A_scroll_view_fills_the_window_below_its_tabs_and_keeps_only_the_lines_inside(int lines, float scroll, float expectedOffset)
    {
        Add(() => Vorn.Engine.GUI.Window(1, new Rect(10, 10, 380, 280), _ =>
        {
            GUILayout.BeginVertical();
            GUILayout.Toolbar(0, ["a", "b"]);
            GUILayout.BeginScrollView(new Vector2(0, scroll));
            for (var i = 0; i < lines; i++)
            {
                GUILayout.Label("line " + i, new GUIStyle { fontSize = 20 });
            }
            GUILayout.EndScrollView();
            GUILayout.EndVertical();
        }, ""));
        _engine.Frames(1);
        var commands = _engine.Host.Gui.Commands;
        var toolbar = commands.Single(c => c.Kind == GUIDrawKind.Toolbar);
        var view = commands.Single(c => c.Kind == GUIDrawKind.ScrollView);
        // The content is inset by 8 on each side of the window: it starts at 10 + 8 = 18 and is
        // 380 - 16 = 364 wide. The view below ends at 10 + 280 - 8 = 282.
        Assert.Equal((18f, 18f, 364f), (toolbar.Rect.x, toolbar.Rect.y, toolbar.Rect.width));
        Assert.Equal((toolbar.Rect.yMax + ImmediateGUI.Spacing, 282f), (view.Rect.y, view.Rect.yMax));
        var lineHeight = _engine.Host.Gui.LineHeight(20);
        Assert.Equal(lines * lineHeight, view.ContentHeight);
        // Scrolled past the end stops at the end; content shorter than the view stays at the top.
        var offset = expectedOffset < 0 ? view.ContentHeight - view.Rect.height : expectedOffset;
        Assert.Equal(offset, view.ScrollOffset, 3);
        var labels = commands.Where(c => c.Kind == GUIDrawKind.Label).ToList();
        Assert.All(labels, l => Assert.True(l.Rect.Overlaps(view.Rect)));
        // Lines cut by the view's top or bottom edge may still be drawn, hence up to two more than
        // fit whole. If 9.5 lines fit, 9 to 11 labels pass; with only 3 lines both bounds are 3.
        Assert.InRange(labels.Count, Math.Min(lines, (int)(view.Rect.height / lineHeight)), Math.Min(lines, (int)(view.Rect.height / lineHeight) + 2));
        if (expectedOffset < 0)
        {
            Assert.Equal("line 99", labels[^1].Text);
        }
        else
        {
            Assert.Equal(("line 0", view.Rect.y), (labels[0].Text, labels[0].Rect.y));
        }
    }
}
