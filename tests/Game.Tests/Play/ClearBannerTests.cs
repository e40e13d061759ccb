/*
 * Plays the stage and level clear banners without a window on screen and checks their movement,
 * titles, callbacks and lengths. The constructor gives a test its own host and canvas; the test
 * then creates a banner, calls Play with a counting callback, steps time in fixed frames and reads
 * the banner's state back. Drawn titles are checked through a recording renderer, which must be
 * given a Render call before its texts mean anything. The preview test builds a second host of its
 * own, because it loads whole scenes instead of using the canvas.
 */
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Play;

/// <summary>The two clear banners on a canvas of their own, stepped in frames of 1/60 s.</summary>
public sealed class ClearBannerTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly TextRecorder _recorder = new();
    private readonly EngineHost _host;
    private readonly Canvas _canvas;

    public ClearBannerTests()
    {
        // The recorder comes from a field initializer, so it already exists when it is handed to
        // the host here.
        _host = new EngineHost(new HostOptions { Seed = 1, Window = new HeadlessWindow(540, 960), Renderer = _recorder });
        _canvas = UiBuilder.Canvas("Level Screen");
    }

    public void Dispose() => _host.Dispose();

    private void StepSeconds(float seconds) => _host.StepSeconds(seconds, Dt);

    public static TheoryData<ClearBannerKind, string> Kinds => new()
    {
        { ClearBannerKind.Stage, "Stage Clear!" },
        { ClearBannerKind.Level, "Level Complete!" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_banner_slides_in_unrolls_shows_its_title_and_ends_once_then_hides(ClearBannerKind kind, string title)
    {
        // The last argument is the banner's height on the canvas; it must still be 150 after the
        // slide, which moves X alone.
        var banner = UIClearBanner.Create(_canvas.Transform, kind, 150f);
        _host.Step(Dt);
        Assert.False(banner.GameObject.ActiveSelf);
        var ends = 0;
        banner.Play(() => ends++);
        var band = banner.skeleton.Skeleton!["band"];
        Assert.True(banner.GameObject.ActiveSelf);
        Assert.Equal(UIClearBanner.START_X, banner.rect.AnchoredPosition.X);
        Assert.True(band.Pose.Scale.X < 0.1f, "the ribbon starts rolled up");

        // One frame more than the slide, so rounding the time to whole frames cannot leave the
        // banner just short of its end.
        StepSeconds(UIClearBanner.SLIDE_DURATION + Dt);
        Assert.Equal(UIClearBanner.END_X, banner.rect.AnchoredPosition.X, 2);
        Assert.Equal(150f, banner.rect.AnchoredPosition.Y);

        // The slide is already behind, so it is subtracted: this lands about 0.4 s after the
        // unroll time, counted from Play.
        StepSeconds(ClearBannerPicture.UNROLL_TIME + 0.4f - UIClearBanner.SLIDE_DURATION);
        Assert.Equal(1f, band.Pose.Scale.X, 3);   // unrolled, and it stays so
        // Stepping alone records no text; the title reaches the recorder when a frame is drawn.
        _host.Render();
        Assert.Contains(title, _recorder.Texts);
        Assert.True(banner.IsPlaying);
        Assert.Equal(0, ends);

        // A full duration on top of the time already played is certain to pass the end, and the
        // extra 2 s below would reveal a second callback.
        StepSeconds(ClearBannerPicture.Duration(kind));
        Assert.Equal(1, ends);
        Assert.False(banner.IsPlaying);
        Assert.False(banner.GameObject.ActiveSelf);
        StepSeconds(2f);
        Assert.Equal(1, ends);
        // A fresh frame clears the recorded texts; without it the list would still hold the title
        // from the earlier render.
        _host.Render();
        Assert.DoesNotContain(title, _recorder.Texts);
    }

    [Fact]
    public void The_stars_burst_once_per_play_and_a_replay_starts_over_with_only_the_newest_callback()
    {
        var banner = UIClearBanner.Create(_canvas.Transform, ClearBannerKind.Level);
        var bursts = 0;
        // Subscribed once, before the first Play. The count can reach 2 only if the replay raises
        // the event on this same player.
        banner.skeleton.Player!.EventFired += (_, e) => { if (e == ClearBannerPicture.BURST_EVENT) bursts++; };
        var first = 0; var second = 0;
        banner.Play(() => first++);
        // One second is after the burst but before the banner ends, so the replay below interrupts
        // a running play whose callback is still pending.
        StepSeconds(1f);
        Assert.Equal(1, bursts);
        banner.Play(() => second++);
        Assert.Equal(UIClearBanner.START_X, banner.rect.AnchoredPosition.X);
        StepSeconds(ClearBannerPicture.LEVEL_DURATION + 0.1f);
        Assert.Equal(2, bursts);
        // The interrupted play's callback is dropped, not run early or late: first stays 0.
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void A_banner_played_under_a_hidden_screen_still_tells_its_end_once_on_time()
    {
        var banner = UIClearBanner.Create(_canvas.Transform, ClearBannerKind.Stage);
        // Hidden before Play, so the banner is inactive in the hierarchy for its whole run and its
        // end cannot depend on being visible.
        _canvas.GameObject.SetActive(false);
        var ends = 0;
        banner.Play(() => ends++);
        // Stops 0.1 s before the end; the next 0.2 s carry it 0.1 s past, which pins the callback
        // to the right moment.
        StepSeconds(banner.Duration - 0.1f);
        Assert.Equal(0, ends);
        StepSeconds(0.2f);
        Assert.Equal(1, ends);
        // Showing the screen again must neither resume the finished banner nor report its end a
        // second time.
        _canvas.GameObject.SetActive(true);
        StepSeconds(3f);
        Assert.Equal(1, ends);
        Assert.False(banner.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_level_banner_shows_three_big_stars_and_lasts_longer_than_a_stage_banner()
    {
        var level = UIClearBanner.Create(_canvas.Transform, ClearBannerKind.Level);
        var stage = UIClearBanner.Create(_canvas.Transform, ClearBannerKind.Stage);
        // Stars are recognised by part name, and the space after "star" belongs to the prefix.
        Assert.Equal(3, level.skeleton.Skeleton!.Parts.Count(p => p.Name.StartsWith("star ", StringComparison.Ordinal)));
        Assert.DoesNotContain(stage.skeleton.Skeleton!.Parts, p => p.Name.StartsWith("star ", StringComparison.Ordinal));
        // The end sequence opens the win dialog 2.8 s after the banner starts: the banner is gone by then.
        Assert.InRange(level.Duration, stage.Duration + 0.1f, 2.8f);
        // A stage's banner is over before the next stage's objectives come, 1.5 s after it.
        Assert.InRange(stage.Duration, 1f, 1.7f);
    }

    [Fact]
    public void The_banner_preview_is_catalogued_and_plays_each_banner_in_turn_over_the_level()
    {
        using var host = new EngineHost(new HostOptions { Seed = 1 });
        Assert.Contains(BannerPreviewScene.Name, SceneCatalog.Names);
        SceneCatalog.RegisterAll(host);
        host.Scenes.LoadScene(BannerPreviewScene.Name);
        host.StepFrames(2);
        // Finds the banner even after it has ended and gone inactive, as the last use needs;
        // Single also fails if a kind is missing or present twice.
        UIClearBanner Banner(ClearBannerKind kind) =>
            GameObject.FindObjectsOfType<UIClearBanner>(true).Single(b => b.kind == kind);
        host.StepSeconds(BannerPreviewDriver.STAGE_AT + 0.2f);
        Assert.True(Banner(ClearBannerKind.Stage).IsPlaying);
        Assert.False(Banner(ClearBannerKind.Level).IsPlaying);
        // Steps by the difference of the two start times, so the clock is again 0.2 s past a
        // start, this time the level banner's.
        host.StepSeconds(BannerPreviewDriver.LEVEL_AT - BannerPreviewDriver.STAGE_AT);
        Assert.True(Banner(ClearBannerKind.Level).IsPlaying);
        Assert.False(Banner(ClearBannerKind.Stage).GameObject.ActiveSelf);
        host.Scenes.LoadScene(BlockerPreviewScene.Name);
        host.StepFrames(1);
        // The frame-time cap belongs to the host, not the scene, so a preview that changed it and
        // left it changed would fail here after the switch.
        Assert.Equal(1f / 3f, host.Time.MaximumDeltaTime);
        Assert.Equal(0, host.FailureCount);
    }

    /// <summary>Draws nothing; keeps the texts of the last frame.</summary>
    private sealed class TextRecorder : IRenderer
    {
        public readonly List<string> Texts = new();
        public void BeginFrame(Color clear) => Texts.Clear();
        public void Begin3D(in CameraView camera, in LightSetup light) { }
        public void DrawMesh(Mesh mesh, in Matrix4x4 world, Color color, Texture? texture = null, bool unlit = false) { }
        public void DrawBlobShadow(Vector3 center, float radiusX, float radiusZ, float opacity) { }
        public void End3D() { }
        public void DrawTriangles2D(ReadOnlySpan<Vertex2D> vertices, Texture? texture) { }
        public void DrawText2D(Font font, string text, Vector2 topLeft, float size, float spacing, float rotationDegrees, Color color)
        {
            // Text at half opacity or less is not counted as shown, so a title that is nearly
            // faded out does not match.
            if (color.A > 0.5f) Texts.Add(text);
        }
        /// <summary>
        /// A fixed estimate replaces real font metrics: 12 characters at size 40 without regard to
        /// spacing measure 12 * 40 * 0.55 = 264 wide and 40 high.
        /// </summary>
        public Vector2 MeasureText(Font font, string text, float size, float spacing) => new(text.Length * size * 0.55f, size);
        public void PushClip(Rect screenRect) { }
        public void PopClip() { }
        public void EndFrame() { }
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }
}
