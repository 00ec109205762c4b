/*
 * Runs the account login against a test peer, with an AccountRig holding the host, the peer and
 * all that the login left behind. A test first seeds the stored id in Prefs or an account on the
 * peer, then calls Start, pumps until the login settles, and reads the recorded steps, passes,
 * boxes and requests. Seeding has to precede Start, because the road taken depends on what the
 * login finds there. The tests of the lock panel and the social login go on from the settled state
 * and press buttons by hand, with CancelSignIn and SDKManagerStandIn as helpers.
 */
using Stavix;
using Vorn.Engine.UI;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Accounts;

/// <summary>The account login's road against the peer's account service: which steps run, what they post and where they end.</summary>
public sealed class VornLoginTests : IDisposable
{
    private readonly AccountRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Pairs a named start with the requests it must cause, in order. A logged-out account shows
    /// the longest way back: its first check is turned down, the login request renews it, and a
    /// second check lets it pass.
    /// </summary>
    public static TheoryData<string, string[]> Roads => new()
    {
        { "stored id", new[] { AccountService.CheckPath } },
        { "known device", new[] { AccountService.GetVornIdPath, AccountService.CheckPath } },
        { "unknown device", new[] { AccountService.GetVornIdPath, AccountService.RegisterPath, AccountService.CheckPath } },
        { "new game", new[] { AccountService.RegisterPath, AccountService.CheckPath } },
        { "logged out", new[] { AccountService.CheckPath, AccountService.LoginPath, AccountService.CheckPath } },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void Each_start_takes_its_road_posts_the_forms_in_order_and_passes_with_the_account_stored(string road, string[] steps)
    {
        // The known-device row registers its account under this same identifier, so the peer can
        // find it when the login asks by device.
        var device = _rig.Host.DeviceUniqueIdentifier;
        string? expectedId = null;
        // Two rows have no case here. "unknown device" and "new game" seed nothing, so expectedId
        // stays null and the test can require no more than that some id was stored.
        switch (road)
        {
            case "stored id":
                expectedId = "555001";
                _rig.Host.Prefs.SetString(VornSession.VornIdKey, expectedId);
                break;
            case "known device":
                expectedId = _rig.Web.Accounts.AddAccount(device);
                break;
            case "logged out":
                expectedId = "555002";
                _rig.Host.Prefs.SetString(VornSession.VornIdKey, expectedId);
                _rig.Web.Accounts.SetLogout(expectedId);
                break;
        }

        // "new game" and "unknown device" start from the same empty state; this flag alone makes
        // the first skip the lookup by device and go straight to registering.
        _rig.Start(newGame: road == "new game");
        _rig.UntilSettled();

        Assert.Empty(_rig.Screens.Boxes);
        Assert.Equal(steps, _rig.Steps);
        Assert.Single(_rig.Passed);
        Assert.Null(_rig.Passed[0]); // no game login yet: no last server
        var stored = _rig.StoredId;
        Assert.NotNull(stored);
        if (expectedId != null)
        {
            Assert.Equal(expectedId, stored);
        }
        // Assert.Equal on arrays compares position by position, so these names also fix the order
        // in which the form fields are posted.
        var deviceFields = new[] { "appId", "packageId", "device", "ip" };
        foreach (var request in _rig.Web.Received.Where(r => r.Path.StartsWith("/account/", StringComparison.Ordinal)))
        {
            var keys = request.Form.Select(f => f.Key).ToArray();
            // The last arm describes the check request, which carries the id and the build's data
            // but no device.
            var expected = request.Path switch
            {
                AccountService.GetVornIdPath => new[] { "device" },
                AccountService.RegisterPath => new[] { "channelType", "channelId" }.Concat(deviceFields).ToArray(),
                AccountService.LoginPath => new[] { "vornId", "channelType", "channelId" }.Concat(deviceFields).ToArray(),
                _ => new[] { "vornId", "version", "platform", "channel", "language", "packageId" },
            };
            Assert.Equal(expected, keys);
            // The check has no device field and skips this block. Where the form has one key it is
            // the lookup by device, which must come without an ip; the register and login forms
            // must both carry 10.1.2.3.
            if (request.Field("device") is { } sent)
            {
                Assert.Equal(device, sent);
                Assert.Equal(keys.Length == 1 ? null : "10.1.2.3", request.Field("ip"));
            }
            // A logged-out start checks twice, and both checks must name the id that is in the
            // store at the end.
            if (request.Path == AccountService.CheckPath)
            {
                Assert.Equal(stored, request.Field("vornId"));
                Assert.Equal("1.6.0", request.Field("version"));
            }
        }
        // The identity link follows the passed check, in every build type.
        Assert.Equal(stored, Assert.Single(_rig.Attribution.IdentityLinks)["VornId"]);
    }

    [Fact]
    public void After_a_game_login_the_check_names_the_server_the_account_last_played_on()
    {
        var id = _rig.Web.Accounts.AddAccount();
        // The game login is noted on the peer before the start, since the check's answer is where
        // the login learns of the last server.
        _rig.Web.Accounts.NoteGameLogin(id);
        _rig.Host.Prefs.SetString(VornSession.VornIdKey, id);

        _rig.Start();
        _rig.UntilSettled();

        var last = Assert.Single(_rig.Passed);
        // With no last server the passed value is null, as in the roads above; the ?. then yields
        // null and the comparison with "1" fails instead of throwing.
        Assert.Equal("1", last?.serverKey);
        Assert.Equal(_rig.Web.GameServerPort.ToString(System.Globalization.CultureInfo.InvariantCulture), last?.port);
    }

    /// <summary>
    /// A lock of -1 days has no end and reads " Indefinite", while 30 reads " 30 day". The leading
    /// space belongs to the expected text.
    /// </summary>
    [Theory]
    [InlineData("-1", " Indefinite")]
    [InlineData("30", " 30 day")]
    public void A_locked_account_gets_the_lock_panel_with_its_days_and_goes_no_further(string days, string shown)
    {
        var id = _rig.Web.Accounts.AddAccount();
        _rig.Web.Accounts.SetLock(id, days);
        _rig.Host.Prefs.SetString(VornSession.VornIdKey, id);

        var login = _rig.Start();
        _rig.UntilSettled();

        Assert.Empty(_rig.Passed);
        Assert.Empty(_rig.Screens.Boxes);
        // The panel is reached through the login object and not through Screens, because a lock
        // opens no message box.
        var panel = Assert.IsAssignableFrom<UIComponent>(login.block);
        Assert.Same(_rig.Host.UIRoot, panel.Parent);
        Assert.Equal(VornLogin.BlockSortingOrder, panel.SortingOrder);
        Assert.Equal(shown, Assert.IsAssignableFrom<UITextField>(panel.GetChild("n6")).Text);

        // The switch asks for the social sign-in; cancelled, it fails with a notice and the panel stays.
        AccountRig.Click(_rig.Host.UIRoot, panel.GetChild("Button_Switch")!);
        CancelSignIn();
        Assert.Same(_rig.Host.UIRoot, panel.Parent);
        Assert.Empty(_rig.Passed);
        // Checked just before the other button is pressed, so that the quit seen afterwards can
        // come from that press alone.
        Assert.False(_rig.Host.QuitRequested);
        AccountRig.Click(_rig.Host.UIRoot, panel.GetChild("Button_yes")!);
        Assert.True(_rig.Host.QuitRequested);
    }

    [Fact]
    public void A_social_login_refused_with_1003_shows_V8_and_its_Retry_starts_nothing()
    {
        var login = _rig.Start();
        // The ordinary login must have passed first, so that the box awaited next belongs to the
        // social login.
        _rig.Until(() => _rig.Passed.Count > 0, "the first pass");
        SDKManagerStandIn(login);
        Assert.Equal(AccountRig.LoginFailed + AppConst.LOGIN_ERROR_SDK_LOGIN_NOTEUSER + "1003", _rig.LastBox.Text);
        // Counted once the box is up, so the refused request is already included and any increase
        // would come from Retry.
        var before = _rig.Web.Received.Count;
        _rig.LastBox.OnOk!();
        // These frames give a request started by OnOk the chance to show up before the count is
        // compared.
        _rig.Engine.Frames(3, 0);
        Assert.Equal(before, _rig.Web.Received.Count);
    }

    // The social-account login with a param as a successful SDK login leaves it (the desktop has no channel).
    private void SDKManagerStandIn(VornLogin login)
    {
        VornSession.Param = new SDKParam { userId = "social-7", token = "secret-token" };
        // Taken before ThirdLogin so that the wait ends on a new box and not on one shown earlier.
        var boxes = _rig.Screens.Boxes.Count;
        login.ThirdLogin();
        _rig.Until(() => _rig.Screens.Boxes.Count > boxes, "the box");
    }

    [Fact]
    public void A_cancelled_SDK_login_step_fails_into_V4_with_no_detail_and_Retry_repeats_it()
    {
        var login = _rig.Start();
        _rig.Until(() => _rig.Passed.Count > 0, "the first pass");
        login.SDKLogin((int)VersionInfo.ACCOUNT_SDK_CHANNEL_TYPE.FACEBOOK);
        CancelSignIn();
        // The whole text is compared, so a code appended to it, like the 1003 of the refused
        // login, would fail here.
        Assert.Equal(AccountRig.LoginFailed + AppConst.LOGIN_ERROR_THIRD_LOGIN, _rig.LastBox.Text);
        _rig.LastBox.OnOk!();
        // This works as proof that Retry repeated the step: the helper fails unless a sign-in
        // dialog is open again. The second cancel then brings the box count to two.
        CancelSignIn();
        Assert.Equal(2, _rig.Screens.Boxes.Count);
        _rig.LastBox.OnCancel!();
        Assert.True(_rig.Host.QuitRequested);
    }

    /// <summary>
    /// Needs an open sign-in dialog, and fails at the type check when there is none. It ends by
    /// making sure that the press closed the dialog, so callers can go on to the result of the
    /// cancel.
    /// </summary>
    private void CancelSignIn()
    {
        var social = (Vorn.Engine.Platform.LocalSocialLogin)_rig.Host.Social;
        var dialog = Assert.IsAssignableFrom<UIComponent>(social.Dialog);
        _rig.Engine.Frames(1, 0);
        AccountRig.Click(_rig.Host.UIRoot, dialog.GetChild("button_cancel")!);
        Assert.Null(social.Dialog);
    }
}
