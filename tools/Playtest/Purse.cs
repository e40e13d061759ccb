using Main.Scripts;

namespace CartonCafe.Playtest;

/// <summary>
/// What a player carries from level to level: the owned uses of each booster (in <c>BoosterType</c> order) and the
/// coins; and what the levels did to it: boosters used and bought, coins earned and spent.
/// </summary>
public sealed class Purse
{
    /// <summary>A fresh install: one use of every booster, no coins.</summary>
    public static Purse Fresh() => new() { Boosters = { [0] = 1, [1] = 1, [2] = 1, [3] = 1 } };

    public int[] Boosters { get; } = new int[GameConstant.MAX_BOOSTER];
    public int Coins { get; set; }

    /// <summary>Boosters applied, owned or bought.</summary>
    public int[] Used { get; } = new int[GameConstant.MAX_BOOSTER];

    /// <summary>Of <see cref="Used"/>, the ones paid for with coins.</summary>
    public int[] Bought { get; } = new int[GameConstant.MAX_BOOSTER];

    public int CoinsEarned { get; set; }
    public int CoinsSpent { get; set; }

    public int UsedCount => Used.Sum();
}
