using System.Globalization;
using CartonCafe.Engine;

namespace Libs.Scripts;

/// <summary>
/// Helpers over the stored preferences for what the store cannot hold directly: booleans (integer
/// 1 or 0), 64-bit integers (their decimal text), date-times and records (JSON text). Existing
/// saves rely on these encodings, so they never change.
/// </summary>
public static partial class PlayerPrefX
{
    public static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);

    /// <summary>True only when the stored integer is exactly 1; a missing key yields <paramref name="defaultValue"/>.</summary>
    public static bool GetBool(string key, bool defaultValue) => PlayerPrefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetLong(string key, long value) => PlayerPrefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Reads the decimal text under <paramref name="key"/>. Text that is not a 64-bit integer (the
    /// game never writes such text) gives <paramref name="defaultValue"/> and a warning; the stored
    /// text is left as it is.
    /// </summary>
    public static long GetLong(string key, long defaultValue)
    {
        var text = PlayerPrefs.GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture));
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        Log.Warning($"Stored value under '{key}' is not a 64-bit integer: '{text}'");
        return defaultValue;
    }

    // Draws before the careful pick takes over; with at least one free value in two, the chance of
    // needing it is below one in four billion.
    private const int MaxRandomDraws = 32;

    /// <summary>
    /// A random integer in [<paramref name="min"/>, <paramref name="max"/>) that is not in
    /// <paramref name="usedValues"/>, drawn from the game's seeded generator; −1 when there is none.
    /// <para>
    /// Used values outside the range and repeated ones take no place in it, so −1 comes back exactly
    /// when every value of the range is used, or when the range is empty (max ≤ min). Otherwise a
    /// free value always comes back: draws are tried a few times, and should they all hit used
    /// values, the free values are counted and one of them is picked by a single draw. Both ways give
    /// every free value the same chance, and the call always ends.
    /// </para>
    /// </summary>
    public static int UniqueRandomInt(IReadOnlyCollection<int>? usedValues, int min, int max)
    {
        if (max <= min) return -1;
        var random = GameRandom;
        if (usedValues is null || usedValues.Count == 0) return random.Next(min, max);

        var used = new HashSet<int>();
        foreach (var v in usedValues)
            if (v >= min && v < max) used.Add(v);
        var range = (long)max - min;
        var free = range - used.Count;
        if (free <= 0) return -1;

        for (var i = 0; i < MaxRandomDraws; i++)
        {
            var draw = random.Next(min, max);
            if (!used.Contains(draw)) return draw;
        }

        // The k-th free value: step over every used value at or below the candidate.
        var k = random.NextInt64(free);
        var candidate = min + k;
        var sorted = used.ToArray();
        Array.Sort(sorted);
        foreach (var u in sorted)
        {
            if (u > candidate) break;
            candidate++;
        }
        return (int)candidate;
    }

    /// <summary>The running game's seeded generator (a shared one when no game runs on this thread).</summary>
    private static Random GameRandom => EngineHost.Current?.Random ?? Random.Shared;
}
