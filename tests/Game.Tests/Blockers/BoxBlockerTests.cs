/*
 * Follows boxes from their full ribbon count down to a freed cell. The main theory packs a tray
 * beside the box once per ribbon with PackAt, steps frames until the hit lands, and compares
 * counter, type, cell state and visible ribbons after each round. The other tests cover two
 * packings started by one drop, ribbon counts that Initialize refuses, and calls on a box that is
 * already open.
 */
using Main.Scripts;
using Main.Scripts.Entity;

namespace CartonCafe.Game.Tests.Blockers;

/// <summary>Boxes wearing down ribbon by ribbon as their neighbours pack.</summary>
public sealed class BoxBlockerTests
{
    /// <summary>
    /// Ribbon i must show exactly when i is below the count: with 2 tied, ribbons 0 and 1 show and
    /// the higher ones are hidden.
    /// </summary>
    private static void AssertRibbons(BoxBlocker box, int tied)
    {
        for (var i = 0; i < BoxBlocker.MAX_RIBBON; i++)
            Assert.True(box.ribbons[i]!.ActiveSelf == i < tied, $"ribbon {i} with {tied} tied");
    }

    [Theory]
    [InlineData(BlockerType.Box1, 1)]
    [InlineData(BlockerType.Box2, 2)]
    [InlineData(BlockerType.Box3, 3)]
    public void A_box_loses_its_highest_ribbon_per_packed_neighbour_and_frees_its_cell_with_the_last(BlockerType type, int ribbons)
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [1] = type });
        var cell = f.Cell(1);
        var box = f.BlockerAt<BoxBlocker>(1);
        Assert.Equal(ribbons, box.counter);
        Assert.Equal(type, box.Type);
        AssertRibbons(box, ribbons);

        // A Box3 runs through 3, 2 and 1. Each round reuses cells 5 and 4, so the tray on 5 must
        // be gone before the next one starts. Cell 5 lies right below the box; cell 4 does not
        // touch it.
        for (var left = ribbons; left > 0; left--)
        {
            var tray = f.PackAt(5, 4);
            // Only the packing that will take the last ribbon marks the box as on its way out, and at once.
            var marked = left == 1 ? BaseState.WaitingForDestroy : BaseState.Blocked;
            Assert.Equal(marked, f.StateOf(1));
            Assert.Equal(left == 1, box.CanBeDestroy);

            // Nothing is hit while the sixth Cream is on its way; the hit comes as it lands.
            var last = tray.cups[5];
            Assert.Equal(CupMoveState.StartMove, last.moveState);
            // The condition also carries the assertions, so they run before every frame until the
            // cup lands. Once the move is done they are skipped, because the hit may already have
            // fallen in that same frame.
            f.StepUntil(() =>
            {
                if (last.moveState == CupMoveState.MoveDone) return true;
                Assert.Equal(left, box.counter);
                Assert.Equal(marked, f.StateOf(1));
                AssertRibbons(box, left);
                return false;
            });
            // The hit may come at most one frame after the landing.
            Assert.True(f.StepUntil(() => f.StateOf(5) == BaseState.Available) <= 1);
            // With the last ribbon the cell is free and its blocker gone, so the checks below,
            // made for a box that still stands, would fail.
            if (left == 1) break;
            Assert.Equal(left - 1, box.counter);
            Assert.Equal((BlockerType)(left - 1), box.Type);
            AssertRibbons(box, left - 1);
            Assert.Equal(BaseState.Blocked, f.StateOf(1));
            Assert.Same(box, cell.blocker);
            Assert.Empty(f.Sound.Played);
        }

        Assert.Equal(0, box.counter);
        Assert.Equal(BaseState.Available, f.StateOf(1));
        Assert.Null(cell.blocker);
        Assert.True(cell.IsAvailable);
        // The cell is free before this step; the box object itself is checked as destroyed only
        // after a frame.
        f.Host.StepFrames(1);
        Assert.True(box.IsDestroyed);
        Assert.Equal(new[] { "BoxExplosion" }, f.Sound.Played);
        f.AssertNoFailures();
    }

    [Fact]
    public void Two_trays_packed_in_one_pass_take_two_ribbons_one_as_each_lands()
    {
        // The box on 5 is right of 4 and above 9; one drop on 8 fills both.
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [5] = BlockerType.Box2 });
        var box = f.BlockerAt<BoxBlocker>(5);
        f.Place(4, "CCCCC.");
        f.Place(9, "PPPPP.");
        // Cell 8 lies below 4 and left of 9, so the Cream goes up and the Pink goes right, each
        // filling the one empty slot there.
        f.Drop(8, "CP....");
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(4));
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(9));
        // Two hits are coming, yet the box is not marked: no hit has landed, so it still has two
        // ribbons when each packing looks at it.
        Assert.Equal(BaseState.Blocked, f.StateOf(5));

        // One row up (0.82 units) lands first, one column across (1.234 units) second.
        f.StepUntil(() => f.StateOf(4) == BaseState.Available);
        Assert.Equal(1, box.counter);
        Assert.Equal(BaseState.Blocked, f.StateOf(5));
        f.StepUntil(() => f.StateOf(9) == BaseState.Available);
        Assert.Equal(0, box.counter);
        Assert.Equal(BaseState.Available, f.StateOf(5));
        f.AssertNoFailures();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void Initialize_ignores_ribbon_counts_outside_one_to_three(int ribbons)
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [0] = BlockerType.Box2 });
        var box = f.BlockerAt<BoxBlocker>(0);
        box.Initialize(ribbons);
        // A refused value leaves the box as it was instead of being clamped: 4 does not become 3,
        // and 0 does not open the box.
        Assert.Equal(2, box.counter);
        AssertRibbons(box, 2);
    }

    [Fact]
    public void A_box_hit_after_its_last_ribbon_is_gone_does_nothing_more()
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [0] = BlockerType.Box1 });
        var box = f.BlockerAt<BoxBlocker>(0);
        // The first call takes the only ribbon. The second call and Destroy must not push the
        // counter below 0 or play the explosion again.
        box.ProcessOpening();
        box.ProcessOpening();
        box.Destroy();
        Assert.Equal(0, box.counter);
        Assert.Equal(new[] { "BoxExplosion" }, f.Sound.Played);
        Assert.Equal(BaseState.Available, f.StateOf(0));
    }
}
