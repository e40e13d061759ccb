using CartonCafe.Engine;
using Lib.Scripts;

namespace Main.Scripts.UIScript;

/// <summary>
/// A button that breathes to draw the eye: it swells to 1.1 and back, over and over, until it is
/// tapped once; from then on it only answers presses.
/// </summary>
public class ZoomInOutBtn : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Button? targetBtn;
    public Ease ease = Ease.Linear;
    public float scaleSize = 1.1f;
    public float zoomDuration = 0.3f;

    /// <summary>The pulse.</summary>
    public Tween? tween;

    // The press and the two pops of a tap, so a new press can cut them short.
    private Tween? _press;
    private Tween? _releasePop;
    private Tween? _clickPop;
    private Action? _stopForGood;

    protected override void Start()
    {
        tween = Transform.TweenScale(scaleSize, zoomDuration).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
        if (targetBtn is not null)
        {
            _stopForGood = () => tween?.Kill();
            targetBtn.OnClick += _stopForGood;
        }
    }

    protected override void OnDestroy()
    {
        tween?.Kill();
        if (targetBtn is not null && _stopForGood is not null) targetBtn.OnClick -= _stopForGood;
    }

    /// <summary>Whether the pulse still runs (or waits, paused, for the finger to lift).</summary>
    public bool IsPulsing => tween is { IsActive: true };

    /// <summary>A new 1.1 / 0.9 / 1 pop.</summary>
    public Sequence PopUp() => UIScaleAnimator.Popup(Transform, 1.1f, 0.9f, 1f);

    public void OnPointerDown(PointerEventData e)
    {
        tween?.Pause();
        _releasePop?.Kill();
        _clickPop?.Kill();
        _press = UIScaleAnimator.BounceDown(Transform);
    }

    /// <summary>Pops back, then the pulse starts over (unless a tap has stopped it for good).</summary>
    public void OnPointerUp(PointerEventData e)
    {
        _press?.Kill();
        _releasePop = PopUp().OnComplete(() => tween?.Restart());
    }

    public void OnPointerClick(PointerEventData e) => _clickPop = PopUp();
}
