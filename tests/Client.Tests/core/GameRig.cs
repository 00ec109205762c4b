using Stavix;
using Vorn.Engine;
using Vorn.Game;
using Vorn.Game.Data;
using Vorn.Game.UI;
using Vorn.Net;
using Vorn.TestPeer;
using GameEntry = Vorn.Game.Main;

namespace Vorn.Client.Tests.Core;

/// <summary>
/// The client as it runs: the first scene's objects, the script framework with real Lua and a first game script
/// that stands for the HUD and page scripts, the entry object "Main", and the test peer's game server on
/// loopback, which a development build connects to. Script calls, screens and scene loads are written to
/// <see cref="Events"/> in the order they happen.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The first game script: the page and HUD modules the client calls, each noting its call, and the global
    /// HandleMessage, which takes the ids of <c>Taken</c>, notes the first int of a body when asked to and
    /// fails when asked to.
    /// </summary>
    public const string FirstScript = """
        local function note(s) VGLog.Log('[script] ' .. s) end
        Taken = Taken or {}
        FirstInts = FirstInts or {}
        HudShowing = HudShowing or false
        UIManager = {
          NewOpenUI = function(name) note('NewOpenUI ' .. tostring(name)) end,
          IsShowUI = function(name) return HudShowing end,
          HideAllUI = function() note('HideAllUI') end,
          LoginSucceedInit = function() note('LoginSucceedInit') end,
          InitServerChat = function() note('InitServerChat') end,
          ReLogin = function() note('ReLogin') end,
          NewHideUI = function(name) note('NewHideUI ' .. name) end,
          OnLevelLoaded = function(i) note('OnLevelLoaded ' .. i) end,
          RandomMoveCitySucceed = function() note('RandomMoveCitySucceed') end,
        }
        UIMainFun = {
          VisibleUI = function(f) note('VisibleUI ' .. tostring(f)) end,
          ChangeController = function(c) note('ChangeController ' .. type(c) .. ' ' .. c) end,
          SetCutUICon = function(t, m) end,
        }
        MapMenu = {
          IsShowUI = function() return false end,
          CloseMenu = function() note('CloseMenu') end,
        }
        note('define')
        function HandleMessage(msg)
          if FailHandling then error('page exploded') end
          if ReadFirstInt then FirstInts[#FirstInts + 1] = msg:ReadInt() end
          note('HandleMessage ' .. msg.MessageID)
          return Taken[msg.MessageID] == true
        end
        """;

    private const string ScriptMark = "[script] ";

    private readonly List<string> _events = new();
    private GameObject? _framework;
    private GameObject? _main;

    /// <param name="scripts">Starts the script framework with <paramref name="firstScript"/> as "Common/define".</param>
    /// <param name="realScreens">Leaves the real loading page, message box and page manager in place of the recorder.</param>
    public GameRig(bool scripts = true, int tickCountAtStart = 0, bool cutSceneSeen = true, string firstScript = FirstScript, bool realScreens = false)
    {
        Engine = new ClientTestEngine(tickCountAtStart: tickCountAtStart);
        ResetStatics();
        Screens = new RecordingScreens(Note);
        if (!realScreens)
        {
            GameScreens.Current = Screens;
        }
        VersionInfo.BType = VersionInfo.BUILD_TYPE.DEVELOP_SELECT_SERVER;
        Host.Log.MessageReceived += (text, _, _) =>
        {
            var at = text.IndexOf(ScriptMark, StringComparison.Ordinal);
            if (at >= 0)
            {
                Note(text[(at + ScriptMark.Length)..]);
            }
        };
        Host.Scenes.sceneLoaded += scene => Note("scene " + scene.name);
        // The rig makes its own framework object below.
        FirstScene.Build(Host, withStartUp: false);
        Peer = new GameServer().Start();
        // The login chain is answered from the default world, without pushes of its own.
        World = PeerWorld.LoadDefault();
        World.Heartbeat.IntervalSeconds = 0;
        World.Pushes.Clear();
        WorldGame = new WorldGame(World).Install(Peer);
        // The stored account is checked at the peer's account service, whose server list names the peer's game.
        Web = new WebServer().Start();
        Web.ServerList = [new ServerListEntry { ServerKey = "1", ServerName = "rig", Ip = "127.0.0.1", Port = Peer.Port.ToString(System.Globalization.CultureInfo.InvariantCulture) }];
        GameManager.ApplyConfig(Vorn.Client.Tests.Accounts.AccountRig.ConfigJsonOf(Web));
        AppConst.ServerListIP = Web.BaseUrl + WebServer.ServerListPath;
        AppConst.UseVornLogin = true;
        Host.Prefs.SetString(VornSession.VornIdKey, "rig-account");
        if (cutSceneSeen)
        {
            Host.Prefs.SetInt(AppConst.CutSceneString, 1);
        }
        if (scripts)
        {
            // Loose scripts, as a developer build reads them: the rig's first script stands in for the shipped one.
            AppConst.LuaBundleMode = false;
            _framework = new GameObject(Host, ManagerName.Game);
            GameObject.DontDestroyOnLoad(_framework);
            _framework.AddComponent<Stavix.Main>();
            Engine.Frames(1);
            Lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!;
            WriteScript("Common/define.lua", firstScript);
            Lua.InitStart();
        }
    }

    public ClientTestEngine Engine { get; }

    public EngineHost Host => Engine.Host;

    public GameServer Peer { get; }

    public WebServer Web { get; }

    public PeerWorld World { get; }

    public WorldGame WorldGame { get; }

    public RecordingScreens Screens { get; }

    public LuaManager? Lua { get; }

    public GameApp? App => GameEntry.Inst?.m_aGameApp;

    public GameThread? Thread => App?.m_aGameMain?.m_iGameThread;

    public SocketClient? Socket => Thread?.Net as SocketClient;

    public IReadOnlyList<string> Events
    {
        get
        {
            lock (_events)
            {
                return _events.ToArray();
            }
        }
    }

    /// <summary>The error lines logged so far, from any thread.</summary>
    public string[] Errors
    {
        get
        {
            lock (Engine.Lines)
            {
                return Engine.Lines.Where(l => l.Type == LogType.Error).Select(l => l.Text).ToArray();
            }
        }
    }

    public void Note(string what)
    {
        lock (_events)
        {
            _events.Add(what);
        }
    }

    public void ClearEvents()
    {
        lock (_events)
        {
            _events.Clear();
        }
    }

    // The shipped scene packages in the data folder, where the update engine puts them in a real run (the
    // start-up may clear the folder first, so they are put back whenever they are missing).
    private static void CopyScenePackages()
    {
        var source = ShippedContent.Packages + "scenes";
        var target = Util.DataPath + "scenes/";
        if (Directory.Exists(target))
        {
            return;
        }
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(source, "*.ab"))
        {
            File.Copy(file, target + Path.GetFileName(file), true);
        }
    }

    public void WriteScript(string relative, string source)
    {
        var path = Util.DataPath + "lua/" + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, source);
    }

    /// <summary>Creates the entry object; its start builds the application in the first frame.</summary>
    public GameEntry CreateMain()
    {
        _main = new GameObject(Host, GameEntry.ObjectName);
        return _main.AddComponent<GameEntry>();
    }

    /// <summary>From the entry object to the game thread with the city scene loaded and reported.</summary>
    public GameThread EnterGame()
    {
        CreateMain();
        Pump(() => Thread?.GetCurrentLogic() is CityLogic && Host.Scenes.ActiveScene.name == CityLogic.SceneName && !GameScreens.Current.IsLoadingShowing,
            "the city scene of the game thread");
        Peer.WaitForFrameAsync(f => f.MessageId == 504, Patience).GetAwaiter().GetResult();
        return Thread!;
    }

    /// <summary>After a fresh login: the new module set's way to the city scene of its own game thread.</summary>
    public GameThread EnterGameAgain()
    {
        var old = Thread;
        Pump(() => Thread != null && Thread != old && Thread.GetCurrentLogic() is CityLogic && Host.Scenes.ActiveScene.name == CityLogic.SceneName
            && !GameScreens.Current.IsLoadingShowing, "the city scene of a new game thread", 1.0 / 30);
        return Thread!;
    }

    /// <summary>
    /// Frames until the condition holds, moving the test clock on by <paramref name="secondsPerFrame"/> each
    /// (none by default); the socket's completions run meanwhile on their own threads.
    /// </summary>
    public void Pump(Func<bool> done, string what, double secondsPerFrame = 0)
    {
        var deadline = DateTime.UtcNow + Patience;
        var spin = new SpinWait();
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "waited in vain for " + what + "; events: " + string.Join("; ", Events) + "; errors: " + string.Join("; ", Errors) );
            CopyScenePackages();
            Engine.Time.Advance(secondsPerFrame);
            Host.Frame();
            spin.SpinOnce();
        }
    }

    /// <summary>Frames that move the test clock on by <paramref name="frame"/> seconds each, for that long in all.</summary>
    public void Step(double seconds, double frame = 0.25, Action? eachFrame = null)
    {
        var frames = (int)Math.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
        {
            Engine.Time.Advance(frame);
            Host.Frame();
            eachFrame?.Invoke();
        }
    }

    /// <summary>Pushes a reply-shaped frame from the peer to every open connection and waits until it is written.</summary>
    public void Push(int id, sbyte status = 0, Action<FrameBuilder>? fields = null) => Peer.PushAsync(id, status, fields).GetAwaiter().GetResult();

    /// <summary>The frames the peer received with that id, after waiting for at least <paramref name="count"/> of them.</summary>
    public PeerFrame[] WaitForFrames(int messageId, int count)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            var frames = Peer.Received.Where(f => f.MessageId == messageId).ToArray();
            if (frames.Length >= count)
            {
                return frames;
            }
            Assert.True(DateTime.UtcNow < deadline, $"waited in vain for {count} frames {messageId}; got {frames.Length}");
            System.Threading.Thread.Yield();
        }
    }

    /// <summary>
    /// True when nothing of that id reached the peer: a marker sent afterwards on the same connection arrives
    /// after anything sent before it.
    /// </summary>
    public bool NothingSent(int messageId)
    {
        var marker = new CNetMessage { MessageID = 8008, SessionID = 77 };
        Thread!.SendMessage(marker);
        Pump(() => Peer.Received.Any(f => f.MessageId == 8008 && f.SessionId == 77), "the marker message");
        return Peer.Received.All(f => f.MessageId != messageId);
    }

    /// <summary>A message as the socket client hands it on: loaded from a peer frame, status byte read.</summary>
    public static CNetMessage Received(int id, sbyte status = 0, Action<FrameBuilder>? fields = null)
    {
        var builder = new FrameBuilder(id).Status(status);
        fields?.Invoke(builder);
        var msg = new CNetMessage();
        Assert.True(msg.ConvertBytes(builder.ToArray()[4..]));
        msg.MessageStatus = msg.ReadByte();
        return msg;
    }

    /// <summary>Closes the game's connection, wherever the game has got to.</summary>
    public static void CloseGameConnection()
    {
        var app = GameEntry.Inst?.m_aGameApp;
        (app?.m_aGameMain?.m_iGameThread?.Net as SocketClient ?? app?.m_aLoginMoudle?.Net as SocketClient)?.Close();
    }

    public void Dispose()
    {
        (Socket ?? App?.m_aLoginMoudle?.Net as SocketClient)?.Close();
        if (_main != null)
        {
            GameObject.Destroy(_main);
        }
        if (_framework != null)
        {
            GameObject.Destroy(_framework);
        }
        Host.Frame();
        WorldGame.Dispose();
        Peer.Dispose();
        Web.Dispose();
        ResetStatics();
        Engine.Dispose();
    }

    /// <summary>The singletons of the client that a test run leaves behind.</summary>
    public static void ResetStatics()
    {
        AppFacade.ResetForTests();
        CoroutineManager.ResetForTests();
        GameEntry.ResetForTests();
        GameScreens.ResetForTests();
        UILoadingPage.ResetForTests();
        UIMessageBox.ResetForTests();
        UIPopupMsg.ResetForTests();
        Language.ResetForTests();
        CityMap.ResetForTests();
        GMsg.ResetForTests();
        GlobalModalWaiting.ResetForTests();
        PlayerInfo.ResetForTests();
        CityInfo.ResetForTests();
        SocketClient.ResetForTests();
        VornSession.ResetForTests();
        SDKManager.ResetForTests();
        AccountUIPackages.ResetForTests();
        VornSystemInfo.ResetForTests();
    }
}
