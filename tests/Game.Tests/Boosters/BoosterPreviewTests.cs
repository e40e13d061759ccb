/*
 * Runs the booster preview scene without input and checks that its driver strikes cell 13 with a
 * hammer, then clears a column with a rocket. The scene is registered and loaded by name, stepped
 * until trays stand, then stepped past each automatic action in turn. Loading another scene at the
 * end checks that the preview's frame limit goes with it.
 */
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Boosters;

public sealed class BoosterPreviewTests
{
    [Fact]
    public void The_booster_preview_is_catalogued_and_strikes_and_fires_by_itself_in_the_level_scene()
    {
        using var host = new EngineHost(new HostOptions { Seed = 1 });
        Assert.Contains(BoosterPreviewScene.Name, SceneCatalog.Names);
        SceneCatalog.RegisterAll(host);
        host.Scenes.LoadScene(BoosterPreviewScene.Name);
        host.StepFrames(2);
        Assert.Equal(1f / 60f, host.Time.MaximumDeltaTime);
        var level = GameObject.FindObjectOfType<LevelSceneObjects>()!;
        Assert.Equal(BoosterPreviewScene.LEVEL, level.gameManager.currentLevel);
        var cells = level.gameManager.allBases;
        // The trays are set out once the level's opening is over.
        for (var i = 0; i < 600 && !cells.Any(c => c.State == BaseState.Occupied); i++) host.StepFrames(1);
        // Whichever piece stands on the cell is held here, because the cell may no longer refer to
        // it after the strike.
        var struck = cells[13].blocker as Component ?? cells[13].tray;
        Assert.NotNull(struck);
        Assert.Contains(cells, c => c.Coordinate.col == BoosterPreviewDriver.AUTO_COLUMN && c.State == BaseState.Occupied);

        host.StepSeconds(BoosterPreviewDriver.AUTO_HAMMER + 0.3f);
        Assert.True(struck!.IsDestroyed);
        // Subtracting the time already stepped brings the total to AUTO_ROCKET + 4.2 s, enough for
        // the rocket's 4 s run.
        host.StepSeconds(BoosterPreviewDriver.AUTO_ROCKET + 4.2f - BoosterPreviewDriver.AUTO_HAMMER - 0.3f);
        Assert.All(cells.Where(c => c.Coordinate.col == BoosterPreviewDriver.AUTO_COLUMN), c => Assert.Equal(BaseState.Available, c.State));
        Assert.Empty(GameObject.FindObjectsOfType<Rocket>());
        Assert.Empty(GameObject.FindObjectsOfType<Hammer>());

        // Leaving gives the host its own longest frame back.
        host.Scenes.LoadScene(BlockerPreviewScene.Name);
        host.StepFrames(1);
        Assert.Equal(1f / 3f, host.Time.MaximumDeltaTime);
        Assert.Equal(0, host.FailureCount);
    }
}
