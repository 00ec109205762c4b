/*
 * Checks the life of a name plate's panel in one pass: it builds its UI from a registered package,
 * places it around its object, turns to the main camera and disposes the UI when its object is
 * destroyed. The package is a small JSON text held in memory. Frames must run before the rotation
 * and the disposal are checked.
 */
using System.Text;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

/// <summary>A name plate's world-space panel: its UI made from a registered package, facing the main camera.</summary>
public sealed class UIWorldPanelPlateTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private const string Package = """
        { "name": "city", "items": [ { "name": "plate", "type": "component", "width": 300, "height": 64,
          "children": [ { "type": "text", "name": "lv_text", "width": 64, "height": 64, "text": "1" } ] } ] }
        """;

    [Fact]
    public void A_panel_makes_its_UI_from_its_package_once_takes_no_touches_and_turns_to_the_camera()
    {
        _engine.Host.UI.Packages.AddPackage("UI/city", new UIMemorySource("city").With(UIPackage.DescriptionFile, Encoding.UTF8.GetBytes(Package)));
        var eye = new GameObject("eye") { tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.transform.eulerAngles = new System.Numerics.Vector3(45, 10, 0);
        var panel = new GameObject("plate").AddComponent<UIWorldPanel>();
        panel.packageName = "city";
        panel.componentName = "plate";
        panel.faceCamera = true;
        panel.height = 0.5f;
        panel.pivot = new System.Numerics.Vector2(0.5f, 0.5f);

        var ui = panel.ui!;
        // The first read builds the component and later reads return the same one, so the package
        // and component names must be set before it.
        Assert.Same(ui, panel.ui);
        // Half a unit tall, as wide as its aspect, centred on its object.
        Assert.Equal(new System.Numerics.Vector3(-300 * 0.25f / 64, 0.25f, 0), panel.UIToWorld(System.Numerics.Vector2.Zero));
        Assert.Equal("1", ui.GetChild<UITextField>("lv_text")!.Text);
        Assert.False(ui.Touchable);
        _engine.Frames(1);
        // The panel takes over the camera's rotation itself and does not aim at the camera's
        // position.
        Assert.Equal(eye.transform.rotation, panel.transform.rotation);

        GameObject.Destroy(panel.gameObject);
        _engine.Frames(1);
        Assert.True(ui.IsDisposed);
    }
}
