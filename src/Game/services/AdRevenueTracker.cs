using System.Globalization;
using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>
/// The ad revenue reports of every paid impression (banner, interstitial, rewarded), called by the ad wrapper
/// with the impression's network, ad unit, format and revenue in US dollars. Each impression is sent as
/// "ad_impression" and "ad_rolvix_impression", reported to the attribution service's ad-revenue module, and
/// added to the stored accumulator "TaichiTroasCache"; once that reaches <see cref="REVENUE_THRESHOLD"/> it is
/// reported as "Total_Ads_Revenue" and "ads_revenue_0_02" and starts again from 0.
/// </summary>
public static class AdRevenueTracker
{
    /// <summary>Stored float: ad revenue (US dollars) received since it was last reported.</summary>
    public const string TAICHI_TROAS_CACHE_KEY = "TaichiTroasCache";

    /// <summary>The accumulated revenue at which it is reported.</summary>
    public const float REVENUE_THRESHOLD = 0.02f;

    /// <summary>The threshold as it appears in its event's name: "0.02" with the point as an underscore.</summary>
    public const string REVENUE_THRESHOLD_TEXT = "0.02";

    public const string CURRENCY = "USD";

    /// <summary>The event of a reported revenue: "ads_revenue_0_02".</summary>
    public static string ThresholdEventName => "ads_revenue_" + REVENUE_THRESHOLD_TEXT.Replace('.', '_');

    /// <summary>The name of the ad mediation platform sent as "ad_platform" (a deployment setting).</summary>
    public static string AdPlatform => Main.Scripts.Utils.ServiceSettings.Current.AdPlatform;

    /// <summary>One paid impression.</summary>
    public static void TrackAdRevenue(string networkName, string adUnitIdentifier, string adFormat, double revenue)
    {
        networkName ??= "";
        adUnitIdentifier ??= "";
        adFormat ??= "";
        if (double.IsNaN(revenue) || double.IsInfinity(revenue) || revenue < 0)
        {
            // A broken figure from the ad network would poison the stored sum for good.
            Log.Warning($"RedFlag ad revenue ignored: {revenue.ToString(CultureInfo.InvariantCulture)} from {networkName}");
            return;
        }
        var platform = AdPlatform;
        var impression = new[]
        {
            AnalyticsParameter.Text("ad_platform", platform),
            AnalyticsParameter.Text("ad_source", networkName),
            AnalyticsParameter.Text("ad_unit_name", adUnitIdentifier),
            AnalyticsParameter.Text("ad_format", adFormat),
            AnalyticsParameter.Number("value", revenue),
            AnalyticsParameter.Text("currency", CURRENCY),
        };
        AnalyticsEvent.LogEvent("ad_impression", impression);
        AnalyticsEvent.LogEvent("ad_rolvix_impression", impression);

        // The attribution service's ad-revenue module: network, mediation platform, revenue and currency,
        // with the impression's values as texts (the revenue with four decimals).
        AnalyticsEvent.LogAttributionEvent("ad_revenue",
            AnalyticsParameter.Text("network", networkName),
            AnalyticsParameter.Text("mediation_network", platform),
            AnalyticsParameter.Number("revenue", revenue),
            AnalyticsParameter.Text("currency", CURRENCY),
            AnalyticsParameter.Text("ad_platform", platform),
            AnalyticsParameter.Text("ad_source", networkName),
            AnalyticsParameter.Text("ad_unit_name", adUnitIdentifier),
            AnalyticsParameter.Text("ad_format", adFormat),
            AnalyticsParameter.Text("value", revenue.ToString("0.0000", CultureInfo.InvariantCulture)));

        Log.Debug("Value: " + revenue.ToString(CultureInfo.InvariantCulture));
        var previous = PlayerPrefs.GetFloat(TAICHI_TROAS_CACHE_KEY, 0f);
        // A stored sum that is not a number (a hand-edited file) starts again from 0.
        if (float.IsNaN(previous) || float.IsInfinity(previous) || previous < 0) previous = 0f;
        Log.Debug("Value previousTaichiTroasCache: " + previous.ToString(CultureInfo.InvariantCulture));
        var sum = (float)(previous + revenue);
        Log.Debug("Value currentTaichiTroasCache: " + sum.ToString(CultureInfo.InvariantCulture));
        if (sum >= REVENUE_THRESHOLD)
        {
            Log.Debug("Value Log Taichi: " + sum.ToString(CultureInfo.InvariantCulture));
            // The float's own shortest text read as a double: 0.021, not 0.0209999997.
            var value = double.Parse(sum.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
            var total = new[] { AnalyticsParameter.Number("value", value), AnalyticsParameter.Text("currency", CURRENCY) };
            AnalyticsEvent.LogEvent("Total_Ads_Revenue", total);
            AnalyticsEvent.LogEvent(ThresholdEventName, total);
            sum = 0f;
        }
        PlayerPrefs.SetFloat(TAICHI_TROAS_CACHE_KEY, sum);
    }
}
