using System.Numerics;
using CartonCafe.Engine;
using CartonCafe.Engine.Tests.UI;

namespace CartonCafe.Engine.Tests.Animation;

public sealed class SkeletonGraphicTests : UiFixture
{
    private static readonly Color Red = new(1, 0, 0);

    /// <summary>A 20 × 20 red square on part "box", which clip "slide" moves 100 units right and fades out over 1 s.</summary>
    private SkeletonGraphic Make()
    {
        var canvas = UiBuilder.Canvas("ui", 0);
        var go = new GameObject("picture", canvas.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200, 200);
        var graphic = go.AddComponent<SkeletonGraphic>();
        var s = new Skeleton();
        s.Root.Add("box", Vector2.Zero, new Vector2(20, 20), (p, _) => p.FillRect(p.Rect, p.Apply(Red)));
        s.AddClip("slide", c => c.Move("box", 0f, Vector2.Zero).Move("box", 1f, new Vector2(100, 0)).Fade("box", 0f, 1f).Fade("box", 1f, 0f));
        graphic.Skeleton = s;
        return graphic;
    }

    private Vector2 DrawnCentre(out float alpha)
    {
        Host.Render();
        var verts = Recorder.TriangleCalls.SelectMany(t => t.Vertices).ToArray();
        Assert.NotEmpty(verts);
        alpha = verts[0].Color.A;
        return new Vector2(verts.Average(v => v.Position.X), verts.Average(v => v.Position.Y));
    }

    [Fact]
    public void The_picture_plays_on_the_hosts_frame_time_and_draws_each_part_where_the_clip_has_it()
    {
        var g = Make();
        Step();
        var scale = g.GetComponentInParent<Canvas>()!.ScaleFactor;
        g.Play("slide");
        var start = DrawnCentre(out var a0);
        Assert.Equal(1f, a0, 3);
        Step(30);   // half a second of 1/60 s frames
        Assert.Equal(0.5f, g.Player!.Time, 3);
        var mid = DrawnCentre(out var a1);
        Assert.Equal(50f * scale, mid.X - start.X, 1);
        Assert.Equal(0f, mid.Y - start.Y, 1);
        Assert.Equal(0.5f, a1, 2);
        Step(40);
        Assert.False(g.Player.IsPlaying);
        Host.Render();
        Assert.Empty(Recorder.TriangleCalls);   // faded out: nothing is drawn
    }

    [Fact]
    public void Paused_game_time_holds_the_picture_unless_it_plays_on_unscaled_time()
    {
        var g = Make();
        g.Play("slide");
        Host.Time.TimeScale = 0f;
        Step(30);
        Assert.Equal(0f, g.Player!.Time);
        g.UnscaledTime = true;
        Step(30);
        Assert.Equal(0.5f, g.Player.Time, 3);
    }
}
