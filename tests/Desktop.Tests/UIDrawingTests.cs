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

    [Fact]
    public void Pictures_decode_when_first_drawn_into_as_many_atlas_pages_as_they_need_and_a_bad_one_is_said_once() => InWindow((host, renderer) =>
    {
        // Six pictures of 1000 x 1000: four fill a 2048 page, so five drawn take two pages and the sixth is never decoded.
        var dir = Path.Combine(Path.GetTempPath(), "vorn-atlas-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var source = new UIMemorySource("pictures");
            var items = new List<string>();
            for (var i = 0; i < 6; i++)
            {
                var image = Raylib.GenImageColor(1000, 1000, new Color(40 * i, 100, 200, 255));
                var file = Path.Combine(dir, $"p{i}.png");
                Assert.True(Raylib.ExportImage(image, file));
                Raylib.UnloadImage(image);
                source.With($"p{i}.png", File.ReadAllBytes(file));
                items.Add($$"""{ "name": "p{{i}}", "type": "image", "file": "p{{i}}.png" }""");
            }
            // A picture whose header is right and whose data is not.
            var broken = File.ReadAllBytes(Path.Combine(dir, "p0.png"));
            Array.Fill(broken, (byte)0x5A, 40, broken.Length - 60);
            source.With("bad.png", broken);
            items.Add("""{ "name": "bad", "type": "image", "file": "bad.png" }""");
            source.With(UIPackage.DescriptionFile, System.Text.Encoding.UTF8.GetBytes($$"""{ "name": "pictures", "items": [ {{string.Join(",", items)}} ] }"""));
            var package = host.UI.Packages.AddPackage("pictures", source)!;
            var errors = new List<string>();
            host.Log.MessageReceived += (text, _, type) => { if (type == LogType.Error) errors.Add(text); };
            foreach (var name in new[] { "p0", "p1", "p2", "p3", "p4", "bad" })
            {
                var shown = new UIImage { Item = package.GetItem(name) };
                shown.SetSize(100, 100);
                host.UIRoot.AddChild(shown);
            }
            for (var frame = 0; frame < 30; frame++)
            {
                renderer.Prepare(host.UIRoot);
                Raylib.BeginDrawing();
                renderer.Draw(host.UIRoot);
                Raylib.EndDrawing();
            }
            Assert.Equal(2, renderer.Textures.PageCount);
            Assert.Equal(6, renderer.Textures.Decoded); // five pictures and the bad one, each once
            Assert.Contains("bad could not be decoded", Assert.Single(errors));
            host.UI.Packages.RemovePackage("pictures");
            Assert.Equal(0, renderer.Textures.PageCount);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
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
