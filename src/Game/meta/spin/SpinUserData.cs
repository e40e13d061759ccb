using System.Globalization;
using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Utils;

namespace Main.Scripts.Scriptables;

/// <summary>How the lucky spin can be taken now.</summary>
public enum SpinType
{
    /// <summary>The first spin of a window: no ad needed.</summary>
    Free = 0,

    /// <summary>The second or third spin: after a rewarded ad.</summary>
    Ads = 1,

    /// <summary>All three spins of the window are taken.</summary>
    NotAvailable = 2,
}

/// <summary>
/// The lucky spin's record: three spins in each 24-hour window of the UTC clock. The window starts with the first
/// spin after the last window ran out; its start is stored under "Spin_Time_Key" and the spins left under
/// "Spin_Count_Key", so the window keeps running while the game is closed. The spins come back only when the record is
/// loaded again (<see cref="Init"/>) a whole window after its start.
/// <para>
/// A stored start that lies ahead of the clock (the device's clock was set back) is taken as starting now and stored
/// so, so the wait is never longer than a whole window. A start that cannot be read counts as no window at all.
/// </para>
/// </summary>
[Serializable]
public class SpinUserData
{
    public const int MAX_SPIN = 3;
    public const int RESET_SPIN_IN_MINUTE = 1440;
    public const string SPIN_TIME_KEY = "Spin_Time_Key";
    public const string SPIN_COUNT_KEY = "Spin_Count_Key";

    private readonly UtcClaimWindow _window =
        new(MAX_SPIN, RESET_SPIN_IN_MINUTE, SPIN_TIME_KEY, SPIN_COUNT_KEY, "Lucky spin");

    /// <summary>Spins left in the window, 0 to 3.</summary>
    public int SpinCount => _window.Count;

    /// <summary>The start of the current window (UTC), or <see cref="PlayerPrefX.Never"/>.</summary>
    public DateTime LastSpinTime => _window.Start;

    /// <summary>Loads the record: all three spins once a whole window has passed since its start (nothing is written), the stored count otherwise.</summary>
    public void Init() => _window.Load();

    /// <summary><see cref="SpinType.Free"/> with all three spins left, <see cref="SpinType.NotAvailable"/> with none, otherwise <see cref="SpinType.Ads"/>.</summary>
    public SpinType GetSpinType() => SpinCount switch
    {
        MAX_SPIN => SpinType.Free,
        <= 0 => SpinType.NotAvailable,
        _ => SpinType.Ads,
    };

    /// <summary>Whether the free spin of a window is open.</summary>
    public bool IsAvailableFreeSpin => SpinCount == MAX_SPIN;

    /// <summary>Seconds until the window ends (0 once it has).</summary>
    public float GetRestoreSpinTime()
    {
        if (PlayerPrefX.IsNever(LastSpinTime)) return 0f;
        var remaining = UtcClaimWindow.Remaining(LastSpinTime, TimeSpan.FromMinutes(RESET_SPIN_IN_MINUTE));
        return (float)Math.Max(0d, remaining.TotalSeconds);
    }

    /// <summary>
    /// Takes one spin (never below 0) and stores the count; a spin made a whole window after the window's start opens
    /// a new window now, and stores its start.
    /// </summary>
    public void ConsumeSpin()
    {
        _window.TakeOne();
        _window.OpenIfPassed();
        _window.StoreCount();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Lucky spin: a spin taken, {0} left in the window", SpinCount));
    }
}

/// <summary>
/// The wheel's eight segments: their weights (the chance in percent of each) and their rewards, in wheel order.
/// </summary>
public static class SpinWheelTable
{
    public const int SEGMENTS = 8;

    /// <summary>Chance in percent of each segment; they add up to 100.</summary>
    public static readonly int[] Weights = { 10, 5, 10, 30, 5, 10, 10, 20 };

    private static readonly RewardData[] Rewards =
    {
        new(RewardType.Hammer, 1),
        new(RewardType.Gold, 200),
        new(RewardType.ReRoll, 1),
        new(RewardType.Gold, 60),
        new(RewardType.Rocket, 1),
        new(RewardType.Gold, 140),
        new(RewardType.Swap, 1),
        new(RewardType.Gold, 100),
    };

    /// <summary>Whether <paramref name="index"/> names a segment.</summary>
    public static bool IsSegment(int index) => index is >= 0 and < SEGMENTS;

    /// <summary>The reward of segment <paramref name="index"/> (0 to 7).</summary>
    public static RewardData RewardOf(int index) => Rewards[index];

    /// <summary>
    /// The segment a roll <paramref name="pct"/> (0 to 99) lands on: the first whose running total of weights exceeds
    /// it. A roll below 0 is the first segment, one of 100 or more the last.
    /// </summary>
    public static int GetRandomResultIndex(int pct)
    {
        var total = 0;
        for (var i = 0; i < Weights.Length; i++)
        {
            total += Weights[i];
            if (total > pct) return i;
        }
        return Weights.Length - 1;
    }

    /// <summary>What the wheel's segment says: "x1" for a booster, the coins otherwise.</summary>
    public static string Label(int index)
    {
        var r = Rewards[index];
        return r.rewardType == RewardType.Gold
            ? r.amount.ToString(CultureInfo.InvariantCulture)
            : "x" + r.amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>What the result banner says of segment <paramref name="index"/>.</summary>
    public static string Description(int index)
    {
        var r = Rewards[index];
        return r.rewardType switch
        {
            RewardType.Gold => string.Format(CultureInfo.InvariantCulture, "{0} coins", r.amount),
            RewardType.ReRoll => "1 re-roll",
            RewardType.Hammer => "1 hammer",
            RewardType.Rocket => "1 rocket",
            RewardType.Swap => "1 swap",
            _ => "",
        };
    }
}
