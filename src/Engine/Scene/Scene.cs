namespace CartonCafe.Engine;

/// <summary>A named set of root objects. Loading another scene destroys every object of the current one.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<GameObject> RootObjects => _roots;
    public bool IsLoaded { get; internal set; } = true;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
        go.SetSceneInternal(this);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => $"Scene '{Name}'";
}

/// <summary>An asynchronous scene load: activation waits for <see cref="AllowSceneActivation"/>.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int startFrame) { SceneName = sceneName; StartFrame = startFrame; }

    public string SceneName { get; }
    internal int StartFrame { get; }

    /// <summary>When false the load stops at 0.9 progress and waits.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0..0.9 while loading, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Raised once the new scene is active and built.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>Named scenes built by code, loaded one at a time, plus a scene of persistent objects.</summary>
public sealed class SceneManager
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _pending = new();
    private Scene? _building;

    internal SceneManager(EngineHost host)
    {
        _host = host;
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("DontDestroyOnLoad");
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>Registers the code that builds a scene's objects.</summary>
    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Starts loading a scene; it replaces the current one at the end of a later frame.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        var op = new SceneLoadOperation(name, _host.Time.FrameCount);
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads a scene at the end of this frame.</summary>
    public SceneLoadOperation LoadScene(string name)
    {
        var op = LoadSceneAsync(name);
        ActivateNow(op);
        return op;
    }

    internal void MakePersistent(GameObject root)
    {
        root.Scene?.RemoveRoot(root);
        PersistentScene.AddRoot(root);
    }

    /// <summary>Runs at the end of every frame: advances loads, activates the ready one.</summary>
    internal void ProcessLoads()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.IsDone) continue;
            op.Progress = 0.9f;
            if (op.AllowSceneActivation && _host.Time.FrameCount > op.StartFrame)
            {
                ActivateNow(op);
                break; // one scene change per frame
            }
        }
        _pending.RemoveAll(o => o.IsDone);
    }

    private void ActivateNow(SceneLoadOperation op)
    {
        _pending.Remove(op);
        var old = ActiveScene;
        foreach (var root in old.RootObjects.ToArray()) root.DestroyNow();
        old.IsLoaded = false;
        _host.FlushDestroyQueue();
        var scene = new Scene(op.SceneName);
        ActiveScene = scene;
        _building = scene;
        try { _builders[op.SceneName](scene); }
        catch (Exception e) { Log.Error($"Building scene '{op.SceneName}' failed: {e}"); }
        finally { _building = null; }
        SceneLoaded?.Invoke(scene);
        op.Complete();
    }

    internal IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in ActiveScene.RootObjects) yield return r;
        foreach (var r in PersistentScene.RootObjects) yield return r;
    }

    internal GameObject? FindObject(string name)
    {
        foreach (var root in AllRoots().ToArray())
        {
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindIn(c.GameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    internal List<T> FindComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var root in AllRoots()) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }
}
