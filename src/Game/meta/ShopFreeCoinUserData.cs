using System.Globalization;
using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Utils;

namespace Main.Scripts.Scriptables;

/// <summary>How the shop's free coins can be claimed now.</summary>
public enum ShopCoinClaimType
{
    /// <summary>The first claim of a window: no ad needed.</summary>
    Free = 0,

    /// <summary>A later claim: after a rewarded ad and its cool-down.</summary>
    Ads = 1,

    /// <summary>All five claims of the window are taken.</summary>
    NotAvailable = 2,
}

/// <summary>
/// The shop's free coins: five claims in a 24-hour window on the UTC clock, the first without an ad and the
/// others each after a rewarded ad, the second 15 minutes after the window opened, the third 30, the fourth 45
/// and the fifth 60. The window starts with the first claim after the last one ran out, and its start is
/// stored, so it keeps running while the game is closed.
/// <para>
/// A stored start that lies ahead of the clock (the device's clock was set back) is taken as starting now and
/// stored so, so the wait is never longer than a whole window. A stored start that cannot be read counts as no
/// window at all: the claims are open again, and the next claim stores a readable start.
/// </para>
/// </summary>
[Serializable]
public class ShopFreeCoinUserData
{
    public const int MAX_CLAIM = 5;
    public const int RESET_CLAIM_IN_MINUTE = 1440;

    /// <summary>Minutes that each claim already taken adds to the wait, counted from the window's start.</summary>
    public const int CLAIM_STEP_IN_MINUTE = 15;

    public const string CLAIM_TIME_KEY = "Shop_Coin_Claim_Time_Key";
    public const string CLAIM_COUNT_KEY = "Shop_Coin_Claim_Count_Key";

    private readonly UtcClaimWindow _window =
        new(MAX_CLAIM, RESET_CLAIM_IN_MINUTE, CLAIM_TIME_KEY, CLAIM_COUNT_KEY, "Shop free coins");

    /// <summary>Claims left in the current window, 0 to 5.</summary>
    public int ClaimCount => _window.Count;

    /// <summary>The start of the current window (UTC), or <see cref="PlayerPrefX.Never"/> before the first claim.</summary>
    public DateTime LastClaimTime => _window.Start;

    /// <summary>
    /// Loads the record: the window's start, then the claims left: all five once a whole window has passed
    /// since its start (nothing is written then), the stored count otherwise.
    /// </summary>
    public void Init() => _window.Load();

    /// <summary><see cref="ShopCoinClaimType.Free"/> with all five claims left, <see cref="ShopCoinClaimType.NotAvailable"/> with none, otherwise <see cref="ShopCoinClaimType.Ads"/>.</summary>
    public ShopCoinClaimType GetClaimType() => ClaimCount switch
    {
        MAX_CLAIM => ShopCoinClaimType.Free,
        <= 0 => ShopCoinClaimType.NotAvailable,
        _ => ShopCoinClaimType.Ads,
    };

    /// <summary>Whether the free (first) claim of a window is open.</summary>
    public bool IsAvailableFree => ClaimCount == MAX_CLAIM;

    /// <summary>Seconds until the next claim opens (0 when one is open), for the claims left and window start of this record.</summary>
    public float GetRestoreClaimTime()
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "RedFlag restore claim time ClaimCount {0}", ClaimCount));
        if (ClaimCount > MAX_CLAIM - 1) return 0f;
        var span = Wait(ClaimCount);
        var remaining = UtcClaimWindow.Remaining(LastClaimTime, span);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "RedFlag restore claim time timeInSec {0} offset {1}", remaining, span));
        return (float)Math.Max(0d, remaining.TotalSeconds);
    }

    /// <summary>The same rule as <see cref="GetRestoreClaimTime()"/> for a given count and window start, without log lines.</summary>
    public static float GetRestoreClaimTime(int counter, DateTime timeStamp)
    {
        if (counter > MAX_CLAIM - 1) return 0f;
        return (float)Math.Max(0d, UtcClaimWindow.Remaining(UtcClaimWindow.ToUtc(timeStamp), Wait(counter)).TotalSeconds);
    }

    /// <summary>
    /// Takes one claim (never below 0) and stores the count; a claim made a whole window after the window's
    /// start opens a new window now, and stores its start. Returns the claims left and the window's start.
    /// </summary>
    public (int ClaimCount, DateTime LastClaimTime) ClaimFreeCoin()
    {
        _window.TakeOne();
        _window.StoreCount();
        _window.OpenIfPassed();
        return (ClaimCount, LastClaimTime);
    }

    // The wait for the next claim from the window's start: the whole window once every claim is taken.
    private static TimeSpan Wait(int claimsLeft) => claimsLeft <= 0
        ? TimeSpan.FromMinutes(RESET_CLAIM_IN_MINUTE)
        : TimeSpan.FromMinutes(CLAIM_STEP_IN_MINUTE * (MAX_CLAIM - claimsLeft));
}
