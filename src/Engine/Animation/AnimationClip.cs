using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>What a track of keys moves on its part.</summary>
public enum PartProperty
{
    X, Y,

    /// <summary>Degrees, counter-clockwise.</summary>
    Rotation,

    ScaleX, ScaleY,

    /// <summary>The red, green and blue of the part's colour (a tint of what it draws).</summary>
    Red, Green, Blue,

    Alpha,
}

/// <summary>
/// One key of a track: at <paramref name="Time"/> the property is <paramref name="Value"/>. <paramref name="Ease"/>
/// shapes the way from the key before to this one, as a tween to this value would.
/// </summary>
public readonly record struct AnimationKey(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>The keys of one property of one part, in time order.</summary>
public sealed class AnimationTrack
{
    private readonly List<AnimationKey> _keys = new();

    internal AnimationTrack(string part, PartProperty property)
    {
        Part = part;
        Property = property;
    }

    public string Part { get; }
    public PartProperty Property { get; }
    public IReadOnlyList<AnimationKey> Keys => _keys;

    /// <summary>Time of the last key.</summary>
    public float End => _keys.Count == 0 ? 0f : _keys[^1].Time;

    internal void Add(AnimationKey key)
    {
        if (!(key.Time >= 0f) || !float.IsFinite(key.Time))
            throw new ArgumentOutOfRangeException(nameof(key), key.Time, $"A key of {Part}.{Property} has a bad time");
        if (!float.IsFinite(key.Value))
            throw new ArgumentOutOfRangeException(nameof(key), key.Value, $"A key of {Part}.{Property} has a bad value");
        // Kept in time order; a key at the time of another replaces it.
        var i = _keys.FindIndex(k => k.Time >= key.Time);
        if (i < 0) _keys.Add(key);
        else if (_keys[i].Time == key.Time) _keys[i] = key;
        else _keys.Insert(i, key);
    }

    /// <summary>The value at <paramref name="time"/>: the first key's before it, the last key's after it, eased in between.</summary>
    public float Evaluate(float time)
    {
        if (_keys.Count == 0) return 0f;
        if (!(time > _keys[0].Time)) return _keys[0].Value;
        for (var i = 1; i < _keys.Count; i++)
        {
            var b = _keys[i];
            if (time >= b.Time) continue;
            var a = _keys[i - 1];
            var span = b.Time - a.Time;
            var t = span > 0f ? (time - a.Time) / span : 1f;
            return a.Value + (b.Value - a.Value) * EaseFunctions.Evaluate(b.Ease, t);
        }
        return _keys[^1].Value;
    }
}

/// <summary>A named moment of a clip (the burst of a banner's stars, a chest's lid opening), raised as the player passes it.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>
/// A named clip: keyed tweens of the parts' positions, turns, scales, colours and alphas, and named events, over
/// <see cref="Duration"/> seconds. Keys are absolute values; a property no key moves stays at the part's rest pose.
/// Built in code with the chained methods: <c>clip.Move("ribbon", 0f, start).Move("ribbon", 0.3f, end, Ease.OutBack)</c>.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _duration;

    public AnimationClip(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Seconds the clip lasts: the last key's or event's time, unless set longer or shorter.</summary>
    public float Duration
    {
        get => _duration ?? MathF.Max(_tracks.Count == 0 ? 0f : _tracks.Max(t => t.End), _events.Count == 0 ? 0f : _events[^1].Time);
        set => _duration = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A clip's length must be 0 or more seconds");
    }

    /// <summary>The track of a part's property (made when first asked for).</summary>
    public AnimationTrack Track(string part, PartProperty property)
    {
        foreach (var t in _tracks)
            if (t.Property == property && t.Part == part) return t;
        var track = new AnimationTrack(part, property);
        _tracks.Add(track);
        return track;
    }

    /// <summary>One key of one property.</summary>
    public AnimationClip Key(string part, PartProperty property, float time, float value, Ease ease = Ease.Linear)
    {
        Track(part, property).Add(new AnimationKey(time, value, ease));
        return this;
    }

    public AnimationClip Move(string part, float time, Vector2 position, Ease ease = Ease.Linear) =>
        Key(part, PartProperty.X, time, position.X, ease).Key(part, PartProperty.Y, time, position.Y, ease);

    public AnimationClip Rotate(string part, float time, float degrees, Ease ease = Ease.Linear) =>
        Key(part, PartProperty.Rotation, time, degrees, ease);

    public AnimationClip Scale(string part, float time, Vector2 scale, Ease ease = Ease.Linear) =>
        Key(part, PartProperty.ScaleX, time, scale.X, ease).Key(part, PartProperty.ScaleY, time, scale.Y, ease);

    public AnimationClip Scale(string part, float time, float scale, Ease ease = Ease.Linear) =>
        Scale(part, time, new Vector2(scale), ease);

    public AnimationClip Fade(string part, float time, float alpha, Ease ease = Ease.Linear) =>
        Key(part, PartProperty.Alpha, time, alpha, ease);

    /// <summary>Keys the red, green and blue of the part's colour (its alpha is <see cref="Fade"/>'s).</summary>
    public AnimationClip Tint(string part, float time, Color color, Ease ease = Ease.Linear) =>
        Key(part, PartProperty.Red, time, color.R, ease).Key(part, PartProperty.Green, time, color.G, ease)
            .Key(part, PartProperty.Blue, time, color.B, ease);

    /// <summary>A named event at <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, string name)
    {
        if (!(time >= 0f) || !float.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time), time, $"Event '{name}' has a bad time");
        var i = _events.FindIndex(e => e.Time > time);
        if (i < 0) _events.Add(new AnimationEvent(time, name));
        else _events.Insert(i, new AnimationEvent(time, name));
        return this;
    }

    /// <summary>Puts every part of <paramref name="skeleton"/> where this clip has it at <paramref name="time"/> (clamped to the clip).</summary>
    public void Sample(Skeleton skeleton, float time)
    {
        skeleton.ResetPose();
        time = MathX.Clamp(time, 0f, Duration);
        foreach (var track in _tracks)
        {
            if (skeleton.Find(track.Part) is not { } part) continue;
            part.Pose = Apply(part.Pose, track.Property, track.Evaluate(time));
        }
    }

    private static PartPose Apply(PartPose pose, PartProperty property, float v) => property switch
    {
        PartProperty.X => pose with { Position = pose.Position with { X = v } },
        PartProperty.Y => pose with { Position = pose.Position with { Y = v } },
        PartProperty.Rotation => pose with { Rotation = v },
        PartProperty.ScaleX => pose with { Scale = pose.Scale with { X = v } },
        PartProperty.ScaleY => pose with { Scale = pose.Scale with { Y = v } },
        PartProperty.Red => pose with { Color = pose.Color with { R = v } },
        PartProperty.Green => pose with { Color = pose.Color with { G = v } },
        PartProperty.Blue => pose with { Color = pose.Color with { B = v } },
        PartProperty.Alpha => pose with { Color = pose.Color with { A = v } },
        _ => pose,
    };

    public override string ToString() => $"Clip '{Name}' {Duration}s";
}
