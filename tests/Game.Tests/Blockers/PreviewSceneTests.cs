/*
 * Loads the blocker preview scene by name through the catalogue, as a smoke test of its whole
 * setup. It checks the board that the driver built, then lets time run until the toaster has
 * popped without any input.
 */
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Blockers;

public sealed class PreviewSceneTests
{
    [Fact]
    public void The_blocker_preview_is_catalogued_builds_every_kind_and_bakes_its_toaster_by_itself()
    {
        using var host = new EngineHost(new HostOptions { Seed = 1 });
        Assert.Contains(BlockerPreviewScene.Name, SceneCatalog.Names);
        // The scenes must be registered with this host before one can be loaded by name.
        SceneCatalog.RegisterAll(host);
        host.Scenes.LoadScene(BlockerPreviewScene.Name);
        host.StepFrames(1);
        var driver = GameObject.FindObjectOfType<BlockerPreviewDriver>()!;
        var cells = driver.level!.Board.AllBases;
        Assert.Equal(12, cells.Count);
        Assert.Equal(
            new[] { "Box1", "Box2", "Box3", "Towel", "Toaster", "MysteryBox", "AdTile", "Box2" },
            cells.Where(c => c.blocker is not null).Select(c => c.blocker!.Type.ToString()));
        Assert.Equal(4, cells.Count(c => c.hasGrass));
        Assert.NotNull(Camera.Main);

        // Waits for the first bake and the pop, with 0.1 s to spare, so that exactly one pop is
        // counted.
        host.StepSeconds(BlockerPreviewDriver.FIRST_BAKE + ToasterAnimator.POP_TIME + 0.1f);
        Assert.Equal(1, GameObject.FindObjectOfType<ToasterAnimator>()!.PopCount);
        Assert.Equal(0, host.FailureCount);
    }
}
