using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>
/// Shows a scene object inside a UI graph: the object moves under an off-screen root of its own, and a camera of
/// its own draws it into a texture that the graph shows, every frame while the graph is on stage. Between draws
/// the object rests on <see cref="RestLayer"/>; it is on <see cref="WrapLayer"/>, the only layer the camera sees,
/// for the moment of a draw, so two wrappers never see each other's objects.
/// </summary>
public sealed class GoWrapper
{
    public const int WrapLayer = 31;
    public const int RestLayer = 30;

    // Far below everything a scene places, so that no scene camera sees the wrapped objects.
    private static readonly Vector3 OffScreen = new(0, -2000, 0);

    private readonly EngineHost _host;
    private readonly UITimerCallback _render;
    private readonly UIEventCallback _added;
    private readonly UIEventCallback _removed;
    private GameObject? _root;
    private Camera? _camera;
    private UIGraph? _holder;
    private UIImage? _image;
    private RenderTexture? _texture;

    public GoWrapper()
        : this(null)
    {
    }

    public GoWrapper(GameObject? target)
    {
        _host = EngineHost.Current;
        _render = _ => Render();
        _added = _ => Start();
        _removed = _ => Stop();
        if (target != null)
        {
            SetWrapTarget(target, false);
        }
    }

    /// <summary>The object shown, or none.</summary>
    public GameObject? wrapTarget { get; private set; }

    /// <summary>
    /// The object's local pose is in the holder's pixels instead of being framed whole: x to the right and y up
    /// from the holder's top left corner (so points inside have a negative y), one unit a pixel, z away from the
    /// viewer, drawn by an orthographic camera that sees the holder's box from z = 0 to <see cref="PixelDepth"/>.
    /// </summary>
    public bool PixelSpace { get; set; }

    public const float PixelDepth = 10000;

    /// <summary>The camera that draws the object (made with the first target).</summary>
    public Camera? camera => _camera;

    /// <summary>What the camera draws into while the wrapper is in a graph.</summary>
    public RenderTexture? texture => _texture;

    /// <summary>
    /// Shows <paramref name="target"/> (none shows nothing). Renderers already get their own materials from
    /// their templates, so <paramref name="cloneMaterial"/> changes nothing.
    /// </summary>
    public void SetWrapTarget(GameObject? target, bool cloneMaterial)
    {
        if (wrapTarget == target)
        {
            return;
        }
        wrapTarget = target;
        if (target == null)
        {
            return;
        }
        EnsureRoot();
        target.transform.SetParent(_root!.transform, false);
        target.SetLayerRecursively(RestLayer);
    }

    /// <summary>Makes <paramref name="holder"/> show the wrapped object (none leaves the current holder).</summary>
    internal void Attach(UIGraph? holder)
    {
        if (_holder == holder)
        {
            return;
        }
        Detach();
        if (holder == null)
        {
            return;
        }
        _holder = holder;
        int w = (int)holder.Width, h = (int)holder.Height;
        if (w <= 0 || h <= 0)
        {
            w = Math.Max(1, w);
            h = Math.Max(1, h);
            _host.Log.Write(LogType.Error, $"GoWrapper: the holder {holder.Name} is {holder.Width} x {holder.Height}; drawing into {w} x {h}");
        }
        _texture = new RenderTexture(w, h);
        _image = new UIImage { Name = "GoWrapper", NativeTexture = _texture.Texture };
        _image.SetSize(holder.Width, holder.Height);
        holder.NativeImage = _image;
        holder.OnAddedToStage.Add(_added);
        holder.OnRemovedFromStage.Add(_removed);
        if (holder.OnStage)
        {
            Start();
        }
    }

    /// <summary>Destroys the wrapped object, the camera and the texture.</summary>
    public void Dispose()
    {
        Detach();
        if (_root != null)
        {
            GameObject.Destroy(_root);
            _root = null;
            _camera = null;
        }
        wrapTarget = null;
    }

    private void Detach()
    {
        if (_holder == null)
        {
            return;
        }
        Stop();
        _holder.OnAddedToStage.Remove(_added);
        _holder.OnRemovedFromStage.Remove(_removed);
        if (_holder.NativeImage == _image)
        {
            _holder.NativeImage = null;
        }
        _holder = null;
        _image?.Dispose();
        _image = null;
        _texture?.Release();
        _texture = null;
    }

    private void EnsureRoot()
    {
        if (_root is { IsDestroyed: false })
        {
            return;
        }
        _root = new GameObject(_host, "GoWrapper");
        _root.transform.position = OffScreen;
        GameObject.DontDestroyOnLoad(_root);
        var eye = new GameObject(_host, "GoWrapperCamera");
        eye.transform.SetParent(_root.transform, false);
        _camera = eye.AddComponent<Camera>();
        _camera.cullingMask = 1 << WrapLayer;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = new UIColor(0, 0, 0, 0);
        // It draws only when asked.
        _camera.enabled = false;
        eye.layer = RestLayer;
    }

    private void Start()
    {
        _host.Timers.Remove(_render);
        _host.Timers.AddUpdate(_render);
        Render();
    }

    private void Stop() => _host.Timers.Remove(_render);

    private void Render()
    {
        if (_camera == null || _texture == null || wrapTarget is not { IsDestroyed: false } target || _root is not { IsDestroyed: false })
        {
            return;
        }
        Frame(target);
        target.SetLayerRecursively(WrapLayer);
        try
        {
            _camera.targetTexture = _texture;
            _camera.Render();
        }
        finally
        {
            target.SetLayerRecursively(RestLayer);
        }
    }

    // Puts the camera in front of the object (looking along +Z) at the distance that fits its box in the view.
    private void Frame(GameObject target)
    {
        if (PixelSpace)
        {
            FramePixels();
            return;
        }
        _camera!.orthographic = false;
        var renderers = target.GetComponentsInChildren<MeshRenderer>();
        var box = renderers.Length == 0
            ? new Bounds(target.transform.position, Vector3.One)
            : renderers.Select(r => r.bounds).Aggregate((a, b) => Bounds.FromMinMax(Vector3.Min(a.min, b.min), Vector3.Max(a.max, b.max)));
        var radius = Math.Max(0.01f, box.extents.Length());
        var fit = MathF.Tan(_camera!.fieldOfView * MathF.PI / 360f) * Math.Min(1f, _camera.aspect);
        var distance = radius / fit + radius;
        _camera.transform.rotation = Quaternion.Identity;
        _camera.transform.position = box.center - new Vector3(0, 0, distance);
        _camera.nearClipPlane = Math.Max(0.01f, distance - radius * 2);
        _camera.farClipPlane = distance + radius * 2;
    }

    private void FramePixels()
    {
        float w = _texture!.width, h = _texture.height;
        _camera!.orthographic = true;
        _camera.orthographicSize = h / 2;
        _camera.transform.localRotation = Quaternion.Identity;
        _camera.transform.localPosition = new Vector3(w / 2, -h / 2, 0);
        _camera.nearClipPlane = 0.01f;
        _camera.farClipPlane = PixelDepth;
    }
}
