using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Play;

/// <summary>The level's picture in windows of every shape: the board and the offer row whole, clear of the level screen's bar, and large.</summary>
public sealed class FramingTests
{
    /// <summary>Windows from tall phones through tablets and squares to wide desktops, and a resize between them.</summary>
    public static TheoryData<int, int, bool> Windows => new()
    {
        { 540, 960, true },    // 9:16, the default window
        { 1080, 1920, true },
        { 720, 1560, true },   // 9:19.5
        { 768, 1024, true },   // 3:4
        { 600, 900, true },    // 2:3
        { 400, 1000, false },  // narrower than any phone: the phone camera would cut the board's sides off
        { 800, 800, false },
        { 1024, 768, false },
        { 960, 540, false },
        { 1280, 720, false },
        { 1920, 1080, false },
        { 1600, 500, false },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Everything_on_the_table_is_seen_whole_in_the_part_the_bar_leaves_free(int width, int height, bool phoneCamera)
    {
        using var f = new LevelFixture(70, seed: 3, window: new HeadlessWindow(width, height));

        // The phone camera frames the way the screen-ratio formula has it, roomier on some shapes; a fitted one fills the free part.
        AssertFramed(f, width, height, phoneCamera ? 0.6f : 0.85f);
        var expected = new CameraShot(BoardCamera.Position, GameUtils.GetCameraFOV(width / (float)height), false);
        if (phoneCamera)
        {
            // The phone camera exactly: the play distance and the field of view of the screen-ratio formula.
            Assert.Equal(expected.Position, f.Camera.Transform.Position);
            Assert.Equal(expected.FieldOfView, f.Camera.FieldOfView);
        }
        else Assert.True(f.Scene.camera.GetComponent<CameraFit>()!.Shot.Fitted);
        Assert.Equal(width / (float)height >= UIGamePlay.SIDE_LAYOUT_ASPECT ? UIGamePlay.BarLayout.Side : UIGamePlay.BarLayout.Top, f.Screen.Layout);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void A_resized_window_is_framed_again_and_back_in_portrait_the_phone_camera_returns()
    {
        var window = new HeadlessWindow(540, 960);
        using var f = new LevelFixture(12, seed: 2, window: window);
        var phone = (f.Camera.Transform.Position, f.Camera.FieldOfView);

        foreach (var (w, h) in new[] { (960, 540), (1600, 500), (400, 1000), (540, 960) })
        {
            window.Width = w;
            window.Height = h;
            // The bar is laid out at the end of the frame that sees the new size, the camera framed for it on the next.
            f.Step(2);
            AssertFramed(f, w, h, 0.6f);
        }
        Assert.Equal(phone, (f.Camera.Transform.Position, f.Camera.FieldOfView));
        Assert.Equal(UIGamePlay.BarLayout.Top, f.Screen.Layout);
    }

    [Fact]
    public void In_a_wide_window_a_piece_is_still_dragged_onto_the_cell_under_the_pointer()
    {
        using var f = new LevelFixture(1, new Dictionary<int, string> { [1] = PlacementTests.PlainLevel }, window: new HeadlessWindow(1280, 720));
        var piece = f.Deal(2, GrabType.Single, "PPM...");

        f.Drag(2, 4);
        f.StepSeconds(0.3f);

        Assert.Same(piece.Trays[0].tray, f.Cell(4).tray);
        Assert.Equal("PPM...", f.At(4));
        Assert.True(f.Offer.checkSpawns[2]);
    }

    /// <summary>
    /// Every mesh of the board, what stands on it and the waiting pieces falls inside the part of the window that the
    /// bar leaves free, and the board with the row fills at least <paramref name="fillAtLeast"/> of that part along its
    /// width or its height.
    /// </summary>
    private static void AssertFramed(LevelFixture f, int width, int height, float fillAtLeast)
    {
        var free = f.Screen.BoardArea;
        var bar = f.Screen.topBar.RectTransform.ScreenRect;
        Assert.True(free.Width > 0 && free.Height > 0, $"no free part in {width}x{height}");
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var renderer in GameObject.FindObjectsOfType<MeshRenderer>())
        {
            if (renderer.Mesh is not { Vertices.Length: > 0 } mesh || !renderer.Visible) continue;
            if (renderer.GameObject.Name == "Wood") continue; // the table top reaches past any window
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in mesh.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            var world = renderer.Transform.LocalToWorld;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
                var s = f.Camera.WorldToScreenPoint(Vector3.Transform(local, world));
                var p = new Vector2(s.X, s.Y);
                var where = $"{renderer.GameObject.Name} under {renderer.Transform.Parent?.GameObject.Name} at {p} in {width}x{height}";
                Assert.True(p.X >= free.X - 0.5f && p.X <= free.XMax + 0.5f && p.Y >= free.Y - 0.5f && p.Y <= free.YMax + 0.5f,
                    $"{where} is outside the free part {free}");
                Assert.False(bar.Contains(p), $"{where} is under the bar {bar}");
                lo = Vector2.Min(lo, p);
                hi = Vector2.Max(hi, p);
            }
        }
        var fill = MathF.Max((hi.X - lo.X) / free.Width, (hi.Y - lo.Y) / free.Height);
        Assert.True(fill >= fillAtLeast, $"the table fills only {fill:P0} of the free part in {width}x{height}");
    }
}
