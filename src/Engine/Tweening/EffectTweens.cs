using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>How a path tween joins its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight lines between the points.</summary>
    Linear,

    /// <summary>A smooth curve through every point.</summary>
    CatmullRom,
}

/// <summary>A vector value that goes out toward <c>punch</c> and springs back to where it was, in smaller and smaller swings.</summary>
internal sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    public PunchTween(TweenManager manager, Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(manager, duration)
    {
        _get = get; _set = set; _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = MathX.Clamp01(float.IsFinite(elasticity) ? elasticity : 1f);
        SetEase(Ease.Linear);
    }

    private protected override void Startup() => _start = _get();

    private protected override void Apply(float eased, float linear, int cycle) => _set(_start + _punch * Shape(eased));

    /// <summary>Swing at t: out on the first half-swing, back past the start (scaled by elasticity) on the next, dying out by t = 1.</summary>
    private float Shape(float t)
    {
        if (!(t > 0f) || t >= 1f) return 0f;
        var swing = MathF.Sin(t * _vibrato * MathF.PI);
        if (swing < 0f) swing *= _elasticity;
        return swing * (1f - t);
    }
}

/// <summary>A vector value that jitters around where it was: random points joined by straight runs, then home.</summary>
internal sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private Vector3 _start;
    private Vector3[] _points = Array.Empty<Vector3>();

    public ShakeTween(TweenManager manager, Func<Vector3> get, Action<Vector3> set, Vector3 strength, float duration,
        int vibrato, float randomness, bool fadeOut) : base(manager, duration)
    {
        _get = get; _set = set; _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 90f;
        _fadeOut = fadeOut;
        SetEase(Ease.Linear);
    }

    private protected override void Startup()
    {
        _start = _get();
        // About `vibrato` turns a second; the first and last points are the rest position.
        var turns = Math.Max(2, (int)MathF.Round(_vibrato * Duration));
        var rng = Manager.Host.Random;
        _points = new Vector3[turns + 1];
        var dir = RandomDirection(rng);
        for (var k = 1; k < turns; k++)
        {
            if (k > 1) dir = Deviate(-dir, rng);
            var amount = _fadeOut ? 1f - (float)k / turns : 1f;
            _points[k] = dir * _strength * amount;
        }
    }

    private protected override void Apply(float eased, float linear, int cycle)
    {
        var last = _points.Length - 1;
        if (last < 1) { _set(_start); return; }
        var pos = MathX.Clamp01(eased) * last;
        var k = Math.Min((int)pos, last - 1);
        var f = pos - k;
        _set(_start + Vector3.Lerp(_points[k], _points[k + 1], f));
    }

    private static Vector3 RandomDirection(Random rng)
    {
        for (var i = 0; i < 8; i++)
        {
            var v = new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f);
            var len = v.Length();
            if (len is > 1e-3f and <= 1f) return v / len;
        }
        return Vector3.UnitX;
    }

    /// <summary>The direction turned by up to `randomness` degrees about a random axis across it.</summary>
    private Vector3 Deviate(Vector3 dir, Random rng)
    {
        var axis = Vector3.Cross(dir, RandomDirection(rng));
        if (axis.LengthSquared() < 1e-8f) return dir;
        var angle = (rng.NextSingle() * 2f - 1f) * _randomness * MathX.Deg2Rad;
        return Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }
}

/// <summary>A position that travels from where it is through the waypoints, at an even speed along the way.</summary>
internal sealed class PathTween : Tween
{
    private const int SamplesPerSegment = 16;
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3[] _waypoints;
    private readonly PathType _type;
    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _lengths = Array.Empty<float>(); // path length at each sample
    private int _samples;

    public PathTween(TweenManager manager, Func<Vector3> get, Action<Vector3> set, Vector3[]? waypoints, float duration, PathType type)
        : base(manager, duration)
    {
        _get = get; _set = set; _type = type;
        if (waypoints is null) Log.Warning("A path tween got no waypoints; it stays where it is");
        _waypoints = waypoints is null ? Array.Empty<Vector3>() : (Vector3[])waypoints.Clone();
    }

    private protected override void Startup()
    {
        var start = _get();
        _points = new Vector3[_waypoints.Length + 1];
        _points[0] = start;
        for (var i = 0; i < _waypoints.Length; i++) _points[i + 1] = _relative ? start + _waypoints[i] : _waypoints[i];

        var segments = _points.Length - 1;
        _samples = segments * (_type == PathType.Linear ? 1 : SamplesPerSegment);
        _lengths = new float[_samples + 1];
        var prev = start;
        for (var i = 1; i <= _samples; i++)
        {
            var p = PointAt((float)i / _samples * segments);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    private protected override void Apply(float eased, float linear, int cycle)
    {
        var p = PointAtDistance(MathX.Clamp01(eased));
        if (cycle > 0 && LoopType == LoopType.Incremental && _points.Length > 1) p += (_points[^1] - _points[0]) * cycle;
        _set(p);
    }

    private Vector3 PointAtDistance(float u)
    {
        if (_points.Length < 2) return _points.Length == 1 ? _points[0] : _get();
        var total = _lengths[_samples];
        var segments = _points.Length - 1;
        if (!(total > 1e-6f)) return _points[u >= 1f ? segments : 0];
        var d = u * total;
        int lo = 0, hi = _samples;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_lengths[mid] <= d) lo = mid; else hi = mid;
        }
        var span = _lengths[hi] - _lengths[lo];
        var f = span > 1e-9f ? (d - _lengths[lo]) / span : 0f;
        return PointAt((lo + f) / _samples * segments);
    }

    /// <summary>The point at <paramref name="s"/> segments along (0 .. segment count).</summary>
    private Vector3 PointAt(float s)
    {
        var segments = _points.Length - 1;
        var i = Math.Clamp((int)s, 0, segments - 1);
        var t = s - i;
        var p1 = _points[i];
        var p2 = _points[i + 1];
        if (_type == PathType.Linear) return p1 + (p2 - p1) * t;
        // The ends get a mirrored neighbour so the curve leaves and arrives along the first and last legs.
        var p0 = i > 0 ? _points[i - 1] : 2f * p1 - p2;
        var p3 = i + 2 <= segments ? _points[i + 2] : 2f * p2 - p1;
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

/// <summary>A position that hops to its end in <c>jumps</c> arcs of height <c>power</c>; the ease shapes the travel, the arcs stay even.</summary>
internal sealed class JumpTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _target;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _start;
    private Vector3 _end;

    public JumpTween(TweenManager manager, Func<Vector3> get, Action<Vector3> set, Vector3 end, float power, int jumps, float duration)
        : base(manager, duration)
    {
        _get = get; _set = set; _target = end;
        _power = float.IsFinite(power) ? power : 0f;
        _jumps = Math.Max(1, jumps);
    }

    private protected override void Startup()
    {
        _start = _get();
        _end = _relative ? _start + _target : _target;
    }

    private protected override void Apply(float eased, float linear, int cycle)
    {
        var p = _start + (_end - _start) * eased;
        var hop = MathX.Clamp01(linear) * _jumps;
        var f = hop - MathF.Floor(hop);
        p.Y += _power * 4f * f * (1f - f);
        if (cycle > 0 && LoopType == LoopType.Incremental) p += (_end - _start) * cycle;
        _set(p);
    }
}
