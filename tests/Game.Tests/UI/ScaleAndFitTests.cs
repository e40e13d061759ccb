/*
 * Checks scale animations, fitting to the safe area and the press feedback of buttons. The
 * animation test is table driven: a name selects the call, and the scale is compared at listed
 * moments up to and beyond the end. The safe area tests override the window's usable rectangle and
 * read the resulting anchors, which are fractions of the window size. The button test follows one
 * button through its opening pop, a press and a disabled press, counting clicks on the way.
 */
using System.Numerics;
using CartonCafe.Engine;
using Lib.Scripts;
using Libs.Scripts.UI;

namespace CartonCafe.Game.Tests.UI;

public sealed class ScaleAndFitTests : WidgetFixture
{
    /// <summary>
    /// The moments include points inside a leg, not just its ends. Popup has three legs of 0.15 s,
    /// 1 to 1.2 to 0.8 to 1, so at 0.1 s it is two thirds up the first: 1 + 0.2 × 2/3 = 1.13333.
    /// PopDown rises to 1.2 in 0.1 s and falls to 0 in 0.3 s, so at 0.25 s it is half way down, at
    /// 0.6.
    /// </summary>
    public static TheoryData<string, float, float[], float[]> Animations => new()
    {
        // name, length, moments, scales at those moments (linear all the way)
        { "BounceDown", 0.2f, new[] { 0.1f, 0.2f }, new[] { 0.9f, 0.8f } },
        { "Popup", 0.45f, new[] { 0.1f, 0.15f, 0.3f, 0.45f }, new[] { 1.13333f, 1.2f, 0.8f, 1f } },
        { "Popup 1.1 0.9 1", 0.45f, new[] { 0.15f, 0.25f, 0.3f, 0.45f }, new[] { 1.1f, 0.96667f, 0.9f, 1f } },
        { "PopUpWithCallBack", 0.45f, new[] { 0.15f, 0.3f, 0.45f }, new[] { 1.2f, 0.8f, 1f } },
        { "PopDown", 0.4f, new[] { 0.05f, 0.1f, 0.25f, 0.4f }, new[] { 1.1f, 1.2f, 0.6f, 0f } },
        { "PopDownWithCallBack", 0.4f, new[] { 0.1f, 0.4f }, new[] { 1.2f, 0f } },
    };

    /// <summary>
    /// The callback is passed on only for the names ending in CallBack. The test relies on that
    /// suffix to decide whether to check the call, so a new row with a callback must keep it.
    /// </summary>
    private static Tween Play(string name, Transform t, Action callback) => name switch
    {
        "BounceDown" => UIScaleAnimator.BounceDown(t),
        "Popup" => UIScaleAnimator.Popup(t),
        "Popup 1.1 0.9 1" => UIScaleAnimator.Popup(t, 1.1f, 0.9f, 1f),
        "PopUpWithCallBack" => UIScaleAnimator.PopUpWithCallBack(t, callback),
        "PopDown" => UIScaleAnimator.PopDown(t),
        "PopDownWithCallBack" => UIScaleAnimator.PopDownWithCallBack(t, callback),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Animations))]
    public void Scale_animations_take_their_time_and_end_where_they_should(string name, float length, float[] moments, float[] scales)
    {
        var rt = Rect("Icon", Vector2.Zero, new Vector2(100f));
        var called = -1;
        var tween = Play(name, rt.Transform, () => called = Host.Time.FrameCount);
        var begun = Host.Time.FrameCount;
        Assert.Equal(length, tween.Duration, 4);
        var frame = 0;
        for (var i = 0; i < moments.Length; i++)
        {
            var target = Frames(moments[i]);
            // Steps only the difference to the previous moment, with both counted from the start,
            // so rounding to frames does not add up over a row.
            Step(target - frame);
            frame = target;
            Assert.Equal(scales[i], rt.Transform.LocalScale.X, 3);
            Assert.Equal(scales[i], rt.Transform.LocalScale.Y, 3);
        }
        if (name.EndsWith("CallBack", StringComparison.Ordinal)) Assert.Equal(Frames(length), called - begun);
        // Half a minute of frames is not needed; thirty more are enough to show that the final
        // scale stays put.
        Step(30);
        Assert.Equal(scales[^1], rt.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The expected anchors are the rectangle divided by a window of 540 by 960: 60 / 960 = 0.0625
    /// below and (60 + 840) / 960 = 0.9375 above. An axis that does not conform keeps 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f, 540f, 840f, true, true, 0f, 0.0625f, 1f, 0.9375f)]
    [InlineData(30f, 0f, 480f, 960f, true, true, 0.0555556f, 0f, 0.9444444f, 1f)]
    [InlineData(30f, 60f, 480f, 840f, false, true, 0f, 0.0625f, 1f, 0.9375f)]
    [InlineData(30f, 60f, 480f, 840f, true, false, 0.0555556f, 0f, 0.9444444f, 1f)]
    [InlineData(30f, 60f, 480f, 840f, false, false, 0f, 0f, 1f, 1f)]
    public void The_safe_area_sets_the_anchors(float x, float y, float w, float h, bool conformX, bool conformY,
        float minX, float minY, float maxX, float maxY)
    {
        Window.SafeAreaOverride = new Rect(x, y, w, h);
        var go = new GameObject("Panel", Canvas.Transform);
        // The object stays inactive while it is set up, so both conform flags are in place when
        // activation applies the area. The anchors are read without stepping a frame.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var fit = go.AddComponent<SafeArea>();
        fit.ConformX = conformX;
        fit.ConformY = conformY;
        go.SetActive(true);
        var rt = go.GetComponent<RectTransform>()!;
        Assert.Equal(minX, rt.AnchorMin.X, 4);
        Assert.Equal(minY, rt.AnchorMin.Y, 4);
        Assert.Equal(maxX, rt.AnchorMax.X, 4);
        Assert.Equal(maxY, rt.AnchorMax.Y, 4);
        // The full rectangle is remembered even when one or both axes ignore it.
        Assert.Equal(new Rect(x, y, w, h), fit.LastSafeArea);
    }

    [Fact]
    public void The_safe_area_follows_a_change_on_the_next_frame()
    {
        var rt = UiBuilder.Stretch("Panel", Canvas.Transform);
        rt.GameObject.AddComponent<SafeArea>();
        Assert.Equal(Vector2.Zero, rt.AnchorMin);
        Assert.Equal(Vector2.One, rt.AnchorMax);
        // Set after the component has already applied the whole window, so one frame must notice
        // the change: 96 / 960 = 0.1 and (96 + 768) / 960 = 0.9.
        Window.SafeAreaOverride = new Rect(0f, 96f, 540f, 768f);
        Step();
        Assert.Equal(0.1f, rt.AnchorMin.Y, 4);
        Assert.Equal(0.9f, rt.AnchorMax.Y, 4);
    }

    [Fact]
    public void A_safe_area_without_a_rect_says_so_and_removes_its_object()
    {
        var go = new GameObject("Not UI");
        go.AddComponent<SafeArea>();
        Assert.Contains("Cannot apply safe area - no RectTransform found on Not UI", Log.At(LogLevel.Error));
        // The error is logged at once, while the removal is checked after a frame. The failure
        // count stays zero because the problem is reported and not thrown.
        Step();
        Assert.True(go.IsDestroyed);
        Assert.Equal(0, Host.FailureCount);
    }

    [Fact]
    public void Press_feedback_sinks_pops_and_clicks_only_while_interactable()
    {
        var button = UiBuilder.Button("OK", Canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(300f, 120f), "OK");
        var visual = button.GameObject.AddComponent<ButtonsVisual>();
        Step();
        // The frame just stepped already belongs to the pop, so it is taken off to hit the peak at
        // 0.15 s.
        StepSeconds(0.15f - Dt);
        Assert.Equal(1.2f, button.Transform.LocalScale.X, 3); // the pop that starts on its first frame
        StepSeconds(0.5f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);

        Down(CenterOf(button));
        StepSeconds(0.2f - Dt);
        Assert.Equal(0.8f, button.Transform.LocalScale.X, 3);
        Up(CenterOf(button));
        StepSeconds(0.45f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        Assert.Equal(1, Clicks);

        // While disabled, the same press must leave the scale at 1 and the click count at the one
        // from before.
        visual.SetInteractable(false);
        Down(CenterOf(button));
        StepSeconds(0.2f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        Up(CenterOf(button));
        Assert.Equal(1, Clicks);

        var quiet = UiBuilder.Button("Quiet", Canvas.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 300f), new Vector2(300f, 120f), "Quiet");
        // Set before the first frame, since the opening pop starts there.
        quiet.GameObject.AddComponent<ButtonsVisual>().dontPopAtStart = true;
        Step();
        Assert.Equal(Vector3.One, quiet.Transform.LocalScale);
    }
}
