/*
 * Checks that UI tweens reach their exact targets, stop when their element is destroyed, and slide
 * a stretched page without resizing it. Each test has its own host and starts tweens, steps frames
 * past their duration and reads the results.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.UI;

public sealed class UiTweenTests : IDisposable
{
    private readonly EngineHost _host = new(new HostOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Fades_moves_and_counts_reach_their_end_and_die_with_the_element()
    {
        var canvas = UiBuilder.Canvas("c");
        var img = UiBuilder.Image("i", canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(100), Color.White);
        var group = img.GameObject.AddComponent<CanvasGroup>();
        var label = UiBuilder.Text("t", canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(100), "0", 40, Color.Black);
        group.TweenFade(0f, 0.5f);
        img.RectTransform.TweenAnchorPos(new Vector2(10, 20), 0.5f);
        label.TweenCount(100, 120, 0.2f);
        _host.StepFrames(10);
        // This compares strings, which works because both bounds and the values between them have
        // three digits.
        Assert.InRange(label.Value, "100", "120");
        // Together with the ten frames before, enough to outlast the half-second tweens.
        _host.StepFrames(25);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.Equal(new Vector2(10, 20), img.RectTransform.AnchoredPosition);
        Assert.Equal("120", label.Value);

        var t = img.TweenColor(Color.Red, 1f);
        // The tween has a full second to run, so after two frames only the destruction can have
        // ended it.
        GameObject.Destroy(img.GameObject);
        _host.StepFrames(2);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Offset_slide_keeps_the_page_width()
    {
        var canvas = UiBuilder.Canvas("c");
        var page = UiBuilder.Stretch("page", canvas.Transform);
        var width = page.OffsetMax.X - page.OffsetMin.X;
        page.TweenOffsetX(-1080f, 0.3f);
        _host.StepFrames(30);
        Assert.Equal(-1080f, page.OffsetMin.X, 2);
        // Both offsets must move by the same amount; shifting only the left one would stretch the
        // page.
        Assert.Equal(width, page.OffsetMax.X - page.OffsetMin.X, 2);
    }
}
