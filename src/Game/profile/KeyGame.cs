/// <summary>Names of stored-preference keys; users of a key may write the literal, so the texts never change.</summary>
public static class KeyGame
{
    public const string GOLD_KEY = "Gold_Key";
    public const string LEVEL_KEY = "Level_Key";

    /// <summary>Stem of the booster counters: "Booster_Key_0" to "Booster_Key_3".</summary>
    public const string BOOSTER_KEY = "Booster_Key";
    public const string FIRST_TIME_KEY = "First_Time_Key";
    public const string HAS_PLAY_GAME_KEY = "Has_Play_Game_Key";
    public const string SHOW_RATE_KEY = "Has_Shown_Rate_Me";
    public const string INTRO_DAILY_LOGIN_KEY = "Has_Shown_Daily_Login";
    public const string INTRO_NO_ADS_KEY = "Has_Shown_No_Ad";
    public const string INTRO_LUCKY_SPIN = "Intro_Lucky_Spin";
    public const string INTRO_STARTER_PACK = "Intro_Starter_Pack";
    public const string INTRO_MISSION = "Intro_Mission";
    public const string SHOW_STARTER_PACK_LEVEL = "Show_Starter_Pack_Level";
    public const string UNLOCK_CHEAT = "Unlock_Cheat";

    // Set once the unlock of each booster has been presented (re-roll, hammer, rocket, swap).
    public const string UNLOCK_RESET_KEY = "UNLOCK_RESET";
    public const string UNLOCK_HAMMER_KEY = "UNLOCK_HAMMER";
    public const string UNLOCK_ROCKET_KEY = "UNLOCK_ROCKET";
    public const string UNLOCK_EXCHANGE_KEY = "UNLOCK_EXCHANGE";

    // Set once each blocker introduction has been shown (boxes, grass, toaster, towel).
    public const string BOX_BLOCKER_INTRO_KEY = "Box_Blocker_Intro";
    public const string GRASS_BLOCKER_INTRO_KEY = "Grass_Blocker_Intro";
    public const string TOASTER_BLOCKER_INTRO_KEY = "Toaster_Blocker_Intro";
    public const string TOWER_BLOCKER_INTRO_KEY = "Tower_Blocker_Intro";
}
