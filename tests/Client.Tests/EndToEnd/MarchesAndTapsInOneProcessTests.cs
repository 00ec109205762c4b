/*
 * Runs the client onto the world map and checks what taps and server pushes do there. EnterTheMap
 * starts the client, waits for the city, presses the HUD's switch button and waits for the own
 * city's model. From then on OnScreen turns a world position into a UI root point, Press taps it,
 * and the asserts read the map logic, the Lua pages or the frames the peer received. The steps of
 * the tap test share one client, so a menu or page left open affects the next tap.
 */
using System.Numerics;
using Stavix;
using Vorn.Lua;
using Vorn.Client.Tests.Core;
using Vorn.Client.Tests.WorldMap;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game;
using Vorn.TestPeer;
using BT = VersionInfo.BUILD_TYPE;

namespace Vorn.Client.Tests.EndToEnd;

/// <summary>
/// The peer's world in the headless client with the shipped scripts and templates: taps through the UI root at
/// the points the main camera projects open the cells' menus and pages and pick a march; pushed battles leave
/// their marks.
/// </summary>
public sealed class MarchesAndTapsInOneProcessTests : IDisposable
{
    /// <summary>
    /// The peer's world must have a city with a model at this index, or EnterTheMap runs out of
    /// patience. The march starts here and the battle marks appear here.
    /// </summary>
    private const int OwnCity = 499013;

    private readonly InProcessPeer _peer = new();

    private ClientTestEngine Engine => _peer.Engine;

    public void Dispose() => _peer.Dispose();

    /// <summary>
    /// A snapshot of the frames received so far; a waiting condition has to call it again to see
    /// later ones.
    /// </summary>
    private PeerFrame[] Received(int id) => _peer.Game.Received.Where(f => f.MessageId == id).ToArray();

    private static WorldMapLogic Map => Vorn.Game.Main.Inst!.m_aGameApp!.m_aGameMain!.m_iGameThread!.iWorldMapLogic!;

    private static LuaState Lua => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.Lua!;

    /// <summary>
    /// Takes a point in UI root pixels. The frame after the release lets the client handle the tap,
    /// so callers can assert straight away unless the result needs the peer or a load.
    /// </summary>
    private void Press(Vector2 at)
    {
        var root = Engine.Host.UIRoot;
        root.PointerMove(0, at);
        root.PointerDown(0, at);
        root.PointerUp(0, at);
        Engine.Frames(1);
    }

    // Where the main camera shows a world point, in the UI root's (window) pixels.
    private static Vector2 OnScreen(Vector3 world)
    {
        // WorldToScreenPoint counts y from the bottom edge and the UI root from the top, hence the
        // flip: on a 720 pixel high view, y 500 becomes 220.
        var camera = Map.MainCamer!;
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, camera.pixelHeight - s.Y);
    }

    /// <summary>
    /// Lies outside the area Visible picks from (x 320 to 960, y 200 to 520), to the left of it and
    /// below it.
    /// </summary>
    private static readonly Vector2 OffTheMenu = new(300, 560);

    /// <summary>
    /// Does the same set-up as InProcessPeer.EnterCity, but registers the map view before the first
    /// scene is built, then goes on from the city to the map.
    /// </summary>
    private void EnterTheMap()
    {
        new BuildSettings { BuildType = nameof(BT.DEVELOP_SPECITFY_SERVER), DeveloperHost = _peer.Web.BaseUrl, SpecifyPort = _peer.Game.Port }.Apply();
        AppConst.ResetForTests();
        Engine.Host.ScreenWidth = 1280;
        Engine.Host.ScreenHeight = 720;
        // The root must have the same size as the host's screen, because OnScreen passes camera
        // pixels to it as they are.
        Engine.Host.UIRoot.SetScreenSize(1280, 720);
        MapView.Register(Engine.Host);
        FirstScene.Build(Engine.Host);
        EndToEndRun.Until(Engine, () => EndToEndRun.InCity(Engine), "the city logic");
        var button = (UIObject)Lua.DoString("return UIManager.pages.UIMain.window.ContentPane:GetChild('btn_switch')")![0]!;
        Press(button.LocalToGlobal(new Vector2(button.Width / 2, button.Height / 2)));
        // The null checks matter here: the map logic may not exist in the first frames, and the
        // Map property would throw. Waiting for the model makes the city ready to be tapped.
        EndToEndRun.Until(Engine, () => Vorn.Game.Main.Inst?.m_aGameApp?.m_aGameMain?.m_iGameThread?.iWorldMapLogic is { } w
            && w.mapLogic.GetMapLand(OwnCity)?.landBaseGo?.gameObject != null, "the own city's model");
    }

    /// <summary>
    /// Joins the page's values with single spaces, or gives null when the page or its values do not
    /// exist, so a page that never opened fails the comparison instead of throwing.
    /// </summary>
    private string? PageValues(string page) =>
        Lua.DoString($"local p = UIManager.pages.{page}; return p ~= nil and p.values ~= nil and table.concat(p.values, ' ') or nil")?[0] as string;

    // A visible cached cell with a model of that kind (or, for none, an empty cell), away from the HUD.
    private MapLand Visible(Func<MapLand, bool> which)
    {
        var cells = Map.mapLogic.mapLandDic.Values.Where(c => c.landBase != null && which(c)).Where(c =>
        {
            var at = OnScreen(c.landPosition);
            // The bounds are exclusive and centred on (640, 360), the middle of the 1280 x 720
            // screen.
            return at.X is > 320 and < 960 && at.Y is > 200 and < 520;
        });
        // Takes the cell nearest the middle of the screen; First throws when no cell fits.
        return cells.OrderBy(c => Vector2.Distance(OnScreen(c.landPosition), new Vector2(640, 360))).First();
    }

    [Fact]
    public void Taps_open_the_city_s_menu_the_ground_s_menu_a_monster_s_and_the_miracle_s_pages_and_pick_a_march()
    {
        EnterTheMap();
        var cache = Map.mapLogic;
        var city = cache.GetMapLand(OwnCity)!;

        // Aims half a unit above the cell's position, at the model standing on it.
        Press(OnScreen(city.landPosition + new Vector3(0, 0.5f, 0)));
        Assert.Equal((true, 1), (Map.UIMapMenuIsShow(), Map.UIMapMenuGetType()));
        Assert.Same(city, cache.selectedLand);
        Assert.Equal(city.landPosition, Map.m_vCheckPos);
        // With the menu open a tap on the map (beside the menu, which stands over the city) only closes it.
        Press(OffTheMenu);
        Assert.False(Map.UIMapMenuIsShow());
        Assert.Null(cache.selectedLand);

        // Needs neither an object nor a cover model, so that the tap reaches bare ground and opens
        // menu type 6, not the city's type 1.
        var ground = Visible(c => c.landObject == null && c.landCoverGo?.gameObject == null);
        Press(OnScreen(ground.landPosition));
        Assert.Equal((true, 6), (Map.UIMapMenuIsShow(), Map.UIMapMenuGetType()));
        Assert.Equal(ground.landPosition, Map.m_vCheckPos);
        // The two sources can list the same object twice, so Distinct comes before the check that
        // one active grid marker exists for this cell.
        Assert.Single(Engine.Host.Scenes.ActiveScene.GetRootGameObjects().Concat(CellRig.SceneObjects(Engine.Host)).Where(g => g.activeInHierarchy && g.name == "temp_grid_" + ground.MapId).Distinct());
        // Closes the ground's menu; left open, it would use up the tap meant for the monster.
        Press(OffTheMenu);

        var monster = Visible(c => c.landObject is LandObjectMonster && c.landBaseGo?.gameObject != null);
        Press(OnScreen(monster.landPosition + new Vector3(0, 0.3f, 0)));
        Assert.Equal(monster.landObject!.id + " " + monster.MapId, PageValues("UINPCMonster"));

        // The miracle lies off the first view: the camera goes there and the block comes.
        const int Miracle = 515034;
        Map.MoveCameraToCityIndex(Miracle);
        EndToEndRun.Until(Engine, () => cache.GetMapLand(Miracle)?.landBaseGo?.gameObject != null, "the miracle's model");
        Engine.Frames(2);
        Press(OnScreen(cache.GetMapLand(Miracle)!.landPosition + new Vector3(0, 0.5f, 0)));
        Assert.Equal(Miracle + " Sunspire", PageValues("UIMiracleDetail"));

        // A march out of the own city, half way: announced, asked for, drawn; a tap on its team asks for its details once.
        Lua.DoString("UIManager.HideAllUI()");
        Map.ClearCameraCheck();
        Map.MoveCameraToCityIndex(OwnCity);
        // Start is in seconds, so the peer's milliseconds are divided by 1000. It lies 300 seconds
        // back in a march of 600, which puts the team at the middle of its way.
        var march = new WorldMarch
        {
            Id = 77000001, TeamId = 9, Begin = OwnCity, End = 494008, Relation = 0, Art = "ArtResources/Models/worldmap/March/Prefab/march_tank",
            TotalLength = 1300, Speed = 0.0336, Start = _peer.World.Map!.Marches.NowMs / 1000.0 - 300, Duration = 600,
        };
        // The march has to be in the peer's list before the push, because the client asks for it
        // once it is announced.
        _peer.World.Map.Marches.Add(march);
        // The task is not awaited: this thread must go on running frames for the client to take in
        // the push.
        _ = _peer.Game.PushAsync(WorldMapMarches.NewPush(march));
        EndToEndRun.Until(Engine, () => cache.GetPawnLine(march.Id)?.pawnTeamGo?.GetGameObject() != null
            && cache.GetPawnLine(march.Id)!.pawnLineGo!.gameObject != null, "the march's team and line");
        var team = cache.GetPawnLine(march.Id)!.pawnTeamGo!.GetGameObject()!;
        Assert.Equal("PawnLineTeam@" + march.Id, team.name);
        Assert.Equal(PawnLineGO.color0, cache.GetPawnLine(march.Id)!.pawnLineGo!.gameObject!.GetComponent<LineRenderer>()!.material!.color);
        // Reads the team's position at the moment of the tap, since the team moves along its line.
        Press(OnScreen(team.transform.position + new Vector3(0, 0.3f, 0)));
        EndToEndRun.Until(Engine, () => Received(8018).Length > 0, "the march details request");
        // Single proves that one tap sent one request, and its body starts with the march's id.
        Assert.Equal(march.Id, Received(8018).Single().Read().Long());
        Assert.Same(team, cache.GetFollowGameObject());
        Assert.Equal(march.Id, Map.marchTargetID);
        lock (Engine.Lines)
        {
            Assert.DoesNotContain(Engine.Lines, l => l.Type is LogType.Exception);
            Assert.DoesNotContain(Engine.Lines, l => l.Text.Contains("on click mapLand", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_pushed_battle_start_and_its_end_leave_the_fight_mark_then_the_result_mark()
    {
        EnterTheMap();
        _ = _peer.Game.PushAsync(WorldMapMarches.BattleStartPush(OwnCity));
        // The end is pushed only after this mark was seen; sent together, the result could replace
        // the mark before a check caught it.
        EndToEndRun.Until(Engine, () => Active("land_battleStart_" + OwnCity), "the fight mark");
        _ = _peer.Game.PushAsync(WorldMapMarches.BattleEndPush(OwnCity, 1));
        EndToEndRun.Until(Engine, () => Active("land_battleResult_" + OwnCity), "the result mark");
        Assert.False(Active("land_battleStart_" + OwnCity));
        Assert.False(Map.mapLogic.GetMapLand(OwnCity)!.isFighting);
    }

    /// <summary>
    /// A missing object and an inactive one both count as not active, so the mark may be either
    /// destroyed or hidden.
    /// </summary>
    private bool Active(string name) => CellRig.SceneObjects(Engine.Host).Any(g => g.activeInHierarchy && g.name == name);
}
