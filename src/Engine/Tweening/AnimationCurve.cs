namespace CartonCafe.Engine;

/// <summary>One key of a designer curve: a value at a time, with the slopes going in and out.</summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent;
    }

    public override readonly string ToString() => $"({Time}, {Value}, in {InTangent}, out {OutTangent})";
}

/// <summary>
/// A curve drawn by a designer: keys in time order joined by cubic Hermite segments, flat (the first or
/// last value) outside the keys. Plain data, so tuning assets can hold one.
/// </summary>
public sealed class AnimationCurve
{
    /// <summary>The keys, in increasing time. An empty curve evaluates to 0.</summary>
    public Keyframe[] Keys = Array.Empty<Keyframe>();

    public AnimationCurve() { }

    /// <summary>A curve through the given keys (sorted by time here).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        Keys = keys is null ? Array.Empty<Keyframe>() : (Keyframe[])keys.Clone();
        SortKeys();
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var dt = timeEnd - timeStart;
        var slope = dt == 0f ? 0f : (valueEnd - valueStart) / dt;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-curve from (t0, v0) to (t1, v1) that leaves and arrives flat.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>The same value from <paramref name="timeStart"/> to <paramref name="timeEnd"/> (and beyond).</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key at its place in time; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        var keys = Keys ?? Array.Empty<Keyframe>();
        var i = 0;
        while (i < keys.Length && keys[i].Time <= key.Time) i++;
        var next = new Keyframe[keys.Length + 1];
        Array.Copy(keys, 0, next, 0, i);
        next[i] = key;
        Array.Copy(keys, i, next, i + 1, keys.Length - i);
        Keys = next;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Puts the keys in time order (for keys edited by hand or read from a file).</summary>
    public void SortKeys()
    {
        if (Keys is null) { Keys = Array.Empty<Keyframe>(); return; }
        // Insertion sort: stable, and key counts are tiny.
        for (var i = 1; i < Keys.Length; i++)
        {
            var k = Keys[i];
            var j = i - 1;
            while (j >= 0 && Keys[j].Time > k.Time) { Keys[j + 1] = Keys[j]; j--; }
            Keys[j + 1] = k;
        }
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys is null || keys.Length == 0) return 0f;
        if (keys.Length == 1 || !(time > keys[0].Time)) return keys[0].Value;
        var last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;

        var i = 0;
        while (i < last - 1 && time >= keys[i + 1].Time) i++;
        var a = keys[i];
        var b = keys[i + 1];
        var dt = b.Time - a.Time;
        if (!(dt > 0f)) return b.Value;

        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * Finite(a.OutTangent) + h01 * b.Value + h11 * dt * Finite(b.InTangent);
    }

    // An infinite tangent (a stepped key from an editor) counts as flat, so a segment never turns into NaN.
    private static float Finite(float tangent) => float.IsFinite(tangent) ? tangent : 0f;
}
