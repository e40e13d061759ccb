using Main.Scripts;
using Main.Scripts.Entity;

namespace CartonCafe.Game.Tests.Board;

/// <summary>Boards where the chain order keys decide who receives a colour, and the edge cases of a pass.</summary>
public sealed class SortingChainOrderTests
{
    [Fact]
    public void Tray_beside_a_blocker_receives_the_colour_and_ties_keep_the_dropped_tray_first()
    {
        // Above and below the drop stand equal trays; only the one below has a box beside it.
        using var f = new BoardFixture(new Dictionary<int, BlockerType> { [17] = BlockerType.Box1 });
        f.Place(5, "CCV...");
        f.Place(13, "CCV...");
        f.Drop(9, "CCP...");

        // Cream chain: below (one blocker), then the drop, which ties with the tray above and comes first.
        Assert.Equal(new[]
        {
            "C 5.1>13.3 @0.00",
            "C 5.0>13.4 @0.04",
            "C 9.1>13.5 @0.08",
            "V 13.2>9.0 @0.12",
            "C 9.0>13.2 @0.16",
            // Violet joined the list when it was pushed out; above holds only Violet, so it leads.
            "V 9.0>5.0 @0.20",
            "V 5.2>5.1 @0.24",
        }, f.MoveTexts());
        Assert.Equal("VV....", f.At(5));
        Assert.Equal("P.....", f.At(9));
        Assert.Equal("CCCCCC", f.At(13));
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(13));
        // The box on its last ribbon beside the full tray already counts as on its way out.
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(17));
    }

    [Fact]
    public void Without_the_blocker_the_tie_goes_to_the_dropped_tray()
    {
        using var f = new BoardFixture();
        f.Place(5, "CCV...");
        f.Place(13, "CCV...");
        f.Drop(9, "CCP...");

        Assert.Equal(new[]
        {
            "C 13.1>9.3 @0.00",
            "C 13.0>9.4 @0.04",
            "C 5.1>9.5 @0.08",
            "P 9.2>5.0 @0.12",
            "C 5.0>9.2 @0.16",
        }, f.MoveTexts());
        Assert.Equal("CCCCCC", f.At(9));
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(9));
    }

    [Fact]
    public void Tray_holding_only_the_colour_leads_even_with_a_single_cup()
    {
        using var f = new BoardFixture();
        f.Place(5, "C.....");
        f.Place(13, "CCV...");
        f.Drop(9, "CCCP..");

        Assert.Equal(new[]
        {
            "C 13.1>5.1 @0.00",
            "C 13.0>5.2 @0.04",
            "C 9.2>5.3 @0.08",
            "C 9.1>5.4 @0.12",
            "C 9.0>5.5 @0.16",
        }, f.MoveTexts());
        Assert.Equal("CCCCCC", f.At(5));
        Assert.Equal("P.....", f.At(9));
        Assert.Equal("V.....", f.At(13));
    }

    [Fact]
    public void Neighbours_that_tie_on_every_key_go_in_neighbour_order()
    {
        using var f = new BoardFixture();
        f.Place(8, "PPC...");
        f.Place(10, "PPC...");
        f.Drop(9, "PV....");

        // Left comes before right; its Cream goes to the back of the chain in phase 2.
        Assert.Equal(new[]
        {
            "P 9.0>8.3 @0.00",
            "P 10.1>8.4 @0.04",
            "P 10.0>8.5 @0.08",
            "C 8.2>9.5 @0.12",
        }, f.MoveTexts());
        Assert.Equal("PPPPP.", f.At(8));
        Assert.Equal("C.....", f.At(10));
        Assert.Equal("VC....", f.At(9));
    }

    [Fact]
    public void Dropped_full_tray_is_not_arranged_and_packs_at_once()
    {
        using var f = new BoardFixture();
        f.Place(5, "C.P...");
        var visited = f.Drop(9, "CCCCCC");

        Assert.Empty(f.Moves);
        Assert.Single(visited);
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(9));
        // The walk did not go through the full tray: its neighbour is not even compacted.
        Assert.Equal("C.P...", f.At(5));
        Assert.Equal(6, f.Board.CupsCollected);
    }

    [Fact]
    public void A_tray_still_packing_is_left_out_of_the_next_pass()
    {
        var hits = new List<string>();
        using var f = new BoardFixture(new Dictionary<int, BlockerType> { [4] = BlockerType.Box2 }, new RecordingBlockerSpawner(hits));
        var packing = f.Place(8, "PPPPP.");
        f.Drop(9, "P.....");
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(8));
        Assert.Same(packing, f.Board[8].tray);
        Assert.Equal(6, f.Board.CupsCollected);

        // Before its last cup has landed another Pink tray drops beside it: the pass neither takes from it, gives to
        // it nor walks through it, so it is not checked (and counted) again.
        f.Moves.Clear();
        var visited = f.Drop(9, "PC....");
        Assert.Empty(f.Moves);
        Assert.Equal(new[] { 9 }, visited.Select(t => t.basePlatform!.Key));
        Assert.Equal(6, f.Board.CupsCollected);

        f.Host.StepSeconds(4f);
        Assert.True(packing.IsDestroyed);
        Assert.Single(f.Board.Scores, s => s.typeId == (int)CupType.Pink);
        // The box above it took one hit, from its one packing.
        Assert.Single(hits, h => h.StartsWith("hit 4", StringComparison.Ordinal));
        Assert.Equal("PC....", f.At(9));
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void Lone_drop_moves_nothing_and_compacts()
    {
        using var f = new BoardFixture();
        var visited = f.Drop(9, "C.P..V");
        Assert.Empty(f.Moves);
        Assert.Single(visited);
        Assert.Equal("CPV...", f.At(9));
    }

    [Fact]
    public void Empty_neighbour_is_never_a_candidate_and_shrinks_away()
    {
        using var f = new BoardFixture();
        var empty = f.Place(5, "......");
        var visited = f.Drop(9, "CP....");

        Assert.Empty(f.Moves);
        Assert.Equal(new[] { 9, 5 }, visited.Select(t => t.basePlatform!.Key));
        // Its state check frees the cell at once and shrinks it away.
        Assert.Equal(BaseState.Available, f.StateOf(5));
        Assert.Null(f.Board[5].tray);
        f.Host.StepSeconds(0.6f);
        Assert.True(empty.IsDestroyed);
        Assert.Empty(f.Board.CoinRequests);
    }

    [Fact]
    public void Stagger_is_shared_by_every_colour_and_tray_of_one_pass_and_restarts_with_the_next()
    {
        using var f = new BoardFixture();
        f.Place(8, "PPPPC.");
        f.Place(10, "CCCV..");
        f.Drop(9, "PCC...");
        Assert.Equal(new[] { 0f, 0.04f, 0.08f, 0.12f, 0.16f }, f.Moves.Select(m => m.Delay), new FloatEq());

        // The next pass counts from 0 again: Mid's lone Violet ties with the drop, which leads.
        f.Moves.Clear();
        f.Drop(13, "V.....");
        Assert.Equal(new[] { "V 9.0>13.1 @0.00" }, f.MoveTexts());
    }

    private sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        public int GetHashCode(float v) => 0;
    }
}
