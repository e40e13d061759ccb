/// <summary>Prices, costs and counts that the player's coins, boosters and lives are measured against.</summary>
public static partial class GameConstant
{
    /// <summary>Number of boosters: re-roll, hammer, rocket and swap.</summary>
    public const int MAX_BOOSTER = 4;

    /// <summary>Coins of the cheapest booster use; with fewer coins no booster can be bought.</summary>
    public const int MIN_BOOSTER_PRICE = 40;

    /// <summary>Coins a revive needs and takes.</summary>
    public const int REVIVE_COST = 750;

    /// <summary>Coins of a full refill of lives.</summary>
    public const int REFILL_COST = 1000;

    /// <summary>Coins of one free-coin claim in the shop.</summary>
    public const int SHOP_FREE_COIN = 25;

    /// <summary>Base coins of a won level.</summary>
    public const int COIN_REWARD = 35;

    /// <summary>Lowest number of lives.</summary>
    public const int MIN_HEART_COUNT = 0;
}
