using CartonCafe.Engine;
using Main.Scripts.Manager;

namespace Main.Scripts.UIScript;

/// <summary>
/// The result layer of the level screen: the HUD frame sliding in and out, and the end of a level. In this build the
/// end is the level screen's plain panels: the win slides the frame out and shows "Level complete"; a stuck board
/// shows "Out of space", which a booster or the revive closes.
/// </summary>
public partial class UIResult : Component
{
    public UIGamePlay? uiGamePlay;
    public GameManager? gameManager;

    /// <summary>Seconds the frame takes to slide in or out.</summary>
    public float hideUIDuration = 0.5f;

    /// <summary>Seconds after <see cref="InitVisual"/> before the frame slides in.</summary>
    public const float INIT_VISUAL_DELAY = 0.5f;

    /// <summary>The frame slides in; then <paramref name="onComplete"/>.</summary>
    public Tween? TweenInUI(Action? onComplete) => uiGamePlay?.SlideFrame(true, hideUIDuration, onComplete);

    /// <summary>The frame slides out; then <paramref name="onComplete"/>.</summary>
    public Tween? TweenOutUI(Action? onComplete) => uiGamePlay?.SlideFrame(false, hideUIDuration, onComplete);

    /// <summary>The frame slides in half a second from now (the first-time tutorial's end).</summary>
    public void InitVisual() => Invoke(INIT_VISUAL_DELAY, () => TweenInUI(null));

    /// <summary>The level is won: the frame slides out, then "Level complete".</summary>
    public void ShowWin() => TweenOutUI(() => uiGamePlay?.ShowWinPanel());

    /// <summary>The board is stuck: "Out of space".</summary>
    public void ShowLose() => uiGamePlay?.ShowLosePanel();

    /// <summary>"Out of space" closes.</summary>
    public void CloseUI() => uiGamePlay?.CloseLosePanel();
}
