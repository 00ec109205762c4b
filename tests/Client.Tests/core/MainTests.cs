/*
 * Tests the engine entry object through a GameRig that stands in for host, screens and engine log.
 * A test sets preferences, texts or the report address first, then creates the entry object and
 * runs a frame before acting on scenes, keys or the log. Results are read from the engine's lines,
 * the recorded screens or the posts that a CollectionEndpoint received. Reports are sent by
 * coroutines, so the exception tests pump frames until the posts or routines are done before they
 * count.
 */
using Stavix;
using Vorn.Engine;
using Vorn.Game;

namespace Vorn.Client.Tests.Core;

/// <summary>The engine entry object: start, loaded scenes, the quit box on Escape and the exception reports.</summary>
public sealed class MainTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own rig,
    /// which Dispose closes.
    /// </summary>
    private readonly GameRig _rig = new(scripts: false);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Its_start_runs_the_application_before_the_loading_page_shows()
    {
        _rig.Host.Prefs.SetInt(AppConst.CutSceneString, 0);
        var main = _rig.CreateMain();

        _rig.Host.Frame();

        Assert.Same(main, Vorn.Game.Main.Inst);
        Assert.Equal(Vorn.Game.Main.TAppStatus.ERunning, main.m_eAppStatus);
        Assert.IsType<CutScene>(main.m_aGameApp!.m_iCurrentMoudle);
        // Only the first two events are compared, so the start may go on to cause others. The
        // texts are those RecordingScreens passes to its callback.
        Assert.Equal(["update screen hidden", "loading shown"], _rig.Events.Take(2));
        Assert.True(_rig.Host.RunInBackground);
    }

    /// <summary>
    /// A null index means that no notice is expected. The last row shows that case matters:
    /// "WorldMap" gives 1, "worldmap" gives nothing.
    /// </summary>
    public static TheoryData<string, int?> Scenes => new()
    {
        { "city_base_main", 0 },
        { "WorldMap", 1 },
        { "BattleScene", 2 },
        { "junk_plant", 3 },
        { "Empty", null },
        { "worldmap", null },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_loaded_scene_reaches_the_application_by_its_index(string scene, int? index)
    {
        _rig.CreateMain();
        _rig.Host.Frame();

        _rig.Host.Scenes.LoadScene(scene);

        var notices = _rig.Engine.Lines.Where(l => l.Text.Contains("App on level loaded", StringComparison.Ordinal)).Select(l => l.Text);
        // Comparing whole sequences also fails when one scene load is announced twice.
        Assert.Equal(index == null ? [] : new[] { VGLog.DebugTag + "App on level loaded " + index }, notices);
    }

    [Fact]
    public void Holding_Escape_asks_for_the_quit_box_on_every_frame_it_stays_down()
    {
        Language.Replace(new Dictionary<string, string> { ["MB_QUIT_TITLE"] = "Quit", ["MB_QUIT_CONTEXT"] = "Leave the game?" });
        _rig.CreateMain();
        _rig.Host.Frame();

        _rig.Host.Keys.SetKey(KeyCode.Escape, true);
        _rig.Engine.Frames(3);
        _rig.Host.Keys.SetKey(KeyCode.Escape, false);
        _rig.Engine.Frames(2);

        // Three frames with the key down and two after its release must give three boxes, not one
        // and not five.
        Assert.Equal(3, _rig.Screens.Boxes.Count);
        var box = _rig.Screens.Boxes[0];
        Assert.Equal(("Quit", "Leave the game?", false), (box.Title, box.Text, box.IsLoad));
        // Cancel is tried before OK because QuitRequested has to be seen false first; after OK it
        // is true.
        box.OnCancel!();
        Assert.Contains(_rig.Engine.Lines, l => l.Text == VGLog.DebugTag + "Cancel Quit");
        Assert.False(_rig.Host.QuitRequested);
        box.OnOk!();
        Assert.True(_rig.Host.QuitRequested);
    }

    [Fact]
    public void Two_exceptions_give_two_reports_with_the_account_and_the_stack()
    {
        using var endpoint = new CollectionEndpoint();
        AppConst.ExceptionCollectURL = endpoint.Url;
        _rig.Host.Prefs.SetString(VornSession.VornIdKey, "vorn-42");
        _rig.CreateMain();
        _rig.Host.Frame();

        _rig.Host.Log.Exception(Thrown(new InvalidOperationException("first")));
        // Reports an exception from another thread. Join makes sure it has been logged before the
        // pumping starts.
        var worker = new Thread(() => _rig.Host.Log.Exception(Thrown(new ArgumentException("second from a worker"))));
        worker.Start();
        worker.Join();
        _rig.Pump(() => endpoint.Posts.Count == 2, "two reports");

        // Sorted by exception text, because the order in which the two posts arrive is not part of
        // the test.
        var posts = endpoint.Posts.OrderBy(p => p[1].Value, StringComparer.Ordinal).ToList();
        // Fixes the order of the fields as well, which the checks by index below rely on: 0 is the
        // account, 1 the exception, 2 the stack.
        Assert.All(posts, p => Assert.Equal(["vornId", "exception", "stack"], p.Select(f => f.Key)));
        Assert.All(posts, p => Assert.Equal("vorn-42", p[0].Value));
        Assert.Equal(["ArgumentException: second from a worker", "InvalidOperationException: first"], posts.Select(p => p[1].Value));
        Assert.All(posts, p => Assert.Contains(nameof(Thrown), p[2].Value));
    }

    [Fact]
    public void A_flood_of_exceptions_gives_a_few_reports_a_minute()
    {
        using var endpoint = new CollectionEndpoint();
        AppConst.ExceptionCollectURL = endpoint.Url;
        _rig.CreateMain();
        _rig.Host.Frame();

        // Logs 400 exceptions, 200 with one repeated text and 200 with different ones. Only
        // DefaultPerWindow of them may be posted, and the repeated text may use just one of those
        // places.
        for (var i = 0; i < 200; i++)
        {
            _rig.Host.Log.Exception(new InvalidOperationException("every frame"));
            _rig.Host.Log.Exception(new InvalidOperationException("cell " + i));
        }
        Settle();

        var first = endpoint.Posts.Select(p => p[1].Value).ToList();
        Assert.Equal(ExceptionReportLimit.DefaultPerWindow, first.Count);
        Assert.Single(first, t => t == "InvalidOperationException: every frame");

        // The two advances, 30 here and 31 below, add up to 61. After the first the window is
        // still closed and the count stays; after both, one more report goes out.
        _rig.Step(30, 1.0 / 3);
        _rig.Host.Log.Exception(new InvalidOperationException("every frame"));
        Settle();
        Assert.Equal(ExceptionReportLimit.DefaultPerWindow, endpoint.Posts.Count);

        _rig.Step(31, 1.0 / 3);
        _rig.Host.Log.Exception(new InvalidOperationException("every frame"));
        Settle();
        Assert.Equal(ExceptionReportLimit.DefaultPerWindow + 1, endpoint.Posts.Count);
    }

    [Fact]
    public void A_report_masks_credentials_in_the_exception_text()
    {
        using var endpoint = new CollectionEndpoint();
        AppConst.ExceptionCollectURL = endpoint.Url;
        _rig.CreateMain();
        _rig.Host.Frame();

        // Written as plain text and stack, so that both strings are known exactly. Masking must
        // stop at the end of each value: "&user=7 failed" and the closing bracket survive.
        _rig.Host.Log.Write(LogType.Exception, "WebException: GET /login?access_token=EAAB12.x&user=7 failed", "at Login(password=hunter2)");
        _rig.Pump(() => endpoint.Posts.Count == 1, "the report");

        var post = endpoint.Posts.Single();
        Assert.Equal("WebException: GET /login?access_token=***&user=7 failed", post[1].Value);
        Assert.Equal("at Login(password=***)", post[2].Value);
    }

    [Theory]
    [InlineData(0)]   // nothing listens
    [InlineData(500)] // the collection answers with an error
    public void A_report_that_cannot_be_posted_is_logged_and_dropped_without_a_report_of_its_own(int status)
    {
        // For case 0 the report never reaches this endpoint, so its status does not matter there.
        using var endpoint = new CollectionEndpoint { StatusCode = status == 0 ? 200 : status };
        AppConst.ExceptionCollectURL = status == 0 ? "http://127.0.0.1:1/exception" : endpoint.Url;
        _rig.CreateMain();
        _rig.Host.Frame();

        _rig.Host.Log.Exception(new InvalidOperationException("lost"));
        _rig.Host.Frame();
        _rig.Pump(() => _rig.Engine.Lines.Any(l => l.Text == VGLog.WarnTag + "SendException Error"), "the failed post");
        // Gives a report about the failed report time to show up before the lines are counted.
        Settle();

        // The failure must not be logged as an exception, since logged exceptions are themselves
        // reported and one lost report would lead to the next.
        Assert.Single(_rig.Engine.Lines, l => l.Type == LogType.Exception);
        Assert.Single(_rig.Engine.Lines, l => l.Text == VGLog.WarnTag + "SendException");
        if (status != 0)
        {
            Assert.Contains(_rig.Engine.Lines, l => l.Type == LogType.Error && l.Text.Contains("500", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Without_a_collection_address_nothing_is_posted()
    {
        _rig.CreateMain();
        _rig.Host.Frame();

        _rig.Host.Log.Exception(new InvalidOperationException("early"));
        Settle();

        // Without an address the attempt ends in the same warning as a failed post, and again adds
        // no second exception line.
        Assert.Contains(_rig.Engine.Lines, l => l.Text == VGLog.WarnTag + "SendException Error");
        Assert.Single(_rig.Engine.Lines, l => l.Type == LogType.Exception);
    }

    // Lets the posted reports start and every report routine finish.
    private void Settle()
    {
        // A frame has to run first: a routine that has not started yet would not be counted, and
        // the wait could end at once.
        _rig.Host.Frame();
        _rig.Pump(() => _rig.Host.Coroutines.Count == 0, "the report routines");
    }

    /// <summary>
    /// An exception that was only constructed has no stack trace. Throwing and catching it here
    /// fills one in that contains this method's name, which the report test looks for.
    /// </summary>
    private static Exception Thrown(Exception e)
    {
        try
        {
            throw e;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }
}
