/*
 * Checks the rules behind the spin wheel without opening its dialog: which segment a roll lands
 * on, what a segment grants, how the count and window start are stored, what the lobby badge shows
 * and where the wheel should stop. The clock is frozen at Ten, so time moves only where a test
 * advances GameClock or sets UtcNow. A test either seeds the store and then loads a profile with
 * StartQuietly, or loads one first and spends its spins. Seeds have to be in place before the
 * load, because that is when the stored values are read and corrected.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Profile;
using Libs.Scripts;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Meta;

public sealed class SpinRecordTests : ProfileTestBase
{
    private static readonly DateTime Ten = new(2026, 12, 25, 10, 0, 0, DateTimeKind.Utc);
    private const string CountKey = "Spin_Count_Key";
    private const string TimeKey = "Spin_Time_Key";

    /// <summary>
    /// Bangkok is seven hours ahead of UTC, so the frozen instant reads 17:00 there. The stored
    /// strings below must still say 10:00 with a Z, which a slip into local time would break.
    /// </summary>
    private readonly IDisposable _clock = GameClock.Freeze(Ten, TimeZoneInfo.FindSystemTimeZoneById("Asia/Bangkok"));
    private readonly ThreadLog _log = new();

    public override void Dispose()
    {
        _log.Dispose();
        _clock.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Each_roll_value_lands_on_the_segment_the_weight_table_gives_it()
    {
        // The segments' roll ranges, from the weights 10, 5, 10, 30, 5, 10, 10, 20.
        var firsts = new[] { 0, 10, 15, 25, 55, 60, 70, 80, 100 };
        for (var roll = 0; roll < 100; roll++)
        {
            // Takes the last start that is not above the roll: 54 passes 0, 10, 15 and 25 and
            // gives 3, while 55 also passes 55 and gives 4. The closing 100 is not reached, as
            // rolls end at 99.
            var expected = Array.FindLastIndex(firsts, f => f <= roll);
            Assert.Equal(expected, UISpinWheel.GetRandomResultIndex(roll));
        }
        // The edges of the 30-wide segment, spelled out so that they do not rest on the search
        // above.
        Assert.Equal(3, UISpinWheel.GetRandomResultIndex(25));
        Assert.Equal(3, UISpinWheel.GetRandomResultIndex(54));
        Assert.Equal(4, UISpinWheel.GetRandomResultIndex(55));
        Assert.Equal(100, SpinWheelTable.Weights.Sum());
    }

    [Theory]
    [InlineData(0, 0, 1, 0, 0, 0)]
    [InlineData(1, 0, 0, 0, 0, 200)]
    [InlineData(2, 1, 0, 0, 0, 0)]
    [InlineData(3, 0, 0, 0, 0, 60)]
    [InlineData(4, 0, 0, 1, 0, 0)]
    [InlineData(5, 0, 0, 0, 0, 140)]
    [InlineData(6, 0, 0, 0, 1, 0)]
    [InlineData(7, 0, 0, 0, 0, 100)]
    [InlineData(8, 0, 0, 0, 0, 0)]
    [InlineData(-1, 0, 0, 0, 0, 0)]
    public void Each_segment_grants_its_reward_and_an_index_outside_the_wheel_grants_nothing(int index, int reroll, int hammer, int rocket, int swap, int coins)
    {
        var p = StartQuietly();
        // Boosters are compared with a snapshot because a profile may start with some, whereas
        // gold is compared with the bare reward and so has to start at 0.
        var before = Boosters(p);
        p.AddSpinReward(index);
        Assert.Equal(new[] { before[0] + reroll, before[1] + hammer, before[2] + rocket, before[3] + swap }, Boosters(p));
        Assert.Equal(coins, p.gold.Value);
    }

    [Fact]
    public void Three_spins_a_window_the_first_free_and_all_three_back_1440_minutes_after_the_first()
    {
        var p = StartQuietly();
        Assert.Equal(SpinType.Free, p.GetSpinType());
        Assert.True(p.IsAvailableSpin);

        p.ConsumeSpin();
        Assert.Equal(2, PlayerPrefs.GetInt(CountKey));
        Assert.Equal("\"2026-12-25T10:00:00Z\"", PlayerPrefs.GetString(TimeKey));
        Assert.Equal(SpinType.Ads, p.GetSpinType());
        Assert.Equal(1440 * 60f, p.GetRestoreSpinTime(), 1f);

        GameClock.Advance(TimeSpan.FromMinutes(30));
        p.ConsumeSpin();
        // The window keeps its start: the second spin does not move it.
        Assert.Equal("\"2026-12-25T10:00:00Z\"", PlayerPrefs.GetString(TimeKey));
        // 30 of the 1440 minutes are gone, which leaves 1410 minutes, or 84,600 seconds.
        Assert.Equal(1410 * 60f, p.GetRestoreSpinTime(), 1f);
        p.ConsumeSpin();
        Assert.Equal(SpinType.NotAvailable, p.GetSpinType());
        // A fourth spend with nothing left must leave the count at 0 and not take it to -1.
        p.ConsumeSpin();
        Assert.Equal(0, PlayerPrefs.GetInt(CountKey));

        // One minute short of the window's end the spins are still gone. At exactly 1440 minutes
        // they are back, so the end itself counts as elapsed.
        GameClock.UtcNow = Ten.AddMinutes(1439);
        Assert.Equal(SpinType.NotAvailable, LoadAgain().GetSpinType());
        GameClock.UtcNow = Ten.AddMinutes(1440);
        var back = LoadAgain();
        Assert.Equal(SpinType.Free, back.GetSpinType());
        Assert.Equal(0f, back.GetRestoreSpinTime());
        // Loading writes nothing; the next spin opens the new window.
        Assert.Empty(Store.Writes);
        back.ConsumeSpin();
        Assert.Equal("\"2026-12-26T10:00:00Z\"", PlayerPrefs.GetString(TimeKey));
    }

    private UserDataSO LoadAgain() => StartQuietly();

    [Fact]
    public void A_window_start_ahead_of_the_clock_starts_now_and_a_bad_count_is_held_to_its_range()
    {
        // Both values are bad here: the start lies after the frozen clock and is stored again as
        // now, and the count of 7 is cut to 3. Each correction leaves its own warning.
        Store.Seed(TimeKey, "\"2027-03-01T00:00:00Z\"");
        Store.Seed(CountKey, 7);
        var p = StartQuietly();
        Assert.Equal(3, p.spinUserData.SpinCount);
        Assert.Equal(1440 * 60f, p.GetRestoreSpinTime(), 1f);
        Assert.Equal("\"2026-12-25T10:00:00Z\"", PlayerPrefs.GetString(TimeKey));
        Assert.Contains(_log.At(LogLevel.Warning), l => l.Contains("ahead of the clock"));
        Assert.Contains(_log.At(LogLevel.Warning), l => l.Contains(CountKey));
    }

    [Theory]
    [InlineData(-2, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    public void A_stored_count_inside_the_window_is_held_to_0_to_3(int stored, int count)
    {
        // An hour before the frozen clock, so the window is still open and the stored count is
        // used instead of a refill.
        Store.Seed(TimeKey, "\"2026-12-25T09:00:00Z\"");
        Store.Seed(CountKey, stored);
        Assert.Equal(count, StartQuietly().spinUserData.SpinCount);
        // Only a changed count is logged: -2 and 4 warn, 1 and 3 do not.
        Assert.Equal(stored is < 0 or > 3, _log.At(LogLevel.Warning).Any(l => l.Contains(CountKey)));
    }

    [Fact]
    public void An_unreadable_window_start_counts_as_no_window()
    {
        Store.Seed(TimeKey, "\"the day before\"");
        // In an open window a count of 0 would mean NotAvailable, so Free below shows that the
        // count is dropped along with the start.
        Store.Seed(CountKey, 0);
        var p = StartQuietly();
        Assert.Equal(SpinType.Free, p.GetSpinType());
    }

    [Fact]
    public void The_spin_badge_shows_while_the_free_spin_is_open_and_counts_down_to_the_windows_end()
    {
        var p = StartQuietly();
        Assert.Equal(new BadgeView(true, 0f), LobbyBadgeRules.CheckSpin(p));
        p.ConsumeSpin();
        var after = LobbyBadgeRules.RedrawSpin(p);
        Assert.False(after.Shown);
        Assert.Equal(1440 * 60f, after.Countdown, 1f);

        GameClock.UtcNow = Ten.AddMinutes(1440);
        // A redraw reads the record as it stands; the check reloads it and the spins are back.
        Assert.False(LobbyBadgeRules.RedrawSpin(p).Shown);
        Assert.Equal(new BadgeView(true, 0f), LobbyBadgeRules.CheckSpin(p));
    }

    [Theory]
    [InlineData(400f, 2, 1176f, 1209f)]
    [InlineData(0f, 0, 366f, 399f)]
    [InlineData(360f, 7, 1041f, 1074f)]
    public void The_target_lies_6_to_39_degrees_into_the_segment_after_at_least_one_more_turn(float from, int index, float low, float high)
    {
        // In the first row segment 2 starts at 90, 6 degrees in is 96, and three full turns make
        // 1176. That is 776 past 400: the nearer 816 would also clear one turn, but it is not the
        // expected angle.
        Assert.Equal(low, UISpinWheel.TargetAngle(index, from, 6f), 0.01f);
        Assert.Equal(high, UISpinWheel.TargetAngle(index, from, 39f), 0.01f);
        Assert.Equal(index, UISpinWheel.Segment(UISpinWheel.TargetAngle(index, from, 6f)));
        Assert.Equal(index, UISpinWheel.Segment(UISpinWheel.TargetAngle(index, from, 39f)));
        Assert.True(UISpinWheel.TargetAngle(index, from, 6f) - from >= 360f);
    }
}
