/*
 * Gives physics tests a running host and one-call builders for colliders, plus comparisons with a
 * tolerance. Box and Sphere each create an object, place it, add the collider and return it, and
 * the tests then query World, which is the physics of the same host. Disposing the fixture
 * disposes that host.
 */
using System.Numerics;

namespace CartonCafe.Engine.Tests.Physics;

using CartonCafe.Engine;

/// <summary>A headless host and quick builders of collider objects.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture() => Host = new EngineHost(new HostOptions { Seed = 1 });

    public EngineHost Host { get; }
    public PhysicsWorld World => Host.Physics;

    /// <summary>
    /// Position, rotation and scale are local, so a parent's transform applies on top. Size belongs
    /// to the collider and is multiplied by the scale: size 2 with scale 3 spans 6 units.
    /// </summary>
    public BoxCollider Box(string name, Vector3 position, Vector3? size = null, int layer = 0, Transform? parent = null,
        Quaternion? rotation = null, Vector3? scale = null, bool trigger = false)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        go.Transform.LocalPosition = position;
        // A rotation or scale left out is not written, so the new transform keeps its own starting
        // value.
        if (rotation is { } r) go.Transform.LocalRotation = r;
        if (scale is { } s) go.Transform.LocalScale = s;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, int layer = 0, Transform? parent = null,
        Vector3? scale = null, bool trigger = false)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        go.Transform.LocalPosition = position;
        if (scale is { } s) go.Transform.LocalScale = s;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public void Dispose() => Host.Dispose();
}

internal static class Near
{
    /// <summary>
    /// Compares by the length of the difference, not axis by axis. A NaN in either vector fails,
    /// because a comparison with NaN is false.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}
