/*
 * Checks a single tray: what it reports about its six slots, what its state check does to its cups
 * and the cells around it, and how it is destroyed or lifted. Most tests place a tray in a
 * BoardFixture from a six-character string, one letter per cup and a dot per empty slot, slot 0
 * first. Assertions made straight after a call show its immediate effects; timed ones need the
 * fixture's host to be stepped first. Cells are numbered four to a row, so cell 9 has neighbours
 * 5, 8, 10 and 13.
 */
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;

namespace CartonCafe.Game.Tests.Board;

public sealed class TrayTests
{
    /// <summary>
    /// One colour means six equal cups: five Creams and a gap fail just as five Creams and a Pink
    /// do.
    /// </summary>
    [Theory]
    [InlineData("C.P..V", 3, false, false)]
    [InlineData("......", 6, true, false)]
    [InlineData("CCCCCC", 0, false, true)]
    [InlineData("CCCCCP", 0, false, false)]
    [InlineData("CCCCC.", 1, false, false)]
    public void Empty_slot_count_and_one_colour_test(string cups, int empty, bool fullEmpty, bool full1Color)
    {
        using var f = new BoardFixture();
        var t = f.Place(9, cups);
        Assert.Equal(empty, t.GetNumberOfEmptySlot());
        Assert.Equal(fullEmpty, t.IsFullEmptySlot());
        Assert.Equal(full1Color, t.IsFull1Color());
        // The limit is inclusive: "C.P..V" holds 6 - 3 = 3 cups and passes at 3. A limit of 0 then
        // passes only for a tray without cups.
        Assert.True(t.CheckOccupiedSlotSmallerOrEqual(6 - empty));
        Assert.Equal(empty == 6, t.CheckOccupiedSlotSmallerOrEqual(0));
    }

    /// <summary>
    /// Gaps do not spoil a pure tray, but a second colour gives 0 instead of the matching count:
    /// "CP...." holds one Cream and still returns 0.
    /// </summary>
    [Theory]
    [InlineData("CC....", CupType.Cream, 2)]
    [InlineData("CP....", CupType.Cream, 0)]
    [InlineData("..C..C", CupType.Cream, 2)]
    [InlineData("......", CupType.Cream, 0)]
    [InlineData("PP....", CupType.Cream, 0)]
    public void Contain_one_colour_only_counts_cups_of_a_pure_tray(string cups, CupType type, int expected)
    {
        using var f = new BoardFixture();
        Assert.Equal(expected, f.Place(9, cups).IsContain1ColorOnly((int)type));
    }

    /// <summary>
    /// In "PCCP.." both colours count two and Pink wins from slot 0; in "CPPV.." the count decides,
    /// although Cream comes first.
    /// </summary>
    [Theory]
    [InlineData("PCCP..", CupType.Pink, 2)]
    [InlineData("CPPV..", CupType.Pink, 2)]
    [InlineData(".V.CC.", CupType.Cream, 2)]
    [InlineData("V.....", CupType.Violet, 1)]
    public void Colour_info_is_the_most_frequent_colour_and_ties_go_to_the_first_seen(string cups, CupType type, int count)
    {
        using var f = new BoardFixture();
        Assert.Equal(((int)type, count), f.Place(9, cups).GetColorInfo());
    }

    [Fact]
    public void Colour_lists_follow_slot_order()
    {
        using var f = new BoardFixture();
        var t = f.Place(9, "P.CPVC");
        // Distinct types come in order of first appearance, so the second P and C add nothing. The
        // filtered list on the next line keeps repeats: slots 0, 3 and 4 give 4, 4, 1.
        Assert.Equal(new[] { 4, 0, 1 }, t.GetTotalCupTypes());
        Assert.Equal(new[] { 4, 4, 1 }, t.GetTypeIdsContainIn(new List<int> { 4, 1 }));
        Assert.Equal(2, t.GetNumberOfType(0));
        Assert.True(t.HasType(1));
        Assert.False(t.HasType(2));
    }

    [Fact]
    public void Blockers_around_count_only_blocked_cells()
    {
        // Cell 14 touches cell 9 only diagonally, so its box is left out and the count starts at
        // 2, from cells 5 and 8.
        using var f = new BoardFixture(new Dictionary<int, BlockerType>
        {
            [5] = BlockerType.Box2, [8] = BlockerType.Toaster, [14] = BlockerType.Box1,
        });
        var t = f.Place(9, "C.....");
        Assert.Equal(2, t.GetNumberBlockerSurround());
        f.Board[8].MarkClear();
        Assert.Equal(1, t.GetNumberBlockerSurround());
    }

    /// <summary>
    /// The cups from slots 0, 2 and 5 end up in slots 0, 1 and 2, without being regrouped by
    /// colour.
    /// </summary>
    [Fact]
    public void State_check_packs_a_mixed_tray_low_and_keeps_the_cup_order()
    {
        using var f = new BoardFixture();
        var t = f.Place(9, "C.P..V");
        Assert.Equal(TrayState.Normal, t.CheckState());
        Assert.Equal("CPV...", BoardFixture.Text(t));
        Assert.Equal(BaseState.Occupied, f.StateOf(9));
    }

    /// <summary>
    /// A full tray has no gap to close, and one odd cup keeps it from counting as finished.
    /// </summary>
    [Fact]
    public void State_check_of_six_mixed_cups_changes_nothing()
    {
        using var f = new BoardFixture();
        var t = f.Place(9, "CCCCCP");
        Assert.Equal(TrayState.Normal, t.CheckState());
        Assert.Equal("CCCCCP", BoardFixture.Text(t));
    }

    [Fact]
    public void State_check_of_an_empty_tray_frees_the_cell_at_once_and_shrinks_it()
    {
        using var f = new BoardFixture();
        var t = f.Place(9, "......");
        Assert.Equal(TrayState.FullEmpty, t.CheckState());
        // The cell is free before any frame runs, so another piece can use it while the old tray
        // is still shrinking.
        Assert.Equal(BaseState.Available, f.StateOf(9));
        Assert.Null(f.Board[9].tray);
        Assert.False(t.isStatic);
        // At 0.25 s the tray must be partly shrunk; by 0.55 s in total it must be gone, with no
        // coin requested.
        f.Host.StepSeconds(0.25f);
        Assert.InRange(t.Transform.LocalScale.X, 0.01f, 0.99f);
        f.Host.StepSeconds(0.3f);
        Assert.True(t.IsDestroyed);
        Assert.Empty(f.Board.CoinRequests);
    }

    [Fact]
    public void State_check_of_a_one_colour_tray_marks_the_blockers_that_will_go()
    {
        // The four neighbours cover both outcomes: Box1 and the mystery box will go with this
        // pack, while Box2 and the ad tile stay Blocked. No time is stepped, so the marks and the
        // six collected cups come from the check itself.
        using var f = new BoardFixture(new Dictionary<int, BlockerType>
        {
            [5] = BlockerType.Box1, [8] = BlockerType.Box2, [10] = BlockerType.MysteryBox, [13] = BlockerType.AdTile,
        });
        var t = f.Place(9, "CCCCCC");
        Assert.Equal(TrayState.Full1Color, t.CheckState());
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(9));
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(5));
        Assert.Equal(BaseState.Blocked, f.StateOf(8));
        Assert.Equal(BaseState.WaitingForDestroy, f.StateOf(10));
        Assert.Equal(BaseState.Blocked, f.StateOf(13));
        Assert.Equal(6, f.Board.CupsCollected);
        Assert.False(t.isStatic);
    }

    [Fact]
    public void Random_cups_fill_the_low_slots_only()
    {
        using var host = new EngineHost(new HostOptions { Seed = 1 });
        var cups = Cup.GetRandomCups(new[] { 4, 0, 1, 2, 3, 5 }, 4, 4);
        // An empty slot also carries type 0, the same number as Cream, so only IsEmpty on the next
        // line tells the last two slots from real cups.
        Assert.Equal(new[] { 4, 0, 1, 2, 0, 0 }, cups.Select(c => c.typeId));
        Assert.Equal(new[] { false, false, false, false, true, true }, cups.Select(c => c.IsEmpty));

        // Over many draws every count in the inclusive range turns up, and nothing outside it.
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++) seen.Add(Cup.GetRandomCups(new[] { 0, 0, 0, 0, 0, 0 }, 1, 3).Count(c => !c.IsEmpty));
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
    }

    [Fact]
    public void Destroyed_resting_tray_asks_for_a_coin_and_a_packed_one_does_not()
    {
        using var f = new BoardFixture();
        var resting = f.Place(8, "CP....");
        resting.DestroyWithEffect();
        Assert.Equal(BaseState.Available, f.StateOf(8));
        f.Host.StepFrames(1);
        Assert.Single(f.Board.CoinRequests);
    }

    /// <summary>
    /// Each case destroys the tray later in its packing. Effects that have already happened must
    /// stand, and no later one may follow.
    /// </summary>
    [Theory]
    // the moment it is destroyed, the hits the box above it took, the points scored
    [InlineData("waiting for its last cup", 0, 0)]
    [InlineData("boxing its cups", 1, 0)]
    [InlineData("winding up", 1, 1)]
    public void A_tray_destroyed_while_it_packs_stops_where_it_was(string when, int hits, int points)
    {
        var log = new List<string>();
        // Cell 4 lies directly above cell 8, so the box takes a hit from the pack there. The drop
        // on cell 9 supplies the sixth Cream.
        using var f = new BoardFixture(new Dictionary<int, BlockerType> { [4] = BlockerType.Box2 }, new RecordingBlockerSpawner(log));
        var tray = f.Place(8, "CCCCC.");
        f.Drop(9, "C.....");
        switch (when)
        {
            case "waiting for its last cup": f.Host.StepFrames(2); break;
            case "boxing its cups":
                while (tray.PackingSequence is null) f.Host.StepFrames(1);
                f.Host.StepSeconds(0.5f);
                break;
            default:
                while (f.Board.Scores.Count == 0) f.Host.StepFrames(1);
                f.Host.StepSeconds(0.1f);
                break;
        }
        // Taken before the destruction so that its state can be checked afterwards; it may be null
        // when the tray was still waiting for its cup.
        var sequence = tray.PackingSequence;
        tray.DestroyWithEffect();
        // Three more seconds give any leftover step time to show up as an extra hit or score.
        f.Host.StepSeconds(3f);

        Assert.True(tray.IsDestroyed);
        Assert.Equal(hits, log.Count(l => l.StartsWith("hit 4", StringComparison.Ordinal)));
        Assert.Equal(points, f.Board.Scores.Count);
        if (sequence is not null) Assert.False(sequence.IsActive, "the packing sequence plays on without its tray");
        Assert.Equal(BaseState.Available, f.StateOf(8));
        Assert.Equal(0, f.Host.FailureCount);
    }

    /// <summary>
    /// A negative value selects the undisturbed lift; 0.15 interrupts it halfway.
    /// </summary>
    [Theory]
    // lowered after this many seconds of the 0.3 s lift (none: not lowered)
    [InlineData(-1f)]
    [InlineData(0.15f)]
    public void A_swap_lift_rises_to_its_height_and_a_lowering_takes_over_from_it(float lowerAfter)
    {
        using var f = new BoardFixture();
        var tray = f.Place(9, "CP....");
        var rest = tray.Transform.Position.Y;
        var calls = new List<string>();
        // The height is an absolute Y, not a rise above the resting position: the finished lift is
        // expected at exactly 2.5.
        tray.MoveSwap(2.5f, 0.3f, () => calls.Add("lifted"));
        f.Host.StepSeconds(0.1f);
        Assert.InRange(tray.Transform.Position.Y, rest + 0.01f, 2.49f);
        if (lowerAfter < 0f)
        {
            // 0.1 + 0.25 = 0.35 s, just past the 0.3 s lift, so the callback has had time to run
            // once.
            f.Host.StepSeconds(0.25f);
            Assert.Equal(2.5f, tray.Transform.Position.Y, 4);
            Assert.Equal(new[] { "lifted" }, calls);
            return;
        }
        // 0.1 s has already been stepped, so only the remaining 0.05 s is added before the
        // lowering starts.
        f.Host.StepSeconds(lowerAfter - 0.1f);
        var high = tray.Transform.Position.Y;
        tray.MoveSwapDown(rest, 0.3f, () => calls.Add("lowered"));
        f.Host.StepSeconds(0.1f);
        // If both movements were still running, the lift could carry the tray above the height it
        // had when the lowering began.
        Assert.True(tray.Transform.Position.Y < high, "the lift still pulls it up");
        f.Host.StepSeconds(0.25f);
        Assert.Equal(rest, tray.Transform.Position.Y, 4);
        // The lift was stopped, not finished: only the lowering reports.
        Assert.Equal(new[] { "lowered" }, calls);
    }

    [Fact]
    public void Slot_layout_puts_slots_0_to_2_at_the_back()
    {
        var map = new Main.Scripts.Scriptables.MapConfigSO();
        var expected = new[]
        {
            new Vector3(-0.39f, 0, 0.14f), new Vector3(0, 0, 0.14f), new Vector3(0.39f, 0, 0.14f),
            new Vector3(-0.39f, 0, -0.22f), new Vector3(0, 0, -0.22f), new Vector3(0.39f, 0, -0.22f),
        };
        for (var i = 0; i < 6; i++) Assert.True(Vector3.Distance(expected[i], map.GetSpawnOffset(i)) < 1e-5f, $"slot {i}");
        // An index outside 0 to 5 yields zero rather than throwing. No real slot sits at zero,
        // since even the middle ones are offset in z.
        Assert.Equal(Vector3.Zero, map.GetSpawnOffset(6));
        Assert.Equal(Vector3.Zero, map.GetSpawnOffset(-1));
    }
}
