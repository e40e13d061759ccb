/*
 * Checks the input field, the toggle and the toggle group by playing simulated input at them. Each
 * test builds a canvas, steps a frame, then taps or types and reads the control's state and the
 * events it raised. Type and PressKey put input into the fixture's Pointer, and it takes effect
 * only when Step runs a frame. An input field must be tapped first, because typing reaches only
 * the focused field.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.UI;

public sealed class ControlTests : UiFixture
{
    /// <summary>
    /// A limit of 0 means no limit. The field is stepped once before it is returned, so it has been
    /// through a frame when a test taps its centre.
    /// </summary>
    private InputField MakeField(ContentType type = ContentType.Standard, int limit = 0)
    {
        var canvas = UiBuilder.Canvas("ui", 0);
        var field = UiBuilder.InputField("name", canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(600, 100), "Your name");
        field.ContentType = type;
        field.CharacterLimit = limit;
        Step();
        return field;
    }

    /// <summary>
    /// All the characters arrive in one frame, so the field must apply its rules to each in turn
    /// and not once per frame.
    /// </summary>
    private void Type(string s)
    {
        Pointer.TypedNextFrame.AddRange(s);
        Step();
    }

    /// <summary>
    /// Held for one frame and released for the next. Without the second step, presses in a row
    /// would look like one held key instead of separate strokes.
    /// </summary>
    private void PressKey(Key k)
    {
        Pointer.KeysDown.Add(k);
        Step();
        Pointer.KeysDown.Remove(k);
        Step();
    }

    /// <summary>
    /// The rows cover the edge cases: more backspaces than letters leaves an empty text, a password
    /// keeps its value but shows bullets, a full field drops further letters, an integer takes a
    /// minus only in front, so "-12a3-" becomes "-123", and tab, newline and control characters are
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "hello", 0, "hello", "hello")]
    [InlineData(ContentType.Standard, 0, "hello", 2, "hel", "hel")]
    [InlineData(ContentType.Standard, 0, "hi", 5, "", "")]
    [InlineData(ContentType.Password, 0, "abc", 0, "abc", "•••")]
    [InlineData(ContentType.Standard, 4, "abcdef", 0, "abcd", "abcd")]
    [InlineData(ContentType.IntegerNumber, 0, "-12a3-", 0, "-123", "-123")]
    [InlineData(ContentType.Standard, 0, "a\tb\u0001\n", 0, "ab", "ab")]
    public void Field_takes_typing_and_backspace_within_its_rules(ContentType type, int limit, string typed, int backspaces, string value, string shown)
    {
        var field = MakeField(type, limit);
        Type("x"); // not focused yet: ignored
        Assert.Equal("", field.Text);
        Tap(CenterOf(field));
        Assert.True(field.IsFocused);
        var changes = new List<string>();
        // Subscribed only after the ignored "x" and the tap, so the list holds nothing but changes
        // from the typing under test.
        field.OnValueChanged += changes.Add;
        Type(typed);
        for (var i = 0; i < backspaces; i++) PressKey(Key.Backspace);
        Assert.Equal(value, field.Text);
        Assert.Equal(shown, field.TextComponent!.Value);
        Assert.Equal(value.Length == 0, field.Placeholder!.Enabled);
        if (value.Length > 0) Assert.Equal(value, changes[^1]);
    }

    [Fact]
    public void Enter_submits_and_a_press_elsewhere_lets_go()
    {
        var field = MakeField();
        string? submitted = null;
        var ended = 0;
        field.OnSubmit += s => submitted = s;
        field.OnEndEdit += _ => ended++;
        Tap(CenterOf(field));
        Assert.Same(field, Host.Ui.FocusedField);
        Type("Mia");
        // Enter does three things: it submits the text, takes the focus away and ends the edit,
        // the last exactly once.
        PressKey(Key.Enter);
        Assert.Equal("Mia", submitted);
        Assert.False(field.IsFocused);
        Assert.Null(Host.Ui.FocusedField);
        Assert.Equal(1, ended);

        Tap(CenterOf(field));
        // A point near the screen's corner, well away from the field. Losing focus this way keeps
        // the text, and later typing no longer reaches it.
        Tap(new Vector2(5, 5));
        Assert.False(field.IsFocused);
        Type("zz");
        Assert.Equal("Mia", field.Text);

        // Setting the value from code follows the same rules.
        field.CharacterLimit = 2;
        field.Text = "Bobby";
        Assert.Equal("Bo", field.Text);
    }

    [Fact]
    public void Held_backspace_repeats_and_the_caret_blinks()
    {
        var field = MakeField();
        Tap(CenterOf(field));
        Type(new string('a', 30));
        var label = field.TextComponent!;
        var blinks = new HashSet<bool>();
        Pointer.KeysDown.Add(Key.Backspace);
        // About twelve letters should go: one at once, then (1 - 0.45) / 0.05 = 11 repeats. The
        // range below allows for frames that do not fall exactly on the repeat times.
        for (var i = 0; i < 60; i++) Step(); // one second held
        Pointer.KeysDown.Remove(Key.Backspace);
        Step();
        // One at once, then after the 0.45 s delay one every 0.05 s.
        Assert.InRange(field.Text.Length, 30 - 13, 30 - 10);
        // Watches for about 1.3 s; the set ends with two entries only if the caret was seen both
        // shown and hidden.
        for (var i = 0; i < 80; i++) { Step(); blinks.Add(label.CaretVisible); }
        Assert.Equal(2, blinks.Count);
        Tap(new Vector2(5, 5));
        Assert.False(label.CaretVisible);
    }

    [Fact]
    public void Toggle_flips_on_tap_and_shows_its_tick()
    {
        var canvas = UiBuilder.Canvas("ui", 0);
        var toggle = UiBuilder.Toggle("sound", canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(500, 100), "Sound");
        var seen = new List<bool>();
        toggle.OnValueChanged += seen.Add;
        Step();
        Assert.False(toggle.Graphic!.Enabled);
        Tap(CenterOf(toggle));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic.Enabled);
        Tap(CenterOf(toggle));
        Assert.False(toggle.IsOn);
        Assert.Equal(new[] { true, false }, seen);
        // Changes the state without raising the event, so the list of seen values stays at two.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(2, seen.Count);
        // A toggle that is not interactable ignores the tap and keeps the state it had.
        toggle.Interactable = false;
        Tap(CenterOf(toggle));
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void Toggle_group_keeps_one_on()
    {
        var canvas = UiBuilder.Canvas("ui", 0);
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        // Toggles are 100 high and 150 apart, so they do not overlap and a tap on one centre hits
        // only that one.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = UiBuilder.Toggle($"t{i}", canvas.Transform, Anchors.Center, Anchors.Center, new Vector2(0, i * 150), new Vector2(500, 100), $"T{i}");
            t.Group = group;
            return t;
        }).ToArray();
        // Turned on from code first, so that the tap on the second toggle has something to switch
        // off.
        toggles[0].IsOn = true;
        Step();
        Tap(CenterOf(toggles[1]));
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        Assert.Same(toggles[1], group.ActiveToggle);
        Tap(CenterOf(toggles[1])); // the one that is on stays on
        Assert.True(toggles[1].IsOn);
        // With switching off allowed, the same tap that was refused above now leaves the group
        // with no active toggle.
        group.AllowSwitchOff = true;
        Tap(CenterOf(toggles[1]));
        Assert.Null(group.ActiveToggle);
    }
}
