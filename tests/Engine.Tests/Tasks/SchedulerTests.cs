/*
 * Pins down on which frame, on which thread and in which order the scheduler runs delayed calls,
 * posted actions and awaited waits. Most tests create an EngineHost and step it by hand, so time
 * moves only inside Step, StepFrames and StepSeconds and frame numbers can be stated exactly.
 * Local async routines run at once up to their first await and go on from there during later
 * steps. Failures are observed through the host's FailureCount, its UnhandledFailure event and a
 * captured log. One test drives a bare Scheduler with a clock set by hand, to show that it needs
 * no host.
 */
using CartonCafe.Engine;

// Not "...Tests.Tasks": a namespace of that name would hide the engine's Tasks class from every test.
namespace CartonCafe.Engine.Tests.Scheduling;

public sealed class SchedulerTests
{
    /// <summary>
    /// The frame length for single steps, a sixtieth of a second.
    /// </summary>
    private const float Frame = 1 / 60f;

    /// <summary>
    /// The static Tasks and GameObject calls in these tests are given no host, so a test creates
    /// its host before it uses them.
    /// </summary>
    private static EngineHost NewHost() => new(new HostOptions { Seed = 1 });

    private sealed class Owner : Component { }

    /// <summary>A log sink for one test; log lines of tests running alongside are told apart by unique texts.</summary>
    private sealed class CapturedLog : IDisposable
    {
        /// <summary>
        /// The log is shared by the whole process, which is why failure texts here end in odd
        /// suffixes such as 5d1f: they cannot be confused with lines of another test.
        /// </summary>
        public readonly MemoryLogSink Sink = new();
        public CapturedLog() => Log.AddSink(Sink);
        public void Dispose() => Log.RemoveSink(Sink);
    }

    /// <summary>
    /// The third column is the frame on which the time is up: 0.5 s at 60 frames a second is frame
    /// 30, and 0.1 s at 30 is frame 3. Zero and negative delays give frame 1, the next one, never
    /// the moment of the call. With 1/8 s frames, four add up to exactly 0.5, so a due time equal
    /// to the clock counts as reached.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1 / 60f, 30, false)]
    [InlineData(1f, 1 / 60f, 60, false)]
    [InlineData(0.1f, 1 / 30f, 3, false)]
    [InlineData(0f, 1 / 60f, 1, false)]
    [InlineData(-2f, 1 / 60f, 1, false)]
    [InlineData(0.5f, 1 / 8f, 4, false)] // frames of an exact length: due exactly on a frame
    [InlineData(0.5f, 1 / 60f, 30, true)]
    [InlineData(1f, 1 / 60f, 60, true)]
    [InlineData(0.1f, 1 / 30f, 3, true)]
    [InlineData(0f, 1 / 60f, 1, true)]
    [InlineData(-2f, 1 / 60f, 1, true)]
    [InlineData(0.5f, 1 / 8f, 4, true)]
    public void Delayed_call_and_wait_end_on_the_frame_their_time_is_up_and_not_before(float seconds, float dt, int frame, bool realtime)
    {
        using var host = NewHost();
        // Real-time ones run while game time stands still: they count unscaled time only.
        if (realtime) host.Time.TimeScale = 0f;
        // -1 stands for "has not run", as no frame has that number.
        var ranAt = -1;
        var call = realtime
            ? host.Scheduler.DelayRealtime(seconds, () => ranAt = host.Time.FrameCount)
            : host.Scheduler.Delay(seconds, () => ranAt = host.Time.FrameCount);
        var wait = realtime ? host.Scheduler.WaitSecondsRealtime(seconds) : host.Scheduler.WaitSeconds(seconds);
        // Stops one frame short. For frame 1 this is zero steps, so the checks below then show
        // that scheduling alone runs nothing.
        host.StepFrames(frame - 1, dt);
        Assert.Equal(-1, ranAt);
        Assert.True(call.IsPending);
        Assert.False(wait.IsCompleted);
        host.Step(dt);
        Assert.Equal(frame, ranAt);
        Assert.True(wait.IsCompletedSuccessfully);
        // Two frames more would change ranAt if the call ran a second time.
        host.StepFrames(2, dt);
        Assert.Equal(frame, ranAt);
        Assert.True(call.HasRun);
        Assert.False(call.IsPending);
    }

    [Fact]
    public void Calls_due_at_the_same_moment_run_in_the_order_they_were_made()
    {
        using var host = NewHost();
        var order = new List<int>();
        for (var i = 0; i < 40; i++)
        {
            // The loop variable is shared by the lambdas of a for loop; without this copy each of
            // them would add 40.
            var n = i;
            host.Scheduler.Delay(i % 2 == 0 ? 0.25f : 0.125f, () => order.Add(n));
        }
        host.StepSeconds(0.25f);
        // Calls are made with alternating delays, so due time sorts first and order of creation
        // second: 1, 3 up to 39 at 0.125 s, then 0, 2 up to 38 at 0.25 s.
        var odd = Enumerable.Range(0, 20).Select(i => 2 * i + 1);
        var even = Enumerable.Range(0, 20).Select(i => 2 * i);
        Assert.Equal(odd.Concat(even), order);
    }

    [Fact]
    public void A_call_that_schedules_itself_with_no_delay_runs_once_a_frame()
    {
        using var host = NewHost();
        var runs = 0;
        void Tick()
        {
            // The cap only keeps a regression from hanging the test run.
            if (++runs < 1000) host.Scheduler.Delay(0f, Tick);
        }
        // The call made inside Tick is due at once, yet it must wait for the next frame; run in
        // the same one, it would go round until the cap.
        host.Scheduler.Delay(0f, Tick);
        host.StepFrames(5);
        Assert.Equal(5, runs);
    }

    [Fact]
    public void A_broken_delay_does_not_hold_up_the_calls_after_it()
    {
        using var host = NewHost();
        var ran = new List<string>();
        // Ordered comparisons with NaN are false, so a due time of NaN would never count as
        // reached and could block a queue sorted by time. The call has to run all the same, and
        // before the one at 0.1 s.
        host.Scheduler.Delay(float.NaN, () => ran.Add("nan"));
        host.Scheduler.Delay(0.1f, () => ran.Add("later"));
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "nan", "later" }, ran);
    }

    [Fact]
    public void Delayed_call_owned_by_a_component_dies_with_it()
    {
        using var host = NewHost();
        var a = new GameObject("banner").AddComponent<Owner>();
        var b = new GameObject("toast").AddComponent<Owner>();
        var ran = new List<string>();
        // Two ways to tie a call to a component: through the component's own Invoke, or by passing
        // the owner to Delay.
        var ca = a.Invoke(0.5f, () => ran.Add("a"));
        var cb = host.Scheduler.Delay(0.5f, () => ran.Add("b"), b);
        var cancelled = host.Scheduler.Delay(0.25f, () => ran.Add("cancelled"));
        var kept = host.Scheduler.Delay(0.5f, () => ran.Add("kept"));
        // Ten frames are about 0.17 s, less than the shortest delay of 0.25 s, so all four calls
        // are still waiting when two owners are destroyed and one call is cancelled.
        host.StepFrames(10);
        GameObject.Destroy(a.GameObject); // the whole object
        GameObject.Destroy(b);            // only the component
        cancelled.Cancel();
        // Checked without another step: a call stops being pending as soon as its owner is
        // destroyed.
        Assert.False(ca.IsPending);
        Assert.False(cb.IsPending);
        host.StepSeconds(1f);
        Assert.Equal(new[] { "kept" }, ran);
        // Calls that were cancelled or lost their owner must not stay behind in the count.
        Assert.Equal(0, host.Scheduler.PendingCount);
    }

    [Fact]
    public void Realtime_calls_and_waits_keep_going_while_game_time_is_paused()
    {
        using var host = NewHost();
        var ran = new List<string>();
        host.Time.TimeScale = 0f;
        host.Scheduler.Delay(0.1f, () => ran.Add("game"));
        host.Scheduler.DelayRealtime(0.1f, () => ran.Add("real"));
        var wait = host.Scheduler.WaitSecondsRealtime(0.1f);
        // With a time scale of 0 these steps advance unscaled time only, so the game-time call has
        // made no progress towards its 0.1 s.
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "real" }, ran);
        Assert.True(wait.IsCompletedSuccessfully);
        host.Time.TimeScale = 1f;
        // The paused call was kept, not dropped, and runs once game time moves again.
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "real", "game" }, ran);
    }

    [Fact]
    public void Awaited_waits_resume_on_the_hosts_thread_at_the_right_frames()
    {
        using var host = NewHost();
        var thread = Environment.CurrentManagedThreadId;
        var log = new List<string>();
        var flag = false;
        var checks = 0;
        async void Routine()
        {
            // The routine returns to the test here; what follows is run from inside a later step.
            await Tasks.Delay(0.5f);
            log.Add($"delay {host.Time.FrameCount} {Environment.CurrentManagedThreadId == thread}");
            await Tasks.NextFrame();
            log.Add($"next {host.Time.FrameCount}");
            await Tasks.WaitUntil(() => { checks++; return flag; });
            log.Add($"until {host.Time.FrameCount} {Environment.CurrentManagedThreadId == thread}");
        }
        Routine();
        // The delay ends on frame 30 and NextFrame on 31. WaitUntil is asked for on 31 and first
        // tested on 32, so five more frames give five checks.
        host.StepFrames(29);
        Assert.Empty(log);
        host.StepFrames(1);
        Assert.Equal(new[] { "delay 30 True" }, log);
        host.StepFrames(1);
        Assert.Equal("next 31", log[^1]);
        host.StepFrames(5);
        Assert.Equal(5, checks); // tested once a frame
        flag = true;
        // Frame 37 makes the sixth check and finds the flag set. Frames 38 and 39 add none,
        // because a finished wait is no longer tested.
        host.StepFrames(3);
        Assert.Equal(6, checks);
        Assert.Equal("until 37 True", log[^1]);
        Assert.Equal(0, host.FailureCount);
    }

    private sealed class AsksForTheNextFrame : Component
    {
        public Task? Wait;
        public int AskedOn;
        protected internal override void Update()
        {
            // Asks only once, so that later updates do not replace the task under test.
            if (Wait is not null) return;
            AskedOn = Time.FrameCount;
            Wait = Tasks.NextFrame();
        }
    }

    [Fact]
    public void A_wait_for_the_next_frame_asked_in_an_update_ends_on_the_next_frame_not_this_one()
    {
        using var host = NewHost();
        var asker = new GameObject("asker").AddComponent<AsksForTheNextFrame>();
        host.Step(Frame);
        Assert.Equal(1, asker.AskedOn);
        // The request came during frame 1, and that frame has run to its end; a wait that counted
        // the current frame would be complete by now.
        Assert.False(asker.Wait!.IsCompleted);
        host.Step(Frame);
        Assert.True(asker.Wait.IsCompletedSuccessfully);
    }

    [Fact]
    public void Waits_added_while_waits_finish_are_all_kept_beside_the_ones_still_waiting()
    {
        using var host = NewHost();
        var rounds = new int[3];
        async void Loop(int i)
        {
            for (var r = 0; r < 5; r++)
            {
                await Tasks.NextFrame();
                rounds[i]++;
            }
        }
        // These two must outlive the loops: five frames are about 0.08 s, far less than 0.5 s.
        var longWaits = new[] { host.Scheduler.WaitSeconds(0.5f), host.Scheduler.WaitSeconds(0.75f) };
        for (var i = 0; i < 3; i++) Loop(i);
        // Every frame the three loops finish a wait and add the next one, while the long waits stay.
        host.StepFrames(5);
        Assert.Equal(new[] { 5, 5, 5 }, rounds);
        // The loops have finished their five rounds, which leaves just the two long waits. A lower
        // count would mean that a wait was lost while others were being removed and added.
        Assert.Equal(2, host.Scheduler.PendingCount);
        Assert.All(longWaits, w => Assert.False(w.IsCompleted));
        host.StepSeconds(0.75f);
        Assert.All(longWaits, w => Assert.True(w.IsCompletedSuccessfully));
        Assert.Equal(0, host.Scheduler.PendingCount);
    }

    [Fact]
    public void Each_await_of_a_condition_that_already_holds_takes_one_frame()
    {
        using var host = NewHost();
        var frames = new List<int>();
        async void Routine()
        {
            for (var i = 0; i < 3; i++)
            {
                // The condition holds from the start, but the await still gives up the frame;
                // otherwise the three rounds would all finish before the first step.
                await Tasks.WaitUntil(() => true);
                frames.Add(host.Time.FrameCount);
            }
        }
        Routine();
        host.StepFrames(5);
        Assert.Equal(new[] { 1, 2, 3 }, frames);
    }

    [Fact]
    public void An_await_routine_owned_by_a_destroyed_component_just_stops()
    {
        using var host = NewHost();
        var owner = new GameObject("dialog").AddComponent<Owner>();
        var steps = new List<string>();
        async void Routine()
        {
            steps.Add("begin");
            // The owner goes with each wait, since it is the wait and not the routine that is tied
            // to the component.
            await Tasks.Delay(0.25f, owner);
            steps.Add("after delay");
            await Tasks.WaitUntil(() => false, owner);
            steps.Add("never");
        }
        async void Other()
        {
            // Still waiting when the owner is destroyed at 0.3 s, so a plain delay is covered as
            // well as a condition.
            await Tasks.Delay(1f, owner);
            steps.Add("other never");
        }
        Routine();
        Other();
        host.StepSeconds(0.3f);
        Assert.Equal(new[] { "begin", "after delay" }, steps);
        GameObject.Destroy(owner.GameObject);
        // Two seconds take the clock well past the one-second delay, which would have resumed by
        // then.
        host.StepSeconds(2f);
        Assert.Equal(new[] { "begin", "after delay" }, steps);
        Assert.Equal(0, host.Scheduler.PendingCount);
        // The routines end without an exception coming out of them, so the host counts no failure.
        Assert.Equal(0, host.FailureCount);
    }

    [Fact]
    public void Cancelled_and_failing_waits_end_their_tasks_accordingly()
    {
        using var host = NewHost();
        using var cts = new CancellationTokenSource();
        var cancelled = host.Scheduler.WaitUntil(() => false, token: cts.Token);
        var failing = host.Scheduler.WaitUntil(() => throw new InvalidOperationException("sensor gone"));
        host.Step(Frame);
        // A condition that throws faults its own task; the step itself does not throw, and the
        // other wait stays open.
        Assert.True(failing.IsFaulted);
        Assert.False(cancelled.IsCompleted);
        cts.Cancel();
        // Cancellation is checked after one more step, and it gives a cancelled task, not a
        // faulted one.
        host.Step(Frame);
        Assert.True(cancelled.IsCanceled);
        Assert.Equal(0, host.Scheduler.PendingCount);
    }

    [Fact]
    public void Failures_in_async_void_routines_and_posted_actions_are_logged_and_counted()
    {
        using var host = NewHost();
        using var log = new CapturedLog();
        var after = new List<string>();
        // An async void method has no task to hold its exception, so the host must catch it where
        // the routine resumes.
        async void Crashing()
        {
            await Tasks.NextFrame();
            throw new InvalidOperationException("routine crash 5d1f");
        }
        Crashing();
        host.Scheduler.Post(() => throw new InvalidOperationException("posted crash 77ab"));
        // Comes right after a throwing action in the queue, as "next delayed" does among the
        // delayed calls: one failure must not take its neighbours with it.
        host.Scheduler.Post(() => after.Add("second post"));
        host.Scheduler.Delay(0.1f, () => throw new InvalidOperationException("delayed crash 0c3e"));
        host.Scheduler.Delay(0.1f, () => after.Add("next delayed"));
        host.StepSeconds(0.2f);
        // One each for the routine, the posted action and the delayed call.
        Assert.Equal(3, host.FailureCount);
        Assert.True(log.Sink.Contains("routine crash 5d1f"));
        Assert.True(log.Sink.Contains("posted crash 77ab"));
        Assert.True(log.Sink.Contains("delayed crash 0c3e"));
        Assert.Equal(new[] { "second post", "next delayed" }, after);
    }

    [Fact]
    public void Actions_posted_from_another_thread_run_on_the_hosts_thread_next_frame()
    {
        using var host = NewHost();
        var thread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var worker = new Thread(() => host.Scheduler.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Join makes sure that the action is queued before the check; -1 then shows that Post did
        // not run it on the worker thread.
        worker.Join();
        Assert.Equal(-1, ranOn);
        host.Step(Frame);
        Assert.Equal(thread, ranOn);
    }

    [Fact]
    public void Forget_logs_and_counts_a_faulted_task_and_ignores_a_cancelled_one()
    {
        using var host = NewHost();
        using var log = new CapturedLog();
        var heard = new List<Exception>();
        host.UnhandledFailure += heard.Add;
        // The task has already failed, so Forget must report it at once, before any step.
        Task.FromException(new InvalidOperationException("save failed 9e2a")).Forget("saving");
        Assert.True(log.Sink.Contains("Failure in saving"));
        Assert.True(log.Sink.Contains("save failed 9e2a"));
        Assert.Equal(1, host.FailureCount);

        async Task LoadLater()
        {
            await Tasks.Delay(0.1f);
            throw new InvalidOperationException("load failed 41bb");
        }
        async Task WaitOnABrokenSensor()
        {
            await Tasks.WaitUntil(() => throw new InvalidOperationException("sensor gone 3f0d"));
        }
        LoadLater().Forget("loading");
        WaitOnABrokenSensor().Forget("waiting");
        // A cancelled task is an ordinary end: nothing logged, nothing counted.
        Task.FromCanceled(new CancellationToken(true)).Forget("cancelled b7c0");
        // The routine is still in its delay, so there is no failure to report yet.
        Assert.False(log.Sink.Contains("load failed 41bb"));
        host.StepSeconds(0.2f);
        Assert.True(log.Sink.Contains("load failed 41bb"));
        Assert.True(log.Sink.Contains("sensor gone 3f0d"));
        Assert.False(log.Sink.Contains("cancelled b7c0"));
        // A routine nobody awaits fails the frame like an update does: three failures, none for the cancel.
        Assert.Equal(3, host.FailureCount);
        // Order of failure, not of Forget: the sensor's condition throws when first tested, well
        // before the load's delay of 0.1 s is over.
        Assert.Equal(new[] { "save failed 9e2a", "sensor gone 3f0d", "load failed 41bb" }, heard.Select(e => e.Message));
    }

    [Fact]
    public void A_forgotten_routine_that_fails_after_its_host_is_gone_is_still_logged()
    {
        using var log = new CapturedLog();
        // Holds the routine back until Forget has been called, so that the failure comes from a
        // task already let go.
        var gate = new TaskCompletionSource();
        async Task Later()
        {
            await gate.Task;
            throw new InvalidOperationException("late failure 6a1e");
        }
        Later().Forget("late routine");
        gate.SetResult();
        // With no host to count it, the failure is logged under a different heading than "Failure
        // in".
        Assert.True(log.Sink.Contains("Unobserved failure in late routine"));
        Assert.True(log.Sink.Contains("late failure 6a1e"));
    }

    /// <summary>A clock a test sets by hand.</summary>
    private sealed class HandClock : IFrameClock
    {
        /// <summary>
        /// The two times are set apart from each other, so a test can show which of them a call
        /// follows.
        /// </summary>
        public double GameTime { get; set; }
        public double UnscaledTime { get; set; }
        public int FrameCount { get; set; }
    }

    [Fact]
    public void A_scheduler_needs_only_a_clock_and_a_failure_reporter()
    {
        var clock = new HandClock();
        var failures = new List<string>();
        // The reporter takes the place of a host: it is handed the exception, the owner and a
        // short name for the kind of work.
        var scheduler = new Scheduler(clock, (e, owner, what) => failures.Add($"{what}: {e.Message}"));
        var ran = new List<string>();
        scheduler.Delay(1f, () => ran.Add("game"));
        scheduler.DelayRealtime(1f, () => ran.Add("real"));
        scheduler.Delay(0.5f, () => throw new InvalidOperationException("broken"));

        scheduler.WaitUntil(() => false);
        // Three delayed calls and one wait that never ends.
        Assert.Equal(4, scheduler.PendingCount);

        clock.GameTime = 0.999;
        clock.UnscaledTime = 0.999;
        scheduler.Tick();
        // Only the call at 0.5 s was due. It threw, was reported once and is gone, while those at
        // 1 s are still held at 0.999.
        Assert.Equal(3, scheduler.PendingCount);
        Assert.Equal(new[] { "delayed call: broken" }, failures);
        Assert.Empty(ran);

        // Only unscaled time reaches 1, so the real-time call runs and the game-time one stays at
        // 0.999.
        clock.UnscaledTime = 1;
        scheduler.Tick();
        Assert.Equal(new[] { "real" }, ran);
        clock.GameTime = 1;
        scheduler.Tick();
        Assert.Equal(new[] { "real", "game" }, ran);
    }

    [Fact]
    public void Null_work_is_refused_with_a_clear_message()
    {
        using var host = NewHost();
        // The refusal comes from the call itself, where the mistake is, and not from a later
        // frame.
        Assert.Throws<ArgumentNullException>(() => host.Scheduler.Post(null!));
        Assert.Throws<ArgumentNullException>(() => host.Scheduler.Delay(1f, null!));
        Assert.Throws<ArgumentNullException>(() => host.Scheduler.DelayRealtime(1f, null!));
        // The braces make a lambda that returns nothing, so the task is dropped and only an
        // exception thrown directly by WaitUntil is recorded.
        var e = Record.Exception(() => { host.Scheduler.WaitUntil(null!); });
        Assert.Equal("condition", Assert.IsType<ArgumentNullException>(e).ParamName);
        // The refused requests must leave nothing behind in the scheduler.
        Assert.Equal(0, host.Scheduler.PendingCount);
    }
}
