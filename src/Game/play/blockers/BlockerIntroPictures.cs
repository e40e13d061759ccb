using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;

namespace Main.Scripts.UIScript;

/// <summary>
/// The large pictures of the blocker introductions, painted in code once each, in the blockers' palette: the kraft
/// box tied with its ribbon and bow, the tuft of grass, the mint toaster with its toast up, and the gingham tea towel
/// folded over a tray. Indexed as <see cref="GameConstant.levelBlockerIntros"/>.
/// </summary>
public static class BlockerIntroPictures
{
    /// <summary>Side of the square textures, in pixels.</summary>
    public const int SIZE = 320;

    private static readonly Lazy<Sprite>[] Sprites =
    {
        new(() => Make("Box", PaintBox)),
        new(() => ObjectiveIcons.Paint(GameObjective.Grass, SIZE)),
        new(() => ObjectiveIcons.Paint(GameObjective.Toaster, SIZE)),
        new(() => Make("Towel", PaintTowel)),
    };

    /// <summary>The picture of introduction <paramref name="index"/>; null outside the table.</summary>
    public static Sprite? For(int index) => index >= 0 && index < Sprites.Length ? Sprites[index].Value : null;

    private static Sprite Make(string name, Action<Canvas2D> paint) =>
        new(TextureBuilder.Icon(SIZE, paint, "Intro " + name), null, "Intro " + name);

    // ---- the pictures (pixel coordinates, y down) ----

    private static void PaintBox(Canvas2D c)
    {
        var s = (float)c.Width;
        Vector2 P(float x, float y) => new(s * x, s * y);
        Shadow(c, P(0.5f, 0.87f), s * 0.4f, s * 0.055f);

        // The lid seen from a little above, the front below it, each with a darker outline.
        var lid = new[] { P(0.2f, 0.25f), P(0.8f, 0.25f), P(0.9f, 0.43f), P(0.1f, 0.43f) };
        var lidOutline = new[] { P(0.185f, 0.235f), P(0.815f, 0.235f), P(0.92f, 0.445f), P(0.08f, 0.445f) };
        c.FillPolygon(lidOutline, BlockerPalette.KraftSeam);
        c.FillRoundedRect(new Rect(s * 0.08f, s * 0.42f, s * 0.84f, s * 0.45f), s * 0.06f, BlockerPalette.KraftSeam);
        c.FillPolygon(lid, BlockerPalette.KraftLid);
        c.FillRoundedRect(new Rect(s * 0.1f, s * 0.43f, s * 0.8f, s * 0.42f), s * 0.045f, BlockerPalette.Kraft);
        c.FillRoundedRect(new Rect(s * 0.1f, s * 0.76f, s * 0.8f, s * 0.09f), s * 0.045f, BlockerPalette.KraftDark);
        c.FillRoundedRect(new Rect(s * 0.1f, s * 0.43f, s * 0.8f, s * 0.035f), 0f, BlockerPalette.KraftSeam.WithAlpha(0.35f));
        // The lid's seam and the hand hold on the front.
        c.StrokeLine(P(0.2f, 0.34f), P(0.8f, 0.34f), s * 0.012f, BlockerPalette.KraftSeam.WithAlpha(0.6f));
        c.FillRoundedRect(new Rect(s * 0.64f, s * 0.62f, s * 0.16f, s * 0.045f), s * 0.0225f, BlockerPalette.KraftSeam);

        // The ribbon down the front and over the lid, the band across the lid, and the bow on top.
        var ribbon = BlockerPalette.Ribbons[0];
        var shade = BlockerPalette.RibbonShade;
        c.FillRoundedRect(new Rect(s * 0.44f, s * 0.43f, s * 0.12f, s * 0.44f), s * 0.01f, shade);
        c.FillRoundedRect(new Rect(s * 0.45f, s * 0.43f, s * 0.1f, s * 0.42f), 0f, ribbon);
        c.FillPolygon(new[] { P(0.46f, 0.25f), P(0.54f, 0.25f), P(0.555f, 0.43f), P(0.445f, 0.43f) }, ribbon);
        c.FillPolygon(new[] { P(0.165f, 0.31f), P(0.835f, 0.31f), P(0.855f, 0.36f), P(0.145f, 0.36f) }, ribbon);
        c.FillPolygon(new[] { P(0.145f, 0.355f), P(0.855f, 0.355f), P(0.86f, 0.37f), P(0.14f, 0.37f) }, shade);
        var gold = BlockerPalette.Gold;
        var goldDark = BlockerPalette.GoldDark;
        foreach (var side in new[] { -1f, 1f })
        {
            var loop = P(0.5f + side * 0.1f, 0.24f);
            c.FillCircle(loop, s * 0.085f, goldDark);
            c.FillCircle(loop, s * 0.068f, gold);
            c.FillCircle(loop + new Vector2(side * s * 0.015f, s * 0.01f), s * 0.03f, goldDark.WithAlpha(0.7f));
            c.StrokeLine(P(0.5f, 0.28f), P(0.5f + side * 0.09f, 0.37f), s * 0.045f, goldDark);
            c.StrokeLine(P(0.5f, 0.28f), P(0.5f + side * 0.09f, 0.365f), s * 0.03f, gold);
        }
        c.FillCircle(P(0.5f, 0.265f), s * 0.05f, goldDark);
        c.FillCircle(P(0.5f, 0.26f), s * 0.038f, gold);
        c.FillCircle(P(0.485f, 0.245f), s * 0.012f, Color.White.WithAlpha(0.7f));
    }

    private static void PaintTowel(Canvas2D c)
    {
        var s = (float)c.Width;
        Shadow(c, new Vector2(s * 0.5f, s * 0.86f), s * 0.42f, s * 0.055f);

        // The tray's white rim just showing below the cloth.
        c.FillRoundedRect(new Rect(s * 0.1f, s * 0.6f, s * 0.8f, s * 0.24f), s * 0.06f, Color.FromHex("#D9D2CA"));
        c.FillRoundedRect(new Rect(s * 0.11f, s * 0.6f, s * 0.78f, s * 0.22f), s * 0.055f, Color.White);

        // The cloth: cream with red checks, a soft darker hem, then the third folded back over the top.
        var cloth = new Rect(s * 0.08f, s * 0.26f, s * 0.84f, s * 0.52f);
        c.FillRoundedRect(new Rect(cloth.X - s * 0.012f, cloth.Y - s * 0.012f, cloth.Width + s * 0.024f, cloth.Height + s * 0.024f), s * 0.07f,
            BlockerPalette.ClothCheck.Shade(0.75f).WithAlpha(0.55f));
        c.FillRoundedRect(cloth, s * 0.06f, BlockerPalette.ClothCream);
        Checks(c, cloth, 7, s * 0.06f, BlockerPalette.ClothCheck.WithAlpha(0.38f));
        var fold = new Rect(s * 0.07f, s * 0.2f, s * 0.86f, s * 0.2f);
        c.FillRoundedRect(new Rect(fold.X + s * 0.01f, fold.YMax - s * 0.01f, fold.Width - s * 0.02f, s * 0.035f), s * 0.0175f,
            new Color(0.35f, 0.15f, 0.1f, 0.22f));
        c.FillRoundedRect(new Rect(fold.X - s * 0.012f, fold.Y - s * 0.012f, fold.Width + s * 0.024f, fold.Height + s * 0.024f), s * 0.06f,
            BlockerPalette.ClothCheck.Shade(0.75f).WithAlpha(0.55f));
        c.FillRoundedRect(fold, s * 0.05f, BlockerPalette.ClothUnder);
        Checks(c, fold, 7, s * 0.05f, BlockerPalette.ClothCheck.WithAlpha(0.45f));
        c.FillRoundedRect(new Rect(fold.X + s * 0.05f, fold.Y + s * 0.03f, s * 0.3f, s * 0.025f), s * 0.0125f, Color.White.WithAlpha(0.6f));
        // A corner turned up at the front right.
        c.FillPolygon(new[] { new Vector2(s * 0.7f, s * 0.78f), new Vector2(s * 0.92f, s * 0.78f), new Vector2(s * 0.92f, s * 0.6f) },
            BlockerPalette.ClothUnder.Shade(0.94f));
    }

    /// <summary>Gingham: stripes of <paramref name="n"/> squares both ways inside a rounded rect (kept clear of its corners).</summary>
    private static void Checks(Canvas2D c, Rect r, int n, float radius, Color color)
    {
        var inner = new Rect(r.X + radius * 0.3f, r.Y + radius * 0.3f, r.Width - radius * 0.6f, r.Height - radius * 0.6f);
        var w = inner.Width / n; var h = inner.Height / Math.Max(1, (int)MathF.Round(n * inner.Height / inner.Width));
        for (var i = 0; i < n; i += 2)
            c.FillRoundedRect(new Rect(inner.X + i * w, inner.Y, w, inner.Height), 0f, color);
        for (var y = inner.Y; y + h <= inner.YMax + 0.5f; y += 2 * h)
            c.FillRoundedRect(new Rect(inner.X, y, inner.Width, h), 0f, color);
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
