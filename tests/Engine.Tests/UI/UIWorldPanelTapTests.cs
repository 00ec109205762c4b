using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

/// <summary>Taps on world-space panels: through the main camera onto the panel as drawn, to the touchable object there.</summary>
public sealed class UIWorldPanelTapTests : IDisposable
{
    private const string Package = """
        { "name": "p", "items": [
          { "name": "card", "type": "component", "width": 200, "height": 100, "children": [
            { "type": "graph", "name": "btn", "x": 150, "width": 50, "height": 50, "fill": "#ff0000" } ] } ] }
        """;

    private readonly TestEngine _engine = new();
    private readonly Camera _camera;
    private readonly List<string> _clicks = new();
    private bool? _sceneSawUI;

    public UIWorldPanelTapTests()
    {
        var host = _engine.Host;
        host.UI.Packages.AddPackage("p", new MemorySource(Package));
        host.ScreenWidth = 800;
        host.ScreenHeight = 400;
        host.UIRoot.SetScreenSize(800, 400);
        var eye = new GameObject(host, "eye") { tag = Camera.MainCameraTag };
        eye.transform.position = new Vector3(3, 8, -12);
        eye.transform.eulerAngles = new Vector3(30, -10, 0);
        _camera = eye.AddComponent<Camera>();
        host.UIRoot.PointerPassed += e =>
        {
            if (e.Phase == UIPointerPhase.Up)
            {
                _sceneSawUI = host.UIRoot.IsTouchOnUI;
            }
        };
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>A card panel turned to the camera, its button noting clicks; touchable or a plate.</summary>
    private UIWorldPanel Card(string name, float along, bool touchable)
    {
        var panel = new GameObject(_engine.Host, name).AddComponent<UIWorldPanel>();
        panel.packageName = "p";
        panel.componentName = "card";
        panel.pivot = new Vector2(0.5f, 1f);
        panel.height = 2;
        panel.faceCamera = true;
        panel.transform.position = _camera.transform.position + _camera.transform.forward * along;
        var ui = panel.ui!;
        ui.Touchable = touchable;
        ui.Opaque = false;
        ui.GetChild("btn")!.OnClick.Add(_ => _clicks.Add(name));
        return panel;
    }

    private Vector2 Window(UIWorldPanel panel, Vector2 uiPoint)
    {
        var s = _camera.WorldToScreenPoint(panel.UIToWorld(uiPoint));
        return new Vector2(s.X, _engine.Host.ScreenHeight - s.Y);
    }

    private void Tap(Vector2 at, Vector2? upAt = null)
    {
        _sceneSawUI = null;
        var root = _engine.Host.UIRoot;
        root.PointerDown(0, at);
        if (upAt is { } end)
        {
            root.PointerMove(0, end);
        }
        root.PointerUp(0, upAt ?? at);
    }

    [Fact]
    public void A_tap_reaches_the_button_under_it_on_the_nearest_touchable_panel_and_the_scene_sees_it_on_the_UI()
    {
        var far = Card("far", 20, touchable: true);
        var near = Card("near", 10, touchable: true);
        var plate = Card("plate", 6, touchable: false);
        _engine.Frames(1);
        var onButton = Window(near, new Vector2(175, 25));
        // The plate in front covers the point and takes nothing; the nearer of the two touchable cards clicks.
        Assert.True(plate.RayToUI(_camera.ScreenPointToRay(new Vector3(onButton.X, 400 - onButton.Y, 0)), out var onPlate, out _));
        Assert.InRange(onPlate.X, 0, 200);
        Tap(onButton);
        Assert.Equal(["near"], _clicks);
        Assert.True(_sceneSawUI);

        // Beside the button, on the card but on nothing touchable: the tap is the scene's.
        _clicks.Clear();
        Tap(Window(near, new Vector2(60, 60)));
        Assert.Empty(_clicks);
        Assert.False(_sceneSawUI);

        // A drag from the button is the scene's drag; a hidden card takes nothing and the one behind gets it.
        Tap(onButton, onButton + new Vector2(40, 0));
        Assert.Empty(_clicks);
        Assert.False(_sceneSawUI);
        near.gameObject.SetActive(false);
        Tap(Window(far, new Vector2(175, 25)));
        Assert.Equal(["far"], _clicks);
    }

    [Fact]
    public void Plates_let_every_tap_through()
    {
        var plate = Card("plate", 10, touchable: false);
        _engine.Frames(1);
        Tap(Window(plate, new Vector2(175, 25)));
        Assert.Empty(_clicks);
        Assert.False(_sceneSawUI);
    }
}
