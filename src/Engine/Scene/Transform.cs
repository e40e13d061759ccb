/*
 * Keeps a tree of nodes whose local position, rotation and scale are the stored truth, while the
 * world matrix is computed on demand. Local setters and re-parenting flag a node and its
 * descendants as stale; reading the matrix rebuilds it by recursing up through the parents. World
 * setters convert their value into the parent's space and store it as a local one. Parent and
 * child list mirror each other, and re-parenting also keeps the game object's scene and active
 * state in step.
 */
using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> relative to its parent.
/// World values are derived and cached; changing a local value marks the subtree dirty.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// Starts true so that the first read builds the matrix. A clean node has clean ancestors,
    /// because building its matrix builds theirs first; MarkDirty relies on this.
    /// </summary>
    private bool _dirty = true;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    /// <summary>
    /// This is the live list, not a snapshot: copy it before a loop that re-parents or reorders
    /// children.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles { get => MathX.ToEuler(_localRotation); set => LocalRotation = MathX.Euler(value); }

    /// <summary>The local-to-world matrix (row-vector convention: world = local * parent).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                // With row vectors the leftmost factor applies first: scale, then rotate, then
                // translate. Another order would let scale or rotation distort the offset from the
                // parent.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = Parent is null ? local : local * Parent.LocalToWorld;
                _dirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// Inverted anew on each read, so keep the result when converting many points. A matrix without
    /// an inverse, such as one with a zero scale on an axis, gives identity.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // The right-hand quaternion applies first, so the local turn comes before the parent's,
        // matching the matrix order.
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.Euler(value); }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Uses rotation only, so the vector keeps its length; TransformPoint also applies scale and
    /// translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns so that <see cref="Forward"/> points at the target.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    /// <summary>A rotation whose forward (+Z) is the given direction.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        // Forward parallel to up leaves no sideways axis. Looking straight up, (0,1,0), takes X
        // cross Y, so right becomes (0,0,1).
        if (right.LengthSquared() < 1e-12f) right = Vector3.Cross(Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var realUp = Vector3.Cross(forward, right);
        // The rows are the images of the X, Y and Z axes, as row vectors require. Forward (0,0,5)
        // with up (0,1,0) gives the identity.
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, realUp.X, realUp.Y, realUp.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world position,
    /// rotation and scale are kept; otherwise the local values are kept (and so the world ones change).
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so self-parenting is refused too, before
        // anything has changed.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant");
        // World values and the active state must be read before the link changes, since both
        // depend on the old ancestors.
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        var oldScene = GameObject.Scene;
        Parent = parent;
        parent?._children.Add(this);
        GameObject.OnParentChanged(oldScene);
        if (worldPositionStays)
        {
            // Fields are written directly, leaving one MarkDirty below to cover all three and also
            // the case where local values are kept.
            _localPosition = parent is null ? pos : Vector3.Transform(pos, parent.WorldToLocal);
            _localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        var isActive = GameObject.ActiveInHierarchy;
        if (wasActive != isActive && GameObject.ActiveSelf) GameObject.PropagateActiveChange(isActive);
    }

    /// <summary>
    /// World scale 2 under parent scale 4 gives local 0.5. A parent scale near zero cannot be
    /// divided out, so the world value is kept.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>
    /// Falls back to the place among the scene's roots when there is no parent, and to 0 without a
    /// scene.
    /// </summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        Parent._children.Remove(this);
        // The index counts positions after removal. With three children, int.MaxValue clamps to 2,
        // the end of the remaining two.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first match in sibling order wins, with no backtracking: "a/b" fails if only a
            // second "a" holds "b".
            foreach (var c in t._children) if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so a transform counts as a child of itself.
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    /// <summary>
    /// Edits only this list; the child's Parent is left unchanged, whereas DetachFromParentInternal
    /// clears both sides.
    /// </summary>
    internal void RemoveChildInternal(Transform child) => _children.Remove(child);
    internal void DetachFromParentInternal() { Parent?._children.Remove(this); Parent = null; }

    private void MarkDirty()
    {
        // A dirty transform always has dirty descendants, so the walk can stop here.
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }
}
