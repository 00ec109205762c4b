/*
 * Drives a login through an AccountRig and compares what leaves the client, as recorded by the
 * attribution object, the test peer and the engine's log. A test asks Rig for a rig, runs it until
 * the screens settle or a condition holds, then reads those records; Dispose ends the rig. Posts
 * finish in their own time, so the tests wait with Until before they count at the peer. The build
 * type decides the expectation: named events go out in LIVE and not in LIVE_LOG, while identity
 * links go out in both.
 */
using Stavix;
using Vorn.Engine;
using Vorn.Engine.Platform;
using Vorn.TestPeer;
using BT = VersionInfo.BUILD_TYPE;

namespace Vorn.Client.Tests.Accounts;

/// <summary>The login's analytics events and identity link, the push token, local notifications and what a LIVE log keeps out.</summary>
public sealed class AttributionAndNotificationTests : IDisposable
{
    /// <summary>
    /// Null until a test calls Rig, which is why Dispose checks it.
    /// </summary>
    private AccountRig? _rig;

    /// <summary>
    /// Keeps the rig in the field so that Dispose can end it, and points its attribution at the
    /// rig's own web peer before a login starts.
    /// </summary>
    private AccountRig Rig(BT type)
    {
        _rig = new AccountRig(type);
        _rig.Attribution.Url = _rig.Web.BaseUrl + AccountService.AttributionPath;
        return _rig;
    }

    public void Dispose() => _rig?.Dispose();

    [Theory]
    [InlineData(BT.LIVE)]
    [InlineData(BT.LIVE_LOG)]
    public void Login_events_reach_the_service_only_in_LIVE_and_the_identity_link_always(BT type)
    {
        var rig = Rig(type);
        // The fault meets the first account check and not the next one, hence one
        // FailedToCheckAccount in the expected list, followed by a check that succeeds.
        rig.Web.Fault(AccountService.CheckPath, WebFault.Status(500, 1));
        rig.Start();
        rig.UntilSettled();
        // OK on the failure's box repeats the check alone: the expected list shows no second
        // registration after it.
        rig.LastBox.OnOk!();
        rig.UntilSettled(1);
        rig.Login!.ThirdLogin();
        rig.Until(() => rig.Screens.Boxes.Count == 2, "the social login's box");
        rig.Login.UserLogin(); // with the id stored: the re-login, then a check
        rig.Until(() => rig.Passed.Count == 2, "the second pass");

        string[] expected =
        [
            "BeginToGetVornId", "SucceedToGetVornId", "BeginToUserRegistert", "SucceedToUserRegistert",
            "BeginToCheckAccount", "FailedToCheckAccount", "BeginToCheckAccount", "SucceedToCheckAccount",
            "BeginToThirdLogin", "SucceedToThirdLogin", "BeginToReLogin", "SucceedToReLogin", "BeginToCheckAccount", "SucceedToCheckAccount",
        ];
        var sent = rig.Attribution.Sent.Select(e => e.Name).ToArray();
        // This wait comes before the branch, so the LIVE_LOG claim that no event arrived is made
        // after the peer has been reached by other posts.
        rig.Until(() => rig.Web.Accounts.AttributionEvents.Count(IsIdentity) == 2, "the identity links at the peer");
        if (type == BT.LIVE)
        {
            Assert.Equal(expected, sent);
            rig.Until(() => rig.Web.Accounts.AttributionEvents.Count(e => Kind(e) == "event") == expected.Length, "the events at the peer");
            // The posts run side by side: the peer may get them in another order.
            Assert.Equal(expected.Order(), rig.Web.Accounts.AttributionEvents.Where(e => Kind(e) == "event").Select(e => Field(e, "name")).Order());
        }
        else
        {
            Assert.Empty(sent);
            Assert.DoesNotContain(rig.Web.Accounts.AttributionEvents, e => Kind(e) == "event");
        }
        Assert.All(rig.Attribution.IdentityLinks, link => Assert.Equal(rig.StoredId, link["VornId"]));
        // Assert.All passes on an empty list, so this count is what proves that the links were
        // sent.
        Assert.Equal(2, rig.Attribution.IdentityLinks.Count);
        Assert.All(rig.Web.Accounts.AttributionEvents.Where(IsIdentity), e => Assert.Equal(rig.StoredId, Field(e, "data")));

        // An empty name is nothing at all.
        var lines = rig.Engine.Lines.Count;
        VornKochava.SendEvent("");
        VornKochava.SendEvent("", "data");
        Assert.Equal(sent.Length, rig.Attribution.Sent.Count);
        Assert.Equal(lines, rig.Engine.Lines.Count);
    }

    [Fact]
    public void The_attribution_service_answers_at_start_and_the_push_token_arrives_unlogged()
    {
        var rig = Rig(BT.LIVE_LOG);
        BuildSettings.Current = new BuildSettings { AttributionUrl = rig.Attribution.Url };
        FirstScene.Build(rig.Host, withStartUp: false);
        var kochava = GameObject.Find(Kochava.ObjectName)!.GetComponent<Kochava>()!;
        var push = GameObject.Find(ServiceNotification.ObjectName)!.GetComponent<ServiceNotification>()!;
        // Empty straight after the build, so the text found after the wait must have come from the
        // service's answer.
        Assert.Equal("", kochava.strAttribution);

        rig.Until(() => kochava.strAttribution.Length > 0 && push.NotificationToken != null, "the attribution and the token");
        Assert.Equal(rig.Web.Accounts.Attribution, kochava.strAttribution);
        Assert.Matches("^[0-9a-f]{64}$", push.NotificationToken);
        Assert.DoesNotContain(rig.Engine.Lines, l => l.Text.Contains(push.NotificationToken!, StringComparison.Ordinal));
        // The token is the data folder's: the next start has the same one.
        Assert.Equal(push.NotificationToken, File.ReadAllText(Path.Combine(rig.Host.Paths.PersistentDataPath, LocalPushMessaging.TokenFile)));
    }

    [Fact]
    public void Local_notifications_fire_once_when_due_on_the_clock_and_a_cancelled_one_never()
    {
        var rig = Rig(BT.LIVE_LOG);
        var local = (LocalNotifications)rig.Host.Notifications;
        var shown = new List<IReadOnlyList<string>>();
        // Each notification shown adds its argument list here, so the test sees both how often and
        // with what it was shown.
        local.Shower = shown.Add;

        // The delays are milliseconds: with frames of one second, 5000 is not yet due after 4
        // frames and is due after 6. Number 2, at 3000, would show within the first 4 frames if
        // the cancel had no effect.
        Notification.NotificationMessage(1, "-Title\u0007", "City\nready", 5000, true);
        Notification.NotificationMessage(2, "Other", "text", 3000, false);
        Notification.CancelAndroidNotification(2);
        rig.Engine.Frames(4, 1);
        Assert.Empty(shown);
        rig.Engine.Frames(2, 1);
        // Control characters are dropped, so the bell goes from the title and the line break from
        // the text. The "--" ends the options, which lets a title begin with a dash and still be
        // taken as text.
        Assert.Equal(new[] { "--app-name=Vorn", "--", "-Title", "Cityready" }, Assert.Single(shown));
        // Three frames of a day each: a notification that repeated or stayed pending would show
        // again here.
        rig.Engine.Frames(3, 86400);
        Assert.Single(shown);
        Assert.Empty(local.PendingIds);
        Assert.Contains(rig.Engine.Lines, l => l.Text == "local notification 1: -Title");
    }

    [Fact]
    public void A_LIVE_login_logs_no_account_id_token_or_raw_reply_anywhere_with_every_log_switch_on()
    {
        var rig = Rig(BT.LIVE);
        FirstScene.Build(rig.Host, withStartUp: false);
        // After the settings component, which sets the LIVE switches off.
        VGLog.EnableLog = VGLog.EnableDebugLog = VGLog.EnableLogWriter = true;
        // Routes the engine's messages to VGLog as well, whose file is searched at the end. The
        // same handler is taken off before the file is closed.
        rig.Host.Log.MessageReceived += VGLog.HandleLogCallback;
        var push = GameObject.Find(ServiceNotification.ObjectName)!.GetComponent<ServiceNotification>()!;
        rig.Until(() => push.NotificationToken != null, "the token");
        // Distinctive values, so that a hit in the search below cannot be a coincidence.
        VornSession.Param = new SDKParam { userId = "social-user-93", token = "access-token-93" };

        rig.Start();
        rig.UntilSettled();
        rig.Login!.ThirdLogin();
        rig.Until(() => rig.Screens.Boxes.Count == 1, "the social login's box");
        rig.Host.Log.MessageReceived -= VGLog.HandleLogCallback;

        var id = rig.StoredId!;
        // Closed before reading, so the file is complete. A missing file reads as empty text,
        // which the "GET VORNID" check then rejects: an absent log cannot pass as a discreet one.
        VGLog.Close();
        var file = File.Exists(VGLog.LogFilePath) ? File.ReadAllText(VGLog.LogFilePath) : "";
        // The next three checks prove that the login's steps were logged at all. Without them the
        // search for forbidden text could pass on empty logs.
        Assert.Contains("SucceedToCheckAccount", string.Join("\n", rig.Engine.Lines.Select(l => l.Text)));
        Assert.Contains("[VornLogin] > CheckAccount 03 : <", string.Join("\n", rig.Engine.Lines.Select(l => l.Text)));
        Assert.Contains("GET VORNID -> <", file);
        foreach (var text in rig.Engine.Lines.Select(l => l.Text + l.Stack).Append(file))
        {
            // The last two entries are pieces of JSON text, which catch a reply copied raw into a
            // line whatever its values are.
            foreach (var secret in new[] { id, push.NotificationToken!, "social-user-93", "access-token-93", "\"stats\"", "vornId\":" })
            {
                Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
            }
        }
    }

    private static string Kind(KeyValuePair<string, string>[] form) => Field(form, "kind");

    private static bool IsIdentity(KeyValuePair<string, string>[] form) => Kind(form) == "identity";

    /// <summary>
    /// Takes the first entry with that name. KeyValuePair is a struct, so no match gives a default
    /// pair with a null Value, which becomes "": a form without a kind counts as neither event nor
    /// identity.
    /// </summary>
    private static string Field(KeyValuePair<string, string>[] form, string name) => form.FirstOrDefault(f => f.Key == name).Value ?? "";
}
