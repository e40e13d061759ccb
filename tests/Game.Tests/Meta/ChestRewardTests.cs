/*
 * Checks how a chest turns random rolls into rewards. Most tests pass ScriptedRolls to GetReward
 * in place of a real generator, so the rolls are chosen by the test and each call's bounds can be
 * read back afterwards. Exact cases cover row boundaries, tallying and roll counts, a seeded run
 * checks the limits over many chests, and the last test checks the table itself.
 */
using Main.Scripts.Scriptables;

namespace CartonCafe.Game.Tests.Meta;

/// <summary>A generator that answers <see cref="Random.Next(int, int)"/> with the rolls it was given, and notes every call.</summary>
internal sealed class ScriptedRolls(params int[] rolls) : Random
{
    private int _next;

    public List<(int Min, int Max)> Calls { get; } = new();

    /// <summary>
    /// The call is noted before the script is checked, so even a roll that throws appears in Calls.
    /// Running out of rolls throws instead of repeating a value, which exposes a chest that rolls
    /// too often.
    /// </summary>
    public override int Next(int minValue, int maxValue)
    {
        Calls.Add((minValue, maxValue));
        if (_next >= rolls.Length) throw new InvalidOperationException($"Roll {_next + 1} was not scripted");
        return rolls[_next++];
    }
}

public sealed class ChestRewardTests
{
    private static RewardData R(RewardType t, int amount) => new(t, amount);

    // One roll of a bronze chest on each side of every row's boundary.
    public static TheoryData<int, RewardData> Boundaries => new()
    {
        { 0, R(RewardType.Gold, 50) },
        { 29, R(RewardType.Gold, 50) },
        { 30, R(RewardType.Gold, 120) },
        { 49, R(RewardType.Gold, 120) },
        { 50, R(RewardType.Gold, 180) },
        { 59, R(RewardType.Gold, 180) },
        { 60, R(RewardType.Hammer, 1) },
        { 69, R(RewardType.Hammer, 1) },
        { 70, R(RewardType.Rocket, 1) },
        { 79, R(RewardType.Rocket, 1) },
        { 80, R(RewardType.Swap, 1) },
        { 89, R(RewardType.Swap, 1) },
        { 90, R(RewardType.ReRoll, 1) },
        { 99, R(RewardType.ReRoll, 1) },
    };

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void A_roll_takes_the_row_that_owns_it(int roll, RewardData expected)
    {
        var contents = new ChestReward(ChestType.Bronze).GetReward(new ScriptedRolls(roll));

        // The expected reward is a separately built instance, so this relies on RewardData
        // comparing by value.
        Assert.Equal(new[] { expected }, contents);
    }

    // A chest, its rolls, and what it yields: amounts of a kind add up, and the order is coins, hammer, rocket, swap, re-roll.
    public static TheoryData<string, ChestType, int[], RewardData[]> Chests => new()
    {
        { "three coin rows add up", ChestType.Gold, new[] { 29, 30, 59 }, new[] { R(RewardType.Gold, 350) } },
        { "tally order, not roll order", ChestType.Silver, new[] { 60, 99 }, new[] { R(RewardType.Hammer, 1), R(RewardType.ReRoll, 1) } },
        { "boosters after coins", ChestType.Silver, new[] { 89, 49 }, new[] { R(RewardType.Gold, 120), R(RewardType.Swap, 1) } },
        { "the same booster twice", ChestType.Gold, new[] { 75, 0, 70 }, new[] { R(RewardType.Gold, 50), R(RewardType.Rocket, 2) } },
        { "three kinds", ChestType.Gold, new[] { 90, 60, 50 }, new[] { R(RewardType.Gold, 180), R(RewardType.Hammer, 1), R(RewardType.ReRoll, 1) } },
    };

    [Theory]
    [MemberData(nameof(Chests))]
    public void The_rolls_are_tallied_by_kind(string what, ChestType type, int[] rolls, RewardData[] expected)
    {
        var contents = new ChestReward(type).GetReward(new ScriptedRolls(rolls));

        // SequenceEqual also checks order, so rolls 60 then 99 must give the hammer before the
        // re-roll. The message names the case and prints what came out.
        Assert.True(expected.SequenceEqual(contents), $"{what}: {string.Join(", ", contents)}");
    }

    [Theory]
    [InlineData(ChestType.Bronze, 1)]
    [InlineData(ChestType.Silver, 2)]
    [InlineData(ChestType.Gold, 3)]
    [InlineData(ChestType.None, 0)]
    [InlineData((ChestType)7, 0)]
    public void Each_chest_rolls_from_0_to_99_as_many_times_as_its_rank(ChestType type, int rolls)
    {
        // Three rolls are enough for the highest rank. A 10 falls in the 0 to 29 row worth 50
        // coins, so Silver totals 100.
        var random = new ScriptedRolls(10, 10, 10);
        var chest = new ChestReward(type);

        var contents = chest.GetReward(random);

        Assert.Equal(rolls, chest.Rolls);
        // The upper bound of Next is exclusive, so (0, 100) yields 0 to 99.
        Assert.Equal(Enumerable.Repeat((0, 100), rolls), random.Calls);
        Assert.Equal(rolls == 0 ? Array.Empty<RewardData>() : new[] { R(RewardType.Gold, 50 * rolls) }, contents);
        Assert.Equal(type, chest.GetChestType());
    }

    [Fact]
    public void Seeded_chests_stay_within_their_table_and_roll_anew_each_time()
    {
        // The fixed seed keeps runs repeatable. One generator serves the whole loop, because
        // recreating it inside would repeat the same rolls.
        var random = new Random(17);
        var coinTotals = new[] { 50, 120, 180 };
        var seen = new HashSet<string>();
        for (var i = 0; i < 400; i++)
        {
            var bronze = new ChestReward(ChestType.Bronze).GetReward(random);
            var single = Assert.Single(bronze);
            Assert.True(single.rewardType == RewardType.Gold ? coinTotals.Contains(single.amount) : single.amount == 1, single.ToString());
            seen.Add(single.ToString());

            var gold = new ChestReward(ChestType.Gold).GetReward(random);
            // Three rolls give at most three kinds, and fewer when kinds repeat and merge into one
            // entry.
            Assert.InRange(gold.Length, 1, 3);
            Assert.InRange(gold.Where(r => r.rewardType != RewardType.Gold).Sum(r => r.amount), 0, 3);
            Assert.Equal(gold.Length, gold.Select(r => r.rewardType).Distinct().Count());
        }
        // Every row came up among the bronze chests.
        Assert.Equal(7, seen.Count);
    }

    [Fact]
    public void The_roll_table_owns_every_roll_once()
    {
        var table = ChestReward.BuildTable();

        // The shares must fill the 0 to 99 range: a sum of 99 would leave one roll without a row.
        Assert.Equal(100, table.Sum(g => g.percentage));
        Assert.Equal(7, table.Length);
    }
}
