using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Manager;

namespace Main.Scripts.Shell;

/// <summary>
/// The game's icon, painted in code: the start-up's mascot cup waving from an open kraft carton, on a rounded caramel
/// tile lit from the upper left. The window carries it in small sizes; the desktop entry shows the PNG of
/// <see cref="FILE_SIZE"/> that ships beside the executable (<see cref="FILE_NAME"/>, written by --save-icon).
/// </summary>
public static class GameIcon
{
    /// <summary>The icon file beside the executable, named in the desktop entry.</summary>
    public const string FILE_NAME = "carton-cafe.png";

    /// <summary>Side of the icon file in pixels.</summary>
    public const int FILE_SIZE = 256;

    /// <summary>The sizes the window is given: the title bar's and the task switcher's.</summary>
    public static readonly IReadOnlyList<int> WindowSizes = new[] { 32, 64 };

    private static readonly Color TileTop = Color.FromHex("#FBD9A6");
    private static readonly Color TileBottom = UiTheme.DialogFrameBottom;
    private static readonly Color TileEdge = UiTheme.DialogFrameEdge;
    private static readonly Color Outline = Color.FromHex("#6B3B1E");
    private static readonly Color Kraft = Color.FromHex("#C98A52");
    private static readonly Color KraftLight = Color.FromHex("#DDA46C");
    private static readonly Color KraftDark = Color.FromHex("#A86A38");
    private static readonly Color Tape = Color.FromHex("#F3E0BF");

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels.</summary>
    public static Texture Render(int size) => TextureBuilder.Icon(size, Paint, "GameIcon");

    /// <summary>
    /// The icon in every size the window is given, smallest first: painted once at twice the largest and shrunk, so
    /// the thin outlines of the small ones stay visible.
    /// </summary>
    public static IReadOnlyList<Texture> ForWindow()
    {
        var painted = Render(WindowSizes[^1] * 2);
        return WindowSizes.Select(size => TextureBuilder.Downsampled(painted, painted.Width / size)).ToArray();
    }

    /// <summary>Writes the icon file (<see cref="FILE_SIZE"/> pixels square) to <paramref name="path"/>.</summary>
    public static void Save(string path) => PngEncoder.Save(Render(FILE_SIZE), path);

    // Pixel coordinates, y down; s is the icon's side.
    private static void Paint(Canvas2D c)
    {
        var s = (float)c.Width;
        Vector2 P(float x, float y) => new(x * s, y * s);
        var tile = new Rect(0.03f * s, 0.03f * s, 0.94f * s, 0.94f * s);
        var radius = 0.2f * s;

        // The tile: caramel, lighter at the top, with a darker rim and a soft light from the upper left.
        PaintedShapes.PaintSdf(c, p => RoundedRectDistance(p, tile, radius), TileEdge);
        var rim = MathF.Max(1f, 0.025f * s);
        var face = new Rect(tile.X + rim, tile.Y + rim, tile.Width - 2 * rim, tile.Height - 2 * rim);
        for (var y = 0; y < c.Height; y++)
        for (var x = 0; x < c.Width; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var coverage = MathX.Clamp01(0.5f - RoundedRectDistance(p, face, radius - rim));
            if (coverage <= 0f) continue;
            var t = MathX.Clamp01((p.Y - face.Y) / face.Height);
            c.Blend(x, y, Color.Lerp(TileTop, TileBottom, t), coverage);
            var glow = 0.35f * PaintedShapes.Falloff(Vector2.Distance(p, P(0.28f, 0.24f)), 0f, 0.42f * s);
            if (glow > 0f) c.Blend(x, y, Color.White, glow * coverage);
        }

        // The mascot, standing in the carton: its foot and sleeve are hidden by the carton's front.
        var m = (int)MathF.Round(0.76f * s);
        var mascot = new Canvas2D(m, m);
        StartupArt.PaintMascot(mascot);
        c.DrawCanvas(mascot, (int)MathF.Round((s - m) * 0.5f), (int)MathF.Round(0.05f * s));

        // The carton: two open flaps leaning out, then the front with a strip of tape and a darker right side.
        Vector2[] Grow(Vector2[] poly, float by)
        {
            var centre = poly.Aggregate(Vector2.Zero, (a, b) => a + b) / poly.Length;
            return poly.Select(p => p + Vector2.Normalize(p - centre) * by).ToArray();
        }
        var line = MathF.Max(1f, 0.018f * s);
        var leftFlap = new[] { P(0.2f, 0.62f), P(0.44f, 0.62f), P(0.3f, 0.53f), P(0.08f, 0.53f) };
        var rightFlap = new[] { P(0.56f, 0.62f), P(0.8f, 0.62f), P(0.92f, 0.53f), P(0.7f, 0.53f) };
        foreach (var flap in new[] { leftFlap, rightFlap })
        {
            c.FillPolygon(Grow(flap, line), Outline);
            c.FillPolygon(flap, KraftLight);
        }
        var front = new[] { P(0.2f, 0.61f), P(0.8f, 0.61f), P(0.78f, 0.9f), P(0.22f, 0.9f) };
        c.FillPolygon(Grow(front, line), Outline);
        c.FillPolygon(front, Kraft);
        c.FillPolygon(new[] { P(0.66f, 0.61f), P(0.8f, 0.61f), P(0.78f, 0.9f), P(0.65f, 0.9f) }, KraftDark);
        c.FillPolygon(new[] { P(0.2f, 0.61f), P(0.8f, 0.61f), P(0.797f, 0.65f), P(0.203f, 0.65f) }, KraftDark);
        c.FillPolygon(new[] { P(0.44f, 0.65f), P(0.56f, 0.65f), P(0.56f, 0.9f), P(0.44f, 0.9f) }, Tape);
        c.FillHeart(P(0.32f, 0.78f), 0.1f * s, Tape);
    }

    private static float RoundedRectDistance(Vector2 p, Rect rect, float r)
    {
        var half = rect.Size * 0.5f - new Vector2(r);
        var q = Vector2.Abs(p - rect.Center) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }
}
