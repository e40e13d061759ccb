using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Utils;

namespace Main.Scripts.UIScript;

/// <summary>
/// The small pictures of a stage's objectives, painted in code once and shared: a lidded paper cup of each colour,
/// dressed as the cups on the table (sleeve, mark and lid, so no colour is told by hue alone), the mint toaster with
/// its toast up, and a tuft of grass.
/// </summary>
public static class ObjectiveIcons
{
    /// <summary>Side of the square textures, in pixels; the level screen shows them at about half this on a phone.</summary>
    public const int SIZE = 160;

    private static readonly Lazy<Sprite>[] Sprites = Enumerable.Range(0, Enum.GetValues<GameObjective>().Length)
        .Select(i => new Lazy<Sprite>(() => Paint((GameObjective)i))).ToArray();

    /// <summary>The picture of an objective; null for a value that is no objective.</summary>
    public static Sprite? For(int objective) =>
        objective >= 0 && objective < Sprites.Length ? Sprites[objective].Value : null;

    private static Sprite Paint(GameObjective objective) => Paint(objective, SIZE);

    /// <summary>A new picture of an objective, <paramref name="size"/> pixels square (a larger one for a bigger place).</summary>
    public static Sprite Paint(GameObjective objective, int size)
    {
        var name = "Objective " + objective;
        Action<Canvas2D> paint = objective switch
        {
            GameObjective.Toaster => PaintToaster,
            GameObjective.Grass => PaintGrass,
            _ => c => PaintCup(c, (CupType)(int)objective),
        };
        return new Sprite(TextureBuilder.Icon(size, paint, name), null, name);
    }

    // ---- the pictures (pixel coordinates, y down) ----

    private static void PaintCup(Canvas2D c, CupType type)
    {
        var s = (float)c.Width;
        var colours = BoardPalette.Cup(type);
        var outline = colours.Body.Shade(0.72f);
        Shadow(c, new Vector2(s * 0.5f, s * 0.9f), s * 0.25f, s * 0.05f);

        // A paper cup narrowing to its foot, drawn once a little larger in a darker shade for a soft outline.
        const float top = 0.25f, foot = 0.88f, topHalf = 0.25f, footHalf = 0.18f;
        Vector2[] Body(float grow) => new[]
        {
            new Vector2(s * (0.5f - topHalf - grow), s * (top - grow * 0.5f)), new Vector2(s * (0.5f + topHalf + grow), s * (top - grow * 0.5f)),
            new Vector2(s * (0.5f + footHalf + grow), s * (foot + grow)), new Vector2(s * (0.5f - footHalf - grow), s * (foot + grow)),
        };
        c.FillPolygon(Body(0.025f), outline);
        c.FillPolygon(Body(0f), colours.Body);
        // Light from the upper left: a paler band down the left of the paper.
        c.FillPolygon(new[]
        {
            new Vector2(s * 0.30f, s * top), new Vector2(s * 0.38f, s * top), new Vector2(s * 0.40f, s * foot), new Vector2(s * 0.345f, s * foot),
        }, Color.White.WithAlpha(0.22f));

        // The sleeve, with the colour's mark in the middle.
        float HalfAt(float y) => topHalf + (footHalf - topHalf) * (y - top) / (foot - top);
        const float sleeveTop = 0.44f, sleeveLow = 0.72f;
        c.FillPolygon(new[]
        {
            new Vector2(s * (0.5f - HalfAt(sleeveTop) - 0.012f), s * sleeveTop), new Vector2(s * (0.5f + HalfAt(sleeveTop) + 0.012f), s * sleeveTop),
            new Vector2(s * (0.5f + HalfAt(sleeveLow) + 0.012f), s * sleeveLow), new Vector2(s * (0.5f - HalfAt(sleeveLow) - 0.012f), s * sleeveLow),
        }, colours.Sleeve);
        Mark(c, CupMarks.For(type), new Vector2(s * 0.5f, s * (sleeveTop + sleeveLow) * 0.5f), s * 0.2f, colours.Mark);

        // The lid: a flat rim a little wider than the cup, and a low dome on it.
        var lidRim = new Rect(s * 0.2f, s * 0.19f, s * 0.6f, s * 0.085f);
        c.FillRoundedRect(new Rect(lidRim.X - s * 0.018f, lidRim.Y - s * 0.018f, lidRim.Width + s * 0.036f, lidRim.Height + s * 0.036f), s * 0.06f, outline);
        c.FillRoundedRect(new Rect(s * 0.27f, s * 0.1f, s * 0.46f, s * 0.14f), s * 0.07f, colours.Lid.Shade(0.8f));
        c.FillRoundedRect(new Rect(s * 0.285f, s * 0.115f, s * 0.43f, s * 0.12f), s * 0.06f, colours.Lid);
        c.FillRoundedRect(lidRim, s * 0.042f, colours.Lid);
        c.FillRoundedRect(new Rect(lidRim.X + s * 0.04f, lidRim.Y + s * 0.015f, s * 0.16f, s * 0.025f), s * 0.0125f, Color.White.WithAlpha(0.8f));
    }

    private static void PaintToaster(Canvas2D c)
    {
        var s = (float)c.Width;
        var body = BlockerPalette.ToasterPastel;
        var dark = BlockerPalette.ToasterPastelDark;
        Shadow(c, new Vector2(s * 0.5f, s * 0.9f), s * 0.36f, s * 0.05f);

        // Two slices of toast up out of their slots, behind the body's top.
        foreach (var x in new[] { 0.29f, 0.53f })
        {
            var slice = new Rect(s * x, s * 0.1f, s * 0.18f, s * 0.34f);
            c.FillRoundedRect(slice, s * 0.07f, BlockerPalette.Crust);
            c.FillRoundedRect(new Rect(slice.X + s * 0.025f, slice.Y + s * 0.025f, slice.Width - s * 0.05f, slice.Height - s * 0.04f),
                s * 0.05f, Color.FromHex("#F3D9A4"));
        }

        // The body: a rounded block, darker along its foot, with a soft outline and a glint.
        var block = new Rect(s * 0.12f, s * 0.36f, s * 0.76f, s * 0.5f);
        c.FillRoundedRect(new Rect(block.X - s * 0.02f, block.Y - s * 0.02f, block.Width + s * 0.04f, block.Height + s * 0.04f), s * 0.16f, dark.Shade(0.8f));
        c.FillRoundedRect(block, s * 0.14f, dark);
        c.FillRoundedRect(new Rect(block.X, block.Y, block.Width, block.Height - s * 0.07f), s * 0.14f, body);
        c.FillRoundedRect(new Rect(block.X + s * 0.06f, block.Y + s * 0.05f, s * 0.2f, s * 0.04f), s * 0.02f, Color.White.WithAlpha(0.6f));

        // The slots the toast stands in, and the chrome lever and dial on the front.
        foreach (var x in new[] { 0.27f, 0.51f })
            c.FillRoundedRect(new Rect(s * x, s * 0.395f, s * 0.22f, s * 0.045f), s * 0.0225f, BlockerPalette.Slot);
        c.FillRoundedRect(new Rect(s * 0.22f, s * 0.56f, s * 0.56f, s * 0.16f), s * 0.05f, body.Shade(0.93f));
        c.FillCircle(new Vector2(s * 0.36f, s * 0.64f), s * 0.05f, BlockerPalette.ChromeDark);
        c.FillCircle(new Vector2(s * 0.36f, s * 0.635f), s * 0.038f, BlockerPalette.Chrome);
        c.FillRoundedRect(new Rect(s * 0.5f, s * 0.615f, s * 0.2f, s * 0.05f), s * 0.025f, BlockerPalette.ChromeDark);
        c.FillRoundedRect(new Rect(s * 0.5f, s * 0.61f, s * 0.2f, s * 0.04f), s * 0.02f, BlockerPalette.Chrome);
    }

    private static void PaintGrass(Canvas2D c)
    {
        var s = (float)c.Width;
        Shadow(c, new Vector2(s * 0.5f, s * 0.9f), s * 0.36f, s * 0.05f);
        // A low mound of turf, then blades fanning out of it, the back ones darker.
        c.FillRoundedRect(new Rect(s * 0.13f, s * 0.72f, s * 0.74f, s * 0.19f), s * 0.095f, BlockerPalette.TurfEdge);
        c.FillRoundedRect(new Rect(s * 0.15f, s * 0.73f, s * 0.7f, s * 0.15f), s * 0.075f, BlockerPalette.Turf);
        var blades = new (float x, float lean, float height, float width, Color colour)[]
        {
            (0.30f, -0.16f, 0.52f, 0.07f, BlockerPalette.Leaves[3]),
            (0.68f, 0.17f, 0.5f, 0.07f, BlockerPalette.Leaves[3]),
            (0.42f, -0.1f, 0.66f, 0.08f, BlockerPalette.Leaves[1]),
            (0.58f, 0.11f, 0.7f, 0.08f, BlockerPalette.Leaves[1]),
            (0.50f, 0.02f, 0.78f, 0.09f, BlockerPalette.Leaves[0]),
            (0.22f, -0.2f, 0.36f, 0.065f, BlockerPalette.Leaves[2]),
            (0.78f, 0.2f, 0.36f, 0.065f, BlockerPalette.Leaves[2]),
            (0.36f, -0.05f, 0.44f, 0.07f, BlockerPalette.Leaves[2]),
            (0.64f, 0.06f, 0.46f, 0.07f, BlockerPalette.Leaves[2]),
        };
        foreach (var (x, lean, height, width, colour) in blades)
        {
            Blade(c, new Vector2(s * x, s * 0.8f), s * height, s * width, s * lean, colour.Shade(0.8f), 0.015f * s);
            Blade(c, new Vector2(s * x, s * 0.8f), s * height, s * width, s * lean, colour, 0f);
        }
    }

    // ---- helpers ----

    /// <summary>A blade of grass from its foot: both edges curve towards the tip, which leans by <paramref name="lean"/>.</summary>
    private static void Blade(Canvas2D c, Vector2 foot, float height, float width, float lean, Color colour, float grow)
    {
        const int n = 8;
        var points = new Vector2[n * 2 + 1];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var along = foot + new Vector2(lean * t * t, -height * t);
            var half = (width * 0.5f + grow) * (1f - t);
            points[i] = along + new Vector2(-half, 0f);
            points[n * 2 - i] = along + new Vector2(half, 0f);
        }
        points[n] = foot + new Vector2(lean, -height - grow);
        c.FillPolygon(points, colour);
    }

    /// <summary>
    /// A cup mark (triangles in the unit square, y up) centred on <paramref name="centre"/>, <paramref name="size"/> across.
    /// Each pixel is sampled 4 × 4 times against all the triangles, so the edges they share leave no seam.
    /// </summary>
    private static void Mark(Canvas2D c, CupMark mark, Vector2 centre, float size, Color colour)
    {
        var triangles = CupMarks.Triangles(mark).Select(p => centre + new Vector2(p.X, -p.Y) * size).ToArray();
        const int n = 4;
        var x0 = Math.Max(0, (int)(centre.X - size * 0.6f));
        var x1 = Math.Min(c.Width - 1, (int)(centre.X + size * 0.6f));
        var y0 = Math.Max(0, (int)(centre.Y - size * 0.6f));
        var y1 = Math.Min(c.Height - 1, (int)(centre.Y + size * 0.6f));
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var hits = 0;
            for (var sy = 0; sy < n; sy++)
            for (var sx = 0; sx < n; sx++)
            {
                var p = new Vector2(x + (sx + 0.5f) / n, y + (sy + 0.5f) / n);
                for (var i = 0; i + 2 < triangles.Length; i += 3)
                    if (Inside(p, triangles[i], triangles[i + 1], triangles[i + 2])) { hits++; break; }
            }
            if (hits > 0) c.Blend(x, y, colour, hits / (float)(n * n));
        }
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        var d1 = Side(a, b, p);
        var d2 = Side(b, c, p);
        var d3 = Side(c, a, p);
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    /// <summary>A soft oval shadow under a picture.</summary>
    private static void Shadow(Canvas2D c, Vector2 centre, float rx, float ry)
    {
        var tint = Color.FromHex("#5A3A1E");
        for (var y = (int)(centre.Y - ry * 1.6f); y <= (int)(centre.Y + ry * 1.6f); y++)
        for (var x = (int)(centre.X - rx * 1.6f); x <= (int)(centre.X + rx * 1.6f); x++)
        {
            if (x < 0 || y < 0 || x >= c.Width || y >= c.Height) continue;
            var d = new Vector2((x + 0.5f - centre.X) / rx, (y + 0.5f - centre.Y) / ry).Length();
            var k = MathX.Clamp01(1.4f - d);
            if (k > 0f) c.Blend(x, y, tint, 0.25f * k * k);
        }
    }
}
