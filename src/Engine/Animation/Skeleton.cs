namespace CartonCafe.Engine;

/// <summary>
/// An animated picture's parts and its named clips ("idle", "action" ...). The parts form a tree under
/// <see cref="Root"/>; an <see cref="AnimationPlayer"/> plays the clips on them and a <see cref="SkeletonGraphic"/>
/// draws them on a canvas.
/// </summary>
public sealed class Skeleton
{
    private readonly Dictionary<string, SkeletonPart> _byName = new(StringComparer.Ordinal);
    private readonly List<SkeletonPart> _parts = new();
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

    public Skeleton(string rootName = "root") => Root = Register(rootName, null);

    public SkeletonPart Root { get; }

    /// <summary>Every part, parents before their children, in the order they were added.</summary>
    public IReadOnlyList<SkeletonPart> Parts => _parts;

    public IReadOnlyCollection<AnimationClip> Clips => _clips.Values;

    /// <summary>The part of that name, or null.</summary>
    public SkeletonPart? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The part of that name; a missing one is a fault of the code that built the picture.</summary>
    public SkeletonPart this[string name] =>
        _byName.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"The skeleton has no part '{name}'");

    /// <summary>Adds a clip, checking that every part it keys exists; a clip of the same name is replaced.</summary>
    public AnimationClip AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        foreach (var track in clip.Tracks)
            if (!_byName.ContainsKey(track.Part))
                throw new ArgumentException($"Clip '{clip.Name}' keys part '{track.Part}', which the skeleton lacks", nameof(clip));
        _clips[clip.Name] = clip;
        return clip;
    }

    /// <summary>Makes, adds and returns a new clip to fill with keys.</summary>
    public AnimationClip AddClip(string name, Action<AnimationClip> keys)
    {
        var clip = new AnimationClip(name);
        keys(clip);
        return AddClip(clip);
    }

    public AnimationClip? Clip(string name) => _clips.GetValueOrDefault(name);

    public bool HasClip(string name) => _clips.ContainsKey(name);

    /// <summary>Puts every part back in its rest pose.</summary>
    public void ResetPose()
    {
        foreach (var p in _parts) p.Pose = p.Rest;
    }

    internal SkeletonPart Register(string name, SkeletonPart? parent)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_byName.ContainsKey(name)) throw new ArgumentException($"The skeleton already has a part '{name}'", nameof(name));
        var part = new SkeletonPart(this, name, parent);
        _byName[name] = part;
        // Parents come before children: a new part goes after its parent's last descendant.
        var at = _parts.Count;
        if (parent is not null)
        {
            at = _parts.IndexOf(parent) + 1;
            while (at < _parts.Count && IsBelow(_parts[at], parent)) at++;
        }
        _parts.Insert(at, part);
        return part;
    }

    private static bool IsBelow(SkeletonPart part, SkeletonPart ancestor)
    {
        for (var p = part.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
