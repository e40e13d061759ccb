using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Manager;

namespace Main.Scripts.UIScript;

/// <summary>
/// The shop on its own, for developers and artists: the level's shop dialog opens over the café wall and can be
/// scrolled with the wheel or by dragging. Keys: B, C and F jump to the bundles, the coin packs and the free coins; N
/// and S open the remove-ads and starter-pack dialogs; O opens the shop again once closed. Offers taken here are
/// granted to the profile of the <c>--data-dir</c> in use. <see cref="OPEN_ENV"/> set to "bundles", "coins", "free",
/// "noads" or "starter" opens the scene there.
/// </summary>
public static class ShopScene
{
    public const string Name = "Shop";
    public const string OPEN_ENV = "CARTON_CAFE_SHOP_OPEN";

    public static void Build(Scene scene)
    {
        var canvas = PlaceholderScene.BuildWall("ShopUI");
        var reopen = UiTheme.MakeGreenButton("OpenShop", canvas.Transform, "Open the shop", Vector2.Zero, new Vector2(600f, 150f));
        var driver = new GameObject("Shop Preview").AddComponent<ShopPreview>();
        driver.openButton = reopen;
        reopen.OnClick += driver.OpenShop;
        driver.open = Environment.GetEnvironmentVariable(OPEN_ENV)?.Trim().ToLowerInvariant() ?? "";
    }
}

/// <summary>Opens the shop and the offer dialogs of the Shop scene, through a dialog manager of the scene's own.</summary>
public sealed class ShopPreview : Component
{
    public Button? openButton;
    public string open = "";
    public ShopDialog? shop;
    private ShopPreviewDialogs? _dialogs;

    protected override void Start()
    {
        _dialogs = GameObject.AddComponent<ShopPreviewDialogs>();
        OpenShop();
        switch (open)
        {
            case "": case "top": break;
            case "bundles": shop?.JumpTo(ShopArea.Bundle); break;
            case "coins": shop?.JumpTo(ShopArea.Coin); break;
            case "free": shop?.JumpTo(ShopArea.FreeClaim); break;
            case "noads": _dialogs.OpenDialog((int)LobbyDialogType.NoAds); break;
            case "starter": _dialogs.OpenDialog((int)LobbyDialogType.StarterPack); break;
            default: Log.Warning($"{ShopScene.OPEN_ENV}={open} names nothing; use bundles, coins, free, noads or starter"); break;
        }
    }

    public void OpenShop()
    {
        if (shop.Exists() && !shop!.IsClosing) return;
        shop = ShopDialog.InGamePrefab.Instantiate().GetComponent<ShopDialog>();
        shop?.Initialize(_dialogs);
    }

    /// <summary>Seconds the list must stand still before its resting place is logged.</summary>
    public const float REST_SECONDS = 0.3f;

    private float _lastY, _still, _loggedY;

    protected override void Update()
    {
        openButton?.GameObject.SetActive(!shop.Exists() || shop!.IsClosing);
        ReportRest();
        if (Input.GetKeyDown(Key.B)) shop?.JumpTo(ShopArea.Bundle);
        if (Input.GetKeyDown(Key.C)) shop?.JumpTo(ShopArea.Coin);
        if (Input.GetKeyDown(Key.F)) shop?.JumpTo(ShopArea.FreeClaim);
        if (Input.GetKeyDown(Key.N)) _dialogs?.OpenDialog((int)LobbyDialogType.NoAds);
        if (Input.GetKeyDown(Key.S)) _dialogs?.OpenDialog((int)LobbyDialogType.StarterPack);
        if (Input.GetKeyDown(Key.O)) OpenShop();
    }

    // Where the list comes to rest after a wheel turn, a drag or a jump, for whoever watches the log.
    private void ReportRest()
    {
        if (shop?.controller?.myScroller?.ScrollRect.Content is not { } content) return;
        var y = content.AnchoredPosition.Y;
        if (MathF.Abs(y - _lastY) > 0.01f) { _lastY = y; _still = 0f; return; }
        _still += Time.UnscaledDeltaTime;
        if (_still < REST_SECONDS || MathF.Abs(y - _loggedY) < 0.5f) return;
        _loggedY = y;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Shop: the list came to rest at {0:0}", y));
    }
}

/// <summary>The Shop scene's dialog manager: the lobby's offer dialogs and the confirmation, by their lobby indices.</summary>
public sealed class ShopPreviewDialogs : Libs.Scripts.Dialog.DialogManagerBase
{
    public ShopPreviewDialogs()
    {
        for (var i = 0; i <= (int)LobbyDialogType.PurchaseSuccess; i++) prefabs.Add(null);
        prefabs[(int)LobbyDialogType.NoAds] = NoAdsDialog.Prefab;
        prefabs[(int)LobbyDialogType.StarterPack] = StarterPackDialog.Prefab;
        prefabs[(int)LobbyDialogType.PurchaseSuccess] = PurchaseSuccessDialog.Prefab;
    }
}
