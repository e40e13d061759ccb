using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Main.Scripts.Manager;

/// <summary>
/// The no-internet signal icon, painted in code once: a dot and three arcs of a wireless signal, the outer two
/// paler as a fading signal is, struck through by a red slash with a rim of the well's colour. Painted opaque into
/// one sprite, so fading the image that shows it fades the whole picture evenly.
/// </summary>
public static class SignalIcon
{
    private const int SIZE = 256;

    private static readonly Lazy<Sprite> Painted = new(() => new Sprite(TextureBuilder.Icon(SIZE, Paint, "NoSignal"), null, "NoSignal"));

    /// <summary>The icon's colours: the signal, and what lies behind it (the rim around the slash).</summary>
    public static readonly Color Signal = UiTheme.BlueEdge;
    public static readonly Color Behind = UiTheme.DialogWell;
    public static readonly Color Slash = UiTheme.Red;

    public static Sprite Sprite => Painted.Value;

    private static void Paint(Canvas2D c)
    {
        var s = (float)SIZE;
        var origin = new Vector2(s * 0.5f, s * 0.78f);
        var width = s * 0.1f;
        var arcs = new[] { (s * 0.2f, Signal), (s * 0.36f, Mix(Behind, Signal, 0.72f)), (s * 0.52f, Mix(Behind, Signal, 0.45f)) };
        var from = new Vector2(s * 0.17f, s * 0.13f);
        var to = new Vector2(s * 0.83f, s * 0.87f);
        for (var y = 0; y < SIZE; y++)
        for (var x = 0; x < SIZE; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            Cover(c, x, y, Signal, s * 0.075f - Vector2.Distance(p, origin));
            foreach (var (radius, colour) in arcs)
                Cover(c, x, y, colour, width * 0.5f - ArcDistance(p, origin, radius));
            var slash = SegmentDistance(p, from, to);
            Cover(c, x, y, Behind, s * 0.1f - slash);
            Cover(c, x, y, Slash, s * 0.055f - slash);
        }
    }

    // Paints a colour where a shape's signed inside distance is positive, with one pixel of soft edge.
    private static void Cover(Canvas2D c, int x, int y, Color colour, float inside)
    {
        var coverage = MathX.Clamp01(inside + 0.5f);
        if (coverage > 0f) c.Blend(x, y, colour, coverage);
    }

    // Distance from the arc of a circle between 45 and 135 degrees above the centre (pixel y grows downwards), round-ended.
    private static float ArcDistance(Vector2 p, Vector2 centre, float radius)
    {
        var d = p - centre;
        var angle = MathF.Atan2(-d.Y, d.X) * MathX.Rad2Deg;
        if (angle is >= 45f and <= 135f) return MathF.Abs(d.Length() - radius);
        var end1 = centre + new Vector2(MathF.Cos(45f * MathX.Deg2Rad), -MathF.Sin(45f * MathX.Deg2Rad)) * radius;
        var end2 = centre + new Vector2(MathF.Cos(135f * MathX.Deg2Rad), -MathF.Sin(135f * MathX.Deg2Rad)) * radius;
        return MathF.Min(Vector2.Distance(p, end1), Vector2.Distance(p, end2));
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = MathX.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
}
