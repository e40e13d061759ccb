using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>The pictograms drawn in code for the buttons and rows of the screens.</summary>
public enum IconKind { Music, Sound, Vibration, Home, Gear, Privacy, Cross, Star, Smooth }

/// <summary>
/// A pictogram drawn from shapes, in its colour, fitted to the square in the middle of its rect.
/// Holes and cut-outs are painted in <see cref="BackColor"/> (the colour of what lies behind it).
/// </summary>
public sealed class UiIcon : Graphic
{
    public IconKind Kind { get; set; }

    /// <summary>The colour of the holes (the badge or button face behind the icon).</summary>
    public Color BackColor { get; set; } = Color.Clear;

    /// <summary>With a value, a slightly darker copy is drawn this far below: a stamped look.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    public Vector2 ShadowOffset { get; set; } = new(0f, -5f);

    public UiIcon() => RaycastTarget = false;

    protected override void OnDraw(UiPainter p)
    {
        var r = p.Rect;
        var s = MathF.Min(r.Width, r.Height);
        if (s <= 0f) return;
        var c = r.Center;
        if (ShadowColor.A > 0f) Draw(p, Kind, c + ShadowOffset, s, p.Apply(ShadowColor), p.Apply(ShadowColor));
        Draw(p, Kind, c, s, p.Apply(Color), p.Apply(BackColor));
    }

    private static void Draw(UiPainter p, IconKind kind, Vector2 c, float s, Color fg, Color bg)
    {
        switch (kind)
        {
            case IconKind.Music: Music(p, c, s, fg); break;
            case IconKind.Sound: Sound(p, c, s, fg); break;
            case IconKind.Vibration: Vibration(p, c, s, fg, bg); break;
            case IconKind.Home: Home(p, c, s, fg, bg); break;
            case IconKind.Gear: Gear(p, c, s, fg, bg); break;
            case IconKind.Privacy: Privacy(p, c, s, fg, bg); break;
            case IconKind.Cross: Cross(p, c, s, fg); break;
            case IconKind.Star: Star(p, c, s, fg); break;
            case IconKind.Smooth: Smooth(p, c, s, fg); break;
        }
    }

    // ---- the pictograms (coordinates in units of the icon's size, from its centre) ----

    private static void Music(UiPainter p, Vector2 c, float s, Color fg)
    {
        // Two eighth notes joined by a slanted beam.
        var head = new Vector2(0.27f, 0.21f) * s;
        var left = c + new Vector2(-0.19f, -0.27f) * s;
        var right = c + new Vector2(0.25f, -0.19f) * s;
        Ellipse(p, left, head, fg);
        Ellipse(p, right, head, fg);
        var stem = 0.075f * s;
        var lx = left.X + head.X * 0.5f - stem; var rx = right.X + head.X * 0.5f - stem;
        var lTop = c.Y + 0.3f * s; var rTop = c.Y + 0.38f * s;
        p.FillRect(new Rect(lx, left.Y, stem, lTop - left.Y), fg);
        p.FillRect(new Rect(rx, right.Y, stem, rTop - right.Y), fg);
        var beam = 0.15f * s;
        Quad(p, new Vector2(lx, lTop), new Vector2(rx + stem, rTop), new Vector2(rx + stem, rTop - beam), new Vector2(lx, lTop - beam), fg);
    }

    private static void Sound(UiPainter p, Vector2 c, float s, Color fg)
    {
        // A speaker and two waves.
        var body = new Rect(c.X - 0.36f * s, c.Y - 0.11f * s, 0.16f * s, 0.22f * s);
        p.FillRoundedRect(body, 0.03f * s, fg);
        Quad(p, new Vector2(body.XMax - 0.01f * s, body.YMax), new Vector2(c.X + 0.04f * s, c.Y + 0.28f * s),
            new Vector2(c.X + 0.04f * s, c.Y - 0.28f * s), new Vector2(body.XMax - 0.01f * s, body.Y), fg);
        var center = new Vector2(c.X + 0.02f * s, c.Y);
        Arc(p, center, 0.17f * s, 0.07f * s, -48f, 48f, fg);
        Arc(p, center, 0.32f * s, 0.07f * s, -52f, 52f, fg);
    }

    private static void Vibration(UiPainter p, Vector2 c, float s, Color fg, Color bg)
    {
        // A phone with a shake on each side.
        var phone = new Rect(c.X - 0.17f * s, c.Y - 0.3f * s, 0.34f * s, 0.6f * s);
        p.FillRoundedRect(phone, 0.07f * s, fg);
        if (bg.A > 0f)
        {
            p.FillRoundedRect(new Rect(phone.X + 0.05f * s, phone.Y + 0.1f * s, phone.Width - 0.1f * s, phone.Height - 0.19f * s), 0.025f * s, bg);
            p.FillRoundedRect(new Rect(c.X - 0.035f * s, phone.Y + 0.025f * s, 0.07f * s, 0.05f * s), 0.025f * s, bg);
        }
        var w = 0.055f * s;
        foreach (var side in new[] { -1f, 1f })
        {
            var x0 = c.X + side * 0.26f * s;
            var x1 = c.X + side * 0.38f * s;
            Bar(p, new Vector2(x0, c.Y + 0.17f * s), new Vector2(x0, c.Y - 0.17f * s), w, fg);
            Bar(p, new Vector2(x1, c.Y + 0.1f * s), new Vector2(x1, c.Y - 0.1f * s), w, fg);
        }
    }

    private static void Home(UiPainter p, Vector2 c, float s, Color fg, Color bg)
    {
        // A roof, a house and its door.
        var roofBase = c.Y + 0.02f * s;
        p.FillTriangle(new Vector2(c.X - 0.4f * s, roofBase), new Vector2(c.X, c.Y + 0.4f * s), new Vector2(c.X + 0.4f * s, roofBase), fg);
        var house = new Rect(c.X - 0.27f * s, c.Y - 0.34f * s, 0.54f * s, 0.4f * s);
        p.FillRoundedRect(house, 0.04f * s, fg);
        p.FillRect(new Rect(c.X + 0.14f * s, c.Y + 0.12f * s, 0.09f * s, 0.22f * s), fg);
        if (bg.A > 0f) p.FillRoundedRect(new Rect(c.X - 0.075f * s, house.Y, 0.15f * s, 0.22f * s), 0.06f * s, bg);
    }

    private static void Gear(UiPainter p, Vector2 c, float s, Color fg, Color bg)
    {
        const int teeth = 8;
        var tooth = new Vector2(0.2f, 0.17f) * s;
        for (var i = 0; i < teeth; i++)
        {
            var a = i * MathF.Tau / teeth;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Box(p, c + dir * 0.33f * s, tooth, a, fg);
        }
        Circle(p, c, 0.34f * s, fg);
        if (bg.A > 0f) Circle(p, c, 0.14f * s, bg);
    }

    private static void Privacy(UiPainter p, Vector2 c, float s, Color fg, Color bg)
    {
        // A shield with a tick.
        var top = c.Y + 0.38f * s;
        var shoulder = c.Y + 0.02f * s;
        var half = 0.32f * s;
        p.FillRoundedRect(new Rect(c.X - half, shoulder, half * 2, top - shoulder), 0.08f * s, fg);
        p.FillTriangle(new Vector2(c.X - half, shoulder + 0.01f * s), new Vector2(c.X, c.Y - 0.42f * s), new Vector2(c.X + half, shoulder + 0.01f * s), fg);
        if (bg.A > 0f)
        {
            var w = 0.08f * s;
            Bar(p, c + new Vector2(-0.15f, 0.02f) * s, c + new Vector2(-0.04f, -0.1f) * s, w, bg);
            Bar(p, c + new Vector2(-0.04f, -0.1f) * s, c + new Vector2(0.17f, 0.16f) * s, w, bg);
        }
    }

    private static void Cross(UiPainter p, Vector2 c, float s, Color fg)
    {
        var d = 0.27f * s;
        var w = 0.15f * s;
        Bar(p, c + new Vector2(-d, -d), c + new Vector2(d, d), w, fg);
        Bar(p, c + new Vector2(-d, d), c + new Vector2(d, -d), w, fg);
    }

    // ---- shapes ----

    private static void Circle(UiPainter p, Vector2 c, float radius, Color color) =>
        p.FillRoundedRect(new Rect(c.X - radius, c.Y - radius, radius * 2, radius * 2), radius, color);

    private static void Ellipse(UiPainter p, Vector2 c, Vector2 size, Color color) =>
        p.FillRoundedRect(new Rect(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X, size.Y), MathF.Min(size.X, size.Y) * 0.5f, color);

    private static void Quad(UiPainter p, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        p.FillTriangle(a, b, c, color);
        p.FillTriangle(a, c, d, color);
    }

    /// <summary>A box of <paramref name="size"/> turned by <paramref name="angle"/> radians about its centre.</summary>
    private static void Box(UiPainter p, Vector2 c, Vector2 size, float angle, Color color)
    {
        var ax = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * size.X * 0.5f;
        var ay = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * size.Y * 0.5f;
        Quad(p, c - ax - ay, c + ax - ay, c + ax + ay, c - ax + ay, color);
    }

    /// <summary>A thick line with round ends.</summary>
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

    /// <summary>A thick arc about <paramref name="c"/> between two angles in degrees (0 points right), with round ends.</summary>
    private static void Arc(UiPainter p, Vector2 c, float radius, float width, float fromDeg, float toDeg, Color color)
    {
        const int segments = 14;
        var inner = radius - width * 0.5f; var outer = radius + width * 0.5f;
        Vector2 Point(float deg, float rr) { var a = deg * MathX.Deg2Rad; return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr; }
        for (var i = 0; i < segments; i++)
        {
            var a0 = fromDeg + (toDeg - fromDeg) * i / segments;
            var a1 = fromDeg + (toDeg - fromDeg) * (i + 1) / segments;
            Quad(p, Point(a0, inner), Point(a0, outer), Point(a1, outer), Point(a1, inner), color);
        }
        Circle(p, Point(fromDeg, radius), width * 0.5f, color);
        Circle(p, Point(toDeg, radius), width * 0.5f, color);
    }

    /// <summary>A five-pointed star, point up: ten triangles from the centre.</summary>
    private static void Star(UiPainter p, Vector2 c, float s, Color fg)
    {
        const int points = 5;
        float outer = 0.44f * s, inner = 0.19f * s;
        Vector2 At(int k) // k = 0..9: outer points on even k, inner on odd
        {
            var angle = MathF.PI / 2f + k * MathF.PI / points;
            var r = k % 2 == 0 ? outer : inner;
            return c + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r - 0.03f * s);
        }
        for (var k = 0; k < points * 2; k++) p.FillTriangle(c - new Vector2(0f, 0.03f * s), At(k), At(k + 1), fg);
    }

    private static void Smooth(UiPainter p, Vector2 c, float s, Color fg)
    {
        // A disc whose left half is built of stair steps and whose right half is round: jagged edges made smooth.
        var r = 0.36f * s;
        ReadOnlySpan<float> widths = [0.45f, 0.8f, 1f, 0.8f, 0.45f];
        var step = 2f * r / widths.Length;
        for (var i = 0; i < widths.Length; i++)
        {
            var width = widths[i] * r + 0.02f * s; // overlapping the round half a little, so no seam shows
            p.FillRect(new Rect(c.X - widths[i] * r, c.Y - r + i * step, width, step + 0.5f), fg);
        }
        const int segments = 16;
        Vector2 At(int k) { var a = -MathF.PI / 2f + k * MathF.PI / segments; return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r; }
        for (var k = 0; k < segments; k++) p.FillTriangle(c, At(k), At(k + 1), fg);
    }
}
