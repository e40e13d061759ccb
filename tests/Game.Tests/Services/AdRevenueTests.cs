/*
 * Checks what AdRevenueTracker does with the revenue of one ad impression: the events it sends and
 * the running sum it keeps in the preference store. The sum grows across calls until it reaches
 * 0.02, is then reported whole and starts again from 0. The store and the event recorder are
 * shared with the host, so a test can seed the sum beforehand and read both afterwards. The test
 * runner builds a new instance for each test case, so no sum or event leaks into the next.
 */
using CartonCafe.Engine;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Services;

/// <summary>The reports of paid ad impressions and the revenue accumulator with its threshold.</summary>
public sealed class AdRevenueTests : IDisposable
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly AnalyticsRecorder _events = new();
    private readonly EngineHost _host;

    public AdRevenueTests()
    {
        _host = new EngineHost(new HostOptions { Seed = 1, Preferences = _store });
        // Routes the events into the recorder; without this the tests would have nothing to
        // compare.
        AnalyticsServices.instance.sink = _events;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_impression_is_sent_twice_with_its_six_parameters_and_reported_to_attribution()
    {
        AdRevenueTracker.TrackAdRevenue("LocalNet", "inter-unit", "INTER", 0.0042);
        var impression = "{\"ad_platform\":\"" + AdRevenueTracker.AdPlatform + "\",\"ad_source\":\"LocalNet\",\"ad_unit_name\":\"inter-unit\","
            + "\"ad_format\":\"INTER\",\"value\":0.0042,\"currency\":\"USD\"}";
        // The same parameters go out under two event names, in this order. The texts are compared
        // whole, so the order of the parameters and the number format count too.
        Assert.Equal(new[] { ("ad_impression", impression), ("ad_rolvix_impression", impression) },
            _events.Events.Where(e => e.Service == AnalyticsService.Analytics).Select(e => (e.Name, e.Json)));
        var attribution = Assert.Single(_events.Events, e => e.Service == AnalyticsService.Attribution);
        var platform = AdRevenueTracker.AdPlatform;
        // Attribution gets the revenue twice: as a number under "revenue" and as a text under
        // "value".
        Assert.Equal(("ad_revenue", "{\"network\":\"LocalNet\",\"mediation_network\":\"" + platform + "\",\"revenue\":0.0042,\"currency\":\"USD\","
            + "\"ad_platform\":\"" + platform + "\",\"ad_source\":\"LocalNet\",\"ad_unit_name\":\"inter-unit\",\"ad_format\":\"INTER\",\"value\":\"0.0042\"}"),
            (attribution.Name, attribution.Json));
        // The sum is stored as a float, so it is compared to six decimals.
        Assert.Equal(0.0042f, _store.GetFloat(AdRevenueTracker.TAICHI_TROAS_CACHE_KEY), 6);
    }

    [Fact]
    public void Revenue_is_reported_once_it_reaches_two_cents_and_the_sum_starts_again()
    {
        // 0.015 stays below the limit and is only saved. The next 0.006 brings the sum to 0.021,
        // which is over it.
        AdRevenueTracker.TrackAdRevenue("n", "u", "BANNER", 0.015);
        Assert.DoesNotContain("Total_Ads_Revenue", _events.Names());
        Assert.Equal(0.015f, _store.GetFloat(AdRevenueTracker.TAICHI_TROAS_CACHE_KEY));

        // Forgets the events of the first impression, so those found below belong to the second.
        _events.Clear();
        AdRevenueTracker.TrackAdRevenue("n", "u", "BANNER", 0.006);
        var reported = _events.Events.Where(e => e.Name is "Total_Ads_Revenue" or "ads_revenue_0_02").ToList();
        Assert.Equal(new[] { "Total_Ads_Revenue", "ads_revenue_0_02" }, reported.Select(e => e.Name));
        // The whole sum of 0.021 is reported, not the limit of 0.02 and not the latest 0.006.
        Assert.All(reported, e => Assert.Equal("{\"value\":0.021,\"currency\":\"USD\"}", e.Json));
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0f, _store.GetFloat(AdRevenueTracker.TAICHI_TROAS_CACHE_KEY, -1f));
    }

    [Fact]
    public void The_sum_is_logged_before_and_after_each_impression_and_when_reported()
    {
        using var log = new CartonCafe.Game.Tests.Profile.ThreadLog();
        AdRevenueTracker.TrackAdRevenue("n", "u", "BANNER", 0.015);
        AdRevenueTracker.TrackAdRevenue("n", "u", "BANNER", 0.006);
        // Keeps the tracker's own value lines and drops any other debug output. The order shows
        // the sum being read, then increased, then reported.
        var lines = log.At(LogLevel.Debug).Where(l => l.StartsWith("Value", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[]
        {
            "Value: 0.015", "Value previousTaichiTroasCache: 0", "Value currentTaichiTroasCache: 0.015",
            "Value: 0.006", "Value previousTaichiTroasCache: 0.015", "Value currentTaichiTroasCache: 0.021", "Value Log Taichi: 0.021",
        }, lines);
    }

    [Theory]
    [InlineData(0.0199, 0.0199f, false)]
    [InlineData(0.02, 0f, true)]
    [InlineData(0.5, 0f, true)]
    [InlineData(0.0, 0f, false)]
    public void The_threshold_is_inclusive(double revenue, float left, bool reported)
    {
        AdRevenueTracker.TrackAdRevenue("n", "u", "REWARDED", revenue);
        Assert.Equal(reported, _events.Names().Contains("Total_Ads_Revenue"));
        // At exactly 0.02 the sum is reported and reset to 0, while 0.0199 is kept. An impression
        // of 0 still stores a 0, since a missing key would read as -1.
        Assert.Equal(left, _store.GetFloat(AdRevenueTracker.TAICHI_TROAS_CACHE_KEY, -1f), 6);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-0.01)]
    [InlineData(double.PositiveInfinity)]
    public void A_broken_revenue_figure_is_ignored_and_the_stored_sum_kept(double revenue)
    {
        _store.SetFloat(AdRevenueTracker.TAICHI_TROAS_CACHE_KEY, 0.01f);
        AdRevenueTracker.TrackAdRevenue("n", "u", "INTER", revenue);
        // A bad figure stops the impression events as well as the sum.
        Assert.Empty(_events.Events);
        // Adding NaN or infinity would spoil the sum for good, and a negative figure would shrink
        // it, so the seeded 0.01 must remain.
        Assert.Equal(0.01f, _store.GetFloat(AdRevenueTracker.TAICHI_TROAS_CACHE_KEY));
    }

    [Fact]
    public void A_stored_sum_that_is_not_a_number_starts_again_from_zero()
    {
        // NaN plus any amount stays NaN and compares as false with any limit, so without a fresh
        // start no later impression could ever be reported.
        _store.SetFloat(AdRevenueTracker.TAICHI_TROAS_CACHE_KEY, float.NaN);
        AdRevenueTracker.TrackAdRevenue("n", "u", "INTER", 0.005);
        Assert.Equal(0.005f, _store.GetFloat(AdRevenueTracker.TAICHI_TROAS_CACHE_KEY));
    }
}
