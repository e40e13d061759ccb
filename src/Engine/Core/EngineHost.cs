using System.Reflection;

namespace CartonCafe.Engine;

/// <summary>What a host is built from. Anything left out gets its headless stand-in.</summary>
public sealed class HostOptions
{
    public IWindow? Window { get; init; }
    public IRenderer? Renderer { get; init; }
    public IAudioDevice? Audio { get; init; }
    public IInputSource? Input { get; init; }
    public IPlatformServices? Platform { get; init; }
    public IPreferenceStore? Preferences { get; init; }
    public string? ResourceRoot { get; init; }

    /// <summary>Seed of the host's random generator; null picks one from the clock.</summary>
    public int? Seed { get; init; }
}

/// <summary>What a host holds alive at one moment (see <see cref="EngineHost.Counts"/>).</summary>
public readonly record struct LiveCounts(int Objects, int Components, int Tweens, int DelayedCalls, int Waits)
{
    public override string ToString() =>
        $"objects {Objects}, components {Components}, tweens {Tweens}, delayed calls {DelayedCalls}, waits {Waits}";
}

/// <summary>
/// Owns one running game: its clock, scenes, frame loop and backends. Component code reaches it
/// through <see cref="Current"/>, which is set on the thread that runs the host.
/// </summary>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic] private static EngineHost? _current;

    private readonly List<Component?> _components = new();
    private readonly List<Component?> _updaters = new();
    private readonly List<Component?> _lateUpdaters = new();
    private readonly Dictionary<Component, int> _componentIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startSnapshot = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<Camera> _cameras = new();
    private readonly FrameSynchronizationContext _syncContext;
    private int _removedCount;
    private int _firstRemoved = int.MaxValue;
    private bool _startsDue;
    private bool _lastFocus = true;
    // Read by every host's frame loop on its own thread: looked up without a lock.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, byte> OverrideCache = new();

    public EngineHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Window = options.Window ?? new HeadlessWindow();
        Renderer = options.Renderer ?? new NullRenderer();
        InputSource = options.Input ?? new ScriptedInput();
        Platform = options.Platform ?? new HeadlessPlatform();
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Resources = new ResourceLibrary(options.ResourceRoot ?? ResourceLibrary.DefaultRoot);
        Random = new Random(options.Seed ?? Environment.TickCount);

        Time = new TimeState();
        Time.RealClock = () => Window.Now;
        Time.StartRealTime = Window.Now;
        Scheduler = new Scheduler(Time, ReportFailure);
        _syncContext = new FrameSynchronizationContext(Scheduler);
        Scenes = new SceneManager(this);
        Input = new InputSystem(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenManager(this);
        Ui = new UiSystem(this);
        Rendering = new RenderSystem(this);
        Audio = new AudioSystem(this, options.Audio ?? new NullAudioDevice());
        MakeCurrent();
    }

    /// <summary>The host running on this thread.</summary>
    public static EngineHost? Current => _current;

    public IWindow Window { get; }
    public IRenderer Renderer { get; }
    public IInputSource InputSource { get; }
    public IPlatformServices Platform { get; }
    public IPreferenceStore Preferences { get; }
    public ResourceLibrary Resources { get; }

    /// <summary>The game's random generator; seeded by <see cref="HostOptions.Seed"/>.</summary>
    public Random Random { get; set; }

    public TimeState Time { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public InputSystem Input { get; }
    public PhysicsWorld Physics { get; }
    public TweenManager Tweens { get; }
    public UiSystem Ui { get; }
    public RenderSystem Rendering { get; }
    public AudioSystem Audio { get; }

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    public bool HasFocus => _lastFocus;

    /// <summary>Set when the game asked to quit; the window loop stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Makes this host the one that component code on this thread talks to.</summary>
    public void MakeCurrent()
    {
        _current = this;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
    }

    /// <summary>Number of live components the host tracks.</summary>
    public int ComponentCount => _componentIndex.Count;

    /// <summary>Number of game objects made and not yet destroyed (those of every scene, persistent ones included).</summary>
    public int ObjectCount { get; private set; }

    /// <summary>
    /// What is alive right now: objects, components, running tweens, held delayed calls and waits. Taken at the end
    /// of a frame it shows whether a destroyed scene or dialog left anything behind.
    /// </summary>
    public LiveCounts Counts => new(ObjectCount, ComponentCount, Tweens.ActiveCount, Scheduler.DelayedCallCount, Scheduler.WaitCount);

    /// <summary>Runs one frame of game logic with a frame step of <paramref name="deltaSeconds"/> (real seconds).</summary>
    public void Step(float deltaSeconds)
    {
        MakeCurrent();
        HandleFocus();
        Time.Advance(deltaSeconds);
        Input.Update(InputSource);
        Ui.ProcessInput();
        RunStarts();
        RunUpdates(late: false);
        Scheduler.Tick();
        Tweens.Update();
        RunUpdates(late: true);
        Physics.StepTriggers();
        Audio.Update();
        FlushDestroyQueue();
        Scenes.ProcessLoads();
        CompactComponents();
        Scheduler.DropDead();
    }

    /// <summary>Draws the current frame through the renderer.</summary>
    public void Render()
    {
        var cam = MainCamera;
        Renderer.BeginFrame(cam?.Background ?? Color.Black);
        if (cam is not null) Rendering.Draw3D(Renderer, cam);
        Ui.Draw(Renderer);
        Renderer.EndFrame();
    }

    /// <summary>One frame: logic then drawing.</summary>
    public void Frame(float deltaSeconds)
    {
        Step(deltaSeconds);
        Render();
    }

    /// <summary>Steps <paramref name="frames"/> frames of a fixed length (tests).</summary>
    public void StepFrames(int frames, float deltaSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Step(deltaSeconds);
    }

    /// <summary>Steps fixed frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void StepSeconds(float seconds, float deltaSeconds = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(seconds / deltaSeconds - 1e-4f);
        StepFrames(frames, deltaSeconds);
    }

    /// <summary>
    /// The window loop: real frame times, until the window closes, the game quits or
    /// <paramref name="stop"/> says so. <paramref name="afterFrame"/> runs after each drawn frame.
    /// </summary>
    public void Run(Func<bool>? stop = null, Action? afterFrame = null)
    {
        var last = Window.Now;
        Window.SetTargetFrameRate(Time.TargetFrameRate);
        var lastTarget = Time.TargetFrameRate;
        while (!Window.CloseRequested && !QuitRequested && !(stop?.Invoke() ?? false))
        {
            var now = Window.Now;
            var dt = Math.Min((float)(now - last), Time.MaximumDeltaTime);
            last = now;
            if (Time.FrameCount == 0) dt = 1f / Math.Max(1, Time.TargetFrameRate);
            Frame(dt);
            afterFrame?.Invoke();
            if (lastTarget != Time.TargetFrameRate) { lastTarget = Time.TargetFrameRate; Window.SetTargetFrameRate(lastTarget); }
        }
    }

    private void HandleFocus()
    {
        var focus = Window.IsFocused;
        if (focus == _lastFocus) return;
        _lastFocus = focus;
        Time.IsPausedByFocus = !focus && Time.PauseOnFocusLoss;
        NotifyFocus(focus);
    }

    // Kept apart from HandleFocus: the lambdas capture `focus`, and their closure would otherwise be
    // allocated on every frame, changed focus or not.
    private void NotifyFocus(bool focus)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is null || c.IsDestroying || !c.Awoken) continue;
            SafeCall(() => c.OnApplicationFocus(focus), c);
            SafeCall(() => c.OnApplicationPause(!focus), c);
        }
    }

    /// <summary>
    /// Something may have become ready to start: a component was added or enabled, or an object became active.
    /// Until then the components waiting (those on inactive objects) are not looked at again every frame.
    /// </summary>
    internal void MarkStartsDue() => _startsDue = true;

    private void RunStarts()
    {
        if (_pendingStart.Count == 0 || !_startsDue) return;
        _startsDue = false;
        _startSnapshot.Clear();
        _startSnapshot.AddRange(_pendingStart);
        var started = false;
        foreach (var c in _startSnapshot)
        {
            if (c.IsDestroying || !c.Awoken || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            started = true;
            SafeCall(c.Start, c);
        }
        _startSnapshot.Clear();
        // One pass instead of a search per started component: a scene load starts thousands at once.
        if (started || _pendingStart.Exists(static c => c.IsDestroying)) _pendingStart.RemoveAll(static c => c.Started || c.IsDestroying);
    }

    private void RunUpdates(bool late)
    {
        // Only the components whose type has the method are listed, in the order they were added.
        var list = late ? _lateUpdaters : _updaters;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.Started || c.IsDestroying || !c.IsActiveAndEnabled) continue;
            try { if (late) c.LateUpdate(); else c.Update(); }
            catch (Exception e) { ReportFailure(e, c, late ? "LateUpdate" : "Update"); }
        }
    }

    /// <summary>Which of Update and LateUpdate the type overrides, as <see cref="Component.HasUpdate"/> and <see cref="Component.HasLateUpdate"/>.</summary>
    private static byte Overrides(Type t) => OverrideCache.GetOrAdd(t, static type =>
    {
        const BindingFlags F = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var u = type.GetMethod(nameof(Component.Update), F, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        var l = type.GetMethod(nameof(Component.LateUpdate), F, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        return (byte)((u ? Component.HasUpdate : 0) | (l ? Component.HasLateUpdate : 0));
    });

    internal void NotifyCreated(GameObject go) => ObjectCount++;

    internal void NotifyDestroyed(GameObject go)
    {
        ObjectCount--;
        Scheduler.MarkDead();
    }

    internal void NotifyComponentAdded(Component c)
    {
        c.UpdateKinds = Overrides(c.GetType());
        if ((c.UpdateKinds & Component.HasUpdate) != 0) { c.UpdateSlot = _updaters.Count; _updaters.Add(c); }
        if ((c.UpdateKinds & Component.HasLateUpdate) != 0) { c.LateUpdateSlot = _lateUpdaters.Count; _lateUpdaters.Add(c); }
        _componentIndex[c] = _components.Count;
        _components.Add(c);
        _pendingStart.Add(c);
        _startsDue = true;
    }

    internal void NotifyComponentRemoved(Component c)
    {
        if (!_componentIndex.Remove(c, out var i)) return;
        _components[i] = null;
        if (c.UpdateSlot >= 0) { _updaters[c.UpdateSlot] = null; c.UpdateSlot = -1; }
        if (c.LateUpdateSlot >= 0) { _lateUpdaters[c.LateUpdateSlot] = null; c.LateUpdateSlot = -1; }
        if (i < _firstRemoved) _firstRemoved = i;
        _removedCount++;
        if (!c.Started) _pendingStart.Remove(c);
        Scheduler.MarkDead();
    }

    private void CompactComponents()
    {
        if (_removedCount == 0) return;
        // Everything before the first hole keeps its place and its index.
        var w = _firstRemoved;
        for (var r = _firstRemoved; r < _components.Count; r++)
        {
            var c = _components[r];
            if (c is null) continue;
            _components[w] = c;
            _componentIndex[c] = w;
            w++;
        }
        _components.RemoveRange(w, _components.Count - w);
        _removedCount = 0;
        _firstRemoved = int.MaxValue;
        Compact(_updaters, late: false);
        Compact(_lateUpdaters, late: true);
    }

    private static void Compact(List<Component?> list, bool late)
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c is null) continue;
            list[w] = c;
            if (late) c.LateUpdateSlot = w; else c.UpdateSlot = w;
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    internal void QueueDestroy(object target) => _destroyQueue.Add(target);

    /// <summary>Carries out the destructions asked for this frame.</summary>
    internal void FlushDestroyQueue()
    {
        // Destroying can ask for more destruction (OnDestroy handlers); loop until quiet.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var t in batch)
            {
                if (t is GameObject go) go.DestroyNow();
                else if (t is Component c && !c.IsDestroyed) c.GameObject.DestroyComponentNow(c, c.GameObject.ActiveInHierarchy);
            }
        }
    }

    internal void RegisterCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void UnregisterCamera(Camera c) => _cameras.Remove(c);

    /// <summary>Runs game code, logging a failure instead of letting it stop the frame loop.</summary>
    internal void SafeCall(Action a, Component? c, string what = "callback")
    {
        try { a(); }
        catch (Exception e) { ReportFailure(e, c, what); }
    }

    /// <summary>Raised for every failure that game code let escape (after it is logged).</summary>
    public event Action<Exception>? UnhandledFailure;

    /// <summary>Failures caught so far; tests assert that a run had none.</summary>
    public int FailureCount { get; private set; }

    internal void ReportFailure(Exception e, Component? c, string what)
    {
        FailureCount++;
        Log.Error($"Failure in {what}{(c is null ? "" : $" of {c}")}: {e}");
        UnhandledFailure?.Invoke(e);
    }

    public void Dispose()
    {
        foreach (var root in Scenes.ActiveScene.RootObjects.ToArray()) root.DestroyNow();
        foreach (var root in Scenes.PersistentScene.RootObjects.ToArray()) root.DestroyNow();
        Audio.Device.Dispose();
        Renderer.Dispose();
        Window.Dispose();
        Preferences.Dispose();
        if (_current == this)
        {
            _current = null;
            if (SynchronizationContext.Current == _syncContext) SynchronizationContext.SetSynchronizationContext(null);
        }
    }
}
