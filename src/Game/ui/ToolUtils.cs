using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Utils;

namespace Lib.Scripts;

/// <summary>
/// A delayed step started by <see cref="ToolUtils.DelayFunction"/>. It belongs to its host
/// component: when the host is destroyed first, the step never runs.
/// </summary>
public sealed class DelayRoutine
{
    private readonly CancellationTokenSource _stop = new();

    internal DelayRoutine(Component? host) => Host = host;

    public Component? Host { get; }

    /// <summary>The delayed action has run.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Still waiting: not run, not stopped, and the host is alive.</summary>
    public bool IsRunning => !IsDone && !_stop.IsCancellationRequested && Host is { IsDestroying: false };

    /// <summary>Drops the step if it has not run yet.</summary>
    public void Stop() => _stop.Cancel();

    internal CancellationToken Token => _stop.Token;

    internal void Run(Action? action)
    {
        if (!IsRunning) return;
        IsDone = true;
        action?.Invoke();
    }
}

/// <summary>Small helpers of the shared UI library: delayed steps, the network check and a few conversions.</summary>
public static class ToolUtils
{
    /// <summary>
    /// Runs <paramref name="functionWantDelay"/> after <paramref name="timeDelay"/> seconds of game time,
    /// or on the next frame when no delay is given. Whatever the delay, the step runs on a later frame
    /// than the one that asked for it. It dies with <paramref name="host"/>.
    /// </summary>
    public static DelayRoutine DelayFunction(Component? host, Action? functionWantDelay, float? timeDelay = null) =>
        Start(host, functionWantDelay, timeDelay, realtime: false);

    /// <summary>As <see cref="DelayFunction"/>, counted in unscaled time (it runs on while the game is paused).</summary>
    public static DelayRoutine DelayFunctionRealtime(Component? host, Action? functionWantDelay, float? timeDelay = null) =>
        Start(host, functionWantDelay, timeDelay, realtime: true);

    private static DelayRoutine Start(Component? host, Action? action, float? delay, bool realtime)
    {
        var routine = new DelayRoutine(host);
        if (host is null || host.IsDestroying)
        {
            Log.Warning("RedFlag a delayed step was asked of a missing host and is dropped");
            routine.Stop();
            return routine;
        }
        var engine = host.Host;
        var time = engine.Time;
        var frame = time.FrameCount;
        var seconds = Math.Max(0f, delay ?? 0f);
        var due = (realtime ? time.UnscaledTime : time.GameTime) + seconds;
        Func<bool> ready = realtime
            ? () => time.FrameCount > frame && time.UnscaledTime >= due - 1e-9
            : () => time.FrameCount > frame && time.GameTime >= due - 1e-9;
        var scheduler = engine.Scheduler;
        scheduler.WaitUntil(ready, host, routine.Token).ContinueWith(
            t => { if (t.IsCompletedSuccessfully) scheduler.Post(() => routine.Run(action)); },
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return routine;
    }

    /// <summary>Whether the device reports any network (it does not try a real connection).</summary>
    public static bool IsInternetAvailable() => EngineHost.Current?.Platform.IsNetworkReachable ?? false;

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC, from the game clock.</summary>
    public static long GetCurrentUnixTimestampSeconds() =>
        (long)Math.Floor((GameClock.UtcNow - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>
    /// Seconds as two-digit hours, minutes and seconds joined by <paramref name="seperator"/>; each field
    /// can be left out. Without the hour field the minutes run on past 59; a negative time shows as zero.
    /// </summary>
    public static string ConvertIntToTimeString(int timer, string seperator = ":", bool isShowHour = true,
        bool isShowMinute = true, bool isShowSec = true)
    {
        var t = Math.Max(0, timer);
        var h = t / 3600;
        var m = isShowHour ? t % 3600 / 60 : t / 60;
        var s = isShowMinute || isShowHour ? t % 60 : t;
        var parts = new List<string>(3);
        if (isShowHour) parts.Add(h.ToString("D2", CultureInfo.InvariantCulture));
        if (isShowMinute) parts.Add(m.ToString("D2", CultureInfo.InvariantCulture));
        if (isShowSec) parts.Add(s.ToString("D2", CultureInfo.InvariantCulture));
        return string.Join(seperator, parts);
    }

    /// <summary>Splits seconds into hours, minutes, seconds and milliseconds.</summary>
    public static void GetTimeHMS(float time, out int h, out int m, out int s, out int ms)
    {
        var t = time > 0f ? (double)time : 0.0;
        var whole = (long)Math.Floor(t);
        h = (int)Math.Min(whole / 3600, int.MaxValue);
        m = (int)(whole % 3600 / 60);
        s = (int)(whole % 60);
        ms = (int)Math.Floor((t - whole) * 1000.0);
    }

    /// <summary>Splits on one character, drops empty parts, and reads each as an integer (unreadable parts are skipped).</summary>
    public static int[] SplitStringToArrayInt(string? s, char seperator)
    {
        if (string.IsNullOrEmpty(s)) return Array.Empty<int>();
        var result = new List<int>();
        foreach (var part in s.Split(seperator, StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) result.Add(v);
        return result.ToArray();
    }

    /// <summary>True when a draw in [0, <paramref name="chanceMax"/>) is below <paramref name="chance"/>.</summary>
    public static bool TestChance(int chance, int chanceMax) => chanceMax > 0 && GameRandom.Next(0, chanceMax) < chance;

    /// <summary>The elements in a random order (each gets a random key from the game's generator).</summary>
    public static List<T> Shuffle<T>(IEnumerable<T> sequence)
    {
        var random = GameRandom;
        return sequence.Select(e => (Key: random.Next(), Item: e)).OrderBy(p => p.Key).Select(p => p.Item).ToList();
    }

    /// <summary>The first occurrence of each element, in the order they first appear.</summary>
    public static T[] RemoveDuplicates<T>(T[] arr) => arr.Distinct().ToArray();

    public static List<T> RemoveDuplicates<T>(List<T> arr) => arr.Distinct().ToList();

    /// <summary>
    /// Makes <paramref name="btn"/> refuse taps for <paramref name="duration"/> seconds of game time (a guard
    /// against double requests), then interactable again. The re-enabling dies with <paramref name="host"/>.
    /// </summary>
    public static DelayRoutine DisableRequestBtnTemp(Component? host, Button? btn, float duration = DEFAULT_REQUEST_LOCK)
    {
        if (btn is null || btn.IsDestroying)
        {
            Log.Warning("RedFlag no button to lock");
            var none = new DelayRoutine(host);
            none.Stop();
            return none;
        }
        btn.Interactable = false;
        return DelayFunction(host, () => { if (btn.Exists()) btn.Interactable = true; }, duration);
    }

    /// <summary>How long <see cref="DisableRequestBtnTemp"/> locks a button when no time is given.</summary>
    public const float DEFAULT_REQUEST_LOCK = 0.5f;

    /// <summary>Whether the pointer (or the touch that just began) is over a UI element.</summary>
    public static bool IsPointerOverGameObject()
    {
        var host = EngineHost.Current;
        if (host is null) return false;
        var input = host.Input;
        if (input.CurrentTouch is { Phase: TouchPhase.Began } touch) return host.Ui.IsPointerOverUi(touch.Position);
        return host.Ui.IsPointerOverUi(input.PointerPosition);
    }

    /// <summary>The vector <paramref name="v"/> turned by <paramref name="angle"/> degrees about <paramref name="axis"/>.</summary>
    public static Vector3 GetVectorByRotateVectorWithAngle(Vector3 v, float angle, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return v;
        return Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathX.Deg2Rad));
    }

    /// <summary>Adds an entry of the given kind with the action to the control's <see cref="EventTrigger"/> (made when missing).</summary>
    public static void AddTriggersEvents(Component? selectable, EventTriggerType type, Action<PointerEventData>? action)
    {
        if (selectable is null || selectable.IsDestroying || action is null) return;
        var trigger = selectable.GetComponent<EventTrigger>() ?? selectable.GameObject.AddComponent<EventTrigger>();
        trigger.Add(type, action);
    }

    // Left out on purpose: navigation-mesh helpers (the game has no navigation mesh), and the banner size,
    // screen density and OS API level helpers (the desktop build has no ad banner or phone OS to ask).

    private static Random GameRandom => EngineHost.Current?.Random ?? Random.Shared;
}

/// <summary>One edge inset of a UI rectangle at a time.</summary>
public static class RectTransformExtensions
{
    /// <summary>Left edge <paramref name="left"/> in from the left anchor.</summary>
    public static void SetLeft(this RectTransform rt, float left) => rt.OffsetMin = rt.OffsetMin with { X = left };

    /// <summary>Right edge <paramref name="right"/> in from the right anchor.</summary>
    public static void SetRight(this RectTransform rt, float right) => rt.OffsetMax = rt.OffsetMax with { X = -right };

    /// <summary>Top edge <paramref name="top"/> down from the top anchor.</summary>
    public static void SetTop(this RectTransform rt, float top) => rt.OffsetMax = rt.OffsetMax with { Y = -top };

    /// <summary>Bottom edge <paramref name="bottom"/> up from the bottom anchor.</summary>
    public static void SetBottom(this RectTransform rt, float bottom) => rt.OffsetMin = rt.OffsetMin with { Y = bottom };
}
