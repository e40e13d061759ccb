/*
 * Plays the board preview scene without a screen at sixty frames a second and watches it through
 * counts of live trays and visible cartons. The first five seconds must show a carton and a drop
 * in trays. The same host then runs past BoardPreview.Loop, where a new Board object and the first
 * tray count show that the scene was rebuilt.
 */
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Board;

public sealed class BoardPreviewTests
{
    [Fact]
    public void The_preview_packs_a_carton_that_flies_off_then_starts_over_and_draws_every_frame_without_a_failure()
    {
        var screen = new NullRenderer();
        using var host = new EngineHost(new HostOptions { Seed = 1, Renderer = screen });
        SceneCatalog.RegisterAll(host);
        host.Scenes.LoadScene(BoardPreview.SceneName);
        Assert.NotNull(Camera.Main);
        var trays = GameObject.FindObjectsOfType<Tray>().Count;
        Assert.True(trays > 10);

        var sawCarton = false;
        var fewestTrays = trays;
        for (var i = 0; i < 60 * 5; i++)
        {
            host.Frame(1f / 60f);
            sawCarton |= GameObject.FindObjectsOfType<Carton>().Any(c => c.view!.ActiveSelf);
            // The lowest count is kept because a reading at the end could miss a dip.
            fewestTrays = Math.Min(fewestTrays, GameObject.FindObjectsOfType<Tray>().Count);
        }
        Assert.True(sawCarton, "no carton was shown");
        Assert.True(fewestTrays < trays, "no tray left the board");
        Assert.True(screen.MeshesDrawnLastFrame > 40);

        // After six seconds the scene is built again with its trays back in place.
        var board = GameObject.Find("Board");
        while (host.Time.GameTime < BoardPreview.Loop + 0.1) host.Frame(1f / 60f);
        Assert.NotSame(board, GameObject.Find("Board"));
        Assert.Equal(trays, GameObject.FindObjectsOfType<Tray>().Count);
        Assert.Equal(0, host.FailureCount);
    }
}
