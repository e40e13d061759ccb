namespace Main.Scripts.Utils;

public static partial class GameUtils
{
    /// <summary>
    /// The index a roll of <paramref name="pct"/> (0 to 99) picks from a table of weights in percent: the
    /// smallest k whose running total of <paramref name="chances"/>[0..k] is above the roll. A roll outside
    /// 0..99, or below the first weight, picks 0; so does a roll that the table's total never passes.
    /// </summary>
    public static int GetPct(int pct, int[]? chances)
    {
        if (pct is < 0 or > 99 || chances is null || chances.Length == 0 || pct < chances[0]) return 0;
        long total = 0;
        for (var k = 0; k < chances.Length; k++)
        {
            total += chances[k];
            if (total > pct) return k;
        }
        return 0;
    }
}
