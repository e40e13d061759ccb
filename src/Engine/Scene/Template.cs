using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>
/// A named factory that builds an object tree (what a prefab is elsewhere). The build
/// function receives the new root, already placed under its parent, and adds children and components.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(null, null, parent);

    /// <summary>Builds the tree under <paramref name="parent"/> at a world position and rotation.</summary>
    public GameObject Instantiate(Vector3? position, Quaternion? rotation, Transform? parent = null)
    {
        var root = new GameObject(Name, parent);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        _build(root);
        return root;
    }

    /// <summary>Builds the tree and returns its component of type T (on the root or below).</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponentInChildren<T>(true)
        ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name}");

    public T Instantiate<T>(Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        Instantiate(position, rotation, parent).GetComponentInChildren<T>(true)
        ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name}");

    public override string ToString() => $"Template '{Name}'";
}
