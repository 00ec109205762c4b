/*
 * Plays the start-up version check against a local web server and follows the player's choices in
 * the pop-ups that result. Each test sets the server's answer or fault on the StartUpFixture
 * before calling Start, then runs frames until the game is entered or a pop-up shows. The outcome
 * is read from what the fixture and server recorded: requests received, addresses opened, events
 * raised, and whether the host was asked to quit. No real store page is opened, and the time-out
 * is reached by advancing the engine's clock.
 */
using Stavix;
using Vorn.Engine;
using Vorn.TestPeer;
using BT = VersionInfo.BUILD_TYPE;

namespace Vorn.Client.Tests.Core.Framework;

public class VersionCheckTests
{
    [Fact]
    public void The_version_check_posts_the_builds_identity_in_order()
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        fx.Start();
        fx.RunUntilEnterGame();

        // Single also fails if the check was posted twice.
        var post = Assert.Single(fx.Web.ReceivedOn(WebServer.VersionCheckPath));
        Assert.Equal("POST", post.Method);
        // The form is compared as a sequence of pairs, so a field that is moved, added or dropped
        // fails just like a wrong value.
        Assert.Equal(new[]
        {
            new KeyValuePair<string, string>("version", "1.6.0"),
            new KeyValuePair<string, string>("platform", "PC_CLIENT"),
            new KeyValuePair<string, string>("channel", "google-play"),
            new KeyValuePair<string, string>("language", "en"),
            new KeyValuePair<string, string>("packageId", "0"),
        }, post.Form);
        Assert.Contains(fx.Engine.Lines, l => l.Type == LogType.Warning && l.Text.StartsWith("[VornLogin] > CheckVersionInfo 03 : {", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("")]
    [InlineData("2")]
    [InlineData(null)]
    public void Anything_but_needUpdate_1_goes_on_to_the_update_engine(string? needUpdate)
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        fx.Web.NeedUpdate = needUpdate;
        fx.Start();
        fx.RunUntilEnterGame();
        Assert.Equal(HotEngine.STATE.ENTER_GAME, fx.Manager.HotEngine!.State);
        // Reaching the game is not enough: no store address may have been opened on the way.
        Assert.Empty(fx.Opened);
    }

    [Fact]
    public void A_forced_update_asks_and_Yes_opens_the_store_page_without_going_on()
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        fx.Web.NeedUpdate = "1";
        fx.Start();
        fx.RunUntilPopup("the forced-update question");
        Assert.Equal(("New version", Language.Get2("UPDATE_Force"), "Yes", "No"), (fx.PopupTitle, fx.PopupText, fx.SureLabel, fx.CancelLabel));

        fx.ClickSure();
        // The checks below are mostly about things that must not happen, so thirty frames give a
        // wrongly continuing start-up time to show itself.
        fx.Engine.Frames(30);
        Assert.Equal(new[] { fx.Web.StoreUrl }, fx.Opened);
        Assert.False(fx.Host.QuitRequested);
        // The main object is looked up by name; finding none shows that start-up stopped at the
        // question.
        Assert.Null(GameObject.Find(GameManager.MainObjectName));
        Assert.DoesNotContain("StartingGame", fx.Events);
    }

    [Fact]
    public void No_on_the_forced_update_quits()
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        fx.Web.NeedUpdate = "1";
        fx.Start();
        fx.RunUntilPopup("the forced-update question");
        fx.ClickCancel();
        // No frame runs between the click and this check, so the quit must be requested by the
        // click itself.
        Assert.True(fx.Host.QuitRequested);
        Assert.Empty(fx.Opened);
    }

    /// <summary>
    /// The address comes from the server's answer, so its scheme is checked before it is opened.
    /// The rows cover an app-store scheme, a local file and an empty address; each must leave an
    /// error in the log instead.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=vorn")]
    [InlineData("file:///etc/passwd")]
    [InlineData("")]
    public void A_store_address_that_is_not_http_or_https_is_not_opened(string storeUrl)
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        fx.Web.NeedUpdate = "1";
        fx.Web.StoreUrl = storeUrl;
        fx.Start();
        fx.RunUntilPopup("the forced-update question");
        fx.ClickSure();
        Assert.Empty(fx.Opened);
        Assert.Contains(fx.Engine.Lines, l => l.Type == LogType.Error && l.Text.Contains("update address", StringComparison.Ordinal));
    }

    /// <summary>
    /// The failures hit three different stages: the HTTP status, the connection and the parsing of
    /// the body. Each fault applies once, so the request made by Retry gets a normal answer.
    /// </summary>
    public static TheoryData<string, WebFault> Failures => new()
    {
        { "server error", WebFault.Status(500, times: 1) },
        { "connection reset", WebFault.ResetConnection(times: 1) },
        { "body not JSON", WebFault.MalformedBody(times: 1) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_version_check_asks_and_Retry_repeats_only_the_version_check(string what, WebFault fault)
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        // The fault must be in place before Start, or the first check could be answered normally.
        fx.Web.Fault(WebServer.VersionCheckPath, fault);
        fx.Start();
        fx.RunUntilPopup("the pop-up after " + what);
        Assert.Equal(("Notice", Language.Get2("MB_VORNLOGIN_1"), "Retry", "Quit"), (fx.PopupTitle, fx.PopupText, fx.SureLabel, fx.CancelLabel));
        Assert.Equal("FailedToCheckVersionInfo", fx.Events[^1]);

        fx.ClickSure();
        fx.RunUntilEnterGame();
        // One configuration request against two version checks shows that Retry resumes at the
        // failed step rather than starting over.
        Assert.Equal(1, fx.Requests(fx.Web, GameManager.DevConfigPath));
        Assert.Equal(2, fx.Requests(fx.Web, WebServer.VersionCheckPath));
    }

    [Fact]
    public void A_version_check_that_outlasts_the_time_out_fails_with_the_popup()
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        fx.Web.Fault(WebServer.VersionCheckPath, WebFault.Hang(times: 1));
        fx.Start();
        // Waits until the server has received the request, so that the time-out below runs out on
        // a check already in flight.
        fx.RunUntil(() => fx.Requests(fx.Web, WebServer.VersionCheckPath) == 1, "the version check");
        // A single frame as long as the whole time-out passes the limit without any real waiting.
        fx.Engine.Frames(1, GameManager.RequestTimeout);
        Assert.True(fx.Screen.IsPopupShowing);
        Assert.Equal(Language.Get2("MB_VORNLOGIN_1"), fx.PopupText);
    }
}
