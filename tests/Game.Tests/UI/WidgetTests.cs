/*
 * Tests two dialog widgets, the on/off switch and the pop-up message, as DialogBuilder makes them.
 * Switch tests register a starting state with an optional listener, then flip it by a tap or by
 * TurnOn. Pop-up tests instantiate the template and step a frame before showing a message, then
 * follow its opening and closing tweens by stepping time.
 */
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;

namespace CartonCafe.Game.Tests.UI;

public sealed class ToggleButtonTests : UiTestBase
{
    [Fact]
    public void A_tap_flips_once_and_tells_every_registered_listener_the_new_state()
    {
        var toggle = DialogBuilder.MakeSwitch("Switch", UiBuilder.Canvas("UI").Transform, Vector2.Zero);
        var heard = new List<string>();
        Action<bool> first = s => heard.Add("first " + s);
        Action<bool> second = s => heard.Add("second " + s);
        toggle.Register(true, first);
        toggle.Register(true, second); // registering again adds a listener, not a second flip
        Tap(toggle);
        Assert.False(toggle.state);
        Assert.Equal(new[] { "first False", "second False" }, heard);

        toggle.Deregister(first);
        // Removing a null listener must leave the others in place, as the tap below shows.
        toggle.Deregister(null);
        Tap(toggle);
        Assert.True(toggle.state);
        Assert.Equal("second True", heard[^1]);
        // Two calls came from the first tap and one from the second, since the first listener was
        // gone by then.
        Assert.Equal(3, heard.Count);
    }

    [Fact]
    public void The_knob_sits_at_the_pin_points_and_the_pill_shows_a_sprite_when_it_has_one()
    {
        var toggle = DialogBuilder.MakeSwitch("Switch", UiBuilder.Canvas("UI").Transform, Vector2.Zero);
        toggle.xPinPoint = 50f;
        toggle.yPinPoint = 4f;
        var on = new Sprite(new Texture(2, 2, "on"));
        toggle.onSprite = on;
        // Registering without a listener still applies the state at once. Off mirrors the knob's x
        // to -50 but keeps y at 4.
        toggle.Register(false, null);
        Assert.Equal(new Vector2(-50f, 4f), toggle.pointRect!.AnchoredPosition);
        Assert.Equal(toggle.offColor, toggle.backgroundImg!.Color);

        toggle.TurnOn();
        StepSeconds(0.5f);
        Assert.Equal(new Vector2(50f, 4f), toggle.pointRect.AnchoredPosition);
        Assert.Same(on, toggle.backgroundImg.Sprite);
        // The tint must return to white along with the sprite; a leftover state colour would
        // discolour it.
        Assert.Equal(Color.White, toggle.backgroundImg.Color);
    }
}

public sealed class PopUpTests : UiTestBase
{
    [Fact]
    public void The_pop_up_bounces_in_with_its_texts_and_stays_for_the_next_message()
    {
        var popUp = DialogBuilder.PopUpTemplate().Instantiate<UIPopUp>();
        Step();
        var content = popUp.contentRectTransform!.Transform;
        // Before the first message the pop-up exists but is hidden by zero alpha and zero scale,
        // the same state that closing returns it to.
        Assert.Equal(0f, popUp.canvasGroup!.Alpha);
        Assert.Equal(Vector3.Zero, content.LocalScale);

        popUp.ShowDialog("Oops", "No connection");
        Assert.Equal("Oops", popUp.titleTxt!.Value);
        Assert.Equal("No connection", popUp.contentTxt!.Value);
        // The bounce has three legs of 0.15 s: past full size, back below it, then to rest at 1.
        // Each value is read at the end of its leg.
        var steps = new[] { 1.2f, 0.8f, 1f };
        for (var i = 0; i < 3; i++)
        {
            StepSeconds(0.15f);
            Assert.Equal(steps[i], content.LocalScale.X, 2);
        }
        Assert.Equal(1f, popUp.canvasGroup.Alpha, 3);

        Tap(popUp.closeBtnImg!);
        StepSeconds(0.2f);
        Assert.Equal(0f, popUp.canvasGroup.Alpha, 3);
        Assert.Equal(Vector3.Zero, content.LocalScale);
        // Waits well past the closing tween, so a delayed destruction would show up too.
        StepSeconds(1f);
        Assert.False(popUp.IsDestroyed);
        Assert.Same(popUp, UIPopUp.Instance);
    }

    [Fact]
    public void A_tap_anywhere_pop_up_hides_its_cross_and_closes_from_the_background()
    {
        var popUp = DialogBuilder.PopUpTemplate(tapAnywhere: true).Instantiate<UIPopUp>();
        Step();
        Assert.False(popUp.closeBtnImg!.GameObject.ActiveSelf);
        popUp.ShowDialog("Hello", "Tap to close");
        StepSeconds(0.5f);
        // A point near the corner, not aimed at any control; with the cross hidden, the background
        // has to take the tap.
        Tap(new Vector2(10, 10));
        StepSeconds(0.2f);
        Assert.Equal(0f, popUp.canvasGroup!.Alpha, 3);
    }
}
