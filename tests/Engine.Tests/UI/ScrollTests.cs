/*
 * Checks scrolling by wheel and by drag, and the list that builds views just for the rows near its
 * window. The first class moves a scroll view and reads its content's anchored position, which for
 * a vertical list is 0 at the top and grows as the list moves down. The second adds a
 * RecyclingList to a scroll view, feeds it from a source that records its calls, and compares live
 * views with the rows they should show. Both rely on the fixture's window, where one pixel is two
 * canvas units, so a finger's travel in pixels doubles in the content.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.UI;

public sealed class ScrollTests : UiFixture
{
    // A 600×600 window onto content 2000 tall: it can travel 1400 canvas units (700 px at scale 0.5).
    private ScrollRect MakeScroll(ScrollRect.MovementType movement = ScrollRect.MovementType.Elastic)
    {
        var canvas = UiBuilder.Canvas("ui", 0);
        var scroll = UiBuilder.ScrollView("list", canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(600, 600), 2000);
        scroll.Movement = movement;
        Step();
        return scroll;
    }

    /// <summary>
    /// How far the list has been scrolled down, in canvas units. It is negative while the content
    /// is pulled past its top end.
    /// </summary>
    private static float Y(ScrollRect s) => s.Content!.AnchoredPosition.Y;

    [Fact]
    public void Wheel_scrolls_by_notches_and_stops_at_the_ends()
    {
        var scroll = MakeScroll();
        Pointer.PointerPosition = CenterOf(scroll);
        // Normalized position runs opposite to Y: 1 is the top of the list and 0 its end.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Pointer.WheelNextFrame = -1; // towards the player: further down the list
        Step();
        Assert.Equal(80f, Y(scroll), 2);
        // One notch is 80 units, so 100 of them ask for 8000; the content must stop at its travel
        // of 1400.
        Pointer.WheelNextFrame = -100;
        Step();
        Assert.Equal(1400f, Y(scroll), 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        // Two notches back: 1400 - 160 = 1240.
        Pointer.WheelNextFrame = 2;
        Step();
        Assert.Equal(1240f, Y(scroll), 2);
        Pointer.WheelNextFrame = 100;
        // The extra frames would show an overshoot or a spring back, if the wheel could cause one.
        Step(30);
        Assert.Equal(0f, Y(scroll), 2);

        // The wheel elsewhere does nothing.
        Pointer.PointerPosition = new Vector2(5, 5);
        // The list is at its top, so the notch has to point downward: an upward one would change
        // nothing even if it were taken.
        Pointer.WheelNextFrame = -1;
        Step();
        Assert.Equal(0f, Y(scroll), 2);
    }

    [Fact]
    public void With_a_glide_the_wheel_eases_the_content_there_adds_up_notches_holds_at_the_ends_and_a_press_stops_it()
    {
        var scroll = MakeScroll();
        scroll.WheelGlide = 0.12f;
        Pointer.PointerPosition = CenterOf(scroll);
        Pointer.WheelNextFrame = -1;
        Step();
        var first = Y(scroll);
        // A notch is worth 80 units, so after one frame the content must have moved but not
        // arrived.
        Assert.InRange(first, 1f, 79f); // on its way, not there at once
        Pointer.WheelNextFrame = -1;    // a second notch while it glides
        Step();
        // A second's worth of frames lets the glide finish. Two notches give 160, so the second
        // adds to the first target instead of starting from where the content was.
        Step(60);
        Assert.Equal(160f, Y(scroll), 2);
        Assert.Equal(Vector2.Zero, scroll.WheelPending);

        Pointer.WheelNextFrame = -100;
        Step();
        Step(60);
        Assert.Equal(1400f, Y(scroll), 2); // never past the end, and no spring back
        // Three notches set off a glide of 240 units, from 1400 towards 1160.
        Pointer.WheelNextFrame = 3;
        Step();
        Down(CenterOf(scroll)); // a press stops the glide where it is
        var held = Y(scroll);
        Step(30);
        Assert.Equal(held, Y(scroll), 2);
        // Lying strictly between 1160 and 1400 shows that the glide had begun and was cut short,
        // not that it was finished or had yet to start.
        Assert.True(held > 1400f - 240f && held < 1400f, $"held at {held}");
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_finger_then_it_glides_and_stops_inside()
    {
        var scroll = MakeScroll();
        var at = CenterOf(scroll);
        Down(at);
        DragTo(at, at + new Vector2(0, 100), 5);
        // The drag starts at the first 20 px step; the next 80 px carry the content 160 canvas units up.
        Assert.Equal(160f, Y(scroll), 1);
        Up(at + new Vector2(0, 100));
        var released = Y(scroll);
        Step(5);
        // No input arrives after the release, so further movement can only come from the speed the
        // drag left behind.
        Assert.True(Y(scroll) > released + 10, $"no glide: {Y(scroll)} after release at {released}");
        // Five seconds is ample for the glide to die. The velocity is compared exactly, so it has
        // to be set to zero in the end and not merely become tiny.
        Step(300);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(Y(scroll), 0f, 1400f);
    }

    [Fact]
    public void Pulled_past_an_end_the_content_stretches_less_and_springs_back()
    {
        var scroll = MakeScroll();
        var at = CenterOf(scroll);
        Down(at);
        // Seven steps of 30 px. Moved one to one, 210 px would be 420 units; the stretch has to
        // fall short of that, yet still be clearly visible.
        DragTo(at, at - new Vector2(0, 210), 7); // down: past the top end
        var y = Y(scroll);
        Assert.True(y < -50 && y > -380, $"rubber band gave {y}");
        Up(at - new Vector2(0, 210));
        // The spring brings the content home within a second; the check rounds to a whole unit.
        Step(60);
        Assert.Equal(0f, Y(scroll), 0);

        var clamped = MakeScroll(ScrollRect.MovementType.Clamped);
        at = CenterOf(clamped);
        Down(at);
        // The pointer ends at y 1380, above the 960 px window, and the drag still counts. It asks
        // for more than the 1400 units of travel, and the position is read before the release, so
        // a clamped list must not stretch even while held.
        DragTo(at, at + new Vector2(0, 900), 10);
        Assert.Equal(1400f, Y(clamped), 1);
        Up(at + new Vector2(0, 900));
    }

    [Fact]
    public void A_sideways_list_scrolls_and_drags_along_x_only()
    {
        var canvas = UiBuilder.Canvas("ui", 0);
        var scroll = UiBuilder.ScrollView("strip", canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(600, 300));
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var content = scroll.Content!;
        // Pins the content by its top left corner. With both anchors at one point SizeDelta is the
        // plain size, and X starts at 0 and goes negative as the strip moves left.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        // Content 2000 wide in a 600 window leaves 1400 units of travel along x.
        content.SizeDelta = new Vector2(2000, 300);
        Step();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);
        Pointer.PointerPosition = CenterOf(scroll);
        // The ordinary wheel drives x here, as the vertical axis is off; one notch is again 80
        // units.
        Pointer.WheelNextFrame = -1;
        Step();
        Assert.Equal(new Vector2(-80, 0), content.AnchoredPosition);
        var at = CenterOf(scroll);
        Down(at);
        // Each step is 20 px left and 10 px up. The first one starts the drag, and the other 80 px
        // carry the content 160 units, from -80 to -240; the upward part must be dropped entirely.
        DragTo(at, at + new Vector2(-100, 50), 5);
        Assert.Equal(0f, content.AnchoredPosition.Y);
        Assert.Equal(-80f - 160f, content.AnchoredPosition.X, 1);
        Up(at + new Vector2(-100, 50));
        Step(300);
        Assert.InRange(content.AnchoredPosition.X, -1400f, 0f);
    }

    [Fact]
    public void Normalized_position_maps_to_the_travel()
    {
        var scroll = MakeScroll();
        // Y is (1 - n) × 1400, so 0 gives 1400 and 0.5 gives 700. Setting the property moves the
        // content at once, with no frame stepped.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(1400f, Y(scroll), 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(700f, Y(scroll), 2);
        Assert.Equal(0.5f, scroll.NormalizedPosition.Y, 3);
        var seen = new List<Vector2>();
        // Subscribed after the first two changes, so exactly one call is expected, from the change
        // that follows.
        scroll.OnValueChanged += seen.Add;
        scroll.VerticalNormalizedPosition = 1f;
        Assert.Equal(0f, Y(scroll), 2);
        Assert.Single(seen);
    }

    [Fact]
    public void Viewport_clips_what_the_content_draws()
    {
        var scroll = MakeScroll();
        UiBuilder.Image("row", scroll.Content!.Transform, Anchors.Top, Anchors.Top, Vector2.Zero, new Vector2(100, 100), Color.Red, pivot: new Vector2(0.5f, 1));
        // Placed 1500 units down, far below the 600-unit window, so it must not even be sent to
        // the renderer.
        UiBuilder.Image("far row", scroll.Content!.Transform, Anchors.Top, Anchors.Top, new Vector2(0, -1500), new Vector2(100, 100), Color.Blue, pivot: new Vector2(0.5f, 1));
        Host.Render();
        var calls = Recorder.Calls;
        var clip = Assert.Single(calls.OfType<RecordingRenderer.Clip>());
        AssertRect(new Rect(120, 330, 300, 300), clip.Rect);
        var open = calls.IndexOf(clip);
        var close = calls.FindIndex(c => c is RecordingRenderer.Unclip);
        Assert.True(close > open);
        // What was drawn between the clip and its end. The red row has to be in this span; finding
        // it somewhere in the frame would not prove that it was clipped.
        var inside = calls.Skip(open).Take(close - open).OfType<RecordingRenderer.Triangles>().SelectMany(t => t.Vertices).ToList();
        Assert.Contains(inside, v => v.Color == Color.Red);
        Assert.DoesNotContain(Recorder.ColorOrder(), c => c == Color.Blue); // out of sight: culled
    }
}

/// <summary>
/// Checks that a list of a thousand rows lives on a handful of views, that each view shows and sits
/// at the row it is bound to, and that a reload follows a changed source.
/// </summary>
public sealed class RecyclingListTests : UiFixture
{
    /// <summary>
    /// A row source whose count and heights a test can change at will. The list does not see such a
    /// change until Reload, and the records here show which rows it bound and how many views it had
    /// made.
    /// </summary>
    private sealed class Rows : IRecyclingListSource
    {
        public int Count = 1000;
        public Func<int, float> Height = _ => 100f;
        public readonly List<int> Bound = new();
        public int Created;

        public int RowCount => Count;
        public float RowHeight(int index) => Height(index);

        /// <summary>
        /// The view spans the parent's width but gets no height or place here, and its label stays
        /// empty until BindRow.
        /// </summary>
        public RectTransform CreateRowView(RectTransform parent)
        {
            Created++;
            var img = UiBuilder.Image("row", parent.Transform, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, Vector2.Zero, Color.White);
            UiBuilder.Text("label", img.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, "", 30, Color.Black);
            return img.RectTransform;
        }

        /// <summary>
        /// A view may have shown another row before, so the whole text is replaced. The index in it
        /// is what AssertViewsMatchRows compares.
        /// </summary>
        public void BindRow(RectTransform view, int index)
        {
            Bound.Add(index);
            view.GetComponentInChildren<Text>()!.Value = $"row {index}";
        }
    }

    // A 600×1000 window: ten rows of 100 fit.
    private (ScrollRect scroll, RecyclingList list, Rows rows) Make(Func<int, float>? height = null)
    {
        var canvas = UiBuilder.Canvas("ui", 0);
        var scroll = UiBuilder.ScrollView("list", canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(600, 1000));
        var list = scroll.GameObject.AddComponent<RecyclingList>();
        var rows = new Rows();
        // The heights are set before the source is handed over, so the list measures its rows with
        // the right ones from the start.
        if (height is not null) rows.Height = height;
        list.Source = rows;
        Step();
        return (scroll, list, rows);
    }

    /// <summary>Every live view shows its row and sits where that row belongs.</summary>
    private static void AssertViewsMatchRows(ScrollRect scroll, RecyclingList list)
    {
        var view = scroll.GetComponent<RectTransform>()!;
        var viewTopPx = view.ScreenRect.YMax;
        var scale = 0.5f;
        var scrolled = scroll.Content!.AnchoredPosition.Y;
        for (var i = 0; i < list.RowCount; i++)
        {
            var v = list.GetView(i);
            // A row with no view is not an error here; which rows should have one is checked
            // through LiveRows.
            if (v is null) continue;
            Assert.True(v.GameObject.ActiveSelf);
            Assert.Equal($"row {i}", v.GetComponentInChildren<Text>()!.Value);
            // Screen y grows upward, so a row's top lies below the window's top by its unscrolled
            // distance. With a row top of 300 and 240 scrolled, that is 60 units, or 30 px.
            Assert.Equal(viewTopPx - (list.RowTop(i) - scrolled) * scale, v.ScreenRect.YMax, 2);
        }
    }

    /// <summary>
    /// Indices come in rising order, so First is the topmost live row. The query runs afresh on
    /// each use and follows the list as it scrolls.
    /// </summary>
    private static IEnumerable<int> LiveRows(RecyclingList list) => Enumerable.Range(0, list.RowCount).Where(i => list.GetView(i) is not null);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_rows_in_sight_have_views_and_views_are_reused(bool varied)
    {
        // Varied heights repeat as 50, 100, 150, 200, which makes 500 units for every four rows.
        Func<int, float> height = varied ? i => 50f + i % 4 * 50f : _ => 100f;
        var (scroll, list, rows) = Make(height);
        // The most rows that could fit if all had the smallest height: 20 when varied, 10 when
        // even. It serves as a ceiling for the view counts below.
        var fit = (int)MathF.Ceiling(1000f / (varied ? 50f : 100f));
        Assert.Equal(1000, list.RowCount);
        // The rows whose tops are in the 1000-unit window, plus one.
        var inSight = 0;
        for (var top = 0f; top < 1000f; top += height(inSight)) inSight++;
        // Even rows give 10 in sight and varied ones 8, so rows 0 to 10 or 0 to 8 must be live.
        Assert.Equal(Enumerable.Range(0, inSight + 1), LiveRows(list));
        AssertViewsMatchRows(scroll, list);
        Assert.Equal(inSight + 1, rows.Created);

        // Scroll with the wheel a long way down, checking as it goes.
        Pointer.PointerPosition = CenterOf(scroll);
        for (var frame = 0; frame < 60; frame++)
        {
            // Sixty frames of three notches, at 80 units each, come to 14400 units, far beyond row
            // 20 for both kinds of height.
            Pointer.WheelNextFrame = -3;
            Step();
            Assert.True(list.LiveViewCount <= fit + 2, $"{list.LiveViewCount} live views");
            AssertViewsMatchRows(scroll, list);
        }
        Assert.True(LiveRows(list).First() > 20);
        // Well over a hundred rows have passed by now, so a total this small is possible only if
        // views are reused.
        Assert.True(rows.Created <= fit + 2, $"{rows.Created} views made");
        Assert.Equal(rows.Created, list.CreatedViewCount);

        list.ScrollToRow(500);
        Step();
        // Row 499 ends exactly at the window's top edge and must not keep a view.
        Assert.Equal(500, LiveRows(list).First());
        AssertViewsMatchRows(scroll, list);
        Assert.Equal(scroll.GetComponent<RectTransform>()!.ScreenRect.YMax, list.GetView(500)!.ScreenRect.YMax, 2);
        Assert.True(rows.Created <= fit + 2);

        list.ScrollToRow(999); // can't bring the last row to the top: the list ends at the bottom edge
        Step();
        Assert.Equal(scroll.GetComponent<RectTransform>()!.ScreenRect.Y, list.GetView(999)!.ScreenRect.Y, 2);
        AssertViewsMatchRows(scroll, list);
    }

    [Fact]
    public void Reload_rebinds_and_parks_views_that_are_not_needed()
    {
        var (scroll, list, rows) = Make();
        // Forgets the binding done while the list was built, so that only the reload is measured.
        rows.Bound.Clear();
        list.Reload();
        // The ten rows that fit plus one, bound again without a frame being stepped. Sorting
        // leaves the order of binding open.
        Assert.Equal(Enumerable.Range(0, 11), rows.Bound.OrderBy(i => i));

        rows.Count = 3;
        list.Reload();
        Step();
        Assert.Equal(new[] { 0, 1, 2 }, LiveRows(list));
        // Views without a row stay under the content, switched off, ready for reuse. None is
        // destroyed, so those made minus the three in use must all be found here.
        var parked = scroll.Content!.Transform.Children.Count(c => !c.GameObject.ActiveSelf);
        Assert.Equal(rows.Created - 3, parked);
        // Three rows of 100; the content shrinks with the source, even below the height of the
        // window.
        Assert.Equal(300f, scroll.Content.Height, 2);

        rows.Count = 0;
        list.Reload();
        Assert.Equal(0, list.LiveViewCount);
        Host.Render(); // nothing breaks with an empty list
    }
}
