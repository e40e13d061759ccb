using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;

namespace Main.Scripts.UIScript;

/// <summary>
/// The dialog a lobby feature opens in this build when its own dialog is not in the game: the daily login reward,
/// the remove-ads offer, the lucky spin, the daily missions, the starter pack, the rating prompt, the developer
/// level chooser and the offer-taken confirmation. It shows the feature's picture and name and says that it opens
/// soon; it grants nothing and changes nothing. Its OK button and its cross close it.
/// </summary>
public sealed class LobbyComingSoonDialog : UIDialog
{
    public const string MESSAGE_FORMAT = "{0} opens soon.\nCome back for it!";

    /// <summary>The feature the dialog stands for.</summary>
    public string featureName = "";

    public Text? messageTxt;
    public Button? okBtn;

    protected override void Start()
    {
        base.Start();
        if (okBtn is not null) okBtn.OnClick += Close;
        Log.Info($"Lobby: {featureName} opens soon");
    }

    /// <summary>A template of this dialog for <paramref name="feature"/> with its <paramref name="picture"/>.</summary>
    public static Template Create(string feature, Sprite? picture, Color ribbon, Color ribbonEdge) =>
        DialogBuilder.Create<LobbyComingSoonDialog>(feature.Replace(" ", "", StringComparison.Ordinal) + "SoonDialog",
            new DialogStyle { Title = feature, PanelSize = new Vector2(860f, 820f), RibbonColor = ribbon, RibbonEdgeColor = ribbonEdge },
            (d, ui) =>
            {
                d.featureName = feature;
                var glow = UiBuilder.Image("Glow", ui.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 150f), new Vector2(330f), UiTheme.Gold.WithAlpha(0.55f), 0f, Icons.Glow);
                glow.RaycastTarget = false;
                var pic = UiBuilder.Image("Picture", ui.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 150f), new Vector2(230f), Color.White, 0f, picture);
                pic.RaycastTarget = false;
                ui.Pop(pic.RectTransform);
                d.messageTxt = ui.Label("Message", string.Format(System.Globalization.CultureInfo.InvariantCulture, MESSAGE_FORMAT, feature),
                    new Vector2(0, -60f), new Vector2(720f, 150f), 52f, UiTheme.Body);
                d.messageTxt.Wrap = true;
                d.okBtn = ui.Pop(ui.Button("OkButton", "OK", new Vector2(0, -235f), new Vector2(400f, 136f), UiTheme.Green, UiTheme.GreenEdge));
            });

    public static readonly Template SpinWheel = Create("Lucky Spin", LobbyArt.Wheel, UiTheme.Blue, UiTheme.BlueEdge);
    public static readonly Template DailyReward = Create("Daily Reward", LobbyArt.Calendar, UiTheme.Ribbon, UiTheme.RibbonEdge);
    public static readonly Template WeeklyMission = Create("Daily Missions", LobbyArt.Clipboard, UiTheme.Green, UiTheme.GreenEdge);
    public static readonly Template Cheat = Create("Level Chooser", null, UiTheme.Purple, UiTheme.Purple.Shade(0.75f));
    public static readonly Template RateMe = Create("Rate Us", Icons.Star, UiTheme.Orange, UiTheme.OrangeEdge);
    public static readonly Template NoAds = Create("No Ads", LobbyArt.NoAds, UiTheme.Ribbon, UiTheme.RibbonEdge);
    public static readonly Template StarterPack = Create("Starter Pack", LobbyArt.Gift, UiTheme.Purple, UiTheme.Purple.Shade(0.75f));
    public static readonly Template PurchaseSuccess = Create("Thank You", Icons.Star, UiTheme.Green, UiTheme.GreenEdge);
}

/// <summary>
/// The lobby's shop page in this build: a whole page beside the home page, reached through the lower bar, with the
/// shop's stall and a note that the shop opens soon. It sells and grants nothing. It remembers the section it was last
/// asked to jump to (<see cref="currentArea"/>), as the real page scrolls to it.
/// </summary>
public sealed class LobbyShopPage : UIDialog
{
    public const string MESSAGE = "The shop opens soon.\nCome back for coins and bundles!";

    /// <summary>The page's rectangle: the lower bar slides it.</summary>
    public RectTransform page = null!;

    /// <summary>The section last jumped to; null before any jump.</summary>
    public ShopArea? currentArea;

    public Text? areaTxt;

    public LobbyShopPage()
    {
        allowDestroy = false;
        type = Libs.Scripts.Dialog.DialogType.NoCloseFunction;
    }

    /// <summary>Scrolls the page to <paramref name="area"/>.</summary>
    public void JumpToArea(ShopArea area)
    {
        currentArea = area;
        if (areaTxt is not null) areaTxt.Value = AreaName(area);
        Log.Info($"Lobby shop: to the {area} area");
    }

    public static string AreaName(ShopArea area) => area switch
    {
        ShopArea.Bundle => "Bundles",
        ShopArea.Coin => "Coin packs",
        ShopArea.FreeClaim => "Free coins",
        _ => "Offers",
    };

    public static readonly Template Prefab = new("ShopPage", Build);

    private static void Build(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var group = root.AddComponent<CanvasGroup>();
        var column = UiBuilder.Rect("Column", root.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, Main.Scripts.Manager.LobbyScene.COLUMN);
        var panel = UiTheme.MakePanel("Panel", column.Transform, new Vector2(0, 40f), new Vector2(900f, 1080f));
        panel.RaycastTarget = false;
        var ribbon = UiBuilder.Image("Ribbon", panel.Transform, Anchors.Top, Anchors.Top, new Vector2(0, 40f), new Vector2(560f, 130f), UiTheme.Ribbon, 30f);
        ribbon.GradientBottom = UiTheme.Ribbon.Shade(0.9f);
        ribbon.ShadowColor = UiTheme.RibbonShadow;
        ribbon.ShadowOffset = new Vector2(0, -10f);
        ribbon.ShadowSoftness = 18f;
        ribbon.RaycastTarget = false;
        var title = UiBuilder.Text("Title", ribbon.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60f, -24f), "Shop", 80f, Color.White);
        title.OutlineColor = UiTheme.RibbonTitleOutline;
        title.OutlineWidth = 5f;
        var glow = UiBuilder.Image("Glow", panel.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 170f), new Vector2(520f), UiTheme.Gold.WithAlpha(0.5f), 0f, Icons.Glow);
        glow.RaycastTarget = false;
        var stall = UiBuilder.Image("Stall", panel.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 170f), new Vector2(380f), Color.White, 0f, LobbyArt.Stall);
        stall.RaycastTarget = false;
        var msg = UiTheme.MakeLabel("Message", panel.Transform, MESSAGE, new Vector2(0, -130f), new Vector2(760f, 180f), 52f);
        msg.Wrap = true;
        var well = UiTheme.MakeInset("AreaWell", panel.Transform, new Vector2(0, -330f), new Vector2(560f, 110f));
        well.RaycastTarget = false;
        var areaTxt = UiTheme.MakeLabel("Area", well.Transform, AreaName(ShopArea.Arbitrary), Vector2.Zero, new Vector2(500f, 80f), 48f, TextAlignment.MiddleCenter, UiTheme.Muted);
        root.AddComponent(new LobbyShopPage { page = rect, contentRectTransform = column, canvasGroup = group, areaTxt = areaTxt });
    }
}
