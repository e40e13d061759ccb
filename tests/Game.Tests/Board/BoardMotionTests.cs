using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Board;

/// <summary>The board's motions on the clock: cup flights, the packing sequence, the carton's flaps and lids.</summary>
public sealed class BoardMotionTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Steps one frame at a time until <paramref name="condition"/> holds; the game time it first held.</summary>
    private static double TimeWhen(EngineHost host, Func<bool> condition, float limit = 6f)
    {
        var end = host.Time.GameTime + limit;
        while (!condition())
        {
            if (host.Time.GameTime > end) throw new Xunit.Sdk.XunitException($"Never happened within {limit} s");
            host.Step(Frame);
        }
        return host.Time.GameTime;
    }

    private static void Near(double expected, double actual, string what, double frames = 1.01)
    {
        var tolerance = frames * Frame;
        Assert.True(Math.Abs(expected - actual) <= tolerance + 1e-6,
            $"{what}: expected at {expected:0.0000} s (± {frames:0.#} frame), happened at {actual:0.0000} s");
    }

    [Theory]
    // velocity, the slot it leaves, the cell it goes to (0: its own tray, else that many keys on), the slot it goes to, delay
    [InlineData(2f, 5, 0, 0, 0f)]
    [InlineData(2f, 0, 1, 0, 0.08f)]
    [InlineData(2f, 3, 4, 1, 0.04f)]
    [InlineData(4f, 2, 1, 3, 0.12f)]
    [InlineData(0.5f, 0, 0, 1, 0.2f)]
    public void Cup_flies_distance_over_velocity_after_its_delay_with_the_default_ease(
        float velocity, int fromSlot, int cellStep, int toSlot, float delay)
    {
        using var host = new EngineHost(new HostOptions { Seed = 1 });
        var board = new BoardSandbox(gameFeelConfig: new GameFeelConfigSO { cupMoveVelocity = velocity });
        var slots = new[] { -1, -1, -1, -1, -1, -1 };
        slots[fromSlot] = (int)CupType.Pink;
        var from = board.PlaceTray(9, slots);
        var to = cellStep == 0 ? from : board.PlaceTray(9 + cellStep, new[] { -1, -1, -1, -1, -1, -1 });
        var cup = from.cups[fromSlot];
        var visual = (CupVisual)cup.visual!;
        var start = visual.Transform.Position;
        var target = to.Transform.TransformPoint(board.MapConfig.GetSpawnOffset(toSlot));
        var duration = Vector3.Distance(start, target) / velocity;

        cup.MoveTo(to.Transform, toSlot, delay);
        Assert.Equal(CupMoveState.StartMove, cup.moveState);
        Assert.Same(to.Transform, visual.Transform.Parent);

        // It waits out its delay where it stands, then leaves.
        var left = TimeWhen(host, () => visual.Transform.Position != start);
        Near(delay + Frame, left, "leaves");

        // Half way through its time it has covered three quarters of the way (the ease starts fast and lands softly).
        TimeWhen(host, () => host.Time.GameTime >= delay + duration / 2 - 1e-6);
        var covered = Vector3.Distance(start, visual.Transform.Position) / Vector3.Distance(start, target);
        var progress = (float)((host.Time.GameTime - delay) / duration);
        Assert.Equal(EaseFunctions.Evaluate(Tweens.DefaultEase, progress), covered, 3);

        var landed = TimeWhen(host, () => cup.moveState == CupMoveState.MoveDone);
        Assert.InRange(landed, delay + duration - 1e-6, delay + duration + Frame + 1e-6);
        Assert.True(Vector3.Distance(target, visual.Transform.Position) < 1e-4f);
        Assert.Equal(0, host.FailureCount);
    }

    [Fact]
    public void The_moves_of_one_sort_leave_one_stagger_step_apart_and_each_lands_after_its_own_flight()
    {
        using var f = new BoardFixture();
        f.Place(8, "PPP...");
        var right = f.Place(10, "PP....");
        f.Drop(9, "P.....");
        var moves = f.Moves.Where(m => m.Cup.visual is not null).ToList();
        Assert.True(moves.Count >= 3, string.Join(", ", f.MoveTexts()));
        Assert.Equal(moves.Select((_, i) => i * 0.04f), moves.Select(m => m.Delay), new FloatNear(1e-5f));

        var visuals = moves.Select(m => ((CupVisual)m.Cup.visual!).Transform).ToList();
        var starts = visuals.Select(t => t.Position).ToList();
        var targets = moves.Select(m => m.To.Transform.TransformPoint(f.Board.MapConfig.GetSpawnOffset(m.ToSlot))).ToList();
        var left = new double?[moves.Count];
        var landed = new double?[moves.Count];
        while (landed.Any(t => t is null) && f.Host.Time.GameTime < 3)
        {
            f.Host.Step(Frame);
            for (var i = 0; i < moves.Count; i++)
            {
                if (left[i] is null && visuals[i].Position != starts[i]) left[i] = f.Host.Time.GameTime;
                if (landed[i] is null && moves[i].Cup.moveState == CupMoveState.MoveDone) landed[i] = f.Host.Time.GameTime;
            }
        }
        for (var i = 0; i < moves.Count; i++)
        {
            Near(moves[i].Delay + Frame, left[i]!.Value, $"move {i} leaves");
            var flight = Vector3.Distance(starts[i], targets[i]) / f.Board.GameFeelConfig.cupMoveVelocity;
            Near(moves[i].Delay + flight, landed[i]!.Value, $"move {i} lands");
        }
        Assert.NotNull(right);
    }

    /// <summary>Steps one frame at a time until the game time reaches <paramref name="time"/>.</summary>
    private static void StepTo(EngineHost host, double time)
    {
        while (host.Time.GameTime < time - 1e-6) host.Step(Frame);
    }

    /// <summary>How far a part has turned from its rest, in degrees.</summary>
    private static float Turned(Transform t, Quaternion rest) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(t.LocalRotation, rest)))) * 180f / MathF.PI;

    [Fact]
    public void Packing_keeps_its_moments_from_the_rise_to_the_fly_off()
    {
        using var f = new BoardFixture();
        var tray = f.Place(8, "CCCCC.");
        f.Drop(9, "C.....");
        var p = tray.Transform.Position;
        Assert.True(p.X < 0);

        var packStart = TimeWhen(f.Host, () => f.StateOf(8) == BaseState.Available);
        var carton = tray.Carton!;
        Assert.NotNull(carton);
        Assert.False(carton.view!.ActiveSelf);
        var cups = tray.cups.Select(c => ((CupVisual)c.visual!).Transform).ToArray();

        // Step 4: cup i rises after i × 0.08 s, reaching the tray's height 0.15 s later (the designer curve overshoots on the way).
        for (var i = 0; i < 6; i++)
        {
            if (i > 0)
            {
                StepTo(f.Host, packStart + 0.08 * i - 2 * Frame);
                Assert.Equal(0f, cups[i].LocalPosition.Y, 4);
            }
            StepTo(f.Host, packStart + 0.08 * i + Frame);
            Assert.True(cups[i].LocalPosition.Y > 0f, $"cup {i} has not started rising");
        }
        StepTo(f.Host, packStart + 0.08 * 5 + 0.15 + Frame);
        Assert.All(cups, c => Assert.Equal(tray.height, c.LocalPosition.Y, 4));

        // Steps 5-7: the cups drop 0.75 s after the start; 1/15 s later the plate goes and the box shows.
        var drop = TimeWhen(f.Host, () => cups[0].LocalPosition.Y < tray.height - 1e-4f);
        Near(packStart + 0.75, drop, "cups drop");
        var shown = TimeWhen(f.Host, () => carton.view.ActiveSelf);
        Near(packStart + 0.75 + 1 / 15.0, shown, "carton shows");
        Assert.False(tray.trayVisual!.ActiveSelf);
        // The cups finish their 0.2 s drop to 0.25 above the plate and go into the box, which has started rising.
        Assert.All(cups, c => Assert.Same(tray.Transform, c.Parent));
        StepTo(f.Host, drop + 0.2 + Frame);
        Assert.All(cups, c => Assert.Same(carton.Transform, c.Parent));

        // Step 8: the flaps turn up over 0.4 s while the box rises to 0.7 over 0.5 s; then the lids close over 0.3 s.
        StepTo(f.Host, shown + 0.4 - 2 * Frame);
        Assert.All(carton.edges, e => Assert.InRange(Turned(e, Quaternion.Identity), 45f, 89.9f));
        StepTo(f.Host, shown + 0.4 + Frame);
        Assert.All(carton.edges, e => Assert.Equal(90f, Turned(e, Quaternion.Identity), 1));
        Assert.InRange(carton.Transform.LocalPosition.Y, 0.5f, 0.699f);
        StepTo(f.Host, shown + 0.5 + Frame);
        Assert.Equal(0.7f, carton.Transform.LocalPosition.Y, 4);
        Assert.Empty(f.Board.Scores);

        // Then the point, from 2 above where the tray stood.
        var scored = TimeWhen(f.Host, () => f.Board.Scores.Count == 1);
        Near(shown + 0.8, scored, "point scored");
        Assert.Equal(((int)CupType.Cream, p + new Vector3(0, 2, 0)), f.Board.Scores[0]);

        // Closed, the box hides what it holds: the cups are put away and no longer drawn.
        Assert.All(cups, c => Assert.False(c.GameObject.ActiveSelf, $"{c.GameObject.Name} is still drawn inside the closed box"));
        // And rightly so: every cup, lid and all, stands on the box's floor and under its lids, none poking through.
        var box = carton.Transform;
        var (lidsLow, _) = Span(carton.lids.Select(l => l.GameObject.GetComponent<MeshRenderer>()!), box);
        var (floorLow, floorHigh) = Span(new[] { carton.view.Transform.Find("Floor")!.GameObject.GetComponent<MeshRenderer>()! }, box);
        foreach (var cup in cups)
        {
            cup.GameObject.SetActive(true);
            var (low, high) = Span(cup.GameObject.GetComponentsInChildren<MeshRenderer>(), box);
            cup.GameObject.SetActive(false);
            Assert.True(high < lidsLow, $"{cup.GameObject.Name} reaches {high:0.000}, above the closed lids at {lidsLow:0.000}");
            Assert.InRange(low, floorLow, floorHigh + 0.05f);
        }

        // On the left half: a wind-up to the right with a lean of 14 degrees over 0.3 s, then 10 to the left over 1 s,
        // speeding up as it goes (halfway through the time it has not gone half the way).
        var (peakX, peakAt, lean, lowestX, halfwayX) = (float.MinValue, 0.0, 0f, float.MaxValue, float.NaN);
        while (!tray.IsDestroyed && f.Host.Time.GameTime < scored + 2)
        {
            var x = tray.Transform.Position.X;
            if (x > peakX) (peakX, peakAt) = (x, f.Host.Time.GameTime);
            lowestX = MathF.Min(lowestX, x);
            if (float.IsNaN(halfwayX) && f.Host.Time.GameTime >= scored + 0.8) halfwayX = x;
            var z = tray.Transform.EulerAngles.Z;
            lean = MathF.Max(lean, z > 180f ? z - 360f : z);
            f.Host.Step(Frame);
        }
        Assert.Equal(p.X + 0.5f, peakX, 3);
        Near(scored + 0.3, peakAt, "wound up");
        Assert.Equal(14f, lean, 1);
        Assert.InRange(halfwayX, p.X + 0.5f - 5f, p.X);
        // Seen last a frame before the end, where it moves fastest: a third of a unit a frame.
        Assert.True(lowestX < p.X - 9.4f, $"flew only to {lowestX}");
        Near(scored + 1.3, f.Host.Time.GameTime, "flown off and gone");
        Assert.Empty(f.Board.CoinRequests);
        Assert.Equal(0, f.Host.FailureCount);
    }

    /// <summary>The side a carton packs on, the cell of its five Creams and the cell the sixth is dropped on.</summary>
    public static TheoryData<string, int, int> Sides => new()
    {
        { "left", 8, 9 },
        { "right", 11, 10 },
        // Moved to x = 0 as it starts packing: the middle counts as the right half.
        { "middle", 10, 11 },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_carton_leans_towards_the_middle_then_flies_off_to_its_own_side_and_straightens_as_it_goes(string side, int full, int drop)
    {
        using var f = new BoardFixture();
        var tray = f.Place(full, "CCCCC.");
        f.Drop(drop, "C.....");
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(full));
        if (side == "middle") tray.Transform.Position = tray.Transform.Position with { X = 0f };
        var p = tray.Transform.Position;
        Assert.Equal(side == "left", p.X < 0f);
        var away = side == "left" ? -1f : 1f;

        var scored = TimeWhen(f.Host, () => f.Board.Scores.Count == 1);
        // Seen frame by frame from the point to the end: how far it wound up towards the middle and when, its
        // strongest lean (signed: a positive angle about z leans it left), how far out it flew and its last lean.
        var (windUp, windUpAt, lean, farthest, lastLean) = (p.X, 0.0, 0f, p.X, float.NaN);
        while (!tray.IsDestroyed && f.Host.Time.GameTime < scored + 2)
        {
            var x = tray.Transform.Position.X;
            if ((x - windUp) * away < 0f) (windUp, windUpAt) = (x, f.Host.Time.GameTime);
            if ((x - farthest) * away > 0f) farthest = x;
            var z = tray.Transform.EulerAngles.Z;
            lastLean = z > 180f ? z - 360f : z;
            if (MathF.Abs(lastLean) > MathF.Abs(lean)) lean = lastLean;
            f.Host.Step(Frame);
        }
        Assert.Equal(p.X - away * 0.5f, windUp, 3);
        Near(scored + 0.3, windUpAt, "wound up");
        Assert.Equal(-away * 14f, lean, 1);
        Assert.True((farthest - p.X) * away > 9.4f, $"flew only to {farthest}");
        Assert.True(MathF.Abs(lastLean) < 0.5f, $"still leaning {lastLean:0.0} degrees as it leaves");
        Near(scored + 1.3, f.Host.Time.GameTime, "flown off and gone");
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void Carton_turns_its_flaps_up_then_swings_its_lids_over_the_top_without_passing_through_the_box()
    {
        using var host = new EngineHost(new HostOptions { Seed = 1 });
        var board = new BoardSandbox();
        var tray = board.PlaceTray(9, new[] { -1, -1, -1, -1, -1, -1 });
        var carton = board.Templates.Carton.Instantiate<Carton>(tray.Transform);
        Assert.False(carton.view!.ActiveSelf);
        var lidRests = carton.lids.Select(l => l.LocalRotation).ToArray();
        var sequence = carton.PlayAnimation();
        Assert.Equal(0.8f, sequence.Duration, 4);
        host.Step(Frame);
        Assert.True(carton.view.ActiveSelf);

        // Points in the carton's own space: the far edge of each flap and lid, and the flaps' hinges.
        var box = carton.Transform;
        Vector3 Tip(Transform part) => box.InverseTransformPoint(part.TransformPoint(FarEnd(part)));
        Vector3 Hinge(Transform part) => box.InverseTransformPoint(part.Position);

        StepTo(host, 0.4 - 2 * Frame);
        Assert.All(carton.edges, e => Assert.InRange(Turned(e, Quaternion.Identity), 45f, 89.9f));
        StepTo(host, 0.4 + Frame);
        foreach (var flap in carton.edges)
        {
            // Standing: the far edge is straight above the hinge, a wall's height up.
            var rise = Tip(flap) - Hinge(flap);
            Assert.True(Vector3.Distance(new Vector3(0f, BoardLook.CartonWallHeight, 0f), rise) < 1e-3f, $"{flap.GameObject.Name} stands at {rise}");
        }
        Assert.All(carton.lids.Zip(lidRests), l => Assert.True(Turned(l.First, l.Second) < 0.01f, "a lid moved with the flaps"));
        var wallTop = Hinge(carton.edges[0]).Y + BoardLook.CartonWallHeight;

        // The lids swing up and over, never down into the box, and lie flat on the top meeting in the middle.
        var lowest = float.MaxValue;
        var closed = TimeWhen(host, () =>
        {
            foreach (var lid in carton.lids) lowest = MathF.Min(lowest, Tip(lid).Y);
            return sequence.IsComplete;
        });
        Near(0.8, closed, "lids closed");
        Assert.True(lowest > wallTop - 0.01f, $"a lid swung into the box (down to {lowest:0.000}, the walls end at {wallTop:0.000})");
        var middle = Hinge(carton.edges[0]).Z * 0.5f + Hinge(carton.edges[2]).Z * 0.5f;
        foreach (var lid in carton.lids)
        {
            var tip = Tip(lid);
            Assert.InRange(tip.Y, wallTop, wallTop + 0.01f);
            Assert.Equal(middle, tip.Z, 2);
        }
        Assert.Equal(0.7f, carton.Transform.LocalPosition.Y, 4);
        Assert.Equal(0, host.FailureCount);
    }

    /// <summary>The lowest and highest points of the meshes of <paramref name="renderers"/>, as heights in <paramref name="space"/>.</summary>
    private static (float Low, float High) Span(IEnumerable<MeshRenderer> renderers, Transform space)
    {
        var (low, high) = (float.MaxValue, float.MinValue);
        foreach (var r in renderers)
        {
            if (r.Mesh is null || !r.GameObject.ActiveInHierarchy) continue;
            foreach (var v in r.Mesh.Vertices)
            {
                var y = space.InverseTransformPoint(r.Transform.TransformPoint(v)).Y;
                (low, high) = (MathF.Min(low, y), MathF.Max(high, y));
            }
        }
        return (low, high);
    }

    /// <summary>The middle of the far edge of a part drawn from its hinge: the end of its mesh away from the origin.</summary>
    private static Vector3 FarEnd(Transform part)
    {
        var mesh = part.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        var min = mesh.BoundsMin;
        var max = mesh.BoundsMax;
        // Flaps and lids reach out along one axis, X or Z, from their hinge at the origin.
        var alongX = max.X - min.X < 0.9f;
        if (alongX) return new Vector3(MathF.Abs(max.X) > MathF.Abs(min.X) ? max.X : min.X, 0f, 0f);
        return new Vector3(0f, 0f, MathF.Abs(max.Z) > MathF.Abs(min.Z) ? max.Z : min.Z);
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float v) => 0;
    }
}
