/*
 * Starts a GameLogin against the peer's server list and checks which address ends up in
 * AppConst.UserIP and UserPort. Each test builds its own rig, since the build type differs, and
 * then calls Start, which points the client at the peer's list and creates the login. The outcome
 * is read from the login watch, which runs once a connect has begun, or from the box shown when no
 * server can be chosen. In the developer build a page with a combo box makes the choice instead,
 * and the picked index is saved.
 */
using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game;
using Vorn.Game.UI;
using Vorn.TestPeer;
using BT = VersionInfo.BUILD_TYPE;

namespace Vorn.Client.Tests.Accounts;

/// <summary>How the game-server login picks its server: the last one, the list's first, the build settings' or the developer page's.</summary>
public sealed class ServerChoiceTests : IDisposable
{
    /// <summary>
    /// Each server has its own ip and port, so the address found in AppConst shows which one was
    /// picked.
    /// </summary>
    private static readonly ServerListEntry First = new() { ServerKey = "1", ServerName = "North", Ip = "127.0.0.2", Port = "9002" };
    private static readonly ServerListEntry Second = new() { ServerKey = "2", ServerName = "South", Ip = "127.0.0.3", Port = "9003" };
    private static readonly ServerListEntry Third = new() { ServerKey = "3", ServerName = "West", Ip = "127.0.0.4", Port = "9004" };

    /// <summary>
    /// Set by each test rather than here, because the build type is an argument of the rig's
    /// constructor.
    /// </summary>
    private AccountRig _rig = null!;
    private GameLogin? _login;

    public void Dispose()
    {
        // The login is shut down before the rig whose host and peer it uses; it is null when a
        // test fails before Start.
        _login?.OnApplicationQuit();
        _rig.Dispose();
    }

    /// <summary>
    /// An expected value that begins with "[" is the end of the error box's text; any other is the
    /// ip:port to connect to. The specified server wins over a last server as well as over the
    /// list.
    /// </summary>
    public static TheoryData<string, BT, string> Cases => new()
    {
        { "last server", BT.LIVE_LOG, "127.0.0.9:9009" },
        { "no last server", BT.LIVE_LOG, "127.0.0.2:9002" },
        { "specified, last server", BT.DEVELOP_SPECITFY_SERVER, "127.0.0.1:7777" },
        { "specified, no last server", BT.DEVELOP_SPECITFY_SERVER, "127.0.0.1:7777" },
        { "empty list", BT.LIVE_LOG, "[V1]no server" },
        { "entry without ip", BT.LIVE_LOG, "[V1]no server" },
        { "port 0", BT.LIVE_LOG, "[V1]no server" },
        { "port 65536", BT.LIVE_LOG, "[V1]no server" },
        { "not json", BT.LIVE_LOG, "[V1]bad reply" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_server_is_the_last_one_else_the_lists_first_and_a_list_without_one_shows_the_box(string situation, BT type, string expected)
    {
        _rig = new AccountRig(type);
        VersionInfo.SpecifyIP = "127.0.0.1";
        VersionInfo.SpecifyPort = 7777;
        // In "entry without ip" the first entry is good and still no server is chosen: one
        // unusable entry spoils the whole list. Ports 0 and 65536 lie just outside the range 1 to
        // 65535.
        List<ServerListEntry> servers = situation switch
        {
            "empty list" => [],
            "entry without ip" => [First, new ServerListEntry { ServerName = "x", Port = "9005" }],
            "port 0" => [new ServerListEntry { ServerName = "x", Ip = "127.0.0.5", Port = "0" }],
            "port 65536" => [new ServerListEntry { ServerName = "x", Ip = "127.0.0.5", Port = "65536" }],
            _ => [First, Second],
        };
        _rig.Web.ServerList = servers;
        if (situation == "not json")
        {
            // Set without a limit, so it would also spoil the second request; it is cleared below
            // before OK is pressed.
            _rig.Web.Fault(WebServer.ServerListPath, WebFault.MalformedBody());
        }
        // "last server" and "specified, last server" get one. "no last server" and "specified, no
        // last server" have the same ending but contain "no ", so they get null, as do the list
        // cases.
        var last = situation.EndsWith("last server", StringComparison.Ordinal) && !situation.Contains("no ")
            ? new ServerInfo { serverKey = "9", ip = "127.0.0.9", port = "9009" }
            : null;

        Start(last);
        // Waits for either outcome, so that a wrong one fails in the checks below and not as an
        // expired wait.
        _rig.Until(() => _login!._gmsg.loginWatch.IsWatching || _rig.Screens.Boxes.Count > 0, "a connect or a box");

        var listAsked = _rig.Web.Received.Count(r => r.Path == WebServer.ServerListPath);
        // Only the last server decides whether the list is asked for. A specified server without a
        // last one still costs one request, although the answer does not change the address.
        Assert.Equal(last == null ? 1 : 0, listAsked);
        if (expected.StartsWith('['))
        {
            Assert.EndsWith(expected, _rig.LastBox.Text);
            // The box text is the common login-failed prefix followed by the tag and detail, so
            // its two ends are checked separately.
            Assert.StartsWith(AccountRig.LoginFailed, _rig.LastBox.Text);
            Assert.False(_login!._gmsg.loginWatch.IsWatching);
            // OK asks again.
            _rig.Web.ServerList = [First];
            _rig.Web.ClearFault(WebServer.ServerListPath);
            _rig.LastBox.OnOk!();
            _rig.Until(() => _login._gmsg.loginWatch.IsWatching, "the connect after the second list");
            Assert.Equal("127.0.0.2:9002", AppConst.UserIP + ":" + AppConst.UserPort);
            return;
        }
        Assert.Empty(_rig.Screens.Boxes);
        Assert.Equal(expected, AppConst.UserIP + ":" + AppConst.UserPort);
        if (last == null)
        {
            var form = _rig.Web.Received.Single(r => r.Path == WebServer.ServerListPath).Form;
            // The keys are compared exactly as they are sent, spelling and order included;
            // changing one changes what the server receives.
            Assert.Equal(new[] { "version", "platform", "channal", "langage", "packageId" }, form.Select(f => f.Key));
            Assert.Equal(new[] { "1.6.0", "PC_CLIENT", "google-play", "en", "mq-pc-en-01" }, form.Select(f => f.Value));
        }
    }

    [Fact]
    public void A_second_create_does_nothing()
    {
        _rig = new AccountRig(BT.LIVE_LOG);
        // With a last server the login needs no list and goes straight on to its socket client.
        Start(new ServerInfo { ip = "127.0.0.9", port = "9009" });
        _rig.Until(() => _login!.Net != null, "the socket client, once the common UI package has arrived");
        var net = _login!.Net;
        // The second call returns false and leaves the same Net object in place, so the connection
        // in use is not replaced.
        Assert.False(_login.Create());
        Assert.Same(net, _login.Net);
    }

    /// <summary>
    /// With three servers the valid indexes are 0 to 2: 2 is kept, 0 is kept, and 7 falls back to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    public void The_developer_page_lists_the_servers_selects_the_saved_index_and_keypad_enter_logs_in(int saved, int selected)
    {
        _rig = new AccountRig(BT.DEVELOP_SELECT_SERVER);
        _rig.Web.ServerList = [First, Second, Third];
        // Stored before Start, because the page reads the saved index when it fills its list.
        _rig.Host.Prefs.SetInt(UILoginPage.ServerIndexKey, saved);
        Start(null);
        // While the login page or its combo is still null the comparison is false, so the wait
        // simply goes on.
        _rig.Until(() => _login!.login?.ComboServerList?.Items.Length > 0, "the developer page with its servers");
        var page = _login!.login!;
        var combo = page.ComboServerList!;
        Assert.Equal(new[] { "North", "South", "West" }, combo.Items);
        Assert.Equal(new[] { "127.0.0.29002", "127.0.0.39003", "127.0.0.49004" }, combo.Values);
        Assert.Equal(selected, combo.SelectedIndex);
        Assert.Equal(UILoginPage.DropdownSortingOrder, combo.DropdownSortingOrder);
        Assert.False(page.passwordInput!.Password);

        // Nothing without an account id.
        page.userNameInput!.Text = "";
        page.LoginOnClick();
        Assert.True(page.IsShowing);
        Assert.False(_login._gmsg.loginWatch.IsWatching);

        page.userNameInput.Text = "dev-7";
        // Picks South, a different entry from the saved index in each case, so the address and the
        // stored index below must come from this choice.
        combo.SelectedIndex = 1;
        _rig.Host.Keys.SetKey(KeyCode.KeypadEnter, true);
        // The key is read in Tick, so holding it down does nothing until the login is ticked.
        _login.Tick(0);
        Assert.False(page.IsShowing);
        Assert.Equal("127.0.0.3:9003", AppConst.UserIP + ":" + AppConst.UserPort);
        // The choice is written back and becomes the preselected entry of the next start.
        Assert.Equal(1, _rig.Host.Prefs.GetInt(UILoginPage.ServerIndexKey));
        Assert.Equal("dev-7", VornSession.GetVornId());
    }

    private void Start(ServerInfo? last)
    {
        // The list address has to be set before Create, which may ask for the list. The login is
        // stored in the field first, so Dispose can shut it down even if Create throws.
        AppConst.ServerListIP = _rig.Web.BaseUrl + WebServer.ServerListPath;
        _login = new GameLogin(null, null) { LastServerInfo = last };
        _login.Create();
    }
}
