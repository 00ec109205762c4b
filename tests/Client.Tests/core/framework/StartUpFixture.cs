using System.Diagnostics;
using System.Numerics;
using Stavix;
using Vorn.Client.Tests.Core;
using Vorn.Engine;
using Vorn.Engine.Platform;
using Vorn.Engine.UI;
using Vorn.TestPeer;
using BT = VersionInfo.BUILD_TYPE;

namespace Vorn.Client.Tests.Core.Framework;

/// <summary>
/// The client's first scene on a test engine against the test peer's web services on loopback: the developer
/// and first content host are <see cref="Web"/>, the second content host is <see cref="Standby"/>. Frames run
/// without time passing while the client waits for a reply; time-based steps advance the test clock.
/// </summary>
public sealed class StartUpFixture : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    public StartUpFixture(BT type)
    {
        Engine = new ClientTestEngine();
        GameRig.ResetStatics();
        // both serve the update tree the content packer wrote beside the tests
        Web = new WebServer { UpdateRoot = Path.Combine(AppContext.BaseDirectory, "update") }.Start();
        Standby = new WebServer { UpdateRoot = Path.Combine(AppContext.BaseDirectory, "update") }.Start();
        new BuildSettings
        {
            BuildType = type.ToString(),
            DeveloperHost = Web.BaseUrl,
            ContentHost = Web.BaseUrl,
            ContentHost2 = Standby.BaseUrl,
        }.Apply();
        AppConst.ResetForTests();
        Engine.Host.UrlOpener = Opened.Add;
    }

    public ClientTestEngine Engine { get; }

    public EngineHost Host => Engine.Host;

    public WebServer Web { get; }

    public WebServer Standby { get; }

    /// <summary>Addresses the client asked the system's browser to open.</summary>
    public List<string> Opened { get; } = new();

    public GameManager Manager => AppFacade.Instance.GetManager<GameManager>(ManagerName.Game)
        ?? throw new InvalidOperationException("the start-up manager is not there");

    public HotUI Screen => Manager.HotUI ?? throw new InvalidOperationException("the update screen is gone");

    /// <summary>The analytics events sent so far: those reaching the attribution service, or else the debug lines.</summary>
    public IReadOnlyList<string> Events
    {
        get
        {
            if (AppConst.Kochava_)
            {
                return ((LocalAttribution)Host.Attribution).Sent.Select(e => e.Name).ToList();
            }
            const string tag = "[VornKochava SendEvent] : ";
            return Engine.Lines.Select(l => l.Text)
                .Where(t => t.Contains(tag, StringComparison.Ordinal))
                .Select(t => t[(t.IndexOf(tag, StringComparison.Ordinal) + tag.Length)..].Replace("</color>", ""))
                .ToList();
        }
    }

    /// <summary>Builds the first scene and runs the frame in which the framework starts and the start-up begins.</summary>
    public void Start()
    {
        FirstScene.Build(Host);
        // Types that forward no events still show them in the debug log; the one type that silences it
        // (INPUT_SYSTEM_ID) gets it back so that its events can be checked too.
        if (!AppConst.Kochava_)
        {
            VGLog.EnableDebugLog = true;
        }
        Engine.Frames(1);
    }

    /// <summary>Runs frames until the condition holds; the clock advances by that much per frame (none by default).</summary>
    public void RunUntil(Func<bool> condition, string what, double secondsEach = 0)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Patience)
            {
                throw new TimeoutException("still waiting for " + what);
            }
            Engine.Time.Advance(secondsEach);
            Host.Frame();
            if (!condition())
            {
                Thread.Sleep(1); // a reply on loopback, not client time
            }
        }
    }

    public void RunUntilPopup(string what) => RunUntil(() => Screen.IsPopupShowing, what);

    /// <summary>Runs until the start-up has gone through the enter-game step (the object "Main" exists).</summary>
    public void RunUntilEnterGame() =>
        RunUntil(() => GameObject.Find(GameManager.MainObjectName) != null, "the enter-game step", 1.0 / 30);

    public string PopupTitle => Screen.pTitleText!.Text;

    public string PopupText => Screen.pMsgText!.Text;

    public string SureLabel => Screen.sureText!.Text;

    public string CancelLabel => Screen.cancelText!.Text;

    public void ClickSure() => Tap(Screen.sureBtn!);

    public void ClickCancel() => Tap(Screen.cancelBtn!);

    /// <summary>A real tap through the UI root's hit test at the middle of the object.</summary>
    public void Tap(UIObject target)
    {
        var at = target.LocalToGlobal(new Vector2(target.Width / 2, target.Height / 2));
        Host.UIRoot.PointerDown(0, at);
        Host.UIRoot.PointerUp(0, at);
    }

    public int Requests(WebServer server, string path) => server.ReceivedOn(path).Count;

    public void Dispose()
    {
        GameRig.CloseGameConnection();
        foreach (var name in new[] { ManagerName.Game, GameManager.MainObjectName })
        {
            if (GameObject.Find(name) is { } persistent)
            {
                GameObject.Destroy(persistent);
            }
        }
        Host.Frame();
        GameRig.ResetStatics();
        Web.Dispose();
        Standby.Dispose();
        BuildSettings.Current = new BuildSettings();
        Engine.Dispose();
    }
}
