namespace CartonCafe.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks that plays as one tween. The tweens put in it belong to it:
/// they no longer run on their own and start (reading their start values) when the timeline reaches them.
/// Build it before its first frame; it cannot change once it plays. Loops and yoyo play the whole timeline.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private double _length;
    private double _lastAdded;          // where the last thing went in; Join puts the next one there too
    private double _position = -1;      // timeline position rendered last; -1 before the first frame of a round
    private int _renderedCycle = -1;

    private readonly struct Item(double at, Tween? tween, Action? callback)
    {
        public readonly double At = at;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
    }

    internal Sequence(TweenManager manager) : base(manager, 0f)
    {
        // A timeline plays at even speed unless asked otherwise.
        SetEase(Ease.Linear);
    }

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int Count => _items.Count;

    /// <summary>
    /// A sequence with no object of its own dies with what it animates: once every tween on its timeline belongs to an
    /// object (a link, or an object, transform or component as its target) and all those objects are destroyed (a
    /// scene change took them), the timeline stops, and its callbacks, which would act on them, never run. A timeline
    /// with a tween of no object (a number counted into a field) or with intervals and callbacks only plays on.
    /// </summary>
    internal override bool IsOrphaned
    {
        get
        {
            if (HasOwnerObject) return base.IsOrphaned;
            var any = false;
            foreach (var item in _items)
            {
                var t = item.Tween;
                if (t is null) continue;
                if (!t.HasOwnerObject && t is not Sequence) return false;
                if (!t.IsOrphaned) return false;
                any = true;
            }
            return any;
        }
    }

    /// <summary>Adds the tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        var at = _length;
        Adopt(tween, at);
        _length = at + tween.Span;
        Sync();
        return this;
    }

    /// <summary>Adds the tween at the same place as the last thing added.</summary>
    public Sequence Join(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        Adopt(tween, _lastAdded);
        _length = Math.Max(_length, _lastAdded + tween.Span);
        Sync();
        return this;
    }

    /// <summary>Adds the tween at <paramref name="atPosition"/> seconds from the start of the timeline.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        if (!CanAdd(tween)) return this;
        var at = (double)NonNegative(atPosition);
        Adopt(tween, at);
        _length = Math.Max(_length, at + tween.Span);
        Sync();
        return this;
    }

    /// <summary>Puts the tween at the start and moves everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        var span = tween.Span;
        Shift(span);
        Adopt(tween, 0);
        Sync();
        return this;
    }

    /// <summary>Adds a pause at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanChange()) return this;
        _lastAdded = _length;
        _length += NonNegative(seconds);
        Sync();
        return this;
    }

    /// <summary>Adds a pause at the start, moving everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CanChange()) return this;
        Shift(NonNegative(seconds));
        _lastAdded = 0;
        Sync();
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback((float)_length, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline passes <paramref name="at"/> seconds (either way, in a yoyo).</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        if (!CanChange()) return this;
        if (callback is null) { Log.Warning("Sequence: a null callback was left out"); return this; }
        var pos = (double)NonNegative(at);
        AddItem(new Item(pos, null, callback));
        _lastAdded = pos;
        _length = Math.Max(_length, pos);
        Sync();
        return this;
    }

    // ---- timeline ----

    internal override void RefreshDuration()
    {
        // Tweens may have been given a delay or loops after they went in; the timeline grows to hold them.
        foreach (var item in _items)
        {
            if (item.Tween is not { } t) continue;
            t.RefreshDuration();
            _length = Math.Max(_length, item.At + t.Span);
        }
        Sync();
    }

    private protected override void TouchChildren()
    {
        foreach (var item in _items) item.Tween?.Touch();
    }

    private protected override void KillChildren()
    {
        foreach (var item in _items) item.Tween?.KillInternal();
    }

    private protected override void OnRewound()
    {
        _position = -1;
        _renderedCycle = 0;
    }

    internal override void Render(int cycle, float progress, bool callbacks)
    {
        if (_renderedCycle >= 0 && cycle != _renderedCycle && LoopType != LoopType.Yoyo)
        {
            // A new round of a restarting sequence: everything goes back to its start first, quietly.
            MoveTo(0, false);
            _position = -1;
        }
        _renderedCycle = cycle;
        var linear = LoopType == LoopType.Yoyo && (cycle & 1) == 1 ? 1f - progress : progress;
        var s = EaseValue(linear) * _length;
        MoveTo(s < 0 ? 0 : s > _length ? _length : s, callbacks);
    }

    private void MoveTo(double s, bool callbacks)
    {
        var prev = _position;
        var version = Version;
        _position = s;
        if (s >= prev)
        {
            // Forward: in timeline order, so a later tween of the same value has the last word.
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Callback is not null)
                {
                    if (!callbacks || !(prev < item.At && item.At <= s)) continue;
                    Invoke(item.Callback);
                    if (Killed || version != Version) return;
                    continue;
                }
                if (s < item.At) continue;
                if (!Drive(item, s, true, callbacks)) return;
            }
        }
        else
        {
            // Backward: in reverse, so the earliest tween of a value sets it last.
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Callback is not null)
                {
                    if (!callbacks || !(s <= item.At && item.At < prev)) continue;
                    Invoke(item.Callback);
                    if (Killed || version != Version) return;
                    continue;
                }
                if (!Drive(item, s, false, callbacks)) return;
            }
        }
    }

    /// <summary>Moves one owned tween to where the timeline says; false when the sequence itself was stopped meanwhile.</summary>
    private bool Drive(in Item item, double s, bool forward, bool callbacks)
    {
        var t = item.Tween!;
        if (t.Killed) return true;
        var local = s - item.At;
        var span = t.Span;
        if (local < 0) local = 0;
        else if (local > span) local = span;
        if (t.HasStarted ? local == t.Time : !forward) return true; // already there, or never reached and still at rest
        if (t.IsOrphaned) { t.KillInternal(); return true; }
        var version = Version;
        if (t.GotoInternal(local, callbacks) && callbacks && !t.Killed) t.Invoke(t.CompleteCallback);
        return !Killed && version == Version;
    }

    // ---- building ----

    private bool CanChange()
    {
        if (Touched || Killed)
        {
            Log.Warning("A sequence cannot change once it plays; the addition was left out");
            return false;
        }
        return true;
    }

    private bool CanAdd(Tween? tween)
    {
        if (!CanChange()) return false;
        string? problem = tween switch
        {
            null => "a null tween",
            _ when ReferenceEquals(tween, this) => "the sequence itself",
            _ when tween.Parent is not null => "a tween that is already in a sequence",
            _ when tween.Killed => "a killed tween",
            _ when tween.Touched => "a tween that is already playing",
            _ when tween.Manager != Manager => "a tween of another host",
            _ => null,
        };
        if (problem is null) return true;
        Log.Warning($"Sequence: {problem} cannot be added; it was left out");
        return false;
    }

    private void Adopt(Tween tween, double at)
    {
        tween.Parent = this;
        if (tween.Loops < 0)
        {
            Log.Warning("A tween inside a sequence cannot loop forever; it plays once");
            tween.SetLoops(1, tween.LoopType);
        }
        AddItem(new Item(at, tween, null));
        _lastAdded = at;
    }

    private void AddItem(Item item)
    {
        // Keep timeline order; things at the same time stay in the order they were added.
        var i = _items.Count;
        while (i > 0 && _items[i - 1].At > item.At) i--;
        _items.Insert(i, item);
    }

    private void Shift(double by)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            _items[i] = new Item(it.At + by, it.Tween, it.Callback);
        }
        _length += by;
        _lastAdded += by;
    }

    private void Sync() => SetDuration((float)_length);
}
