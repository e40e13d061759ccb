namespace Main.Scripts.Utils;

/// <summary>
/// The gameplay constants that the board, the level files and the level checker need.
/// They belong with the other gameplay constants and move there once those are in place; the level tool
/// reads them too.
/// </summary>
public static class BoardConstants
{
    /// <summary>Last level with its own level file.</summary>
    public const int MAX_LEVEL = 80;

    /// <summary>First file of the repeat cycle after level <see cref="MAX_LEVEL"/>.</summary>
    public const int START_REPEAT_LEVEL = 40;

    /// <summary>First level whose offered pieces can be two trays.</summary>
    public const int START_DOUBLE_TRAY_LEVEL = 11;

    /// <summary>Most objectives a stage shows.</summary>
    public const int MAX_OBJECTIVE = 4;

    /// <summary>Most stages a level has.</summary>
    public const int MAX_STAGE = 3;

    /// <summary>Cup slots on a tray.</summary>
    public const int TRAY_CAPACITY = 6;

    /// <summary>Cells per board row; the cell key is row × 4 + column.</summary>
    public const int BOARD_COLUMNS = 4;

    /// <summary>Rows of the standard board.</summary>
    public const int BOARD_ROWS = 6;

    /// <summary>Layer of the board cells.</summary>
    public const int BASE_NUMBER_LAYER = 7;

    /// <summary>Layer of the trays once they stand on the board.</summary>
    public const int DISABLE_NUMBER_LAYER = 10;

    /// <summary>Layer of the cells that hold an ad tile.</summary>
    public const int AD_NUMBER_LAYER = 14;

    /// <summary>Levels at which the blocker introductions are shown: boxes, grass, toaster, towel.</summary>
    public static readonly int[] levelBlockerIntros = { 4, 8, 19, 31 };

    /// <summary>First level that may hold a mystery box (our choice; no introduction panel goes with it).</summary>
    public const int START_MYSTERY_BOX_LEVEL = 15;

    /// <summary>First level that may hold an ad tile (our choice; no introduction panel goes with it).</summary>
    public const int START_AD_TILE_LEVEL = 23;
}
