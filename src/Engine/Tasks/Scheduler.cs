using System.Collections.Concurrent;

namespace CartonCafe.Engine;

/// <summary>A call waiting for its moment; cancel it to drop it.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(double dueTime, long order, Action action, Component? owner, bool realtime, GameObject? ownerObject = null)
    {
        DueTime = dueTime; Order = order; Action = action; Owner = owner; Realtime = realtime; OwnerObject = ownerObject;
    }

    internal double DueTime { get; }

    /// <summary>Place in the order of scheduling; calls due at the same moment run in that order.</summary>
    internal long Order { get; }
    internal Action Action { get; }
    internal Component? Owner { get; }

    /// <summary>An object whose destruction drops the call, like a destroyed owner does.</summary>
    internal GameObject? OwnerObject { get; }
    internal bool Realtime { get; }

    /// <summary>The scheduler that holds the call until it runs or is dropped.</summary>
    internal Scheduler? Queue { get; set; }

    public bool IsCancelled { get; private set; }
    public bool HasRun { get; internal set; }
    public bool IsPending => !IsCancelled && !HasRun && (Owner is null || !Owner.IsDestroying) && (OwnerObject is null || !OwnerObject.IsDestroying);

    /// <summary>Drops the call: it never runs, and the scheduler lets go of it (and of what its action holds) on its next frame.</summary>
    public void Cancel()
    {
        if (IsCancelled) return;
        IsCancelled = true;
        Queue?.MarkDead();
    }
}

/// <summary>The times a scheduler goes by: game time, unscaled time and the frame number.</summary>
public interface IFrameClock
{
    /// <summary>Game time in seconds (scaled, stands still while paused).</summary>
    double GameTime { get; }

    /// <summary>Unscaled time in seconds (keeps going while game time is paused).</summary>
    double UnscaledTime { get; }

    int FrameCount { get; }
}

/// <summary>Hears of a failure that game code let escape: what failed, whose it was (if a component's) and what was running.</summary>
public delegate void FailureReporter(Exception failure, Component? owner, string what);

/// <summary>
/// Runs work on the frame loop: actions posted from any thread, delayed calls in game or
/// real time, and the continuations of awaited waits. Everything runs on the host's thread.
/// A failure in any of it goes to the failure reporter and the rest goes on.
/// </summary>
public sealed class Scheduler
{
    private readonly IFrameClock _clock;
    private readonly FailureReporter _reportFailure;
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly PriorityQueue<DelayedCall, (double Due, long Order)> _gameDelays = new();
    private readonly PriorityQueue<DelayedCall, (double Due, long Order)> _realDelays = new();
    private readonly List<DelayedCall> _madeDuringRun = new();
    private readonly List<Waiter> _waiters = new();
    private long _nextOrder;
    private bool _deadQueued;

    /// <summary>A scheduler that goes by <paramref name="clock"/> and hands failures to <paramref name="reportFailure"/>.</summary>
    public Scheduler(IFrameClock clock, FailureReporter reportFailure)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _reportFailure = reportFailure ?? throw new ArgumentNullException(nameof(reportFailure));
    }

    /// <summary>Queues an action for the next frame; safe to call from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _posted.Enqueue(action);
    }

    /// <summary>Calls the action after <paramref name="seconds"/> of game time; dropped if the owner is destroyed first.</summary>
    public DelayedCall Delay(float seconds, Action action, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Enqueue(new DelayedCall(_clock.GameTime + Wait(seconds), _nextOrder++, action, owner, false));
    }

    /// <summary>Calls the action after <paramref name="seconds"/> of game time; dropped if <paramref name="ownerObject"/> is destroyed first.</summary>
    public DelayedCall Delay(float seconds, Action action, GameObject ownerObject)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(ownerObject);
        return Enqueue(new DelayedCall(_clock.GameTime + Wait(seconds), _nextOrder++, action, null, false, ownerObject));
    }

    private DelayedCall Enqueue(DelayedCall call)
    {
        call.Queue = this;
        (call.Realtime ? _realDelays : _gameDelays).Enqueue(call, (call.DueTime, call.Order));
        return call;
    }

    /// <summary>Calls the action after <paramref name="seconds"/> of unscaled time.</summary>
    public DelayedCall DelayRealtime(float seconds, Action action, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Enqueue(new DelayedCall(_clock.UnscaledTime + Wait(seconds), _nextOrder++, action, owner, true));
    }

    /// <summary>A task that completes after <paramref name="seconds"/> of game time. With an owner, it never completes once the owner is destroyed (the routine just stops).</summary>
    public Task WaitSeconds(float seconds, Component? owner = null, CancellationToken token = default)
    {
        var due = _clock.GameTime + Wait(seconds);
        return AddWaiter(new Waiter(() => _clock.GameTime >= due - 1e-9, owner, token));
    }

    public Task WaitSecondsRealtime(float seconds, Component? owner = null, CancellationToken token = default)
    {
        var due = _clock.UnscaledTime + Wait(seconds);
        return AddWaiter(new Waiter(() => _clock.UnscaledTime >= due - 1e-9, owner, token));
    }

    /// <summary>A task that completes on the first frame where <paramref name="condition"/> holds (tested once a frame).</summary>
    public Task WaitUntil(Func<bool> condition, Component? owner = null, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return AddWaiter(new Waiter(condition, owner, token));
    }

    /// <summary>A task that completes on the next frame.</summary>
    public Task NextFrame(Component? owner = null)
    {
        var frame = _clock.FrameCount;
        return AddWaiter(new Waiter(() => _clock.FrameCount > frame, owner, default));
    }

    private Task AddWaiter(Waiter w)
    {
        _waiters.Add(w);
        return w.Source.Task;
    }

    /// <summary>Delayed calls and waits held. Those of destroyed owners and cancelled calls are let go of on the frame after (see <see cref="DropDead"/>).</summary>
    public int PendingCount => _gameDelays.Count + _realDelays.Count + _waiters.Count;

    /// <summary>Delayed calls held, in game and in real time.</summary>
    public int DelayedCallCount => _gameDelays.Count + _realDelays.Count;

    /// <summary>Awaited waits (delays, conditions, next frames) held.</summary>
    public int WaitCount => _waiters.Count;

    /// <summary>Actions posted and not yet run.</summary>
    public int PostedCount => _posted.Count;

    /// <summary>A call was cancelled or an owner destroyed: the queues hold something that will never run.</summary>
    internal void MarkDead() => _deadQueued = true;

    /// <summary>
    /// Lets go of the delayed calls that can never run (cancelled, or their owner destroyed) and of the waits of
    /// destroyed owners, so that nothing their actions and conditions hold stays reachable until the call's
    /// moment. Called by the host once a frame after destructions; does nothing when nothing died.
    /// </summary>
    internal void DropDead()
    {
        if (!_deadQueued) return;
        _deadQueued = false;
        Prune(_gameDelays);
        Prune(_realDelays);
        _waiters.RemoveAll(static w => w.Owner is { IsDestroying: true });
    }

    private static void Prune(PriorityQueue<DelayedCall, (double Due, long Order)> queue)
    {
        var dead = false;
        foreach (var (call, _) in queue.UnorderedItems)
            if (!call.IsPending) { dead = true; break; }
        if (!dead) return;
        var kept = new List<(DelayedCall, (double, long))>(queue.Count);
        foreach (var item in queue.UnorderedItems)
            if (item.Element.IsPending) kept.Add(item);
        queue.Clear();
        queue.EnqueueRange(kept);
    }

    /// <summary>Runs what is due this frame. Called by the host after the components' updates.</summary>
    internal void Tick()
    {
        RunPosted();
        RunDelays(_gameDelays, _clock.GameTime);
        RunDelays(_realDelays, _clock.UnscaledTime);
        RunWaiters();
        RunPosted();
    }

    internal void RunPosted()
    {
        var n = _posted.Count;
        while (n-- > 0 && _posted.TryDequeue(out var a)) SafeCall(a, null, "posted action");
    }

    /// <summary>Counts a failure of game code that ran outside the frame's updates (a routine nobody awaited and the like).</summary>
    public void ReportFailure(Exception failure, string what, Component? owner = null) => _reportFailure(failure, owner, what);

    private void SafeCall(Action a, Component? owner, string what)
    {
        try { a(); }
        catch (Exception e) { _reportFailure(e, owner, what); }
    }

    private void RunDelays(PriorityQueue<DelayedCall, (double Due, long Order)> queue, double now)
    {
        // Calls scheduled while this runs wait for the next frame, even when already due: a call that
        // schedules itself again with no delay must not spin here for ever.
        var firstNew = _nextOrder;
        while (queue.TryPeek(out var call, out var key) && key.Due <= now + 1e-9)
        {
            queue.Dequeue();
            if (call.Order >= firstNew) { _madeDuringRun.Add(call); continue; }
            if (!call.IsPending) continue;
            call.HasRun = true;
            SafeCall(call.Action, call.Owner, "delayed call");
        }
        foreach (var call in _madeDuringRun) queue.Enqueue(call, (call.DueTime, call.Order));
        _madeDuringRun.Clear();
    }

    private void RunWaiters()
    {
        // Continuations may run right here (an awaiting routine resumes inline) and add waiters; those are
        // tested from the next frame on. Finished waiters are dropped by compacting the list in place.
        var count = _waiters.Count;
        if (count == 0) return;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var w = _waiters[i];
            if (!Finished(w)) _waiters[kept++] = w;
        }
        var added = _waiters.Count - count;
        for (var i = 0; i < added; i++) _waiters[kept + i] = _waiters[count + i];
        _waiters.RemoveRange(kept + added, _waiters.Count - kept - added);
    }

    private static bool Finished(Waiter w)
    {
        if (w.Owner is { IsDestroying: true }) return true; // the routine just stops
        if (w.Token.IsCancellationRequested) { w.Source.TrySetCanceled(w.Token); return true; }
        bool ready;
        try { ready = w.Condition(); }
        catch (Exception e) { w.Source.TrySetException(e); return true; }
        if (!ready) return false;
        w.Source.TrySetResult();
        return true;
    }

    /// <summary>A wait in seconds made safe: negative or NaN is none (a NaN due time would block every later call).</summary>
    private static float Wait(float seconds) => seconds > 0f ? seconds : 0f;

    private sealed class Waiter(Func<bool> condition, Component? owner, CancellationToken token)
    {
        public readonly Func<bool> Condition = condition;
        public readonly Component? Owner = owner;
        public readonly CancellationToken Token = token;
        public readonly TaskCompletionSource Source = new();
    }
}

/// <summary>Sends await continuations back to the frame loop of the host.</summary>
internal sealed class FrameSynchronizationContext(Scheduler scheduler) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => scheduler.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;
}

/// <summary>Awaitable waits on the running host's frame loop, for game code.</summary>
public static class Tasks
{
    private static Scheduler S => EngineHost.Current?.Scheduler ?? throw new InvalidOperationException("No engine host is running on this thread");

    public static Task Delay(float seconds, Component? owner = null, CancellationToken token = default) => S.WaitSeconds(seconds, owner, token);
    public static Task DelayRealtime(float seconds, Component? owner = null, CancellationToken token = default) => S.WaitSecondsRealtime(seconds, owner, token);
    public static Task WaitUntil(Func<bool> condition, Component? owner = null, CancellationToken token = default) => S.WaitUntil(condition, owner, token);
    public static Task NextFrame(Component? owner = null) => S.NextFrame(owner);

    /// <summary>
    /// Runs a task without awaiting it. A failure counts as a failure of the frame on the host running on
    /// this thread (logged and counted, like a failure in an update); with no host it is logged.
    /// </summary>
    public static async void Forget(this Task task, string what = "routine")
    {
        // Taken now: the continuation may run where no host is current.
        var scheduler = EngineHost.Current?.Scheduler;
        try { await task; }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            if (scheduler is not null) scheduler.ReportFailure(e, what);
            else Log.Error($"Unobserved failure in {what}: {e}");
        }
    }
}
