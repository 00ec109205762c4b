using Vorn.Engine.UI;

namespace Vorn.Engine;

/// <summary>
/// A world-space panel: a component of a UI package shown on a quad at its object, facing the main camera,
/// <see cref="height"/> world units tall and as wide as the component's aspect. The UI component is made on first
/// use from the registered package; the drawing lays it out into a texture of its own and redraws that only
/// when what it shows changes. The panel's UI takes no touches.
/// </summary>
public sealed class UIPanel : Component
{
    private UIComponent? _ui;
    private bool _failed;

    public string packageName { get; set; } = "";

    public string componentName { get; set; } = "";

    /// <summary>World height of the panel.</summary>
    public float height { get; set; } = 1f;

    /// <summary>The panel's UI component; none when the package or the component is not there (logged once, by the registry).</summary>
    public UIComponent? ui
    {
        get
        {
            if (_ui == null && !_failed)
            {
                CreateUI();
            }
            return _ui is { IsDisposed: false } ? _ui : null;
        }
    }

    private void CreateUI()
    {
        _ui = Engine.UI.Packages.CreateObject(packageName, componentName) as UIComponent;
        if (_ui == null)
        {
            // The package registry has logged what is missing; the panel does not ask again.
            _failed = true;
            return;
        }
        _ui.Touchable = false;
        _ui.SetXY(0, 0);
    }

    protected internal override void LateUpdate()
    {
        if (Camera.main is { } camera)
        {
            transform.rotation = camera.transform.rotation;
        }
    }

    protected internal override void OnDestroy()
    {
        _ui?.Dispose();
        _ui = null;
    }
}
