using Main.Scripts.Scriptables;

namespace Main.Scripts;

/// <summary>Day 1 of the login track: 100 coins.</summary>
public sealed class Day1Reward : DailyReward
{
    public override RewardData[] GetReward() => new[] { new RewardData(RewardType.Gold, 100) };
}

/// <summary>Day 2 of the login track: a hammer.</summary>
public sealed class Day2Reward : DailyReward
{
    public override RewardData[] GetReward() => new[] { new RewardData(RewardType.Hammer, 1) };
}

/// <summary>Day 3 of the login track: a rocket.</summary>
public sealed class Day3Reward : DailyReward
{
    public override RewardData[] GetReward() => new[] { new RewardData(RewardType.Rocket, 1) };
}

/// <summary>Day 4 of the login track: a swap.</summary>
public sealed class Day4Reward : DailyReward
{
    public override RewardData[] GetReward() => new[] { new RewardData(RewardType.Swap, 1) };
}

/// <summary>The seven days of the login track: coins, a hammer, a rocket, a swap, then a bronze, a silver and a gold chest.</summary>
public static class DailyTrack
{
    public static DailyReward[] Build() => new DailyReward[]
    {
        new Day1Reward(),
        new Day2Reward(),
        new Day3Reward(),
        new Day4Reward(),
        new ChestReward(ChestType.Bronze),
        new ChestReward(ChestType.Silver),
        new ChestReward(ChestType.Gold),
    };
}
