/*
 * Checks the stored form of booleans, long integers, date times and records that PlayerPrefX keeps
 * in the preference store. Tests usually write through PlayerPrefX and look at the raw entry
 * through PlayerPrefs, or plant a raw entry and read it through PlayerPrefX, so a mistake that
 * cancels out in a round trip still shows. Broken entries must give a default, never or no record,
 * and stay stored as they were. The host and the clock's local zone are reached through statics:
 * the host has to exist before a preference is touched, and the zone must be set before a local
 * time is written or read.
 */
using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Profile;

public sealed class StoredEncodingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own host. The cases reuse
    /// keys such as "flag" and "when", and some of them rely on finding nothing there.
    /// </summary>
    private readonly EngineHost _host = new(new HostOptions { Seed = 1 });

    public void Dispose()
    {
        // The local zone is static and would otherwise carry over into tests that run later.
        GameClock.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// Hours and minutes must have the same sign: (-3, -30) is -03:30, while (-3, 30) would come
    /// out as -02:30.
    /// </summary>
    private static TimeZoneInfo FixedZone(int hours, int minutes) =>
        TimeZoneInfo.CreateCustomTimeZone($"Test{hours:+00;-00}{minutes:00}", new TimeSpan(hours, minutes, 0), "Test", "Test");

    // Central-European-like rules: +01:00 in winter, +02:00 from the last Sunday of March to the last Sunday of October.
    private static TimeZoneInfo SummerTimeZone()
    {
        // The rule covers all years and adds one hour in summer. Week 5 means the last such
        // weekday of the month, and the 1 January dates carry just the time of day. The start is
        // given in winter time (02:00) and the end in summer time (03:00), so both fall at 01:00
        // UTC.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));
        return TimeZoneInfo.CreateCustomTimeZone("TestSummer", TimeSpan.FromHours(1), "Test", "Test", "Test summer", new[] { rule });
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Booleans_are_stored_as_one_or_zero(bool value, int stored)
    {
        PlayerPrefX.SetBool("flag", value);
        // The fallback -7 is neither 0 nor 1, so a flag that was not stored cannot pass. The next
        // line uses the opposite value as its default for the same reason.
        Assert.Equal(stored, PlayerPrefs.GetInt("flag", -7));
        Assert.Equal(value, PlayerPrefX.GetBool("flag", !value));
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void A_boolean_is_true_only_for_a_stored_one(int? stored, bool defaultValue, bool expected)
    {
        // A null case leaves the key absent, which is when the default counts. A stored 2 or -1
        // reads false even with a default of true. The last check shows that reading does not
        // create the key.
        if (stored is { } v) PlayerPrefs.SetInt("flag", v);
        Assert.Equal(expected, PlayerPrefX.GetBool("flag", defaultValue));
        Assert.Equal(stored is not null, PlayerPrefs.HasKey("flag"));
    }

    [Theory]
    [InlineData(long.MinValue, "-9223372036854775808")]
    [InlineData(long.MaxValue, "9223372036854775807")]
    [InlineData(-1L, "-1")]
    [InlineData(0L, "0")]
    [InlineData(638450000000000000L, "638450000000000000")]
    public void Long_integers_are_stored_as_their_decimal_text(long value, string text)
    {
        PlayerPrefX.SetLong("big", value);
        Assert.Equal(text, PlayerPrefs.GetString("big", "?"));
        Assert.Equal(value, PlayerPrefX.GetLong("big", 42));
    }

    /// <summary>
    /// The fourth text is one more than long.MaxValue, so it overflows and counts as unreadable. An
    /// absent key gives the default quietly, while stored empty text gives it with a warning. A
    /// leading plus sign is accepted.
    /// </summary>
    [Theory]
    [InlineData(null, 42L, false)]
    [InlineData("", 42L, true)]
    [InlineData("12x", 42L, true)]
    [InlineData("9223372036854775808", 42L, true)]
    [InlineData("+5", 5L, false)]
    [InlineData("-17", -17L, false)]
    public void A_long_that_is_missing_or_unreadable_gives_the_default_and_keeps_the_text(string? stored, long expected, bool warned)
    {
        using var log = new ThreadLog();
        if (stored is not null) PlayerPrefs.SetString("big", stored);
        Assert.Equal(expected, PlayerPrefX.GetLong("big", 42));
        if (stored is not null) Assert.Equal(stored, PlayerPrefs.GetString("big", "?"));
        // Unreadable text is named in a warning, with its key.
        Assert.Equal(warned, log.At(LogLevel.Warning).Any(m => m.Contains("'big'") && m.Contains($"'{stored}'")));
    }

    /// <summary>
    /// The kind decides the ending: Z for UTC, an offset for local, nothing for unspecified. Local
    /// time at zero offset is written +00:00 and not Z, so the kind can be told apart when read.
    /// Trailing zeros of the fraction are dropped: 5,000,000 ticks are half a second and give .5,
    /// and 10 ticks are a microsecond and give .000001.
    /// </summary>
    public static TheoryData<DateTime, int, int, string> DateTimeTexts => new()
    {
        { new DateTime(2024, 3, 5, 7, 7, 9, DateTimeKind.Utc).AddTicks(5_000_000), 0, 0, "\"2024-03-05T07:07:09.5Z\"" },
        { new DateTime(2024, 3, 5, 7, 7, 9, DateTimeKind.Utc), 0, 0, "\"2024-03-05T07:07:09Z\"" },
        { new DateTime(2024, 12, 31, 23, 59, 59, DateTimeKind.Utc).AddTicks(9_999_999), 0, 0, "\"2024-12-31T23:59:59.9999999Z\"" },
        { new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Local).AddTicks(1_234_567), 7, 0, "\"2024-03-05T14:07:09.1234567+07:00\"" },
        { new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Local).AddTicks(1_200_000), -3, -30, "\"2024-03-05T14:07:09.12-03:30\"" },
        { new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Local), 0, 0, "\"2024-03-05T14:07:09+00:00\"" },
        { new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Local), 5, 45, "\"2024-03-05T14:07:09+05:45\"" },
        { new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Local).AddTicks(10), 14, 0, "\"2024-03-05T14:07:09.000001+14:00\"" },
        { new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Local), -12, 0, "\"2024-03-05T14:07:09-12:00\"" },
        { DateTime.MinValue, 7, 0, "\"0001-01-01T00:00:00\"" },
        { new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Unspecified), 7, 0, "\"2024-03-05T14:07:09\"" },
    };

    [Theory]
    [MemberData(nameof(DateTimeTexts))]
    public void Date_times_are_stored_as_json_strings_with_their_zone(DateTime time, int zoneHours, int zoneMinutes, string text)
    {
        // Has to come before the write, because the offset in the text is taken from this zone.
        GameClock.LocalZone = FixedZone(zoneHours, zoneMinutes);
        PlayerPrefX.SetDateTime("when", time);
        Assert.Equal(text, PlayerPrefs.GetString("when"));

        var back = PlayerPrefX.GetDateTime("when");
        Assert.Equal(time.Ticks, back.Ticks);
        // Checked separately because DateTime equality compares ticks and ignores the kind.
        Assert.Equal(time.Kind, back.Kind);
    }

    [Theory]
    [InlineData(1, 15, "+01:00")]
    [InlineData(7, 15, "+02:00")]
    public void A_local_time_carries_the_offset_of_its_own_date(int month, int day, string offset)
    {
        // The offset must follow the date being written, not today's: 15 January gets +01:00 and
        // 15 July gets +02:00, whenever the test runs.
        GameClock.LocalZone = SummerTimeZone();
        var text = PlayerPrefX.ToJsonDateTime(new DateTime(2024, month, day, 12, 0, 0, DateTimeKind.Local));
        Assert.Equal($"\"2024-{month:00}-{day:00}T12:00:00{offset}\"", text);
    }

    /// <summary>
    /// The stored offset is taken off to reach UTC, then the local zone is added. In the second
    /// case 14:07:09 at +07:00 is 07:07:09 UTC, which is 04:07:09 at -03:00. The last two cases
    /// cross midnight, one backwards and one forwards. The fourth text has no quotes and is still
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("\"2024-03-05T14:07:09.1234567+07:00\"", 7, "2024-03-05T14:07:09.1234567")]
    [InlineData("\"2024-03-05T14:07:09.1234567+07:00\"", -3, "2024-03-05T04:07:09.1234567")]
    [InlineData("\"2024-03-05T01:00:00-05:00\"", 2, "2024-03-05T08:00:00")]
    [InlineData("2024-03-05T01:00:00+01:00", 0, "2024-03-05T00:00:00")]
    [InlineData("\"2024-03-05T14:07:09+14:00\"", -12, "2024-03-04T12:07:09")]
    [InlineData("\"2024-03-05T01:00:00-12:00\"", 14, "2024-03-06T03:00:00")]
    public void A_time_with_an_offset_reads_back_as_local_time(string stored, int zoneHours, string localWallClock)
    {
        GameClock.LocalZone = FixedZone(zoneHours, 0);
        var time = PlayerPrefX.ParseJsonDateTime(stored);
        Assert.Equal(DateTimeKind.Local, time.Kind);
        Assert.Equal(localWallClock, time.ToString("yyyy-MM-dd'T'HH:mm:ss.FFFFFFF"));
    }

    [Fact]
    public void A_time_ending_in_z_stays_utc_whatever_the_local_zone()
    {
        // A zone far from UTC makes a wrong conversion visible: 23:30 would turn into 08:30 on the
        // next day.
        GameClock.LocalZone = FixedZone(9, 0);
        var time = PlayerPrefX.ParseJsonDateTime("\"2024-03-05T23:30:00.25Z\"");
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.Equal(new DateTime(2024, 3, 5, 23, 30, 0, DateTimeKind.Utc).AddMilliseconds(250), time);
    }

    /// <summary>
    /// The last case is a JSON string with nothing in it, which differs from empty stored text but
    /// means the same.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\"\"")]
    public void An_empty_or_missing_date_time_is_never(string? stored)
    {
        using var log = new ThreadLog();
        if (stored is not null) PlayerPrefs.SetString("when", stored);
        var time = PlayerPrefX.GetDateTime("when");
        Assert.Empty(log.At(LogLevel.Warning)); // nothing is wrong with it
        Assert.True(PlayerPrefX.IsNever(time));
        Assert.Equal(PlayerPrefX.Never, time);
        // Every "have n minutes passed" test holds against never.
        Assert.True((GameClock.UtcNow - time).TotalMinutes >= 60 * 24 * 365);
    }

    /// <summary>
    /// Among the cases are month 13, an offset of 25 hours, an object in place of a string, a
    /// missing closing quote and letters in the offset. Midnight of year 1 at +07:00 is well
    /// formed, but in UTC it lies before DateTime.MinValue.
    /// </summary>
    [Theory]
    [InlineData("\"yesterday\"")]
    [InlineData("\"2024-13-05T00:00:00Z\"")]
    [InlineData("\"2024-03-05T00:00:00+25:00\"")]
    [InlineData("{\"a\":1}")]
    [InlineData("\"2024-03-05T00:00:00")]
    [InlineData("\"0001-01-01T00:00:00+07:00\"")]
    [InlineData("\"2024-13-05T00:00:00+07:00\"")]
    [InlineData("\"2024-03-05T00:00:00+0a:00\"")]
    [InlineData("\"2024-03-05T00:00:00+07:a0\"")]
    [InlineData("\"2024-03-05T00:00:00\\x\"")]                  // not a JSON string: a broken escape
    public void A_broken_date_time_reads_as_never_and_is_left_as_it_was(string stored)
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            PlayerPrefs.SetString("when", stored);
            Assert.Equal(PlayerPrefX.Never, PlayerPrefX.GetDateTime("when"));
            Assert.Equal(stored, PlayerPrefs.GetString("when"));
            // The log has to quote the stored text, so that a damaged entry can be recognised from
            // it.
            Assert.True(log.Contains(stored));
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave the sink registered in
            // the static log.
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// A base class, so that the tests cover inherited fields; these are written before those of
    /// the derived class.
    /// </summary>
    public class SampleBase
    {
        /// <summary>
        /// The initial value matters: it is what a record keeps when its text has no such member.
        /// </summary>
        public int version = 1;
    }

    /// <summary>
    /// Holds one field for each shape the tests need: number, enum, list, date time, text and a
    /// nested value record. Reordering or renaming the fields changes the expected text below.
    /// </summary>
    public sealed class SampleState : SampleBase
    {
        public int day;
        public RewardType kind;
        public List<int> claimed = new();
        public DateTime lastClaim;
        public string note = "";
        public RewardData prize;

        // Not a field: not part of the stored text.
        public int DoubleDay => day * 2;
    }

    [Fact]
    public void A_record_is_written_with_its_fields_in_declaration_order()
    {
        var record = new SampleState
        {
            version = 2,
            day = 3,
            kind = RewardType.Gold,
            claimed = { 1, 2 },
            lastClaim = new DateTime(2024, 3, 5, 7, 7, 9, DateTimeKind.Utc),
            note = "a+b é <ok>",
            prize = new RewardData(RewardType.Hammer, 2),
        };
        PlayerPrefX.SetRecord("state", record);
        Assert.Equal(
            "{\"version\":2,\"day\":3,\"kind\":4,\"claimed\":[1,2],\"lastClaim\":\"2024-03-05T07:07:09Z\",\"note\":\"a+b é <ok>\",\"prize\":{\"rewardType\":1,\"amount\":2}}",
            PlayerPrefs.GetString("state"));
    }

    [Fact]
    public void A_record_reads_back_from_members_in_any_order()
    {
        // Same offset as in the stored text, so the wall clock time stays 14:07:09.5 after
        // conversion to local time.
        GameClock.LocalZone = FixedZone(7, 0);
        // The members are out of order, also inside prize, and one is unknown; it must be skipped
        // without spoiling the rest. No version is given.
        PlayerPrefs.SetString("state",
            "{\"prize\":{\"amount\":25,\"rewardType\":4},\"note\":\"hi\",\"lastClaim\":\"2024-03-05T14:07:09.5+07:00\",\"unknown\":[1],\"claimed\":[5,6],\"kind\":2,\"day\":7}");
        var record = PlayerPrefX.GetRecord<SampleState>("state");

        Assert.NotNull(record);
        Assert.Equal(7, record.day);
        Assert.Equal(RewardType.Rocket, record.kind);
        Assert.Equal(new[] { 5, 6 }, record.claimed);
        Assert.Equal(DateTimeKind.Local, record.lastClaim.Kind);
        Assert.Equal(new DateTime(2024, 3, 5, 14, 7, 9).AddMilliseconds(500).Ticks, record.lastClaim.Ticks);
        Assert.Equal("hi", record.note);
        Assert.Equal(new RewardData(RewardType.Gold, 25), record.prize);
        Assert.Equal(1, record.version); // absent member: the record's own default
    }

    [Fact]
    public void A_record_round_trips_through_its_stored_text()
    {
        GameClock.LocalZone = FixedZone(-3, -30);
        // Picks values that are easy to lose: a zone with a negative half hour, a time one tick
        // past the second, and a note whose quotes and line break need escaping.
        var record = new SampleState
        {
            day = 6,
            kind = RewardType.Empty,
            claimed = { 0, 1, 2, 3, 4, 5 },
            lastClaim = new DateTime(2023, 11, 30, 23, 59, 59, DateTimeKind.Local).AddTicks(1),
            note = "\"quoted\"\n",
        };
        var text = PlayerPrefX.ToJsonRecord(record);
        var back = PlayerPrefX.ParseJsonRecord<SampleState>(text);
        Assert.NotNull(back);
        // SampleState defines no equality of its own, so the two records are compared by their
        // text.
        Assert.Equal(text, PlayerPrefX.ToJsonRecord(back));
        // One tick is the last of seven decimals. Checking the literal text also catches a loss
        // that both conversions would share.
        Assert.Contains("\"lastClaim\":\"2023-11-30T23:59:59.0000001-03:30\"", text);
    }

    [Fact]
    public void Getting_records_ready_ahead_stores_and_says_nothing_and_their_text_stays_as_it_was()
    {
        using var log = new ThreadLog();
        var mission = new UserDailyMission { toolUsed = 2, claimedMissions = { 3 }, timeStamp = new DateTime(2024, 3, 5, 7, 7, 9, DateTimeKind.Utc) };
        // Taken before the preparation, so the checks below can show that it changes neither the
        // writing nor the reading of this type.
        var before = PlayerPrefX.ToJsonRecord(mission);

        // Types that cannot be made or read as records are passed over as quietly as the good ones are prepared.
        PlayerPrefX.PrepareRecords(typeof(UserDailyMission), typeof(DailySavedData), typeof(string), typeof(IDisposable));

        Assert.Equal(before, PlayerPrefX.ToJsonRecord(mission));
        Assert.Equal(before, PlayerPrefX.ToJsonRecord(PlayerPrefX.ParseJsonRecord<UserDailyMission>(before)));
        Assert.False(PlayerPrefs.HasKey(UserDataSO.MISSION_KEY));
        // Looks at lines of all levels, not just warnings.
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_record_exists_before_one_is_stored(string? stored)
    {
        using var log = new ThreadLog();
        if (stored is not null) PlayerPrefs.SetString("state", stored);
        Assert.Null(PlayerPrefX.GetRecord<SampleState>("state"));
        // A value type cannot be null, so the absence of a record is told by the returned flag
        // instead.
        Assert.False(PlayerPrefX.TryGetRecord<RewardData>("state", out _));
        Assert.Empty(log.At(LogLevel.Warning)); // nothing is wrong with it
    }

    /// <summary>
    /// One bad member is enough to reject the whole record, as with text in place of the day, a
    /// number in place of a date or an object in place of the list. No half-filled record is
    /// returned.
    /// </summary>
    [Theory]
    [InlineData("{\"day\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"day\":\"many\"}")]
    [InlineData("{\"lastClaim\":\"soon\"}")]
    [InlineData("{\"lastClaim\":5}")]
    [InlineData("{\"claimed\":{}}")]
    public void A_broken_record_reads_as_none_and_is_left_as_it_was(string stored)
    {
        using var log = new ThreadLog();
        PlayerPrefs.SetString("state", stored);
        Assert.Null(PlayerPrefX.GetRecord<SampleState>("state"));
        Assert.Equal(stored, PlayerPrefs.GetString("state"));
        // Exactly one warning per read, and it names the record type.
        Assert.Contains(nameof(SampleState), Assert.Single(log.At(LogLevel.Warning)));
    }

    [Theory]
    [InlineData("{\"amount\":")]
    [InlineData("[1,2]")]
    [InlineData("7")]
    [InlineData("{\"amount\":\"many\"}")]
    [InlineData("{\"rewardType\":{}}")]
    public void A_broken_value_record_reads_as_none_and_is_left_as_it_was(string stored)
    {
        using var log = new ThreadLog();
        PlayerPrefs.SetString("reward", stored);
        Assert.False(PlayerPrefX.TryGetRecord<RewardData>("reward", out var record));
        // On failure the out value is the plain default, with nothing left in it from members read
        // before the error.
        Assert.Equal(default, record);
        Assert.Equal(stored, PlayerPrefs.GetString("reward"));
        Assert.Contains(nameof(RewardData), Assert.Single(log.At(LogLevel.Warning)));
    }

    /// <summary>
    /// Unlike "soon" or a number, an empty or null date is a valid way to say never, so the record
    /// survives with its day of 2 and no warning is logged.
    /// </summary>
    [Theory]
    [InlineData("{\"day\":2,\"lastClaim\":\"\"}")]
    [InlineData("{\"day\":2,\"lastClaim\":null}")]
    public void An_empty_date_time_inside_a_record_is_never(string stored)
    {
        using var log = new ThreadLog();
        PlayerPrefs.SetString("state", stored);
        var record = PlayerPrefX.GetRecord<SampleState>("state");
        Assert.NotNull(record);
        Assert.Equal(2, record.day);
        Assert.True(PlayerPrefX.IsNever(record.lastClaim));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Value_records_are_stored_and_read_the_same_way()
    {
        PlayerPrefX.SetRecord("reward", new RewardData(RewardType.Gold, 25));
        // Checks the raw text before reading it back, so the field names and the number 4 for Gold
        // are pinned for value types as well.
        Assert.Equal("{\"rewardType\":4,\"amount\":25}", PlayerPrefs.GetString("reward"));
        Assert.True(PlayerPrefX.TryGetRecord<RewardData>("reward", out var back));
        Assert.Equal(new RewardData(RewardType.Gold, 25), back);
    }
}
