/*
 * Pins number rules used around the board: camera angle, time texts, level lists, reward rolls,
 * result screen heights and layer masks, then the ageing of streaks and of effects. xUnit builds a
 * new instance of a test class for each case and disposes it afterwards, so each case has its own
 * EngineHost. Formulas are checked with tables of input and result. Timed behaviour is checked by
 * stepping frames to just before and just after a limit.
 */
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Board;

public sealed class GameUtilsTests : IDisposable
{
    private readonly EngineHost _host = new(new HostOptions { Seed = 1 });

    public void Dispose()
    {
        // The clock is static and outlives the instance, so it is reset here to keep a changed
        // time from reaching the next test.
        GameClock.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// r is the ratio after the wide rule, and the angle is 159.024r² - 180.163r + 59.526, at most
    /// 10.6. For 9:16, r = 0.5625 gives 50.32 - 101.34 + 59.53, about 8.50. The rule makes a step:
    /// 0.75 becomes 0.6 and gives 8.68, while 0.7 stays as it is and hits the cap.
    /// </summary>
    [Theory]
    [InlineData(9f / 16f, 0.5625f, 8.50f)]
    [InlineData(9f / 19.5f, 0.46154f, 10.25f)]
    [InlineData(0.75f, 0.6f, 8.68f)]            // 4:3 and wider are divided by 1.25 first
    [InlineData(1.0f, 0.8f, 10.6f)]             // formula 17.2: capped
    [InlineData(0.7f, 0.7f, 10.6f)]             // just below the wide rule: formula 11.3, capped
    [InlineData(0.3f, 0.3f, 10.6f)]             // very narrow: capped
    public void Camera_field_of_view_follows_the_screen_ratio_and_is_capped(float ratio, float r, float expected)
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            Assert.Equal(expected, GameUtils.GetCameraFOV(ratio), 0.01f);
            // The log carries the angle before the cap, so it can differ from the returned one: at
            // 0.7 the method returns 10.6 but logs about 11.33. Split at spaces, the message has
            // the ratio at index 2 and the angle at index 3.
            var fov = 159.024f * r * r - 180.163f * r + 59.526f;
            Assert.Contains(log.Lines, l => l.Message.StartsWith("RedFlag ratio ", StringComparison.Ordinal)
                && Math.Abs(float.Parse(l.Message.Split(' ')[2]) - r) < 1e-4f
                && Math.Abs(float.Parse(l.Message.Split(' ')[3]) - fov) < 1e-3f);
        }
        finally
        {
            // The log is static too, so the sink is taken off even when an assertion throws.
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// Seconds are cut, not rounded, so 59.9 shows 59. Hours run on past 24 and may take three
    /// digits. With showMinute the hours are dropped, so 3725 seconds, which is 1h 2m 5s, reads 02m
    /// 05s. Negative and NaN input count as zero.
    /// </summary>
    [Theory]
    [InlineData(3725f, false, "01 : 02 : 05")]
    [InlineData(3725f, true, "02m 05s")]
    [InlineData(59.9f, true, "00m 59s")]
    [InlineData(59.9f, false, "00 : 00 : 59")]
    [InlineData(0f, false, "00 : 00 : 00")]
    [InlineData(86399f, false, "23 : 59 : 59")]
    [InlineData(360000f, false, "100 : 00 : 00")]
    [InlineData(-5f, false, "00 : 00 : 00")]
    [InlineData(float.NaN, true, "00m 00s")]
    public void FormatTime_texts(float seconds, bool showMinute, string text) =>
        Assert.Equal(text, GameUtils.FormatTime(seconds, showMinute));

    /// <summary>
    /// Two units are shown: minutes and seconds below 3600, hours and minutes from there on. So
    /// 3725 loses its 5 seconds, and 3599.9 stays 59m 59s instead of rounding up to an hour.
    /// </summary>
    [Theory]
    [InlineData(125f, "02m 05s")]
    [InlineData(3600f, "01h 00m")]
    [InlineData(3725f, "01h 02m")]
    [InlineData(3599.9f, "59m 59s")]
    [InlineData(0f, "00m 00s")]
    [InlineData(90000f, "25h 00m")]
    [InlineData(-1f, "00m 00s")]
    public void NewFormatTime_texts(float seconds, string text) => Assert.Equal(text, GameUtils.NewFormatTime(seconds));

    /// <summary>
    /// At exactly midnight the answer is a full day, not zero. The frozen local zone is nine hours
    /// ahead, so a count by local time would show: 22:30:15 UTC is 07:30:15 there, which would
    /// leave 16:29:45 instead of 01:29:45.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05T22:30:15", "01:29:45")]
    [InlineData("2024-03-05T00:00:00", "1.00:00:00")]
    [InlineData("2024-12-31T23:59:59.5", "00:00:00.5")]
    public void Time_till_the_next_day_counts_to_midnight_utc(string utcNow, string expected)
    {
        // The local zone must not matter: the day ends at UTC midnight.
        using var _ = GameClock.Freeze(DateTime.SpecifyKind(DateTime.Parse(utcNow), DateTimeKind.Utc),
            TimeZoneInfo.CreateCustomTimeZone("Test+09", TimeSpan.FromHours(9), "Test", "Test"));
        Assert.Equal(TimeSpan.Parse(expected), GameUtils.GetTimeDurationTillNextDay());
    }

    /// <summary>
    /// Entries may have spaces around them, and those that are no integer, such as x or the blank
    /// after a last comma, are skipped without ending the list. The null row leaves the key unset.
    /// </summary>
    [Theory]
    [InlineData(null, new int[0])]
    [InlineData("", new int[0])]
    [InlineData("7", new[] { 7 })]
    [InlineData("1,2,30", new[] { 1, 2, 30 })]
    [InlineData("4, x ,6,", new[] { 4, 6 })]
    [InlineData("-3,12", new[] { -3, 12 })]
    public void LoadListLevel_reads_comma_separated_integers(string? stored, int[] expected)
    {
        if (stored is not null) PlayerPrefs.SetString("levels", stored);
        Assert.Equal(expected, GameUtils.LoadListLevel("levels"));
        // Reading must not tidy up or rewrite the stored text.
        if (stored is not null) Assert.Equal(stored, PlayerPrefs.GetString("levels"));
    }

    /// <summary>
    /// The weights are 50, 30 and 20, so the running totals are 50, 80 and 100. The rolls below sit
    /// on both sides of these edges.
    /// </summary>
    private static readonly RewardGrant[] Table =
    {
        new(new RewardData(RewardType.Gold, 10), 50),
        new(new RewardData(RewardType.Hammer, 1), 30),
        new(new RewardData(RewardType.Rocket, 2), 20),
    };

    /// <summary>
    /// A row wins when the roll is strictly below its running total: 49 is below 50 and gives Gold,
    /// while 50 is not and goes on to Hammer, whose total is 80. Rolls below zero give nothing.
    /// </summary>
    [Theory]
    [InlineData(0, RewardType.Gold, 10)]
    [InlineData(49, RewardType.Gold, 10)]
    [InlineData(50, RewardType.Hammer, 1)]
    [InlineData(79, RewardType.Hammer, 1)]
    [InlineData(80, RewardType.Rocket, 2)]
    [InlineData(99, RewardType.Rocket, 2)]
    [InlineData(100, RewardType.Empty, 0)]      // at the table's total: nothing
    [InlineData(101, RewardType.Empty, 0)]
    [InlineData(-1, RewardType.Empty, 0)]
    public void GetReward_picks_the_first_row_whose_running_total_passes_the_roll(int roll, RewardType type, int amount) =>
        Assert.Equal(new RewardData(type, amount), GameUtils.GetReward(roll, Table));

    [Fact]
    public void GetReward_of_no_table_is_empty()
    {
        Assert.Equal(new RewardData(RewardType.Empty, 0), GameUtils.GetReward(10, null));
        Assert.Equal(new RewardData(RewardType.Empty, 0), GameUtils.GetReward(10, Array.Empty<RewardGrant>()));
    }

    /// <summary>
    /// Ratios 0.75 and 1.2 share one set of heights, while narrower screens get larger ones. In
    /// each row the lose height is the booster height plus 12.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 275.99686f, 287.99686f, 0.0018615723f)]
    [InlineData(1.2f, 275.99686f, 287.99686f, 0.0018615723f)]
    [InlineData(0.5625f, 275.99688f, 287.99688f, 0.001875f)]
    [InlineData(0.5f, 305.265f, 317.265f, 42.685f)]
    [InlineData(0.4615385f, 323.28f, 335.28f, 68.95f)]
    public void Result_screen_heights_follow_the_screen_ratio(float ratio, float booster, float lose, float leave)
    {
        Assert.Equal(booster, GameConstant.GetDefautlBoosterHeight(ratio), 0.01f);
        Assert.Equal(lose, GameConstant.GetLoseBoosterHeight(ratio), 0.01f);
        Assert.Equal(leave, GameConstant.GetLeaveHeight(ratio), 0.01f);
    }

    [Fact]
    public void Ray_cast_masks_match_the_layer_numbers()
    {
        Assert.Equal(1 << GameConstant.BASE_NUMBER_LAYER, GameConstant.BASE_LAYER);
        Assert.Equal(1 << GameConstant.DISABLE_NUMBER_LAYER, GameConstant.DISABLE_LAYER);
        Assert.Equal(1 << GameConstant.AD_NUMBER_LAYER, GameConstant.AD_LAYER);
        // The literal values catch a layer number and its mask being changed together, which the
        // shift checks above would let through.
        Assert.Equal(new[] { 128, 256, 512, 1024, 4096, 16384 },
            new[] { GameConstant.BASE_LAYER, GameConstant.GRAB_LAYER, GameConstant.TRAY_LAYER, GameConstant.DISABLE_LAYER, GameConstant.BLOCKER_LAYER, GameConstant.AD_LAYER });
    }
}

public sealed class StreakHandlerTests : IDisposable
{
    private readonly EngineHost _host = new(new HostOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    // Ages the streak every frame, as the level controller does.
    private sealed class StreakDriver : Component
    {
        public readonly StreakHandler Streak = new();
        protected override void Update() => Streak.UpdateStreak(Time.DeltaTime);
    }

    [Fact]
    public void Two_steps_three_seconds_apart_keep_the_streak_and_it_ends_four_seconds_after_the_last()
    {
        var driver = new GameObject("streak").AddComponent<StreakDriver>();
        var streak = driver.Streak;
        var dropped = new List<int>();
        // Subscribing does not report the current value: the list expected at the end starts with
        // 1, not with the initial 0.
        streak.counter.Subcribe(dropped.Add);

        _host.StepFrames(1);
        streak.AddStreak();
        _host.StepSeconds(3f);
        streak.AddStreak();
        Assert.Equal(2, streak.counter.Value);
        // The second step sets the cooldown back to its full value and does not add to the second
        // or so that was left.
        Assert.Equal(GameConstant.STREAK_COOLDOWN, streak.cooldownCounter.Value);

        // Counted from the second step, 3.9 seconds is still inside the cooldown and 3.9 + 0.2 =
        // 4.1 is past it.
        _host.StepSeconds(3.9f);
        Assert.Equal(2, streak.counter.Value);
        _host.StepSeconds(0.2f);
        Assert.Equal(0, streak.counter.Value);
        Assert.Equal(new[] { 1, 2, 0 }, dropped);
    }

    [Fact]
    public void Without_a_streak_time_changes_nothing()
    {
        var streak = new StreakHandler();
        var calls = 0;
        streak.cooldownCounter.Subcribe(_ => calls++);
        // 600 steps of 1/60 make ten seconds, well past the cooldown. The idle counter must
        // neither sink below zero nor notify anyone.
        for (var i = 0; i < 600; i++) streak.UpdateStreak(1 / 60f);
        Assert.Equal(0, streak.counter.Value);
        Assert.Equal(0f, streak.cooldownCounter.Value);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void One_long_frame_past_the_cooldown_ends_the_streak_at_once()
    {
        var streak = new StreakHandler();
        streak.AddStreak();
        streak.UpdateStreak(10f);
        Assert.Equal(0, streak.counter.Value);
    }
}

public sealed class SelfDestructiveEntityTests : IDisposable
{
    private readonly EngineHost _host = new(new HostOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The frame counts stop short of five seconds: 19 × 0.25 = 4.75, 9 × 0.5 = 4.5 and 294 / 60 =
    /// 4.9. The test then steps the rest of the way to 5.1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 19)]
    [InlineData(0.5f, 9)]
    [InlineData(1f / 60f, 294)]
    public void An_effect_removes_itself_after_five_seconds_and_not_before(float frame, int framesAlive)
    {
        var effect = new GameObject("confetti");
        // The child shows that removing the effect takes its whole subtree along.
        var child = new GameObject("spark", effect.Transform);
        effect.AddComponent<SelfDestructiveEntity>();

        _host.StepFrames(framesAlive, frame);
        Assert.True(effect.Exists());

        _host.StepSeconds(5.1f - framesAlive * frame, frame);
        Assert.False(effect.Exists());
        Assert.False(child.Exists());
        Assert.Equal(0, _host.FailureCount);
    }

    [Fact]
    public void A_paused_game_keeps_its_effects()
    {
        var effect = new GameObject("confetti");
        effect.AddComponent<SelfDestructiveEntity>();
        // Ten seconds at time scale zero is twice the lifetime, yet none of it may count. Once the
        // scale is 1 again, the effect still has its full five seconds to live.
        Time.TimeScale = 0f;
        _host.StepSeconds(10f);
        Assert.True(effect.Exists());
        Time.TimeScale = 1f;
        _host.StepSeconds(5.05f);
        Assert.False(effect.Exists());
    }
}
