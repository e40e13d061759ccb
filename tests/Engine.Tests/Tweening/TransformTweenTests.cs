/*
 * Checks the tweens that move, turn, scale, punch, shake and lead a Transform along paths or
 * jumps. Each test creates an EngineHost, starts tweens on new GameObjects, steps time by hand and
 * compares the transform with positions or angles worked out from the elapsed share of the
 * duration. Near and AngleBetween do the comparing, since accumulated float error rules out exact
 * equality in most places. Where a halfway value is checked the ease is set to linear; tests that
 * look only at the end may leave the default.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Tweening;

public sealed class TransformTweenTests
{
    private const float F = 0.125f;

    private static EngineHost NewHost(int seed = 1) => new(new HostOptions { Seed = seed });

    /// <summary>
    /// Measures the length of the difference, so the tolerance covers the three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Gives the smallest turn between two rotations, 0 to 180 degrees. The absolute value is
    /// needed because q and -q are the same rotation, and the Min because rounding can push the dot
    /// product just above 1, where Acos returns NaN. Whole turns are invisible to it: 0 and 360
    /// degrees compare as equal.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * MathX.Rad2Deg;

    [Fact]
    public void Transform_tweens_target_the_transform_and_link_its_object()
    {
        using var host = NewHost();
        var go = new GameObject("tray");
        var tweens = new[]
        {
            go.Transform.TweenMove(Vector3.One, 1), go.Transform.TweenLocalMoveZ(1, 1), go.Transform.TweenScale(2f, 1),
            go.Transform.TweenRotate(new Vector3(0, 90, 0), 1), go.Transform.TweenPunchScale(Vector3.One, 1),
            go.Transform.TweenShakeRotation(1, 10f), go.Transform.TweenPath(new[] { Vector3.One }, 1),
            go.Transform.TweenJump(Vector3.One, 1, 1, 1),
        };
        // Target is the Transform while Link is the GameObject that owns it; both are compared by
        // reference.
        Assert.All(tweens, t => Assert.Same(go.Transform, t.Target));
        Assert.All(tweens, t => Assert.Same(go, t.Link));
    }

    [Fact]
    public void World_and_local_moves_end_where_asked_under_a_moved_parent()
    {
        using var host = NewHost();
        var parent = new GameObject("table");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var a = new GameObject("a", parent.Transform);
        var b = new GameObject("b", parent.Transform);
        // The parent stands at X = 10, so the same numbers mean different places for a world move
        // and a local one. The delayed single-axis moves begin when the first moves end, at 0.5 s,
        // and must change only their own axis: b ends at local X -1, which is world X 9.
        a.Transform.TweenMove(new Vector3(1, 2, 3), 0.5f);
        b.Transform.TweenLocalMove(new Vector3(1, 2, 3), 0.5f);
        b.Transform.TweenLocalMoveX(-1, 0.25f).SetDelay(0.5f);
        a.Transform.TweenMoveY(5, 0.25f).SetDelay(0.5f);
        host.StepFrames(6, F);
        Near(new Vector3(1, 5, 3), a.Transform.Position);
        Near(new Vector3(-1, 2, 3), b.Transform.LocalPosition);
        Near(new Vector3(9, 2, 3), b.Transform.Position);
    }

    [Fact]
    public void Moves_on_separate_axes_of_one_object_run_together()
    {
        using var host = NewHost();
        var go = new GameObject("cup");
        // Three tweens write the same position at once. Each has to touch just its own axis, or
        // the last one to run would undo the others.
        go.Transform.TweenMoveX(2, 0.5f);
        go.Transform.TweenMoveY(3, 0.25f);
        go.Transform.TweenMoveZ(-1, 0.5f);
        host.StepFrames(4, F);
        Near(new Vector3(2, 3, -1), go.Transform.Position);
    }

    [Fact]
    public void Fast_beyond_360_makes_a_whole_turn_where_fast_takes_the_shortest_way()
    {
        using var host = NewHost();
        var spinner = new GameObject("coin");
        var fast = new GameObject("fast");
        var shortWay = new GameObject("short");
        // The end angles match the start as rotations, so only the halfway check below can tell a
        // full turn from no turn.
        spinner.Transform.TweenRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        fast.Transform.TweenRotate(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);
        shortWay.Transform.TweenLocalRotate(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);

        host.StepFrames(4, F); // halfway
        Near(new Vector3(0, 0, -1), spinner.Transform.Forward); // turned half round
        Assert.True(AngleBetween(Quaternion.Identity, fast.Transform.Rotation) < 0.01f); // 360 is where it already is
        // 270 is reached backwards through 315, a quarter turn in all.
        Assert.Equal(315f, shortWay.Transform.LocalEulerAngles.Y, 1);

        host.StepFrames(4, F);
        Assert.True(AngleBetween(Quaternion.Identity, spinner.Transform.Rotation) < 0.01f);
        Assert.True(AngleBetween(MathX.Euler(0, 270, 0), shortWay.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Local_axis_add_turns_about_the_objects_own_axes_and_relative_fast_adds_too()
    {
        using var host = NewHost();
        var tilted = new GameObject("tilted");
        var start = MathX.Euler(90, 0, 0);
        tilted.Transform.LocalRotation = start;
        // A quaternion alone cannot hold 540 degrees, so the angle has to be carried as a number
        // and applied step by step. The turn ends at 540 - 360 = 180 degrees from the start.
        tilted.Transform.TweenLocalRotate(new Vector3(0, 0, 540), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear);
        var quarter = new GameObject("quarter");
        quarter.Transform.LocalRotation = start;
        quarter.Transform.TweenLocalRotate(new Vector3(0, 90, 0), 1f).SetRelative();

        host.StepFrames(2, F); // a quarter of 540: 135 degrees about its own forward
        // The added turn stands on the right of the product, which applies it about the object's
        // own axes. With the start tilted by 90 degrees, the other order would give a different
        // rotation.
        Assert.True(AngleBetween(start * MathX.Euler(0, 0, 135), tilted.Transform.LocalRotation) < 0.05f);
        host.StepFrames(6, F);
        Assert.True(AngleBetween(start * MathX.Euler(0, 0, 180), tilted.Transform.LocalRotation) < 0.05f);
        Assert.True(AngleBetween(start * MathX.Euler(0, 90, 0), quarter.Transform.LocalRotation) < 0.05f);
    }

    [Fact]
    public void Quaternion_rotation_and_incremental_rotation_loops_keep_turning()
    {
        using var host = NewHost();
        var go = new GameObject("fan");
        // Incremental loops start each round where the last one ended, so three rounds of 90
        // degrees reach 270 instead of jumping back to 0 each time.
        go.Transform.TweenLocalRotateQuaternion(MathX.Euler(0, 0, 90), 0.25f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        host.StepFrames(5, F); // two and a half rounds: 225 degrees
        Assert.True(AngleBetween(MathX.Euler(0, 0, 225), go.Transform.LocalRotation) < 0.05f);
        host.StepFrames(1, F);
        Assert.True(AngleBetween(MathX.Euler(0, 0, 270), go.Transform.LocalRotation) < 0.05f);
    }

    [Theory]
    [InlineData(10, 1f)]
    [InlineData(3, 0f)]
    [InlineData(1, 0.5f)]
    public void Punch_swings_out_toward_the_punch_and_comes_back_to_rest(int vibrato, float elasticity)
    {
        using var host = NewHost();
        var go = new GameObject("star");
        go.Transform.LocalPosition = new Vector3(1, 1, 1);
        var punch = new Vector3(0, 0.5f, 0);
        go.Transform.TweenPunchPosition(punch, 1f, vibrato, elasticity);
        go.Transform.TweenPunchScale(new Vector3(0.2f), 1f, vibrato, elasticity);
        var ys = new List<float>();
        // A hundred steps of 0.01 s cover the whole second, and the fine step catches the peak of
        // quick swings that a frame of 0.125 s could miss.
        for (var i = 0; i < 100; i++) { host.Step(0.01f); ys.Add(go.Transform.LocalPosition.Y); }
        Assert.InRange(ys.Max(), 1.25f, 1.5f + 1e-4f);
        var lowest = ys.Min();
        // With elasticity 0 the swing may only go out and back on the punch's side. With some
        // elasticity and more than one vibration it must dip below rest, under 0.95. The row with
        // vibrato 1 is not checked for its lowest point.
        if (elasticity == 0f) Assert.True(lowest >= 1f - 1e-5f, $"went below rest to {lowest}");
        else if (vibrato > 1) Assert.True(lowest < 0.95f, $"never swung back past rest ({lowest})");
        Near(new Vector3(1, 1, 1), go.Transform.LocalPosition);
        Near(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Punch_rotation_comes_back_to_the_starting_rotation()
    {
        using var host = NewHost();
        var go = new GameObject("bell");
        var rest = MathX.Euler(0, 30, 0);
        go.Transform.LocalRotation = rest;
        var maxAngle = 0f;
        // The largest angle has to be gathered during the run, because the final rotation equals
        // the starting one. Half a second is 30 frames of 1/60 s, so the 40 stepped below leave
        // some to spare.
        go.Transform.TweenPunchRotation(new Vector3(0, 0, 20), 0.5f).OnUpdate(() =>
            maxAngle = MathF.Max(maxAngle, AngleBetween(rest, go.Transform.LocalRotation)));
        host.StepFrames(40, 1 / 60f);
        Assert.InRange(maxAngle, 12f, 20.01f);
        Assert.True(AngleBetween(rest, go.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Shake_stays_within_its_strength_returns_to_rest_and_repeats_with_the_same_seed()
    {
        // Builds a new host for each run and disposes it on return, so the seed is the only thing
        // that differs between traces. Thirty frames of 1/60 s cover the half second of the shake.
        List<Vector3> Run(int seed)
        {
            using var host = NewHost(seed);
            var go = new GameObject("grass");
            go.Transform.LocalPosition = new Vector3(0, 2, 0);
            go.Transform.TweenShakePosition(0.5f, new Vector3(0.3f, 0.3f, 0), vibrato: 20);
            var trace = new List<Vector3>();
            for (var i = 0; i < 30; i++) { host.Step(1 / 60f); trace.Add(go.Transform.LocalPosition); }
            return trace;
        }
        var a = Run(7);
        // Compared element by element without a tolerance: the same seed must give the very same
        // positions, not just similar ones.
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
        Assert.All(a, p =>
        {
            Assert.InRange(p.X, -0.3f - 1e-5f, 0.3f + 1e-5f);
            Assert.InRange(p.Y - 2, -0.3f - 1e-5f, 0.3f + 1e-5f);
            Assert.Equal(0f, p.Z);
        });
        // Without this check a shake that never moves the object would pass the limits above.
        Assert.Contains(a, p => Vector3.Distance(p, new Vector3(0, 2, 0)) > 0.05f);
        Near(new Vector3(0, 2, 0), a[^1]);
    }

    [Fact]
    public void Shake_rotation_and_scale_settle_back()
    {
        using var host = NewHost();
        var go = new GameObject("box");
        go.Transform.TweenShakeRotation(0.3f, 15f);
        // Without fading out, the shake keeps its strength up to the end, so the return to rest
        // has to come from the tween's last step. The 22 frames run past its 0.3 s, which is 18
        // frames.
        go.Transform.TweenShakeScale(0.3f, 0.2f, fadeOut: false);
        host.StepFrames(2, 1 / 60f);
        Assert.True(AngleBetween(Quaternion.Identity, go.Transform.LocalRotation) > 0.01f);
        host.StepFrames(20, 1 / 60f);
        Assert.True(AngleBetween(Quaternion.Identity, go.Transform.LocalRotation) < 0.01f);
        Near(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void Linear_path_goes_through_its_corners_at_an_even_speed()
    {
        using var host = NewHost();
        var go = new GameObject("hand");
        // Legs of length 1 and 3: halfway in time is 2 units along, one unit into the second leg.
        go.Transform.TweenPath(new[] { new Vector3(1, 0, 0), new Vector3(1, 3, 0) }, 1f, PathType.Linear).SetEase(Ease.Linear);
        // A quarter of the time covers a quarter of the 4 units, which is exactly the first
        // corner. Giving each leg half the time would put the object only halfway along the first
        // leg.
        host.StepFrames(2, F);
        Near(new Vector3(1, 0, 0), go.Transform.Position);
        host.StepFrames(2, F);
        Near(new Vector3(1, 1, 0), go.Transform.Position);
        host.StepFrames(4, F);
        Near(new Vector3(1, 3, 0), go.Transform.Position);
    }

    [Fact]
    public void Curved_path_passes_every_waypoint_and_relative_local_paths_start_from_the_object()
    {
        using var host = NewHost();
        var parent = new GameObject("canvas");
        parent.Transform.Position = new Vector3(0, 10, 0);
        var go = new GameObject("leaf", parent.Transform);
        go.Transform.LocalPosition = new Vector3(5, 0, 0);
        var waypoints = new[] { new Vector3(1, 1, 0), new Vector3(2, 0, 0), new Vector3(3, 1, 0) };
        // Relative waypoints are offsets from the starting local position (5, 0, 0), so the last
        // one, (3, 1, 0), becomes local (8, 1, 0). The parent's Y of 10 then makes it world (8,
        // 11, 0).
        go.Transform.TweenPath(waypoints, 1f, PathType.CatmullRom, local: true).SetRelative().SetEase(Ease.Linear);
        var trace = new List<Vector3>();
        for (var i = 0; i < 200; i++) { host.Step(1 / 200f); trace.Add(go.Transform.LocalPosition); }
        // The straight legs alone add up to about 4.24 units, so one of the 200 steps covers a
        // little over 0.02. At an even speed some sample then falls within 0.03 of each waypoint.
        foreach (var w in waypoints)
            Assert.True(trace.Min(p => Vector3.Distance(p, w + new Vector3(5, 0, 0))) < 0.03f, $"missed {w}");
        Near(new Vector3(8, 1, 0), go.Transform.LocalPosition);
        Near(new Vector3(8, 11, 0), go.Transform.Position);
        // No leg is run much faster than another.
        var steps = trace.Zip(trace.Skip(1), Vector3.Distance).ToArray();
        Assert.True(steps.Max() < 1.3f * steps.Average(), $"speed varies from {steps.Min()} to {steps.Max()}");
    }

    [Fact]
    public void A_path_without_waypoints_stays_put_with_a_warning()
    {
        using var host = NewHost();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var go = new GameObject("still");
            go.Transform.Position = new Vector3(1, 2, 3);
            // A null list and an empty one must behave alike: a warning, no movement and no
            // failure counted by the host, even once the 0.5 s has run out.
            go.Transform.TweenPath(null!, 0.5f);
            go.Transform.TweenPath(Array.Empty<Vector3>(), 0.5f);
            host.StepFrames(5, F);
            Near(new Vector3(1, 2, 3), go.Transform.Position);
            Assert.True(sink.Contains("no waypoints"));
            Assert.Equal(0, host.FailureCount);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Jump_hops_its_arcs_and_lands_on_the_end()
    {
        using var host = NewHost();
        var go = new GameObject("piece");
        go.Transform.Position = new Vector3(0, 1, 0);
        // Each hop takes half of the second. At 0.25 s the object is a quarter of the way, X = 1,
        // and at the top of its arc, Y = 1 + 2 = 3. The height is added to the line between start
        // and end.
        go.Transform.TweenJump(new Vector3(4, 1, 0), jumpPower: 2f, numJumps: 2, duration: 1f).SetEase(Ease.Linear);
        host.StepFrames(2, F); // top of the first hop
        Near(new Vector3(1, 3, 0), go.Transform.Position);
        host.StepFrames(2, F); // between the hops, on the ground
        Near(new Vector3(2, 1, 0), go.Transform.Position);
        host.StepFrames(4, F);
        Near(new Vector3(4, 1, 0), go.Transform.Position);
    }
}
