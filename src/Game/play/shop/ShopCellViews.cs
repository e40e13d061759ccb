/*
 * Fills the rows of the shop's list and answers their buttons. In the selling rows SetData hooks
 * the button up once, keeping the row's data first where it has any, and RefreshCellView paints
 * pictures, amounts and prices from what is held. A press runs Buy, which hands an offer and the
 * player's data to ShopPurchase.Take, in several rows with a callback that shows a ShopToast. The
 * free-coins row takes another path: Claim asks userData for the claim state, plays an ad if one
 * is due, and ClaimReward pays out and repaints. UI parts may be null, and absent ones are
 * skipped.
 */
using System.Globalization;
using CartonCafe.Engine;
using Lib.Scripts;
using Libs.Scripts;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace Main.Scripts.UIScript;

/// <summary>A header of the shop's list: a ribbon with the section's name. It has no behaviour.</summary>
public sealed class HeaderCellView : CellView
{
    public Text? titleTxt;
}

/// <summary>The remove-ads offer's row: its take button takes the offer.</summary>
public sealed class RemoveAdsCellView : CellView
{
    public UserDataSO? userData;
    public Button? buyBtn;
    public Text? priceTxt;
    /// <summary>
    /// Stays false while buyBtn is null, so a later SetData can still hook the button. Once true it
    /// stops repeated SetData calls from adding Buy again, which would take the offer several times
    /// per press.
    /// </summary>
    private bool _bound;

    public override void SetData(CustomScrollerData scrollerData)
    {
        base.SetData(scrollerData);
        if (_bound || buyBtn is null) return;
        _bound = true;
        buyBtn.OnClick += Buy;
    }

    public override void RefreshCellView()
    {
        if (priceTxt is not null) priceTxt.Value = Store.instance.PriceText(ShopCatalog.RemoveAdsOffer());
    }

    /// <summary>
    /// Passes no callback, so this row shows no toast of its own.
    /// </summary>
    public void Buy() => ShopPurchase.Take(ShopCatalog.RemoveAdsOffer(), userData);
}

/// <summary>The booster pack's row: its four boosters with their amounts, the clock to the next day and the take button.</summary>
public sealed class BoosterCellView : CellView
{
    public const int TOTAL_ELEMENT = 4;

    public UserDataSO? userData;
    public Image[] typeImgs = Array.Empty<Image>();
    public Text[] amountTxts = Array.Empty<Text>();
    public Text? clockTxt;
    public ShopSpritesSO shopSprites = ShopSpritesSO.Shared;
    public Button? buyBtn;
    public Text? priceTxt;
    public bool isInitialized;
    public BoosterScrollerData? boosterData;
    public float timeLeft;

    public override void SetData(CustomScrollerData scrollerData)
    {
        // Data of another type becomes null here, which RefreshCellView and Buy both check for. It
        // is stored before the base call so that anything run from there sees the new row's data.
        boosterData = scrollerData as BoosterScrollerData;
        base.SetData(scrollerData);
        if (isInitialized) return;
        isInitialized = true;
        if (buyBtn is not null) buyBtn.OnClick += Buy;
    }

    public override void RefreshCellView()
    {
        // The clock is set before the contents are checked, so it runs even when the pack's data
        // is missing or has the wrong count.
        timeLeft = (float)GameUtils.GetTimeDurationTillNextDay().TotalSeconds;
        ShowClock();
        // Anything but exactly four contents leaves the pictures, amounts and price as they were.
        if (boosterData?.dataItem.contents is not { Count: TOTAL_ELEMENT } contents) return;
        for (var i = 0; i < TOTAL_ELEMENT && i < typeImgs.Length && i < amountTxts.Length; i++)
        {
            // Booster pictures start at catalog type 2: type 2 takes sprite 0 and type 5 takes
            // sprite 3. A type outside the sprite array keeps the old picture, though its amount
            // is still written.
            var index = (int)contents[i].type - 2;
            if (index >= 0 && index < shopSprites.boosterSprites.Length) typeImgs[i].Sprite = shopSprites.boosterSprites[index];
            amountTxts[i].Value = string.Format(CultureInfo.InvariantCulture, "x{0}", contents[i].amount);
        }
        if (priceTxt is not null) priceTxt.Value = Store.instance.PriceText(ShopCatalog.BoosterPackOffer());
    }

    protected override void Update()
    {
        // Counts down locally between refreshes; only RefreshCellView reads the real time to the
        // next day again.
        timeLeft -= Time.DeltaTime;
        ShowClock();
    }

    private void ShowClock()
    {
        // Drawing goes on until half a second below zero; after that the last text stays until a
        // refresh reloads timeLeft.
        if (timeLeft > -0.5f && clockTxt is not null) clockTxt.Value = GameUtils.FormatTime(timeLeft, false);
    }

    public void Buy()
    {
        if (boosterData is null) return;
        // The offer is built around this row's own dataItem, so what is taken matches the contents
        // shown.
        ShopPurchase.Take(new ShopOffer(ShopCatalog.BOOSTER_PACK_ID, ShopOfferKind.BoosterPack, boosterData.dataItem), userData,
            () => ShopToast.Granted("the Booster Pack"));
    }
}

/// <summary>
/// One bundle's row, in one of three looks picked by its hours of infinite lives (1 → look 0, 3 → look 1, otherwise
/// look 2): look 0 is the best seller, with the animated chest; looks 1 and 2 show their still picture in a frame with a
/// ribbon. The six contents show their pictures and amounts.
/// </summary>
public sealed class BundleCellView : CellView
{
    public const int TOTAL_ELEMENT = 6;
    /// <summary>
    /// Indexed by look, like TITLE_TEXTS, and read without a bounds check, so both arrays need an
    /// entry for each value LookOf can return.
    /// </summary>
    public static readonly string[] TAG_TEXTS = { "Best\nSeller", "2x\nValue", "2x\nValue" };
    public static readonly string[] TITLE_TEXTS = { "Great Bundle", "First Bundle", "Second Bundle" };

    public UserDataSO? userData;
    public Image? contentImg;
    public Image? borderImg;
    public Image? tagImg;
    public Image? cardImg;
    public Image? titleBandImg;
    public Image[] typeImgs = Array.Empty<Image>();
    public Text[] amountTxts = Array.Empty<Text>();
    public Text? titleTxt;
    public Text? tagTxt;
    public GameObject? ribbonObject;
    public SkeletonGraphic? skeleton;
    public ShopSpritesSO shopSprites = ShopSpritesSO.Shared;
    public Button? buyBtn;
    public Text? priceTxt;
    public bool isInitialized;
    public NormalBundleScrollerData? bundleData;

    /// <summary>The look shown now (0 to 2).</summary>
    public int Look { get; private set; }

    /// <summary>The look of a bundle with <paramref name="lifeHours"/> hours of infinite lives.</summary>
    public static int LookOf(int lifeHours) => lifeHours switch { 1 => 0, 3 => 1, _ => 2 };

    public override void SetData(CustomScrollerData scrollerData)
    {
        bundleData = scrollerData as NormalBundleScrollerData;
        base.SetData(scrollerData);
        if (isInitialized) return;
        isInitialized = true;
        if (buyBtn is not null) buyBtn.OnClick += Buy;
    }

    public override void RefreshCellView()
    {
        // Without exactly six contents the whole repaint is skipped, and Look keeps its earlier
        // value.
        if (bundleData?.dataItem.contents is not { Count: TOTAL_ELEMENT } contents) return;
        for (var i = 0; i < TOTAL_ELEMENT && i < typeImgs.Length && i < amountTxts.Length; i++)
        {
            var type = (int)contents[i].type;
            // Here the catalog type is the sprite index itself, with no offset as in the booster
            // row.
            if (type >= 0 && type < shopSprites.rewardSprites.Length) typeImgs[i].Sprite = shopSprites.rewardSprites[type];
            // Lives are given in hours: an amount of 3 reads "3h" for Life and "x3" for the other
            // types.
            amountTxts[i].Value = string.Format(CultureInfo.InvariantCulture, contents[i].type == CatalogType.Life ? "{0}h" : "x{0}", contents[i].amount);
        }
        var h = LookOf(bundleData.dataItem.AmountOf(CatalogType.Life));
        Look = h;
        var animated = h == 0;
        skeleton?.GameObject.SetActive(animated);
        // Starts the idle loop only when nothing is playing, so a repaint of a running chest does
        // not jump back to the first frame.
        if (animated && skeleton is { Player: { IsPlaying: false } }) skeleton.Play(ChestSkeleton.IDLE, loop: true);
        contentImg?.GameObject.SetActive(!animated);
        if (borderImg is not null) borderImg.Enabled = !animated;
        ribbonObject?.SetActive(!animated);
        if (contentImg is not null && h < shopSprites.mainBundleContentSprites.Length) contentImg.Sprite = shopSprites.mainBundleContentSprites[h];
        // Colours come from the sprite set per look; with fewer entries than looks, the card keeps
        // the colours it has.
        if (h < shopSprites.frameSprites.Length)
        {
            var (face, edge, band) = shopSprites.frameSprites[h];
            if (borderImg is not null) borderImg.Color = edge;
            if (cardImg is not null)
            {
                cardImg.Color = face;
                cardImg.GradientBottom = face.Shade(0.95f);
                // With the border hidden in look 0 the card takes the neutral well edge; otherwise
                // its outline follows the border's colour.
                cardImg.OutlineColor = animated ? UiTheme.DialogWellEdge : edge.Shade(0.85f);
            }
            if (titleBandImg is not null) { titleBandImg.Color = band; titleBandImg.GradientBottom = band.Shade(0.88f); }
        }
        if (tagImg is not null && h < shopSprites.bundleTagSprites.Length) tagImg.Sprite = shopSprites.bundleTagSprites[h];
        if (tagTxt is not null) tagTxt.Value = TAG_TEXTS[h];
        if (titleTxt is not null) titleTxt.Value = TITLE_TEXTS[h];
        if (priceTxt is not null) priceTxt.Value = Store.instance.PriceText(ShopCatalog.BundleOffer(bundleData.dataItem));
    }

    public void Buy()
    {
        if (bundleData is null) return;
        var item = bundleData.dataItem;
        // Worked out at the press and captured by the callback, so the toast names the bundle that
        // was taken even if the row has been given other data by then. Three hours of lives give
        // "the First Bundle".
        var title = "the " + TITLE_TEXTS[LookOf(item.AmountOf(CatalogType.Life))];
        ShopPurchase.Take(ShopCatalog.BundleOffer(item), userData, () => ShopToast.Granted(title));
    }
}

/// <summary>The row of the six coin packs: each shows its heap and amount and has its own take button.</summary>
public sealed class CoinPackCellView : CellView
{
    public const int TOTAL_ELEMENT = 6;

    public UserDataSO? userData;
    public Text[] amountTxt = Array.Empty<Text>();
    public Image[] coinImgs = Array.Empty<Image>();
    public Button[] buyBtns = Array.Empty<Button>();
    public Text[] priceTxts = Array.Empty<Text>();
    public ShopSpritesSO shopSprites = ShopSpritesSO.Shared;
    public bool isInitialized;
    public CoinPacksScrollerData? coinPacksData;

    public override void SetData(CustomScrollerData scrollerData)
    {
        coinPacksData = scrollerData as CoinPacksScrollerData;
        base.SetData(scrollerData);
        // Hooking waits for the first data with at least one pack; until then isInitialized stays
        // false and a later SetData tries again.
        if (isInitialized || coinPacksData is not { items.Count: > 0 }) return;
        isInitialized = true;
        for (var i = 0; i < TOTAL_ELEMENT && i < buyBtns.Length; i++)
        {
            // Each handler needs its own copy, since the lambdas would otherwise share the loop's
            // i and all pass its final value.
            var pack = i;
            buyBtns[i].OnClick += () => Buy(pack);
        }
    }

    public override void RefreshCellView()
    {
        if (coinPacksData is null) return;
        // With fewer than six packs the remaining tiles keep what they showed before.
        for (var i = 0; i < TOTAL_ELEMENT && i < coinPacksData.items.Count; i++)
        {
            var item = coinPacksData.items[i];
            if (i < amountTxt.Length) amountTxt[i].Value = string.Format(CultureInfo.InvariantCulture, "x{0}", item.AmountOf(CatalogType.Coin));
            if (i < coinImgs.Length && i < shopSprites.coinPackSprites.Length) coinImgs[i].Sprite = shopSprites.coinPackSprites[i];
            if (i < priceTxts.Length) priceTxts[i].Value = Store.instance.PriceText(ShopCatalog.CoinPackOffer(item));
        }
    }

    /// <summary>Takes coin pack <paramref name="pack"/> (0 to 5).</summary>
    public void Buy(int pack)
    {
        // The buttons are hooked by position, not by pack count, so a press can arrive for a pack
        // that the current data does not hold.
        if (coinPacksData is null || pack < 0 || pack >= coinPacksData.items.Count)
        {
            Log.Warning($"RedFlag invalid index! No coin pack {pack}");
            return;
        }
        var item = coinPacksData.items[pack];
        ShopPurchase.Take(ShopCatalog.CoinPackOffer(item), userData,
            () => ShopToast.Granted(string.Format(CultureInfo.InvariantCulture, "{0} coins", item.AmountOf(CatalogType.Coin))));
    }
}

/// <summary>
/// The free-coins row: 25 coins, free for the first claim of the day's window and after a rewarded ad for the others,
/// "NOT AVAILABLE" once all are taken, and the clock to the next claim while one is cooling down.
/// </summary>
public sealed class FreeCoinCellView : CellView
{
    public const string AD_PLACEMENT = "shop_free_claim";
    public const string FREE_TEXT = "FREE";
    public const string NOT_AVAILABLE_TEXT = "NOT AVAILABLE";
    public const string REWARD_FORMAT = "{0} COINS";
    public const string TOAST_FORMAT = "You received {0} coins!";

    public UserDataSO? userData;
    public GameObject? adsObject;
    public Text? buttonTxt;
    public Button? buyBtn;
    public Text? rewardTxt;
    public bool isInitialized;
    public FreeCoinScrollerData? freeCoinData;
    public GameObject? clockGroup;
    public Text? timeTxt;
    /// <summary>
    /// Seconds to the next claim; zero or less means no countdown is running and Update does
    /// nothing.
    /// </summary>
    public float timeLeft;

    /// <summary>The claim as last shown.</summary>
    public ShopCoinClaimType ClaimType { get; private set; }

    public override void SetData(CustomScrollerData scrollerData)
    {
        freeCoinData = scrollerData as FreeCoinScrollerData;
        base.SetData(scrollerData);
        if (isInitialized) return;
        isInitialized = true;
        if (buyBtn is not null) buyBtn.OnClick += Claim;
    }

    public override void RefreshCellView()
    {
        if (userData is null) return;
        ClaimType = userData.GetShopClaimType();
        adsObject?.SetActive(ClaimType == ShopCoinClaimType.Ads);
        if (rewardTxt is not null) rewardTxt.Value = string.Format(CultureInfo.InvariantCulture, REWARD_FORMAT, GameConstant.SHOP_FREE_COIN);
        var available = ClaimType != ShopCoinClaimType.NotAvailable;
        if (buttonTxt is not null) buttonTxt.Value = available ? FREE_TEXT : NOT_AVAILABLE_TEXT;
        if (buyBtn is not null) buyBtn.Interactable = available;
        // A positive wait swaps the button for the clock, whatever the claim type; the button's
        // text and state are set all the same, ready for its return.
        timeLeft = userData.GetRestoreShopClaimTime();
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "RedFlag get restore claim time {0}", timeLeft));
        var waiting = timeLeft > 0f;
        clockGroup?.SetActive(waiting);
        buyBtn?.GameObject.SetActive(!waiting);
        ShowClock();
    }

    protected override void Update()
    {
        if (timeLeft <= 0f) return;
        timeLeft -= Time.DeltaTime;
        if (timeLeft <= 0f)
        {
            // Zeroed first so that the countdown stops even if the refresh returns early for lack
            // of userData. Otherwise the refresh reads the claim state and wait again and brings
            // the button back.
            timeLeft = 0f;
            RefreshCellView();
            return;
        }
        ShowClock();
    }

    private void ShowClock()
    {
        if (timeTxt is not null) timeTxt.Value = GameUtils.NewFormatTime(timeLeft);
    }

    /// <summary>The button: after a rewarded ad for an ad claim, at once for the free one, nothing when none is left.</summary>
    public void Claim()
    {
        if (userData is null) return;
        // Asks for the state again instead of using ClaimType, which may be out of date since the
        // last paint.
        switch (userData.GetShopClaimType())
        {
            case ShopCoinClaimType.Ads:
                AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
                ADBridge.instance.ShowRewarded(AD_PLACEMENT, ClaimReward, null);
                break;
            case ShopCoinClaimType.Free:
                AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
                ClaimReward();
                break;
        }
    }

    private void ClaimReward()
    {
        // Also serves as the ad's callback, so it can run when the row is already being destroyed.
        if (userData is null || IsDestroying) return;
        var before = userData.gold.Value;
        userData.AddShopFreeClaimReward();
        // Must follow the payout, so that the button, badge and clock show the state after this
        // claim; the ShopNoti objects are rechecked for the same reason.
        RefreshCellView();
        foreach (var noti in GameObject.FindObjectsOfType<ShopNoti>()) noti.CheckData();
        // The toast depends on the balance having grown: 100 to 125 shows it, while an unchanged
        // 100 shows nothing.
        if (userData.gold.Value > before)
            ShopToast.Show(string.Format(CultureInfo.InvariantCulture, TOAST_FORMAT, GameConstant.SHOP_FREE_COIN));
    }
}

/// <summary>The short message after a shop row's offer is taken.</summary>
public static class ShopToast
{
    public const string GRANTED_FORMAT = "You received {0}!";

    /// <summary>
    /// Takes only the thing received: "500 coins" becomes "You received 500 coins!". Complete
    /// sentences go straight to Show.
    /// </summary>
    public static void Granted(string what) => Show(string.Format(CultureInfo.InvariantCulture, GRANTED_FORMAT, what));

    /// <summary>Shows a message on the screen's toast, making the toast first where the screen has none.</summary>
    public static void Show(string message)
    {
        if (ToastUIScript.instance is null) ToastUIScript.Create();
        ToastUIScript.ShowToast(message);
    }
}
