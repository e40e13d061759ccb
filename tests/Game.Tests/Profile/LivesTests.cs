/*
 * Drives the life rules of the profile directly, without a screen, on a frozen clock set by local
 * hour and minute. Moving the clock does not change the heart count by itself; the count is worked
 * out when a profile starts and when CalculateHeart runs. One wait of 15 minutes, counted from the
 * first spend, brings back the whole stock of five. Infinite time is instead compared with the
 * clock whenever it is asked for. Starting another profile on the same store stands for a restart,
 * so values have to be seeded before the start.
 */
using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Profile;

/// <summary>The lives on the local clock: spending, the 15-minute refill, coins and ads, and infinite hours.</summary>
public sealed class LivesTests : ProfileTestBase
{
    // A zone seven hours ahead of UTC, so that a local reading and a UTC one never agree by accident.
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Cafe+7", TimeSpan.FromHours(7), "Cafe+7", "Cafe+7");
    private static readonly DateTime Day = new(2026, 3, 14);

    private readonly IDisposable _clock;

    /// <summary>
    /// The clock is frozen before a test body runs, because starting a profile already compares the
    /// stored wait with the current time.
    /// </summary>
    public LivesTests() => _clock = GameClock.Freeze(At(10, 0), Zone);

    public override void Dispose()
    {
        _clock.Dispose();
        base.Dispose();
    }

    /// <summary>The UTC moment the local clock reads <paramref name="hour"/>:<paramref name="minute"/> on the test's day.</summary>
    private static DateTime At(int hour, int minute, int days = 0) =>
        DateTime.SpecifyKind(Day.AddDays(days).AddHours(hour - 7).AddMinutes(minute), DateTimeKind.Utc);

    /// <summary>
    /// At takes the zone's seven hours off, so local 10:00 is set as 03:00 UTC. Local 1:00 falls on
    /// the previous UTC day, at 18:00.
    /// </summary>
    private static void SetLocal(int hour, int minute, int days = 0) => GameClock.UtcNow = At(hour, minute, days);

    /// <summary>
    /// Builds the expected text with the game's own converter and the frozen zone, so stored
    /// moments can be compared as exact strings.
    /// </summary>
    private static string LocalText(int hour, int minute, int days = 0) =>
        PlayerPrefX.ToJsonDateTime(GameClock.ToLocal(At(hour, minute, days)));

    private string StoredWaitStart => Store.GetString(UserDataSO.SAVE_TIME_KEY);

    [Fact]
    public void A_fresh_install_has_five_lives_and_nothing_stored_for_them()
    {
        var p = StartQuietly();
        Assert.Equal(5, p.HeartCount.Value);
        Assert.False(p.IsHeartConsume);
        Assert.False(p.IsEmptyHeart);
        // Five is only the default here; the key appears with the first real change.
        Assert.False(Store.HasKey(UserDataSO.HEART_COUNT_KEY));
        Assert.Equal(0f, p.GetRestoreHeartTime());
    }

    [Fact]
    public void Two_spends_in_one_wait_keep_its_start_and_the_whole_stock_is_back_fifteen_minutes_after_the_first()
    {
        var p = StartQuietly();

        Assert.True(p.ConsumeHeart());
        Assert.Equal(4, p.HeartCount.Value);
        Assert.Equal(LocalText(10, 0), StoredWaitStart);

        SetLocal(10, 5);
        Assert.True(p.ConsumeHeart());
        Assert.Equal(3, p.HeartCount.Value);
        Assert.Equal(LocalText(10, 0), StoredWaitStart);
        Assert.Equal(3, Store.GetInt(UserDataSO.HEART_COUNT_KEY));
        // Five of the fifteen minutes are gone, which leaves 600 seconds. The second spend did not
        // extend the wait.
        Assert.Equal(600f, p.GetRestoreHeartTime(), 0.01f);

        SetLocal(10, 14);
        p.CalculateHeart();
        Assert.Equal(3, p.HeartCount.Value);

        // The boundary counts as over: nothing comes back at 14 minutes, and at 15 both hearts
        // return together.
        SetLocal(10, 15);
        p.CalculateHeart();
        Assert.Equal(5, p.HeartCount.Value);
        Assert.Equal(3, Store.GetInt(UserDataSO.HEART_COUNT_KEY)); // the refill by time is not written
    }

    [Fact]
    public void The_wait_survives_a_restart_of_the_game()
    {
        var first = StartQuietly();
        first.ConsumeHeart();
        first.ConsumeHeart();

        SetLocal(10, 10);
        var second = Start();
        Assert.Equal(3, second.HeartCount.Value);
        Assert.Equal(300f, second.GetRestoreHeartTime(), 0.01f);

        SetLocal(10, 16);
        // Sixteen minutes after the first spend, the start alone restores the stock, without a
        // call of CalculateHeart.
        Assert.Equal(5, Start().HeartCount.Value);
    }

    [Fact]
    public void A_spend_after_a_finished_wait_starts_a_new_one()
    {
        Store.Seed(UserDataSO.SAVE_TIME_KEY, LocalText(10, 0));
        Store.Seed(UserDataSO.HEART_COUNT_KEY, 2);
        SetLocal(10, 20);
        var p = StartQuietly();
        Assert.Equal(5, p.HeartCount.Value);

        p.ConsumeHeart();

        Assert.Equal(4, p.HeartCount.Value);
        // The finished wait's start must be replaced. If 10:00 stayed in the store, the next
        // calculation would return the new heart at once.
        Assert.Equal(LocalText(10, 20), StoredWaitStart);
    }

    [Fact]
    public void A_coin_refill_during_a_wait_does_not_restart_it()
    {
        var p = StartQuietly();
        p.ConsumeHeart();                // 10:00, the wait starts
        SetLocal(10, 5);
        p.gold.Value = GameConstant.REFILL_COST;
        p.ReFillHeart();
        Assert.Equal(5, p.HeartCount.Value);
        SetLocal(10, 8);
        p.ConsumeHeart();

        Assert.Equal(4, p.HeartCount.Value);
        // Coins filled the stock but did not end the wait begun at 10:00. The heart spent at 10:08
        // joins it and is back after 7 minutes, not 15.
        Assert.Equal(LocalText(10, 0), StoredWaitStart);
        SetLocal(10, 15);
        p.CalculateHeart();
        Assert.Equal(5, p.HeartCount.Value);
    }

    [Fact]
    public void A_full_stock_takes_no_heart_and_writes_nothing_and_an_empty_one_spends_nothing()
    {
        var p = StartQuietly();
        p.AddHeart();
        p.ReFillHeart();
        Assert.Equal(5, p.HeartCount.Value);
        Assert.Empty(Store.Writes);

        for (var i = 0; i < 5; i++) Assert.True(p.ConsumeHeart());
        Assert.True(p.IsEmptyHeart);
        Assert.False(p.CanStartLevel);
        // Emptied so that the next check sees only writes made by the refused spend.
        Store.Writes.Clear();
        Assert.False(p.ConsumeHeart());
        Assert.Equal(0, p.HeartCount.Value);
        Assert.Empty(Store.Writes);

        p.AddHeart();
        Assert.Equal(1, p.HeartCount.Value);
        // Exactly one write: an added heart stores the count and leaves the start of the wait
        // alone.
        Assert.Equal(new (string, object)[] { (UserDataSO.HEART_COUNT_KEY, 1) }, Store.Writes);
    }

    [Fact]
    public void The_heart_count_tells_its_listeners_only_of_changes()
    {
        var p = StartQuietly();
        var heard = new List<int>();
        p.HeartCount.Subcribe(heard.Add);

        p.CalculateHeart();
        p.ConsumeHeart();
        p.CalculateHeart();
        p.ReFillHeart();

        // Neither calculation changes the count, the first with a full stock and the second within
        // the wait. Only the spend (4) and the refill (5) are heard.
        Assert.Equal(new[] { 4, 5 }, heard);
    }

    /// <summary>
    /// The second row crosses midnight: 22:00 plus 3 hours is 1:00 with a day offset of 1.
    /// </summary>
    public static TheoryData<int, int, int, int> Grants => new()
    {
        // local hour of the grant, hours granted, and the local end: hour and day offset
        { 10, 6, 16, 0 },
        { 22, 3, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void Infinite_lives_end_hours_after_the_grant(int hour, int hours, int endHour, int endDay)
    {
        SetLocal(hour, 0);
        var p = StartQuietly();

        p.AddPurchaseReward(new PurchaseReward { infiniteLifeHour = hours });

        Assert.Equal(LocalText(endHour, 0, endDay), Store.GetString(UserDataSO.INFINITE_TIME_KEY));
        Assert.True(p.IsInInfiniteLifeMode);
    }

    [Fact]
    public void Infinite_hours_stack_on_the_time_left_and_start_afresh_once_it_has_run_out()
    {
        var p = StartQuietly();
        var announced = new List<DateTime>();
        p.OnInfiniteTimeActivated += announced.Add;

        p.AddPurchaseReward(new PurchaseReward { infiniteLifeHour = 6 });   // 10:00 -> 16:00
        SetLocal(11, 0);
        p.AddPurchaseReward(new PurchaseReward { infiniteLifeHour = 2 });   // 11:00 -> 18:00
        // The two hours are added to the end at 16:00, not to the present 11:00, which would have
        // given 13:00.
        Assert.Equal(LocalText(18, 0), Store.GetString(UserDataSO.INFINITE_TIME_KEY));
        SetLocal(20, 0);
        // The mode ends by the clock alone; no calculation has to run first.
        Assert.False(p.IsInInfiniteLifeMode);
        p.AddPurchaseReward(new PurchaseReward { infiniteLifeHour = 3, coin = 100 });   // 20:00 -> 23:00

        Assert.Equal(LocalText(23, 0), Store.GetString(UserDataSO.INFINITE_TIME_KEY));
        Assert.Equal(new[] { 16, 18, 23 }, announced.Select(t => t.Hour));
        Assert.All(announced, t => Assert.Equal(DateTimeKind.Local, t.Kind));
        Assert.Equal(100, p.gold.Value);
        Assert.Equal(5, p.HeartCount.Value);
    }

    [Fact]
    public void During_infinite_lives_a_spend_succeeds_and_takes_nothing_and_an_empty_stock_may_still_start_a_level()
    {
        var p = StartQuietly();
        // The hearts have to go before the grant, because spends during infinite time take nothing
        // and the stock would stay full.
        for (var i = 0; i < 5; i++) p.ConsumeHeart();
        p.AddPurchaseReward(new PurchaseReward { infiniteLifeHour = 1 });
        Store.Writes.Clear();

        Assert.True(p.ConsumeHeart());
        Assert.Equal(0, p.HeartCount.Value);
        Assert.Empty(Store.Writes);
        Assert.True(p.IsEmptyHeart);
        Assert.True(p.CanStartLevel);

        SetLocal(11, 0);
        Assert.True(p.IsInInfiniteLifeMode); // the last moment still counts
        SetLocal(11, 1);
        Assert.False(p.IsInInfiniteLifeMode);
        // The 15-minute wait is long over too, but nothing has recalculated the count, and a spend
        // does not do so itself. The stock is therefore still empty and the spend is refused.
        Assert.False(p.ConsumeHeart());
    }

    [Fact]
    public void Absurdly_many_hours_end_at_the_calendars_last_moment_without_a_failure()
    {
        var p = StartQuietly();
        // About 245,000 years, far beyond the last date a DateTime can hold. The second grant adds
        // to an end already at that limit, and the restart below must be able to read the stored
        // end back.
        p.AddPurchaseReward(new PurchaseReward { infiniteLifeHour = int.MaxValue });
        p.AddPurchaseReward(new PurchaseReward { infiniteLifeHour = int.MaxValue });
        Assert.True(p.IsInInfiniteLifeMode);
        Assert.True(Start().IsInInfiniteLifeMode);
    }

    [Fact]
    public void A_clock_set_back_before_the_waits_start_keeps_the_stored_count_until_the_wait_is_over_again()
    {
        var p = StartQuietly();
        p.ConsumeHeart();
        p.ConsumeHeart();

        SetLocal(8, 0);    // two hours back
        p.CalculateHeart();
        Assert.Equal(3, p.HeartCount.Value);
        // The wait still ends at 10:15, so from 8:00 there are two hours and fifteen minutes left.
        // The time is not cut down to the usual 900 seconds.
        Assert.Equal(2 * 3600f + 900f, p.GetRestoreHeartTime(), 0.01f);
        Assert.True(p.ConsumeHeart());
        Assert.Equal(LocalText(10, 0), StoredWaitStart);

        SetLocal(10, 15);
        p.CalculateHeart();
        Assert.Equal(5, p.HeartCount.Value);
    }

    [Fact]
    public void A_clock_set_forward_by_days_refills_and_ends_the_infinite_hours()
    {
        var p = StartQuietly();
        p.AddPurchaseReward(new PurchaseReward { infiniteLifeHour = 2 });
        // One minute past the end of the infinite hours, so that the spends below really take
        // hearts and start a wait.
        SetLocal(12, 1);
        for (var i = 0; i < 5; i++) p.ConsumeHeart();

        SetLocal(10, 0, days: 3);
        p.CalculateHeart();

        Assert.Equal(5, p.HeartCount.Value);
        Assert.False(p.IsInInfiniteLifeMode);
        Assert.Equal(0f, p.GetRestoreHeartTime());
    }

    /// <summary>
    /// Three ways to fail: text that is not JSON, a quoted date with impossible parts, and a string
    /// without its closing quote. Without a readable start no wait is running, so the stock is full
    /// despite the stored count of 1.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("\"2026-13-40T99:00:00+07:00\"")]
    [InlineData("\"broken")]
    public void An_unreadable_stored_moment_counts_as_never_with_one_warning(string stored)
    {
        Store.Seed(UserDataSO.SAVE_TIME_KEY, stored);
        Store.Seed(UserDataSO.HEART_COUNT_KEY, 1);
        using var log = new ThreadLog();

        var p = StartQuietly();
        p.CalculateHeart();
        p.CalculateHeart();

        Assert.Equal(5, p.HeartCount.Value);
        // The start and both calculations meet the same bad text, yet it is reported once.
        Assert.Single(log.At(LogLevel.Warning), w => w.Contains(UserDataSO.SAVE_TIME_KEY, StringComparison.Ordinal));
        Assert.Equal(stored, StoredWaitStart); // kept until a spend writes a good one

        p.ConsumeHeart();
        Assert.Equal(LocalText(10, 0), StoredWaitStart);
    }

    [Fact]
    public void A_fresh_install_and_stored_counts_at_either_end_read_without_a_warning()
    {
        using var log = new ThreadLog();
        Assert.Equal(5, StartQuietly().HeartCount.Value);
        // Five minutes into a wait, so the stored count is used as it is. With the wait over, a
        // stored 0 would read as 5.
        Store.Seed(UserDataSO.SAVE_TIME_KEY, LocalText(9, 55));
        foreach (var count in new[] { 0, 5 })
        {
            Store.Seed(UserDataSO.HEART_COUNT_KEY, count);
            Assert.Equal(count, StartQuietly().HeartCount.Value);
        }
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_moment_stored_without_an_offset_is_read_on_the_local_clock()
    {
        Store.Seed(UserDataSO.SAVE_TIME_KEY, "\"2026-03-14T09:50:00\"");
        Store.Seed(UserDataSO.HEART_COUNT_KEY, 2);
        var p = StartQuietly();
        Assert.Equal(2, p.HeartCount.Value);
        // Read as local time, the wait began ten minutes ago and has 300 seconds left. Read as
        // UTC, 09:50 would be 16:50 here, still in the future.
        Assert.Equal(300f, p.GetRestoreHeartTime(), 0.01f);
    }

    [Fact]
    public void Another_unreadable_moment_is_warned_about_again()
    {
        Store.Seed(UserDataSO.SAVE_TIME_KEY, "soon");
        using var log = new ThreadLog();
        var p = StartQuietly();
        Store.Seed(UserDataSO.SAVE_TIME_KEY, "later");
        p.CalculateHeart();
        p.CalculateHeart();
        // Two warnings from three readings: the report is held back only while the unreadable text
        // stays the same, not for the key as a whole.
        Assert.Equal(2, log.At(LogLevel.Warning).Count(w => w.Contains(UserDataSO.SAVE_TIME_KEY, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(42, 5)]
    public void A_stored_count_outside_the_stock_reads_as_the_nearest_it_could_be(int stored, int read)
    {
        // The wait has to be still running, or the refill would hide how the stored count was
        // read.
        Store.Seed(UserDataSO.SAVE_TIME_KEY, LocalText(9, 55));
        Store.Seed(UserDataSO.HEART_COUNT_KEY, stored);
        using var log = new ThreadLog();

        Assert.Equal(read, StartQuietly().HeartCount.Value);
        Assert.Contains(log.At(LogLevel.Warning), w => w.Contains(UserDataSO.HEART_COUNT_KEY, StringComparison.Ordinal));
        // The limit applies to the value in memory; reading does not correct the store.
        Assert.Equal(stored, Store.GetInt(UserDataSO.HEART_COUNT_KEY));
    }
}
