using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;

namespace CartonCafe.Game.Tests.Blockers;

/// <summary>
/// The rocket's pass over a cell (<see cref="Base.ClearRocket"/>) when it reaches the cell before the blocker
/// standing on it: the cell never goes free under a blocker that still stands.
/// </summary>
public sealed class RocketPassTests
{
    public static TheoryData<BlockerType, bool, BaseState, string> Passes => new()
    {
        // the blocker on cell 5, grass under it, the cell's state after the pass, the level's events
        { BlockerType.Box3, false, BaseState.Available, "" },
        { BlockerType.Box1, true, BaseState.Available, "score 7 @5" },
        { BlockerType.Towel, false, BaseState.Available, "" },
        { BlockerType.MysteryBox, false, BaseState.Available, "" },
        { BlockerType.MysteryBox, true, BaseState.Available, "score 7 @5" },
        { BlockerType.Toaster, true, BaseState.Blocked, "" },
        { BlockerType.AdTile, false, BaseState.Blocked, "" },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_pass_over_a_blocked_cell_removes_the_blocker_with_the_cell_or_keeps_both(BlockerType type, bool grass,
        BaseState after, string events)
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [5] = type }, grass ? new[] { 5 } : null);
        var cell = f.Cell(5);
        var blocker = (Component)cell.blocker!;

        cell.ClearRocket();

        Assert.Equal(after, cell.State);
        if (after == BaseState.Available) Assert.Null(cell.blocker);
        else Assert.Same(blocker, cell.blocker);
        Assert.Equal(after == BaseState.Blocked && grass, cell.hasGrass);
        // The rocket's own hit on the blocker, a moment later, finds nothing left to do.
        if (after == BaseState.Available) ((IBlocker)blocker).Destroy();
        f.Host.StepFrames(1);
        Assert.Equal(after == BaseState.Available, blocker.IsDestroyed);
        Assert.Equal(events, string.Join(", ", f.Level.Events));
        // A mystery box knocked away by force adds no piece.
        Assert.Equal(0, f.Level.ExtraPieces);
        f.AssertNoFailures();
    }

    [Fact]
    public void A_pass_over_a_box_after_a_neighbour_marked_it_for_clearing_still_frees_the_cell()
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [5] = BlockerType.Box1 });
        f.Cell(5).MarkWaitForClear(false);
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(5));

        f.Cell(5).ClearRocket();

        Assert.Equal(BaseState.Available, f.StateOf(5));
        Assert.Null(f.Cell(5).blocker);
    }
}
