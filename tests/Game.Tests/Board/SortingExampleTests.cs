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
