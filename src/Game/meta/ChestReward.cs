using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Utils;

namespace Main.Scripts.Scriptables;

/// <summary>The three chests of the daily login and the mission milestones, and no chest at all.</summary>
public enum ChestType
{
    Bronze = 0,
    Silver = 1,
    Gold = 2,
    None = 3,
}

/// <summary>
/// A chest: its contents are rolled from one weighted table, once for a bronze chest, twice for a
/// silver one and three times for a gold one, and a new roll is made every time they are asked for.
/// Nothing of a chest is stored; its contents live only until they are granted.
/// </summary>
public class ChestReward : DailyReward
{
    private readonly ChestType chestType;
    private readonly int amount;

    public ChestReward(ChestType t)
    {
        chestType = t;
        amount = t is ChestType.Bronze or ChestType.Silver or ChestType.Gold ? (int)t + 1 : 0;
    }

    /// <summary>How many times the table is rolled: 1, 2 or 3, and 0 for <see cref="ChestType.None"/>.</summary>
    public int Rolls => amount;

    public override ChestType GetChestType() => chestType;

    /// <summary>The rows of the roll table, in the order the roll walks them (their percentages add up to 100).</summary>
    public static RewardGrant[] BuildTable() => new[]
    {
        new RewardGrant(new RewardData(RewardType.Gold, 50), 30),
        new RewardGrant(new RewardData(RewardType.Gold, 120), 20),
        new RewardGrant(new RewardData(RewardType.Gold, 180), 10),
        new RewardGrant(new RewardData(RewardType.Hammer, 1), 10),
        new RewardGrant(new RewardData(RewardType.Rocket, 1), 10),
        new RewardGrant(new RewardData(RewardType.Swap, 1), 10),
        new RewardGrant(new RewardData(RewardType.ReRoll, 1), 10),
    };

    // The tally's order, which is also the order of the contents: coins first, then the boosters.
    private static readonly RewardType[] TallyOrder =
        { RewardType.Gold, RewardType.Hammer, RewardType.Rocket, RewardType.Swap, RewardType.ReRoll };

    /// <summary>Rolls the contents with the running game's generator (a shared one when no game runs on this thread).</summary>
    public override RewardData[] GetReward() => GetReward(EngineHost.Current?.Random ?? Random.Shared);

    /// <summary>
    /// Rolls the contents: each roll draws r from 0 to 99 and takes the table's row that owns it; the
    /// amounts of one kind add up. One entry per kind that came up, coins first, then hammer, rocket,
    /// swap and re-roll, whatever the order of the rolls.
    /// </summary>
    public RewardData[] GetReward(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (amount == 0) return Array.Empty<RewardData>();
        var table = BuildTable();
        var tally = new long[TallyOrder.Length];
        for (var i = 0; i < amount; i++)
        {
            var row = GameUtils.GetReward(random.Next(0, 100), table);
            var at = Array.IndexOf(TallyOrder, row.rewardType);
            if (at >= 0) tally[at] += row.amount;
        }
        var contents = new List<RewardData>(TallyOrder.Length);
        for (var i = 0; i < TallyOrder.Length; i++)
            if (tally[i] > 0) contents.Add(new RewardData(TallyOrder[i], (int)Math.Min(tally[i], int.MaxValue)));
        return contents.ToArray();
    }
}

/// <summary>The contents of one mission milestone's chest, as rolled when it was opened.</summary>
[Serializable]
public class MissionChestReward
{
    /// <summary>The milestone, 0 to 2.</summary>
    public int index;

    public RewardData[] chestReward = Array.Empty<RewardData>();

    public MissionChestReward() { }

    public MissionChestReward(int idx, RewardData[]? reward)
    {
        index = idx;
        chestReward = reward ?? Array.Empty<RewardData>();
    }
}
