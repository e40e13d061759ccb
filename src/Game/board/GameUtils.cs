using System.Globalization;
using CartonCafe.Engine;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Utils;

/// <summary>Helpers shared by the level and the meta screens: camera field of view, time texts, weighted picks.</summary>
public static partial class GameUtils
{
    /// <summary>The camera's field of view never goes above this, however narrow the screen.</summary>
    public const float MAX_CAMERA_FOV = 10.6f;

    /// <summary>
    /// The field of view that frames the board for a screen of <paramref name="ratio"/> = width ÷
    /// height. Wide screens (4:3 and wider) are first brought into the phone range by ÷ 1.25.
    /// </summary>
    public static float GetCameraFOV(float ratio)
    {
        var r = ratio >= 0.75f ? ratio / 1.25f : ratio;
        var fov = 159.024f * r * r - 180.163f * r + 59.526f;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "RedFlag ratio {0} {1}", r, fov));
        return MathF.Min(fov, MAX_CAMERA_FOV);
    }

    /// <summary>
    /// The reward of a weighted table for a roll of <paramref name="pct"/> (0 to 100): the first row
    /// whose running total of percentages is above the roll. A roll outside 0..100, or at or beyond
    /// the table's total, gives an empty reward of amount 0.
    /// </summary>
    public static RewardData GetReward(int pct, RewardGrant[]? rewards)
    {
        var empty = new RewardData(RewardType.Empty, 0);
        if (pct < 0 || pct > 100 || rewards is null) return empty;
        long total = 0;
        foreach (var grant in rewards)
        {
            total += grant.percentage;
            if (total > pct) return grant.data;
        }
        return empty;
    }

    /// <summary>The time left until the next midnight of the UTC clock (a whole day at midnight itself).</summary>
    public static TimeSpan GetTimeDurationTillNextDay()
    {
        var now = GameClock.UtcNow;
        return now.Date.AddDays(1) - now;
    }

    /// <summary>
    /// A countdown text: "hh : mm : ss", or "mm" + "m " + "ss" + "s" with <paramref name="showMinute"/>
    /// (minutes past the hour). Fractions of a second are dropped; a negative or unreadable time shows
    /// as zero.
    /// </summary>
    public static string FormatTime(float totalSeconds, bool showMinute = false)
    {
        var (m, s) = MinutesAndSeconds(totalSeconds);
        return showMinute
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}m {1:D2}s", m % 60, s)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2} : {1:D2} : {2:D2}", m / 60, m % 60, s);
    }

    /// <summary>"mm" + "m " + "ss" + "s" below an hour, "hh" + "h " + "mm" + "m" from an hour on.</summary>
    public static string NewFormatTime(float totalSeconds)
    {
        var (m, s) = MinutesAndSeconds(totalSeconds);
        return m < 60
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}m {1:D2}s", m, s)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}h {1:D2}m", m / 60, m % 60);
    }

    /// <summary>
    /// The list of integers stored as comma-separated text under <paramref name="key"/>; empty when
    /// the key is not stored. Pieces that are not integers are skipped with a warning.
    /// </summary>
    public static List<int> LoadListLevel(string key)
    {
        var list = new List<int>();
        if (!PlayerPrefs.HasKey(key)) return list;
        var text = PlayerPrefs.GetString(key, "");
        if (text.Length == 0) return list;
        foreach (var piece in text.Split(','))
        {
            if (int.TryParse(piece.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) list.Add(v);
            else Log.Warning($"RedFlag invalid level '{piece}' in '{key}'");
        }
        return list;
    }

    // Whole minutes and the whole seconds left over, from a time in seconds.
    private static (int Minutes, int Seconds) MinutesAndSeconds(float totalSeconds)
    {
        if (!(totalSeconds > 0f)) return (0, 0);
        var total = Math.Min((double)totalSeconds, int.MaxValue);
        var m = (int)Math.Floor(total / 60.0);
        var s = (int)(totalSeconds % 60f);
        return (m, s);
    }
}
