using CartonCafe.Playtest;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace CartonCafe.Game.Tests.Play;

/// <summary>
/// The playtest bot with a player's boosters: which booster it takes on a stuck board for what the player owns and
/// can pay, that each one is applied through the pointer and frees the board, and that a play's purse carries the
/// boosters left and the coins of a win.
/// </summary>
public sealed class PlaytestBoosterTests
{
    private const int AllUnlocked = 12;

    /// <summary>
    /// Level 12 (every booster unlocked) with the table full of one-cup trays that never sort, three single pieces
    /// waiting, and the out-of-space screen up; <paramref name="swapPacks"/> also stands five Matcha on cell 0 and one on
    /// cell 10, so that trading cell 0's tray with cell 11's packs beside cell 10.
    /// </summary>
    private static LevelFixture Stuck(int[] owned, int coins, bool swapPacks = false)
    {
        var json = LevelFixture.LevelJson(null, (new[] { CupType.Cream, CupType.Violet }, new[] { (GameObjective.Orange, 9) }));
        var f = new LevelFixture(AllUnlocked, new Dictionary<int, string> { [AllUnlocked] = json });
        for (var i = 0; i < owned.Length; i++) f.Assets.userData.GetBoosterAtIndex(i).Value = owned[i];
        f.Assets.userData.gold.Value = coins;
        for (var place = 0; place < 3; place++) f.Deal(place, GrabType.Single, "CV....");
        if (swapPacks)
        {
            f.PlaceTray(0, "MMMMM.");
            f.PlaceTray(10, "M.....");
        }
        f.FillBoardExcept();
        f.Manager.CheckThenShowLose();
        f.StepSeconds(1f);
        return f;
    }

    private static BoosterPlayer Bot(LevelFixture f) => new(f.Host, f.Scene, new Policy());

    public static TheoryData<string, int[], int, bool, BoosterType?> Choices => new()
    {
        // what, owned (re-roll, hammer, rocket, swap), coins, a swap would pack, the booster taken
        { "all owned: the hammer on the best tray", new[] { 1, 1, 1, 1 }, 0, false, BoosterType.Hammer },
        { "all owned, a swap packs: the swap", new[] { 1, 1, 1, 1 }, 0, true, BoosterType.Swap },
        { "no hammer owned: the re-roll", new[] { 1, 0, 1, 1 }, 0, false, BoosterType.ReRoll },
        { "only the rocket owned", new[] { 0, 0, 1, 0 }, 0, false, BoosterType.Rocket },
        { "none owned: the cheapest that helps is bought", new[] { 0, 0, 0, 0 }, 500, false, BoosterType.ReRoll },
        { "none owned, 40 coins: a re-roll", new[] { 0, 0, 0, 0 }, 40, false, BoosterType.ReRoll },
        { "none owned, 39 coins: nothing", new[] { 0, 0, 0, 0 }, 39, false, null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void On_a_stuck_board_the_bot_takes_an_owned_booster_first_else_the_cheapest_that_helps(string what, int[] owned, int coins, bool swapPacks, BoosterType? expected)
    {
        using var f = Stuck(owned, coins, swapPacks);
        Assert.True(f.Manager.IsGameLose(), what);
        Assert.Equal(expected, Bot(f).Decide()?.Booster);
    }

    public static TheoryData<BoosterType> EveryBooster => new() { BoosterType.ReRoll, BoosterType.Hammer, BoosterType.Rocket, BoosterType.Swap };

    [Theory]
    [MemberData(nameof(EveryBooster))]
    public void Each_booster_is_applied_with_the_pointer_paid_for_once_and_frees_the_board(BoosterType booster)
    {
        var owned = new int[GameConstant.MAX_BOOSTER];
        owned[(int)booster] = 1;
        using var f = Stuck(owned, 0, swapPacks: booster == BoosterType.Swap);
        Assert.True(f.Screen.IsLoseShown);
        var bot = Bot(f);
        var move = bot.Decide();
        Assert.Equal(booster, move?.Booster);
        var purse = Purse.Fresh();

        Assert.True(bot.WaitForCalm());
        Assert.True(bot.Apply(move!.Value, purse, out var problem), problem);
        f.StepSeconds(2f);

        Assert.Equal(0, f.Assets.userData.GetBoosterAtIndex((int)booster).Value);
        Assert.Equal(1, purse.Used[(int)booster]);
        Assert.Equal(0, purse.Bought.Sum());
        Assert.False(f.Manager.IsGameLose());
        Assert.False(f.Screen.IsLoseShown);
        Assert.Equal(Main.Scripts.Manager.InputMode.Normal, f.Input.Mode);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void A_bought_booster_is_counted_with_its_price()
    {
        using var f = Stuck(new int[GameConstant.MAX_BOOSTER], 100);
        var bot = Bot(f);
        var purse = Purse.Fresh();
        Assert.True(bot.WaitForCalm());
        Assert.True(bot.Apply(bot.Decide()!.Value, purse, out var problem), problem);
        Assert.Equal(60, f.Assets.userData.gold.Value);
        Assert.Equal((1, 1, 40, 40), (purse.Used[0], purse.Bought[0], purse.CoinsSpent, bot.CoinsSpent));
    }

    [Fact]
    public void A_won_play_pays_the_level_coins_into_the_purse_and_keeps_the_boosters()
    {
        var purse = Purse.Fresh();
        purse.Coins = 10;
        var result = LevelPlayer.Play(1, Sweep.SeedOf(1, 1, 0), null, purse);
        Assert.Null(result.Error);
        Assert.True(result.Won);
        Assert.Equal(10, result.CoinsOnArrival);
        // The level's 35 coins and one for every tray left on the board.
        Assert.True(purse.Coins >= 10 + GameConstant.COIN_REWARD, $"{purse.Coins} coins");
        Assert.Equal(purse.Coins - 10, purse.CoinsEarned);
        Assert.Equal(new[] { 1, 1, 1, 1 }, purse.Boosters);

        // The same seed plays the same game: the same drops, and the same coins paid.
        var again = Purse.Fresh();
        again.Coins = 10;
        Assert.Equal(result.Drops, LevelPlayer.Play(1, Sweep.SeedOf(1, 1, 0), null, again).Drops);
        Assert.Equal(purse.Coins, again.Coins);
    }

    [Fact]
    public void A_player_carries_the_purse_from_level_to_level_and_plays_the_seeds_of_the_sweep_without_boosters()
    {
        var levels = new[] { 1, 2, 3 };
        var purses = new Purse[2];
        var with = Sweep.RunWithBoosters(levels, 2, seed: 1, jobs: 2, purses: purses);
        var without = Sweep.Run(levels, 2, seed: 1, jobs: 2);
        Assert.All(with, t => Assert.Null(t.Error));
        // Levels this easy need no booster: the plays are the plays without boosters, seed for seed.
        Assert.Equal(without.Select(t => (t.Wins, t.MedianDropsToWin)), with.Select(t => (t.Wins, t.MedianDropsToWin)));
        Assert.Equal(0, with[0].MedianCoinsOnArrival);
        Assert.True(with[1].MedianCoinsOnArrival >= GameConstant.COIN_REWARD);
        Assert.True(with[2].MedianCoinsOnArrival > with[1].MedianCoinsOnArrival);
        Assert.All(purses, p => Assert.Equal(p.CoinsEarned, p.Coins));
    }
}
