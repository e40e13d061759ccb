/*
 * Plays a level in a headless game to check how it ends: which screen or dialog opens, what is
 * charged or paid, what is stored and which scene follows. A test builds its game with Level,
 * brings the board to its end with GetStuck or Win, or opens a dialog directly, then taps and
 * steps game time before asserting. The lengths of those steps matter, because tweens, counters
 * and scene changes advance with the stepped frames. Where ads count, a ScriptedAds answers them
 * and its Requests list shows which placement was asked for. Tests that leave the level keep the
 * old Manager, since the fixture looks the current one up afresh.
 */
using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Play;

/// <summary>
/// The level's end played through the pointer: the out-of-space screen and its arrows, the give-up dialog's three
/// phases and its revives, the level-complete dialog's reward and ways out, and the board kept still under dialogs.
/// </summary>
public sealed class LevelEndTests
{
    /// <summary>
    /// The stage asks for 9 Orange while only Cream and Violet are allowed, and no test here places
    /// an Orange cup, so this level is not won by accident while a test is filling the board or
    /// reviving.
    /// </summary>
    private static readonly string OneStage = LevelFixture.LevelJson(null, (new[] { CupType.Cream, CupType.Violet }, new[] { (GameObjective.Orange, 9) }));
    /// <summary>
    /// One Cream objective is enough to win, so completing a single tray of six Cream cups ends the
    /// level. Win relies on this file.
    /// </summary>
    private static readonly string CreamOnce = LevelFixture.LevelJson(null, (new[] { CupType.Cream }, new[] { (GameObjective.Cream, 1) }));

    /// <summary>Level <paramref name="level"/> (and the next) on a plain one-stage file, with the coins and every booster count given.</summary>
    private static LevelFixture Level(int level, int coins = 0, int boosters = 1, string? file = null, ScriptedAds? ads = null)
    {
        // The same JSON is written for this level and the next one, because a win moves the stored
        // level on and the test then plays into level + 1.
        var json = file ?? OneStage;
        var f = new LevelFixture(level, new Dictionary<int, string> { [level] = json, [level + 1] = json }, store: s =>
        {
            // Coins and boosters go into the store before the host is created, so the game starts
            // with them.
            s.SetInt("Gold_Key", coins);
            for (var i = 0; i < GameConstant.MAX_BOOSTER; i++) s.SetInt("Booster_Key_" + i.ToString(CultureInfo.InvariantCulture), boosters);
        });
        // Without a ScriptedAds the fixture's switched-off ads stay in force: a rewarded ad pays
        // at once and interstitials are skipped.
        if (ads is not null) ADBridge.instance = ads;
        return f;
    }

    /// <summary>Fills the board but for cell 22 and drops a tray there that sorts nothing: the level is stuck.</summary>
    private static void GetStuck(LevelFixture f)
    {
        // The filling is one-cup Cream and Violet trays in a checkerboard, so a Pink tray finds no
        // partner. Once it lands on cell 22 no cell is free and nothing can sort to free one. The
        // 0.3 s gives it time to land.
        f.FillBoardExcept(22);
        f.Deal(0, GrabType.Single, "P.....");
        f.Drag(0, 22);
        f.StepSeconds(0.3f);
        Assert.True(f.Manager.IsGameLose());
    }

    /// <summary>
    /// Reads the live count in the user data; tests that care about what was saved read the store
    /// as well.
    /// </summary>
    private static int Hearts(LevelFixture f) => f.Assets.userData.HeartCount.Value;

    // -- Out of space -------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 39, false)] // nothing left to help: the give-up dialog at once
    [InlineData(0, 40, true)]  // coins for the cheapest booster: the out-of-space screen
    [InlineData(1, 0, true)]   // a booster left: the out-of-space screen
    public void A_stuck_board_opens_the_out_of_space_screen_unless_no_booster_can_be_had(int boosters, int coins, bool screen)
    {
        // With no boosters, 39 coins are one short of the 40 that still lead to the out-of-space
        // screen; a single booster does the same with no coins at all.
        using var f = Level(12, coins, boosters);
        GetStuck(f);
        f.StepSeconds(0.1f);
        // The two outcomes exclude each other, so both are checked in every case. The log line
        // counts how often the screen was played, and input is blocked either way.
        Assert.Equal(screen, f.Screen.IsLoseShown);
        Assert.Equal(!screen, EndTaps.Dialog<GiveUpDialog>() is not null);
        Assert.Equal(screen ? 1 : 0, f.Log.Count("RedFlag show lose"));
        Assert.True(f.Input.isInputBlock);
        Assert.Equal(0, f.Host.FailureCount);
    }

    /// <summary>
    /// The cases sit around the unlock levels: no arrow at level 2, one from level 3 and still one
    /// at 5, three at 9, four at 12 and no more than four at 40. The default of one of each booster
    /// makes the screen open in all of them.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(5, 1)]
    [InlineData(9, 3)]
    [InlineData(12, 4)]
    [InlineData(40, 4)]
    public void The_out_of_space_screen_shows_one_arrow_per_unlocked_booster(int level, int arrows)
    {
        using var f = Level(level);
        GetStuck(f);
        var result = f.WaitForOutOfSpace();
        Assert.Equal(arrows, result.ShownArrowCount);
        // Each shown arrow stands over its booster's button and bobs between 324 and 306.
        for (var i = 0; i < arrows; i++)
        {
            // Arrow i is matched with button i, so the shown arrows have to be the first ones in
            // booster order. Screen Y grows upwards, hence the larger Y for an arrow above its
            // button.
            var arrow = result.arrows[i].RectTransform.ScreenRect;
            var button = f.Scene.boosters.boosterButtons[i].boosterBtn.RectTransform.ScreenRect;
            Assert.InRange(arrow.Center.X, button.Center.X - 2f, button.Center.X + 2f);
            Assert.True(arrow.Y > button.Center.Y, $"arrow {i} at {arrow} is not above its button {button}");
        }
        // 130 frames are about 2.2 s, long enough to catch both ends of the bob. The bounds are
        // tight outwards (0.01) and loose inwards (1), because a sampled frame may miss the exact
        // turning point but must not overshoot it. At level 2 no arrow is shown, yet the first one
        // is still sampled.
        var ys = new List<float>();
        for (var k = 0; k < 130; k++)
        {
            f.Step();
            ys.Add(result.arrows[0].RectTransform.AnchoredPosition.Y);
        }
        Assert.InRange(ys.Min(), UIResult.ARROW_LOW_Y - 0.01f, UIResult.ARROW_LOW_Y + 1f);
        Assert.InRange(ys.Max(), UIResult.ARROW_TOP_Y - 1f, UIResult.ARROW_TOP_Y + 0.01f);
    }

    /// <summary>
    /// Compares the camera, the bar and the ad button before, during and after the screen, so that
    /// whatever the screen changes is shown to be undone.
    /// </summary>
    [Fact]
    public void The_out_of_space_screen_steps_the_camera_back_and_lifts_the_bar_and_a_booster_puts_them_back()
    {
        using var f = Level(12);
        // The fixture's default window is 540 × 960, and the bar's resting and lifted heights are
        // computed from this ratio. Another window would need another ratio here.
        var ratio = 540f / 960f;
        var result = f.Scene.result;
        // Taken as a number before the board gets stuck; the RectTransform kept below as lifted is
        // live and shows the bar's current place each time it is read.
        var barY = f.Scene.boosters.boosterButtonGroup.RectTransform.AnchoredPosition.Y;
        Assert.Equal(GameConstant.DEFAULT_CAM_POS, f.Camera.Transform.Position.Z, 3);
        Assert.Equal(GameConstant.GetDefautlBoosterHeight(ratio), result.boosterHeight, 2);

        GetStuck(f);
        f.WaitForOutOfSpace();
        Assert.Equal(GameConstant.END_CAM_POS, f.Camera.Transform.Position.Z, 3);
        Assert.Equal(GameConstant.GetLoseBoosterHeight(ratio), result.boosterHeight, 2);
        var lifted = f.Scene.boosters.boosterButtonGroup.RectTransform;
        Assert.True(lifted.AnchoredPosition.Y > barY, $"the bar stays at {lifted.AnchoredPosition.Y}");
        Assert.False(f.Input.canClickShowAds);
        Assert.Equal(1f, result.giveUpBtnRect.Transform.LocalScale.X, 2);

        // A booster is the way out: the screen closes and everything goes back.
        f.Tap(f.Scene.boosters.boosterButtons[(int)BoosterType.Hammer].boosterBtn);
        // Gives the camera and the bar time to travel back before their places are compared. The
        // hammer is owned, as Level gives one of each booster, so the tap ends in its BreakOne
        // mode.
        f.StepSeconds(0.6f);
        Assert.False(f.Screen.IsLoseShown);
        Assert.Equal(GameConstant.DEFAULT_CAM_POS, f.Camera.Transform.Position.Z, 3);
        Assert.Equal(barY, lifted.AnchoredPosition.Y, 2);
        Assert.True(f.Input.canClickShowAds);
        Assert.Equal(0, result.ShownArrowCount);
        Assert.Equal(InputMode.BreakOne, f.Input.Mode);
    }

    [Fact]
    public void Cancel_on_a_board_still_stuck_plays_the_screen_again()
    {
        // The count of 2 is what proves a replay: IsLoseShown alone would also hold if Cancel had
        // done nothing. A booster is still owned, so the give-up dialog stays away.
        using var f = Level(12);
        GetStuck(f);
        var result = f.WaitForOutOfSpace();
        f.Tap(result.cancelBtn);
        f.StepSeconds(0.6f);
        Assert.True(f.Screen.IsLoseShown);
        Assert.Equal(2, f.Log.Count("RedFlag show lose"));
        Assert.Null(EndTaps.Dialog<GiveUpDialog>());
    }

    // -- Give up --------------------------------------------------------------------------------------

    [Fact]
    public void Closing_the_give_up_dialog_three_times_costs_exactly_one_heart_and_leaves_the_level()
    {
        // The dialog steps through OutOfSpace, LoseHeart and End, one close each. The first close
        // only shows the heart at stake, the second takes it and saves the count, and the third
        // leaves without taking another.
        var ads = new ScriptedAds();
        using var f = Level(12, ads: ads);
        GetStuck(f);
        var dialog = f.GiveUp();
        Assert.Equal("LEVEL 12", dialog.levelTxt!.Value);
        Assert.Equal(LosePhase.OutOfSpace, dialog.currentPhase);
        Assert.Equal(UserDataSO.MAX_HEART, Hearts(f));

        f.Tap(dialog.phaseCloseBtn!);
        Assert.Equal(LosePhase.LoseHeart, dialog.currentPhase);
        f.StepSeconds(0.5f);
        Assert.Equal(0f, dialog.loseHeartRect!.AnchoredPosition.X, 1);
        Assert.Equal(1f, dialog.heartRect!.Transform.LocalScale.X, 2);
        Assert.Equal(UserDataSO.MAX_HEART, Hearts(f));

        f.Tap(dialog.phaseCloseBtn!);
        Assert.Equal(LosePhase.End, dialog.currentPhase);
        Assert.Equal(UserDataSO.MAX_HEART - 1, Hearts(f));
        Assert.Equal(UserDataSO.MAX_HEART - 1, f.Store.GetInt(UserDataSO.HEART_COUNT_KEY));
        f.StepSeconds(1.5f);
        // Only the ways out are left.
        Assert.All(new[] { dialog.reviveBtn!, dialog.reviveAdBtn! }, b => Assert.Equal(0f, b.Transform.LocalScale.X, 2));
        // The revive buttons have shrunk to nothing while the quit elements stand at full size, so
        // from this phase on the heart cannot be saved by reviving.
        Assert.All(dialog.quitElements, e => Assert.Equal(1f, e.Transform.LocalScale.X, 2));
        Assert.False(dialog.reviveBtn!.Interactable || dialog.reviveAdBtn!.Interactable);
        // Called directly because a button of zero scale cannot be tapped. The method itself has
        // to refuse in the End phase, which shows as no rewarded request.
        dialog.WatchAdsToRevive();
        Assert.Equal(0, ads.Requests.Count(r => r.StartsWith("rewarded", StringComparison.Ordinal)));

        // Kept before leaving, because f.Manager searches the loaded scene each time and later
        // returns the new level's manager.
        var oldManager = f.Manager;
        f.Tap(dialog.phaseCloseBtn!);
        Assert.Contains("interstitial " + GiveUpDialog.EXIT_PLACEMENT, ads.Requests);
        // A few frames let the scene change take place. Giving up leaves the stored level at 12,
        // so playing on from the lobby starts the same level again.
        f.Step(3);
        Assert.Equal(ScenesManager.LOBBY_SCENE, f.Host.Scenes.ActiveSceneName);
        Assert.Equal(UserDataSO.MAX_HEART - 1, Hearts(f));
        Assert.Equal(12, f.Store.GetInt("Level_Key"));
        f.PlayOnFromLobby();
        f.WaitForOffer();
        Assert.NotSame(oldManager, f.Manager);
        Assert.Equal(0, f.Host.FailureCount);
    }

    /// <summary>
    /// 750 is the exact price and leaves 0, while 1000 leaves 250. The coins are gone from both the
    /// user data and the store right after the tap, before the board has been cleared.
    /// </summary>
    [Theory]
    [InlineData(750, 0)]
    [InlineData(1000, 250)]
    public void Revive_for_coins_charges_750_and_play_goes_on(int coins, int left)
    {
        using var f = Level(12, coins);
        GetStuck(f);
        var dialog = f.GiveUp();
        f.Tap(dialog.reviveBtn!);
        Assert.Equal(left, f.Assets.userData.gold.Value);
        Assert.Equal(left, f.Store.GetInt("Gold_Key"));
        // The board was completely full, so the number of free cells equals the number the revive
        // has cleared. It is waited for because the clearing takes game time.
        f.StepUntil(() => f.Manager.allBases.Count(b => b.State == BaseState.Available) == GameManager.REVIVE_CLEAR_COUNT, what: "the revive");
        f.StepSeconds(1f);
        f.WaitForOffer();
        Assert.Null(EndTaps.Dialog<GiveUpDialog>());
        Assert.False(f.Input.isInputBlock);
        Assert.Equal(UserDataSO.MAX_HEART, Hearts(f));
        // The board takes pieces again.
        var free = f.Manager.allBases.First(b => b.State == BaseState.Available).Key;
        f.Deal(0, GrabType.Single, "P.....");
        f.Drag(0, free);
        f.StepSeconds(0.3f);
        Assert.Equal(BaseState.Occupied, f.Cell(free).State);
    }

    /// <summary>
    /// One coin below the price: the shop opens on top and the give-up dialog stays beneath it, so
    /// the dialog counter reads 2 and the 749 coins are untouched.
    /// </summary>
    [Fact]
    public void Revive_for_coins_with_749_opens_the_shop_over_the_dialog_and_charges_nothing()
    {
        using var f = Level(12, 749);
        GetStuck(f);
        var dialog = f.GiveUp();
        f.Tap(dialog.reviveBtn!);
        f.StepSeconds(0.5f);
        Assert.NotNull(EndTaps.Dialog<ShopDialog>());
        Assert.NotNull(EndTaps.Dialog<GiveUpDialog>());
        Assert.Equal(749, f.Assets.userData.gold.Value);
        Assert.Equal(2, f.Scene.dialogs.counter);
    }

    [Theory]
    [InlineData(AdAnswer.Pay, true)]
    [InlineData(AdAnswer.Decline, false)]
    public void Revive_for_an_ad_goes_on_only_when_the_ad_pays(AdAnswer answer, bool revived)
    {
        // The scripted answer decides the outcome. When declined, the board stays full and the
        // dialog stays in its first phase, so the player can still choose another way. No heart is
        // lost in either case, as that happens only at the second close.
        var ads = new ScriptedAds { Answer = answer };
        using var f = Level(12, ads: ads);
        GetStuck(f);
        var dialog = f.GiveUp();
        f.Tap(dialog.reviveAdBtn!);
        Assert.Contains("rewarded " + GiveUpDialog.REVIVE_AD_PLACEMENT, ads.Requests);
        f.StepSeconds(1.5f);
        Assert.Equal(revived, EndTaps.Dialog<GiveUpDialog>() is null);
        Assert.Equal(revived, f.Manager.allBases.Count(b => b.State == BaseState.Available) == GameManager.REVIVE_CLEAR_COUNT);
        if (!revived) Assert.Equal(LosePhase.OutOfSpace, dialog.currentPhase);
        Assert.Equal(UserDataSO.MAX_HEART, Hearts(f));
    }

    [Theory]
    [InlineData("retry", GiveUpDialog.RETRY_PLACEMENT)]
    [InlineData("home", GiveUpDialog.LOBBY_PLACEMENT)]
    public void The_quit_controls_leave_after_their_interstitial(string control, string placement)
    {
        var ads = new ScriptedAds();
        using var f = Level(12, ads: ads);
        GetStuck(f);
        var dialog = f.GiveUp();
        // Two closes reach the End phase, where the replay and home buttons stand at full size;
        // the waits let each phase's animation finish before the next tap.
        f.Tap(dialog.phaseCloseBtn!);
        f.StepSeconds(0.5f);
        f.Tap(dialog.phaseCloseBtn!);
        f.StepSeconds(1.5f);
        var oldManager = f.Manager;
        f.Tap(control == "retry" ? dialog.replayBtn! : dialog.homeBtn!);
        // Compares the whole list, so this also shows that the two closes before it asked for no
        // ad.
        Assert.Equal(new[] { "interstitial " + placement }, ads.Requests);
        f.Step(3);
        // Retry loads the level scene directly and home goes through the lobby. PlayOnFromLobby is
        // called after both, and both end in level 12 with a single heart lost.
        Assert.Equal(control == "retry" ? MainGameScene.NAME : ScenesManager.LOBBY_SCENE, f.Host.Scenes.ActiveSceneName);
        f.PlayOnFromLobby();
        f.WaitForOffer();
        Assert.NotSame(oldManager, f.Manager);
        Assert.Equal(12, f.Manager.currentLevel);
        Assert.Equal(UserDataSO.MAX_HEART - 1, Hearts(f));
    }

    // -- Level complete -------------------------------------------------------------------------------

    /// <summary>Wins a one-stage level with <paramref name="traysLeft"/> trays left on the board, through the end sequence.</summary>
    private static LevelCompleteDialog Win(LevelFixture f, int traysLeft)
    {
        // The leftover trays take cells 0 up to traysLeft - 1, so the number must stay below 9 to
        // keep clear of the winning pair. Five Cream cups on cell 9 and one dropped on cell 10
        // make the full tray that meets CreamOnce's objective.
        for (var i = 0; i < traysLeft; i++) f.PlaceTray(i, "V.....");
        f.PlaceTray(9, "CCCCC.");
        f.Deal(0, GrabType.Single, "C.....");
        f.Drag(0, 10);
        f.StepUntil(() => f.Manager.State == GameState.WinGame, what: "the win");
        f.CollectCoinsAndWaitForWin();
        // The short settle returns the dialog before its reward starts counting, which lets a
        // caller still see "+0".
        return f.WaitForDialog<LevelCompleteDialog>(settle: 0.05f);
    }

    /// <summary>
    /// Four trays left give 4 + 35 = 39, doubled to 78 by the ad; an empty board gives 35 or 70.
    /// The player starts with 10 coins, so the store ends at 49, 88, 45 or 80.
    /// </summary>
    [Theory]
    [InlineData("next", 4, 39)]
    [InlineData("x2", 4, 78)]
    [InlineData("next", 0, 35)]
    [InlineData("x2", 0, 70)]
    public void A_win_pays_the_trays_left_plus_35_and_twice_that_with_the_ad(string choice, int traysLeft, int paid)
    {
        var ads = new ScriptedAds();
        using var f = Level(5, coins: 10, file: CreamOnce, ads: ads);
        var dialog = Win(f, traysLeft);
        Assert.Equal(traysLeft, UIGamePlay.TempGold);
        Assert.Equal("LEVEL 5", dialog.levelTxt!.Value);

        // The reward counts up from 0 to the trays' coins plus 35, after 0.3 s, over a second.
        var reward = traysLeft + GameConstant.COIN_REWARD;
        Assert.Equal("+0", dialog.goldRewardTxt!.Value);
        // Fade and delay take 0.45 s, so this stops about half-way through the one-second count,
        // where the value must lie strictly between 0 and the full reward. The next 0.6 s carries
        // it past the end.
        f.StepSeconds(0.3f + DialogShow + 0.5f);
        Assert.InRange(dialog.goldReward, 1, reward - 1);
        f.StepSeconds(0.6f);
        Assert.Equal(reward, dialog.goldReward);
        Assert.Equal("+" + reward, dialog.goldRewardTxt.Value);
        f.StepSeconds(1f);
        // The counter is only a display: the gold is still the starting 10 until a way out is
        // chosen.
        Assert.Equal(10, f.Assets.userData.gold.Value);

        var oldManager = f.Manager;
        f.Tap(choice == "next" ? dialog.nextLevelBtn! : dialog.x2RewardNextBtn!);
        Assert.Equal(10 + paid, f.Store.GetInt("Gold_Key"));
        Assert.Equal(6, f.Store.GetInt("Level_Key"));
        Assert.True(f.Assets.userData.HasWinGame);
        Assert.Contains(choice == "next" ? "interstitial " + LevelCompleteDialog.NEXT_PLACEMENT : "rewarded " + LevelCompleteDialog.DOUBLE_PLACEMENT, ads.Requests);
        // The other way out, taken as well, pays nothing more.
        if (choice == "next") dialog.WatchAdsAndLoadNextLevel();
        else dialog.PlusCoinAndBackToHomeScreen();
        Assert.Equal(10 + paid, f.Store.GetInt("Gold_Key"));
        f.Step(3);
        Assert.Equal(ScenesManager.LOBBY_SCENE, f.Host.Scenes.ActiveSceneName);
        f.PlayOnFromLobby();
        f.WaitForOffer();
        Assert.NotSame(oldManager, f.Manager);
        Assert.Equal(6, f.Manager.currentLevel);
        Assert.Equal(0, f.Host.FailureCount);
    }

    /// <summary>The dialogs' fade in.</summary>
    private const float DialogShow = 0.15f;

    /// <summary>
    /// A declined ad pays neither the doubled 78 nor the plain 39, keeps the level at 5 and leaves
    /// HasWinGame false, but the game still goes to the lobby and starts level 5 again.
    /// </summary>
    [Fact]
    public void A_double_reward_ad_that_fails_leaves_without_the_reward_and_without_advancing()
    {
        var ads = new ScriptedAds { Answer = AdAnswer.Decline };
        using var f = Level(5, coins: 10, file: CreamOnce, ads: ads);
        var dialog = Win(f, 4);
        // Lets the dialog finish opening so that the tap lands on a button standing in its place.
        f.StepSeconds(EndTaps.DialogOpen);
        var oldManager = f.Manager;
        f.Tap(dialog.x2RewardNextBtn!);
        Assert.Equal(10, f.Store.GetInt("Gold_Key"));
        Assert.Equal(5, f.Store.GetInt("Level_Key"));
        Assert.False(f.Assets.userData.HasWinGame);
        f.Step(3);
        Assert.Equal(ScenesManager.LOBBY_SCENE, f.Host.Scenes.ActiveSceneName);
        f.PlayOnFromLobby();
        f.WaitForOffer();
        Assert.NotSame(oldManager, f.Manager);
        Assert.Equal(5, f.Manager.currentLevel);
    }

    /// <summary>
    /// Level 3 is the first to go by way of the lobby. No scripted ads are given, so the doubled
    /// reward is granted at once and both buttons take the same route.
    /// </summary>
    [Theory]
    [InlineData(1, "next", false)]
    [InlineData(2, "next", false)]
    [InlineData(2, "x2", false)]
    [InlineData(3, "next", true)]
    [InlineData(3, "x2", true)]
    public void Levels_1_and_2_go_straight_on_and_from_3_the_way_leads_to_the_lobby(int level, string choice, bool viaLobby)
    {
        using var f = Level(level, file: CreamOnce);
        var dialog = Win(f, 0);
        f.StepSeconds(EndTaps.DialogOpen);
        f.Tap(choice == "next" ? dialog.nextLevelBtn! : dialog.x2RewardNextBtn!);
        f.Step(3);
        Assert.Equal(viaLobby ? ScenesManager.LOBBY_SCENE : MainGameScene.NAME, f.Host.Scenes.ActiveSceneName);
        f.PlayOnFromLobby();
        f.WaitForOffer();
        Assert.Equal(level + 1, f.Manager.currentLevel);
        Assert.Equal(level + 1, f.Store.GetInt("Level_Key"));
    }

    /// <summary>
    /// ShowWin is called without winning, and InitVisual asks for the frame to slide in while the
    /// win is still under way. FrameShown of 0 means the frame is fully out.
    /// </summary>
    [Fact]
    public void A_slide_in_asked_for_after_the_win_keeps_the_frame_out_and_the_dialog_still_opens()
    {
        using var f = Level(12);
        var result = f.Scene.result;
        result.ShowWin();
        f.StepSeconds(0.4f);
        result.InitVisual();
        f.StepSeconds(1.5f);
        Assert.NotNull(EndTaps.Dialog<LevelCompleteDialog>());
        Assert.Equal(0f, f.Screen.FrameShown, 2);
    }

    [Fact]
    public void A_slide_of_the_frame_overtaken_by_another_still_runs_what_waited_for_it()
    {
        using var f = Level(12);
        var ran = new List<string>();
        var result = f.Scene.result;
        result.TweenOutUI(() => ran.Add("out"));
        f.StepSeconds(0.2f);
        result.TweenInUI(() => ran.Add("in"));
        // No frame is stepped since TweenInUI, so the callback of the interrupted slide has to
        // have run by the time that call returned, while the new slide's own callback still waits.
        Assert.Equal(new[] { "out" }, ran);
        f.StepSeconds(1f);
        Assert.Equal(new[] { "out", "in" }, ran);
        Assert.Equal(1f, f.Screen.FrameShown, 2);
    }

    // -- The quick ad break and the board under dialogs ----------------------------------------------

    [Fact]
    public void The_quick_ad_break_pays_5_coins_when_its_interstitial_closes()
    {
        // The dialog stands for more than 1.2 s with nothing asked or paid. Within the next 0.6 s
        // the interstitial is requested and the coins are stored, taking 3 to 8, and then the
        // dialog closes and frees the board.
        var ads = new ScriptedAds();
        using var f = Level(12, coins: 3, ads: ads);
        f.Manager.ShowQuickAdBreak();
        f.Step();
        Assert.NotNull(EndTaps.Dialog<QuickAdDialog>());
        Assert.True(f.Input.isInputBlock);
        f.StepSeconds(1.2f);
        Assert.Equal(3, f.Assets.userData.gold.Value);
        Assert.Empty(ads.Requests);
        f.StepSeconds(0.6f);
        Assert.Equal(new[] { "interstitial " + QuickAdDialog.PLACEMENT }, ads.Requests);
        Assert.Equal(3 + GameManager.QUICK_AD_COINS, f.Store.GetInt("Gold_Key"));
        f.StepSeconds(1f);
        Assert.Null(EndTaps.Dialog<QuickAdDialog>());
        Assert.False(f.Input.isInputBlock);
    }

    [Theory]
    [InlineData(InGameDialogType.Setting)]
    [InlineData(InGameDialogType.LevelComplete)]
    [InlineData(InGameDialogType.LoseHeart)]
    [InlineData(InGameDialogType.Fail)]
    [InlineData(InGameDialogType.OutOfSpace)]
    [InlineData(InGameDialogType.Shop)]
    [InlineData(InGameDialogType.AdBreak)]
    public void While_any_level_dialog_is_open_the_board_takes_no_drag(InGameDialogType type)
    {
        using var f = Level(12);
        f.Scene.dialogs.OpenDialog((int)type);
        f.StepSeconds(0.5f);
        Assert.True(f.Input.isInputBlock);
        Assert.Equal(1, f.Scene.dialogs.counter);
        // The piece is fetched before the drag so that its position can be compared afterwards: it
        // must still be at its resting place and cell 5 still free, although the pointer made the
        // full gesture.
        var piece = f.Piece(1)!;
        f.Drag(1, 5);
        f.StepSeconds(0.3f);
        Assert.Equal(piece.RestingPosition, piece.Transform.Position);
        Assert.Equal(BaseState.Available, f.Cell(5).State);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Theory]
    [InlineData(InGameDialogType.Level, typeof(CheatDialog))]
    [InlineData(InGameDialogType.PasswordCheat, typeof(PasswordCheatDialog))]
    public void The_developer_indexes_open_their_dialog_and_hold_the_board(InGameDialogType type, Type dialog)
    {
        using var f = Level(12);
        f.Scene.dialogs.OpenDialog((int)type);
        f.Step();
        Assert.Equal(1, f.Scene.dialogs.counter);
        Assert.True(f.Input.isInputBlock);
        // Single demands that just one dialog exists, and GetType compares the exact class, so a
        // subclass or a second open dialog would fail.
        Assert.Equal(dialog, Assert.Single(GameObject.FindObjectsOfType<UIDialog>()).GetType());
    }

    /// <summary>
    /// The counter of 1 shows that the give-up dialog replaces the out-of-space dialog instead of
    /// stacking on it.
    /// </summary>
    [Fact]
    public void The_out_of_space_dialog_opens_the_give_up_dialog_when_closed_and_the_simple_dialogs_only_close()
    {
        using var f = Level(12);
        var dialogs = f.Scene.dialogs;
        dialogs.OpenDialog((int)InGameDialogType.OutOfSpace);
        var oos = f.WaitForDialog<OutOfSpaceDialog>();
        f.Tap(oos.closeBtn!);
        f.WaitForDialog<GiveUpDialog>();
        f.StepSeconds(1f);
        Assert.Equal(1, dialogs.counter);

        // Closes the give-up dialog without a tap or a price, so that the fail dialog is opened on
        // its own.
        GameObject.FindObjectOfType<GiveUpDialog>()!.CloseThenRevive();
        f.StepSeconds(1f);
        dialogs.OpenDialog((int)InGameDialogType.Fail);
        var fail = f.WaitForDialog<FailDialog>();
        var oldManager = f.Manager;
        f.Tap(fail.replayBtn!);
        f.StepSeconds(1f);
        Assert.Null(EndTaps.Dialog<FailDialog>());
        // The same manager as before means the replay button of this dialog did not reload the
        // level; it only closed the dialog and gave input back.
        Assert.Same(oldManager, f.Manager);
        Assert.False(f.Input.isInputBlock);
    }
}
