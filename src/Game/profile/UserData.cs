using CartonCafe.Engine;
using Libs.Scripts;

/// <summary>
/// The older set of the player's stored keys (the <see cref="DataKeyname"/> names), one property per
/// key. Nothing is kept in memory: every read and every write goes to the stored preferences. A
/// number is stored as the integer, a switch as the integer 1 or 0 (true only when it reads 1), a
/// text as the string. A key holding a value of another kind reads as the default, with a warning.
/// </summary>
public static class UserData
{
    public static int lastLevelEventLogged
    {
        get => GetInt(DataKeyname.keyLastLevelEventLogged, 0);
        set => SetInt(DataKeyname.keyLastLevelEventLogged, value);
    }

    public static int lastLevelEventLoggedCampaign
    {
        get => GetInt(DataKeyname.keyLastLevelEventLoggedCampaign, 0);
        set => SetInt(DataKeyname.keyLastLevelEventLoggedCampaign, value);
    }

    public static int questStar
    {
        get => GetInt(DataKeyname.keyQuestStar, 0);
        set => SetInt(DataKeyname.keyQuestStar, value);
    }

    public static int heartTimeReduce
    {
        get => GetInt(DataKeyname.keyHeartTimeReduce, 0);
        set => SetInt(DataKeyname.keyHeartTimeReduce, value);
    }

    public static int heartTimeUnlimit
    {
        get => GetInt(DataKeyname.keyHeartTimeUnlimit, 0);
        set => SetInt(DataKeyname.keyHeartTimeUnlimit, value);
    }

    public static string dateActive
    {
        get => GetString(DataKeyname.keyDateActive, "");
        set => SetString(DataKeyname.keyDateActive, value);
    }

    public static bool isFirstTimeDailyQuest
    {
        get => GetBool(DataKeyname.keyIsFirstTimeDailyQuest, true);
        set => SetBool(DataKeyname.keyIsFirstTimeDailyQuest, value);
    }

    public static int coin
    {
        get => GetInt(DataKeyname.keyCoin, 0);
        set => SetInt(DataKeyname.keyCoin, value);
    }

    public static int heart
    {
        get => GetInt(DataKeyname.keyHeart, 5);
        set => SetInt(DataKeyname.keyHeart, value);
    }

    /// <summary>The level counter of the older keys, read once at start and otherwise unused; not the profile's level.</summary>
    public static int level
    {
        get => GetInt(DataKeyname.keyLevel, 1);
        set => SetInt(DataKeyname.keyLevel, value);
    }

    public static int score
    {
        get => GetInt(DataKeyname.keyScore, 0);
        set => SetInt(DataKeyname.keyScore, value);
    }

    public static int piggyGold
    {
        get => GetInt(DataKeyname.keyPiggyGold, 0);
        set => SetInt(DataKeyname.keyPiggyGold, value);
    }

    public static int filledHexaCount
    {
        get => GetInt(DataKeyname.keyFilledHexaCount, 0);
        set => SetInt(DataKeyname.keyFilledHexaCount, value);
    }

    public static int rewardedUpgradeHexaCount
    {
        get => GetInt(DataKeyname.keyRewardedUpgradeHexaCount, 0);
        set => SetInt(DataKeyname.keyRewardedUpgradeHexaCount, value);
    }

    public static string rankListName
    {
        get => GetString(DataKeyname.keyRankListName, "");
        set => SetString(DataKeyname.keyRankListName, value);
    }

    public static int spinTicket
    {
        get => GetInt(DataKeyname.keySpinTicket, 0);
        set => SetInt(DataKeyname.keySpinTicket, value);
    }

    public static int boosterHammer
    {
        get => GetInt(DataKeyname.keyBoosterHammer, 1);
        set => SetInt(DataKeyname.keyBoosterHammer, value);
    }

    public static int boosterSwap
    {
        get => GetInt(DataKeyname.keyBoosterSwap, 1);
        set => SetInt(DataKeyname.keyBoosterSwap, value);
    }

    public static int boosterShuffle
    {
        get => GetInt(DataKeyname.keyBoosterShuffle, 1);
        set => SetInt(DataKeyname.keyBoosterShuffle, value);
    }

    public static bool isStarterPackPurchased
    {
        get => GetBool(DataKeyname.keyIsStarterPackPurchased, false);
        set => SetBool(DataKeyname.keyIsStarterPackPurchased, value);
    }

    public static bool vibrateOn
    {
        get => GetBool(DataKeyname.keyVibrate, true);
        set => SetBool(DataKeyname.keyVibrate, value);
    }

    public static bool soundOn
    {
        get => GetBool(DataKeyname.keySound, true);
        set => SetBool(DataKeyname.keySound, value);
    }

    public static bool musicOn
    {
        get => GetBool(DataKeyname.keyMusic, false);
        set => SetBool(DataKeyname.keyMusic, value);
    }

    /// <summary>Number of app starts: one more at every start.</summary>
    public static int userSession
    {
        get => GetInt(DataKeyname.keyUserSession, 0);
        set => SetInt(DataKeyname.keyUserSession, value);
    }

    public static int adShowedCount
    {
        get => GetInt(DataKeyname.keyAdShowedCount, 0);
        set => SetInt(DataKeyname.keyAdShowedCount, value);
    }

    public static int adInterCount
    {
        get => GetInt(DataKeyname.keyAdInterCount, 0);
        set => SetInt(DataKeyname.keyAdInterCount, value);
    }

    public static int adVideoCount
    {
        get => GetInt(DataKeyname.keyAdvideoCount, 0);
        set => SetInt(DataKeyname.keyAdvideoCount, value);
    }

    public static bool isUserRateSubmitted
    {
        get => GetBool(DataKeyname.keyIsUserRateSubmitted, false);
        set => SetBool(DataKeyname.keyIsUserRateSubmitted, value);
    }

    private static int GetInt(string key, int defaultValue) => PlayerPrefX.ReadInt(key, defaultValue);

    private static void SetInt(string key, int value) => PlayerPrefs.SetInt(key, value);

    private static bool GetBool(string key, bool defaultValue) => PlayerPrefX.ReadBool(key, defaultValue);

    private static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);

    private static string GetString(string key, string defaultValue) => PlayerPrefX.ReadString(key, defaultValue);

    // A null text is stored as the empty text, which is also what an absent key reads as.
    private static void SetString(string key, string? value) => PlayerPrefs.SetString(key, value ?? "");
}
