/*
 * Builds the shop's rows in code, as one Template per kind of row. Each template's builder
 * stretches the root over its row with Row, lays out a card or tiles through the shared helpers,
 * and last adds the matching cell view with references to the parts it made. Texts and pictures
 * set here are mostly starting values that the view's RefreshCellView replaces, so a part that is
 * not handed to the view stays as built. Positions are measured from the middle of the parent
 * unless an anchor says otherwise, and earlier siblings lie under later ones. Two small glyphs, a
 * clock and a play triangle, are drawn from shapes.
 */
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The templates of the shop's rows, drawn in the café look: warm cards with a soft shadow on the cream face, chunky
/// green take buttons, the section headers as small ribbons. Each template builds one row view, centred in its row.
/// </summary>
public static class ShopCells
{
    /// <summary>The width of a row's card; the list is at least this wide.</summary>
    public const float CARD_WIDTH = 900f;

    public static readonly Color CardFace = Color.FromHex("#FFFBF3");
    public static readonly Color CardFaceBottom = Color.FromHex("#FBEBD3");
    public static readonly Color HeaderLine = Color.FromHex("#E2BE8E");
    public static readonly Color Amount = Color.FromHex("#7A4E2D");

    /// <summary>
    /// A method because each section needs its own title, while the other rows are single shared
    /// templates. The name drops the spaces, so "Coin Packs" gives "HeaderCoinPacks"; titles that
    /// differ only in spaces would get the same name.
    /// </summary>
    public static Template Header(string title) => new("Header" + title.Replace(" ", "", StringComparison.Ordinal), root =>
    {
        var rt = Row(root);
        // The sign mirrors the decoration. On the right the line covers x 245 to 435, starting 25
        // beyond the band's edge at 220, and the dot follows from 436 to 456.
        foreach (var sx in new[] { -1f, 1f })
        {
            var line = UiBuilder.Image("Line", rt.Transform, Anchors.Center, Anchors.Center, new Vector2(sx * 340f, -4f), new Vector2(190f, 8f), HeaderLine, 4f);
            line.RaycastTarget = false;
            var dot = UiBuilder.Image("Dot", rt.Transform, Anchors.Center, Anchors.Center, new Vector2(sx * 446f, -4f), new Vector2(20f), HeaderLine, 10f);
            dot.RaycastTarget = false;
        }
        var band = UiBuilder.Image("Band", rt.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -4f), new Vector2(440f, 96f), UiTheme.Ribbon, 26f);
        band.GradientBottom = UiTheme.Ribbon.Shade(0.9f);
        band.OutlineColor = UiTheme.RibbonEdge;
        band.OutlineWidth = 5f;
        band.ShadowColor = UiTheme.RibbonShadow;
        band.ShadowOffset = new Vector2(0, -7f);
        band.ShadowSoftness = 12f;
        band.RaycastTarget = false;
        // Anchored to the whole band, so the negative size is an inset: 440 by 96 less 40 by 16
        // leaves 400 by 80, and AutoShrink fits longer titles into it.
        var text = UiBuilder.Text("Title", band.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 2f), new Vector2(-40f, -16f), title, 58f, Color.White);
        text.OutlineColor = UiTheme.RibbonTitleOutline;
        text.OutlineWidth = 4f;
        text.AutoShrink = true;
        root.AddComponent(new HeaderCellView { titleTxt = text });
    });

    public static readonly Template RemoveAds = new("RemoveAdsCell", root =>
    {
        var rt = Row(root);
        var card = Card(rt, 300f, UiTheme.Red);
        // Made before the picture so that it shines from behind it; both are centred at x -300.
        var glow = Picture(card.Transform, "Glow", Icons.Glow, new Vector2(-300f, 0), new Vector2(300f), UiTheme.Gold.WithAlpha(0.45f));
        glow.RaycastTarget = false;
        Picture(card.Transform, "Picture", LobbyArt.NoAds, new Vector2(-300f, 4f), new Vector2(220f));
        var title = UiTheme.MakeLabel("Title", card.Transform, "No Ads", new Vector2(20f, 56f), new Vector2(340f, 90f), 68f, TextAlignment.MiddleLeft, UiTheme.Title);
        title.OutlineColor = Color.White;
        title.OutlineWidth = 3f;
        var note = UiTheme.MakeLabel("Note", card.Transform, "No banners, no breaks\nbetween levels", new Vector2(20f, -44f), new Vector2(360f, 110f),
            38f, TextAlignment.MiddleLeft, UiTheme.Body);
        // The button's label doubles as the price text, which the view fills in on refresh.
        var (buy, price) = BuyButton(card.Transform, new Vector2(310f, 0), new Vector2(230f, 124f));
        root.AddComponent(new RemoveAdsCellView { userData = Profile(), buyBtn = buy, priceTxt = price });
    });

    public static readonly Template BoosterPack = new("BoosterCell", root =>
    {
        var rt = Row(root);
        // Lowered by 26 to make room for the title band that sits over the card's top edge.
        var card = Card(rt, 424f, UiTheme.Orange, -26f);
        TitleBand(card.Transform, "Booster Pack", UiTheme.Orange, out _);
        var imgs = new Image[BoosterCellView.TOTAL_ELEMENT];
        var texts = new Text[BoosterCellView.TOTAL_ELEMENT];
        for (var i = 0; i < imgs.Length; i++)
        {
            // Gives -318, -106, 106 and 318, which is symmetric about the middle. Tiles 190 wide
            // leave gaps of 22, and the outer ones end at 413, inside the card's half width of
            // 450. Another number of tiles needs a new start and step.
            var x = -318f + i * 212f;
            var tile = UiBuilder.Image($"Tile{i}", card.Transform, Anchors.Center, Anchors.Center, new Vector2(x, 36f), new Vector2(190f, 190f), UiTheme.DialogWell, 34f);
            tile.GradientBottom = UiTheme.DialogWellBottom;
            tile.OutlineColor = UiTheme.DialogWellEdge;
            tile.OutlineWidth = 3f;
            tile.RaycastTarget = false;
            // Starting icon by position; the view later picks the sprite by the content's catalog
            // type.
            imgs[i] = Picture(tile.Transform, "Icon", BoosterIcons.For(i), new Vector2(0, 20f), new Vector2(124f));
            texts[i] = AmountText(tile.Transform, new Vector2(0, -62f), new Vector2(170f, 58f), 50f);
        }
        // The well covers x -400 to 20 and the button beside it 100 to 400, so the two share the
        // bottom line without touching.
        var clockWell = UiBuilder.Image("ClockWell", card.Transform, Anchors.Center, Anchors.Center, new Vector2(-190f, -140f), new Vector2(420f, 84f),
            UiTheme.Title.WithAlpha(0.1f), 42f);
        clockWell.RaycastTarget = false;
        var clockIcon = UiBuilder.Rect("ClockIcon", clockWell.Transform, Anchors.Left, Anchors.Left, new Vector2(44f, 0), new Vector2(52f)).GameObject.AddComponent<ClockGlyph>();
        clockIcon.Color = UiTheme.Title;
        var clock = UiTheme.MakeLabel("Clock", clockWell.Transform, "00 : 00 : 00", new Vector2(30f, 0), new Vector2(320f, 64f), 44f, TextAlignment.MiddleCenter, UiTheme.Title);
        var (buy, price) = BuyButton(card.Transform, new Vector2(250f, -140f), new Vector2(300f, 110f));
        root.AddComponent(new BoosterCellView { userData = Profile(), typeImgs = imgs, amountTxts = texts, clockTxt = clock, buyBtn = buy, priceTxt = price });
    });

    public static readonly Template Bundle = new("BundleCell", root =>
    {
        var rt = Row(root);
        // Shares the card's centre but is 20 larger each way, so a rim of 10 shows around it. It
        // must be made before the card and hang on the row, not the card, to stay beneath. The
        // view turns it off for look 0.
        var border = UiBuilder.Image("Border", rt.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -26f), new Vector2(CARD_WIDTH + 20f, 444f), UiTheme.Ribbon, 54f);
        border.RaycastTarget = false;
        var card = Card(rt, 424f, UiTheme.Ribbon, -26f);
        // Looks 1 and 2 fold ribbon ends out from under their title.
        var ribbon = UiBuilder.Rect("Ribbon", card.Transform, Anchors.Top, Anchors.Top, new Vector2(0, 4f), new Vector2(460f, 88f));
        // The ribbon's rectangle above repeats the place and size used in TitleBand, so a change
        // there must be made here too. It is made before the band so that the ends come out from
        // under it.
        foreach (var left in new[] { true, false })
        {
            const float length = 84f, endH = 64f;
            // The left end is centred at -230 - 42 + 24 = -248 and so covers -290 to -206: 24 lie
            // under the band, whose edge is at -230, and 60 stick out. Lowered by 22, it also
            // hangs 10 below the band. The right end mirrors this.
            var end = UiBuilder.Rect(left ? "EndLeft" : "EndRight", ribbon.Transform, Anchors.Center, Anchors.Center,
                new Vector2(left ? -230f - length * 0.5f + 24f : 230f + length * 0.5f - 24f, -22f), new Vector2(length, endH)).GameObject.AddComponent<RibbonEnd>();
            end.PointsLeft = left;
            end.Color = UiTheme.GoldEdge;
            end.FoldColor = UiTheme.GoldEdge.Shade(0.6f);
            end.FoldLine = 22f;
            end.Tuck = 26f;
            end.Notch = 24f;
        }
        var band = TitleBand(card.Transform, "Great Bundle", UiTheme.Ribbon, out var title);
        var glow = Picture(card.Transform, "Glow", Icons.Glow, new Vector2(-270f, -10f), new Vector2(380f), UiTheme.Gold.WithAlpha(0.5f));
        glow.RaycastTarget = false;
        // Shares its spot with the chest made next; the view shows the picture for looks 1 and 2
        // and the chest for look 0.
        var content = Picture(card.Transform, "Content", ShopPictures.GiftBox, new Vector2(-270f, -20f), new Vector2(290f, 270f));
        content.PreserveAspect = true;
        var skeletonRect = UiBuilder.Rect("Chest", card.Transform, Anchors.Center, Anchors.Center, new Vector2(-270f, 4f), new Vector2(300f));
        // Scaling brings the 300 square down to 186 on the card.
        skeletonRect.Transform.LocalScale = new Vector3(0.62f);
        var skeleton = skeletonRect.GameObject.AddComponent<SkeletonGraphic>();
        // Only the skeleton is set here; the view starts its idle loop when it first shows look 0.
        skeleton.Skeleton = ChestSkeleton.Build(ChestType.Gold);
        skeleton.Overdraw = 200f;

        var imgs = new Image[BundleCellView.TOTAL_ELEMENT];
        var texts = new Text[BundleCellView.TOTAL_ELEMENT];
        for (var i = 0; i < imgs.Length; i++)
        {
            // Fills three columns row by row: item 4 has column 1 and row 1, so it lands at (158,
            // -40). Steps of 168 by 124 around tiles of 154 by 114 leave gaps of 14 and 10.
            var col = i % 3;
            var row = i / 3;
            var pos = new Vector2(-10f + col * 168f, 84f - row * 124f);
            var tile = UiBuilder.Image($"Item{i}", card.Transform, Anchors.Center, Anchors.Center, pos, new Vector2(154f, 114f), UiTheme.White.WithAlpha(0.65f), 28f);
            tile.OutlineColor = UiTheme.DialogWellEdge;
            tile.OutlineWidth = 3f;
            tile.RaycastTarget = false;
            // The same icon everywhere is only a filler until the view sets each reward's sprite.
            imgs[i] = Picture(tile.Transform, "Icon", BoosterIcons.For(0), new Vector2(0, 16f), new Vector2(78f));
            imgs[i].PreserveAspect = true;
            texts[i] = AmountText(tile.Transform, new Vector2(0, -34f), new Vector2(146f, 42f), 36f);
        }
        // Centred under the middle column, at x 158; its top edge at -116 clears the lower tiles,
        // which end at -97.
        var (buy, price) = BuyButton(card.Transform, new Vector2(158f, -160f), new Vector2(320f, 88f));

        // Hangs on the row and is made after the card, so it lies over the card's upper left
        // corner. Before turning it covers x -480 to -320, which is 30 past the card's edge at
        // -450.
        var tag = Picture(rt.Transform, "Tag", ShopPictures.Tag(0), new Vector2(-CARD_WIDTH * 0.5f + 50f, 150f), new Vector2(160f));
        tag.Transform.LocalRotation = MathX.Euler(0, 0, 12f);
        // A child of the tag, so it turns with it; the inset leaves 104 by 100 for two short
        // lines.
        var tagTxt = UiBuilder.Text("TagText", tag.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 4f), new Vector2(-56f, -60f), "Best\nSeller", 36f, Color.White);
        tagTxt.OutlineColor = UiTheme.TextOutline;
        tagTxt.OutlineWidth = 3f;
        tagTxt.AutoShrink = true;
        tagTxt.LineSpacing = 0.9f;

        root.AddComponent(new BundleCellView
        {
            userData = Profile(), contentImg = content, borderImg = border, tagImg = tag, cardImg = card, titleBandImg = band,
            typeImgs = imgs, amountTxts = texts, titleTxt = title, tagTxt = tagTxt, ribbonObject = ribbon.GameObject, skeleton = skeleton,
            buyBtn = buy, priceTxt = price,
        });
    });

    public static readonly Template CoinPacks = new("CoinPackCell", root =>
    {
        var rt = Row(root);
        var amounts = new Text[CoinPackCellView.TOTAL_ELEMENT];
        var coins = new Image[CoinPackCellView.TOTAL_ELEMENT];
        var buys = new Button[CoinPackCellView.TOTAL_ELEMENT];
        var prices = new Text[CoinPackCellView.TOTAL_ELEMENT];
        // Two tiles of 436 and a gap of 28 make 900, the same as CARD_WIDTH, so the grid lines up
        // with the other rows' cards. Change them together.
        const float w = 436f, h = 440f, gapX = 28f, gapY = 26f;
        for (var i = 0; i < amounts.Length; i++)
        {
            var col = i % 2;
            var row = i / 2;
            // Columns fall at x -232 and 232, rows at y 466, 0 and -466; pack 3 lands at (232, 0).
            // The 1 - row centres exactly three rows, which take 1372 in height, so another pack
            // count needs a new formula and row height.
            var pos = new Vector2((col - 0.5f) * (w + gapX), (1 - row) * (h + gapY));
            var tile = UiBuilder.Image($"Pack{i}", rt.Transform, Anchors.Center, Anchors.Center, pos, new Vector2(w, h), CardFace, 44f);
            tile.GradientBottom = CardFaceBottom;
            tile.OutlineColor = UiTheme.GoldEdge.WithAlpha(0.55f);
            tile.OutlineWidth = 4f;
            tile.ShadowColor = UiTheme.Shadow;
            tile.ShadowOffset = new Vector2(0, -10f);
            tile.ShadowSoftness = 18f;
            tile.RaycastTarget = false;
            // The glow grows stronger with the pack, from 0.35 for the first to 0.60 for the
            // sixth.
            var glow = Picture(tile.Transform, "Glow", Icons.Glow, new Vector2(0, 74f), new Vector2(330f), UiTheme.Gold.WithAlpha(0.35f + i * 0.05f));
            glow.RaycastTarget = false;
            // The index ties each tile's picture, amount, button and price to the same pack; the
            // view passes it to Buy.
            coins[i] = Picture(tile.Transform, "Coins", ShopPictures.CoinPack(i), new Vector2(0, 70f), new Vector2(280f));
            amounts[i] = AmountText(tile.Transform, new Vector2(0, -82f), new Vector2(380f, 76f), 62f);
            (buys[i], prices[i]) = BuyButton(tile.Transform, new Vector2(0, -168f), new Vector2(300f, 108f));
        }
        root.AddComponent(new CoinPackCellView { userData = Profile(), amountTxt = amounts, coinImgs = coins, buyBtns = buys, priceTxts = prices });
    });

    public static readonly Template FreeCoin = new("FreeCoinCell", root =>
    {
        var rt = Row(root);
        var card = Card(rt, 220f, UiTheme.Gold);
        var glow = Picture(card.Transform, "Glow", Icons.Glow, new Vector2(-330f, 0), new Vector2(230f), UiTheme.Gold.WithAlpha(0.5f));
        glow.RaycastTarget = false;
        Picture(card.Transform, "Coins", ShopPictures.CoinPack(1), new Vector2(-330f, 6f), new Vector2(190f));
        var title = UiTheme.MakeLabel("Title", card.Transform, "Free Coins", new Vector2(-60f, 34f), new Vector2(320f, 70f), 52f, TextAlignment.MiddleLeft, UiTheme.Title);
        title.OutlineColor = Color.White;
        title.OutlineWidth = 3f;
        // A starting text; the view rewrites it from the coin constant.
        var reward = UiTheme.MakeLabel("Reward", card.Transform, "25 COINS", new Vector2(-60f, -36f), new Vector2(320f, 64f), 46f, TextAlignment.MiddleLeft, UiTheme.OrangeEdge);

        var button = UiTheme.MakeButton("ClaimButton", card.Transform, "FREE", new Vector2(270f, 0), new Vector2(300f, 122f), UiTheme.Green, UiTheme.GreenEdge);
        // Relies on MakeButton nesting a "Label" with a Text under "Face"; if those names change,
        // this fails while the row is being built.
        var label = button.Transform.Find("Face")!.Find("Label")!.GameObject.GetComponent<Text>()!;
        // A child of the button, so it disappears with it during a wait; apart from that the view
        // shows it only for ad claims.
        var ad = UiBuilder.Image("AdBadge", button.Transform, Anchors.TopRight, Anchors.TopRight, new Vector2(-4f, -2f), new Vector2(92f, 56f), UiTheme.Blue, 20f);
        ad.OutlineColor = Color.White;
        ad.OutlineWidth = 4f;
        ad.RaycastTarget = false;
        var play = UiBuilder.Rect("Play", ad.Transform, Anchors.Center, Anchors.Center, new Vector2(-16f, 0), new Vector2(26f)).GameObject.AddComponent<PlayGlyph>();
        play.Color = Color.White;
        UiBuilder.Text("Ad", ad.Transform, Anchors.Center, Anchors.Center, new Vector2(16f, 0), new Vector2(44f, 40f), "AD", 30f, Color.White).RaycastTarget = false;

        // Has exactly the button's place and size, because the view swaps one for the other while
        // a claim is cooling down. Move or resize both together.
        var clock = UiBuilder.Image("Clock", card.Transform, Anchors.Center, Anchors.Center, new Vector2(270f, 0), new Vector2(300f, 122f), UiTheme.Title.WithAlpha(0.1f), 40f);
        clock.RaycastTarget = false;
        UiTheme.MakeLabel("Next", clock.Transform, "Next in", new Vector2(0, 26f), new Vector2(260f, 44f), 34f, TextAlignment.MiddleCenter, UiTheme.Muted);
        var time = UiTheme.MakeLabel("Time", clock.Transform, "00m 00s", new Vector2(0, -22f), new Vector2(270f, 56f), 48f, TextAlignment.MiddleCenter, UiTheme.Title);
        root.AddComponent(new FreeCoinCellView
        {
            userData = Profile(), adsObject = ad.GameObject, buttonTxt = label, buyBtn = button, rewardTxt = reward, clockGroup = clock.GameObject, timeTxt = time,
        });
    });

    // ---- pieces ----

    private static UserDataSO Profile() => GameAssets.Current.userData;

    private static RectTransform Row(GameObject root)
    {
        // Reuses a RectTransform that the root already has and adds one only if there is none.
        var rt = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        // The cell fills its row; its content is placed from the row's middle.
        rt.AnchorMin = Vector2.Zero;
        // With the anchors at opposite corners, a zero SizeDelta means exactly the parent's size,
        // so the cell follows whatever height its row is given.
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>A card across the row: the cream face with a warm rim in <paramref name="accent"/> and a soft shadow.</summary>
    private static Image Card(RectTransform row, float height, Color accent, float y = 0f)
    {
        // The y offset shifts the card, and everything hung on it, away from the row's middle.
        var card = UiBuilder.Image("Card", row.Transform, Anchors.Center, Anchors.Center, new Vector2(0, y), new Vector2(CARD_WIDTH, height), CardFace, 46f);
        card.GradientBottom = CardFaceBottom;
        card.OutlineColor = accent.Shade(0.9f).WithAlpha(0.7f);
        card.OutlineWidth = 5f;
        card.ShadowColor = UiTheme.Shadow;
        card.ShadowOffset = new Vector2(0, -12f);
        card.ShadowSoftness = 20f;
        card.RaycastTarget = false;
        return card;
    }

    /// <summary>The coloured band over a card's top with its title.</summary>
    private static Image TitleBand(Transform card, string title, Color color, out Text text)
    {
        // Anchored to the card's top edge, so it keeps its place there whatever the card's height.
        var band = UiBuilder.Image("TitleBand", card, Anchors.Top, Anchors.Top, new Vector2(0, 4f), new Vector2(460f, 88f), color, 28f);
        band.GradientBottom = color.Shade(0.88f);
        band.OutlineColor = Color.White;
        band.OutlineWidth = 5f;
        band.ShadowColor = UiTheme.Shadow;
        band.ShadowOffset = new Vector2(0, -6f);
        band.ShadowSoftness = 10f;
        band.RaycastTarget = false;
        // The out text lets the bundle view rename the title per look; the booster row discards
        // it.
        text = UiBuilder.Text("Title", band.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 2f), new Vector2(-40f, -14f), title, 54f, Color.White);
        text.OutlineColor = UiTheme.TextOutline;
        text.OutlineWidth = 4f;
        text.AutoShrink = true;
        return band;
    }

    private static Image Picture(Transform parent, string name, Sprite sprite, Vector2 pos, Vector2 size, Color? tint = null)
    {
        // No tint means white, which leaves the sprite's own colours as they are.
        var img = UiBuilder.Image(name, parent, Anchors.Center, Anchors.Center, pos, size, tint ?? Color.White, 0f, sprite);
        img.RaycastTarget = false;
        return img;
    }

    private static Text AmountText(Transform parent, Vector2 pos, Vector2 size, float fontSize)
    {
        // "x0" stands until the view writes the real amount; AutoShrink keeps long amounts inside
        // the given size.
        var t = UiBuilder.Text("Amount", parent, Anchors.Center, Anchors.Center, pos, size, "x0", fontSize, Color.White);
        t.OutlineColor = Amount;
        t.OutlineWidth = 6f;
        t.AutoShrink = true;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>The green take button and its label.</summary>
    private static (Button, Text) BuyButton(Transform parent, Vector2 pos, Vector2 size)
    {
        var b = UiTheme.MakeButton("BuyButton", parent, "GET", pos, size, UiTheme.Green, UiTheme.GreenEdge);
        // The label is found by name, as in the free-coins row, so both lookups depend on how
        // MakeButton names its parts. "GET" is replaced by the price text on refresh.
        var label = b.Transform.Find("Face")!.Find("Label")!.GameObject.GetComponent<Text>()!;
        return (b, label);
    }
}

/// <summary>A small clock face: a ring with two hands.</summary>
public sealed class ClockGlyph : Graphic
{
    /// <summary>
    /// Decoration only, so it does not catch presses meant for what lies beneath.
    /// </summary>
    public ClockGlyph() => RaycastTarget = false;

    protected override void OnDraw(UiPainter p)
    {
        var r = p.Rect;
        // Half the shorter side, so the face stays round in any rectangle. All other measures
        // scale from it: a 52 square gives s = 26, a ring radius of 21.84 and hands 5.2 thick.
        var s = MathF.Min(r.Width, r.Height) * 0.5f;
        var c = r.Center;
        var col = p.Apply(Color);
        var ring = s * 0.84f;
        p.StrokeRoundedRect(new Rect(c.X - ring, c.Y - ring, ring * 2f, ring * 2f), ring, s * 0.22f, col);
        var w = s * 0.2f;
        // The upright hand reaches 0.55 s from the centre and runs half its thickness past it, so
        // that its rounded end meets the other hand's without a notch.
        p.FillRoundedRect(new Rect(c.X - w * 0.5f, c.Y - s * 0.55f, w, s * 0.55f + w * 0.5f), w * 0.5f, col);
        // Starts half a thickness before the centre, so of its 0.45 s only 0.35 s shows beyond it:
        // 9.1 against the upright hand's 14.3 when s is 26.
        p.FillRoundedRect(new Rect(c.X - w * 0.5f, c.Y - w * 0.5f, s * 0.45f, w), w * 0.5f, col);
    }
}

/// <summary>The "play" triangle of a video.</summary>
public sealed class PlayGlyph : Graphic
{
    /// <summary>
    /// The glyph sits on the claim button's badge, so it must let presses through to the button.
    /// </summary>
    public PlayGlyph() => RaycastTarget = false;

    protected override void OnDraw(UiPainter p)
    {
        var r = p.Rect;
        var s = MathF.Min(r.Width, r.Height) * 0.5f;
        var c = r.Center;
        // For a 26 square s is 13 and the corners are (-7.8, 13), (13, 0) and (-7.8, -13) from the
        // centre. Stopping the flat side at -0.6 s keeps the triangle's centre of mass within 0.07
        // s of the middle, where a side at -s would shift it by a third of s.
        p.FillTriangle(c + new Vector2(-s * 0.6f, s), c + new Vector2(s, 0), c + new Vector2(-s * 0.6f, -s), p.Apply(Color));
    }
}
