namespace Vorn.Engine;

/// <summary>A scene object: name, tag, layer, active flag, transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public GameObject(string name = "GameObject")
        : this(EngineHost.Current, name)
    {
    }

    public GameObject(EngineHost host, string name)
        : this(host, name, false)
    {
    }

    /// <summary>A template object lives outside every scene: no hooks run on it and finds never see it.</summary>
    internal GameObject(EngineHost host, string name, bool template)
    {
        Host = host;
        this.name = name;
        IsTemplate = template;
        transform = new Transform(this);
        Scene = template ? host.Scenes.TemplateScene : host.Scenes.ActiveScene;
        host.Scenes.AddRoot(this);
    }

    public EngineHost Host { get; }

    public string name { get; set; }

    public string tag { get; set; } = "Untagged";

    /// <summary>0 to 31; cameras and ray casts choose layers by mask.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                Host.Log.Write(LogType.Error, $"layer {value} of '{name}' is outside 0 to 31; it stays on {_layer}");
                return;
            }
            _layer = value;
        }
    }

    public Transform transform { get; }

    /// <summary>The scene the object belongs to (its root's scene).</summary>
    public Scene Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>A template of an asset package: outside every scene, copied by <see cref="Instantiate"/>.</summary>
    public bool IsTemplate { get; }

    internal bool DestroyPending { get; set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeSelf && !IsDestroyed && (transform.parent?.gameObject.activeInHierarchy ?? true);

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Puts the object and all below it, depth first, on <paramref name="value"/>.</summary>
    public void SetLayerRecursively(int value)
    {
        layer = value;
        foreach (var child in transform.Children)
        {
            child.gameObject.SetLayerRecursively(value);
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        var wasActive = activeInHierarchy;
        _activeSelf = value;
        var isActive = activeInHierarchy;
        if (wasActive != isActive)
        {
            Host.Scenes.HierarchyActivationChanged(this, isActive);
        }
    }

    // Sets the flag without activation hooks, for objects being built under an inactive root.
    internal void SetActiveSelfQuietly(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        }
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a ready-made component; Awake and OnEnable run now when the object is active.</summary>
    public Component AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"object '{name}' is destroyed");
        }
        component.gameObject = this;
        _components.Add(component);
        Host.Scenes.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type) => _components.FirstOrDefault(c => !c.Destroyed && type.IsInstanceOfType(c));

    public T[] GetComponents<T>() where T : class => _components.Where(c => !c.Destroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>() where T : class
    {
        var list = new List<T>();
        Collect(this, list);
        return list.ToArray();

        static void Collect(GameObject go, List<T> into)
        {
            into.AddRange(go.GetComponents<T>());
            foreach (var child in go.transform.Children)
            {
                Collect(child.gameObject, into);
            }
        }
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    internal void ComponentEnabledChanged(Component component) => Host.Scenes.ComponentEnabledChanged(component);

    /// <summary>A new object of that shape in the active scene, named after it ("Cube").</summary>
    public static GameObject CreatePrimitive(PrimitiveType type) => new(EngineHost.Current, type.ToString()) { Primitive = type };

    /// <summary>The shape made by <see cref="CreatePrimitive"/>; null for other objects.</summary>
    public PrimitiveType? Primitive { get; private init; }

    /// <summary>Finds an active object by name, or by a path of names from a root ("a/b/c").</summary>
    public static GameObject? Find(string name) => EngineHost.Current.Scenes.Find(name);

    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineHost.Current.Scenes.FindWithTag(tag);

    /// <summary>Destroys at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) => obj?.Host.Scenes.Destroy(obj);

    public static void Destroy(Component? component) => component?.gameObject.Host.Scenes.Destroy(component);

    public static void DontDestroyOnLoad(GameObject obj) => obj.Host.Scenes.KeepAcrossLoads(obj);

    /// <summary>
    /// Deep copy of an object with its children and components (a template instance). The copy wakes as a
    /// whole once it is built, so every Awake sees the complete hierarchy. Object fields of registered
    /// component types that point into the original's tree point into the copy's; registered lists are copied.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var copy = new GameObject(original.Host, original.name + "(Clone)");
        copy._activeSelf = false;
        if (parent != null)
        {
            copy.transform.SetParent(parent, false);
        }
        var map = new Dictionary<GameObject, GameObject>();
        var components = new List<Component>();
        CopyInto(original, copy, map, components);
        foreach (var c in components)
        {
            RepointFields(c, map);
        }
        copy.SetActive(original._activeSelf);
        return copy;
    }

    private static void CopyInto(GameObject source, GameObject copy, Dictionary<GameObject, GameObject> map, List<Component> components)
    {
        map[source] = copy;
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.transform.localPosition = source.transform.localPosition;
        copy.transform.localRotation = source.transform.localRotation;
        copy.transform.localScale = source.transform.localScale;
        foreach (var c in source._components.Where(c => !c.Destroyed).ToList())
        {
            var clone = c.CloneInto(copy);
            components.Add(clone);
            copy._components.Add(clone);
        }
        foreach (var child in source.transform.Children.ToList())
        {
            var childCopy = new GameObject(source.Host, child.gameObject.name);
            childCopy._activeSelf = false;
            childCopy.transform.SetParent(copy.transform, false);
            childCopy._activeSelf = child.gameObject._activeSelf;
            CopyInto(child.gameObject, childCopy, map, components);
        }
    }

    // Runs before any hook of the copy: fields are right by the time Awake reads them.
    private static void RepointFields(Component c, Dictionary<GameObject, GameObject> map)
    {
        var type = c.gameObject.Host.ComponentTypes.ForType(c.GetType());
        if (type != null)
        {
            foreach (var field in type.Fields)
            {
                if (field.Get == null)
                {
                    continue;
                }
                var value = field.Get(c);
                if (value is GameObject go)
                {
                    field.Set(c, map.GetValueOrDefault(go, go));
                }
                else if (value is GameObject?[] list)
                {
                    field.Set(c, list.Select(o => o == null ? null : map.GetValueOrDefault(o, o)).ToArray());
                }
                else if (value is Array array)
                {
                    field.Set(c, array.Clone());
                }
                else if (value is Material material)
                {
                    field.Set(c, material.Clone());
                }
            }
        }
        c.gameObject.Host.Scenes.ComponentAdded(c);
    }

    public override string ToString() => name;
}
