/*
 * Checks the arithmetic that places UI rects: anchors, pivots and sizes, canvas scale, nested
 * transforms, and conversions between screen, local and world points. Each test makes its own
 * EngineHost before any canvas or game object and disposes it at the end, so the window size is
 * chosen per case. Positions are then read straight from the transforms, with no frame rendered in
 * between. Expected screen rects are in pixels with y upward, while positions and sizes passed in
 * are canvas units.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.UI;

public sealed class LayoutTests
{
    // anchorMin, anchorMax, pivot, pos, size → screen rect at 540×960 (scale 0.5) and at 1920×1080 (scale 1).
    public static TheoryData<string, float[], Rect, Rect> Cases => new()
    {
        { "centred point", new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100 }, new Rect(220, 455, 100, 50), new Rect(860, 490, 200, 100) },
        { "stretched with inset", new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, -40, -40 }, new Rect(10, 10, 520, 940), new Rect(20, 20, 1880, 1040) },
        { "top-left corner", new float[] { 0, 1, 0, 1, 0, 1, 30, -50, 100, 80 }, new Rect(15, 895, 50, 40), new Rect(30, 950, 100, 80) },
        { "bottom bar", new float[] { 0, 0, 1, 0, .5f, 0, 0, 10, -100, 200 }, new Rect(25, 5, 490, 100), new Rect(50, 10, 1820, 200) },
        { "right edge", new float[] { 1, .5f, 1, .5f, 1, .5f, -10, 20, 300, 100 }, new Rect(385, 465, 150, 50), new Rect(1610, 510, 300, 100) },
        { "middle quarter from its corner", new float[] { .25f, .25f, .75f, .75f, 0, 0, 10, 10, 0, 0 }, new Rect(140, 245, 270, 480), new Rect(490, 280, 960, 540) },
    };

    /// <summary>
    /// In v, 0–3 are the anchors, 4–5 the pivot, 6–7 the position and 8–9 the size delta. For
    /// "bottom bar" at scale 0.5 the canvas is 1080 units wide: 1080 − 100 = 980 units centred at
    /// 540 start at 50, which gives x 25 and width 490 px.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_size_delta_place_the_rect_on_screen(string name, float[] v, Rect portrait, Rect landscape)
    {
        foreach (var (w, h, expected) in new[] { (540, 960, portrait), (1920, 1080, landscape) })
        {
            using var host = new EngineHost(new HostOptions { Seed = 1, Window = new HeadlessWindow(w, h) });
            var canvas = UiBuilder.Canvas("ui", 0);
            // The builder takes the pivot last, so v is not passed in index order.
            var rt = UiBuilder.Rect(name, canvas.Transform, new Vector2(v[0], v[1]), new Vector2(v[2], v[3]),
                new Vector2(v[6], v[7]), new Vector2(v[8], v[9]), new Vector2(v[4], v[5]));
            UiFixtureAsserts.Rect(expected, rt.ScreenRect);
            // The local rect is the same box in canvas units, relative to the pivot.
            var s = canvas.ScaleFactor;
            Assert.Equal(expected.Width / s, rt.Rect.Width, 2);
            // Local coordinates start at the pivot, so the left edge is minus the pivot's share of
            // the width: −100 for a centred rect 200 wide.
            Assert.Equal(-v[4] * rt.Rect.Width, rt.Rect.X, 2);
        }
    }

    /// <summary>
    /// The scale is (w / 1080)^(1 − match) × (h / 1920)^match. At 1920 × 1080 the ratios are 1.7778
    /// and 0.5625; halfway between them is the root of their product, 1, where a plain average
    /// would give 1.17.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1920, 1080, 0f, 1.7777778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(750, 1334, 0.5f, 0.694619f)]
    public void Canvas_scale_blends_width_and_height_logarithmically(int w, int h, float match, float expected)
    {
        using var host = new EngineHost(new HostOptions { Seed = 1, Window = new HeadlessWindow(w, h) });
        var canvas = UiBuilder.Canvas("ui", 0);
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas measures the window in its own units, so its width is pixels divided by
        // scale: 540 / 0.5 = 1080.
        Assert.Equal(w / expected, canvas.RectTransform.Rect.Width, 1);
    }

    [Fact]
    public void Bad_reference_resolution_is_refused_with_a_message()
    {
        using var host = new EngineHost(new HostOptions { Seed = 1 });
        var canvas = UiBuilder.Canvas("ui", 0);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => canvas.ReferenceResolution = new Vector2(0, 100));
        Assert.Contains("positive", e.Message);
        // The refused value must not be stored; the default resolution is still in place after the
        // exception.
        Assert.Equal(new Vector2(1080, 1920), canvas.ReferenceResolution);
    }

    [Fact]
    public void Nested_rects_scale_and_turn_about_their_pivot()
    {
        using var host = new EngineHost(new HostOptions { Seed = 1, Window = new HeadlessWindow(540, 960) });
        var canvas = UiBuilder.Canvas("ui", 0);
        var panel = UiBuilder.Rect("panel", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 200), new Vector2(400, 400), Vector2.Zero);
        // Anchor and pivot are both (1, 1), so the child's top-right corner sits on the panel's,
        // at (500, 600) units. It spans 400..500 × 550..600, which is halved to pixels.
        var child = UiBuilder.Rect("child", panel.Transform, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100, 50), new Vector2(1, 1));
        // Canvas units: the panel spans 100..500 × 200..600, the child hangs from its top-right corner.
        UiFixtureAsserts.Rect(new Rect(200, 275, 50, 25), child.ScreenRect);

        // The panel's pivot is its lower-left corner, so (100, 200) stays fixed while the far
        // corner moves to (900, 1000). The child follows that corner and doubles in size as well.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        UiFixtureAsserts.Rect(new Rect(50, 100, 400, 400), panel.ScreenRect);
        UiFixtureAsserts.Rect(new Rect(350, 450, 100, 50), child.ScreenRect);

        // The scale is put back so that the next checks see the rotation alone.
        panel.Transform.LocalScale = Vector3.One;
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn counter-clockwise about the child's top-right corner (250, 300 px).
        UiFixtureAsserts.Rect(new Rect(250, 250, 25, 50), child.ScreenRect);
        // Index 2 is the top-right corner, here also the pivot, so turning must leave it in place.
        var corners = child.GetWorldCorners();
        Assert.Equal(250, corners[2].X, 2); // the pivot corner stays put
        Assert.Equal(300, corners[2].Y, 2);
    }

    [Fact]
    public void Screen_points_map_to_local_points_and_back()
    {
        using var host = new EngineHost(new HostOptions { Seed = 1, Window = new HeadlessWindow(540, 960) });
        var canvas = UiBuilder.Canvas("ui", 0);
        var rt = UiBuilder.Rect("r", canvas.Transform, Anchors.Center, Anchors.Center, new Vector2(100, 0), new Vector2(200, 200));
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        // Going to local space and back must return the starting point, with the 30° turn undone
        // and then applied again.
        Assert.True(rt.ScreenToLocalPoint(new Vector2(320, 500), out var local));
        var back = rt.LocalToScreen(local);
        Assert.Equal(320, back.X, 3);
        Assert.Equal(500, back.Y, 3);
        Assert.True(rt.ContainsScreenPoint(rt.LocalToScreen(new Vector2(90, -90))));
        // The test has to be made in local space: turned by 30°, this point still falls within the
        // rect's upright bounding box, although it is 10 units past the edge.
        Assert.False(rt.ContainsScreenPoint(rt.LocalToScreen(new Vector2(110, 0))));

        // A zero scale flattens the rect to a line and cannot be inverted, so the conversion
        // reports failure.
        rt.Transform.LocalScale = new Vector3(0, 1, 1);
        Assert.False(rt.ScreenToLocalPoint(new Vector2(320, 500), out _));
    }

    [Fact]
    public void Size_setters_and_offsets_follow_the_anchors()
    {
        using var host = new EngineHost(new HostOptions { Seed = 1, Window = new HeadlessWindow(540, 960) });
        var canvas = UiBuilder.Canvas("ui", 0);
        // The anchors span half the canvas, 540 units, and the size delta adds nothing to that
        // width.
        var rt = UiBuilder.Rect("bar", canvas.Transform, new Vector2(0, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 100));
        Assert.Equal(540, rt.Width, 2);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        Assert.Equal(300, rt.Width, 2);
        // Size delta is the size minus the anchor span: 300 − 540 = −240.
        Assert.Equal(-240, rt.SizeDelta.X, 2);
        rt.Height = 50;
        Assert.Equal(50, rt.Height, 2);

        var fill = UiBuilder.Stretch("fill", canvas.Transform);
        fill.OffsetMin = new Vector2(10, 20);
        fill.OffsetMax = new Vector2(-30, -40);
        // The offsets move the lower-left and upper-right corners from their anchors, giving
        // 10..1050 × 20..1880 units, or 5..525 × 10..940 px.
        UiFixtureAsserts.Rect(new Rect(5, 10, 520, 930), fill.ScreenRect);
    }

    [Fact]
    public void World_points_map_to_anchored_positions_over_them()
    {
        using var host = new EngineHost(new HostOptions { Seed = 1, Window = new HeadlessWindow(540, 960) });
        var cam = new GameObject("cam").AddComponent<Camera>();
        var canvas = UiBuilder.Canvas("ui", 0);
        var hud = UiBuilder.Stretch("hud", canvas.Transform);
        var world = new Vector3(1.5f, -2f, 10f);

        var pos = RectTransformUtility.WorldToCanvasPosition(cam, world, hud);
        // The position was worked out for the hud before the icon existed, and it fits an icon
        // anchored at the hud's centre.
        var icon = UiBuilder.Rect("icon", hud.Transform, Anchors.Center, Anchors.Center, pos, new Vector2(10, 10));
        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(screen.X, icon.ScreenRect.Center.X, 2);
        Assert.Equal(screen.Y, icon.ScreenRect.Center.Y, 2);

        var cornerIcon = UiBuilder.Rect("corner", hud.Transform, Anchors.TopLeft, Anchors.TopLeft, Vector2.Zero, new Vector2(10, 10));
        // This conversion is given the rect itself, so it can allow for the top-left anchors,
        // which need a different position for the same screen point.
        cornerIcon.AnchoredPosition = RectTransformUtility.ScreenToAnchoredPosition(cornerIcon, new Vector2(screen.X, screen.Y));
        Assert.Equal(screen.X, cornerIcon.ScreenRect.Center.X, 2);
        Assert.Equal(screen.Y, cornerIcon.ScreenRect.Center.Y, 2);
    }

    [Fact]
    public void Screen_facade_reads_the_window()
    {
        // The safe area leaves out 40 px at the top and at the bottom: 40 + 720 = 760 of 800.
        var window = new HeadlessWindow(600, 800) { SafeAreaOverride = new Rect(0, 40, 600, 720) };
        using var host = new EngineHost(new HostOptions { Seed = 1, Window = window });
        Assert.Equal(600, Screen.Width);
        Assert.Equal(800, Screen.Height);
        Assert.Equal(new Rect(0, 40, 600, 720), Screen.SafeArea);
        var canvas = UiBuilder.Canvas("ui", 0);
        var safe = UiBuilder.Stretch("safe", canvas.Transform);
        safe.GameObject.AddComponent<SafeAreaFitter>();
        // The fitter has to turn the pixel area into the canvas's own units, at a scale of about
        // 0.48 here, and still land on the same pixels.
        UiFixtureAsserts.Rect(new Rect(0, 40, 600, 720), safe.ScreenRect);
    }
}

internal static class UiFixtureAsserts
{
    /// <summary>
    /// Passes the check on to UiFixture for tests that do not derive from it; the default tolerance
    /// is a hundredth of a pixel.
    /// </summary>
    public static void Rect(Rect expected, Rect actual, float tolerance = 0.01f) => UiFixture.AssertRect(expected, actual, tolerance);
}
