using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>.</summary>
public struct Particle
{
    /// <summary>Position in world space, or in the emitter's local space when it does not simulate in world space.</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public Color Color;

    /// <summary>Tumble axis (unit) and angle in degrees about it.</summary>
    public Vector3 SpinAxis;
    public float SpinAngle;
    public float SpinSpeed;

    /// <summary>Multiplies the emitter's start and end sizes, for a little variety.</summary>
    public float SizeScale;

    public readonly float NormalizedAge => Lifetime > 0 ? MathX.Clamp01(Age / Lifetime) : 1f;
}

/// <summary>
/// Small CPU-simulated particles (confetti, smoke, sparkles) drawn by the render pass as little meshes.
/// Emission is continuous at <see cref="EmissionRate"/> while playing, and <see cref="Burst"/> throws a
/// number out at once. Randomness comes from the host's seeded generator, so a run is reproducible.
/// The particle store is allocated once for <see cref="MaxParticles"/>; nothing is allocated per frame.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private static readonly Lazy<Mesh> SharedCard = new(() => MeshBuilder.Card(1f, 1f));

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitDebt;
    private bool _started;

    /// <summary>The double-sided unit card that particles are drawn with unless told otherwise.</summary>
    public static Mesh DefaultMesh => SharedCard.Value;

    /// <summary>How many particles can be alive at once; extra emission is dropped.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            var n = Math.Max(1, value);
            if (n == _particles.Length) return;
            var next = new Particle[n];
            _count = Math.Min(_count, n);
            Array.Copy(_particles, next, _count);
            _particles = next;
        }
    }

    /// <summary>Particles per second while playing (0 for an emitter that only bursts).</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Starts emitting when the object starts (and again when it is re-enabled).</summary>
    public bool PlayOnAwake { get; set; } = true;

    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1.5f;
    public float StartSpeedMin { get; set; } = 1f;
    public float StartSpeedMax { get; set; } = 2f;

    /// <summary>The main direction particles leave in, in the emitter's local space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>The largest angle in degrees between <see cref="Direction"/> and a start direction: 0 is a straight jet, 180 every way.</summary>
    public float Spread { get; set; } = 25f;

    /// <summary>Radius of the ball that particles start in around the emitter.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Acceleration in world units per second squared, in world axes.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Air drag: velocity loses this fraction per second (exponentially).</summary>
    public float Drag { get; set; }

    public float StartSize { get; set; } = 0.1f;
    public float EndSize { get; set; } = 0.1f;

    /// <summary>Each particle's size is scaled by a random factor in [1 - SizeVariation, 1].</summary>
    public float SizeVariation { get; set; }

    /// <summary>The palette each particle picks its colour from; white when empty.</summary>
    public Color[] Colors { get; set; } = { Color.White };

    /// <summary>The last part of each particle's life, as a fraction, over which its alpha falls to 0.</summary>
    public float FadeOut { get; set; } = 0.3f;

    /// <summary>The first part of each particle's life, as a fraction, over which its alpha rises from 0.</summary>
    public float FadeIn { get; set; }

    /// <summary>Tumble speed in degrees per second, picked per particle up to this value (either way round).</summary>
    public float Spin { get; set; }

    /// <summary>When true particles stay where they were emitted as the emitter moves; otherwise they move with it.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Cards turn to face the camera (their spin then turns them in the screen plane).</summary>
    public bool Billboard { get; set; }

    /// <summary>The mesh drawn per particle, scaled by its size; the shared card when null.</summary>
    public Mesh? Mesh { get; set; }

    public Texture? Texture { get; set; }
    public bool Unlit { get; set; } = true;

    /// <summary>Emitting continuously.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or still showing particles.</summary>
    public bool IsAlive => (IsEmitting && EmissionRate > 0) || _count > 0;

    public int AliveCount => _count;

    /// <summary>The live particles (valid until the next update).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    public void Play() => IsEmitting = true;

    /// <summary>Stops emitting; particles already out live out their lives.</summary>
    public void Stop() => IsEmitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() { _count = 0; _emitDebt = 0; }

    /// <summary>Emits <paramref name="count"/> particles now (as many as there is room for).</summary>
    public void Burst(int count)
    {
        for (var i = 0; i < count && _count < _particles.Length; i++) Emit();
    }

    protected internal override void Start()
    {
        _started = true;
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnable()
    {
        if (_started && PlayOnAwake) Play();
    }

    protected internal override void Update()
    {
        var dt = Host.Time.DeltaTime;
        if (dt <= 0) return;
        Simulate(dt);
        if (IsEmitting && EmissionRate > 0)
        {
            _emitDebt += EmissionRate * dt;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                if (_count < _particles.Length) Emit();
            }
        }
    }

    private void Simulate(float dt)
    {
        var gravity = Gravity;
        if (!WorldSpace && gravity != Vector3.Zero)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        var damping = Drag > 0 ? MathF.Exp(-Drag * dt) : 1f;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter: the last one fills the gap.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            p.SpinAngle += p.SpinSpeed * dt;
            i++;
        }
    }

    private void Emit()
    {
        var rng = Host.Random;
        var dir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var start = RandomInCone(rng, dir, MathX.Clamp(Spread, 0f, 180f) * MathX.Deg2Rad);
        var speed = Range(rng, StartSpeedMin, StartSpeedMax);
        var offset = ShapeRadius > 0 ? RandomInBall(rng) * ShapeRadius : Vector3.Zero;
        var palette = Colors;
        var color = palette is { Length: > 0 } ? palette[rng.Next(palette.Length)] : Color.White;
        var p = new Particle
        {
            Position = offset,
            Velocity = start * speed,
            Lifetime = MathF.Max(1e-3f, Range(rng, LifetimeMin, LifetimeMax)),
            Color = color,
            SpinAxis = RandomUnit(rng),
            SpinAngle = (float)rng.NextDouble() * 360f,
            SpinSpeed = Spin * (float)(rng.NextDouble() * 2 - 1),
            SizeScale = 1f - MathX.Clamp01(SizeVariation) * (float)rng.NextDouble(),
        };
        if (WorldSpace)
        {
            var rot = Transform.Rotation;
            p.Position = Transform.Position + Vector3.Transform(p.Position, rot);
            p.Velocity = Vector3.Transform(p.Velocity, rot);
        }
        _particles[_count++] = p;
    }

    /// <summary>Colour of a particle now: its palette colour with the fade in and out applied to alpha.</summary>
    public Color ColorOf(in Particle p)
    {
        var t = p.NormalizedAge;
        var a = 1f;
        if (FadeOut > 0 && t > 1f - FadeOut) a *= MathX.Clamp01((1f - t) / FadeOut);
        if (FadeIn > 0 && t < FadeIn) a *= MathX.Clamp01(t / FadeIn);
        return p.Color.WithAlpha(p.Color.A * a);
    }

    public float SizeOf(in Particle p) => MathX.LerpUnclamped(StartSize, EndSize, p.NormalizedAge) * p.SizeScale;

    /// <summary>Draws the live particles; called by the render pass.</summary>
    internal int Draw(IRenderer renderer, Quaternion cameraRotation)
    {
        var mesh = Mesh ?? DefaultMesh;
        var parent = WorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        // Facing the camera in world space; in local space that is the camera's turn relative to the emitter.
        var face = WorldSpace ? cameraRotation : Quaternion.Inverse(Transform.Rotation) * cameraRotation;
        var drawn = 0;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var size = SizeOf(p);
            if (size <= 0) continue;
            var color = ColorOf(p);
            if (color.A <= 0.001f) continue;
            Quaternion rot;
            if (Billboard) rot = face * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.SpinAngle * MathX.Deg2Rad);
            else rot = Quaternion.CreateFromAxisAngle(p.SpinAxis, p.SpinAngle * MathX.Deg2Rad);
            var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(p.Position);
            if (!WorldSpace) world *= parent;
            renderer.DrawMesh(mesh, world, color, Texture, Unlit);
            drawn++;
        }
        return drawn;
    }

    private static float Range(Random rng, float min, float max) =>
        max <= min ? min : min + (max - min) * (float)rng.NextDouble();

    private static Vector3 RandomUnit(Random rng)
    {
        var z = (float)rng.NextDouble() * 2f - 1f;
        var a = (float)rng.NextDouble() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private static Vector3 RandomInBall(Random rng) => RandomUnit(rng) * MathF.Cbrt((float)rng.NextDouble());

    /// <summary>A direction uniformly spread over the cap of half-angle <paramref name="halfAngle"/> around <paramref name="axis"/>.</summary>
    private static Vector3 RandomInCone(Random rng, Vector3 axis, float halfAngle)
    {
        var cosMax = MathF.Cos(halfAngle);
        var cos = 1f - (float)rng.NextDouble() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var a = (float)rng.NextDouble() * MathF.Tau;
        var reference = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var t1 = Vector3.Normalize(Vector3.Cross(reference, axis));
        var t2 = Vector3.Cross(axis, t1);
        return axis * cos + (t1 * MathF.Cos(a) + t2 * MathF.Sin(a)) * sin;
    }
}
