using Vorn.Engine.UI;

namespace Vorn.Engine;

/// <summary>Base of what draws an object in the scene: a tint multiplied into the object's colours.</summary>
public abstract class Renderer : Component
{
    public UIColor color { get; set; } = UIColor.White;

    /// <summary>The renderer's own material (copies of a template get copies of it), or none.</summary>
    public Material? material { get; set; }

    /// <summary>Whether a camera sees it: enabled, on an active object, on a layer of the camera's mask.</summary>
    public bool IsVisibleTo(Camera camera) => isActiveAndEnabled && (camera.cullingMask & (1 << gameObject.layer)) != 0;

    protected internal override Component CloneInto(GameObject target)
    {
        var copy = (Renderer)base.CloneInto(target);
        copy.material = material?.Clone();
        return copy;
    }
}
