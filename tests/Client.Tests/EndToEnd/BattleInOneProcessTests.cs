/*
 * Drives two battles from a HUD button to the result and back to the city, with game server, web
 * services and client in the test's own process. The constructor installs BattleGame on the peer's
 * server before EnterCity starts the client. Press then sends a tap, and EndToEndRun.Until runs
 * frames until the state it should lead to is there. No frames run between those waits, so the
 * asserts after one see the client as that wait left it.
 */
using System.Numerics;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.EndToEnd;

/// <summary>
/// The peer's world and battles with the client in one process, headless, with the shipped scripts: the city
/// HUD's "Hunt" and "Report" buttons are pressed through the UI root's pointer steps and their battles play out.
/// </summary>
public sealed class BattleInOneProcessTests : IDisposable
{
    private readonly InProcessPeer _peer = new();

    /// <summary>
    /// The field initialiser has run by now, so the game server is already started, but no client
    /// connects before a test calls EnterCity.
    /// </summary>
    public BattleInOneProcessTests() => BattleGame.LoadDefault().Install(_peer.Game);

    private ClientTestEngine Engine => _peer.Engine;

    public void Dispose() => _peer.Dispose();

    /// <summary>
    /// Usable only once the client has built its game thread: the chain asserts that no link is
    /// null, so reading it before EnterCity throws.
    /// </summary>
    private static GameThread Thread => Vorn.Game.Main.Inst!.m_aGameApp!.m_aGameMain!.m_iGameThread!;

    private static Vorn.Lua.LuaState Lua => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.Lua!;

    private void Press(string hudButton) =>
        Press((UIObject)Lua.DoString($"return UIManager.pages.UIMain.window.ContentPane:GetChild('{hudButton}')")![0]!);

    /// <summary>
    /// Taps the middle of the button, converted from its own coordinates to the root's. It runs no
    /// frame, so the caller has to wait with Until for whatever needs one.
    /// </summary>
    private void Press(UIObject button)
    {
        var at = button.LocalToGlobal(new Vector2(button.Width / 2, button.Height / 2));
        var root = Engine.Host.UIRoot;
        root.PointerMove(0, at);
        root.PointerDown(0, at);
        root.PointerUp(0, at);
    }

    [Fact]
    public void The_hunt_plays_as_a_hunt_and_its_rewards_page_reads_the_rewards_and_leads_back_to_the_city()
    {
        _peer.EnterCity();

        Press("btn_hunt");
        EndToEndRun.Until(Engine, () => Thread.GetCurrentLogic() is BattleLogic { m_bIsHunt: true, BattleUI: not null }, "the hunt's battle page");
        // Keeps the object itself, because its state is still checked after the city has replaced
        // it as current logic.
        var battle = Thread.iBattleLogic!;
        // Single also fails when one press sends the request twice.
        Assert.Equal(12345, _peer.Game.Received.Single(f => f.MessageId == BattleGame.HuntRequest).Read().Int());
        EndToEndRun.Until(Engine, () => battle.m_bEnd, "the hunt's end");

        // The shipped result page read the rewards that follow the record in 22003.
        Assert.Equal("301x5 1001x2", Lua.DoString("local t = {} for _, r in ipairs(BattleSample.LastRewards) do t[#t + 1] = r.item .. 'x' .. r.count end return table.concat(t, ' ')")![0]);
        Assert.Null(battle.m_Win);
        Assert.Equal("Round 3", battle.m_RoundNoText!.Text);

        // Windows with no content pane or no such button give null and drop out; exactly one
        // visible button must remain.
        var box = Engine.Host.UIRoot.Windows.Select(w => w.ContentPane?.GetChild("sureBtn")).Single(b => b != null && b.IsVisibleInTree)!;
        Assert.Contains("Item 301 x5", ((UIComponent)box.Parent!).GetChild("text") is UITextField { } t ? t.Text : "");
        Press(box);
        EndToEndRun.Until(Engine, () => EndToEndRun.InCity(Engine), "the city again");
        Assert.False(battle.m_bIsHunt);
        Assert.Null(battle.BattleUI);
        Assert.Null(Engine.Host.UI.Packages.GetPackage(BattleLogic.PackageName));
    }

    [Fact]
    public void The_report_plays_every_round_and_its_result_panel_quits_back_to_the_city()
    {
        _peer.EnterCity();

        Press("btn_report");
        EndToEndRun.Until(Engine, () => Thread.GetCurrentLogic() is BattleLogic { BattleUI: not null }, "the report's battle page");
        var battle = Thread.iBattleLogic!;
        EndToEndRun.Until(Engine, () => battle.m_Win != null, "the result panel");
        Assert.Equal("Round 3", battle.m_RoundNoText!.Text);
        Assert.Equal("Marsh Wolves", ((UITextField)battle.m_Win!.GetChild("winner_name")!).Text);

        Press(battle.m_Win.GetChild("Button_comfrim")!);
        EndToEndRun.Until(Engine, () => EndToEndRun.InCity(Engine), "the city again");
        lock (Engine.Lines)
        {
            // The && binds first: an exception of whatever text fails the test, an error only when
            // its text mentions battle, in upper or lower case.
            Assert.DoesNotContain(Engine.Lines, l => l.Type is LogType.Exception || l.Type is LogType.Error && l.Text.Contains("battle", StringComparison.OrdinalIgnoreCase));
        }
    }
}
