using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>Textures made in code: gradients, rounded panels, dots and icons painted on a <see cref="Canvas2D"/>.</summary>
public static class TextureBuilder
{
    /// <summary>A square that blends from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the edge's midpoints (and beyond, in the corners).</summary>
    public static Texture RadialGradient(int size, Color inner, Color outer)
    {
        RequireSize(size, size);
        var t = new Texture(size, size, "RadialGradient");
        var c = size * 0.5f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c)) / c;
            t.SetPixel(x, y, LerpPremultiplied(inner, outer, MathX.Clamp01(d)));
        }
        return t;
    }

    /// <summary>
    /// A rounded rectangle filling the texture, transparent outside its corners, with an optional border of
    /// <paramref name="border"/> pixels just inside its edge (black when no colour is given).
    /// </summary>
    public static Texture RoundedRect(int width, int height, int radius, Color fill, int border = 0, Color? borderColor = null)
    {
        RequireSize(width, height);
        if (border < 0) throw new ArgumentOutOfRangeException(nameof(border), border, "Border width cannot be negative");
        var canvas = new Canvas2D(width, height);
        var rect = new Rect(0, 0, width, height);
        if (border <= 0) canvas.FillRoundedRect(rect, radius, fill);
        else
        {
            // The fill reaches halfway under the border so that no seam shows between them.
            var inset = border * 0.5f;
            var inner = new Rect(inset, inset, width - 2 * inset, height - 2 * inset);
            canvas.FillRoundedRect(inner, MathF.Max(0, radius - inset), fill);
            canvas.StrokeRoundedRect(rect, radius, border, borderColor ?? Color.Black);
        }
        return canvas.ToTexture("RoundedRect");
    }

    /// <summary>An anti-aliased disc filling the texture, transparent around it.</summary>
    public static Texture Circle(int size, Color color)
    {
        RequireSize(size, size);
        var canvas = new Canvas2D(size, size);
        canvas.FillCircle(new Vector2(size * 0.5f), size * 0.5f, color);
        return canvas.ToTexture("Circle");
    }

    /// <summary>A square icon painted by <paramref name="draw"/> on a transparent canvas.</summary>
    public static Texture Icon(int size, Action<Canvas2D> draw, string name = "Icon")
    {
        ArgumentNullException.ThrowIfNull(draw);
        RequireSize(size, size);
        var canvas = new Canvas2D(size, size);
        draw(canvas);
        return canvas.ToTexture(name);
    }

    /// <summary>
    /// The texture made <paramref name="factor"/> times smaller each way, every pixel the average of the block it
    /// covers (weighted by alpha, so transparent pixels lend no colour to an edge): a picture painted large and
    /// shrunk keeps lines thinner than a pixel visible.
    /// </summary>
    public static Texture Downsampled(Texture source, int factor, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (factor < 1) throw new ArgumentOutOfRangeException(nameof(factor), factor, "The factor must be 1 or more");
        if (source.Width % factor != 0 || source.Height % factor != 0)
            throw new ArgumentException($"A {source.Width}x{source.Height} texture does not divide by {factor}", nameof(factor));
        var t = new Texture(source.Width / factor, source.Height / factor, name ?? source.Name);
        var n = factor * factor;
        for (var y = 0; y < t.Height; y++)
        for (var x = 0; x < t.Width; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (var dy = 0; dy < factor; dy++)
            for (var dx = 0; dx < factor; dx++)
            {
                var p = source.Pixels[(y * factor + dy) * source.Width + x * factor + dx];
                var pa = (p >> 24) / 255f;
                r += (p & 0xFF) * pa; g += ((p >> 8) & 0xFF) * pa; b += ((p >> 16) & 0xFF) * pa; a += pa;
            }
            t.SetPixel(x, y, a <= 0 ? Color.Clear : new Color(r / a / 255f, g / a / 255f, b / a / 255f, a / n));
        }
        return t;
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(int width, int height, Color color)
    {
        RequireSize(width, height);
        var t = new Texture(width, height, "Solid");
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++) t.SetPixel(x, y, color);
        return t;
    }

    /// <summary>Blends colours as if their alpha were already applied, so a fade to transparent does not darken.</summary>
    private static Color LerpPremultiplied(Color a, Color b, float t)
    {
        var pa = new Vector4(a.R * a.A, a.G * a.A, a.B * a.A, a.A);
        var pb = new Vector4(b.R * b.A, b.G * b.A, b.B * b.A, b.A);
        var p = Vector4.Lerp(pa, pb, t);
        return p.W <= 0 ? Color.Clear : new Color(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    private static void RequireSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width}x{height}");
    }
}
