using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;

namespace CartonCafe.Game.Tests.Blockers;

/// <summary>The towel turning into a tray, and the toaster that bakes for points and never leaves.</summary>
public sealed class TowelAndToasterTests
{
    [Fact]
    public void A_towel_opened_by_a_packed_neighbour_reveals_a_rolled_tray_that_is_sorted_at_once()
    {
        // Towel on 5; the tray packing above it on 1; a Pink neighbour on its right, on 6.
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [5] = BlockerType.Towel });
        var towel = f.BlockerAt<TowerBlocker>(5);
        var hidden = towel.tray!;
        Assert.False(hidden.GameObject.ActiveSelf);
        f.Place(6, "PPC...");
        f.Roll("PPP...");
        f.PackAt(1, 0);
        Assert.Equal(BaseState.Blocked, f.StateOf(5));
        Assert.DoesNotContain("arrange 5", f.Level.Events);

        f.StepUntil(() => f.StateOf(1) == BaseState.Available);

        // Same frame: the tray stands on the cell and the sort has already gathered the Pinks into it.
        Assert.Equal(BaseState.Occupied, f.StateOf(5));
        Assert.Same(hidden, f.Cell(5).tray);
        Assert.Same(f.Cell(5), hidden.basePlatform);
        Assert.Null(f.Cell(5).blocker);
        Assert.Equal("PPPPP.", f.At(5));
        Assert.Equal("C.....", f.At(6));
        Assert.Equal("arrange 5", f.Level.Events[^1]);
        Assert.Contains(hidden, f.Level.LastVisited);
        Assert.True(towel.IsRevealed);
        Assert.True(hidden.GameObject.ActiveSelf);
        Assert.NotSame(towel.Transform, hidden.Transform.Parent);
        Assert.Equal(GameConstant.DISABLE_NUMBER_LAYER, hidden.GameObject.Layer);
        Assert.Same(f.Level, hidden.gameManager);
        Assert.False(towel.visual!.ActiveSelf);
        Assert.Equal(new[] { "TableCloth" }, f.Sound.Played);

        // The collider goes at the end of the frame; the revealed tray lives on like any other.
        f.Host.StepFrames(1);
        Assert.Null(towel.GameObject.GetComponent<Collider>());
        Assert.All(hidden.cups.Where(c => c.IsOccupied), c => Assert.NotNull(c.visual));

        // A second hit finds a tray there, not a blocker: nothing happens to the towel.
        f.Cell(5).ProcessBlockerLogic(false);
        towel.ProcessOpening();
        Assert.Equal(1, f.Level.Events.Count(e => e == "arrange 5"));
        f.AssertNoFailures();
    }

    [Fact]
    public void A_towel_removed_by_force_leaves_an_empty_cell_and_takes_its_tray_with_it()
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [5] = BlockerType.Towel });
        var towel = f.BlockerAt<TowerBlocker>(5);
        var hidden = towel.tray!;
        f.Cell(5).DestroyObject();
        Assert.Equal(BaseState.Available, f.StateOf(5));
        Assert.Null(f.Cell(5).blocker);
        Assert.Null(f.Cell(5).tray);
        f.Host.StepFrames(1);
        Assert.True(towel.IsDestroyed);
        Assert.True(hidden.IsDestroyed);
        Assert.Empty(f.Level.Events);
        Assert.Empty(f.Level.Board.CoinRequests);
        Assert.Equal(new[] { "BoxExplosion" }, f.Sound.Played);
        f.AssertNoFailures();
    }

    [Fact]
    public void A_toaster_scores_a_point_per_packed_neighbour_and_per_forced_hit_and_stays()
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [5] = BlockerType.Toaster });
        var toaster = f.BlockerAt<ToasterBlocker>(5);
        var animator = toaster.animator!;

        f.PackAt(1, 0);
        Assert.Equal(BaseState.Blocked, f.StateOf(5));
        f.StepUntil(() => f.StateOf(1) == BaseState.Available);
        Assert.Equal(new[] { "score 6 @5" }, f.Level.Events.Where(e => e.StartsWith("score")));
        Assert.Equal(ToasterState.Bake, animator.State);

        // The bread pops, then the toaster comes back to rest.
        f.Host.StepSeconds(ToasterAnimator.POP_TIME - 0.05f);
        Assert.Equal(0, animator.PopCount);
        Assert.True(animator.toasts[0].LocalPosition.Y < BlockerTemplates.TOAST_REST);
        f.Host.StepSeconds(0.25f);
        Assert.Equal(1, animator.PopCount);
        Assert.True(animator.toasts[0].LocalPosition.Y > BlockerTemplates.TOAST_REST + 0.28f);
        f.Host.StepSeconds(ToasterAnimator.BAKE_DURATION - ToasterAnimator.POP_TIME - 0.2f + 0.05f);
        Assert.Equal(ToasterState.Idle, animator.State);
        Assert.Equal(BlockerTemplates.TOAST_REST, animator.toasts[0].LocalPosition.Y, 3);

        // A packing below and a hammer: two more points; the toaster is still there.
        f.PackAt(9, 8);
        f.StepUntil(() => f.StateOf(9) == BaseState.Available);
        f.Cell(5).DestroyObject();
        Assert.Equal(new[] { "score 6 @5", "score 6 @5", "score 6 @5" }, f.Level.Events.Where(e => e.StartsWith("score 6")));
        Assert.Equal(BaseState.Blocked, f.StateOf(5));
        Assert.Same(toaster, f.Cell(5).blocker);

        // The second and third bakes play one after the other.
        f.Host.StepSeconds(2 * ToasterAnimator.BAKE_DURATION + 0.1f);
        Assert.Equal(3, animator.PopCount);
        Assert.Equal(ToasterState.Idle, animator.State);
        Assert.False(toaster.IsDestroyed);
        f.AssertNoFailures();
    }

    [Fact]
    public void A_toaster_is_left_in_place_by_a_rocket()
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [5] = BlockerType.Toaster }, grassCells: new[] { 5 });
        f.Cell(5).ClearRocket();
        Assert.Equal(BaseState.Blocked, f.StateOf(5));
        Assert.True(f.Cell(5).hasGrass);
        Assert.Empty(f.Level.Events);
    }

    [Fact]
    public void An_unknown_animation_trigger_changes_nothing()
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [5] = BlockerType.Toaster });
        var animator = f.BlockerAt<ToasterBlocker>(5).animator!;
        animator.SetTrigger("Toast");
        f.Host.StepSeconds(1f);
        Assert.Equal(ToasterState.Idle, animator.State);
        Assert.Equal(0, animator.PopCount);
    }
}
