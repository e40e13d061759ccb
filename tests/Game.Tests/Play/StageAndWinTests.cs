using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Play;

/// <summary>Objectives counting down, stages changing, the short ad break between stages, and the win.</summary>
public sealed class StageAndWinTests
{
    private static readonly string TwoStages = LevelFixture.LevelJson(null,
        (new[] { CupType.Cream }, new[] { (GameObjective.Cream, 1) }),
        (new[] { CupType.Pink }, new[] { (GameObjective.Pink, 1) }));

    private static readonly string ThreeStages = LevelFixture.LevelJson(null,
        (new[] { CupType.Cream }, new[] { (GameObjective.Cream, 1) }),
        (new[] { CupType.Cream }, new[] { (GameObjective.Cream, 1) }),
        (new[] { CupType.Cream }, new[] { (GameObjective.Cream, 1) }));

    /// <summary>Packs one tray of <paramref name="colour"/>: five cups on cell <paramref name="full"/>, the sixth dropped beside it.</summary>
    private static void PackOne(LevelFixture f, char colour, int full, int beside, int place = 0)
    {
        f.PlaceTray(full, new string(colour, 5) + ".");
        f.Deal(place, GrabType.Single, colour + ".....");
        f.Drag(place, beside);
    }

    [Fact]
    public void Clearing_a_stage_moves_on_to_the_next_stage_and_its_colours()
    {
        using var f = new LevelFixture(5, new Dictionary<int, string> { [5] = TwoStages });
        Assert.Equal((0, 2), (f.Screen.uiGameStage.CurrentStage, f.Screen.uiGameStage.numberOfStage));
        Assert.Equal("1", f.Screen.objectives[0].CountText);
        PackOne(f, 'C', 9, 10);
        f.StepUntil(() => f.Manager.Stages[0].stageMissions[0].amount == 0, what: "the Cream point");
        Assert.Equal(0, f.Manager.currentStage);

        // The point arrives a second later: the stage changes and its slots clear.
        f.StepSeconds(1.02f);
        Assert.Equal(1, f.Manager.currentStage);
        Assert.Equal((1, 2), (f.Screen.uiGameStage.CurrentStage, f.Screen.uiGameStage.numberOfStage));
        Assert.All(f.Screen.objectives, o => Assert.False(o.IsShown));
        Assert.Equal(GameState.InGame, f.Manager.State);
        // The board and the offer row stay as they are.
        Assert.Equal(2, f.Offer.OpenItems().Count());

        f.StepSeconds(1.5f);
        Assert.True(f.Screen.objectives[0].IsShown);
        Assert.Equal((int)GameObjective.Pink, f.Screen.objectives[0].typeId);
        Assert.Equal("1", f.Screen.objectives[0].CountText);
        for (var i = 0; i < 20; i++)
            Assert.All(f.Manager.RollRandomCups().Where(c => c.IsOccupied), c => Assert.Equal((int)CupType.Pink, c.typeId));
        // No ad break before the second stage.
        Assert.Equal(0, f.Assets.userData.gold.Value);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void Clearing_the_last_stage_wins_the_level_and_next_level_stores_and_plays_the_next_one()
    {
        using var f = new LevelFixture(5, new Dictionary<int, string> { [5] = TwoStages, [6] = PlacementTests.PlainLevel });
        f.PlaceTray(0, "C.....");
        PackOne(f, 'C', 9, 10);
        f.StepSeconds(4f);
        Assert.Equal(1, f.Manager.currentStage);

        PackOne(f, 'P', 14, 15, place: 1);
        f.StepUntil(() => f.Manager.State == GameState.WinGame, what: "the win");
        // At the arrival of the last point: the remaining pieces go at once.
        Assert.All(f.Offer.queueItems, p => Assert.True(p is null || p.IsDestroying || p.IsDestroyed));
        Assert.False(f.Screen.IsWinShown);
        Assert.Equal(5, f.Store.GetInt("Level_Key"));

        // After the banner and the confetti the board is cleared, the tray left on it leaves a coin, and the collect
        // prompt waits for the player; its tap counts the coin, the HUD slides out and the level-complete dialog opens.
        f.StepSeconds(2.25f);
        Assert.False(f.Screen.IsCollectShown);
        f.StepSeconds(0.1f);
        Assert.True(f.Screen.IsCollectShown);
        f.StepSeconds(2f);
        Assert.False(f.Screen.IsWinShown);
        f.CollectCoinsAndWaitForWin();
        Assert.Equal(1, UIGamePlay.TempGold);
        Assert.True(f.Scene.trayContainer.GameObject.IsDestroyed);
        Assert.True(f.Screen.IsWinShown);
        Assert.Equal(0, f.Assets.userData.gold.Value);

        var oldManager = f.Manager;
        f.Tap(f.WaitForDialog<LevelCompleteDialog>().nextLevelBtn!);
        Assert.Equal(6, f.Store.GetInt("Level_Key"));
        Assert.Equal(1 + GameConstant.COIN_REWARD, f.Store.GetInt("Gold_Key"));
        Assert.True(f.Assets.userData.HasWinGame);
        // From level 3 on the way leads to the lobby, whose play button starts the next level.
        f.PlayOnFromLobby();
        f.WaitForOffer();
        Assert.NotSame(oldManager, f.Manager);
        Assert.Equal(6, f.Manager.currentLevel);
        Assert.Equal("LEVEL 6", f.Screen.levelTxt.Value);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Theory]
    [InlineData(80, 81)]
    [InlineData(GameConstant.LEVEL_CEILING - 1, GameConstant.LEVEL_CEILING)]
    [InlineData(GameConstant.LEVEL_CEILING, GameConstant.LEVEL_CEILING)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Winning_moves_to_the_next_level_up_to_the_ceiling_where_it_stays(int level, int next)
    {
        // A level counter past the ceiling can be left by an older build; it never wraps round either.
        var oneStage = LevelFixture.LevelJson(null, (new[] { CupType.Cream }, new[] { (GameObjective.Cream, 1) }));
        var files = new Dictionary<int, string> { [SaveLoadHelper.FoldLevel(level)] = oneStage };
        files[SaveLoadHelper.FoldLevel(next)] = oneStage;
        using var f = new LevelFixture(level, files);
        PackOne(f, 'C', 9, 10);
        f.StepUntil(() => f.Manager.State == GameState.WinGame, what: "the win");
        f.CollectCoinsAndWaitForWin();
        f.Tap(f.WaitForDialog<LevelCompleteDialog>().nextLevelBtn!);
        Assert.Equal(next, f.Store.GetInt("Level_Key"));
        f.PlayOnFromLobby();
        f.WaitForOffer();
        Assert.Equal(next, f.Manager.currentLevel);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Theory]
    [InlineData(4, false, 0)]
    [InlineData(5, false, GameManager.QUICK_AD_COINS)]
    [InlineData(5, true, 0)] // the remove-ads offer has been taken
    public void The_ad_break_before_the_third_stage_comes_from_level_five_and_gives_five_coins(int level, bool noAds, int coins)
    {
        using var f = new LevelFixture(level, new Dictionary<int, string> { [level] = ThreeStages });
        if (noAds) f.Store.SetInt(ServiceKey.keyNoAd, 1);
        PackOne(f, 'C', 9, 10);
        f.StepSeconds(4f);
        Assert.Equal(1, f.Manager.currentStage);
        Assert.Equal(0, f.Assets.userData.gold.Value);
        PackOne(f, 'C', 14, 15, place: 1);
        f.StepUntil(() => f.Manager.currentStage == 2, what: "the third stage");
        Assert.Equal(0, f.Assets.userData.gold.Value);
        // The break opens 1.5 s after the stage changes and pays when its interstitial closes, some 1.7 s later.
        f.StepSeconds(1.55f);
        Assert.Equal(coins > 0, EndTaps.Dialog<QuickAdDialog>() is not null);
        Assert.Equal(0, f.Assets.userData.gold.Value);
        f.StepSeconds(1.8f);
        Assert.Null(EndTaps.Dialog<QuickAdDialog>());
        Assert.Equal(coins, f.Assets.userData.gold.Value);
        Assert.Equal(coins, f.Store.GetInt("Gold_Key"));
    }

    [Fact]
    public void A_last_stage_cleared_while_the_stage_change_waits_wins_with_no_ad_break_after_it()
    {
        using var f = new LevelFixture(5, new Dictionary<int, string> { [5] = ThreeStages });
        var at = f.Cell(9).Transform.Position;
        f.Manager.ScorePoint((int)GameObjective.Cream, at);
        f.StepSeconds(4f);
        Assert.Equal(1, f.Manager.currentStage);

        // The second stage's point arrives and its change to the third waits 1.5 s; the third's point, scored at once,
        // arrives a second later and wins the level before that wait is over.
        f.Manager.ScorePoint((int)GameObjective.Cream, at);
        f.StepUntil(() => f.Manager.currentStage == 2, what: "the third stage");
        f.Manager.ScorePoint((int)GameObjective.Cream, at);
        f.StepUntil(() => f.Manager.State == GameState.WinGame, maxSeconds: 1.2f, what: "the win");
        f.StepSeconds(4f);
        Assert.True(f.Screen.IsWinShown);
        Assert.Equal(0, f.Assets.userData.gold.Value);
        Assert.Equal(0, f.Store.GetInt("Gold_Key"));
        Assert.All(f.Screen.objectives, o => Assert.False(o.IsShown));
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void When_the_ad_break_closes_a_held_piece_goes_home()
    {
        using var f = new LevelFixture(5, new Dictionary<int, string> { [5] = ThreeStages });
        var piece = f.Piece(2)!;
        f.Down(f.ScreenOf(piece.Transform.Position));
        f.MoveTo(f.AimAt(10));
        f.Manager.ShowQuickAdBreak();
        f.StepSeconds(2f);
        Assert.Equal(piece.RestingPosition, piece.Transform.Position);
        Assert.Equal(GameManager.QUICK_AD_COINS, f.Assets.userData.gold.Value);
    }

    [Fact]
    public void A_drop_that_wins_and_leaves_no_room_closes_the_out_of_space_screen_so_the_coins_can_be_collected()
    {
        var oneMatcha = LevelFixture.LevelJson(null, (new[] { CupType.Cream, CupType.Violet }, new[] { (GameObjective.Matcha, 1) }));
        using var f = new LevelFixture(5, new Dictionary<int, string> { [5] = oneMatcha });
        // Five Matcha above cell 9, the rest of the table filled; the Matcha of the drop packs cell 5, its Violet stays
        // on 9, and the two upright pieces left in the row fit nowhere: the board is stuck as the last point is won.
        f.PlaceTray(5, "MMMMM.");
        f.FillBoardExcept(9);
        f.Deal(0, GrabType.Single, "MV....");
        f.Deal(1, GrabType.Vertical, "C.....", "C.....");
        f.Deal(2, GrabType.Vertical, "V.....", "V.....");
        f.Drag(0, 9);
        f.StepUntil(() => f.Screen.IsLoseShown, what: "the out-of-space screen");

        f.StepUntil(() => f.Manager.State == GameState.WinGame, what: "the win");
        Assert.False(f.Screen.IsLoseShown);
        // The prompt under the board takes the tap of the pointer; under the out-of-space screen it would not.
        f.CollectCoinsAndWaitForWin();
        Assert.True(f.Screen.IsWinShown);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Theory]
    [InlineData(0, true)]  // the give-up dialog opened at once (no booster, too few coins for one) goes with the win
    [InlineData(1, true)]  // so does its warning that closing costs a life
    [InlineData(2, false)] // once the life is spent, the player's leaving stands
    public void A_win_under_a_give_up_dialog_closes_it_unless_a_life_was_spent(int crossTaps, bool withdrawn)
    {
        var oneMatcha = LevelFixture.LevelJson(null, (new[] { CupType.Cream, CupType.Violet }, new[] { (GameObjective.Matcha, 1) }));
        using var f = new LevelFixture(5, new Dictionary<int, string> { [5] = oneMatcha }, store: s =>
        {
            s.SetInt("Gold_Key", 39);
            for (var i = 0; i < GameConstant.MAX_BOOSTER; i++) s.SetInt("Booster_Key_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        });
        var hearts = f.Assets.userData.HeartCount.Value;
        // As above: the drop packs the last Matcha and leaves the two upright pieces nowhere to go.
        f.PlaceTray(5, "MMMMM.");
        f.FillBoardExcept(9);
        f.Deal(0, GrabType.Single, "MV....");
        f.Deal(1, GrabType.Vertical, "C.....", "C.....");
        f.Deal(2, GrabType.Vertical, "V.....", "V.....");
        f.Drag(0, 9);
        f.StepUntil(() => EndTaps.Dialog<GiveUpDialog>() is not null, what: "the give-up dialog");
        var dialog = EndTaps.Dialog<GiveUpDialog>()!;
        f.StepSeconds(0.5f); // it fades in and its panel pops in
        for (var i = 0; i < crossTaps; i++) f.Tap(dialog.phaseCloseBtn!);
        Assert.Equal(crossTaps switch { 0 => LosePhase.OutOfSpace, 1 => LosePhase.LoseHeart, _ => LosePhase.End }, dialog.currentPhase);
        Assert.NotEqual(GameState.WinGame, f.Manager.State); // the taps came before the last point arrived

        f.StepUntil(() => f.Manager.State == GameState.WinGame, what: "the win");
        f.Step();
        Assert.Equal(withdrawn, dialog.IsClosing || dialog.IsDestroyed);
        Assert.Equal(crossTaps >= 2 ? hearts - 1 : hearts, f.Assets.userData.HeartCount.Value);
        if (withdrawn)
        {
            f.CollectCoinsAndWaitForWin();
            Assert.True(f.Screen.IsWinShown);
            Assert.NotNull(f.WaitForDialog<LevelCompleteDialog>());
        }
        Assert.Equal(0, f.Host.FailureCount);
    }
}
