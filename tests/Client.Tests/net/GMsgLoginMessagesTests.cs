/*
 * Runs a whole game-server login through LoginRig against a loopback peer and checks what the
 * login handler does with everything besides the plain chain. A test first shapes the peer's world
 * or the client's statics, then calls Start, pumps frames until success and, where needed, pushes
 * further frames. Results are read from three places: the requests the peer received, the recorded
 * Lua calls, and static state such as PlayerInfo and AppConst. Whatever the login should see from
 * its first request has to be set before Start.
 */
using Stavix;
using Vorn.Game.Data;
using Vorn.Game.UI;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Net;

/// <summary>The login-mode handler on what else arrives during the login: role creation, timings, counters, pushes.</summary>
public sealed class GMsgLoginMessagesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own peer, world
    /// and engine, and the rig's constructor resets the player, city and handler statics.
    /// </summary>
    private readonly LoginRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // Create role 1002, session 1: the first seven fields of the login.
    private const string CreateRoleFrame =
        "00000054 564F524E 000003EA 00000001" +    // length 84, "VORN", id 1002, session 1
        "00000002 6131 | 00000002 7063 | 00000002 6368 | 00000002 656E | 00000002 7031" + // "a1" "pc" "ch" "en" "p1"
        "00000020 30313233343536373839616263646566 30313233343536373839616263646566" + // install id
        "00000002 5553";                           // "US"

    /// <summary>
    /// The first 1001 leads to role creation (1002) and the attribution (509), and only the second
    /// 1001 starts the chain at 1005. The frame lengths leave out their own four bytes: the 1002
    /// frame is 88 bytes long and says 84.
    /// </summary>
    [Fact]
    public void A_new_account_creates_its_role_then_the_chain_runs_once_and_success_comes_once()
    {
        _rig.World.NewAccountsCreateRole = true;
        new Vorn.Engine.GameObject(_rig.Host, Kochava.ObjectName).AddComponent<Kochava>().strAttribution = "at";
        _rig.Start();
        _rig.PumpUntilSuccess();
        // Two more seconds of frames give a repeated request or a second success the time to show
        // up, since the list below is compared whole.
        _rig.PumpFor(2);

        Assert.Equal(new[] { 1001, 1002, 509, 1001, 1005, 1015, 4001, 5021, 5002, 17001, 9033, 9034, 501 }, _rig.RequestIds);
        Assert.Equal(Hex.Of(Hex.Bytes(CreateRoleFrame)), Convert.ToHexString(_rig.Peer.Received[1].Raw));
        Assert.Equal(Hex.Of(Hex.Bytes("00000018 564F524E 000001FD 00000000 | 00000002 6131 | 00000002 6174")), // 509, session 0, "a1", "at"
            Convert.ToHexString(_rig.Peer.Received[2].Raw));
        Assert.Equal(Hex.Of(Hex.Bytes(GMsgLoginChainTests.LoginFrame)), Convert.ToHexString(_rig.Peer.Received[3].Raw));
        Assert.Equal(1, _rig.Successes);
        Assert.Equal(1, _rig.Calls("UIManager.RefreshRoleInfo"));
        Assert.Equal(2, _rig.Calls("GuideManager.Release")); // once per login request
    }

    /// <summary>
    /// Two separate reasons to send no 509: the attribution is empty, or the preference already
    /// holds 1. The role is created in both rows, so the point where 509 would go out is reached.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("at", 1)]
    public void No_attribution_goes_out_while_none_is_known_or_once_one_was_sent(string attribution, int sent)
    {
        _rig.World.NewAccountsCreateRole = true;
        new Vorn.Engine.GameObject(_rig.Host, Kochava.ObjectName).AddComponent<Kochava>().strAttribution = attribution;
        _rig.Host.Prefs.SetInt(AppConst.SEND_KOCHAVA_EVENT, sent);
        _rig.Start();
        _rig.PumpUntilSuccess();

        Assert.Equal(new[] { 1001, 1002, 1001, 1005 }, _rig.RequestIds.Take(4));
        Assert.DoesNotContain(509, _rig.RequestIds);
        // The preference keeps its value, so a send skipped for want of an attribution is not
        // recorded as done.
        Assert.Equal(sent, _rig.Host.Prefs.GetInt(AppConst.SEND_KOCHAVA_EVENT));
    }

    [Fact]
    public void The_download_timings_go_out_once_after_the_first_login_reply()
    {
        // Fractions tell cutting from rounding: 12.7 must go out as 12 (0C), where rounding would
        // give 13, and 3.2 as 3.
        AppConst.FirstUpdateTime = 12.7f;
        AppConst.HotUpdateTime = 3.2f;
        _rig.Start();
        _rig.PumpUntilSuccess();
        _rig.Push(1001, 0); // a second login reply
        _rig.PumpFor(1);

        var timings = _rig.Peer.Received.Where(f => f.MessageId is 506 or 507).Select(f => Convert.ToHexString(f.Raw));
        Assert.Equal(new[]
        {
            Hex.Of(Hex.Bytes("00000019 564F524E 000001FA 00000001 | 00000005 312E362E30 | 0000000C")), // 506, "1.6.0", 12 s
            Hex.Of(Hex.Bytes("00000019 564F524E 000001FB 00000001 | 00000005 312E362E30 | 00000003")), // 507, "1.6.0", 3 s
        }, timings);
        Assert.Equal(new[] { 1001, 1005, 506, 507 }, _rig.RequestIds.Take(4));
        // Both times read -1 after sending, and that is the state the second login reply meets, so
        // each timing appears once in the list above.
        Assert.Equal((-1f, -1f), (AppConst.FirstUpdateTime, AppConst.HotUpdateTime));
        Assert.Single(_rig.RequestIds, 1005); // the chain has begun already: a second reply starts no second one
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_role_information_reads_the_alliance_fields_only_for_a_member(bool member)
    {
        // Without an alliance in the peer's world the player is no member; the other row uses the
        // alliance of the default world.
        if (!member)
        {
            _rig.World.Player.Alliance = null;
        }
        // Stale values from an earlier membership. The non-member row expects 0 and null, so it
        // fails if the handler merely skips the alliance fields and leaves these standing.
        PlayerInfo.Instance.AllianceID = 5;
        PlayerInfo.Instance.AllianceFlagArt = "old";
        _rig.Start();
        _rig.PumpUntilSuccess();

        var p = PlayerInfo.Instance;
        var w = _rig.World.Player;
        Assert.Equal(member ? (1, 7000001L, "flag_07") : (0, 0L, null),
            ((int)p.AllianceState, p.AllianceID, p.AllianceFlagArt));
        // The same values are expected in both rows, whether or not the reply had alliance fields
        // to read.
        Assert.Equal((w.PlayerId, w.CityObjectId, w.HeadId, w.MonthlyCard), (p.PlayerId, p.CityObjectID, p.HeadID, p.IsMonthlyCard));
        Assert.Equal(w.CityMapId, CityInfo.Instance.CityHexIndex);
    }

    [Theory]
    [InlineData(12085, 0, "", 1)]   // may request aid: set whatever the body
    [InlineData(12085, 1, "", 0)]   // with a status other than 0 nothing changes
    [InlineData(12068, 0, "00000009", 9)]
    [InlineData(12068, 2, "00000009", 0)]
    [InlineData(1025, 3, "01", 1)]  // daily login: no status condition
    public void A_counter_is_recorded_by_its_status(int id, int status, string body, int expected)
    {
        // Blank counters replace those of the loaded world, so that an expected 0 is not confused
        // with a value the login itself brought.
        _rig.World.Counters = new WorldCounters();
        _rig.Start();
        _rig.PumpUntilSuccess();
        // The body column is the raw payload after the status: 00000009 is a big-endian int giving
        // 9, 01 a single byte giving 1, and an empty string sends no body at all.
        _rig.Push(id, (sbyte)status, f => f.Bytes(Hex.Bytes(body)));
        _rig.PumpFor(0.2);

        var p = PlayerInfo.Instance;
        var value = id switch
        {
            12085 => p.AllianceCanRequestAid,
            12068 => p.AllianceHelpCount,
            _ => p.IsDailyLogin,
        };
        Assert.Equal(expected, value);
    }

    [Fact]
    public void A_heartbeat_during_the_login_sets_the_server_identity_and_a_short_one_leaves_it()
    {
        _rig.World.Heartbeat.ServerName = "Vorn Test 9";
        _rig.World.Heartbeat.TimeZone = "Asia/Tokyo";
        _rig.Start();
        _rig.PumpUntilSuccess();
        // Login success does not wait for the heartbeat reply, so its arrival is awaited
        // separately before the other fields are compared.
        _rig.PumpUntil(() => AppConst.ServerName == "Vorn Test 9", "the heartbeat reply");
        Assert.Equal(("Asia/Tokyo", _rig.World.Heartbeat.ServerKey, _rig.World.Heartbeat.ServerVersion),
            (AppConst.TimeZoneCode, AppConst.ServerKey, AppConst.ServerVersion));

        // The body ends after eight bytes, where the server's name and the other fields would
        // follow. The handler has to report this as an error line and keep the identity it already
        // had.
        _rig.Push(501, 0, f => f.Long(1)); // the time, and nothing after it
        _rig.PumpFor(0.2);
        Assert.Equal("Vorn Test 9", AppConst.ServerName);
        Assert.Contains(_rig.Errors, e => e.Contains("heartbeat reply cut short", StringComparison.Ordinal));
    }

    [Fact]
    public void Refreshes_during_the_login_are_queued_for_later_except_the_march_ones_and_the_alliance_list()
    {
        _rig.Start();
        _rig.PumpUntilSuccess();
        // Each 502 push carries the id of one list to refresh. The five ids take three ways: 3001
        // and 17001 are queued, 8008 and 8009 are dropped, and 12041 becomes a script call.
        foreach (var id in new[] { 3001, 8008, 8009, 12041, 17001 })
        {
            _rig.Push(502, 0, f => f.Int(id));
        }
        _rig.PumpFor(0.5);

        // The queue is static and keeps the order of arrival. Nothing is requested for a queued id
        // yet, which the checks on RequestIds below confirm.
        Assert.Equal(new[] { 3001, 17001 }, GMsg.refreshMessageList);
        Assert.Equal(1, _rig.Calls("AllianceAffairs.RequestList"));
        Assert.DoesNotContain(_rig.RequestIds, id => id is 3001 or 8008 or 8009 or 12041);
        Assert.Single(_rig.RequestIds, 17001); // only the chain's own

        // A fresh login starts with an empty queue.
        _ = new GMsg(new Vorn.Game.GameLogin(null, null));
        Assert.Empty(GMsg.refreshMessageList);
    }

    [Fact]
    public void A_server_notice_shows_the_floating_notice_with_its_text()
    {
        _rig.Start();
        _rig.PumpUntilSuccess();
        _rig.Push(503, 0, f => f.String("Convoy at noon"));
        // The push only waits until the peer has written the frame; the client still needs frames
        // of its own to read and deliver it.
        _rig.PumpUntil(() => UIPopupMsg.Instance.IsShowing, "the notice");
        Assert.Equal("Convoy at noon", UIPopupMsg.Instance.popupUIText!.Text);
    }

    /// <summary>
    /// Status 2 opens the message box for the month gift and status 0 opens nothing. The body is an
    /// empty JSON object in both rows, so the status alone decides.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void A_hunt_result_during_the_login_only_offers_the_month_gift(int status, bool box)
    {
        _rig.Start();
        _rig.PumpUntilSuccess();
        _rig.Push(22003, (sbyte)status, f => f.GzipString("{}"));
        _rig.PumpFor(0.3);

        var boxes = _rig.ScriptCalls().Where(c => c.StartsWith("UIManager.NewOpenUI UIMessageBoxLua", StringComparison.Ordinal)).ToList();
        if (!box)
        {
            Assert.Empty(boxes);
            return;
        }
        // The recorder joins the arguments with single spaces and writes userdata as "callback".
        // The three spaces before "true" are therefore two empty string arguments, and must stay
        // exactly so.
        Assert.Equal(new[] { "UIManager.NewOpenUI UIMessageBoxLua MB_NOTICE UIMARCH_MONTH_GIFT callback callback   true false" }, boxes);
        UIMessageBox.OnOkCall();
        // The call list only grows, so the effect of pressing OK is its last two entries: the gift
        // shop opens first, then the march window is hidden.
        var after = _rig.ScriptCalls().TakeLast(2).ToList();
        Assert.Equal(new[] { "UIManager.NewOpenUI UIShopMonthGift nil nil nil nil nil nil nil nil", "UIManager.NewHideUI UIMarch" }, after);
    }
}
