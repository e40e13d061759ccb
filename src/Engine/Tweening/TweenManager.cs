namespace CartonCafe.Engine;

/// <summary>
/// Runs every live tween once a frame, in the order they were made. Tweens made during the update (in a
/// callback) join the same frame; kills only mark, and the list is tidied after the pass.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new();

    internal TweenManager(EngineHost host) => Host = host;

    internal EngineHost Host { get; }

    /// <summary>Tweens running on their own (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (!t.Killed && t.Parent is null) n++;
            }
            return n;
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    /// <summary>Called by the host once a frame, right after the scheduler.</summary>
    internal void Update()
    {
        var dt = Host.Time.DeltaTime;
        var unscaled = Host.Time.UnscaledDeltaTime;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Killed || t.Parent is not null) continue;
            try { t.Step(t.Unscaled ? unscaled : dt); }
            catch (Exception e)
            {
                // A setter or getter that throws would throw every frame: report it once and drop the tween.
                Host.ReportFailure(e, null, $"update of {t}");
                t.KillInternal();
            }
        }
        Compact();
    }

    /// <summary>Kills every running tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target is null) return 0;
        var n = 0;
        // Only the tweens there now: one that an OnComplete starts while completing the others lives on.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Killed || t.Parent is not null || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every running tween; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var n = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Killed || t.Parent is not null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.Killed || t.Parent is not null) continue;
            _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
