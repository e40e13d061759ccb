/*
 * Checks the software rasteriser by measuring the alpha it leaves behind. A shape is drawn either
 * through TextureBuilder, whose packed pixels are read back with Alpha, or straight onto a
 * Canvas2D, read with GetPixel. Single pixels are then compared with coverage worked out by hand,
 * and alpha summed over the image is compared with the shape's geometric area. That sum only
 * equals the area when the paint is opaque, so the area tests use colours with full alpha. The
 * tests share no state beyond the static helpers and case tables.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Rendering;

public sealed class TextureBuilderTests
{
    /// <summary>
    /// Pixels are stored row by row with alpha in the top byte, so the shift leaves 0 to 255 and
    /// the division gives 0 to 1. An x past the width is not caught here: it reads from the next
    /// row.
    /// </summary>
    private static float Alpha(Texture t, int x, int y) => (t.Pixels[y * t.Width + x] >> 24) / 255f;

    /// <summary>
    /// Each pixel counts as the fraction of it that is covered, so the sum is an area in pixels,
    /// provided the shape was painted with opaque colour.
    /// </summary>
    private static float TotalAlpha(Texture t)
    {
        var sum = 0f;
        for (var y = 0; y < t.Height; y++)
        for (var x = 0; x < t.Width; x++) sum += Alpha(t, x, y);
        return sum;
    }

    [Fact]
    public void An_anti_aliased_circle_is_solid_inside_clear_outside_and_partial_at_its_rim()
    {
        var t = TextureBuilder.Circle(32, Color.Red);
        Assert.Equal(1f, Alpha(t, 16, 16));
        Assert.Equal(1f, Alpha(t, 8, 16));
        Assert.Equal(0f, Alpha(t, 0, 0));
        Assert.Equal(0f, Alpha(t, 31, 31));

        // Every pixel the rim crosses is partly covered, and the rim is nowhere a hard step.
        var rim = 0;
        for (var y = 0; y < 32; y++)
        for (var x = 0; x < 32; x++)
        {
            // Signed distance from the pixel's centre to the rim, negative inside. Pixel (0, 0)
            // has its centre at (0.5, 0.5), about 21.9 from the middle, which gives +5.9 and must
            // be clear.
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(16)) - 16f;
            var a = Alpha(t, x, y);
            // Half a pixel's diagonal is about 0.71, so a rim more than 0.75 from the centre
            // cannot touch the pixel. Between 0.25 and 0.75 nothing is asserted, because coverage
            // there depends on the angle at which the rim crosses.
            if (d < -0.75f) Assert.Equal(1f, a);
            else if (d > 0.75f) Assert.Equal(0f, a);
            else if (MathF.Abs(d) < 0.25f) { Assert.InRange(a, 0.2f, 0.8f); rim++; }
        }
        // Without this count the range check above could pass by never having run.
        Assert.True(rim > 20);
        // Coverage adds up to the disc's area.
        Assert.Equal(MathF.PI * 256f, TotalAlpha(t), MathF.PI * 256f * 0.01f);
        // Red in the lowest byte: 0xAABBGGRR.
        Assert.Equal(0xFF0000FFu, t.Pixels[16 * 32 + 16]);
    }

    /// <summary>
    /// The outlines differ in what they strain: edges running through pixel centres, a shape
    /// thinner than a pixel for most of its length, near-vertical edges, a concave outline and
    /// reversed winding. The negated angle makes the pentagon run the opposite way round to the
    /// other four, so a fill that depends on winding direction would fail there. 1.2566 is a fifth
    /// of a turn in radians.
    /// </summary>
    public static TheoryData<string, Vector2[]> Polygons => new()
    {
        { "square between pixel centres", new[] { new Vector2(2.5f, 2.5f), new(10.5f, 2.5f), new(10.5f, 8.5f), new(2.5f, 8.5f) } },
        { "thin sliver", new[] { new Vector2(1, 1), new(30, 3), new(1, 2) } },
        { "steep triangle", new[] { new Vector2(5, 1), new(7.3f, 30), new(3.1f, 29) } },
        { "concave arrow", new[] { new Vector2(4, 16), new(16, 4), new(28, 16), new(20, 16), new(20, 28), new(12, 28), new(12, 16) } },
        { "clockwise pentagon", Enumerable.Range(0, 5).Select(i => new Vector2(16, 16) + 12 * new Vector2(MathF.Cos(-i * 1.2566f), MathF.Sin(-i * 1.2566f))).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Polygons_cover_exactly_their_area(string name, Vector2[] points)
    {
        var t = TextureBuilder.Icon(32, c => c.FillPolygon(points, Color.White));
        var area = ShoelaceArea(points);
        var covered = TotalAlpha(t);
        // The allowance is half a pixel plus 0.5% of the area. For the first square, 8 by 6, that
        // is 0.5 + 0.24 = 0.74 pixels around 48.
        Assert.True(MathF.Abs(area - covered) <= 0.5f + area * 0.005f, $"{name}: area {area}, covered {covered}");
    }

    [Fact]
    public void Square_edges_between_pixel_centres_are_half_covered_and_corners_a_quarter()
    {
        var canvas = new Canvas2D(12, 12);
        // The edges at 2.5 and 8.5 cut pixels 2 and 8 in half, since pixel n spans n to n + 1. A
        // corner pixel is halved in both directions, giving 0.5 * 0.5 = 0.25, and pixel 9 starts
        // beyond the edge.
        canvas.FillPolygon(new[] { new Vector2(2.5f, 2.5f), new(8.5f, 2.5f), new(8.5f, 8.5f), new(2.5f, 8.5f) }, Color.White);
        Assert.Equal(0.25f, canvas.GetPixel(2, 2).A, 3);
        Assert.Equal(0.5f, canvas.GetPixel(5, 2).A, 3);
        Assert.Equal(0.5f, canvas.GetPixel(8, 5).A, 3);
        Assert.Equal(1f, canvas.GetPixel(5, 5).A, 3);
        Assert.Equal(0f, canvas.GetPixel(9, 5).A, 3);
    }

    [Fact]
    public void Stars_hearts_and_lines_land_where_they_are_drawn()
    {
        var canvas = new Canvas2D(64, 64);
        canvas.FillStar(new Vector2(32, 32), 30, 12, 5, Color.Yellow);
        Assert.Equal(1f, canvas.GetPixel(32, 32).A, 3);
        Assert.Equal(1f, canvas.GetPixel(31, 10).A, 3); // the first tip points up
        // The tip is at y = 32 - 30 = 2, and row 1 ends exactly there.
        Assert.Equal(0f, canvas.GetPixel(32, 1).A, 3);
        Assert.Equal(0f, canvas.GetPixel(32, 60).A, 3); // between the two lower tips
        // Five tips of 30 and notches of 12: the star's area is 5 * 30 * 12 * sin(36 degrees).
        var starArea = 0f;
        for (var y = 0; y < 64; y++) for (var x = 0; x < 64; x++) starArea += canvas.GetPixel(x, y).A;
        // Lines from the centre to the tips and notches cut the star into ten triangles of 0.5 *
        // 30 * 12 * sin(36 degrees), about 105.8 each, or 1058 in all. The last argument is an
        // absolute tolerance in pixels.
        Assert.Equal(5 * 30 * 12 * MathF.Sin(MathF.PI / 5), starArea, 5f);

        var heart = new Canvas2D(64, 64);
        heart.FillHeart(new Vector2(32, 32), 60, Color.Red);
        Assert.Equal(1f, heart.GetPixel(32, 40).A, 3);
        Assert.Equal(1f, heart.GetPixel(16, 20).A, 3);      // a lobe
        Assert.True(heart.GetPixel(32, 6).A < 0.05f);       // the dip between the lobes
        Assert.True(heart.GetPixel(31, 54).A > 0.9f);       // the point, at the bottom
        Assert.Equal(0f, heart.GetPixel(32, 61).A, 3);
        Assert.Equal(0f, heart.GetPixel(6, 56).A, 3);

        var line = new Canvas2D(32, 32);
        line.StrokeLine(new Vector2(4, 4), new Vector2(28, 28), 3, Color.Black);
        Assert.Equal(1f, line.GetPixel(16, 16).A, 3);
        Assert.Equal(0f, line.GetPixel(28, 4).A, 3);
        // The centre of this pixel is about 4.95 away from the line's end at (28, 28).
        Assert.Equal(0f, line.GetPixel(31, 31).A, 3); // the round end stops short of the corner
    }

    [Fact]
    public void Painting_blends_over_what_is_there()
    {
        var canvas = new Canvas2D(4, 4);
        canvas.Clear(Color.Blue);
        // Colour alpha and coverage multiply into one weight: 0.5 * 1 here and 1 * 0.25 on the
        // next line. Over opaque blue the first gives red 0.5, blue 0.5 and alpha 0.5 + 0.5 * 1 =
        // 1.
        canvas.Blend(1, 1, Color.Red.WithAlpha(0.5f), 1f);
        canvas.Blend(2, 2, Color.Red, 0.25f);
        var half = canvas.GetPixel(1, 1);
        Assert.Equal(0.5f, half.R, 4); Assert.Equal(0.5f, half.B, 4); Assert.Equal(1f, half.A, 4);
        Assert.Equal(0.25f, canvas.GetPixel(2, 2).R, 4);
        Assert.Equal(Color.Blue, canvas.GetPixel(0, 0));

        var clear = new Canvas2D(2, 2);
        clear.Blend(0, 0, Color.Green, 0.5f);
        Assert.Equal(Color.Green.WithAlpha(0.5f), clear.GetPixel(0, 0)); // colour kept, only alpha partial
    }

    [Fact]
    public void Row_zero_is_the_top_of_the_image()
    {
        // The rectangle fills rows 0 to 3, so an image stored bottom-up would swap the two results
        // below.
        var t = TextureBuilder.Icon(16, c => c.FillRoundedRect(new Rect(0, 0, 16, 4), 0, Color.White));
        Assert.Equal(1f, Alpha(t, 8, 0));
        Assert.Equal(0f, Alpha(t, 8, 15));
    }

    [Fact]
    public void A_rounded_rect_has_clear_corners_a_border_at_its_edge_and_fill_inside()
    {
        var fill = Color.FromHex("#F5E6C8");
        var border = Color.FromHex("#6B4A2B");
        var t = TextureBuilder.RoundedRect(64, 32, 10, fill, 3, border);
        // The corner arc is centred on (10, 10) with radius 10, and this pixel's centre is about
        // 13.4 away, so it is outside.
        Assert.Equal(0f, Alpha(t, 0, 0));
        Assert.Equal(0f, Alpha(t, 63, 31));
        Assert.Equal(border, t.GetPixel(32, 1));
        Assert.Equal(border, t.GetPixel(62, 16));
        Assert.Equal(fill, t.GetPixel(32, 16));
        // This pixel's centre is about 6.4 from the arc's centre, within the inner radius of 10 -
        // 3 = 7, so the border has to follow the curve rather than fill the corner.
        Assert.Equal(fill, t.GetPixel(5, 5));
        Assert.Equal(1f, Alpha(t, 1, 16));
        var plain = TextureBuilder.RoundedRect(64, 32, 10, fill);
        Assert.Equal(fill, plain.GetPixel(32, 0));
    }

    [Fact]
    public void A_radial_gradient_runs_from_the_centre_to_the_edge_without_darkening_into_clear()
    {
        var t = TextureBuilder.RadialGradient(64, Color.White, Color.White.WithAlpha(0f));
        Assert.True(Alpha(t, 32, 32) > 0.95f);
        Assert.True(Alpha(t, 0, 32) < 0.05f);
        // The pixel's centre is about 15.5 from the middle out of a radius of 32, so a straight
        // fade leaves roughly 0.52.
        Assert.InRange(Alpha(t, 16, 32), 0.4f, 0.6f);
        // Part-clear pixels stay white rather than fading through grey.
        Assert.Equal(1f, t.GetPixel(16, 32).R, 2);
    }

    /// <summary>
    /// Each call is wrapped in an Action so that it throws inside the test and not while the table
    /// is being built.
    /// </summary>
    public static TheoryData<string, Action> BadSizes => new()
    {
        { "circle of size 0", () => TextureBuilder.Circle(0, Color.White) },
        { "negative gradient", () => TextureBuilder.RadialGradient(-4, Color.White, Color.Black) },
        { "negative border", () => TextureBuilder.RoundedRect(8, 8, 2, Color.White, -1) },
        { "canvas of no width", () => _ = new Canvas2D(0, 8) },
        { "pixel outside the canvas", () => new Canvas2D(4, 4).GetPixel(4, 0) },
        { "star with one tip", () => new Canvas2D(4, 4).FillStar(Vector2.One, 2, 1, 1, Color.White) },
    };

    [Theory]
    [MemberData(nameof(BadSizes))]
    public void Bad_sizes_are_refused_with_a_message(string what, Action make)
    {
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException, so the cases need
        // not agree on the exact type.
        var e = Assert.ThrowsAny<ArgumentException>(make);
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }

    /// <summary>
    /// Sums the cross products of neighbouring corners and halves the result. The modulo joins the
    /// last corner to the first, and the absolute value drops the sign that winding direction
    /// gives. For the 8 by 6 square the terms are -20, 63, 68 and -15, which sum to 96 and give 48.
    /// It holds for concave outlines but not for ones that cross themselves.
    /// </summary>
    private static float ShoelaceArea(Vector2[] p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i]; var b = p[(i + 1) % p.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(sum) * 0.5f;
    }
}
