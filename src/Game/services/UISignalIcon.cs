using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>
/// The no-internet signal icon drawn from shapes: a dot and three arcs of a wireless signal, the outer two
/// faded as a lost signal is, struck through by a slash in <see cref="SlashColor"/> with a rim of
/// <see cref="BackColor"/>. Its opacity follows the graphic's colour, so a fade of the colour blinks it.
/// </summary>
public sealed class UISignalIcon : Graphic
{
    /// <summary>The colour of the slash across the signal.</summary>
    public Color SlashColor { get; set; } = UiTheme.Red;

    /// <summary>The colour behind the icon: the rim that parts the slash from the arcs.</summary>
    public Color BackColor { get; set; } = Color.Clear;

    public UISignalIcon() => RaycastTarget = false;

    protected override void OnDraw(UiPainter p)
    {
        var r = p.Rect;
        var s = MathF.Min(r.Width, r.Height);
        if (s <= 0f) return;
        var fg = p.Apply(Color);
        var faint = p.Apply(Color.WithAlpha(Color.A * 0.45f));
        // The signal spreads upwards from a point low in the square.
        var origin = r.Center + new Vector2(0, -0.3f * s);
        Circle(p, origin, 0.075f * s, fg);
        var w = 0.085f * s;
        Arc(p, origin, 0.26f * s, w, 45f, 135f, fg);
        Arc(p, origin, 0.45f * s, w, 45f, 135f, faint);
        Arc(p, origin, 0.64f * s, w, 45f, 135f, faint);

        var from = r.Center + new Vector2(-0.36f, 0.4f) * s;
        var to = r.Center + new Vector2(0.36f, -0.4f) * s;
        if (BackColor.A > 0f) Bar(p, from, to, 0.2f * s, p.Apply(BackColor));
        Bar(p, from, to, 0.11f * s, p.Apply(SlashColor.WithAlpha(SlashColor.A * Color.A)));
    }

    private static void Quad(UiPainter p, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        p.FillTriangle(a, b, c, color);
        p.FillTriangle(a, c, d, color);
    }

    private static void Circle(UiPainter p, Vector2 c, float radius, Color color)
    {
        const int segments = 20;
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            p.FillTriangle(c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius, color);
        }
    }

    private static void Bar(UiPainter p, Vector2 from, Vector2 to, float width, Color color)
    {
        var d = to - from;
        var len = d.Length();
        if (len > 1e-4f)
        {
            var n = new Vector2(-d.Y, d.X) / len * width * 0.5f;
            Quad(p, from + n, to + n, to - n, from - n, color);
        }
        Circle(p, from, width * 0.5f, color);
        Circle(p, to, width * 0.5f, color);
    }

    private static void Arc(UiPainter p, Vector2 c, float radius, float width, float fromDeg, float toDeg, Color color)
    {
        const int segments = 16;
        var inner = radius - width * 0.5f;
        var outer = radius + width * 0.5f;
        Vector2 Point(float deg, float rr)
        {
            var a = deg * MathX.Deg2Rad;
            return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        for (var i = 0; i < segments; i++)
        {
            var a0 = fromDeg + (toDeg - fromDeg) * i / segments;
            var a1 = fromDeg + (toDeg - fromDeg) * (i + 1) / segments;
            Quad(p, Point(a0, inner), Point(a0, outer), Point(a1, outer), Point(a1, inner), color);
        }
        Circle(p, Point(fromDeg, radius), width * 0.5f, color);
        Circle(p, Point(toDeg, radius), width * 0.5f, color);
    }
}
