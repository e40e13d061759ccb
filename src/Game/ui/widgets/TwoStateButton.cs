using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.UIScript;

namespace Libs.Scripts.UI;

/// <summary>
/// A tab of the lobby's lower bar. Selected, its highlight grows and rises and its label shows;
/// it slides its page in or out when the bar changes tab. The shop tab wears a badge while it is not
/// selected.
/// </summary>
public class TwoStateButton : Component
{
    /// <summary>Where the highlight sits and how big it is when the tab is not selected, and when it is.</summary>
    public static readonly Vector2 oldPosition = new(0f, 8.7f);
    public static readonly Vector2 oldScale = new(146f, 130f);
    public static readonly Vector2 newPosition = new(-6f, 51.3f);
    public static readonly Vector2 newScale = new(211f, 203f);

    public bool isEnabled = true;
    public Button? btn;
    public Text? selectedText;
    public RectTransform? normalImg;
    public RectTransform? highlightImg;

    /// <summary>The badge.</summary>
    public GameObject? notification;

    /// <summary>The tab itself.</summary>
    public RectTransform? rectTransform;

    /// <summary>The page this tab slides.</summary>
    public RectTransform? contentDialogRect;

    /// <summary>Which page; <see cref="LobbyDialogType.None"/> for a tab without one.</summary>
    public LobbyDialogType dialogType = LobbyDialogType.None;

    /// <summary>The lobby's dialog switcher, which hands out the shop page.</summary>
    public ILobbySwipeHost? lobbyDialog;

    /// <summary>The running slide.</summary>
    public Tween? tween;

    /// <summary>The left offset of the page where the last slide started.</summary>
    public float startTweenPositon;

    /// <summary>Hooks the tab's tap to <paramref name="callback"/> (a disabled tab stays silent).</summary>
    public void Initialize(Action? callback)
    {
        if (!isEnabled || btn is null || callback is null) return;
        btn.OnClick += callback;
    }

    /// <summary>Shows the tab selected or not, moving the highlight over <paramref name="duration"/> seconds (at once for 0).</summary>
    public void ToggleVisualIcon(bool isSelected, float duration = 0f)
    {
        normalImg?.GameObject.SetActive(!isSelected);
        if (highlightImg is { } h)
        {
            h.GameObject.SetActive(isSelected);
            var pos = isSelected ? newPosition : oldPosition;
            var size = isSelected ? newScale : oldScale;
            Tweens.Kill(h);
            if (duration > 0f)
            {
                h.TweenAnchorPos(pos, duration);
                h.TweenSizeDelta(size, duration);
            }
            else
            {
                h.AnchoredPosition = pos;
                h.SizeDelta = size;
            }
        }
        selectedText?.GameObject.SetActive(isSelected);
        notification?.SetActive(!isSelected && dialogType == LobbyDialogType.Shop);
    }

    public void ShowNotification(bool isShow) => notification?.SetActive(isShow);

    /// <summary>The tab's horizontal place on screen.</summary>
    public float XPosition => (rectTransform ?? GetComponent<RectTransform>())?.LocalToScreen(Vector2.Zero).X ?? 0f;

    /// <summary>
    /// Slides this tab's page by its own width, left for <see cref="LobbySwipeType.Left"/> and right otherwise,
    /// with an out-quart ease. A slide that is still running is stopped first and its page put back where
    /// that slide started, so pages always end up a whole page apart.
    /// </summary>
    public void Swipe(LobbySwipeType t, float duration)
    {
        if (dialogType == LobbyDialogType.None) return;
        if (dialogType == LobbyDialogType.Shop && lobbyDialog is not null) contentDialogRect = lobbyDialog.SwipeShop();
        if (contentDialogRect is not { } page || page.IsDestroying)
        {
            Log.Warning("RedFlag tab has no page to slide");
            return;
        }
        if (tween is { IsActive: true } running)
        {
            running.Kill();
            SetLeft(page, startTweenPositon);
        }
        var width = page.Rect.Width;
        startTweenPositon = page.OffsetMin.X;
        var target = startTweenPositon + (t == LobbySwipeType.Left ? -width : width);
        tween = page.TweenOffsetX(target, duration).SetEase(Ease.OutQuart);
    }

    /// <summary>Moves both horizontal offsets so the left one is <paramref name="left"/>, keeping the width.</summary>
    private static void SetLeft(RectTransform page, float left)
    {
        var span = page.OffsetMax.X - page.OffsetMin.X;
        page.OffsetMin = page.OffsetMin with { X = left };
        page.OffsetMax = page.OffsetMax with { X = left + span };
    }
}
