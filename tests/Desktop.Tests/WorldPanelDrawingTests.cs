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
    private const string Package = """
        { "name": "p", "items": [
          { "name": "card", "type": "component", "width": 200, "height": 100, "children": [
            { "type": "graph", "name": "bg", "width": 200, "height": 100, "fill": "#D02020" },
            { "type": "text", "name": "num", "width": 200, "height": 100, "fontSize": 40, "color": "#FFFFFF", "text": "1" } ] } ] }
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
            panel.pivot = new Vector2(0.5f, 0.5f);
            panel.transform.localScale = new Vector3(0.01f);

            var eye = new GameObject(host, "eye");
            eye.transform.position = new Vector3(0, 0, -3);
            var camera = eye.AddComponent<Camera>();
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = UIColor.Black;
            camera.targetTexture = new RenderTexture(64, 64);
            camera.enabled = false;

            scene.Prepare();
            scene.Prepare();
            Assert.Equal(1, scene.Panels!.Renders);
            ((UITextField)panel.ui!.GetChild("num")!).Text = "2";
            scene.Prepare();
            scene.Prepare();
            Assert.Equal(2, scene.Panels.Renders);

            camera.Render();
            var (centre, corner) = (Pixel(camera.targetTexture, 32, 32), Pixel(camera.targetTexture, 2, 2));
            Assert.True(centre.R > 150 && centre.G < 90, $"centre {centre.R},{centre.G},{centre.B}");
            Assert.True(corner.R + corner.G + corner.B < 30, $"corner {corner.R},{corner.G},{corner.B}");

            panel.ui.Visible = false;
            scene.Prepare();
            camera.Render();
            Assert.True(Pixel(camera.targetTexture, 32, 32).R < 30);
        });

    private static Color Pixel(RenderTexture texture, int x, int y)
    {
        var region = (TextureRegion)texture.Texture.RendererData!;
        var image = Raylib.LoadImageFromTexture(region.Texture);
        var c = Raylib.GetImageColor(image, x, y);
        Raylib.UnloadImage(image);
        return c;
    }
}
