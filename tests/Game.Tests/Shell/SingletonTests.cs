/*
 * Exercises the generic singleton base through a small probe component whose counters show which
 * copy is alive and how often it registered. Each test builds its own engine host, loads scenes or
 * adds objects by hand, then steps frames, because destruction only takes effect as frames run.
 * The cases cover a duplicate arriving with a scene, creation on demand, destruction, leaving a
 * parent, and one instance per host.
 */
using CartonCafe.Engine;
using Libs.Scripts;

namespace CartonCafe.Game.Tests.Shell;

/// <summary>A manager that counts its frames, so a test can see which copy keeps working.</summary>
public sealed class ProbeManager : Singleton<ProbeManager>
{
    public int Frames;
    public int Registrations;

    protected override void InitializeSingleton()
    {
        base.InitializeSingleton();
        // Read after the base call, which settles whether this copy became the registered one; a
        // losing copy leaves the count alone.
        if (IsRegisteredInstance) Registrations++;
    }

    protected override void Update() => Frames++;
}

public sealed class SingletonTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so every case starts on a fresh host with no
    /// instance.
    /// </summary>
    private readonly EngineHost _host = new(new HostOptions { Seed = 1 });

    public SingletonTests()
    {
        _host.Scenes.Register("A", _ => new GameObject("Manager A").AddComponent<ProbeManager>());
        _host.Scenes.Register("B", _ => new GameObject("Manager B").AddComponent<ProbeManager>());
        // Adds nothing, so whatever is alive after loading it must have persisted from before.
        _host.Scenes.Register("Empty", _ => { });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_copy_wins_and_a_copy_in_a_newly_loaded_scene_removes_its_own_object()
    {
        _host.Scenes.LoadScene("A");
        _host.StepFrames(2);
        var first = ProbeManager.Instance;
        Assert.Equal("Manager A", first.Name);

        _host.Scenes.LoadScene("B");
        // The first copy already answers before any frame has run in scene B; the object of the
        // second copy is checked only after stepping.
        Assert.Same(first, ProbeManager.Instance);
        _host.StepFrames(3);
        Assert.Null(GameObject.Find("Manager B"));
        Assert.Single(GameObject.FindObjectsOfType<ProbeManager>());
        Assert.False(first.IsDestroyed); // it persisted across the load
        // Two frames in scene A plus three in scene B: the surviving copy missed none and did not
        // start over.
        Assert.Equal(5, first.Frames);
        Assert.Equal(1, first.Registrations);
    }

    [Fact]
    public void Asking_for_the_instance_when_there_is_none_creates_a_persistent_one()
    {
        Assert.False(ProbeManager.HasInstance);
        Assert.Null(ProbeManager.TryGetInstance());
        Assert.Empty(GameObject.FindObjectsOfType<ProbeManager>()); // asking never created one

        var made = ProbeManager.Instance;
        Assert.Equal("ProbeManager Auto-Generated", made.Name);
        Assert.True(ProbeManager.HasInstance);
        Assert.Same(made, ProbeManager.TryGetInstance());

        _host.Scenes.LoadScene("Empty");
        _host.StepFrames(1);
        Assert.Same(made, ProbeManager.Instance);
        Assert.False(made.IsDestroyed);
    }

    [Fact]
    public void After_the_instance_is_destroyed_it_is_gone_until_asked_for_again()
    {
        var first = ProbeManager.Instance;
        GameObject.Destroy(first.GameObject);
        Assert.True(ProbeManager.HasInstance); // destruction happens at the end of the frame
        _host.StepFrames(1);
        Assert.False(ProbeManager.HasInstance);
        Assert.Null(ProbeManager.TryGetInstance());

        var second = ProbeManager.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void A_registering_copy_leaves_its_parent_for_the_scene_root_unless_told_to_stay()
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child", parent.Transform).AddComponent<ProbeManager>();
        // The move to the root happens while the component is being added, since no frame has been
        // stepped yet.
        Assert.Null(child.Transform.Parent);
        Assert.Same(child, ProbeManager.Instance);

        var other = new GameObject("Other Parent");
        // The flag is set before the component is attached, because unparenting would already be
        // over when AddComponent returns.
        var staying = (ProbeManager)new GameObject("Stays", other.Transform).AddComponent(new ProbeManager { AutoUnparentOnAwake = false });
        Assert.Same(other.Transform, staying.Transform.Parent);
        _host.StepFrames(1);
        Assert.True(staying.IsDestroyed); // a second copy, so it went with its object
        Assert.True(other.Transform.ChildCount == 0);
    }

    [Fact]
    public void Each_running_game_has_its_own_instance()
    {
        var mine = ProbeManager.Instance;
        using (var otherGame = new EngineHost(new HostOptions { Seed = 2 }))
        {
            // The new host becomes the current one when it is constructed, so the lookup no longer
            // sees the first host's instance.
            Assert.False(ProbeManager.HasInstance);
            var theirs = ProbeManager.Instance;
            Assert.NotSame(mine, theirs);
        }
        // Static lookups go to the current host, so the first one has to be made current again
        // before its instance can be found.
        _host.MakeCurrent();
        Assert.Same(mine, ProbeManager.Instance);
    }
}
