using System.Globalization;
using CartonCafe.Engine;
using Libs.Scripts;

namespace Libs.Scripts.Patterns;

/// <summary>
/// An integer bound to one key of the stored preferences (coins, the level, booster counts,
/// mission stars). It reads the store once when built; from then on memory is the authority and
/// every change is written through at once, before the listeners hear of it.
/// </summary>
public class IntObserver : IDisposable
{
    public int value;
    public EventList<int>? onValueChanged;
    public string key;

    /// <summary>
    /// Loads the stored integer under <paramref name="k"/>, or <paramref name="defaultValue"/> when
    /// the key is absent (not clamped, and nothing is written: the key stays absent until the
    /// value really changes). A key that holds something other than an integer reads as the
    /// default too, with a warning, and keeps what it holds until the value changes.
    /// </summary>
    public IntObserver(int defaultValue, string k, Action<int>? callback = null)
    {
        key = k;
        value = PlayerPrefX.ReadInt(k, defaultValue);
        onValueChanged = new EventList<int>();
        onValueChanged.AddListener(callback);
    }

    public int Value
    {
        get => value;
        set => Set(value);
    }

    public bool IsPositive => value > 0;

    /// <summary>
    /// Nothing happens when <paramref name="v"/> is the current value. Otherwise the value becomes
    /// max(v, 0), is stored under <see cref="key"/>, and the listeners are called with it.
    /// </summary>
    public void Set(int v)
    {
        if (v == value) return;
        value = Math.Max(v, 0);
        PlayerPrefs.SetInt(key, value);
        Invoke();
    }

    /// <summary>Adds (or, with a negative amount, takes away) and stores; never goes below 0.</summary>
    public void Add(int amount) => Set((int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue));

    public void Invoke()
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Invoking {0} listeners", onValueChanged?.PersistentCount ?? 0));
        onValueChanged?.Invoke(value);
    }

    public void Subcribe(Action<int>? callback)
    {
        if (callback is null) return;
        (onValueChanged ??= new EventList<int>()).AddListener(callback);
    }

    public void UnSubcribe(Action<int>? callback)
    {
        if (callback is null) return;
        onValueChanged?.RemoveListener(callback);
    }

    /// <summary>Drops every listener, those of other screens included.</summary>
    public void RemoveAllListeners() => onValueChanged?.RemoveAllListeners();

    public void Dispose() => RemoveAllListeners();

    public override string ToString() => value.ToString(CultureInfo.InvariantCulture);
}
