using Main.Scripts;
using Main.Scripts.Entity;

namespace CartonCafe.Game.Tests.Board;

/// <summary>The two worked drops and the phase-2 drop, slot by slot, with every visible move and its delay.</summary>
public sealed class SortingExampleTests
{
    [Fact]
    public void Mid_tray_between_pink_and_cream_gathers_cream_then_pink()
    {
        using var f = new BoardFixture();
        var left = f.Place(8, "PPPPC.");
        var right = f.Place(10, "CCCV..");
        var visited = f.Drop(9, "PCC...");

        Assert.Equal(new[]
        {
            "C 8.4>10.4 @0.00",
            "C 9.2>10.5 @0.04",
            "V 10.3>9.1 @0.08",
            "C 9.1>10.3 @0.12",
            "P 9.0>8.4 @0.16",
        }, f.MoveTexts());
        // Visited: the dropped tray, then depth first Left, then Right.
        Assert.Equal(new[] { 9, 8, 10 }, visited.Select(t => t.basePlatform!.Key));
        // After the state checks: Mid compacted, Left keeps its gap, Right packs.
        Assert.Equal("V.....", f.At(9));
        Assert.Equal("PPPPP.", f.At(8));
        Assert.Equal("CCCCCC", f.At(10));
        Assert.Equal(BaseState.Occupied, f.StateOf(9));
        Assert.Equal(BaseState.Occupied, f.StateOf(8));
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(10));
        Assert.Same(left, f.Board[8].tray);
        Assert.Same(right, f.Board[10].tray);
    }

    [Fact]
    public void Dropped_pink_tray_below_takes_the_pinks_of_the_tray_above()
    {
        using var f = new BoardFixture();
        f.Place(9, "PPPC..");
        f.Drop(13, "PP....");

        Assert.Equal(new[]
        {
            "P 9.2>13.2 @0.00",
            "P 9.1>13.3 @0.04",
            "P 9.0>13.4 @0.08",
        }, f.MoveTexts());
        Assert.Equal("PPPPP.", f.At(13));
        Assert.Equal("C.....", f.At(9));
    }

    /// <summary>
    /// Small boards: the trays standing ("key cups", "|" between cells), the drop, every visible move in order, and the
    /// trays after the state checks ("" for a cell left empty).
    /// </summary>
    public static TheoryData<string, string, string[], string> Drops => new()
    {
        // The tally counts the neighbours' cups too: Pink, one on the drop and three beside it, is gathered before
        // Cream, one and one; counted alone the drop's Cream would come first.
        { "8 PPP... | 10 C.....", "9 CP....", new[] { "P 9.1>8.3 @0.00", "C 10.0>9.1 @0.04" }, "8 PPPP.. | 9 CC.... | 10 " },
        // The same the other way round: with the Creams beside it Cream (four) goes before Pink (two), though the drop's
        // own first cup is Pink; then the two lone Pinks tie and the drop keeps them.
        { "8 P..... | 10 CCC...", "9 PC....", new[] { "C 9.1>10.3 @0.00", "P 8.0>9.1 @0.04" }, "8  | 9 PP.... | 10 CCCC.." },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_moves_the_cups_it_should_in_the_order_it_should(string board, string drop, string[] moves, string after)
    {
        using var f = new BoardFixture();
        foreach (var part in board.Split('|', StringSplitOptions.TrimEntries))
        {
            var bits = part.Split(' ');
            f.Place(int.Parse(bits[0]), bits[1]);
        }
        var d = drop.Split(' ');
        f.Drop(int.Parse(d[0]), d[1]);
        Assert.Equal(moves, f.MoveTexts());
        foreach (var part in after.Split('|', StringSplitOptions.TrimEntries))
        {
            var bits = part.Split(' ');
            Assert.Equal(bits.Length > 1 ? bits[1] : "", f.At(int.Parse(bits[0])));
        }
    }

    [Fact]
    public void Full_tray_beside_a_mixed_one_clears_its_front_in_phase_two()
    {
        using var f = new BoardFixture();
        f.Place(10, "CP....");
        f.Drop(9, "CCPPVV");

        Assert.Equal(new[]
        {
            "P 9.2>10.0 @0.00",
            "C 10.0>9.2 @0.04",
            "P 9.3>10.5 @0.08",
            "V 9.4>10.4 @0.12",
            "V 9.5>10.3 @0.16",
            "P 10.5>10.2 @0.20",
        }, f.MoveTexts());
        Assert.Equal("CCC...", f.At(9));
        Assert.Equal("PPPVV.", f.At(10));
    }
}
