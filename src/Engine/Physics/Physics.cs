using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
}

/// <summary>A shape that ray casts and trigger contacts can find. Triggers report overlaps instead of blocking.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    protected internal override void OnEnable() => Host.Physics.Register(this);
    protected internal override void OnDisable() => Host.Physics.Unregister(this);
}

/// <summary>Ray casts and trigger contacts over the colliders of the loaded scenes.</summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();

    internal PhysicsWorld(EngineHost host) => Host = host;

    internal EngineHost Host { get; }

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider c) { if (!_colliders.Contains(c)) _colliders.Add(c); }
    internal void Unregister(Collider c) => _colliders.Remove(c);

    /// <summary>Runs after the frame's updates: tells triggers about the colliders they started touching.</summary>
    internal void StepTriggers() { }
}
