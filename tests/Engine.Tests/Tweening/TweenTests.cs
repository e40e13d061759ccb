/*
 * Checks tweens end to end: each test makes a headless engine host, creates tweens through the
 * static Tweens calls or the transform helpers, and steps frames by a known amount of time. Getter
 * and setter lambdas capture local variables, so the test reads the animated value straight from
 * its own locals. Nothing moves between steps except through direct calls such as Goto, Restart or
 * Complete. Expected values are worked out from frames times step length, mostly with a linear
 * ease so the arithmetic stays simple. Tests that compare Tweens.ActiveCount rely on no tween from
 * elsewhere being alive, so hosts are disposed when a test ends.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Tweening;

public sealed class TweenTests
{
    // An eighth of a second is exact in binary, so times land on the frame they name.
    private const float F = 0.125f;

    /// <summary>
    /// The caller owns the host and must dispose it; every test here does so with a using
    /// declaration.
    /// </summary>
    private static EngineHost NewHost() => new(new HostOptions { Seed = 1 });

    /// <summary>
    /// In each row frames times dt equals the duration, for example 9 frames of 1/30 s for 0.3 s.
    /// Steps such as 1/60 have no exact float form, so the summed time may miss the duration by a
    /// rounding error, and the tween must still end on that very frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 1 / 60f, 60)]
    [InlineData(0.5f, 1 / 60f, 30)]
    [InlineData(0.3f, 1 / 30f, 9)]
    [InlineData(2f, 0.125f, 16)]
    public void Tween_reaches_its_end_exactly_on_the_frame_its_duration_is_up(float duration, float dt, int frames)
    {
        using var host = NewHost();
        var x = 0f;
        var completed = 0;
        var tween = Tweens.To(() => x, v => x = v, 10f, duration).OnComplete(() => completed++);
        // Stops one frame short. With the default out-quad ease, 59 of 60 frames gives 10 * (1 -
        // (1/60)^2), about 9.997, which is why the upper bound below has to sit as close to the
        // end as 9.999.
        host.StepFrames(frames - 1, dt);
        Assert.True(tween.IsActive);
        Assert.InRange(x, 0.01f, 9.999f);
        Assert.Equal(0, completed);
        host.Step(dt);
        Assert.Equal(10f, x);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
        // Extra frames after the end show that a finished tween is not completed a second time.
        host.StepFrames(3, dt);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Every_value_kind_ends_on_its_value_and_passes_through_the_middle()
    {
        using var host = NewHost();
        var f = 0f; var v2 = Vector2.Zero; var v3 = Vector3.Zero; var c = Color.Black; var i = 0;
        var q = Quaternion.Identity;
        // A quarter turn about Y, so a quarter of the way through the rotation should read 22.5
        // degrees.
        var qEnd = MathX.Euler(0, 90, 0);
        Tweens.To(() => f, v => f = v, 4f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => v2, v => v2 = v, new Vector2(2, -2), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v3, v => v3 = v, new Vector3(1, 2, 3), 1f).SetEase(Ease.Linear);
        Tweens.To(() => c, v => c = v, Color.White, 1f).SetEase(Ease.Linear);
        Tweens.To(() => q, v => q = v, qEnd, 1f).SetEase(Ease.Linear);
        Tweens.To(() => i, v => i = v, 10, 1f).SetEase(Ease.Linear);
        Assert.Equal(6, Tweens.ActiveCount);

        host.StepFrames(2, F); // a quarter of the way
        Assert.Equal(1f, f, 5);
        Assert.Equal(new Vector2(0.5f, -0.5f), v2);
        Assert.Equal(new Vector3(0.25f, 0.5f, 0.75f), v3);
        Assert.Equal(0.25f, c.G, 5);
        Assert.Equal(22.5f, MathX.ToEuler(q).Y, 2);
        Assert.Equal(3, i); // 2.5 rounds away from zero

        host.StepFrames(6, F);
        // Compared without a tolerance, unlike the samples on the way: the last frame has to land
        // on the given end value itself, not on a rounded blend close to it.
        Assert.Equal(4f, f);
        Assert.Equal(new Vector2(2, -2), v2);
        Assert.Equal(new Vector3(1, 2, 3), v3);
        Assert.Equal(Color.White, c);
        // A quaternion and its negation describe the same rotation, so the size of the dot product
        // is compared with 1 instead of the four components.
        Assert.True(MathF.Abs(Quaternion.Dot(q, qEnd)) > 0.99999f);
        Assert.Equal(10, i);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_a_designer_curve_can_replace_it()
    {
        using var host = NewHost();
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        var a = 0f; var b = 0f; var n = 0f;
        // No ease is set here, so the default applies: at half time out-quad gives 1 - 0.5 * 0.5 =
        // 0.75.
        Tweens.To(() => a, v => a = v, 1f, 1f);
        // The curve's value is the blend factor and may pass 1. This one climbs from 0 to 2 over
        // the tween, so at half time the factor is 1 and b already stands at its nominal end.
        Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(AnimationCurve.Linear(0, 0, 1, 2));
        Tweens.Number(10, 20, 1f, v => n = v).SetEase(Ease.Linear);
        host.StepFrames(4, F);
        Assert.Equal(0.75f, a, 5);
        Assert.Equal(1f, b, 4);
        Assert.Equal(15f, n, 4);
    }

    [Fact]
    public void Delay_waits_and_the_start_value_is_read_when_the_tween_starts()
    {
        using var host = NewHost();
        var x = 0f;
        var started = -1;
        // The 0.5 s delay is four frames of F. The fourth frame uses up the delay and starts the
        // tween with no time elapsed, so OnStart sees frame 4 while x is still unmoved.
        var tween = Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnStart(() => started = host.Time.FrameCount);
        host.StepFrames(2, F);
        Assert.Equal(0f, x);
        Assert.Equal(-1, started);
        x = 6f; // something else moved it during the delay
        host.StepFrames(2, F);
        Assert.Equal(4, started);
        Assert.Equal(6f, x);
        Assert.Equal(0f, tween.Elapsed);
        // Four more frames are 0.5 s of the 1 s duration. The start was read as 6, so x = 6 + (10
        // - 6) * 0.5 = 8; a start read at creation would give 5 instead.
        host.StepFrames(4, F);
        Assert.Equal(8f, x, 4); // halfway from 6 to 10
        Assert.Equal(0.5f, tween.Elapsed, 5);
        host.StepFrames(4, F);
        Assert.Equal(10f, x);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// The cup stands at x = 2. Relative adds the given number to that position, and From swaps the
    /// two ends, so the given side becomes the start and the old position the end.
    /// </summary>
    [Theory]
    [InlineData(false, false, 2f, 5f)]   // plain: 2 -> 5
    [InlineData(true, false, 2f, 8f)]    // relative (given 6): 2 -> 8
    [InlineData(false, true, 5f, 2f)]    // from 5 back to where it was
    [InlineData(true, true, 8f, 2f)]     // relative from (given 6): from 8 back to 2
    public void Relative_and_from_choose_the_start_and_end(bool relative, bool from, float expectedStart, float expectedEnd)
    {
        using var host = NewHost();
        var go = new GameObject("cup");
        go.Transform.Position = new Vector3(2, 0, 0);
        var given = relative ? 6f : 5f;
        // SetRelative and From are called after the tween is made but before the first step, since
        // the ends are worked out from both flags together.
        var tween = go.Transform.TweenMoveX(given, 1f).SetEase(Ease.Linear);
        if (relative) tween.SetRelative();
        if (from) tween.From();
        // A very short first step fixes the start while hardly moving: the longest trip, 6 units,
        // covers about 0.006, which vanishes at one decimal. The eight frames after it then run
        // past the full second.
        host.Step(1 / 1024f);
        Assert.Equal(expectedStart, go.Transform.Position.X, 1);
        host.StepFrames(8, F);
        Assert.Equal(expectedEnd, go.Transform.Position.X, 5);
    }

    [Fact]
    public void From_jumps_to_the_given_value_on_its_first_frame_even_during_its_delay()
    {
        using var host = NewHost();
        var go = new GameObject("pop");
        // From makes 0 the start and the present scale of one the end. The zero has to show while
        // the delay is still running, or the object would be seen at full size before it pops in.
        go.Transform.TweenScale(0f, 0.5f).From().SetDelay(1f);
        host.Step(F);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        // After the first frame 0.875 s of delay and 0.5 s of tween remain, 1.375 s in all, so 1.5
        // s is enough to finish.
        host.StepSeconds(1.5f, F);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Theory]
    // loop type, loops, sample time, expected value then, end value (a linear 0 -> 1 over 1 s)
    [InlineData(LoopType.Restart, 3, 1.25f, 0.25f, 1f)]
    [InlineData(LoopType.Restart, 3, 2.5f, 0.5f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 0.75f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2.25f, 0.25f, 1f)]
    [InlineData(LoopType.Incremental, 3, 1.5f, 1.5f, 3f)]
    [InlineData(LoopType.Incremental, 2, 0.5f, 0.5f, 2f)]
    public void Loops_restart_yoyo_and_increment(LoopType type, int loops, float sampleAt, float expectedThen, float expectedEnd)
    {
        using var host = NewHost();
        var x = 0f;
        var steps = 0;
        var completes = 0;
        // Step completion is counted apart from completion: it comes once per loop, the last one
        // included, while OnComplete comes only after the final loop.
        var tween = Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        host.StepSeconds(sampleAt, F);
        Assert.Equal(expectedThen, x, 5);
        // The cast cuts off the fraction: each loop lasts 1 s, so at 2.5 s two loops are done and
        // at 0.5 s none.
        Assert.Equal((int)sampleAt, tween.CompletedLoops);
        // Advances to one frame before the end. With 3 loops sampled at 1.25 s this is 1.625 s
        // more, reaching 2.875 s, where the tween must still be active.
        host.StepSeconds(loops - sampleAt - F, F);
        Assert.True(tween.IsActive);
        host.Step(F);
        // Where it ends depends on the loop type: yoyo finishes at the start value after an even
        // number of loops and at the end value after an odd one, while incremental adds the whole
        // change per loop, so three loops of 0 to 1 end at 3.
        Assert.Equal(expectedEnd, x, 5);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Yoyo_plays_the_ease_backwards_on_the_way_back()
    {
        using var host = NewHost();
        var x = 0f;
        // At 1.25 s the return leg is a quarter done, so the ease is read at 0.75 and in-quad
        // gives 0.5625. Easing the return leg as a fresh forward run would give 1 - 0.0625 =
        // 0.9375.
        Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        host.StepSeconds(1.25f, F);
        Assert.Equal(EaseFunctions.Evaluate(Ease.InQuad, 0.75f), x, 5);
    }

    [Fact]
    public void A_tween_looping_forever_runs_until_killed_and_then_reports_kill_not_complete()
    {
        using var host = NewHost();
        var go = new GameObject("coin");
        var completed = false;
        var killed = 0;
        // A loop count of -1 never runs out. The rotate mode matters because 360 degrees is the
        // same orientation as 0, so a tween taking the shortest way between them would stand
        // still.
        var spin = go.Transform.TweenLocalRotate(new Vector3(0, 0, 360), 2f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completed = true).OnKill(() => killed++);
        // At 2 s a turn, 21 s is ten whole loops and half of the eleventh, hence 180 degrees.
        host.StepSeconds(21f, F);
        Assert.True(spin.IsActive);
        Assert.Equal(10, spin.CompletedLoops);
        Assert.Equal(180f, go.Transform.LocalEulerAngles.Z, 2);
        // Kill leaves the value where it is and calls OnKill but not OnComplete; the frames after
        // it check that nothing moves the coin any further.
        spin.Kill();
        Assert.False(spin.IsActive);
        host.StepFrames(4, F);
        Assert.Equal(180f, go.Transform.LocalEulerAngles.Z, 2);
        Assert.False(completed);
        Assert.Equal(1, killed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_zero_length_tween_completes_on_its_first_update()
    {
        using var host = NewHost();
        var x = 0f;
        var order = new List<string>();
        // The list records the order of callbacks within a single frame. OnKill also follows a
        // normal completion, so code hooked there must not take it to mean the tween was cut
        // short. The delay was made second and reports last.
        Tweens.To(() => x, v => x = v, 3f, 0f).OnStart(() => order.Add("start")).OnUpdate(() => order.Add("update"))
            .OnStepComplete(() => order.Add("step")).OnComplete(() => order.Add("complete")).OnKill(() => order.Add("kill"));
        Tweens.Delay(0f, () => order.Add("delay"));
        // Even a tween with no length waits for the next step; creating it does not touch the
        // value.
        Assert.Equal(0f, x);
        host.Step(1 / 60f);
        Assert.Equal(3f, x);
        Assert.Equal(new[] { "start", "update", "step", "complete", "kill", "delay" }, order);
    }

    [Fact]
    public void Delay_tween_calls_back_after_its_time_and_not_before()
    {
        using var host = NewHost();
        var at = -1;
        Tweens.Delay(0.5f, () => at = host.Time.FrameCount);
        // Steps without a given length are 1/60 s, so 0.5 s is up on frame 30 and 29 frames must
        // not be enough.
        host.StepFrames(29);
        Assert.Equal(-1, at);
        // Runs on to frame 34, past the due frame, so the recorded number shows when the callback
        // came and not merely that it came.
        host.StepFrames(5);
        Assert.Equal(30, at);
    }

    [Fact]
    public void Destroying_the_linked_object_kills_the_tween_without_completing_it()
    {
        using var host = NewHost();
        var parent = new GameObject("tray");
        var cup = new GameObject("cup", parent.Transform);
        var completed = false;
        var killed = false;
        var move = cup.Transform.TweenLocalMove(new Vector3(0, 4, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => completed = true).OnKill(() => killed = true);
        // A kill ends the task successfully, neither cancelled nor faulted, so code awaiting a
        // tween goes on when its object is destroyed.
        var task = move.AsTask();
        // A paused tween gets no playing time, yet it must also go when its object is destroyed.
        var paused = cup.Transform.TweenScale(2f, 1f).Pause();
        host.StepFrames(4, F);
        Assert.Equal(2f, cup.Transform.LocalPosition.Y, 5);
        GameObject.Destroy(parent); // the child goes with it
        host.Step(F);
        Assert.False(move.IsActive);
        Assert.False(paused.IsActive);
        Assert.True(killed);
        // Still at the halfway point reached before the destroy: the step that removes the tween
        // must not move the cup once more.
        Assert.Equal(2f, cup.Transform.LocalPosition.Y, 5);
        host.StepFrames(8, F);
        Assert.False(completed);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Killing_inside_callbacks_is_safe_for_self_and_others()
    {
        using var host = NewHost();
        float a = 0, b = 0, c = 0;
        var updatesA = 0;
        // Both are declared before they are assigned because the update callback captures them; it
        // first runs during a step, when they have been set.
        Tween? tb = null;
        Tween? ta = null;
        // c is made first: a kills b (made after it) and c (made before it) from its own update.
        var tc = Tweens.To(() => c, v => c = v, 1f, 1f);
        ta = Tweens.To(() => a, v => a = v, 1f, 1f).OnUpdate(() =>
        {
            updatesA++;
            // Kills its neighbours on either side while the tweens are being updated, so the
            // update has to cope with entries dying both before and after the current one.
            if (updatesA == 2) { tb!.Kill(); tc.Kill(); }
            if (updatesA == 3) ta!.Kill();
        });
        tb = Tweens.To(() => b, v => b = v, 1f, 1f);
        host.StepFrames(6, F);
        // Six frames are stepped but the count stops at 3, because a tween that kills itself in
        // its own update gets no further calls.
        Assert.Equal(3, updatesA);
        Assert.False(ta.IsActive || tb.IsActive || tc.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
        // Exceptions in callbacks are counted and not thrown, so a kill that broke the update
        // would show up only in this number.
        Assert.Equal(0, host.FailureCount);
        var bAfter = b;
        host.Step(F);
        Assert.Equal(bAfter, b);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens_and_can_complete_them()
    {
        using var host = NewHost();
        var one = new GameObject("one").Transform;
        var two = new GameObject("two").Transform;
        one.TweenMoveX(5, 1f);
        one.TweenScale(2f, 1f);
        var other = two.TweenMoveX(5, 1f);
        host.Step(F);
        // Returns how many tweens were killed. With complete set, each first jumps to its end
        // value, so position and scale are final without another step.
        Assert.Equal(2, Tweens.Kill(one, complete: true));
        Assert.Equal(5f, one.Position.X);
        Assert.Equal(new Vector3(2), one.LocalScale);
        Assert.True(other.IsActive);
        Assert.Equal(1, Tweens.ActiveCount);
        // A target without tweens is not an error; the count is simply zero.
        Assert.Equal(0, Tweens.Kill(new object()));
        Assert.Equal(1, Tweens.Kill(two));
        Assert.True(two.Position.X is > 0f and < 5f);
    }

    [Fact]
    public void Tweens_made_inside_callbacks_keep_running()
    {
        using var host = NewHost();
        var x = 0f;
        var chainDone = false;
        var madeInUpdate = 0;
        // The post-increment lets only the first update make the extra delay. The first leg lasts
        // 0.25 s, two frames of F, and its completion starts a second leg from the value just
        // reached.
        Tweens.To(() => x, v => x = v, 1f, 0.25f).SetEase(Ease.Linear)
            .OnUpdate(() => { if (madeInUpdate++ == 0) Tweens.Delay(0.5f, () => { }); })
            .OnComplete(() => Tweens.To(() => x, v => x = v, 3f, 0.5f).SetEase(Ease.Linear).OnComplete(() => chainDone = true));
        host.StepFrames(2, F);
        // The second leg was made during the second frame's update and already had that frame.
        Assert.Equal(1.5f, x, 5);
        Assert.Equal(2, Tweens.ActiveCount); // the delay and the second leg
        // Four more frames outlast both: the second leg needs three of its four, and the delay
        // made in the first frame is up as well.
        host.StepFrames(4, F);
        Assert.Equal(3f, x, 5);
        Assert.True(chainDone);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Awaited_tween_resumes_on_the_frame_loop_after_completion_or_kill()
    {
        using var host = NewHost();
        var go = new GameObject("carton");
        var log = new List<string>();
        var thread = Environment.CurrentManagedThreadId;
        // Nobody awaits this routine: it runs up to its first await when called and is carried on
        // by the host's steps.
        async void Routine()
        {
            // The move ends in frame 4, but the code after the await runs in frame 5, on the
            // thread that steps the host. Keeping to that thread lets the routine touch game
            // objects without locks.
            await go.Transform.TweenMoveY(1f, 0.5f).AsTask();
            log.Add($"moved {host.Time.FrameCount} {Environment.CurrentManagedThreadId == thread}");
            var spin = go.Transform.TweenRotate(new Vector3(0, 90, 0), 5f);
            Tweens.Delay(0.25f, () => spin.Kill());
            await spin.AsTask();
            log.Add($"spin over {host.Time.FrameCount}");
        }
        Routine();
        host.StepFrames(4, F);
        Assert.Empty(log);
        host.Step(F);
        Assert.Equal(new[] { "moved 5 True" }, log);
        host.StepFrames(4, F);
        // The delay made in frame 5 kills the spin in frame 6; the routine resumes in frame 7.
        Assert.Equal(new[] { "moved 5 True", "spin over 7" }, log);
        Assert.Equal(0, host.FailureCount);

        // A delay may have no callback. Asking a dead tween for its task gives one that is already
        // complete; a pending one would leave its awaiter waiting forever.
        var dead = Tweens.Delay(1f, null);
        dead.Kill();
        Assert.True(dead.AsTask().IsCompletedSuccessfully);
    }

    [Fact]
    public void Paused_game_time_freezes_tweens_but_unscaled_ones_keep_going()
    {
        using var host = NewHost();
        float scaled = 0, unscaled = 0;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on unscaled time, so TimeScale does not affect it.
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        host.StepFrames(2, F);
        host.Time.TimeScale = 0f;
        host.StepFrames(4, F);
        Assert.Equal(0.25f, scaled, 5);
        Assert.Equal(0.75f, unscaled, 5);
        // At half speed two frames of F add 0.125 s of game time, taking the scaled tween from
        // 0.25 to 0.375. The unscaled one has had all eight frames, which is its full second.
        host.Time.TimeScale = 0.5f;
        host.StepFrames(2, F);
        Assert.Equal(0.375f, scaled, 5);
        Assert.Equal(1f, unscaled, 5);

        host.Time.TimeScale = 1f;
        ((HeadlessWindow)host.Window).IsFocused = false; // losing focus pauses game time too
        host.StepFrames(4, F);
        Assert.Equal(0.375f, scaled, 5);
    }

    [Fact]
    public void Pause_play_restart_goto_and_complete_control_a_tween()
    {
        using var host = NewHost();
        var x = 0f;
        var completes = 0;
        var t = Tweens.To(() => x, v => x = v, 8f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        host.StepFrames(2, F);
        // Paused at 2 after two frames; the three paused frames must not be made up after Play, so
        // the next step gives 3 and not 6.
        t.Pause();
        Assert.False(t.IsPlaying);
        host.StepFrames(3, F);
        Assert.Equal(2f, x, 5);
        t.Play();
        host.Step(F);
        Assert.Equal(3f, x, 5);
        // Restart writes the start value at once, without waiting for a step. It goes back to the
        // remembered 0 and does not read the current 3 as a new start.
        t.Restart();
        Assert.Equal(0f, x, 5);
        host.Step(F);
        Assert.Equal(1f, x, 5);
        // Goto also writes straight away, 8 * 0.75 = 6, and does not count as a completion.
        t.Goto(0.75f);
        Assert.Equal(6f, x, 5);
        Assert.Equal(0, completes);
        t.Complete();
        Assert.Equal(8f, x);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
        t.Restart(); // a finished tween stays finished
        host.Step(F);
        Assert.Equal(8f, x);
    }

    [Fact]
    public void A_tween_restarted_from_its_own_on_complete_lives_on()
    {
        using var host = NewHost();
        var x = 0f;
        var rounds = 0;
        Tween? t = null;
        // The callback runs before the tween is retired, which is why Restart works here while it
        // does nothing on a tween already finished. It restarts after rounds one and two and lets
        // the third end.
        t = Tweens.To(() => x, v => x = v, 1f, 0.25f).OnComplete(() => { if (++rounds < 3) t!.Restart(); });
        // Each round needs about two frames, so twelve leave room for three rounds and for showing
        // that no fourth follows.
        host.StepFrames(12, F);
        Assert.Equal(3, rounds);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Failures_in_callbacks_and_setters_are_logged_and_counted_not_thrown()
    {
        using var host = NewHost();
        var sink = new MemoryLogSink();
        // The log is shared by the whole process, so the sink is taken out again in the finally
        // block; otherwise it would go on collecting from later tests if an assertion failed.
        Log.AddSink(sink);
        try
        {
            var x = 0f; var y = 0f;
            var calls = 0;
            // A failing callback does not stop its tween: x still reaches 1.
            var noisy = Tweens.To(() => x, v => x = v, 1f, 0.5f).OnUpdate(() => { calls++; throw new InvalidOperationException("cup update broke"); });
            // A failing setter is treated more strictly than a failing callback, since a tween
            // that cannot write its value has nothing left to do.
            var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 0.5f);
            var fine = Tweens.To(() => y, v => y = v, 1f, 0.5f);
            host.StepFrames(4, F);
            Assert.Equal(4, calls);            // the callback keeps being called, each failure reported
            Assert.Equal(1f, x);
            Assert.False(broken.IsActive);     // a throwing setter is dropped after its first failure
            Assert.Equal(1f, y);
            // Four failures from the update callback, one in each frame, and one from the setter.
            Assert.Equal(5, host.FailureCount);
            Assert.True(sink.Contains("cup update broke"));
            Assert.True(sink.Contains("setter broke"));
            Assert.False(noisy.IsActive);
            Assert.False(fine.IsActive);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Null_getters_and_setters_are_refused_with_a_clear_message()
    {
        using var host = NewHost();
        // The lambda's parameter is typed because a null getter gives the compiler nothing to
        // choose the overload by. The refusal comes at creation, before anything is registered, so
        // the active count stays zero.
        var e = Assert.Throws<ArgumentNullException>(() => Tweens.To(null!, (float _) => { }, 1f, 1f));
        Assert.Equal("get", e.ParamName);
        Assert.Throws<ArgumentNullException>(() => Tweens.To(() => 0f, null!, 1f, 1f));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Negative_or_broken_durations_and_delays_count_as_none()
    {
        using var host = NewHost();
        var x = 0f;
        // NaN counts as a zero duration and -3 as no delay, so a single step both starts and
        // finishes the tween.
        Tweens.To(() => x, v => x = v, 2f, float.NaN).SetDelay(-3f);
        host.Step(F);
        Assert.Equal(2f, x);
    }
}
