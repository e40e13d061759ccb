/*
 * Checks a component that draws a part of the UI into a layer once and then shows that picture
 * until something in it changes. The constructor builds a panel holding a badge and a count, with
 * one plain image before and one after it, and puts the CachedGroup on the panel. Tests change the
 * scene or the recorder's abilities, call Frame to render, and read the recorded calls. A
 * LayerBegin among them means the picture was drawn anew, and a LayerShow without one means it was
 * reused. Host and Recorder come from the UiFixture base.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.UI;

public sealed class CachedGroupTests : UiFixture
{
    private static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1);

    private readonly Image _before, _panel, _badge, _after;
    private readonly Text _count;
    private readonly CachedGroup _group;

    /// <summary>
    /// The test framework makes a new instance for each test, so changes to this scene do not carry
    /// over. Layers are switched on here because most tests need them. The first and last images
    /// are siblings of the panel and so lie outside the group, while badge and count are its
    /// descendants.
    /// </summary>
    public CachedGroupTests()
    {
        Recorder.Layers = true;
        var ui = UiBuilder.Canvas("ui", 0);
        _before = UiBuilder.Image("before", ui.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 400), new Vector2(100), Blue);
        _panel = UiBuilder.Image("panel", ui.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(400, 200), Red, 20f);
        _badge = UiBuilder.Image("badge", _panel.Transform, Anchors.Center, Anchors.Center, new Vector2(100, 0), new Vector2(80), Green, 40f);
        _count = UiBuilder.Text("count", _badge.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(80), "3", 40f, Color.White);
        _after = UiBuilder.Image("after", ui.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -400), new Vector2(100), Blue);
        _group = _panel.GameObject.AddComponent<CachedGroup>();
    }

    /// <summary>
    /// Renders without stepping time. The calls are copied into a new list so that one frame's
    /// result can be kept while later frames are rendered.
    /// </summary>
    private List<RecordingRenderer.Call> Frame()
    {
        Host.Render();
        return Recorder.Calls.ToList();
    }

    private static bool DrawsAnew(List<RecordingRenderer.Call> calls) => calls.OfType<RecordingRenderer.LayerBegin>().Any();

    [Fact]
    public void The_group_is_drawn_into_its_picture_once_then_shown_from_it_in_its_place()
    {
        var first = Frame();
        // The shape before, the group into its layer, the picture shown, the shape after.
        Assert.IsType<RecordingRenderer.Triangles>(first[0]);
        var begin = first.FindIndex(c => c is RecordingRenderer.LayerBegin);
        var end = first.FindIndex(c => c is RecordingRenderer.LayerEnd);
        var show = first.FindIndex(c => c is RecordingRenderer.LayerShow);
        // Fixes the whole order: something is drawn before the layer begins, the layer is closed
        // before it is shown, and exactly one call follows the showing, so the picture keeps the
        // group's place between its siblings.
        Assert.True(0 < begin && begin < end && end < show && show == first.Count - 2, string.Join(", ", first));
        Assert.Contains(first.Skip(begin).Take(end - begin), c => c is RecordingRenderer.TextCall { Text: "3" });
        Assert.IsType<RecordingRenderer.Triangles>(first[^1]);

        // The picture covers everything the group drew: the panel is 200 x 100 px about the middle of the screen.
        var rect = ((RecordingRenderer.LayerShow)first[show]).Rect;
        // Gathers each triangle vertex recorded while the layer was open, badge included, to
        // compare with the rectangle the picture is shown in.
        var drawn = first.Skip(begin).Take(end - begin).OfType<RecordingRenderer.Triangles>().SelectMany(t => t.Vertices).Select(v => v.Position).ToList();
        Assert.All(drawn, p => Assert.True(rect.Contains(p)));
        // Allows at most 4 px beyond the panel in each direction. Without this limit a layer as
        // large as the screen would also pass the containment check.
        Assert.True(rect.Width <= 204 && rect.Height <= 104, $"{rect}");

        for (var i = 0; i < 3; i++)
        {
            // A reused frame is just three calls: the shape before, the picture, the shape after.
            // The rectangle must stay the same or the picture would shift.
            var again = Frame();
            Assert.Equal(3, again.Count);
            Assert.IsType<RecordingRenderer.LayerShow>(again[1]);
            Assert.Equal(rect, ((RecordingRenderer.LayerShow)again[1]).Rect);
        }
        Assert.Equal(1, _group.PictureDraws);
        Assert.True(_group.LastFrameFromPicture);
    }

    [Fact]
    public void Any_change_to_what_the_group_draws_draws_the_picture_anew_once()
    {
        // The changes run in this order on one scene and pile up. The badge has to be hidden
        // before it can be shown, as each entry must really alter the drawing when its turn comes.
        var changes = new (string What, Action Change)[]
        {
            ("a count", () => _count.Value = "4"),
            ("a colour", () => _badge.Color = Blue),
            ("a move", () => _badge.RectTransform.AnchoredPosition = new Vector2(-100, 0)),
            ("a scale", () => _panel.Transform.LocalScale = new Vector3(1.1f)),
            ("a part hidden", () => _badge.GameObject.SetActive(false)),
            ("a part shown", () => _badge.GameObject.SetActive(true)),
            ("a group fade", () => _panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f),
            ("a new screen size", () => Recorder.ScreenSize = (600, 960)),
        };
        // Makes the first picture, so that each later redraw can be put down to the change just
        // made.
        Frame();
        var draws = _group.PictureDraws;
        foreach (var (what, change) in changes)
        {
            change();
            // Two frames per change: the first must redraw, the second must not. A group that
            // never settled would pass the first check but fail the second.
            Assert.True(DrawsAnew(Frame()), $"{what} was not drawn");
            Assert.False(DrawsAnew(Frame()), $"after {what} the picture is drawn every frame");
            Assert.Equal(++draws, _group.PictureDraws);
        }
        // Things outside the group leave its picture alone.
        _before.Color = Green;
        // The image outside was recoloured, so a frame is drawn differently, yet the group's own
        // picture is still valid.
        Assert.False(DrawsAnew(Frame()));
    }

    [Fact]
    public void A_picture_whose_texture_was_repainted_is_drawn_anew()
    {
        var texture = new Texture(4, 4);
        _badge.Sprite = new Sprite(texture, new Rect(0, 0, 4, 4));
        Frame();
        Assert.False(DrawsAnew(Frame()));
        texture.SetPixel(0, 0, Red);
        // The badge keeps the same sprite, texture object and colour, so only the texture's
        // contents and its Version tell that the picture is out of date.
        texture.Version++;
        Assert.True(DrawsAnew(Frame()));
        Assert.False(DrawsAnew(Frame()));
    }

    [Fact]
    public void Without_layers_or_with_a_clip_the_group_is_drawn_straight()
    {
        Recorder.Layers = false;
        var plain = Frame();
        Assert.DoesNotContain(plain, c => c is RecordingRenderer.LayerBegin or RecordingRenderer.LayerShow);
        Assert.Contains(plain, c => c is RecordingRenderer.TextCall { Text: "3" });

        // Making the picture fails: the drawing is the same as without layers.
        Recorder.Layers = true;
        Recorder.LayersFail = true;
        // With layers offered but failing, the result must match the drawing without layers vertex
        // for vertex, so a failed picture costs nothing visible.
        Assert.Equal(Describe(plain), Describe(Frame()));

        // A clip inside the group: drawn straight every frame, clip and all.
        Recorder.LayersFail = false;
        _badge.GameObject.AddComponent<RectMask>();
        // The second frame matters as well: the group must go on drawing straight and not switch
        // to a picture once it has settled.
        for (var i = 0; i < 2; i++)
        {
            var clipped = Frame();
            Assert.DoesNotContain(clipped, c => c is RecordingRenderer.LayerBegin or RecordingRenderer.LayerShow);
            Assert.Contains(clipped, c => c is RecordingRenderer.Clip);
            Assert.Contains(clipped, c => c is RecordingRenderer.TextCall { Text: "3" });
        }
    }

    /// <summary>What was drawn, vertex by vertex and text by text, whatever the batches.</summary>
    private static List<string> Describe(List<RecordingRenderer.Call> calls) =>
        calls.SelectMany(c => c is RecordingRenderer.Triangles t ? t.Vertices.Select(v => $"{v.Position} {v.Color} {v.Uv}") : new[] { c.ToString()! }).ToList();

    [Fact]
    public void A_hidden_group_draws_nothing_and_lets_its_picture_go()
    {
        Frame();
        // The release is looked for before the next render, so hiding the group must free its
        // layer at once. With the picture gone, showing the group again has to draw a new one.
        _panel.GameObject.SetActive(false);
        Assert.Contains(Recorder.Calls, c => c is RecordingRenderer.LayerRelease);
        var hidden = Frame();
        Assert.DoesNotContain(hidden, c => c is RecordingRenderer.LayerShow or RecordingRenderer.LayerBegin or RecordingRenderer.TextCall);
        _panel.GameObject.SetActive(true);
        Assert.True(DrawsAnew(Frame()));
    }
}
