/*
 * Sets up everything an account login needs and lets a test start it, wait for its outcome and
 * read the results. The constructor resets the shared statics and fills them with fixed values,
 * with the service addresses taken from the running WebServer. Start creates the login, Until or
 * UntilSettled runs frames until something happens, and Passed, Screens and Steps then show what
 * did. As the settings are static, two rigs must not be alive at once.
 */
using System.Diagnostics;
using Stavix;
using Vorn.Client.Tests.Core;
using Vorn.Engine;
using Vorn.Engine.Platform;
using Vorn.Game;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Accounts;

/// <summary>
/// The account login on a test engine against the test peer's account service on loopback, with the error
/// boxes recorded. Frames run without time passing while a reply is awaited; a time-out steps the test clock.
/// </summary>
internal sealed class AccountRig : IDisposable
{
    /// <summary>
    /// Loaded into Language under the login failure's key, so a test can recognise that box by its
    /// text.
    /// </summary>
    public const string LoginFailed = "Login failed.";
    /// <summary>
    /// Measured in real time, because the test clock stands still while Until runs.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    public AccountRig(VersionInfo.BUILD_TYPE type = VersionInfo.BUILD_TYPE.DEVELOP_SPECITFY_SERVER)
    {
        Engine = new ClientTestEngine();
        GameRig.ResetStatics();
        ShippedContent.CopyUIPackages();
        // Started before ApplyConfig, which needs the addresses this server hands out.
        Web = new WebServer().Start();
        VersionInfo.BType = type;
        AppSeting.ApplyBuildSwitches(type);
        GameManager.ApplyConfig(ConfigJsonOf(Web));
        AppConst.AppID = "0123456789abcdef0123456789abcdef";
        AppConst.Version = "1.6.0";
        AppConst.platform = "PC_CLIENT";
        AppConst.channel = "google-play";
        AppConst.language = "en";
        AppConst.package_id = "mq-pc-en-01";
        Language.Replace(new Dictionary<string, string> { ["MB_NOTICE"] = "Notice", ["MB_VORNLOGIN_1"] = LoginFailed });
        Screens = new RecordingScreens(_ => { });
        Vorn.Game.UI.GameScreens.Current = Screens;
        // One fixed network interface keeps the result independent of the machine the tests run
        // on.
        VornSystemInfo.Interfaces = () => [new(true, [System.Net.IPAddress.Parse("10.1.2.3")])];
    }

    public ClientTestEngine Engine { get; }

    public EngineHost Host => Engine.Host;

    public WebServer Web { get; }

    public RecordingScreens Screens { get; }

    public VornLogin? Login { get; private set; }

    /// <summary>
    /// Filled by the login's pass callback; an entry can be null, so the count, not the value,
    /// tells that the login passed.
    /// </summary>
    public List<ServerInfo?> Passed { get; } = new();

    public LocalAttribution Attribution => (LocalAttribution)Host.Attribution;

    /// <summary>The paths of the account requests, in order.</summary>
    public string[] Steps => Web.Received.Where(r => r.Path.StartsWith("/account/", StringComparison.Ordinal)).Select(r => r.Path).ToArray();

    /// <summary>
    /// An empty stored value is returned as null, so a test has one way to check that no id is
    /// kept.
    /// </summary>
    public string? StoredId => Host.Prefs.GetString(VornSession.VornIdKey) is { Length: > 0 } id ? id : null;

    public VornLogin Start(bool newGame = false)
    {
        Login = new VornLogin(Passed.Add, null, newGame);
        Login.Create();
        return Login;
    }

    /// <summary>Frames until the login passed, a box showed or the condition holds.</summary>
    public void Until(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Patience, "the login did not reach " + what);
            // A step of zero seconds handles replies without bringing the login's own time-outs
            // closer.
            Engine.Frames(1, 0);
            Thread.Yield();
        }
    }

    /// <summary>
    /// Pass the number of boxes already shown when waiting a second time: with one old box and the
    /// default of 0, this would return at once.
    /// </summary>
    public void UntilSettled(int boxesBefore = 0) =>
        Until(() => Passed.Count > 0 || Screens.Boxes.Count > boxesBefore || Login?.block != null, "a pass, a box or the lock panel");

    public RecordingScreens.Box LastBox => Screens.Boxes[^1];

    /// <summary>A press and release on the middle of the object.</summary>
    public static void Click(Vorn.Engine.UI.UIRoot root, Vorn.Engine.UI.UIObject target)
    {
        var at = target.LocalToGlobal(new System.Numerics.Vector2(target.Width / 2, target.Height / 2));
        root.PointerDown(0, at);
        root.PointerUp(0, at);
    }

    public static ConfigJson ConfigJsonOf(WebServer web)
    {
        var c = web.Config;
        return new ConfigJson
        {
            AccountRegistertURL = c["AccountRegistertURL"],
            AccountLoginURL = c["AccountLoginURL"],
            AccountThridLoginURL = c["AccountThridLoginURL"],
            AccountCheckURL = c["AccountCheckURL"],
            AccountGetVornIdURL = c["AccountGetVornIdURL"],
            VersionCheckURL = c["VersionCheckURL"],
        };
    }

    /// <summary>
    /// The login is released first, while the server and the engine it uses still exist; the engine
    /// goes last.
    /// </summary>
    public void Dispose()
    {
        Login?.Release();
        Web.Dispose();
        GameRig.ResetStatics();
        Engine.Dispose();
    }
}
