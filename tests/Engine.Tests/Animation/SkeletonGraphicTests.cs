/*
 * Checks what a SkeletonGraphic on a UI canvas puts on the screen. Make builds one with a single
 * red box and a clip that moves and fades it; Step runs the host's frames, which drive the player,
 * and Host.Render then draws. Recorder holds the triangles and texts of the latest render, so a
 * test has to render again after each change before it reads them.
 */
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
        // The drawer passes its colour through p.Apply, which is what brings the part's fade into
        // the vertices; the alpha checks rest on it.
        s.Root.Add("box", Vector2.Zero, new Vector2(20, 20), (p, _) => p.FillRect(p.Rect, p.Apply(Red)));
        s.AddClip("slide", c => c.Move("box", 0f, Vector2.Zero).Move("box", 1f, new Vector2(100, 0)).Fade("box", 0f, 1f).Fade("box", 1f, 0f));
        graphic.Skeleton = s;
        return graphic;
    }

    /// <summary>
    /// Renders and returns the mean of all vertex positions, which is the middle of the box because
    /// its vertices lie evenly about it. The alpha is read from the first vertex, as the fill has
    /// one colour. It fails if nothing was drawn, so a fully faded box has to be checked another
    /// way.
    /// </summary>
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
        // The part's box is centred on its origin, which starts at the element's pivot.
        var pivot = g.RectTransform.LocalToScreen(Vector2.Zero);
        Assert.Equal(pivot.X, start.X, 1);
        Assert.Equal(pivot.Y, start.Y, 1);
        Step(30);   // half a second of 1/60 s frames
        Assert.Equal(0.5f, g.Player!.Time, 3);
        var mid = DrawnCentre(out var a1);
        // Half way along a linear slide of 100 canvas units is 50, and ScaleFactor turns that into
        // screen units.
        Assert.Equal(50f * scale, mid.X - start.X, 1);
        Assert.Equal(0f, mid.Y - start.Y, 1);
        Assert.Equal(0.5f, a1, 2);
        // 70 frames in all, about 1.17 s, which is past the clip's 1 s end.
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
        // With a scale of zero the frames still run but carry no game time.
        Host.Time.TimeScale = 0f;
        Step(30);
        Assert.Equal(0f, g.Player!.Time);
        // Switched while the clip is playing. The held frames are not made up for, so the next 30
        // start from 0 and reach 0.5 s.
        g.UnscaledTime = true;
        Step(30);
        Assert.Equal(0.5f, g.Player.Time, 3);
    }
    [Fact]
    public void A_hidden_part_is_not_drawn_nor_are_its_children()
    {
        var g = Make();
        var box = g.Skeleton!["box"];
        box.Add("child", Vector2.Zero, new Vector2(10, 10), (p, _) => p.FillRect(p.Rect, p.Apply(Red)));
        g.Play("slide");
        Host.Render();
        // A filled rectangle is two triangles, six vertices, so two parts give 12.
        Assert.Equal(2, Recorder.TriangleCalls.SelectMany(t => t.Vertices).Count() / 6);
        // Only the parent is hidden; the child's own setting is left alone, and it must vanish
        // with it.
        box.Visible = false;
        Host.Render();
        Assert.Empty(Recorder.TriangleCalls);
    }
    [Fact]
    public void The_ready_made_drawers_paint_a_picture_a_box_and_a_text_with_the_parts_colour()
    {
        var canvas = UiBuilder.Canvas("ui", 0);
        var go = new GameObject("picture", canvas.Transform);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
        var graphic = go.AddComponent<SkeletonGraphic>();
        // Twice as wide as high, and also the mark by which the picture's triangles are found
        // among the others.
        var texture = TextureBuilder.Solid(4, 2, Color.White);
        var s = new Skeleton();
        s.Root.Add("picture", Vector2.Zero, new Vector2(100, 100), PartDrawers.Sprite(new Sprite(texture)));
        s.Root.Add("box", Vector2.Zero, new Vector2(40, 40), PartDrawers.Box(Red, 8f));
        s.Root.Add("label", Vector2.Zero, new Vector2(60, 40), PartDrawers.Text("Open me!", 30f, Color.White));
        // Set on the root alone, so the alpha of 0.5 seen below in picture, box and text must have
        // come down the tree and through each drawer.
        s.Root.Rest = s.Root.Rest with { Color = new Color(1, 1, 1, 0.5f) };
        graphic.Skeleton = s;
        Host.Render();
        var pictured = Recorder.TriangleCalls.Single(t => t.Texture == texture).Vertices;
        // A 2:1 picture in a square box keeps its shape: twice as wide as high on screen.
        var w = pictured.Max(v => v.Position.X) - pictured.Min(v => v.Position.X);
        var h = pictured.Max(v => v.Position.Y) - pictured.Min(v => v.Position.Y);
        Assert.Equal(2f, w / h, 2);
        Assert.All(pictured, v => Assert.Equal(0.5f, v.Color.A, 3));
        Assert.Contains(Recorder.TriangleCalls, t => t.Texture is null && t.Vertices.All(v => v.Color == Red.WithAlpha(0.5f)));
        // Texts are recorded apart from the triangles, so the label is the only entry here.
        var text = Recorder.Texts.Single();
        Assert.Equal("Open me!", text.Text);
        Assert.Equal(0.5f, text.Color.A, 3);
        // Longer than its box: shrunk to fit it.
        Assert.True(text.Size < 30f * canvas.ScaleFactor);
    }
}
