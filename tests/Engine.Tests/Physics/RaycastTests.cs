/*
 * Checks ray casts against boxes and spheres: which collider is hit, and the point, normal and
 * distance reported. Each test builds its scene through PhysicsFixture, casts through its World
 * and compares with values worked out by hand, or, for the skewed box, with the box's own
 * transform. Many casts share the Forward ray, so colliders are usually lined up along Z and told
 * apart by name. The cases cover layer masks, transforms, removal, triggers and broken input, and
 * the last test repeats casts through the static Physics class.
 */
using System.Numerics;

namespace CartonCafe.Engine.Tests.Physics;

using CartonCafe.Engine;

public sealed class RaycastTests : IDisposable
{
    private readonly PhysicsFixture _f = new();
    /// <summary>
    /// Starts at z = -10 and runs along +Z, so a unit box at the origin is entered at z = -0.5, a
    /// distance of 9.5. Expected distances in many tests follow from this start.
    /// </summary>
    private static readonly Ray Forward = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    public void Dispose() => _f.Dispose();

    // The near box sits on layer 7 (a tile), the far one on layer 10 (the board behind it).
    [Theory]
    [InlineData(~0, "near")]
    [InlineData(1 << 7, "near")]
    [InlineData(1 << 10, "far")]
    [InlineData(1 << 7 | 1 << 10, "near")]
    [InlineData(~(1 << 7), "far")]
    [InlineData(1 << 3 | 1 << 10, "far")]
    [InlineData(1 << 3, null)]
    [InlineData(0, null)]
    public void Layer_mask_picks_which_collider_is_hit(int mask, string? expected)
    {
        // The far box is made first, so a cast that simply returned the first collider found would
        // fail the cases where both layers are in the mask.
        _f.Box("far", new Vector3(0, 0, 10), layer: 10);
        _f.Box("near", new Vector3(0, 0, 0), layer: 7);

        var hit = _f.World.Raycast(Forward, out var info, layerMask: mask);

        Assert.Equal(expected is not null, hit);
        if (expected is not null) Assert.Equal(expected, info.GameObject.Name);
        Assert.Equal(expected is null ? 0 : 1, _f.World.RaycastAll(Forward, layerMask: mask).Count(h => h.GameObject.Name == expected));
    }

    /// <summary>
    /// 1 &lt;&lt; 31 is a negative int, so the mask has to be tested by its bits and not by being
    /// greater than zero. int.MaxValue has bits 0 to 30 set and so leaves out layer 31 alone.
    /// </summary>
    [Fact]
    public void Layer_31_is_found_through_the_sign_bit_of_the_mask()
    {
        _f.Box("top", Vector3.Zero, layer: 31);
        Assert.True(_f.World.Raycast(Forward, out var hit, layerMask: 1 << 31));
        Assert.Equal("top", hit.GameObject.Name);
        Assert.False(_f.World.Raycast(Forward, out _, layerMask: int.MaxValue));
    }

    [Fact]
    public void Nearest_of_several_wins_whatever_the_order_they_were_made_in_and_RaycastAll_sorts_them()
    {
        // The fixed seed keeps the shuffled creation order the same in every run.
        var rng = new Random(1);
        var zs = new[] { 3f, -4f, 8f, 0.5f, 12f, -7f }.OrderBy(_ => rng.Next()).ToArray();
        foreach (var z in zs) _f.Box($"z{z}", new Vector3(0, 0, z), size: new Vector3(1, 1, 1));
        // At z = -9 this sphere would be the nearest of all if it were wrongly counted, but it is
        // 5 units to the side with a radius of 0.5.
        _f.Sphere("offside", new Vector3(5, 0, -9)); // not on the ray

        Assert.True(_f.World.Raycast(Forward, out var hit));
        Assert.Equal("z-7", hit.GameObject.Name);
        // The nearest box is centred at z = -7 with a half size of 0.5, so its face is at -7.5,
        // which is 2.5 from the ray's start.
        Near.Equal(2.5f, hit.Distance);
        Near.Equal(new Vector3(0, 0, -7.5f), hit.Point);
        Near.Equal(-Vector3.UnitZ, hit.Normal);

        var all = _f.World.RaycastAll(Forward);
        // All boxes have the same size, so sorting by centre gives the same order as sorting by
        // where the ray enters.
        Assert.Equal(zs.OrderBy(z => z).Select(z => $"z{z}"), all.Select(h => h.GameObject.Name));
        Assert.Equal(all.Select(h => h.Distance).OrderBy(d => d), all.Select(h => h.Distance));
        // The ray runs along +Z from -10, so distance and z differ by exactly 10.
        foreach (var h in all) Near.Equal(h.Point.Z + 10f, h.Distance);
    }

    /// <summary>
    /// The face is 9.5 away and the limit is inclusive: 9.5 hits and 9.49 falls short. Infinity
    /// means no limit.
    /// </summary>
    [Theory]
    [InlineData(9.49f, false)]
    [InlineData(9.5f, true)]
    [InlineData(50f, true)]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(0f, false)]
    public void Max_distance_cuts_the_ray_off(float maxDistance, bool hits)
    {
        _f.Box("box", Vector3.Zero);
        Assert.Equal(hits, _f.World.Raycast(Forward, out _, maxDistance));
        Assert.Equal(hits ? 1 : 0, _f.World.RaycastAll(Forward, maxDistance).Length);
    }

    /// <summary>
    /// The boxes keep size 1, so the scale alone gives their extents. For the diamond, the edge met
    /// by the ray runs from (-√2, 0) to (0, √2) in x and z, so at z = 0.2 it is entered at x =
    /// -1.414 + 0.2, about -1.214. The tipped box has a half length of 1.5 along Y, hence y = -1.5
    /// from below.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> ShapedBoxes() => new()
    {
        // euler rotation, scale, ray origin, ray direction, expected point, expected normal
        // A 4-long box turned a quarter about Y lies along Z.
        { new Vector3(0, 90, 0), new Vector3(4, 1, 1), new Vector3(0, 0, -10), Vector3.UnitZ, new Vector3(0, 0, -2), -Vector3.UnitZ },
        { new Vector3(0, 90, 0), new Vector3(4, 1, 1), new Vector3(-10, 0.2f, 0), Vector3.UnitX, new Vector3(-0.5f, 0.2f, 0), -Vector3.UnitX },
        // Not rotated, stretched on Y only, hit from above.
        { Vector3.Zero, new Vector3(1, 6, 1), new Vector3(0, 10, 0), -Vector3.UnitY, new Vector3(0, 3, 0), Vector3.UnitY },
        // 45° about Y, 2x1x2: a diamond in the XZ plane with corners at ±√2; the ray meets its upper-left edge.
        { new Vector3(0, 45, 0), new Vector3(2, 1, 2), new Vector3(-10, 0, 0.2f), Vector3.UnitX, new Vector3(-MathF.Sqrt(2) + 0.2f, 0, 0.2f), Vector3.Normalize(new Vector3(-1, 0, 1)) },
        // Tipped 90° about X, 1x1x3: stands up along Y, hit from below.
        { new Vector3(90, 0, 0), new Vector3(1, 1, 3), new Vector3(0.1f, -10, 0), Vector3.UnitY, new Vector3(0.1f, -1.5f, 0), -Vector3.UnitY },
    };

    /// <summary>
    /// Every ray direction in the data is of unit length, and the expected distance is simply
    /// measured from the origin to the expected point.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapedBoxes))]
    public void Rotated_and_stretched_boxes_are_hit_on_their_true_surface(Vector3 euler, Vector3 scale, Vector3 origin, Vector3 dir, Vector3 point, Vector3 normal)
    {
        _f.Box("box", Vector3.Zero, rotation: MathX.Euler(euler), scale: scale);

        Assert.True(_f.World.Raycast(new Ray(origin, dir), out var hit));
        Near.Equal(point, hit.Point);
        Near.Equal(normal, hit.Normal);
        Near.Equal(Vector3.Distance(origin, point), hit.Distance);
    }

    [Fact]
    public void Skewed_box_under_a_stretched_parent_is_entered_exactly_where_its_surface_is()
    {
        // A turned child of a non-uniformly scaled parent is a slanted box; its world matrix is the truth.
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = MathX.Euler(10, 20, 0);
        parent.Transform.LocalScale = new Vector3(3, 1, 0.5f);
        var box = _f.Box("slanted", new Vector3(0.5f, 0, 1), size: new Vector3(1, 2, 1.5f), parent: parent.Transform,
            rotation: MathX.Euler(0, 35, 25), scale: new Vector3(1, 0.7f, 1.3f));
        var t = box.Transform;
        var half = box.Size / 2;
        // Takes the largest ratio of local coordinate to half size: below 1 is inside, 1 is on the
        // surface, above 1 is outside. With half sizes (0.5, 1, 0.75), the local point (0.25, 1,
        // 0) gives ratios 0.5, 1 and 0, so it lies on the surface. The result is a ratio, not a
        // distance.
        float Outside(Vector3 world)
        {
            var l = t.InverseTransformPoint(world);
            return MathF.Max(MathF.Abs(l.X) / half.X, MathF.Max(MathF.Abs(l.Y) / half.Y, MathF.Abs(l.Z) / half.Z));
        }

        var rng = new Random(1);
        var centre = t.TransformPoint(Vector3.Zero);
        for (var i = 0; i < 200; i++)
        {
            // Twelve units is well clear of the box: its half diagonal is about 1.3 before the
            // parent stretches it by at most 3, so it reaches less than 4 from its centre and the
            // ray always starts outside.
            var from = centre + RandomUnit(rng) * 12f;
            // The target is kept within 0.9 of each half size, so it lies inside the box and every
            // ray has to hit.
            var to = t.TransformPoint(new Vector3(RandomSigned(rng) * half.X, RandomSigned(rng) * half.Y, RandomSigned(rng) * half.Z) * 0.9f);
            var ray = new Ray(from, Vector3.Normalize(to - from));

            Assert.True(_f.World.Raycast(ray, out var hit), $"ray {i} missed");
            Near.Equal(1f, Outside(hit.Point), 1e-3f);                  // on the surface
            // Stepping 0.01 back and forward along the ray brackets the entry point; a hit
            // reported on the far side would fail here even though it is on the surface.
            Assert.True(Outside(ray.GetPoint(hit.Distance - 1e-2f)) > 1f); // outside just before
            Assert.True(Outside(ray.GetPoint(hit.Distance + 1e-2f)) < 1f); // inside just after
            Near.Equal(Vector3.Distance(from, hit.Point), hit.Distance, 1e-3f);
            // The normal must face back towards the ray's start, which also rules out the normal
            // of an exit face.
            Assert.True(Vector3.Dot(hit.Normal, ray.Direction) < 0f);
            Near.Equal(1f, hit.Normal.Length());
        }
    }

    [Fact]
    public void Normal_of_a_stretched_turned_box_stays_square_to_its_face()
    {
        // The scale makes the box 5 long along its own Z before the 30° turn. The ray along +X at
        // z = 0.5 enters at about x = -0.29, well within the long left face and far from its ends.
        var box = _f.Box("plank", Vector3.Zero, rotation: MathX.Euler(0, 30, 0), scale: new Vector3(1, 1, 5));
        var ray = new Ray(new Vector3(-10, 0, 0.5f), Vector3.UnitX);
        Assert.True(_f.World.Raycast(ray, out var hit));
        // The long face spans the box's forward and up; its normal is the box's left.
        Near.Equal(-box.Transform.Right, hit.Normal);
        Near.Equal(0f, Vector3.Dot(hit.Normal, box.Transform.Forward));
    }

    [Fact]
    public void Parent_transform_applies_and_moving_the_parent_moves_the_collider()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(0, 0, 10);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // The local offset of 1 is doubled by the parent, so the box is centred on (2, 0, 10) and
        // spans x from 1 to 3.
        _f.Box("child", new Vector3(1, 0, 0), parent: parent.Transform);

        var ray = new Ray(new Vector3(2, 0, 0), Vector3.UnitZ);
        Assert.True(_f.World.Raycast(ray, out var hit));
        Near.Equal(9f, hit.Distance); // world half size 1 around (2, 0, 10)
        // x = 0.9 is just outside that span, but would hit if the parent's scale were applied to
        // the size and not to the offset.
        Assert.False(_f.World.Raycast(new Ray(new Vector3(0.9f, 0, 0), Vector3.UnitZ), out _));

        // Only the parent is touched and no frame is stepped, so the cast must pick up the new
        // position by itself: the near face goes from z = 9 to 19.
        parent.Transform.Position = new Vector3(0, 0, 20);
        Assert.True(_f.World.Raycast(ray, out hit));
        Near.Equal(19f, hit.Distance);
    }

    [Fact]
    public void Sphere_radius_follows_the_largest_axis_of_the_scale_chain()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(1, -3, 1); // a mirrored axis still counts by its size
        // The scales multiply axis by axis to sizes 1, 3 and 2. The largest, 3, times the radius
        // 0.5 gives 1.5, and the ball stays round instead of becoming an ellipsoid.
        var sphere = _f.Sphere("ball", new Vector3(0, 0, 0), radius: 0.5f, parent: parent.Transform, scale: new Vector3(1, 1, 2));
        Near.Equal(1.5f, sphere.WorldRadius);

        Assert.True(_f.World.Raycast(Forward, out var hit));
        Near.Equal(8.5f, hit.Distance);
        Near.Equal(new Vector3(0, 0, -1.5f), hit.Point);
        Near.Equal(-Vector3.UnitZ, hit.Normal);
        // Passes at x = 1.6, just beyond the radius of 1.5.
        Assert.False(_f.World.Raycast(new Ray(new Vector3(1.6f, 0, -10), Vector3.UnitZ), out _));
    }

    /// <summary>
    /// The first three ways can be undone and the last three destroy something; the second switch
    /// in the test below depends on that split.
    /// </summary>
    public enum TakeAway { DisableCollider, DeactivateObject, DeactivateParent, DestroyObject, DestroyCollider, DestroyParent }

    [Theory]
    [InlineData(TakeAway.DisableCollider)]
    [InlineData(TakeAway.DeactivateObject)]
    [InlineData(TakeAway.DeactivateParent)]
    [InlineData(TakeAway.DestroyObject)]
    [InlineData(TakeAway.DestroyCollider)]
    [InlineData(TakeAway.DestroyParent)]
    public void Colliders_taken_away_are_not_hit_and_come_back_when_enabled(TakeAway how)
    {
        var parent = new GameObject("parent");
        var near = _f.Box("near", Vector3.Zero, parent: parent.Transform);
        // Has no parent, so it outlives every case and shows that the ray goes on past the missing
        // box.
        _f.Box("far", new Vector3(0, 0, 10));
        _f.Host.StepFrames(1);

        switch (how)
        {
            case TakeAway.DisableCollider: near.Enabled = false; break;
            case TakeAway.DeactivateObject: near.GameObject.SetActive(false); break;
            case TakeAway.DeactivateParent: parent.SetActive(false); break;
            case TakeAway.DestroyObject: GameObject.Destroy(near.GameObject); break;
            case TakeAway.DestroyCollider: GameObject.Destroy(near); break;
            case TakeAway.DestroyParent: GameObject.Destroy(parent); break;
        }

        // Gone at once, even before the end of the frame carries out a destruction.
        Assert.True(_f.World.Raycast(Forward, out var hit));
        Assert.Equal("far", hit.GameObject.Name);
        // Repeats the check after a frame, when a pending destruction has been carried out, so the
        // box must neither return nor remain in the list of colliders.
        _f.Host.StepFrames(1);
        Assert.True(_f.World.Raycast(Forward, out hit));
        Assert.Equal("far", hit.GameObject.Name);
        Assert.DoesNotContain(near, _f.World.Colliders);

        // Undoes the change where it can be undone. What was destroyed cannot come back, so those
        // cases end here.
        switch (how)
        {
            case TakeAway.DisableCollider: near.Enabled = true; break;
            case TakeAway.DeactivateObject: near.GameObject.SetActive(true); break;
            case TakeAway.DeactivateParent: parent.SetActive(true); break;
            default: return;
        }
        // No frame is stepped after switching it back on, so the box must be found at once.
        Assert.True(_f.World.Raycast(Forward, out hit));
        Assert.Equal("near", hit.GameObject.Name);
    }

    [Fact]
    public void A_collider_moved_under_an_inactive_parent_is_not_hit()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var box = _f.Box("box", Vector3.Zero);
        // The hidden parent sits at the origin, so the box does not move; the miss can only come
        // from its becoming inactive through its new parent.
        box.Transform.SetParent(hidden.Transform);
        Assert.False(_f.World.Raycast(Forward, out _));
    }

    /// <summary>
    /// The trigger stands in front of the wall, so leaving triggers out must let the cast carry on
    /// to the wall and not end in a miss.
    /// </summary>
    [Fact]
    public void Triggers_are_hit_unless_the_cast_leaves_them_out()
    {
        _f.Box("zone", Vector3.Zero, trigger: true);
        _f.Box("wall", new Vector3(0, 0, 5));
        Assert.True(_f.World.Raycast(Forward, out var hit));
        Assert.Equal("zone", hit.GameObject.Name);
        Assert.True(_f.World.Raycast(Forward, out hit, hitTriggers: false));
        Assert.Equal("wall", hit.GameObject.Name);
        Assert.Single(_f.World.RaycastAll(Forward, hitTriggers: false));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ray_that_starts_inside_hits_at_distance_zero_at_its_origin(bool sphere)
    {
        // Both shapes reach at least 2 units from the centre in every direction, so the ray's
        // start near the origin is well inside either one.
        if (sphere) _f.Sphere("inside", Vector3.Zero, radius: 2f);
        else _f.Box("inside", Vector3.Zero, rotation: MathX.Euler(0, 30, 0), scale: new Vector3(4, 4, 4));
        _f.Box("beyond", new Vector3(0, 0, 10));
        var ray = new Ray(new Vector3(0.3f, 0.2f, 0.1f), Vector3.UnitZ);

        Assert.True(_f.World.Raycast(ray, out var hit));
        Assert.Equal("inside", hit.GameObject.Name);
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(ray.Origin, hit.Point);
        // No surface is crossed at the start, so the expected normal is the reversed ray
        // direction.
        Near.Equal(-Vector3.UnitZ, hit.Normal);
    }

    /// <summary>
    /// The direction is 7 long while the face is 9.5 away. Distances counted in multiples of the
    /// direction would give about 1.36; the expected 9.5, just under the limit of 9.6, shows that
    /// both the result and the limit are in world units.
    /// </summary>
    [Fact]
    public void A_direction_that_is_not_unit_length_still_gives_world_distances()
    {
        _f.Box("box", Vector3.Zero);
        Assert.True(_f.World.Raycast(new Ray(new Vector3(0, 0, -10), new Vector3(0, 0, 7)), out var hit, maxDistance: 9.6f));
        Near.Equal(9.5f, hit.Distance);
        Near.Equal(new Vector3(0, 0, -0.5f), hit.Point);
    }

    /// <summary>
    /// The zero direction starts inside the box, where a sound ray would hit at distance 0, so it
    /// must be turned away before the test for starting inside. The other rows point at the box and
    /// differ from a good cast only by a NaN or a negative limit.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> BadRays() => new()
    {
        { Vector3.Zero, Vector3.Zero, float.PositiveInfinity },
        { new Vector3(0, 0, -10), new Vector3(float.NaN, 0, 1), float.PositiveInfinity },
        { new Vector3(float.NaN, 0, -10), Vector3.UnitZ, float.PositiveInfinity },
        { new Vector3(0, 0, -10), Vector3.UnitZ, -1f },
        { new Vector3(0, 0, -10), Vector3.UnitZ, float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadRays))]
    public void Broken_rays_hit_nothing_instead_of_failing(Vector3 origin, Vector3 direction, float maxDistance)
    {
        _f.Box("box", Vector3.Zero);
        Assert.False(_f.World.Raycast(new Ray(origin, direction), out _, maxDistance));
        Assert.Empty(_f.World.RaycastAll(new Ray(origin, direction), maxDistance));
    }

    /// <summary>
    /// The three empty shapes all lie on the ray in front of the real box: one flattened by its
    /// scale, one of zero size and one of zero radius. The flat one is also a matrix with no
    /// inverse, so it must be passed over without upsetting the cast.
    /// </summary>
    [Fact]
    public void Boxes_with_no_volume_are_never_hit()
    {
        _f.Box("flat", Vector3.Zero, scale: new Vector3(1, 0, 1));
        _f.Box("empty", new Vector3(0, 0, 2), size: Vector3.Zero);
        _f.Sphere("dot", new Vector3(0, 0, 4), radius: 0f);
        _f.Box("real", new Vector3(0, 0, 6));
        Assert.True(_f.World.Raycast(Forward, out var hit));
        Assert.Equal("real", hit.GameObject.Name);
    }

    /// <summary>
    /// The static methods take no host argument, so they must find the fixture's world themselves.
    /// Both ways of giving the ray are tried, whole and as origin and direction, and the last cast
    /// shows that the mask is passed on.
    /// </summary>
    [Fact]
    public void The_static_facade_casts_in_the_current_host()
    {
        _f.Box("tile", Vector3.Zero, layer: 7);
        Assert.True(CartonCafe.Engine.Physics.Raycast(Forward, out var hit, 100f, 1 << 7 | 1 << 10));
        Assert.Equal("tile", hit.GameObject.Name);
        Assert.True(CartonCafe.Engine.Physics.Raycast(Forward.Origin, Forward.Direction, out _));
        Assert.Single(CartonCafe.Engine.Physics.RaycastAll(Forward));
        Assert.False(CartonCafe.Engine.Physics.Raycast(Forward, out _, 100f, 1 << 10));
    }

    /// <summary>
    /// Draws points in a cube until one falls within the unit ball, then scales it to length 1,
    /// which spreads directions evenly where scaling every cube point would crowd the corners.
    /// Points with a squared length of 0.01 or less are dropped so as not to divide by a tiny
    /// length. About half of all draws pass, so the loop ends quickly.
    /// </summary>
    private static Vector3 RandomUnit(Random rng)
    {
        while (true)
        {
            var v = new Vector3(RandomSigned(rng), RandomSigned(rng), RandomSigned(rng));
            var l = v.LengthSquared();
            if (l is > 0.01f and <= 1f) return v / MathF.Sqrt(l);
        }
    }

    /// <summary>
    /// Stretches the 0 to 1 range of NextDouble to -1 to 1.
    /// </summary>
    private static float RandomSigned(Random rng) => (float)(rng.NextDouble() * 2 - 1);
}
