using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>Shapes that the code-painted pictures share: a coin's edge band and a filled ellipse, each of a given number of segments.</summary>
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
}
