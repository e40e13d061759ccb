using System.Globalization;
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Play;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Journey;

/// <summary>
/// A new player's way through the first levels, on the real scene flow from an empty store: the first launch opens
/// level 1 with its tutorial; each level is won by dragging pieces with the pointer; the level-complete dialog's Next
/// opens levels 2 and 3 straight away and, after level 3, the lobby, whose start button opens level 4. At every step
/// what the store holds is what the player is shown.
/// </summary>
public sealed class FirstLevelsJourneyTests
{
    private const int LobbyFromLevel = 4;

    [Fact]
    public void A_new_player_wins_levels_one_to_three_and_starts_level_four_from_the_lobby()
    {
        using var f = new LevelFixture(launch: true, boostersSeen: true, blockerIntrosSeen: false);
        Assert.Equal(0, f.Store.GetInt("First_Time_Key", 1));
        Assert.NotNull(f.Screen.tutorial); // the first launch's level 1 teaches the first drops

        for (var level = 1; level < LobbyFromLevel; level++)
        {
            AssertLevelShown(f, level);
            var coinsBefore = f.Store.GetInt(KeyGame.GOLD_KEY);

            var moves = WholeLevelTests.PlayToTheEnd(f, maxMoves: 150);
            Assert.True(f.Screen.IsWinShown, $"level {level} was not won in {moves} moves (lose screen: {f.Screen.IsLoseShown})");

            if (level == 1) Assert.True(f.Screen.tutorial is null or { IsDestroyed: true }, "the tutorial ended with its drops");
            var dialog = f.WaitForDialog<LevelCompleteDialog>();
            Assert.Equal(Shown(level), dialog.levelTxt!.Value);
            var reward = LevelCompleteDialog.CoinReward;
            Assert.True(reward > 0, $"level {level} pays no coins");
            Assert.Equal("+" + reward.ToString(CultureInfo.InvariantCulture), dialog.goldRewardTxt!.Value);
            f.Tap(dialog.nextLevelBtn!);

            // The reward and the next level are stored as the Next is tapped, before any scene changes.
            Assert.Equal(level + 1, f.Store.GetInt(KeyGame.LEVEL_KEY));
            Assert.Equal(coinsBefore + reward, f.Store.GetInt(KeyGame.GOLD_KEY));

            f.StepUntil(() => !ScreenTransitioner.Instance.IsOpen, 2f, "the doors to shut");
            var next = level + 1 < LobbyFromLevel ? ScenesManager.GAME_PLAY_SCENE : ScenesManager.LOBBY_SCENE;
            f.StepUntil(() => f.Host.Scenes.ActiveSceneName == next && ScreenTransitioner.Instance.IsOpen, 6f, $"{next} behind the doors");
            Assert.Equal(next, f.Host.Scenes.ActiveSceneName);
            if (next == ScenesManager.GAME_PLAY_SCENE)
            {
                f.WaitForOffer();
                Assert.Null(f.Screen.tutorial);
            }
        }

        // The lobby: its level and coins are those stored.
        var lobby = GameObject.FindObjectOfType<UILobby>()!;
        Assert.Equal("Level " + LobbyFromLevel.ToString(CultureInfo.InvariantCulture), lobby.playLevelTxt!.Value);
        Assert.Equal(LobbyFromLevel, f.Store.GetInt(KeyGame.LEVEL_KEY));
        var coins = f.Store.GetInt(KeyGame.GOLD_KEY);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), lobby.goldTweener.goldTxt!.Value);
        Assert.Equal(Main.Scripts.Scriptables.UserDataSO.MAX_HEART, lobby.userData.HeartCount.Value); // won levels spend no life

        // Level 4 after a won level is when the lobby offers the rating, a little after it opens; the player gives
        // three stars and confirms.
        var rating = f.WaitForDialog<RateMeDialog>(settle: 1f);
        Assert.True(f.Store.GetInt(KeyGame.SHOW_RATE_KEY) == 1, "the rating prompt is marked as offered");
        f.Tap(rating.rateButtons[2]);
        f.StepSeconds(0.5f);
        f.Tap(rating.okBtn!);
        f.StepUntil(() => EndTaps.Dialog<RateMeDialog>() is null, 4f, "the rating prompt to close");
        f.StepSeconds(0.5f);

        f.Tap(lobby.playBtn);
        f.StepUntil(() => f.Host.Scenes.ActiveSceneName == ScenesManager.GAME_PLAY_SCENE && ScreenTransitioner.Instance.IsOpen, 6f, "level 4 behind the doors");
        f.WaitForOffer();
        AssertLevelShown(f, LobbyFromLevel);
        Assert.Equal(coins, f.Store.GetInt(KeyGame.GOLD_KEY));

        Assert.Equal(0, f.Host.FailureCount);
        Assert.Empty(f.Log.Errors);
    }

    private static string Shown(int level) => "LEVEL " + level.ToString(CultureInfo.InvariantCulture);

    private static void AssertLevelShown(LevelFixture f, int level)
    {
        Assert.Equal(level, f.Store.GetInt(KeyGame.LEVEL_KEY, 1));
        Assert.Equal(level, f.Manager.currentLevel);
        Assert.Equal(Shown(level), f.Screen.levelTxt.Value);
    }
}
