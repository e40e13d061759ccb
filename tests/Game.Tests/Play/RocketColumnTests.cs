using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;

namespace CartonCafe.Game.Tests.Play;

/// <summary>
/// The board's columns under the rocket's lines (x = 1.4 k − 2.1) in the level scene's own layout: a rocket fired
/// over column k, made from the level's template, clears all six cells of that column and nothing of the others,
/// whether the cells hold trays or the widest blockers.
/// </summary>
public sealed class RocketColumnTests
{
    /// <summary>A level past every blocker's first appearance.</summary>
    private const int LEVEL = 40;

    public static TheoryData<int, BlockerType, bool> Columns()
    {
        var data = new TheoryData<int, BlockerType, bool>();
        for (var k = 0; k < GameConstant.BOARD_COLUMNS; k++)
        {
            data.Add(k, BlockerType.None, false);
            // The widest blockers, in the rocket's column or in the columns beside it.
            foreach (var what in new[] { BlockerType.Box1, BlockerType.Towel, BlockerType.MysteryBox })
            {
                data.Add(k, what, true);
                data.Add(k, what, false);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Columns))]
    public void A_rocket_over_a_column_clears_every_cell_of_it_and_none_of_the_others(int column, BlockerType blocker, bool inColumn)
    {
        // The blocker stands on every cell of the rocket's column (inColumn) or of the columns beside it; every other
        // cell holds a tray.
        var cells = new Dictionary<int, (BlockerType, bool)>();
        if (blocker != BlockerType.None)
            for (var key = 0; key < 24; key++)
                if (inColumn ? key % 4 == column : Math.Abs(key % 4 - column) == 1) cells[key] = (blocker, false);
        var level = LevelFixture.LevelJson(cells, (new[] { CupType.Cream, CupType.Violet }, new[] { (GameObjective.Orange, 9) }));
        using var f = new LevelFixture(LEVEL, new Dictionary<int, string> { [LEVEL] = level });
        f.FillBoardExcept();
        var standing = f.Manager.allBases.ToDictionary(c => c.Key, c => (Component?)c.tray ?? (Component?)c.blocker);
        Assert.All(standing.Values, Assert.NotNull);

        var x = 1.4f * column - 2.1f;
        var rocket = f.Scene.rocketPrefab.Instantiate<Rocket>(new Vector3(x, 3.2f, -6f), Quaternion.Identity);
        // The rocket's line lies inside its column's cells.
        var trigger = rocket.GetComponent<BoxCollider>()!.Bounds;
        Assert.All(f.Manager.allBases.Where(c => c.Coordinate.col == column), c =>
        {
            var b = c.GetComponent<BoxCollider>()!.Bounds;
            Assert.InRange(trigger.Min.X, b.Min.X, b.Max.X);
            Assert.InRange(trigger.Max.X, b.Min.X, b.Max.X);
        });
        f.StepSeconds(rocket.TotalTime + 0.2f);
        Assert.True(rocket.IsDestroyed);

        foreach (var cell in f.Manager.allBases)
        {
            var hit = cell.Coordinate.col == column;
            var thing = standing[cell.Key]!;
            Assert.True(hit == thing.IsDestroyed, $"cell {cell.Key}: {thing.Name} {(hit ? "still stands" : "was hit")}");
            Assert.Equal(hit ? BaseState.Available : thing is Tray ? BaseState.Occupied : BaseState.Blocked, cell.State);
        }
        Assert.Equal(0, f.Host.FailureCount);
    }
}
