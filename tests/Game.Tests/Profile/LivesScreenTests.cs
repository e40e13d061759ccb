/*
 * Plays the lives display and its dialogs in a headless game, through pointer presses and stepped
 * frames. Two times run apart: the frozen clock moves only when a test advances it, while the
 * countdown on screen runs with the frames. Most tests begin with Lobby, take hearts with Spend
 * and press controls with Tap; the in-level test uses a level fixture and TapLevel instead. After
 * a dialog opens or closes, a second of frames is stepped before the test looks at the result or
 * presses again.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Play;
using CartonCafe.Game.Tests.Shell;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Profile;

/// <summary>The hearts on screen: the top bar's panel, the out-of-lives dialog and the lobby's start rule, played with the pointer.</summary>
public sealed class LivesScreenTests : IDisposable
{
    /// <summary>
    /// A made-up zone with a fixed offset and no daylight saving, so the results do not depend on
    /// the zone of the machine.
    /// </summary>
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Cafe-3", TimeSpan.FromHours(-3), "Cafe-3", "Cafe-3");

    // 10:00 on the local clock.
    private static readonly DateTime TenLocal = new(2026, 6, 1, 13, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Frozen in a field initialiser, so it is in force before a test body starts its game and
    /// reads the time.
    /// </summary>
    private readonly IDisposable _clock = GameClock.Freeze(TenLocal, Zone);

    public void Dispose() => _clock.Dispose();

    /// <summary>
    /// Seconds are cut off, not rounded: 899.5 reads 14:59 and 59.99 reads 00:59. Hours do not wrap
    /// at a day: 10,000,000 seconds are 2777 hours and 46 full minutes. Negative and NaN input read
    /// as zero. The last text equals 2^62 minutes, so a huge value stops at a ceiling instead of
    /// overflowing. The panel and the dialog each have their own FormatTime and must agree.
    /// </summary>
    [Theory]
    [InlineData(899.5f, "14:59")]
    [InlineData(3600f, "01h:00")]
    [InlineData(7500f, "02h:05")]
    [InlineData(59.99f, "00:59")]
    [InlineData(0f, "00:00")]
    [InlineData(-4f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    [InlineData(1e7f, "2777h:46")]
    [InlineData(float.MaxValue, "76861433640456465h:04")]
    public void A_countdown_reads_minutes_and_seconds_and_from_an_hour_on_hours_and_minutes(float seconds, string text)
    {
        Assert.Equal(text, HeartPanel.FormatTime(seconds));
        Assert.Equal(text, RefillDialog.FormatTime(seconds));
    }

    [Fact]
    public void The_panel_counts_down_from_the_first_spend_and_is_full_again_when_the_focus_comes_back_after_the_wait()
    {
        using var g = Lobby();
        var panel = Panel();
        Assert.Equal(("5", HeartPanel.FULL_TEXT), (panel.heartCounterTxt.Value, panel.timeDisplayTxt.Value));

        g.Profile.ConsumeHeart();
        g.Profile.ConsumeHeart();
        Assert.Equal(("3", "15:00"), (panel.heartCounterTxt.Value, panel.timeDisplayTxt.Value));
        // Slightly more than a second, so that 900 - 1.02 = 898.98 falls clearly below 899 and
        // reads 14:58. Exactly one second would leave the result to float rounding.
        g.StepSeconds(1.02f);
        Assert.Equal("14:58", panel.timeDisplayTxt.Value);

        // The game goes to the background for a quarter of an hour.
        var window = (HeadlessWindow)g.Host.Window;
        // A frame is stepped in each focus state, because a loss and return set between two frames
        // could pass unnoticed. The clock moves in between, which makes the wait end while the
        // game is in the background.
        window.IsFocused = false;
        g.Step();
        GameClock.Advance(TimeSpan.FromMinutes(15));
        window.IsFocused = true;
        g.Step();

        Assert.Equal(("5", HeartPanel.FULL_TEXT), (panel.heartCounterTxt.Value, panel.timeDisplayTxt.Value));
        Assert.True(panel.isFull);
    }

    [Fact]
    public void Infinite_lives_show_infinity_and_their_time_and_the_panel_goes_back_to_the_count_when_they_end()
    {
        using var g = Lobby();
        var panel = Panel();
        g.Profile.ConsumeHeart();

        g.Profile.AddPurchaseReward(new PurchaseReward { infiniteLifeHour = 6 });
        Assert.Equal(HeartCounterMode.Infinite, panel.mode);
        g.Step();
        // One frame has already been taken off the six hours, and cutting off the seconds turns
        // that into 05h:59.
        Assert.Equal((HeartPanel.INFINITE_TEXT, "05h:59"), (panel.heartCounterTxt.Value, panel.timeDisplayTxt.Value));
        Assert.Equal(1, g.Log.Count("OnGoToInfiniteLife ∞"));

        // The extra minute is needed because the exact end still counts as infinite. The 15-minute
        // wait of the heart spent earlier is over by now too, which is why the count returns to 5
        // and not 4.
        GameClock.Advance(TimeSpan.FromHours(6) + TimeSpan.FromMinutes(1));
        panel.timeResetInSecond = 0.01f; // the display's own countdown has run out as well
        g.Step();
        Assert.Equal(HeartCounterMode.Normal, panel.mode);
        Assert.Equal(("5", HeartPanel.FULL_TEXT), (panel.heartCounterTxt.Value, panel.timeDisplayTxt.Value));
    }

    [Fact]
    public void A_panel_that_has_gone_with_its_scene_no_longer_listens_to_the_lives()
    {
        using var g = Lobby();
        var panel = Panel();
        // Counted while the lobby's panel is alive, as the measure for the same count after the
        // scene change.
        var listeners = g.Profile.HeartCount.onValueChanged!.Count;

        ScenesManager.Instance.LoadSceneGamePlay();
        g.StepUntil(() => g.Active == ScenesManager.GAME_PLAY_SCENE && g.Doors.IsOpen, 2f);
        Assert.True(panel.IsDestroyed);
        var shown = GameObject.FindObjectOfType<HeartPanel>()!;

        g.Profile.ConsumeHeart();
        g.Profile.AddPurchaseReward(new PurchaseReward { infiniteLifeHour = 1 });
        g.Step(2);

        // The new scene's panel takes the place that the old one gave up, so the number is
        // unchanged. A subscription left behind would raise it, and the log message would appear
        // more than once.
        Assert.Equal(listeners, g.Profile.HeartCount.onValueChanged!.Count);
        Assert.Equal(HeartPanel.INFINITE_TEXT, shown.heartCounterTxt.Value);
        Assert.Equal(1, g.Log.Count("OnGoToInfiniteLife"));
        Assert.Equal(0, g.Host.FailureCount);
    }

    [Fact]
    public void With_no_heart_the_play_button_opens_the_refill_and_exactly_1000_coins_refill_every_heart_and_start_the_level()
    {
        using var g = Lobby();
        Spend(g, 5);
        // Exactly the price, so the refill must accept an equal amount and leave zero coins.
        g.Profile.gold.Value = GameConstant.REFILL_COST;
        var lobby = GameObject.FindObjectOfType<UILobby>()!;

        Tap(g, lobby.playBtn);
        g.StepSeconds(1f);
        var dialog = GameObject.FindObjectOfType<RefillDialog>()!;
        Assert.NotNull(dialog);
        Assert.Equal(ScenesManager.LOBBY_SCENE, g.Active);
        Assert.Equal("14:58", dialog.timeDisplayTxt.Value); // a second of the 15 minutes has been shown counting

        Tap(g, dialog.refillBtn);

        Assert.Equal(0, g.Profile.gold.Value);
        Assert.Equal(5, g.Profile.HeartCount.Value);
        // A paid refill is written to the store at once, unlike a refill by time.
        Assert.Equal(5, g.Store.GetInt(UserDataSO.HEART_COUNT_KEY));
        g.StepUntil(() => g.Active == ScenesManager.GAME_PLAY_SCENE, 1f);
    }

    [Fact]
    public void Short_of_coins_in_the_lobby_the_refill_gives_way_to_the_shop_and_takes_nothing()
    {
        using var g = Lobby();
        Spend(g, 5);
        g.Profile.gold.Value = GameConstant.REFILL_COST - 1;
        var dialogs = GameObject.FindObjectOfType<UILobbyDialog>()!;
        dialogs.OpenDialog(LobbyDialogType.OutOfLife);
        g.StepSeconds(1f);
        var refill = GameObject.FindObjectOfType<RefillDialog>()!;

        Tap(g, refill.refillBtn);
        g.StepSeconds(1f);

        Assert.True(refill.IsDestroyed);
        // The lobby's shop is its shop page, shown through the lower bar.
        Assert.Equal(LobbyLowerBar.SHOP_INDEX, GameObject.FindObjectOfType<LobbyLowerBar>()!.currentActiveIndex);
        // An offset of zero means that the shop page has arrived in view; one decimal place is
        // enough precision for a position.
        Assert.Equal(0f, GameObject.FindObjectOfType<LobbyShopPage>()!.page.OffsetMin.X, 1);
        Assert.Equal(GameConstant.REFILL_COST - 1, g.Profile.gold.Value);
        Assert.Equal(0, g.Profile.HeartCount.Value);
        Assert.Equal(ScenesManager.LOBBY_SCENE, g.Active);
    }

    [Fact]
    public void A_rewarded_ad_gives_one_heart_and_starts_the_level()
    {
        using var g = Lobby();
        Spend(g, 5);
        GameObject.FindObjectOfType<UILobbyDialog>()!.OpenDialog(LobbyDialogType.OutOfLife);
        g.StepSeconds(1f);

        Tap(g, GameObject.FindObjectOfType<RefillDialog>()!.refillAdBtn);

        Assert.Equal(1, g.Profile.HeartCount.Value);
        Assert.Equal(1, g.Log.Count("A life was given for an ad"));
        g.StepUntil(() => g.Active == ScenesManager.GAME_PLAY_SCENE, 1f);
        // Checked again after the scene change: entering the level does not spend the heart that
        // the ad gave.
        Assert.Equal(1, g.Profile.HeartCount.Value);
    }

    [Fact]
    public void With_infinite_lives_running_and_no_heart_left_the_play_button_starts_the_level()
    {
        using var g = Lobby();
        Spend(g, 5);
        g.Profile.AddPurchaseReward(new PurchaseReward { infiniteLifeHour = 1 });
        // Infinite time adds no hearts. The stock is still empty here, so only the infinite mode
        // can let the play button through.
        Assert.True(g.Profile.IsEmptyHeart);

        Tap(g, GameObject.FindObjectOfType<UILobby>()!.playBtn);

        Assert.Null(GameObject.FindObjectOfType<RefillDialog>());
        g.StepUntil(() => g.Active == ScenesManager.GAME_PLAY_SCENE, 1f);
    }

    [Fact]
    public void The_hearts_plus_with_a_full_stock_tells_so_and_its_play_button_starts_the_level()
    {
        using var g = Lobby();
        Tap(g, Panel().buyBtn!);
        g.StepSeconds(1f);
        var notice = GameObject.FindObjectOfType<LivesFullDialog>()!;
        Assert.NotNull(notice);
        Assert.Null(GameObject.FindObjectOfType<RefillDialog>());

        Tap(g, notice.playBtn!);

        g.StepUntil(() => g.Active == ScenesManager.GAME_PLAY_SCENE, 1f);
        Assert.Equal(5, g.Profile.HeartCount.Value);
    }

    [Fact]
    public void A_full_stock_is_not_sold_again()
    {
        using var g = Lobby();
        g.Profile.gold.Value = 5000;
        GameObject.FindObjectOfType<UILobbyDialog>()!.OpenDialog(LobbyDialogType.OutOfLife);
        g.StepSeconds(1f);
        var refill = GameObject.FindObjectOfType<RefillDialog>()!;
        Assert.Equal(HeartPanel.FULL_TEXT, refill.timeDisplayTxt.Value);

        // Both methods are called directly instead of through their buttons, so the refusal has to
        // be in the methods themselves. Neither may charge coins, close the dialog or start a
        // level.
        refill.RefillHeart();
        refill.Refill1Heart();

        Assert.Equal(5000, g.Profile.gold.Value);
        Assert.False(refill.IsClosing);
        Assert.Equal(ScenesManager.LOBBY_SCENE, g.Active);
    }

    [Fact]
    public void In_a_level_the_top_bars_plus_refills_for_coins_and_play_goes_on_and_short_of_coins_the_in_level_shop_opens()
    {
        using var f = new LevelFixture(3);
        var profile = f.Assets.userData;
        for (var i = 0; i < 3; i++) profile.ConsumeHeart();
        var manager = f.Manager;
        var panel = f.Screen.heartPanel;
        Assert.Equal(("2", "15:00"), (panel.heartCounterTxt.Value, panel.timeDisplayTxt.Value));

        // Less than the price of 1000, so this first attempt leads to the shop; the 1500 set
        // further down covers it and leaves 500.
        profile.gold.Value = 400;
        TapLevel(f, panel.buyBtn!);
        f.StepSeconds(1f);
        var refill = GameObject.FindObjectOfType<RefillDialog>()!;
        Assert.True(f.Input.isInputBlock);
        TapLevel(f, refill.refillBtn);
        f.StepSeconds(1f);
        Assert.NotNull(GameObject.FindObjectOfType<InGameShopDialog>());
        Assert.Equal(2, profile.HeartCount.Value);
        // The refill dialog stays open beneath the shop, which is why the same reference can be
        // pressed again once the shop has closed.
        GameObject.FindObjectOfType<InGameShopDialog>()!.Close();
        f.StepSeconds(1f);

        profile.gold.Value = 1500;
        TapLevel(f, refill.refillBtn);
        f.StepSeconds(1f);

        Assert.Equal(500, profile.gold.Value);
        Assert.Equal(("5", HeartPanel.FULL_TEXT), (panel.heartCounterTxt.Value, panel.timeDisplayTxt.Value));
        // The same, still living manager shows that the refill let the running level go on and did
        // not load it anew.
        Assert.Same(manager, f.Manager);
        Assert.False(manager.IsDestroyed);
        Assert.True(refill.IsDestroyed);
        Assert.False(f.Input.isInputBlock);
    }

    /// <summary>
    /// Starts a game on a fresh store and checks that startup ended in the lobby, since the tests
    /// depend on that. The store is filled before the game is built on it. The caller owns the
    /// result and must dispose it.
    /// </summary>
    private static StartedGame Lobby()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("First_Time_Key", 0);
        var g = new StartedGame(store);
        g.FinishStartup();
        Assert.Equal(ScenesManager.LOBBY_SCENE, g.Active);
        return g;
    }

    private static HeartPanel Panel() => GameObject.FindObjectOfType<HeartPanel>()!;

    private static void Spend(StartedGame g, int hearts)
    {
        // Each spend is asserted, so a test cannot go on with more hearts than it believes. The
        // first one also starts the 15-minute wait.
        for (var i = 0; i < hearts; i++) Assert.True(g.Profile.ConsumeHeart());
    }

    private static void Tap(StartedGame g, Component target) =>
        Press(g.Host, target, () => g.Step());

    private static void TapLevel(LevelFixture f, Component target) => Press(f.Host, target, () => f.Step());

    // A press and a release at the middle of the control, one frame each, through the scripted pointer.
    private static void Press(EngineHost host, Component target, Action step)
    {
        var pointer = (ScriptedInput)host.InputSource;
        // The centre is read once, before the press. A control still moving into place could be
        // missed, so callers let a dialog settle first.
        pointer.PointerPosition = target.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        pointer.PrimaryDown = true;
        step();
        pointer.PrimaryDown = false;
        step();
    }
}
