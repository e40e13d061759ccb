namespace CartonCafe.Engine;

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Every round plays from the start again.</summary>
    Restart,

    /// <summary>Rounds alternate forward and backward.</summary>
    Yoyo,

    /// <summary>Every round continues from where the last one ended (a move of +1 keeps moving by +1).</summary>
    Incremental,
}

/// <summary>
/// One running animation. Made by <see cref="Tweens"/> or the transform extensions, it runs on the host's
/// frame loop until it completes or is killed. The setters return the same tween so they chain:
/// <c>cup.TweenLocalMove(slot, 0.3f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(Land)</c>.
/// The start values are read when the tween actually starts, after its delay.
/// </summary>
public class Tween
{
    internal const double Eps = 1e-5;

    private float _delay;
    private int _loops = 1;
    private LoopType _loopType;
    private Ease _ease;
    private AnimationCurve? _curve;
    private GameObject? _link;
    private object? _target;

    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;
    private Action? _onStepComplete;
    private TaskCompletionSource? _done;

    private double _time;       // position on the whole timeline, delay included
    private int _cycle;         // the round rendered last
    private int _completedLoops;
    private int _version;       // bumped by every jump made from outside (restart, goto, complete)
    private bool _startFired;
    private bool _atRest;       // rendered at its start while waiting in its delay
    private bool _paused;
    private bool _killed;
    private bool _complete;

    /// <summary>Length of one round in seconds (for a sequence, the length of its timeline).</summary>
    private protected float _duration;

    private protected bool _relative;
    private protected bool _from;

    /// <summary>True once the start values were read (the tween reached its start, or a From tween its first frame).</summary>
    private protected bool _started;

    internal Tween(TweenManager manager, float duration)
    {
        Manager = manager;
        _duration = NonNegative(duration);
        _ease = Tweens.DefaultEase;
        manager.Add(this);
    }

    internal TweenManager Manager { get; }

    /// <summary>The sequence that owns this tween, if any; an owned tween is run by its sequence only.</summary>
    internal Sequence? Parent { get; set; }

    internal bool Touched { get; private set; }
    internal bool Unscaled { get; private set; }
    internal bool Killed => _killed;
    internal bool HasStarted => _started;
    internal double Time => _time;
    internal int Version => _version;
    internal Action? CompleteCallback => _onComplete;

    // ---- state ----

    /// <summary>Not killed and not yet completed.</summary>
    public bool IsActive => !_killed;

    /// <summary>Active, not paused and not complete (also true while waiting out its delay).</summary>
    public bool IsPlaying => !_killed && !_paused && !_complete && (Parent is null || Parent.IsPlaying);

    /// <summary>Reached its end (stays true after the automatic kill that follows).</summary>
    public bool IsComplete => _complete;

    /// <summary>Seconds of one round, without the delay.</summary>
    public float Duration => _duration;

    public float Delay => _delay;

    /// <summary>Seconds played since the delay ended, over all rounds.</summary>
    public float Elapsed => (float)Math.Max(0.0, _time - _delay);

    /// <summary>Rounds played to their end.</summary>
    public int CompletedLoops => _completedLoops;

    /// <summary>Total rounds, -1 for forever.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;

    /// <summary>What <see cref="Tweens.Kill"/> finds this tween by (a transform for the transform tweens).</summary>
    public object? Target => _target;

    /// <summary>The object whose destruction kills this tween.</summary>
    public GameObject? Link => _link;

    /// <summary>
    /// The tween has nothing left to animate: its linked object, or its target when that is an object, a transform
    /// or a component, is destroyed or being destroyed. Such a tween is killed (not completed) on its next frame, so
    /// nothing of a destroyed scene or dialog keeps running or stays referenced by the tween runner.
    /// </summary>
    internal virtual bool IsOrphaned => _link is { IsDestroying: true } || IsGone(_target);

    /// <summary>Whether <paramref name="target"/> is a scene thing that is destroyed or being destroyed.</summary>
    internal static bool IsGone(object? target) => target switch
    {
        null => false,
        GameObject go => go.IsDestroying,
        Component c => c.IsDestroying,
        Transform t => t.GameObject.IsDestroying,
        _ => false,
    };

    /// <summary>Whether the tween names an object it belongs to (a link, or a scene thing as its target).</summary>
    internal bool HasOwnerObject => _link is not null || _target is GameObject or Component or Transform;

    /// <summary>Length of the whole run: the delay plus every round (infinite when it loops forever).</summary>
    internal double Span => _delay + (_loops < 0 && _duration > 0 ? double.PositiveInfinity : (double)_duration * EffectiveLoops);

    private int EffectiveLoops => _duration <= 0 ? 1 : _loops;

    // ---- settings ----

    public Tween SetEase(Ease ease) { _ease = ease; _curve = null; return this; }

    /// <summary>Eases with a designer curve read over 0..1 (null goes back to the named ease).</summary>
    public Tween SetEase(AnimationCurve? curve) { _curve = curve; return this; }

    /// <summary>Waits this many seconds before starting (negative counts as none).</summary>
    public Tween SetDelay(float seconds) { _delay = NonNegative(seconds); return this; }

    /// <summary>Plays <paramref name="loops"/> rounds in all; -1 (any negative) loops forever, 0 counts as 1.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops < 0 && Parent is not null)
        {
            Log.Warning("A tween inside a sequence cannot loop forever; it plays once");
            loops = 1;
        }
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = type;
        return this;
    }

    /// <summary>Kills the tween (without completing it) when <paramref name="gameObject"/> is destroyed or being destroyed.</summary>
    public Tween SetLink(GameObject? gameObject) { _link = gameObject; return this; }

    public Tween SetTarget(object? target) { _target = target; return this; }

    /// <summary>With true, runs on unscaled time: it keeps going while game time is paused.</summary>
    public Tween SetUpdate(bool unscaledTime) { Unscaled = unscaledTime; return this; }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true) { _relative = relative; return this; }

    /// <summary>Plays from the given value to the current one. The tween jumps to the given value on its first frame, even while its delay runs.</summary>
    public Tween From() { _from = true; return this; }

    /// <summary>Called once, when the tween starts after its delay.</summary>
    public Tween OnStart(Action? action) { _onStart = action; return this; }

    /// <summary>Called on every frame the tween moves, after the new value is set.</summary>
    public Tween OnUpdate(Action? action) { _onUpdate = action; return this; }

    /// <summary>Called when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action? action) { _onComplete = action; return this; }

    /// <summary>Called when the tween stops for good: killed, or completed and done.</summary>
    public Tween OnKill(Action? action) { _onKill = action; return this; }

    /// <summary>Called at the end of every round.</summary>
    public Tween OnStepComplete(Action? action) { _onStepComplete = action; return this; }

    // ---- control ----

    /// <summary>Stops the tween for good. With <paramref name="complete"/> it first jumps to its end and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && Parent is null) { Complete(); return; }
        KillInternal();
    }

    /// <summary>Jumps to the end, calls OnComplete and stops. A tween that loops forever ends its current round.</summary>
    public void Complete()
    {
        if (_killed || !ControlledHere()) return;
        if (!Touched) Touch();
        _version++;
        if (_loops < 0 && _duration > 0)
        {
            if (!_started) { _started = true; Startup(); }
            Render(_cycle, 1f, false);
        }
        else GotoInternal(Span, false);
        if (_killed) return;
        _complete = true;
        FinishCompleted();
    }

    public Tween Pause() { if (ControlledHere()) _paused = true; return this; }

    public Tween Play() { if (ControlledHere()) _paused = false; return this; }

    /// <summary>Goes back to the start (the delay runs again) and plays.</summary>
    public void Restart()
    {
        if (_killed || !ControlledHere()) return;
        if (!Touched) Touch();
        _version++;
        if (_started) GotoInternal(0, false);
        _time = 0;
        _cycle = 0;
        _completedLoops = 0;
        _complete = false;
        _paused = false;
        OnRewound();
    }

    /// <summary>
    /// Jumps to <paramref name="time"/> seconds after the delay (rounds included) without calling the callbacks on the
    /// way; reaching the end completes the tween as <see cref="Complete"/> does. A paused tween stays paused.
    /// </summary>
    public void Goto(float time)
    {
        if (_killed || !ControlledHere()) return;
        if (!Touched) Touch();
        _version++;
        if (GotoInternal(_delay + (double)NonNegative(time), false)) FinishCompleted();
    }

    /// <summary>A task that finishes when the tween completes or is killed. It never faults.</summary>
    public Task AsTask()
    {
        if (_killed) return Task.CompletedTask;
        // Awaiting code resumes through the frame loop, never inside the tween update.
        _done ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _done.Task;
    }

    public override string ToString() =>
        $"{GetType().Name.Split('`')[0]} {_duration}s{(_target is null ? "" : $" on {_target}")}{(_killed ? " (killed)" : "")}";

    // ---- engine side ----

    /// <summary>One frame of the manager: moves the tween on by <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (_killed) return;
        // Checked even while paused, so a paused tween of a destroyed object still goes away (and says so).
        if (IsOrphaned) { KillInternal(); return; }
        if (_paused) return;
        if (!Touched) Touch();
        if (!(dt > 0f))
        {
            // Frozen game time: nothing moves, but a fresh tween still gets to its start.
            if (_started) return;
            dt = 0f;
        }
        if (GotoInternal(_time + dt, true)) FinishCompleted();
    }

    /// <summary>The first frame of the tween (or of its sequence).</summary>
    internal void Touch()
    {
        Touched = true;
        RefreshDuration();
        if (_from && !_started)
        {
            _started = true;
            Startup();
            Render(0, 0f, false);
        }
        TouchChildren();
    }

    /// <summary>
    /// Moves to <paramref name="t"/> on the whole timeline and renders there. With <paramref name="callbacks"/>
    /// the callbacks on the way run. True when this move reached the end (OnComplete is the caller's).
    /// </summary>
    internal bool GotoInternal(double t, bool callbacks)
    {
        var span = Span;
        if (!(t > 0)) t = 0;
        else if (t > span) t = span;
        _time = t;
        var version = _version;

        if (t < _delay - Eps)
        {
            // Waiting out the delay (or sent back into it by a sequence playing backwards or a restart).
            _cycle = 0;
            _completedLoops = 0;
            _complete = false;
            if (_started && !_atRest) { _atRest = true; Render(0, 0f, false); }
            return false;
        }

        if (!_started) { _started = true; Startup(); }
        if (callbacks && !_startFired)
        {
            _startFired = true;
            Invoke(_onStart);
            if (Interrupted(version)) return false;
        }
        _atRest = false;

        var played = Math.Max(0.0, t - _delay);
        var loops = EffectiveLoops;
        double d = _duration;
        int cycle;
        float p;
        bool finished;
        if (d <= 0) { cycle = 0; p = 1f; finished = true; }
        else if (loops > 0 && played >= d * loops - Eps) { cycle = loops - 1; p = 1f; finished = true; }
        else
        {
            cycle = (int)((played + Eps) / d);
            var local = played - cycle * d;
            p = local <= 0 ? 0f : local >= d ? 1f : (float)(local / d);
            finished = false;
        }

        if (callbacks)
        {
            // Rounds passed on the way end one by one, so their callbacks (and a sequence's) come in order.
            while (_completedLoops < cycle)
            {
                var c = _completedLoops;
                Render(c, 1f, true);
                _cycle = c;
                _completedLoops = c + 1;
                Invoke(_onStepComplete);
                if (Interrupted(version)) return false;
            }
        }

        Render(cycle, p, callbacks);
        _cycle = cycle;
        if (Interrupted(version)) return false;
        if (callbacks && _onUpdate is not null)
        {
            Invoke(_onUpdate);
            if (Interrupted(version)) return false;
        }

        if (!finished)
        {
            _completedLoops = cycle;
            _complete = false;
            return false;
        }
        if (_completedLoops < cycle + 1)
        {
            _completedLoops = cycle + 1;
            if (callbacks)
            {
                Invoke(_onStepComplete);
                if (Interrupted(version)) return false;
            }
        }
        if (_complete) return false;
        _complete = true;
        return true;
    }

    /// <summary>Stops the tween: no more frames, OnKill runs, the task finishes.</summary>
    internal void KillInternal()
    {
        if (_killed) return;
        _killed = true;
        KillChildren();
        Invoke(_onKill);
        _done?.TrySetResult();
    }

    /// <summary>Runs game code, logging a failure instead of letting it stop the other tweens.</summary>
    internal void Invoke(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Manager.Host.ReportFailure(e, null, $"callback of {this}"); }
    }

    /// <summary>Draws the tween at <paramref name="progress"/> (0..1) of round <paramref name="cycle"/>.</summary>
    internal virtual void Render(int cycle, float progress, bool callbacks)
    {
        var linear = _loopType == LoopType.Yoyo && (cycle & 1) == 1 ? 1f - progress : progress;
        Apply(EaseValue(linear), linear, cycle);
    }

    internal float EaseValue(float linear)
    {
        if (_curve is not null)
        {
            var v = _curve.Evaluate(linear);
            return float.IsFinite(v) ? v : linear;
        }
        return EaseFunctions.Evaluate(_ease, linear);
    }

    /// <summary>Reads the start values; runs once, when the tween starts.</summary>
    private protected virtual void Startup() { }

    /// <summary>Sets the animated value for eased progress <paramref name="eased"/> (linear progress alongside) in round <paramref name="cycle"/>.</summary>
    private protected virtual void Apply(float eased, float linear, int cycle) { }

    internal virtual void RefreshDuration() { }
    private protected virtual void TouchChildren() { }
    private protected virtual void KillChildren() { }
    private protected virtual void OnRewound() { }

    private protected void SetDuration(float seconds) => _duration = NonNegative(seconds);

    private bool Interrupted(int version) => _killed || version != _version;

    private void FinishCompleted()
    {
        Invoke(_onComplete);
        // OnComplete may have restarted the tween (a hand-made loop); then it lives on.
        if (_complete && !_killed) KillInternal();
    }

    private bool ControlledHere()
    {
        if (Parent is null) return true;
        Log.Warning($"{this} is played by its sequence; control the sequence instead");
        return false;
    }

    internal static float NonNegative(float seconds) => seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
}
