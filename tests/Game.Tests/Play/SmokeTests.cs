/*
 * Drags the piece in place 1 of level 1 onto cell 13 and checks that the cell ends up occupied by
 * that same tray.
 */
using Main.Scripts.Entity;

namespace CartonCafe.Game.Tests.Play;

public sealed class SmokeTests
{
    [Fact]
    public void A_piece_dragged_onto_a_cell_lands_there()
    {
        using var f = new LevelFixture(level: 1);
        var piece = f.Piece(1)!;
        var tray = piece.Trays[0].tray;
        f.Drag(1, 13);
        f.Settle(1f);
        Assert.Equal(0, f.Host.FailureCount);
        Assert.Same(tray, f.Cell(13).tray);
        Assert.Equal(BaseState.Occupied, f.Cell(13).State);
    }
}
