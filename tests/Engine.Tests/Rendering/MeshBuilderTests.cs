/*
 * Checks the meshes that MeshBuilder makes, by measuring their triangles rather than comparing
 * them with stored data. The Shapes table feeds two theories: one looks at indices, normals and
 * bounds, the other at closed surfaces and volume. Further tests cover winding as the camera sees
 * it, hard and smooth edges, Lathe, Combine and refused arguments. Vertices that share a position
 * may carry different normals, so the helpers at the end match vertices by rounded position
 * through Key instead of by index.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>A builder call, the bounds it must fill, and the enclosed volume when the shape is closed.</summary>
    public sealed record Shape(string Name, Func<Mesh> Build, Vector3 Min, Vector3 Max, float? Volume, float VolumeTolerance = 0.02f)
    {
        /// <summary>
        /// Gives the test runner a short name to show for the case.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// X is the radius and Y the height. The outline starts on the axis, runs out along the base,
    /// up the outer wall, over the rim, down the inside and back to the axis at 0.05, which is the
    /// thickness of the floor.
    /// </summary>
    private static readonly Vector2[] CupProfile =
    {
        new(0, 0), new(0.40f, 0), new(0.50f, 1f), new(0.47f, 1.02f), new(0.44f, 1f), new(0.35f, 0.05f), new(0, 0.05f),
    };

    /// <summary>
    /// Runs from the bottom pole to the top in n steps, giving n + 1 points. With n = 24 the
    /// outline turns by 7.5 degrees at a time.
    /// </summary>
    private static Vector2[] Semicircle(float r, int n)
    {
        var pts = new Vector2[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var a = -MathF.PI / 2 + MathF.PI * i / n;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        // In floats the cosine at a quarter turn is a tiny non-zero number and may be negative,
        // which Lathe refuses as a radius. Setting both ends to zero puts them exactly on the
        // axis.
        pts[0].X = pts[^1].X = 0;
        return pts;
    }

    /// <summary>
    /// Volumes are those of the ideal shapes, and flat facets enclose a little less: a 32-sided
    /// prism has 16 * sin(2π/32) ≈ 3.121 of the circle's 3.142, or 0.6% less, inside the 1%
    /// allowed. A radius too large for its shape is expected to be cut to half the side, so the
    /// unit box with radius 5 must hold a ball of radius 0.5, and the slab with radius 9 a round
    /// disc.
    /// </summary>
    public static TheoryData<Shape> Shapes => new()
    {
        new Shape("box", () => MeshBuilder.Box(new Vector3(1, 2, 3)), new(-0.5f, -1, -1.5f), new(0.5f, 1, 1.5f), 6f, 1e-4f),
        new Shape("rounded box", () => MeshBuilder.RoundedBox(new Vector3(2, 1, 1.5f), 0.3f, 6), new(-1, -0.5f, -0.75f), new(1, 0.5f, 0.75f),
            // The box minus what rounding its 12 edges and 8 corners takes away.
            3f - (4 - MathF.PI) * 0.09f * (1.4f + 0.4f + 0.9f) - (8 - 4f / 3 * MathF.PI) * 0.027f, 0.01f),
        new Shape("rounded box, odd segments", () => MeshBuilder.RoundedBox(new Vector3(1, 1, 1), 0.2f, 3), new(-0.5f), new(0.5f), null),
        new Shape("rounded box rounder than it is wide", () => MeshBuilder.RoundedBox(new Vector3(1, 1, 1), 5f, 8), new(-0.5f), new(0.5f),
            4f / 3 * MathF.PI * 0.125f, 0.02f),
        new Shape("cylinder", () => MeshBuilder.Cylinder(0.5f, 0.5f, 2f, 32), new(-0.5f, 0, -0.5f), new(0.5f, 2, 0.5f), MathF.PI * 0.25f * 2, 0.01f),
        new Shape("cone", () => MeshBuilder.Cylinder(1f, 0f, 1.5f, 32), new(-1, 0, -1), new(1, 1.5f, 1), MathF.PI * 1.5f / 3, 0.01f),
        new Shape("upside-down cone", () => MeshBuilder.Cylinder(0f, 1f, 1f, 32), new(-1, 0, -1), new(1, 1, 1), MathF.PI / 3, 0.01f),
        new Shape("paper cup without a top", () => MeshBuilder.Cylinder(0.3f, 0.4f, 1f, 24, capTop: false), new(-0.4f, 0, -0.4f), new(0.4f, 1, 0.4f), null),
        new Shape("sphere", () => MeshBuilder.Sphere(0.75f, 32, 24), new(-0.75f), new(0.75f), 4f / 3 * MathF.PI * 0.421875f, 0.02f),
        new Shape("disc", () => MeshBuilder.Disc(0.5f, 32), new(-0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), null),
        new Shape("plane", () => MeshBuilder.Plane(2, 3), new(-1, 0, -1.5f), new(1, 0, 1.5f), null),
        new Shape("card", () => MeshBuilder.Card(1, 0.5f), new(-0.5f, -0.25f, 0), new(0.5f, 0.25f, 0), null),
        new Shape("torus", () => MeshBuilder.Torus(1f, 0.25f, 48, 24), new(-1.25f, -0.25f, -1.25f), new(1.25f, 0.25f, 1.25f),
            2 * MathF.PI * MathF.PI * 1f * 0.0625f, 0.02f),
        new Shape("lathed cup", () => MeshBuilder.Lathe(CupProfile, 32), new(-0.5f, 0, -0.5f), new(0.5f, 1.02f, 0.5f), null),
        new Shape("lathed ball", () => MeshBuilder.Lathe(Semicircle(1f, 24), 48), new(-1f), new(1f), 4f / 3 * MathF.PI, 0.02f),
        new Shape("table cell slab", () => MeshBuilder.RoundedRectSlab(1f, 0.8f, 0.1f, 0.2f, 8), new(-0.5f, 0, -0.4f), new(0.5f, 0.1f, 0.4f),
            (0.8f - (4 - MathF.PI) * 0.04f) * 0.1f, 0.01f),
        new Shape("square slab", () => MeshBuilder.RoundedRectSlab(1f, 1f, 0.2f, 0f, 4), new(-0.5f, 0, -0.5f), new(0.5f, 0.2f, 0.5f), 0.2f, 1e-4f),
        new Shape("round slab", () => MeshBuilder.RoundedRectSlab(1f, 1f, 0.2f, 9f, 16), new(-0.5f, 0, -0.5f), new(0.5f, 0.2f, 0.5f), MathF.PI * 0.25f * 0.2f, 0.01f),
        new Shape("combined cup", () => MeshBuilder.Combine(
                (MeshBuilder.Cylinder(0.3f, 0.4f, 1f), Matrix4x4.Identity, Color.White),
                (MeshBuilder.Cylinder(0.42f, 0.42f, 0.05f), Matrix4x4.CreateTranslation(0, 1, 0), Color.Red)),
            new(-0.42f, 0, -0.42f), new(0.42f, 1.05f, 0.42f), null),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_builder_makes_well_formed_triangles_that_fill_the_requested_bounds(Shape shape)
    {
        var mesh = shape.Build();
        Assert.NotEmpty(mesh.Indices);
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        // Uvs must run parallel to the vertices, one for one, as Normals must.
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs.Length);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        AssertClose(shape.Min, mesh.BoundsMin, 1e-4f);
        AssertClose(shape.Max, mesh.BoundsMax, 1e-4f);

        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            // The edge to c comes first because front faces are wound so that this order points
            // outwards. Swapping the two would flip the sign and fail the facing check below. The
            // length is twice the triangle's area.
            var cross = Vector3.Cross(mesh.Vertices[c] - mesh.Vertices[a], mesh.Vertices[b] - mesh.Vertices[a]);
            Assert.True(cross.Length() > 1e-7f, $"{shape.Name}: triangle {t / 3} is degenerate");
            // The front of every triangle is the side its vertex normals point to.
            var n = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            // The sum of the normals is not brought to unit length, as nothing but the sign of the
            // dot product matters.
            Assert.True(Vector3.Dot(cross, n) > 0, $"{shape.Name}: triangle {t / 3} faces away from its normals");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_are_watertight_and_enclose_their_volume(Shape shape)
    {
        // Shapes without a volume pass here without being built.
        if (shape.Volume is not { } expected) return;
        var mesh = shape.Build();
        // Every edge of a closed surface is met once in each direction (hard edges split vertices, not surfaces).
        var edges = new Dictionary<(Key, Key), int>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        for (var e = 0; e < 3; e++)
        {
            // Edges are keyed by position, because the two sides of a hard edge use different
            // vertex indices and would look like a hole if compared by index.
            var from = Key.Of(mesh.Vertices[mesh.Indices[t + e]]);
            // The remainder wraps the third edge back to the first corner.
            var to = Key.Of(mesh.Vertices[mesh.Indices[t + (e + 1) % 3]]);
            edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
        }
        foreach (var ((from, to), count) in edges)
        {
            // A count of two means that two triangles run along the edge in the same direction, so
            // one is doubled or flipped. Together with the opposite edge below, this leaves
            // exactly two triangles at every edge.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"{shape.Name}: edge {from}->{to} has no opposite (a hole or a crack)");
        }
        Assert.Equal(expected, SignedVolume(mesh), expected * shape.VolumeTolerance);
    }

    [Theory]
    [InlineData(0f, 6f, -8f)]
    [InlineData(5f, 4f, 3f)]
    [InlineData(-3f, -2f, 4f)]
    public void Faces_turned_to_the_camera_run_counter_clockwise_on_screen(float x, float y, float z)
    {
        using var host = new EngineHost(new HostOptions { Seed = 1 });
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(x, y, z);
        camera.Transform.LookAt(Vector3.Zero);
        var view = camera.View;
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second.
        var toClip = view.View * view.Projection;
        var mesh = MeshBuilder.RoundedBox(Vector3.One, 0.2f, 2);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var p = new Vector3[3];
            var screen = new Vector2[3];
            for (var k = 0; k < 3; k++)
            {
                p[k] = mesh.Vertices[mesh.Indices[t + k]];
                var clip = Vector4.Transform(new Vector4(p[k], 1), toClip);
                // Dividing by W turns clip coordinates into screen coordinates, with perspective
                // applied.
                screen[k] = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            }
            // Positive when the camera is on the front side of the triangle's plane. Any corner
            // will do as the reference, since all three lie in that plane.
            var facing = Vector3.Dot(MeshBuilder.TriangleNormal(p[0], p[1], p[2]), camera.Transform.Position - p[0]);
            var area = Cross2(screen[1] - screen[0], screen[2] - screen[0]);
            // Triangles seen almost edge-on are skipped, as rounding could give either sign there.
            if (MathF.Abs(facing) < 1e-3f || MathF.Abs(area) < 1e-7f) continue;
            Assert.Equal(facing > 0, area > 0);
        }
    }

    /// <summary>
    /// Twice the signed area of the triangle spanned by a and b: (1, 0) and (0, 1) give 1, so
    /// positive is counter-clockwise with Y pointing up.
    /// </summary>
    private static float Cross2(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Fact]
    public void Hard_edges_split_normals_and_smooth_surfaces_share_them()
    {
        // A box corner shows three faces; a cylinder's rim has a side normal and a cap normal.
        Assert.All(NormalsByPosition(MeshBuilder.Box(Vector3.One)), g => Assert.Equal(3, g.Count));
        var cylinder = NormalsByPosition(MeshBuilder.Cylinder(0.5f, 0.5f, 1f, 12));
        // One matching position is enough: a normal straight up from the cap beside a level one
        // from the side.
        Assert.Contains(cylinder, g => g.Count == 2 && g.Any(n => n.Y > 0.99f) && g.Any(n => MathF.Abs(n.Y) < 0.01f));

        // A single normal per position also means that the seam, where a surface closes on itself,
        // shows no shading line.
        foreach (var smooth in new[] { MeshBuilder.Sphere(1, 12, 8), MeshBuilder.RoundedBox(Vector3.One, 0.25f), MeshBuilder.Torus(1, 0.3f, 12, 8) })
            Assert.All(NormalsByPosition(smooth), g => Assert.Single(g));

        // A cone's slope leans up by its taper: radius 1 over height 1 is 45 degrees.
        var cone = MeshBuilder.Cylinder(1, 0, 1, 16, capBottom: false);
        // The bottom cap is left off because its normals point straight down and would fail this.
        // The expected Y is √0.5 ≈ 0.707, checked to three decimals.
        Assert.All(cone.Normals, n => Assert.Equal(MathF.Sqrt(0.5f), n.Y, 3));
    }

    [Fact]
    public void Lathe_puts_each_profile_point_at_its_radius_and_height_and_keeps_sharp_turns_hard()
    {
        var mesh = MeshBuilder.Lathe(CupProfile, 24);
        foreach (var p in CupProfile)
        {
            var ring = mesh.Vertices.Where(v => MathF.Abs(v.Y - p.Y) < 1e-5f && MathF.Abs(Radius(v) - p.X) < 1e-4f).ToList();
            // At least 24, not exactly, because a sharp turn puts two rings in the same place.
            // Points on the axis count too, with their vertices all at radius 0.
            Assert.True(ring.Count >= 24, $"no ring of radius {p.X} at height {p.Y}");
        }
        // The base corner (0.4, 0) is a sharp turn: one ring faces down (the base), one faces out (the wall).
        var corner = mesh.Vertices.Select((v, i) => (v, n: mesh.Normals[i]))
            .Where(x => MathF.Abs(x.v.Y) < 1e-5f && MathF.Abs(Radius(x.v) - 0.4f) < 1e-4f).ToList();
        Assert.Contains(corner, x => x.n.Y < -0.99f);
        // The wall rises from (0.4, 0) to (0.5, 1), so its normal is about (0.995, -0.0995):
        // slightly below level, which is why Y may go down to -0.2.
        Assert.Contains(corner, x => x.n.Y > -0.2f && Vector3.Dot(x.n, Vector3.Normalize(x.v with { Y = 0 })) > 0.9f);

        // A finely stepped arc is smooth: the lathed ball's normals point straight out everywhere.
        var ball = MeshBuilder.Lathe(Semicircle(1f, 24), 32);
        // On a unit ball around the origin the position is itself the outward direction, so it can
        // be compared with the normal directly. Vertices at the poles are left out.
        for (var i = 0; i < ball.Vertices.Length; i++)
            if (Radius(ball.Vertices[i]) > 1e-3f)
                Assert.True(Vector3.Dot(ball.Normals[i], ball.Vertices[i]) > 0.99f, $"normal {i} is not radial");
    }

    [Fact]
    public void Combine_keeps_every_vertex_moves_parts_and_colours_them()
    {
        // A box has 24 vertices, four for each of six faces, and 36 indices; a plane has 4 and 6.
        // The slices below rely on Combine keeping the parts in the order given.
        var box = MeshBuilder.Box(Vector3.One);
        var coloured = MeshBuilder.Combine((MeshBuilder.Plane(1, 1), Matrix4x4.Identity, Color.Blue));
        var lid = Color.FromHex("#FFFFFF80");
        var parts = new (Mesh, Matrix4x4, Color)[]
        {
            (box, Matrix4x4.Identity, Color.Red),
            (box, Matrix4x4.CreateScale(1, 2, 1) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 0, 0), Color.Green),
            (coloured, Matrix4x4.CreateTranslation(0, 3, 0), lid),
        };
        var mesh = MeshBuilder.Combine(parts);

        Assert.Equal(24 + 24 + 4, mesh.Vertices.Length);
        Assert.Equal(36 + 36 + 6, mesh.Indices.Length);
        Assert.All(mesh.Colors[..24], c => Assert.Equal(Color.Red, c));
        Assert.All(mesh.Colors[24..48], c => Assert.Equal(Color.Green, c));
        // A part that already had vertex colours gets both: blue times the lid's half-clear white.
        Assert.All(mesh.Colors[48..], c => Assert.Equal(Color.Blue * lid, c));
        // Scale, rotation and translation apply in that order. Turned by 0.7, the box reaches 0.5
        // * (cos 0.7 + sin 0.7) ≈ 0.70 to either side of x = 5. Moving before turning would swing
        // its centre to about 3.8.
        Assert.All(mesh.Vertices[24..48], v => Assert.InRange(v.X, 4.2f, 5.8f));
        Assert.All(mesh.Vertices[48..], v => Assert.Equal(3f, v.Y, 5));
        // Stretching Y by 2 would leave normals of the wrong length if they were not normalised
        // again.
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        // The lowest point is the green box, stretched to a height of 2 around zero; the highest
        // is the plane lifted to 3.
        Assert.Equal(-1f, mesh.BoundsMin.Y, 5);
        Assert.Equal(3f, mesh.BoundsMax.Y, 5);
    }

    [Fact]
    public void Combine_keeps_a_mirrored_part_facing_outwards()
    {
        var sphere = MeshBuilder.Sphere(1, 16, 12);
        var mirrored = MeshBuilder.Combine((sphere, Matrix4x4.CreateScale(-1, 1, 1), Color.White));
        // Mirroring reverses the winding, so without a correction the volume would come out near
        // -4. The ideal ball holds 4.19 and a faceted one a little less.
        Assert.True(SignedVolume(mirrored) > 4f);
        for (var i = 0; i < mirrored.Vertices.Length; i++)
            Assert.True(Vector3.Dot(mirrored.Normals[i], mirrored.Vertices[i]) > 0.99f);
    }

    /// <summary>
    /// The calls are wrapped in lambdas so that they throw inside the test, not while the table is
    /// being built. NaN has its own case because a comparison such as x &lt;= 0 is false for it,
    /// and the lathe of one point passes the same point twice.
    /// </summary>
    public static TheoryData<string, Action> BadArguments => new()
    {
        { "box with a flat side", () => MeshBuilder.Box(new Vector3(1, 0, 1)) },
        { "box of NaN", () => MeshBuilder.Box(new Vector3(float.NaN, 1, 1)) },
        { "rounded box with no segments", () => MeshBuilder.RoundedBox(Vector3.One, 0.1f, 0) },
        { "cylinder with no radius", () => MeshBuilder.Cylinder(0, 0, 1) },
        { "cylinder with two sides", () => MeshBuilder.Cylinder(1, 1, 1, 2) },
        { "cylinder of negative height", () => MeshBuilder.Cylinder(1, 1, -1) },
        { "sphere with one ring", () => MeshBuilder.Sphere(1, 8, 1) },
        { "disc of no size", () => MeshBuilder.Disc(0) },
        { "torus with no tube", () => MeshBuilder.Torus(1, 0, 8, 8) },
        { "lathe of one point", () => MeshBuilder.Lathe(new[] { new Vector2(1, 0), new Vector2(1, 0) }, 8) },
        { "lathe with a negative radius", () => MeshBuilder.Lathe(new[] { new Vector2(-1, 0), new Vector2(1, 1) }, 8) },
        { "slab of no height", () => MeshBuilder.RoundedRectSlab(1, 1, 0, 0.1f, 4) },
        { "combine with a missing mesh", () => MeshBuilder.Combine((null!, Matrix4x4.Identity, Color.White)) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_are_refused_with_a_message(string what, Action build)
    {
        // Accepts types derived from ArgumentException too, such as those for null or out-of-range
        // values.
        var e = Assert.ThrowsAny<ArgumentException>(build);
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }

    // ---- building blocks ----

    private static float Radius(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Volume enclosed by the front faces (positive when they all face out).</summary>
    private static float SignedVolume(Mesh m)
    {
        var sum = 0.0;
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]]; var b = m.Vertices[m.Indices[t + 1]]; var c = m.Vertices[m.Indices[t + 2]];
            // Six times the signed volume of the tetrahedron between the origin and the triangle.
            // With a = (1, 0, 0), b = (0, 0, 1) and c = (0, 1, 0) it gives 1, so a volume of 1/6.
            // For a closed mesh the parts outside the surface cancel, wherever the origin lies.
            sum += Vector3.Dot(a, Vector3.Cross(c, b));
        }
        return (float)(sum / 6);
    }

    /// <summary>
    /// Lists the distinct normals found at each position: three at a box corner, one on a smooth
    /// surface.
    /// </summary>
    private static List<List<Vector3>> NormalsByPosition(Mesh m)
    {
        var groups = new Dictionary<Key, List<Vector3>>();
        for (var i = 0; i < m.Vertices.Length; i++)
        {
            var k = Key.Of(m.Vertices[i]);
            if (!groups.TryGetValue(k, out var list)) groups[k] = list = new List<Vector3>();
            // Normals closer than 1e-3 count as the same, so rounding does not look like a hard
            // edge.
            if (!list.Any(n => Vector3.Distance(n, m.Normals[i]) < 1e-3f)) list.Add(m.Normals[i]);
        }
        return groups.Values.ToList();
    }

    /// <summary>
    /// Measures the distance between the points, not each coordinate. NaN fails, as its comparison
    /// is false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A position rounded to steps of 0.0001, so that vertices computed in different ways compare
    /// equal and can serve as dictionary keys.
    /// </summary>
    private readonly record struct Key(int X, int Y, int Z)
    {
        /// <summary>
        /// 0.5 becomes 5000, and -0 and 0 both become 0. Coordinates beyond about 214,000 would not
        /// fit an int; the shapes here measure a few units.
        /// </summary>
        public static Key Of(Vector3 v) => new((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
    }
}
