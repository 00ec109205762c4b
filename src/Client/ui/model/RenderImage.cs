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

    public Transform modelRoot;

    private readonly UIGraph _holder;
    private readonly Camera _camera;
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
        _image = new UIImage { Name = "RenderImage" };
        _image.SetSize(holder.Width, holder.Height);
        holder.NativeImage = _image;
        _render = _ => Render();
        _added = _ => AddedToStage();
        _removed = _ => RemovedFromStage();
        var cameraObject = CreateCameraObject();
        _camera = cameraObject.GetComponent<Camera>() ?? cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(0, 1000, 0);
        _camera.cullingMask = 1 << RENDER_LAYER;
        _camera.enabled = false;
        GameObject.DontDestroyOnLoad(cameraObject);
        var host = cameraObject.Host;
        _root = new GameObject(host, "RenderImage").transform;
        _root.SetParent(cameraObject.transform, false);
        modelRoot = new GameObject(host, "model_root").transform;
        modelRoot.SetParent(_root, false);
        _background = new GameObject(host, "background").transform;
        _background.SetParent(_root, false);
        SetLayer(_root, HIDDEN_LAYER);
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
        GameObject.Destroy(_camera.gameObject);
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
        _camera.gameObject.SetActive(true);
        Render();
    }

    private void RemovedFromStage()
    {
        if (!_cacheTexture)
        {
            DestroyTexture();
        }
        EngineHost.Current.Timers.Remove(_render);
        _camera.gameObject.SetActive(false);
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
        SetLayer(_root, RENDER_LAYER);
        try
        {
            _camera.targetTexture = _renderTexture;
            _camera.Render();
        }
        finally
        {
            SetLayer(_root, HIDDEN_LAYER);
        }
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        foreach (var child in t.Children)
        {
            SetLayer(child, layer);
        }
    }
}
