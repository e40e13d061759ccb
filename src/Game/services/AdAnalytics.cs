using System.Globalization;
using System.Text;
using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>
/// The ad wrapper's reports: its analytics events, the displayed-ad milestones and the tracking of ad revenue.
/// </summary>
internal static class AdAnalytics
{
    /// <summary>Stored float: ad revenue (US dollars) received since it was last reported.</summary>
    public const string TAICHI_TROAS_CACHE_KEY = "TaichiTroasCache";

    /// <summary>The accumulated revenue that is reported, and then starts again from 0.</summary>
    public const float REVENUE_THRESHOLD = 0.02f;

    public static void LogEvent(string eventType) => Send(eventType);

    public static void LogEvent(string eventType, string paramName, string paramValue) => Send(eventType, (paramName, paramValue));

    public static void LogEvent(string eventType, string paramName, string paramValue, string paramName2, string paramValue2) =>
        Send(eventType, (paramName, paramValue), (paramName2, paramValue2));

    public static void LogWatchInter() => Log.Debug("Milestone: an interstitial was displayed");

    public static void LogWatchReward() => Log.Debug("Milestone: a rewarded ad was displayed");

    private static void Send(string eventType, params (string Name, object Value)[] parameters)
    {
        var line = new StringBuilder("eventname: ").Append(eventType);
        foreach (var (name, value) in parameters)
            line.Append('\n').Append(name).Append(": ").Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        Log.Debug(line.ToString());
    }

    /// <summary>
    /// A paid impression: "ad_impression" and "ad_rolvix_impression" with the platform, network, unit, format, value
    /// and currency; the revenue is added to the stored sum, which is reported as "Total_Ads_Revenue" and
    /// "ads_revenue_0_02" once it reaches 0.02 US dollars, and then starts again from 0.
    /// </summary>
    public static void TrackAdRevenue(AdInfo impression)
    {
        var revenue = impression.Revenue;
        (string, object)[] values =
        {
            ("ad_platform", MaxManager.AD_PLATFORM), ("ad_source", impression.NetworkName), ("ad_unit_name", impression.AdUnitId),
            ("ad_format", impression.Format.ToString()), ("value", revenue), ("currency", "USD"),
        };
        Send("ad_impression", values);
        Send("ad_rolvix_impression", values);
        Log.Debug("Value: " + revenue.ToString(CultureInfo.InvariantCulture));
        var previous = PlayerPrefs.GetFloat(TAICHI_TROAS_CACHE_KEY, 0f);
        Log.Debug("Value previousTaichiTroasCache: " + previous.ToString(CultureInfo.InvariantCulture));
        var sum = (float)(previous + revenue);
        Log.Debug("Value currentTaichiTroasCache: " + sum.ToString(CultureInfo.InvariantCulture));
        if (sum >= REVENUE_THRESHOLD)
        {
            Log.Debug("Value Log Taichi: " + sum.ToString(CultureInfo.InvariantCulture));
            Send("Total_Ads_Revenue", ("value", (double)sum), ("currency", "USD"));
            Send("ads_revenue_" + REVENUE_THRESHOLD.ToString("0.00", CultureInfo.InvariantCulture).Replace('.', '_'), ("value", (double)sum), ("currency", "USD"));
            sum = 0f;
        }
        PlayerPrefs.SetFloat(TAICHI_TROAS_CACHE_KEY, sum);
    }
}
