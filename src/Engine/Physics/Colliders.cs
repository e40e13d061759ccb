using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local units; the whole
/// world matrix of the object applies (position, rotation and the scale of every parent).
/// A box with no volume (a zero size or scale on any axis) is never hit and touches nothing.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    internal override bool TryGetWorldShape(out WorldShape shape)
    {
        var m = Transform.LocalToWorld;
        var half = Vector3.Abs(Size) * 0.5f;
        var center = Vector3.Transform(Center, m);
        var a0 = new Vector3(m.M11, m.M12, m.M13) * half.X;
        var a1 = new Vector3(m.M21, m.M22, m.M23) * half.Y;
        var a2 = new Vector3(m.M31, m.M32, m.M33) * half.Z;
        return WorldShape.TryBox(center, a0, a1, a2, out shape);
    }
}

/// <summary>
/// A sphere of <see cref="Radius"/> around <see cref="Center"/> (local units). The centre follows the
/// world matrix; the radius is scaled by the largest absolute axis of the object's lossy scale.
/// A sphere of zero radius is never hit and touches nothing.
/// </summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    /// <summary>The radius in world units.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    internal override bool TryGetWorldShape(out WorldShape shape)
    {
        var r = WorldRadius;
        var center = Transform.TransformPoint(Center);
        shape = WorldShape.Sphere(center, r);
        return r > 0f && float.IsFinite(r) && float.IsFinite(center.X + center.Y + center.Z);
    }
}
