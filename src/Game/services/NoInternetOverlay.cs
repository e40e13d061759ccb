using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;

namespace Main.Scripts.Manager;

/// <summary>
/// The no-internet overlay of the lobby: a dimmed backdrop that takes every touch, and a panel in the dialog look
/// with the blinking signal icon and a line asking for a connection. The lobby places it with
/// <see cref="Create"/>; it registers with the connectivity checker (<see cref="NetworkChecking"/>), which shows it
/// while the lobby needs a connection the device does not have and hides it again within a second of a change.
/// </summary>
public sealed class NoInternetOverlay : Component
{
    public const string TITLE = "No Internet";
    public const string MESSAGE = "Connect to the internet to keep playing.";
    public const string HINT = "The café opens again as soon as you are back online.";

    /// <summary>Draws above the dialogs of the screen it covers.</summary>
    public const int SORT_ORDER = DialogBuilder.SORT_ORDER + 200;

    /// <summary>The opacity of the whole overlay.</summary>
    public CanvasGroup canvasGroup = null!;

    /// <summary>The signal icon that blinks while the overlay is shown.</summary>
    public Image wifiImg = null!;

    /// <summary>Whether the overlay is shown (or fading in); false while hidden or fading out.</summary>
    public bool IsShown { get; private set; }

    private Tween? _fade, _blink;

    /// <summary>
    /// Builds the overlay (hidden) at the root of the scene or under <paramref name="parent"/>. With
    /// <paramref name="register"/> the connectivity checker takes it over (the lobby's one).
    /// </summary>
    public static NoInternetOverlay Create(Transform? parent = null, bool register = true)
    {
        var root = new GameObject("NoInternetOverlay");
        if (parent is not null) root.Transform.SetParent(parent, false);
        var layout = DialogBuilder.BuildLook(root, new DialogStyle
        {
            Title = TITLE,
            PanelSize = new Vector2(860f, 820f),
            RibbonWidth = 560f,
            SortOrder = SORT_ORDER,
        });
        // Nothing closes this overlay but the connection coming back.
        layout.CloseButton.GameObject.SetActive(false);

        var overlay = root.AddComponent<NoInternetOverlay>();
        overlay.canvasGroup = root.GetComponent<CanvasGroup>()!;

        var well = UiBuilder.Image("IconWell", layout.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 150f), new Vector2(300f), UiTheme.DialogWell, 150f);
        well.GradientBottom = UiTheme.DialogWellBottom;
        well.OutlineColor = UiTheme.DialogWellEdge;
        well.OutlineWidth = 5f;
        var icon = UiBuilder.Image("Signal", well.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 6f), new Vector2(240f), Color.White);
        icon.Sprite = SignalIcon.Sprite;
        icon.RaycastTarget = false;
        overlay.wifiImg = icon;

        var message = UiTheme.MakeLabel("Message", layout.Body.Transform, MESSAGE, new Vector2(0, -100f), new Vector2(680f, 130f), 54f);
        message.Color = UiTheme.Title;
        var hint = UiTheme.MakeLabel("Hint", layout.Body.Transform, HINT, new Vector2(0, -230f), new Vector2(680f, 110f), 40f);
        hint.Color = UiTheme.Muted;

        overlay.canvasGroup.Alpha = 0f;
        root.SetActive(false);
        if (register) NetworkChecking.Instance.Attach(overlay);
        return overlay;
    }

    /// <summary>Activates the overlay, fades it in over <paramref name="duration"/> and starts the icon's blink (1 s to clear and back, forever).</summary>
    public void Show(float duration)
    {
        IsShown = true;
        GameObject.SetActive(true);
        _fade?.Kill();
        _fade = canvasGroup.TweenFade(1f, duration);
        _blink?.Kill();
        wifiImg.Color = Color.White;
        _blink = wifiImg.TweenFade(0f, 1f).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Fades the overlay out over <paramref name="duration"/>, deactivates it at the end and stops the blink.</summary>
    public void Hide(float duration)
    {
        var wasShown = IsShown;
        IsShown = false;
        _blink?.Kill();
        _blink = null;
        if (!wasShown && !GameObject.ActiveSelf) return;
        _fade?.Kill();
        _fade = canvasGroup.TweenFade(0f, duration).OnComplete(() => GameObject.SetActive(false));
    }

    protected override void OnDestroy()
    {
        _fade?.Kill();
        _blink?.Kill();
        NetworkChecking.TryGetInstance()?.Detach(this);
    }
}
