/*
 * Runs the client inside the test process, in a window on a virtual display, against a peer that
 * has locked the account for 30 days. Frames are driven by hand until the login's lock panel
 * exists; then its place, text and order are checked, and one more run of the window writes the
 * screenshot whose pixels are compared. Host, build settings and DISPLAY are shared by the whole
 * process, so the finally block puts them back.
 */
using System.Diagnostics;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Desktop.Tests;

/// <summary>The whole client in a real window against the test peer, whose account service locks the player's account.</summary>
public sealed class AccountLockScreenshotTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void A_locked_account_shows_the_lock_panel_with_its_days_above_everything()
    {
        using var x = new Xvfb();
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // Must happen before the window opens, because that is when the display is looked up.
        setenv("DISPLAY", x.Display, 1);
        using var peer = new InProcessPeer();
        var (game, web) = (peer.Game, peer.Web);
        web.Accounts.SetLock("locked-account", "30");
        var data = Path.Combine(Path.GetTempPath(), "vorn-lock-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(data, "lock.png");
        // The whole client on the real clock, as the program runs it: its start-up requests wait on loopback replies
        // that a stepped clock could overtake on a loaded machine; nothing here is timed.
        var host = new EngineHost(new EngineOptions { PersistentDataPath = data });
        EngineHost.Current = host;
        var lines = new List<string>();
        host.Log.MessageReceived += (text, _, _) =>
        {
            // Log messages may arrive from threads other than the one running the frames.
            lock (lines)
            {
                lines.Add(text);
            }
        };
        try
        {
            new BuildSettings { BuildType = nameof(VersionInfo.BUILD_TYPE.DEVELOP_SPECITFY_SERVER), DeveloperHost = web.BaseUrl, SpecifyPort = game.Port }.Apply();
            // The same id as given to SetLock above; with another one the login would not meet the
            // lock.
            host.Prefs.SetString(VornSession.VornIdKey, "locked-account");
            host.Prefs.SetInt(Stavix.AppConst.CutSceneString, 1);
            var options = DesktopOptions.Parse(["--screenshot", shot, "--frames", "1", "--width", "800", "--height", "450"], out _)!;
            using var window = new DesktopWindow(host, options);
            window.Open();
            Vorn.Client.FirstScene.Build(host);

            var watch = Stopwatch.StartNew();
            UIComponent? panel = null;
            // The panel appears only after replies from the peer, so the number of frames is open
            // and the time limit ends a run that hangs.
            while ((panel = Vorn.Game.Main.Inst?.m_aGameApp?.m_aVornLogin?.block) == null)
            {
                Assert.True(watch.Elapsed < Patience, "the lock panel did not show; the log ends with:\n" + string.Join("\n", lines.TakeLast(15)));
                host.Frame();
                Thread.Yield();
            }
            Assert.Same(host.UIRoot, panel.Parent);
            Assert.Equal(" 30 day", Assert.IsAssignableFrom<UITextField>(panel.GetChild("n6")).Text);
            Assert.Equal(10000000, panel.SortingOrder);
            // The lock stops the login early: the server list is not asked for and the game server
            // receives nothing.
            Assert.DoesNotContain(web.Received, r => r.Path == "/serverlist");
            Assert.Empty(game.Received);

            window.Run();
            var png = PngPixels.Read(shot);
            // 800 x 450 shows the design at 0.390625: the title bar at (220, 150), the quit button's face at (250, 284).
            Assert.True(Distance(Pixel(png, 220, 150), (0x2F, 0x3B, 0x52)) < 40, "the panel's title bar is not drawn");
            Assert.True(Distance(Pixel(png, 250, 284), (0x3C, 0x7D, 0xD9)) < 40, "the quit button is not drawn");
        }
        finally
        {
            // The window is already disposed here, as its using ends with the try block. These
            // objects are looked up by name while the host is still current, so this comes before
            // Reset.
            foreach (var name in new[] { Stavix.ManagerName.Game, Stavix.GameManager.MainObjectName })
            {
                if (GameObject.Find(name) is { } persistent)
                {
                    GameObject.Destroy(persistent);
                }
            }
            EngineHost.Reset();
            BuildSettings.Current = new BuildSettings();
            if (display != null)
            {
                setenv("DISPLAY", display, 1);
            }
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }

    private static (byte R, byte G, byte B) Pixel(PngPixels png, int x, int y)
    {
        // Pixels lie row by row: (220, 150) in a picture 800 wide is pixel 150 * 800 + 220 =
        // 120220, times the channels for its first byte.
        var i = (y * png.Width + x) * png.Channels;
        return (png.Pixels[i], png.Pixels[i + 1], png.Pixels[i + 2]);
    }

    /// <summary>
    /// Sum of the three channel differences, from 0 for equal colours to 765 for black against
    /// white.
    /// </summary>
    private static int Distance((byte R, byte G, byte B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>
    /// On Unix, Environment.SetEnvironmentVariable changes only .NET's own copy, while native
    /// window code reads the C library's environment.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);
}
