using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Entity;

namespace Main.Scripts.UIScript;

/// <summary>
/// A scored point flying to its objective slot: a glow in the objective's colour with a white core, leaving a trail of
/// sparks that change colour as they age. It bends out to one side on a Catmull-Rom path and arrives after
/// <see cref="FLIGHT_DURATION"/>; it removes itself 5 s after it appears (hidden as soon as it has arrived).
/// Positions are canvas positions in the parent it flies in.
/// </summary>
public class UIParticleScore : SelfDestructiveEntity
{
    public const float FLIGHT_DURATION = 1f;

    /// <summary>Distance of the bend point from the start, in canvas units.</summary>
    public const float BEND_DISTANCE = 350f;

    /// <summary>Path samples per segment of the Catmull-Rom path.</summary>
    public const int PATH_RESOLUTION = 10;

    public Image glow = null!;
    public Image core = null!;
    public UITrailEmitter particles = null!;

    /// <summary>The points the path runs through: start, bend, end.</summary>
    public Vector3[] Waypoints { get; private set; } = Array.Empty<Vector3>();

    public bool HasArrived { get; private set; }

    private Tween? _flight;

    /// <summary>
    /// Flies from <paramref name="startPoint"/> to <paramref name="endPoint"/> (canvas positions) in the glow colour
    /// <paramref name="c"/>, its sparks coloured by <paramref name="gradient"/>; <paramref name="onComplete"/> runs on arrival.
    /// The bend side follows where the start lies across the screen (<paramref name="startScreenX"/> of
    /// <paramref name="screenWidth"/> pixels).
    /// </summary>
    public void Init(Vector3 startPoint, Vector3 endPoint, Color c, Gradient gradient, Action? onComplete, float startScreenX, float screenWidth)
    {
        glow.Color = c;
        particles.gradient = gradient;
        var a = new Vector2(startPoint.X, startPoint.Y);
        var b = new Vector2(endPoint.X, endPoint.Y);
        CalculatePoints(a, b, out var cPoint, out var dPoint);
        var bend = ChooseBend(startScreenX, screenWidth, cPoint, dPoint, Host.Random);
        Waypoints = new[] { startPoint with { Z = 0f }, new Vector3(bend.X, bend.Y, 0f), endPoint with { Z = 0f } };
        var path = new CatmullRomPath(Waypoints, PATH_RESOLUTION);
        var rt = GetComponent<RectTransform>()!;
        rt.AnchoredPosition = a;
        particles.Begin();
        _flight = Tweens.Number(0f, 1f, FLIGHT_DURATION, t =>
            {
                var p = path.Evaluate(t);
                rt.AnchoredPosition = new Vector2(p.X, p.Y);
            })
            .SetLink(GameObject)
            .OnComplete(() =>
            {
                HasArrived = true;
                particles.Stop();
                glow.GameObject.SetActive(false);
                core.GameObject.SetActive(false);
                onComplete?.Invoke();
            });
    }

    /// <summary>The bend point: C in the right third of the screen, D in the left third, either with equal chance between.</summary>
    public static Vector2 ChooseBend(float startScreenX, float screenWidth, Vector2 c, Vector2 d, Random random)
    {
        if (startScreenX > 2f * screenWidth / 3f) return c;
        if (startScreenX < screenWidth / 3f) return d;
        return random.Next(0, 2) == 0 ? c : d;
    }

    /// <summary>
    /// The two candidate bend points: the direction from <paramref name="A"/> to <paramref name="B"/> turned by +a and by −a
    /// (a whole angle drawn in [120°, 135°)), made <see cref="BEND_DISTANCE"/> long and laid from A.
    /// </summary>
    public void CalculatePoints(Vector2 A, Vector2 B, out Vector2 C, out Vector2 D) =>
        CalculatePoints(A, B, Host.Random.Next(120, 135), out C, out D);

    public static void CalculatePoints(Vector2 A, Vector2 B, float angle, out Vector2 C, out Vector2 D)
    {
        var dir = B - A;
        dir = dir.LengthSquared() > 0f ? Vector2.Normalize(dir) * BEND_DISTANCE : Vector2.Zero;
        C = A + RotateVector(dir, angle);
        D = A + RotateVector(dir, -angle);
    }

    /// <summary><paramref name="v"/> turned by <paramref name="angle"/> degrees (anticlockwise for positive angles).</summary>
    public static Vector2 RotateVector(Vector2 v, float angle)
    {
        var r = angle * MathX.Deg2Rad;
        var cos = MathF.Cos(r);
        var sin = MathF.Sin(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    protected override void OnDestroy() => _flight?.Kill();

    /// <summary>A score trail's look, made under a parent that spans the HUD.</summary>
    public static readonly Template Prefab = new("Score Trail", go =>
    {
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(10f);
        var score = go.AddComponent<UIParticleScore>();
        score.particles = go.AddComponent<UITrailEmitter>();
        score.glow = UiBuilder.Image("Glow", go.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(240f), Color.White);
        score.glow.Sprite = Icons.Glow;
        score.glow.RaycastTarget = false;
        score.core = UiBuilder.Image("Core", go.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(84f), Color.White);
        score.core.Sprite = HudPictures.Spark;
        score.core.RaycastTarget = false;
        var shine = UiBuilder.Image("Shine", score.core.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(130f), Color.White);
        shine.Sprite = Icons.Sparkle;
        shine.RaycastTarget = false;
        shine.Transform.TweenLocalRotate(new Vector3(0, 0, 360f), 1.2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1).SetLink(shine.GameObject);
    });
}

/// <summary>
/// The sparks a score trail leaves: while it runs, a spark every <see cref="interval"/> seconds is left behind in the
/// trail's parent, shrinks and takes the gradient's colours over its life.
/// </summary>
public sealed class UITrailEmitter : Component
{
    public float interval = 0.012f;
    public float lifetime = 0.5f;
    public float size = 76f;
    public Gradient gradient = new((0f, Color.White), (1f, Color.White.WithAlpha(0f)));

    public bool IsEmitting { get; private set; }

    /// <summary>Sparks left so far.</summary>
    public int Emitted { get; private set; }

    private float _debt;

    public void Begin()
    {
        IsEmitting = true;
        _debt = interval;
    }

    public void Stop() => IsEmitting = false;

    protected override void Update()
    {
        if (!IsEmitting || Transform.Parent is not { } parent) return;
        _debt += Time.DeltaTime;
        var rt = GetComponent<RectTransform>()!;
        while (_debt >= interval)
        {
            _debt -= interval;
            Emit(parent, rt.AnchoredPosition);
        }
    }

    private void Emit(Transform parent, Vector2 at)
    {
        Emitted++;
        var random = Host.Random;
        var jitter = new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 22f;
        var spark = UiBuilder.Image("Trail Spark", parent, Anchors.Center, Anchors.Center, at + jitter, new Vector2(size), gradient.Evaluate(0f));
        spark.Sprite = HudPictures.Spark;
        spark.RaycastTarget = false;
        // Behind the glow that leaves it.
        spark.Transform.SetSiblingIndex(Math.Max(0, Transform.GetSiblingIndex()));
        var go = spark.GameObject;
        var g = gradient;
        var scale = 0.7f + 0.5f * (float)random.NextDouble();
        Tweens.Number(0f, 1f, lifetime, t =>
            {
                spark.Color = g.Evaluate(t);
                var k = scale * (1f - 0.8f * t);
                spark.Transform.LocalScale = new Vector3(k, k, 1f);
            })
            .SetEase(Ease.Linear)
            .SetLink(go)
            .OnComplete(() => Destroy(go));
    }
}

/// <summary>
/// A Catmull-Rom path through its waypoints (the ends extended by mirroring their neighbours), sampled
/// <c>resolution</c> times a segment and walked at an even speed along its length.
/// </summary>
public sealed class CatmullRomPath
{
    private readonly Vector3[] _samples;
    private readonly float[] _lengths;

    public CatmullRomPath(IReadOnlyList<Vector3> waypoints, int resolution)
    {
        if (waypoints.Count == 0) throw new ArgumentException("A path needs a point", nameof(waypoints));
        resolution = Math.Max(1, resolution);
        var samples = new List<Vector3> { waypoints[0] };
        for (var i = 0; i + 1 < waypoints.Count; i++)
        {
            var p0 = i == 0 ? 2f * waypoints[0] - waypoints[Math.Min(1, waypoints.Count - 1)] : waypoints[i - 1];
            var p1 = waypoints[i];
            var p2 = waypoints[i + 1];
            var p3 = i + 2 < waypoints.Count ? waypoints[i + 2] : 2f * p2 - p1;
            for (var s = 1; s <= resolution; s++) samples.Add(Point(p0, p1, p2, p3, s / (float)resolution));
        }
        _samples = samples.ToArray();
        _lengths = new float[_samples.Length];
        for (var i = 1; i < _samples.Length; i++) _lengths[i] = _lengths[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
    }

    public float Length => _lengths[^1];

    /// <summary>The point at fraction <paramref name="t"/> of the path's length.</summary>
    public Vector3 Evaluate(float t)
    {
        if (_samples.Length == 1 || Length <= 0f) return _samples[^1];
        var d = Math.Clamp(t, 0f, 1f) * Length;
        var i = Array.BinarySearch(_lengths, d);
        if (i >= 0) return _samples[i];
        i = ~i;
        if (i >= _samples.Length) return _samples[^1];
        var span = _lengths[i] - _lengths[i - 1];
        return Vector3.Lerp(_samples[i - 1], _samples[i], span > 0f ? (d - _lengths[i - 1]) / span : 1f);
    }

    /// <summary>The uniform Catmull-Rom spline between <paramref name="p1"/> and <paramref name="p2"/>.</summary>
    public static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
