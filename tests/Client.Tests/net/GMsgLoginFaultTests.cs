using Vorn.Game;
using Vorn.Game.Data;
using Vorn.Game.UI;

namespace Vorn.Client.Tests.Net;

/// <summary>
/// A login that cannot go on ends in the box with Retry and Quit, never on the loading page for good: a reply
/// that does not come, a refused role information, an army without its base, an empty account, a server that
/// keeps asking for a new role, a lost connection.
/// </summary>
public sealed class GMsgLoginFaultTests : IDisposable
{
    private readonly LoginRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // The box as the page receives it: title, text with the step, both callbacks, the captions, true, above the loading page.
    private static string Box(int step) => $"UIManager.NewOpenUI UIMessageBoxLua MB_NOTICE MB_CONNECT_FAILED[{step}] callback callback Retry Quit true true";

    private List<string> Boxes() => _rig.ScriptCalls().Where(c => c.StartsWith("UIManager.NewOpenUI UIMessageBoxLua", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_reply_that_never_comes_gives_the_box_after_the_time_out_and_Retry_logs_in_again()
    {
        _rig.Peer.Remove(4001);
        _rig.Start();
        _rig.PumpUntil(() => _rig.RequestIds.Contains(4001), "the city information request");
        _rig.PumpFor(1);
        Assert.Empty(Boxes());

        _rig.Frame(LoginChainWatch.DefaultTimeoutSeconds);
        Assert.Equal(new[] { Box(4001) }, Boxes());
        _rig.PumpFor(1);
        Assert.Single(Boxes()); // reported once

        _rig.Game.Install(_rig.Peer);
        _rig.Peer.ClearReceived();
        UIMessageBox.OnOkCall(); // Retry
        _rig.PumpUntilSuccess();
        Assert.Equal(new[] { 1001, 1005, 1015, 4001, 5021, 5002, 17001, 9033, 9034 }, _rig.RequestIds.Where(id => id != 501));
        Assert.Equal(1, _rig.Successes);
        Assert.Single(Boxes());
    }

    [Fact]
    public void Quit_in_the_box_quits_the_application()
    {
        _rig.Peer.Answer(1005, 3);
        _rig.Start();
        _rig.PumpUntil(() => Boxes().Count > 0, "the box");
        Assert.False(_rig.Host.QuitRequested);
        UIMessageBox.OnCancelCall();
        Assert.True(_rig.Host.QuitRequested);
    }

    [Fact]
    public void A_refused_role_information_leaves_the_records_alone_and_gives_the_box_at_once()
    {
        PlayerInfo.Instance.PlayerId = 77;
        _rig.Peer.Answer(1005, 3);
        _rig.Start();
        _rig.PumpUntil(() => Boxes().Count > 0, "the box");

        Assert.Equal(new[] { Box(1005) }, Boxes());
        Assert.Equal(new[] { 1001, 1005 }, _rig.RequestIds);
        Assert.Equal(77, PlayerInfo.Instance.PlayerId);
        Assert.Equal(0, _rig.Calls("UIManager.RefreshRoleInfo"));
        Assert.Equal(0, _rig.Successes);
    }

    [Fact]
    public void An_army_without_its_base_ends_the_chain_in_the_box_without_heartbeat_or_success()
    {
        _rig.Peer.Answer(9034, 0, f =>
        {
            f.Int(1);
            f.Int(999).Int(1); // army id 999 has no base prototype, level 1
            for (var i = 0; i < 20; i++)
            {
                f.Int(i);
            }
            f.String("s").String("m").String("a").Int(100).Int(100);
        });
        _rig.Start();
        _rig.PumpUntil(() => Boxes().Count > 0, "the box");
        _rig.PumpFor(1);

        Assert.Equal(new[] { Box(9034) }, Boxes());
        Assert.DoesNotContain(501, _rig.RequestIds);
        Assert.Equal(0, _rig.Successes);
        Assert.DoesNotContain(CityInfo.Instance.DirArmyProto.Keys, k => k.ID == 999);
        Assert.NotEmpty(CityInfo.Instance.DirArmyProtoBase); // the bases of the step before stay
    }

    [Fact]
    public void An_empty_account_id_sends_nothing_after_the_login_reply_and_gives_the_box()
    {
        Stavix.AppConst.FirstUpdateTime = 5;
        _rig.Start();
        _rig.Host.Prefs.SetString("VORNID", ""); // gone before the login request
        _rig.PumpUntil(() => Boxes().Count > 0, "the box");
        _rig.PumpFor(1);

        Assert.Equal(new[] { 1001 }, _rig.RequestIds);
        Assert.Equal(new[] { Box(1001) }, Boxes());
        Assert.Equal(5, Stavix.AppConst.FirstUpdateTime); // the timing waits for a login that can go on
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_server_that_keeps_asking_for_a_role_gets_a_bounded_number_of_creations(int createStatus)
    {
        _rig.Peer.Answer(1001, 1);
        _rig.Peer.Answer(1002, (sbyte)createStatus);
        _rig.Start();
        _rig.PumpUntil(() => Boxes().Count > 0, "the box");
        _rig.PumpFor(2);

        Assert.Equal(new[] { 1001, 1002, 1001, 1002, 1001, 1002, 1001 }, _rig.RequestIds);
        Assert.Equal(GMsg.MaxCreateRoleTries, _rig.RequestIds.Count(id => id == 1002));
        Assert.Equal(new[] { Box(1002) }, Boxes());
        Assert.Equal(createStatus == 0 ? 0 : GMsg.MaxCreateRoleTries, _rig.Errors.Count(e => e == "创建失败！ 状态码 4"));
    }

    [Fact]
    public void A_connection_lost_during_the_login_gives_the_box()
    {
        _rig.Peer.Remove(5021);
        _rig.Start();
        _rig.PumpUntil(() => _rig.RequestIds.Contains(5021), "the building base request");
        _rig.Peer.CutAll();
        _rig.PumpUntil(() => Boxes().Count > 0, "the box");
        Assert.Equal(new[] { Box(5021) }, Boxes());
    }

    [Fact]
    public void A_server_that_cannot_be_reached_gives_the_box()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        Stavix.AppConst.UserPort = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop(); // nothing listens there now
        _rig.Start();
        _rig.PumpUntil(() => Boxes().Count > 0, "the box");
        Assert.Equal(new[] { Box(LoginChainWatch.Connect) }, Boxes());
    }
}
