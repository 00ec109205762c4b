/*
 * Each test starts a peer process and an X server, and Shoot runs the client against them for a
 * fixed number of frames, with scripted clicks or a picked file. Shoot returns the final picture
 * and the client's log, and the tests check both: the log tells that a step happened, the pixels
 * that its result is on screen. Clicks and probes given in design units go through At, so they
 * follow Width and Height; offsets from the window's middle are plain pixels.
 */
using System.Globalization;

namespace Vorn.Desktop.Tests;

/// <summary>
/// The client against the test peer (a process of its own) under Xvfb: the HUD's portrait placeholder when the
/// picture route fails, the store's confirm dialog and the box of a credited purchase, and the zoom panels of a
/// picked picture.
/// </summary>
public sealed class StoreAndPictureScreenshotTests
{
    private const int Width = 640;
    private const int Height = 360;
    /// <summary>
    /// Shared by WritePicture, which fills the picked file with it, and the test that looks for it
    /// on screen.
    /// </summary>
    private static readonly (byte, byte, byte) Magenta = (230, 20, 210);

    private static string Update => Path.Combine(AppContext.BaseDirectory, "update");

    // Design coordinates of the UI (2048 x 1152) in the window's pixels.
    private static (int X, int Y) At(float x, float y) => ((int)(x * Width / 2048f), (int)(y * Height / 1152f));

    [Fact]
    public void A_failed_portrait_shows_its_placeholder_and_the_store_button_opens_the_confirm_dialog()
    {
        using var peer = PeerProcess.Start(Update, "/avatar/playerPortrait/head_1.png=404");
        using var x = new Xvfb();
        // At scales by 0.3125 and cuts the fraction off: (1850, 198) gives 578.125 and 61.875, so
        // the click lands on (578, 61).
        var store = At(1850, 198);
        // The number before a click is its frame; one at 420 of 480 leaves 60 frames for the
        // dialog to appear.
        var (shot, log) = Shoot(x.Display, peer, 480, null, $"420 click {store.X} {store.Y}");

        Assert.Contains("load icon error ! HTTP/1.1 404", log);
        // The placeholder is the common package's picture, not the peer's green portrait.
        var head = At(94, 218);
        var portrait = shot.Region(head.X - 8, head.Y - 8, head.X + 8, head.Y + 8).ToArray();
        Assert.DoesNotContain(portrait, p => PngPixels.Distance(p, (70, 170, 90)) < 40);
        // The region is 16 x 16, so more than 85 of its 256 pixels must be the placeholder's grey.
        // The check above alone would also pass on an empty spot.
        Assert.True(portrait.Count(p => PngPixels.Distance(p, (180, 180, 190)) < 40) > portrait.Length / 3, "no placeholder where the portrait goes");
        // The dialog's dark face with its product and price, in the middle of the window.
        var face = shot.Region(Width / 2 - 100, Height / 2 + 15, Width / 2 + 80, Height / 2 + 22).ToArray();
        // Only half of the strip has to be face colour, which leaves room for text drawn over it.
        Assert.True(face.Count(p => PngPixels.Distance(p, (24, 30, 44)) < 30) > face.Length / 2, "no confirm dialog in the middle");
        Assert.Contains("Purchasing product success: 'coins_direct_100'", log);
    }

    [Fact]
    public void Buy_in_the_dialog_ends_in_the_purchase_complete_box_and_the_peer_credits_once()
    {
        using var peer = PeerProcess.Start(Update, "/unused/=500");
        using var x = new Xvfb();
        var store = At(1850, 198);
        var buy = At(804, 711);
        // The second click needs the dialog opened by the first, hence 60 frames between them; 120
        // more let the purchase finish before the picture is taken.
        var (shot, log) = Shoot(x.Display, peer, 600, null, $"420 click {store.X} {store.Y}", $"480 click {buy.X} {buy.Y}");

        Assert.Contains("bill call back success", log);
        // Single fails on no credit and on a second one alike, so a purchase credited twice is
        // caught here.
        Assert.Single(peer.Log.Split('\n'), l => l.Contains("pay: credited order", StringComparison.Ordinal));
        // The message box's light face in the middle of the window.
        var face = shot.Region(Width / 2 - 100, Height / 2 + 24, Width / 2 + 100, Height / 2 + 32).ToArray();
        // The confirm dialog's face is dark (24, 30, 44), so a dialog still open in the middle
        // cannot pass for this light box.
        Assert.True(face.Count(p => PngPixels.Distance(p, (244, 239, 228)) < 40) > face.Length / 2, "no message box in the middle");
    }

    [Fact]
    public void A_picked_file_shows_in_the_zoom_panels()
    {
        using var peer = PeerProcess.Start(Update, "/unused/=500");
        using var x = new Xvfb();
        var (shot, log) = Shoot(x.Display, peer, 480, WritePicture);

        Assert.Contains("image picker: picked", log);
        var centre = shot.Region(Width / 2 - 20, Height / 2 - 10, Width / 2 + 20, Height / 2 + 10).ToArray();
        // The region is 40 x 20, so more than 600 of its 800 pixels must be magenta.
        Assert.True(centre.Count(p => PngPixels.Distance(p, Magenta) < 40) > centre.Length * 3 / 4, "the picture is not in the middle");
        var slider = At(1024, 960);
        Assert.True(PngPixels.Distance(shot.Pixel(slider.X - 20, slider.Y), (217, 164, 65)) < 60, "no slider bar");
    }

    /// <summary>
    /// One opaque colour fills the picture, so its middle looks the same however the panels scale
    /// or crop it.
    /// </summary>
    private static string WritePicture(string dir)
    {
        var path = Path.Combine(dir, "mine.png");
        var rgba = new byte[400 * 300 * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (Magenta.Item1, Magenta.Item2, Magenta.Item3, 255);
        }
        File.WriteAllBytes(path, new Vorn.Engine.Picture(400, 300, rgba).EncodePng());
        return path;
    }

    /// <summary>
    /// Writes settings, click script and picked file into a temporary folder, runs the client to
    /// its end and hands back picture and log.
    /// </summary>
    private static (PngPixels Shot, string Log) Shoot(string display, PeerProcess peer, int frames, Func<string, string>? pick, params string[] input)
    {
        // The callback returns nothing, so its results leave through these two locals; the picture
        // is read inside it, while the folder is sure to exist.
        PngPixels? png = null;
        var output = "";
        ClientProcess.InDataFolder(dir =>
        {
            var web = peer.WebUrl;
            var settings = ClientSettings.Write(dir, web, peer.GamePort.ToString(CultureInfo.InvariantCulture),
                $"\"storeUrl\": \"{web}/appstore/\", \"attributionUrl\": \"{web}/attribution\"");
            var shot = Path.Combine(dir, "shot.png");
            var args = new List<string> { "--settings", settings, "--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture),
                "--data", OpeningStory.Seen(Path.Combine(dir, "data")), "--no-scene" };
            if (input.Length > 0)
            {
                var script = Path.Combine(dir, "input.txt");
                File.WriteAllLines(script, input);
                args.AddRange(["--input", script]);
            }
            if (pick != null)
            {
                // The picture is made only now because pick needs the folder that InDataFolder
                // supplies.
                args.AddRange(["--pick-file", pick(dir)]);
            }
            var (code, log) = ClientProcess.Run(display, args.ToArray());
            // Checked before the picture is read, so a client that failed shows its log and not a
            // missing file.
            Assert.True(code == 0, log);
            output = log;
            png = PngPixels.Read(shot);
        });
        return (png!, output);
    }
}
