using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Main.Scripts.UIScript;

/// <summary>
/// The tutorial's pointing hand: a white cartoon glove with a warm brown outline and a blue cuff, its index finger
/// pointing up. The fingertip is the element's pivot, so placing the element places the tip; the hand reaches down
/// and to the right of it.
/// </summary>
public sealed class TutorialHand : Graphic
{
    private static readonly Color Glove = Color.White;
    private static readonly Color GloveShade = Color.FromHex("#EFE3D6");
    private static readonly Color Outline = UiTheme.Title;

    public TutorialHand() => RaycastTarget = false;

    protected override void OnDraw(UiPainter p)
    {
        // In units of the element's height, from the fingertip; y up.
        var s = p.Rect.Height;
        if (s <= 0f) return;
        var shadow = p.Apply(UiTheme.Shadow);
        Shape(p, s, new Vector2(10f, -12f) / s, 0f, shadow, shadow);
        Shape(p, s, Vector2.Zero, 0.028f, p.Apply(Outline), p.Apply(Outline));
        Shape(p, s, Vector2.Zero, 0f, p.Apply(Glove), p.Apply(GloveShade));
        Details(p, s);
    }

    /// <summary>The glove's shapes, each grown by <paramref name="grow"/> (for the outline), moved by <paramref name="offset"/>.</summary>
    private static void Shape(UiPainter p, float s, Vector2 offset, float grow, Color top, Color bottom)
    {
        void Box(float x, float y, float w, float h, float r, Color t, Color b) =>
            p.FillRoundedRect(new Rect((x + offset.X - grow) * s, (y + offset.Y - grow) * s, (w + 2 * grow) * s, (h + 2 * grow) * s), (r + grow) * s, t, b);

        // The index finger, the palm with three curled fingers on its right, the thumb on its left, the cuff.
        Box(-0.09f, -0.52f, 0.18f, 0.52f, 0.09f, top, top);
        Box(-0.13f, -0.86f, 0.5f, 0.44f, 0.15f, top, bottom);
        Box(0.07f, -0.5f, 0.15f, 0.2f, 0.075f, top, top);
        Box(0.19f, -0.54f, 0.15f, 0.2f, 0.075f, top, top);
        Box(0.29f, -0.6f, 0.13f, 0.19f, 0.065f, top, top);
        Box(-0.25f, -0.72f, 0.2f, 0.14f, 0.07f, top, top);
        var cuff = grow > 0f || top == bottom ? top : p.Apply(UiTheme.Blue);
        var cuffBottom = grow > 0f || top == bottom ? bottom : p.Apply(UiTheme.BlueEdge);
        Box(-0.15f, -1f, 0.54f, 0.17f, 0.06f, cuff, cuffBottom);
    }

    private static void Details(UiPainter p, float s)
    {
        // The creases of the curled fingers, a nail on the index finger, a glint.
        var line = p.Apply(Outline.WithAlpha(0.45f));
        foreach (var x in new[] { 0.145f, 0.265f })
            p.FillRoundedRect(new Rect(x * s, -0.5f * s, 0.018f * s, 0.1f * s), 0.009f * s, line);
        p.FillRoundedRect(new Rect(-0.05f * s, -0.13f * s, 0.1f * s, 0.1f * s), 0.05f * s, p.Apply(GloveShade));
        p.FillRoundedRect(new Rect(-0.055f * s, -0.38f * s, 0.035f * s, 0.22f * s), 0.0175f * s, p.Apply(Color.White.WithAlpha(0.9f)));
        p.FillRoundedRect(new Rect(-0.1f * s, -0.98f * s, 0.46f * s, 0.03f * s), 0.015f * s, p.Apply(Color.White.WithAlpha(0.35f)));
    }

    protected override Rect DrawBounds(Rect rect)
    {
        var s = rect.Height;
        return new Rect(-0.35f * s, -1.1f * s, 0.9f * s, 1.2f * s);
    }
}

/// <summary>
/// The tutorial's arrow: a dashed path of orange beads with a white rim and a head at its far end, from the element's
/// pivot (its bottom middle) up its height. Turn and size the element to point it.
/// </summary>
public sealed class TutorialArrow : Graphic
{
    /// <summary>Room left free at the start (over the piece) and before the head's tip (over the cell).</summary>
    public float StartGap { get; set; } = 90f;

    public float EndGap { get; set; } = 40f;

    public TutorialArrow() => RaycastTarget = false;

    protected override void OnDraw(UiPainter p)
    {
        var r = p.Rect;
        var from = r.Y + StartGap;
        var tip = r.YMax - EndGap;
        const float head = 64f, headWidth = 84f, bead = 26f, gap = 16f, rim = 7f;
        var shaftEnd = tip - head + 6f;
        if (shaftEnd - from < bead) return;
        var fill = p.Apply(UiTheme.Orange);
        var white = p.Apply(Color.White);
        var shadow = p.Apply(UiTheme.Shadow);

        // Beads from the head back to the start, so that the one next to the head is always whole.
        var beads = new List<float>();
        for (var y = shaftEnd - bead; y >= from; y -= bead + gap) beads.Add(y);
        foreach (var y in beads) p.FillRoundedRect(new Rect(-bead * 0.5f + 5f, y - 7f, bead, bead), bead * 0.5f, shadow);
        Head(p, tip - 7f, head, headWidth, 5f, shadow);
        foreach (var y in beads) p.FillRoundedRect(new Rect(-bead * 0.5f - rim, y - rim, bead + 2 * rim, bead + 2 * rim), bead * 0.5f + rim, white);
        Head(p, tip + rim, head + rim * 2.2f, headWidth + rim * 2.6f, 0f, white);
        foreach (var y in beads) p.FillRoundedRect(new Rect(-bead * 0.5f, y, bead, bead), bead * 0.5f, fill);
        Head(p, tip, head, headWidth, 0f, fill);
        p.FillTriangle(new Vector2(-headWidth * 0.22f, tip - head * 0.7f), new Vector2(0f, tip - 10f), new Vector2(-6f, tip - head * 0.7f),
            p.Apply(Color.White.WithAlpha(0.4f)));
    }

    private static void Head(UiPainter p, float tip, float length, float width, float dx, Color color) =>
        p.FillTriangle(new Vector2(-width * 0.5f + dx, tip - length), new Vector2(dx, tip), new Vector2(width * 0.5f + dx, tip - length), color);
}
