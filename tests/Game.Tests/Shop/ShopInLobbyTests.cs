/*
 * Plays purchases on a fully started game and checks that the dialogs, the lobby icons, the shop
 * rows and the player's profile agree afterwards, and that the shop page scrolls to the row asked
 * for. The tests get their game from Lobby, look up live components with FindObjectOfType, tap
 * them, step time and then assert. The clock is frozen at 09:30 UTC by a field initialiser, so it
 * holds before the test body starts a game, and the starter pack's countdown depends on that hour.
 * Time must be stepped before a check that waits on movement, such as the scroll position.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Shell;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Shop;

/// <summary>The lobby's offers through the pointer: the remove-ads and starter-pack dialogs, the confirmation, and the shop page.</summary>
public sealed class ShopInLobbyTests : IDisposable
{
    private readonly IDisposable _clock = GameClock.Freeze(new DateTime(2026, 6, 1, 9, 30, 0, DateTimeKind.Utc));

    public void Dispose() => _clock.Dispose();

    /// <summary>
    /// The preferences are written before StartedGame receives the store, because start-up reads
    /// them to decide what the lobby opens with. Two more seconds of frames follow, so tests look
    /// up components in a lobby that has settled.
    /// </summary>
    private static StartedGame Lobby(int level)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("First_Time_Key", 0);
        store.SetInt(KeyGame.LEVEL_KEY, level);
        store.SetInt(KeyGame.SHOW_STARTER_PACK_LEVEL, 99); // no starter pack on entry
        store.SetInt(KeyGame.INTRO_NO_ADS_KEY, 1);          // nor the remove-ads introduction
        var g = new StartedGame(store);
        g.FinishStartup();
        g.StepSeconds(2f);
        return g;
    }

    private static UILobbyDialog Dialogs() => GameObject.FindObjectOfType<UILobbyDialog>()!;

    private static void Tap(StartedGame g, Component target) => g.Tap(target);

    [Fact]
    public void Taking_the_remove_ads_offer_in_the_lobby_confirms_it_and_removes_its_icon_and_the_shop_row()
    {
        using var g = Lobby(12);
        var process = GameObject.FindObjectOfType<UILobbyProcess>()!;
        var shop = Dialogs().shopDialog!;
        Assert.True(process.iconNoAds!.ActiveSelf);
        Assert.Equal(10, shop.controller!.data.Count);
        var gold = g.Profile.gold.Value;

        Tap(g, process.iconNoAds.GetComponent<RectTransform>()!);
        g.StepSeconds(1f);
        var offer = GameObject.FindObjectOfType<NoAdsDialog>()!;
        Tap(g, offer.buyBtn!);

        Assert.True(ServiceData.noAds);
        Assert.False(process.iconNoAds.ActiveSelf);
        // The ten rows counted before the tap lose just the remove-ads one, and no further time is
        // stepped before this check.
        Assert.Equal(9, shop.controller.data.Count);
        Assert.DoesNotContain(shop.controller.data, d => d is RemoveAdsScrollerData);
        Assert.Equal(gold, g.Profile.gold.Value);
        Assert.True(offer.IsClosing);
        Assert.False(offer.titleObject!.ActiveSelf);
        var thanks = GameObject.FindObjectOfType<PurchaseSuccessDialog>()!;
        Assert.NotNull(thanks);
        g.StepSeconds(1f);
        Tap(g, thanks.okBtn!);
        Assert.True(thanks.IsClosing);
    }

    [Fact]
    public void The_starter_pack_bounces_every_four_to_six_seconds_and_taking_it_grants_it_once_and_hides_its_icon()
    {
        using var g = Lobby(12);
        var process = GameObject.FindObjectOfType<UILobbyProcess>()!;
        Assert.True(process.iconStarterPack!.ActiveSelf);
        Dialogs().OpenStarterPack();
        var pack = GameObject.FindObjectOfType<StarterPackDialog>()!;
        g.StepSeconds(0.5f);
        var first = pack.ActionCount;
        Assert.Equal(1, first); // the first bounce comes at once
        // With gaps of 4 to 6 seconds, 30 seconds hold between 30 / 6 = 5 and 30 / 4 = 7.5
        // bounces, hence the range of 5 to 8.
        g.StepSeconds(30f);
        Assert.InRange(pack.ActionCount - first, 5, 8);
        // 14.5 hours to midnight when it opened, less the half minute since.
        Assert.InRange(pack.timeLeft, 14.5f * 3600f - 32f, 14.5f * 3600f - 27f);
        Assert.Equal(GameUtils.FormatTime(pack.timeLeft), pack.clockTxt!.Value);

        var p = g.Profile;
        var before = (p.gold.Value, p.GetBoosterAtIndex(0).Value, p.GetBoosterAtIndex(3).Value);
        Tap(g, pack.buyBtn!);
        Tap(g, pack.buyBtn!); // the dialog is closing: a second tap takes nothing
        // The two taps must add up to one grant: 2500 coins and three each of boosters 0 and 3. A
        // second grant would show 5000 and six.
        Assert.Equal((before.Item1 + 2500, before.Item2 + 3, before.Item3 + 3), (p.gold.Value, p.GetBoosterAtIndex(0).Value, p.GetBoosterAtIndex(3).Value));
        Assert.Equal(3600f, p.GetInfiniteLifeTime(), 0);
        Assert.True(ServiceData.boughtStarterPack);
        Assert.False(process.iconStarterPack.ActiveSelf);
        Assert.False(pack.skeleton!.GameObject.ActiveSelf);
        Assert.Single(GameObject.FindObjectsOfType<PurchaseSuccessDialog>());
    }

    [Fact]
    public void The_shop_tab_opens_the_shop_page_at_the_free_coins_and_the_coins_plus_at_the_coin_packs()
    {
        using var g = Lobby(3);
        var shop = Dialogs().shopDialog!;
        var bar = GameObject.FindObjectOfType<LobbyLowerBar>()!;
        Tap(g, bar.buttons[LobbyLowerBar.SHOP_INDEX].btn!);
        g.StepSeconds(0.8f);
        var scroller = shop.controller!.myScroller!;
        var content = scroller.ScrollRect.Content!;
        Assert.Equal(ShopArea.FreeClaim, shop.currentArea);
        var last = shop.controller.data.Count - 1;
        Assert.Equal(shop.controller.OffsetFor(last, ShopScrollerController.JUMP_TO_LAST_AT), content.AnchoredPosition.Y, 1);
        Assert.True(content.AnchoredPosition.Y > 2000f);
        Assert.NotNull(scroller.GetView(last));

        // Going home first brings back the page that holds the plus button, so the second jump
        // comes from a fresh visit.
        Tap(g, bar.buttons[LobbyLowerBar.HOME_INDEX].btn!);
        g.StepSeconds(0.5f);
        Tap(g, GameObject.FindObjectOfType<UILobby>()!.plusCoinBtn!);
        g.StepSeconds(0.8f);
        Assert.Equal(ShopArea.Coin, shop.currentArea);
        // Row 7 is the coin header in the ten-row list. It is aligned with JUMP_AT, whereas the
        // last row above has its own JUMP_TO_LAST_AT.
        Assert.Equal(shop.controller.OffsetFor(7, ShopScrollerController.JUMP_AT), content.AnchoredPosition.Y, 1);
    }
}
