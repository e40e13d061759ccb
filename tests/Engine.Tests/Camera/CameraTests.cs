/*
 * Checks the camera's two conversions, screen point to ray and world point to screen point,
 * against each other and against independent geometry. Build makes a host with a headless window
 * of a given size plus one camera, and Setups supplies the window sizes, fields of view and
 * rotations shared by three theories. The remaining tests use poses simple enough to work out the
 * expected angles, depth signs or positions by hand. Each test disposes the host it was given.
 */
using System.Numerics;

namespace CartonCafe.Engine.Tests.Cameras;

using CartonCafe.Engine;

public sealed class CameraTests
{
    /// <summary>
    /// Hands the host back with the camera because the caller owns it: every test keeps it in a
    /// using variable so that it is disposed when the test ends. The window size matters, as pixel
    /// coordinates and the aspect ratio come from it.
    /// </summary>
    private static (EngineHost Host, Camera Camera) Build(int width, int height, float fov, Vector3 position, Vector3 euler)
    {
        var host = new EngineHost(new HostOptions { Seed = 1, Window = new HeadlessWindow(width, height) });
        var go = new GameObject("camera");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return (host, cam);
    }

    /// <summary>
    /// Crosses 2 window shapes, 3 fields of view and 4 rotations into 24 cases. Portrait and
    /// landscape are both present, so swapping width and height anywhere would show, and the last
    /// rotation adds roll to pitch and yaw.
    /// </summary>
    public static TheoryData<int, int, float, Vector3> Setups()
    {
        var data = new TheoryData<int, int, float, Vector3>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
        foreach (var fov in new[] { 30f, 60f, 90f })
        foreach (var euler in new[] { Vector3.Zero, new Vector3(55, 0, 0), new Vector3(35, 210, 0), new Vector3(-20, 75, 15) })
            data.Add(w, h, fov, euler);
        return data;
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void The_ray_through_the_screen_centre_is_the_camera_forward(int w, int h, float fov, Vector3 euler)
    {
        var (host, cam) = Build(w, h, fov, new Vector3(1, 8, -6), euler);
        using var _ = host;
        var ray = cam.ScreenPointToRay(new Vector2(w / 2f, h / 2f));
        AssertNear(cam.Transform.Forward, ray.Direction);
        AssertNear(cam.Transform.Position, ray.Origin);
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void A_point_on_the_ray_of_a_screen_point_projects_back_to_that_point(int w, int h, float fov, Vector3 euler)
    {
        var (host, cam) = Build(w, h, fov, new Vector3(1, 8, -6), euler);
        using var _ = host;
        // The four corners are where an error in field of view or aspect is largest; the point at
        // a quarter of the width and 0.8 of the height is asymmetric, so a flipped axis cannot
        // cancel out.
        var points = new[] { new Vector2(0, 0), new Vector2(w, h), new Vector2(w, 0), new Vector2(0, h), new Vector2(w * 0.25f, h * 0.8f), new Vector2(w / 2f, h / 2f) };
        foreach (var p in points)
        foreach (var d in new[] { 0.5f, 7f, 120f })
        {
            var ray = cam.ScreenPointToRay(p);
            Assert.Equal(1f, ray.Direction.Length(), 4);
            // The distance d runs along the ray while s.Z is measured along the camera's forward,
            // so the two agree only at the screen centre; off centre the depth is shorter by the
            // cosine of the angle between them.
            var s = cam.WorldToScreenPoint(ray.GetPoint(d));
            Assert.True(Vector2.Distance(p, new Vector2(s.X, s.Y)) < 0.05f, $"{p} at {d} came back as {s}");
            Assert.True(s.Z > 0f);
            // Z is the depth along the camera's forward.
            Assert.Equal(d * Vector3.Dot(ray.Direction, cam.Transform.Forward), s.Z, 3);
        }
    }

    [Theory]
    [InlineData(540, 960, 60f)]
    [InlineData(1280, 720, 45f)]
    public void The_field_of_view_is_vertical_and_the_aspect_widens_it_sideways(int w, int h, float fov)
    {
        var (host, cam) = Build(w, h, fov, Vector3.Zero, Vector3.Zero);
        using var _ = host;
        // The camera has no rotation, so its forward is +Z and the angle between this top-centre
        // ray and +Z is half the vertical field of view: 30° for a field of 60°.
        var top = cam.ScreenPointToRay(new Vector2(w / 2f, h)).Direction;
        var right = cam.ScreenPointToRay(new Vector2(w, h / 2f)).Direction;
        Assert.Equal(fov / 2f, MathF.Acos(Vector3.Dot(top, Vector3.UnitZ)) * MathX.Rad2Deg, 2);
        Assert.True(top.Y > 0, "screen y grows upwards");
        Assert.True(right.X > 0, "screen x grows to the right");
        // The aspect scales the tangent of the half angle, not the angle itself. At 1280x720 and
        // 45°, tan 22.5° is 0.414, times 1.778 gives 0.736, so the right edge lies about 36.4°
        // from forward.
        var tanH = MathF.Tan(fov * MathX.Deg2Rad / 2f) * w / h;
        Assert.Equal(MathF.Atan(tanH) * MathX.Rad2Deg, MathF.Acos(Vector3.Dot(right, Vector3.UnitZ)) * MathX.Rad2Deg, 2);
    }

    [Theory]
    [InlineData(0f, 0f, -5f)]
    [InlineData(2f, 1f, -0.5f)]
    [InlineData(-3f, 0.5f, -0.01f)]
    public void A_point_behind_the_camera_has_negative_depth(float x, float y, float z)
    {
        var (host, cam) = Build(540, 960, 60f, new Vector3(0, 3, 0), new Vector3(30, 40, 0));
        using var _ = host;
        // The offset is given in the camera's own space, so a negative z is behind it whatever its
        // position and rotation.
        var behind = cam.Transform.TransformPoint(new Vector3(x, y, z));
        Assert.True(cam.WorldToScreenPoint(behind).Z < 0f);
        // Same x and y with z mirrored: only the side of the camera changes, so the sign of the
        // depth must come from that alone.
        Assert.True(cam.WorldToScreenPoint(cam.Transform.TransformPoint(new Vector3(x, y, -z))).Z > 0f);
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void The_screen_point_agrees_with_the_matrices_the_scene_is_drawn_with(int w, int h, float fov, Vector3 euler)
    {
        var (host, cam) = Build(w, h, fov, new Vector3(-2, 5, -9), euler);
        using var _ = host;
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second.
        var vp = cam.ViewMatrix * cam.ProjectionMatrix;
        foreach (var local in new[] { new Vector3(0, 0, 5), new Vector3(1, -2, 10), new Vector3(-3, 1, 4) })
        {
            var world = cam.Transform.TransformPoint(local);
            var clip = Vector4.Transform(new Vector4(world, 1), vp);
            // Dividing by W gives -1 to 1 across the screen, which is then mapped to 0 to w and 0
            // to h; a value of 0 lands on w / 2. Y is not flipped because screen y grows upwards.
            var drawn = new Vector2((clip.X / clip.W + 1) * 0.5f * w, (clip.Y / clip.W + 1) * 0.5f * h);
            var s = cam.WorldToScreenPoint(world);
            Assert.True(Vector2.Distance(drawn, new Vector2(s.X, s.Y)) < 0.05f, $"drawn at {drawn}, picked at {s}");
            Assert.InRange(clip.Z / clip.W, -1f, 1f); // between the clip planes
        }
    }

    [Fact]
    public void A_camera_under_a_turned_parent_looks_along_its_world_forward()
    {
        var (host, cam) = Build(540, 960, 60f, Vector3.Zero, Vector3.Zero);
        using var _ = host;
        var rig = new GameObject("rig");
        rig.Transform.Position = new Vector3(0, 10, 0);
        rig.Transform.EulerAngles = new Vector3(0, 90, 0);
        // With worldPositionStays false the camera keeps its local position of zero and so jumps
        // to the rig at (0, 10, 0), which is the ray origin expected below.
        cam.Transform.SetParent(rig.Transform, worldPositionStays: false);
        cam.Transform.LocalEulerAngles = new Vector3(45, 0, 0);

        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        AssertNear(new Vector3(0, 10, 0), ray.Origin);
        AssertNear(Vector3.Normalize(new Vector3(1, -1, 0)), ray.Direction); // turned to +X, tipped down
        // This point is (0, 10, 0) plus 5 times (1, -1, 0), so it lies on the forward ray and must
        // land on the centre of the 540x960 window.
        var ahead = cam.WorldToScreenPoint(new Vector3(5, 5, 0));
        Assert.Equal(270f, ahead.X, 2);
        Assert.Equal(480f, ahead.Y, 2);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
