namespace CartonCafe.Engine;

/// <summary>
/// Plays a skeleton's clips by name: once (it then holds the last pose and raises <see cref="Ended"/> once) or
/// looping (it never ends). Time comes in through <see cref="Advance"/> — a <see cref="SkeletonGraphic"/> hands it
/// the host's frame time — so a headless host steps it frame by frame. Playing another clip switches at once:
/// parts the new clip does not key go back to their rest pose.
/// </summary>
public sealed class AnimationPlayer
{
    private AnimationClip? _clip;
    private Action? _onEnd;
    private (string Clip, bool Loop, Action? OnEnd)? _queued;
    private float _time;
    private int _version;

    public AnimationPlayer(Skeleton skeleton) => Skeleton = skeleton ?? throw new ArgumentNullException(nameof(skeleton));

    public Skeleton Skeleton { get; }

    /// <summary>The clip playing or last played, or null.</summary>
    public AnimationClip? Clip => _clip;

    public string? ClipName => _clip?.Name;

    /// <summary>Seconds into the current round of the clip.</summary>
    public float Time => _time;

    public bool IsPlaying { get; private set; }

    public bool IsLooping { get; private set; }

    /// <summary>Rounds of a looping clip played to their end.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>Multiplies the time handed in; 0 holds the picture still.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A clip played once reached its end (the clip's name). Raised once per play; never for a looping clip.</summary>
    public event Action<string>? Ended;

    /// <summary>The player passed one of the clip's events (the clip's name, the event's name).</summary>
    public event Action<string, string>? EventFired;

    /// <summary>
    /// Starts clip <paramref name="clip"/> from its beginning, in place of what was playing (which neither ends nor
    /// raises its end event). <paramref name="onEnd"/> runs once when a clip played once reaches its end. An unknown
    /// name is logged and changes nothing; false then.
    /// </summary>
    public bool Play(string clip, bool loop = false, Action? onEnd = null)
    {
        var c = Skeleton.Clip(clip);
        if (c is null)
        {
            Log.Warning($"The skeleton has no clip '{clip}'");
            return false;
        }
        _version++;
        _clip = c;
        _onEnd = onEnd;
        _queued = null;
        _time = 0f;
        CompletedLoops = 0;
        IsLooping = loop;
        IsPlaying = true;
        c.Sample(Skeleton, 0f);
        FireEvents(-1f, 0f, _version);
        Log.Debug($"Animation '{clip}' plays{(loop ? " looping" : "")}");
        return true;
    }

    /// <summary>Plays <paramref name="clip"/> when the clip played once now ends (at once when nothing plays).</summary>
    public void Queue(string clip, bool loop = false, Action? onEnd = null)
    {
        if (!IsPlaying || IsLooping) { Play(clip, loop, onEnd); return; }
        _queued = (clip, loop, onEnd);
    }

    /// <summary>Stops where it is, holding the pose; no end event.</summary>
    public void Stop()
    {
        _version++;
        IsPlaying = false;
        _queued = null;
        _onEnd = null;
    }

    /// <summary>Shows the current clip at <paramref name="time"/> without passing events or ending it.</summary>
    public void Seek(float time)
    {
        if (_clip is null) return;
        _time = MathX.Clamp(time, 0f, _clip.Duration);
        _clip.Sample(Skeleton, _time);
    }

    /// <summary>Moves the playing clip on by <paramref name="seconds"/> (times <see cref="Speed"/>), passing its events in order.</summary>
    public void Advance(float seconds)
    {
        if (!IsPlaying || _clip is null) return;
        var dt = seconds * Speed;
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        var clip = _clip;
        var version = _version;
        var duration = clip.Duration;
        var from = _time;
        var to = from + dt;

        if (IsLooping)
        {
            if (duration <= 0f) { clip.Sample(Skeleton, 0f); return; }
            while (to >= duration)
            {
                if (!FireEvents(from, duration, version)) return;
                to -= duration;
                from = -1f;
                CompletedLoops++;
            }
            _time = to;
            clip.Sample(Skeleton, _time);
            FireEvents(from, to, version);
            return;
        }

        if (to < duration)
        {
            _time = to;
            clip.Sample(Skeleton, _time);
            FireEvents(from, to, version);
            return;
        }

        // The end: the last pose is held, the events up to the end pass, then the end is told once.
        _time = duration;
        clip.Sample(Skeleton, duration);
        if (!FireEvents(from, duration, version)) return;
        IsPlaying = false;
        var onEnd = _onEnd;
        _onEnd = null;
        var queued = _queued;
        _queued = null;
        Invoke(onEnd, clip.Name);
        if (version != _version) return;
        Invoke(Ended, clip.Name);
        if (version != _version) return;
        if (queued is { } q) Play(q.Clip, q.Loop, q.OnEnd);
    }

    /// <summary>Raises the events in (from, to]; false when a handler switched or stopped the clip.</summary>
    private bool FireEvents(float from, float to, int version)
    {
        if (_clip is null || EventFired is null) return version == _version;
        foreach (var e in _clip.Events)
        {
            if (e.Time <= from) continue;
            if (e.Time > to) break;
            try { EventFired?.Invoke(_clip.Name, e.Name); }
            catch (Exception ex) { Log.Error($"Animation event '{e.Name}' of '{_clip.Name}' failed: {ex}"); }
            if (version != _version) return false;
        }
        return version == _version;
    }

    private static void Invoke(Action? action, string clip)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"The end of animation '{clip}' failed: {e}"); }
    }

    private static void Invoke(Action<string>? action, string clip)
    {
        if (action is null) return;
        try { action(clip); }
        catch (Exception e) { Log.Error($"The end of animation '{clip}' failed: {e}"); }
    }
}
