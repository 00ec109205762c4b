namespace Vorn.Engine;

/// <summary>
/// Keeps the scenes and every live component, and carries out the lifecycle rules: Awake and OnEnable on
/// activation, Start before the first Update, OnDisable and OnDestroy, destruction at the end of the frame.
/// </summary>
public sealed class SceneSystem
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly EngineHost _host;
    private readonly List<Component> _components = new();

    // The list as it was at the last change: the per-frame passes walk it without copying the list each frame.
    private Component[]? _snapshot;
    private readonly List<Component> _guiComponents = new();
    // The GUI pass's components, refilled each frame: a copy, so that a hook may add or remove components.
    private readonly List<Component> _guiPass = new();
    private readonly Dictionary<Type, bool> _drawsGUI = new();
    private readonly List<object> _destroyQueue = new();
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _loads = new();

    internal SceneSystem(EngineHost host)
    {
        _host = host;
        ActiveScene = new Scene("Init") { isLoaded = true };
        PersistentScene = new Scene(PersistentSceneName) { isLoaded = true };
        TemplateScene = new Scene("Templates");
    }

    /// <summary>Where template objects sit: no roots are kept, nothing is searched, no hooks run.</summary>
    internal Scene TemplateScene { get; }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene has loaded and become active, with its name.</summary>
    public event Action<Scene>? sceneLoaded;

    /// <summary>Registers what a scene of that name holds; a scene with no builder loads empty.</summary>
    public void RegisterScene(string name, Action<Scene> build) => _builders[name] = build;

    /// <summary>Whether a scene of that name has a builder or is in an open asset package.</summary>
    public bool HasScene(string name) => _builders.ContainsKey(name) || _host.Bundles.FindScene(name) != null;

    /// <summary>Loads a scene at once: the objects of the active scene go, those kept across loads stay.</summary>
    public void LoadScene(string name) => Load(name, _builders.ContainsKey(name) ? null : _host.Bundles.FindScene(name));

    // The package's objects of the scene, read when the load began, so a package closed after that still gives them.
    private void Load(string name, List<TemplateNode>? packaged)
    {
        foreach (var root in ActiveScene.Roots.ToList())
        {
            Destroy(root);
        }
        ProcessDestroyQueue();
        ActiveScene.isLoaded = false;
        ActiveScene = new Scene(name);
        if (_builders.TryGetValue(name, out var build))
        {
            try
            {
                build(ActiveScene);
            }
            catch (Exception e)
            {
                _host.Log.Exception(e);
            }
        }
        else if (packaged != null)
        {
            TemplateBuilder.BuildScene(_host, packaged);
        }
        ActiveScene.isLoaded = true;
        Guard(() => sceneLoaded?.Invoke(ActiveScene));
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        _loads.Add(op);
        return op;
    }

    /// <summary>Drops a load still held back from activation: it never activates.</summary>
    public void AbandonLoad(SceneLoadOperation op) => _loads.Remove(op);

    /// <summary>Moves the pending asynchronous loads on by one frame.</summary>
    internal void StepLoads()
    {
        if (_loads.Count == 0)
        {
            return; // the usual frame: no copy of an empty list
        }
        foreach (var op in _loads.ToArray())
        {
            if (op.progress < 0.9f)
            {
                // Loaded, waiting for activation: the scene's content is taken now, as an engine reads it in.
                op.Packaged = _builders.ContainsKey(op.SceneName) ? null : _host.Bundles.FindScene(op.SceneName);
                op.progress = 0.9f;
                continue;
            }
            if (!op.allowSceneActivation)
            {
                continue;
            }
            _loads.Remove(op);
            Load(op.SceneName, op.Packaged);
            op.progress = 1f;
            op.isDone = true;
            Guard(op.RaiseCompleted);
        }
    }

    internal void AddRoot(GameObject go)
    {
        if (go.IsTemplate)
        {
            go.Scene = TemplateScene;
            return;
        }
        var scene = go.Scene ?? ActiveScene;
        SetSceneOfTree(go, scene);
        if (!scene.Roots.Contains(go))
        {
            scene.Roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => go.Scene?.Roots.Remove(go);

    internal void SetSceneOfTree(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var child in go.transform.Children)
        {
            SetSceneOfTree(child.gameObject, scene);
        }
    }

    internal void KeepAcrossLoads(GameObject go)
    {
        var root = go;
        while (root.transform.parent != null)
        {
            root = root.transform.parent.gameObject;
        }
        RemoveRoot(root);
        root.Scene = PersistentScene;
        AddRoot(root);
    }

    internal void ComponentAdded(Component c)
    {
        if (c.gameObject.IsTemplate)
        {
            return;
        }
        _components.Add(c);
        _snapshot = null;
        if (DrawsGUI(c.GetType()))
        {
            _guiComponents.Add(c);
        }
        if (c.gameObject.activeInHierarchy)
        {
            Activate(c);
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.gameObject.activeInHierarchy || !c.Awoken)
        {
            return;
        }
        if (c.enabled)
        {
            Activate(c);
        }
        else
        {
            Deactivate(c);
        }
    }

    internal void HierarchyActivationChanged(GameObject go, bool active)
    {
        if (go.IsTemplate || go.activeInHierarchy != active)
        {
            return;
        }
        foreach (var c in go.Components.ToList())
        {
            if (active)
            {
                Activate(c);
            }
            else
            {
                Deactivate(c);
            }
        }
        foreach (var child in go.transform.Children.ToList())
        {
            if (child.gameObject.activeSelf)
            {
                HierarchyActivationChanged(child.gameObject, active);
            }
        }
    }

    private void Activate(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c.Awake);
        }
        if (c.enabled && !c.EnabledCalled && c.gameObject.activeInHierarchy && !c.Destroyed)
        {
            c.EnabledCalled = true;
            Guard(c.OnEnable);
        }
    }

    private void Deactivate(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            _host.Coroutines.StopAll(c);
            Guard(c.OnDisable);
        }
    }

    internal void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.DestroyPending)
        {
            return;
        }
        go.DestroyPending = true;
        _destroyQueue.Add(go);
    }

    internal void Destroy(Component c)
    {
        if (c.Destroyed || _destroyQueue.Contains(c))
        {
            return;
        }
        _destroyQueue.Add(c);
    }

    internal void ProcessDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToList();
            _destroyQueue.Clear();
            foreach (var item in batch)
            {
                switch (item)
                {
                    case GameObject go when !go.IsDestroyed:
                        DestroyTree(go);
                        go.transform.DetachFromParentForDestroy();
                        RemoveRoot(go);
                        break;
                    case Component c when !c.Destroyed:
                        DestroyComponent(c);
                        c.gameObject.RemoveComponentEntry(c);
                        break;
                }
            }
        }
    }

    private void DestroyTree(GameObject go)
    {
        foreach (var child in go.transform.Children.ToList())
        {
            DestroyTree(child.gameObject);
        }
        foreach (var c in go.Components.ToList())
        {
            DestroyComponent(c);
        }
        go.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        Deactivate(c);
        _host.Coroutines.StopAll(c);
        c.Destroyed = true;
        _components.Remove(c);
        _snapshot = null;
        _guiComponents.Remove(c);
        if (c.Awoken)
        {
            Guard(c.OnDestroy);
        }
    }

    /// <summary>The components of a kind that are not destroyed (active or not), in the order they were added.</summary>
    public IEnumerable<T> LiveComponents<T>() where T : Component
    {
        // Indexed, so a component added by a caller's loop body is seen and a removal does not break the walk.
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !t.Destroyed)
            {
                yield return t;
            }
        }
    }

    /// <summary>Starts the components that became enabled since the last frame.</summary>
    internal void StartComponents()
    {
        foreach (var c in Snapshot())
        {
            if (!c.Started && c.isActiveAndEnabled && c.EnabledCalled)
            {
                c.Started = true;
                Guard(c.Start);
            }
        }
    }

    internal void UpdateComponents()
    {
        StartComponents();
        foreach (var c in Snapshot())
        {
            if (c.Started && c.isActiveAndEnabled)
            {
                try
                {
                    c.Update();
                }
                catch (Exception e)
                {
                    _host.Log.Exception(e);
                }
            }
        }
    }

    /// <summary>The started, enabled components that have a GUI hook, in the order they were added.</summary>
    internal IEnumerable<Component> GUIComponents()
    {
        _guiPass.Clear();
        foreach (var c in _guiComponents)
        {
            if (c.Started && c.isActiveAndEnabled)
            {
                _guiPass.Add(c);
            }
        }
        return _guiPass;
    }

    private Component[] Snapshot() => _snapshot ??= _components.ToArray();

    // Only components that override the hook take part in the GUI pass.
    private bool DrawsGUI(Type type)
    {
        if (!_drawsGUI.TryGetValue(type, out var draws))
        {
            var hook = type.GetMethod(nameof(Component.OnGUI), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            draws = hook != null && hook.DeclaringType != typeof(Component);
            _drawsGUI[type] = draws;
        }
        return draws;
    }

    internal void FixedUpdateComponents()
    {
        foreach (var c in Snapshot())
        {
            if (c.Started && c.isActiveAndEnabled)
            {
                // Not through Guard: a delegate per component and step would be garbage every step.
                try
                {
                    c.FixedUpdate();
                }
                catch (Exception e)
                {
                    _host.Log.Exception(e);
                }
            }
        }
    }

    internal void LateUpdateComponents()
    {
        foreach (var c in Snapshot())
        {
            if (c.Started && c.isActiveAndEnabled)
            {
                try
                {
                    c.LateUpdate();
                }
                catch (Exception e)
                {
                    _host.Log.Exception(e);
                }
            }
        }
    }

    internal void Broadcast(Action<Component> message)
    {
        foreach (var c in _components.ToArray())
        {
            if (c.isActiveAndEnabled)
            {
                Guard(() => message(c));
            }
        }
    }

    internal GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var root in AllRoots())
            {
                if (root.name == parts[0] && root.activeInHierarchy)
                {
                    var found = parts.Length == 1 ? root.transform : root.transform.Find(parts[1]);
                    if (found != null && found.gameObject.activeInHierarchy)
                    {
                        return found.gameObject;
                    }
                }
            }
            return null;
        }
        foreach (var root in AllRoots())
        {
            var found = FindIn(root, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    internal GameObject[] FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in AllRoots())
        {
            Collect(root);
        }
        return list.ToArray();

        void Collect(GameObject go)
        {
            if (!go.activeInHierarchy)
            {
                return;
            }
            if (go.tag == tag)
            {
                list.Add(go);
            }
            foreach (var child in go.transform.Children)
            {
                Collect(child.gameObject);
            }
        }
    }

    private IEnumerable<GameObject> AllRoots() => ActiveScene.Roots.Concat(PersistentScene.Roots).Where(r => !r.IsDestroyed).ToList();

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy || go.IsDestroyed)
        {
            return null;
        }
        if (go.name == name)
        {
            return go;
        }
        foreach (var child in go.transform.Children)
        {
            var found = FindIn(child.gameObject, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    // A failing hook is logged and the frame goes on, as engines do with script exceptions.
    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            _host.Log.Exception(e);
        }
    }
}
