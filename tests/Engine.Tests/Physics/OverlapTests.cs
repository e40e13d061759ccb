using System.Numerics;

namespace CartonCafe.Engine.Tests.Physics;

using CartonCafe.Engine;

public sealed class OverlapTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    // A 2x2x2 box at the origin; the sphere sits off its (1, 1, 0) edge, √0.18 ≈ 0.424 away.
    // Its bounds would overlap in every case; only the true distance tells them apart.
    [Theory]
    [InlineData(0.43f, true)]
    [InlineData(0.42f, false)]
    public void Sphere_against_box_uses_the_true_distance_to_the_edge(float radius, bool touches)
    {
        _f.Box("box", Vector3.Zero, size: new Vector3(2, 2, 2));
        var found = _f.World.OverlapSphere(new Vector3(1.3f, 1.3f, 0), radius);
        Assert.Equal(touches, found.Length == 1);
    }

    // The collider is a unit box turned 45° about Y: a diamond whose edge facing (1, 0, 1) lies on x + z = √0.5.
    // In every case the bounds overlap; only the separating axis test tells them apart.
    [Theory]
    [InlineData(1.1f, 0.55f, 0f, true)]   // square on: its corner pokes over the edge
    [InlineData(1.1f, 0.55f, 45f, false)] // turned alike: the edges are parallel, a gap between them
    [InlineData(1.2f, 0.6f, 0f, false)]   // square on, a little further: the corner stops short
    [InlineData(1.2f, 0.6f, 20f, false)]
    public void Box_against_box_is_a_separating_axis_test_not_a_bounds_test(float x, float z, float yaw, bool touches)
    {
        _f.Box("diamond", Vector3.Zero, rotation: MathX.Euler(0, 45, 0));
        var found = _f.World.OverlapBox(new Vector3(x, 0, z), new Vector3(0.5f), MathX.Euler(0, yaw, 0));
        Assert.Equal(touches, found.Length == 1);
    }

    [Fact]
    public void Overlaps_follow_the_layer_mask_and_the_trigger_flag()
    {
        _f.Sphere("tile", new Vector3(0, 0, 0), layer: 7);
        _f.Sphere("board", new Vector3(0.5f, 0, 0), layer: 10);
        _f.Sphere("zone", new Vector3(-0.5f, 0, 0), layer: 7, trigger: true);
        string[] Names(Collider[] cs) => cs.Select(c => c.Name).OrderBy(n => n).ToArray();

        Assert.Equal(new[] { "board", "tile", "zone" }, Names(_f.World.OverlapSphere(Vector3.Zero, 0.1f)));
        Assert.Equal(new[] { "tile", "zone" }, Names(_f.World.OverlapSphere(Vector3.Zero, 0.1f, 1 << 7)));
        Assert.Equal(new[] { "tile" }, Names(_f.World.OverlapSphere(Vector3.Zero, 0.1f, 1 << 7, hitTriggers: false)));
        Assert.Equal(new[] { "board", "tile" }, Names(_f.World.OverlapBox(Vector3.Zero, new Vector3(0.1f), null, 1 << 7 | 1 << 10, false)));
        Assert.Empty(_f.World.OverlapSphere(Vector3.Zero, 0.1f, 1 << 3));
    }

    [Fact]
    public void Broken_arguments_find_nothing()
    {
        _f.Box("box", Vector3.Zero);
        Assert.Empty(_f.World.OverlapSphere(Vector3.Zero, -1f));
        Assert.Empty(_f.World.OverlapSphere(new Vector3(float.NaN), 1f));
        Assert.Empty(_f.World.OverlapBox(Vector3.Zero, Vector3.Zero));
        Assert.Single(_f.World.OverlapBox(Vector3.Zero, new Vector3(0.1f), new Quaternion(0, 0, 0, 0))); // no turn given: square
    }

    [Fact]
    public void Closest_point_of_a_skewed_box_matches_a_dense_search_of_its_surface()
    {
        // A turned child of a stretched parent is slanted; the nearest point is not a plain clamp.
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(4, 1, 1);
        var box = _f.Box("slanted", Vector3.Zero, parent: parent.Transform, rotation: MathX.Euler(0, 0, 40));
        var m = box.Transform.LocalToWorld;
        var rng = new Random(1);
        for (var k = 0; k < 20; k++)
        {
            var p = new Vector3((float)rng.NextDouble() * 8 - 4, (float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() * 4 - 2);
            var q = box.ClosestPoint(p);
            var best = float.PositiveInfinity;
            const int n = 40;
            for (var i = 0; i <= n; i++)
            for (var j = 0; j <= n; j++)
            for (var l = 0; l <= n; l++)
            {
                var local = new Vector3(i, j, l) / n - new Vector3(0.5f);
                best = MathF.Min(best, Vector3.Distance(Vector3.Transform(local, m), p));
            }
            var got = Vector3.Distance(q, p);
            Assert.True(got <= best + 1e-4f, $"closest point {q} of {p} is {got} away, the search found {best}");
            Assert.True(got >= best - 0.12f, $"closest point {q} of {p} is {got} away, nearer than the surface at {best}");
            // And it lies in the box.
            var back = box.Transform.InverseTransformPoint(q);
            Assert.True(MathF.Max(MathF.Abs(back.X), MathF.Max(MathF.Abs(back.Y), MathF.Abs(back.Z))) <= 0.5f + 1e-4f);
        }
    }

    [Fact]
    public void Bounds_wrap_the_turned_and_scaled_shape()
    {
        var box = _f.Box("box", new Vector3(1, 2, 3), rotation: MathX.Euler(0, 90, 0), scale: new Vector3(4, 1, 2));
        Near.Equal(new Vector3(1, 2, 3), box.Bounds.Center);
        Near.Equal(new Vector3(2, 1, 4), box.Bounds.Size);
        var sphere = _f.Sphere("ball", new Vector3(0, 0, 0), radius: 1f, scale: new Vector3(1, 2, 1));
        Near.Equal(new Vector3(4), sphere.Bounds.Size);
    }
}
