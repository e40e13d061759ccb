using CartonCafe.Engine;

namespace Lib.Scripts;

/// <summary>
/// The little scale animations of buttons and icons: a press that sinks, pops that overshoot and
/// settle, and a pop that vanishes. All play linear; each dies with the object it scales.
/// </summary>
public static class UIScaleAnimator
{
    public const float POP_STEP = 0.15f;

    /// <summary>Shrinks to 0.8 in 0.2 s (a press).</summary>
    public static Tween BounceDown(Transform transform) =>
        transform.TweenScale(0.8f, 0.2f).SetEase(Ease.Linear);

    /// <summary>Scales to <paramref name="size"/>, then <paramref name="size2"/>, then <paramref name="size3"/>, 0.15 s each.</summary>
    public static Sequence Popup(Transform transform, float size, float size2, float size3)
    {
        var s = Tweens.Sequence();
        s.Append(transform.TweenScale(size, POP_STEP).SetEase(Ease.Linear))
            .Append(transform.TweenScale(size2, POP_STEP).SetEase(Ease.Linear))
            .Append(transform.TweenScale(size3, POP_STEP).SetEase(Ease.Linear));
        s.SetTarget(transform).SetLink(transform.GameObject);
        return s;
    }

    /// <summary>The usual pop: 1.2, 0.8, 1.</summary>
    public static Sequence Popup(Transform transform) => Popup(transform, 1.2f, 0.8f, 1f);

    /// <summary>The usual pop, then <paramref name="action"/>.</summary>
    public static Sequence PopUpWithCallBack(Transform transform, Action? action)
    {
        var s = Popup(transform);
        if (action is not null) s.AppendCallback(action);
        return s;
    }

    /// <summary>Swells to 1.2 in 0.1 s, then shrinks to nothing in 0.3 s.</summary>
    public static Sequence PopDown(Transform transform)
    {
        var s = Tweens.Sequence();
        s.Append(transform.TweenScale(1.2f, 0.1f).SetEase(Ease.Linear))
            .Append(transform.TweenScale(0f, 0.3f).SetEase(Ease.Linear));
        s.SetTarget(transform).SetLink(transform.GameObject);
        return s;
    }

    /// <summary><see cref="PopDown"/>, then <paramref name="action"/>.</summary>
    public static Sequence PopDownWithCallBack(Transform transform, Action? action)
    {
        var s = PopDown(transform);
        if (action is not null) s.AppendCallback(action);
        return s;
    }
}
