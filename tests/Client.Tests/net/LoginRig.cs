using Stavix;
using Vorn.Client.Tests.UI;
using Vorn.Engine;
using Vorn.Game;
using Vorn.Game.Data;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Net;

/// <summary>
/// The game-server login on the test thread, which plays the main thread: real Lua with recording script
/// modules, the login module with its socket client, and the test peer playing a world on loopback. The
/// engine clock moves 1/30 s per frame only while nothing is waiting in the connection, so a slow loopback
/// never looks like a stalled login; tests that need the time-out step the clock themselves.
/// </summary>
internal sealed class LoginRig : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public const string AccountId = "a1";
    public const string InstallId = "0123456789abcdef0123456789abcdef";
    public const string PushToken = "tok";

    // Script functions the handler calls, recorded as "module.func arg ..." in the global list "calls".
    private static readonly string[] ScriptFunctions =
    [
        "GuideManager.Release", "UIManager.RefreshRoleInfo", "UIManager.RefreshBuildingInfo", "UIManager.NewOpenUI",
        "UIManager.NewHideUI", "UIManager.LoginSucceedInit", "UIMainAniMgr.ChangeRes", "UIMainQueueResourcesMgr.GetTime",
        "AllianceAffairs.RequestList", "UIMainFun.CheckAlliacneGuide", "CityManager.RefreshAllObject",
    ];

    private readonly PageFixture _fx;
    private GameLogin? _login;

    public LoginRig(PeerWorld? world = null)
    {
        _fx = new PageFixture();
        PlayerInfo.ResetForTests();
        CityInfo.ResetForTests();
        GMsg.ResetForTests();
        // The login module runs the first game script; this one stands for the shipped one and records.
        _fx.WriteScript("Common/define.lua", Recorder());
        _fx.Run(Recorder());
        // The box's texts show as their keys.
        Language.Replace(new[] { "MB_NOTICE", "MB_CONNECT_FAILED", "UIMARCH_MONTH_GIFT" }.ToDictionary(k => k, k => k));

        World = world ?? PeerWorld.LoadDefault();
        World.Heartbeat.IntervalSeconds = 0; // pushes only when a test makes them
        World.Pushes.Clear();
        Peer = new GameServer().Start();
        Game = new WorldGame(World).Install(Peer);

        VersionInfo.BType = VersionInfo.BUILD_TYPE.DEVELOP;
        AppSeting.ApplyBuildSwitches(VersionInfo.BType);
        AppConst.UserIP = "127.0.0.1";
        AppConst.UserPort = Peer.Port;
        AppConst.platform = "pc";
        AppConst.channel = "ch";
        AppConst.language = "en";
        AppConst.package_id = "p1";
        Host.Prefs.SetString("VORNID", AccountId);
        Host.Prefs.SetString(UITools.InstallIdKey, InstallId);
        Host.Push = new FixedPushToken(PushToken);
        var notification = new GameObject(Host, GMsg.NotificationObjectName);
        notification.AddComponent<ServiceNotification>().NotificationToken = PushToken;
    }

    public PeerWorld World { get; }

    public GameServer Peer { get; }

    public WorldGame Game { get; }

    public ClientTestEngine Engine => _fx.Engine;

    public EngineHost Host => _fx.Engine.Host;

    public GameLogin Login => _login ?? throw new InvalidOperationException("the login has not started");

    public GMsg Handler => Login._gmsg;

    public int Successes { get; private set; }

    /// <summary>Makes the login module and connects it to the peer.</summary>
    public GameLogin Start()
    {
        _login = new GameLogin(() => Successes++, null);
        // The account's last server is the peer: no server list is asked for.
        AppConst.UseVornLogin = true;
        _login.LastServerInfo = new ServerInfo { serverKey = "1", ip = AppConst.UserIP, port = AppConst.UserPort.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        _login.Create();
        return _login;
    }

    /// <summary>One frame: the engine, then the login module's tick.</summary>
    public void Frame(double seconds)
    {
        Engine.Time.Advance(seconds);
        Host.Frame();
        _login?.Tick((float)seconds);
    }

    /// <summary>Frames until the condition holds; the clock moves only while the connection has nothing waiting.</summary>
    public void PumpUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "waited in vain for " + what + "; peer received: "
                + string.Join(" ", Peer.Received.Select(f => f.MessageId)) + "; scripts: " + string.Join(" | ", ScriptCalls()));
            Frame(Quiet() ? 1.0 / 30 : 0);
        }
    }

    /// <summary>Frames for a while of engine time, at 1/30 s each, letting replies arrive between them.</summary>
    public void PumpFor(double seconds)
    {
        for (double t = 0; t < seconds; t += 1.0 / 30)
        {
            Quiet();
            Frame(1.0 / 30);
        }
    }

    public void PumpUntilSuccess() => PumpUntil(() => Successes > 0, "login success");

    /// <summary>Pushes a reply-shaped frame from the peer and waits until it is written.</summary>
    public void Push(int id, sbyte status = 0, Action<FrameBuilder>? fields = null) =>
        Peer.PushAsync(id, status, fields).WaitAsync(Patience).GetAwaiter().GetResult();

    /// <summary>The requests the peer has received, by id, in order.</summary>
    public int[] RequestIds => Peer.Received.Select(f => f.MessageId).ToArray();

    /// <summary>The recorded script calls, oldest first.</summary>
    public List<string> ScriptCalls()
    {
        var r = _fx.Run("return table.concat(calls, '\\n')");
        var text = r[0] as string ?? "";
        return text.Length == 0 ? new List<string>() : text.Split('\n').ToList();
    }

    public int Calls(string function) => ScriptCalls().Count(c => c == function || c.StartsWith(function + " ", StringComparison.Ordinal));

    public IEnumerable<string> Errors => _fx.Errors;

    public IEnumerable<string> AllLogText => Engine.Lines.Select(l => l.Text + "\n" + l.Stack);

    public void Dispose()
    {
        _login?.OnApplicationQuit();
        Game.Dispose();
        Peer.Dispose();
        GMsg.ResetForTests();
        PlayerInfo.ResetForTests();
        CityInfo.ResetForTests();
        Language.ResetForTests();
        VornSession.ResetForTests();
        _fx.Dispose();
    }

    // Waits a little for a reply when the connection has nothing to deliver; true when it stayed empty.
    private bool Quiet()
    {
        if (_login?.Net is not Vorn.Net.SocketClient socket)
        {
            return true;
        }
        var until = DateTime.UtcNow + TimeSpan.FromMilliseconds(5);
        var spin = new SpinWait();
        while (socket.Waiting == 0 && DateTime.UtcNow < until)
        {
            spin.SpinOnce();
        }
        return socket.Waiting == 0;
    }

    private static string Recorder()
    {
        var lines = new List<string>
        {
            "calls = calls or {}",
            "last = nil",
            "local function record(name) return function(...) local n = select('#', ...) local parts = { name }",
            "  for i = 1, n do local v = select(i, ...) parts[#parts + 1] = type(v) == 'userdata' and 'callback' or tostring(v) end",
            "  calls[#calls + 1] = table.concat(parts, ' ') last = { ... } end end",
        };
        foreach (var f in ScriptFunctions)
        {
            var module = f[..f.IndexOf('.')];
            lines.Add($"{module} = {module} or {{}}");
            lines.Add($"{f} = record('{f}')");
        }
        return string.Join("\n", lines);
    }
}
