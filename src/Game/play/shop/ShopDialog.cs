using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Manager;

namespace Main.Scripts.UIScript;

/// <summary>
/// The shop: one scrolling list of offers under section headers: the remove-ads offer (while ads are on), the booster
/// pack, three bundles, six coin packs and the free coins. The level opens it as a dialog when a booster or a revive
/// cannot be paid for (<see cref="InGamePrefab"/>; its closing runs the action it was given, the lose check); the
/// lobby shows it as its shop page (<see cref="LobbyPrefab"/>), which the lower bar slides in and out.
/// </summary>
public sealed class ShopDialog : UIDialog
{
    public ShopScrollerController? controller;

    /// <summary>The list's area.</summary>
    public RectTransform? contentRect;

    /// <summary>True for the level's shop: its closing runs <see cref="onClose"/>.</summary>
    public bool isInGameShop;

    /// <summary>Runs when the level's shop closes.</summary>
    public Action? onClose;

    /// <summary>The whole page, for the lobby's lower bar to slide (the lobby's shop only).</summary>
    public RectTransform page = null!;

    /// <summary>The section last asked for; null before any.</summary>
    public ShopArea? currentArea;

    private ShopArea? _pendingJump;
    private bool _started;

    /// <summary>Whether the rows are on show (the dialog has started and is not closing).</summary>
    public bool IsDisplayed => _started && !IsClosing;

    protected override void Start()
    {
        base.Start();
        // The lobby's lower bar places its page beside the home page, so the page is not moved here.
        _started = true;
        DisplayShopItems();
    }

    /// <summary>Shown again (the lobby's page is kept): the rows are built afresh.</summary>
    public override void ShowDialog()
    {
        base.ShowDialog();
        if (_started) DisplayShopItems();
    }

    /// <summary>Builds the catalogue's rows and shows them from the top.</summary>
    public void DisplayShopItems()
    {
        if (controller is null) return;
        // The free coins' record is read again from the store, as the lobby's badge does.
        GameAssets.Current.userData.InitShopFreeCoinData();
        controller.DisplayItems(BuildRows(ServiceData.noAds));
    }

    public void ReDisplayShopItems() => DisplayShopItems();

    /// <summary>The rows of the shop, in order; the remove-ads row only while <paramref name="noAds"/> is off.</summary>
    public static List<CustomScrollerData> BuildRows(bool noAds)
    {
        var rows = new List<CustomScrollerData> { new HeaderScrollerData() };
        if (!noAds) rows.Add(new RemoveAdsScrollerData());
        rows.Add(new BoosterScrollerData { dataItem = ShopCatalog.BoosterPack() });
        rows.Add(new HeaderBundleScrollerData());
        for (var i = 0; i < ShopCatalog.BundleCount; i++) rows.Add(new NormalBundleScrollerData { dataItem = ShopCatalog.Bundle(i) });
        rows.Add(new HeaderCoinScrollerData());
        rows.Add(new CoinPacksScrollerData { items = Enumerable.Range(0, ShopCatalog.COIN_PACK_AMOUNTS.Length).Select(ShopCatalog.CoinPack).ToList() });
        rows.Add(new FreeCoinScrollerData());
        return rows;
    }

    /// <summary>Keeps the action to run when the level's shop closes (the lobby's shop runs nothing).</summary>
    public void RegisterOnCloseAction(Action onCloseCallback)
    {
        if (isInGameShop) onClose = onCloseCallback;
    }

    /// <summary>Scrolls to a section: the bundles, the coin packs or the free coins (<see cref="ShopArea.Arbitrary"/> stays).</summary>
    public void JumpTo(ShopArea area)
    {
        currentArea = area;
        if (area == ShopArea.Arbitrary) return;
        // The jump runs at the end of the frame, after the rows of an opening in the same frame are in place.
        _pendingJump = area;
    }

    /// <summary>The lobby's name for <see cref="JumpTo"/>.</summary>
    public void JumpToArea(ShopArea area) => JumpTo(area);

    protected override void LateUpdate()
    {
        if (_pendingJump is not { } area || !_started || controller is null) return;
        _pendingJump = null;
        switch (area)
        {
            case ShopArea.Bundle: controller.JumpToBundle(); break;
            case ShopArea.Coin: controller.JumpToCoin(); break;
            case ShopArea.FreeClaim: controller.JumpToFreeClaim(); break;
        }
    }

    /// <summary>Fades out as every dialog does; the level's shop then runs its close action, once.</summary>
    public override void HideDialog()
    {
        base.HideDialog();
        if (!isInGameShop) return;
        var action = onClose;
        onClose = null;
        action?.Invoke();
    }

    // ---- templates ----

    /// <summary>The level's shop: a tall dialog with the list on its face and the cross on its corner.</summary>
    public static readonly Template InGamePrefab = DialogBuilder.Create<ShopDialog>("ShopDialog",
        new DialogStyle { Title = "Shop", PanelSize = new Vector2(1040f, 1780f), PanelOffset = new Vector2(0, -20f) }, (d, ui) =>
        {
            d.isInGameShop = true;
            d.contentRect = ui.Body;
            var body = ui.Body;
            body.OffsetMin = body.OffsetMin with { X = body.OffsetMin.X - 24f, Y = body.OffsetMin.Y - 20f };
            body.OffsetMax = body.OffsetMax with { X = body.OffsetMax.X + 24f };
            d.controller = BuildList(body, 0f);
        });

    /// <summary>The lobby's shop page: the list across the page between the lobby's top bar and its tab bar.</summary>
    public static readonly Template LobbyPrefab = new("ShopPage", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var group = root.AddComponent<CanvasGroup>();
        var column = UiBuilder.Rect("Column", root.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, LobbyScene.COLUMN);
        var area = UiBuilder.Rect("ListArea", column.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 30f), new Vector2(-40f, -640f));
        // A cream board behind the list, framed like the dialogs, so that the offers stand out from the café wall.
        var frame = UiBuilder.Image("Frame", area.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, UiTheme.DialogFrame, 60f);
        frame.GradientBottom = UiTheme.DialogFrameBottom;
        frame.OutlineColor = UiTheme.DialogFrameEdge;
        frame.OutlineWidth = 6f;
        frame.ShadowColor = UiTheme.DialogFrameShadow;
        frame.ShadowOffset = new Vector2(0, -18f);
        frame.ShadowSoftness = 40f;
        frame.RaycastTarget = false;
        var face = UiBuilder.Image("Face", area.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-36f), UiTheme.DialogFace, 44f);
        face.GradientBottom = UiTheme.DialogFaceBottom;
        face.OutlineColor = UiTheme.DialogFaceEdge;
        face.OutlineWidth = 4f;
        face.RaycastTarget = false;
        var controller = BuildList(area, 22f);
        root.AddComponent(new ShopDialog
        {
            page = rect, contentRectTransform = column, contentRect = area, canvasGroup = group, controller = controller,
            allowDestroy = false, type = Libs.Scripts.Dialog.DialogType.NoCloseFunction,
        });
    });

    /// <summary>The scrolling list filling <paramref name="area"/>, clipped to it, with its data source.</summary>
    private static ShopScrollerController BuildList(RectTransform area, float inset)
    {
        var scroll = UiBuilder.ScrollView("List", area.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-inset * 2f));
        scroll.GameObject.AddComponent<RectMask>();
        scroll.WheelGlide = 0.12f;
        scroll.ScrollSensitivity = 160f;
        var list = scroll.GameObject.AddComponent<RecyclingList>();
        var controller = scroll.GameObject.AddComponent<ShopScrollerController>();
        controller.myScroller = list;
        return controller;
    }
}
