using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>
/// One folded end of a title ribbon: a band that leaves from under the ribbon's end, sits a little lower,
/// and ends in a notch; a darker wedge where it folds back under the ribbon. The rect's inner side (the
/// right one for a left end) lies at the ribbon's end.
/// </summary>
public sealed class RibbonEnd : Graphic
{
    /// <summary>Which way the end points: true for the left end of the ribbon.</summary>
    public bool PointsLeft { get; set; }

    /// <summary>How deep the notch cuts into the outer end, in canvas units.</summary>
    public float Notch { get; set; } = 34f;

    /// <summary>How far the band reaches in under the ribbon.</summary>
    public float Tuck { get; set; } = 40f;

    /// <summary>How far below the rect's top the ribbon's lower edge runs: the line where the band folds.</summary>
    public float FoldLine { get; set; } = 30f;

    public Color FoldColor { get; set; } = Color.Black;

    public RibbonEnd() => RaycastTarget = false;

    protected override void OnDraw(UiPainter p)
    {
        var r = p.Rect;
        var sign = PointsLeft ? -1f : 1f;
        var inner = PointsLeft ? r.XMax : r.X;
        Vector2 At(float u, float v) => new(inner + sign * u, v);
        var length = r.Width;
        var top = r.YMax; var bottom = r.Y; var mid = r.Center.Y;
        var color = p.Apply(Color);

        // The band, from the ribbon's end to the notched tip, and the part tucked under the ribbon.
        var foldY = top - FoldLine;
        Quad(p, At(0, bottom), At(0, top), At(length - Notch, top), At(length - Notch, bottom), color);
        p.FillTriangle(At(length - Notch, top), At(length, top), At(length - Notch, mid), color);
        p.FillTriangle(At(length - Notch, bottom), At(length - Notch, mid), At(length, bottom), color);
        Quad(p, At(-Tuck, foldY), At(-Tuck, top), At(0, top), At(0, foldY), color);

        // Under the ribbon's lower edge the band shows its back as it folds: a darker wedge.
        p.FillTriangle(At(-Tuck, foldY), At(0, foldY), At(0, bottom), p.Apply(FoldColor));
    }

    protected override Rect DrawBounds(Rect rect) =>
        Rect.FromMinMax(rect.Min - new Vector2(Tuck, 0), rect.Max + new Vector2(Tuck, 0));

    private static void Quad(UiPainter p, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        p.FillTriangle(a, b, c, color);
        p.FillTriangle(a, c, d, color);
    }
}
