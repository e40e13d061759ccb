using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The lobby's lower tab bar: the shop tab (index 0) and the home tab (index 1). The active tab is raised, the
/// highlight slides under it, and the pages slide over 0.2 s: left when the new tab lies right of the old one,
/// right otherwise. Between slides every page rests in its place: the active one on screen, the others a window's
/// width to their side (a resized window moves them with it).
/// </summary>
public sealed class LobbyLowerBar : Component
{
    public const int SHOP_INDEX = 0;
    public const int HOME_INDEX = 1;

    /// <summary>The home tab's page type: the home page is no dialog, but it has a page to slide (unlike <see cref="LobbyDialogType.None"/>).</summary>
    public const LobbyDialogType HOME_PAGE = (LobbyDialogType)(-2);

    public UserDataSO userData = null!;
    public TwoStateButton[] buttons = Array.Empty<TwoStateButton>();
    public RectTransform? selectedRect;
    public UILobbyDialog? lobbyDialog;
    public float swipeDuration = 0.2f;
    public int currentActiveIndex;

    public TwoStateButton CurrentActiveBtn => buttons[currentActiveIndex];

    protected override void Start()
    {
        HandleSelect(HOME_INDEX, null);
        for (var i = 0; i < buttons.Length; i++)
        {
            var index = i;
            buttons[i].Initialize(() => HandleSelect(index, 0.2f));
        }
    }

    /// <summary>Makes tab <paramref name="idx"/> active; with a duration the pages slide. The active tab again does nothing.</summary>
    public void HandleSelect(int idx, float? duration) => Select(idx, duration, null);

    /// <summary>Like <see cref="HandleSelect"/>, but the shop tab becoming active runs <paramref name="shopCallback"/> in place of the free-claim jump.</summary>
    public void HandleSelectShop(int idx, float? duration, Action? shopCallback) => Select(idx, duration, shopCallback ?? (() => { }));

    /// <summary>Shows the shop page at <paramref name="area"/>.</summary>
    public void SelectShop(ShopArea area) => HandleSelectShop(SHOP_INDEX, 0.2f, () => lobbyDialog?.shopDialog?.JumpToArea(area));

    public void SelectShopBundle() => SelectShop(ShopArea.Bundle);
    public void SelectShopCoin() => SelectShop(ShopArea.Coin);
    public void SelectShop() => HandleSelect(SHOP_INDEX, 0.2f);
    public void SelectHome() => HandleSelect(HOME_INDEX, 0.2f);

    private void Select(int idx, float? duration, Action? shopCallback)
    {
        if (idx < 0 || idx >= buttons.Length)
        {
            Log.Warning($"RedFlag invalid index! No lower-bar tab {idx}");
            return;
        }
        if (idx == currentActiveIndex) return;
        var old = currentActiveIndex;
        currentActiveIndex = idx;
        if (idx != SHOP_INDEX) lobbyDialog?.ShowSettingButton();
        else
        {
            lobbyDialog?.ShowBackButton(LobbyDialogType.Shop);
            if (shopCallback is not null) shopCallback();
            else if (userData.IsAvailableShopClaim && lobbyDialog?.shopDialog is { } shop) shop.JumpToArea(ShopArea.FreeClaim);
        }
        Log.Debug($"Lobby: tab {idx} active");

        foreach (var b in buttons) b.ToggleVisualIcon(false, duration ?? 0f);
        buttons[idx].ToggleVisualIcon(true, duration ?? 0f);
        if (selectedRect is not null && buttons[idx].rectTransform is { } tab)
        {
            Tweens.Kill(selectedRect);
            if (duration is null) selectedRect.AnchoredPosition = selectedRect.AnchoredPosition with { X = tab.AnchoredPosition.X };
            else selectedRect.TweenAnchorPosX(tab.AnchoredPosition.X, 0.2f).SetEase(Ease.OutQuad);
        }
        if (duration is not null)
        {
            var way = idx > old ? LobbySwipeType.Left : LobbySwipeType.Right;
            foreach (var b in buttons) b.Swipe(way, swipeDuration);
        }
    }

    protected override void LateUpdate()
    {
        // Pages at rest sit where the active tab puts them.
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b.tween is { IsActive: true }) continue;
            var page = b.dialogType == LobbyDialogType.Shop ? lobbyDialog?.shopDialog?.page : b.contentDialogRect;
            if (page is null || page.IsDestroying || page.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } parent) continue;
            var width = parent.Rect.Width;
            var left = (i - currentActiveIndex) * width;
            var span = page.OffsetMax.X - page.OffsetMin.X;
            if (MathF.Abs(page.OffsetMin.X - left) < 0.01f) continue;
            page.OffsetMin = page.OffsetMin with { X = left };
            page.OffsetMax = page.OffsetMax with { X = left + span };
        }
    }
}
