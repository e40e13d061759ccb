/*
 * Checks how the UI answers a scripted pointer: which object a point hits, when a press and
 * release make a click, how events bubble to a parent, and when a drag takes a press away. Each
 * test builds its own canvas, feeds pointer states through the fixture's frame-stepping helpers,
 * then reads what the host reports or a log filled by callbacks. Hover and press state are read
 * after a stepped frame, while Raycast is asked directly about a point. Pointer positions are
 * screen pixels with y growing upward; sizes given to UiBuilder are canvas units, two to a pixel
 * in this window.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.UI;

public sealed class PointerTests : UiFixture
{
    /// <summary>
    /// The centre of the fixture's default 540×960 window, so a centred or full-screen element
    /// covers it.
    /// </summary>
    private static readonly Vector2 Mid = new(270, 480);

    /// <summary>
    /// Anchors from zero to one with zero position and size stretch the image over its whole
    /// parent, so images built this way overlap at Mid whatever their nesting.
    /// </summary>
    private Image FullImage(string name, Transform parent) =>
        UiBuilder.Image(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Color.White);

    /// <summary>Each scenario builds overlapping full-screen images; the named one must be hit at the centre.</summary>
    [Theory]
    [InlineData("top canvas wins", "high")]
    [InlineData("later sibling wins", "second")]
    [InlineData("child over parent", "child")]
    [InlineData("raycast target off falls through", "below")]
    [InlineData("group not blocking falls through", "below")]
    [InlineData("group ignoring parents blocks again", "inner")]
    [InlineData("inactive is ignored", "below")]
    [InlineData("disabled graphic is ignored", "below")]
    [InlineData("nothing there", null)]
    public void The_top_most_raycast_target_is_hit(string scenario, string? expected)
    {
        // The "nothing there" scenario matches no case below, so this canvas stays empty and the
        // expected name is null.
        var canvas = UiBuilder.Canvas("ui", 0);
        switch (scenario)
        {
            case "top canvas wins":
                var high = UiBuilder.Canvas("high canvas", 5); // made first, still on top
                FullImage("high", high.Transform);
                var low = UiBuilder.Canvas("low canvas", 1);
                FullImage("low", low.Transform);
                break;
            case "later sibling wins":
                FullImage("first", canvas.Transform);
                FullImage("second", canvas.Transform);
                break;
            case "child over parent":
                var parent = FullImage("parent", canvas.Transform);
                FullImage("child", parent.Transform);
                break;
            case "raycast target off falls through":
                FullImage("below", canvas.Transform);
                // The later sibling would win by order, so a hit on "below" can only come from the
                // flag.
                FullImage("above", canvas.Transform).RaycastTarget = false;
                break;
            case "group not blocking falls through":
                FullImage("below", canvas.Transform);
                var g = FullImage("above", canvas.Transform);
                // The group covers its own object and what lies under it: both "above" and the
                // "above child" added next have to let the pointer through.
                g.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                FullImage("above child", g.Transform);
                break;
            case "group ignoring parents blocks again":
                FullImage("below", canvas.Transform);
                var outer = UiBuilder.Stretch("outer", canvas.Transform);
                outer.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                var inner = FullImage("inner", outer.Transform);
                // The outer group lets the pointer through, but this one cuts the inherited
                // setting off, so "inner" is hit again rather than "below".
                inner.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                break;
            case "inactive is ignored":
                FullImage("below", canvas.Transform);
                var holder = UiBuilder.Stretch("holder", canvas.Transform);
                FullImage("hidden", holder.Transform);
                // Only the holder is switched off; "hidden" itself is untouched, so the hit test
                // has to respect an inactive ancestor.
                holder.GameObject.SetActive(false);
                break;
            case "disabled graphic is ignored":
                FullImage("below", canvas.Transform);
                // Here the game object stays active and just the graphic component is off, unlike
                // the inactive case above.
                FullImage("off", canvas.Transform).Enabled = false;
                break;
        }
        // Hover state belongs to a frame, so the position is set first and then one frame is
        // stepped. The same point is afterwards asked about directly, and the two answers must
        // agree.
        Pointer.PointerPosition = Mid;
        Step();
        Assert.Equal(expected, Host.Ui.HoveredObject?.Name);
        Assert.Equal(expected is not null, Host.Ui.PointerOverUi);
        Assert.Equal(expected is not null, Host.Ui.IsPointerOverUi(Mid));
    }

    [Fact]
    public void A_point_outside_a_clipping_viewport_does_not_hit_its_children()
    {
        var canvas = UiBuilder.Canvas("ui", 0);
        var view = UiBuilder.Rect("view", canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(400, 400));
        // The mask clips hits as well as drawing. On screen the view spans y 380 to 580, while the
        // child added next spans 80 to 880, so the point at y 780 lies on the child but outside
        // the mask.
        view.GameObject.AddComponent<RectMask>();
        // A tall child sticking out far above and below the viewport.
        UiBuilder.Image("tall", view.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(200, 1600), Color.White);
        // No frame has been stepped since the canvas was built, so Raycast has to work out the
        // layout on demand.
        Assert.Equal("tall", Host.Ui.Raycast(Mid)?.Name);
        Assert.Null(Host.Ui.Raycast(Mid + new Vector2(0, 300))); // 600 canvas units up: outside the 400-unit window

        var scroll = UiBuilder.ScrollView("scroll", canvas.Transform, Anchors.Bottom, Anchors.Bottom, new Vector2(0, 100), new Vector2(400, 200), 1000);
        // The pivot at the top centre hangs the item from the content's top edge, so its 1000
        // units run down the full height of the content.
        UiBuilder.Image("item", scroll.Content!.Transform, Anchors.Top, Anchors.Top, Vector2.Zero, new Vector2(100, 1000), Color.White, pivot: new Vector2(0.5f, 1));
        var viewCentre = scroll.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.Equal("item", Host.Ui.Raycast(viewCentre)?.Name);
        // 200 canvas units above the centre: past the viewport's top, though the item (1000 units tall) reaches there.
        Assert.Null(Host.Ui.Raycast(viewCentre + new Vector2(0, 100)));
    }

    /// <summary>
    /// Returns a centred button with a list that gains one "click" per click, so tests can count
    /// clicks as well as see them. At two units to a pixel the button is 150×60 px, which leaves
    /// points near the window's corner well outside it.
    /// </summary>
    private (Button button, List<string> log) MakeButton(string name = "play", Vector2? pos = null)
    {
        var canvas = UiBuilder.Canvas("ui", 0);
        var log = new List<string>();
        var b = UiBuilder.Button(name, canvas.Transform, Anchors.Center, Anchors.Center, pos ?? Vector2.Zero, new Vector2(300, 120), "Play",
            () => log.Add("click"));
        return (b, log);
    }

    [Fact]
    public void A_click_is_a_press_and_a_release_over_the_same_button()
    {
        var (button, log) = MakeButton();
        var at = CenterOf(button);
        // Tap runs two frames, one for the press and one for the release.
        Tap(at);
        Assert.Equal(new[] { "click" }, log);

        // Released elsewhere: no click.
        Down(at);
        // The press is remembered as soon as its frame has run, before it is known whether a click
        // will follow.
        Assert.Equal(button.GameObject, Host.Ui.PressedObject);
        Move(new Vector2(10, 10));
        Up(new Vector2(10, 10));
        Assert.Single(log);

        // Out and back in before release still clicks.
        Down(at);
        // Leaving the button must not drop the press for good: what counts is the object under the
        // pointer at the release.
        Move(new Vector2(10, 10));
        Move(at);
        Up(at);
        Assert.Equal(2, log.Count);

        // Pressed off the button and released on it: no click.
        Down(new Vector2(10, 10));
        // Arriving with the pointer already held does not start a press on the button, so the
        // release over it has nothing to complete.
        Move(at);
        Up(at);
        Assert.Equal(2, log.Count);

        // A cancelled touch does not click.
        Down(at);
        // The cancel arrives while the pointer is still down on the button. Lifting it a frame
        // later is then an ordinary release over the same button, and it must find no press left
        // to turn into a click.
        Pointer.CancelNextFrame = true;
        Step();
        Pointer.PrimaryDown = false;
        Step();
        Assert.Equal(2, log.Count);
        Assert.Null(Host.Ui.PressedObject);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]  // a double click quicker than a frame
    public void A_click_quicker_than_a_frame_clicks_the_button_once_for_each_click(int clicks, int expected)
    {
        // PrimaryDown is not touched in this test, so a host that only compared the button state
        // between frames would miss these clicks. The queued press and release events are the sole
        // sign of them.
        var (button, log) = MakeButton();
        Pointer.PointerPosition = CenterOf(button);
        Step();
        // The press and the release both came between two frames; the button reads as up on either side.
        for (var i = 0; i < clicks; i++)
            Pointer.PrimaryEventsNextFrame.AddRange(new[] { PointerButtonEvent.Press, PointerButtonEvent.Release });
        // More frames than the events should need, so the count also shows that no click is
        // repeated later.
        Step(10);
        Assert.Equal(Enumerable.Repeat("click", expected), log);
        Assert.Null(Host.Ui.PressedObject);
    }

    [Fact]
    public void Not_interactable_buttons_block_the_pointer_but_do_not_click()
    {
        var (button, log) = MakeButton();
        var at = CenterOf(button);
        button.Interactable = false;
        Tap(at);
        Assert.Empty(log);
        // The button's own flag is restored first, so that the group added next is the only thing
        // disabling it.
        button.Interactable = true;
        // The button's parent is the canvas object, so the group affects the button from above,
        // through inheritance.
        var group = button.GameObject.Transform.Parent!.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Pointer.PointerPosition = at;
        Step();
        // A disabled button still covers what is behind it; otherwise a tap on it would fall
        // through to the game.
        Assert.True(Host.Ui.PointerOverUi);
        Assert.Equal(SelectionState.Disabled, button.State);
        Tap(at);
        Assert.Empty(log);
        // Switching the group back on is enough for the next tap to click, so the disabled state
        // is not left stuck on the button.
        group.Interactable = true;
        Tap(at);
        Assert.Single(log);
    }

    [Fact]
    public void PointerOverUi_lasts_for_the_whole_touch_that_began_over_the_ui()
    {
        var (button, _) = MakeButton();
        var at = CenterOf(button);
        // A point in the lower left corner region with no UI over it; the button begins at about x
        // 195.
        var board = new Vector2(50, 50);
        Down(at);
        Assert.True(Host.Ui.PointerOverUi);
        // The pointer has left the button but is still held, so the touch keeps belonging to the
        // UI and does not become a touch on the board midway.
        Move(board);
        Assert.True(Host.Ui.PointerOverUi);
        Assert.True(Host.Ui.TouchBeganOverUi);
        Up(board);
        Assert.True(Host.Ui.PointerOverUi); // the release belongs to the UI too
        // The pointer stays at the same place; the frame after the release is what ends the UI's
        // claim.
        Step();
        Assert.False(Host.Ui.PointerOverUi);

        // A touch that began on the board is the board's, until it passes over a target.
        Down(board);
        Assert.False(Host.Ui.PointerOverUi);
        // Both this point and the board point are free of UI, so this covers the first half of the
        // rule: no target is passed over and the touch stays the board's.
        Move(new Vector2(60, 60));
        Assert.False(Host.Ui.PointerOverUi);
        Assert.False(Host.Ui.TouchBeganOverUi);
        Up(new Vector2(60, 60));
        Assert.False(Host.Ui.PointerOverUi);
    }

    /// <summary>
    /// Handles the press, click, hover and drag events and writes each down with the name of the
    /// object it sits on. The name shows which object received a bubbled event, and the order of
    /// the list is the order of delivery.
    /// </summary>
    private sealed class EventLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add($"down {Name}");
        public void OnPointerUp(PointerEventData e) => Log.Add($"up {Name}");
        public void OnPointerClick(PointerEventData e) => Log.Add($"click {Name}");
        public void OnPointerEnter(PointerEventData e) => Log.Add($"enter {Name}");
        public void OnPointerExit(PointerEventData e) => Log.Add($"exit {Name}");
        public void OnBeginDrag(PointerEventData e) => Log.Add($"begin {Name}");
        public void OnDrag(PointerEventData e) => Log.Add($"drag {Name}");
        public void OnEndDrag(PointerEventData e) => Log.Add($"end {Name}");
    }

    [Fact]
    public void Events_bubble_to_the_first_object_with_a_handler()
    {
        var canvas = UiBuilder.Canvas("ui", 0);
        var card = UiBuilder.Image("card", canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(400, 400), Color.White);
        // The log sits on the card alone. The icon is what the pointer hits, but it has no
        // handler, so its events have to climb to the card.
        var rec = card.GameObject.AddComponent<EventLog>();
        var icon = UiBuilder.Image("icon", card.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(100, 100), Color.Red);
        var at = CenterOf(icon);
        // Starts away from the card, so that the tap also produces an "enter" line.
        Pointer.PointerPosition = new Vector2(5, 5);
        Step();
        Tap(at);
        Assert.Equal(new[] { "enter card", "down card", "up card", "click card" }, rec.Log);
        // Bubbling does not change the hovered object: it stays the icon that was hit, not the
        // card that handled the events.
        Assert.Equal("icon", Host.Ui.HoveredObject?.Name);

        rec.Log.Clear();
        Down(at);
        // The drag ends 60 px up, off the 50 px icon but still on the 200 px card. Press and
        // release therefore resolve to the same handler, and a click arrives even after a drag,
        // between "up" and "end".
        DragTo(at, at + new Vector2(0, 60), 3);
        Up(at + new Vector2(0, 60));
        Assert.Equal(new[] { "down card", "begin card", "drag card", "drag card", "up card", "click card", "end card" }, Collapse(rec.Log).ToArray());

        rec.Log.Clear();
        Move(new Vector2(5, 5));
        Assert.Equal(new[] { "exit card" }, rec.Log);
    }

    /// <summary>Keeps at most two consecutive drag lines, so that the test does not depend on how many frames moved.</summary>
    private static IEnumerable<string> Collapse(List<string> log)
    {
        // Counts the current run of drag lines; another kind of line resets it. So begin, drag,
        // drag, drag, up becomes begin, drag, drag, up, while a log with a single drag stays short
        // and fails the comparison.
        var run = 0;
        foreach (var l in log)
        {
            run = l.StartsWith("drag") ? run + 1 : 0;
            if (run <= 2) yield return l;
        }
    }

    [Fact]
    public void A_drag_taken_by_a_scroll_view_cancels_the_button_press()
    {
        var canvas = UiBuilder.Canvas("ui", 0);
        var scroll = UiBuilder.ScrollView("list", canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(600, 600), 2000);
        var clicks = 0;
        var b = UiBuilder.Button("row", scroll.Content!.Transform, Anchors.Top, Anchors.Top, new Vector2(0, -100), new Vector2(400, 150), "Row",
            () => clicks++);
        var at = CenterOf(b);
        Down(at);
        // Four steps of 10 px. The button does not take the drag, so it goes to the scroll view
        // above it, which ends the button's press; the release over the row must then not click.
        DragTo(at, at + new Vector2(0, 40), 4);
        Assert.True(scroll.IsDragging);
        Assert.Null(Host.Ui.PressedObject);
        Assert.False(b.IsPointerDown);
        Up(at + new Vector2(0, 40));
        Assert.Equal(0, clicks);
        // The centre is read again because the drag has moved the row. This tap shows that the
        // cancelled press does not block later ones.
        Tap(CenterOf(b));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_tints_by_state_and_squashes_while_held()
    {
        var (button, _) = MakeButton();
        var img = (Image)button.TargetGraphic!;
        var at = CenterOf(button);
        // The pointer has not been placed on the button yet, so this frame shows the normal tint.
        Step();
        Assert.Equal(Color.White, img.Tint);
        Pointer.PointerPosition = at;
        // Tints fade over time, so twenty frames, a third of a second, let each one reach its end
        // before the exact comparison.
        Step(20);
        Assert.Equal(button.Colors.Highlighted, img.Tint);
        Down(at);
        Step(20);
        Assert.Equal(button.Colors.Pressed, img.Tint);
        Assert.Equal(0.95f, button.RectTransform.VisualScale, 3);
        Up(at);
        // The pointer still rests on the button, so disabled has to win over highlighted.
        button.Interactable = false;
        Step(20);
        Assert.Equal(button.Colors.Disabled, img.Tint);
        Assert.Equal(1f, button.RectTransform.VisualScale, 3);
        Assert.Equal(0.5f, img.EffectiveAlpha, 3);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_frame_goes_on()
    {
        var canvas = UiBuilder.Canvas("ui", 0);
        // The exception is thrown inside the release frame. Tap must return normally, the host
        // must count one failure, and the press must be cleared just as after a click that worked.
        var b = UiBuilder.Button("bad", canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(300, 120), "Bad",
            () => throw new InvalidOperationException("boom"));
        Tap(CenterOf(b));
        Assert.Equal(1, Host.FailureCount);
        Assert.Null(Host.Ui.PressedObject);
    }
}
