using Stavix;
using Vorn.Client.Tests.Core;
using Vorn.Engine;
using Vorn.Game;
using Vorn.Game.Data;
using Vorn.TestPeer;
using BT = VersionInfo.BUILD_TYPE;

namespace Vorn.Client.Tests.EndToEnd;

/// <summary>
/// The run's peer (its web services and its game server playing the settings file's world) and the client in one
/// process, headless: from the first scene through start-up, the login chain and the game thread to the city
/// logic, with the shipped HUD script open and showing what the world sent.
/// </summary>
public sealed class LoginToCityInOneProcessTests : IDisposable
{
    private readonly InProcessPeer _peer = new();

    private ClientTestEngine _engine => _peer.Engine;

    private GameServer _game => _peer.Game;

    private WorldGame _world => _peer.World;

    private WebServer _web => _peer.Web;

    public void Dispose() => _peer.Dispose();

    [Fact]
    public void The_client_logs_in_to_the_peers_world_and_reaches_the_city_with_the_HUD_showing_it()
    {
        // The live road: configuration from the content host, the account registered, the list's first server.
        new BuildSettings { BuildType = nameof(BT.LIVE_LOG), DeveloperHost = _web.BaseUrl, ContentHost = _web.BaseUrl, ContentHost2 = _web.BaseUrl }.Apply();
        AppConst.ResetForTests();
        FirstScene.Build(_engine.Host);

        EndToEndRun.Until(_engine, () => EndToEndRun.InCity(_engine), "the city logic");
        Assert.Equal(new[] { "/account/vornid", "/account/register", "/account/check", WebServer.ServerListPath },
            _web.Received.Select(r => r.Path).Where(p => p.StartsWith("/account/", StringComparison.Ordinal) || p == WebServer.ServerListPath));
        var world = _world.World;
        Assert.Equal(world.Player.PlayerId, PlayerInfo.Instance.PlayerId);
        Assert.Equal(world.Armies.Count, CityInfo.Instance.DirArmyProto.Count);
        Assert.Equal(new[] { 1001, 1005, 1015, 4001, 5021, 5002, 17001, 9033, 9034, 501 },
            _game.Received.Select(f => f.MessageId).Where(id => id is not (504 or 506 or 507 or 508)).Take(10));

        // The HUD reads the records once a second; the heartbeat reply names the server.
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.Lua!;
        string Hud() => lua.DoString("""
            local p = UIManager.pages.UIMain
            if p == nil or p.window == nil or not p.window.IsShowing then return "not showing" end
            local c = p.window.ContentPane
            return c:GetChild("text_server").Text .. " | " .. c:GetChild("text_power").Text .. " | " .. c:GetChild("text_population").Text
            """)?[0] as string ?? "";
        var expected = $"{world.Heartbeat.ServerName} | Power {UITools.NumTOString((int)world.Player.Power)} | Population {UITools.NumTOString(world.City.Population)}/{UITools.NumTOString(world.City.PopulationMax)}";
        EndToEndRun.Until(_engine, () => Hud() == expected, "the HUD showing the world (it shows \"" + Hud() + "\")");
        // The heartbeat's server time, as a local date and time.
        string Time() => lua.DoString("return UIManager.pages.UIMain.window.ContentPane:GetChild('text_time').Text")?[0] as string ?? "";
        EndToEndRun.Until(_engine, () => Time().Length > 0, "the HUD showing the server time");
        Assert.Matches(@"^\d{1,2}/\d{2}/\d{4} \d{2}:\d{2}$", Time());
        lock (_engine.Lines)
        {
            Assert.DoesNotContain(_engine.Lines, l => l.Type is LogType.Exception);
        }
    }

    [Fact]
    public void With_accounts_on_a_fresh_start_registers_and_checks_the_account_before_the_chain_and_logs_in_with_it()
    {
        new BuildSettings { BuildType = nameof(BT.DEVELOP_SPECITFY_SERVER), DeveloperHost = _web.BaseUrl, SpecifyPort = _game.Port }.Apply();
        AppConst.ResetForTests();
        FirstScene.Build(_engine.Host);

        EndToEndRun.Until(_engine, () => EndToEndRun.InCity(_engine), "the city logic");
        Assert.Equal(new[] { "/account/vornid", "/account/register", "/account/check" },
            _web.Received.Where(r => r.Path.StartsWith("/account/", StringComparison.Ordinal)).Select(r => r.Path));
        var id = VornSession.GetVornId();
        Assert.True(_web.Accounts.IsKnown(id));
        Assert.Equal(1001, _game.Received[0].MessageId);
        Assert.Equal(id, _game.Received[0].Read().String());
    }
}
