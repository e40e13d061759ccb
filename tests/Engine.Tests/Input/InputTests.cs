/*
 * Drives the input system frame by frame with a scripted source and checks the touch, pointer,
 * key, wheel and text state it derives. Frame writes the pointer, button and cancel state into the
 * script and then steps the host, so the assertions after it see the state of that one frame.
 * Tests of keys, wheel and text fill the script themselves and step directly. Most read the
 * InputSystem of the host, while Watcher reads the static Input class from inside a component's
 * Update.
 */
using System.Numerics;

namespace CartonCafe.Engine.Tests.Input;

using CartonCafe.Engine;

public sealed class InputTests : IDisposable
{
    private readonly EngineHost _host = new(new HostOptions { Seed = 1 });
    /// <summary>
    /// The options name no input source, and the tests rely on the host then having a
    /// ScriptedInput; with another source this cast would throw.
    /// </summary>
    private ScriptedInput Script => (ScriptedInput)_host.InputSource;
    private InputSystem In => _host.Input;

    public void Dispose() => _host.Dispose();

    /// <summary>One scripted frame: where the pointer is and whether the button is held.</summary>
    private void Frame(float x, float y, bool down, bool cancel = false)
    {
        Script.PointerPosition = new Vector2(x, y);
        Script.PrimaryDown = down;
        // Written on each call, so a frame is cancelled only when its own call asks for it.
        Script.CancelNextFrame = cancel;
        _host.Step(1 / 60f);
    }

    /// <summary>What component code sees during Update.</summary>
    private sealed class Watcher : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void Update()
        {
            // The count is checked first because GetTouch(0) throws when there is no touch.
            var t = CartonCafe.Engine.Input.TouchCount > 0 ? CartonCafe.Engine.Input.GetTouch(0).Phase.ToString() : "-";
            // The space is added even when neither flag is set, so a plain drag frame is recorded
            // as "Moved " with a trailing space, and the expected strings must include it.
            Seen.Add($"{t} {(CartonCafe.Engine.Input.GetMouseButtonDown(0) ? "down" : "")}{(CartonCafe.Engine.Input.GetMouseButtonUp(0) ? "up" : "")}");
        }
    }

    [Fact]
    public void Press_move_hold_release_give_the_phases_in_order_with_their_deltas_and_one_frame_flags()
    {
        // One row per frame, with Delta measured from the row before: (100, 200) to (112, 195) is
        // (12, -5). The release row moves as well, from (90, 195) to (95, 199), so the last (5, 4)
        // must arrive with Ended instead of being lost.
        var steps = new (float X, float Y, bool Down, TouchPhase? Phase, Vector2 Delta, bool Pressed, bool Held, bool Released)[]
        {
            (100, 200, false, null, Vector2.Zero, false, false, false),  // hovering
            (100, 200, true, TouchPhase.Began, Vector2.Zero, true, true, false),
            (112, 195, true, TouchPhase.Moved, new Vector2(12, -5), false, true, false),
            (112, 195, true, TouchPhase.Stationary, Vector2.Zero, false, true, false),
            (112, 195, true, TouchPhase.Stationary, Vector2.Zero, false, true, false),
            (90, 195, true, TouchPhase.Moved, new Vector2(-22, 0), false, true, false),
            (95, 199, false, TouchPhase.Ended, new Vector2(5, 4), false, false, true),
            (95, 199, false, null, Vector2.Zero, false, false, false),
        };
        int? finger = null;
        for (var i = 0; i < steps.Length; i++)
        {
            var s = steps[i];
            Frame(s.X, s.Y, s.Down);
            // A null phase in the table stands for no touch at all, which the null-conditional
            // access on the touch also yields.
            Assert.Equal(s.Phase, In.CurrentTouch?.Phase);
            Assert.Equal(s.Pressed, In.PointerPressed);
            Assert.Equal(s.Held, In.PointerHeld);
            Assert.Equal(s.Released, In.PointerReleased);
            Assert.Equal(new Vector2(s.X, s.Y), In.PointerPosition);
            if (In.CurrentTouch is { } t)
            {
                Assert.Equal(s.Delta, t.DeltaPosition);
                Assert.Equal(new Vector2(s.X, s.Y), t.Position);
                // Remembers the id from the first frame that has a touch; later frames are
                // compared with it.
                finger ??= t.FingerId;
                Assert.Equal(finger, t.FingerId); // one touch from Began to Ended
            }
        }
    }

    /// <summary>
    /// Frames of a window that delivers presses (P) and releases (R) between frames, each frame written as
    /// its events, then "|", then whether the button is held when the frame reads it (1 or 0).
    /// </summary>
    public static TheoryData<string, string, string> ChangesBetweenFrames => new()
    {
        { "a click quicker than a frame", "PR|0 |0 |0", "Began Ended -" },
        { "a double click quicker than a frame", "PRPR|0 |0 |0 |0 |0", "Began Ended Began Ended -" },
        { "a click and a press held", "PRP|1 |1 |1 |1 |0", "Began Ended Began Stationary Ended" },
        { "a release and a new press while held", "P|1 RP|1 |1 |0", "Began Ended Began Ended" },
        { "a press reported only by the state", "|1 |1 |0 |0", "Began Stationary Ended -" },
        { "a press whose release was not reported", "P|1 |0 |0", "Began Ended -" },
        { "a release of a press never seen (it went to another window)", "R|0 |0", "- -" },
        { "a backlog ending held keeps its newest changes", string.Concat(Enumerable.Repeat("PR", 9)) + "P|1" + string.Concat(Enumerable.Repeat(" |1", 15)) + " |0",
            string.Join(' ', Enumerable.Repeat("Began Ended", 7)) + " Began Stationary Ended" },
        { "a backlog past the limit keeps its newest clicks", string.Concat(Enumerable.Repeat("PR", 10)) + "|0" + string.Concat(Enumerable.Repeat(" |0", InputSystem.MAX_PENDING_CHANGES)),
            string.Join(' ', Enumerable.Repeat("Began Ended", InputSystem.MAX_PENDING_CHANGES / 2)) + " -" },
    };

    /// <summary>
    /// A frame shows at most one change and the rest wait their turn. For "P|1 RP|1 |1 |0" the
    /// second frame shows the release, the third the new press, and the fourth the button going up,
    /// giving Began Ended Began Ended. In the backlog that ends held, nine clicks and a press make
    /// 19 changes, while the expected phases hold seven clicks and that press, so the two oldest
    /// clicks are dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesBetweenFrames))]
    public void Every_press_and_release_between_frames_reaches_a_frame_in_order(string what, string frames, string phases)
    {
        var seen = new List<string>();
        var fingers = new List<int>();
        foreach (var frame in frames.Split(' '))
        {
            // Every frame text needs its "|", or the second index would be out of range. A frame
            // such as "|1" has an empty left part and so adds no events, leaving only the held
            // state to reveal the press.
            var (events, held) = (frame.Split('|')[0], frame.Split('|')[1] == "1");
            foreach (var e in events) Script.PrimaryEventsNextFrame.Add(e == 'P' ? PointerButtonEvent.Press : PointerButtonEvent.Release);
            Frame(40, 40, held);
            var phase = In.CurrentTouch?.Phase;
            seen.Add(phase?.ToString() ?? "-");
            Assert.Equal(phase == TouchPhase.Began, In.PointerPressed);
            Assert.Equal(phase == TouchPhase.Ended, In.PointerReleased);
            if (phase == TouchPhase.Began) fingers.Add(In.CurrentTouch!.Value.FingerId);
        }
        // Assert.True is used so that the failure message can carry the name of the case beside
        // the phases seen.
        Assert.True(phases == string.Join(' ', seen), $"{what}: {string.Join(' ', seen)}");
        Assert.Equal(fingers.Distinct().Count(), fingers.Count); // each press is a touch of its own
    }

    /// <summary>
    /// A release and a press arrive in the very frame that is cancelled. If they stayed queued, the
    /// following frames would show them; instead the held button yields nothing, one frame with the
    /// button up ends the wait, and only the next press begins a touch.
    /// </summary>
    [Fact]
    public void A_cancel_drops_the_changes_still_to_come_and_waits_for_the_button_to_go_up()
    {
        Frame(50, 50, true);
        Script.PrimaryEventsNextFrame.AddRange(new[] { PointerButtonEvent.Release, PointerButtonEvent.Press });
        Frame(50, 50, true, cancel: true);
        Assert.Equal(TouchPhase.Canceled, In.CurrentTouch?.Phase);
        Frame(50, 50, true);
        Assert.Null(In.CurrentTouch);
        Frame(50, 50, false);
        Assert.Null(In.CurrentTouch);
        Frame(50, 50, true);
        Assert.Equal(TouchPhase.Began, In.CurrentTouch?.Phase);
    }

    [Fact]
    public void Component_code_sees_the_frame_state_in_its_update()
    {
        // The watcher is added before the first frame, so it records one entry for each of the
        // four frames, including the hovering one.
        var watcher = new GameObject("w").AddComponent<Watcher>();
        Frame(10, 10, false);
        Frame(10, 10, true);
        Frame(20, 10, true);
        Frame(20, 10, false);
        Assert.Equal(new[] { "- ", "Began down", "Moved ", "Ended up" }, watcher.Seen);
    }

    /// <summary>
    /// Follows one drag through a cancel, a stretch in which the button stays held, the late
    /// release and a fresh press. The middle part guards against a held button being taken for a
    /// new press once the touch is gone.
    /// </summary>
    [Fact]
    public void A_cancel_mid_drag_gives_canceled_and_the_held_button_counts_for_nothing_until_a_new_press()
    {
        Frame(50, 50, true);
        var first = In.CurrentTouch!.Value.FingerId;
        Frame(60, 50, true);
        Frame(70, 50, true, cancel: true);
        Assert.Equal(TouchPhase.Canceled, In.CurrentTouch?.Phase);
        // A cancelled touch still raises the released flag for its frame, so code that watches
        // only press and release gets an end to the drag.
        Assert.True(In.PointerReleased);
        Assert.False(In.PointerHeld);

        for (var i = 0; i < 3; i++)
        {
            Frame(80 + i, 50, true); // still held and moving: no touch, no press
            Assert.Null(In.CurrentTouch);
            Assert.False(In.PointerPressed);
            Assert.False(In.PointerHeld);
            Assert.False(In.PointerReleased);
        }
        Frame(90, 50, false); // the release of a cancelled touch is not an Ended
        Assert.Null(In.CurrentTouch);
        Assert.False(In.PointerReleased);

        Frame(90, 50, true);
        Assert.Equal(TouchPhase.Began, In.CurrentTouch?.Phase);
        Assert.True(In.PointerPressed);
        // The new press must not reuse the id of the cancelled touch, or code following a finger
        // by id would join the two drags.
        Assert.NotEqual(first, In.CurrentTouch!.Value.FingerId);
    }

    /// <summary>
    /// With no touch to end, the cancel must not leave the system waiting for the button to go up,
    /// so a press in the very next frame begins at once.
    /// </summary>
    [Fact]
    public void A_cancel_with_no_touch_is_ignored()
    {
        Frame(5, 5, false, cancel: true);
        Assert.Null(In.CurrentTouch);
        Assert.False(In.PointerReleased);
        Frame(5, 5, true);
        Assert.Equal(TouchPhase.Began, In.CurrentTouch?.Phase);
    }

    /// <summary>
    /// The first frame has no earlier position to measure from, so its delta is zero rather than
    /// (300, 400); from the second frame on it is the plain difference, here (10, 0).
    /// </summary>
    [Fact]
    public void The_first_frame_has_no_pointer_jump_from_the_origin()
    {
        Frame(300, 400, false);
        Assert.Equal(Vector2.Zero, In.PointerDelta);
        Frame(310, 400, false);
        Assert.Equal(new Vector2(10, 0), In.PointerDelta);
    }

    [Fact]
    public void Keys_report_their_down_and_up_edges_for_one_frame()
    {
        // Down lists the keys held now but not in the row before, Up the reverse. In the third row
        // A is let go while Space stays held, so A is up and Space gives no second down.
        var expected = new (Key[] Held, Key[] Down, Key[] Up)[]
        {
            (new[] { Key.A }, new[] { Key.A }, Array.Empty<Key>()),
            (new[] { Key.A, Key.Space }, new[] { Key.Space }, Array.Empty<Key>()),
            (new[] { Key.Space }, Array.Empty<Key>(), new[] { Key.A }),
            (Array.Empty<Key>(), Array.Empty<Key>(), new[] { Key.Space }),
            (Array.Empty<Key>(), Array.Empty<Key>(), Array.Empty<Key>()),
        };
        // Escape is never held, so it checks that a key nobody touched stays out of all three
        // results.
        var watched = new[] { Key.A, Key.Space, Key.Escape };
        foreach (var (held, down, up) in expected)
        {
            // The script's key set is a lasting state, so it is emptied before each row; otherwise
            // a key from an earlier row would still count as held.
            Script.KeysDown.Clear();
            foreach (var k in held) Script.KeysDown.Add(k);
            _host.Step(1 / 60f);
            Assert.Equal(held.OrderBy(k => k), watched.Where(In.GetKey).OrderBy(k => k));
            Assert.Equal(down.OrderBy(k => k), watched.Where(In.GetKeyDown).OrderBy(k => k));
            Assert.Equal(up.OrderBy(k => k), watched.Where(In.GetKeyUp).OrderBy(k => k));
        }
    }

    [Fact]
    public void Wheel_and_typed_characters_last_one_frame()
    {
        Script.WheelNextFrame = 2f;
        Script.TypedNextFrame.AddRange("hi");
        _host.Step(1 / 60f);
        Assert.Equal(2f, In.Wheel);
        Assert.Equal("hi", new string(In.TypedCharacters.ToArray()));
        // Nothing new is scripted for this step, so a value that survived it would show here.
        _host.Step(1 / 60f);
        Assert.Equal(0f, In.Wheel);
        Assert.Empty(In.TypedCharacters);
    }

    [Fact]
    public void Asking_for_a_touch_that_is_not_there_says_so()
    {
        _host.Step(1 / 60f);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => CartonCafe.Engine.Input.GetTouch(0));
        Assert.Contains("No such touch", e.Message);
    }
}
