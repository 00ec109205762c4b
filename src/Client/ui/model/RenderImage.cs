using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>
/// A 3D model shown inside a UI graph element: an off-screen camera renders the model into a render texture that a
/// UI image in the holder shows, every frame while the holder is on stage, optionally turning the model.
/// </summary>
public class RenderImage
{
    public const int RENDER_LAYER = 0;
    public const int HIDDEN_LAYER = 10;
    public const string CameraTemplate = "RenderTexture/RenderImageCamera";
    /// <summary>The program of the backdrop: it draws its mesh's corners straight onto the view.</summary>
    public const string FullScreenShader = "Game/FullScreen";

    public Transform modelRoot;

    private readonly UIGraph _holder;
    private readonly Camera _camera;
    // The camera template's instance: the camera may stand on one of its children.
    private readonly GameObject _cameraObject;
    private readonly Transform _root;
    private readonly Transform _background;
    private readonly UITimerCallback _render;
    private readonly UIEventCallback _added;
    private readonly UIEventCallback _removed;
    private UIImage? _image;
    private Transform? _model;
    private RenderTexture? _renderTexture;
    private readonly int _width;
    private readonly int _height;
    private readonly bool _cacheTexture = true;
    private float _rotating;
    // Bumped by every load and unload, so that a model delivered for an older request is known as stale.
    private int _loadGeneration;

    public RenderImage(UIGraph holder)
    {
        _holder = holder;
        _width = (int)holder.Width;
        _height = (int)holder.Height;
        if (_width <= 0 || _height <= 0)
        {
            VGLog.Error("RenderImage: the holder {0} is {1} x {2}; rendering into 1 x 1", holder.Name, _width, _height);
            _width = Math.Max(1, _width);
            _height = Math.Max(1, _height);
        }
        // The render replaces what is under it: its own backdrop stands for the page there.
        _image = new UIImage { Name = "RenderImage", Blend = false };
        _image.SetSize(holder.Width, holder.Height);
        holder.NativeImage = _image;
        _render = _ => Render();
        _added = _ => AddedToStage();
        _removed = _ => RemovedFromStage();
        var cameraObject = _cameraObject = CreateCameraObject();
        // The template's camera may stand on a child before the view's objects, which hang under its root.
        _camera = cameraObject.GetComponentInChildren<Camera>() ?? cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(0, 1000, 0);
        _camera.cullingMask = 1 << RENDER_LAYER;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = new UIColor(0, 0, 0, 0);
        _camera.enabled = false;
        GameObject.DontDestroyOnLoad(cameraObject);
        var host = cameraObject.Host;
        _root = new GameObject(host, "RenderImage").transform;
        _root.SetParent(cameraObject.transform, false);
        modelRoot = new GameObject(host, "model_root").transform;
        modelRoot.SetParent(_root, false);
        _background = new GameObject(host, "background").transform;
        _background.SetParent(_root, false);
        _root.gameObject.SetLayerRecursively(HIDDEN_LAYER);
        holder.OnAddedToStage.Add(_added);
        holder.OnRemovedFromStage.Add(_removed);
        if (holder.OnStage)
        {
            AddedToStage();
        }
        else
        {
            cameraObject.SetActive(false);
        }
    }

    public RenderTexture? Texture => _renderTexture;

    public Camera Camera => _camera;

    /// <summary>The model's transform, or none.</summary>
    public Transform? Model => _model;

    public void LoadModel(string model)
    {
        UnloadModel();
        var generation = _loadGeneration;
        if (VGResource.USE_BUNDLE_LOAD)
        {
            VGResource.LoadGameObjectAsync(model, (template, _) => Deliver(template, generation), (object?[]?)null);
        }
        else
        {
            Deliver(VGResource.LoadGameObject(model), generation);
        }
    }

    public void UnloadModel()
    {
        _loadGeneration++;
        if (_model != null)
        {
            GameObject.Destroy(_model.gameObject);
            _model = null;
        }
        _rotating = 0;
    }

    /// <summary>Turns the model <paramref name="delta"/> degrees per frame about the vertical axis.</summary>
    public void StartRotate(float delta) => _rotating = delta;

    public void StopRotate() => _rotating = 0;

    public void SetBackground(UIObject image) => SetBackground(image, null);

    /// <summary>
    /// Draws the part of <paramref name="image1"/> that lies under the holder behind the model, filling the view, so
    /// that the view shows what the page shows there; <paramref name="image2"/>, when given, comes as a second
    /// picture ("_Tex2") with its own coordinates.
    /// </summary>
    public void SetBackground(UIObject image1, UIObject? image2)
    {
        var eye = _camera.transform;
        _background.position = eye.position + eye.forward * _camera.farClipPlane;
        var mesh = new Mesh
        {
            name = "background",
            // Corners from -1 to 1: the program puts them straight onto the view, top left first.
            vertices = [new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0), new(-1, -1, 0)],
            uv = Print(image1),
            uv2 = image2 == null ? [] : Print(image2),
            triangles = [0, 1, 2, 0, 2, 3],
        };
        var go = _background.gameObject;
        (go.GetComponent<MeshFilter>() ?? go.AddComponent<MeshFilter>()).mesh = mesh;
        var renderer = go.GetComponent<MeshRenderer>() ?? go.AddComponent<MeshRenderer>();
        var material = new Material("background") { shader = FullScreenShader, mainTexture = PictureOf(image1) };
        if (image2 != null)
        {
            material.SetTexture("_Tex2", PictureOf(image2));
        }
        renderer.material = material;
    }

    // The holder's rectangle in the picture's coordinates, corner by corner as the quad's.
    private Vector2[] Print(UIObject image)
    {
        Vector2 At(float x, float y)
        {
            var local = image.GlobalToLocal(_holder.LocalToGlobal(new Vector2(x, y)));
            return new Vector2(image.Width <= 0 ? 0 : local.X / image.Width, image.Height <= 0 ? 0 : local.Y / image.Height);
        }
        return [At(0, 0), At(_holder.Width, 0), At(_holder.Width, _holder.Height), At(0, _holder.Height)];
    }

    private static UITexture? PictureOf(UIObject image) => image switch
    {
        UIImage i => i.Texture,
        UILoader l => l.Texture,
        _ => null,
    };

    public void DestroyTexture()
    {
        _renderTexture?.Release();
        _renderTexture = null;
        if (_image != null)
        {
            _image.NativeTexture = null;
        }
    }

    public void Dispose()
    {
        _holder.OnAddedToStage.Remove(_added);
        _holder.OnRemovedFromStage.Remove(_removed);
        EngineHost.Current.Timers.Remove(_render);
        GameObject.Destroy(_cameraObject);
        DestroyTexture();
        if (_holder.NativeImage == _image)
        {
            _holder.NativeImage = null;
        }
        _image?.Dispose();
        _image = null;
    }

    private static GameObject CreateCameraObject()
    {
        if (VGResource.LoadGameObject(CameraTemplate) is { } template)
        {
            return GameObject.Instantiate(template);
        }
        VGLog.Error("RenderImage: the camera template {0} is missing; using a plain camera", CameraTemplate);
        var made = new GameObject(EngineHost.Current, "RenderImageCamera");
        made.AddComponent<Camera>();
        return made;
    }

    /// <summary>The count of loads and unloads so far; a delivery for an older count is stale.</summary>
    internal int LoadGeneration => _loadGeneration;

    internal void Deliver(GameObject? template, int generation)
    {
        if (template == null)
        {
            return;
        }
        var created = GameObject.Instantiate(template);
        if (generation != _loadGeneration || _image == null)
        {
            // Unloaded or replaced meanwhile: nothing would ever destroy it.
            GameObject.Destroy(created);
            return;
        }
        created.layer = 0;
        created.GetComponent<RTT_Pos>()?.SetData("default");
        created.transform.SetParent(modelRoot, false);
        _model = created.transform;
    }

    private void AddedToStage()
    {
        if (_renderTexture == null || _renderTexture.IsReleased)
        {
            _renderTexture = new RenderTexture(_width, _height, 24);
            if (_image != null)
            {
                _image.NativeTexture = _renderTexture.Texture;
            }
        }
        var timers = EngineHost.Current.Timers;
        timers.Remove(_render);
        timers.AddUpdate(_render);
        _cameraObject.SetActive(true);
        Render();
    }

    private void RemovedFromStage()
    {
        if (!_cacheTexture)
        {
            DestroyTexture();
        }
        EngineHost.Current.Timers.Remove(_render);
        _cameraObject.SetActive(false);
    }

    private void Render()
    {
        if (_rotating != 0)
        {
            var e = modelRoot.localEulerAngles;
            modelRoot.localEulerAngles = new Vector3(e.X, e.Y + _rotating, e.Z);
        }
        if (_root == null || _root.gameObject.IsDestroyed || _renderTexture == null)
        {
            return;
        }
        _root.gameObject.SetLayerRecursively(RENDER_LAYER);
        try
        {
            _camera.targetTexture = _renderTexture;
            _camera.Render();
        }
        finally
        {
            _root.gameObject.SetLayerRecursively(HIDDEN_LAYER);
        }
    }
}
