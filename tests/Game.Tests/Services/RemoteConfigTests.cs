/*
 * Drives the remote configuration controller through whole launches, most of them against a local
 * HTTP server, and checks the values it ends with, the strings it caches and the events it sends.
 * A test starts a controller with a service, then alternates waiting for its background work with
 * stepping a frame, because results are handed over on the main thread. Preferences, recorded
 * events and fetch results are fields outside the engine host, so they survive a relaunch while
 * the host is replaced. That is how a test can see what one launch leaves for the next.
 */
using System.Net;
using System.Net.Sockets;
using CartonCafe.Engine;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Services;

/// <summary>
/// The remote configuration fetched from a real local HTTP server: the values, the cached strings, the failures
/// and their events, and the launches after.
/// </summary>
public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// Every value differs from the asset's own, so a value that was not applied shows up in the
    /// comparison. The start level is quoted on purpose: a number given as text must be accepted as
    /// well.
    /// </summary>
    private const string Good = "{\"inter_capping\": 40, \"inter_start_level\": \"3\", \"inter_rw_interval\": 12, " +
                                "\"connection_enable\": true, \"connection_enable_start_level\": 20, \"inter_middle_start_level\": 8}";

    // Long enough for a loaded machine; the slow server's case has its own short one.
    private static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan ShortTimeOut = TimeSpan.FromSeconds(0.3);

    private readonly MemoryPreferenceStore _store = new();
    private readonly AnalyticsRecorder _events = new();
    /// <summary>
    /// Collects the controller's success flag for each finished fetch, across all launches of a
    /// test.
    /// </summary>
    private readonly List<bool> _fetched = new();
    private EngineHost _host = null!;

    public RemoteConfigTests() => Launch();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Stands for closing and reopening the game: the old host goes, and the new one gets the same
    /// preference store. The sink is set again after the new host exists, so that its events are
    /// recorded too.
    /// </summary>
    private void Launch()
    {
        _host?.Dispose();
        _host = new EngineHost(new HostOptions { Seed = 1, Preferences = _store });
        AnalyticsServices.instance.sink = _events;
    }

    /// <summary>
    /// Only the controller's service, dependency answer and start-up callback vary between tests.
    /// The dependency check is a function returning a status string, and anything but the available
    /// one stands for a missing analytics platform.
    /// </summary>
    private RemoteConfigController Start(RemoteConfigData data, IRemoteConfigService service, string dependencies = RemoteConfigController.DEPENDENCY_AVAILABLE,
        Action? init = null)
    {
        var c = new RemoteConfigController(data, _fetched.Add, init, service, () => dependencies);
        return c;
    }

    /// <summary>Runs frames, handing over the background work as it ends, until <paramref name="done"/> holds.</summary>
    private void Pump(RemoteConfigController c, Func<bool> done)
    {
        // Start-up takes several steps, each begun on the main thread after the previous one
        // ended, so a single wait is not enough. The limit of 40 rounds turns a fetch that never
        // ends into a failed test instead of an endless loop.
        for (var i = 0; i < 40 && !done(); i++)
        {
            Assert.True(c.BackgroundWork.Wait(TimeSpan.FromSeconds(30)), "the background work did not end");
            _host.StepFrames(1);
        }
        Assert.True(done(), "the fetch did not end");
    }

    /// <summary>Lets the work in flight end and its results reach the main thread.</summary>
    private void Settle(RemoteConfigController c)
    {
        // Runs a fixed three rounds with no condition, for tests that must show something did not
        // happen: an unwanted fetch or event gets the chance to appear first.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(c.BackgroundWork.Wait(TimeSpan.FromSeconds(30)), "the background work did not end");
            _host.StepFrames(1);
        }
    }

    /// <summary>
    /// True for success and failure alike. Events gather over launches, so after a relaunch the old
    /// ones must be cleared first or this holds at once.
    /// </summary>
    private bool FetchEnded() => _events.Names().Any(n => n.StartsWith("remote_config_load_", StringComparison.Ordinal));

    /// <summary>
    /// The order is interstitial capping, interstitial start level, reward capping, connection
    /// required, its start level, and the mid-level break's start level; the expected tuples below
    /// follow it.
    /// </summary>
    private (int, int, int, bool, int, int) Values(RemoteConfigController c) =>
        (c.GetSecondInterCapping(), c.InterStartLevel, c.GetSecondInterRewardCapping(), c.IsForceInternet, c.ForceInternetStartLevel, c.ShowInterMiddleStartLevel);

    /// <summary>
    /// What a new RemoteConfigData yields when nothing was fetched or cached.
    /// </summary>
    private static readonly (int, int, int, bool, int, int) AssetValues = (25, 5, 25, false, 9, 5);

    /// <summary>
    /// Binds a free port to learn its number, then releases it, so a connection there is refused at
    /// once rather than running into the timeout.
    /// </summary>
    private static string ClosedPortUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/remote-config.json";
    }

    [Fact]
    public void A_good_document_sets_every_value_stores_each_under_its_key_and_reports_success()
    {
        using var server = new LocalHttpServer(new(200, Good));
        using var service = new HttpRemoteConfigService(server.Url, TimeOut);
        var c = Start(new RemoteConfigData(), service);
        Pump(c, FetchEnded);

        Assert.Equal((40, 3, 12, true, 20, 8), Values(c));
        Assert.True(c.isInitialized);
        Assert.Equal(new[] { true }, _fetched);
        Assert.Contains("remote_config_load_success", _events.Names());
        Assert.Equal("40", _store.GetString("inter_capping"));
        // Booleans are cached in .NET's spelling, so the document's true is stored as "True".
        Assert.Equal("True", _store.GetString("connection_enable"));
        Assert.Equal("8", _store.GetString("inter_middle_start_level"));
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void Abc_for_inter_capping_keeps_the_field_but_is_still_stored_and_the_other_keys_apply()
    {
        using var server = new LocalHttpServer(new(200, Good.Replace("\"inter_capping\": 40", "\"inter_capping\": \"abc\"")));
        using var service = new HttpRemoteConfigService(server.Url, TimeOut);
        // 33 is neither the asset's 25 nor the document's 40, so the result proves that the field
        // was left as it was passed in.
        var data = new RemoteConfigData { interTimestep = 33 };
        var c = Start(data, service);
        Pump(c, FetchEnded);

        Assert.Equal((33, 3, 12, true, 20, 8), Values(c));
        // The raw text is cached before or regardless of parsing, so an unusable value is stored
        // although it never reaches the field.
        Assert.Equal("abc", _store.GetString("inter_capping"));
        Assert.Contains("remote_config_load_success", _events.Names());
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "429", "Throttled" },
        { "500", "Error" },
        { "slow", "Error" },
        { "no server", "Error" },
        { "no address", "Error" },
        { "not json", "Error" },
        { "not an object", "Error" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_fetch_keeps_the_asset_values_reports_its_kind_and_records_no_fetch(string what, string message)
    {
        // The 500 reply carries a perfectly good document, which shows that the status alone
        // decides and the body is ignored. The two malformed cases do the opposite: status 200
        // with HTML, and valid JSON that is an array.
        using var server = new LocalHttpServer(what switch
        {
            "429" => new(429, "{}", RetryAfter: "120"),
            "500" => new(500, Good),
            "slow" => new(200, Good, Hang: true),
            "not json" => new(200, "<html>maintenance</html>"),
            "not an object" => new(200, "[1, 2, 3]"),
            _ => new(200, Good),
        });
        var url = what switch { "no server" => ClosedPortUrl(), "no address" => "", _ => server.Url };
        // The hanging server never replies while it lives, so the client's own timeout has to end
        // the fetch; the short one keeps this case quick.
        using var service = new HttpRemoteConfigService(url, what == "slow" ? ShortTimeOut : TimeOut);
        var c = Start(new RemoteConfigData(), service);
        Pump(c, FetchEnded);

        Assert.Equal(AssetValues, Values(c));
        Assert.Equal(new[] { false }, _fetched);
        var failed = Assert.Single(_events.Events, e => e.Name == "remote_config_load_failed");
        Assert.Equal("{\"load_config_failed_message\":\"" + message + "\"}", failed.Json);
        Assert.DoesNotContain("remote_config_load_success", _events.Names());
        // After a failure the asset values must not be cached as if they had been fetched.
        Assert.False(_store.HasKey("inter_capping"));
    }

    [Fact]
    public void A_later_launch_without_the_service_uses_the_values_of_the_last_good_fetch()
    {
        using (var server = new LocalHttpServer(new(200, Good)))
        using (var service = new HttpRemoteConfigService(server.Url, TimeOut))
        {
            var first = Start(new RemoteConfigData(), service);
            Pump(first, FetchEnded);
        }

        Launch();
        // Without this the first launch's success event would satisfy FetchEnded before the second
        // fetch had even run.
        _events.Clear();
        using var offline = new HttpRemoteConfigService(ClosedPortUrl(), TimeOut);
        var c = Start(new RemoteConfigData(), offline);
        Pump(c, FetchEnded);
        // The new record starts at the asset values and the fetch fails, so these numbers can only
        // come from the cached strings.
        Assert.Equal((40, 3, 12, true, 20, 8), Values(c));
        // This list was not cleared, so it holds the results of both launches.
        Assert.Equal(new[] { true, false }, _fetched);
        Assert.Contains("remote_config_load_failed", _events.Names());
    }

    [Fact]
    public void A_key_the_server_leaves_out_or_empty_keeps_its_cached_value()
    {
        // Cached before the controller starts, and different from the asset's 5, so the cached
        // value can be told apart from it.
        _store.SetString("inter_start_level", "7");
        using var server = new LocalHttpServer(new(200, "{\"inter_capping\": 30, \"inter_start_level\": \"\"}"));
        using var service = new HttpRemoteConfigService(server.Url, TimeOut);
        var c = Start(new RemoteConfigData(), service);
        Pump(c, FetchEnded);
        // 30 comes from the document and 7 from the cache, because an empty string counts as no
        // value. The keys that are neither sent nor cached stay at the asset values.
        Assert.Equal((30, 7, 25, false, 9, 5), Values(c));
        // After a good fetch even a key missing from the document is cached, with the value in
        // use.
        Assert.Equal("25", _store.GetString("inter_rw_interval"));
    }

    [Fact]
    public void Campaign_first_open_is_sent_on_the_first_available_launch_only_and_open_app_on_every_one()
    {
        using var server = new LocalHttpServer(new(200, Good));
        for (var launch = 0; launch < 3; launch++)
        {
            // The constructor has already made the first launch, so only the second and third need
            // a new host.
            if (launch > 0) Launch();
            using var service = new HttpRemoteConfigService(server.Url, TimeOut);
            var c = Start(new RemoteConfigData(), service);
            // Events add up over the loop, so the number of successes tells which launch has
            // finished; FetchEnded would hold too early from the second one on.
            Pump(c, () => _events.Count("remote_config_load_success") == launch + 1);
        }
        Assert.Equal(1, _events.Count("campaign_first_open"));
        Assert.Equal(3, _events.Count("open_app"));
        // This stored mark is what keeps campaign_first_open from being sent again on later
        // launches.
        Assert.Equal(1, _store.GetInt("keyPlayedGame"));
    }

    [Fact]
    public void Without_the_analytics_platform_nothing_is_fetched_or_sent_and_not_even_the_cache_applies()
    {
        // If the cache were applied, the capping would read 99 instead of the asset's 25.
        _store.SetString("inter_capping", "99");
        using var server = new LocalHttpServer(new(200, Good));
        using var service = new HttpRemoteConfigService(server.Url, TimeOut);
        var inits = 0;
        var c = Start(new RemoteConfigData(), service, "UnavailableMissing", () => inits++);
        // The start-up callback still runs, exactly once, and serves as the sign that the
        // dependency check has ended.
        Pump(c, () => inits == 1);
        Settle(c);

        Assert.False(c.isInitialized);
        Assert.Equal(AssetValues, Values(c));
        Assert.Empty(_events.Events);
        Assert.Empty(_fetched);
        Assert.Equal(0, server.Requests);
        Assert.False(_store.HasKey("keyPlayedGame"));
    }

    [Theory]
    [InlineData(RemoteFetchStatus.Failure)]
    [InlineData(RemoteFetchStatus.Pending)]
    public void A_fetch_that_ends_neither_well_nor_as_throttled_or_error_changes_nothing(RemoteFetchStatus status)
    {
        // Together with the service's fixed "1" this gives two wrong answers to detect: 99 would
        // mean the cache was applied, 1 that the service was read.
        _store.SetString("inter_capping", "99");
        var c = Start(new RemoteConfigData(), new FixedService(status));
        // No load event is expected here, so open_app is the sign to wait for; settling afterwards
        // gives the fetch result time to arrive.
        Pump(c, () => _events.Count("open_app") == 1);
        Settle(c);
        Assert.Equal(AssetValues, Values(c));
        Assert.Empty(_fetched);
        Assert.DoesNotContain(_events.Names(), n => n.StartsWith("remote_config_load_", StringComparison.Ordinal));
    }

    /// <summary>
    /// These are beginnings of lines, since some go on with a time that changes on every run.
    /// </summary>
    public static TheoryData<string, string[]> LogLines => new()
    {
        { "good", new[] { "Fetching data...", "Remote data loaded and ready (last fetch time ", "Completed.", "UpdateData",
            "GetConfigValue: inter_capping value: 40", "TryParseIntData: inter_capping value: 40", "GetConfigValue: connection_enable value: True" } },
        { "429", new[] { "Fetching data...", "Fetch throttled until ", "UpdateData", "GetConfigValue: inter_capping value: 25", "Faild." } },
        { "500", new[] { "Fetching data...", "Fetch failed for unknown reason (HTTP 500)", "UpdateData", "Faild." } },
    };

    [Theory]
    [MemberData(nameof(LogLines))]
    public void Each_outcome_writes_its_log_lines(string what, string[] expected)
    {
        using var log = new CartonCafe.Game.Tests.Profile.ThreadLog();
        using var server = new LocalHttpServer(what switch { "429" => new(429, "{}"), "500" => new(500, "{}"), _ => new(200, Good) });
        using var service = new HttpRemoteConfigService(server.Url, TimeOut);
        var c = Start(new RemoteConfigData(), service);
        Pump(c, FetchEnded);
        // The lines are grouped by level rather than by time, so the test checks that each one is
        // present but not their order.
        var lines = log.At(LogLevel.Debug).Concat(log.At(LogLevel.Info)).Concat(log.At(LogLevel.Warning)).ToList();
        foreach (var line in expected)
            Assert.True(lines.Any(l => l.StartsWith(line, StringComparison.Ordinal)), $"no line \"{line}\" in:\n{string.Join("\n", lines)}");
    }

    /// <summary>
    /// The setter runs only for a whole number that fits an int; 99999999999 is above 2147483647,
    /// so the starting 5 stays.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("-3", -3)]
    [InlineData("abc", 5)]
    [InlineData("", 5)]
    [InlineData("1.5", 5)]
    [InlineData("99999999999", 5)]
    public void Int_values_apply_only_when_they_parse(string text, int expected)
    {
        var value = 5;
        RemoteConfigController.TryParseIntData("k", text, v => value = v);
        Assert.Equal(expected, value);
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("false", false)]
    [InlineData("TRUE", true)]
    [InlineData("1", null)]
    [InlineData("yes", null)]
    public void Bool_values_apply_only_when_they_are_true_or_false_in_any_case(string text, bool? expected)
    {
        // Starts as null so that a setter that never ran can be told apart from one that was given
        // false.
        bool? value = null;
        RemoteConfigController.TryParseBoolData(text, v => value = v);
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Skips the network: the fetch is already complete with the chosen status, and every key reads
    /// as "1", a value that would be noticed if it were applied.
    /// </summary>
    private sealed class FixedService(RemoteFetchStatus status) : IRemoteConfigService
    {
        public Task<RemoteFetchInfo> FetchAsync() => Task.FromResult(new RemoteFetchInfo(status, DateTime.UtcNow, DateTime.MinValue, "fixed"));

        public Task ActivateAsync() => Task.CompletedTask;

        public string GetValue(string key) => "1";
    }
}
