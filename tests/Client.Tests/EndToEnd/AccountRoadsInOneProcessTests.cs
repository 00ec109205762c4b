/*
 * Drives the client through its own UI and checks the outcome on both sides: the ids, preferences
 * and player data the client holds, and the requests and logins the peer recorded. A test applies
 * build settings, builds the first scene, and then alternates pointer presses with
 * EndToEndRun.Until, which waits for a named state before the next step relies on it. Where just
 * one step matters, the test notes the number of web requests beforehand and passes it to
 * AccountSteps. xUnit creates the class anew for each test case, so each case has its own peer,
 * disposed afterwards.
 */
using System.Numerics;
using Stavix;
using Vorn.Client.Tests.Core;
using Vorn.Engine;
using Vorn.Engine.Platform;
using Vorn.Engine.UI;
using Vorn.Game;
using Vorn.Game.Data;
using Vorn.Game.UI;
using Vorn.TestPeer;
using BT = VersionInfo.BUILD_TYPE;

namespace Vorn.Client.Tests.EndToEnd;

/// <summary>
/// The account roads of the client against the peer in one process, headless, from the first scene: a second
/// start on the same data folder, the HUD's account page switching to the account bound to another social user
/// and starting a new game, and the developer login page.
/// </summary>
public sealed class AccountRoadsInOneProcessTests : IDisposable
{
    private readonly InProcessPeer _peer = new();

    /// <summary>
    /// Read from the peer at each use instead of being stored, so that code after RestartClient
    /// works with the engine the peer holds by then.
    /// </summary>
    private ClientTestEngine _engine => _peer.Engine;

    private GameServer _game => _peer.Game;

    private WebServer _web => _peer.Web;

    public void Dispose() => _peer.Dispose();

    /// <summary>
    /// A ClientTestEngine starts with build settings whose hosts refuse connections, so the peer's
    /// address must be in place for every host before the first scene is built.
    /// </summary>
    private void StartLive()
    {
        var b = _web.BaseUrl;
        new BuildSettings
        {
            BuildType = nameof(BT.LIVE_LOG), DeveloperHost = b, ContentHost = b, ContentHost2 = b, SocialLoginUrl = b + "/social",
        }.Apply();
        AppConst.ResetForTests();
        FirstScene.Build(_engine.Host);
    }

    /// <summary>
    /// Keeps the order of arrival and drops other requests, such as content downloads. The argument
    /// is a count of requests taken earlier: with 12, the first 12 are skipped and only what came
    /// after that moment is listed.
    /// </summary>
    private string[] AccountSteps(int from = 0) => _web.Received.Skip(from).Select(r => r.Path)
        .Where(p => p.StartsWith("/account/", StringComparison.Ordinal) || p == WebServer.ServerListPath).ToArray();

    /// <summary>
    /// Takes the first string of each login message, which the tests compare with the account id,
    /// in the order the logins reached the given server.
    /// </summary>
    private string[] LoginIds(GameServer server) => server.Received.Where(f => f.MessageId == WorldGame.Login).Select(f => f.Read().String()).ToArray();

    private Vorn.Lua.LuaState Lua => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.Lua!;

    /// <summary>
    /// Both names are pasted into Lua source: page as a field name, name between single quotes, so
    /// neither may hold characters that break that syntax. The page must already exist in
    /// UIManager.pages, or the Lua code fails on a nil index.
    /// </summary>
    private UIObject Child(string page, string name) =>
        (UIObject)Lua.DoString($"return UIManager.pages.{page}.window.ContentPane:GetChild('{name}')")![0]!;

    /// <summary>
    /// Clicks by way of the UI root, as a pointer would, instead of calling the target's handler.
    /// For a target of 100 by 40 the local point is (50, 20), turned into root coordinates. The
    /// frame at the end lets the client act on the click before the caller looks at the result.
    /// </summary>
    private void Press(UIObject target)
    {
        var at = target.LocalToGlobal(new Vector2(target.Width / 2, target.Height / 2));
        var root = _engine.Host.UIRoot;
        root.PointerMove(0, at);
        root.PointerDown(0, at);
        root.PointerUp(0, at);
        _engine.Frames(1);
    }

    // The HUD's account page, opened through its button.
    private void OpenAccountPage()
    {
        Press(Child("UIMain", "btn_account"));
        // The press only asks for the page; callers look up its children next, so the wait has to
        // end first.
        EndToEndRun.Until(_engine, () => (bool)Lua.DoString("return UIManager.IsShowUI('UIAccount')")![0]!, "the account page");
    }

    /// <summary>
    /// Answers the dialog that a switch or bind opens. The name decides the social user: "bob"
    /// signs in as AccountService.SocialUserId("bob"). It must be typed before the button is
    /// pressed.
    /// </summary>
    private void SignIn(string name)
    {
        var social = (LocalSocialLogin)_engine.Host.Social;
        EndToEndRun.Until(_engine, () => social.Dialog != null, "the sign-in dialog");
        ((UITextInput)social.Dialog!.GetChild("input_name")!).Text = name;
        Press(social.Dialog.GetChild("button_signin")!);
    }

    [Fact]
    public void A_second_start_on_the_same_folder_goes_to_the_last_server_without_the_server_list()
    {
        StartLive();
        EndToEndRun.Until(_engine, () => EndToEndRun.InCity(_engine), "the city logic");
        var id = VornSession.GetVornId();
        // Taken before the restart, so the steps checked below belong to the second start alone.
        var asked = _web.Received.Count;

        _peer.RestartClient();
        StartLive();
        EndToEndRun.Until(_engine, () => EndToEndRun.InCity(_engine), "the city logic at the second start");
        // The stored account is only checked: no registration and no server list request follows.
        Assert.Equal(new[] { AccountService.CheckPath }, AccountSteps(asked));
        Assert.Equal(new[] { id, id }, LoginIds(_game));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_switch_from_the_account_page_or_the_lock_panel_plays_the_account_bound_to_bob(bool locked)
    {
        var world = _peer.World.World.Player;
        string a;
        if (locked)
        {
            // The id and its lock must both be in place before the start, so that the client comes
            // up as this account and stops at the lock panel, without reaching the city.
            a = "5550042";
            _engine.Host.Prefs.SetString(VornSession.VornIdKey, a);
            _web.Accounts.SetLock(a, "30");
            StartLive();
            EndToEndRun.Until(_engine, () => Vorn.Game.Main.Inst?.m_aGameApp?.m_aVornLogin?.block != null, "the lock panel");
        }
        else
        {
            StartLive();
            EndToEndRun.Until(_engine, () => EndToEndRun.InCity(_engine), "the city logic");
            a = VornSession.GetVornId();
            Assert.Equal(world.PlayerId, PlayerInfo.Instance.PlayerId);
        }
        var bob = AccountService.SocialUserId("bob");
        // Bob's account is bound on the peer only, so the client can learn its id b just from the
        // answer to the social login.
        var b = _web.Accounts.AddAccount(social: ("FB", bob));
        var asked = _web.Received.Count;

        if (locked)
        {
            Press(Vorn.Game.Main.Inst!.m_aGameApp!.m_aVornLogin!.block!.GetChild("Button_Switch")!);
        }
        else
        {
            OpenAccountPage();
            Press(Child("UIAccount", "btn_switch"));
        }
        SignIn("bob");
        // Stops as soon as the stored id changes, before the new login has filled the player data;
        // the checks for empty records below depend on that.
        EndToEndRun.Until(_engine, () => VornSession.GetVornId() != a, "the switch");

        // Both ids are stored, and the module set the switch rebuilt starts from empty records.
        Assert.Equal((b, bob), (VornSession.GetVornId(), VornSession.GetSDKId()));
        Assert.Equal(0, PlayerInfo.Instance.PlayerId);
        Assert.Empty(CityInfo.Instance.DirArmyProto);
        EndToEndRun.Until(_engine, () => EndToEndRun.InCity(_engine) && PlayerInfo.Instance.PlayerId != 0, "the city as bob's account");
        // The peer's first account to log in plays the world's player, the second one the next.
        Assert.Equal(locked ? new[] { b } : new[] { a, b }, LoginIds(_game));
        // From the account page, a has logged in first and holds the world's player, so b gets the
        // next id (+1). From the lock panel a never logged in, so b is first (+0).
        Assert.Equal(world.PlayerId + (locked ? 0 : 1), PlayerInfo.Instance.PlayerId);
        // The bound list is left out because opening the account page asks for it, while the lock
        // panel road doesn't open that page; the rest is the same for both.
        Assert.Equal(new[] { AccountService.ThirdLoginPath, AccountService.CheckPath, WebServer.ServerListPath }, AccountSteps(asked)
            .Where(p => p != AccountService.BoundListPath));
        // The engine's log handler adds lines under this same lock, possibly from worker threads,
        // and a list must not change while it is enumerated.
        lock (_engine.Lines)
        {
            Assert.DoesNotContain(_engine.Lines, l => l.Type is LogType.Exception || l.Text.StartsWith("Lua error", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_account_pages_bind_binds_the_account_to_the_signed_in_user_and_shows_the_channel()
    {
        StartLive();
        EndToEndRun.Until(_engine, () => EndToEndRun.InCity(_engine), "the city logic");
        var a = VornSession.GetVornId();
        OpenAccountPage();
        // Reads the field afresh on each call, as its text is empty until the list arrives and
        // changes again after the bind.
        string Bound() => ((UITextField)Child("UIAccount", "text_bound")).Text;
        EndToEndRun.Until(_engine, () => Bound().Length > 0, "the bound channels");
        Assert.Equal("Not bound to a social account", Bound());

        Press(Child("UIAccount", "btn_bind"));
        SignIn("carol");
        EndToEndRun.Until(_engine, () => Bound() == "Bound to Facebook", "the page showing the bind (it shows \"" + Bound() + "\")");
        // Single also proves that exactly one bind request was sent.
        var bind = _web.Received.Single(r => r.Path == AccountService.BoundPath);
        Assert.Equal(new[] { a, "FB", AccountService.SocialUserId("carol"), "carol@example.test" }, bind.Form.Select(f => f.Value));
        // The bind asked for the list again rather than showing the one fetched when the page opened.
        Assert.Equal(2, _web.Received.Count(r => r.Path == AccountService.BoundListPath));
    }

    [Fact]
    public void The_account_pages_new_game_clears_every_preference_and_plays_the_cut_scene_before_a_registration()
    {
        StartLive();
        EndToEndRun.Until(_engine, () => EndToEndRun.InCity(_engine), "the city logic");
        var a = VornSession.GetVornId();
        var prefs = _engine.Host.Prefs;
        var kept = new[] { VornSession.VornIdKey, AppConst.CutSceneString };
        // Both keys must exist now, or their absence after the new game would prove nothing.
        Assert.All(kept, k => Assert.True(prefs.HasKey(k), k));
        var asked = _web.Received.Count;

        OpenAccountPage();
        Press(Child("UIAccount", "btn_newgame"));
        EndToEndRun.Until(_engine, () => (bool)Lua.DoString("return UIManager.IsShowUI('UIMessageBoxLua')")![0]!, "the confirmation");
        // At the default 1/30 s a frame this moves the manual clock on by one second.
        _engine.Frames(30); // the box's show animation
        Press(Child("UIMessageBoxLua", "sureBtn"));

        Assert.All(kept, k => Assert.False(prefs.HasKey(k), k));
        Assert.IsType<CutScene>(Vorn.Game.Main.Inst!.m_aGameApp!.m_iCurrentMoudle);
        OpeningStoryRun.TapThrough(_engine);
        EndToEndRun.Until(_engine, () => EndToEndRun.InCity(_engine) && PlayerInfo.Instance.PlayerId != 0, "the city on a new account");
        Assert.Equal(1, prefs.GetInt(AppConst.CutSceneString));
        // A registration stands where a switch has the social login; the check and the server list
        // follow as they do there.
        Assert.Equal(new[] { AccountService.RegisterPath, AccountService.CheckPath, WebServer.ServerListPath }, AccountSteps(asked)
            .Where(p => p != AccountService.BoundListPath));
        var fresh = VornSession.GetVornId();
        Assert.NotEqual(a, fresh);
        Assert.Equal(new[] { a, fresh }, LoginIds(_game));
        lock (_engine.Lines)
        {
            Assert.DoesNotContain(_engine.Lines, l => l.Type is LogType.Exception || l.Text.StartsWith("Lua error", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void On_the_developer_page_a_typed_id_and_the_second_server_log_in_there_by_keypad_enter()
    {
        // The server is started first because its port goes into the list entry below. The using
        // declarations dispose in reverse order, so the world goes before the server it is
        // installed on.
        using var second = new GameServer().Start();
        using var secondWorld = new WorldGame(PeerWorld.LoadDefault()).Install(second);
        _web.MoreServers = [new ServerListEntry { ServerKey = "3", ServerName = "Second", Ip = "127.0.0.1", Port = second.Port.ToString(System.Globalization.CultureInfo.InvariantCulture) }];
        new BuildSettings { BuildType = nameof(BT.DEVELOP_SELECT_SERVER), DeveloperHost = _web.BaseUrl }.Apply();
        AppConst.ResetForTests();
        FirstScene.Build(_engine.Host);

        UILoginPage? Page() => Vorn.Game.Main.Inst?.m_aGameApp?.m_aLoginMoudle?.login;
        // Two entries are the peer's own server and the added one, in that order, so index 1 below
        // picks the second.
        EndToEndRun.Until(_engine, () => Page()?.ComboServerList?.Items.Length == 2, "the developer page with both servers");
        var page = Page()!;
        Assert.Equal(new[] { _web.GameServerName, "Second" }, page.ComboServerList!.Items);
        page.userNameInput!.Text = "dev-42";
        page.ComboServerList.SelectedIndex = 1;
        // The key goes down in the input phase of the next frame, as the window reports it, and up in the one after.
        var down = true;
        _engine.Host.AddFrameStep(FramePhase.Input, () =>
        {
            _engine.Host.Keys.SetKey(KeyCode.KeypadEnter, down);
            // The step runs in later frames too; the captured variable makes the first run send
            // true and the following ones false, which gives a single press.
            down = false;
        });

        EndToEndRun.Until(_engine, () => EndToEndRun.InCity(_engine), "the city on the second server");
        Assert.Equal(new[] { "dev-42" }, LoginIds(second));
        Assert.Empty(LoginIds(_game));
        Assert.Equal(1, _engine.Host.Prefs.GetInt(UILoginPage.ServerIndexKey));
        // Looks at the whole run, from the first request on: the typed id went to the game server
        // without any request under /account/.
        Assert.DoesNotContain(AccountSteps(), p => p != WebServer.ServerListPath);
    }
}
