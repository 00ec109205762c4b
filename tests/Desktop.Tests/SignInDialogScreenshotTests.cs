/*
 * Opens the sign-in dialog in a real window on a private X server, checks its object tree, then
 * checks the pixels of the picture the run leaves behind. The tree is asserted before the window
 * runs, so a missing child fails by name and not as a wrong colour. DISPLAY and EngineHost.Current
 * are shared by the whole process, so both are set before the window opens and handled again in
 * the finally block.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Platform;
using Vorn.Engine.UI;

namespace Vorn.Desktop.Tests;

/// <summary>The desktop's social sign-in dialog in a real window, as the player sees it when a channel asks to sign in.</summary>
public sealed class SignInDialogScreenshotTests
{
    [Fact]
    public void The_sign_in_dialog_shows_its_name_field_and_both_buttons_above_the_game()
    {
        using var x = new Xvfb();
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // Must come before the window opens, since native code looks DISPLAY up in the C
        // environment, which .NET's own setter does not change on Unix.
        setenv("DISPLAY", x.Display, 1);
        var data = Path.Combine(Path.GetTempPath(), "vorn-signin-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(data, "signin.png");
        var host = new EngineHost(new EngineOptions { TimeSource = new ManualTimeSource(), PersistentDataPath = data });
        EngineHost.Current = host;
        try
        {
            // 800 / 2048 and 450 / 1152 are both 0.390625, so one factor turns design units into
            // pixels on both axes.
            var options = DesktopOptions.Parse(["--screenshot", shot, "--frames", "3", "--width", "800", "--height", "450"], out _)!;
            using var window = new DesktopWindow(host, options);
            window.Open();
            // Something of the game below it, which the dialog covers.
            var below = new UIGraph();
            below.SetSize(2048, 1152);
            below.DrawRect(0, UIColor.White, new UIColor(120, 40, 40));
            host.UIRoot.AddChild(below);
            var social = (LocalSocialLogin)host.Social;
            // The dialog is read on the next line without a frame in between, so the call has to
            // create it before returning.
            social.LogInWithReadPermissions(["public_profile"], _ => { });
            var dialog = social.Dialog!;
            Assert.Equal(["shade", "bg", "title", "frame_name", "input_name", "button_signin", "button_cancel"], dialog.Children.Select(c => c.Name));
            Assert.Equal(["Sign in", "Cancel"], new[] { "button_signin", "button_cancel" }
                .Select(b => ((UITextField)((UIComponent)dialog.GetChild(b)!).GetChild("title")!).Text));

            window.Run();
            var png = PngPixels.Read(shot);
            // 800 x 450 shows the design at 0.390625; the 800 x 420 dialog is centred: (244, 143) to (556, 307).
            Vector2 Design(UIObject o, float x, float y) => host.UIRoot.GlobalToLocal(o.LocalToGlobal(new Vector2(x, y))) * 0.390625f;
            (byte, byte, byte) At(UIObject o) => png.Pixel((int)Design(o, 12, o.Height / 2).X, (int)Design(o, 12, o.Height / 2).Y);
            // The game below shows through the shade, darkened.
            var outside = png.Pixel(20, 20);
            // The fill's red is 120: without the shade it would break the upper bound, and under
            // an opaque black one the lower.
            Assert.True(outside.Item1 is > 40 and < 115 && outside.Item2 < 40, "the game below is not drawn under the shade");
            Assert.True(PngPixels.Distance(png.Pixel(250, 170), (24, 30, 44)) < 40, "the dialog's background is not drawn");
            // At probes 12 design units, under 5 pixels, inside the left edge at half height.
            Assert.True(PngPixels.Distance(At(dialog.GetChild("frame_name")!), (244, 239, 228)) < 40, "the name field is not drawn");
            foreach (var button in new[] { "button_signin", "button_cancel" })
            {
                Assert.True(PngPixels.Distance(At(dialog.GetChild(button)!), (64, 84, 120)) < 40, button + " is not drawn");
            }
            // Each button carries its text: light pixels inside its face.
            foreach (var button in new[] { "button_signin", "button_cancel" })
            {
                var b = dialog.GetChild(button)!;
                var x0 = (int)Design(b, 0, 0).X + 4;
                var y0 = (int)Design(b, 0, 0).Y + 4;
                Assert.True(png.Region(x0, y0, x0 + 120, y0 + 26).Count(p => PngPixels.Distance(p, (64, 84, 120)) > 150) > 10, button + " has no text");
            }
        }
        finally
        {
            // The window is declared inside the try, so it is already disposed here, while the X
            // server outlives this block.
            EngineHost.Reset();
            if (display != null)
            {
                setenv("DISPLAY", display, 1);
            }
            // A failure before anything is written may leave no folder, and Delete would then
            // throw and hide the first error.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);
}
