using System.Globalization;
using System.Numerics;
using Main.Scripts;
using Main.Scripts.Entity;

namespace CartonCafe.Game.Tests.Board;

/// <summary>What happens on the clock after a pass: staggered flights, the packing sequence and its order.</summary>
public sealed class PackingTimingTests
{
    [Fact]
    public void Packing_waits_for_the_last_cup_then_scores_grass_hits_blockers_and_flies_off()
    {
        var log = new List<string>();
        // Right (cell 10) stands on grass with a box above it (cell 6).
        using var f = new BoardFixture(new Dictionary<int, BlockerType> { [6] = BlockerType.Box2 },
            new RecordingBlockerSpawner(log), RecordingGrass.TemplateWith(log), grassCells: new[] { 10 });
        f.Place(8, "PPPPC.");
        var right = f.Place(10, "CCCV..");
        f.Drop(9, "PCC...");
        var p = right.Transform.Position;

        // The last Cream to land in Right is Left's, which starts at once and flies two cells (2.468 units at 2 a second).
        var last = right.cups[4];
        var flight = Vector3.Distance(f.Board[8].Transform.Position, f.Board[10].Transform.Position) / 2f;
        Assert.Equal(1.234f, flight, 3);
        f.Host.StepSeconds(flight - 0.03f);
        Assert.Equal(CupMoveState.MoveDone, right.cups[5].moveState);
        Assert.Equal(CupMoveState.StartMove, last.moveState);
        Assert.Empty(log);
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(10));

        f.Host.StepSeconds(0.05f);
        Assert.Equal(CupMoveState.MoveDone, last.moveState);
        Assert.Equal(new[] { "grass", "hit 6" }, log.Select(l => l.Split(" @")[0]));
        Assert.Equal(BaseState.Available, f.StateOf(10));
        Assert.Null(f.Board[10].tray);
        Assert.Equal(new[] { (int)GameObjective.Grass }, f.Board.Scores.Select(s => s.typeId));
        var packStart = double.Parse(log[1].Split('@')[1], CultureInfo.InvariantCulture);

        // Rise 0.75 s, drop 1/15 s, carton 0.5 + 0.3 s: then the Cream point, from 2 above the tray.
        f.Host.StepSeconds(1.58f);
        Assert.Single(f.Board.Scores);
        f.Host.StepSeconds(0.12f);
        Assert.Equal(2, f.Board.Scores.Count);
        var (typeId, from) = f.Board.Scores[1];
        Assert.Equal((int)CupType.Cream, typeId);
        Assert.True(Vector3.Distance(p + new Vector3(0, 2, 0), from) < 1e-4f);
        Assert.InRange(packStart, 1.234, 1.234 + 2 / 60.0);

        // Right half: leans left, then flies 10 to the right and is gone, with no coin.
        f.Host.StepSeconds(0.2f);
        Assert.True(right.Transform.Position.X < p.X);
        f.Host.StepSeconds(1.2f);
        Assert.True(right.IsDestroyed);
        Assert.Empty(f.Board.CoinRequests);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void Tray_on_the_left_half_flies_off_to_the_left()
    {
        using var f = new BoardFixture();
        f.Place(8, "CCCCC.");
        var left = f.Board[8].tray!;
        f.Drop(4, "C.....");
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(8));
        var x = left.Transform.Position.X;
        Assert.True(x < 0);
        var minX = x;
        for (var i = 0; i < 60 * 4 && !left.IsDestroyed; i++)
        {
            f.Host.StepFrames(1);
            if (!left.IsDestroyed) minX = MathF.Min(minX, left.Transform.Position.X);
        }
        Assert.True(left.IsDestroyed);
        Assert.True(minX < x - 9f);
    }

    [Fact]
    public void Cup_waiting_for_its_stagger_is_redirected_at_once_by_the_compaction()
    {
        using var f = new BoardFixture();
        f.Place(8, "PPPPC.");
        f.Place(10, "CCCV..");
        f.Drop(9, "PCC...");
        // The Violet went to Mid's slot 1 with a delay of 0.08 s; the compaction sends it on to slot 0 now.
        var violet = f.Board[9].tray!.cups[0];
        var cup = (CupVisual)violet.visual!;
        var start = cup.Transform.LocalPosition;
        f.Host.StepFrames(2);
        Assert.NotEqual(start, cup.Transform.LocalPosition);

        // Pink, staggered to 0.16 s, has not left yet.
        var pink = (CupVisual)f.Board[8].tray!.cups[4].visual!;
        var pinkStart = pink.Transform.LocalPosition;
        f.Host.StepSeconds(0.1f);
        Assert.Equal(pinkStart, pink.Transform.LocalPosition);
        f.Host.StepSeconds(1.5f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -0.22f), pink.Transform.LocalPosition) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(-0.39f, 0, 0.14f), cup.Transform.LocalPosition) < 1e-4f);
        Assert.Same(f.Board[9].tray!.Transform, cup.Transform.Parent);
    }
}
