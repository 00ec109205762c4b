/*
 * Runs ScreenLogConsole and ShowFPS on a ClientTestEngine and checks them through their own fields
 * and the draw commands of its GUI. A test adds the component to a new GameObject, feeds it log
 * lines, pointer input or frames, and then reads the lists, the scroll positions or
 * Host.Gui.Commands. What is drawn is read after Frames, so input and log writes have to come
 * before the frame that should show them. The console keeps static state, so the constructor and
 * Dispose both reset it; the constructor also fixes the screen size and the free storage on which
 * the expected rectangles and texts depend.
 */
using System.Numerics;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.Platform;

namespace Vorn.Client.Tests.UI;

/// <summary>The on-screen log console and the frame-rate overlay, on the test clock, read from the GUI's draw commands.</summary>
public sealed class DebugOverlayTests : IDisposable
{
    /// <summary>
    /// Gives the same free space for whatever path is asked, so the storage text does not depend on
    /// the machine's disk.
    /// </summary>
    private sealed class FixedStorage(ulong bytes) : IStorageSpace
    {
        public ulong AvailableBytes(string path) => bytes;
    }

    private readonly ClientTestEngine _engine = new();

    public DebugOverlayTests()
    {
        ScreenLogConsole.ResetForTests();
        _engine.Host.ScreenWidth = 1280;
        _engine.Host.ScreenHeight = 720;
        // 3 * 1048576 bytes is what the overlay test later expects as "Storage Size: 3.00 MB".
        _engine.Host.Storage = new FixedStorage(3 * 1048576);
        AppConst.OpenScreenLog = true;
    }

    public void Dispose()
    {
        ScreenLogConsole.ResetForTests();
        _engine.Dispose();
    }

    private ScreenLogConsole Console() => new GameObject(_engine.Host, "console").AddComponent<ScreenLogConsole>();

    /// <summary>
    /// The query runs anew at each enumeration and so reads the commands as they stand then; take a
    /// list to hold on to one frame's labels.
    /// </summary>
    private IEnumerable<GUIDrawCommand> Labels => _engine.Host.Gui.Commands.Where(c => c.Kind == GUIDrawKind.Label);

    [Fact]
    public void The_251st_line_drops_the_first_and_an_error_with_a_stack_adds_two()
    {
        var console = Console();
        for (var i = 1; i <= 251; i++)
        {
            _engine.Host.Log.Write(LogType.Log, "line " + i);
        }
        var log = console.logList_[(int)LogType.Log];
        Assert.Equal((250, "line 2", "line 251"), (log.Count, log.First(), log.Last()));

        // The stack becomes an entry of its own after the message, so such an error uses two of
        // its list's places.
        _engine.Host.Log.Write(LogType.Error, "broke", "at Somewhere()");
        Assert.Equal(["broke", "at Somewhere()"], console.logList_[(int)LogType.Error]);
    }

    /// <summary>
    /// Two entries mean the text and its stack, one means the stack was dropped. The row's type is
    /// also the index of the list and of the scroll position.
    /// </summary>
    [Theory]
    [InlineData(LogType.Error, 2)]
    [InlineData(LogType.Assert, 1)]
    [InlineData(LogType.Warning, 2)]
    [InlineData(LogType.Log, 1)]
    [InlineData(LogType.Exception, 2)]
    public void Stacks_are_kept_for_errors_warnings_and_exceptions_only(LogType type, int entries)
    {
        var console = Console();
        _engine.Host.Log.Write(type, "text", "stack");
        Assert.Equal(entries, console.logList_[(int)type].Count);
        Assert.Equal(new Vector2(0, 100000), console.scrollPos_[(int)type]);
    }

    [Fact]
    public async Task A_line_of_another_thread_is_filed_on_the_main_thread_in_the_next_frame()
    {
        var console = Console();
        // The write has finished when the await returns, yet the list is still empty: the line
        // waits for the next frame to be filed.
        await Task.Run(() => _engine.Host.Log.Write(LogType.Warning, "from a worker", ""));
        Assert.Empty(console.logList_[(int)LogType.Warning]);
        _engine.Frames(1);
        Assert.Equal(["from a worker"], console.logList_[(int)LogType.Warning]);
    }

    [Fact]
    public void The_open_console_shows_the_chosen_list_at_its_end_and_a_new_warning_moves_the_warning_list_to_its_end()
    {
        var console = Console();
        console.Visible = true;
        for (var i = 1; i <= 250; i++)
        {
            _engine.Host.Log.Write(LogType.Log, "line " + i);
        }
        // Put at the top first, so that the 100000 checked below can only come from the warning
        // just written.
        console.scrollPos_[(int)LogType.Warning] = Vector2.Zero;
        _engine.Host.Log.Write(LogType.Warning, "careful", "");
        Assert.Equal(new Vector2(0, 100000), console.scrollPos_[(int)LogType.Warning]);

        _engine.Frames(1);
        var commands = _engine.Host.Gui.Commands;
        // On the 1280 x 720 screen this leaves a margin of 16 at each side (1280 - 32 = 1248) and
        // 8 above and below (720 - 16 = 704).
        Assert.Equal(new Rect(16, 8, 1248, 704), commands[0].Rect);
        var toolbar = commands.Single(c => c.Kind == GUIDrawKind.Toolbar);
        Assert.Equal(["\nError\n", "\nAssert\n", "\nWarning\n", "\nLog\n", "\nException\n"], toolbar.Texts);
        // Index 3 is the "Log" button; nothing was pressed, so this is the list a newly opened
        // console shows.
        Assert.Equal(3, toolbar.Selected);
        var view = commands.Single(c => c.Kind == GUIDrawKind.ScrollView);
        var lines = Labels.ToList();
        // Only the lines inside the view are drawn, the newest at its bottom.
        Assert.InRange(lines.Count, 10, 60);
        Assert.Equal("line 250", lines[^1].Text);
        Assert.InRange(lines[^1].Rect.yMax, view.Rect.yMax - 1, view.Rect.yMax + 1);
        Assert.All(lines, l => Assert.Equal((20f, ScreenLogConsole.LineColor, (Rect?)view.Rect), (l.FontSize, l.Color, l.Clip)));
    }

    /// <summary>
    /// On a 1280 wide screen the left edge is 150 in from the right (x 1130) and the bottom edge is
    /// y 150; a touch on either edge counts as outside. Hold times add up across a lift, so 1.5 s
    /// and 0.6 s make 2.1 s and open the console, while 1.5 s alone does not. A hold of 4.2 s ends
    /// with it closed.
    /// </summary>
    public static TheoryData<string, float, float, float[], bool> Touches => new()
    {
        { "held inside", 1200, 50, [2.1f], true },
        { "on the left edge", 1130, 50, [2.1f], false },
        { "on the bottom edge", 1200, 150, [2.1f], false },
        { "outside", 640, 360, [2.1f], false },
        { "1.5 s only", 1200, 50, [1.5f], false },
        { "1.5 s, lift, 0.6 s", 1200, 50, [1.5f, 0.6f], true },
        { "held twice as long", 1200, 50, [4.2f], false },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_touch_resting_in_the_top_right_corner_opens_the_console_once_its_time_adds_up(string name, float x, float y, float[] holds, bool visible)
    {
        _ = name;
        var console = Console();
        foreach (var seconds in holds)
        {
            _engine.Host.Pointer.Down(0, new Vector2(x, y));
            // Turns seconds into frames of 0.1 s, 2.1 s into 21. Rounding comes before the cast
            // because the cast cuts off, and a product just below a whole number would lose a
            // frame.
            _engine.Frames((int)Math.Round(seconds * 10), 0.1);
            _engine.Host.Pointer.Up(0, new Vector2(x, y));
            _engine.Frames(3, 0.1);
        }
        Assert.Equal(visible, console.Visible);
        Assert.Equal(visible, _engine.Host.Gui.Commands.Any(c => c.Kind == GUIDrawKind.Window));
    }

    [Fact]
    public void The_frame_rate_shows_after_two_seconds_with_the_storage_and_the_network()
    {
        var fps = new GameObject(_engine.Host, "fps").AddComponent<ShowFPS>();
        // Eight frames of 0.25 s make exactly 2 s, which is not yet enough. The ninth brings 2.25
        // s, and 9 frames in that time are the expected 4 per second.
        _engine.Frames(8, 0.25);
        Assert.Equal(0f, fps.m_FPS);
        _engine.Frames(1, 0.25);
        Assert.Equal(4f, fps.m_FPS);
        Assert.Equal(
            [("FPS: 4", new Rect(600, 150, 200, 200)), ("Storage Size: 3.00 MB", new Rect(600, 200, 200, 200)), ("Internet: 2", new Rect(600, 250, 200, 200))],
            Labels.Select(l => (l.Text, l.Rect)));
        Assert.All(Labels, l => Assert.Equal((40f, ShowFPS.TextColor, false), (l.FontSize, l.Color, l.Background)));
    }

    /// <summary>
    /// The unit changes only above 1024 of the smaller one: 1024 bytes stay bytes and 1025 become
    /// 1.00 KB, just as 1048576 still reads as 1,024.00 KB.
    /// </summary>
    [Theory]
    [InlineData(1024L, "1,024.00 B")]
    [InlineData(1025L, "1.00 KB")]
    [InlineData(1048576L, "1,024.00 KB")]
    [InlineData(1048577L, "1.00 MB")]
    public void Sizes_read_in_bytes_kilobytes_and_megabytes(long size, string text) =>
        Assert.Equal(text, ShowFPS.ConvertToHumanReadSize(size));

    [Theory]
    [InlineData(VersionInfo.BUILD_TYPE.LIVE, false)]
    [InlineData(VersionInfo.BUILD_TYPE.LIVE_LOG, true)]
    public void Without_the_screen_log_nothing_is_registered_or_drawn(VersionInfo.BUILD_TYPE type, bool shown)
    {
        // Has to be set before Build, which derives the screen log switch from it and so replaces
        // the true set in the constructor.
        VersionInfo.BType = type;
        FirstScene.Build(_engine.Host, withStartUp: false); // the settings decide the screen log
        FirstScene.AddDebugOverlays(_engine.Host);
        Assert.Equal(shown, ScreenLogConsole.Instance != null);
        // Without an instance the assignment is skipped, so both rows can run the same steps.
        ScreenLogConsole.Instance?.Visible = true;
        _engine.Host.Log.Write(LogType.Log, "a line");
        _engine.Frames(1);
        Assert.Equal(shown, _engine.Host.Gui.Commands.Any(c => c.Kind == GUIDrawKind.Window));
        Assert.Equal(shown, Labels.Any(l => l.Text.StartsWith("FPS: ", StringComparison.Ordinal)));
    }
}
