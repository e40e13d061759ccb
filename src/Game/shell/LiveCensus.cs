using System.Globalization;
using System.Text;
using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>
/// A count of what a running game holds alive: the engine's objects, components, running tweens, delayed calls and
/// waits, and the callbacks on the values and events that outlive every scene (the profile's observables, the
/// developer HUD switch, the sorting-pass event). Taken after a scene change or a dialog's close, it shows whether
/// anything of what went away was left behind; a long run prints it to show that nothing grows.
/// </summary>
public sealed class LiveCensus
{
    private LiveCensus(LiveCounts engine, IReadOnlyList<(string Name, int Count)> listeners)
    {
        Engine = engine;
        Listeners = listeners;
    }

    /// <summary>The engine's counts.</summary>
    public LiveCounts Engine { get; }

    /// <summary>Callbacks held by each long-lived value or event, by name.</summary>
    public IReadOnlyList<(string Name, int Count)> Listeners { get; }

    /// <summary>All callbacks on the long-lived values and events.</summary>
    public int ListenerTotal => Listeners.Sum(l => l.Count);

    /// <summary>Counts what <paramref name="host"/> holds now (best at the end of a frame).</summary>
    public static LiveCensus Take(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var previous = EngineHost.Current;
        host.MakeCurrent();
        try
        {
            var assets = GameAssets.For(host);
            var listeners = new List<(string, int)>(assets.userData.ListenerCounts())
            {
                ("HUD switch", assets.cheatConfig.isShowUX?.onValueChanged?.Count ?? 0),
                ("sorting passes", GameManager.GameStepListenerCount),
            };
            return new LiveCensus(host.Counts, listeners);
        }
        finally { previous?.MakeCurrent(); }
    }

    /// <summary>The names whose count differs from <paramref name="before"/>'s, with both counts ("tweens 3 -> 5").</summary>
    public IReadOnlyList<string> DifferencesFrom(LiveCensus before)
    {
        var lines = new List<string>();
        void Compare(string name, int was, int now)
        {
            if (was != now) lines.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1} -> {2}", name, was, now));
        }
        Compare("objects", before.Engine.Objects, Engine.Objects);
        Compare("components", before.Engine.Components, Engine.Components);
        Compare("tweens", before.Engine.Tweens, Engine.Tweens);
        Compare("delayed calls", before.Engine.DelayedCalls, Engine.DelayedCalls);
        Compare("waits", before.Engine.Waits, Engine.Waits);
        foreach (var (name, count) in Listeners)
        {
            var was = before.Listeners.FirstOrDefault(l => l.Name == name).Count;
            Compare("listeners of " + name, was, count);
        }
        return lines;
    }

    /// <summary>One line: the engine's counts, then every listener count that is not zero.</summary>
    public override string ToString()
    {
        var b = new StringBuilder(Engine.ToString());
        b.Append(CultureInfo.InvariantCulture, $", listeners {ListenerTotal}");
        foreach (var (name, count) in Listeners)
            if (count != 0) b.Append(CultureInfo.InvariantCulture, $" ({name} {count})");
        return b.ToString();
    }
}
