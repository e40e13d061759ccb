/*
 * Checks what a packed tray does to its surroundings and in which order, then how grass and forced
 * removal behave. Most tests build a small board with BlockerFixture, start a packing or call the
 * cell directly, step frames, and read the level's events, the scores and the cell states. The
 * first test writes down the neighbours' states with each event, so a change of order shows up as
 * a changed string. The later ones cover shaking and hovering over grass, and which blockers
 * survive DestroyObject.
 */
using System.Numerics;
using Main.Scripts;
using Main.Scripts.Entity;

namespace CartonCafe.Game.Tests.Blockers;

/// <summary>A packed tray's neighbour events: the marking, the grass point, the hits and their order; grass; forced removal.</summary>
public sealed class NeighbourEventTests
{
    [Fact]
    public void A_packed_tray_marks_at_once_then_scores_its_grass_and_hits_each_neighbour_once_above_below_left_right()
    {
        // The tray on 5 stands on grass between a box (above, 1), a toaster (below, 9), a mystery box (left, 4)
        // and a towel (right, 6). Dropped already six Creams, it packs with no cup to wait for.
        using var f = new BlockerFixture(new Dictionary<int, BlockerType>
        {
            [1] = BlockerType.Box1, [9] = BlockerType.Toaster, [4] = BlockerType.MysteryBox, [6] = BlockerType.Towel,
        }, grassCells: new[] { 5 });
        var box = f.BlockerAt<BoxBlocker>(1);
        var seen = new List<string>();
        // The states are read as each event is raised, not afterwards, so every string shows how
        // far the hits had come. The toaster on 9 is left out because its state stays Blocked.
        f.Level.Happened += e => seen.Add($"{e} | 1:{f.StateOf(1)} 4:{f.StateOf(4)} 6:{f.StateOf(6)}");
        // This queued roll supplies the tray that appears on cell 6 when the towel is hit.
        f.Roll("KKK...");

        f.Drop(5, "CCCCCC");
        // The arrange event comes before the marking: cells 1 and 4 are still Blocked in it, but
        // WaitingForDestroy once the drop returns.
        Assert.Equal(new[] { "arrange 5 | 1:Blocked 4:Blocked 6:Blocked" }, seen);
        // Marked at once: the box on its last ribbon and the mystery box; the others stay blocked.
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(1));
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(4));
        Assert.Equal(BaseState.Blocked, f.StateOf(9));
        Assert.Equal(BaseState.Blocked, f.StateOf(6));
        Assert.Equal(1, box.counter);

        f.StepUntil(() => f.StateOf(5) == BaseState.Available);
        // The grass scores before any hit. The toaster's score finds cell 1 free already, so the
        // box above went first. The extra piece is raised while cell 4 still waits, so the mystery
        // box pays before it frees its cell. The towel's tray arrives last, with cell 6 already
        // Occupied.
        Assert.Equal(new[]
        {
            "arrange 5 | 1:Blocked 4:Blocked 6:Blocked",
            "score 7 @5 | 1:WaitingForDestroy 4:WaitingForDestroy 6:Blocked",
            "score 6 @9 | 1:Available 4:WaitingForDestroy 6:Blocked",
            "extra piece | 1:Available 4:WaitingForDestroy 6:Blocked",
            "arrange 6 | 1:Available 4:Available 6:Occupied",
        }, seen);
        Assert.Equal("KKK...", f.At(6));
        Assert.False(f.Cell(5).hasGrass);

        // Later the Cream point, and nothing is hit twice.
        f.StepUntil(() => f.Level.Events.Contains("score 0 @5"));
        Assert.Equal(1, f.Level.ExtraPieces);
        Assert.Single(f.Level.Events, e => e.StartsWith("score 6"));
        Assert.Single(f.Level.Events, e => e.StartsWith("score 7"));
        f.AssertNoFailures();
    }

    [Fact]
    public void Grass_under_a_packed_tray_scores_one_point_at_the_grass_and_goes()
    {
        using var f = new BlockerFixture(grassCells: new[] { 5 });
        var grass = (Grass)f.Cell(5).grassObject!;
        // Kept now because the grass is gone by the time its score is compared.
        var at = grass.Transform.Position;
        Assert.Equal(f.Cell(5).Transform.Position + new Vector3(0f, 0.1f, 0f), at);
        f.PackAt(5, 4);
        Assert.True(f.Cell(5).hasGrass);
        f.StepUntil(() => f.StateOf(5) == BaseState.Available);
        Assert.False(f.Cell(5).hasGrass);
        // Single also fails if a second score is present, so the point for the cups must not have
        // come yet when the cell becomes free.
        Assert.Equal(((int)GameObjective.Grass, at), f.Level.Board.Scores.Single());
        f.Host.StepFrames(1);
        Assert.True(grass.IsDestroyed);

        // The cell is bare now: the next packing there scores only its cups.
        f.PackAt(5, 4);
        // Long enough for the scores of the cups to arrive as well, which is why the check below
        // filters by type.
        f.Host.StepSeconds(4f);
        Assert.Single(f.Level.Board.Scores, s => s.typeId == (int)GameObjective.Grass);
        f.AssertNoFailures();
    }

    [Fact]
    public void Grass_stays_under_a_tray_that_is_destroyed_and_goes_with_a_rocket()
    {
        using var f = new BlockerFixture(grassCells: new[] { 5, 6 });
        var tray = f.Place(5, "CP....");
        // Takes away the tray only; the grass belongs to the cell and stays.
        f.Cell(5).DestroyObject();
        f.Host.StepFrames(1);
        Assert.True(tray.IsDestroyed);
        Assert.True(f.Cell(5).hasGrass);
        Assert.False(((Grass)f.Cell(5).grassObject!).IsDestroyed);

        f.Cell(6).ClearRocket();
        Assert.False(f.Cell(6).hasGrass);
        // One event for the whole test: the rocket's grass on 6 scores, while the destroyed tray
        // on 5 and the grass under it score nothing.
        Assert.Equal(new[] { "score 7 @6" }, f.Level.Events);
    }

    [Fact]
    public void A_shake_jiggles_every_leaf_with_a_rustle_and_puts_them_back_even_when_shaken_again_midway()
    {
        using var f = new BlockerFixture(grassCells: new[] { 5 });
        var grass = (Grass)f.Cell(5).grassObject!;
        // The steps below rely on this duration: 0.2 s is 12 frames at 60 a second, so the second
        // and third shakes, after 4 and 3 more frames, both start while one is running.
        Assert.Equal(0.2f, grass.duration);
        Assert.Equal(1f, grass.strength);
        Assert.NotEmpty(grass.shakeLeaves);
        // Taken before the first shake, and copied into an array because a lazy query would read
        // the leaves again after they had moved.
        var rest = grass.shakeLeaves.Select(l => l.LocalPosition).ToArray();

        grass.Shake();
        f.Host.StepFrames(4);
        Assert.Contains(grass.shakeLeaves, l => l.LocalPosition != rest[Array.IndexOf(grass.shakeLeaves, l)]);
        grass.Shake();
        f.Host.StepFrames(3);
        grass.Shake();
        f.Host.StepSeconds(0.3f);
        // Exact equality: a shake that took the leaves' displaced positions as its starting point
        // would leave them shifted for good.
        Assert.Equal(rest, grass.shakeLeaves.Select(l => l.LocalPosition));
        Assert.Equal(3, grass.ShakeCount);
        Assert.Equal(new[] { "Grass", "Grass", "Grass" }, f.Sound.Played);

        // The shake stays within the leaves' own space: a few centimetres in the world.
        grass.Shake();
        var most = 0f;
        for (var i = 0; i < 12; i++)
        {
            f.Host.StepFrames(1);
            // The leaves' offsets are in local units; LEAF_SPACE scales them to world units. The
            // lower bound below makes sure that the shake can be seen at all.
            for (var k = 0; k < rest.Length; k++)
                most = MathF.Max(most, Vector3.Distance(grass.shakeLeaves[k].LocalPosition, rest[k]) * BlockerTemplates.LEAF_SPACE);
        }
        Assert.InRange(most, 0.005f, 0.12f);
    }

    [Fact]
    public void A_piece_hovering_over_grass_shakes_it_once_instead_of_lighting_the_cell()
    {
        using var f = new BlockerFixture(grassCells: new[] { 5 });
        var grass = (Grass)f.Cell(5).grassObject!;
        // Twenty frames outlast one 12-frame shake, so it is the unbroken hover, not a shake still
        // running, that holds back a second one. After 0.3 s without a HighLight call, the next
        // call counts as a new hover.
        for (var i = 0; i < 20; i++)
        {
            f.Cell(5).HighLight();
            f.Host.StepFrames(1);
        }
        Assert.Equal(1, grass.ShakeCount);
        f.Host.StepSeconds(0.3f);
        f.Cell(5).HighLight();
        Assert.Equal(2, grass.ShakeCount);
    }

    /// <summary>
    /// Each row holds the blocker, the state of its cell afterwards and the events raised. A Box3
    /// goes whole, not one ribbon at a time, and the toaster scores although it stays.
    /// </summary>
    public static TheoryData<BlockerType, BaseState, string[]> ForcedRemovals => new()
    {
        { BlockerType.Box1, BaseState.Available, Array.Empty<string>() },
        { BlockerType.Box3, BaseState.Available, Array.Empty<string>() },
        { BlockerType.Towel, BaseState.Available, Array.Empty<string>() },
        { BlockerType.MysteryBox, BaseState.Available, Array.Empty<string>() },
        { BlockerType.Toaster, BaseState.Blocked, new[] { "score 6 @5" } },
        { BlockerType.AdTile, BaseState.Blocked, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(ForcedRemovals))]
    public void Removal_by_force_frees_the_cells_of_everything_but_the_toaster_and_the_ad_tile(
        BlockerType type, BaseState after, string[] events)
    {
        using var f = new BlockerFixture(new Dictionary<int, BlockerType> { [5] = type });
        // Held in a local because the cell drops its reference when the blocker goes.
        var blocker = f.Cell(5).blocker!;
        f.Cell(5).DestroyObject();
        f.Host.StepFrames(1);
        Assert.Equal(after, f.StateOf(5));
        Assert.Equal(events, f.Level.Events);
        // The expected state decides the rest: a freed cell must have lost its blocker and the
        // object must be destroyed, while a blocked cell must keep the same one.
        var gone = after == BaseState.Available;
        Assert.Equal(gone, ((CartonCafe.Engine.Component)blocker).IsDestroyed);
        Assert.Equal(gone ? null : blocker, f.Cell(5).blocker);
        Assert.Equal(0, f.Level.ExtraPieces);
        if (gone)
        {
            // A freed cell takes a piece.
            f.Drop(5, "C.....");
            Assert.Equal(BaseState.Occupied, f.StateOf(5));
        }
        f.AssertNoFailures();
    }
}
