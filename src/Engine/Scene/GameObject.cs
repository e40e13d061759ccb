using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>
/// A named node of the scene graph: a transform, a layer (0..31), an active flag and components.
/// Destroying is deferred to the end of the frame and reaches every child.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;
    private Scene? _scene;

    /// <summary>Creates an object in the host's active scene (or under <paramref name="parent"/>).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null, EngineHost? host = null)
    {
        Name = name;
        Host = host ?? parent?.GameObject.Host ?? EngineHost.Current
            ?? throw new InvalidOperationException("No engine host is running on this thread");
        Transform = new Transform(this);
        if (parent is null)
        {
            _scene = Host.Scenes.SceneForNewObjects;
            _scene.AddRoot(this);
        }
        else
        {
            _layer = parent.GameObject.Layer;
            Transform.SetParent(parent, false);
        }
        Host.NotifyCreated(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public EngineHost Host { get; }
    public string Tag { get; set; } = "";

    /// <summary>The scene that owns this object (the root's scene).</summary>
    public Scene? Scene => Transform.Parent is null ? _scene : Transform.Parent.GameObject.Scene;

    /// <summary>Scene layer 0..31; ray casts filter on it with a mask of 1 &lt;&lt; layer.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layer must be 0..31");
            _layer = value;
        }
    }

    /// <summary>Sets the layer of this object and everything below it.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in Transform.Children) c.GameObject.SetLayerRecursively(layer);
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>True once destroyed (at the end of the frame of the request).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the moment destruction was asked for.</summary>
    public bool IsDestroying { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActiveChange(isActive);
    }

    internal void PropagateActiveChange(bool nowActive)
    {
        if (nowActive) Host.MarkStartsDue();
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed || !c.Enabled) continue;
            if (nowActive)
            {
                if (!c.Awoken) { c.Awoken = true; Host.SafeCall(c.Awake, c); }
                Host.SafeCall(c.OnEnable, c);
            }
            else if (c.Awoken) Host.SafeCall(c.OnDisable, c);
        }
        foreach (var child in Transform.Children.ToArray())
            if (child.GameObject._activeSelf) child.GameObject.PropagateActiveChange(nowActive);
    }

    /// <summary>Adds a component; its Awake runs at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'");
        component.GameObject = this;
        _components.Add(component);
        Host.NotifyComponentAdded(component);
        if (ActiveInHierarchy)
        {
            component.Awoken = true;
            Host.SafeCall(component.Awake, component);
            if (component.Enabled && !component.IsDestroyed) Host.SafeCall(component.OnEnable, component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of type T on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame, or after a delay of game time.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroying) return;
        // The call belongs to the object: destroyed sooner (with its scene), it lets go of the object at once.
        if (delay > 0f) { obj.Host.Scheduler.Delay(delay, () => Destroy(obj), obj); return; }
        obj.MarkDestroying();
        obj.Host.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroying) return;
        component.IsDestroying = true;
        component.GameObject.Host.QueueDestroy(component);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.GameObject;
        root.Host.Scenes.MakePersistent(root);
    }

    /// <summary>Finds an active object by name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => EngineHost.Current?.Scenes.FindObject(name);

    /// <summary>All live components of type T in the loaded scenes.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        EngineHost.Current?.Scenes.FindComponents<T>(includeInactive) ?? new List<T>();

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    private void MarkDestroying()
    {
        IsDestroying = true;
        foreach (var c in _components) c.IsDestroying = true;
        foreach (var child in Transform.Children) child.GameObject.MarkDestroying();
    }

    /// <summary>Runs the destruction: OnDestroy of every component below first, then here.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyNow();
        var wasActive = ActiveInHierarchy;
        foreach (var c in _components.ToArray()) DestroyComponentNow(c, wasActive);
        IsDestroyed = true;
        IsDestroying = true;
        if (Transform.Parent is null) _scene?.RemoveRoot(this);
        else Transform.DetachFromParentInternal();
        _scene = null;
        Host.NotifyDestroyed(this);
    }

    internal void DestroyComponentNow(Component c, bool wasActive)
    {
        if (c.IsDestroyed) return;
        if (wasActive && c.Enabled && c.Awoken) Host.SafeCall(c.OnDisable, c);
        c.IsDestroying = true;
        if (c.Awoken) Host.SafeCall(c.OnDestroy, c);
        c.IsDestroyed = true;
        _components.Remove(c);
        Host.NotifyComponentRemoved(c);
    }

    internal void OnParentChanged(Scene? oldScene)
    {
        if (Transform.Parent is null)
        {
            _scene = oldScene ?? Host.Scenes.SceneForNewObjects;
            _scene.AddRoot(this);
        }
        else if (_scene is not null)
        {
            _scene.RemoveRoot(this);
            _scene = null;
        }
    }

    internal void SetSceneInternal(Scene scene) => _scene = scene;

    public override string ToString() => $"GameObject '{Name}'";
}

/// <summary>Null-or-destroyed checks, the way game code asks "is it still there?".</summary>
public static class ObjectExistence
{
    public static bool Exists(this GameObject? obj) => obj is not null && !obj.IsDestroyed;
    public static bool Exists(this Component? c) => c is not null && !c.IsDestroyed;
}
