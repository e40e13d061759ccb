/*
 * Drives ShopDialog without a lobby around it and checks the recycled row list, its scrolling and
 * jumps, the cell contents and the effect of purchases on the profile. Tests call Open, bring a
 * row into view with ShowRow where needed, fetch its view through Cell and tap its button. Row
 * numbers are positions in the ten-row list, so they shift down by one after the remove-ads row
 * when ads are off. The frozen clock and the RecordingAds instance are set up for each test,
 * because xUnit builds a new object per test. RecordingAds answers ad requests at once, so rewards
 * can be checked straight after a tap.
 */
using System.Numerics;
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Play;
using CartonCafe.Game.Tests.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Shop;

/// <summary>The shop on the headless host, played through the pointer: its rows, jumps, looks, the free coins and every offer taken.</summary>
public sealed class ShopTests : WidgetFixture, IDisposable
{
    /// <summary>
    /// 09:30 leaves 14.5 hours to midnight UTC, which the booster pack's countdown texts rely on.
    /// Changing this time changes those expected strings.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 6, 1, 9, 30, 0, DateTimeKind.Utc);
    private readonly IDisposable _clock = GameClock.Freeze(Morning);
    private readonly RecordingAds _ads = new();

    /// <summary>
    /// The ad facade is reached through a static instance, so it is replaced before the test body
    /// opens a shop. The new object starts with no requests and no remove-ads calls.
    /// </summary>
    public ShopTests() => ADBridge.instance = _ads;

    /// <summary>
    /// Listing IDisposable again on this class makes xUnit's call land here instead of in the base
    /// class. The fixture is therefore torn down only because base.Dispose is called explicitly,
    /// after the clock is released.
    /// </summary>
    void IDisposable.Dispose()
    {
        _clock.Dispose();
        base.Dispose();
    }

    private UserDataSO Profile => GameAssets.For(Host).userData;

    /// <summary>
    /// Builds a shop from the prefab for the level or for the lobby; the lobby page is placed under
    /// the canvas, the level one has no parent. The second of frames at the end lets the list lay
    /// out, and it counts in the countdown tests: 14.5 hours read 14 : 29 : 59 after it.
    /// </summary>
    private ShopDialog Open(bool inGame = true)
    {
        _ = Profile;
        var template = inGame ? ShopDialog.InGamePrefab : ShopDialog.LobbyPrefab;
        var shop = template.Instantiate(inGame ? null : Canvas.Transform).GetComponent<ShopDialog>()!;
        shop.Initialize(null);
        StepSeconds(1f);
        return shop;
    }

    private static ShopScrollerController List(ShopDialog shop) => shop.controller!;

    private static RecyclingList Scroller(ShopDialog shop) => shop.controller!.myScroller!;

    /// <summary>
    /// Works for a row that currently has a view. For a row scrolled out of sight GetView gives
    /// null and this throws, so lower rows need ShowRow first. A row showing another kind of cell
    /// fails on the cast.
    /// </summary>
    private static T Cell<T>(ShopDialog shop, int row) where T : CellView =>
        (T)Scroller(shop).GetView(row)!.GetComponent<ShopRowSlot>()!.Current!;

    /// <summary>Scrolls the list so that <paramref name="row"/> shows from its top, as a drag would leave it.</summary>
    private void ShowRow(ShopDialog shop, int row)
    {
        Scroller(shop).ScrollToRow(row);
        // The list gets two frames to hand views to the rows now in sight before Cell reads them.
        Step(2);
    }

    // ---- rows ----

    [Theory]
    [InlineData(false, 10, 2)]
    [InlineData(true, 9, 1)]
    public void The_rows_come_in_the_catalogue_order_with_their_heights_and_the_remove_ads_row_only_while_ads_are_on(bool noAds, int count, int boosterRow)
    {
        // The flag is set before Open, so the list is built with it. Changing it afterwards would
        // not by itself test the initial row set.
        ServiceData.noAds = noAds;
        var shop = Open();
        var data = List(shop).data;
        Assert.Equal(count, data.Count);
        Assert.Equal(count, Scroller(shop).RowCount);
        Assert.IsType<BoosterScrollerData>(data[boosterRow]);
        Assert.Equal(noAds, data.All(d => d is not RemoveAdsScrollerData));
        // A row's height is the distance from its top to the next row's top. For the last row this
        // asks for RowTop(count), one past the end, which must give the end of that row.
        var heights = Enumerable.Range(0, count).Select(i => Scroller(shop).RowTop(i + 1) - Scroller(shop).RowTop(i)).ToArray();
        // Without ads the 335-high row at index 1 drops out and the rest keep their order, so the
        // boosters move from row 2 to row 1.
        var expected = noAds
            ? new[] { 145f, 513f, 145f, 513f, 513f, 513f, 145f, 1423f, 252f }
            : new[] { 145f, 335f, 513f, 145f, 513f, 513f, 513f, 145f, 1423f, 252f };
        Assert.Equal(expected, heights);
        Assert.IsType<FreeCoinScrollerData>(data[^1]);
        // Counted from the end, the coin header is third to last in both lists: row 7 of ten, or
        // row 6 of nine.
        Assert.IsType<HeaderCoinScrollerData>(data[^3]);
        // The rows in sight hold their own kind of view.
        Assert.IsType<HeaderCellView>(Cell<CellView>(shop, 0));
        Assert.IsType<BoosterCellView>(Cell<CellView>(shop, boosterRow));
    }

    [Fact]
    public void Scrolling_the_whole_list_hands_few_views_from_row_to_row_each_showing_its_row_kind()
    {
        var shop = Open();
        var scroller = Scroller(shop);
        var data = List(shop).data;
        var content = scroller.ScrollRect.Content!;
        // Steps of 90 are smaller than the lowest row, 145 high, so no row can pass through the
        // view between two looks.
        for (var y = 0f; y <= scroller.ContentHeight; y += 90f)
        {
            content.AnchoredPosition = content.AnchoredPosition with { Y = y };
            Step();
            for (var i = 0; i < data.Count; i++)
            {
                if (scroller.GetView(i) is not { } view) continue;
                var cell = view.GetComponent<ShopRowSlot>()!.Current!;
                // A recycled view that kept the data of its former row would fail here, since the
                // very same data object is required, not an equal one.
                Assert.Same(data[i], cell.data);
                Assert.True(cell.GameObject.ActiveInHierarchy);
            }
        }
        Assert.InRange(scroller.CreatedViewCount, 2, 8); // the rows that fit in the view and one more, never all ten
        // A row that is not there shows the remove-ads template; any other row kind is a header's height.
        Assert.Same(List(shop).removeAdsCellViewPrefab, List(shop).TemplateFor(99));
        Assert.Equal(ShopScrollerController.HEADER_HEIGHT, List(shop).GetCellViewSize(scroller, 99));
    }

    [Theory]
    [InlineData(ShopArea.Bundle, 3, 0.1f)]
    [InlineData(ShopArea.Coin, 7, 0.1f)]
    [InlineData(ShopArea.FreeClaim, 9, 0.7f)]
    public void Every_jump_glides_out_quad_for_half_a_second_and_lands_on_its_row(ShopArea area, int row, float at)
    {
        var shop = Open();
        var scroller = Scroller(shop);
        var content = scroller.ScrollRect.Content!;
        var view = scroller.ScrollRect.ViewRect.Rect.Height;
        var end = scroller.ContentHeight - view;
        // The row's top should land the fraction "at" of the view height below the view's top. If
        // row 3 starts at 993 and the view is 1000 high, 0.1 gives 993 - 100 = 893. The clamp
        // keeps the target within the scrollable range, so a row near the end may stop lower in
        // the view.
        var want = Math.Clamp(scroller.RowTop(row) - at * view, 0f, end);
        Assert.Equal(0f, content.AnchoredPosition.Y);

        shop.JumpTo(area);
        Assert.Equal(area, shop.currentArea);
        Step();
        Assert.Equal(row, List(shop).JumpTarget);
        StepSeconds(0.25f);
        // Out-quad: three quarters of the way at half the time.
        Assert.InRange(content.AnchoredPosition.Y / want, 0.7f, 0.8f);
        // Together with the quarter second above this makes 0.6 seconds, past the half second the
        // glide takes.
        StepSeconds(0.35f);
        Assert.Equal(want, content.AnchoredPosition.Y, 1);
        Assert.NotNull(scroller.GetView(row));
        // The alignment can be checked only when the target was not cut off at the end of the
        // list.
        if (want < end) Assert.Equal(at * view, scroller.RowTop(row) - content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Arbitrary_jumps_nowhere_and_a_drag_takes_over_from_a_jump()
    {
        var shop = Open();
        var content = Scroller(shop).ScrollRect.Content!;
        shop.JumpTo(ShopArea.Arbitrary);
        StepSeconds(0.6f);
        Assert.Equal(0f, content.AnchoredPosition.Y);

        shop.JumpTo(ShopArea.Coin);
        // The press comes 0.1 seconds into a half-second glide, so the jump is still running when
        // the drag begins.
        StepSeconds(0.1f);
        var p = CenterOf(Scroller(shop).ScrollRect);
        Down(p);
        for (var i = 1; i <= 6; i++) { Pointer.PointerPosition = p + new Vector2(0, -10f * i); Step(); }
        var held = content.AnchoredPosition.Y;
        // The finger stays down and still for long enough that the interrupted jump would have
        // finished. Any movement here would mean the glide was still pulling at the content.
        StepSeconds(0.5f);
        Assert.Equal(held, content.AnchoredPosition.Y, 1);
        Up(Pointer.PointerPosition);
    }

    // ---- scrolling ----

    [Fact]
    public void The_wheel_glides_the_list_and_a_drag_moves_it_with_the_finger()
    {
        var shop = Open();
        var scroll = Scroller(shop).ScrollRect;
        var content = scroll.Content!;
        // The pointer is put over the list first, so that the wheel input has the list as its
        // target.
        Pointer.PointerPosition = CenterOf(scroll);
        Step();
        Pointer.WheelNextFrame = -2f; // two notches towards the player
        Step();
        var first = content.AnchoredPosition.Y;
        Assert.InRange(first, 1f, 2f * scroll.ScrollSensitivity - 1f); // on its way, not there at once
        StepSeconds(1f);
        Assert.Equal(2f * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 1);

        // A drag up by 100 screen pixels moves the content up with the finger (less the few pixels before a drag starts).
        var scale = scroll.ViewRect.ScreenRect.Height / scroll.ViewRect.Rect.Height;
        // The scale is screen pixels per canvas unit. At a scale of 0.5, a drag of 100 pixels is
        // 200 units, and the lower bound of 80 pixels, or 160 units, allows for the part lost
        // before the drag starts.
        var start = content.AnchoredPosition.Y;
        var p = CenterOf(scroll);
        Down(p);
        for (var i = 1; i <= 10; i++) { Pointer.PointerPosition = p + new Vector2(0, 10f * i); Step(); }
        Assert.InRange(content.AnchoredPosition.Y - start, 80f / scale, 100f / scale + 0.5f);
        Up(Pointer.PointerPosition);

        // The wheel never goes past the end.
        Pointer.WheelNextFrame = -400f;
        Step();
        StepSeconds(2f);
        Assert.Equal(Scroller(shop).ContentHeight - scroll.ViewRect.Rect.Height, content.AnchoredPosition.Y, 1);
    }

    // ---- looks ----

    [Theory]
    [InlineData(4, 0, "Best\nSeller", "Great Bundle", new[] { "x5000", "1h", "x5", "x5", "x5", "x5" })]
    [InlineData(5, 1, "2x\nValue", "First Bundle", new[] { "x8000", "3h", "x10", "x10", "x10", "x10" })]
    [InlineData(6, 2, "2x\nValue", "Second Bundle", new[] { "x12000", "6h", "x15", "x15", "x15", "x15" })]
    public void Each_bundle_shows_its_look_texts_and_contents(int row, int look, string tag, string title, string[] amounts)
    {
        var shop = Open();
        ShowRow(shop, row);
        var cell = Cell<BundleCellView>(shop, row);
        Assert.Equal(look, cell.Look);
        Assert.Equal(tag, cell.tagTxt!.Value);
        Assert.Equal(title, cell.titleTxt!.Value);
        Assert.Equal(amounts, cell.amountTxts.Select(t => t.Value).ToArray());
        var sprites = ShopSpritesSO.Shared;
        // The amounts and the pictures run in parallel over six slots: coins, hours of endless
        // lives, then the four boosters.
        Assert.Equal(new[] { sprites.rewardSprites[0], sprites.rewardSprites[1], sprites.rewardSprites[2], sprites.rewardSprites[3], sprites.rewardSprites[4], sprites.rewardSprites[5] },
            cell.typeImgs.Select(i => i.Sprite).ToArray());
        // Look 0 shows an animated skeleton in place of the still picture, border and ribbon that
        // looks 1 and 2 use. Its still picture is hidden but must have its sprite set all the
        // same, as the last assertion checks.
        Assert.Equal(look == 0, cell.skeleton!.GameObject.ActiveSelf);
        Assert.Equal(look != 0, cell.contentImg!.GameObject.ActiveSelf);
        Assert.Equal(look != 0, cell.borderImg!.Enabled);
        Assert.Equal(look != 0, cell.ribbonObject!.ActiveSelf);
        Assert.Same(sprites.bundleTagSprites[look], cell.tagImg!.Sprite);
        Assert.Same(sprites.mainBundleContentSprites[look], cell.contentImg.Sprite);
    }

    [Fact]
    public void The_booster_pack_shows_its_four_boosters_and_counts_down_to_the_next_day()
    {
        var shop = Open();
        var cell = Cell<BoosterCellView>(shop, 2);
        Assert.Equal(new[] { "x10", "x10", "x10", "x10" }, cell.amountTxts.Select(t => t.Value).ToArray());
        Assert.Equal(Enumerable.Range(0, 4).Select(i => ShopSpritesSO.Shared.boosterSprites[i]).ToArray(), cell.typeImgs.Select(i => i.Sprite).ToArray());
        // 9:30 UTC: 14.5 hours to midnight (the open took a second of frames).
        Assert.Equal("14 : 29 : 59", cell.clockTxt!.Value);
        // The text must follow the stepped frames: two more seconds take it from 59 to 57.
        StepSeconds(2f);
        Assert.Equal("14 : 29 : 57", cell.clockTxt.Value);
    }

    [Fact]
    public void The_free_coins_go_from_free_to_the_clock_to_an_ad_claim_and_to_not_available()
    {
        var shop = Open();
        ShowRow(shop, 9);
        var cell = Cell<FreeCoinCellView>(shop, 9);
        Assert.Equal(ShopCoinClaimType.Free, cell.ClaimType);
        Assert.Equal("FREE", cell.buttonTxt!.Value);
        Assert.Equal("25 COINS", cell.rewardTxt!.Value);
        Assert.False(cell.adsObject!.ActiveSelf);
        Assert.False(cell.clockGroup!.ActiveSelf);
        Assert.True(cell.buyBtn!.Interactable);

        var gold = Profile.gold.Value;
        Tap(cell.buyBtn);
        Assert.Equal(gold + 25, Profile.gold.Value);
        Assert.Empty(_ads.Requests);
        Assert.True(cell.clockGroup.ActiveSelf);
        Assert.False(cell.buyBtn.GameObject.ActiveSelf);
        // 900 seconds are the 15 minutes between claims, less the one or two frames that the tap
        // itself may take.
        Assert.InRange(cell.timeLeft, 900f - 2f * Dt, 900f);
        StepSeconds(1f);
        // One second and the frames of the tap leave a little under 899 seconds, which shows as
        // 14m 58s because the fraction is cut off.
        Assert.Equal("14m 58s", cell.timeTxt!.Value);

        // A quarter of an hour later (the app back in front) the next claim is open, after an ad.
        GameClock.Advance(TimeSpan.FromMinutes(15));
        // The cell re-reads the clock when the window regains focus. A step after each change lets
        // the loss and the return be seen in separate frames.
        Window.IsFocused = false;
        Step();
        Window.IsFocused = true;
        Step();
        Assert.Equal(ShopCoinClaimType.Ads, cell.ClaimType);
        Assert.True(cell.adsObject.ActiveSelf);
        Assert.True(cell.buyBtn.GameObject.ActiveSelf);
        Assert.Equal("FREE", cell.buttonTxt.Value);
        _ads.Answer = AdAnswer.Decline;
        Tap(cell.buyBtn);
        // The declined ad is still recorded as a request, but it must neither pay coins nor use up
        // the claim: the next tap on the same button pays.
        Assert.Equal(new[] { "rewarded shop_free_claim" }, _ads.Requests);
        Assert.Equal(gold + 25, Profile.gold.Value);
        _ads.Answer = AdAnswer.Pay;
        Tap(cell.buyBtn);
        Assert.Equal(gold + 50, Profile.gold.Value);
        Assert.InRange(cell.timeLeft, 15 * 60f - 2f * Dt, 15 * 60f);

        // With every claim of the window taken the button says so, greyed, behind the clock to the next window.
        Profile.shopCoinUserData.Init();
        // Zero stands for no claims left here. It is written after Init, so that Init cannot
        // overwrite it, and DisplayShopItems then rebuilds the rows, which is why the cell is
        // fetched again.
        PlayerPrefs.SetInt(ShopFreeCoinUserData.CLAIM_COUNT_KEY, 0);
        shop.DisplayShopItems();
        ShowRow(shop, 9);
        cell = Cell<FreeCoinCellView>(shop, 9);
        Assert.Equal(ShopCoinClaimType.NotAvailable, cell.ClaimType);
        Assert.Equal("NOT AVAILABLE", cell.buttonTxt!.Value);
        Assert.False(cell.buyBtn!.Interactable);
        Assert.True(cell.clockGroup!.ActiveSelf);
        Assert.Equal("23h 44m", cell.timeTxt!.Value); // the window opened a quarter of an hour ago
    }

    // ---- taking offers ----

    public static IEnumerable<object[]> Offers()
    {
        // The values are the row, the index of the coin pack in that row, and the expected gain.
        // An index of -1 marks a row with a single buy button; the six coin packs share row 8.
        yield return new object[] { 2, -1, new PurchaseReward { reroll = 10, hammer = 10, rocket = 10, swap = 10 } };
        yield return new object[] { 4, -1, new PurchaseReward { coin = 5000, infiniteLifeHour = 1, reroll = 5, hammer = 5, rocket = 5, swap = 5 } };
        yield return new object[] { 5, -1, new PurchaseReward { coin = 8000, infiniteLifeHour = 3, reroll = 10, hammer = 10, rocket = 10, swap = 10 } };
        yield return new object[] { 6, -1, new PurchaseReward { coin = 12000, infiniteLifeHour = 6, reroll = 15, hammer = 15, rocket = 15, swap = 15 } };
        var coins = new[] { 1000, 3500, 7000, 16000, 34000, 90000 };
        for (var i = 0; i < coins.Length; i++) yield return new object[] { 8, i, new PurchaseReward { coin = coins[i] } };
    }

    [Theory]
    [MemberData(nameof(Offers))]
    public void Taking_an_offer_adds_exactly_its_catalogue_contents(int row, int pack, PurchaseReward expected)
    {
        var shop = Open();
        var p = Profile;
        ShowRow(shop, row);
        Button button;
        if (pack < 0) button = Cell<CellView>(shop, row) switch { BoosterCellView b => b.buyBtn!, BundleCellView b => b.buyBtn!, _ => throw new InvalidOperationException() };
        else
        {
            button = Cell<CoinPackCellView>(shop, row).buyBtns[pack];
            // The lower packs are brought into sight by scrolling the content on.
            var content = Scroller(shop).ScrollRect.Content!;
            // The packs stand two abreast, so pack / 2 is their line and each line needs 480 more
            // units of scrolling: packs 0 and 1 need none, pack 5 needs 960.
            content.AnchoredPosition += new Vector2(0, 480f * (pack / 2));
            Step(2);
        }
        int Boost(int i) => p.GetBoosterAtIndex(i).Value;
        var before = (p.gold.Value, Boost(0), Boost(1), Boost(2), Boost(3));
        // The player must start without endless lives, or the time left after the purchase would
        // not equal the offer's own hours.
        Assert.False(p.IsInInfiniteLifeMode);

        Tap(button);

        Assert.Equal((before.Item1 + expected.coin, before.Item2 + expected.reroll, before.Item3 + expected.hammer, before.Item4 + expected.rocket, before.Item5 + expected.swap),
            (p.gold.Value, Boost(0), Boost(1), Boost(2), Boost(3)));
        // A three-hour bundle must leave 10800 seconds, compared to the whole second; offers
        // without hours must leave zero.
        Assert.Equal(expected.infiniteLifeHour * 3600f, p.GetInfiniteLifeTime(), 0);
        Assert.False(ServiceData.noAds);
        Assert.Equal(0, _ads.RemoveAdsCalls);
    }

    [Fact]
    public void The_remove_ads_offer_switches_the_ads_off_hides_the_banner_and_takes_its_row_out()
    {
        var shop = Open();
        // The banner is put up first, since otherwise its absence after the purchase would prove
        // nothing.
        _ads.ShowBanner();
        Assert.True(_ads.IsBannerShowing);
        var gold = Profile.gold.Value;
        Tap(Cell<RemoveAdsCellView>(shop, 1).buyBtn!);
        Assert.True(ServiceData.noAds);
        Assert.Equal(1, _ads.RemoveAdsCalls);
        Assert.False(_ads.IsBannerShowing);
        Assert.Equal(gold, Profile.gold.Value);
        Assert.Equal(9, List(shop).data.Count);
        // The data is already one row shorter; the two frames let the views catch up before row 1
        // is read as the booster pack.
        Step(2);
        Assert.IsType<BoosterCellView>(Cell<CellView>(shop, 1));
    }

    // ---- closing ----

    [Fact]
    public void The_level_shop_runs_its_close_action_once_when_its_cross_is_tapped_and_the_lobby_shop_runs_none()
    {
        var inGame = Open();
        var runs = 0;
        inGame.RegisterOnCloseAction(() => runs++);
        Tap(inGame.closeBtn!);
        Assert.Equal(1, runs);
        // Closing again while the shop is already on its way out must not run the action a second
        // time.
        inGame.Close();
        StepSeconds(1f);
        Assert.Equal(1, runs);
        Assert.False(inGame.Exists());

        var lobby = Open(inGame: false);
        var lobbyRuns = 0;
        lobby.RegisterOnCloseAction(() => lobbyRuns++);
        lobby.Close();
        StepSeconds(1f);
        Assert.Equal(0, lobbyRuns);
        Assert.True(lobby.Exists()); // the lobby keeps its page for the next visit
    }
}

/// <summary>The scripted ad facade that also counts the remove-ads calls and shows a banner on demand.</summary>
internal sealed class RecordingAds : ADBridge
{
    public AdAnswer Answer { get; set; } = AdAnswer.Pay;
    public List<string> Requests { get; } = new();
    public int RemoveAdsCalls { get; private set; }

    public override void ShowBanner() => IsBannerShowing = true;

    /// <summary>
    /// The answer comes inside the call and not in a later frame. Pay runs onCompleted, anything
    /// else runs onFailed, and the request is recorded in both cases.
    /// </summary>
    public override void ShowRewarded(string placement, Action? onCompleted, Action? onFailed)
    {
        Requests.Add("rewarded " + placement);
        if (Answer == AdAnswer.Pay) onCompleted?.Invoke();
        else onFailed?.Invoke();
    }

    /// <summary>
    /// Counting is added on top of the base handling, which must still run for the facade to treat
    /// the ads as removed.
    /// </summary>
    public override void OnRemoveAds()
    {
        RemoveAdsCalls++;
        base.OnRemoveAds();
    }
}
