/*
 * Runs two lobby offers, the thank-you dialog they share, and the small animations they show. Each
 * dialog has a static Prefab whose builder lays out the panel and stores the buttons, labels and
 * pictures in the dialog's fields; Start then wires the buttons and replaces placeholder text,
 * skipping any button or label that is null. Both offers buy through ShopPurchase.Take, and the
 * callback given to it opens PurchaseSuccessDialog before closing the offer. StarterPackDialog
 * also counts down two timers in Update, one for the gift's bounce and one for the clock. Spin and
 * StarterPackSkeleton supply the turning rays and the gift's clip.
 */
using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace Main.Scripts.UIScript;

/// <summary>
/// The lobby's remove-ads offer: no banners and no breaks between levels. Taking it switches the ads off, opens the
/// confirmation, takes the offer's icon out of the lobby and its row out of an open shop, and closes.
/// </summary>
public sealed class NoAdsDialog : UIDialog
{
    public UserDataSO? userData;
    public Button? buyBtn;
    public Text? priceTxt;
    /// <summary>
    /// The picture that HideDialog switches off; null leaves nothing to hide.
    /// </summary>
    public GameObject? titleObject;

    protected override void Start()
    {
        base.Start();
        if (buyBtn is not null) buyBtn.OnClick += Buy;
        // The button is built with LocalStore.PRICE_TEXT; the store's price for this same offer
        // replaces it here.
        if (priceTxt is not null) priceTxt.Value = Store.instance.PriceText(ShopCatalog.RemoveAdsOffer());
    }

    /// <summary>
    /// The price label and the purchase both ask ShopCatalog for the offer, so a change there
    /// reaches both. Confirmation and closing sit in the callback, so they happen only when Take
    /// invokes it, not on the press itself.
    /// </summary>
    public void Buy() => ShopPurchase.Take(ShopCatalog.RemoveAdsOffer(), userData, () =>
    {
        // Opened before Close, so the confirmation is handed this dialog's manager while the offer
        // is still open.
        PurchaseSuccessDialog.Open(DialogManager);
        Close();
    });

    public override void HideDialog()
    {
        base.HideDialog();
        // The picture goes at once instead of fading with the panel.
        titleObject?.SetActive(false);
    }

    public static readonly Template Prefab = DialogBuilder.Create<NoAdsDialog>("NoAdsDialog",
        new DialogStyle { Title = "No Ads", PanelSize = new Vector2(900f, 1080f) }, (d, ui) =>
        {
            d.userData = GameAssets.Current.userData;
            var glow = UiBuilder.Image("Glow", ui.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 210f), new Vector2(460f), UiTheme.Gold.WithAlpha(0.55f), 0f, Icons.Glow);
            // The decorations are taken out of hit testing so that they cannot catch a press.
            glow.RaycastTarget = false;
            var rays = UiBuilder.Image("Rays", ui.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 210f), new Vector2(560f), UiTheme.Orange.WithAlpha(0.7f), 0f, Icons.Rays);
            rays.RaycastTarget = false;
            var pic = UiBuilder.Image("Picture", ui.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 210f), new Vector2(300f), Color.White, 0f, LobbyArt.NoAds);
            pic.RaycastTarget = false;
            // Only the picture is kept, so the glow and rays behind it stay with the panel when
            // the dialog hides.
            d.titleObject = ui.Pop(pic).GameObject;
            var well = ui.Row("Perks", new Vector2(0, -110f), new Vector2(720f, 230f));
            ui.Pop(well);
            var perks = UiTheme.MakeLabel("PerksText", well.Transform, "No banners in levels\nNo breaks between levels\nRewarded ads only when you ask",
                Vector2.Zero, new Vector2(660f, 200f), 44f, TextAlignment.MiddleCenter, UiTheme.Body);
            perks.Wrap = true;
            perks.LineSpacing = 1.15f;
            d.buyBtn = ui.Pop(ui.Button("BuyButton", LocalStore.PRICE_TEXT, new Vector2(0, -330f), new Vector2(440f, 140f), UiTheme.Green, UiTheme.GreenEdge));
            // Relies on the button's child path Face, then Label. Renaming either child breaks
            // this lookup while the template is being built.
            d.priceTxt = d.buyBtn.Transform.Find("Face")!.Find("Label")!.GameObject.GetComponent<Text>();
        });
}

/// <summary>
/// The lobby's starter pack: coins, an hour of infinite lives and three of each booster, with the clock to the end of
/// the day. Its gift bounces ("action") every 4 to 6 s. Taking it opens the confirmation, marks the pack as taken, takes
/// its icon out of the lobby and closes.
/// </summary>
public sealed class StarterPackDialog : UIDialog
{
    public const float MIN_ACTION_GAP = 4f;
    public const float MAX_ACTION_GAP = 6f;

    public UserDataSO? userData;
    public Button? buyBtn;
    public Text? priceTxt;
    public Text? clockTxt;
    public SkeletonGraphic? skeleton;
    public GameObject? titleSkeleton;
    /// <summary>
    /// One label per item of the pack, in the order of its contents; Start fills them by index.
    /// </summary>
    public Text[] amountTxts = Array.Empty<Text>();
    /// <summary>
    /// Seconds to the gift's next bounce. It starts at 0, so the first Update plays the action
    /// straight away.
    /// </summary>
    public float counter;
    /// <summary>
    /// Seconds left on the clock. Start reads it once from GameUtils and Update then counts it down
    /// by frame time, without reading the time of day again.
    /// </summary>
    public float timeLeft;

    /// <summary>How many times the gift has played "action" (for the pictures and tests).</summary>
    public int ActionCount { get; private set; }

    protected override void Start()
    {
        base.Start();
        if (buyBtn is not null) buyBtn.OnClick += Buy;
        if (priceTxt is not null) priceTxt.Value = Store.instance.PriceText(ShopCatalog.StarterPackOffer());
        timeLeft = (float)GameUtils.GetTimeDurationTillNextDay().TotalSeconds;
        ShowClock();
        var item = ShopCatalog.StarterPack();
        // Labels and contents are paired by index, and the loop stops at the shorter of the two. A
        // Life amount is written in hours, so 1 reads "1h"; other amounts are counts, so 3 reads
        // "x3".
        for (var i = 0; i < amountTxts.Length && i < item.contents.Count; i++)
            amountTxts[i].Value = string.Format(CultureInfo.InvariantCulture, item.contents[i].type == CatalogType.Life ? "{0}h" : "x{0}", item.contents[i].amount);
    }

    protected override void Update()
    {
        counter -= Time.DeltaTime;
        if (counter <= 0f)
        {
            // The gap is the minimum plus a random share of the 2 s range: a draw of 0.5 gives 4 +
            // 0.5 * 2 = 5 s. The counter is set afresh, so the small overshoot below zero is not
            // carried into the next gap.
            counter = MIN_ACTION_GAP + (float)Host.Random.NextDouble() * (MAX_ACTION_GAP - MIN_ACTION_GAP);
            // A missing skeleton or a refused Play is not counted, yet the next gap has already
            // begun, so the retry comes 4 to 6 s later.
            if (skeleton?.Play(StarterPackSkeleton.ACTION) == true) ActionCount++;
        }
        timeLeft -= Time.DeltaTime;
        ShowClock();
    }

    private void ShowClock()
    {
        // Writing goes on until half a second past zero, then stops, so the last text stays on
        // show instead of running into negative time.
        if (timeLeft > -0.5f && clockTxt is not null) clockTxt.Value = GameUtils.FormatTime(timeLeft, false);
    }

    public void Buy() => ShopPurchase.Take(ShopCatalog.StarterPackOffer(), userData, () =>
    {
        PurchaseSuccessDialog.Open(DialogManager);
        Close();
    });

    public override void HideDialog()
    {
        base.HideDialog();
        // The gift and the burst behind it are separate objects under the body, so each has to be
        // switched off by itself.
        skeleton?.GameObject.SetActive(false);
        titleSkeleton?.SetActive(false);
    }

    public static readonly Template Prefab = DialogBuilder.Create<StarterPackDialog>("StarterPackDialog",
        new DialogStyle { Title = "Starter Pack", PanelSize = new Vector2(920f, 1240f), RibbonColor = UiTheme.Purple, RibbonEdgeColor = UiTheme.Purple.Shade(0.72f) },
        (d, ui) =>
        {
            d.userData = GameAssets.Current.userData;
            var burst = UiBuilder.Rect("TitleBurst", ui.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 300f), new Vector2(520f));
            var rays = UiBuilder.Image("Rays", burst.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, UiTheme.Orange.WithAlpha(0.9f), 0f, Icons.Rays);
            rays.RaycastTarget = false;
            // The spin is on the burst, so the rays and the glow added under it turn together, a
            // full turn in about 26 s; the minus sign reverses the direction. The gift is a
            // sibling of the burst and does not turn with it.
            burst.GameObject.AddComponent<Spin>().degreesPerSecond = -14f;
            var glow = UiBuilder.Image("Glow", burst.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(420f), UiTheme.Gold.WithAlpha(0.6f), 0f, Icons.Glow);
            glow.RaycastTarget = false;
            d.titleSkeleton = burst.GameObject;
            var giftRect = UiBuilder.Rect("Gift", ui.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 290f), new Vector2(320f));
            d.skeleton = giftRect.GameObject.AddComponent<SkeletonGraphic>();
            d.skeleton.Skeleton = StarterPackSkeleton.Build();
            ui.Pop(giftRect);

            var item = ShopCatalog.StarterPack();
            var sprites = ShopSpritesSO.Shared;
            var texts = new List<Text>();
            for (var i = 0; i < item.contents.Count; i++)
            {
                // Tiles fill rows of three from the left. Item 4 gets column 1 and row 1, which
                // puts it at x = -250 + 250 = 0 and y = 30 - 190 = -160.
                var col = i % 3;
                var row = i / 3;
                var tile = ui.Row($"Item{i}", new Vector2(-250f + col * 250f, 30f - row * 190f), new Vector2(226f, 170f));
                ui.Pop(tile);
                // The sprite is picked by the numeric value of the item's type, so rewardSprites
                // must keep the order of CatalogType and have an entry for each type in the pack.
                var icon = UiBuilder.Image("Icon", tile.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 20f), new Vector2(104f), Color.White, 0f,
                    sprites.rewardSprites[(int)item.contents[i].type]);
                icon.PreserveAspect = true;
                icon.RaycastTarget = false;
                var t = UiBuilder.Text("Amount", tile.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -52f), new Vector2(200f, 54f), "", 44f, Color.White);
                t.OutlineColor = ShopCells.Amount;
                t.OutlineWidth = 6f;
                t.AutoShrink = true;
                // Added in contents order, which is the pairing Start depends on when it writes
                // the amounts.
                texts.Add(t);
            }
            d.amountTxts = texts.ToArray();
            var clockWell = UiBuilder.Image("ClockWell", ui.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -370f), new Vector2(440f, 76f), UiTheme.Title.WithAlpha(0.1f), 38f);
            clockWell.RaycastTarget = false;
            var clockIcon = UiBuilder.Rect("ClockIcon", clockWell.Transform, Anchors.Left, Anchors.Left, new Vector2(44f, 0), new Vector2(48f)).GameObject.AddComponent<ClockGlyph>();
            clockIcon.Color = UiTheme.Title;
            // Left empty here; Start shows the first time through ShowClock.
            d.clockTxt = UiTheme.MakeLabel("Clock", clockWell.Transform, "", new Vector2(26f, 0), new Vector2(330f, 60f), 42f, TextAlignment.MiddleCenter, UiTheme.Title);
            d.buyBtn = ui.Pop(ui.Button("BuyButton", LocalStore.PRICE_TEXT, new Vector2(0, -490f), new Vector2(440f, 140f), UiTheme.Green, UiTheme.GreenEdge));
            d.priceTxt = d.buyBtn.Transform.Find("Face")!.Find("Label")!.GameObject.GetComponent<Text>();
        });
}

/// <summary>The confirmation after a lobby offer is taken: a thank-you with a star; its OK button closes it.</summary>
public sealed class PurchaseSuccessDialog : UIDialog
{
    public const string MESSAGE = "Your purchase is complete.\nEnjoy!";

    public Button? okBtn;
    public float titleScaleDuration = 0.2f;
    public RectTransform? titleRect;

    protected override void Start()
    {
        base.Start();
        if (okBtn is not null) okBtn.OnClick += Close;
        if (titleRect is not null)
        {
            // The title starts at 0.3 of its size and grows to full size, with OutBack carrying it
            // slightly past 1 before it settles.
            titleRect.Transform.LocalScale = new Vector3(0.3f);
            titleRect.Transform.TweenScale(1f, titleScaleDuration).SetEase(Ease.OutBack).SetLink(GameObject);
        }
    }

    /// <summary>Opens the confirmation through the lobby's manager (index 11), or on its own where there is none.</summary>
    public static void Open(IDialogManager? manager)
    {
        // The list must hold at least 12 entries for index 11 to exist, and that entry must be
        // filled. A null manager, another kind of manager or a shorter list falls through to the
        // direct way below.
        if (manager is DialogManagerBase m && m.prefabs.Count > (int)LobbyDialogType.PurchaseSuccess && m.prefabs[(int)LobbyDialogType.PurchaseSuccess] is not null)
        {
            m.OpenDialog((int)LobbyDialogType.PurchaseSuccess);
            return;
        }
        // Made straight from the template and given the manager, which may be null here.
        Prefab.Instantiate().GetComponent<PurchaseSuccessDialog>()?.Initialize(manager);
    }

    public static readonly Template Prefab = DialogBuilder.Create<PurchaseSuccessDialog>("PurchaseSuccessDialog",
        new DialogStyle { Title = "Thank You!", PanelSize = new Vector2(820f, 800f), RibbonColor = UiTheme.Green, RibbonEdgeColor = UiTheme.GreenEdge,
            SortOrder = DialogBuilder.SORT_ORDER + 10 }, (d, ui) =>
        {
            // Null when the style yields no title, in which case Start skips the scaling.
            d.titleRect = ui.Title?.RectTransform;
            var glow = UiBuilder.Image("Glow", ui.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 130f), new Vector2(360f), UiTheme.Gold.WithAlpha(0.6f), 0f, Icons.Glow);
            glow.RaycastTarget = false;
            var star = UiBuilder.Image("Star", ui.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 130f), new Vector2(220f), Color.White, 0f, Icons.Star);
            star.RaycastTarget = false;
            ui.Pop(star);
            var msg = ui.Label("Message", MESSAGE, new Vector2(0, -70f), new Vector2(660f, 140f), 50f, UiTheme.Body);
            msg.Wrap = true;
            d.okBtn = ui.Pop(ui.Button("OkButton", "OK", new Vector2(0, -225f), new Vector2(400f, 136f), UiTheme.Green, UiTheme.GreenEdge));
        });
}

/// <summary>Turns its object steadily (the rays behind a picture).</summary>
public sealed class Spin : Component
{
    /// <summary>
    /// Negative values turn the other way; the default of 20 makes a full turn in 18 s.
    /// </summary>
    public float degreesPerSecond = 20f;

    /// <summary>
    /// Each frame adds a turn scaled by the frame's time, so the speed does not depend on the frame
    /// rate.
    /// </summary>
    protected override void Update() =>
        Transform.LocalRotation = Transform.LocalRotation * MathX.Euler(0, 0, degreesPerSecond * Time.DeltaTime);
}

/// <summary>
/// The starter pack's animated gift: the box on its shadow, its lid and bow. "action" (0.8 s): the box squashes, hops
/// with its lid lifting and a twist, and lands with a little wobble.
/// </summary>
public static class StarterPackSkeleton
{
    public const string ACTION = "action";

    public static Skeleton Build()
    {
        var s = new Skeleton("giftRoot");
        s.Root.Add("shadow", new Vector2(0, -140f), new Vector2(220f, 36f), (p, part) =>
        {
            var c = p.Apply(new Color(0.35f, 0.18f, 0.05f, 0.3f));
            p.SoftRoundedRect(part.LocalRect, 18f, 14f, c);
        });
        // A bare pivot near the foot of the box. The box hangs 130 above it, so its centre rests
        // at 0, and squashing the pivot presses the box towards the ground instead of its middle.
        var gift = s.Root.Add("gift", new Vector2(0, -130f));
        // Box, lid and bow are a single sprite, so they squash, hop and twist as one piece.
        gift.Add("box", new Vector2(0, 130f), new Vector2(300f, 280f), Sprite(ShopPictures.GiftBox));
        // The Y keys are positions, not offsets, so they must start and end at the pivot's resting
        // -130; moving the pivot means changing them too. The hop peaks at -70, 60 above rest, at
        // 0.32 s and lands at 0.52 s. The shadow's keys share those times, smallest at the peak
        // and full size on landing. Each track ends on its starting value, so a replay begins
        // without a jump.
        s.AddClip(ACTION, c => c
            .Scale("gift", 0f, 1f)
            .Scale("gift", 0.12f, new Vector2(1.12f, 0.86f), Ease.OutQuad)
            .Scale("gift", 0.3f, new Vector2(0.92f, 1.1f), Ease.OutQuad)
            .Scale("gift", 0.55f, new Vector2(1.06f, 0.95f), Ease.InQuad)
            .Scale("gift", 0.8f, 1f, Ease.OutBack)
            .Key("gift", PartProperty.Y, 0f, -130f).Key("gift", PartProperty.Y, 0.12f, -130f)
            .Key("gift", PartProperty.Y, 0.32f, -70f, Ease.OutQuad).Key("gift", PartProperty.Y, 0.52f, -130f, Ease.InQuad)
            .Key("gift", PartProperty.Y, 0.8f, -130f)
            .Rotate("gift", 0f, 0f).Rotate("gift", 0.3f, 8f, Ease.OutQuad).Rotate("gift", 0.5f, -6f, Ease.InOutQuad).Rotate("gift", 0.8f, 0f, Ease.OutQuad)
            .Scale("shadow", 0f, 1f).Scale("shadow", 0.32f, new Vector2(0.7f, 0.7f), Ease.OutQuad).Scale("shadow", 0.52f, 1f, Ease.InQuad));
        return s;
    }

    /// <summary>
    /// Returns a drawer that fills the painter's current rectangle with the sprite and ignores the
    /// part it is handed. White at both ends adds no gradient of its own.
    /// </summary>
    private static PartDrawer Sprite(Sprite sprite) => (p, _) =>
    {
        var c = p.Apply(Color.White);
        p.FillShape(p.Rect, 0f, c, c, sprite, FillMethod.Horizontal, FillOrigin.Default, 1f, true);
    };
}
