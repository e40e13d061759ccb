/*
 * Checks how canvases blend and how textures shrink, by painting a few pixels and comparing them
 * with colours worked out by hand. The blending tests go through Canvas2D.DrawCanvas, the
 * shrinking ones through TextureBuilder.Downsampled. Near does the colour comparisons, with a
 * small tolerance per channel.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Rendering;

/// <summary>Pictures painted on one canvas and laid over another, and pictures painted large and shrunk.</summary>
public sealed class CanvasCompositeTests
{
    private static void Near(Color expected, Color actual, string? what = null)
    {
        // 0.01 is about two and a half steps of 1/255, enough for rounding to bytes. A NaN channel
        // fails, since its comparison is false.
        foreach (var (e, a) in new[] { (expected.R, actual.R), (expected.G, actual.G), (expected.B, actual.B), (expected.A, actual.A) })
            Assert.True(MathF.Abs(e - a) < 0.01f, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Colours are not premultiplied. Half red over clear has alpha 0.5 and red (1 * 0.5) / 0.5 =
    /// 1, while over opaque blue it gives 0.5 red, 0.5 blue and alpha 1.
    /// </summary>
    public static TheoryData<string, Color, Color, Color> Overs => new()
    {
        { "opaque over anything replaces it", Color.Red, Color.Blue, Color.Red },
        { "half red over opaque blue", new Color(1, 0, 0, 0.5f), Color.Blue, new Color(0.5f, 0, 0.5f, 1f) },
        { "half red over clear keeps red at half", new Color(1, 0, 0, 0.5f), Color.Clear, new Color(1, 0, 0, 0.5f) },
        { "clear over blue leaves blue", Color.Clear, Color.Blue, Color.Blue },
    };

    [Theory]
    [MemberData(nameof(Overs))]
    public void A_canvas_is_laid_over_another_as_paint_over_paint(string name, Color top, Color below, Color expected)
    {
        var target = new Canvas2D(2, 2);
        target.Clear(below);
        var source = new Canvas2D(1, 1);
        source.Clear(top);

        target.DrawCanvas(source, 1, 0);

        Near(expected, target.GetPixel(1, 0), name);
        // The source is one pixel wide, so its neighbour must keep the old colour.
        Near(below, target.GetPixel(0, 0), name + ", beside it");
    }

    [Theory]
    [InlineData(-2, -1)]
    [InlineData(3, 2)]
    [InlineData(-3, 4)]
    public void What_falls_outside_the_canvas_is_left_out(int x, int y)
    {
        var target = new Canvas2D(4, 4);
        var source = new Canvas2D(3, 3);
        source.Clear(Color.Green);

        target.DrawCanvas(source, x, y);

        for (var ty = 0; ty < 4; ty++)
        for (var tx = 0; tx < 4; tx++)
        {
            // For (-2, -1) the overlap is x = 0 with y = 0 and 1; for (-3, 4) it is empty and the
            // canvas stays clear.
            var inside = tx >= x && tx < x + 3 && ty >= y && ty < y + 3;
            Assert.Equal(inside ? 1f : 0f, target.GetPixel(tx, ty).A);
        }
    }

    [Fact]
    public void A_shrunk_edge_takes_no_colour_from_the_clear_pixels_beside_it()
    {
        // One opaque orange pixel in a block of four: a quarter covered, still orange (not darkened towards black).
        var t = new Texture(2, 2);
        t.SetPixel(1, 1, Color.FromHex("#FF9F43"));

        var small = TextureBuilder.Downsampled(t, 2);

        Assert.Equal((1, 1), (small.Width, small.Height));
        Near(Color.FromHex("#FF9F43").WithAlpha(0.25f), small.GetPixel(0, 0));
    }

    [Fact]
    public void Shrinking_averages_each_block()
    {
        // A red and a blue block over a row of white and clear pixels: three opaque pixels of four in each.
        var t = new Texture(4, 2);
        for (var x = 0; x < 4; x++)
        {
            t.SetPixel(x, 0, x < 2 ? Color.Red : Color.Blue);
            t.SetPixel(x, 1, x % 2 == 0 ? Color.White : Color.Clear);
        }

        // Colour is averaged by alpha, so the clear pixel lowers alpha alone. The left block holds
        // two reds and a white: red 3/3, green and blue 1/3, alpha 3/4.
        var small = TextureBuilder.Downsampled(t, 2);

        Near(new Color(1f, 1f / 3, 1f / 3, 0.75f), small.GetPixel(0, 0));
        Near(new Color(1f / 3, 1f / 3, 1f, 0.75f), small.GetPixel(1, 0));
    }

    [Theory]
    [InlineData(6, 4, 4)]
    [InlineData(4, 4, 0)]
    public void A_size_that_does_not_divide_is_refused(int w, int h, int factor)
    {
        // In the first case 4 divides the height but not the width; the second has a factor of
        // zero.
        Assert.ThrowsAny<ArgumentException>(() => TextureBuilder.Downsampled(new Texture(w, h), factor));
    }

    [Fact]
    public void A_circle_painted_large_and_shrunk_covers_the_same_share_of_its_square()
    {
        var large = TextureBuilder.Circle(64, Color.White);
        var small = TextureBuilder.Downsampled(large, 4);
        // Sums the top byte of the pixels as coverage. The 16-pixel square holds a circle of
        // radius 8, so about 64π ≈ 201 of its 256 pixels.
        var covered = small.Pixels.Sum(p => (p >> 24) / 255f);
        Assert.Equal(MathF.PI * 64f, covered, 1.5f);
        Assert.Equal(Vector2.One * 16, new Vector2(small.Width, small.Height));
    }
}
