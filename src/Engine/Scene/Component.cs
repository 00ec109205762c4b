namespace Vorn.Engine;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. The engine calls the hooks: Awake when the
/// component first becomes active, OnEnable/OnDisable on activation changes, Start before its first Update,
/// Update and LateUpdate each frame, OnDestroy when it is destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public EngineHost Engine => gameObject.Host;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal bool Destroyed { get; set; }

    /// <summary>Whether it was destroyed (with its object or alone).</summary>
    public bool IsDestroyed => Destroyed;

    /// <summary>Whether the component takes part in the frame (Update, OnEnable...).</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            gameObject?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject != null && gameObject.activeInHierarchy && !Destroyed;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    /// <summary>Runs once per fixed step of <see cref="GameClock.fixedDeltaTime"/> seconds of scaled time, before the frame's updates.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The immediate-mode GUI pass of the frame (see <see cref="ImmediateGUI"/>).</summary>
    protected internal virtual void OnGUI()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Copies the component's state into a fresh instance for <see cref="GameObject.Instantiate"/>.</summary>
    protected internal virtual Component CloneInto(GameObject target)
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = target;
        copy.Awoken = false;
        copy.Started = false;
        copy.EnabledCalled = false;
        copy.Destroyed = false;
        return copy;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => Engine.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => Engine.Coroutines.Stop(coroutine);

    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    public void Invoke(Action action, float delay) => Engine.Coroutines.Invoke(this, action, delay);

    public void InvokeRepeating(Action action, float delay, float rate) => Engine.Coroutines.InvokeRepeating(this, action, delay, rate);

    public void CancelInvoke() => Engine.Coroutines.CancelInvoke(this);
}
