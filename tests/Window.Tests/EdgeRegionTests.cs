using System.Numerics;
using CartonCafe.Engine.RaylibBackend;

namespace CartonCafe.Window.Tests;

/// <summary>Where the edge smoothing runs: the box on screen around what is drawn, without a GPU.</summary>
public sealed class EdgeRegionTests
{
    private const int W = 540, H = 960;

    // Local space is clip space here (w = 1): x and y from -1 to 1 span the picture.
    private static EdgeRegion With(params (Vector3 Min, Vector3 Max)[] boxes)
    {
        var region = new EdgeRegion();
        region.Begin(W, H);
        foreach (var (min, max) in boxes) region.Add(min, max, Matrix4x4.Identity);
        return region;
    }

    [Fact]
    public void Nothing_drawn_smooths_nothing()
    {
        var region = With();
        Assert.True(region.IsEmpty);
        Assert.Equal(default, region.Pixels);
    }

    [Theory]
    // The middle half of the picture: 135..405 across, 240..720 up, with the margin on every side.
    [InlineData(-0.5f, -0.5f, 0.5f, 0.5f, 135 - EdgeRegion.Margin, 240 - EdgeRegion.Margin, 270 + 2 * EdgeRegion.Margin, 480 + 2 * EdgeRegion.Margin)]
    // Reaching past the picture's corner: cut to it.
    [InlineData(0.5f, 0.5f, 3f, 3f, 405 - EdgeRegion.Margin, 720 - EdgeRegion.Margin, 135 + EdgeRegion.Margin, 240 + EdgeRegion.Margin)]
    // Fractions of a pixel grow to whole pixels.
    [InlineData(-0.001f, -0.001f, 0.001f, 0.001f, 269 - EdgeRegion.Margin, 479 - EdgeRegion.Margin, 2 + 2 * EdgeRegion.Margin, 2 + 2 * EdgeRegion.Margin)]
    public void One_box_gives_its_pixels_and_a_margin(float x0, float y0, float x1, float y1, int x, int y, int w, int h)
    {
        var region = With((new Vector3(x0, y0, 0.5f), new Vector3(x1, y1, 0.5f)));
        Assert.Equal(new PixelRect(x, y, w, h), region.Pixels);
    }

    [Fact]
    public void Two_boxes_give_the_box_around_both()
    {
        var region = With((new Vector3(-0.9f, -0.9f, 0), new Vector3(-0.8f, -0.8f, 0)), (new Vector3(0.8f, 0.8f, 0), new Vector3(0.9f, 0.9f, 0)));
        var m = EdgeRegion.Margin;
        Assert.Equal(new PixelRect(27 - m, 48 - m, 513 - 27 + 2 * m, 912 - 48 + 2 * m), region.Pixels);
    }

    [Fact]
    public void A_box_wholly_off_the_picture_adds_nothing()
    {
        var region = With((new Vector3(1.2f, -0.2f, 0), new Vector3(1.5f, 0.2f, 0)), (new Vector3(-0.2f, -3f, 0), new Vector3(0.2f, -1.1f, 0)));
        Assert.True(region.IsEmpty);
    }

    [Fact]
    public void A_box_reaching_behind_the_eye_takes_the_whole_picture()
    {
        var region = new EdgeRegion();
        region.Begin(W, H);
        // A perspective that puts w = -z: the box's far corners are in front, its near ones behind.
        var perspective = Matrix4x4.CreatePerspectiveFieldOfView(1f, W / (float)H, 0.1f, 100f);
        region.Add(new Vector3(-0.1f, -0.1f, -5f), new Vector3(0.1f, 0.1f, 1f), perspective);
        Assert.Equal(new PixelRect(0, 0, W, H), region.Pixels);
    }

    [Fact]
    public void A_box_in_front_of_a_perspective_eye_lands_where_it_is_seen()
    {
        var region = new EdgeRegion();
        region.Begin(W, H);
        var perspective = Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 0.1f, 100f);
        region.Add(new Vector3(-0.1f, -0.1f, -5.1f), new Vector3(0.1f, 0.1f, -4.9f), perspective);
        var r = region.Pixels;
        // Centred, and small: a fifth of a unit five units away.
        Assert.InRange(r.X + r.Width / 2, W / 2 - 1, W / 2 + 1);
        Assert.InRange(r.Y + r.Height / 2, H / 2 - 1, H / 2 + 1);
        Assert.InRange(r.Width, 10, 40);
    }
}
