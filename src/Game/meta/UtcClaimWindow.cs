using System.Globalization;
using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Utils;

namespace Main.Scripts.Scriptables;

/// <summary>
/// A stored run of claims in a window on the UTC clock: a count of claims left (0 to <see cref="MaxClaims"/>)
/// stored under one key and the window's start stored under another. The window starts with the first claim after
/// the last one ran out, so it keeps running while the game is closed.
/// <para>
/// A stored start that lies ahead of the clock (the device's clock was set back) is taken as starting now and stored
/// so, so the wait is never longer than a whole window. A start that cannot be read counts as no window at all.
/// A stored count outside 0 to <see cref="MaxClaims"/> is held to that range, with a warning.
/// </para>
/// </summary>
public sealed class UtcClaimWindow
{
    private readonly string _timeKey;
    private readonly string _countKey;
    private readonly string _name;

    /// <param name="maxClaims">Claims in a whole window.</param>
    /// <param name="windowMinutes">How long a window runs from its start.</param>
    /// <param name="timeKey">Where the window's start is stored.</param>
    /// <param name="countKey">Where the claims left are stored.</param>
    /// <param name="name">What the log lines call this window.</param>
    public UtcClaimWindow(int maxClaims, int windowMinutes, string timeKey, string countKey, string name)
    {
        MaxClaims = maxClaims;
        WindowMinutes = windowMinutes;
        _timeKey = timeKey;
        _countKey = countKey;
        _name = name;
    }

    public int MaxClaims { get; }
    public int WindowMinutes { get; }

    /// <summary>Claims left in the current window.</summary>
    public int Count { get; private set; }

    /// <summary>The start of the current window (UTC), or <see cref="PlayerPrefX.Never"/> before the first claim.</summary>
    public DateTime Start { get; private set; } = PlayerPrefX.Never;

    /// <summary>
    /// Loads the window's start, then the claims left: all of them once a whole window has passed since its start
    /// (nothing is written then), the stored count otherwise.
    /// </summary>
    public void Load()
    {
        var start = PlayerPrefX.ParseJsonDateTime(PlayerPrefX.ReadString(_timeKey, ""));
        Start = ToUtc(start);
        var now = GameClock.UtcNow;
        if (!PlayerPrefX.IsNever(Start) && Start > now)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "{0}: the window's start {1:u} lies ahead of the clock {2:u}; it starts now", _name, Start, now));
            Start = now;
            PlayerPrefX.SetDateTime(_timeKey, now);
        }
        if (HasPassed(now))
        {
            Count = MaxClaims;
            return;
        }
        var stored = PlayerPrefX.ReadInt(_countKey, 0);
        if (stored < 0 || stored > MaxClaims)
        {
            var held = Math.Clamp(stored, 0, MaxClaims);
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "Stored value under '{0}' is {1}, outside 0 to {2}; using {3}", _countKey, stored, MaxClaims, held));
            stored = held;
        }
        Count = stored;
    }

    /// <summary>Takes one claim from the count in memory, never below 0.</summary>
    public void TakeOne()
    {
        if (Count > 0) Count--;
    }

    /// <summary>Stores the claims left.</summary>
    public void StoreCount() => PlayerPrefs.SetInt(_countKey, Count);

    /// <summary>
    /// Opens a new window now, and stores its start, when a whole window has passed since the current one's start
    /// (or there is none). The start in memory follows the store, so a later claim of the same window does not
    /// start it again.
    /// </summary>
    public void OpenIfPassed()
    {
        var now = GameClock.UtcNow;
        if (!HasPassed(now)) return;
        PlayerPrefX.SetDateTime(_timeKey, now);
        Start = now;
    }

    /// <summary>What is left of <paramref name="span"/> counted from <paramref name="start"/>; a start ahead of the clock waits a whole span at most.</summary>
    public static TimeSpan Remaining(DateTime start, TimeSpan span)
    {
        var now = GameClock.UtcNow;
        if (start > now) start = now;
        return start + span - now;
    }

    /// <summary>A time read from the store as UTC; <see cref="PlayerPrefX.Never"/> stays so.</summary>
    public static DateTime ToUtc(DateTime time) => PlayerPrefX.IsNever(time) ? time : GameClock.ToUtc(time);

    private bool HasPassed(DateTime now) =>
        PlayerPrefX.IsNever(Start) || (now - Start).TotalMinutes >= WindowMinutes;
}
