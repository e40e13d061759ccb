using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>
/// A soft round or oval shadow on the surface under its object. As the object rises above the surface
/// the shadow gets smaller and lighter, so a lifted piece reads as lifted.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Half-width of the shadow along X at rest, before the object's scale.</summary>
    public float RadiusX { get; set; } = 0.5f;

    /// <summary>Half-depth of the shadow along Z at rest, before the object's scale.</summary>
    public float RadiusZ { get; set; } = 0.5f;

    /// <summary>Darkness at rest, 0..1 (also scaled by the light's and the render system's shadow strength).</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>World height of the surface the shadow falls on.</summary>
    public float PlaneHeight { get; set; }

    /// <summary>Height of the object's origin above the surface when it rests there (0 for objects whose origin is at their base).</summary>
    public float RestHeight { get; set; }

    /// <summary>Lift above rest at which the shadow has faded out completely.</summary>
    public float FadeHeight { get; set; } = 3f;

    /// <summary>Size of the shadow, relative to rest, at <see cref="FadeHeight"/>.</summary>
    public float MinScale { get; set; } = 0.5f;

    /// <summary>Shift of the shadow's centre in world X and Z from the object's position.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>How far the object is above its resting height.</summary>
    public float Lift => MathF.Max(0f, Transform.Position.Y - PlaneHeight - RestHeight);

    /// <summary>
    /// Where and how the shadow is drawn: centre on the surface, radii after lift and scale, and the
    /// opacity from this shadow alone (before the global shadow strengths).
    /// </summary>
    public (Vector3 Center, float RadiusX, float RadiusZ, float Opacity) Compute()
    {
        var pos = Transform.Position;
        var scale = Transform.LossyScale;
        var t = FadeHeight > 0 ? MathX.Clamp01(Lift / FadeHeight) : 0f;
        var size = MathX.LerpUnclamped(1f, MathX.Clamp01(MinScale), t);
        var fade = 1f - t;
        var center = new Vector3(pos.X + Offset.X, PlaneHeight + 0.002f, pos.Z + Offset.Y);
        return (center, RadiusX * MathF.Abs(scale.X) * size, RadiusZ * MathF.Abs(scale.Z) * size, MathX.Clamp01(Opacity) * fade);
    }
}
