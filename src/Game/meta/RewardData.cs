namespace Main.Scripts.Scriptables;

/// <summary>What a reward gives; the first four are the boosters, in their usual order.</summary>
public enum RewardType
{
    ReRoll = 0,
    Hammer = 1,
    Rocket = 2,
    Swap = 3,
    Gold = 4,
    Empty = 5,
}

/// <summary>One reward: a kind and an amount (coins, or uses of a booster).</summary>
[Serializable]
public struct RewardData
{
    public RewardType rewardType;
    public int amount;

    public RewardData(RewardType t, int amt)
    {
        rewardType = t;
        amount = amt;
    }

    public override readonly string ToString() => $"{rewardType} x{amount}";
}

/// <summary>One row of a weighted reward table: the reward and its chance in percent.</summary>
[Serializable]
public struct RewardGrant
{
    public RewardData data;
    public int percentage;

    public RewardGrant(RewardData d, int pct)
    {
        data = d;
        percentage = pct;
    }
}

/// <summary>The contents of a shop offer.</summary>
[Serializable]
public class PurchaseReward
{
    public int infiniteLifeHour;
    public int coin;
    public int reroll;
    public int hammer;
    public int rocket;
    public int swap;
}
