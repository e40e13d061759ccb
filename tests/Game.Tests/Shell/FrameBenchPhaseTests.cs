using CartonCafe.Engine;
using CartonCafe.Game.Tests.Play;
using Libs.Scripts.Dialog;
using Main.Scripts.Manager;
using Main.Scripts.Shell;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Shell;

/// <summary>The frame-timing run's phases played on the headless host: the level, the idle board, the lobby, the shop.</summary>
public sealed class FrameBenchPhaseTests
{
    [Fact]
    public void After_the_level_the_run_times_the_bare_lobby_then_its_shop_page_scrolling_end_to_end()
    {
        const int frames = 300; // five seconds of game time: the list goes down to its end and back up to its top
        using var level = new LevelFixture(level: 12, waitForOffer: false);
        var bench = new FrameBench(frames);
        bench.Attach(level.Host);

        string? sceneAtLobbyTiming = null;
        var dialogsAtLobbyTiming = -1;
        float lowest = float.MaxValue, highest = float.MinValue;
        var shopShown = false;
        for (var drawn = 0; drawn < bench.TotalFrames; drawn++)
        {
            level.Step();
            bench.AfterFrame(0, 0, 0);
            if (drawn + 1 == bench.LastLobbyFrame)
            {
                sceneAtLobbyTiming = level.Host.Scenes.ActiveSceneName;
                dialogsAtLobbyTiming = GameObject.FindObjectsOfType<UIDialog>().Count(d => d is not ShopDialog && !d.IsClosing);
            }
            if (drawn + 1 > bench.LastLobbyFrame + FrameBench.SHOP_SETTLE
                && GameObject.FindObjectOfType<ShopScrollerController>()?.myScroller is { } list)
            {
                var at = list.ScrollRect.VerticalNormalizedPosition;
                lowest = Math.Min(lowest, at);
                highest = Math.Max(highest, at);
                shopShown |= GameObject.FindObjectOfType<ShopDialog>() is { IsDisplayed: true };
            }
        }

        Assert.Equal(frames, bench.Busy.Frames);
        Assert.Equal(frames, bench.Lobby.Frames);
        Assert.Equal(frames, bench.Shop.Frames);
        Assert.Equal(ScenesManager.LOBBY_SCENE, sceneAtLobbyTiming);
        Assert.Equal(0, dialogsAtLobbyTiming); // the lobby's greetings were closed before its timing
        Assert.True(shopShown, "the shop page was not on show while it was timed");
        Assert.True(lowest < 0.05f && highest > 0.95f, $"the list went only from {lowest} to {highest}");
        Assert.Equal(0, level.Host.FailureCount);
    }
}
