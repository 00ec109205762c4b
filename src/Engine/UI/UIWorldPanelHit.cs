using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>
/// A touchable object of a world-space panel under a window point: the panel, the object and the point in the
/// component's own space (its global space, as it is on no root).
/// </summary>
public readonly record struct UIWorldPanelHit(UIWorldPanel Panel, UIObject Target, Vector2 Point)
{
    /// <summary>
    /// The touchable object under a window point (pixels, origin top left) on the nearest showing panel the main
    /// camera sees; none when no such panel is there. Panels whose component is not touchable (name plates) are
    /// passed over, so they never take a tap.
    /// </summary>
    public static UIWorldPanelHit? Find(EngineHost host, Vector2 window)
    {
        if (Camera.main is not { isActiveAndEnabled: true } camera)
        {
            return null;
        }
        Ray? ray = null;
        UIWorldPanelHit? best = null;
        var nearest = float.PositiveInfinity;
        foreach (var panel in host.Scenes.LiveComponents<UIWorldPanel>())
        {
            if (!panel.IsShowing || panel.ui is not { Touchable: true } ui || (camera.cullingMask & (1 << panel.gameObject.layer)) == 0)
            {
                continue;
            }
            ray ??= camera.ScreenPointToRay(new Vector3(window.X, camera.pixelHeight - window.Y, 0));
            if (!panel.RayToUI(ray.Value, out var point, out var distance) || distance >= nearest)
            {
                continue;
            }
            var global = ui.LocalToGlobal(point);
            if (ui.HitTest(global) is { } target)
            {
                best = new UIWorldPanelHit(panel, target, global);
                nearest = distance;
            }
        }
        return best;
    }

    /// <summary>The same panel's object under another window point, when it still shows.</summary>
    public UIWorldPanelHit? Again(EngineHost host, Vector2 window) =>
        Find(host, window) is { } now && now.Panel == Panel ? now : null;
}
