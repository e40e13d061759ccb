using Libs.Scripts.Patterns;

/// <summary>
/// A value in memory that tells its listeners when it changes. It never touches the stored
/// preferences: whoever owns it saves the value when that matters.
/// </summary>
public class Observer<T> : IDisposable
{
    public T value;

    /// <summary>Listeners; made by the constructor, null only when never created.</summary>
    public EventList<T>? onValueChanged;

    public Observer(T v, Action<T>? callback = null)
    {
        value = v;
        onValueChanged = new EventList<T>();
        onValueChanged.AddListener(callback);
    }

    public T Value
    {
        get => value;
        set => Set(value);
    }

    /// <summary>
    /// Takes <paramref name="v"/> and notifies the listeners, unless it equals the current value:
    /// value types compare by value, references are equal when both are null or when the current
    /// value's own equality says so.
    /// </summary>
    public void Set(T v)
    {
        if (EqualityComparer<T>.Default.Equals(value, v)) return;
        value = v;
        Invoke();
    }

    /// <summary>Calls every listener with the current value.</summary>
    public void Invoke() => onValueChanged?.Invoke(value);

    public void Subcribe(Action<T>? callback)
    {
        if (callback is null) return;
        (onValueChanged ??= new EventList<T>()).AddListener(callback);
    }

    /// <summary>Drops every listener, those of other screens included.</summary>
    public void RemoveAllListeners() => onValueChanged?.RemoveAllListeners();

    public void Dispose() => RemoveAllListeners();

    public override string ToString() => value?.ToString() ?? "null";
}
