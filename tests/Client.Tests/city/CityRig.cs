using System.Numerics;
using Stavix;
using Vorn.Client.Tests.Core;
using Vorn.Client.Tests.Core.Framework;
using Vorn.Client.Tests.WorldMap;
using Vorn.Engine;
using Vorn.Engine.Tests.Audio;
using Vorn.Game;
using Vorn.Game.Data;
using Vorn.Game.UI;
using Vorn.Net;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.City;

/// <summary>
/// The city logic inside a game thread with the HUD handle, on a test engine with real Lua whose script modules
/// note each call (slots by id), the shipped packages in the data folder and the shipped city scene. The
/// decorations' template loads wait in <see cref="Pending"/> until the test delivers them from the packages.
/// The connection records; the audio device records.
/// </summary>
internal sealed class CityRig : IDisposable
{
    private const string Mark = "[script] ";

    public const string Modules = """
        local function show(v)
          local ok, base = pcall(function() return v.baseObject end)
          if ok and base ~= nil then return 'slot' .. tostring(base.id) end
          return tostring(v)
        end
        local function note(...)
          local parts = {}
          for i = 1, select('#', ...) do parts[#parts + 1] = show((select(i, ...))) end
          VGLog.Log('[script] ' .. table.concat(parts, ' '))
        end
        local function noting(name) return function(...) note(name, ...) end end
        local function module(names)
          local m = {}
          for _, f in ipairs(names) do m[f] = noting(f) end
          return m
        end
        CityManager = module({ 'OnInit', 'OnRelease', 'RefreshAllObject', 'OnClickObject', 'OnCameraFocusObject',
                               'OnCameraMoveObject', 'OnCameraMovePos', 'OnHintCreateDone', 'OnHintRefresh' })
        UIMainFun = module({ 'VisibleUI', 'SetCutUICon', 'OnClickGiftModel', 'OnClickFlayBalloon', 'ChangeController' })
        UIManager = module({ 'OnLevelLoaded', 'RandomMoveCitySucceed', 'NewOpenUI' })
        UIManager.IsShowUI = function() return true end
        GuidePanel = module({ 'ShowMask' })
        GuideSection2 = module({ 'Guide208' })
        CallHuntModelShow = module({ 'OnClickHuntInCity', 'DestroyHuntGo' })
        UIFormationPageMgr = module({ 'CheckFuncPanel', 'SetUpOfficer', 'ShowFuncPanel', 'SetUpCore' })
        FormationManager = module({ 'OnClickLegion' })
        JunkMainMgr = module({ 'HideMainPage', 'SetCurrentEnergyProgress' })
        """;

    private readonly FrameworkFixture _framework = new();
    private readonly List<string> _calls = new();

    public CityRig(bool scene = true, int guidePart = 12)
    {
        PlayerInfo.ResetForTests();
        CityInfo.ResetForTests();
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
        Audio = new RecordingAudioDevice(Host);
        Host.Audio = Audio;
        var sounds = new GameObject(Host, "sounds");
        GameObject.DontDestroyOnLoad(sounds);
        sounds.AddComponent<SoundUtil>();
        CopyPackages();
        VGUIPackage.AddPackage("UI/city", VGResource.LoadUI("UI/city"));
        PlayerInfo.Instance.GuidePart = guidePart;
        Thread = new GameThread(null, null, null) { MAINUI = new MainUI(null) };
        City = new CityLogic(Thread);
        City.SetNet(Net);
        City.m_bCityCamAni = true;
        Thread.m_iCityLogic = City;
        Thread.m_iCurrentLogic = City;
        Host.ScreenWidth = 1280;
        Host.ScreenHeight = 720;
        Host.UIRoot.SetScreenSize(1280, 720);
        // The framework's start-up screen would take the touches the city is given.
        Host.UIRoot.RemoveChildren();
        Map.LoadTemplate = (art, done) => Pending.Add((art, done));
        if (scene)
        {
            LoadScene();
        }
        // The framework's start-up lines are not the city's.
        lock (Engine.Lines)
        {
            Engine.Lines.Clear();
        }
    }

    public ClientTestEngine Engine => _framework.Engine;

    public EngineHost Host => Engine.Host;

    public LuaManager Lua { get; }

    public RecordingScreens Screens { get; }

    public RecordingNet Net { get; } = new();

    public RecordingAudioDevice Audio { get; }

    public GameThread Thread { get; }

    public CityLogic City { get; }

    public static CityMap Map => CityMap.Inst;

    /// <summary>Template loads asked for and not yet delivered, in order.</summary>
    public List<(string Art, Action<GameObject?> Done)> Pending { get; } = new();

    public IReadOnlyList<string> Calls => _calls;

    public void ClearCalls() => _calls.Clear();

    public string[] Errors
    {
        get
        {
            lock (Engine.Lines)
            {
                // The framework's start-up asks hosts that refuse; those lines come late and are not the city's.
                return Engine.Lines.Where(l => l.Type is LogType.Error or LogType.Exception && !l.Text.Contains("Connection refused"))
                    .Select(l => l.Text).ToArray();
            }
        }
    }

    // Every shipped package in the data folder, where the update engine puts them in a real run.
    private static void CopyPackages()
    {
        var source = ShippedContent.Packages;
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Util.DataPath + Path.GetRelativePath(source, file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    /// <summary>Loads the shipped city scene, as the scene loader does, without running the logic's level-loaded steps.</summary>
    public void LoadScene()
    {
        const string package = "scenes/city_base_main";
        if (!Host.Bundles.OpenBundles.Any(b => b.name == package))
        {
            AssetBundle.LoadFromMemory(Host, File.ReadAllBytes(ShippedContent.Packages + package + ".ab"), package);
        }
        Host.Scenes.LoadScene(CityLogic.SceneName);
    }

    /// <summary>Delivers the waiting loads of <paramref name="art"/> (all when none) from the packages; returns how many.</summary>
    public int Deliver(string? art = null, bool missing = false)
    {
        var due = Pending.Where(p => art == null || p.Art == art).ToList();
        foreach (var p in due)
        {
            Pending.Remove(p);
            p.Done(missing ? null : VGResource.LoadGameObject(p.Art));
        }
        return due.Count;
    }

    /// <summary>5021 and then 5002 of the peer's default world, with <paramref name="change"/> applied to its slots first.</summary>
    public PeerWorld Fill(Action<List<WorldBuilding>>? change = null)
    {
        var world = PeerWorld.LoadDefault();
        change?.Invoke(world.Buildings);
        Map.Handle5021(GameRig.Received(5021, 0, f => WorldReplies.BuildingBase(f, world.Buildings)));
        Map.Handle5002(Building(world.Buildings));
        return world;
    }

    public static CNetMessage Building(IReadOnlyCollection<WorldBuilding> slots) => GameRig.Received(5002, 0, f => WorldReplies.BuildingInfo(f, slots));

    /// <summary>The level-loaded steps, then frames until every slot is set up and its decorations delivered.</summary>
    public void SetUp()
    {
        City.OnLevelLoaded(0);
        for (var i = 0; i < Map.mapObjectDic.Count + 2; i++)
        {
            Engine.Frames(1);
        }
        Deliver();
    }

    /// <summary>Frames of <paramref name="frame"/> seconds for <paramref name="seconds"/>, the city logic ticked in each as the game thread ticks it.</summary>
    public void Step(double seconds, double frame = 1.0 / 30)
    {
        var frames = (int)Math.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
        {
            Engine.Frames(1, frame);
            City.Tick((float)frame);
        }
    }

    /// <summary>
    /// Zero-length frames until <paramref name="done"/> holds: package reads finish on worker threads in real
    /// time, which stepping the test clock does not wait for. The clock does not move.
    /// </summary>
    public void AwaitLoads(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "still waiting for " + what);
            Engine.Frames(1, 0);
            System.Threading.Thread.Sleep(2);
        }
    }

    public Camera MainCamera => Camera.main!;

    /// <summary>A decoration of a slot by its instance name, shown or hidden; none when it is not hung.</summary>
    public static GameObject? Decoration(int id, string name) =>
        Map.GetMapObject(id)?.component?.TransPoint is { } point
            ? point.Children.Select(c => c.gameObject).FirstOrDefault(g => g.name == name)
            : null;

    public TouchCamera TouchCamera => MainCamera.GetComponent<TouchCamera>()!;

    /// <summary>Where a world point shows in window pixels (origin top left), as the mouse would press it.</summary>
    public Vector2 WindowPoint(Vector3 world)
    {
        var s = MainCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, Host.ScreenHeight - s.Y);
    }

    public void Tap(Vector2 at)
    {
        var root = Host.UIRoot;
        root.PointerMove(0, at);
        root.PointerDown(0, at);
        root.PointerUp(0, at);
    }

    public void Dispose()
    {
        _framework.Dispose();
        PlayerInfo.ResetForTests();
        CityInfo.ResetForTests();
        GameScreens.ResetForTests();
    }
}
