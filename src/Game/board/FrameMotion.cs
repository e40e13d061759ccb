/*
 * Turns a requested move, scale, turn or value change into a pair of closures, one that reads the
 * starting value and one that applies an eased fraction. FrameMotion.Run wraps the pair in a
 * FrameTween and hands it to the FrameMotionDriver of the owner's host, created on first use. The
 * driver's Update ticks its tweens with one shared game time and drops those that report they are
 * over. The start time is fixed when the motion is requested, but the starting value is read only
 * on the first tick after the delay.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using CartonCafe.Engine;

namespace Main.Scripts.Utils;

/// <summary>
/// The board's motions played by the frame loop itself: each motion is a function of the game time since
/// it started, evaluated once a frame by a driver object that lives across scene loads.
/// </summary>
public sealed class FrameMotion : IBoardMotion
{
    public IBoardTween LocalMove(Transform target, Vector3 to, float duration, float delay = 0f,
        BoardEase ease = BoardEase.OutQuad, Action? onStart = null)
    {
        var from = Vector3.Zero;
        // Both closures share the captured from, which is filled when the motion starts, so a
        // delayed move sets off from wherever the target is by then. It is read before onStart
        // runs, so a callback that shifts the target does not change the path.
        return Run(target.GameObject, duration, delay, Curve(ease),
            k => target.LocalPosition = Vector3.Lerp(from, to, k),
            () => { from = target.LocalPosition; onStart?.Invoke(); });
    }

    public IBoardTween LocalMoveY(Transform target, float y, float duration, float delay = 0f,
        BoardEase ease = BoardEase.OutQuad, Func<float, float>? curve = null)
    {
        var from = 0f;
        // X and Z are re-read every tick, so another motion may drive them meanwhile. The
        // unclamped lerp lets a curve overshoot: from 0 to 2, an eased value of 1.07 gives 2.14.
        return Run(target.GameObject, duration, delay, curve ?? Curve(ease),
            k => { var p = target.LocalPosition; target.LocalPosition = new Vector3(p.X, MathX.LerpUnclamped(from, y, k), p.Z); },
            () => from = target.LocalPosition.Y);
    }

    public IBoardTween MoveX(Transform target, float x, float duration, BoardEase ease = BoardEase.OutQuad)
    {
        var from = 0f;
        return Run(target.GameObject, duration, 0f, Curve(ease),
            k => { var p = target.Position; target.Position = new Vector3(MathX.LerpUnclamped(from, x, k), p.Y, p.Z); },
            () => from = target.Position.X);
    }

    public IBoardTween MoveY(Transform target, float y, float duration, BoardEase ease = BoardEase.OutQuad)
    {
        var from = 0f;
        return Run(target.GameObject, duration, 0f, Curve(ease),
            k => { var p = target.Position; target.Position = new Vector3(p.X, MathX.LerpUnclamped(from, y, k), p.Z); },
            () => from = target.Position.Y);
    }

    public IBoardTween Scale(Transform target, Vector3 to, float duration, float delay = 0f,
        BoardEase ease = BoardEase.OutQuad, Action? onStart = null)
    {
        var from = Vector3.One;
        return Run(target.GameObject, duration, delay, Curve(ease),
            k => target.LocalScale = Vector3.Lerp(from, to, k),
            () => { from = target.LocalScale; onStart?.Invoke(); });
    }

    public IBoardTween Rotate(Transform target, Vector3 euler, float duration, BoardEase ease = BoardEase.OutQuad)
    {
        var from = Quaternion.Identity;
        var to = MathX.Euler(euler);
        return Run(target.GameObject, duration, 0f, Curve(ease),
            k => target.Rotation = Quaternion.Slerp(from, to, k),
            () => from = target.Rotation);
    }

    public IBoardTween LocalRotate(Transform target, Vector3 euler, float duration,
        BoardRotateMode mode = BoardRotateMode.Fast, BoardEase ease = BoardEase.OutQuad)
    {
        if (mode == BoardRotateMode.FastBeyond360)
        {
            // Through the written angles: from the current angles to the target ones, each axis on its own.
            var fromAngles = Vector3.Zero;
            // Interpolating angles keeps full turns: from 0 to 360, an eased value of 0.5 gives
            // 180, whereas a quaternion slerp would see no difference between the two ends.
            return Run(target.GameObject, duration, 0f, Curve(ease),
                k => target.LocalRotation = MathX.Euler(Vector3.Lerp(fromAngles, euler, k)),
                () => fromAngles = Unwrap(target.LocalEulerAngles));
        }
        var from = Quaternion.Identity;
        var to = MathX.Euler(euler);
        return Run(target.GameObject, duration, 0f, Curve(ease),
            k => target.LocalRotation = Quaternion.Slerp(from, to, k),
            () => from = target.LocalRotation);
    }

    public IBoardTween Value(GameObject owner, float duration, Action<float> apply, float delay = 0f,
        BoardEase ease = BoardEase.OutQuad) =>
        Run(owner, duration, delay, Curve(ease), apply, null);

    private static Func<float, float> Curve(BoardEase ease) => t => ease.Evaluate(t);

    /// <summary>
    /// Maps angles above 180 to their negative equivalent, so 350 becomes -10 and a turn to 0
    /// covers 10 degrees instead of 350. Exactly 180 stays as it is.
    /// </summary>
    private static Vector3 Unwrap(Vector3 degrees)
    {
        static float U(float d) => d > 180f ? d - 360f : d;
        return new Vector3(U(degrees.X), U(degrees.Y), U(degrees.Z));
    }

    private static IBoardTween Run(GameObject owner, float duration, float delay, Func<float, float> ease,
        Action<float> apply, Action? onStart)
    {
        var host = owner.Host;
        // Negative delays and durations count as zero. Even then nothing is applied here; the
        // first change comes with a driver update.
        var tween = new FrameTween(owner, host.Time.GameTime + Math.Max(0f, delay), Math.Max(0f, duration), ease, apply, onStart);
        FrameMotionDriver.For(host).Add(tween);
        return tween;
    }
}

/// <summary>One motion played by <see cref="FrameMotion"/>.</summary>
internal sealed class FrameTween : IBoardTween
{
    private readonly GameObject _owner;
    private readonly double _startTime;
    private readonly float _duration;
    private readonly Func<float, float> _ease;
    private readonly Action<float> _apply;
    private readonly Action? _onStart;
    private List<Action>? _onComplete;
    private TaskCompletionSource? _completion;
    private bool _started;
    private bool _killed;

    public FrameTween(GameObject owner, double startTime, float duration, Func<float, float> ease, Action<float> apply, Action? onStart)
    {
        _owner = owner;
        _startTime = startTime;
        _duration = duration;
        _ease = ease;
        _apply = apply;
        _onStart = onStart;
    }

    /// <summary>
    /// Also true while the motion is still waiting out its delay.
    /// </summary>
    public bool IsActive => !IsComplete && !_killed;
    public bool IsComplete { get; private set; }

    public Task Completion
    {
        get
        {
            // The task is created only when asked for, so one requested after the end must be
            // settled at once from the stored outcome.
            if (_completion is null)
            {
                _completion = new TaskCompletionSource();
                if (IsComplete) _completion.TrySetResult();
                else if (_killed) _completion.TrySetCanceled();
            }
            return _completion.Task;
        }
    }

    /// <summary>
    /// Leaves the target where it is and runs no completion callbacks; a task already handed out is
    /// cancelled. Does nothing once the motion is over.
    /// </summary>
    public void Kill()
    {
        if (!IsActive) return;
        _killed = true;
        _completion?.TrySetCanceled();
    }

    public IBoardTween OnComplete(Action action)
    {
        // On a finished motion the action runs at once, in the caller, and its exceptions reach
        // the caller. On a killed one it is stored but never run.
        if (IsComplete) action();
        else (_onComplete ??= new List<Action>()).Add(action);
        return this;
    }

    /// <summary>Plays the motion at game time <paramref name="now"/>; false once it is over.</summary>
    public bool Tick(double now)
    {
        if (!IsActive) return false;
        // Checked before any callback, so a motion ends as cancelled rather than touching an owner
        // that is going away.
        if (_owner.IsDestroying || _owner.IsDestroyed) { Kill(); return false; }
        if (!_started)
        {
            // The small tolerance keeps rounding in the summed start time from costing an extra
            // frame.
            if (now + 1e-9 < _startTime) return true;
            _started = true;
            Guard(_onStart);
            // The start callback may have killed this motion.
            if (!IsActive) return false;
        }
        // Progress counts from the scheduled start, not the first tick, so a late frame catches
        // up: start 1.0, duration 0.2, now 1.05 gives 0.25. Zero duration jumps straight to the
        // end, avoiding a division by zero.
        var k = _duration <= 0f ? 1f : MathX.Clamp01((float)((now - _startTime) / _duration));
        try { _apply(k >= 1f ? _ease(1f) : _ease(k)); }
        catch (Exception e) { Log.Error($"Failure in a board motion: {e}"); }
        if (k < 1f || !IsActive) return IsActive;
        // Set before the callbacks: one that calls OnComplete again then runs its action directly
        // instead of changing the list being enumerated.
        IsComplete = true;
        if (_onComplete is not null)
            foreach (var a in _onComplete) Guard(a);
        _completion?.TrySetResult();
        return false;
    }

    private static void Guard(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"Failure in a board motion callback: {e}"); }
    }
}

/// <summary>Plays the running <see cref="FrameTween"/>s of one host every frame.</summary>
internal sealed class FrameMotionDriver : Component
{
    /// <summary>
    /// Weak keys keep this table from holding a finished host in memory.
    /// </summary>
    private static readonly ConditionalWeakTable<EngineHost, FrameMotionDriver> Drivers = new();
    private readonly List<FrameTween> _tweens = new();
    private readonly List<FrameTween> _added = new();

    public static FrameMotionDriver For(EngineHost host)
    {
        // A driver being destroyed would no longer play anything, so it is replaced.
        if (Drivers.TryGetValue(host, out var driver) && !driver.IsDestroying) return driver;
        var go = new GameObject("BoardMotion", host: host);
        GameObject.DontDestroyOnLoad(go);
        driver = go.AddComponent<FrameMotionDriver>();
        Drivers.AddOrUpdate(host, driver);
        return driver;
    }

    /// <summary>Motions that have not finished yet.</summary>
    public int RunningCount => _tweens.Count + _added.Count;

    public void Add(FrameTween tween) => _added.Add(tween);

    protected override void Update()
    {
        // Motions added while playing (by a callback) wait for the next frame.
        _tweens.AddRange(_added);
        _added.Clear();
        var now = Host.Time.GameTime;
        var w = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            // Compacts in place, keeping order: with A, B, C and B over, C moves to index 1, w
            // ends at 2 and the last entry is cut off below.
            if (t.Tick(now)) _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
