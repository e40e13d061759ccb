using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Main.Scripts.Manager;

/// <summary>
/// The start-up's pictures, painted in code once: the mascot, a cheerful takeaway cup with a lid, a caramel sleeve,
/// rosy cheeks, a wave and a curl of steam; and the soft bokeh lights of the café behind the loader.
/// </summary>
public static class StartupArt
{
    private static readonly Lazy<Task<Sprite>> MascotTask = new(() => Task.Run(() => new Sprite(TextureBuilder.Icon(MASCOT_SIZE, PaintMascot, "Mascot"), null, "Mascot")));

    /// <summary>Side of the mascot's square picture in pixels.</summary>
    public const int MASCOT_SIZE = 384;

    /// <summary>The mascot; painted on a worker thread when <see cref="PrepareMascot"/> ran first, else waited for here.</summary>
    public static Sprite Mascot => MascotTask.Value.GetAwaiter().GetResult();

    /// <summary>Starts painting the mascot on a worker thread (it takes a few tens of milliseconds).</summary>
    public static void PrepareMascot() => _ = MascotTask.Value;

    /// <summary>The mascot if it is painted already.</summary>
    public static Sprite? MascotIfReady => MascotTask.IsValueCreated && MascotTask.Value.IsCompletedSuccessfully ? MascotTask.Value.Result : null;

    private static readonly Color Outline = Color.FromHex("#6B3B1E");
    private static readonly Color CupWhite = Color.FromHex("#FFF9EF");
    private static readonly Color CupShade = Color.FromHex("#F0DEC4");
    private static readonly Color Sleeve = Color.FromHex("#D98F4E");
    private static readonly Color SleeveDark = Color.FromHex("#B8703A");
    private static readonly Color Lid = Color.FromHex("#7A4E2D");
    private static readonly Color LidTop = Color.FromHex("#9C6640");
    private static readonly Color Cheek = new(0.98f, 0.52f, 0.55f, 0.55f);

    // Pixel coordinates, y down; s is the picture's side.
    internal static void PaintMascot(Canvas2D c)
    {
        var s = (float)c.Width;
        Vector2 P(float x, float y) => new(x * s, y * s);

        // A soft shadow on the floor.
        PaintAlpha(c, p => 0.25f * Falloff(EllipseDistance(p, P(0.5f, 0.94f), s * 0.26f, s * 0.035f), 0f, s * 0.04f), Outline);

        // The steam: two curls rising from the lid.
        for (var i = 0; i < 2; i++)
        {
            var x0 = 0.44f + i * 0.12f;
            var prev = P(x0, 0.2f);
            for (var k = 1; k <= 16; k++)
            {
                var t = k / 16f;
                var next = P(x0 + 0.035f * MathF.Sin(t * MathF.PI * 2f + i), 0.2f - t * 0.16f);
                c.StrokeLine(prev, next, s * (0.026f - t * 0.012f), new Color(1f, 1f, 1f, 0.85f - t * 0.5f));
                prev = next;
            }
        }

        // The arms, behind the body: the left one on the hip, the right one waving.
        c.StrokeLine(P(0.27f, 0.55f), P(0.15f, 0.64f), s * 0.062f, Outline);
        c.StrokeLine(P(0.27f, 0.55f), P(0.15f, 0.64f), s * 0.036f, CupWhite);
        c.StrokeLine(P(0.73f, 0.5f), P(0.86f, 0.34f), s * 0.062f, Outline);
        c.StrokeLine(P(0.73f, 0.5f), P(0.86f, 0.34f), s * 0.036f, CupWhite);
        c.FillCircle(P(0.15f, 0.64f), s * 0.045f, Outline);
        c.FillCircle(P(0.15f, 0.64f), s * 0.03f, CupWhite);
        c.FillCircle(P(0.87f, 0.32f), s * 0.05f, Outline);
        c.FillCircle(P(0.87f, 0.32f), s * 0.035f, CupWhite);

        // The cup: a body that narrows to its foot, drawn as an outline then the white, with a shaded right side.
        Vector2[] Body(float grow) => new[]
        {
            P(0.25f - grow, 0.3f - grow), P(0.75f + grow, 0.3f - grow), P(0.68f + grow * 0.8f, 0.9f + grow), P(0.32f - grow * 0.8f, 0.9f + grow),
        };
        c.FillPolygon(Body(0.016f), Outline);
        c.FillPolygon(Body(0f), CupWhite);
        c.FillPolygon(new[] { P(0.62f, 0.3f), P(0.75f, 0.3f), P(0.68f, 0.9f), P(0.59f, 0.9f) }, CupShade);

        // The caramel sleeve with a little heart stamped on it.
        c.FillPolygon(new[] { P(0.275f, 0.6f), P(0.725f, 0.6f), P(0.7f, 0.8f), P(0.3f, 0.8f) }, Sleeve);
        c.FillPolygon(new[] { P(0.62f, 0.6f), P(0.725f, 0.6f), P(0.7f, 0.8f), P(0.6f, 0.8f) }, SleeveDark);
        c.StrokeLine(P(0.275f, 0.6f), P(0.725f, 0.6f), s * 0.012f, Outline);
        c.StrokeLine(P(0.3f, 0.8f), P(0.7f, 0.8f), s * 0.012f, Outline);
        c.FillHeart(P(0.5f, 0.705f), s * 0.1f, CupWhite);

        // The lid: a rim wider than the cup and a domed top with the sip hole.
        c.FillRoundedRect(new Rect(0.2f * s, 0.245f * s, 0.6f * s, 0.08f * s), 0.04f * s, Outline);
        c.FillRoundedRect(new Rect(0.215f * s, 0.255f * s, 0.57f * s, 0.058f * s), 0.03f * s, Lid);
        c.FillRoundedRect(new Rect(0.27f * s, 0.19f * s, 0.46f * s, 0.08f * s), 0.04f * s, Outline);
        c.FillRoundedRect(new Rect(0.285f * s, 0.2f * s, 0.43f * s, 0.06f * s), 0.03f * s, LidTop);
        c.FillRoundedRect(new Rect(0.3f * s, 0.262f * s, 0.38f * s, 0.014f * s), 0.007f * s, new Color(1f, 1f, 1f, 0.25f));
        c.FillCircle(P(0.6f, 0.225f), s * 0.018f, Outline);

        // The face: big shiny eyes, rosy cheeks and an open smile.
        foreach (var x in new[] { 0.41f, 0.59f })
        {
            PaintSdf(c, p => EllipseDistance(p, P(x, 0.44f), s * 0.038f, s * 0.05f), Outline);
            c.FillCircle(P(x - 0.012f, 0.425f), s * 0.014f, Color.White);
            c.FillCircle(P(x + 0.012f, 0.458f), s * 0.006f, Color.White);
        }
        foreach (var x in new[] { 0.35f, 0.65f })
            PaintSdf(c, p => EllipseDistance(p, P(x, 0.5f), s * 0.04f, s * 0.024f), Cheek);
        // The smile: the lower half of a small disc, with a tongue.
        PaintSdf(c, p =>
        {
            var d = Vector2.Distance(p, P(0.5f, 0.49f)) - s * 0.045f;
            return MathF.Max(d, P(0.5f, 0.49f).Y - p.Y);
        }, Outline);
        PaintSdf(c, p =>
        {
            var d = Vector2.Distance(p, P(0.5f, 0.53f)) - s * 0.022f;
            return MathF.Max(d, Vector2.Distance(p, P(0.5f, 0.49f)) - s * 0.04f);
        }, Color.FromHex("#F07C7C"));

        // A glint down the cup's left side.
        c.FillPolygon(new[] { P(0.3f, 0.34f), P(0.335f, 0.34f), P(0.35f, 0.56f), P(0.315f, 0.56f) }, new Color(1f, 1f, 1f, 0.8f));
    }

    // ---- painting helpers ----

    private static void PaintSdf(Canvas2D c, Func<Vector2, float> sdf, Color color) => PaintedShapes.PaintSdf(c, sdf, color);

    private static void PaintAlpha(Canvas2D c, Func<Vector2, float> coverage, Color color) => PaintedShapes.PaintAlpha(c, coverage, color);

    private static float Falloff(float d, float inner, float outer) => PaintedShapes.Falloff(d, inner, outer);

    // An approximate signed distance to an axis-aligned ellipse.
    private static float EllipseDistance(Vector2 p, Vector2 centre, float rx, float ry)
    {
        var d = p - centre;
        var k = new Vector2(d.X / rx, d.Y / ry).Length();
        return (k - 1f) * MathF.Min(rx, ry);
    }
}
