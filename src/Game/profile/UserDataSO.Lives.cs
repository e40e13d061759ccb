using System.Globalization;
using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Utils;

namespace Main.Scripts.Scriptables;

// The lives: five hearts; a heart is spent when a level is given up or left; the whole stock comes back at once
// RESET_TIME_IN_MINUTE minutes after the spend that started the wait; coins refill them, an ad gives one, and shop
// offers grant hours of infinite lives that stack. Everything runs on the device's local clock (GameClock.Now), and
// the two stored moments carry the local offset, so the wait and the infinite hours go on while the game is closed.
public partial class UserDataSO
{
    /// <summary>Lives owned, 0 to <see cref="MAX_HEART"/>; stored under "Heart_Count_Key". Full until the first recalculation.</summary>
    public Observer<int> HeartCount { get; } = new(MAX_HEART);

    /// <summary>When the running refill wait began ("Login_Time_Key", local clock); <see cref="PlayerPrefX.Never"/> when none.</summary>
    public DateTime LastTime { get; private set; } = PlayerPrefX.Never;

    /// <summary>Infinite lives last until this moment ("Infinite_Time_Key", local clock); <see cref="PlayerPrefX.Never"/> when never granted.</summary>
    public DateTime InfiniteTimeStamp { get; private set; } = PlayerPrefX.Never;

    /// <summary>Raised with the new end moment whenever infinite lives are granted or extended.</summary>
    public event Action<DateTime>? OnInfiniteTimeActivated;

    /// <summary>Callbacks on <see cref="OnInfiniteTimeActivated"/>.</summary>
    internal int InfiniteTimeListenerCount => OnInfiniteTimeActivated?.GetInvocationList().Length ?? 0;

    // The stored text of each moment that could not be read and has been warned about: a broken moment is
    // reported once, not at every recalculation of the panel.
    private readonly Dictionary<string, string> _unreadableMoments = new(StringComparer.Ordinal);

    /// <summary>No heart left. Infinite lives are not looked at here: <see cref="CanStartLevel"/> is the start rule.</summary>
    public bool IsEmptyHeart => HeartCount.Value <= GameConstant.MIN_HEART_COUNT;

    /// <summary>At least one heart has been spent (the stock is not full).</summary>
    public bool IsHeartConsume => HeartCount.Value != MAX_HEART;

    /// <summary>Infinite lives are running: the local time has not passed <see cref="InfiniteTimeStamp"/>.</summary>
    public bool IsInInfiniteLifeMode => !PlayerPrefX.IsNever(InfiniteTimeStamp) && GameClock.UtcNow <= AsUtc(InfiniteTimeStamp);

    /// <summary>
    /// Whether a level may be started: a heart is left, or infinite lives are running (a player granted unlimited
    /// lives plays with none left in the stock).
    /// </summary>
    public bool CanStartLevel => !IsEmptyHeart || IsInInfiniteLifeMode;

    /// <summary>Seconds until the whole stock is back: the wait's start plus the reset time, less now; never below 0.</summary>
    public float GetRestoreHeartTime()
    {
        if (PlayerPrefX.IsNever(LastTime)) return 0f;
        var left = AsUtc(LastTime).AddMinutes(RESET_TIME_IN_MINUTE) - GameClock.UtcNow;
        return (float)Math.Max(0.0, left.TotalSeconds);
    }

    /// <summary>Seconds of infinite lives left; 0 when none are running.</summary>
    public float GetInfiniteLifeTime()
    {
        if (PlayerPrefX.IsNever(InfiniteTimeStamp)) return 0f;
        return (float)Math.Max(0.0, (AsUtc(InfiniteTimeStamp) - GameClock.UtcNow).TotalSeconds);
    }

    /// <summary>
    /// Reloads the lives from the store: the two moments, then the count. When the wait is over (or none ever ran)
    /// the stock is full; that is not written, the next spend writes. Otherwise the stored count holds (0 when none
    /// is stored). A clock set back before the wait's start keeps the stored count until the wait is over again.
    /// </summary>
    public void CalculateHeart()
    {
        LastTime = ReadMoment(SAVE_TIME_KEY);
        InfiniteTimeStamp = ReadMoment(INFINITE_TIME_KEY);
        if (IsWaitOver()) HeartCount.Value = MAX_HEART;
        else HeartCount.Value = ReadStoredHeartCount();
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Lives recalculated: {0}, wait from {1}, infinite until {2}",
            HeartCount.Value, PlayerPrefX.FormatDateTime(LastTime), PlayerPrefX.FormatDateTime(InfiniteTimeStamp)));
    }

    /// <summary>
    /// Spends one heart: true when one was spent or infinite lives are running (then nothing changes); false with
    /// no heart left. The first heart spent after the wait is over starts a new wait now; later ones leave its start.
    /// </summary>
    public bool ConsumeHeart()
    {
        if (IsInInfiniteLifeMode)
        {
            Log.Info("A life was not spent: infinite lives are running");
            return true;
        }
        if (HeartCount.Value <= GameConstant.MIN_HEART_COUNT)
        {
            Log.Info("No life left to spend");
            return false;
        }
        var left = HeartCount.Value - 1;
        if (IsWaitOver())
        {
            // Kept in memory too: a second spend before any recalculation must find the wait running, not start it again.
            LastTime = GameClock.Now;
            PlayerPrefX.SetDateTime(SAVE_TIME_KEY, LastTime);
        }
        // Stored before the listeners hear of it: a listener that recalculates must find the spend in the store.
        PlayerPrefs.SetInt(HEART_COUNT_KEY, left);
        HeartCount.Value = left;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "A life was spent: {0} left", left));
        return true;
    }

    /// <summary>One heart more, stored; nothing at a full stock. The running wait is left as it is.</summary>
    public void AddHeart()
    {
        if (HeartCount.Value >= MAX_HEART) return;
        var count = HeartCount.Value + 1;
        PlayerPrefs.SetInt(HEART_COUNT_KEY, count);
        HeartCount.Value = count;
    }

    /// <summary>The whole stock, stored; nothing is written when it is full already. The running wait is left as it is.</summary>
    public void ReFillHeart()
    {
        if (HeartCount.Value == MAX_HEART) return;
        PlayerPrefs.SetInt(HEART_COUNT_KEY, MAX_HEART);
        HeartCount.Value = MAX_HEART;
    }

    partial void LoadLives() => CalculateHeart();

    /// <summary>
    /// Grants <paramref name="hours"/> of infinite lives from now; hours still left of an earlier grant are added on
    /// top. The end is stored and announced; the heart count itself does not change.
    /// </summary>
    partial void ExtendInfiniteLives(int hours)
    {
        var now = GameClock.UtcNow;
        var stored = ReadMoment(INFINITE_TIME_KEY);
        var remaining = PlayerPrefX.IsNever(stored) ? TimeSpan.Zero : AsUtc(stored) - now;
        var end = Later(now, (decimal)hours * TimeSpan.TicksPerHour);
        if (remaining > TimeSpan.Zero) end = Later(end, remaining.Ticks);
        InfiniteTimeStamp = GameClock.ToLocal(end);
        PlayerPrefX.SetDateTime(INFINITE_TIME_KEY, InfiniteTimeStamp);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Infinite lives for {0} h, until {1}", hours, PlayerPrefX.FormatDateTime(InfiniteTimeStamp)));
        OnInfiniteTimeActivated?.Invoke(InfiniteTimeStamp);
    }

    // Whether the reset time has passed since the wait's start (always, when no wait ever started).
    private bool IsWaitOver() =>
        PlayerPrefX.IsNever(LastTime) || GameClock.UtcNow - AsUtc(LastTime) >= TimeSpan.FromMinutes(RESET_TIME_IN_MINUTE);

    // The stored count, held to 0..MAX_HEART: a count the game never writes reads as the nearest it could have.
    private static int ReadStoredHeartCount()
    {
        var stored = PlayerPrefX.ReadInt(HEART_COUNT_KEY, 0);
        if (stored is >= GameConstant.MIN_HEART_COUNT and <= MAX_HEART) return stored;
        var held = Math.Clamp(stored, GameConstant.MIN_HEART_COUNT, MAX_HEART);
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Stored value under '{0}' is {1}, outside 0 to {2}; using {3}",
            HEART_COUNT_KEY, stored, MAX_HEART, held));
        return held;
    }

    // A stored moment; never when absent, and never, with one warning for the same stored text, when it cannot be read.
    private DateTime ReadMoment(string key)
    {
        var text = PlayerPrefX.ReadString(key, "");
        if (PlayerPrefX.TryParseJsonDateTime(text, out var time))
        {
            _unreadableMoments.Remove(key);
            return time;
        }
        if (!_unreadableMoments.TryGetValue(key, out var warned) || warned != text)
        {
            _unreadableMoments[key] = text;
            Log.Warning($"Stored moment under '{key}' is not readable, taken as never: {text}");
        }
        return PlayerPrefX.Never;
    }

    // A stored local moment as UTC, for comparing with the clock across offsets and daylight-saving changes.
    private static DateTime AsUtc(DateTime time) =>
        time.Kind == DateTimeKind.Unspecified ? GameClock.ToUtc(DateTime.SpecifyKind(time, DateTimeKind.Local)) : GameClock.ToUtc(time);

    // time + ticks, held inside the calendar: an offer of absurdly many hours ends at the calendar's last moment.
    private static DateTime Later(DateTime time, decimal ticksLater)
    {
        var ticks = Math.Clamp(time.Ticks + ticksLater, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return new DateTime((long)ticks, time.Kind);
    }
}
