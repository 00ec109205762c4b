/*
 * Covers the configuration step of the start-up: the client requests a JSON configuration from the
 * path of its build type, stores the addresses in static AppConst fields and goes on to the
 * version check, or shows a Retry/Quit pop-up when the step fails. Each test creates a
 * StartUpFixture, spoils or changes the peer's replies before Start, then runs frames until an
 * event or pop-up appears. The settings are static, so they are read while the fixture is alive.
 */
using Stavix;
using Vorn.Engine;
using Vorn.TestPeer;
using BT = VersionInfo.BUILD_TYPE;

namespace Vorn.Client.Tests.Core.Framework;

public class RemoteConfigTests
{
    // Configuration key, settings field, what the field holds after the key's value.
    public static TheoryData<string, string, string> Endpoints => new()
    {
        { "UpdateUrl", nameof(AppConst.WebUrl), "" },
        { "UpdateUrl2", nameof(AppConst.UpdateUrl2), "" },
        { "ServerListUrl", nameof(AppConst.ServerListIP), "" },
        { "AccountRegistertURL", nameof(AppConst.AccountRegistertURL), "" },
        { "AccountLoginURL", nameof(AppConst.AccountLoginURL), "" },
        { "AccountThridLoginURL", nameof(AppConst.AccountThridLoginURL), "" },
        { "VersionCheckURL", nameof(AppConst.VersionCheckURL), "" },
        { "AccountCheckURL", nameof(AppConst.AccountCheckURL), "" },
        { "GetBoundChannelURL", nameof(AppConst.AccountBoundChannelListURL), "" },
        { "BoundChannelURL", nameof(AppConst.AccountBoundChannelURL), "" },
        { "OrderRegister", nameof(AppConst.PurchaserOrderRegisterURL), "" },
        { "OrderCallBackAndroid", nameof(AppConst.PurchaserOrderCallBackAndroidURL), "" },
        { "OrderCallBackIOS", nameof(AppConst.PurchaserOrderCallBackIOSURL), "" },
        { "AccountGetVornIdURL", nameof(AppConst.AccountGetVornIdURL), "" },
        { "ExceptionCollectURL", nameof(AppConst.ExceptionCollectURL), "" },
        { "PingCollectURL", nameof(AppConst.PingCollectURL), "" },
        { "WebImageUrl", nameof(AppConst.WebImageUrl), "" },
        { "WebImageUrl", nameof(AppConst.WebImageFlagUrl), "allianceFlag" },
        { "WebImageUrl", nameof(AppConst.WebImageActivityUrl), "campaign" },
        { "WebImageUrl", nameof(AppConst.WebImageRechargeUrl), "recharge" },
        { "WebImageUrl", nameof(AppConst.WebImageItemUrl), "item" },
        { "WebImageUrl", nameof(AppConst.WebImageHelpUrl), "help" },
        { "WebImageUrl", nameof(AppConst.WebImageTaskUrl), "task" },
        { "WebImageUrl2", nameof(AppConst.WebImageUrl2), "" },
        { "WebImageUrl2", nameof(AppConst.WebImageFlagUrl2), "allianceFlag" },
        { "WebImageUrl2", nameof(AppConst.WebImageActivityUrl2), "campaign" },
        { "WebImageUrl2", nameof(AppConst.WebImageRechargeUrl2), "recharge" },
        { "WebImageUrl2", nameof(AppConst.WebImageItemUrl2), "item" },
        { "WebImageUrl2", nameof(AppConst.WebImageHelpUrl2), "help" },
        { "WebImageUrl2", nameof(AppConst.WebImageTaskUrl2), "task" },
        { "WebAvatarImageUrl", nameof(AppConst.WebImageHeadUrl), "" },
        { "WebAvatarImageUrl2", nameof(AppConst.WebImageHeadUrl2), "" },
        { "AvatarImageUploadUrl", nameof(AppConst.AvatarImageUploadUrl), "" },
        { "AvatarImageDeleteUrl", nameof(AppConst.AvatarImageDeleteUrl), "" },
        { "LanguageUrl", nameof(AppConst.LanguageUrl), "" },
        { "LanguageUrl2", nameof(AppConst.LanguageUrl2), "" },
    };

    /// <summary>
    /// Reads a public static field by name. The table uses nameof, so a rename is followed, but
    /// GetField finds no properties: turning a setting into one would make its rows fail here.
    /// </summary>
    private static string Setting(string field) => (string)typeof(AppConst).GetField(field)!.GetValue(null)!;

    /// <summary>
    /// Runs once per table row. For example, "WebImageUrl" is given the base address plus
    /// "/webimageurl/", so WebImageTaskUrl must end in "/webimageurl/task", while WebImageUrl
    /// itself holds the value unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endpoints))]
    public void Every_configuration_key_lands_in_its_settings_field(string key, string field, string suffix)
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        // Each key names an address of its own (the version check's must answer, the others only be stored).
        foreach (var k in fx.Web.Config.Keys.Where(k => k != "VersionCheckURL"))
        {
            fx.Web.SetConfig(k, $"{fx.Web.BaseUrl}/{k.ToLowerInvariant()}/");
        }
        // Read after the loop, so that a row expects the replaced address; the version check's row
        // gets the peer's working one.
        var value = fx.Web.Config[key];
        fx.Start();
        // The settings are filled by the time the version check begins, so the rest of the
        // start-up need not run.
        fx.RunUntil(() => fx.Events.Contains("BeginToCheckVersionInfo"), "the version check");

        Assert.Equal(value + suffix, Setting(field));
    }

    /// <summary>
    /// The rows pair each build type with its configuration path and say where Retry goes. For LIVE
    /// the first host is asked once and the standby once; for DEVELOP both requests reach the first
    /// host, which makes two.
    /// </summary>
    [Theory]
    [InlineData(BT.LIVE, true, GameManager.LiveConfigPath)]
    [InlineData(BT.LIVE_LOG, true, GameManager.LiveConfigPath)]
    [InlineData(BT.DEVELOP, false, GameManager.DevConfigPath)]
    [InlineData(BT.DEVELOP_SELECT_SERVER, false, GameManager.DevConfigPath)]
    [InlineData(BT.DEVELOP_SPECITFY_SERVER, false, GameManager.DevConfigPath)]
    [InlineData(BT.INPUT_SYSTEM_ID, false, GameManager.SystemIdConfigPath)]
    public void A_failed_configuration_asks_the_player_and_Retry_goes_to_the_standby_host_only_in_live_types(BT type, bool standby, string path)
    {
        using var fx = new StartUpFixture(type);
        // Fails the first request only; in the types without a standby, Retry asks this same path
        // again and has to get through.
        fx.Web.Fault(path, WebFault.Status(500, times: 1));
        fx.Start();
        fx.RunUntilPopup("the configuration pop-up");

        Assert.Equal(1, fx.Requests(fx.Web, path));
        Assert.Equal(("Notice", Language.Get2("MB_CONNECT_FAILED"), "Retry", "Quit"), (fx.PopupTitle, fx.PopupText, fx.SureLabel, fx.CancelLabel));
        Assert.Equal("FailedToGetTheConfiguration", fx.Events[^1]);
        // Without a configuration the start-up must stop at the question and not go on to the
        // version check.
        Assert.Empty(fx.Web.ReceivedOn(WebServer.VersionCheckPath));

        fx.ClickSure();
        // The tap closes the pop-up at once, before any frame runs.
        Assert.False(fx.Screen.IsPopupShowing);
        fx.RunUntilEnterGame();
        var asked = standby ? fx.Standby : fx.Web;
        Assert.Equal(standby ? 1 : 2, fx.Requests(asked, path));
        // The configuration that answered names its own host, so the rest of the start-up talks to it.
        Assert.Equal(asked.BaseUrl + WebServer.VersionCheckPath, AppConst.VersionCheckURL);
        Assert.Single(asked.ReceivedOn(WebServer.VersionCheckPath));
    }

    [Fact]
    public void In_live_a_failing_standby_host_is_asked_again_at_every_Retry()
    {
        using var fx = new StartUpFixture(BT.LIVE);
        // Neither fault has a count, so both hosts keep failing through all three attempts.
        fx.Web.Fault(GameManager.LiveConfigPath, WebFault.Status(503));
        fx.Standby.Fault(GameManager.LiveConfigPath, WebFault.ResetConnection());
        fx.Start();
        fx.RunUntilPopup("the first pop-up");
        fx.ClickSure();
        // This wait works only because the tap has already closed the first pop-up; otherwise the
        // condition would hold at once and no second attempt would be seen.
        fx.RunUntilPopup("the pop-up after the standby host");
        fx.ClickSure();
        fx.RunUntilPopup("the pop-up after the standby host again");

        // The first host is not asked again once the standby has taken over: one request there,
        // then one to the standby for each of the two taps on Retry.
        Assert.Equal(1, fx.Requests(fx.Web, GameManager.LiveConfigPath));
        Assert.Equal(2, fx.Requests(fx.Standby, GameManager.LiveConfigPath));
        // The event name tells which host failed, so the order of the names also proves the order
        // of the attempts.
        Assert.Equal(new[] { "FailedToGetTheConfiguration", "FailedToGetTheStandbyConfiguration", "FailedToGetTheStandbyConfiguration" },
            fx.Events.Where(e => e.StartsWith("Failed", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Ways to spoil the configuration step. In the last two rows the reply itself is sound JSON,
    /// but a version check address that is missing or not http fails the whole step, whereas other
    /// bad addresses are only left empty.
    /// </summary>
    public static TheoryData<string, Action<WebServer>> Failures => new()
    {
        { "server error", w => w.Fault(GameManager.DevConfigPath, WebFault.Status(500)) },
        { "not found", w => w.Fault(GameManager.DevConfigPath, WebFault.Status(404)) },
        { "connection reset", w => w.Fault(GameManager.DevConfigPath, WebFault.ResetConnection()) },
        { "body not JSON", w => w.Fault(GameManager.DevConfigPath, WebFault.MalformedBody()) },
        { "no version check address", w => w.SetConfig("VersionCheckURL", null) },
        { "a version check address that is not http", w => w.SetConfig("VersionCheckURL", "ftp://127.0.0.1/version") },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_bad_configuration_reply_gives_the_Retry_Quit_popup_and_Retry_recovers(string what, Action<WebServer> spoil)
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        spoil(fx.Web);
        fx.Start();
        fx.RunUntilPopup("the pop-up after " + what);
        Assert.Equal("FailedToGetTheConfiguration", fx.Events[^1]);
        Assert.Contains(fx.Engine.Lines, l => l.Type == LogType.Error && l.Text.Contains("[ERROR]", StringComparison.Ordinal));
        Assert.Empty(fx.Web.ReceivedOn(WebServer.VersionCheckPath));

        // Undoes both kinds of damage, the fault on the path and the changed address, so one
        // recovery serves every row.
        fx.Web.ClearFault(GameManager.DevConfigPath).SetConfig("VersionCheckURL", fx.Web.BaseUrl + WebServer.VersionCheckPath);
        fx.ClickSure();
        fx.RunUntilEnterGame();
    }

    [Fact]
    public void A_configuration_request_that_outlasts_the_time_out_fails_with_the_popup()
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        // Hangs one request only, so that the one sent by Retry is answered.
        fx.Web.Fault(GameManager.DevConfigPath, WebFault.Hang(times: 1));
        fx.Start();
        // Waits for the request to reach the peer. No client time is added here, so the time-out
        // is used up only by the steps below.
        fx.RunUntil(() => fx.Requests(fx.Web, GameManager.DevConfigPath) == 1, "the configuration request");

        // The two steps add up to exactly RequestTimeout: one second short of it nothing shows,
        // and the last second brings the pop-up.
        fx.Engine.Frames(1, GameManager.RequestTimeout - 1);
        Assert.False(fx.Screen.IsPopupShowing);
        fx.Engine.Frames(1, 1.0);
        Assert.True(fx.Screen.IsPopupShowing);
        Assert.Contains(fx.Engine.Lines, l => l.Text.Contains("Request timeout", StringComparison.Ordinal));

        fx.ClickSure();
        fx.RunUntilEnterGame();
        Assert.Equal(2, fx.Requests(fx.Web, GameManager.DevConfigPath));
    }

    [Fact]
    public void Quit_on_the_configuration_popup_quits()
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        fx.Web.Fault(GameManager.DevConfigPath, WebFault.Status(500));
        fx.Start();
        fx.RunUntilPopup("the pop-up");
        fx.ClickCancel();
        // Quitting is seen as a request on the host, since the test process itself goes on; the
        // count below shows that Quit did not ask for the configuration again.
        Assert.True(fx.Host.QuitRequested);
        Assert.Equal(1, fx.Requests(fx.Web, GameManager.DevConfigPath));
    }

    /// <summary>
    /// Three rows have a scheme other than http or https, and the last has no scheme at all.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/collect")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("collect")]
    public void An_address_that_is_not_http_or_https_is_logged_and_left_empty(string address)
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        // "WebImageUrl" is spoilt too because several settings are built from it by adding a
        // suffix.
        fx.Web.SetConfig("ExceptionCollectURL", address).SetConfig("WebImageUrl", address);
        fx.Start();
        fx.RunUntilEnterGame();

        Assert.Equal("", AppConst.ExceptionCollectURL);
        // The derived settings must be empty as well: adding the suffix to a rejected address
        // would leave "task" in WebImageTaskUrl.
        Assert.Equal(("", "", ""), (AppConst.WebImageUrl, AppConst.WebImageFlagUrl, AppConst.WebImageTaskUrl));
        Assert.Contains(fx.Engine.Lines, l => l.Type == LogType.Error && l.Text.Contains("ExceptionCollectURL", StringComparison.Ordinal));
        // A bad address costs only its own settings; the others in the same reply are still
        // stored.
        Assert.Equal(fx.Web.BaseUrl + "/account/login", AppConst.AccountLoginURL);
    }

    /// <summary>
    /// Both rows receive the same two update addresses; only the build type decides whether they
    /// are kept.
    /// </summary>
    [Theory]
    [InlineData(BT.LIVE_LOG, true)]
    [InlineData(BT.LIVE, false)]
    public void Live_log_puts_the_developer_update_address_back(BT type, bool developer)
    {
        using var fx = new StartUpFixture(type);
        // the live types keep these (swapped) trees of the peer; the live-log type puts the developer address back
        var updates = fx.Web.BaseUrl + WebServer.UpdateTree2;
        var updates2 = fx.Web.BaseUrl + WebServer.UpdateTree;
        fx.Web.SetConfig("UpdateUrl", updates).SetConfig("UpdateUrl2", updates2);
        fx.Start();
        fx.RunUntilEnterGame();

        var dev = fx.Web.BaseUrl + "/platform/";
        // In live log both fields end up with the same developer address, so the configured second
        // address is replaced too; in live each field keeps its own.
        Assert.Equal(developer ? (dev, dev) : (updates, updates2),
            (AppConst.WebUrl, AppConst.UpdateUrl2));
    }

    [Fact]
    public void The_settings_configuration_address_replaces_the_build_types_address_and_its_standby()
    {
        using var fx = new StartUpFixture(BT.LIVE);
        // Set after the fixture has applied its own build settings and before Start uses them. A
        // live type is pointed at the developer path on the standby host, so neither host nor path
        // can come from the type's defaults.
        BuildSettings.Current.ConfigUrl = fx.Standby.BaseUrl + GameManager.DevConfigPath;
        fx.Standby.Fault(GameManager.DevConfigPath, WebFault.Status(500, times: 1));
        fx.Start();
        fx.RunUntilPopup("the pop-up");
        fx.ClickSure();
        fx.RunUntilEnterGame();

        // Retry repeats the configured address, even in a live type: the failed request and the
        // repeated one make two.
        Assert.Equal(2, fx.Requests(fx.Standby, GameManager.DevConfigPath));
        // The first host gets nothing at all, not even the version check, because the
        // configuration that answered names its own host.
        Assert.Empty(fx.Web.Received);
    }
}
