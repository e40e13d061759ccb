using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Play;

/// <summary>Which file a level plays, and what the player sees when that file cannot be played.</summary>
public sealed class LevelLoadTests
{
    public static TheoryData<string, string?> BrokenFiles => new()
    {
        { "missing", null },
        { "not JSON", "{ \"cellData\": " },
        { "no stage", "{}" },
        { "no colours", LevelFixture.LevelJson(null, (Array.Empty<CupType>(), new[] { (GameObjective.Cream, 1) })) },
        { "unknown objective", LevelFixture.LevelJson(null, (new[] { CupType.Cream }, new[] { ((GameObjective)42, 1) })) },
        { "asks for nothing", LevelFixture.LevelJson(null, (new[] { CupType.Cream }, new[] { (GameObjective.Cream, 0) })) },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_level_file_that_cannot_be_played_says_so_and_changes_no_progress(string why, string? text)
    {
        var files = new Dictionary<int, string> { [4] = PlacementTests.PlainLevel };
        if (text is not null) files[3] = text;
        using var f = new LevelFixture(3, files, waitForOffer: false);
        f.Step(3);

        Assert.True(f.Screen.IsLoadFailureShown, why);
        Assert.Equal("Level 3 could not be loaded", f.Screen.loadFailureOverlay.title.Value);
        var error = Assert.Single(f.Log.Errors, e => e.StartsWith("Level 3 could not be loaded", StringComparison.Ordinal));
        Assert.True(error.Length > "Level 3 could not be loaded: ".Length, error);
        Assert.Equal(GameState.Init, f.Manager.State);
        Assert.Equal(3, f.Store.GetInt("Level_Key"));
        Assert.Equal(0, f.Host.FailureCount);
        Assert.Null(f.Manager.TrayOrderer);

        // Retry reads the file again: still broken, still nothing stored.
        f.Screen.loadFailureOverlay.Button("Retry").Click();
        f.Step(3);
        Assert.True(f.Screen.IsLoadFailureShown);
        Assert.Equal(2, f.Log.Errors.Count(e => e.StartsWith("Level 3 could not be loaded", StringComparison.Ordinal)));

        // The next level is played; the stored level stays until a level is won.
        f.Screen.loadFailureOverlay.Button("Next level").Click();
        f.Step(2);
        f.WaitForOffer();
        Assert.Equal(4, f.Manager.currentLevel);
        Assert.Equal("Level 4", f.Screen.levelTxt.Value);
        Assert.Equal(3, f.Store.GetInt("Level_Key"));
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void A_broken_file_is_reported_with_its_reason()
    {
        using var f = new LevelFixture(3, new Dictionary<int, string> { [3] = "{}" }, waitForOffer: false);
        f.Step();
        Assert.Contains(f.Log.Errors, e => e == "Level 3 could not be loaded: the file SavedLevel/3 has no stage");
    }

    [Fact]
    public void Level_81_plays_file_40_but_is_level_81_everywhere_else()
    {
        using var f = new LevelFixture(81, new Dictionary<int, string> { [40] = PlacementTests.PlainLevel });
        Assert.Equal(81, f.Manager.currentLevel);
        Assert.Equal("Level 81", f.Screen.levelTxt.Value);
        Assert.False(f.Screen.IsLoadFailureShown);
        Assert.Equal((int)GameObjective.Orange, f.Screen.objectives[0].typeId);
    }

    [Fact]
    public void Every_shipped_level_starts()
    {
        using var f = new LevelFixture(1);
        for (var level = 2; level <= 80; level++)
        {
            f.Assets.userData.level.Value = level;
            ScenesManager.Instance.LoadSceneGamePlay();
            f.Step(2);
            f.WaitForOffer();
            Assert.Equal(level, f.Manager.currentLevel);
            Assert.Equal(24, f.Manager.allBases.Count);
            Assert.False(f.Screen.IsLoadFailureShown, $"level {level}");
        }
        Assert.Empty(f.Log.Errors);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void The_first_run_deals_the_first_pieces_at_once_and_is_the_first_run_no_more()
    {
        using var f = new LevelFixture(1, new Dictionary<int, string> { [1] = PlacementTests.PlainLevel }, firstRun: true, waitForOffer: false);
        Assert.True(f.Offer.OpenItems().Count() == 3);
        Assert.False(f.Assets.userData.IsFirstTimeOpen);
        Assert.Equal(0, f.Store.GetInt("First_Time_Key", 1));
        Assert.False(f.Assets.userData.OnlyInLobby);
    }
}
