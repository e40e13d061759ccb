/*
 * Checks the stored player profile: coins, level, four booster counters, flags of the current run
 * and the rating prompt. Tests put stored values into Store first and then build the profile with
 * Start or StartQuietly. They act on the profile and compare what it holds in memory with the
 * writes the store recorded. A second Start over the same Store plays the next launch, which shows
 * what survives and what starts over. StartQuietly leaves no first-launch write on record, so a
 * test that uses it can demand an exact list of writes.
 */
using CartonCafe.Engine;
using Main.Scripts.Scriptables;

namespace CartonCafe.Game.Tests.Profile;

public sealed class UserDataSOTests : ProfileTestBase
{
    [Fact]
    public void A_fresh_install_reads_the_defaults_and_stores_only_the_first_launch_flag()
    {
        var p = Start();

        Assert.Equal(0, p.gold.Value);
        Assert.Equal(1, p.Level);
        Assert.Equal(1, p.ClampedLevel);
        Assert.Equal(new[] { 1, 1, 1, 1 }, Boosters(p));
        Assert.Equal(new[] { 40, 50, 120, 80 }, p.boosterPrices);
        Assert.True(p.HasAvailableBooster);
        Assert.True(p.IsFirstTimeOpen);
        Assert.False(p.IsRemoteConfigFetched);
        Assert.False(p.HasWinGame);
        Assert.True(p.OnlyInLobby);
        Assert.False(p.CanShowRateMe());

        // The counters keep their keys absent until they really change.
        Assert.Equal(new (string, object)[] { ("First_Time_Key", 0) }, OtherWrites);
        // The key names are spelled out because saved values are found by them: a renamed key
        // would make an existing player's coins, level or boosters read as the defaults.
        Assert.Equal(new[] { "Gold_Key", "Level_Key", "Booster_Key_0", "Booster_Key_1", "Booster_Key_2", "Booster_Key_3" },
            new[] { p.gold.key, p.level.key }.Concat(p.boosterCounters.Select(c => c.key)));
    }

    [Fact]
    public void The_next_start_is_no_longer_the_first_even_without_a_level_played_and_the_run_flags_start_over()
    {
        var first = Start();
        first.MarkPlay();
        first.MarkHasPlayGame();
        first.MarkFetchRemoteConfig(true);
        // Drops the first start's own flag write, so that the empty list below speaks for the
        // second start alone.
        Store.Writes.Clear();

        var second = Start();

        Assert.False(second.IsFirstTimeOpen);
        Assert.False(second.HasWinGame);
        Assert.False(second.IsRemoteConfigFetched);
        Assert.True(second.OnlyInLobby);
        Assert.Empty(Store.Writes);
        // The flag written by the first start is still there as 0; the fallback of -1 would show a
        // missing key.
        Assert.Equal(0, Store.GetInt("First_Time_Key", -1));
    }

    [Fact]
    public void The_run_flags_change_in_memory_only()
    {
        var p = StartQuietly();

        p.MarkPlay();
        p.MarkHasPlayGame();
        p.MarkFetchRemoteConfig(true);
        p.SetHasOpened();
        Assert.False(p.OnlyInLobby);
        Assert.True(p.HasWinGame);
        Assert.True(p.IsRemoteConfigFetched);
        Assert.False(p.IsFirstTimeOpen);
        p.MarkFetchRemoteConfig(false);
        Assert.False(p.IsRemoteConfigFetched);

        // Four different flag changes leave no write at all, so these flags cannot carry over to
        // the next launch through the store.
        Assert.Empty(Store.Writes);
    }

    // Each operation, from the state stored before it (coins, level, boosters), and the one write it must make.
    public static TheoryData<string, Action<UserDataSO>, string, int> WriteThroughCases => new()
    {
        { "AddGold", p => p.AddGold(120), "Gold_Key", 120 },
        { "AddGold below zero", p => p.AddGold(-5), "Gold_Key", 0 },
        { "IncreaseLevel", p => p.IncreaseLevel(), "Level_Key", 2 },
        { "AddBoosterAtIndex", p => p.AddBoosterAtIndex(2, 3), "Booster_Key_2", 4 },
        { "AddBoosterAtIndex past the last", p => p.AddBoosterAtIndex(7, 2), "Booster_Key_3", 3 },
        { "AddBoosterAtIndex below the first", p => p.AddBoosterAtIndex(-1, 2), "Booster_Key_0", 3 },
        { "GetBoosterAtIndex then Add", p => p.GetBoosterAtIndex(1).Add(-1), "Booster_Key_1", 0 },
        { "UseBooster with a use owned", p => p.UseBooster(1), "Booster_Key_1", 0 },
        { "AddReward of coins", p => p.AddReward(new RewardData(RewardType.Gold, 30)), "Gold_Key", 30 },
        { "AddReward of nothing counts as coins", p => p.AddReward(new RewardData(RewardType.Empty, 7)), "Gold_Key", 7 },
        { "AddReward of rockets", p => p.AddReward(new RewardData(RewardType.Rocket, 2)), "Booster_Key_2", 3 },
        { "AddReward of re-rolls", p => p.AddReward(new RewardData(RewardType.ReRoll, 5)), "Booster_Key_0", 6 },
        { "AddReward of hammers", p => p.AddReward(new RewardData(RewardType.Hammer, 2)), "Booster_Key_1", 3 },
        { "AddReward of swaps", p => p.AddReward(new RewardData(RewardType.Swap, 4)), "Booster_Key_3", 5 },
        { "MarkShowRate", p => p.MarkShowRate(), "Has_Shown_Rate_Me", 1 },
    };

    [Theory]
    [MemberData(nameof(WriteThroughCases))]
    public void Every_change_is_stored_at_once_under_its_key_and_read_back_by_the_next_start(
        string operation, Action<UserDataSO> act, string key, int stored)
    {
        // Nothing is seeded, so the expected values in the table build on 0 coins, level 1 and one
        // use of each booster: adding 3 to booster 2 stores 1 + 3 = 4, and adding -1 to booster 1
        // stores 0.
        var p = StartQuietly();

        act(p);

        // OtherWrites leaves out the mission progress that UseBooster also stores, so exactly one
        // write must remain. Comparing inside Assert.True lets the failure message name the
        // operation and list the writes.
        Assert.True(OtherWrites.SequenceEqual(new (string, object)[] { (key, stored) }), $"{operation} wrote {string.Join(", ", Store.Writes)}");
        var again = Start();
        // The second profile is built from the store alone, so equal values mean that the write
        // used the key the next start reads.
        Assert.Equal(
            new[] { p.gold.Value, p.Level }.Concat(Boosters(p)),
            new[] { again.gold.Value, again.Level }.Concat(Boosters(again)));
    }

    [Fact]
    public void Listeners_hear_a_change_after_it_is_stored()
    {
        var p = StartQuietly();
        var heard = new List<(string, int, int)>();
        // The listener reads the store while it is being called. If the counter told its listeners
        // before storing, the last number would be the old value or -1 instead of the new one.
        p.gold.Subcribe(v => heard.Add(("gold", v, Store.GetInt("Gold_Key", -1))));
        p.GetBoosterAtIndex(2).Subcribe(v => heard.Add(("rocket", v, Store.GetInt("Booster_Key_2", -1))));

        p.AddReward(new RewardData(RewardType.Rocket, 2));
        p.AddGold(15);

        // The rocket counter goes from its default 1 to 3. The list is compared whole, so a call
        // made on subscribing, or a second call for one change, would fail here.
        Assert.Equal(new[] { ("rocket", 3, 3), ("gold", 15, 15) }, heard);
    }

    [Theory]
    [InlineData(2, 0, 150, 0, 30)]
    [InlineData(2, 2, 150, 1, 150)]
    [InlineData(0, 0, 40, 0, 0)]
    [InlineData(1, 0, 10, 0, 0)] // not covered by the coins: the caller asks first, and the coins stop at 0
    [InlineData(3, 5, 0, 4, 0)]
    public void UseBooster_takes_an_owned_use_first_and_otherwise_the_price(int index, int owned, int coins, int ownedAfter, int coinsAfter)
    {
        // Stored values must be in place before the profile starts. An unseeded booster would
        // count as one owned use, so the rows that pay with coins need an explicit 0.
        Store.Seed(UserDataSO.BoosterKey(index), owned);
        Store.Seed("Gold_Key", coins);
        var p = StartQuietly();

        p.UseBooster(index);

        // With booster 2 at a price of 120, no owned use and 150 coins, 30 coins remain. With two
        // owned uses the counter drops to 1 and the 150 coins stay. With 10 coins against a price
        // of 50 the balance ends at 0, not -40.
        Assert.Equal(ownedAfter, p.boosterCounters[index].Value);
        Assert.Equal(coinsAfter, p.gold.Value);
        Assert.Equal(ownedAfter, Store.GetInt(UserDataSO.BoosterKey(index), -1));
        Assert.Equal(coinsAfter, Store.GetInt("Gold_Key", -1));
        // Either the booster counter or the coins are written, not both; the mission write is
        // checked apart on the next line.
        Assert.Single(OtherWrites);
        Assert.Single(Store.Writes, w => w.Key == UserDataSO.MISSION_KEY); // the use counts for today's missions
        // The other boosters were not seeded, so they must still hold their default of one use.
        for (var other = 0; other < 4; other++)
            if (other != index) Assert.Equal(1, p.boosterCounters[other].Value);
    }

    [Theory]
    [InlineData(3, 0, 79, false)]
    [InlineData(3, 0, 80, true)]
    [InlineData(3, 1, 0, true)]
    [InlineData(0, 0, 39, false)]
    [InlineData(0, 0, 40, true)]
    [InlineData(1, 0, 49, false)]
    [InlineData(1, 0, 50, true)]
    [InlineData(2, 0, 119, false)]
    [InlineData(2, 0, 120, true)]
    public void CanUseBooster_needs_an_owned_use_or_the_price_in_coins(int index, int owned, int coins, bool expected)
    {
        Store.Seed(UserDataSO.BoosterKey(index), owned);
        Store.Seed("Gold_Key", coins);
        var p = StartQuietly();

        // The price is an inclusive limit: booster 3 costs 80, so 79 coins are refused and 80
        // accepted. One owned use is enough with no coins at all.
        Assert.Equal(expected, p.CanUseBooster(index));
        // Asking is free of side effects, so callers may ask as often as they like before
        // UseBooster.
        Assert.Empty(Store.Writes);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void An_invalid_booster_index_is_logged_and_changes_nothing(int index)
    {
        Store.Seed("Gold_Key", 500);
        var p = StartQuietly();
        using var log = new ThreadLog();

        // These two calls refuse a bad index, whereas GetBoosterAtIndex moves it to the nearest
        // valid one.
        Assert.False(p.CanUseBooster(index));
        p.UseBooster(index);

        // One error per call: UseBooster must not log a second time by way of its own check.
        Assert.Equal(new[] { "Invalid booster index", "Invalid booster index" }, log.At(LogLevel.Error));
        // This looks at the full list of writes, so a refused use must not count for the missions
        // either.
        Assert.Empty(Store.Writes);
        Assert.Equal(500, p.gold.Value);
        Assert.Equal(new[] { 1, 1, 1, 1 }, Boosters(p));
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(4, 3)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(int.MinValue, 0)]
    public void GetBoosterAtIndex_holds_the_index_inside_the_four_boosters(int index, int counter)
    {
        var p = StartQuietly();
        // Identity matters here, not just an equal value: callers add to and subscribe on the
        // returned counter, so it has to be the profile's own object. Index 7 gives counter 3 and
        // -3 gives counter 0.
        Assert.Same(p.boosterCounters[counter], p.GetBoosterAtIndex(index));
    }

    [Fact]
    public void HasAvailableBooster_is_false_only_when_every_counter_is_empty()
    {
        // A missing key reads as one use, so empty boosters have to be stored as explicit zeros.
        for (var i = 0; i < 4; i++) Store.Seed(UserDataSO.BoosterKey(i), 0);
        var p = StartQuietly();
        Assert.False(p.HasAvailableBooster);

        p.AddBoosterAtIndex(3, 1);
        Assert.True(p.HasAvailableBooster);
    }

    [Theory]
    [InlineData(749, false)]
    [InlineData(750, true)]
    [InlineData(5000, true)]
    public void A_revive_needs_and_takes_750_coins(int coins, bool enough)
    {
        Store.Seed("Gold_Key", coins);
        var p = StartQuietly();
        Assert.Equal(enough, p.IsEnoughForRevive);

        // The charge does not ask IsEnoughForRevive itself. With 749 coins it still takes what is
        // there and leaves 0; with 5000 it leaves 4250. Callers check first.
        p.ChargeReviveCost();

        Assert.Equal(Math.Max(0, coins - 750), p.gold.Value);
        Assert.Equal(Math.Max(0, coins - 750), Store.GetInt("Gold_Key", -1));
    }

    [Theory]
    [InlineData(39, false)]
    [InlineData(40, true)]
    public void Buying_a_booster_needs_the_cheapest_price(int coins, bool enough)
    {
        Store.Seed("Gold_Key", coins);
        // The limit is 40, the lowest of the prices 40, 50, 120 and 80.
        Assert.Equal(enough, StartQuietly().HasMoneyToBuyBooster);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(40, 40)]
    [InlineData(80, 80)]
    [InlineData(81, 40)]
    [InlineData(100, 59)]
    [InlineData(121, 80)]
    [InlineData(122, 40)]
    [InlineData(163, 40)]
    [InlineData(164, 41)]
    public void GetClampLevel_repeats_levels_40_to_80_after_the_last(int n, int played)
    {
        // Levels 40 to 80 form a cycle of 41. Level 81 becomes 81 - 41 = 40, 121 becomes 80, and
        // 164 needs three steps: 123, 82, 41.
        Assert.Equal(played, UserDataSO.GetClampLevel(n));
    }

    [Fact]
    public void GetClampLevel_agrees_with_taking_41_away_while_above_80()
    {
        for (var n = 1; n <= 2000; n++)
        {
            // A slow but obvious model of the rule, compared with the real method for 2000 levels,
            // which covers many full turns of the cycle.
            var expected = n;
            while (expected > 80) expected -= 41;
            Assert.Equal(expected, UserDataSO.GetClampLevel(n));
        }
        // The model would need about 52 million subtractions here, so the result is pinned another
        // way. Taking 41 away keeps the remainder by 41, and 40 to 80 holds each remainder once.
        // The remainder of int.MaxValue is 38, so the level must be 79.
        var last = UserDataSO.GetClampLevel(int.MaxValue);
        Assert.InRange(last, 40, 80);
        Assert.Equal(int.MaxValue % 41, last % 41);
    }

    [Theory]
    [InlineData(GameConstant.LEVEL_CEILING - 1, GameConstant.LEVEL_CEILING)]
    [InlineData(GameConstant.LEVEL_CEILING, GameConstant.LEVEL_CEILING)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void The_level_counter_stops_at_the_ceiling_and_never_wraps(int stored, int after)
    {
        Store.Seed("Level_Key", stored);
        var p = StartQuietly();
        p.IncreaseLevel();
        // One below the ceiling moves up to it, and the ceiling itself stays. A stored
        // int.MaxValue is kept as it is, where a plain increment would overflow to a negative
        // level.
        Assert.Equal(after, p.Level);
        Assert.Equal(after, Store.GetInt("Level_Key", -1));
        Assert.InRange(p.ClampedLevel, GameConstant.START_REPEAT_LEVEL, GameConstant.MAX_LEVEL);
    }

    [Fact]
    public void The_level_counter_plays_the_clamped_level()
    {
        Store.Seed("Level_Key", 80);
        var p = StartQuietly();
        Assert.Equal(80, p.ClampedLevel);

        p.IncreaseLevel();

        // The counter and the store keep the true level 81; the return to 40 happens when
        // ClampedLevel is read. Storing the clamped value would lose the player's progress.
        Assert.Equal(81, p.Level);
        Assert.Equal(40, p.ClampedLevel);
        Assert.Equal(81, Store.GetInt("Level_Key", -1));
    }

    [Fact]
    public void The_rating_prompt_comes_after_a_win_that_leads_to_level_4_and_only_until_it_is_shown()
    {
        Store.Seed("Level_Key", 3);
        var p = StartQuietly();
        p.IncreaseLevel();
        Assert.False(p.CanShowRateMe()); // no win in this run yet

        p.MarkHasPlayGame();
        Assert.True(p.CanShowRateMe());
        // Asking twice gives the same answer, because MarkShowRate ends the offer and asking does
        // not.
        Assert.True(p.CanShowRateMe());
        // The single write is the level increase from 3 to 4.
        Assert.Single(Store.Writes); // asking stores nothing

        p.MarkShowRate();
        Assert.False(p.CanShowRateMe());
        Assert.Equal(1, Store.GetInt("Has_Shown_Rate_Me", -1));

        // Never again, in later runs either.
        Store.Seed("Level_Key", 14);
        // Level 14 and the win below would both allow the prompt, so the stored flag is what
        // refuses it.
        var later = Start();
        later.MarkHasPlayGame();
        Assert.False(later.CanShowRateMe());
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(14, true)]
    [InlineData(94, true)]
    [InlineData(5, false)]
    [InlineData(3, false)]
    [InlineData(10, false)]
    public void The_rating_prompt_waits_for_a_level_ending_in_4(int level, bool offered)
    {
        Store.Seed("Level_Key", level);
        var p = StartQuietly();
        p.MarkHasPlayGame();
        // The win flag is set for all rows, which leaves the last digit of the level to decide: 4,
        // 14 and 94 pass, while 3, 5 and 10 do not.
        Assert.Equal(offered, p.CanShowRateMe());
    }

    [Fact]
    public void A_stored_rating_flag_other_than_1_still_allows_the_prompt()
    {
        Store.Seed("Has_Shown_Rate_Me", 2);
        Store.Seed("Level_Key", 4);
        var p = StartQuietly();
        p.MarkHasPlayGame();
        // The flag is compared with exactly 1, so a stored 2 does not count as shown.
        Assert.True(p.CanShowRateMe());
    }

    [Fact]
    public void A_shop_offer_lands_coins_then_each_booster_in_order()
    {
        Store.Seed("Gold_Key", 10);
        var p = StartQuietly();

        p.AddPurchaseReward(new PurchaseReward { coin = 100, reroll = 1, hammer = 2, rocket = 3, swap = 4 });

        // Coins go from the seeded 10 to 110, and the boosters add to their default of 1. The list
        // fixes the order of the writes and rules out any others.
        Assert.Equal(new (string, object)[]
        {
            ("Gold_Key", 110), ("Booster_Key_0", 2), ("Booster_Key_1", 3), ("Booster_Key_2", 4), ("Booster_Key_3", 5),
        }, Store.Writes);
    }

    [Fact]
    public void A_shop_offer_with_nothing_of_a_kind_writes_nothing_for_it_and_a_missing_offer_is_ignored()
    {
        var p = StartQuietly();
        using var log = new ThreadLog();

        p.AddPurchaseReward(new PurchaseReward { hammer = 2 });
        p.AddPurchaseReward(null);

        // Hammers are stored as 1 + 2 = 3. Amounts left at 0 cause no write, not even one of an
        // unchanged value.
        Assert.Equal(new (string, object)[] { ("Booster_Key_1", 3) }, Store.Writes);
        // Exactly one warning for both calls, so it belongs to the null offer and the partly
        // filled one passes silently.
        Assert.Contains("purchase", Assert.Single(log.At(LogLevel.Warning)));
    }
}
