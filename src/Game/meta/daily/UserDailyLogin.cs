using System.Globalization;
using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Utils;

namespace Main.Scripts.Scriptables;

/// <summary>Today's daily login reward.</summary>
public enum DailyLoginState
{
    /// <summary>Today's free claim is open.</summary>
    Available = 0,

    /// <summary>Claimed for free; the claim for a rewarded ad is open.</summary>
    NormalClaimed = 1,

    /// <summary>Both claims taken: done for today.</summary>
    AdClaimed = 2,
}

/// <summary>The stored record of the daily login, under "Daily_Time_Key".</summary>
[Serializable]
public class DailySavedData
{
    /// <summary>The UTC date (midnight) of the last claim; the zero date before the first.</summary>
    public DateTime savedTime = PlayerPrefX.Never;

    public DailyLoginState loginState = DailyLoginState.Available;

    /// <summary>Index 0 to 6 of the last day claimed for free; −1 before the first claim.</summary>
    public int dayHasClaimed = -1;
}

/// <summary>
/// The seven-day login track on the UTC clock: once a UTC day the next day of the track can be claimed for free, and
/// a second time for a rewarded ad. A new day opens at the UTC midnight after a claim; missed days do not reset the
/// track, the next claim takes the next day, and after day 7 the track starts again at day 1.
/// <para>
/// The record is read by <see cref="Init"/> and written only by <see cref="ClaimReward"/>. A record that cannot be
/// read counts as a new one (day 1 open), with a warning, and stays stored as it is until the next claim. A claim
/// date ahead of today's (the device's clock was set back) is taken as today, so the next day opens at the coming
/// UTC midnight instead of some day in the future.
/// </para>
/// </summary>
[Serializable]
public class UserDailyLogin
{
    public const string DAILY_TIME_KEY = "Daily_Time_Key";

    /// <summary>The length of a day, in days.</summary>
    public const double DAY = 1.0;

    public const int TRACK_LENGTH = 7;

    /// <summary>Index 0 to 6 of the last day claimed for free; −1 before the first claim.</summary>
    public int dayClaimedIndex = -1;

    /// <summary>Today's state.</summary>
    public Observer<DailyLoginState> State = new(DailyLoginState.Available);

    /// <summary>The UTC date (midnight) of the last claim.</summary>
    public DateTime LastSaveTime = PlayerPrefX.Never;

    /// <summary>Reads the record, or a new one when there is none (or it cannot be read).</summary>
    public void Init()
    {
        var text = PlayerPrefX.ReadString(DAILY_TIME_KEY, "");
        var saved = PlayerPrefX.ParseJsonRecord<DailySavedData>(text);
        if (saved is null)
        {
            if (!string.IsNullOrWhiteSpace(text))
                Log.Warning("Daily login: the stored record cannot be read; day 1 is offered until the next claim stores a new one");
            saved = new DailySavedData();
        }

        var day = saved.dayHasClaimed;
        if (day < -1 || day >= TRACK_LENGTH)
        {
            var held = day < -1 ? -1 : ((day % TRACK_LENGTH) + TRACK_LENGTH) % TRACK_LENGTH;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Daily login: stored day {0} is outside -1 to 6; using {1}", day, held));
            day = held;
        }
        var state = saved.loginState;
        if (!Enum.IsDefined(state))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Daily login: stored state {0} is unknown; taken as claimed for today", (int)state));
            state = DailyLoginState.AdClaimed;
        }
        var last = PlayerPrefX.IsNever(saved.savedTime) ? PlayerPrefX.Never : GameClock.ToUtc(saved.savedTime).Date;
        last = DateTime.SpecifyKind(last, DateTimeKind.Utc);
        var today = Today();
        if (!PlayerPrefX.IsNever(last) && last > today)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "Daily login: the last claim's date {0:yyyy-MM-dd} lies ahead of today {1:yyyy-MM-dd}; taken as today", last, today));
            last = today;
        }
        dayClaimedIndex = day;
        State = new Observer<DailyLoginState>(state);
        LastSaveTime = last;
    }

    /// <summary>The day (index 0 to 6) that can be claimed now and today's state.</summary>
    public (int Day, DailyLoginState State) CanClaimReward()
    {
        var passed = GameClock.UtcNow - LastSaveTime > TimeSpan.FromDays(DAY);
        return GetCurrentDay(passed);
    }

    /// <summary>
    /// With a new day opened, today is <see cref="DailyLoginState.Available"/> (in memory) and the day after the last
    /// one claimed is offered; otherwise the last claimed day with today's state. Before the first claim day 1 is open.
    /// </summary>
    public (int Day, DailyLoginState State) GetCurrentDay(bool hasPass24h)
    {
        // Nothing claimed yet (whatever date a damaged record holds): day 1 is open.
        if (hasPass24h || dayClaimedIndex < 0)
        {
            State.Value = DailyLoginState.Available;
            return (Wrap(dayClaimedIndex + 1), DailyLoginState.Available);
        }
        return (Wrap(dayClaimedIndex), State.Value);
    }

    /// <summary>
    /// Takes today's claim: the free one moves the track on a day, a second one (for an ad) closes today. Stores the
    /// record with today's UTC date.
    /// </summary>
    public void ClaimReward()
    {
        LastSaveTime = Today();
        if (State.Value == DailyLoginState.Available)
        {
            State.Value = DailyLoginState.NormalClaimed;
            dayClaimedIndex = Wrap(dayClaimedIndex + 1);
        }
        else
        {
            State.Value = DailyLoginState.AdClaimed;
        }
        PlayerPrefX.SetRecord(DAILY_TIME_KEY, new DailySavedData
        {
            savedTime = LastSaveTime,
            loginState = State.Value,
            dayHasClaimed = dayClaimedIndex,
        });
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Daily login: day {0} claimed, {1}", dayClaimedIndex + 1, State.Value));
    }

    /// <summary>Seconds from now to the UTC midnight after the last claim (negative once it has passed).</summary>
    public float GetRestoreDailyTime()
    {
        var now = GameClock.UtcNow;
        var next = LastSaveTime.AddDays(DAY);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "RedFlag z {0:o} {1:o}", now, next));
        return (float)(next - now).TotalSeconds;
    }

    private static DateTime Today() => DateTime.SpecifyKind(GameClock.UtcNow.Date, DateTimeKind.Utc);

    private static int Wrap(int day) => ((day % TRACK_LENGTH) + TRACK_LENGTH) % TRACK_LENGTH;
}
