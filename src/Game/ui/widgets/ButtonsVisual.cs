using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Lib.Scripts;

/// <summary>
/// Press feedback for an ordinary button: it sinks to 0.8 while held, pops back when let go, pops
/// again and clicks when tapped, and pops once when it first appears.
/// </summary>
public class ButtonsVisual : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool dontPopAtStart;

    /// <summary>When set, a tap does not pop (the button animates its own click).</summary>
    public bool hasClickAnimation;

    public bool isInteractable = true;

    protected override void Awake()
    {
        // This component is the press feedback; the button's own squash would come on top of it.
        if (GetComponent<Button>() is { } button) button.PressedScale = 1f;
    }

    protected override void Start()
    {
        if (dontPopAtStart) return;
        Tweens.Kill(Transform);
        UIScaleAnimator.Popup(Transform, 1.2f, 0.8f, 1f);
    }

    public void SetInteractable(bool value) => isInteractable = value;

    /// <summary>The 1.1 / 0.9 / 1 pop.</summary>
    public Sequence PopUp()
    {
        Tweens.Kill(Transform);
        return UIScaleAnimator.Popup(Transform, 1.1f, 0.9f, 1f);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!isInteractable) return;
        Tweens.Kill(Transform);
        UIScaleAnimator.BounceDown(Transform);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!isInteractable) return;
        PopUp();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!isInteractable) return;
        if (!hasClickAnimation) PopUp();
        UiSounds.PlayClick();
    }
}
