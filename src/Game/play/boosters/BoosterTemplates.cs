using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.Entity;

/// <summary>
/// The object trees of the hammer and the rocket, with their look made in code: a wooden mallet with a red head,
/// and a small red-and-white rocket with a spinning fin ring, a flame and a smoke trail. The level makes one of
/// each per use: the hammer at its target, the rocket over a column.
/// </summary>
public sealed class BoosterTemplates
{
    /// <param name="sound">Where the boosters' sounds go; the game's audio manager when none is given.</param>
    public BoosterTemplates(IBoosterSound? sound = null)
    {
        Sound = sound ?? AudioManagerBoosterSound.Instance;
        HammerImpact = BlockerEffects.Burst("Hammer Burst", BoosterPalette.Sparks, 0.6f, 30, ring: true, sparkle: true);
        Hammer = new Template("Hammer", BuildHammer);
        Rocket = new Template("Rocket", BuildRocket);
    }

    public IBoosterSound Sound { get; }

    public Template Hammer { get; }
    public Template Rocket { get; }
    public Template HammerImpact { get; }

    /// <summary>
    /// How far in front of its origin (toward the player) the rocket's body and trigger fly. The rocket is made at
    /// z = −6 and flies from z = −7 to z = 5, while this board's rows lie between z = −9.6 and z = −4.7: shifted by
    /// this much the rocket shows up just in front of the board's last row, touching nothing yet, and sweeps over
    /// every row of its column on its way out over the back edge.
    /// </summary>
    public const float ROCKET_BODY_Z = -4.2f;

    /// <summary>The rocket's body is drawn this much larger than its meshes, so that it reads well against the trays.</summary>
    public const float ROCKET_SCALE = 1.3f;

    /// <summary>
    /// The rocket's trigger: a box round the body reaching down through the board's cells, narrow enough to stay
    /// inside its column (a column's cells are 1.234 wide; a tray, a box or a towel of the next column comes no nearer
    /// than 0.55 to the rocket's line).
    /// </summary>
    public static readonly Vector3 RocketTriggerCentre = new(0f, -0.85f, ROCKET_BODY_Z);
    public static readonly Vector3 RocketTriggerSize = new(0.6f, 2f, 0.8f);

    private void BuildHammer(GameObject go)
    {
        var hammer = go.AddComponent<Hammer>();
        hammer.sound = Sound;
        hammer.impactPrefab = HammerImpact;
        Part("Handle", go.Transform, BoosterMeshes.Handle);
        Part("Head", go.Transform, BoosterMeshes.Head, new Vector3(0f, BoosterMeshes.HEAD_HEIGHT, 0f));
    }

    private void BuildRocket(GameObject go)
    {
        var rocket = go.AddComponent<Rocket>();
        rocket.sound = Sound;
        var body = new GameObject("Body", go.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0f, ROCKET_BODY_Z);
        body.Transform.LocalScale = new Vector3(ROCKET_SCALE);
        Part("Fuselage", body.Transform, BoosterMeshes.Body);
        var fins = new GameObject("Fin Ring", body.Transform);
        fins.Transform.LocalPosition = new Vector3(0f, 0f, BoosterMeshes.TAIL_Z + 0.12f);
        Part("Fins", fins.Transform, BoosterMeshes.FinRing);
        rocket.rotateTransform = fins.Transform;

        var flame = Part("Flame", body.Transform, BoosterMeshes.Flame, new Vector3(0f, 0f, BoosterMeshes.TAIL_Z - 0.1f));
        flame.Unlit = true;
        flame.Transform.TweenScale(new Vector3(0.8f, 0.8f, 1.3f), 0.08f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var trail = new GameObject("Smoke", body.Transform);
        trail.Transform.LocalPosition = new Vector3(0f, 0f, BoosterMeshes.TAIL_Z - 0.2f);
        var smoke = ParticlePresets.Smoke(trail.AddComponent<ParticleEmitter>(), new Color(0.84f, 0.81f, 0.78f, 0.8f), 0.75f);
        smoke.MaxParticles = 160;
        smoke.PlayOnAwake = false;
        smoke.EmissionRate = 0f;
        smoke.Direction = -Vector3.UnitZ;
        smoke.Spread = 14f;
        smoke.StartSpeedMin = 0.6f;
        smoke.StartSpeedMax = 1.2f;
        smoke.Gravity = new Vector3(0f, 0.3f, 0f);
        smoke.LifetimeMin = 0.9f;
        smoke.LifetimeMax = 1.4f;
        rocket.smoke = smoke;

        var shadow = go.AddComponent<BlobShadow>();
        shadow.RadiusX = 0.22f;
        shadow.RadiusZ = 0.5f;
        shadow.Opacity = 0.45f;
        shadow.PlaneHeight = 1.75f;
        shadow.FadeHeight = 4f;
        shadow.Offset = new Vector2(0f, ROCKET_BODY_Z);

        var trigger = go.AddComponent<BoxCollider>();
        trigger.Center = RocketTriggerCentre;
        trigger.Size = RocketTriggerSize;
        trigger.IsTrigger = true;
    }

    private static MeshRenderer Part(string name, Transform parent, Mesh mesh, Vector3? localPosition = null)
    {
        var go = new GameObject(name, parent);
        if (localPosition is { } p) go.Transform.LocalPosition = p;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = Color.White;
        return r;
    }
}
