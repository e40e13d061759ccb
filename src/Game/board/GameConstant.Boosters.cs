/// <summary>The boosters' unlock table and where the rocket flies.</summary>
public static partial class GameConstant
{
    /// <summary>The level from which each booster (in <c>BoosterType</c> order) can be used; on its first visit it is presented.</summary>
    public static readonly int[] levelBoosterUnlocks = { 3, 6, 9, 12 };

    /// <summary>The stored flag of each booster, set when its unlock has been presented.</summary>
    public static readonly string[] keyBoosterUnlocks =
    {
        KeyGame.UNLOCK_RESET_KEY, KeyGame.UNLOCK_HAMMER_KEY, KeyGame.UNLOCK_ROCKET_KEY, KeyGame.UNLOCK_EXCHANGE_KEY,
    };

    /// <summary>Where the rocket of column <paramref name="column"/> starts: (1.4 k − 2.1, 3.2, −6).</summary>
    public static System.Numerics.Vector3 RocketStart(int column) => new(1.4f * column - 2.1f, 3.2f, -6f);
}
