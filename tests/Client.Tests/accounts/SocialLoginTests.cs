/*
 * Runs SDKManager's sign-in, bind, account switch and bound list against the peer, with
 * LocalSocialLogin's dialog playing the channel's own screen. A test starts an operation with
 * callbacks that write to _outcomes, answers the dialog through SignIn, and waits until an outcome
 * has arrived. SDKManager keeps static state, so it is reset before and after each test. The
 * stored account id "A-1" is the account that a bind adds to and a switch moves away from.
 */
using Stavix;
using Vorn.Client;
using Vorn.Engine.Platform;
using Vorn.Engine.UI;
using Vorn.TestPeer;
using CH = VersionInfo.ACCOUNT_SDK_CHANNEL_TYPE;

namespace Vorn.Client.Tests.Accounts;

/// <summary>The social channels on the desktop's stand-in provider, the bound list, the bind and the switch, against the peer.</summary>
public sealed class SocialLoginTests : IDisposable
{
    private readonly AccountRig _rig = new(VersionInfo.BUILD_TYPE.LIVE_LOG);
    private readonly LocalSocialLogin _social;
    private readonly List<string> _outcomes = new();

    public SocialLoginTests()
    {
        // Comes before the settings on Inst, which would otherwise land on an instance that the
        // reset discards, along with any list left by another test.
        SDKManager.ResetForTests();
        SDKManager.Inst.requestBoundChannelTime = FirstScene.BoundChannelReuseSeconds;
        _social = (LocalSocialLogin)_rig.Host.Social;
        _social.Url = _rig.Web.BaseUrl + "/social";
        AppConst.AccountBoundChannelListURL = _rig.Web.BaseUrl + AccountService.BoundListPath;
        AppConst.AccountBoundChannelURL = _rig.Web.BaseUrl + AccountService.BoundPath;
        // The signed-in account: a bind sends this id as vornId, and a switch compares the account
        // it finds with it.
        _rig.Host.Prefs.SetString(VornSession.VornIdKey, "A-1");
    }

    public void Dispose()
    {
        SDKManager.ResetForTests();
        _rig.Dispose();
    }

    /// <summary>
    /// "ok" rows are user id prefix, name, email and channel, joined by "|"; "fail" rows are the
    /// beginning of the code and text. A missing email is still a successful sign-in, with an empty
    /// field.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "sign in", "ok u|alice|alice@example.test|FB" },
        { "cancel", "fail SEC_1004 " },
        { "service 500", "fail SEC_1003 HTTP/1.1 500" },
        { "empty profile", "fail SEC_1003 Empty Response" },
        { "no email", "ok u|nomail||FB" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_sign_in_dialog_answers_the_channel_and_the_user_is_logged_out_after_the_profile(string situation, string expected)
    {
        var name = situation == "no email" ? "nomail" : "alice";
        _rig.Web.Accounts.WithoutEmail.Add("nomail");
        if (situation == "service 500")
        {
            // Fails the sign-in request itself, so the profile is never reached and the HTTP
            // status becomes the error text.
            _rig.Web.Fault(AccountService.SocialLoginPath, WebFault.Status(500));
        }
        if (situation == "empty profile")
        {
            // Here the sign-in succeeds and only the profile comes back with an empty body; the
            // channel reports that as a failure too.
            _rig.Web.Fault(AccountService.SocialMePath, WebFault.Answer(""));
        }
        SDKParam? got = null;
        SDKManager.Handle((int)CH.FACEBOOK, p => { got = p; _outcomes.Add("ok"); }, (code, text) => _outcomes.Add("fail " + code + " " + text));

        SignIn(situation == "cancel" ? null : name);
        _rig.Until(() => _outcomes.Count > 0, "the channel's answer");

        if (got is { } p)
        {
            // The expected row holds just the letter "u" for the id, so the full id is checked
            // separately on the next line.
            Assert.StartsWith("u", p.userId);
            Assert.Equal(AccountService.SocialUserId(name), p.userId);
            Assert.Equal(p.userId, p.id);
            Assert.NotEmpty(p.token);
            // The token must not show up when the parameter object is printed, for instance in a
            // log line.
            Assert.DoesNotContain(p.token, p.ToString());
            Assert.Contains("url", p.picturede);
            // For "nomail" this builds "ok u|nomail||FB": the email is an empty string between two
            // separators.
            Assert.Equal(expected, "ok u|" + p.name + "|" + p.email + "|" + p.accountChannelId);
        }
        else
        {
            Assert.StartsWith(expected, _outcomes[0]);
        }
        // Holds for all the cases, the successful one included: the channel's session is only
        // needed to fetch the profile and is closed afterwards.
        Assert.False(_social.IsLoggedIn);
        Assert.Null(_social.Dialog);
        // When the sign-in failed, got is null and the condition is false for each line, so the
        // check has force only where there was a token to leak.
        Assert.DoesNotContain(_rig.Engine.Lines, l => got != null && l.Text.Contains(got.token, StringComparison.Ordinal));
    }

    [Fact]
    public void A_bind_posts_the_social_user_and_its_email_and_a_third_login_of_that_user_answers_the_account()
    {
        _rig.Web.Accounts.WithoutEmail.Add("nomail");
        SDKManager.BoundAccount((int)CH.FACEBOOK, () => _outcomes.Add("bound"), (code, text) => _outcomes.Add(code + " " + text));
        SignIn("nomail");
        _rig.Until(() => _outcomes.Count > 0, "the bind");

        Assert.Equal(["bound"], _outcomes);
        var post = _rig.Web.Received.Single(r => r.Path == AccountService.BoundPath);
        Assert.Equal(new[] { "vornId", "spUserType", "spUserId", "email" }, post.Form.Select(f => f.Key));
        // The email key is sent even when the user has none, with an empty value, so the form
        // keeps its four fields.
        Assert.Equal(new[] { "A-1", "FB", AccountService.SocialUserId("nomail"), "" }, post.Form.Select(f => f.Value));
    }

    [Fact]
    public void The_bound_list_is_reused_inside_its_window_and_a_failed_request_does_not_count()
    {
        var lists = new List<string>();
        // Both callbacks write to the same list: "ok" or the error code, followed by the channels.
        // Join writes "null" for a null list, which keeps it apart from an empty one.
        void Get() => SDKManager.Inst.GetBoundChannel(l => lists.Add("ok " + Join(l)), (c, l) => lists.Add(c + " " + Join(l)));
        int Asked() => _rig.Web.Received.Count(r => r.Path == AccountService.BoundListPath);

        _rig.Engine.Time.Advance(1);
        _rig.Web.Fault(AccountService.BoundListPath, WebFault.ResetConnection(times: 1));
        Get();
        _rig.Until(() => lists.Count == 1, "the failed list");
        // A failure hands over the list stored before it; nothing has been stored yet, so that is
        // null.
        Assert.Equal("SEC_2001 null", lists[0]);

        _rig.Web.Accounts.AddAccount(social: ("FB", "u1"));
        // The clock has not moved since the failure, yet this call must send a second request:
        // only a successful answer starts the reuse window.
        Get();
        _rig.Until(() => lists.Count == 2, "the list asked again");
        Assert.Equal(2, Asked());
        Assert.Equal("ok ", lists[1]);

        _rig.Engine.Time.Advance(30);
        // 30 later is still inside the window, so the stored list is given back within the call
        // itself; that is why no wait stands before the count.
        Get();
        Assert.Equal(3, lists.Count);
        Assert.Equal(2, Asked());

        // A window of 0 turns reuse off, so the next call goes to the peer although a list is
        // stored.
        SDKManager.Inst.requestBoundChannelTime = 0;
        Get();
        _rig.Until(() => lists.Count == 4, "the list with no window");
        Assert.Equal(3, Asked());

        SDKManager.Inst.requestBoundChannelTime = 60;
        _rig.Web.Fault(AccountService.BoundListPath, WebFault.Status(500, times: 1));
        // The window is 60 and no time has passed, so GetBoundChannel would answer from the stored
        // list; the forced call asks the peer regardless and runs into the fault.
        SDKManager.Inst.GetBoundChannelForce(l => lists.Add("ok " + Join(l)), (c, l) => lists.Add(c + " " + Join(l)));
        _rig.Until(() => lists.Count == 5, "the second failure");
        Assert.Equal("SEC_2001 ", lists[4]); // the list stored before: empty
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_switch_to_the_same_account_changes_nothing_and_to_another_stores_both_ids(bool same)
    {
        var user = AccountService.SocialUserId("bob");
        // The peer already knows bob's social user as belonging to this account, so signing in as
        // bob leads to it.
        var other = _rig.Web.Accounts.AddAccount(social: ("FB", user));
        if (same)
        {
            _rig.Host.Prefs.SetString(VornSession.VornIdKey, other);
        }
        var before = _rig.Host.Prefs.GetString(VornSession.VornIdKey);
        SDKManager.SwitchAccountLua((int)CH.FACEBOOK, () => _outcomes.Add("switched"), code => _outcomes.Add(code));
        SignIn("bob");
        _rig.Until(() => _outcomes.Count > 0, "the switch");

        Assert.Equal(same ? "SEC_3002" : "switched", _outcomes[0]);
        // Holds in both cases: either the id was already stored, or the switch has stored it.
        Assert.Equal(other, _rig.Host.Prefs.GetString(VornSession.VornIdKey));
        // A switch to the same account is refused before anything is written, so the SDK id stays
        // empty; otherwise it becomes bob's social id.
        Assert.Equal(same ? "" : user, VornSession.GetSDKId());
        // Checks the set-up: the stored id equalled the target beforehand only in the "same" case,
        // so the other case really changed accounts.
        Assert.Equal(same, before == other);
    }

    [Fact]
    public void A_channel_without_a_channel_object_fails_at_once()
    {
        SDKManager.Handle(7, _ => _outcomes.Add("ok"), (code, _) => _outcomes.Add(code));
        // No frame runs between the call and this check, so the failure has to come from within
        // Handle.
        Assert.Equal(["SEC_1001"], _outcomes);
    }

    private static string Join(string[]? list) => list == null ? "null" : string.Join(",", list);

    // Types the name in the dialog and signs in; null cancels.
    private void SignIn(string? name)
    {
        // The dialog opens some frames after the operation starts, so it is awaited before its
        // children are looked up.
        _rig.Until(() => _social.Dialog != null, "the sign-in dialog");
        var dialog = _social.Dialog!;
        _rig.Engine.Frames(1, 0);
        if (name == null)
        {
            AccountRig.Click(_rig.Host.UIRoot, dialog.GetChild("button_cancel")!);
            return;
        }
        ((UITextInput)dialog.GetChild("input_name")!).Text = name;
        AccountRig.Click(_rig.Host.UIRoot, dialog.GetChild("button_signin")!);
    }
}
