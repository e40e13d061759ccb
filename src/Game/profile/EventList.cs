namespace Libs.Scripts.Patterns;

/// <summary>
/// A list of one-argument callbacks, called in the order they were added. Callbacks set up when an
/// object is authored (a template wiring a counter to its label) are marked as such, so that
/// <see cref="PersistentCount"/> can report them apart from those added while the game runs.
/// </summary>
public sealed class EventList<T>
{
    private readonly List<(Action<T> Callback, bool Persistent)> _entries = new();
    private Action<T>[]? _snapshot;

    /// <summary>Callbacks configured when the object was authored; those added at run time are not counted.</summary>
    public int PersistentCount { get; private set; }

    /// <summary>Every callback on the list.</summary>
    public int Count => _entries.Count;

    /// <summary>Adds a callback that belongs to the authored object (templates use this).</summary>
    public void AddPersistentListener(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _entries.Add((callback, true));
        PersistentCount++;
        _snapshot = null;
    }

    /// <summary>Adds a callback; a null one is ignored.</summary>
    public void AddListener(Action<T>? callback)
    {
        if (callback is null) return;
        _entries.Add((callback, false));
        _snapshot = null;
    }

    /// <summary>Removes one registration of the callback (the earliest), if it is there.</summary>
    public void RemoveListener(Action<T>? callback)
    {
        if (callback is null) return;
        var i = _entries.FindIndex(e => e.Callback == callback);
        if (i < 0) return;
        if (_entries[i].Persistent) PersistentCount--;
        _entries.RemoveAt(i);
        _snapshot = null;
    }

    /// <summary>Removes every callback, authored ones included.</summary>
    public void RemoveAllListeners()
    {
        _entries.Clear();
        PersistentCount = 0;
        _snapshot = null;
    }

    /// <summary>
    /// Calls every callback with <paramref name="argument"/> in the order of registration. Callbacks
    /// added or removed while the list is being called take effect from the next call.
    /// </summary>
    public void Invoke(T argument)
    {
        var calls = _snapshot ??= _entries.Count == 0 ? Array.Empty<Action<T>>() : _entries.Select(e => e.Callback).ToArray();
        foreach (var call in calls) call(argument);
    }
}
