using Raylib_cs;
using Vorn.Desktop.UI;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Desktop.Tests;

public class UIDrawingTests
{
    /// <summary>Runs the client at 800 x 450 until its screenshot; the screenshot's pixels.</summary>
    private static PngPixels Shoot(int frames, params string[] args)
    {
        using var x = new Xvfb();
        PngPixels? png = null;
        ClientProcess.InDataFolder(dir =>
        {
            var shot = Path.Combine(dir, "shot.png");
            var (code, log) = ClientProcess.Run(x.Display, new[] { "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--width", "800", "--height", "450", "--data", dir }.Concat(args).ToArray());
            Assert.True(code == 0, log);
            Assert.DoesNotContain("[Error]", log);
            png = PngPixels.Read(shot);
        });
        return png!;
    }

    [Fact]
    public void A_package_component_is_drawn_over_the_background_with_its_button_text()
    {
        var png = Shoot(3, "--show-ui", "common/Component_messagebox");
        // 800 x 450 shows the 2048 x 1152 design at 0.390625; the 1100 x 620 box is centred at (400, 225).
        var background = png.Pixel(10, 10);
        // The OK button spans x 256..372 on screen.
        AssertBoxWithButton(png, background, 256, 372);
        Assert.Equal(0, png.Region(20, 20, 200, 100).Count(p => PngPixels.Distance(p, background) > 30)); // outside the box: untouched
    }

    [Fact]
    public void The_message_box_page_is_drawn_over_the_loading_page()
    {
        // The box opens through the shipped script page, as the connection's fatal-status box does.
        var png = Shoot(20, "--show-page", "loading", "--show-page", "messagebox");
        var background = png.Pixel(10, 10); // the loading page's cover, under the box's modal shade
        // With no cancel callback the OK button sits alone in the middle: x 341..458 on screen.
        AssertBoxWithButton(png, background, 341, 458);
        // The loading page's bar (45 percent, x 127..373 at y 360) still shows below the box.
        Assert.True(PngPixels.Distance(png.Pixel(200, 360), background) > 60, "the loading bar is not drawn");
        Assert.Equal(0, png.Region(20, 20, 120, 80).Count(p => PngPixels.Distance(p, background) > 30));
    }

    [Fact]
    public void Text_is_drawn_into_its_texture_only_when_it_changes() => InWindow((host, renderer) =>
    {
        var text = new UITextField { Text = "Vorn 协议", FontSize = 40, Color = UIColor.White };
        host.UIRoot.AddChild(text);
        renderer.Prepare(host.UIRoot);
        renderer.Prepare(host.UIRoot);
        Assert.Equal(1, renderer.Text.Renders);
        text.Color = new UIColor(255, 0, 0);
        renderer.Prepare(host.UIRoot);
        Assert.Equal(2, renderer.Text.Renders);
        text.Visible = false;
        for (var i = 0; i < 100; i++)
        {
            renderer.Prepare(host.UIRoot);
        }
        Assert.Equal(0, renderer.Text.Count); // an unseen field's texture is given back
    });

    [Fact]
    public void New_characters_of_many_texts_build_the_font_atlases_once_in_a_frame() => InWindow((host, renderer) =>
    {
        // Cyrillic is outside the first rasterised set; each field brings letters of its own.
        foreach (var word in new[] { "Привет", "Жизнь", "Щука", "Юность" })
        {
            host.UIRoot.AddChild(new UITextField { Text = word, FontSize = 30, Color = UIColor.White });
        }
        var before = renderer.Fonts.Builds;
        renderer.Prepare(host.UIRoot);
        Assert.Equal(4, renderer.Text.Renders);
        Assert.Equal(before + 1, renderer.Fonts.Builds);
        renderer.Prepare(host.UIRoot);
        Assert.Equal(before + 1, renderer.Fonts.Builds); // nothing new: no build
    });

    /// <summary>Runs the body with a hidden window of its own X server and a renderer of a fresh engine.</summary>
    private static void InWindow(Action<EngineHost, UIRenderer> body) => TestWindow.Run(320, 180, host =>
    {
        using var renderer = new UIRenderer(host.UI);
        body(host, renderer);
    });

    // The box stands out from the background at its centre, and the button between left and right (y 288..325
    // on screen) shows its blue face carrying light title pixels.
    private static void AssertBoxWithButton(PngPixels png, (byte R, byte G, byte B) background, int left, int right)
    {
        var box = png.Pixel(400, 250);
        Assert.True(PngPixels.Distance(background, box) > 200, $"box {box} against background {background}");
        var face = png.Pixel(left + 6, 293);
        Assert.True(face.B > 150 && face.R < 120, $"button face {face}");
        var light = png.Region(left, 288, right, 325).Count(p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.InRange(light, 20, 1500);
    }
}
