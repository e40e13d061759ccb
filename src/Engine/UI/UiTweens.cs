using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>
/// Tweens of UI elements: anchored moves, sizes, fades and colours. Each targets the element
/// (so <see cref="Tweens.Kill"/> finds it) and dies with its object.
/// </summary>
public static class UiTweens
{
    public static Tween TweenAnchorPos(this RectTransform rt, Vector2 to, float duration) =>
        Own(rt, Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, to, duration));

    public static Tween TweenAnchorPosX(this RectTransform rt, float to, float duration) =>
        Own(rt, Tweens.To(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = rt.AnchoredPosition with { X = x }, to, duration));

    public static Tween TweenAnchorPosY(this RectTransform rt, float to, float duration) =>
        Own(rt, Tweens.To(() => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = rt.AnchoredPosition with { Y = y }, to, duration));

    public static Tween TweenSizeDelta(this RectTransform rt, Vector2 to, float duration) =>
        Own(rt, Tweens.To(() => rt.SizeDelta, v => rt.SizeDelta = v, to, duration));

    /// <summary>Moves both horizontal offsets together (a page sliding sideways), keeping the vertical ones.</summary>
    public static Tween TweenOffsetX(this RectTransform rt, float toLeft, float duration)
    {
        var width = rt.OffsetMax.X - rt.OffsetMin.X;
        return Own(rt, Tweens.To(() => rt.OffsetMin.X, x =>
        {
            rt.OffsetMin = rt.OffsetMin with { X = x };
            rt.OffsetMax = rt.OffsetMax with { X = x + width };
        }, toLeft, duration));
    }

    public static Tween TweenFade(this CanvasGroup g, float to, float duration) =>
        Own(g, Tweens.To(() => g.Alpha, a => g.Alpha = a, to, duration));

    /// <summary>Fades a graphic's colour alpha.</summary>
    public static Tween TweenFade(this Graphic g, float to, float duration) =>
        Own(g, Tweens.To(() => g.Color.A, a => g.Color = g.Color.WithAlpha(a), to, duration));

    public static Tween TweenColor(this Graphic g, Color to, float duration) =>
        Own(g, Tweens.To(() => g.Color, c => g.Color = c, to, duration));

    /// <summary>Tweens an image's fill amount.</summary>
    public static Tween TweenFillAmount(this Image img, float to, float duration) =>
        Own(img, Tweens.To(() => img.FillAmount, f => img.FillAmount = f, to, duration));

    /// <summary>Counts a number shown in a text from one value to another (whole numbers).</summary>
    public static Tween TweenCount(this Text text, int from, int to, float duration, Func<int, string>? format = null) =>
        Own(text, Tweens.To(() => from, v => text.Value = format?.Invoke(v) ?? v.ToString(System.Globalization.CultureInfo.InvariantCulture), to, duration)
            .SetEase(Ease.Linear));

    private static Tween Own(Component c, Tween t) => t.SetTarget(c).SetLink(c.GameObject);
}
