using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>Where a part stands relative to its parent: position, turn (degrees, counter-clockwise), scale and colour.</summary>
public record struct PartPose(Vector2 Position, float Rotation, Vector2 Scale, Color Color)
{
    /// <summary>At the parent's origin, unturned, at full size, white and opaque.</summary>
    public static readonly PartPose Identity = new(Vector2.Zero, 0f, Vector2.One, Color.White);

    /// <summary>The part's space mapped into its parent's: scale, then turn, then move.</summary>
    public readonly Matrix3x2 Matrix =>
        Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(Rotation * MathX.Deg2Rad) * Matrix3x2.CreateTranslation(Position);
}

/// <summary>Draws one part in its own space: the painter's rect is the part's box centred on its origin, and the painter's tint carries the part's colour and alpha (use <see cref="UiPainter.Apply"/>).</summary>
public delegate void PartDrawer(UiPainter painter, SkeletonPart part);

/// <summary>
/// One part of an animated picture: a node in the skeleton's tree. Its <see cref="Rest"/> pose is where it stands
/// when no clip moves it; <see cref="Pose"/> is where the playing clip has put it. Children move, turn, scale and
/// fade with their parent. What the part looks like is its <see cref="Draw"/> callback, given by the game.
/// </summary>
public sealed class SkeletonPart
{
    private readonly List<SkeletonPart> _children = new();
    private PartPose _rest = PartPose.Identity;

    internal SkeletonPart(Skeleton skeleton, string name, SkeletonPart? parent)
    {
        Skeleton = skeleton;
        Name = name;
        Parent = parent;
        Pose = _rest;
    }

    public Skeleton Skeleton { get; }
    public string Name { get; }
    public SkeletonPart? Parent { get; }
    public IReadOnlyList<SkeletonPart> Children => _children;

    /// <summary>The pose with no clip keying it; setting it also puts the part there now.</summary>
    public PartPose Rest
    {
        get => _rest;
        set { _rest = value; Pose = value; }
    }

    /// <summary>The pose the player last sampled (the rest pose until a clip keys the part).</summary>
    public PartPose Pose { get; set; }

    /// <summary>The box handed to <see cref="Draw"/> as the painter's rect, centred on the part's origin.</summary>
    public Vector2 Size { get; set; }

    /// <summary>A hidden part and its children are not drawn.</summary>
    public bool Visible { get; set; } = true;

    public PartDrawer? Draw { get; set; }

    /// <summary>Anything the game keeps with the part (a text to show, a seed for its look).</summary>
    public object? Tag { get; set; }

    /// <summary>The part's box in its own space.</summary>
    public Rect LocalRect => new(-Size.X * 0.5f, -Size.Y * 0.5f, Size.X, Size.Y);

    /// <summary>Adds a child at <paramref name="position"/> in this part's space; names are unique in a skeleton.</summary>
    public SkeletonPart Add(string name, Vector2 position = default, Vector2 size = default, PartDrawer? draw = null)
    {
        var part = Skeleton.Register(name, this);
        part.Rest = PartPose.Identity with { Position = position };
        part.Size = size;
        part.Draw = draw;
        _children.Add(part);
        return part;
    }

    /// <summary>The part's space mapped into the skeleton's (the root's parent space), through every parent's pose.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = Pose.Matrix;
            for (var p = Parent; p is not null; p = p.Parent) m *= p.Pose.Matrix;
            return m;
        }
    }

    /// <summary>The part's colour multiplied by every parent's: a fading parent fades its children.</summary>
    public Color WorldColor
    {
        get
        {
            var c = Pose.Color;
            for (var p = Parent; p is not null; p = p.Parent) c *= p.Pose.Color;
            return c;
        }
    }

    /// <summary>A point of the part's space in the skeleton's.</summary>
    public Vector2 ToSkeleton(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public override string ToString() => $"Part '{Name}'";
}
