using System.Globalization;
using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>
/// The game's progress events for the analytics (a level started, a stage reached, a booster used, a level
/// lost or won) and the milestones sent once per install to both the analytics and the attribution service:
/// the first start of some levels, and some counts of interstitials and rewarded ads displayed since install.
/// A milestone's one-time flag is a stored boolean under the event's own name.
/// </summary>
public static class GameEventTracker
{
    /// <summary>Stored count of interstitials displayed since install.</summary>
    public const string INTER_WATCH_KEY = "Inter_Watch_Key";

    /// <summary>Stored count of rewarded ads displayed since install.</summary>
    public const string REWARD_WATCH_KEY = "Reward_Watch_Key";

    /// <summary>Prefix of a level-start milestone and its flag ("start_level_5").</summary>
    public const string START_LEVEL_PREFIX = "start_level_";

    /// <summary>Prefix of an interstitial-count milestone and its flag ("watch_inter_3").</summary>
    public const string WATCH_INTER_PREFIX = "watch_inter_";

    /// <summary>Prefix of a rewarded-count milestone and its flag ("watch_rw_3").</summary>
    public const string WATCH_REWARD_PREFIX = "watch_rw_";

    /// <summary>Levels whose first start is a milestone.</summary>
    public static readonly int[] logLevels = { 5, 7, 10, 15, 20, 25, 30 };

    /// <summary>Interstitial counts that are milestones.</summary>
    public static readonly int[] logInters = { 3, 5, 7, 10, 12, 15 };

    /// <summary>Rewarded-ad counts that are milestones.</summary>
    public static readonly int[] logRewards = { 3, 5, 7, 10 };

    public static bool CanLevelBeLog(int lv) => Array.IndexOf(logLevels, lv) >= 0;

    public static bool CanInterBeLog(int amount) => Array.IndexOf(logInters, amount) >= 0;

    public static bool CanRewardBeLog(int amount) => Array.IndexOf(logRewards, amount) >= 0;

    /// <summary>A level starts: "start_level", and the level's milestone the first time.</summary>
    public static void LogStartLevel(int lv)
    {
        AnalyticsEvent.LogEvent("start_level", "level", Text(lv));
        if (!CanLevelBeLog(lv)) return;
        SendMilestoneOnce(START_LEVEL_PREFIX + Text(lv));
    }

    /// <summary>The level screen has moved on to stage <paramref name="stage"/>, counted from 1: "start_level_phase" "12.2".</summary>
    public static void LogStage(int lv, int stage) =>
        AnalyticsEvent.LogEvent("start_level_phase", "phase", string.Format(CultureInfo.InvariantCulture, "{0}.{1}", lv, stage));

    public static void LogLoseLevel(int lv) => AnalyticsEvent.LogEvent("lose_level", "level", Text(lv));

    /// <summary>A won level's reward has been collected.</summary>
    public static void LogWinLevel(int lv) => AnalyticsEvent.LogEvent("win_level", "level", Text(lv));

    /// <summary>A booster has been used; <paramref name="type"/> is the booster's name ("Hammer"), the level goes as an integer.</summary>
    public static void LogBoosterUse(string type, int lv) => AnalyticsEvent.LogEvent("booster_use", "booster_type", type, "level", lv);

    /// <summary>An interstitial has been displayed: counts it, and sends its count's milestone the first time.</summary>
    public static void LogWatchInter() => CountAndMilestone(INTER_WATCH_KEY, WATCH_INTER_PREFIX, CanInterBeLog);

    /// <summary>A rewarded ad has been displayed: counts it, and sends its count's milestone the first time.</summary>
    public static void LogWatchReward() => CountAndMilestone(REWARD_WATCH_KEY, WATCH_REWARD_PREFIX, CanRewardBeLog);

    private static void CountAndMilestone(string counterKey, string prefix, Func<int, bool> isMilestone)
    {
        var count = PlayerPrefs.GetInt(counterKey, 0);
        // A counter at the top of its range stays there rather than wrapping round to milestones already sent.
        if (count < int.MaxValue) count++;
        PlayerPrefs.SetInt(counterKey, count);
        if (isMilestone(count)) SendMilestoneOnce(prefix + Text(count));
    }

    private static void SendMilestoneOnce(string name)
    {
        if (PlayerPrefs.GetInt(name, 0) == 1) return;
        AnalyticsEvent.LogEvent(name);
        AnalyticsEvent.LogAttributionEvent(name);
        PlayerPrefs.SetInt(name, 1);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
