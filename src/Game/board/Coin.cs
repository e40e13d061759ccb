using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.Entity;

/// <summary>
/// A coin of the level end: it spins on the spot until it is collected, then flies to the coin
/// counter and goes away.
/// </summary>
public class Coin : Component
{
    /// <summary>One whole turn of the spin.</summary>
    public const float SPIN_DURATION = 2f;

    /// <summary>The object that flies.</summary>
    public Transform? coinTransform;

    /// <summary>The part that spins (about its own z).</summary>
    public Transform? coinVisual;

    /// <summary>Kept for the designers; the spin uses <see cref="SPIN_DURATION"/>.</summary>
    public float rotateDuration = 1.2f;

    /// <summary>Where the coin flies: the coin counter.</summary>
    public Transform? target;

    /// <summary>The running spin or flight.</summary>
    public Tween? tween;

    protected override void Awake() => coinTransform ??= Transform;

    public void Init(Transform t)
    {
        target = t;
        Rotate();
    }

    /// <summary>Spins the visual a whole turn about its z every 2 s, for ever.</summary>
    public void Rotate()
    {
        tween?.Kill();
        tween = null;
        if (coinVisual is null) return;
        tween = coinVisual.TweenLocalRotate(new Vector3(0f, 0f, 360f), SPIN_DURATION, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Flies to the target in <paramref name="duration"/> seconds, then the coin is removed.</summary>
    public void CollectCoin(float duration)
    {
        tween?.Kill();
        tween = null;
        var mover = coinTransform ?? Transform;
        if (target is null || target.GameObject.IsDestroying)
        {
            Destroy(GameObject);
            return;
        }
        tween = mover.TweenMove(target.Position, duration).OnComplete(() => Destroy(GameObject));
    }

    protected override void OnDestroy() => tween?.Kill();

    // ---- the look ----

    private static readonly Lazy<Mesh> SharedMesh = new(BuildMesh);

    public static readonly Color FaceGold = Color.FromHex("#FFD23F");
    public static readonly Color RimGold = Color.FromHex("#F0AE22");
    public static readonly Color EmbossGold = Color.FromHex("#FFE27A");

    /// <summary>A gold coin half a unit across: a thin disc, a raised rim on both faces and a raised centre.</summary>
    public static Mesh CoinMesh => SharedMesh.Value;

    private static Mesh BuildMesh()
    {
        const float radius = 0.5f;
        const float thickness = 0.1f;
        var body = MeshBuilder.Cylinder(radius, radius, thickness, 40);
        var rim = MeshBuilder.Torus(radius - 0.035f, 0.035f, 40, 10);
        var centre = MeshBuilder.Cylinder(0.27f, 0.25f, 0.02f, 32, capTop: true, capBottom: false);
        var half = thickness * 0.5f;
        return MeshBuilder.Combine(
            (body, Matrix4x4.CreateTranslation(0f, -half, 0f), FaceGold),
            (rim, Matrix4x4.CreateTranslation(0f, half, 0f), RimGold),
            (rim, Matrix4x4.CreateTranslation(0f, -half, 0f), RimGold),
            (centre, Matrix4x4.CreateTranslation(0f, half, 0f), EmbossGold),
            (centre, Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, -half, 0f), EmbossGold));
    }

    /// <summary>
    /// A coin object: the root flies, a tilt turns the spin axis upright, and the visual, which carries the
    /// mesh facing the camera, spins about its z. <paramref name="size"/> is the coin's diameter.
    /// </summary>
    public static Template MakeTemplate(float size = 1f) => new("Coin", go =>
    {
        var tilt = new GameObject("Tilt", go.Transform);
        tilt.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        var visual = new GameObject("Visual", tilt.Transform);
        visual.Transform.LocalScale = new Vector3(size);
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = CoinMesh;
        var coin = go.AddComponent<Coin>();
        coin.coinTransform = go.Transform;
        coin.coinVisual = visual.Transform;
    });
}
