/*
 * Drives a JumpButton with pointer presses and stepped frames to check its click lock, delayed
 * action, idle bounce and shine loops, and clean-up. The constructor builds one button, logs the
 * game time of each action in _fired, and steps a frame so that the loops exist before a test
 * begins. Clicks counts the sound and _fired the action; they are checked apart because a tap can
 * sound without acting.
 */
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace CartonCafe.Game.Tests.UI;

public sealed class JumpButtonTests : WidgetFixture
{
    private readonly JumpButton _button;
    private readonly List<double> _fired = new();

    public JumpButtonTests()
    {
        _button = JumpButton.Create("Play", Canvas.Transform, "Play", Vector2.Zero, new Vector2(560f, 200f), Color.White, Color.Gray);
        _button.onClick += () => _fired.Add(GameTime);
        Step(); // its first frame starts the loops
    }

    private float FaceY => _button.face!.AnchoredPosition.Y;

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1.9f, 1)]
    [InlineData(2.1f, 2)]
    public void A_second_tap_within_two_seconds_only_clicks(float gap, int actions)
    {
        Tap(_button);
        StepSeconds(gap);
        Down(CenterOf(_button));
        // A gap of 1.9 s falls inside the lock, so isPressDown stays false; at 2.1 s the press is
        // accepted.
        Assert.Equal(gap > JumpButton.CLICK_LOCK, _button.isPressDown); // a locked button does not even press
        Up(CenterOf(_button));
        // Leaves time for the delayed action of an accepted second tap to arrive before the count.
        StepSeconds(0.5f);
        Assert.Equal(actions, _fired.Count);
        Assert.Equal(2, Clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_clicks_and_does_nothing_else()
    {
        _button.SetInteractable(false);
        Assert.Null(_button.bounceTween);
        Assert.Null(_button.shineTween);
        var face = FaceY;
        Down(CenterOf(_button));
        StepSeconds(0.3f);
        Assert.Equal(face, FaceY);
        Up(CenterOf(_button));
        // Longer than the pause after which a released button bounces again, so an unwanted
        // restart would show in bounceTween.
        StepSeconds(5f);
        Assert.Equal(1, Clicks);
        Assert.Empty(_fired);
        Assert.False(_button.hasClick);
        Assert.Null(_button.bounceTween);
        Assert.Equal(face, FaceY);

        _button.SetInteractable(true);
        Assert.True(_button.bounceTween is { IsActive: true });
        Assert.True(_button.shineTween is { IsActive: true });
        Tap(_button);
        StepSeconds(0.2f);
        Assert.Single(_fired);
    }

    [Fact]
    public void The_action_comes_a_tenth_of_a_second_after_the_tap()
    {
        Down(CenterOf(_button));
        Up(CenterOf(_button));
        var clickedAt = GameTime;
        Assert.Equal(1, Clicks);
        // Stops one frame short of the delay, so the next single step must be the one that fires.
        Step(Frames(JumpButton.CLICK_DELAY) - 1);
        Assert.Empty(_fired);
        Step();
        Assert.Equal(clickedAt + 0.1, Assert.Single(_fired), 4);
    }

    [Fact]
    public void Bounce_and_shine_run_on_the_same_three_point_eight_second_cycle()
    {
        var start = GameTime - Dt; // the loops were built on the first frame
        var pressed = new List<double>();
        var swept = new List<double>();
        var restarted = new List<double>();
        var lastShine = _button.shine!.AnchoredPosition;
        // Twelve seconds hold three presses and three sweeps; the fourth press would come at 8.8 +
        // 3.8 = 12.6 s.
        for (var i = 0; i < Frames(12f); i++)
        {
            Step();
            if (MathF.Abs(FaceY - _button.targetY) < 1e-3f) pressed.Add(GameTime - start);
            var shine = _button.shine.AnchoredPosition;
            // Comparing with the previous frame logs only the arrival, since the shine may rest at
            // the end for many frames.
            if (Vector2.Distance(shine, JumpButton.SHINE_END) < 1e-3f && Vector2.Distance(lastShine, JumpButton.SHINE_END) >= 1e-3f)
                swept.Add(GameTime - start);
            if (Vector2.Distance(shine, JumpButton.SHINE_START) < 1e-3f && Vector2.Distance(lastShine, JumpButton.SHINE_START) >= 1e-3f)
                restarted.Add(GameTime - start);
            lastShine = shine;
        }
        Assert.Equal(3.8f, _button.CycleLength, 4);
        // Down after the 1 s delay and the 0.2 s press, then every 3.8 s.
        Assert.Equal(new[] { 1.2, 5.0, 8.8 }, pressed.Select(t => Math.Round(t, 2)));
        // Across the face in 1.3 s after the delay, back at the start for the next sweep 3.8 s after the first began.
        Assert.Equal(new[] { 2.3, 6.1, 9.9 }, swept.Select(t => Math.Round(t, 2)));
        // The first restart is due at 1 + 3.8 = 4.8 s. The shine's initial place at the start is
        // not logged, as only a move into it counts.
        Assert.Equal(new[] { 4.8, 8.6 }, restarted.Take(2).Select(t => Math.Round(t, 2)));
    }

    [Fact]
    public void Holding_stops_the_bounce_and_letting_go_brings_it_back_a_few_seconds_later()
    {
        var centre = CenterOf(_button);
        Down(centre);
        Assert.Null(_button.bounceTween);
        Assert.True(_button.isPressDown);
        // The press takes the face down to targetY, and it must stay there for as long as the
        // button is held.
        StepSeconds(1f);
        Assert.Equal(_button.targetY, FaceY, 3);

        Up(new Vector2(5f, 5f)); // let go off the button: no click
        Assert.False(_button.isPressDown);
        StepSeconds(_button.releaseDuration);
        Assert.Equal(_button.initialY, FaceY, 3);
        Assert.Empty(_fired);

        // The bounce must still be absent 0.95 s after the face has risen, and be back by 0.95 +
        // 3.1 = 4.05 s.
        StepSeconds(0.95f);
        Assert.Null(_button.bounceTween);
        StepSeconds(3.1f);
        Assert.True(_button.bounceTween is { IsActive: true });
        Assert.Equal(0, Clicks);
    }

    [Fact]
    public void With_the_sound_switched_off_a_tap_is_silent_and_still_acts()
    {
        Libs.Scripts.AudioManager.Instance.Settings.ToogleSound(false);
        Tap(_button);
        StepSeconds(0.2f);
        Assert.Equal(0, Clicks);
        Assert.Single(_fired);
    }

    [Fact]
    public void Destroying_the_button_stops_both_loops()
    {
        // Both tweens are fetched before the button is destroyed so that their state can be
        // checked afterwards.
        var bounce = _button.bounceTween!;
        var shine = _button.shineTween!;
        GameObject.Destroy(_button.GameObject);
        // The step lets the destruction take effect before the loops are checked.
        Step();
        Assert.False(bounce.IsActive);
        Assert.False(shine.IsActive);
        Assert.Equal(0, Host.FailureCount);
    }
}
