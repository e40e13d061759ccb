/*
 * Tests the ToolUtils helpers that act on UI elements: the temporary button lock, edge insets, the
 * pointer-over-UI check, event triggers and a vector rotation. The elements are built under the
 * fixture's canvas, and input comes from its scripted pointer, where moving, pressing or releasing
 * takes a frame. Those frames count towards running timers, so the lock test includes them in its
 * sums.
 */
using System.Numerics;
using CartonCafe.Engine;
using Lib.Scripts;

namespace CartonCafe.Game.Tests.UI;

public sealed class ToolUtilsUiTests : WidgetFixture
{
    private sealed class Owner : Component { }

    [Theory]
    [InlineData(null, 0.5f)]
    [InlineData(1.5f, 1.5f)]
    public void A_request_button_is_locked_for_a_while(float? duration, float expected)
    {
        var owner = new GameObject("Owner").AddComponent<Owner>();
        var button = UiBuilder.Button("Buy", Canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(200f, 100f), "Buy");
        var clicks = 0;
        button.OnClick += () => clicks++;
        // The null case calls the overload without a duration, so the expected 0.5 s is the
        // helper's own default.
        if (duration is { } d) ToolUtils.DisableRequestBtnTemp(owner, button, d);
        else ToolUtils.DisableRequestBtnTemp(owner, button);
        Assert.False(button.Interactable);
        Tap(button);
        Assert.Equal(0, clicks);
        // The tap above already used two frames. For 0.5 s this adds 27, which makes 29 of 30 and
        // the button is still locked; two more frames pass the end.
        StepSeconds(expected - 3 * Dt);
        Assert.False(button.Interactable);
        StepSeconds(2 * Dt);
        Assert.True(button.Interactable);
        Tap(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_request_lock_dies_with_its_host_and_a_missing_button_is_harmless()
    {
        var owner = new GameObject("Owner").AddComponent<Owner>();
        var button = UiBuilder.Button("Buy", Canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(200f, 100f), "Buy");
        ToolUtils.DisableRequestBtnTemp(owner, button, 0.2f);
        GameObject.Destroy(owner.GameObject);
        StepSeconds(1f);
        // The timer went with its owner, so nothing unlocks the button again: an owner must
        // outlive the lock if the button is to come back.
        Assert.False(button.Interactable);
        Assert.False(ToolUtils.DisableRequestBtnTemp(owner, null).IsRunning);
        Assert.Equal(0, Host.FailureCount);
    }

    [Fact]
    public void Edge_insets_set_one_offset_each()
    {
        var rt = UiBuilder.Stretch("Panel", Canvas.Transform);
        rt.SetLeft(10f);
        rt.SetRight(20f);
        rt.SetTop(30f);
        rt.SetBottom(40f);
        Assert.Equal(new Vector2(10f, 40f), rt.OffsetMin);
        // Right and top insets are stored negated, because OffsetMax is measured from the parent's
        // upper right corner and an inset points inwards.
        Assert.Equal(new Vector2(-20f, -30f), rt.OffsetMax);
        // Opposite insets add up: 1080 - (10 + 20) = 1050 wide and 1920 - (30 + 40) = 1850 high.
        Assert.Equal(new Rect(0, 0, 1080f - 30f, 1920f - 70f).Size, rt.Rect.Size);
    }

    [Fact]
    public void The_pointer_is_over_the_ui_only_above_a_ui_element()
    {
        var panel = UiBuilder.Image("Panel", Canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(200f), Color.White);
        Pointer.PointerPosition = CenterOf(panel);
        Step();
        Assert.True(ToolUtils.IsPointerOverGameObject());
        // A point in the window's corner, far from the centred panel. Down also steps a frame, so
        // the check sees the new position.
        Down(new Vector2(5f, 5f));
        Assert.False(ToolUtils.IsPointerOverGameObject());
        Up(new Vector2(5f, 5f));
        Down(CenterOf(panel));
        Assert.True(ToolUtils.IsPointerOverGameObject());
    }

    [Fact]
    public void Event_triggers_run_the_actions_of_their_kind()
    {
        var panel = UiBuilder.Image("Panel", Canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(200f), Color.White);
        var seen = new List<string>();
        ToolUtils.AddTriggersEvents(panel, EventTriggerType.PointerDown, _ => seen.Add("down"));
        ToolUtils.AddTriggersEvents(panel, EventTriggerType.PointerClick, _ => seen.Add("click"));
        Tap(panel);
        Assert.Equal(new[] { "down", "click" }, seen);
        // Turning the X axis by 90 degrees about Y gives negative Z. The comparer allows for the
        // rounding that sine and cosine leave in the components.
        Assert.Equal(new Vector3(0f, 0f, -1f), ToolUtils.GetVectorByRotateVectorWithAngle(Vector3.UnitX, 90f, Vector3.UnitY), new Vector3Comparer());
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;
        /// <summary>
        /// Vectors that are equal within the tolerance must share a hash code, and a constant is a
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
