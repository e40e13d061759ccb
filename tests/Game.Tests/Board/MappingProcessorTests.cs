/*
 * Checks how MappingProcessor lays a list of trays out as one run of cup positions. With six slots
 * a tray, position p is slot p % 6 of tray p / 6 in list order, not by board cell. The first test
 * reads through that mapping and past its ends; the second swaps across two trays and watches the
 * reported move.
 */
using CartonCafe.Engine;
using Main.Scripts.Entity;

namespace CartonCafe.Game.Tests.Board;

public sealed class MappingProcessorTests
{
    [Fact]
    public void Positions_address_trays_then_slots_and_outside_positions_answer_empty()
    {
        using var f = new BoardFixture();
        var a = f.Place(8, "CP....");
        var b = f.Place(9, "..V...");
        var map = new MappingProcessor(new List<Tray> { a, b }, 6);
        Assert.Equal(12, map.TotalElement);
        // 8 = 1 * 6 + 2, so the second tray, slot 2, where V has type id 1.
        Assert.Same(b, map.GetTrayAt(8));
        Assert.Equal(1, map.GetCupAt(8).typeId);
        Assert.Equal(2, map.SlotNumberAt(8));

        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            Assert.True(map.GetCupAt(12).IsEmpty);
            Assert.True(map.GetCupAt(-1).IsEmpty);
            var fresh = map.GetTrayAt(12);
            Assert.Null(fresh.basePlatform);
            Assert.True(fresh.IsFullEmptySlot());
            // One line for each of the three outside reads above.
            Assert.Equal(3, sink.Lines.Count(l => l.Message == "RedFlag invalid index!"));
        }
        finally { Log.RemoveSink(sink); }
        Assert.Equal(new List<Tray>(), map.GetAllEmptyTrays());
    }

    [Fact]
    public void Swap_staggers_only_cups_that_show()
    {
        using var f = new BoardFixture();
        var a = f.Place(8, "C.....");
        var b = f.Place(9, "......");
        var map = new MappingProcessor(new List<Tray> { a, b }, 6);
        var moves = new List<CupMove>();
        map.onCupMove = moves.Add;
        var counter = 3;
        // Position 7 is b's slot 1. The delay uses the counter before it advances: 3 * 0.04 =
        // 0.12.
        map.SwapCup(0, 7, ref counter, 0.04f);
        Assert.Equal(4, counter);
        var m = Assert.Single(moves);
        Assert.Equal((a, 0, b, 1), (m.From, m.FromSlot, m.To, m.ToSlot));
        Assert.Equal(0.12f, m.Delay, 5);
        Assert.Equal("......", BoardFixture.Text(a));
        Assert.Equal(".C....", BoardFixture.Text(b));
        // The empty slot left behind is marked too, though it reports no move.
        Assert.Equal(CupMoveState.StartMove, a.cups[0].moveState);
    }
}
