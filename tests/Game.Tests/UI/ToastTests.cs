/*
 * Checks the toast widget: a single instance that outlives a scene change, its display time, its
 * delayed messages and its slide and fade. The constructor creates the toast and steps one frame,
 * so each test starts with a hidden, ready instance. Two clocks matter here. Step and StepSeconds
 * advance the window's real clock along with the engine frames, while Host.StepFrames advances
 * frames alone. The display time follows the real clock and a delayed message waits on game time,
 * so the tests move the two apart to tell them from each other.
 */
using CartonCafe.Engine;
using Lib.Scripts;

namespace CartonCafe.Game.Tests.UI;

public sealed class ToastTests : WidgetFixture
{
    private readonly ToastUIScript _toast;

    public ToastTests()
    {
        _toast = ToastUIScript.Create();
        Step();
    }

    private string Shown => _toast.txtContent!.Value;

    [Fact]
    public void The_first_toast_stays_for_the_whole_run_and_later_ones_remove_themselves()
    {
        Assert.Same(_toast, ToastUIScript.instance);
        Assert.False(_toast.IsShowing);
        var copy = ToastUIScript.Create();
        Assert.False(copy.IsShowing);
        Step();
        Assert.True(copy.IsDestroyed);
        Assert.Same(_toast, ToastUIScript.instance);

        Host.Scenes.Register("Next", _ => new GameObject("Something else"));
        Host.Scenes.LoadScene("Next");
        Step();
        Assert.False(_toast.IsDestroyed);
        ToastUIScript.ShowToast("still here");
        Assert.True(_toast.IsShowing);
    }

    [Fact]
    public void A_message_shows_for_two_and_a_half_seconds_of_real_time_while_the_game_clock_stands_still()
    {
        Time.TimeScale = 0f;
        var gameTime = GameTime;
        ToastUIScript.ShowToast("You received 25 coins!");
        Assert.True(_toast.IsShowing);
        Assert.Equal("You received 25 coins!", Shown);
        Assert.Contains("ToastUI: You received 25 coins!", Log.At(LogLevel.Info));
        // Stops one frame short of the display time, so the single Step that follows pins the hide
        // to the exact frame.
        Step(Frames(ToastUIScript.SHOW_DURATION) - 1);
        Assert.True(_toast.IsShowing);
        Step();
        Assert.False(_toast.IsShowing);
        Assert.Null(_toast.HideDueIn);
        Assert.Equal(gameTime, GameTime); // not a moment of game time went by
    }

    [Fact]
    public void A_new_message_replaces_the_one_showing_and_starts_the_time_again()
    {
        ToastUIScript.ShowToast("first");
        StepSeconds(2f);
        ToastUIScript.ShowToast("second");
        Assert.Equal("second", Shown);
        // The second message has now been up for 144 frames, or 2.4 s, and the first would have
        // expired long ago. The last 0.1 s adds 6 frames and reaches the full 150.
        StepSeconds(2.4f);
        Assert.True(_toast.IsShowing); // the first message's hide did not take the second away
        Assert.Equal("second", Shown);
        StepSeconds(0.1f);
        Assert.False(_toast.IsShowing);
    }

    [Fact]
    public void Frames_without_real_time_do_not_hide_a_message_and_real_time_alone_does()
    {
        ToastUIScript.ShowToast("hello");
        Host.StepFrames(Frames(10f), Dt); // the window's clock does not move
        Assert.True(_toast.IsShowing);
        Window.Now += ToastUIScript.SHOW_DURATION;
        // A frame with a zero delta lets the toast read the moved clock without any frame time
        // passing, so the hide can come from real time alone.
        Host.StepFrames(1, 0f);
        Assert.False(_toast.IsShowing);
    }

    [Fact]
    public void A_delayed_message_waits_for_game_time()
    {
        Time.TimeScale = 0f;
        ToastUIScript.ShowToast("later", 1f);
        StepSeconds(3f);
        Assert.False(_toast.IsShowing);
        Time.TimeScale = 1f;
        // 57 frames fall short of the 60 that the one-second delay needs; the 6 after them pass it
        // with a little slack.
        StepSeconds(0.95f);
        Assert.False(_toast.IsShowing);
        StepSeconds(0.1f);
        Assert.True(_toast.IsShowing);
        Assert.Equal("later", Shown);
    }

    [Fact]
    public void The_pill_slides_and_fades_in_then_fades_out_before_it_goes()
    {
        ToastUIScript.ShowToast("hi");
        var rt = _toast.goHolder!.GetComponent<RectTransform>()!;
        Step();
        Assert.InRange(_toast.fader!.Alpha, 0.01f, 0.5f);
        Assert.True(rt.AnchoredPosition.Y > ToastUIScript.REST_Y);
        StepSeconds(1f);
        Assert.Equal(1f, _toast.fader.Alpha, 3);
        Assert.Equal(ToastUIScript.REST_Y, rt.AnchoredPosition.Y, 3);
        // This is frame 145 of 150 since the message appeared, counting the single step and the 60
        // frames before it, so the fade-out is under way but not finished.
        StepSeconds(1.4f);
        Assert.InRange(_toast.fader.Alpha, 0.01f, 0.6f);
    }

    [Fact]
    public void Without_a_toast_a_message_goes_nowhere()
    {
        GameObject.Destroy(_toast.GameObject);
        Step();
        Assert.Null(ToastUIScript.instance);
        ToastUIScript.ShowToast("nobody");
        ToastUIScript.ShowToast("nobody", 0.5f);
        StepSeconds(1f);
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains("nobody", StringComparison.Ordinal));
        Assert.Equal(0, Host.FailureCount);
    }
}
