/*
 * Steps a host by hand and watches what remains after objects are destroyed or scenes replaced.
 * The host is created first in each test, because objects and tweens are made without naming one
 * and yet show up in its counts. Destruction takes effect during a later Step, so the order is
 * always to set up, step, destroy, step again and then compare counts or callbacks. The last test
 * goes further and uses weak references to prove that nothing still holds the old scene's objects.
 */
using System.Runtime.CompilerServices;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Scene;

/// <summary>
/// What belongs to a destroyed object goes with it: its tweens stop, its delayed calls and waits are let go of on
/// the next frame (not at their moment), the host's counts come back down, and the object itself is collected.
/// </summary>
public sealed class LeftoverTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so frame times add up without rounding: eight
    /// frames make exactly one second.
    /// </summary>
    private const float F = 0.125f;

    private static EngineHost NewHost() => new(new HostOptions { Seed = 1 });

    private sealed class Owner : Component
    {
        public float Value;
    }

    public enum TweenKind
    {
        ValueOnComponent,
        ValueOnObject,
        ValueOnTransform,
        LinkedValue,
        PausedOnComponent,
        SequenceOfItsTweens,
        NestedSequenceOfItsTweens,
    }

    [Theory]
    [InlineData(TweenKind.ValueOnComponent)]
    [InlineData(TweenKind.ValueOnObject)]
    [InlineData(TweenKind.ValueOnTransform)]
    [InlineData(TweenKind.LinkedValue)]
    [InlineData(TweenKind.PausedOnComponent)]
    [InlineData(TweenKind.SequenceOfItsTweens)]
    [InlineData(TweenKind.NestedSequenceOfItsTweens)]
    public void A_tween_of_a_destroyed_object_is_killed_on_the_next_frame_and_never_completes(TweenKind kind)
    {
        using var host = NewHost();
        var go = new GameObject("cup");
        var owner = go.AddComponent<Owner>();
        var completed = 0;
        var killed = 0;
        var tween = Make(kind, go, owner, () => completed++);
        tween.OnKill(() => killed++);
        host.StepFrames(2, F);
        // Two frames are 0.25 s, well short of any ending. The expected 1 also holds for the
        // sequences, so tweens inside a sequence are not counted on their own, and a paused tween
        // still counts.
        Assert.Equal(1, Tweens.ActiveCount);

        GameObject.Destroy(go);
        host.Step(F); // destroyed at the end of this frame
        host.Step(F);

        Assert.False(tween.IsActive);
        Assert.Equal(1, killed);
        // Forty frames are 5 s, twice the longest case (0.5 s interval plus 2 s), so a tween that
        // had survived would have completed by now.
        host.StepFrames(40, F);
        Assert.Equal(0, completed);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, host.Counts.Tweens);
    }

    /// <summary>
    /// Builds one tween per kind and wires onComplete to its natural end: OnComplete for single
    /// tweens, a final callback for sequences. Either way the counter in the test shows whether the
    /// end was reached.
    /// </summary>
    private static Tween Make(TweenKind kind, GameObject go, Owner owner, Action onComplete)
    {
        // The getter and setter are plain delegates that say nothing about which object they
        // touch, so each case must tie the tween to its owner through SetTarget or SetLink.
        Tween Value() => Tweens.To(() => owner.Value, v => owner.Value = v, 1f, 2f);
        switch (kind)
        {
            case TweenKind.ValueOnComponent: return Value().SetTarget(owner).OnComplete(onComplete);
            case TweenKind.ValueOnObject: return Value().SetTarget(go).OnComplete(onComplete);
            case TweenKind.ValueOnTransform: return Value().SetTarget(go.Transform).OnComplete(onComplete);
            case TweenKind.LinkedValue: return Value().SetLink(go).OnComplete(onComplete);
            case TweenKind.PausedOnComponent: return Value().SetTarget(owner).OnComplete(onComplete).Pause();
            case TweenKind.SequenceOfItsTweens:
                // No object of its own: the sequence dies with the object its tweens move, and the callback at its
                // end (which would act on that object) never runs.
                return Tweens.Sequence()
                    .Append(go.Transform.TweenMoveX(1f, 1f))
                    .Append(go.Transform.TweenScale(2f, 1f))
                    .AppendCallback(onComplete);
            default:
                // The inner sequence lasts 2 s, the longer of the 1 s move and the joined 2 s
                // value tween. The owner is found only two levels down from the tween that is
                // returned.
                var inner = Tweens.Sequence().Append(go.Transform.TweenMoveX(1f, 1f)).Join(Value().SetTarget(owner));
                return Tweens.Sequence().AppendInterval(0.5f).Append(inner).AppendCallback(onComplete);
        }
    }

    public enum KeptKind { CallbacksOnly, WithFreeValueTween, OneObjectLeft }

    /// <summary>
    /// The opposite of the test above: a sequence must survive if it animates no object at all, if
    /// one of its tweens has no known owner, or if one of its objects still exists. Killing it as
    /// soon as any one target is gone would fail the last two cases.
    /// </summary>
    [Theory]
    [InlineData(KeptKind.CallbacksOnly)]
    [InlineData(KeptKind.WithFreeValueTween)]
    [InlineData(KeptKind.OneObjectLeft)]
    public void A_sequence_plays_on_while_something_it_animates_may_still_be_there(KeptKind kind)
    {
        using var host = NewHost();
        var gone = new GameObject("gone");
        var kept = new GameObject("kept");
        var y = 0f;
        var seq = Tweens.Sequence();
        switch (kind)
        {
            case KeptKind.CallbacksOnly: seq.AppendInterval(1f).AppendCallback(() => y = 1f); break;
            case KeptKind.WithFreeValueTween: seq.Append(gone.Transform.TweenMoveX(1f, 1f)).Join(Tweens.To(() => y, v => y = v, 1f, 1f)); break;
            default: seq.Append(gone.Transform.TweenMoveX(1f, 1f)).Join(kept.Transform.TweenMoveX(1f, 1f)).AppendCallback(() => y = 1f); break;
        }
        var done = false;
        seq.OnComplete(() => done = true);
        host.Step(F);
        GameObject.Destroy(gone);
        // Together with the first frame this makes 13 frames, or 1.625 s, which is past the 1 s
        // length of the sequences.
        host.StepFrames(12, F);
        Assert.True(done);
        Assert.Equal(1f, y);
    }

    [Fact]
    public void Delayed_calls_and_waits_of_a_destroyed_owner_are_let_go_of_on_the_next_frame_not_at_their_moment()
    {
        using var host = NewHost();
        var go = new GameObject("dialog");
        var owner = go.AddComponent<Owner>();
        var ran = 0;
        owner.Invoke(600f, () => ran++);
        host.Scheduler.DelayRealtime(600f, () => ran++, owner);
        // The condition never turns true, so only the owner's destruction can end this wait.
        _ = Tasks.WaitUntil(() => false, owner);
        var kept = host.Scheduler.Delay(600f, () => ran++);
        host.Step(F);
        // The 3 counts the delayed calls, two owned and one without an owner, and the final 1 is
        // the wait. After the destroy, only the ownerless call may be left.
        Assert.Equal(new LiveCounts(1, 1, 0, 3, 1), host.Counts);

        GameObject.Destroy(go);
        host.Step(F);
        Assert.Equal(new LiveCounts(0, 0, 0, 1, 0), host.Counts);

        kept.Cancel();
        host.Step(F);
        Assert.Equal(0, host.Counts.DelayedCalls);
        // Runs past the 600 s moment to show that neither the dropped calls nor the cancelled one
        // fire late.
        host.StepSeconds(601f, 1f);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void A_delayed_destroy_of_an_object_destroyed_sooner_is_dropped_with_it()
    {
        using var host = NewHost();
        var go = new GameObject("effect");
        // A delayed destroy is held as one delayed call, which the immediate destroy below must
        // take away too, or it would linger for 5 s.
        GameObject.Destroy(go, 5f);
        host.Step(F);
        Assert.Equal(1, host.Counts.DelayedCalls);
        GameObject.Destroy(go);
        host.Step(F);
        Assert.Equal(new LiveCounts(0, 0, 0, 0, 0), host.Counts);
    }

    [Fact]
    public void The_object_count_follows_creation_and_destruction_of_whole_trees_and_scene_loads()
    {
        using var host = NewHost();
        host.Scenes.Register("Room", _ => Build(host, 3));
        var baseline = host.ObjectCount;
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        host.Scenes.LoadScene("Room");
        host.Step(F);
        // The extra 1 is the kept object, and Build makes 3 roots with 2 children each, so 9 more.
        // Loading the room again must give the same total, which shows that the old 9 have gone by
        // the end of the frame.
        Assert.Equal(baseline + 1 + 3 * 3, host.ObjectCount);
        host.Scenes.LoadScene("Room");
        host.Step(F);
        Assert.Equal(baseline + 1 + 3 * 3, host.ObjectCount);
        GameObject.Destroy(host.Scenes.ActiveScene.RootObjects[0]);
        host.Step(F);
        // One root takes its two children with it, so the count falls by 3.
        Assert.Equal(baseline + 1 + 2 * 3, host.ObjectCount);
    }

    [Fact]
    public void A_scene_left_with_running_tweens_delayed_calls_and_waits_is_collected_and_the_counts_come_back()
    {
        using var host = NewHost();
        host.Scenes.Register("Room", _ => Build(host, 4));
        host.Scenes.Register("Empty", _ => { });
        var counts = new List<LiveCounts>();
        var tracked = new List<WeakReference>();
        // Repeating the round shows leftovers that pile up from one load to the next. The three
        // frames in the room let its tweens and waits get going before the scene is left.
        for (var round = 0; round < 3; round++)
        {
            host.Scenes.LoadScene("Room");
            host.StepFrames(3, F);
            Track(host.Scenes.ActiveScene, tracked);
            host.Scenes.LoadScene("Empty");
            host.StepFrames(2, F);
            counts.Add(host.Counts);
        }
        Assert.All(counts, c => Assert.Equal(new LiveCounts(0, 0, 0, 0, 0), c));
        // Objects with finalizers need a further collection after those have run, hence the
        // repeated passes.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.DoesNotContain(tracked, r => r.IsAlive);
    }

    /// <summary>Roots with two children each; every root runs a looping tween, a sequence, a delayed call and a wait of its own.</summary>
    private static void Build(EngineHost host, int roots)
    {
        for (var i = 0; i < roots; i++)
        {
            var root = new GameObject("root " + i);
            var owner = root.AddComponent<Owner>();
            var a = new GameObject("a", root.Transform);
            new GameObject("b", root.Transform);
            // Minus one loops without end, so this tween never finishes by itself.
            Tweens.To(() => owner.Value, v => owner.Value = v, 1f, 1f).SetLoops(-1, LoopType.Yoyo).SetTarget(owner);
            Tweens.Sequence().Append(a.Transform.TweenMoveX(3f, 10f)).AppendCallback(() => owner.Value = 5f);
            owner.Invoke(100f, () => owner.Value = 2f);
            // The values written to the owner here go no higher than 5, so the wait is still open
            // when the scene is left.
            _ = Tasks.WaitUntil(() => owner.Value > 10f, owner);
        }
    }

    /// <summary>
    /// Kept out of line so that its locals, which refer strongly to the scene's objects, vanish
    /// with its stack frame. Inlined into the test, they could keep the objects alive through the
    /// collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Track(CartonCafe.Engine.Scene scene, List<WeakReference> into)
    {
        foreach (var root in scene.RootObjects)
        {
            into.Add(new WeakReference(root));
            foreach (var c in root.GetComponentsInChildren<Component>(true)) into.Add(new WeakReference(c));
            // Goes one level down, which is as deep as Build nests.
            foreach (var child in root.Transform.Children) into.Add(new WeakReference(child.GameObject));
        }
    }
}
