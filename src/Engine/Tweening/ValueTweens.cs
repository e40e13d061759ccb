using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>The arithmetic a value tween needs, per value type (static, so the hot path neither boxes nor calls through interfaces).</summary>
internal interface ITweenMath<T>
{
    /// <summary>Between a and b at t; t may leave 0..1 when the ease overshoots.</summary>
    static abstract T Lerp(T a, T b, float t);

    /// <summary>The end of a relative tween: start moved by offset.</summary>
    static abstract T Offset(T start, T offset);

    /// <summary>A value of round <paramref name="cycles"/> of an incremental loop: moved on by that many times (end - start).</summary>
    static abstract T Increment(T value, T start, T end, int cycles);
}

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
internal sealed class ValueTween<T, TMath> : Tween where T : struct where TMath : struct, ITweenMath<T>
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly T _value;
    private T _start;
    private T _end;

    public ValueTween(TweenManager manager, Func<T> get, Action<T> set, T value, float duration)
        : base(Checked(manager, get, set), duration)
    {
        _get = get;
        _set = set;
        _value = value;
    }

    // Checked before the base constructor registers the tween, so a refused tween never runs.
    private static TweenManager Checked(TweenManager manager, Func<T> get, Action<T> set)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return manager;
    }

    private protected override void Startup()
    {
        var current = _get();
        var given = _relative ? TMath.Offset(current, _value) : _value;
        if (_from) { _start = given; _end = current; }
        else { _start = current; _end = given; }
    }

    private protected override void Apply(float eased, float linear, int cycle)
    {
        var v = TMath.Lerp(_start, _end, eased);
        if (cycle > 0 && LoopType == LoopType.Incremental) v = TMath.Increment(v, _start, _end, cycle);
        _set(v);
    }
}

/// <summary>
/// A tween of a transform's local position, reading and writing the transform itself: one object a tween, where a
/// getter and a setter would take three more. The busiest tween there is (every cup's flight to a slot).
/// </summary>
internal sealed class LocalMoveTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _value;
    private Vector3 _start;
    private Vector3 _end;

    public LocalMoveTween(TweenManager manager, Transform transform, Vector3 value, float duration) : base(manager, duration)
    {
        _transform = transform;
        _value = value;
    }

    private protected override void Startup()
    {
        var current = _transform.LocalPosition;
        var given = _relative ? Vector3Math.Offset(current, _value) : _value;
        if (_from) { _start = given; _end = current; }
        else { _start = current; _end = given; }
    }

    private protected override void Apply(float eased, float linear, int cycle)
    {
        var v = Vector3Math.Lerp(_start, _end, eased);
        if (cycle > 0 && LoopType == LoopType.Incremental) v = Vector3Math.Increment(v, _start, _end, cycle);
        _transform.LocalPosition = v;
    }
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Offset(float start, float offset) => start + offset;
    public static float Increment(float value, float start, float end, int cycles) => value + (end - start) * cycles;
}

internal struct IntMath : ITweenMath<int>
{
    public static int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    public static int Offset(int start, int offset) => start + offset;
    public static int Increment(int value, int start, int end, int cycles) => value + (end - start) * cycles;
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Offset(Vector2 start, Vector2 offset) => start + offset;
    public static Vector2 Increment(Vector2 value, Vector2 start, Vector2 end, int cycles) => value + (end - start) * cycles;
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Offset(Vector3 start, Vector3 offset) => start + offset;
    public static Vector3 Increment(Vector3 value, Vector3 start, Vector3 end, int cycles) => value + (end - start) * cycles;
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public static Color Offset(Color start, Color offset) => new(start.R + offset.R, start.G + offset.G, start.B + offset.B, start.A + offset.A);
    public static Color Increment(Color value, Color start, Color end, int cycles) =>
        new(value.R + (end.R - start.R) * cycles, value.G + (end.G - start.G) * cycles,
            value.B + (end.B - start.B) * cycles, value.A + (end.A - start.A) * cycles);
}

/// <summary>Rotations go the shortest way; a relative end turns about the start's own axes.</summary>
internal struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    public static Quaternion Offset(Quaternion start, Quaternion offset) => Quaternion.Normalize(start * offset);

    public static Quaternion Increment(Quaternion value, Quaternion start, Quaternion end, int cycles)
    {
        // One round turns by delta (end = delta * start); round n starts n deltas further on.
        var delta = Quaternion.Normalize(end * Quaternion.Inverse(start));
        return Quaternion.Normalize(Power(delta, cycles) * value);
    }

    private static Quaternion Power(Quaternion q, int n)
    {
        if (q.W < 0) q = -q;
        var w = Math.Clamp(q.W, -1f, 1f);
        var half = MathF.Acos(w);
        var s = MathF.Sin(half);
        if (s < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        var a = half * n;
        return new Quaternion(axis * MathF.Sin(a), MathF.Cos(a));
    }
}
