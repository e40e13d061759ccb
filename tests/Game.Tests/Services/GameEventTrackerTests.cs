/*
 * Calls the static GameEventTracker methods and checks both what reaches the recorder and which
 * integers are left in the preference store. NewGame builds an engine host on that store and
 * installs the recorder as the sink, which has to happen before a tracker call. xUnit makes a new
 * instance of the class for each test, so each starts with its own store and recorder. Restart
 * replaces only the host, which shows what carries over from one launch to the next.
 */
using CartonCafe.Engine;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Services;

/// <summary>The progress events and the milestones sent once per install, with their stored counters and flags.</summary>
public sealed class GameEventTrackerTests : IDisposable
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly AnalyticsRecorder _events = new();
    private EngineHost _host;

    public GameEventTrackerTests() => _host = NewGame();

    public void Dispose() => _host.Dispose();

    // A new launch of the game on the same stored preferences.
    private EngineHost NewGame()
    {
        var host = new EngineHost(new HostOptions { Seed = 1, Preferences = _store });
        // Each launch reports to the same recorder, so events from before and after Restart form
        // one sequence.
        AnalyticsServices.instance.sink = _events;
        return host;
    }

    private void Restart()
    {
        // The old host is disposed before its successor is built, so the two never overlap;
        // Dispose later releases whichever is current.
        _host.Dispose();
        _host = NewGame();
    }

    [Fact]
    public void Level_five_started_twice_sends_start_level_twice_and_its_milestone_once_to_both_services_across_launches()
    {
        GameEventTracker.LogStartLevel(5);
        Restart();
        GameEventTracker.LogStartLevel(5);

        // The first call gives start_level and its milestone; after the restart the stored flag
        // holds the milestone back, leaving start_level alone.
        Assert.Equal(new[] { "start_level", "start_level_5", "start_level" }, _events.Names());
        Assert.Equal(new[] { "start_level_5" }, _events.Names(AnalyticsService.Attribution));
        Assert.All(_events.Events.Where(e => e.Name == "start_level"), e => Assert.Equal("{\"level\":\"5\"}", e.Json));
        Assert.Equal("{}", _events.Events.First(e => e.Name == "start_level_5").Json);
        Assert.Equal(1, _store.GetInt("start_level_5"));
    }

    /// <summary>
    /// Levels 4 and 6 sit on either side of milestone 5, and 31 just past 30, so a rule based on a
    /// range would fail.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(4, false)]
    [InlineData(7, true)]
    [InlineData(30, true)]
    [InlineData(31, false)]
    public void Only_the_listed_levels_are_milestones(int level, bool milestone)
    {
        GameEventTracker.LogStartLevel(level);
        Assert.Equal(milestone ? new[] { "start_level", "start_level_" + level } : new[] { "start_level" }, _events.Names());
        Assert.Equal(milestone ? 1 : 0, _events.Count("start_level_" + level, AnalyticsService.Attribution));
    }

    [Fact]
    public void A_milestone_flag_already_set_sends_nothing_more_and_only_exactly_1_counts_as_set()
    {
        _store.SetInt("start_level_7", 1);
        // A 2 is non-zero but not 1, so level 10 still sends its milestone while level 7 does not.
        _store.SetInt("start_level_10", 2);
        GameEventTracker.LogStartLevel(7);
        GameEventTracker.LogStartLevel(10);
        Assert.Equal(new[] { "start_level", "start_level", "start_level_10" }, _events.Names());
    }

    [Fact]
    public void Interstitials_are_counted_since_install_and_their_milestones_go_once_each()
    {
        // The first eight calls pass 3, 5 and 7; the next eight run from 9 to 16 and pass 10, 12
        // and 15. A counter that began again at launch would never reach 10.
        for (var i = 0; i < 8; i++) GameEventTracker.LogWatchInter();
        Restart();
        for (var i = 0; i < 8; i++) GameEventTracker.LogWatchInter();

        Assert.Equal(16, _store.GetInt(GameEventTracker.INTER_WATCH_KEY));
        var expected = new[] { "watch_inter_3", "watch_inter_5", "watch_inter_7", "watch_inter_10", "watch_inter_12", "watch_inter_15" };
        Assert.Equal(expected, _events.Names());
        Assert.Equal(expected, _events.Names(AnalyticsService.Attribution));
    }

    [Fact]
    public void The_fourth_interstitial_sends_nothing_and_the_fifth_sends_its_milestone()
    {
        _store.SetInt(GameEventTracker.INTER_WATCH_KEY, 3);
        GameEventTracker.LogWatchInter();
        Assert.Empty(_events.Events);
        GameEventTracker.LogWatchInter();
        Assert.Equal(new[] { "watch_inter_5" }, _events.Names());
    }

    [Fact]
    public void Rewarded_ads_have_their_own_counter_and_milestones()
    {
        // Preset to 2, so a single stray increment would reach 3 and also send watch_inter_3.
        _store.SetInt(GameEventTracker.INTER_WATCH_KEY, 2);
        for (var i = 0; i < 10; i++) GameEventTracker.LogWatchReward();
        Assert.Equal(10, _store.GetInt(GameEventTracker.REWARD_WATCH_KEY));
        Assert.Equal(2, _store.GetInt(GameEventTracker.INTER_WATCH_KEY));
        Assert.Equal(new[] { "watch_rw_3", "watch_rw_5", "watch_rw_7", "watch_rw_10" }, _events.Names());
    }

    [Fact]
    public void A_counter_at_its_top_stays_there_instead_of_wrapping_round()
    {
        // An unchecked increment here would give int.MinValue.
        _store.SetInt(GameEventTracker.INTER_WATCH_KEY, int.MaxValue);
        GameEventTracker.LogWatchInter();
        Assert.Equal(int.MaxValue, _store.GetInt(GameEventTracker.INTER_WATCH_KEY));
        Assert.Empty(_events.Events);
    }

    [Fact]
    public void A_level_is_text_in_the_level_events_and_an_integer_in_booster_use()
    {
        GameEventTracker.LogLoseLevel(12);
        GameEventTracker.LogWinLevel(12);
        GameEventTracker.LogStage(12, 2);
        GameEventTracker.LogBoosterUse("Hammer", 12);
        // The exact JSON shows the types: a quoted "12" is text, a bare 12 a number, and level 12
        // with stage 2 joins into "12.2".
        Assert.Equal(new[]
        {
            ("lose_level", "{\"level\":\"12\"}"),
            ("win_level", "{\"level\":\"12\"}"),
            ("start_level_phase", "{\"phase\":\"12.2\"}"),
            ("booster_use", "{\"booster_type\":\"Hammer\",\"level\":12}"),
        }, _events.Events.Select(e => (e.Name, e.Json)));
    }

    [Fact]
    public void Each_event_writes_its_name_and_parameters_in_one_debug_line()
    {
        var lines = new List<(LogLevel, string)>();
        var sink = new LineSink(lines);
        Log.AddSink(sink);
        try
        {
            AnalyticsEvent.LogEvent("booster_use", "booster_type", "Swap", "level", 3);
        }
        finally
        {
            // Log is static, so a sink left registered would go on receiving lines after this
            // test.
            Log.RemoveSink(sink);
        }
        Assert.Contains((LogLevel.Debug, "eventname: booster_use\nbooster_type: Swap\nlevel: 3"), lines);
    }

    [Fact]
    public void A_failing_event_service_never_reaches_the_caller()
    {
        // Nothing in the test catches the IOException, so it fails if the exception gets out of
        // LogStartLevel.
        AnalyticsServices.instance.sink = new Throwing();
        GameEventTracker.LogStartLevel(5);
        // The milestone's flag is still set: it was sent, whatever the service did with it.
        Assert.Equal(1, _store.GetInt("start_level_5"));
    }

    private sealed class Throwing : IAnalyticsSink
    {
        public void Send(AnalyticsService service, string eventType, IReadOnlyList<AnalyticsParameter> parameters) =>
            throw new IOException("disk gone");
    }

    private sealed class LineSink(List<(LogLevel, string)> lines) : ILogSink
    {
        /// <summary>
        /// Taken on the thread that constructs the sink, here the test's own; Write drops lines
        /// logged from other threads.
        /// </summary>
        private readonly int _thread = Environment.CurrentManagedThreadId;

        public void Write(LogLevel level, string message)
        {
            if (Environment.CurrentManagedThreadId == _thread) lock (lines) lines.Add((level, message));
        }
    }
}
