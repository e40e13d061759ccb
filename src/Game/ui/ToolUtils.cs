using System.Globalization;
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

    private static Random GameRandom => EngineHost.Current?.Random ?? Random.Shared;
}
