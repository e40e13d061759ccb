/*
 * Checks how a reward or a shop offer turns into stored coins, booster counts and infinite-life
 * time on the player profile. Each test seeds the store if it needs earlier values, starts a
 * profile through StartQuietly, lands something with AddReward or AddPurchaseReward, and then
 * reads the profile's counters. Store.Writes is compared as well, because the order of writes and
 * the absence of needless ones are part of the contract. The expected counts rest on the fresh
 * profile's starting values, so a change to those shifts the numbers here.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Profile;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Meta;

public sealed class RewardLandingTests : ProfileTestBase
{
    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    // A reward, and the coins and the four booster counters after it lands on a fresh profile (0 coins, one of each booster).
    public static TheoryData<string, RewardType, int, int, int[]> Rewards => new()
    {
        { "re-rolls", RewardType.ReRoll, 3, 0, new[] { 4, 1, 1, 1 } },
        { "hammers", RewardType.Hammer, 1, 0, new[] { 1, 2, 1, 1 } },
        { "rockets", RewardType.Rocket, 2, 0, new[] { 1, 1, 3, 1 } },
        { "swaps", RewardType.Swap, 2, 0, new[] { 1, 1, 1, 3 } },
        { "coins", RewardType.Gold, 180, 180, new[] { 1, 1, 1, 1 } },
        { "an empty reward counts as coins", RewardType.Empty, 7, 7, new[] { 1, 1, 1, 1 } },
        { "a kind past the last counts as coins", (RewardType)42, 9, 9, new[] { 1, 1, 1, 1 } },
        { "a negative kind goes to the first booster", (RewardType)(-3), 2, 0, new[] { 3, 1, 1, 1 } },
        { "a negative amount never goes below 0", RewardType.Hammer, -5, 0, new[] { 1, 0, 1, 1 } },
        { "a huge amount stops at the largest count", RewardType.Gold, int.MaxValue, int.MaxValue, new[] { 1, 1, 1, 1 } },
    };

    /// <summary>
    /// Coins and all four boosters are compared for each row, so a reward that lands on the right
    /// counter but also touches another one fails too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rewards))]
    public void Every_kind_of_reward_lands_on_its_counter(string what, RewardType type, int amount, int coins, int[] boosters)
    {
        var p = StartQuietly();

        p.AddReward(new RewardData(type, amount));

        Assert.True(coins == p.gold.Value, what);
        Assert.Equal(boosters, Boosters(p));
    }

    [Fact]
    public void A_huge_reward_on_top_of_coins_stops_at_the_largest_count_instead_of_turning_negative()
    {
        // The seed must come before the profile starts, so that the 500 coins are there when the
        // reward lands. In plain int arithmetic 500 + int.MaxValue would wrap round to a negative
        // number.
        Store.Seed("Gold_Key", 500);
        var p = StartQuietly();

        p.AddReward(new RewardData(RewardType.Gold, int.MaxValue));

        Assert.Equal(int.MaxValue, p.gold.Value);
        Assert.Equal(new (string, object)[] { ("Gold_Key", int.MaxValue) }, Store.Writes);
    }

    [Fact]
    public void Zero_coins_change_nothing_and_tell_nobody()
    {
        var p = StartQuietly();
        var heard = 0;
        // The listener is attached after the start, so it can hear only what the zero reward
        // causes.
        p.gold.Subcribe(_ => heard++);

        p.AddReward(new RewardData(RewardType.Gold, 0));

        Assert.Equal(0, heard);
        Assert.Empty(Store.Writes);
    }

    [Fact]
    public void A_shop_offer_lands_coins_and_boosters_in_one_step_in_their_order()
    {
        var p = StartQuietly();

        p.AddPurchaseReward(new PurchaseReward { coin = 500, hammer = 2 });

        Assert.Equal(500, p.gold.Value);
        Assert.Equal(new[] { 1, 3, 1, 1 }, Boosters(p));
        // Zero fields write nothing: coins, then the hammers.
        Assert.Equal(new (string, object)[] { ("Gold_Key", 500), ("Booster_Key_1", 3) }, Store.Writes);
        Assert.True(PlayerPrefsHasNo("Infinite_Time_Key"));
    }

    [Fact]
    public void Every_field_of_an_offer_lands_in_order_coins_then_reroll_hammer_rocket_swap()
    {
        var p = StartQuietly();

        p.AddPurchaseReward(new PurchaseReward { coin = 10, reroll = 1, hammer = 2, rocket = 3, swap = 4 });

        Assert.Equal(new[] { "Gold_Key", "Booster_Key_0", "Booster_Key_1", "Booster_Key_2", "Booster_Key_3" }, Store.Writes.Select(w => w.Key));
        Assert.Equal(new[] { 2, 3, 4, 5 }, Boosters(p));
    }

    /// <summary>
    /// GameClock stays frozen at noon until Advance moves it, so the end time can be compared
    /// exactly.
    /// </summary>
    [Fact]
    public void Hours_of_infinite_lives_from_two_offers_stack()
    {
        using var clock = GameClock.Freeze(Noon, TimeZoneInfo.Utc);
        var p = StartQuietly();
        var announced = new List<DateTime>();
        p.OnInfiniteTimeActivated += announced.Add;

        p.AddPurchaseReward(new PurchaseReward { infiniteLifeHour = 2, coin = 100 });
        GameClock.Advance(TimeSpan.FromMinutes(30));
        p.AddPurchaseReward(new PurchaseReward { infiniteLifeHour = 3 });

        // 1 h 30 left of the first, and 3 h more from now.
        Assert.Equal(Noon.AddHours(5), GameClock.ToUtc(p.InfiniteTimeStamp));
        Assert.Equal(2, announced.Count);
        Assert.True(p.IsInInfiniteLifeMode);
        Assert.Equal(100, p.gold.Value);
        // The infinite hours land first, then the coins.
        Assert.Equal(new[] { "Infinite_Time_Key", "Gold_Key", "Infinite_Time_Key" }, Store.Writes.Select(w => w.Key));
    }

    /// <summary>
    /// Both a missing offer and one whose fields are all zero must pass without an exception and
    /// without a write.
    /// </summary>
    [Fact]
    public void An_offer_without_contents_changes_nothing()
    {
        var p = StartQuietly();

        p.AddPurchaseReward(null);
        p.AddPurchaseReward(new PurchaseReward());

        Assert.Empty(Store.Writes);
    }

    private bool PlayerPrefsHasNo(string key) => !Store.HasKey(key);
}
