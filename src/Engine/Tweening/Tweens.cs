using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>Makes tweens on the host running on this thread.</summary>
public static class Tweens
{
    /// <summary>The ease of new tweens (sequences, punches and shakes play linear).</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    private static TweenManager M =>
        EngineHost.Current?.Tweens ?? throw new InvalidOperationException("No engine host is running on this thread");

    /// <summary>Tweens running on their own on this thread's host.</summary>
    public static int ActiveCount => M.ActiveCount;

    public static Tween To(Func<float> get, Action<float> set, float end, float duration) =>
        new ValueTween<float, FloatMath>(M, get, set, end, duration);

    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        new ValueTween<Vector2, Vector2Math>(M, get, set, end, duration);

    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        new ValueTween<Vector3, Vector3Math>(M, get, set, end, duration);

    public static Tween To(Func<Color> get, Action<Color> set, Color end, float duration) =>
        new ValueTween<Color, ColorMath>(M, get, set, end, duration);

    /// <summary>Turns the shortest way to <paramref name="end"/>.</summary>
    public static Tween To(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) =>
        new ValueTween<Quaternion, QuaternionMath>(M, get, set, end, duration);

    /// <summary>An integer tween; the values in between are rounded.</summary>
    public static Tween To(Func<int> get, Action<int> set, int end, float duration) =>
        new ValueTween<int, IntMath>(M, get, set, end, duration);

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>, handing every value to <paramref name="onUpdate"/>.</summary>
    public static Tween Number(float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return new ValueTween<float, FloatMath>(M, () => from, onUpdate, to, duration);
    }

    /// <summary>An empty sequence to build.</summary>
    public static Sequence Sequence() => new(M);

    /// <summary>A tween that only waits, then calls <paramref name="callback"/>.</summary>
    public static Tween Delay(float seconds, Action? callback) => new Tween(M, seconds).OnComplete(callback);

    /// <summary>Kills every tween whose target is <paramref name="target"/> (the transform tweens target their transform); returns how many.</summary>
    public static int Kill(object? target, bool complete = false) => M.Kill(target, complete);

    /// <summary>Kills every running tween; returns how many.</summary>
    public static int KillAll(bool complete = false) => M.KillAll(complete);
}
