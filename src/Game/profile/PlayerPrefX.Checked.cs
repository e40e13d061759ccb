using CartonCafe.Engine;

namespace Libs.Scripts;

// Reads for the player's own data that notice a value of the wrong kind under a key (a string where
// a number belongs, a number where a text belongs: a save edited by hand or left by an older build).
// Such a value reads as the default, with a warning, and is left in the store as it is.
public static partial class PlayerPrefX
{
    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not an integer.</summary>
    internal static int ReadInt(string key, int defaultValue)
    {
        if (!IsForeignInt(key)) return PlayerPrefs.GetInt(key, defaultValue);
        Log.Warning($"Stored value under '{key}' is not an integer; using {defaultValue}");
        return defaultValue;
    }

    /// <summary>
    /// A stored boolean by the usual rule (true only for the integer 1, the default when absent), and
    /// the default too when the key holds something that is not an integer.
    /// </summary>
    internal static bool ReadBool(string key, bool defaultValue) => ReadInt(key, defaultValue ? 1 : 0) == 1;

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not a text.</summary>
    internal static string ReadString(string key, string defaultValue)
    {
        if (!IsForeignString(key)) return PlayerPrefs.GetString(key, defaultValue);
        Log.Warning($"Stored value under '{key}' is not a text; using \"{defaultValue}\"");
        return defaultValue;
    }

    /// <summary>Whether the key holds a value that is not an integer (the store then answers every read with its default).</summary>
    internal static bool IsForeignInt(string key) =>
        PlayerPrefs.HasKey(key) && PlayerPrefs.GetInt(key, int.MinValue) != PlayerPrefs.GetInt(key, int.MaxValue);

    /// <summary>Whether the key holds a value that is not a text.</summary>
    internal static bool IsForeignString(string key) =>
        PlayerPrefs.HasKey(key) && PlayerPrefs.GetString(key, "\u0000a") != PlayerPrefs.GetString(key, "\u0000b");
}
