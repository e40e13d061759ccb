/*
 * Pins down the seven-day login reward kept in the user profile: which day is on offer, how far it
 * has been claimed, what is stored and how long until the next one. A test sets the frozen game
 * clock, starts a profile, claims, then moves the clock and asks again, either the same profile or
 * a second one that knows just what the first left in the store. Seeds and time have to be in
 * place before the profile starts.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Profile;
using Libs.Scripts;
using Main.Scripts;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Meta;

public sealed class DailyLoginTests : ProfileTestBase
{
    private static readonly DateTime Noon = new(2026, 12, 25, 12, 0, 0, DateTimeKind.Utc);
    private const string Key = "Daily_Time_Key";

    /// <summary>
    /// Field initialisers run before the base constructor, so time already stands still when the
    /// base sets up. Bangkok is 7 hours ahead of UTC: 23:59 UTC on the 25th and 00:01 UTC on the
    /// 26th are both the 26th there, so a rule that counted local days would fail around midnight.
    /// </summary>
    private readonly IDisposable _clock = GameClock.Freeze(Noon, TimeZoneInfo.FindSystemTimeZoneById("Asia/Bangkok"));
    private readonly ThreadLog _log = new();

    public override void Dispose()
    {
        _log.Dispose();
        _clock.Dispose();
        base.Dispose();
    }

    private static (int Day, DailyLoginState State) Offer(UserDataSO p) => p.CanClaimDailyReward();

    [Fact]
    public void A_fresh_install_offers_day_1_and_its_claim_stores_the_record_in_its_member_order()
    {
        var p = StartQuietly();
        Assert.Equal((0, DailyLoginState.Available), Offer(p));
        Assert.True(p.IsFreeDailyReward);

        p.ClaimDailyReward(new Day1Reward().GetReward());

        Assert.Equal(100, p.gold.Value);
        // The stamp is the midnight that began the claim's UTC day, not the noon of the claim, and
        // the day is a zero-based index, so day 1 is stored as 0. Comparing the whole text fixes
        // the member names as well as their order.
        Assert.Equal("{\"savedTime\":\"2026-12-25T00:00:00Z\",\"loginState\":1,\"dayHasClaimed\":0}", PlayerPrefs.GetString(Key));
        Assert.Equal((0, DailyLoginState.NormalClaimed), Offer(p));
        Assert.False(p.IsFreeDailyReward);
        // The countdown runs to the next UTC midnight.
        Assert.Equal(12 * 3600f, p.GetRestoreDailyTime(), 1f);
    }

    [Fact]
    public void The_free_and_the_ad_claim_of_one_day_and_no_third_free_one()
    {
        var p = StartQuietly();
        p.ClaimDailyReward(new RewardData(RewardType.Gold, 100));
        // Nothing in the call says which kind of claim it is. The state already reached decides:
        // the first call leads to NormalClaimed, the second to AdClaimed.
        p.ClaimDailyReward(new RewardData(RewardType.Gold, 100));
        Assert.Equal(200, p.gold.Value);
        Assert.Equal((0, DailyLoginState.AdClaimed), Offer(p));

        // Reloaded later the same day, the day stays done.
        GameClock.Advance(TimeSpan.FromHours(11.9));
        // 11.9 hours after noon is 23:54, still the same UTC day. InitDailyData makes this profile
        // read its stored record again.
        p.InitDailyData();
        Assert.Equal((0, DailyLoginState.AdClaimed), Offer(p));
        Assert.False(p.IsFreeDailyReward);
    }

    [Theory]
    // Claim attempts (hours after the 25th's UTC midnight) and the day each takes, −1 when none is open: the track
    // moves one day per UTC day however many days pass, and wraps after day 7.
    [InlineData(new[] { 12.0, 36.0, 60.0, 84.0, 108.0, 132.0, 156.0, 180.0 }, new[] { 0, 1, 2, 3, 4, 5, 6, 0 })]
    [InlineData(new[] { 12.0, 23.99, 24.01, 47.99 }, new[] { 0, -1, 1, -1 })]
    [InlineData(new[] { 1.0, 200.0, 900.0 }, new[] { 0, 1, 2 })]
    public void The_track_moves_a_day_per_utc_day_missed_days_do_not_reset_it_and_it_wraps_after_day_7(double[] hours, int[] taken)
    {
        var midnight = new DateTime(2026, 12, 25, 0, 0, 0, DateTimeKind.Utc);
        for (var i = 0; i < hours.Length; i++)
        {
            // A new profile for each attempt leaves the stored record as the carrier of progress.
            // In the last row, 200 and 900 hours are 2 January 08:00 and 31 January 12:00, yet the
            // days taken are 1 and 2, since a gap of any length counts as one step.
            GameClock.UtcNow = midnight.AddHours(hours[i]);
            var p = StartQuietly();
            var (day, state) = Offer(p);
            if (taken[i] < 0)
            {
                Assert.NotEqual(DailyLoginState.Available, state);
                continue;
            }
            Assert.Equal((taken[i], DailyLoginState.Available), (day, state));
            p.ClaimDailyReward(new RewardData(RewardType.Gold, 1));
            Assert.Equal(taken[i], p.dailyData.dayClaimedIndex);
        }
    }

    [Fact]
    public void A_claim_at_23_59_and_one_at_00_01_take_two_consecutive_days()
    {
        GameClock.UtcNow = new DateTime(2026, 12, 25, 23, 59, 0, DateTimeKind.Utc);
        var p = StartQuietly();
        p.ClaimDailyReward(new RewardData(RewardType.Gold, 100));
        Assert.Equal(60f, p.GetRestoreDailyTime(), 0.5f);

        GameClock.UtcNow = new DateTime(2026, 12, 26, 0, 1, 0, DateTimeKind.Utc);
        var later = StartQuietly();
        Assert.Equal((1, DailyLoginState.Available), Offer(later));
        later.ClaimDailyReward(new RewardData(RewardType.Hammer, 1));
        // The second claim replaces the record: the stamp moves on a day, and the state is 1 again
        // because a new day starts with its own first claim.
        Assert.Equal("{\"savedTime\":\"2026-12-26T00:00:00Z\",\"loginState\":1,\"dayHasClaimed\":1}", PlayerPrefs.GetString(Key));
    }

    [Fact]
    public void The_next_day_opens_just_after_the_utc_midnight_that_follows_the_claim()
    {
        var p = StartQuietly();
        p.ClaimDailyReward(new RewardData(RewardType.Gold, 100));
        // The day opens strictly after midnight. At exactly 00:00 the countdown already reads 0
        // while the claimed day is still reported, and one millisecond later index 1 opens, so a
        // zero countdown alone does not mean that a claim is open.
        GameClock.UtcNow = new DateTime(2026, 12, 26, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal((0, DailyLoginState.NormalClaimed), Offer(p));
        Assert.Equal(0f, p.GetRestoreDailyTime());
        GameClock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal((1, DailyLoginState.Available), Offer(p));
    }

    [Fact]
    public void A_clock_set_back_keeps_the_track_and_opens_the_next_day_at_the_coming_midnight()
    {
        var p = StartQuietly();
        p.ClaimDailyReward(new RewardData(RewardType.Gold, 100));
        p.ClaimDailyReward(new RewardData(RewardType.Gold, 100));
        var stored = PlayerPrefs.GetString(Key);

        // The stored date, the 25th, now lies five days ahead. The loaded profile behaves as if
        // the claim were made today, so at most the 2 hours to midnight remain (7,200 s and 1 s of
        // slack), while the stored text is left as it was.
        GameClock.UtcNow = new DateTime(2026, 12, 20, 22, 0, 0, DateTimeKind.Utc);
        var back = StartQuietly();
        Assert.Contains(_log.At(LogLevel.Warning), l => l.Contains("ahead of today"));
        Assert.Equal((0, DailyLoginState.AdClaimed), Offer(back));
        Assert.InRange(back.GetRestoreDailyTime(), 0f, 2 * 3600f + 1f);
        Assert.Equal(stored, PlayerPrefs.GetString(Key));

        GameClock.UtcNow = new DateTime(2026, 12, 21, 0, 0, 1, DateTimeKind.Utc);
        Assert.Equal((1, DailyLoginState.Available), Offer(back));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"savedTime\":\"yesterday\",\"loginState\":1,\"dayHasClaimed\":2}")]
    [InlineData("[1,2,3]")]
    public void A_stored_record_that_cannot_be_read_offers_day_1_with_a_warning_and_stays_until_the_next_claim(string text)
    {
        Store.Seed(Key, text);
        var p = StartQuietly();
        Assert.Equal((0, DailyLoginState.Available), Offer(p));
        Assert.Contains(_log.At(LogLevel.Warning), l => l.Contains("Daily login"));
        Assert.Equal(text, PlayerPrefs.GetString(Key));
        Assert.DoesNotContain(Store.Writes, w => w.Key == Key);

        p.ClaimDailyReward(new RewardData(RewardType.Gold, 100));
        Assert.Equal(0, PlayerPrefX.GetRecord<DailySavedData>(Key)!.dayHasClaimed);
    }

    [Theory]
    [InlineData(-7, 1, -1, 0)]
    [InlineData(9, 1, 2, 2)]
    [InlineData(3, 9, 3, 3)]
    public void Stored_values_out_of_their_range_are_held_to_it(int storedDay, int storedState, int day, int offered)
    {
        // Each row bends one value. Day -7 is held at -1, nothing claimed yet, so index 0 is
        // offered. Day 9 wraps to 9 - 7 = 2 and, stamped today, is still the day reported. In the
        // last row day 3 is valid and stays, and the state 9 is what draws the warning.
        Store.Seed(Key, $"{{\"savedTime\":\"2026-12-25T00:00:00Z\",\"loginState\":{storedState},\"dayHasClaimed\":{storedDay}}}");
        var p = StartQuietly();
        Assert.Equal(day, p.dailyData.dayClaimedIndex);
        Assert.InRange(Offer(p).Day, 0, 6);
        Assert.Equal(offered, Offer(p).Day);
        Assert.Contains(_log.At(LogLevel.Warning), l => l.Contains("Daily login"));
    }

    [Fact]
    public void The_daily_badge_shows_while_the_free_claim_is_open_and_counts_down_to_the_next_utc_day()
    {
        var p = StartQuietly();
        Assert.Equal(new BadgeView(true, 0f), LobbyBadgeRules.CheckDaily(p));
        p.ClaimDailyReward(new RewardData(RewardType.Gold, 100));
        var after = LobbyBadgeRules.RedrawDaily(p);
        Assert.False(after.Shown);
        Assert.Equal(12 * 3600f, after.Countdown, 1f);

        // Another run claimed meanwhile: only a check (which reloads) sees it.
        GameClock.UtcNow = Noon.AddDays(1);
        Assert.True(LobbyBadgeRules.CheckDaily(p).Shown);
        var other = StartQuietly();
        other.ClaimDailyReward(new RewardData(RewardType.Hammer, 1));
        Assert.True(LobbyBadgeRules.RedrawDaily(p).Shown);
        Assert.False(LobbyBadgeRules.CheckDaily(p).Shown);
    }

    [Fact]
    public void The_track_gives_coins_three_boosters_and_three_chests_each_call_a_new_array()
    {
        var track = DailyTrack.Build();
        Assert.Equal(7, track.Length);
        Assert.Equal(new[] { new RewardData(RewardType.Gold, 100) }, track[0].GetReward());
        Assert.Equal(new[] { RewardType.Hammer, RewardType.Rocket, RewardType.Swap }, track[1..4].Select(t => t.GetReward().Single().rewardType));
        Assert.Equal(new[] { ChestType.None, ChestType.None, ChestType.None, ChestType.None, ChestType.Bronze, ChestType.Silver, ChestType.Gold },
            track.Select(t => t.GetChestType()));
        Assert.NotSame(track[0].GetReward(), track[0].GetReward());
    }
}
