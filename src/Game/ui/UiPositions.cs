using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>
/// Canvas positions for the effects that fly things across the UI: a position is the anchored
/// position of a centre-anchored child of some parent rect, in canvas units (z unused).
/// </summary>
public static class UiPositions
{
    /// <summary>Where <paramref name="of"/>'s pivot lies, as the anchored position of a centre-anchored child of <paramref name="space"/>.</summary>
    public static Vector3 CanvasPosition(RectTransform of, RectTransform space)
    {
        ArgumentNullException.ThrowIfNull(of);
        ArgumentNullException.ThrowIfNull(space);
        var screen = of.LocalToScreen(Vector2.Zero);
        if (!space.ScreenToLocalPoint(screen, out var local)) return Vector3.Zero;
        var p = local - space.Rect.Center;
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>Puts a centre-anchored element at a canvas position of its parent.</summary>
    public static void Place(RectTransform rt, Vector3 position) => rt.AnchoredPosition = new Vector2(position.X, position.Y);

    /// <summary>The element's canvas position in its parent.</summary>
    public static Vector3 PositionOf(RectTransform rt) => new(rt.AnchoredPosition.X, rt.AnchoredPosition.Y, 0f);

    /// <summary>Moves a centre-anchored element to a canvas position.</summary>
    public static Tween TweenMove(this RectTransform rt, Vector3 to, float duration) =>
        rt.TweenAnchorPos(new Vector2(to.X, to.Y), duration);

    /// <summary>
    /// Hops a centre-anchored element to a canvas position in <paramref name="numJumps"/> arcs of height
    /// <paramref name="jumpPower"/> (canvas units). The ease shapes the way across; the arcs keep even time.
    /// </summary>
    public static Tween TweenJump(this RectTransform rt, Vector3 to, float jumpPower, int numJumps, float duration, Ease ease = Ease.OutQuad)
    {
        var start = Vector2.Zero;
        var end = new Vector2(to.X, to.Y);
        var jumps = Math.Max(1, numJumps);
        var power = float.IsFinite(jumpPower) ? jumpPower : 0f;
        return Tweens.Number(0f, 1f, duration, t =>
            {
                var p = Vector2.Lerp(start, end, EaseFunctions.Evaluate(ease, t));
                var hop = MathX.Clamp01(t) * jumps;
                var f = hop - MathF.Floor(hop);
                if (t >= 1f) f = 0f;
                p.Y += power * 4f * f * (1f - f);
                rt.AnchoredPosition = p;
            })
            .SetEase(Ease.Linear)
            .OnStart(() => start = rt.AnchoredPosition)
            .SetTarget(rt)
            .SetLink(rt.GameObject);
    }
}
