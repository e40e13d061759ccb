/// <summary>The blocker introductions' stored flags, beside their levels (<see cref="GameConstant.levelBlockerIntros"/>).</summary>
public static partial class GameConstant
{
    /// <summary>The stored flag of each blocker introduction, set when it has been shown: boxes, grass, toaster, towel.</summary>
    public static readonly string[] keyBlockerIntros =
    {
        KeyGame.BOX_BLOCKER_INTRO_KEY, KeyGame.GRASS_BLOCKER_INTRO_KEY, KeyGame.TOASTER_BLOCKER_INTRO_KEY, KeyGame.TOWER_BLOCKER_INTRO_KEY,
    };
}
