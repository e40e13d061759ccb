/*
 * Runs the parts of a level that depend on ads against the local ad network, with real cards on
 * the screen instead of scripted answers. Start attaches an AdsRig while the level is being set up
 * and returns once its ads are ready. A test then triggers an ad and either taps the card's close
 * button or lets its time run out, and checks what the game did before and after. The banner tests
 * measure screen areas while the banner shows and again once ads are removed.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Services;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Play;

/// <summary>The game's ads in a level, over the café's own ad network: the ad tile, the revive, the ad break and the banner.</summary>
public sealed class AdsInPlayTests
{
    private static readonly string AdLevel = LevelFixture.LevelJson(
        new Dictionary<int, (BlockerType, bool)> { [13] = (BlockerType.AdTile, false), [9] = (BlockerType.AdTile, false) },
        (new[] { CupType.Cream, CupType.Violet }, new[] { (GameObjective.Orange, 9) }));

    /// <summary>Level <paramref name="level"/> (the plain board unless a file is given) with the real ads, loaded and ready.</summary>
    private static LevelFixture Start(out AdsRig rig, int level = 1, string? file = null, HeadlessWindow? window = null)
    {
        // A lambda cannot capture an out parameter, so the rig goes through a local. The setup
        // callback runs inside the fixture's constructor, which is why the local is filled by the
        // time it is copied to rig.
        AdsRig? made = null;
        var f = new LevelFixture(level, new Dictionary<int, string> { [level] = file ?? PlacementTests.PlainLevel, [level + 1] = PlacementTests.PlainLevel },
            setup: _ => made = AdsRig.Attach(EngineHost.Current!), window: window);
        rig = made!;
        rig.WaitForAds();
        return f;
    }

    [Fact]
    public void A_drop_on_an_ad_tile_whose_ad_is_closed_early_sends_the_piece_home_and_one_watched_to_the_end_lands_it()
    {
        using var f = Start(out var rig, file: AdLevel);
        var piece = f.Piece(0)!;
        f.Drag(0, 13);
        var card = rig.Card;
        Assert.True(card.IsRewarded);
        Assert.Equal("gameplay_free_slot", card.Placement);
        // The piece waits where it was let go while the ad shows.
        f.StepSeconds(1f);
        Assert.NotEqual(piece.RestingPosition, piece.Transform.Position);

        // Closed after about a second, well before the reward is due, so the ad counts as not
        // watched.
        rig.Tap(card.CloseButton);
        f.StepSeconds(0.3f);
        Assert.Equal(piece.RestingPosition, piece.Transform.Position);
        Assert.True(f.Cell(13).IsAdBlockerBase);
        Assert.False(f.Offer.checkSpawns[0]);

        // The first ad is used up, so the second try has to wait until another one is loaded.
        rig.StepUntil(() => rig.Wrapper.IsRewardedReady, what: "the next rewarded ad");
        var tray = piece.Trays[0].tray;
        f.Drag(0, 13);
        // Nobody taps the card this time: when the reward time has run out the ad ends by itself,
        // and the piece lands.
        f.StepSeconds(LocalAdNetwork.REWARD_SECONDS + 0.5f);
        Assert.Null(rig.Network.ShowingCard);
        Assert.Null(f.Cell(13).blocker);
        Assert.Same(tray, f.Cell(13).tray);
        Assert.True(f.Offer.checkSpawns[0]);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void The_revive_lands_only_after_its_rewarded_ad_is_watched_to_the_end()
    {
        using var f = Start(out var rig);
        // Cell 22 is the last free one, so the single piece dropped there fills the board and
        // loses the level.
        f.FillBoardExcept(22);
        f.Deal(0, GrabType.Single, "P.....");
        f.Drag(0, 22);
        f.StepSeconds(0.3f);
        Assert.True(f.Screen.IsLoseShown);
        var dialog = f.GiveUp();

        // Closed early: nothing is granted and the give-up dialog is still there to try again.
        rig.Tap(dialog.reviveAdBtn!);
        f.StepSeconds(2f);
        rig.Tap(rig.Card.CloseButton);
        f.Step(3);
        // The same dialog object, not a new one, so the player can try again from where they were.
        Assert.Same(dialog, EndTaps.Dialog<GiveUpDialog>());
        Assert.True(f.Manager.IsGameLose());

        rig.StepUntil(() => rig.Wrapper.IsRewardedReady, what: "the next rewarded ad");
        rig.Tap(dialog.reviveAdBtn!);
        Assert.Equal("Reward in 5", rig.Card.Countdown.Value);
        // Half a second before the reward the dialog must still be open. The next step of one
        // second ends half a second after it, when the dialog must be gone.
        f.StepSeconds(LocalAdNetwork.REWARD_SECONDS - 0.5f);
        Assert.Same(dialog, EndTaps.Dialog<GiveUpDialog>());
        f.StepSeconds(1f);
        Assert.Null(EndTaps.Dialog<GiveUpDialog>());
        // Gives the revive time to clear its cells before they are counted.
        f.StepSeconds(1f);
        // The board was full, so the free cells now are exactly those the revive cleared.
        Assert.Equal(GameManager.REVIVE_CLEAR_COUNT, f.Manager.allBases.Count(b => b.State == BaseState.Available));
        Assert.False(f.Input.isInputBlock);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void The_ad_break_between_stages_holds_the_board_and_pays_its_coins_when_the_interstitial_closes()
    {
        using var f = Start(out var rig, level: 5);
        f.Manager.ShowQuickAdBreak();
        rig.StepUntil(() => rig.Network.ShowingCard is not null, what: "the ad break's interstitial");
        var card = rig.Card;
        Assert.Equal("Complete_Stage", card.Placement);
        // The coins are not paid when the ad opens. They are checked again after it closes.
        Assert.Equal(0, f.Assets.userData.gold.Value);

        // The ad takes every touch: a drag across the board moves nothing.
        var piece = f.Piece(0)!;
        f.Drag(0, 10);
        f.StepSeconds(0.5f);
        // Cell 10 is free and would have taken the piece if the touch had got through the ad.
        Assert.Equal(BaseState.Available, f.Cell(10).State);
        Assert.Equal(piece.RestingPosition, piece.Transform.Position);

        // The interstitial's close button is tapped only after this delay has passed.
        f.StepSeconds(LocalAdNetwork.INTERSTITIAL_CLOSE_DELAY);
        rig.Tap(card.CloseButton);
        Assert.Equal(GameManager.QUICK_AD_COINS, f.Assets.userData.gold.Value);
        Assert.Null(rig.Network.ShowingCard);
    }

    [Theory]
    [InlineData("win", LevelCompleteDialog.NEXT_PLACEMENT, ScenesManager.LOBBY_SCENE)]
    [InlineData("lose", GiveUpDialog.RETRY_PLACEMENT, MainGameScene.NAME)]
    public void Leaving_the_level_end_shows_its_interstitial_first_and_goes_on_when_it_closes(string end, string placement, string next)
    {
        using var f = Start(out var rig, level: 5);
        var manager = f.Manager;
        if (end == "win")
        {
            // Shows the win directly, with no need to play the level to its end.
            f.Scene.result.ShowWin();
            f.Tap(f.WaitForDialog<LevelCompleteDialog>().nextLevelBtn!);
        }
        else
        {
            f.FillBoardExcept(22);
            f.Deal(0, GrabType.Single, "P.....");
            f.Drag(0, 22);
            f.StepSeconds(0.3f);
            // The give-up dialog's two closes (the warning, then the quit phase), then its retry.
            var dialog = f.GiveUp();
            f.Tap(dialog.phaseCloseBtn!);
            f.StepSeconds(0.5f);
            f.Tap(dialog.phaseCloseBtn!);
            f.StepSeconds(1.5f);
            f.Tap(dialog.replayBtn!);
        }
        rig.StepUntil(() => rig.Network.ShowingCard is not null, what: "the interstitial");
        Assert.Equal(placement, rig.Card.Placement);
        f.StepSeconds(1f);
        // A retry loads the scene of the same name, so the name alone could not show that the game
        // had waited. The same manager object does.
        Assert.Same(manager, f.Manager);
        Assert.Equal(MainGameScene.NAME, f.Host.Scenes.ActiveSceneName);

        f.StepSeconds(LocalAdNetwork.INTERSTITIAL_CLOSE_DELAY);
        rig.Tap(rig.Card.CloseButton);
        f.StepSeconds(3f);
        Assert.Equal(next, f.Host.Scenes.ActiveSceneName);
        // A win moves the stored level from 5 to 6, while a retry leaves it at 5.
        Assert.Equal(end == "win" ? 6 : 5, f.Store.GetInt("Level_Key"));
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void The_booster_bar_and_the_board_keep_clear_of_the_banner_and_take_the_room_back_when_it_goes()
    {
        // Level 2, because level 1 holds its banner back after the start.
        using var f = Start(out var rig, level: 2);
        f.Step(2);
        Assert.True(rig.Network.BannerView!.IsShown);
        var banner = rig.Network.BannerView.Strip.ScreenRect;
        var bar = f.Screen.uiBooster!.CoveredArea;
        // Screen y grows upwards, so the bar's lower edge has to be at or above the banner's top.
        // The board's area then starts above the bar.
        Assert.True(bar.Y >= banner.YMax, $"the bar starts at {bar.Y}, the banner ends at {banner.YMax}");
        Assert.True(f.Screen.BoardArea.Y >= bar.YMax - 0.01f);

        rig.Ads.OnRemoveAds();
        f.Step(3);
        Assert.True(f.Screen.uiBooster.CoveredArea.Y < banner.YMax);
        // Without the banner the bar drops by exactly the banner's height, compared to two
        // decimals.
        Assert.Equal(bar.Y - banner.Height, f.Screen.uiBooster.CoveredArea.Y, 2);
    }

    [Fact]
    public void On_a_wide_window_the_board_beside_the_cards_stands_on_the_banner()
    {
        // A window this wide puts the cards beside the board, so here the board itself has to make
        // room for the banner, and the booster card does not.
        using var f = Start(out var rig, level: 2, window: new HeadlessWindow(1280, 720));
        f.Step(2);
        Assert.Equal(UIGamePlay.BarLayout.Side, f.Screen.Layout);
        Assert.True(rig.Network.BannerView!.IsShown);
        var banner = rig.Network.BannerView.Strip.ScreenRect;
        Assert.True(f.Screen.BoardArea.Y >= banner.YMax - 0.01f, $"the board's area starts at {f.Screen.BoardArea.Y}, the banner ends at {banner.YMax}");
        // The booster card under the level's card stays where it is, clear of the level's card.
        Assert.Equal(0f, f.Screen.uiBooster!.GetComponent<BannerRoom>()!.Room);
        Assert.True(f.Screen.uiBooster.CoveredArea.YMax <= f.Screen.topBar.RectTransform.ScreenRect.Y + 0.01f);

        rig.Ads.OnRemoveAds();
        f.Step(3);
        // With the banner gone the board's area reaches down to the screen's lower edge again.
        Assert.Equal(0f, f.Screen.BoardArea.Y);
    }

    [Fact]
    public void Level_1_shows_its_banner_only_15_s_after_the_start()
    {
        using var f = Start(out var rig);
        // The view may not exist before the first banner, and that counts as not shown.
        Assert.False(rig.Network.BannerView?.IsShown ?? false);
        // Start has already used some game time while waiting for ads, so it is taken off. With a
        // delay of 15 s and 3 s gone, this steps 12.2 s and ends 0.2 s after the banner is due.
        f.StepSeconds(GameManager.FIRST_LEVEL_BANNER_DELAY + 0.2f - (float)f.Host.Time.GameTime);
        Assert.True(rig.Network.BannerView!.IsShown);
    }
}
