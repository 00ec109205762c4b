using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>
/// Shows a UI component of a package item in the 3D world at its object's transform: one UI pixel is one unit
/// of the object's space (or the component is <see cref="height"/> units tall), x to the right and y down, with
/// the point <see cref="pivot"/> of the component (0 to 1 of its size; the top-left corner by default) at the
/// object; a name plate turns to the main camera (<see cref="faceCamera"/>). The component takes no touches unless it is
/// made touchable: then a tap the screen UI leaves, on its quad as seen by the main camera, goes to the touchable
/// object under it (see <see cref="UIWorldPanelHit"/>). The component is built from its package the
/// first time <see cref="ui"/> is asked for; it is on no UI root, and the drawing keeps it in a texture that it
/// draws again only when <see cref="ContentSignature"/> changes.
/// </summary>
public sealed class UIWorldPanel : Component
{
    private UIComponent? _ui;
    private bool _tried;

    public string packageName { get; set; } = "";

    public string componentName { get; set; } = "";

    public Vector2 pivot { get; set; }

    /// <summary>The component's height in units of the object's space, its width following its aspect; 0 for one unit per UI pixel.</summary>
    public float height { get; set; }

    /// <summary>Turns the panel to the main camera each frame.</summary>
    public bool faceCamera { get; set; }

    /// <summary>The component shown; built on first use, none when the package has no such component (logged once).</summary>
    public UIComponent? ui
    {
        get
        {
            if (_ui == null && !_tried && !IsDestroyed)
            {
                CreateUI();
            }
            return _ui;
        }
    }

    /// <summary>Builds the component anew from the package item (the old one is disposed).</summary>
    public void CreateUI()
    {
        _tried = true;
        _ui?.Dispose();
        _ui = null;
        var made = Engine.UI.Packages.CreateObject(packageName, componentName);
        if (made is UIComponent component)
        {
            component.Touchable = false;
            _ui = component;
            return;
        }
        made?.Dispose();
        Engine.Log.Write(LogType.Error, $"world panel {transform.GetPath()}: the UI package \"{packageName}\" has no component \"{componentName}\"");
    }

    /// <summary>A point of the component (in its own pixels) in the world.</summary>
    public Vector3 UIToWorld(Vector2 uiPoint)
    {
        var size = _ui?.Size ?? Vector2.Zero;
        var k = UnitsPerPixel(size);
        var local = new Vector3((uiPoint.X - pivot.X * size.X) * k, -(uiPoint.Y - pivot.Y * size.Y) * k, 0f);
        return transform.TransformPoint(local);
    }

    /// <summary>
    /// Where a world ray meets the plane of the component (the inverse of <see cref="UIToWorld"/>), in its own
    /// pixels, with the distance along the ray; false when the ray runs along the plane or meets it behind its origin.
    /// </summary>
    public bool RayToUI(Ray ray, out Vector2 uiPoint, out float distance)
    {
        uiPoint = default;
        distance = 0;
        var size = _ui?.Size ?? Vector2.Zero;
        var k = UnitsPerPixel(size);
        if (!Matrix4x4.Invert(transform.localToWorldMatrix, out var toLocal))
        {
            return false;
        }
        // The component lies in the plane z = 0 of the object's space.
        var origin = Vector3.Transform(ray.origin, toLocal);
        var direction = Vector3.TransformNormal(ray.direction, toLocal);
        if (MathF.Abs(direction.Z) < 1e-12f)
        {
            return false;
        }
        var t = -origin.Z / direction.Z;
        if (t < 0)
        {
            return false;
        }
        var p = origin + direction * t;
        uiPoint = new Vector2(p.X / k + pivot.X * size.X, -p.Y / k + pivot.Y * size.Y);
        distance = Vector3.Distance(ray.origin, transform.TransformPoint(p with { Z = 0 }));
        return true;
    }

    private float UnitsPerPixel(Vector2 size) => height > 0 && size.Y > 0 ? height / size.Y : 1f;

    /// <summary>Whether something of it shows: on an active object, with a visible component of some size.</summary>
    public bool IsShowing => isActiveAndEnabled && _ui is { IsDisposed: false, IsVisibleEffective: true } c && c.Width > 0 && c.Height > 0;

    /// <summary>
    /// A digest of everything the drawing shows of the component (the visible objects with their places, sizes,
    /// colours, texts, pictures and alpha); equal digests draw the same picture.
    /// </summary>
    public long ContentSignature()
    {
        var h = new HashCode();
        if (_ui != null)
        {
            Add(ref h, _ui);
        }
        return h.ToHashCode();
    }

    private static void Add(ref HashCode h, UIObject o)
    {
        h.Add(o.IsVisibleEffective);
        if (!o.IsVisibleEffective)
        {
            return;
        }
        h.Add(o.X);
        h.Add(o.Y);
        h.Add(o.Width);
        h.Add(o.Height);
        h.Add(o.ScaleX);
        h.Add(o.ScaleY);
        h.Add(o.Rotation);
        h.Add(o.Alpha);
        h.Add(o.Grayed);
        switch (o)
        {
            case UITextField t:
                h.Add(t.Version);
                h.Add(t.Text);
                h.Add(t.Color);
                break;
            case UIImage i:
                h.Add(i.Texture);
                h.Add(i.Color);
                break;
            case UILoader l:
                h.Add(l.Url);
                h.Add(l.Texture);
                h.Add(l.Color);
                break;
            case UIGraph g:
                h.Add(g.Shape);
                h.Add(g.FillColor);
                h.Add(g.LineColor);
                h.Add(g.LineSize);
                h.Add(g.NativeImage?.Texture);
                break;
        }
        if (o is UIComponent c)
        {
            h.Add(c.NumChildren);
            // Indexed: a foreach over the list interface would box an enumerator per component and frame.
            var children = c.Children;
            for (var i = 0; i < children.Count; i++)
            {
                Add(ref h, children[i]);
            }
        }
    }

    protected internal override void LateUpdate()
    {
        if (faceCamera && Camera.main is { } camera)
        {
            transform.rotation = camera.transform.rotation;
        }
    }

    protected internal override Component CloneInto(GameObject target)
    {
        var copy = (UIWorldPanel)base.CloneInto(target);
        copy._ui = null;
        copy._tried = false;
        return copy;
    }

    protected internal override void OnDestroy()
    {
        _ui?.Dispose();
        _ui = null;
    }
}
