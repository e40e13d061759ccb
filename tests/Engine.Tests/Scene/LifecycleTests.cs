/*
 * Checks when the engine calls a component's lifecycle methods and how activity, parenting, focus,
 * scene loads and time affect them. Small components record the calls they receive, and the tests
 * step a host frame by frame and compare those records. Each test class owns a host created before
 * the test body, since objects are made without being handed one, and disposes it afterwards.
 * Creation and activity changes show their effect at once, whereas starting, updating and
 * destroying wait for a Step.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineHost _host = new(new HostOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Calls keeps the callbacks in the order they arrived, so a test can check sequence as well as
    /// presence.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public string Tag = "";
        protected internal override void Awake() => Calls.Add("awake");
        protected internal override void Start() => Calls.Add("start");
        protected internal override void Update() => Calls.Add("update");
        protected internal override void OnDestroy() => Calls.Add("destroy");
        protected internal override void OnApplicationFocus(bool hasFocus) => Calls.Add(hasFocus ? "focus" : "blur");
    }

    [Fact]
    public void Lifecycle_runs_awake_start_update_then_destroy_at_end_of_frame()
    {
        var probe = new GameObject("a").AddComponent<Probe>();
        // Awake has already run when AddComponent returns; Start waits for the first frame.
        Assert.Equal(new[] { "awake" }, probe.Calls);
        _host.Step(1 / 60f);
        Assert.Equal(new[] { "awake", "start", "update" }, probe.Calls);
        GameObject.Destroy(probe.GameObject);
        // Destroy only marks the object. Until the frame has run it still exists, so code holding
        // a reference can go on using it.
        Assert.True(probe.GameObject.IsDestroying);
        Assert.False(probe.GameObject.IsDestroyed);
        Assert.True(probe.Exists());
        _host.Step(1 / 60f);
        Assert.True(probe.GameObject.IsDestroyed);
        Assert.False(probe.Exists());
        // The list holds a single update, so the object was not updated in the frame that removed
        // it.
        Assert.Equal(new[] { "awake", "start", "update", "destroy" }, probe.Calls);
    }

    [Fact]
    public void Destroy_reaches_children_and_inactive_objects_do_not_update()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var probe = child.AddComponent<Probe>();
        // Only the parent is switched off; the child stops updating because activity is inherited.
        // Its OnDestroy must still run.
        parent.SetActive(false);
        _host.Step(1 / 60f);
        Assert.DoesNotContain("update", probe.Calls);
        GameObject.Destroy(parent);
        _host.Step(1 / 60f);
        Assert.True(child.IsDestroyed);
        Assert.Contains("destroy", probe.Calls);
    }

    [Fact]
    public void Reparenting_keeps_or_resets_world_position()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);
        // To stay at (1, 2, 3) under a parent at x = 10 with scale 2, the local position has to
        // become (-4.5, 1, 1.5).
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.Position, new Vec3Comparer());
        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        // Here the local position is kept and read in the parent's space: 10 + 2 * 1 = 12.
        Assert.Equal(new Vector3(12, 0, 0), c.Transform.Position, new Vec3Comparer());
    }

    [Fact]
    public void Focus_loss_pauses_game_time_and_tells_components()
    {
        var probe = new GameObject("a").AddComponent<Probe>();
        _host.Step(0.5f);
        var window = (HeadlessWindow)_host.Window;
        window.IsFocused = false;
        _host.Step(0.5f);
        // The half second stepped without focus adds nothing. After focus returns, the next step
        // brings the total to 1.0, so the lost time is not made up.
        Assert.Equal(0.5, _host.Time.GameTime, 5);
        Assert.Contains("blur", probe.Calls);
        window.IsFocused = true;
        _host.Step(0.5f);
        Assert.Equal(1.0, _host.Time.GameTime, 5);
        Assert.Contains("focus", probe.Calls);
    }

    [Fact]
    public void Scene_load_replaces_objects_but_keeps_persistent_ones()
    {
        _host.Scenes.Register("One", _ => new GameObject("one"));
        _host.Scenes.Register("Two", _ => new GameObject("two"));
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var op = _host.Scenes.LoadSceneAsync("One");
        // Holding activation back parks the load at 0.9 and not done, however many frames pass.
        // Once it is allowed, a single frame completes the switch.
        op.AllowSceneActivation = false;
        _host.StepFrames(3);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        op.AllowSceneActivation = true;
        _host.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Equal("One", _host.Scenes.ActiveSceneName);
        var one = GameObject.Find("one")!;
        _host.Scenes.LoadSceneAsync("Two");
        _host.Step(1 / 60f);
        Assert.True(one.IsDestroyed);
        Assert.NotNull(GameObject.Find("two"));
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public async Task Awaited_delay_resumes_on_the_frame_loop_after_game_time()
    {
        var done = false;
        async Task Routine() { await Tasks.Delay(0.5f); done = true; }
        // The routine runs straight to its await, so the delay is registered before the first
        // frame is stepped.
        var t = Routine();
        // The limits suit frames of a sixtieth of a second: 29 come to about 0.483 s and 31 to
        // about 0.517 s, either side of the half second.
        _host.StepFrames(29);
        Assert.False(done);
        _host.StepFrames(2);
        Assert.True(done);
        // Already complete at this point; awaiting it passes on any exception the routine threw.
        await t;
    }
}

/// <summary>
/// Treats vectors closer than 0.0001 as equal, to absorb rounding in the transform arithmetic.
/// Values that count as equal must share a hash code, and with a tolerance only a constant
/// guarantees that.
/// </summary>
internal sealed class Vec3Comparer : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
    public int GetHashCode(Vector3 v) => 0;
}

public sealed class ActiveStateTests : IDisposable
{
    private readonly EngineHost _host = new(new HostOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    private sealed class EnableProbe : Component
    {
        public int Enables, Disables;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    /// <summary>
    /// Enabling follows from the whole chain of parents, so SetParent alone must raise OnDisable
    /// and OnEnable, without a frame being stepped. The first enable comes from AddComponent.
    /// </summary>
    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_moving_back_enables()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var probe = new GameObject("child").AddComponent<EnableProbe>();
        Assert.Equal(1, probe.Enables);
        probe.Transform.SetParent(hidden.Transform);
        Assert.Equal(1, probe.Disables);
        Assert.False(probe.IsActiveAndEnabled);
        probe.Transform.SetParent(null);
        Assert.Equal(2, probe.Enables);
    }
}

/// <summary>
/// A component that could not start yet (its object inactive, or itself disabled) starts on the first frame after
/// whatever let it, even after many frames of waiting; and updates keep the order the components were added in
/// when some of them go.
/// </summary>
public sealed class DeferredStartTests : IDisposable
{
    private readonly EngineHost _host = new(new HostOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The counters show how often each phase ran. Log is optional and can be shared, so several
    /// recorders write their object names into one list and reveal the order between them.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string>? Log;
        public int Starts, Updates, LateUpdates;
        protected internal override void Start() => Starts++;
        protected internal override void Update() { Updates++; Log?.Add(Name); }
        protected internal override void LateUpdate() => LateUpdates++;
    }

    public enum Release { ActivateSelf, ActivateParent, Enable, ReparentToActive }

    [Theory]
    [InlineData(Release.ActivateSelf)]
    [InlineData(Release.ActivateParent)]
    [InlineData(Release.Enable)]
    [InlineData(Release.ReparentToActive)]
    public void A_waiting_component_starts_on_the_frame_after_it_is_released(Release how)
    {
        // The probe sits two levels down, so it can be held back by its own Enabled flag, by its
        // holder or by the holder's parent.
        var hidden = new GameObject("hidden");
        var holder = new GameObject("holder", hidden.Transform);
        var probe = holder.AddComponent<Recorder>();
        switch (how)
        {
            case Release.ActivateSelf: holder.SetActive(false); break;
            case Release.ActivateParent or Release.ReparentToActive: hidden.SetActive(false); break;
            case Release.Enable: probe.Enabled = false; break;
        }
        _host.StepFrames(10);
        Assert.Equal((0, 0, 0), (probe.Starts, probe.Updates, probe.LateUpdates));

        switch (how)
        {
            case Release.ActivateSelf: holder.SetActive(true); break;
            case Release.ActivateParent: hidden.SetActive(true); break;
            case Release.Enable: probe.Enabled = true; break;
            // The old parent stays inactive; the holder becomes active purely by leaving it.
            case Release.ReparentToActive: holder.Transform.SetParent(null); break;
        }
        _host.Step(1 / 60f);
        // Start, Update and LateUpdate all happen within the first frame after the release. Three
        // more frames raise the updates to 4 while Starts stays at 1.
        Assert.Equal((1, 1, 1), (probe.Starts, probe.Updates, probe.LateUpdates));
        _host.StepFrames(3);
        Assert.Equal((1, 4, 4), (probe.Starts, probe.Updates, probe.LateUpdates));
    }

    [Fact]
    public void Updates_keep_the_order_of_adding_when_components_go_and_come()
    {
        var log = new List<string>();
        // ToList creates the objects once. Left lazy, the query would build a new set each time it
        // was walked.
        var all = Enumerable.Range(0, 6).Select(i => new GameObject("c" + i).AddComponent<Recorder>()).ToList();
        foreach (var r in all) r.Log = log;
        _host.Step(1 / 60f);
        // One removal takes the whole object and the other only the component, and a new component
        // arrives before either has been carried out.
        GameObject.Destroy(all[1].GameObject);
        GameObject.Destroy(all[4]);
        var late = new GameObject("c6").AddComponent<Recorder>();
        late.Log = log;
        _host.Step(1 / 60f);
        // The previous frame carried out the removals, so the log is emptied and only the frame
        // after it is judged. The gaps must close without reordering, and the newcomer goes last.
        log.Clear();
        _host.Step(1 / 60f);
        Assert.Equal(new[] { "c0", "c2", "c3", "c5", "c6" }, log);
        Assert.Equal(1, all[4].LateUpdates); // only on the frame before it was asked to go
    }
}
