using CartonCafe.Engine;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Services;

/// <summary>
/// The lobby's controls stand clear of the ad banner: while it shows, the start button and the tab bar rise above
/// its strip, and they come down again when it goes (the remove-ads offer taken).
/// </summary>
public sealed class BannerRoomTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_lobby_start_button_and_tab_bar_stand_above_the_banner_while_it_shows(int width, int height)
    {
        using var f = new AdsFixture(level: 12);
        ((HeadlessWindow)f.Host.Window).Width = width;
        ((HeadlessWindow)f.Host.Window).Height = height;
        SceneCatalog.RegisterAll(f.Host);
        f.Host.Scenes.LoadScene(LobbyScene.NAME);
        f.Rig.StepSeconds(1f);
        var lobby = GameObject.FindObjectOfType<UILobby>()!;
        var play = lobby.playBtn.GetComponent<RectTransform>()!;
        var bar = lobby.lowerBar.GetComponent<RectTransform>()!;
        var restingPlay = play.ScreenRect.Y;
        var restingBar = bar.ScreenRect.Y;

        f.Ads.ShowBanner();
        f.Rig.Step(2);
        var strip = f.Rig.Network.BannerView!.Strip.ScreenRect;
        Assert.True(strip.Height > 0f, "no banner shows");
        // Screen y runs up from the bottom, where the banner's strip lies: the lobby's lower part stands above it.
        Assert.True(play.ScreenRect.Y >= strip.YMax - 0.5f, $"the start button {play.ScreenRect} reaches into the banner {strip}");
        Assert.True(bar.ScreenRect.Y >= strip.YMax - 0.5f, $"the tab bar {bar.ScreenRect} reaches into the banner {strip}");
        Assert.True(play.ScreenRect.Y > restingPlay, "the start button did not rise");
        Assert.True(f.Rig.HitAt(play.ScreenRect.Center)!.Transform.IsChildOf(play.Transform), "the raised start button takes no tap");

        f.Ads.OnRemoveAds();
        f.Rig.Step(2);
        // Back where they stood (the start button breathes a little on its own, hence a pixel's leeway).
        Assert.InRange(play.ScreenRect.Y, restingPlay - 1f, restingPlay + 1f);
        Assert.InRange(bar.ScreenRect.Y, restingBar - 1f, restingBar + 1f);
    }
}
