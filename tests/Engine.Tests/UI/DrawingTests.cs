/*
 * Checks what the UI draws by rendering frames and reading the recorder's triangle and text calls.
 * DrawingTests covers draw order, group alpha, text placement and a graphic that throws;
 * ShapeTests measures tessellated boxes, fills, outlines, shadows and sprites. The usual path is
 * to build a canvas and graphics, set their properties, call Host.Render() and then read Recorder,
 * so a change shows only after another render. ShapeTests wraps that render in Measure and
 * ShadowTriangles, which turn the recorded vertices into areas, centroids and triangle lists.
 * Screen y grows upward throughout.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.UI;

public sealed class DrawingTests : UiFixture
{
    /// <summary>
    /// Draw calls are matched to boxes by colour alone, so each visible box needs a colour of its
    /// own. In the order test Magenta, Cyan and Orange go only to boxes that must not appear.
    /// </summary>
    private static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1), Yellow = new(1, 1, 0),
        Magenta = new(1, 0, 1), Cyan = new(0, 1, 1), Orange = new(1, 0.5f, 0);

    /// <summary>
    /// Every box is 100 units square and centred on its parent; x shifts it in canvas units, so
    /// boxes left at 0 overlap and their order matters.
    /// </summary>
    private static Image Box(string name, Transform parent, Color c, float x = 0) =>
        UiBuilder.Image(name, parent, Anchors.Center, Anchors.Center, new Vector2(x, 0), new Vector2(100, 100), c);

    [Fact]
    public void Draw_order_follows_canvas_order_then_hierarchy_and_skips_hidden_things()
    {
        var top = UiBuilder.Canvas("top", 10); // made first, drawn last
        Box("yellow", top.Transform, Yellow);
        var ui = UiBuilder.Canvas("ui", 0);
        var red = Box("red", ui.Transform, Red);
        // A child of red, so it must be drawn straight after its parent and before red's next
        // sibling.
        Box("green", red.Transform, Green);
        var hidden = Box("inactive", red.Transform, Magenta);
        hidden.GameObject.SetActive(false);
        // Here the box's own colour is fully transparent; below, a group with alpha 0 hides an
        // opaque box together with its child.
        Box("clear", ui.Transform, Cyan.WithAlpha(0));
        var faded = Box("faded group", ui.Transform, Cyan);
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
        Box("under faded", faded.Transform, Orange);
        Box("blue", ui.Transform, Blue, 200);
        var off = Box("disabled", ui.Transform, Magenta);
        off.Enabled = false;
        UiBuilder.Canvas("off canvas", 20).Enabled = false;

        Host.Render();
        // Canvas order 0 comes before 10 although "top" was made first. Within "ui" the walk is
        // parent, children, then next sibling, which gives red, green, blue.
        Assert.Equal(new[] { Red, Green, Blue, Yellow }, Recorder.ColorOrder());
        // The vertices form a plain triangle list, so each call must hold whole triples.
        Assert.All(Recorder.TriangleCalls, t => Assert.Equal(0, t.Vertices.Length % 3));

        // Moving a sibling to the end draws it last.
        red.Transform.SetAsLastSibling();
        // Green moves along with red because the whole subtree is reordered, while yellow stays
        // last on its higher canvas.
        Host.Render();
        Assert.Equal(new[] { Blue, Red, Green, Yellow }, Recorder.ColorOrder());
    }

    /// <summary>
    /// Expected alphas are the group product times the colour's own alpha: panel 1 × 0.5 = 0.5,
    /// inner 0.5 × 0.5 = 0.25. The group on lone ignores the groups above it, so lone keeps 0.8 and
    /// not 0.8 × 0.5 = 0.4.
    /// </summary>
    [Fact]
    public void Group_alpha_multiplies_down_the_tree_unless_ignored()
    {
        var ui = UiBuilder.Canvas("ui", 0);
        var panel = Box("panel", ui.Transform, Red);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Box("inner", panel.Transform, Green.WithAlpha(0.5f));
        var lone = Box("lone", inner.Transform, Blue);
        var g = lone.GameObject.AddComponent<CanvasGroup>();
        g.Alpha = 0.8f;
        g.IgnoreParentGroups = true;
        Host.Render();
        var colors = Recorder.ColorOrder();
        Assert.Equal(new[] { 0.5f, 0.25f, 0.8f }, colors.Select(c => MathF.Round(c.A, 3)));
        Assert.Equal(0.25f, inner.EffectiveAlpha, 3);
        Assert.Equal(0.8f, lone.EffectiveAlpha, 3);
    }

    [Fact]
    public void Text_is_placed_by_alignment_and_outlined_underneath()
    {
        var ui = UiBuilder.Canvas("ui", 0);
        var text = UiBuilder.Text("t", ui.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(400, 200), "abcd", 40, Color.White);
        // The rect is 170..370 × 430..530 px; the text is 44 px wide and 20 px tall.
        foreach (var (align, x, y) in new[] { (TextAlignment.UpperLeft, 170f, 530f), (TextAlignment.MiddleCenter, 248f, 490f), (TextAlignment.LowerRight, 326f, 450f) })
        {
            text.Alignment = align;
            Host.Render();
            // Single also shows that the recorder starts afresh with each frame, since this loop
            // renders three times.
            var call = Assert.Single(Recorder.Texts);
            Assert.Equal(new Vector2(x, y), call.TopLeft);
            Assert.Equal(20f, call.Size, 3);
        }
        text.OutlineColor = Color.Black;
        text.OutlineWidth = 2;
        Host.Render();
        var texts = Recorder.Texts.ToList();
        // Four copies of the outline colour along the diagonals, two canvas units (1 px) out, then the text.
        Assert.Equal(5, texts.Count);
        // The text has to come last, or the outline copies would cover it.
        Assert.All(texts.Take(4), t => Assert.Equal(Color.Black, t.Color));
        Assert.Equal(Color.White, texts[4].Color);
        var centre = texts[4].TopLeft;
        // Offsets are taken from the main text's position and sorted by x, then y, so the order in
        // which the four copies are drawn is left free.
        Assert.Equal(new[] { new Vector2(-1, -1), new Vector2(-1, 1), new Vector2(1, -1), new Vector2(1, 1) },
            texts.Take(4).Select(t => t.TopLeft - centre).OrderBy(v => v.X).ThenBy(v => v.Y));

        // A wide outline (8 units, 4 px) adds four copies along the axes, which close the gaps beside straight strokes.
        text.OutlineWidth = 8;
        Host.Render();
        texts = Recorder.Texts.ToList();
        // Four diagonal copies, four axis copies and the text make nine. At scale 0.5, 8 units are
        // 4 px, and the diagonal copies move 4 px on both axes.
        Assert.Equal(9, texts.Count);
        centre = texts[8].TopLeft;
        Assert.Equal(new[] { new Vector2(-4, -4), new Vector2(-4, 0), new Vector2(-4, 4), new Vector2(0, -4), new Vector2(0, 4), new Vector2(4, -4), new Vector2(4, 0), new Vector2(4, 4) },
            texts.Take(8).Select(t => t.TopLeft - centre).OrderBy(v => v.X).ThenBy(v => v.Y));

        text.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // With the outline off only one text call is left, which Single needs.
        text.OutlineWidth = 0;
        Host.Render();
        Assert.Equal(90f, Recorder.Texts.Single().Rotation, 2);
    }

    [Fact]
    public void Text_wraps_at_spaces_breaks_long_words_and_shrinks_to_fit()
    {
        var ui = UiBuilder.Canvas("ui", 0);
        // Rough metrics: each character is 0.55 of the size wide, so 22 canvas units at size 40.
        var text = UiBuilder.Text("t", ui.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(250, 400), "the quick brown fox jumps", 40, Color.White);
        text.Wrap = true;
        Host.Render();
        // 250 / 22 leaves room for 11 characters a line. "the quick" takes 9, and adding " brown"
        // would make 15, so the line breaks at the space before it.
        Assert.Equal(new[] { "the quick", "brown fox", "jumps" }, text.Lines);
        var tops = Recorder.Texts.Select(t => t.TopLeft.Y).ToList();
        // Each line's top is subtracted from that of the line above, so the gaps are positive
        // because y grows upward.
        Assert.Equal(new[] { 20f, 20f }, tops.Zip(tops.Skip(1), (a, b) => a - b)); // one line (40 units = 20 px) apart

        text.Value = "abcdefghijklmnop";
        // 110 / 22 = 5 characters a line. The value has no space to break at, so its 16 letters
        // split into 5, 5, 5 and 1.
        text.RectTransform.SizeDelta = new Vector2(110, 400);
        Host.Render();
        Assert.Equal(new[] { "abcde", "fghij", "klmno", "p" }, text.Lines);

        text.Wrap = false;
        text.AutoShrink = true;
        text.Value = "hello world";
        // Eleven characters at 0.55 of the size need 6.05 × size units, and 121 / 6.05 = 20.
        // Wrapping is off, so shrinking is the only way to fit the width.
        text.RectTransform.SizeDelta = new Vector2(121, 400); // fits at size 20
        Host.Render();
        // The range allows a result slightly under the exact fit but none above it, as a larger
        // size would overflow.
        Assert.InRange(text.RenderedFontSize, 19.5f, 20f);
        // RenderedFontSize is in canvas units and the recorded size in pixels, hence the scale of
        // 0.5.
        Assert.Equal(text.RenderedFontSize * 0.5f, Recorder.Texts.Single().Size, 3);

        text.Value = "one\ntwo\nthree";
        // The width is ample here, so height decides: three lines of one font size each in 60
        // units give 20.
        text.RectTransform.SizeDelta = new Vector2(1000, 60); // three lines must fit in 60 units
        Host.Render();
        Assert.Equal(3, text.Lines.Count);
        Assert.InRange(text.RenderedFontSize, 19f, 20f);

        text.MinFontSize = 30;
        // Fitting three lines into 30 units would take size 10, so the minimum of 30 wins and the
        // text is allowed to overflow.
        text.RectTransform.SizeDelta = new Vector2(1000, 30);
        Host.Render();
        Assert.Equal(30f, text.RenderedFontSize, 2); // never below the minimum
    }

    [Fact]
    public void A_graphic_that_fails_to_draw_does_not_stop_the_rest()
    {
        var ui = UiBuilder.Canvas("ui", 0);
        // The failing graphic comes first in the hierarchy, so the green box is reached only if
        // the exception is contained per graphic. Host.Render() must not pass it on either.
        new GameObject("bad", ui.Transform).AddComponent<Broken>();
        Box("after", ui.Transform, Green);
        Host.Render();
        Assert.Equal(new[] { Green }, Recorder.ColorOrder());
    }

    private sealed class Broken : Graphic
    {
        protected internal override void OnDraw(UiPainter painter) => throw new InvalidOperationException("no paint");
    }
}

/// <summary>The tessellated shapes, measured by their triangle areas in screen pixels (scale 1 here).</summary>
public sealed class ShapeTests : UiFixture
{
    /// <summary>
    /// A window of 1080 × 1920 makes one canvas unit one pixel and puts the canvas centre at (540,
    /// 960), the point the expected values below are built on.
    /// </summary>
    public ShapeTests() : base(1080, 1920) { }

    /// <summary>
    /// Each call makes a new canvas, so a test calls this once and then changes the returned image
    /// between measurements.
    /// </summary>
    private Image Shape(Vector2 size, float radius = 0)
    {
        var ui = UiBuilder.Canvas("ui", 0);
        return UiBuilder.Image("s", ui.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, size, Color.White, radius);
    }

    /// <summary>
    /// The signed area of the parallelogram spanned by a and b: positive when b lies
    /// counter-clockwise from a. Half its size is a triangle's area.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Renders a frame, then sums triangle areas and weights each triangle's centre by its area.
    /// Winding does not matter, but overlapping triangles count twice. The filter limits area and
    /// centroid only; verts holds every vertex of the frame.
    /// </summary>
    private (float area, Vector2 centroid, List<Vertex2D> verts) Measure(Func<Vertex2D, bool>? filter = null)
    {
        Host.Render();
        var verts = Recorder.TriangleCalls.SelectMany(t => t.Vertices).ToList();
        var area = 0f; var c = Vector2.Zero;
        for (var i = 0; i < verts.Count; i += 3)
        {
            // A triangle is kept or dropped as a whole by its first vertex.
            if (filter is not null && !filter(verts[i])) continue;
            var a = verts[i].Position; var b = verts[i + 1].Position; var d = verts[i + 2].Position;
            var t = MathF.Abs(Cross(b - a, d - a)) * 0.5f;
            area += t;
            c += (a + b + d) / 3f * t;
        }
        // With no area the centroid stays at zero, which avoids a division by zero when nothing is
        // drawn.
        return (area, area > 0 ? c / area : c, verts);
    }

    /// <summary>
    /// 0.858407 is 4 − π: four round corners of radius r take (4 − π)r² off the box. For radius 40
    /// that is 1373, leaving about 78,627. Radius 500 counts as 100, half of the 200 px side, hence
    /// the factor 10,000.
    /// </summary>
    [Theory]
    [InlineData(400, 200, 0, 80000)]
    [InlineData(400, 200, 40, 80000 - 0.858407f * 1600)]
    [InlineData(600, 600, 300, 282743.3f)] // a circle
    [InlineData(400, 200, 500, 80000 - 0.858407f * 10000)] // radius clamped to half the short side
    public void Rounded_rectangles_cover_the_right_area(float w, float h, float radius, float expected)
    {
        Shape(new Vector2(w, h), radius);
        var (area, centroid, verts) = Measure();
        // Straight segments cut slightly inside the true arcs, so the area may differ by half a
        // percent.
        Assert.Equal(expected, area, expected * 0.005f);
        Assert.Equal(new Vector2(540, 960), centroid, new Vec2Near(0.5f));
        Assert.All(verts, v => Assert.True(MathF.Abs(v.Position.X - 540) <= w / 2 + 0.01f && MathF.Abs(v.Position.Y - 960) <= h / 2 + 0.01f));
    }

    [Fact]
    public void Large_corners_get_enough_segments_to_look_round()
    {
        Shape(new Vector2(600, 600), 300);
        var (_, _, verts) = Measure();
        // Every edge of the fan's rim is a chord of the 300 px circle; a quarter-pixel bulge allows about 24 px.
        var rim = new List<float>();
        for (var i = 0; i < verts.Count; i += 3) rim.Add(Vector2.Distance(verts[i + 1].Position, verts[i + 2].Position));
        // A chord c on radius r bulges by about c² / 8r, so a quarter pixel at 300 px gives c ≈
        // 24.5, just below this limit.
        Assert.True(rim.Max() < 25f, $"longest chord {rim.Max()} px");
        // This holds for the fan's shared vertex too: it lies on the rim, not at the centre.
        foreach (var v in verts) Assert.Equal(300f, Vector2.Distance(v.Position, new Vector2(540, 960)), 0.5f);
    }

    /// <summary>
    /// sideX and sideY give the direction from the box's centre to the centroid of what is drawn,
    /// with 0 for no shift. For example, the left 30% pulls the centroid left, so it expects −1, 0.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Default, 0.3f, -1, 0)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 1, 0)]
    [InlineData(FillMethod.Vertical, FillOrigin.Default, 0.6f, 0, -1)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.25f, 0, 1)]
    [InlineData(FillMethod.Radial360, FillOrigin.Default, 0.25f, 1, 1)] // from the top, clockwise: the upper-right quarter
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 0.25f, -1, 1)] // from the left, clockwise: the upper-left quarter
    [InlineData(FillMethod.Radial360, FillOrigin.Default, 0.75f, 1, -1)] // missing the upper-left quarter
    [InlineData(FillMethod.Radial360, FillOrigin.Default, 0.5f, 1, 0)]
    public void Fills_cover_their_share_from_their_origin(FillMethod method, FillOrigin origin, float amount, int sideX, int sideY)
    {
        var img = Shape(new Vector2(400, 400), 40);
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var full = 160000 - 0.858407f * 1600;
        var (area, centroid, _) = Measure();
        // Round corners make a straight cut's share inexact. A strip 120 px wide covers 48,000
        // less two corners, about 47,313, against 47,588 expected; the slack of 1% of the full
        // area, about 1586, takes that in.
        Assert.Equal(full * amount, area, full * 0.01f);
        var off = centroid - new Vector2(540, 960);
        // A shift below 1 px counts as centred, so rounding in the vertices cannot choose a side.
        Assert.Equal(sideX, MathF.Abs(off.X) < 1 ? 0 : Math.Sign(off.X));
        Assert.Equal(sideY, MathF.Abs(off.Y) < 1 ? 0 : Math.Sign(off.Y));

        img.FillAmount = 0;
        Assert.Equal(0f, Measure().area);
    }

    [Fact]
    public void Outline_shadow_and_gradient_are_drawn_in_order()
    {
        var img = Shape(new Vector2(200, 100));
        img.Color = Color.White;
        img.GradientBottom = Color.Black;
        img.OutlineColor = Color.Red;
        img.OutlineWidth = 10;
        img.ShadowColor = new Color(0, 0, 0, 0.5f);
        img.ShadowOffset = new Vector2(0, -20);
        img.ShadowSoftness = 10;
        var (_, _, verts) = Measure();
        // The three parts are told apart by colour: shadow vertices have alpha 0.5 or 0, outline
        // vertices are red, and other opaque ones are fill. A missing fill or outline gives index
        // −1 and fails the comparison; a missing shadow is caught by the Contains check.
        var shadowEnd = verts.FindLastIndex(v => v.Color.A == 0.5f || v.Color.A == 0f);
        var fillStart = verts.FindIndex(v => v.Color.A == 1f && v.Color != Color.Red);
        var outlineStart = verts.FindIndex(v => v.Color == Color.Red);
        Assert.True(shadowEnd < fillStart && fillStart < outlineStart, "shadow, then fill, then outline");
        // The shadow fades out toward its blurred edge and sits below the box.
        Assert.Contains(verts, v => v.Color.A == 0f && v.Position.Y < 960 - 50 - 20);
        // The gradient runs from the top colour to the bottom one.
        var fill = verts.Where(v => v.Color.A == 1f && v.Color != Color.Red).ToList();
        // The box spans y 910 to 1010. Only vertices within 0.1 px of those edges are checked,
        // since any between them carry a blend.
        Assert.All(fill.Where(v => v.Position.Y > 1009.9f), v => Assert.Equal(Color.White, v.Color));
        Assert.All(fill.Where(v => v.Position.Y < 910.1f), v => Assert.Equal(Color.Black, v.Color));
        var (ringArea, _, _) = Measure(v => v.Color == Color.Red);
        // The outline lies inside the box: 10 px off each side leaves 180 × 80, so the ring covers
        // 20,000 − 14,400 = 5600.
        Assert.Equal(200 * 100 - 180 * 80, ringArea, 1f);
    }

    private static readonly Color ShadowGrey = new(0, 0, 0, 0.5f);

    /// <summary>
    /// Alpha is left out because the soft edge fades to 0. The test works only while nothing but
    /// the shadow is black, so the fills stay white.
    /// </summary>
    private static bool IsShadow(Vertex2D v) => v.Color.R == 0f && v.Color.G == 0f && v.Color.B == 0f;

    /// <summary>The shadow's triangles of the last frame.</summary>
    private List<(Vector2 A, Vector2 B, Vector2 C)> ShadowTriangles()
    {
        Host.Render();
        var verts = Recorder.TriangleCalls.SelectMany(t => t.Vertices).ToList();
        var list = new List<(Vector2, Vector2, Vector2)>();
        for (var i = 0; i < verts.Count; i += 3)
            if (IsShadow(verts[i])) list.Add((verts[i].Position, verts[i + 1].Position, verts[i + 2].Position));
        return list;
    }

    /// <summary>
    /// A point is inside when it lies on the same side of all three edges. Both signs are accepted,
    /// so winding does not matter, and points on an edge count as covered.
    /// </summary>
    private static bool Covers(List<(Vector2 A, Vector2 B, Vector2 C)> tris, Vector2 p)
    {
        foreach (var (a, b, c) in tris)
        {
            var d1 = Cross(b - a, p - a); var d2 = Cross(c - b, p - b); var d3 = Cross(a - c, p - c);
            if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0)) return true;
        }
        return false;
    }

    private static float AreaOf(List<(Vector2 A, Vector2 B, Vector2 C)> tris) => tris.Sum(t => MathF.Abs(Cross(t.B - t.A, t.C - t.A)) * 0.5f);

    /// <summary>How far a point lies outside a rounded rect (negative inside).</summary>
    private static float OutsideBy(Vector2 p, Rect r, float radius)
    {
        // Folds the point into one quadrant and measures from the centre of that corner's arc. For
        // a 300 × 200 rect with radius 80, the box's own corner gives q = (80, 80), so it lies
        // 113.1 − 80 = 33.1 px outside. The radius must not exceed half the short side.
        var q = Vector2.Abs(p - r.Center) - r.Size * 0.5f + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    [Theory]
    [InlineData(0f, 16f, 0f, -10f)] // square corners, the shadow peeking out below
    [InlineData(44f, 16f, 0f, -10f)] // a button's round corners
    [InlineData(40f, 28f, 12f, -14f)] // a panel's wide soft edge, pushed aside as well as down
    [InlineData(100f, 10f, 0f, -60f)] // a pill whose shadow falls clear of it
    [InlineData(60f, 4f, 30f, -30f)] // a hard shadow thrown aside: its solid part shows past the fill's round corners
    public void A_shadow_under_an_opaque_fill_leaves_out_only_what_the_fill_hides(float radius, float softness, float dx, float dy)
    {
        var img = Shape(new Vector2(300, 200), radius);
        img.ShadowColor = ShadowGrey;
        img.ShadowOffset = new Vector2(dx, dy);
        img.ShadowSoftness = softness;
        // The fill is still opaque white, so this frame holds the trimmed shadow; the next, with
        // alpha 0.99, gives the whole one to compare with.
        var cut = ShadowTriangles();
        img.Color = Color.White.WithAlpha(0.99f); // see-through: the whole shadow shows
        var whole = ShadowTriangles();

        var fill = new Rect(540 - 150, 960 - 100, 300, 200);
        // The grid reaches 30 px past the fill at the sides and 60 px above and below, in steps of
        // 1.5 px.
        for (var x = 360f; x <= 720f; x += 1.5f)
        for (var y = 800f; y <= 1120f; y += 1.5f)
        {
            var p = new Vector2(x, y);
            // The radius is capped at 100, half the fill's height, to match the shape that is
            // drawn.
            if (OutsideBy(p, fill, MathF.Min(radius, 100f)) < 1.01f) continue; // under the fill, or on its edge
            // Coverage must agree both ways: trimming may neither open a hole nor add shadow
            // outside the fill.
            Assert.True(Covers(whole, p) == Covers(cut, p), $"the shadow changed at {p} outside the fill");
        }
        // Without this bound, a shadow drawn whole in both frames would pass the loop above.
        Assert.True(AreaOf(cut) < AreaOf(whole) * 0.6f, $"{AreaOf(cut)} of {AreaOf(whole)} px drawn");
    }

    /// <summary>A square shadow under a round card, the card's rect and radius given to the painter as what covers it.</summary>
    private sealed class SquareShadowCard : Graphic
    {
        /// <summary>
        /// Switched by the test between frames; when false the painter is told that nothing covers
        /// the shadow.
        /// </summary>
        public bool Covered = true;

        protected internal override void OnDraw(UiPainter p)
        {
            var r = p.Rect;
            // The shadow has square corners and sits 20 right and 20 down, while the cover passed
            // in has radius 80. Trimming by the cover's plain box would lose shadow that shows at
            // its round corners.
            p.SoftRoundedRect(new Rect(r.X + 20, r.Y - 20, r.Width, r.Height), 0f, 4f, ShadowGrey, Covered ? r : null, 80f);
            p.FillRoundedRect(r, 80f, Color.White);
        }
    }

    [Fact]
    public void A_square_shadow_shows_past_the_round_corners_of_what_covers_it()
    {
        var ui = UiBuilder.Canvas("ui", 0);
        var card = new GameObject("card", ui.Transform).AddComponent<SquareShadowCard>();
        card.RectTransform.SizeDelta = new Vector2(300, 200);
        var cut = ShadowTriangles();
        card.Covered = false;
        var whole = ShadowTriangles();
        var fill = new Rect(540 - 150, 960 - 100, 300, 200);
        var checkedCorner = 0;
        for (var x = 360f; x <= 720f; x += 1.5f)
        for (var y = 800f; y <= 1120f; y += 1.5f)
        {
            var p = new Vector2(x, y);
            if (OutsideBy(p, fill, 80f) < 1.01f) continue;
            // Counts points inside the card's box but outside its round corners, the places this
            // test is about.
            if (fill.Contains(p)) checkedCorner++;
            Assert.True(Covers(whole, p) == Covers(cut, p), $"the shadow changed at {p} outside the card");
        }
        // Guards against a loop that reaches no corner points and so proves nothing. One corner
        // leaves about 1373 px open, roughly 610 grid points before the edge margin is taken off.
        Assert.True(checkedCorner > 100);
        Assert.True(AreaOf(cut) < AreaOf(whole) * 0.5f, $"{AreaOf(cut)} of {AreaOf(whole)} px drawn");
    }

    [Fact]
    public void A_shadow_is_drawn_whole_under_what_does_not_hide_it()
    {
        var img = Shape(new Vector2(300, 200), 30);
        img.ShadowColor = ShadowGrey;
        img.ShadowOffset = new Vector2(0, -10);
        // The two reference areas, trimmed under an opaque fill and whole under a see-through one;
        // each tweak below is compared with them.
        var cut = AreaOf(ShadowTriangles());
        img.Color = Color.White.WithAlpha(0.5f);
        var whole = AreaOf(ShadowTriangles());
        Assert.True(cut < whole * 0.6f);
        // A see-through gradient end, a part fill, a sprite (its clear pixels), no fill, or a faded group: all let the shadow through.
        var tweaks = new Action[]
        {
            () => img.GradientBottom = Color.White.WithAlpha(0.5f),
            () => img.FillAmount = 0.9f,
            () => img.Sprite = new Sprite(new Texture(4, 4), new Rect(0, 0, 4, 4)),
            () => img.FillCenter = false,
            () => img.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f,
        };
        // The order matters at one point: the reset does not undo the added CanvasGroup, so that
        // tweak must stay last.
        foreach (var tweak in tweaks)
        {
            img.Color = Color.White; img.GradientBottom = null; img.FillAmount = 1; img.Sprite = null; img.FillCenter = true;
            // Confirms that the reset brought back the trimmed shadow, so the change measured next
            // comes from this one tweak.
            Assert.Equal(cut, AreaOf(ShadowTriangles()), 1f);
            tweak();
            Assert.Equal(whole, AreaOf(ShadowTriangles()), whole * 0.001f);
        }
    }

    [Fact]
    public void Sprites_map_their_region_and_keep_their_aspect_when_asked()
    {
        var tex = new Texture(64, 32);
        var img = Shape(new Vector2(400, 400));
        img.Sprite = new Sprite(tex, new Rect(32, 0, 32, 16));
        // The region starts at x 32 of 64 and is 32 wide, so U runs from 0.5 to 1; 16 of 32 rows
        // give V from 0 to 0.5. V grows downward while screen y grows upward, so the top-left
        // vertex gets V 0.
        var (_, _, verts) = Measure();
        Assert.Same(tex, Recorder.TriangleCalls.Single().Texture);
        var topLeft = verts.First(v => v.Position == new Vector2(340, 1160));
        Assert.Equal(new Vector2(0.5f, 0f), topLeft.Uv);
        var bottomRight = verts.First(v => v.Position == new Vector2(740, 760));
        Assert.Equal(new Vector2(1f, 0.5f), bottomRight.Uv);

        img.PreserveAspect = true; // a 2:1 sprite in a square: 400 × 200, centred
        var (area, _, v2) = Measure();
        Assert.Equal(80000f, area, 1f);
        // The height halves to 200 about the centre, so the top edge drops from 1160 to 960 + 100
        // = 1060.
        Assert.Equal(1060f, v2.Max(v => v.Position.Y), 2);
    }
}

/// <summary>
/// Lets Assert.Equal compare vectors by distance, with tolerance in the vectors' own units.
/// </summary>
internal sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash, and nearness gives no buckets to hash by, so
    /// one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
