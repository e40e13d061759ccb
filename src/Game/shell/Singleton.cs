using System.Runtime.CompilerServices;
using CartonCafe.Engine;

namespace Libs.Scripts;

/// <summary>
/// A manager that exists once and is reachable from anywhere: the audio manager, the scene manager,
/// the door overlay, the connectivity checker. The first instance registered wins and persists across
/// scene loads; a later copy (one that comes with a newly loaded scene) destroys its own object.
/// <para>
/// The registration belongs to the running game (the engine host of this thread), so games that run
/// side by side, as tests do, each have their own instance.
/// </para>
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static readonly ConditionalWeakTable<EngineHost, StrongBox<T?>> Registry = new();

    /// <summary>The registered instance, one per type (and per running game).</summary>
    protected static T? instance
    {
        get => EngineHost.Current is { } host && Registry.TryGetValue(host, out var box) ? box.Value : null;
        set
        {
            if (EngineHost.Current is { } host) Registry.AddOrUpdate(host, new StrongBox<T?>(value));
        }
    }

    /// <summary>Whether the object is moved to the scene root when it registers (set it before adding the component).</summary>
    public bool AutoUnparentOnAwake { get; init; } = true;

    /// <summary>An instance is registered and its object has not been destroyed. Never creates anything.</summary>
    public static bool HasInstance => instance is { IsDestroyed: false } i && !i.GameObject.IsDestroyed;

    /// <summary>
    /// The registered instance. When there is none, any live component of the type in the loaded scenes
    /// is registered; failing that, a new object "T Auto-Generated" is made with the component. Never null.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (HasInstance) return instance!;
            foreach (var found in GameObject.FindObjectsOfType<T>())
            {
                if (found.IsDestroying) continue;
                instance = found;
                GameObject.DontDestroyOnLoad(found.GameObject);
                return found;
            }
            var go = new GameObject(typeof(T).Name + " Auto-Generated");
            var created = go.AddComponent<T>();
            // The new component registered itself when it woke; make sure even if an override skipped that.
            if (!HasInstance) { instance = created; GameObject.DontDestroyOnLoad(go); }
            return instance!;
        }
    }

    /// <summary>The registered instance, or null when there is none. Never creates anything.</summary>
    public static T? TryGetInstance() => HasInstance ? instance : null;

    protected sealed override void Awake() => InitializeSingleton();

    /// <summary>Registers this component, or removes its object when another one is registered already.</summary>
    protected virtual void InitializeSingleton()
    {
        if (AutoUnparentOnAwake && Transform.Parent is not null) Transform.SetParent(null);
        if (!HasInstance)
        {
            instance = (T)this;
            GameObject.DontDestroyOnLoad(GameObject);
            return;
        }
        if (!ReferenceEquals(instance, this)) Destroy(GameObject);
    }

    /// <summary>Whether this component is the registered one.</summary>
    protected bool IsRegisteredInstance => ReferenceEquals(instance, this);
}
