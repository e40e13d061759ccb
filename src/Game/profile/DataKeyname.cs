/// <summary>Stored-preference keys of the player's data; each text is the constant's own name.</summary>
public static class DataKeyname
{
    /// <summary>
    /// The identifier doubles as the storage key, so renaming a constant changes the text looked
    /// up: renaming keyCoin would leave a value stored under "keyCoin" unread, and an IntObserver
    /// built on the new key would start from its default.
    /// </summary>
    public const string keyCoin = nameof(keyCoin);
    public const string keyHeart = nameof(keyHeart);
    /// <summary>
    /// Distinct from KeyGame.LEVEL_KEY, whose text is "Level_Key"; a write under one key does not
    /// change the other.
    /// </summary>
    public const string keyLevel = nameof(keyLevel);
    public const string keyHeartTimeReduce = nameof(keyHeartTimeReduce);
    public const string keyHeartTimeUnlimit = nameof(keyHeartTimeUnlimit);
    public const string keyIsStarterPackPurchased = nameof(keyIsStarterPackPurchased);
    public const string keyIsUserRateSubmitted = nameof(keyIsUserRateSubmitted);
    public const string keyLastLevelEventLogged = nameof(keyLastLevelEventLogged);
    /// <summary>
    /// Begins with the whole text of keyLastLevelEventLogged, so the two stay apart only when keys
    /// are compared in full, not by prefix.
    /// </summary>
    public const string keyLastLevelEventLoggedCampaign = nameof(keyLastLevelEventLoggedCampaign);
    public const string keyUserSession = nameof(keyUserSession);
    public const string keyAdShowedCount = nameof(keyAdShowedCount);
    public const string keyAdInterCount = nameof(keyAdInterCount);
    /// <summary>
    /// The lowercase "v" is part of the stored text; correcting the spelling would produce a
    /// different key.
    /// </summary>
    public const string keyAdvideoCount = nameof(keyAdvideoCount);
    public const string keySound = nameof(keySound);
    public const string keyVibrate = nameof(keyVibrate);
    public const string keyMusic = nameof(keyMusic);
    /// <summary>
    /// These booster keys share no text with the numbered counters under KeyGame.BOOSTER_KEY, such
    /// as "Booster_Key_0".
    /// </summary>
    public const string keyBoosterHammer = nameof(keyBoosterHammer);
    public const string keyBoosterSwap = nameof(keyBoosterSwap);
    public const string keyBoosterShuffle = nameof(keyBoosterShuffle);
    public const string keyRankListName = nameof(keyRankListName);
    public const string keySpinTicket = nameof(keySpinTicket);
    public const string keyQuestStar = nameof(keyQuestStar);
    public const string keyScore = nameof(keyScore);
    public const string keyPiggyGold = nameof(keyPiggyGold);
    public const string keyFilledHexaCount = nameof(keyFilledHexaCount);
    public const string keyRewardedUpgradeHexaCount = nameof(keyRewardedUpgradeHexaCount);
    public const string keyDataQuestCount = nameof(keyDataQuestCount);
    public const string keyIsFirstTimeDailyQuest = nameof(keyIsFirstTimeDailyQuest);
    public const string keyDateActive = nameof(keyDateActive);
    public const string keyQuestDataJson = nameof(keyQuestDataJson);
}
