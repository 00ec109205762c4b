/*
 * Draws world-space UI panels into a small render texture and checks the pixels read back. Each
 * test runs inside UIDrawingTests.InWindow, registers Package, places its panels and takes a
 * camera from Eye. The order matters after that: scene.Prepare brings the panels' own textures up
 * to date, camera.Render then draws them into the target, and Pixel reads that target. The Renders
 * and PageCount counters show what the pixels can't, namely how often a panel was redrawn and how
 * many pages the panels fill.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Vorn.Desktop.Scene;
using Vorn.Desktop.UI;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Desktop.Tests;

/// <summary>World-space panels in a real window: the component drawn at its object, from a texture drawn again only on change.</summary>
public class WorldPanelDrawingTests
{
    /// <summary>
    /// The card is one red all over apart from its digit, so it can't reveal a flipped drawing; the
    /// split component, green over blue, can.
    /// </summary>
    private const string Package = """
        { "name": "p", "items": [
          { "name": "card", "type": "component", "width": 200, "height": 100, "children": [
            { "type": "graph", "name": "bg", "width": 200, "height": 100, "fill": "#D02020" },
            { "type": "text", "name": "num", "width": 200, "height": 100, "fontSize": 40, "color": "#FFFFFF", "text": "1" } ] },
          { "name": "split", "type": "component", "width": 200, "height": 100, "children": [
            { "type": "graph", "name": "top", "width": 200, "height": 50, "fill": "#20D020" },
            { "type": "graph", "name": "bottom", "y": 50, "width": 200, "height": 50, "fill": "#2020D0" } ] } ] }
        """;

    [Fact]
    public void A_panel_shows_its_component_at_its_object_and_is_drawn_again_only_when_it_changes() =>
        UIDrawingTests.InWindow((host, ui) =>
        {
            using var scene = new SceneRenderer(host, ui.Fonts, ui.Textures, ui);
            host.UI.Packages.AddPackage("p", new UIMemorySource("test").With(UIPackage.DescriptionFile, Encoding.UTF8.GetBytes(Package)));
            var panel = new GameObject(host, "card").AddComponent<UIWorldPanel>();
            panel.packageName = "p";
            panel.componentName = "card";
            // The middle pivot puts the component's centre on the object at the origin, which is
            // where pixel 32, 32 looks.
            panel.pivot = new Vector2(0.5f, 0.5f);
            // At a hundredth of its size the 200 by 100 component leaves black around it in the
            // view, which the corner check relies on.
            panel.transform.localScale = new Vector3(0.01f);

            var camera = Eye(host);

            scene.Prepare();
            // The second call has nothing new to draw, so the count must stay at 1; the pair after
            // the text change raises it by one only, to 2.
            scene.Prepare();
            Assert.Equal(1, scene.Panels!.Renders);
            ((UITextField)panel.ui!.GetChild("num")!).Text = "2";
            scene.Prepare();
            scene.Prepare();
            Assert.Equal(2, scene.Panels.Renders);

            camera.Render();
            var (centre, corner) = (Pixel(camera.targetTexture!, 32, 32), Pixel(camera.targetTexture!, 2, 2));
            // The card's #D02020 is 208, 32, 32, so these limits leave room for blending while
            // still ruling out black and white.
            Assert.True(centre.R > 150 && centre.G < 90, $"centre {centre.R},{centre.G},{centre.B}");
            Assert.True(corner.R + corner.G + corner.B < 30, $"corner {corner.R},{corner.G},{corner.B}");

            // With the component hidden, the centre must fall from red back to the black clear
            // colour.
            panel.ui.Visible = false;
            scene.Prepare();
            camera.Render();
            Assert.True(Pixel(camera.targetTexture!, 32, 32).R < 30);
        });

    [Fact]
    public void Panels_share_a_page_each_drawing_its_own_place_upright_and_a_freed_place_is_taken_again() =>
        UIDrawingTests.InWindow((host, ui) =>
        {
            using var scene = new SceneRenderer(host, ui.Fonts, ui.Textures, ui);
            host.UI.Packages.AddPackage("p", new UIMemorySource("test").With(UIPackage.DescriptionFile, Encoding.UTF8.GetBytes(Package)));
            // Builds a centred panel at the given point; the component's name also names the
            // object, so two cards may share a name.
            UIWorldPanel Panel(string component, Vector3 at)
            {
                var p = new GameObject(host, component).AddComponent<UIWorldPanel>();
                p.packageName = "p";
                p.componentName = component;
                p.pivot = new Vector2(0.5f, 0.5f);
                p.transform.localScale = new Vector3(0.01f);
                p.transform.position = at;
                return p;
            }
            // The red card first, out of view, so that the split one sits below it on the page.
            var card = Panel("card", new Vector3(50, 0, 0));
            var split = Panel("split", Vector3.Zero);
            var camera = Eye(host);

            scene.Prepare();
            camera.Render();
            // Both panels fit on one page, so the colours below also prove that the split panel
            // samples its own place: any of the card's red would break the R limits.
            Assert.Equal(1, scene.Panels!.PageCount);
            // The target is read bottom row first: row 36 is above the centre, row 28 below it.
            var (upper, lower) = (Pixel(camera.targetTexture!, 32, 36), Pixel(camera.targetTexture!, 32, 28));
            // Green is 32, 208, 32 and blue 32, 32, 208; an upside-down panel would swap them and
            // fail both checks.
            Assert.True(upper.G > 150 && upper.R < 90 && upper.B < 90, $"upper {upper.R},{upper.G},{upper.B}");
            Assert.True(lower.B > 150 && lower.R < 90 && lower.G < 90, $"lower {lower.R},{lower.G},{lower.B}");

            // Unseen long enough, the card's place goes back to the page; a new card takes it.
            card.gameObject.SetActive(false);
            // Moves the split panel aside so that only the new card can colour the centre later.
            split.transform.position = new Vector3(50, 0, 0);
            // Each Prepare counts as one more pass with the card unseen; the 100 passes must
            // outlast the time the renderer holds a place.
            for (var i = 0; i < 100; i++)
            {
                scene.Prepare();
            }
            var again = Panel("card", Vector3.Zero);
            scene.Prepare();
            camera.Render();
            var centre = Pixel(camera.targetTexture!, 32, 32);
            Assert.True(centre.R > 150 && centre.G < 90 && centre.B < 90, $"centre {centre.R},{centre.G},{centre.B}");
            // Still one page after a third panel: the new card found room without opening another.
            Assert.Equal(1, scene.Panels.PageCount);
            Assert.NotNull(again.ui);
        });

    /// <summary>
    /// Copies the whole texture back into an image to read one pixel, with y counted from the
    /// bottom row. The texture's RendererData must be a TextureRegion, or the cast throws.
    /// </summary>
    private static Color Pixel(RenderTexture texture, int x, int y)
    {
        var region = (TextureRegion)texture.Texture.RendererData!;
        var image = Raylib.LoadImageFromTexture(region.Texture);
        var c = Raylib.GetImageColor(image, x, y);
        // The image is native memory that the garbage collector doesn't free; the colour is
        // already a copy by now.
        Raylib.UnloadImage(image);
        return c;
    }

    // A camera 3 units in front of the origin drawing into a 64 x 64 target on black, rendered only when asked.
    private static Camera Eye(EngineHost host)
    {
        var eye = new GameObject(host, "eye");
        // Left unrotated, the camera looks along positive z, so the origin lands in the middle of
        // the target.
        eye.transform.position = new Vector3(0, 0, -3);
        var camera = eye.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = UIColor.Black;
        camera.targetTexture = new RenderTexture(64, 64);
        camera.enabled = false;
        return camera;
    }
}
