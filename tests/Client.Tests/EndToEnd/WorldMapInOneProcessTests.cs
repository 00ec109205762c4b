using System.Numerics;
using Stavix;
using Vorn.Client.Tests.Core;
using Vorn.Client.Tests.WorldMap;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.EndToEnd;

/// <summary>
/// The peer's world and the client in one process, headless, with the shipped scripts: from the city the HUD's
/// "World map" button is pressed through the UI root's pointer steps, and the map is dragged the same way.
/// </summary>
public sealed class WorldMapInOneProcessTests : IDisposable
{
    private readonly InProcessPeer _peer = new();

    private ClientTestEngine _engine => _peer.Engine;

    private GameServer _game => _peer.Game;

    private WorldGame _world => _peer.World;

    private WebServer _web => _peer.Web;

    public void Dispose() => _peer.Dispose();

    private GameThread Thread => Vorn.Game.Main.Inst!.m_aGameApp!.m_aGameMain!.m_iGameThread!;

    private PeerFrame[] Received(int id) => _game.Received.Where(f => f.MessageId == id).ToArray();

    private void Press(Vector2 at)
    {
        var root = _engine.Host.UIRoot;
        root.PointerMove(0, at);
        root.PointerDown(0, at);
        root.PointerUp(0, at);
    }

    [Fact]
    public void The_HUD_button_opens_the_map_over_the_own_city_and_a_drag_asks_for_the_marches_around_the_new_centre()
    {
        MapView.Register(_engine.Host);
        _peer.EnterCity();

        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.Lua!;
        var button = (UIObject)lua.DoString("return UIManager.pages.UIMain.window.ContentPane:GetChild('btn_switch')")![0]!;
        Press(button.LocalToGlobal(new Vector2(button.Width / 2, button.Height / 2)));
        EndToEndRun.Until(_engine, () => Received(504).Any(f => f.Body.SequenceEqual(new byte[] { 1 })), "the world map scene reported");

        var map = Thread.iWorldMapLogic!;
        Assert.Same(map, Thread.GetCurrentLogic());
        Assert.Equal(499013, map.GetMapCenterID());
        EndToEndRun.Until(_engine, () => Received(8009).Length == 1, "the marches around the own city");

        // The shipped map menu: it shows a land cell and tells the map; a tap on the map only closes it.
        map.Scripts.MapMenuCreateUI(new ParamObject { type = (int)MAPMENU_TYPE.LAND, int_param_1 = 499013 });
        Assert.Equal((true, 6, 560f), (map.UIMapMenuIsShow(), map.UIMapMenuGetType(), map.UIMapMenuGetWidth()));
        map.m_vCheckPos = Vector3.One;
        _engine.Frames(1);
        Press(new Vector2(640, 500));
        Assert.False(map.UIMapMenuIsShow());
        Assert.Single(Received(8009));

        var root = _engine.Host.UIRoot;
        root.PointerDown(0, new Vector2(640, 360));
        for (var x = 660; x <= 900; x += 20)
        {
            root.PointerMove(0, new Vector2(x, 360));
            _engine.Frames(1);
        }
        root.PointerUp(0, new Vector2(900, 360));
        var ended = _engine.Host.Clock.unscaledTime;
        var centre = map.GetMapCenterID();
        Assert.NotEqual(499013, centre);

        // Until 0.8 s have passed nothing more is asked; a marker sent then shows that nothing was on its way.
        while (_engine.Host.Clock.unscaledTime < ended + 0.75f)
        {
            _engine.Frames(1);
        }
        Thread.SendMessage(new Vorn.Net.CNetMessage { MessageID = 9999, SessionID = 77 });
        // No frame runs meanwhile, so the timer cannot fire before the marker is in.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var spin = new SpinWait();
        while (Received(9999).Length == 0)
        {
            Assert.True(watch.Elapsed < EndToEndRun.Patience, "the marker did not arrive");
            spin.SpinOnce();
        }
        Assert.Single(Received(8009));

        EndToEndRun.Until(_engine, () => Received(8009).Length == 2, "the marches around the new centre");
        Assert.True(_engine.Host.Clock.unscaledTime >= ended + 0.8f - 1e-3f);
        var request = Received(8009)[1].Read();
        Assert.Equal((centre, 20), (request.Int(), request.Int()));
        lock (_engine.Lines)
        {
            Assert.DoesNotContain(_engine.Lines, l => l.Type is LogType.Exception);
            Assert.DoesNotContain(_engine.Lines, l => l.Text.Contains("MapMenu") || l.Text.Contains("NpcTalkMgr"));
        }
    }
}
