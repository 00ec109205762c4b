using Stavix;
using Vorn.Client.Tests.Core;
using Vorn.Client.Tests.Core.Framework;
using Vorn.Engine;
using Vorn.Game;
using Vorn.Game.Data;
using Vorn.Game.UI;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>
/// The world map logic inside a game thread with the HUD handle, on a test engine with real Lua running the
/// script modules it calls; every call of those modules is noted in <see cref="Calls"/>. The connection records.
/// </summary>
internal sealed class WorldMapRig : IDisposable
{
    private const string Mark = "[script] ";

    /// <summary>Modules that note each call with its arguments; MapMenu answers from the globals Menu*.</summary>
    public const string Modules = """
        local function note(...)
          local parts = {}
          for i = 1, select('#', ...) do parts[#parts + 1] = tostring((select(i, ...))) end
          VGLog.Log('[script] ' .. table.concat(parts, ' '))
        end
        local function noting(name) return function(...) note(name, ...) end end
        UIMainFun = {}
        for _, f in ipairs({ 'SetFindComXY', 'SetCompassRotation', 'HideFindeCom', 'CheckAlliacneGuide', 'SetCutUICon',
                             'HideMainUIGuide', 'VisibleUI', 'VisibleLoadingCom', 'ChangeController' }) do
          UIMainFun[f] = noting(f)
        end
        function UIMainFun.GetLoadingComVisible() return LoadingShown == true end
        NpcTalkMgr = { SetNoiseStateBySize = noting('SetNoiseStateBySize') }
        UIManager = { OnLevelLoaded = noting('OnLevelLoaded'), NewOpenUI = noting('NewOpenUI'), RefreshUI = noting('RefreshUI'),
                      IsShowUI = function() return true end }
        MapMenu = { CloseMenu = noting('CloseMenu'), SetXY = noting('SetXY'), CreateUI = noting('CreateUI') }
        function MapMenu.IsShowUI() return MenuShown end
        function MapMenu.GetType() return MenuType end
        function MapMenu.GetWidth() return MenuWidth end
        function MapMenu.GetHeight() return MenuHeight end
        function RefreshCityInfo() note('RefreshCityInfo') end
        """;

    private readonly FrameworkFixture _framework = new();
    private readonly List<string> _calls = new();

    /// <param name="withView">Loads the map: the camera and ground of <see cref="MapView"/>, then the level-loaded steps.</param>
    public WorldMapRig(int ownCity = 499 * 999 + 499, bool withView = false)
    {
        CityInfo.ResetForTests();
        HexGrid.ResetForTests();
        Screens = new RecordingScreens(_ => { });
        GameScreens.Current = Screens;
        Lua = _framework.Start();
        Lua.Lua!.DoString(Modules);
        Host.Log.MessageReceived += (text, _, _) =>
        {
            var at = text.IndexOf(Mark, StringComparison.Ordinal);
            if (at >= 0)
            {
                _calls.Add(text[(at + Mark.Length)..]);
            }
        };
        CityInfo.Instance.CityHexIndex = ownCity;
        Thread = new GameThread(null, null, null) { MAINUI = new MainUI(null) };
        City = new CityLogic(Thread);
        World = new WorldMapLogic(Thread);
        Thread.m_iCityLogic = City;
        Thread.m_iWorldMapLogic = World;
        City.SetNet(Net);
        World.SetNet(Net);
        Thread.m_iCurrentLogic = World;
        Host.ScreenWidth = 1280;
        Host.ScreenHeight = 720;
        Host.UIRoot.SetScreenSize(1280, 720);
        if (withView)
        {
            // The framework's start-up screen would take the touches the map is given.
            Host.UIRoot.RemoveChildren();
            Camera = MapView.Build(Host);
            World.OnLevelLoaded(1);
            Engine.Frames(1);
            Net.Sent.Clear();
            _calls.Clear();
        }
    }

    public Camera? Camera { get; }

    /// <summary>Pointer steps in window pixels through the UI root, as the desktop's mouse makes them.</summary>
    public void Pointer(string steps)
    {
        var root = Host.UIRoot;
        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var f = step.Split(' ');
            var p = new System.Numerics.Vector2(float.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture), float.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture));
            switch (f[0])
            {
                case "down": root.PointerDown(0, p); break;
                case "move": root.PointerMove(0, p); break;
                case "up": root.PointerUp(0, p); break;
            }
        }
    }

    public ClientTestEngine Engine => _framework.Engine;

    public EngineHost Host => Engine.Host;

    public LuaManager Lua { get; }

    public RecordingScreens Screens { get; }

    public RecordingNet Net { get; } = new();

    public GameThread Thread { get; }

    public CityLogic City { get; }

    public WorldMapLogic World { get; }

    public IReadOnlyList<string> Calls => _calls;

    public void ClearCalls() => _calls.Clear();

    public void Set(string global, string luaValue) => Lua.Lua!.DoString(global + " = " + luaValue);

    /// <summary>The bodies of the march-line requests sent, as (centre, range).</summary>
    public (int Centre, int Range)[] MarchRequests() => Net.Sent.Where(s => s.Msg.MessageID == 8009).Select(s =>
    {
        var body = s.Msg.Bytes[16..];
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body.AsSpan(4)));
    }).ToArray();

    public void Dispose()
    {
        _framework.Dispose();
        CityInfo.ResetForTests();
        HexGrid.ResetForTests();
        GameScreens.ResetForTests();
    }
}
