using CartonCafe.Engine;
using Main.Scripts.Manager;

namespace Main.Scripts.UIScript;

/// <summary>
/// The dimmer of the aiming modes. It darkens what lies around the board (the background behind the table, the table
/// itself and the waiting pieces of the offer row) and leaves the board's cells, trays and blockers lit: the
/// darkening is a tint on those 3D objects rather than a screen overlay, so nothing covers the board and every cell,
/// tray and blocker can still be aimed at. <see cref="blackImg"/> is the darkness, 0 (none) to 0.9.
/// </summary>
public class UIFocus : Component
{
    /// <summary>How dark the surroundings get while focusing.</summary>
    public const float FOCUS_ALPHA = 0.9f;

    /// <summary>The darkest shade the surroundings are tinted towards (a deep roast brown, not pure black).</summary>
    public static readonly Color Shade = new(0.09f, 0.06f, 0.05f, 1f);

    public float fadeDuration = 0.3f;

    /// <summary>The darkness now (0 to <see cref="FOCUS_ALPHA"/>).</summary>
    public float blackImg;

    /// <summary>The camera whose background darkens.</summary>
    public Camera? cameraCanvas;

    /// <summary>The table under the board.</summary>
    public Transform? table;

    public GameManager? gameManager;

    private Color _background;
    private bool _hasBackground;
    private Tween? _fade;
    private float _applied;

    /// <summary>Whether the dimmer is on (fading in, or shown).</summary>
    public bool IsShown { get; private set; }

    public void ShowFocus()
    {
        IsShown = true;
        if (cameraCanvas is not null && !_hasBackground)
        {
            _background = cameraCanvas.Background;
            _hasBackground = true;
        }
        FadeTo(FOCUS_ALPHA, null);
    }

    public void EndFocus()
    {
        FadeTo(0f, () => IsShown = false);
    }

    private void FadeTo(float to, Action? onComplete)
    {
        _fade?.Kill();
        _fade = Tweens.To(() => blackImg, v => blackImg = v, to, fadeDuration).SetEase(Ease.Linear).SetTarget(this).SetLink(GameObject);
        if (onComplete is not null) _fade.OnComplete(onComplete);
    }

    protected override void LateUpdate()
    {
        // Every frame while dark (pieces dealt meanwhile darken too), and once more when the darkness is gone.
        if (blackImg <= 0f && _applied <= 0f) return;
        _applied = blackImg;
        var tint = Color.Lerp(Color.White, Shade, blackImg);
        if (table is not null && table.GameObject.Exists())
            foreach (var r in table.GameObject.GetComponentsInChildren<MeshRenderer>(true)) r.Tint = tint;
        if (gameManager?.TrayOrderer is { } offer)
            foreach (var item in offer.queueItems)
                if (item.Exists())
                    foreach (var r in item!.GetComponentsInChildren<MeshRenderer>(true)) r.Tint = tint;
        if (cameraCanvas is not null && _hasBackground)
        {
            cameraCanvas.Background = Color.Lerp(_background, _background * Shade, blackImg).WithAlpha(_background.A);
            if (blackImg <= 0f) _hasBackground = false;
        }
    }
}
