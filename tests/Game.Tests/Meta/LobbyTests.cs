/*
 * Runs the whole game headless and plays its lobby by tapping controls and stepping frames. Store
 * prepares saved preferences at a chosen level, Lobby starts a game on them, and the tests then
 * check the active scene, the open dialogs, the layout and the saved keys. Starting a second game
 * on the same store acts as the next run, which is how pop-ups that open only once are checked.
 * Preferences that suppress an offer must be written before the start, because entry pop-ups open
 * soon after the lobby does and could cover the controls to be tapped.
 */
using System.Numerics;
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Shell;
using Libs.Scripts.Dialog;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Meta;

/// <summary>The lobby played through the pointer on the headless game: the start button, the entry pop-ups, the side icons, the tabs, the level path and leaving a level.</summary>
public sealed class LobbyTests : IDisposable
{
    /// <summary>
    /// The two-hour offset keeps local and UTC midnight apart. At 09:30 UTC, 14.5 hours remain to
    /// UTC midnight but only 12.5 to the local one, so a countdown using the wrong midnight fails.
    /// </summary>
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Cafe+2", TimeSpan.FromHours(2), "Cafe+2", "Cafe+2");
    private readonly IDisposable _clock = GameClock.Freeze(new DateTime(2026, 6, 1, 9, 30, 0, DateTimeKind.Utc), Zone);

    public void Dispose() => _clock.Dispose();

    // ---- the start button ----

    [Fact]
    public void With_hearts_the_start_button_loads_the_level_behind_the_doors()
    {
        using var g = Lobby(Store(4));
        // Start-up may already have moved the doors, so the count is taken here and compared as a
        // difference of one.
        var doors = g.Doors.TransitionCount;
        Tap(g, Screen().playBtn);
        Assert.Equal("Level 4", Screen().playLevelTxt!.Value);
        g.StepUntil(() => g.Active == ScenesManager.GAME_PLAY_SCENE, 2f);
        Assert.Equal(doors + 1, g.Doors.TransitionCount);
        Assert.Null(GameObject.FindObjectOfType<RefillDialog>());
    }

    [Fact]
    public void With_no_heart_the_start_button_opens_the_out_of_lives_dialog_and_stays_in_the_lobby()
    {
        using var g = Lobby(Store(4));
        // Spends every heart of a full profile, leaving zero, so the start button has to refuse
        // the level.
        for (var i = 0; i < UserDataSO.MAX_HEART; i++) g.Profile.ConsumeHeart();
        Tap(g, Screen().playBtn);
        g.StepSeconds(0.5f);
        Assert.NotNull(GameObject.FindObjectOfType<RefillDialog>());
        Assert.Equal(LobbyDialogType.OutOfLife, Dialogs().currentType);
        Assert.Equal(ScenesManager.LOBBY_SCENE, g.Active);
    }

    [Theory]
    [InlineData(13, false, false)] // above the first level that needs it, no connection: nothing happens
    [InlineData(13, true, true)]   // with the connection the level starts
    [InlineData(8, false, true)]   // up to that level no connection is needed
    public void When_the_game_demands_a_connection_the_start_button_needs_one_above_its_first_level(int level, bool online, bool starts)
    {
        // The rows surround the limit of 9 set below: 13 is above it and needs the connection, 8
        // is not and starts offline.
        var store = Store(level);
        store.SetInt(KeyGame.SHOW_STARTER_PACK_LEVEL, 99); // no starter pack over the button
        using var g = Lobby(store);
        // The configuration is changed on the running game, after start-up and before the tap, so
        // the button has to read it at the time of the press.
        var remote = GameServiceController.instance.gameConfig.remoteConfig;
        remote.connectionEnable = true;
        remote.connectionEnableStartLevel = 9;
        ((HeadlessPlatform)g.Host.Platform).IsNetworkReachable = online;

        Tap(g, Screen().playBtn);
        // A fixed wait instead of StepUntil: the blocked case expects no change, so it must allow
        // enough time for a wrongly started load to show.
        g.StepSeconds(3f);

        Assert.Equal(starts ? ScenesManager.GAME_PLAY_SCENE : ScenesManager.LOBBY_SCENE, g.Active);
        Assert.Null(GameObject.FindObjectOfType<RefillDialog>());
        // Neither starting a level nor being refused one takes a heart.
        Assert.Equal(5, g.Profile.HeartCount.Value);
    }

    // ---- entry pop-ups and icons ----

    [Fact]
    public void The_first_entry_at_level_9_opens_the_spin_once_and_level_15_opens_the_missions_once_on_their_own()
    {
        var store = Store(9);
        // The block disposes the first game before the next one starts, so only the store carries
        // over between the two runs.
        using (var first = Lobby(store))
        {
            first.StepSeconds(1.3f);
            // Closing dialogs can still be found in the scene, so they are filtered out here and
            // in the checks below.
            Assert.Single(GameObject.FindObjectsOfType<UISpinWheel>(), w => !w.IsClosing);
            Assert.Empty(Soon());
            // The saved mark is what stops the wheel from opening by itself in the next run.
            Assert.Equal(1, store.GetInt(KeyGame.INTRO_LUCKY_SPIN));
        }
        using (var again = Lobby(store))
        {
            again.StepSeconds(2f);
            Assert.Empty(Soon());
            Assert.DoesNotContain(GameObject.FindObjectsOfType<UISpinWheel>(), w => !w.IsClosing);
        }
        // The level is raised in the store between runs instead of being played up to 15.
        store.SetInt(KeyGame.LEVEL_KEY, 15);
        store.SetInt(ServiceKey.keyStarterPack, 1); // the starter pack is taken: only the missions may open
        using (var fifteen = Lobby(store))
        {
            fifteen.StepSeconds(2f);
            Assert.Empty(Soon());
            Assert.Same(Dialogs().weeklyMissionDialog, Missions());
            var process = GameObject.FindObjectOfType<UILobbyProcess>()!;
            Assert.True(process.iconMission!.ActiveSelf);
        }
        using (var later = Lobby(store))
        {
            later.StepSeconds(2f);
            Assert.Null(Missions());
        }
    }

    [Fact]
    public void The_first_entry_at_level_5_opens_the_daily_reward_once_with_day_1_to_claim()
    {
        var store = Store(5);
        // A value of 1 marks the starter pack as taken, so its offer cannot open in place of the
        // daily reward.
        store.SetInt(ServiceKey.keyStarterPack, 1);
        using (var first = Lobby(store))
        {
            first.StepSeconds(2f);
            // Single fails on none as well as on two, so it also catches a dialog opened twice.
            var daily = Assert.Single(GameObject.FindObjectsOfType<DailyRewardDialog>(), d => !d.IsClosing);
            Assert.True(daily.dailyElements[0].IsClaimable);
            Assert.Equal(1, store.GetInt(KeyGame.INTRO_DAILY_LOGIN_KEY));
        }
        using var again = Lobby(store);
        again.StepSeconds(2f);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<DailyRewardDialog>(), d => !d.IsClosing);
    }

    [Fact]
    public void At_level_7_with_remove_ads_owned_nothing_opens_and_its_icon_stays_hidden()
    {
        var store = Store(7);
        // The next test shows level 7 opening the remove-ads offer; owning it must suppress both
        // the pop-up and the icon.
        store.SetInt(ServiceKey.keyNoAd, 1);
        using var g = Lobby(store);
        g.StepSeconds(2f);
        var process = GameObject.FindObjectOfType<UILobbyProcess>()!;
        // Checked first, because an empty list of pop-ups proves nothing if the entry process has
        // not run.
        Assert.True(process.IsInitialized);
        Assert.Empty(Soon());
        Assert.False(process.iconNoAds!.ActiveSelf);
        Assert.True(process.iconDaily!.ActiveSelf);
        Assert.False(process.iconLuckySpin!.ActiveSelf);
        // An offer that was suppressed must not be recorded as shown.
        Assert.Equal(0, store.GetInt(KeyGame.INTRO_NO_ADS_KEY));
    }

    [Fact]
    public void Without_remove_ads_level_7_opens_its_offer_once_and_a_tap_on_the_icon_opens_it_again()
    {
        var store = Store(7);
        using var g = Lobby(store);
        g.StepSeconds(1.3f);
        Assert.Equal(new[] { "No Ads" }, Soon());
        // Taken before the offer is closed, to show that dismissing it grants no coins.
        var coins = g.Profile.gold.Value;
        var offer = GameObject.FindObjectOfType<NoAdsDialog>()!;
        g.StepSeconds(0.5f);
        Tap(g, offer.closeBtn!);
        g.StepSeconds(1f);
        Assert.Empty(Soon());
        Assert.Equal(coins, g.Profile.gold.Value); // closed without taking it: nothing granted
        Assert.Equal(0, store.GetInt(ServiceKey.keyNoAd));

        var icon = GameObject.FindObjectOfType<UILobbyProcess>()!.iconNoAds!;
        // The icon is a GameObject while Tap takes a component, so its RectTransform is passed.
        Tap(g, icon.GetComponent<RectTransform>()!);
        g.StepSeconds(0.5f);
        Assert.Equal(new[] { "No Ads" }, Soon());
    }

    [Fact]
    public void The_starter_pack_opens_at_the_first_entry_of_a_run_at_most_once_per_level()
    {
        var store = Store(12);
        // This block is one run with two lobby entries, at level 12 and then at 13. Only the first
        // entry may offer the pack, although the level has changed by the second.
        using (var run = Lobby(store))
        {
            run.StepSeconds(1.3f);
            Assert.Equal(new[] { "Starter Pack" }, Soon());
            Assert.Equal(12, store.GetInt(KeyGame.SHOW_STARTER_PACK_LEVEL));
            // The count shows that the offer was logged exactly once in this run so far.
            Assert.Equal(1, run.Log.Count("RedFlag show starter pack False 12 10 10"));

            // A level is played, won, and the player comes back at 13 in the same run.
            GameObject.FindObjectOfType<StarterPackDialog>()!.Close();
            Tap(run, Screen().playBtn);
            run.StepUntil(() => run.Active == ScenesManager.GAME_PLAY_SCENE && run.Doors.IsOpen, 3f);
            // Sets the level directly, in place of winning it, before going back to the lobby.
            run.Profile.level.Value = 13;
            ScenesManager.Instance.LoadSceneLobby();
            run.StepUntil(() => run.Active == ScenesManager.LOBBY_SCENE && run.Doors.IsOpen, 3f);
            run.StepSeconds(1.3f);
            Assert.Empty(Soon());
            // The key still holds 12, since the second entry showed nothing. That leaves level 13
            // open for the next run.
            Assert.Equal(12, store.GetInt(KeyGame.SHOW_STARTER_PACK_LEVEL));
        }
        // A new game on the same store is a new run, and 13 has not been offered yet, so the pack
        // opens and the key moves to 13.
        using (var next = Lobby(store))
        {
            next.StepSeconds(1.3f);
            Assert.Equal(new[] { "Starter Pack" }, Soon());
            Assert.Equal(13, store.GetInt(KeyGame.SHOW_STARTER_PACK_LEVEL));
        }
        // Level 14 would be due for another offer, so only the taken pack can explain the empty
        // list and the hidden icon.
        store.SetInt(ServiceKey.keyStarterPack, 1);
        store.SetInt(KeyGame.LEVEL_KEY, 14);
        using (var taken = Lobby(store))
        {
            taken.StepSeconds(1.3f);
            Assert.Empty(Soon());
            Assert.False(GameObject.FindObjectOfType<UILobbyProcess>()!.iconStarterPack!.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(false, false, -408f, -626f, -844f)]
    [InlineData(true, false, -408f, -408f, -626f)]
    [InlineData(false, true, -408f, -626f, -626f)]
    [InlineData(true, true, -408f, -408f, -408f)]
    public void The_right_column_closes_the_gaps_of_taken_offers(bool noAds, bool starter, float y0, float y1, float y2)
    {
        // Slots are 218 apart, and each offer still available pushes the ones after it down by one
        // step. With remove-ads taken, slot 1 moves up to -408 and slot 2 to -626; with both
        // taken, all three stand at -408.
        var store = Store(20);
        store.SetInt(ServiceKey.keyNoAd, noAds ? 1 : 0);
        store.SetInt(ServiceKey.keyStarterPack, starter ? 1 : 0);
        // The pack already counts as shown at level 20, so it does not open during the layout
        // check.
        store.SetInt(KeyGame.SHOW_STARTER_PACK_LEVEL, 20);
        using var g = Lobby(store);
        g.StepSeconds(1.3f);
        var slots = GameObject.FindObjectOfType<UILobbyProcess>()!.rightIconRects;
        Assert.Equal(new[] { y0, y1, y2 }, slots.Select(s => s.AnchoredPosition.Y).ToArray());
        Assert.All(slots, s => Assert.Equal(-146f, s.AnchoredPosition.X));
    }

    [Fact]
    public void After_a_won_level_the_lobby_at_level_14_offers_the_rating_once_a_little_later()
    {
        var store = Store(14);
        store.SetInt(KeyGame.SHOW_STARTER_PACK_LEVEL, 99);
        // The game is built by hand and not through Lobby, because the played mark has to be set
        // between construction and the end of start-up, when the lobby decides about the rating.
        using var g = new StartedGame(store);
        g.Profile.MarkHasPlayGame();
        g.FinishStartup();
        // The key is written before the prompt appears, so leaving the lobby early does not bring
        // the prompt back.
        Assert.Equal(1, store.GetInt(KeyGame.SHOW_RATE_KEY)); // marked at once
        g.StepSeconds(1.3f);
        var prompt = GameObject.FindObjectOfType<RateMeDialog>()!;
        Assert.False(prompt.IsClosing);
        g.StepSeconds(0.5f);
        // Three stars confirmed: the thank-you, and the prompt closes.
        Tap(g, prompt.rateButtons[2]);
        Tap(g, prompt.okBtn!);
        g.StepSeconds(1f);
        // Checked on the reference held from before, which still answers after the dialog has been
        // destroyed.
        Assert.True(prompt.IsDestroyed);

        // A full trip into a level and back gives the lobby a second entry in the same run, where
        // the prompt must stay away.
        ScenesManager.Instance.LoadSceneGamePlay();
        g.StepUntil(() => g.Active == ScenesManager.GAME_PLAY_SCENE && g.Doors.IsOpen, 3f);
        ScenesManager.Instance.LoadSceneLobby();
        g.StepUntil(() => g.Active == ScenesManager.LOBBY_SCENE && g.Doors.IsOpen, 3f);
        g.StepSeconds(1.3f);
        Assert.Null(GameObject.FindObjectOfType<RateMeDialog>());
    }

    [Fact]
    public void The_coins_count_to_a_new_amount_and_the_leaderboard_says_it_comes_soon()
    {
        using var g = Lobby(Store(3));
        var coins = Screen().goldTweener.goldTxt!;
        Assert.Equal("0", coins.Value);
        g.Profile.gold.Add(100);
        // Six frames land in the middle of the count. The range from 1 to 99 rejects both a label
        // that has not moved and one that jumps straight to 100.
        g.Step(6);
        var mid = int.Parse(coins.Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(mid, 1, 99);
        g.StepSeconds(0.3f);
        Assert.Equal("100", coins.Value);

        Assert.False(Screen().comingSoon!.ActiveSelf);
        // The button toggles the notice: the first tap shows it and the second hides it.
        Tap(g, Screen().leaderboardBtn!);
        Assert.True(Screen().comingSoon!.ActiveSelf);
        Tap(g, Screen().leaderboardBtn!);
        Assert.False(Screen().comingSoon!.ActiveSelf);
    }

    [Fact]
    public void The_missions_icon_opens_them_and_the_back_button_hides_them_and_only_clicks_once_they_are_gone()
    {
        var store = Store(16);
        store.SetInt(KeyGame.SHOW_STARTER_PACK_LEVEL, 99);
        using var g = Lobby(store);
        g.StepSeconds(1.3f);
        var dialogs = Dialogs();
        Tap(g, dialogs.dailyMissionBtn!);
        g.StepSeconds(0.5f);
        Assert.NotNull(Missions());
        Assert.Equal(LobbyDialogType.WeeklyMission, dialogs.currentType); // the mission dialog's own step
        Assert.True(dialogs.lobbyBackBtn!.GameObject.ActiveSelf);
        dialogs.BackAtLobby();
        // Missions ignores a dialog that is closing, so it returns null at once, while the dialog
        // itself may need more frames to disappear.
        Assert.Null(Missions());
        Assert.True(dialogs.settingBtn!.GameObject.ActiveSelf);
        // The second press is meant for a lobby without the dialog, so its closing has to finish
        // first.
        g.StepSeconds(1f);
        dialogs.BackAtLobby(); // gone: nothing but the click
        Assert.Equal(ScenesManager.LOBBY_SCENE, g.Active);
        Assert.Equal(0, g.Host.FailureCount);
    }

    [Fact]
    public void A_taken_offer_hides_its_icon_and_the_column_closes_up()
    {
        var store = Store(20);
        store.SetInt(KeyGame.SHOW_STARTER_PACK_LEVEL, 99);
        using var g = Lobby(store);
        g.StepSeconds(1.3f);
        var process = GameObject.FindObjectOfType<UILobbyProcess>()!;
        // With both offers available the third slot starts at its lowest place, which makes the
        // moves below visible.
        Assert.Equal(-844f, process.rightIconRects[2].AnchoredPosition.Y);

        // Called on the running lobby, this must give the same positions as a start with the offer
        // already taken: slot 1 moves up to -408 and slot 2 to -626.
        process.HideNoAdsPack();
        Assert.False(process.iconNoAds!.ActiveSelf);
        Assert.Equal(new[] { -408f, -408f, -626f }, process.rightIconRects.Select(r => r.AnchoredPosition.Y).ToArray());
        process.HideStarterPack();
        Assert.False(process.iconStarterPack!.ActiveSelf);
        Assert.True(process.iconLuckySpin!.ActiveSelf);
    }

    [Fact]
    public void The_badges_show_the_free_daily_claim_and_the_free_spin_and_the_missions_count_to_utc_midnight()
    {
        using var g = Lobby(Store(20));
        Assert.True(GameObject.FindObjectOfType<DailyRewardNoti>()!.IsShown);
        Assert.True(GameObject.FindObjectOfType<SpinNoti>()!.IsShown);
        var mission = GameObject.FindObjectOfType<DailyMissionNoti>()!;
        Assert.False(mission.IsShown);
        // 09:30 UTC (11:30 on the local clock): fourteen and a half hours to go, less the frames of the start-up.
        Assert.InRange(mission.timeLeft, 14.5f * 3600f - 10f, 14.5f * 3600f);

        // Back in the game after the shop's claim window has run out: the shop badge checks again.
        g.Profile.AddShopFreeClaimReward();
        // The free claim has just been used, so a check hides the badge and the later reappearance
        // has to come from the window regaining focus.
        var shop = GameObject.FindObjectOfType<ShopNoti>()!;
        shop.Check();
        Assert.False(shop.IsShown);
        var window = (HeadlessWindow)g.Host.Window;
        // Losing and regaining focus are each followed by their own step, so the game sees both
        // states and treats the second as a return.
        window.IsFocused = false;
        g.Step();
        // From 09:30, 25 hours lead to 10:30 on the next day. The claim window is over by then,
        // and 13.5 hours remain to midnight.
        GameClock.Advance(TimeSpan.FromHours(25));
        window.IsFocused = true;
        g.Step();
        Assert.True(shop.IsShown);
        Assert.InRange(mission.timeLeft, 13.5f * 3600f - 10f, 13.5f * 3600f);
    }

    [Fact]
    public void The_mission_badge_shows_what_can_be_claimed_and_hides_once_the_dialog_has_paid_it()
    {
        var store = Store(20);
        store.SetInt(KeyGame.SHOW_STARTER_PACK_LEVEL, 99);
        using var g = Lobby(store);
        g.StepSeconds(1.3f);
        var noti = GameObject.FindObjectOfType<DailyMissionNoti>()!;
        Assert.False(noti.IsShown);
        // Using a booster completes a mission, the one at index 4 that is claimed below.
        g.Profile.UseBooster(0);
        // Asks the badge to read the profile again; the booster was used behind the lobby's back,
        // straight on the profile.
        noti.Check();
        Assert.True(noti.IsShown);

        var dialogs = Dialogs();
        Tap(g, dialogs.dailyMissionBtn!);
        g.StepSeconds(1.5f);
        var dialog = Missions()!;
        // Row 4 has to be scrolled into view and laid out by a step before its cell can be fetched
        // and tapped.
        dialog.scrollerController.list.ScrollToRow(4);
        g.Step();
        Tap(g, dialog.scrollerController.CellAt(4)!.functionButton);
        Assert.True(noti.IsShown); // paid when the coins land
        g.StepSeconds(2f);
        Assert.True(g.Profile.HasClaimedMissionReward(4));
        // No Check is called this time: the payment itself has to refresh the badge.
        Assert.False(noti.IsShown);
        Assert.Equal(0, g.Host.FailureCount);
    }

    // ---- the tab bar ----

    [Fact]
    public void The_active_tab_pressed_again_does_nothing_and_the_shop_tab_slides_the_shop_in_at_the_free_coins()
    {
        using var g = Lobby(Store(3));
        var bar = GameObject.FindObjectOfType<LobbyLowerBar>()!;
        var shop = GameObject.FindObjectOfType<ShopDialog>()!;
        var home = bar.buttons[LobbyLowerBar.HOME_INDEX];
        Assert.Equal(LobbyLowerBar.HOME_INDEX, bar.currentActiveIndex);
        // The page's resting place, kept to show that pressing the active tab does not start a
        // slide.
        var homeLeft = home.contentDialogRect!.OffsetMin.X;

        Tap(g, home.btn!);
        g.StepSeconds(0.3f);
        Assert.Equal(LobbyLowerBar.HOME_INDEX, bar.currentActiveIndex);
        Assert.Equal(homeLeft, home.contentDialogRect.OffsetMin.X);
        // No area is set until the shop has been opened, so null shows that the press on home did
        // not reach it.
        Assert.Null(shop.currentArea);
        Assert.True(Dialogs().settingBtn!.GameObject.ActiveSelf);

        Assert.True(g.Profile.IsAvailableShopClaim); // a fresh profile has its free claim open
        Tap(g, bar.buttons[LobbyLowerBar.SHOP_INDEX].btn!);
        // The area is chosen at the press, before the slide has run, and the open free claim makes
        // it the free coins.
        Assert.Equal(ShopArea.FreeClaim, shop.currentArea);
        g.StepSeconds(0.3f);
        // Compared to one decimal, since the slide can end a tiny fraction off zero. The shop
        // comes in from the left while home leaves to the right.
        Assert.Equal(0f, shop.page.OffsetMin.X, 1);
        Assert.True(home.contentDialogRect.OffsetMin.X > 500f);
        Assert.False(Dialogs().settingBtn!.GameObject.ActiveSelf);
        Assert.True(Dialogs().lobbyBackBtn!.GameObject.ActiveSelf);

        // Back home with the back button.
        Tap(g, Dialogs().lobbyBackBtn!);
        g.StepSeconds(0.3f);
        Assert.Equal(LobbyLowerBar.HOME_INDEX, bar.currentActiveIndex);
        Assert.Equal(0f, home.contentDialogRect.OffsetMin.X, 1);
        Assert.True(shop.page.OffsetMin.X < -500f);
    }

    [Fact]
    public void After_a_dialog_opened_over_the_shop_page_the_back_button_still_leads_home()
    {
        using var g = Lobby(Store(3));
        // One heart is spent so that the row has something to refill and its buy button leads to
        // the dialog.
        g.Profile.ConsumeHeart();
        var bar = GameObject.FindObjectOfType<LobbyLowerBar>()!;
        Tap(g, bar.buttons[LobbyLowerBar.SHOP_INDEX].btn!);
        g.StepSeconds(0.3f);
        Tap(g, Screen().heartPanel!.buyBtn!);
        g.StepSeconds(0.5f);
        var refill = GameObject.FindObjectOfType<RefillDialog>()!;
        // The refill dialog replaces the step that the shop tab had set, so closing it must not
        // leave the back button without a way home.
        Assert.Equal(LobbyDialogType.OutOfLife, Dialogs().currentType);
        Tap(g, refill.closeBtn!);
        g.StepSeconds(1f);

        // After the dialog, one press of back must still return to the home tab and bring the
        // settings button back.
        Tap(g, Dialogs().lobbyBackBtn!);
        g.StepSeconds(0.3f);
        Assert.Equal(LobbyLowerBar.HOME_INDEX, bar.currentActiveIndex);
        Assert.True(Dialogs().settingBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_coins_plus_opens_the_shop_at_the_coin_packs_and_with_no_claim_open_the_tab_jumps_nowhere()
    {
        var store = Store(3);
        // A count of zero with a claim time of now means the free claim is used up, the opposite
        // of a fresh profile.
        store.SetInt(ShopFreeCoinUserData.CLAIM_COUNT_KEY, 0);
        store.SetString(ShopFreeCoinUserData.CLAIM_TIME_KEY, Libs.Scripts.PlayerPrefX.ToJsonDateTime(GameClock.UtcNow));
        using var g = Lobby(store);
        var shop = GameObject.FindObjectOfType<ShopDialog>()!;
        Assert.False(g.Profile.IsAvailableShopClaim);
        Assert.False(GameObject.FindObjectOfType<ShopNoti>()!.IsShown);

        Tap(g, Screen().plusCoinBtn!);
        Assert.Equal(ShopArea.Coin, shop.currentArea);
        g.StepSeconds(0.3f);
        // Going home and back by the tabs shows the difference: with no claim open, the shop tab
        // sets no area and the earlier Coin stays.
        Tap(g, GameObject.FindObjectOfType<LobbyLowerBar>()!.buttons[LobbyLowerBar.HOME_INDEX].btn!);
        g.StepSeconds(0.3f);
        Tap(g, GameObject.FindObjectOfType<LobbyLowerBar>()!.buttons[LobbyLowerBar.SHOP_INDEX].btn!);
        Assert.Equal(ShopArea.Coin, shop.currentArea);
    }

    [Fact]
    public void The_shop_badge_shows_and_bounces_while_the_free_claim_is_open()
    {
        using var g = Lobby(Store(3));
        var noti = GameObject.FindObjectOfType<ShopNoti>()!;
        Assert.True(noti.IsShown);
        Assert.True(noti.IsBouncing);
        var marker = noti.notiRect!.GetComponent<RectTransform>()!;
        // The highest position over the loop is kept, because the frame on which the bounce peaks
        // is not known beforehand.
        var top = 0f;
        for (var i = 0; i < 140; i++) // one whole bounce and its pause
        {
            g.Step();
            top = MathF.Max(top, marker.AnchoredPosition.Y);
        }
        Assert.True(noti.IsBouncing, $"bouncing lost, shown {noti.IsShown}");
        // The peak must come near the full height without passing it; the extra 0.01 allows for
        // float rounding.
        Assert.InRange(top, 30f, ShopNoti.BOUNCE_HEIGHT + 0.01f);

        g.Profile.AddShopFreeClaimReward();
        // Redraw applies the used claim: the marker and its bounce stop, and a countdown to the
        // next claim begins.
        noti.Redraw();
        Assert.False(noti.IsShown);
        Assert.False(noti.IsBouncing);
        Assert.True(noti.timeLeft > 0f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 600)]
    public void In_any_window_the_controls_stay_inside_and_apart_and_the_shop_page_waits_beside_it(int width, int height)
    {
        var store = Store(20);
        store.SetInt(KeyGame.SHOW_STARTER_PACK_LEVEL, 99);
        using var g = Lobby(store);
        var window = (HeadlessWindow)g.Host.Window;
        // The window is resized after start-up, so the layout has to follow a change in a running
        // lobby and not just its first size.
        window.Width = width;
        window.Height = height;
        g.StepSeconds(1.5f);

        var d = Dialogs();
        var controls = new Component[]
        {
            Screen().playBtn, Screen().plusCoinBtn!, Screen().heartPanel!, Screen().leaderboardBtn!, d.settingBtn!, d.dailyBtn!, d.noAdsBtn!,
            d.spinWheelBtn!, d.dailyMissionBtn!, d.starterPackBtn!,
        }.Concat(GameObject.FindObjectOfType<LobbyLowerBar>()!.buttons).ToArray();
        // Screen rectangles share one pixel space, so controls with different parents can be
        // compared with each other and with the window.
        var rects = controls.Select(c => c.GameObject.GetComponent<RectTransform>()!.ScreenRect).ToArray();
        foreach (var r in rects)
        {
            // Half a pixel of tolerance on each side absorbs rounding when the layout is scaled.
            Assert.InRange(r.X, -0.5f, width + 0.5f);
            Assert.InRange(r.XMax, -0.5f, width + 0.5f);
            Assert.InRange(r.Y, -0.5f, height + 0.5f);
            Assert.InRange(r.YMax, -0.5f, height + 0.5f);
        }
        // Starting j after i compares each pair once and never a control with itself.
        for (var i = 0; i < rects.Length; i++)
        for (var j = i + 1; j < rects.Length; j++)
        {
            var a = rects[i]; var b = rects[j];
            // Two controls overlap only if they share more than one pixel on both axes. Spans 0 to
            // 100 and 99.5 to 200 share 0.5, which counts as touching.
            var overlap = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 1f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 1f;
            Assert.False(overlap, $"{controls[i].Name} overlaps {controls[j].Name} in {width}x{height}");
        }
        var shop = GameObject.FindObjectOfType<ShopDialog>()!.page.ScreenRect;
        // The right edge of the shop page must not pass the left edge of the window, or part of it
        // would show beside the lobby.
        Assert.True(shop.XMax <= 0.5f, $"the shop page shows at {shop} in {width}x{height}");
    }

    // ---- the level path ----

    [Theory]
    [InlineData(1, new[] { "1", "2", "3" }, 0, 0f)]
    [InlineData(2, new[] { "2", "3", "4" }, 1, 300f)]
    [InlineData(10, new[] { "10", "11", "12" }, 2, 600f)]
    public void The_path_shows_the_current_and_next_levels_and_up_to_two_passed_ones(int level, string[] shown, int passed, float bar)
    {
        using var g = Lobby(Store(level));
        var view = GameObject.FindObjectOfType<UILevelView>()!;
        Assert.Equal(shown, view.levelText.Select(t => t.Value).ToArray());
        // The number of passed levels is the level minus one, at most two, and each adds 300 to
        // the bar: level 1 gives 0, level 2 gives 300, level 10 gives 600.
        Assert.Equal(passed, view.levelMinuses.Count(m => m.ActiveSelf));
        // Passed levels are listed nearest first, so level 10 shows 9 before 8.
        if (level == 10) Assert.Equal(new[] { "9", "8" }, view.levelMinusTxts.Select(t => t.Value).ToArray());
        Assert.Equal(new Vector2(62f, bar), view.minusProgressBar.SizeDelta);
        Assert.Equal(0, view.slideOffset); // the slide-in has ended
    }

    [Fact]
    public void The_path_rises_from_640_below_over_a_second_and_overshoots_on_the_way()
    {
        var store = Store(5);
        // Lobby is not used here, because the slide has already ended by the time it returns.
        using var g = new StartedGame(store);
        // Stops on the first frame where the path exists and sits below its place; a view that is
        // not there yet simply does not match the pattern.
        g.StepUntil(() => GameObject.FindObjectOfType<UILevelView>() is { slideOffset: < 0 }, 3f);
        var view = GameObject.FindObjectOfType<UILevelView>()!;
        var low = 0; var high = int.MinValue;
        for (var i = 0; i < 70; i++)
        {
            g.Step();
            low = Math.Min(low, view.slideOffset);
            high = Math.Max(high, view.slideOffset);
            // The two edges carry opposite signs: at an offset of -640 the lower one is at -640
            // and the upper one at 640. Both are cut to whole numbers to match the integer offset.
            Assert.Equal(view.slideOffset, (int)view.contentParent.OffsetMin.Y);
            Assert.Equal(-view.slideOffset, (int)view.contentParent.OffsetMax.Y);
        }
        // An ease that only approached zero from below would never give a positive offset.
        Assert.True(high > 0, "the out-back ease passes its place before it settles");
        Assert.Equal(0, view.slideOffset);
    }

    // ---- leaving a level ----

    [Fact]
    public void Leaving_a_level_from_the_settings_costs_one_heart_and_reaches_the_lobby_behind_the_doors()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(KeyGame.LEVEL_KEY, 4);
        // The override starts the game inside the level, so the path through the lobby is not
        // needed.
        using var g = new StartedGame(store, sceneOverride: ScenesManager.GAME_PLAY_SCENE);
        g.FinishStartup();
        Assert.Equal(ScenesManager.GAME_PLAY_SCENE, g.Active);
        // Counted once the level is active, so that only the way back to the lobby is measured.
        var doors = g.Doors.TransitionCount;
        // The level's opening, then the gear at the right of the level's row.
        g.StepSeconds(4f);
        Tap(g, GameObject.FindObjectOfType<UIGamePlay>()!.settingBtn);
        g.StepSeconds(1f);
        Tap(g, GameObject.FindObjectOfType<SettingDialog>()!.homeBtn!);
        g.StepSeconds(1f);
        var exit = GameObject.FindObjectOfType<ExitLobbyDialog>()!;
        Assert.NotNull(exit);

        Tap(g, exit.exitBtn);
        Tap(g, exit.exitBtn); // a second tap spends nothing more

        // A full row of five becomes four in spite of two taps. Profile and store are checked
        // before the lobby loads, so the cost has to be saved at the press.
        Assert.Equal(4, g.Profile.HeartCount.Value);
        Assert.Equal(4, store.GetInt(UserDataSO.HEART_COUNT_KEY));
        g.StepUntil(() => g.Active == ScenesManager.LOBBY_SCENE && g.Doors.IsOpen, 4f);
        Assert.Equal(doors + 1, g.Doors.TransitionCount);
        Assert.NotNull(GameObject.FindObjectOfType<UILobby>());
        // Checked again in the lobby, since loading it must not charge a second heart.
        Assert.Equal(4, g.Profile.HeartCount.Value);
    }

    // ---- helpers ----

    private static MemoryPreferenceStore Store(int level)
    {
        // Only these two keys are written. A key left out reads as 0, so tests set further keys
        // themselves where a pop-up must count as shown or taken.
        var store = new MemoryPreferenceStore();
        store.SetInt("First_Time_Key", 0);
        store.SetInt(KeyGame.LEVEL_KEY, level);
        return store;
    }

    /// <summary>
    /// The caller owns the returned game and must dispose it. The scene check makes a start that
    /// ended elsewhere fail here, and not later at a missing control.
    /// </summary>
    private static StartedGame Lobby(MemoryPreferenceStore store)
    {
        var g = new StartedGame(store);
        g.FinishStartup();
        Assert.Equal(ScenesManager.LOBBY_SCENE, g.Active);
        return g;
    }

    /// <summary>
    /// Looked up again on each call, because loading a scene replaces the lobby's objects. Call it
    /// only while the lobby is active.
    /// </summary>
    private static UILobby Screen() => GameObject.FindObjectOfType<UILobby>()!;

    private static UILobbyDialog Dialogs() => GameObject.FindObjectOfType<UILobbyDialog>()!;

    [Fact]
    public void The_daily_icon_opens_the_daily_reward_whose_claim_hides_its_badge_and_the_spin_icon_opens_the_wheel()
    {
        var store = Store(20);
        store.SetInt(ServiceKey.keyStarterPack, 1); // no starter pack offer over the lobby
        using var g = Lobby(store);
        g.StepSeconds(1.3f);
        var badge = GameObject.FindObjectOfType<DailyRewardNoti>()!;
        Assert.True(badge.IsShown);
        Tap(g, Dialogs().dailyBtn!);
        g.StepSeconds(0.8f);
        var daily = GameObject.FindObjectOfType<DailyRewardDialog>()!;
        Tap(g, daily.dailyElements[0].claimBtn!);
        // The badge must hide right after the tap, with no Check from the test, so the dialog
        // itself has to tell it about the claim.
        Assert.False(badge.IsShown);
        Assert.InRange(badge.timeLeft, 1f, 24 * 3600f);
        Assert.Equal(DailyLoginState.NormalClaimed, g.Profile.DailyState.Value);
        // The overlay and then the dialog are closed first, since either would lie over the
        // wheel's icon.
        Tap(g, daily.currentOverlay!.claimBtn!);
        g.StepSeconds(0.6f);
        daily.Close();
        g.StepSeconds(1f);

        Tap(g, Dialogs().spinWheelBtn!);
        g.StepSeconds(1.5f);
        var wheel = GameObject.FindObjectOfType<UISpinWheel>()!;
        // The wheel turns by itself once it is open; the button then brings it to a stop.
        Assert.True(wheel.IsTurning);
        Tap(g, wheel.spinPauseBtn!);
        // Leaves the wheel time to run out and pay before the badge and the spin count are read.
        g.StepSeconds(6f);
        Assert.False(GameObject.FindObjectOfType<SpinNoti>()!.IsShown);
        Assert.Equal(2, g.Profile.spinUserData.SpinCount);
        Assert.Empty(Soon());
    }

    // The mission dialog on show (not closing), if any.
    private static DailyMissionDialog? Missions() =>
        GameObject.FindObjectsOfType<DailyMissionDialog>().FirstOrDefault(d => !d.IsClosing);

    // The stand-in dialogs and the two offer dialogs open and not closing, by the feature they name.
    private static string[] Soon() =>
        GameObject.FindObjectsOfType<LobbyComingSoonDialog>().Where(d => !d.IsClosing).Select(d => d.featureName)
            .Concat(GameObject.FindObjectsOfType<NoAdsDialog>().Where(d => !d.IsClosing).Select(_ => "No Ads"))
            .Concat(GameObject.FindObjectsOfType<StarterPackDialog>().Where(d => !d.IsClosing).Select(_ => "Starter Pack")).ToArray();

    /// <summary>
    /// Forwards to the game's pointer tap, so a control has to be reachable on the screen and not
    /// merely exist.
    /// </summary>
    private static void Tap(StartedGame g, Component target) => g.Tap(target);
}
