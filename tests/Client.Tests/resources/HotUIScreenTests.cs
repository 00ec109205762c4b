/*
 * Exercises the update screen by itself, calling its steps directly and reading its controls. Each
 * test gets a new instance of the class and with it a new rig whose screen is already shown, so
 * the clock counts from that moment. Time passes only through Run, which makes the tips, the
 * pictures and the delayed entry into the game repeatable. Samples are taken shortly before and
 * after a change is due, because the exact frame may shift. Steps leave their state behind on the
 * screen, so the order of calls within a test matters.
 */
using System.Globalization;
using Vorn.Engine;

namespace Vorn.Client.Tests.Resources;

/// <summary>The update screen's own behaviour on the test clock: each step's page, bars and texts, the tips, the pictures.</summary>
public sealed class HotUIScreenTests : IDisposable
{
    private readonly HotUIRig _rig = new();
    /// <summary>
    /// Captured by the field initialiser, which runs before the constructor body changes the
    /// culture, so Dispose can put the old one back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// Fixes the decimal point, so texts such as 25.00% do not depend on the machine's settings.
    /// </summary>
    public HotUIScreenTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _rig.Dispose();
    }

    /// <summary>
    /// Each row names a step with its arguments, then the expected state. For example, 50 of 200
    /// gives 25.00%, and in the update step a file number of 3.9 out of 12 is shown as 3/12,
    /// rounded down.
    /// </summary>
    public static TheoryData<string, int, int, double, double, string> Steps => new()
    {
        // step, page, bar page, bar maximum, bar value, progress text
        { "InitUnpackStream", HOTUI_TYPE.Init, 0, 1, 0, "" },
        { "UnpackStreamProgress 200 50", HOTUI_TYPE.SingleProgress, 0, 200, 50, "Unpacking resources... 25.00%" },
        { "UnpackStreamFinished", HOTUI_TYPE.SingleProgress, 0, 1, 1, "Resources unpacked" },
        { "InitDownloadFirst", HOTUI_TYPE.SingleProgress, 1, 1, 0, "" },
        { "DownloadFirstProgress 0.256", HOTUI_TYPE.SingleProgress, 1, 1, 0.256, "Downloading resources... 25.60%" },
        { "DownloadFirstFinished", HOTUI_TYPE.SingleProgress, 1, 1, 1, "Resources downloaded" },
        { "InitUnpackFirst", HOTUI_TYPE.Init, 0, 1, 0, "" },
        { "UnpackFirstProgress 4 1", HOTUI_TYPE.SingleProgress, 0, 4, 1, "Unpacking resources... 25.00%" },
        { "UnpackFirstFinished", HOTUI_TYPE.SingleProgress, 0, 1, 1, "Resources unpacked" },
        { "InitHot", HOTUI_TYPE.SingleProgress, 1, 1, 0, "" },
        { "HotProgress 12 3.9 0.5", HOTUI_TYPE.SingleProgress, 1, 1, 0.5, "Downloading update 3/12... 50.00%" },
        { "HotFinished", HOTUI_TYPE.SingleProgress, 1, 1, 1, "Update downloaded" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_step_sets_its_page_bar_and_progress_text(string step, int page, int barPage, double max, double value, string text)
    {
        var s = _rig.Screen;
        // every step starts from what the step before it left
        s.HOT_InitHot();
        // Leaves page, bars and text filled, so a step that forgets to reset one of them fails its
        // row.
        s.HOT_SetHotProgress(9, 9, 0.9f);
        var args = step.Split(' ');
        // Reads the argument at that position of the row's text; position 0 is the step's name.
        float F(int i) => float.Parse(args[i], CultureInfo.InvariantCulture);
        switch (args[0])
        {
            case "InitUnpackStream": s.HOT_InitUnpackStream(); break;
            case "UnpackStreamProgress": s.HOT_InitUnpackStream(); s.HOT_SetUnpackStreamProgress(F(1), F(2)); break;
            // Progress is first set to 1 of 2, so the finish step has to overwrite both the
            // maximum and the value to reach 1 and 1.
            case "UnpackStreamFinished": s.HOT_InitUnpackStream(); s.HOT_SetUnpackStreamProgress(2, 1); s.HOT_UnpackStreamFinished(); break;
            case "InitDownloadFirst": s.HOT_InitDownloadFirst(); break;
            case "DownloadFirstProgress": s.HOT_InitDownloadFirst(); s.HOT_SetDownloadFirstProgress(F(1)); break;
            case "DownloadFirstFinished": s.HOT_InitDownloadFirst(); s.HOT_DownloadFirstFinished(); break;
            case "InitUnpackFirst": s.HOT_InitUnpackFirst(); break;
            case "UnpackFirstProgress": s.HOT_InitUnpackFirst(); s.HOT_SetUnpackFirstProgress(F(1), F(2)); break;
            case "UnpackFirstFinished": s.HOT_InitUnpackFirst(); s.HOT_SetUnpackFirstProgress(2, 1); s.HOT_UnpackFirstFinished(); break;
            case "InitHot": s.HOT_InitHot(); break;
            case "HotProgress": s.HOT_SetHotProgress(F(1), F(2), F(3)); break;
            case "HotFinished": s.HOT_HotFinished(); break;
        }
        // Rounding takes out the error of float arguments widened to double: 0.256f is not exactly
        // 0.256.
        Assert.Equal((page, barPage, max, value, text),
            (s.uiController!.SelectedIndex, s.signeBarController!.SelectedIndex, s.signeBar!.Max, Math.Round(s.signeBar.Value, 4), s.progressText!.Text));
        if (args[0] == "HotProgress")
        {
            // The second bar keeps the fraction that the text drops: 3.9 and not 3.
            Assert.Equal((12.0, 3.9), (s.doubleBar!.Max, Math.Round(s.doubleBar.Value, 4)));
        }
    }

    [Theory]
    [InlineData(1, "Checking for updates...")]
    [InlineData(2, "Entering the game...")]
    public void The_check_and_the_enter_game_step_show_the_left_notice(int step, string text)
    {
        if (step == 1)
        {
            _rig.Screen.HOT_InitCheckUpdate();
        }
        else
        {
            _rig.Screen.EnterGame();
        }
        Assert.Equal((HOTUI_TYPE.LeftNotice, text), (_rig.Screen.uiController!.SelectedIndex, _rig.Left));
    }

    [Theory]
    [InlineData(true, "Tip: upgrade your city hall first to unlock more buildings.", "Tip: join an alliance to get help with construction.")]
    [InlineData(false, "Tip: alliance buildings give bonuses to every member nearby.", "Tip: march lines show where every army is going.")]
    public void Tips_rotate_every_six_seconds_from_the_first_again_after_the_tenth(bool streaming, string first, string second)
    {
        var s = _rig.Screen;
        if (streaming)
        {
            s.HOT_UnpackStreamingDecompression();
        }
        else
        {
            s.HOT_UnpackFirstDecompression();
        }
        Assert.Equal((HOTUI_TYPE.Decompression, first), (s.uiController!.SelectedIndex, _rig.Left));

        // samples half a second after each change, so that a frame more or less does not matter
        _rig.Run(5.6);
        Assert.Equal(first, _rig.Left);
        _rig.Run(0.8);
        Assert.Equal(second, _rig.Left);
        // 5.6 + 0.8 + 48 = 54.4 seconds. The ninth change came at 54, so the tenth tip is up; six
        // seconds later the tenth change wraps round to the first.
        _rig.Run(6 * 8);
        Assert.Equal(Language.Get2(streaming ? "UPDATE_10" : "UPDATE_26"), _rig.Left);
        _rig.Run(6);
        Assert.Equal(first, _rig.Left);
    }

    [Theory]
    [InlineData("progress")]
    [InlineData("first progress")]
    [InlineData("hide")]
    public void A_stop_ends_the_tips_and_leaves_the_text_shown(string stop)
    {
        var s = _rig.Screen;
        s.HOT_UnpackStreamingDecompression();
        // One change has happened, at six seconds, so the second tip is showing.
        _rig.Run(6.5);
        var shown = _rig.Left;
        switch (stop)
        {
            case "progress": s.HOT_SetUnpackStreamProgress(10, 1); break;
            case "first progress": s.HOT_SetUnpackFirstProgress(10, 1); break;
            case "hide": s.Hide(); break;
        }
        Assert.False(s.shufflingRunning);
        // Long enough for two more changes if the rotation were still running.
        _rig.Run(13);
        if (stop != "hide")
        {
            Assert.Equal(shown, _rig.Left);
            Assert.Equal(HOTUI_TYPE.SingleProgress, s.uiController!.SelectedIndex);
        }
        // Checked for hiding too, where the text itself is not looked at.
        Assert.Equal(2, s.shufflingIndex);
    }

    [Fact]
    public void A_repeated_decompression_step_runs_one_rotation_not_two()
    {
        var s = _rig.Screen;
        s.HOT_UnpackStreamingDecompression();
        _rig.Run(3);
        s.HOT_UnpackStreamingDecompression();
        // 8.6 seconds after the first call but only 5.6 after the second. A first rotation left
        // running would have changed the tip at six.
        _rig.Run(5.6);
        Assert.Equal(Language.Get2("UPDATE_1"), _rig.Left);
        _rig.Run(0.8);
        Assert.Equal(Language.Get2("UPDATE_2"), _rig.Left);
    }

    [Fact]
    public void Pictures_come_after_three_seconds_in_pairs_one_two_three_one_two_three_and_the_background_darkens()
    {
        var s = _rig.Screen;
        Assert.False(s.pageCom!.Visible);
        Assert.Equal(UIColorOf(255), s.bgImage!.Color);
        _rig.Run(2.8);
        Assert.False(s.pageCom.Visible);
        Assert.Equal((null, null), _rig.Pictures);

        // 3.2 seconds in, the pictures are up but the background is still white; by 4.4 it has
        // turned black.
        _rig.Run(0.4);
        Assert.True(s.pageCom.Visible);
        Assert.Equal((HotUIRig.Picture(1), HotUIRig.Picture(2)), _rig.Pictures);
        Assert.Equal(UIColorOf(255), s.bgImage.Color);
        _rig.Run(1.2);
        Assert.Equal(UIColorOf(0), s.bgImage.Color);

        // the pace is the package's: the next pair when "ani1" completes
        var cycle = s.ani1!.TotalDuration;
        Assert.True(cycle > 1, "ani1 is too short to show a pair");
        var seen = new List<(string?, string?)> { _rig.Pictures };
        for (var i = 0; i < 3; i++)
        {
            // Each pair takes the next two of three pictures, so 1-2, 3-1 and 2-3 follow one
            // another, and the fourth pair is the first again.
            _rig.Run(cycle, 0.05);
            seen.Add(_rig.Pictures);
        }
        Assert.Equal(new (string?, string?)[]
        {
            (HotUIRig.Picture(1), HotUIRig.Picture(2)), (HotUIRig.Picture(3), HotUIRig.Picture(1)),
            (HotUIRig.Picture(2), HotUIRig.Picture(3)), (HotUIRig.Picture(1), HotUIRig.Picture(2)),
        }, seen);
        // An address alone does not prove a picture; the loaders must also have found a texture
        // for it.
        Assert.All(new[] { s.loader1!, s.loader2! }, l => Assert.NotNull(l.Texture));
    }

    [Fact]
    public void Hidden_before_three_seconds_the_screen_shows_no_pictures()
    {
        var s = _rig.Screen;
        _rig.Run(2);
        s.Hide();
        // Five seconds in all, well past the time at which the pictures would have started.
        _rig.Run(3);
        Assert.False(s.isStart);
        Assert.Equal((null, null), _rig.Pictures);
        // Hiding also releases the screen's package.
        Assert.Null(_rig.Engine.Host.UI.Packages.GetPackage(HotUI.PackagePath));
    }

    [Fact]
    public void A_second_shown_step_does_not_start_the_pictures_again()
    {
        var s = _rig.Screen;
        _rig.Run(4.5);
        var pictures = _rig.Pictures;
        // A restart would hide the pictures and turn the background white again; the checks look
        // at once and again two seconds later.
        s.EndShowAnimation(); // the shown step once more

        Assert.True(s.pageCom!.Visible);
        Assert.Equal(UIColorOf(0), s.bgImage!.Color);
        _rig.Run(2);
        Assert.True(s.pageCom.Visible);
        Assert.Equal(UIColorOf(0), s.bgImage.Color);
        Assert.Equal(pictures, _rig.Pictures);
    }

    [Fact]
    public void With_neither_the_language_package_nor_a_base_table_the_enter_game_action_still_runs()
    {
        VGLog.EnableDebugLog = true;
        // A language for which there is no package, so loading falls through to the base table and
        // fails there as well.
        Stavix.AppConst.language = "xx";
        var ran = 0;
        _rig.Screen.SetEnterGameAction(() => ran++);
        _rig.Screen.EnterGame();
        // The action is delayed: not yet run after 0.4 seconds, run exactly once by 0.8.
        _rig.Run(0.4);
        Assert.Equal(0, ran);
        _rig.Run(0.4);

        Assert.Equal(1, ran);
        Assert.False(Language.IsInitComplete);
        var events = _rig.Engine.Lines.Select(l => l.Text).Where(t => t.Contains("SendEvent", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, events.Count);
        Assert.Contains("BeginToLoadTheLanguage", events[0], StringComparison.Ordinal);
        Assert.Contains("BeginToLoadBaseTheLanguage", events[1], StringComparison.Ordinal);
        Assert.Contains("FailedToLoadTheLanguage", events[2], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_download_question_is_asked_only_without_a_network(bool online)
    {
        var s = _rig.Screen;
        _rig.Engine.Host.internetReachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        var ran = new List<string>();
        s.HOT_CheckUpdateSure(() => ran.Add("sure"), () => ran.Add("decline"), new HotEngine(s));

        Assert.Equal(!online, s.IsPopupShowing);
        if (online)
        {
            // With a network the question is skipped and the sure action runs within the call.
            Assert.Equal(new[] { "sure" }, ran);
            return;
        }
        Assert.Empty(ran);
        Assert.Equal(("Network", "Retry", "Quit"), (s.pTitleText!.Text, s.sureText!.Text, s.cancelText!.Text));
        // Declining runs only its own action and closes the popup.
        Tap(s.cancelBtn!);
        Assert.Equal(new[] { "decline" }, ran);
        Assert.False(s.IsPopupShowing);
    }

    /// <summary>
    /// Presses and releases pointer 0 at the middle of the target, converted to screen coordinates,
    /// so the tap goes through the normal hit test and not straight to a handler.
    /// </summary>
    private void Tap(Vorn.Engine.UI.UIObject target)
    {
        var at = target.LocalToGlobal(new System.Numerics.Vector2(target.Width / 2, target.Height / 2));
        _rig.Engine.Host.UIRoot.PointerDown(0, at);
        _rig.Engine.Host.UIRoot.PointerUp(0, at);
    }

    private static Vorn.Engine.UI.UIColor UIColorOf(byte v) => new(v, v, v);
}
