using System.Numerics;

/// <summary>
/// Numbers of play shared by the board, the offer row and the level screens, and the screen-ratio
/// formulas of the result screen (ratio = screen width ÷ screen height). Tables that belong to one
/// feature (booster unlocks, blocker introductions, prices, missions) sit beside it in other files
/// of this class.
/// </summary>
public static partial class GameConstant
{
    /// <summary>Last level with its own level file.</summary>
    public const int MAX_LEVEL = 80;

    /// <summary>First level file of the repeat cycle played after level 80.</summary>
    public const int START_REPEAT_LEVEL = 40;

    /// <summary>
    /// Highest level number a player can reach: a guard that keeps the level counter far from overflowing, since
    /// every level past <see cref="MAX_LEVEL"/> replays a file of the repeat cycle. Winning it plays it again.
    /// </summary>
    public const int LEVEL_CEILING = 99_999;

    /// <summary>The level after <paramref name="level"/>: one more, but never past <see cref="LEVEL_CEILING"/>.</summary>
    public static int NextLevel(int level) => level >= LEVEL_CEILING ? level : level + 1;

    /// <summary>Places in the offer row.</summary>
    public const int MAX_GRAB_ITEM = 3;

    /// <summary>First level whose offer can hold two-tray pieces.</summary>
    public const int START_DOUBLE_TRAY_LEVEL = 11;

    /// <summary>Most free cells at which a smart colour roll can happen.</summary>
    public const int MIN_FREE_SLOT = 3;

    /// <summary>How far offered pieces slide in.</summary>
    public static readonly Vector3 GrabItemMoveOffset = new(8f, 0f, 0f);

    /// <summary>Seconds a streak lasts after its last step.</summary>
    public const float STREAK_COOLDOWN = 4.0f;

    /// <summary>Flight time of the level-end coins.</summary>
    public const float COIN_COLLECT_DURATION = 0.3f;

    public const float CUP_LANDING_DURATION = 0.2f;

    /// <summary>Most objectives one stage shows.</summary>
    public const int MAX_OBJECTIVE = 4;

    /// <summary>Most stages a level has.</summary>
    public const int MAX_STAGE = 3;

    /// <summary>Cup slots on a tray.</summary>
    public const int TRAY_CAPACITY = 6;

    /// <summary>Cells per board row; the cell key is row × 4 + column.</summary>
    public const int BOARD_COLUMNS = 4;

    /// <summary>Rows of the standard board.</summary>
    public const int BOARD_ROWS = 6;

    /// <summary>Levels at which the blocker introductions are shown: boxes, grass, toaster, towel.</summary>
    public static readonly int[] levelBlockerIntros = { 4, 8, 19, 31 };

    /// <summary>First level that may hold a mystery box (it comes without an introduction panel).</summary>
    public const int START_MYSTERY_BOX_LEVEL = 15;

    /// <summary>First level that may hold an ad tile (it comes without an introduction panel).</summary>
    public const int START_AD_TILE_LEVEL = 23;

    // Ray-cast masks of scene layers 7, 8, 9, 10, 12 and 14.
    public const int BASE_LAYER = 1 << 7;
    public const int GRAB_LAYER = 1 << 8;
    public const int TRAY_LAYER = 1 << 9;
    public const int DISABLE_LAYER = 1 << 10;
    public const int BLOCKER_LAYER = 1 << 12;
    public const int AD_LAYER = 1 << 14;

    // Layer numbers of board cells, trays placed on the board and ad-tile cells.
    public const int BASE_NUMBER_LAYER = 7;
    public const int DISABLE_NUMBER_LAYER = 10;
    public const int AD_NUMBER_LAYER = 14;

    /// <summary>Camera z during play.</summary>
    public const float DEFAULT_CAM_POS = -41.6f;

    /// <summary>Camera z on the result screen.</summary>
    public const float END_CAM_POS = -41.9f;

    /// <summary>Booster panel height on wide screens.</summary>
    public const float DEFAULT_BOOSTER_HEIGHT = 276f;

    public static float GetDefautlBoosterHeight(float screenRatio) =>
        screenRatio >= 0.75f ? 275.99686f : 539.41f - 468.29f * screenRatio;

    public static float GetLoseBoosterHeight(float screenRatio) =>
        screenRatio >= 0.75f ? 287.99686f : 539.41f - 468.29f * screenRatio + 12f;

    public static float GetLeaveHeight(float screenRatio) =>
        screenRatio >= 0.75f ? 0.0018615723f : 384.15f - 682.93f * screenRatio;
}
