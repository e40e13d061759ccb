using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>
/// A tiny CPU painter for icons drawn in code (coins, hearts, stars, booster icons, colour-blind marks).
/// Every shape is anti-aliased by its exact or distance-estimated coverage of each pixel and painted
/// over what is already there.
/// </summary>
/// <remarks>
/// Coordinates are image pixels: (0, 0) is the top-left corner, y grows downwards (like the rows of a
/// <see cref="Texture"/>), and pixel (x, y) covers the square from (x, y) to (x + 1, y + 1).
/// </remarks>
public sealed class Canvas2D
{
    // Premultiplied RGBA, four floats per pixel.
    private readonly float[] _rgba;

    public Canvas2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Canvas size must be positive, got {width}x{height}");
        Width = width; Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Fills the whole canvas with a colour (replacing what was there).</summary>
    public void Clear(Color color)
    {
        var a = MathX.Clamp01(color.A);
        for (var i = 0; i < _rgba.Length; i += 4)
        {
            _rgba[i] = MathX.Clamp01(color.R) * a; _rgba[i + 1] = MathX.Clamp01(color.G) * a;
            _rgba[i + 2] = MathX.Clamp01(color.B) * a; _rgba[i + 3] = a;
        }
    }

    /// <summary>The colour of a pixel (straight alpha).</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}x{Height} canvas");
        var i = (y * Width + x) * 4;
        var a = _rgba[i + 3];
        return a <= 0 ? Color.Clear : new Color(_rgba[i] / a, _rgba[i + 1] / a, _rgba[i + 2] / a, a);
    }

    /// <summary>Paints a colour over one pixel with a coverage of 0..1.</summary>
    public void Blend(int x, int y, Color color, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var a = MathX.Clamp01(color.A) * MathX.Clamp01(coverage);
        if (a <= 0) return;
        var i = (y * Width + x) * 4;
        var keep = 1f - a;
        _rgba[i] = MathX.Clamp01(color.R) * a + _rgba[i] * keep;
        _rgba[i + 1] = MathX.Clamp01(color.G) * a + _rgba[i + 1] * keep;
        _rgba[i + 2] = MathX.Clamp01(color.B) * a + _rgba[i + 2] * keep;
        _rgba[i + 3] = a + _rgba[i + 3] * keep;
    }

    public void FillCircle(Vector2 center, float radius, Color color) =>
        FillDistance(center - new Vector2(radius), center + new Vector2(radius), color, p => Vector2.Distance(p, center) - radius);

    /// <summary>A ring whose middle line is the circle of <paramref name="radius"/>.</summary>
    public void StrokeCircle(Vector2 center, float radius, float width, Color color)
    {
        var half = width * 0.5f;
        var reach = new Vector2(radius + half);
        FillDistance(center - reach, center + reach, color, p => MathF.Abs(Vector2.Distance(p, center) - radius) - half);
    }

    /// <summary>A rectangle (X, Y its top-left corner) with corners rounded by <paramref name="radius"/>.</summary>
    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        var r = MathX.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        FillDistance(rect.Min, rect.Max, color, p => RoundedRectDistance(p, rect, r));
    }

    /// <summary>A band of <paramref name="width"/> just inside the edge of a rounded rectangle.</summary>
    public void StrokeRoundedRect(Rect rect, float radius, float width, Color color)
    {
        var r = MathX.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        FillDistance(rect.Min, rect.Max, color, p =>
        {
            var d = RoundedRectDistance(p, rect, r);
            return MathF.Max(d, -(d + width));
        });
    }

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> of <paramref name="width"/> with round ends.</summary>
    public void StrokeLine(Vector2 a, Vector2 b, float width, Color color)
    {
        var half = width * 0.5f;
        var ab = b - a;
        var len2 = ab.LengthSquared();
        FillDistance(Vector2.Min(a, b) - new Vector2(half), Vector2.Max(a, b) + new Vector2(half), color, p =>
        {
            var t = len2 > 0 ? MathX.Clamp01(Vector2.Dot(p - a, ab) / len2) : 0f;
            return Vector2.Distance(p, a + ab * t) - half;
        });
    }

    /// <summary>
    /// Fills a polygon (convex or not, not crossing itself) with the exact area it covers in each pixel.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException($"Polygon point {p} is not a finite number", nameof(points));
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        var x0 = Math.Max(0, (int)MathF.Floor(min.X)); var x1 = Math.Min(Width, (int)MathF.Ceiling(max.X) + 1);
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y)); var y1 = Math.Min(Height, (int)MathF.Ceiling(max.Y));
        if (x0 >= x1 || y0 >= y1) return;

        // Signed area accumulation: every edge leaves, in each row it crosses, the change in coverage it
        // causes from its pixel rightwards; a running sum along the row turns that into coverage.
        var stride = Width + 2;
        var acc = new float[stride * Height];
        for (var i = 0; i < points.Length; i++)
            AccumulateEdge(acc, stride, points[i], points[(i + 1) % points.Length]);
        for (var y = y0; y < y1; y++)
        {
            var sum = 0f;
            var row = y * stride;
            for (var x = 0; x < x1; x++)
            {
                sum += acc[row + x];
                if (x >= x0) Blend(x, y, color, MathF.Min(1f, MathF.Abs(sum)));
            }
        }
    }

    public void FillPolygon(IReadOnlyList<Vector2> points, Color color)
    {
        var copy = new Vector2[points.Count];
        for (var i = 0; i < copy.Length; i++) copy[i] = points[i];
        FillPolygon(copy, color);
    }

    /// <summary>
    /// A star of <paramref name="points"/> tips: tips at <paramref name="outerRadius"/>, notches at
    /// <paramref name="innerRadius"/>, the first tip straight up, turned clockwise by <paramref name="rotationDegrees"/>.
    /// </summary>
    public void FillStar(Vector2 center, float outerRadius, float innerRadius, int points, Color color, float rotationDegrees = 0f)
    {
        if (points < 2) throw new ArgumentOutOfRangeException(nameof(points), points, "A star needs at least two tips");
        var poly = new Vector2[points * 2];
        for (var i = 0; i < poly.Length; i++)
        {
            var a = (-90f + rotationDegrees) * MathX.Deg2Rad + i * MathF.PI / points;
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            poly[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        FillPolygon(poly, color);
    }

    /// <summary>A heart whose larger side is <paramref name="size"/> pixels, centred on <paramref name="center"/>, point down.</summary>
    public void FillHeart(Vector2 center, float size, Color color)
    {
        const int n = 96;
        var poly = new Vector2[n];
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n * MathF.Tau;
            var s = MathF.Sin(t);
            // The classic heart curve, with y flipped so the point is at the bottom of the image.
            var p = new Vector2(16f * s * s * s,
                -(13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t)));
            poly[i] = p;
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        var extent = max - min;
        var scale = size / MathF.Max(extent.X, extent.Y);
        var mid = (min + max) * 0.5f;
        for (var i = 0; i < n; i++) poly[i] = center + (poly[i] - mid) * scale;
        FillPolygon(poly, color);
    }

    /// <summary>
    /// Paints another canvas over this one with its top-left corner at pixel (<paramref name="x"/>, <paramref name="y"/>);
    /// what falls outside this canvas is left out.
    /// </summary>
    public void DrawCanvas(Canvas2D source, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (var sy = 0; sy < source.Height; sy++)
        {
            var ty = y + sy;
            if ((uint)ty >= (uint)Height) continue;
            for (var sx = 0; sx < source.Width; sx++)
            {
                var tx = x + sx;
                if ((uint)tx >= (uint)Width) continue;
                var i = (sy * source.Width + sx) * 4;
                var a = source._rgba[i + 3];
                if (a <= 0) continue;
                // Both are premultiplied: the source over what is here.
                var j = (ty * Width + tx) * 4;
                var keep = 1f - a;
                _rgba[j] = source._rgba[i] + _rgba[j] * keep;
                _rgba[j + 1] = source._rgba[i + 1] + _rgba[j + 1] * keep;
                _rgba[j + 2] = source._rgba[i + 2] + _rgba[j + 2] * keep;
                _rgba[j + 3] = a + _rgba[j + 3] * keep;
            }
        }
    }

    /// <summary>Copies the canvas into a texture of the same size (straight alpha, 0xAABBGGRR).</summary>
    public void WriteTo(Texture texture)
    {
        if (texture.Width != Width || texture.Height != Height)
            throw new ArgumentException($"Texture is {texture.Width}x{texture.Height}, the canvas {Width}x{Height}", nameof(texture));
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
            texture.SetPixel(x, y, GetPixel(x, y));
        texture.Version++;
    }

    public Texture ToTexture(string name = "Canvas")
    {
        var t = new Texture(Width, Height, name);
        WriteTo(t);
        return t;
    }

    /// <summary>
    /// Paints a shape given by a signed distance (negative inside, in pixels) within a box: a pixel is
    /// covered by as much as the shape's edge, taken as straight across the pixel, leaves inside it.
    /// </summary>
    private void FillDistance(Vector2 min, Vector2 max, Color color, Func<Vector2, float> distance)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(min.X) - 1); var x1 = Math.Min(Width, (int)MathF.Ceiling(max.X) + 1);
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 1); var y1 = Math.Min(Height, (int)MathF.Ceiling(max.Y) + 1);
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var coverage = MathX.Clamp01(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)));
            if (coverage > 0) Blend(x, y, color, coverage);
        }
    }

    private static float RoundedRectDistance(Vector2 p, Rect rect, float r)
    {
        var c = rect.Center;
        var half = rect.Size * 0.5f - new Vector2(r);
        var q = Vector2.Abs(p - c) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private void AccumulateEdge(float[] acc, int stride, Vector2 a, Vector2 b)
    {
        if (a.Y == b.Y) return;
        float dir = 1f;
        if (a.Y > b.Y) { (a, b) = (b, a); dir = -1f; }
        var dxdy = (b.X - a.X) / (b.Y - a.Y);
        var x = a.X;
        if (a.Y < 0) x -= a.Y * dxdy;
        var yStart = Math.Max(0, (int)MathF.Floor(a.Y));
        var yEnd = Math.Min(Height, (int)MathF.Ceiling(b.Y));
        for (var y = yStart; y < yEnd; y++)
        {
            var row = y * stride;
            var dy = MathF.Min(y + 1, b.Y) - MathF.Max(y, a.Y);
            var xNext = x + dxdy * dy;
            var d = dy * dir;
            // Left of the canvas counts as its first column, right of it as one past the last.
            var xa = MathX.Clamp(MathF.Min(x, xNext), 0f, Width);
            var xb = MathX.Clamp(MathF.Max(x, xNext), 0f, Width);
            var xaFloor = MathF.Floor(xa);
            var xaI = (int)xaFloor;
            var xbCeil = MathF.Ceiling(xb);
            var xbI = (int)xbCeil;
            if (xbI <= xaI + 1)
            {
                // The edge stays within one pixel in this row.
                var xm = 0.5f * (xa + xb) - xaFloor;
                acc[row + xaI] += d - d * xm;
                acc[row + xaI + 1] += d * xm;
            }
            else
            {
                var s = 1f / (xb - xa);
                var fa = xa - xaFloor;
                var a0 = 0.5f * s * (1f - fa) * (1f - fa);
                var fb = xb - xbCeil + 1f;
                var am = 0.5f * s * fb * fb;
                acc[row + xaI] += d * a0;
                if (xbI == xaI + 2) acc[row + xaI + 1] += d * (1f - a0 - am);
                else
                {
                    var a1 = s * (1.5f - fa);
                    acc[row + xaI + 1] += d * (a1 - a0);
                    for (var xi = xaI + 2; xi < xbI - 1; xi++) acc[row + xi] += d * s;
                    var a2 = a1 + (xbI - xaI - 3) * s;
                    acc[row + xbI - 1] += d * (1f - a2 - am);
                }
                acc[row + xbI] += d * am;
            }
            x = xNext;
        }
    }
}
