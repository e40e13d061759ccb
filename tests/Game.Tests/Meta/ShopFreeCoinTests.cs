/*
 * Checks the shop's free coins: five claims of 25 coins in a window of one day, the first free and
 * the others paid for with an ad. The window starts at its first claim, and with n claims left the
 * next one opens (5 - n) * 15 minutes after that start. Load reads the stored count and start time
 * into a new profile, so calling it again within a test acts as a restart of the game. Time moves
 * only when a test sets or advances the frozen GameClock, which makes the waits exact.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Profile;
using Libs.Scripts;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Meta;

public sealed class ShopFreeCoinTests : ProfileTestBase
{
    private static readonly DateTime Ten = new(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc);
    private const string CountKey = "Shop_Coin_Claim_Count_Key";
    private const string TimeKey = "Shop_Coin_Claim_Time_Key";

    /// <summary>
    /// The local zone is seven hours ahead of UTC, so a mix-up of local and UTC time shows as a
    /// seven-hour error. C# runs field initializers before the base constructor, so the clock is
    /// already frozen when the base sets up.
    /// </summary>
    private readonly IDisposable _clock = GameClock.Freeze(Ten, TimeZoneInfo.FindSystemTimeZoneById("Asia/Bangkok"));
    private readonly ThreadLog _log = new();

    /// <summary>
    /// The frozen clock is shared state, so it has to be released after each test or the next one
    /// would start with the wrong time.
    /// </summary>
    public override void Dispose()
    {
        _log.Dispose();
        _clock.Dispose();
        base.Dispose();
    }

    private UserDataSO Load()
    {
        var p = StartQuietly();
        // The claim record is empty until this call, so it must come before any question about
        // claims.
        p.InitShopFreeCoinData();
        return p;
    }

    [Fact]
    public void A_fresh_install_offers_the_free_claim_and_the_first_claim_opens_the_window()
    {
        var p = Load();
        Assert.Equal(ShopCoinClaimType.Free, p.GetShopClaimType());
        Assert.True(p.IsAvailableShopClaim);
        Assert.Equal(0f, p.GetRestoreShopClaimTime());
        // Drops whatever the load wrote, so the list below holds the claim's own writes.
        Store.Writes.Clear();

        var (left, start) = p.AddShopFreeClaimReward();

        Assert.Equal((4, Ten), (left, start));
        Assert.Equal(25, p.gold.Value);
        Assert.Equal(ShopCoinClaimType.Ads, p.GetShopClaimType());
        Assert.False(p.IsAvailableShopClaim);
        Assert.Equal(15 * 60f, p.GetRestoreShopClaimTime());
        // Coins, the count, then the window's start on the UTC clock.
        Assert.Equal(new (string, object)[] { ("Gold_Key", 25), (CountKey, 4), (TimeKey, "\"2026-03-10T10:00:00Z\"") }, Store.Writes);
        Assert.Contains("RedFlag restore claim time ClaimCount 4", _log.At(LogLevel.Debug));
        Assert.Contains("RedFlag restore claim time timeInSec 00:15:00 offset 00:15:00", _log.At(LogLevel.Debug));
    }

    /// <summary>
    /// The wait is asked before each claim and the clock moved by just that much: 0 at first, then
    /// 15 minutes four times. The start stays at ten throughout, because later claims do not move
    /// the window.
    /// </summary>
    [Fact]
    public void Five_claims_open_at_the_window_start_and_15_30_45_and_60_minutes_after_it_then_the_window_waits_a_day()
    {
        var p = Load();
        var opens = new List<double>();
        for (var claim = 0; claim < 5; claim++)
        {
            // Claim the moment the claim opens.
            var wait = p.GetRestoreShopClaimTime();
            GameClock.Advance(TimeSpan.FromSeconds(wait));
            opens.Add((GameClock.UtcNow - Ten).TotalMinutes);
            Assert.Equal(claim == 0 ? ShopCoinClaimType.Free : ShopCoinClaimType.Ads, p.GetShopClaimType());
            var (left, start) = p.AddShopFreeClaimReward();
            Assert.Equal((4 - claim, Ten), (left, start));
        }

        Assert.Equal(new double[] { 0, 15, 30, 45, 60 }, opens);
        Assert.Equal(125, p.gold.Value);
        Assert.Equal(ShopCoinClaimType.NotAvailable, p.GetShopClaimType());
        // The last claim falls 60 minutes into the window, which leaves 23 of its 24 hours.
        Assert.Equal((float)TimeSpan.FromHours(23).TotalSeconds, p.GetRestoreShopClaimTime());

        // The next load a minute before the day is out still has none; at the day's end all five are back.
        GameClock.UtcNow = Ten.AddMinutes(1439);
        Assert.Equal(ShopCoinClaimType.NotAvailable, Load().GetShopClaimType());
        GameClock.UtcNow = Ten.AddMinutes(1440);
        // Cleared before the load to show that bringing back the five claims writes nothing; they
        // are stored only with the next claim.
        Store.Writes.Clear();
        var next = Load();
        Assert.Equal(ShopCoinClaimType.Free, next.GetShopClaimType());
        Assert.Empty(Store.Writes);

        // The first claim of the new window starts it now.
        GameClock.Advance(TimeSpan.FromMinutes(7));
        Assert.Equal((4, Ten.AddMinutes(1447)), next.AddShopFreeClaimReward());
    }

    [Fact]
    public void A_claim_at_ten_and_one_at_twenty_past_leave_three_and_the_next_opens_at_half_past()
    {
        var p = Load();
        p.AddShopFreeClaimReward();
        GameClock.UtcNow = Ten.AddMinutes(20);
        p.AddShopFreeClaimReward();

        Assert.Equal(3, p.ShopFreeClaimCount);
        // Two claims are taken, so the third opens 2 * 15 = 30 minutes after the start, and 20 of
        // them have passed.
        Assert.Equal(10 * 60f, p.GetRestoreShopClaimTime());
        Assert.Equal(10 * 60f, p.GetRestoreShopClaimTime(3, Ten));
        // The rule for any count and start, and without its log lines.
        _log.Dispose();
        Assert.Equal(0f, p.GetRestoreShopClaimTime(5, Ten));
        Assert.Equal(0f, p.GetRestoreShopClaimTime(4, Ten));
        // At twenty past, one claim left means opening at 60 minutes, so 40 remain. None left
        // means the whole day, 1440 - 20 = 1420 minutes. Four left would have opened at 15, and a
        // moment already past gives 0, not a negative wait.
        Assert.Equal(40 * 60f, p.GetRestoreShopClaimTime(1, Ten));
        Assert.Equal((float)TimeSpan.FromMinutes(1420).TotalSeconds, p.GetRestoreShopClaimTime(0, Ten));
    }

    [Fact]
    public void A_claim_that_is_not_open_pays_nothing_and_takes_nothing()
    {
        var p = Load();
        p.AddShopFreeClaimReward();
        Store.Writes.Clear();

        // Five minutes in: the second claim opens at fifteen.
        GameClock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal((4, Ten), p.AddShopFreeClaimReward());
        Assert.Equal(25, p.gold.Value);
        Assert.Empty(Store.Writes);
        Assert.Contains(_log.At(LogLevel.Warning), l => l.StartsWith("Shop free coins: no claim is open", StringComparison.Ordinal));

        // None left at all.
        Store.Seed(CountKey, 0);
        var empty = Load();
        Assert.Equal((0, Ten), empty.AddShopFreeClaimReward());
        Assert.Equal(25, empty.gold.Value);
    }

    [Fact]
    public void The_window_survives_a_restart_and_a_time_zone()
    {
        var p = Load();
        p.AddShopFreeClaimReward();
        GameClock.Advance(TimeSpan.FromMinutes(16));
        p.AddShopFreeClaimReward();

        var later = Load();

        Assert.Equal(3, later.ShopFreeClaimCount);
        Assert.Equal(Ten, later.shopCoinUserData.LastClaimTime);
        Assert.Equal(DateTimeKind.Utc, later.shopCoinUserData.LastClaimTime.Kind);
        // The second claim came at 16 minutes and the third opens at 30, leaving 14. Counting from
        // the latest claim would give a different wait.
        Assert.Equal(14 * 60f, later.GetRestoreShopClaimTime());
    }

    [Fact]
    public void A_window_start_stored_with_a_local_offset_is_read_as_the_same_moment()
    {
        // 17:00 at +07:00 is 10:00 UTC. Two claims left means three taken, so the next opens 45
        // minutes after that.
        Store.Seed(TimeKey, "\"2026-03-10T17:00:00+07:00\"");
        Store.Seed(CountKey, 2);

        var p = Load();

        Assert.Equal(Ten, p.shopCoinUserData.LastClaimTime);
        Assert.Equal(45 * 60f, p.GetRestoreShopClaimTime());
    }

    /// <summary>
    /// Kept as stored, the start would lie two days ahead and the wait would be three days. The
    /// load moves it to the present moment instead, so the wait is one day, and the count stays 0
    /// so that setting the clock back earns no claims.
    /// </summary>
    [Fact]
    public void A_clock_set_back_never_makes_the_wait_longer_than_a_whole_window()
    {
        var p = Load();
        for (var i = 0; i < 5; i++)
        {
            GameClock.Advance(TimeSpan.FromSeconds(p.GetRestoreShopClaimTime()));
            p.AddShopFreeClaimReward();
        }
        Assert.Equal(0, p.ShopFreeClaimCount);

        // The device's clock goes back two days.
        GameClock.UtcNow = Ten.AddDays(-2);
        Store.Writes.Clear();
        var back = Load();

        Assert.Equal(ShopCoinClaimType.NotAvailable, back.GetShopClaimType());
        Assert.Equal((float)TimeSpan.FromDays(1).TotalSeconds, back.GetRestoreShopClaimTime());
        Assert.Equal(new (string, object)[] { (TimeKey, "\"2026-03-08T10:00:00Z\"") }, Store.Writes);
        Assert.Contains(_log.At(LogLevel.Warning), l => l.Contains("lies ahead of the clock", StringComparison.Ordinal));

        // A day on that clock, and the claims are back.
        GameClock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(ShopCoinClaimType.Free, Load().GetShopClaimType());
    }

    [Theory]
    [InlineData("\"not a time\"")]
    [InlineData("{")]
    [InlineData("\"2026-13-45T99:00:00Z\"")]
    public void A_stored_window_start_that_cannot_be_read_opens_the_claims_and_the_next_claim_stores_a_good_one(string text)
    {
        Store.Seed(TimeKey, text);
        // With no claims stored, only the unreadable start can make the load offer the free claim
        // again.
        Store.Seed(CountKey, 0);

        var p = Load();

        Assert.Equal(ShopCoinClaimType.Free, p.GetShopClaimType());
        Assert.NotEmpty(_log.At(LogLevel.Warning));
        Assert.Equal((4, Ten), p.AddShopFreeClaimReward());
        Assert.Equal(Ten, PlayerPrefX.GetDateTime(TimeKey));
    }

    /// <summary>
    /// The window began an hour before the frozen time, so it is still running and the stored count
    /// is not refilled. The load clamps what it reads, 9 to 5 and -3 to 0, and warns, but leaves
    /// the stored number as it was.
    /// </summary>
    [Theory]
    [InlineData(9, 5, true)]
    [InlineData(-3, 0, true)]
    [InlineData(5, 5, false)]
    [InlineData(0, 0, false)]
    public void A_stored_count_outside_0_to_5_reads_as_the_nearest(int stored, int read, bool warned)
    {
        Store.Seed(TimeKey, "\"2026-03-10T09:00:00Z\"");
        Store.Seed(CountKey, stored);

        var p = Load();

        Assert.Equal(read, p.ShopFreeClaimCount);
        Assert.Equal(warned, _log.At(LogLevel.Warning).Any(l => l.Contains(CountKey, StringComparison.Ordinal)));
        Assert.Equal(stored, Store.GetInt(CountKey, 99));
    }

    [Fact]
    public void Taking_a_claim_with_none_left_keeps_the_count_at_0()
    {
        Store.Seed(TimeKey, "\"2026-03-10T09:00:00Z\"");
        Store.Seed(CountKey, 0);
        var data = new ShopFreeCoinUserData();
        data.Init();

        // This calls the record directly, without the profile's check that a claim is open, so the
        // record must itself stop at 0 and keep the window's start.
        Assert.Equal((0, Ten.AddHours(-1)), data.ClaimFreeCoin());
        // The default of 99 would show up if the key were missing, so a 0 here is really stored.
        Assert.Equal(0, Store.GetInt(CountKey, 99));
    }

    [Fact]
    public void The_profile_has_an_empty_record_until_it_is_loaded()
    {
        var p = new UserDataSO();

        // Without a load the record has no claims and no start time, which reads as not available
        // and not as a fresh install with five claims.
        Assert.Equal(0, p.ShopFreeClaimCount);
        Assert.Equal(ShopCoinClaimType.NotAvailable, p.GetShopClaimType());
        Assert.True(PlayerPrefX.IsNever(p.shopCoinUserData.LastClaimTime));
    }
}
