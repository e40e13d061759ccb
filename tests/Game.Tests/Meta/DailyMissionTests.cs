/*
 * Checks what the profile keeps for the daily missions under three stored keys: a JSON record of
 * counters and claims, the star count and the free-star flag. Starting a profile reads them and,
 * when the record's stamp belongs to an earlier UTC day, resets all three. Tests therefore set the
 * clock and seed the store first, then start a profile, act on it, and often start a second one
 * that stands for the next launch and shows what was really stored.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Profile;
using Libs.Scripts;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Meta;

/// <summary>The daily missions' profile rules on a fixed UTC clock: the record, the claims, the chests, the free stars, the day change and the badge.</summary>
public sealed class DailyMissionTests : ProfileTestBase
{
    /// <summary>
    /// At UTC+14, noon UTC on the 10th is already 02:00 on the 11th, so local and UTC dates differ
    /// in the middle of the tests' usual day.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The keys are written out here instead of read from the profile's constants. A key changed
    /// there would cut players off from their stored day, and these tests would then fail.
    /// </summary>
    private const string RecordKey = "User_Mission_Daily";
    private const string StarKey = "User_Mission_Star_Daily";
    private const string FreeKey = "User_Free_Star_Daily";

    // A zone far from UTC, so that a day counted on the local clock would show.
    private readonly IDisposable _clock = GameClock.Freeze(Noon, TimeZoneInfo.FindSystemTimeZoneById("Pacific/Kiritimati"));
    private readonly ThreadLog _log = new();

    public override void Dispose()
    {
        _log.Dispose();
        _clock.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds the record exactly as the profile writes it, so it serves both as a seed and as
    /// expected text. The two lists are comma-separated indexes: "4,5" gives [4,5] and an empty
    /// string gives [].
    /// </summary>
    private static string Record(int tools, int cups, int spins, string missions, string rewards, string stamp) =>
        $"{{\"toolUsed\":{tools},\"cupsCollected\":{cups},\"numberOfSpin\":{spins},\"claimedMissions\":[{missions}],\"claimedRewards\":[{rewards}],\"timeStamp\":\"{stamp}\"}}";

    [Fact]
    public void A_fresh_install_stores_a_record_of_now_in_member_order_with_no_stars_and_the_free_stars_offered()
    {
        var p = Start();
        // Unlike the login record, which stores the midnight of its day, this stamp is the moment
        // itself, 12:00.
        Assert.Equal(Record(0, 0, 0, "", "", "2026-03-10T12:00:00Z"), Store.GetString(RecordKey));
        Assert.Equal(0, p.missionStars.Value);
        Assert.False(p.hasClaimedFreeStar.Value);
        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, Store.GetInt(FreeKey, -1));
        Assert.Empty(_log.At(LogLevel.Warning));
        // Every mission starts at PLAY: nothing reached.
        Assert.All(GameConstant.GetAllMissions(), m => Assert.False(p.IsMissionComplete(m)));
    }

    [Fact]
    public void The_table_pays_100_stars_and_its_milestones_are_30_70_and_100()
    {
        var missions = GameConstant.GetAllMissions();
        // The index of a mission equals its place in the array, which lets the tests here write
        // missions[4] for the mission with index 4.
        Assert.Equal(Enumerable.Range(0, 12), missions.Select(m => m.reward.index));
        // The sum equals the last milestone, so without the free stars the gold chest needs the
        // whole table.
        Assert.Equal(100, missions.Sum(m => m.reward.star));
        Assert.Equal(new[] { 30, 70, 100 }, GameConstant.GetRewardMileStone().Select(m => m.value));
        Assert.Equal(new[] { ChestType.Bronze, ChestType.Silver, ChestType.Gold }, GameConstant.GetRewardMileStone().Select(m => m.reward.GetChestType()));
        Assert.NotSame(missions, GameConstant.GetAllMissions());
    }

    [Fact]
    public void Counters_are_stored_at_every_change_and_read_back_by_the_next_start()
    {
        var p = StartQuietly();
        p.UseBooster(1);
        p.AddCupsCollected(6);
        p.AddCupsCollected(6);
        p.AddNumberOfSpin();
        // Four changes give four writes of the record; nothing waits for a later save that a
        // sudden exit could skip.
        Assert.Equal(4, Store.Writes.Count(w => w.Key == RecordKey));
        var again = Start();
        Assert.Equal((1, 12, 1), (again.ToolUsed, again.CupsCollected, again.NumberOfSpin));
    }

    [Fact]
    public void A_booster_use_and_a_spin_make_missions_4_and_9_claimable_and_each_pays_once_only()
    {
        var p = StartQuietly();
        p.UseBooster(0);
        p.AddNumberOfSpin();
        var missions = GameConstant.GetAllMissions();
        Assert.Equal(new[] { 4, 9 }, missions.Where(p.IsMissionComplete).Select(m => m.reward.index));
        var gold = p.gold.Value;
        p.ClaimDailyMission(missions[4].reward);
        p.ClaimDailyMission(missions[9].reward);
        Assert.Equal(gold + 20, p.gold.Value);
        Assert.Equal(10, p.missionStars.Value);

        // The claims go straight to the profile, with no button in between, so the rule of paying
        // once has to hold in the profile itself. The claimed index in the record is what stops
        // the second payment, also after a restart.
        p.ClaimDailyMission(missions[4].reward);
        p.ClaimDailyMission(missions[9].reward);
        Assert.Equal(gold + 20, p.gold.Value);
        Assert.Equal(10, p.missionStars.Value);
        Assert.Equal(10, Store.GetInt(StarKey));

        // The claims survive a restart: still paid, still only once.
        var again = Start();
        Assert.True(again.HasClaimedMissionReward(4));
        again.ClaimDailyMission(missions[4].reward);
        Assert.Equal(gold + 20, again.gold.Value);
    }

    [Fact]
    public void A_chest_lands_its_contents_once_and_is_remembered_as_opened()
    {
        var p = StartQuietly();
        var gold = p.gold.Value;
        var contents = new[] { new RewardData(RewardType.Gold, 120), new RewardData(RewardType.Rocket, 1) };
        p.ClaimMissionChestReward(new MissionChestReward(0, contents));
        p.ClaimMissionChestReward(new MissionChestReward(0, contents));
        Assert.Equal(gold + 120, p.gold.Value);
        Assert.Equal(2, p.GetBoosterAtIndex(2).Value);
        // The message is logged for the refused second call too, so its count tells how often a
        // claim was asked for, not how often one was paid.
        Assert.Equal(2, _log.At(LogLevel.Info).Count(l => l == "ClaimMissionChestReward"));
        Assert.True(Start().HasClaimedMissionChestReward(0));
        Assert.False(Start().HasClaimedMissionChestReward(1));
    }

    [Fact]
    public void The_free_stars_are_given_once_a_day()
    {
        // The stamp is from the morning of the same UTC day, so the start keeps the 28 seeded
        // stars, and 28 + 5 gives the 33 below.
        Store.Seed(RecordKey, Record(0, 0, 0, "", "", "2026-03-10T08:00:00Z"));
        Store.Seed(StarKey, 28);
        var p = StartQuietly();
        p.AddFreeStar();
        Assert.Equal(33, p.missionStars.Value);
        Assert.True(p.hasClaimedFreeStar.Value);
        Assert.Equal(1, Store.GetInt(FreeKey));
        p.AddFreeStar();
        Assert.Equal(33, p.missionStars.Value);
        Assert.True(DailyMissionBadge.ShouldShow(p)); // the bronze chest is reached

        var again = Start();
        again.AddFreeStar();
        Assert.Equal(33, again.missionStars.Value);

        // Exactly 00:00 UTC on the 11th, which already counts as the new day. The stars begin
        // again at 0, so the next gift leaves 5, not 38.
        GameClock.UtcNow = Noon.Date.AddDays(1);
        var tomorrow = Start();
        Assert.False(tomorrow.hasClaimedFreeStar.Value);
        tomorrow.AddFreeStar();
        Assert.Equal(5, tomorrow.missionStars.Value);
    }

    [Fact]
    public void The_free_stars_are_stored_as_taken_before_any_screen_hears_of_them()
    {
        Store.Seed(RecordKey, Record(0, 0, 0, "", "", "2026-03-10T08:00:00Z"));
        var p = StartQuietly();
        // Setting the flag calls its subscribers, and an exception from one of them leaves
        // AddFreeStar at that point. Whatever was not stored by then would be lost, so both writes
        // must come before the notification.
        p.hasClaimedFreeStar.Subcribe(_ => throw new InvalidOperationException("a screen whose widgets are gone"));

        Assert.Throws<InvalidOperationException>(p.AddFreeStar);

        // Both halves are kept: the next launch neither loses the stars nor offers them again.
        Assert.Equal(1, Store.GetInt(FreeKey));
        Assert.Equal(UserDataSO.FREE_STAR_REWARD, Store.GetInt(StarKey));
        Assert.True(Start().hasClaimedFreeStar.Value);
    }

    public static TheoryData<string, DateTime, bool> DayChanges => new()
    {
        // Stamp (as stored), now (UTC), whether a new day begins.
        { "2026-03-09T23:59:00Z", new DateTime(2026, 3, 9, 23, 59, 59, DateTimeKind.Utc), false },
        { "2026-03-09T23:59:00Z", new DateTime(2026, 3, 10, 0, 0, 1, DateTimeKind.Utc), true },
        { "2026-03-10T00:00:00Z", new DateTime(2026, 3, 10, 23, 59, 59, DateTimeKind.Utc), false },
        // Stored with the local offset of +14:00: 2026-03-10 09:00 local is 2026-03-09 19:00 UTC.
        { "2026-03-10T09:00:00+14:00", new DateTime(2026, 3, 9, 23, 0, 0, DateTimeKind.Utc), false },
        { "2026-03-10T09:00:00+14:00", new DateTime(2026, 3, 10, 1, 0, 0, DateTimeKind.Utc), true },
        // A stamp ahead of the clock (the clock was set back) keeps the day.
        { "2026-03-12T08:00:00Z", new DateTime(2026, 3, 10, 8, 0, 0, DateTimeKind.Utc), false },
        { "0001-01-01T00:00:00", new DateTime(2026, 3, 10, 8, 0, 0, DateTimeKind.Utc), true },
    };

    [Theory]
    [MemberData(nameof(DayChanges))]
    public void The_record_the_stars_and_the_free_flag_restart_after_UTC_midnight_not_before(string stamp, DateTime now, bool newDay)
    {
        // The clock and the seeds come before Start, since the day is judged while the profile
        // loads. Each seeded value is different from its fresh one, so a part that was not reset,
        // or was reset wrongly, shows up.
        GameClock.UtcNow = now;
        Store.Seed(RecordKey, Record(3, 60, 2, "4,5", "0", stamp));
        Store.Seed(StarKey, 40);
        Store.Seed(FreeKey, 1);
        Store.Seed("Gold_Key", 500);
        Store.Seed("Booster_Key_1", 4);
        var p = Start();
        Assert.Equal(newDay ? 0 : 3, p.ToolUsed);
        Assert.Equal(newDay ? 0 : 60, p.CupsCollected);
        Assert.Equal(newDay ? 0 : 2, p.NumberOfSpin);
        Assert.Equal(!newDay, p.HasClaimedMissionReward(4));
        Assert.Equal(!newDay, p.HasClaimedMissionChestReward(0));
        Assert.Equal(newDay ? 0 : 40, p.missionStars.Value);
        Assert.Equal(!newDay, p.hasClaimedFreeStar.Value);
        // The stars and the flag are also checked in the store: a reset held in memory alone would
        // bring yesterday's values back at the next launch.
        Assert.Equal(newDay ? 0 : 40, Store.GetInt(StarKey));
        Assert.Equal(newDay ? 0 : 1, Store.GetInt(FreeKey));
        // A new day writes an empty record stamped with the present time. Within the same day,
        // starting writes no record, so the old stamp stays.
        if (newDay) Assert.Equal(Record(0, 0, 0, "", "", PlayerPrefX.FormatDateTime(now)), Store.GetString(RecordKey));
        else Assert.DoesNotContain(Store.Writes, w => w.Key == RecordKey);
        // Coins and boosters already granted stay.
        Assert.Equal(500, p.gold.Value);
        Assert.Equal(4, p.GetBoosterAtIndex(1).Value);
    }

    [Fact]
    public void A_check_after_midnight_in_the_same_run_starts_the_new_day()
    {
        GameClock.UtcNow = new DateTime(2026, 3, 9, 23, 59, 0, DateTimeKind.Utc);
        var p = Start();
        p.UseBooster(0);
        p.AddFreeStar();
        // Kept to show that the new day brings a new star object. Whoever subscribed to the old
        // one must subscribe again, as the dialog does.
        var stars = p.missionStars;
        GameClock.UtcNow = new DateTime(2026, 3, 9, 23, 59, 59, DateTimeKind.Utc);
        p.InitUserMission();
        Assert.Equal(1, p.ToolUsed);
        // Midnight itself already belongs to the new day here, whereas the login reward opens just
        // after it.
        GameClock.UtcNow = new DateTime(2026, 3, 10, 0, 0, 0, DateTimeKind.Utc);
        p.InitUserMission();
        Assert.Equal(0, p.ToolUsed);
        Assert.Equal(0, p.missionStars.Value);
        Assert.False(p.hasClaimedFreeStar.Value);
        Assert.NotSame(stars, p.missionStars);
    }

    /// <summary>
    /// Four ways to fail: broken syntax, a list where an object is expected, text in place of a
    /// number, and a stamp that is no date.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "{broken",
        "[1,2,3]",
        "{\"toolUsed\":\"many\"}",
        "{\"timeStamp\":\"yesterday\"}",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_stored_record_that_cannot_be_read_starts_the_day_fresh_with_one_warning_and_loses_nothing_else(string text)
    {
        Store.Seed(RecordKey, text);
        Store.Seed(StarKey, 35);
        Store.Seed(FreeKey, 1);
        Store.Seed("Gold_Key", 250);
        var p = Start();
        Assert.Single(_log.At(LogLevel.Warning));
        Assert.Equal((0, 0, 0), (p.ToolUsed, p.CupsCollected, p.NumberOfSpin));
        // The bad record is replaced during the start, not at the next claim as with the login
        // record.
        Assert.Equal(Record(0, 0, 0, "", "", "2026-03-10T12:00:00Z"), Store.GetString(RecordKey));
        // The stars and the flag have keys of their own and are kept. An unreadable record empties
        // the counters and claims but is not treated as a change of day.
        Assert.Equal(35, p.missionStars.Value);
        Assert.True(p.hasClaimedFreeStar.Value);
        Assert.Equal(250, p.gold.Value);

        // The next start reads the record written in its place, without a word.
        Start();
        Assert.Single(_log.At(LogLevel.Warning));
    }

    [Theory]
    [InlineData(-4, 12, 3, 0, 12, 3)]
    [InlineData(2, -1, 3, 2, 0, 3)]
    [InlineData(2, 12, -7, 2, 12, 0)]
    public void A_record_with_lists_left_out_or_negative_counters_reads_as_empty_and_zero(int tools, int cups, int spins, int toolsRead, int cupsRead, int spinsRead)
    {
        // The first list is null and the second is missing. Each row makes one counter negative,
        // which reads as 0 while its neighbours keep their values.
        Store.Seed(RecordKey, $"{{\"toolUsed\":{tools},\"cupsCollected\":{cups},\"numberOfSpin\":{spins},\"claimedMissions\":null,\"timeStamp\":\"2026-03-10T08:00:00Z\"}}");
        var p = Start();
        Assert.Equal((toolsRead, cupsRead, spinsRead), (p.ToolUsed, p.CupsCollected, p.NumberOfSpin));
        Assert.False(p.HasClaimedMissionReward(0));
        // A claim has to add its index to the list that was null, so the profile must have put an
        // empty one in its place.
        p.ClaimDailyMission(new MissionReward(0, 5, 10));
        Assert.True(p.HasClaimedMissionReward(0));
        Assert.Single(_log.At(LogLevel.Warning));
    }

    /// <summary>
    /// The pairs sit on either side of a limit: 99 and 100 cups, 29 and 30 stars. With the bronze
    /// chest opened, 30 stars show nothing but 70 do, because silver is reached. In the last row
    /// the second tool use finishes a mission beyond the paid number 4.
    /// </summary>
    public static TheoryData<string, int, bool> Badges => new()
    {
        // The day (tools, cups, spins, paid missions, opened chests), the stars, whether the badge shows.
        { "0 0 0 - -", 0, false },
        { "1 0 0 - -", 0, true },
        { "1 0 0 4 -", 5, false },
        { "0 100 0 - -", 0, true },
        { "0 99 0 - -", 0, false },
        { "0 0 1 - -", 0, true },
        { "0 0 1 9 -", 29, false },
        { "0 0 1 9 -", 30, true },
        { "0 0 1 9 0", 30, false },
        { "0 0 1 9 0", 70, true },
        { "0 0 0 - 0,1,2", 100, false },
        { "2 0 0 4 -", 5, true },
    };

    [Theory]
    [MemberData(nameof(Badges))]
    public void The_mission_badge_shows_for_an_unpaid_finished_mission_or_a_reached_unopened_chest(string day, int stars, bool shown)
    {
        var parts = day.Split(' ');
        // The dash marks an empty list, which keeps five parts in each row for the split on
        // spaces.
        string List(string s) => s == "-" ? "" : s;
        Store.Seed(RecordKey, Record(int.Parse(parts[0]), int.Parse(parts[1]), int.Parse(parts[2]), List(parts[3]), List(parts[4]), "2026-03-10T08:00:00Z"));
        Store.Seed(StarKey, stars);
        var p = Start();
        Assert.Equal(shown, DailyMissionBadge.ShouldShow(p));
    }

    [Fact]
    public void The_badge_counts_down_to_the_next_UTC_midnight()
    {
        GameClock.UtcNow = new DateTime(2026, 3, 10, 23, 0, 0, DateTimeKind.Utc);
        // The whole number 1 asks for equality to one decimal place, unlike the 1f in the login
        // tests, which is a tolerance in seconds.
        Assert.Equal(3600f, DailyMissionBadge.SecondsToReset(), 1);
    }
}
