/*
 * Turns a booster index into a sprite by drawing vector shapes onto a canvas the first time that
 * index is asked for. For picks a lazy entry, whose factory runs Make, which hands one of the
 * Paint methods to TextureBuilder.Icon and wraps the result. The painters take their measures as
 * fractions of the canvas width and build on small helpers for arcs, arrowheads, quads and trays.
 * Later shapes cover earlier ones, so the order of the drawing calls matters: dark, slightly
 * larger shapes go down first and the coloured ones on top.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>
/// The four booster pictures of the booster bar, painted in code once each, in <c>BoosterType</c> order: the re-roll's
/// two chasing arrows, the wooden mallet with its red head, the red-and-white rocket, and two trays trading places.
/// Each has a dark brown outline so that it reads on the bar's light buttons.
/// </summary>
public static class BoosterIcons
{
    /// <summary>
    /// Passed only to TextureBuilder.Icon. The painters measure from c.Width instead, so changing
    /// this keeps their proportions.
    /// </summary>
    private const int Size = 192;
    private static readonly Color Outline = Color.FromHex("#5A3418");

    /// <summary>
    /// The position in this array is the index For receives, so reordering entries changes which
    /// picture a booster gets. Lazy runs each factory on first use and then returns the same
    /// Sprite, which callers therefore share.
    /// </summary>
    private static readonly Lazy<Sprite>[] Sprites =
    {
        new(() => Make(PaintReRoll, "BoosterReRoll")),
        new(() => Make(PaintHammer, "BoosterHammer")),
        new(() => Make(PaintRocket, "BoosterRocket")),
        new(() => Make(PaintSwap, "BoosterSwap")),
    };

    /// <summary>The picture of booster <paramref name="index"/> (held to 0..3).</summary>
    public static Sprite For(int index) => Sprites[Math.Clamp(index, 0, Sprites.Length - 1)].Value;

    /// <summary>
    /// The one name labels both the texture and the sprite.
    /// </summary>
    private static Sprite Make(Action<Canvas2D> paint, string name) => new(TextureBuilder.Icon(Size, paint, name), null, name);

    private static void PaintReRoll(Canvas2D c)
    {
        // With y down, growing angles turn clockwise on screen. The blue arc from 200 to 340
        // degrees passes over the top (270), the green one from 20 to 160 under the bottom (90),
        // leaving two 40-degree gaps for the heads.
        var s = c.Width;
        var mid = new Vector2(s * 0.5f);
        var r = s * 0.3f;
        var w = s * 0.12f;
        var blue = Color.FromHex("#4FA3E8");
        var green = Color.FromHex("#62C46E");
        // Pass 0 lays down all the outlines, pass 1 all the colours. Finishing one arrow before
        // the other would let the second outline cut into the first one's colour.
        foreach (var pass in new[] { 0, 1 })
        {
            var extra = pass == 0 ? s * 0.05f : 0f;
            Arc(c, mid, r, w + extra, 200f, 340f, pass == 0 ? Outline : blue);
            Arc(c, mid, r, w + extra, 20f, 160f, pass == 0 ? Outline : green);
            Head(c, mid, r, 340f, 1f, w, extra, pass == 0 ? Outline : blue);
            Head(c, mid, r, 160f, 1f, w, extra, pass == 0 ? Outline : green);
        }
        // A translucent shine on the blue arc only, drawn last and set 0.22w outside its middle
        // line.
        Arc(c, mid + new Vector2(0, -s * 0.01f), r + w * 0.22f, w * 0.22f, 215f, 300f, new Color(1, 1, 1, 0.45f));
    }

    // An arrowhead at the end of an arc of radius r at angle a (degrees, y down), pointing along the turn.
    private static void Head(Canvas2D c, Vector2 mid, float r, float a, float dir, float w, float extra, Color color)
    {
        var rad = a * MathF.PI / 180f;
        var p = mid + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * r;
        // The tangent is the derivative of the circle point, so a dir of 1 points toward growing
        // angles and -1 would turn the head round.
        var tangent = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * dir;
        var normal = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var len = w * 1.35f + extra;
        var half = w * 1.15f + extra;
        // The tip lies ahead of the arc's end and the base straddles it. For the outline, extra
        // lengthens the tip, widens the base and moves it back by half of extra, so a rim shows
        // behind the head too.
        Span<Vector2> tri = stackalloc Vector2[3];
        tri[0] = p + tangent * len;
        tri[1] = p + normal * half - tangent * extra * 0.5f;
        tri[2] = p - normal * half - tangent * extra * 0.5f;
        c.FillPolygon(tri, color);
    }

    private static void Arc(Canvas2D c, Vector2 mid, float r, float w, float from, float to, Color color)
    {
        const int steps = 28;
        for (var i = 0; i < steps; i++)
        {
            // Each chord starts where the last one ended; 200 to 340 degrees in 28 steps gives 5
            // degrees apiece. The product with i is a float before the division, so nothing is
            // truncated.
            var a0 = (from + (to - from) * i / steps) * MathF.PI / 180f;
            var a1 = (from + (to - from) * (i + 1) / steps) * MathF.PI / 180f;
            c.StrokeLine(mid + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r, mid + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r, w, color);
        }
    }

    private static void PaintHammer(Canvas2D c)
    {
        var s = c.Width;
        // The handle, from the lower left up to the head.
        var a = new Vector2(s * 0.22f, s * 0.82f);
        var b = new Vector2(s * 0.6f, s * 0.42f);
        // Widths 0.15s and 0.09s on the same line leave a rim of 0.03s on each side. The head is
        // painted later and covers the upper end.
        c.StrokeLine(a, b, s * 0.15f, Outline);
        c.StrokeLine(a, b, s * 0.09f, Color.FromHex("#D99A5B"));
        c.StrokeLine(a + new Vector2(-s * 0.01f, -s * 0.02f), b + new Vector2(-s * 0.01f, -s * 0.02f), s * 0.025f, new Color(1, 0.9f, 0.7f, 0.6f));
        // The head: a red block across the handle's end, turned with it.
        var centre = new Vector2(s * 0.62f, s * 0.36f);
        var along = Vector2.Normalize(new Vector2(1f, 1f));
        var across = new Vector2(-along.Y, along.X);
        Block(c, centre, along * s * 0.34f, across * s * 0.2f, s * 0.035f, Outline);
        Block(c, centre, along * s * 0.34f, across * s * 0.2f, 0f, Color.FromHex("#E5473C"));
        // A lighter strip, moved against across, which puts it on the head's upper right side,
        // away from the handle.
        Block(c, centre - across * s * 0.045f, along * s * 0.3f, across * s * 0.06f, 0f, Color.FromHex("#F47A6C"));
        // The metal bands at the head's faces.
        foreach (var side in new[] { -1f, 1f })
            Block(c, centre + along * side * s * 0.15f, along * s * 0.05f, across * s * 0.2f, 0f, Color.FromHex("#B8B2AA"));
    }

    // A filled quad with half-extents u and v around the centre, grown by `grow` on every side.
    private static void Block(Canvas2D c, Vector2 centre, Vector2 u, Vector2 v, float grow, Color color)
    {
        // The vectors u and v arrive as full sides and are halved below: a u of 0.34s reaches
        // 0.17s each way. Growth is added along the unit direction, so the margin is equal
        // whatever the side's length. The zero test avoids normalising a zero vector, which would
        // give NaN.
        var gu = u == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(u) * grow;
        var gv = v == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(v) * grow;
        u = u * 0.5f + gu;
        v = v * 0.5f + gv;
        Span<Vector2> q = stackalloc Vector2[4];
        // The corners go round the edge in turn; swapping two would make the quad cross itself.
        q[0] = centre - u - v; q[1] = centre + u - v; q[2] = centre + u + v; q[3] = centre - u + v;
        c.FillPolygon(q, color);
    }

    private static void PaintRocket(Canvas2D c)
    {
        var s = c.Width;
        var red = Color.FromHex("#E5473C");
        var white = Color.FromHex("#FFF6EA");
        // Pointing to the upper right; drawn as a body along the axis with a nose, two fins and a flame.
        var axis = Vector2.Normalize(new Vector2(1f, -1f));
        var side = new Vector2(-axis.Y, axis.X);
        var tail = new Vector2(s * 0.3f, s * 0.7f);
        Flame(c, tail - axis * s * 0.06f, axis, side, s);
        // Both buffers are allocated once outside the loops, because stackalloc memory is freed
        // only when the method returns. They are refilled before each fill.
        Span<Vector2> fin = stackalloc Vector2[3];
        Span<Vector2> nose = stackalloc Vector2[3];
        foreach (var pass in new[] { 0, 1 })
        {
            var g = pass == 0 ? s * 0.035f : 0f;
            var col = pass == 0 ? Outline : red;
            // Fins.
            foreach (var f in new[] { -1f, 1f })
            {
                // The two inner corners lie 0.08s and 0.06s from the axis, within the body's
                // half-width of 0.1s, so the body painted next hides them. Only the outer corner
                // moves with g.
                fin[0] = tail + axis * s * 0.2f + side * f * (s * 0.08f);
                fin[1] = tail + side * f * (s * 0.2f + g) - axis * g;
                fin[2] = tail + axis * s * 0.02f + side * f * (s * 0.06f);
                c.FillPolygon(fin, col);
            }
            // Body and nose.
            Block(c, tail + axis * s * 0.22f, axis * s * 0.42f, side * s * 0.2f, g, pass == 0 ? Outline : white);
            // The nose base at 0.42s overlaps the body, which ends at 0.43s, so no gap shows. The
            // tip is at 0.6s in red and 0.649s in the outline.
            nose[0] = tail + axis * (s * 0.6f + g * 1.4f);
            nose[1] = tail + axis * s * 0.42f + side * (s * 0.1f + g);
            nose[2] = tail + axis * s * 0.42f - side * (s * 0.1f + g);
            c.FillPolygon(nose, col);
        }
        // A red band and a round window.
        Block(c, tail + axis * s * 0.1f, axis * s * 0.06f, side * s * 0.2f, 0f, red);
        c.FillCircle(tail + axis * s * 0.3f, s * 0.065f, Outline);
        c.FillCircle(tail + axis * s * 0.3f, s * 0.045f, Color.FromHex("#7CC8F0"));
        c.FillCircle(tail + axis * s * 0.3f + new Vector2(-s * 0.012f, -s * 0.012f), s * 0.015f, new Color(1, 1, 1, 0.85f));
    }

    private static void Flame(Canvas2D c, Vector2 at, Vector2 axis, Vector2 side, float s)
    {
        Span<Vector2> f = stackalloc Vector2[3];
        // The point at is the middle of the base, and the tip trails against axis. The shorter,
        // paler triangle shares that base line and must come second to stay visible.
        f[0] = at - axis * s * 0.22f; f[1] = at + side * s * 0.08f; f[2] = at - side * s * 0.08f;
        c.FillPolygon(f, Color.FromHex("#FFB13B"));
        f[0] = at - axis * s * 0.13f; f[1] = at + side * s * 0.045f; f[2] = at - side * s * 0.045f;
        c.FillPolygon(f, Color.FromHex("#FFE680"));
    }

    private static void PaintSwap(Canvas2D c)
    {
        var s = c.Width;
        // Two small trays, one up left and one down right, and two arrows trading their places.
        Tray(c, new Rect(s * 0.08f, s * 0.12f, s * 0.42f, s * 0.3f), Color.FromHex("#F6A04B"), s);
        Tray(c, new Rect(s * 0.5f, s * 0.58f, s * 0.42f, s * 0.3f), Color.FromHex("#9A7BD6"), s);
        var w = s * 0.08f;
        foreach (var pass in new[] { 0, 1 })
        {
            var extra = pass == 0 ? s * 0.04f : 0f;
            var col = pass == 0 ? Outline : Color.FromHex("#62C46E");
            // The layout is symmetric under a half turn about the canvas centre: (0.62, 0.26)
            // pairs with (0.38, 0.74). Move a point of one arrow and its partner must move too.
            c.StrokeLine(new Vector2(s * 0.62f, s * 0.26f), new Vector2(s * 0.8f, s * 0.26f), w + extra, col);
            c.StrokeLine(new Vector2(s * 0.8f, s * 0.26f), new Vector2(s * 0.8f, s * 0.42f), w + extra, col);
            // The shaft stops at 0.42s, past the head's base at 0.392s, so they join. The
            // outline's tip at 0.56s just meets the lower tray's border.
            Arrow(c, new Vector2(s * 0.8f, s * 0.52f), new Vector2(0, 1), w, extra, col);
            c.StrokeLine(new Vector2(s * 0.38f, s * 0.74f), new Vector2(s * 0.2f, s * 0.74f), w + extra, col);
            c.StrokeLine(new Vector2(s * 0.2f, s * 0.74f), new Vector2(s * 0.2f, s * 0.58f), w + extra, col);
            Arrow(c, new Vector2(s * 0.2f, s * 0.48f), new Vector2(0, -1), w, extra, col);
        }
    }

    private static void Arrow(Canvas2D c, Vector2 tip, Vector2 dir, float w, float extra, Color color)
    {
        var side = new Vector2(-dir.Y, dir.X);
        Span<Vector2> tri = stackalloc Vector2[3];
        // Expects dir to be a unit vector. The base stays 1.6w behind the tip in both passes;
        // extra only lengthens the tip and widens the base.
        tri[0] = tip + dir * extra;
        tri[1] = tip - dir * (w * 1.6f) + side * (w * 1.2f + extra);
        tri[2] = tip - dir * (w * 1.6f) - side * (w * 1.2f + extra);
        c.FillPolygon(tri, color);
    }

    private static void Tray(Canvas2D c, Rect r, Color cup, float s)
    {
        // The border grows 0.02s outside r, so callers must leave that room around the tray.
        c.FillRoundedRect(new Rect(r.X - s * 0.02f, r.Y - s * 0.02f, r.Width + s * 0.04f, r.Height + s * 0.04f), s * 0.07f, Outline);
        c.FillRoundedRect(r, s * 0.06f, Color.FromHex("#E9C79A"));
        c.FillRoundedRect(new Rect(r.X + s * 0.03f, r.Y + s * 0.03f, r.Width - s * 0.06f, r.Height - s * 0.06f), s * 0.04f, Color.FromHex("#D4A673"));
        for (var i = 0; i < 3; i++)
        {
            // Cup centres fall at 0.22, 0.5 and 0.78 of the width, evenly about the middle. For a
            // tray 0.42s wide they are about 0.118s apart, more than the 0.1s outline diameter, so
            // cups do not touch.
            var p = new Vector2(r.X + r.Width * (0.22f + 0.28f * i), r.Y + r.Height * 0.5f);
            c.FillCircle(p, s * 0.05f, Outline);
            c.FillCircle(p, s * 0.036f, cup);
        }
    }
}
