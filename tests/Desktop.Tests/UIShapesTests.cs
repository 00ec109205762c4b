using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vorn.Desktop.UI;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Desktop.Tests;

/// <summary>The shipped pages in windows of other shapes than the design's, and the HUD's empty middle under a click.</summary>
public class UIShapesTests
{
    private static PngPixels Shoot(int width, int height, string page)
    {
        using var x = new Xvfb();
        PngPixels? png = null;
        ClientProcess.InDataFolder(dir =>
        {
            var shot = Path.Combine(dir, "shot.png");
            var (code, log) = ClientProcess.Run(x.Display, "--screenshot", shot, "--frames", "12", "--width", width.ToString(CultureInfo.InvariantCulture),
                "--height", height.ToString(CultureInfo.InvariantCulture), "--data", dir, "--show-page", page);
            Assert.True(code == 0, log);
            Assert.DoesNotContain("[Error]", log);
            png = PngPixels.Read(shot);
        });
        return png!;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 900)]
    [InlineData(1800, 600)]
    public void The_hud_bars_reach_the_edges_and_corners_of_any_window_shape(int w, int h)
    {
        var png = Shoot(w, h, "hud");
        Assert.Equal((w, h), (png.Width, png.Height));
        var s = Math.Min(w / 2048f, h / 1152f);
        // The top bar runs from corner to corner and ends 130 design units down.
        var bar = png.Pixel(3, 3);
        var barBottom = (int)(130 * s);
        foreach (var (px, py) in new[] { (w - 3, 3), (3, barBottom - 3), (w - 3, barBottom - 3), (w / 2, barBottom - 3) })
        {
            Assert.True(PngPixels.Distance(png.Pixel(px, py), bar) < 12, $"({px}, {py}) is {png.Pixel(px, py)}, the bar is {bar}");
        }
        Assert.True(PngPixels.Distance(png.Pixel(w - 3, barBottom + 4), bar) > 10, "the bar runs on below its height");
        // The switch button keeps 48 x 36 design units to the bottom right corner.
        var (right, bottom) = (w - 48 * s, h - 36 * s);
        var face = png.Pixel((int)(right - 6), (int)(bottom - 6));
        Assert.True(face.B > 150 && face.R < 120, $"button face {face}");
        var beyond = png.Pixel((int)(right + 6), (int)(bottom + 6));
        Assert.False(beyond.B > 150 && beyond.R < 120, $"the button runs on past its corner: {beyond}");
        // The view's name sits at the bottom left.
        var light = png.Region((int)(24 * s), (int)(h - 112 * s), (int)(200 * s), (int)(h - 32 * s)).Count(p => p.R > 200 && p.G > 200);
        Assert.True(light > 10, $"{light} light pixels of 'City'");
    }

    [Fact]
    public void Texts_of_twice_the_english_length_stay_inside_the_message_box()
    {
        const int w = 1280, h = 720;
        var png = Shoot(w, h, "longtext");
        var s = Math.Min(w / 2048f, h / 1152f);
        var (x0, y0) = ((w - 1100 * s) / 2, (h - 620 * s) / 2);
        (int X, int Y) At(float dx, float dy) => ((int)MathF.Round(x0 + dx * s), (int)MathF.Round(y0 + dy * s));
        var shade = png.Pixel(5, 5);
        // Outside the panel nothing but the modal shade.
        var (left, top) = At(-4, -4);
        var (right, bottom) = At(1104, 624);
        var outside = 0;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if ((x < left || x > right || y < top || y > bottom) && PngPixels.Distance(png.Pixel(x, y), shade) > 30)
                {
                    outside++;
                }
            }
        }
        Assert.Equal(0, outside);
        var paper = png.Pixel(At(40, 150).X, At(40, 150).Y);
        bool Ink((byte R, byte G, byte B) p) => PngPixels.Distance(p, paper) > 150;
        // The body's ink stays between the title bar and the buttons and inside its margins.
        var (bx0, by0) = At(70, 140);
        var (bx1, by1) = At(1030, 440);
        var (px0, py0) = At(24, 136);
        var (px1, py1) = At(1076, 466);
        var stray = png.Region(px0, py0, px1, py1).Select((p, i) => (p, i)).Count(t =>
        {
            var (x, y) = (px0 + t.i % (px1 - px0), py0 + t.i / (px1 - px0));
            return Ink(t.p) && (x < bx0 || x > bx1 || y < by0 || y > by1);
        });
        Assert.Equal(0, stray);
        Assert.True(png.Region(bx0, by0, bx1, by1).Count(Ink) > 500, "the body text is not drawn");
        // The title is drawn in its bar, and the captions inside their buttons.
        var (tx0, ty0) = At(20, 20);
        var (tx1, ty1) = At(1080, 130);
        Assert.True(png.Region(tx0, ty0, tx1, ty1).Count(p => p.R > 200 && p.G > 190) > 100, "the title is not drawn");
        foreach (var button in new[] { 180f, 620f })
        {
            var (cx0, cy0) = At(button, 470);
            var (cx1, cy1) = At(button + 300, 566);
            Assert.True(png.Region(cx0 + 2, cy0 + 2, cx1 - 2, cy1 - 2).Count(p => p.R > 200 && p.G > 200 && p.B > 200) > 30, $"the caption at {button} is not drawn");
            // A caption cut at the button's edges would reach them: the outer columns inside the border stay clear.
            var edges = png.Region(cx0 + 2, cy0 + 4, cx0 + 6, cy1 - 4).Concat(png.Region(cx1 - 6, cy0 + 4, cx1 - 2, cy1 - 4))
                .Count(p => p.R > 200 && p.G > 200 && p.B > 200);
            Assert.Equal(0, edges);
        }
    }

    [Fact]
    public void A_click_on_the_empty_middle_of_the_hud_reaches_the_scene_and_one_on_its_button_does_not() => TestWindow.Run(1280, 720, host =>
    {
        // The HUD as its page builds it: the shipped package's component in a full-screen window.
        Assert.True(ShippedPackages.UnpackIntoDataFolder());
        foreach (var name in new[] { "common", "main" })
        {
            var bundle = AssetBundle.LoadFromMemory(host, File.ReadAllBytes(Stavix.Util.DataPath + "ui/" + name + ".ab"), "ui/" + name);
            host.UI.Packages.AddPackage("UI/" + name, new UIBundleSource(bundle));
        }
        var hud = new UIWindow { Name = "UIMain", ContentPane = (UIComponent)host.UI.Packages.CreateObject("main", "UIMain")! };
        hud.MakeFullScreen();
        hud.Show();
        var clicks = 0;
        hud.ContentPane!.GetChild("btn_switch")!.OnClick.Add(() => clicks++);
        var taps = new List<Vector3>();
        var camera = new GameObject(host, "Main Camera").AddComponent<TouchInputController>();
        camera.OnInputClick += (p, _, _) => taps.Add(p);
        // The window's own input path: scripted steps in place of the mouse, one frame at a time.
        var input = new UIInputBridge { Script = InputScript.Parse(["2 click 640 360", "6 click 1180 670"], "steps") };
        using var renderer = new UIRenderer(host.UI);
        for (var frame = 1; frame <= 10; frame++)
        {
            input.Poll(host.UIRoot, host.Pointer, frame);
            host.Tick();
            renderer.Prepare(host.UIRoot);
            Raylib.BeginDrawing();
            renderer.Draw(host.UIRoot);
            Raylib.EndDrawing();
            host.EndFrame();
            if (frame == 4)
            {
                Assert.Equal(new[] { new Vector3(640, 720 - 360, 0) }, taps);
            }
        }
        Assert.Single(taps);
        Assert.Equal(1, clicks);
    });
}
