using CartonCafe.Engine;

namespace Main.Scripts.UIScript;

/// <summary>Colours along 0..1, blended between keys: how a score trail's sparks change colour over their life.</summary>
public sealed class Gradient
{
    private readonly (float Time, Color Color)[] _keys;

    public Gradient(params (float Time, Color Color)[] keys)
    {
        _keys = keys.Length == 0 ? new[] { (0f, Color.White) } : keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>The colour at <paramref name="t"/> (clamped to the first and last keys).</summary>
    public Color Evaluate(float t)
    {
        if (t <= _keys[0].Time) return _keys[0].Color;
        for (var i = 1; i < _keys.Length; i++)
        {
            if (t > _keys[i].Time) continue;
            var (t0, c0) = _keys[i - 1];
            var (t1, c1) = _keys[i];
            return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
        }
        return _keys[^1].Color;
    }
}
