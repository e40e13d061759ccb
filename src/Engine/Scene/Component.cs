using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. The engine calls, in order:
/// <see cref="Awake"/> when added, <see cref="Start"/> before its first frame,
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame while enabled and active,
/// and <see cref="OnDestroy"/> when it or its object is destroyed (at the end of the frame).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Started;
    internal bool Awoken;

    internal const byte HasUpdate = 1, HasLateUpdate = 2;

    /// <summary>Which of <see cref="Update"/> and <see cref="LateUpdate"/> the component's type overrides; set when it is added.</summary>
    internal byte UpdateKinds;

    /// <summary>Places in the host's lists of components to update and to late-update; -1 when not listed.</summary>
    internal int UpdateSlot = -1, LateUpdateSlot = -1;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    /// <summary>True once the component or its object has been destroyed (at the end of the frame of the request).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment destruction was asked for.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>The host that runs this component.</summary>
    public EngineHost Host => GameObject.Host;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value && !Started) GameObject.Host.MarkStartsDue();
            if (!GameObject.ActiveInHierarchy || !Awoken || IsDestroyed) return;
            if (value) OnEnable(); else OnDisable();
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>The app lost (false) or regained (true) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>The app was paused (true) or resumed (false); on desktop this follows focus.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>A trigger collider on this object started touching <paramref name="other"/>, or the reverse.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this component is destroyed first.</summary>
    public DelayedCall Invoke(float seconds, Action action) => Host.Scheduler.Delay(seconds, action, this);

    /// <summary>Builds an object from a template as a child of <paramref name="parent"/> (or at the scene root).</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    /// <summary>Destroys an object and its children at the end of this frame (or after a delay of game time).</summary>
    public static void Destroy(GameObject? obj, float delay = 0f) => GameObject.Destroy(obj, delay);

    public static void Destroy(Component? component) => GameObject.Destroy(component);

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
