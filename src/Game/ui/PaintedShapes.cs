using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>
/// What the code-painted pictures share: a coin's edge band and a filled ellipse of a given number of segments, and
/// painting by signed distance or by coverage over the whole canvas.
/// </summary>
public static class PaintedShapes
{
    /// <summary>
    /// The edge of a coin seen from above: the upper half of the ellipse at <paramref name="top"/> joined to the lower
    /// half of the same ellipse <paramref name="thick"/> lower, each half of <paramref name="segments"/> steps.
    /// </summary>
    public static void Band(Canvas2D c, Vector2 top, float rx, float ry, float thick, Color color, int segments)
    {
        var n = segments;
        var pts = new Vector2[n * 2 + 2];
        for (var i = 0; i <= n; i++)
        {
            var a = MathF.PI * i / n;
            pts[i] = top + new Vector2(MathF.Cos(a) * rx, -MathF.Sin(a) * ry);
        }
        for (var i = 0; i <= n; i++)
        {
            var a = MathF.PI + MathF.PI * i / n;
            pts[n + 1 + i] = top + new Vector2(MathF.Cos(a) * rx, -MathF.Sin(a) * ry + thick);
        }
        c.FillPolygon(pts, color);
    }

    /// <summary>A filled ellipse of <paramref name="segments"/> corners around <paramref name="centre"/>.</summary>
    public static void FillEllipse(Canvas2D c, Vector2 centre, float rx, float ry, Color color, int segments)
    {
        var n = segments;
        Span<Vector2> pts = stackalloc Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = MathF.Tau * i / n;
            pts[i] = centre + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        c.FillPolygon(pts, color);
    }

    /// <summary>Paints a shape given by a signed distance in pixels (negative inside), anti-aliased over one pixel.</summary>
    public static void PaintSdf(Canvas2D c, Func<Vector2, float> sdf, Color color)
    {
        for (var y = 0; y < c.Height; y++)
        for (var x = 0; x < c.Width; x++)
        {
            var coverage = MathX.Clamp01(0.5f - sdf(new Vector2(x + 0.5f, y + 0.5f)));
            if (coverage > 0f) c.Blend(x, y, color, coverage);
        }
    }

    /// <summary>Paints a colour with a coverage given for each pixel centre.</summary>
    public static void PaintAlpha(Canvas2D c, Func<Vector2, float> coverage, Color color)
    {
        for (var y = 0; y < c.Height; y++)
        for (var x = 0; x < c.Width; x++)
        {
            var k = coverage(new Vector2(x + 0.5f, y + 0.5f));
            if (k > 0f) c.Blend(x, y, color, k);
        }
    }

    /// <summary>1 up to <paramref name="inner"/>, easing down to 0 at <paramref name="outer"/>.</summary>
    public static float Falloff(float d, float inner, float outer)
    {
        if (d <= inner) return 1f;
        if (d >= outer) return 0f;
        var k = 1f - (d - inner) / (outer - inner);
        return k * k * (3f - 2f * k);
    }
}
