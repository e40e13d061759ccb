using System.Globalization;
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Play;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Journey;

/// <summary>
/// A new player's way from the first launch to the daily missions at level 15, on the real scene flow from an empty
/// store, every move and tap through the pointer. Played as a new player plays them: level 1 with its tutorial, level 2
/// with its reward doubled for an ad, level 3 with the re-roll's unlock (claimed and used), the lobby at 4 with the
/// rating prompt, level 4 won, the lobby at 5 with the daily reward, level 5 lost once (out of space, a re-roll bought
/// there, given up, a heart spent), the shop's free coins taken while the hearts come back after the quarter of an
/// hour, level 5 won. Levels 6, 7 and 9 to 13 add nothing this journey looks at: the stored level is set past them as
/// the developer panel sets it, and levels 8 and 14 are played and won so the lobby is reached at 9 (the lucky spin)
/// and at 15 (the daily missions) the way a player reaches it. At every step what the store holds is what the player
/// is shown; the next launch on the same store shows it again, and the next UTC day starts the daily features anew.
/// </summary>
public sealed class FirstLevelsJourneyTests : IDisposable
{
    private const int LobbyFromLevel = 4;

    // Lives run on the local clock (two hours ahead of UTC here); the daily features on the UTC day, which this
    // journey leaves only at its end. In the first run the clock moves with the game's frames.
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Cafe+2", TimeSpan.FromHours(2), "Cafe+2", "Cafe+2");
    private readonly IDisposable _clock = GameClock.Freeze(new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc), Zone);

    public void Dispose() => _clock.Dispose();

    [Fact]
    public void A_new_player_plays_from_the_first_launch_to_the_daily_missions_at_level_fifteen()
    {
        MemoryPreferenceStore store;
        Display shown;
        using (var f = new LevelFixture(launch: true, boostersSeen: false, blockerIntrosSeen: false))
        {
            RunningClock.Begin();
            store = f.Store;
            Assert.Equal(0, f.Store.GetInt(KeyGame.FIRST_TIME_KEY, 1));
            Assert.NotNull(f.Screen.tutorial); // the first launch's level 1 teaches the first drops

            FirstThreeLevels(f);
            RatingInTheLobby(f);
            WinLevel(f, LobbyFromLevel);
            DailyRewardAtFive(f);
            LoseLevelFive(f);
            ShopFreeCoins(f);
            HeartsComeBack(f);
            WinLevel(f, 5);
            AssertNoPopUp(f); // level 6 has no introduction in the lobby
            SkipTo(f, 8);
            WinLevel(f, 8);
            SpinAtNine(f);
            SkipTo(f, 14);
            WinLevel(f, 14);
            shown = MissionsAtFifteen(f);

            Assert.Equal(0, f.Host.FailureCount);
            Assert.Empty(f.Log.Errors);
        }

        NextLaunch(store, shown);
        NextDay(store);
    }

    // -- Stages ---------------------------------------------------------------------------------------

    private static void FirstThreeLevels(LevelFixture f)
    {
        for (var level = 1; level < LobbyFromLevel; level++)
        {
            AssertLevelShown(f, level);
            if (level == GameConstant.levelBoosterUnlocks[(int)BoosterType.ReRoll]) ReRollUnlockedAndUsed(f);

            var moves = WholeLevelTests.PlayToTheEnd(f, maxMoves: 150);
            Assert.True(f.Screen.IsWinShown, $"level {level} was not won in {moves} moves (lose screen: {f.Screen.IsLoseShown})");
            if (level == 1) Assert.True(f.Screen.tutorial is null or { IsDestroyed: true }, "the tutorial ended with its drops");
            TapNext(f, level);

            var next = level + 1 < LobbyFromLevel ? ScenesManager.GAME_PLAY_SCENE : ScenesManager.LOBBY_SCENE;
            Assert.Equal(next, f.Host.Scenes.ActiveSceneName);
            if (next == ScenesManager.GAME_PLAY_SCENE)
            {
                f.WaitForOffer();
                Assert.Null(f.Screen.tutorial);
            }
        }
    }

    // Level 3 is the re-roll's: its unlock is presented once, holds the board until claimed, and the player's one
    // free re-roll is spent on the first offer.
    private static void ReRollUnlockedAndUsed(LevelFixture f)
    {
        var bar = f.Scene.boosters;
        f.StepUntil(() => bar.boosterTutManager?.Current is not null, 3f, "the re-roll's unlock");
        Assert.Equal(1, f.Store.GetInt(KeyGame.UNLOCK_RESET_KEY));
        var presentation = bar.boosterTutManager!.Current!;
        f.StepSeconds(0.5f);
        f.Tap(presentation.claimBtn);
        f.StepUntil(() => presentation.HasLanded && !f.Input.isInputBlock, 3f, "the re-roll to land on its button");

        var reRoll = bar.boosterButtons[(int)BoosterType.ReRoll];
        Assert.Equal(1, StoredBooster(BoosterType.ReRoll));
        Assert.Equal("1", reRoll.amountTxt.Value);
        var before = f.Offer.OpenItems().ToArray();
        f.Tap(reRoll);
        f.StepSeconds(1f);
        f.WaitForOffer();
        Assert.DoesNotContain(f.Offer.OpenItems(), before.Contains);
        Assert.Equal(0, StoredBooster(BoosterType.ReRoll));
        Assert.Equal(0, f.Assets.userData.GetBoosterAtIndex((int)BoosterType.ReRoll).Value);
        Assert.False(reRoll.IsCountShown); // none left: the button offers it for coins
        Assert.True(reRoll.IsPlusShown);
        Assert.Equal(1, StoredMissions().toolUsed);
    }

    // Level 4 after a won level is when the lobby offers the rating, a little after it opens; the player gives three
    // stars and confirms.
    private static void RatingInTheLobby(LevelFixture f)
    {
        var lobby = Lobby();
        Assert.Equal(LobbyFromLevel, f.Store.GetInt(KeyGame.LEVEL_KEY));
        AssertLobbyShowsStore(f);
        Assert.Equal(UserDataSO.MAX_HEART, StoredHearts(f)); // won levels spend no life

        var rating = OnlyPopUp<RateMeDialog>(f);
        Assert.Equal(1, f.Store.GetInt(KeyGame.SHOW_RATE_KEY));
        f.Tap(rating.rateButtons[2]);
        f.StepSeconds(0.5f);
        f.Tap(rating.okBtn!);
        f.StepUntil(() => EndTaps.Dialog<RateMeDialog>() is null, 4f, "the rating prompt to close");
        Assert.Equal(1, f.Log.Count("Index 3!"));
        Assert.Equal(0, f.Log.Count("Rate Game!")); // fewer than five stars: thanked, no review asked
        f.StepSeconds(0.5f);
        Assert.Equal("Level 4", lobby.playLevelTxt!.Value);
    }

    // Level 5 is lost: the player drops every piece where it sorts least until nothing fits, buys a re-roll on the
    // out-of-space screen, fills the board again, gives up, and closes the give-up dialog three times (the warning,
    // the heart, the way home).
    private static void LoseLevelFive(LevelFixture f)
    {
        const int level = 5;
        StartFromLobby(f, level);
        PlayToStuck(f);
        var result = f.WaitForOutOfSpace(); // the player has coins for a booster: the out-of-space screen first
        Assert.True(result.IsLoseShown);
        Assert.Equal(level / 3, result.arrows.Count(a => a.GameObject.ActiveSelf)); // one arrow per unlocked booster

        // The re-roll under its arrow: none is left, so it is bought for its price; the stuck board loses a cell and
        // gets a new row. The player plays on, badly, until the board is full again.
        var price = f.Assets.userData.boosterPrices[(int)BoosterType.ReRoll];
        var coins = StoredCoins(f);
        f.Tap(f.Scene.boosters.boosterButtons[(int)BoosterType.ReRoll]);
        Assert.Equal(coins - price, StoredCoins(f));
        Assert.Equal(0, StoredBooster(BoosterType.ReRoll));
        Assert.Equal(2, StoredMissions().toolUsed);
        AssertBoosterBarShowsStore(f, level);
        coins -= price;
        PlayToStuck(f);
        f.WaitForOutOfSpace();
        var dialog = f.GiveUp();
        Assert.Equal(Shown(level), dialog.levelTxt!.Value);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), dialog.goldTweener!.goldTxt!.Value);

        f.Tap(dialog.phaseCloseBtn!); // the close control: the warning that a heart is at stake
        f.StepSeconds(0.6f);
        Assert.Equal(UserDataSO.MAX_HEART, StoredHearts(f));
        f.Tap(dialog.phaseCloseBtn!); // the heart is spent
        Assert.Equal(UserDataSO.MAX_HEART - 1, StoredHearts(f));
        f.StepSeconds(1.5f);
        f.Tap(dialog.phaseCloseBtn!); // home
        WaitForScene(f, ScenesManager.LOBBY_SCENE);

        AssertNoPopUp(f); // the daily reward's introduction was the first visit's
        Assert.Equal(level, f.Store.GetInt(KeyGame.LEVEL_KEY)); // a lost level is played again
        Assert.Equal(coins, StoredCoins(f));
        AssertLobbyShowsStore(f);
        // The wait for the hearts runs from the spend: a quarter of an hour less the seconds of the way home.
        Assert.StartsWith("14:5", Lobby().heartPanel!.timeDisplayTxt.Value);
    }

    // The player waits in the lobby for five minutes (in frames of half a second): the countdown follows the stored
    // wait. The game then goes to the background for the rest of the quarter of an hour; on its return the hearts are
    // full again.
    private static void HeartsComeBack(LevelFixture f)
    {
        var panel = Lobby().heartPanel!;
        f.Host.StepSeconds(300f, 0.5f);
        Assert.Equal(UserDataSO.MAX_HEART - 1, StoredHearts(f));
        Assert.InRange(panel.timeResetInSecond - f.Assets.userData.GetRestoreHeartTime(), -1f, 1f);
        Assert.InRange(panel.timeResetInSecond, 540f, 600f);
        Assert.Equal(HeartPanel.FormatTime(panel.timeResetInSecond), panel.timeDisplayTxt.Value);
        Assert.Equal((UserDataSO.MAX_HEART - 1).ToString(CultureInfo.InvariantCulture), panel.heartCounterTxt.Value);

        var window = (HeadlessWindow)f.Host.Window;
        window.IsFocused = false;
        f.Step();
        GameClock.Advance(TimeSpan.FromSeconds(f.Assets.userData.GetRestoreHeartTime()));
        window.IsFocused = true;
        f.Step();
        Assert.Equal(UserDataSO.MAX_HEART, StoredHearts(f));
        Assert.Equal(UserDataSO.MAX_HEART - 1, f.Store.GetInt(UserDataSO.HEART_COUNT_KEY)); // until the next spend
        Assert.Equal(HeartPanel.FULL_TEXT, Lobby().heartPanel!.timeDisplayTxt.Value);
        AssertLobbyShowsStore(f);
    }

    // The first lobby at level 5 opens the daily reward with day 1 to claim.
    private static void DailyRewardAtFive(LevelFixture f)
    {
        var daily = OnlyPopUp<DailyRewardDialog>(f);
        Assert.Equal(1, f.Store.GetInt(KeyGame.INTRO_DAILY_LOGIN_KEY));
        Assert.True(daily.dailyElements[0].IsClaimable);
        var coins = StoredCoins(f);
        f.Tap(daily.dailyElements[0].claimBtn!);
        f.StepSeconds(0.6f);
        f.Tap(daily.currentOverlay!.claimBtn!);
        f.StepSeconds(1f);
        var day1 = daily.rewards[0].GetReward().Where(r => r.rewardType == RewardType.Gold).Sum(r => r.amount);
        Assert.True(day1 > 0, "day 1 pays no coins");
        Assert.Equal(coins + day1, StoredCoins(f));
        f.Tap(daily.closeBtn!);
        f.StepUntil(() => EndTaps.Dialog<DailyRewardDialog>() is null, 3f, "the daily reward to close");
        f.StepSeconds(1f);
        Assert.False(GameObject.FindObjectOfType<DailyRewardNoti>()!.IsShown);
        AssertLobbyShowsStore(f);
    }

    // The shop tab: the page opens at the free coins, the first claim of the day is free.
    private static void ShopFreeCoins(LevelFixture f)
    {
        var bar = GameObject.FindObjectOfType<LobbyLowerBar>()!;
        f.Tap(bar.buttons[LobbyLowerBar.SHOP_INDEX].btn!);
        f.StepSeconds(0.8f);
        var shop = GameObject.FindObjectOfType<UILobbyDialog>()!.shopDialog!;
        Assert.Equal(ShopArea.FreeClaim, shop.currentArea);
        var cell = GameObject.FindObjectOfType<FreeCoinCellView>()!;
        Assert.Equal(ShopCoinClaimType.Free, cell.ClaimType);
        var coins = StoredCoins(f);
        f.Tap(cell.buyBtn!);
        f.StepSeconds(1f);
        Assert.Equal(coins + GameConstant.SHOP_FREE_COIN, StoredCoins(f));
        Assert.False(GameObject.FindObjectOfType<ShopNoti>()!.IsShown); // the free claim of the window is taken
        f.Tap(bar.buttons[LobbyLowerBar.HOME_INDEX].btn!);
        f.StepSeconds(1f);
        AssertLobbyShowsStore(f);
    }

    // The first lobby at level 9 opens the lucky spin; the player spins once, and stops the wheel.
    private static void SpinAtNine(LevelFixture f)
    {
        var wheel = OnlyPopUp<UISpinWheel>(f);
        Assert.Equal(1, f.Store.GetInt(KeyGame.INTRO_LUCKY_SPIN));
        var coins = StoredCoins(f);
        var boosters = Enumerable.Range(0, UserDataSO.MAX_BOOSTER).Select(i => StoredBooster((BoosterType)i)).ToArray();
        f.Tap(wheel.spinPauseBtn!);
        f.StepSeconds(1.5f);
        f.Tap(wheel.spinPauseBtn!);
        f.StepSeconds(6f);
        Assert.True(wheel.LastResult >= 0, "the wheel never stopped");
        Assert.Equal(1, StoredMissions().numberOfSpin);
        Assert.Equal(SpinUserData.MAX_SPIN - 1, f.Store.GetInt(SpinUserData.SPIN_COUNT_KEY));
        Assert.Equal($"{SpinUserData.MAX_SPIN - 1} spins left today", wheel.spinsLeftTxt!.Value);
        Assert.False(GameObject.FindObjectOfType<SpinNoti>()!.IsShown); // the free spin of the window is taken
        var now = Enumerable.Range(0, UserDataSO.MAX_BOOSTER).Select(i => StoredBooster((BoosterType)i)).ToArray();
        Assert.True(StoredCoins(f) > coins || now.Zip(boosters).Any(p => p.First > p.Second), "the spin granted nothing");
        f.Tap(wheel.closeBtn!);
        f.StepUntil(() => EndTaps.Dialog<UISpinWheel>() is null, 3f, "the wheel to close");
        f.StepSeconds(1f);
        AssertLobbyShowsStore(f);
    }

    // The first lobby at level 15 opens the daily missions; every row shows today's stored progress of its kind.
    private static Display MissionsAtFifteen(LevelFixture f)
    {
        var missions = OnlyPopUp<DailyMissionDialog>(f);
        Assert.Equal(1, f.Store.GetInt(KeyGame.INTRO_MISSION));
        var stored = StoredMissions();
        Assert.True(stored.cupsCollected > 0, "no cups were counted in the levels played");
        Assert.Equal(2, stored.toolUsed); // the free re-roll at 3 and the bought one at 5
        Assert.Equal(1, stored.numberOfSpin);
        var table = GameConstant.GetAllMissions();
        var shown = 0;
        for (var i = 0; i < table.Count; i++)
        {
            if (missions.scrollerController.CellAt(i) is not { } cell) continue;
            var progress = table[i].type switch
            {
                MissionType.UsedTool => stored.toolUsed,
                MissionType.CollectCups => stored.cupsCollected,
                _ => stored.numberOfSpin,
            };
            Assert.Equal($"{progress}/{table[i].value}", cell.progressTxt.Value);
            shown++;
        }
        Assert.True(shown >= 3, "the mission list shows no rows");
        Assert.Equal($"{f.Store.GetInt(UserDataSO.MISSION_STAR_KEY)}/{DailyMissionDialog.MAX_MISSION_STARS}", missions.progressTxt.Value);

        // The first finished mission on show is claimed: its coins and stars fly and are paid when they land.
        var row = Enumerable.Range(0, table.Count).First(i => missions.scrollerController.CellAt(i) is { CurrentState: ButtonState.CanClaim });
        var claim = missions.scrollerController.CellAt(row)!;
        var (coins, stars) = (StoredCoins(f), f.Store.GetInt(UserDataSO.MISSION_STAR_KEY));
        f.Tap(claim.functionButton);
        Assert.Equal(ButtonState.Claimed, claim.CurrentState);
        f.StepSeconds(3f);
        Assert.Contains(table[row].reward.index, StoredMissions().claimedMissions);
        Assert.Equal(coins + table[row].reward.coin, StoredCoins(f));
        Assert.Equal(stars + table[row].reward.star, f.Store.GetInt(UserDataSO.MISSION_STAR_KEY));
        Assert.Equal($"{stars + table[row].reward.star}/{DailyMissionDialog.MAX_MISSION_STARS}", missions.progressTxt.Value);
        Assert.Equal(StoredCoins(f).ToString(CultureInfo.InvariantCulture), missions.coinTxt.Value);
        var rows = MissionRows(missions);
        f.Tap(missions.closeBtn!);
        f.StepUntil(() => EndTaps.Dialog<DailyMissionDialog>() is null, 3f, "the missions to close");
        f.StepSeconds(1f);
        Assert.True(GameObject.FindObjectOfType<DailyMissionNoti>()!.IsShown); // finished missions are still unclaimed
        AssertLobbyShowsStore(f);
        return new Display(LobbyTexts(), rows);
    }

    // The game is closed and opened again on the same store (the same UTC day): the lobby shows what the player saw
    // last, no introduction comes back, and the missions show the same progress and the same claim. A new run at
    // level 15 offers the starter pack (the first lobby of a run above level 10), which the player closes.
    private static void NextLaunch(MemoryPreferenceStore store, Display before)
    {
        using var g = new Shell.StartedGame(store);
        g.FinishStartup();
        Assert.Equal(ScenesManager.LOBBY_SCENE, g.Active);
        g.StepUntil(() => PopUps().Length > 0, 3f);
        g.StepSeconds(1f);
        Assert.Equal(new[] { nameof(StarterPackDialog) }, PopUps());
        Assert.Equal(15, store.GetInt(KeyGame.SHOW_STARTER_PACK_LEVEL));
        Tap(g, GameObject.FindObjectOfType<StarterPackDialog>()!.closeBtn!);
        g.StepSeconds(1.5f);
        Assert.Empty(PopUps());
        Assert.Equal(before.Lobby, LobbyTexts());

        Tap(g, GameObject.FindObjectOfType<UILobbyDialog>()!.dailyMissionBtn!);
        g.StepSeconds(1.5f);
        var missions = EndTaps.Dialog<DailyMissionDialog>() ?? throw new InvalidOperationException("the mission icon opened nothing");
        Assert.Equal(before.Missions, MissionRows(missions));
        Assert.Equal(0, g.Host.FailureCount);
        Assert.Empty(g.Log.Errors);
    }

    // The next UTC day: the daily reward's badge is up with day 2 (a hammer) to claim, the missions start again from
    // nothing, and the wheel has its three spins back.
    private static void NextDay(MemoryPreferenceStore store)
    {
        GameClock.Advance(TimeSpan.FromDays(1));
        var hammers = store.GetInt(KeyGame.BOOSTER_KEY + "_1", 1);
        using var g = new Shell.StartedGame(store);
        g.FinishStartup();
        g.StepSeconds(UILobby.RATE_DELAY + 1f);
        Assert.Empty(PopUps()); // the starter pack was offered at 15 already, the introductions are all seen
        Assert.True(GameObject.FindObjectOfType<DailyRewardNoti>()!.IsShown);
        Assert.True(GameObject.FindObjectOfType<SpinNoti>()!.IsShown);
        Assert.True(GameObject.FindObjectOfType<ShopNoti>()!.IsShown);
        Assert.False(GameObject.FindObjectOfType<DailyMissionNoti>()!.IsShown); // a new day: nothing finished yet

        var dialogs = GameObject.FindObjectOfType<UILobbyDialog>()!;
        Tap(g, dialogs.dailyBtn!);
        g.StepSeconds(1f);
        var daily = EndTaps.Dialog<DailyRewardDialog>()!;
        Assert.False(daily.dailyElements[0].IsClaimable);
        Assert.True(daily.dailyElements[1].IsClaimable);
        Tap(g, daily.dailyElements[1].claimBtn!);
        g.StepSeconds(0.6f);
        Tap(g, daily.currentOverlay!.claimBtn!);
        g.StepSeconds(1f);
        Assert.Equal(hammers + 1, store.GetInt(KeyGame.BOOSTER_KEY + "_1", 1));
        Tap(g, daily.closeBtn!);
        g.StepSeconds(1.5f);
        Assert.False(GameObject.FindObjectOfType<DailyRewardNoti>()!.IsShown);

        Tap(g, dialogs.dailyMissionBtn!);
        g.StepSeconds(1.5f);
        var missions = EndTaps.Dialog<DailyMissionDialog>()!;
        var fresh = PlayerPrefX.GetRecord<UserDailyMission>(UserDataSO.MISSION_KEY)!;
        Assert.Equal((0, 0, 0), (fresh.toolUsed, fresh.cupsCollected, fresh.numberOfSpin));
        Assert.Equal(0, store.GetInt(UserDataSO.MISSION_STAR_KEY));
        Assert.Equal($"0/{DailyMissionDialog.MAX_MISSION_STARS}", missions.progressTxt.Value);
        Assert.Equal($"0/{GameConstant.GetAllMissions()[0].value}", missions.scrollerController.CellAt(0)!.progressTxt.Value);
        Tap(g, missions.closeBtn!);
        g.StepSeconds(1.5f);

        Tap(g, dialogs.spinWheelBtn!);
        g.StepSeconds(1.5f);
        Assert.Equal($"{SpinUserData.MAX_SPIN} spins left today", EndTaps.Dialog<UISpinWheel>()!.spinsLeftTxt!.Value);
        Assert.Equal(0, g.Host.FailureCount);
        Assert.Empty(g.Log.Errors);
    }

    /// <summary>What the player was shown: the lobby's coins, hearts and level; each mission row on show.</summary>
    private sealed record Display(string Lobby, string Missions);

    private static string LobbyTexts()
    {
        var lobby = Lobby();
        return $"coins {lobby.goldTweener.goldTxt!.Value}, hearts {lobby.heartPanel!.heartCounterTxt.Value} ({lobby.heartPanel.timeDisplayTxt.Value}), {lobby.playLevelTxt!.Value}";
    }

    private static string MissionRows(DailyMissionDialog missions) =>
        $"stars {missions.progressTxt.Value}; " + string.Join("; ", Enumerable.Range(0, GameConstant.GetAllMissions().Count)
            .Select(i => missions.scrollerController.CellAt(i) is { } c ? $"{i}: {c.progressTxt.Value} {c.CurrentState}" : null)
            .Where(r => r is not null));

    private static void Tap(Shell.StartedGame g, Component target) => g.Tap(target);

    // -- The player's moves -----------------------------------------------------------------------

    // The level-complete dialog's Next; at level 2 the player takes the doubled reward for a rewarded ad instead (the
    // ads are off, so it pays at once) and goes on to level 3 all the same.
    private static void TapNext(LevelFixture f, int level)
    {
        var doubled = level == 2;
        var coinsBefore = StoredCoins(f);
        var dialog = f.WaitForDialog<LevelCompleteDialog>();
        Assert.Equal(Shown(level), dialog.levelTxt!.Value);
        var reward = LevelCompleteDialog.CoinReward;
        Assert.True(reward > 0, $"level {level} pays no coins");
        Assert.Equal("+" + reward.ToString(CultureInfo.InvariantCulture), dialog.goldRewardTxt!.Value);
        Assert.Equal(coinsBefore.ToString(CultureInfo.InvariantCulture), dialog.goldTweener!.goldTxt!.Value);
        f.Tap(doubled ? dialog.x2RewardNextBtn! : dialog.nextLevelBtn!);

        // The reward and the next level are stored as the button is tapped, before any scene changes.
        Assert.Equal(GameConstant.NextLevel(level), f.Store.GetInt(KeyGame.LEVEL_KEY));
        Assert.Equal(coinsBefore + (doubled ? 2 * reward : reward), StoredCoins(f));

        f.StepUntil(() => !ScreenTransitioner.Instance.IsOpen, 2f, "the doors to shut");
        var next = level < 3 ? ScenesManager.GAME_PLAY_SCENE : ScenesManager.LOBBY_SCENE;
        WaitForScene(f, next);
    }

    // Plays the level to its win; a board that runs out of space is given up and revived for a rewarded ad (the ads
    // are off, so it pays at once), as a player with no coins to spare does, at most three times.
    private static void PlayAndWin(LevelFixture f, int level)
    {
        var moves = WholeLevelTests.PlayToTheEnd(f, maxMoves: 150);
        for (var revives = 0; revives < 3 && f.Screen.IsLoseShown; revives++)
        {
            var hearts = StoredHearts(f);
            var coins = StoredCoins(f);
            var stuck = f.Offer.OpenItems().ToArray();
            f.Tap(f.GiveUp().reviveAdBtn!);
            f.StepUntil(() => !f.Offer.queueItems.Any(stuck.Contains), 3f, "the revive's new pieces");
            f.WaitForOffer();
            f.StepUntil(() => !f.Input.isInputBlock, 3f, "the board to take pieces again");
            Assert.Equal((hearts, coins), (StoredHearts(f), StoredCoins(f))); // a revive for an ad costs nothing
            moves += WholeLevelTests.PlayToTheEnd(f, maxMoves: 150);
        }
        Assert.True(f.Screen.IsWinShown, $"level {level} was not won in {moves} moves (lose screen: {f.Screen.IsLoseShown}, {f.Manager.State}, free {f.Manager.allBases.Count(b => b.State == BaseState.Available)}, pieces {string.Join(",", Enumerable.Range(0, 3).Select(i => f.Piece(i)?.GrabType.ToString() ?? "-"))}, cells {string.Join(",", f.Manager.allBases.Where(b => b.State == BaseState.Available).Select(b => b.Key))}, lose {f.Manager.IsGameLose()}, block {f.Input.isInputBlock}, dialogs {string.Join(",", GameObject.FindObjectsOfType<Libs.Scripts.Dialog.UIDialog>().Select(d => d.GetType().Name + (d.IsClosing ? "-closing" : "")))})");
        TapNext(f, level);
        Assert.Equal(ScenesManager.LOBBY_SCENE, f.Host.Scenes.ActiveSceneName);
        Assert.Equal("Level " + (level + 1).ToString(CultureInfo.InvariantCulture), Lobby().playLevelTxt!.Value);
        AssertLobbyShowsStore(f);
    }

    private static void WinLevel(LevelFixture f, int level)
    {
        StartFromLobby(f, level);
        PlayAndWin(f, level);
    }

    // Skips the levels this journey does not look at: the stored level is set as the developer panel sets it.
    private static void SkipTo(LevelFixture f, int level)
    {
        f.Assets.userData.level.Value = level;
        Assert.Equal(level, f.Store.GetInt(KeyGame.LEVEL_KEY));
    }

    private static void StartFromLobby(LevelFixture f, int level)
    {
        var hearts = StoredHearts(f);
        f.Tap(Lobby().playBtn);
        WaitForScene(f, ScenesManager.GAME_PLAY_SCENE);
        f.WaitForOffer();
        AssertLevelShown(f, level);
        Assert.Equal(hearts, StoredHearts(f)); // a level costs a heart only when it is lost
    }

    /// <summary>Drops the piece and cell that put the fewest cups next to their colours, until nothing fits.</summary>
    private static void PlayToStuck(LevelFixture f)
    {
        for (var moves = 0; moves < 60 && !f.Screen.IsLoseShown; moves++)
        {
            f.StepUntil(() => f.Screen.IsLoseShown || IsReady(f), 20f, "the board at rest");
            if (f.Screen.IsLoseShown) break;
            var move = WorstMove(f) ?? throw new InvalidOperationException("no move, yet no out-of-space screen");
            f.Drag(move.place, move.cell);
        }
        Assert.True(f.Screen.IsLoseShown, $"the board never ran out of space ({f.Manager.State}, {f.Manager.allBases.Count(b => b.State == BaseState.Available)} free, stage {f.Manager.currentStage})");
        Assert.Equal(GameState.InGame, f.Manager.State);
    }

    private static bool IsReady(LevelFixture f) =>
        !f.Input.IsLanding && !f.Input.isInputBlock
        && f.Manager.allBases.All(b => b.State != BaseState.WaitingForDestroy)
        && f.Offer.OpenItems().All(p => System.Numerics.Vector3.Distance(p.Transform.Position, p.RestingPosition) < 1e-3f);

    private static (int place, int cell)? WorstMove(LevelFixture f)
    {
        (int place, int cell, int score)? worst = null;
        for (var place = 0; place < 3; place++)
        {
            if (f.Piece(place) is not { } piece) continue;
            foreach (var cell in f.Manager.allBases)
            {
                if (!f.Manager.GetDestinationBases(piece.GrabType, cell.Coordinate, out var cells)) continue;
                if (cells.Any(c => c.IsAdBlockerBase)) continue;
                var score = 0;
                for (var i = 0; i < cells.Count && i < piece.Trays.Count; i++)
                    foreach (var near in f.Manager.GetAdjacentBase(cells[i].Coordinate))
                        if (near.State == BaseState.Occupied && near.tray is { } t)
                            score += piece.Trays[i].tray.GetTotalCupTypes().Sum(c => t.GetNumberOfType(c));
                if (worst is null || score < worst.Value.score) worst = (place, cell.Key, score);
            }
        }
        return worst is { } w ? (w.place, w.cell) : null;
    }

    // -- What the store holds, and what the player sees -------------------------------------------------------

    private static UILobby Lobby() => GameObject.FindObjectOfType<UILobby>() ?? throw new InvalidOperationException("the lobby is not open");

    private static int StoredCoins(LevelFixture f) => f.Store.GetInt(KeyGame.GOLD_KEY);

    // The lives the store holds: the stored count while the stored wait runs; the whole stock once it is over (the
    // refill is not written, the next spend writes).
    private static int StoredHearts(LevelFixture f)
    {
        var text = f.Store.GetString(UserDataSO.SAVE_TIME_KEY, "");
        if (text.Length == 0) return UserDataSO.MAX_HEART;
        var waitFrom = GameClock.ToUtc(PlayerPrefX.ParseJsonDateTime(text));
        if (GameClock.UtcNow - waitFrom >= TimeSpan.FromMinutes(UserDataSO.RESET_TIME_IN_MINUTE)) return UserDataSO.MAX_HEART;
        return f.Store.GetInt(UserDataSO.HEART_COUNT_KEY);
    }

    private static int StoredBooster(BoosterType t) =>
        PlayerPrefs.GetInt(KeyGame.BOOSTER_KEY + "_" + ((int)t).ToString(CultureInfo.InvariantCulture), 1);

    private static UserDailyMission StoredMissions() =>
        PlayerPrefX.GetRecord<UserDailyMission>(UserDataSO.MISSION_KEY) ?? throw new InvalidOperationException("no mission record stored");

    private static void AssertLobbyShowsStore(LevelFixture f)
    {
        var lobby = Lobby();
        f.StepSeconds(UILobby.GOLD_COUNT_DURATION + 0.1f); // a change of coins counts up on the counter
        Assert.Equal(StoredCoins(f).ToString(CultureInfo.InvariantCulture), lobby.goldTweener.goldTxt!.Value);
        Assert.Equal(StoredHearts(f).ToString(CultureInfo.InvariantCulture), lobby.heartPanel!.heartCounterTxt.Value);
        Assert.Equal("Level " + f.Store.GetInt(KeyGame.LEVEL_KEY).ToString(CultureInfo.InvariantCulture), lobby.playLevelTxt!.Value);
    }

    // The lobby's entry pop-ups come 1.2 s after it opens: the one dialog expected on show (the kept shop page aside),
    // once it has opened.
    private static T OnlyPopUp<T>(LevelFixture f) where T : UIDialog
    {
        var dialog = f.WaitForDialog<T>(settle: 1f);
        Assert.Equal(new[] { typeof(T).Name }, PopUps());
        return dialog;
    }

    private static void AssertNoPopUp(LevelFixture f)
    {
        f.StepSeconds(UILobby.RATE_DELAY + 1f);
        Assert.Empty(PopUps());
    }

    private static string[] PopUps() =>
        GameObject.FindObjectsOfType<UIDialog>().Where(d => d is not ShopDialog && !d.IsClosing && !d.GameObject.IsDestroying)
            .Select(d => d.GetType().Name).ToArray();

    private static void WaitForScene(LevelFixture f, string scene) =>
        f.StepUntil(() => f.Host.Scenes.ActiveSceneName == scene && ScreenTransitioner.Instance.IsOpen, 6f, $"{scene} behind the doors");

    private static string Shown(int level) => "LEVEL " + level.ToString(CultureInfo.InvariantCulture);

    private static void AssertLevelShown(LevelFixture f, int level)
    {
        Assert.Equal(level, f.Store.GetInt(KeyGame.LEVEL_KEY, 1));
        Assert.Equal(level, f.Manager.currentLevel);
        Assert.Equal(Shown(level), f.Screen.levelTxt.Value);
        AssertBoosterBarShowsStore(f, level);
    }

    // Each unlocked booster shows its stored count, or the plus to buy one when none is left.
    private static void AssertBoosterBarShowsStore(LevelFixture f, int level)
    {
        for (var i = 0; i < UserDataSO.MAX_BOOSTER; i++)
        {
            if (GameConstant.levelBoosterUnlocks[i] >= level) continue;
            var button = f.Scene.boosters.boosterButtons[i];
            var stored = StoredBooster((BoosterType)i);
            Assert.False(button.IsLockedLook, $"booster {i} is locked at level {level}");
            Assert.Equal(stored > 0, button.IsCountShown);
            if (stored > 0) Assert.Equal(stored.ToString(CultureInfo.InvariantCulture), button.amountTxt.Value);
            else Assert.True(button.IsPlusShown, $"booster {i} offers no purchase at 0");
        }
    }
}

/// <summary>Moves the fixed game clock on by every frame's time, as a device's clock moves while the game runs.</summary>
internal sealed class RunningClock : Component
{
    public static void Begin()
    {
        var go = new GameObject("Running clock");
        go.AddComponent<RunningClock>();
        GameObject.DontDestroyOnLoad(go);
    }

    protected override void Update() => GameClock.Advance(TimeSpan.FromSeconds(Time.DeltaTime));
}
