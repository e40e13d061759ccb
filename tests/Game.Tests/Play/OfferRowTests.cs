/*
 * Covers how new pieces come about: the weighted roll, the shape of a piece, the colours of its
 * cups, and the places in the offer row. Most tests start a plain level through Plain() and call
 * the manager or the offer row directly instead of dragging pieces. Random results are tested by
 * drawing many times, then checking shares against a range or the set of colours seen. The smart
 * rolls depend on trays beside free cells, so those tests first arrange the board by hand.
 */
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Play;

/// <summary>The offer row's places, the shapes of new pieces and the colour rolls of new trays.</summary>
public sealed class OfferRowTests
{
    private static LevelFixture Plain() => new(1, new Dictionary<int, string> { [1] = PlacementTests.PlainLevel });

    /// <summary>
    /// The running totals are 15, 50, 85 and 100, and the first total above the roll wins: 14 is
    /// below 15 and gives 0, while 15 is not and gives 1. A roll of 100 passes none and falls back
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData(14, 0)]
    [InlineData(15, 1)]
    [InlineData(49, 1)]
    [InlineData(50, 2)]
    [InlineData(85, 3)]
    [InlineData(99, 3)]
    [InlineData(100, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    public void A_roll_picks_the_first_weight_whose_running_total_passes_it(int roll, int index) =>
        Assert.Equal(index, GameUtils.GetPct(roll, new[] { 15, 35, 35, 15, 0, 0 }));

    /// <summary>
    /// The weights add up to only 60, so a roll of 90 finds no total above it.
    /// </summary>
    [Fact]
    public void A_table_that_never_passes_the_roll_picks_the_first_entry() =>
        Assert.Equal(0, GameUtils.GetPct(90, new[] { 30, 30 }));

    [Theory]
    [InlineData(1, 0.0)]
    [InlineData(10, 0.0)]
    [InlineData(11, 0.2)]
    [InlineData(45, 0.2)]
    public void Pieces_are_single_trays_below_level_eleven_and_a_fifth_of_them_stacked_from_there(int level, double share)
    {
        using var f = Plain();
        // Only the number is changed and the board stays as built; the shape roll reads this
        // number.
        f.Manager.currentLevel = level;
        const int draws = 4000;
        // With a true share of 0.2, 4000 draws spread by about 0.006, so a margin of 0.025 leaves
        // chance little room to fail the test.
        var stacked = Enumerable.Range(0, draws).Count(_ => f.Scene.map.GetGrabType() == GrabType.Vertical);
        Assert.InRange(stacked / (double)draws, share - 0.025, share + 0.025);
    }

    [Fact]
    public void A_random_roll_gives_one_to_four_cups_of_allowed_colours_by_the_weights()
    {
        using var f = Plain();
        // Indexed by the number of cups in a roll, from 0 to 6.
        var counts = new int[7];
        const int rolls = 6000;
        // These type ids are the plain level's colours, written C, V, M and P in the letter
        // strings of the tests below.
        var allowed = new[] { 0, 1, 2, 4 };
        for (var i = 0; i < rolls; i++)
        {
            var cups = f.Manager.RollRandomCups();
            var n = cups.Count(c => c.IsOccupied);
            counts[n]++;
            // The cups fill the first slots, the rest are empty.
            Assert.All(cups.Take(n), c => Assert.Contains(c.typeId, allowed));
            Assert.All(cups.Skip(n), c => Assert.True(c.IsEmpty));
        }
        var shares = counts.Select(c => c / (double)rolls).ToArray();
        Assert.Equal(0, counts[0] + counts[5] + counts[6]);
        // The expected shares of 0.15, 0.35, 0.35 and 0.15 match the weights used in the roll test
        // at the top.
        Assert.InRange(shares[1], 0.13, 0.17);
        Assert.InRange(shares[2], 0.32, 0.38);
        Assert.InRange(shares[3], 0.32, 0.38);
        Assert.InRange(shares[4], 0.13, 0.17);
    }

    /// <summary>
    /// A full board is not nearly full either, so the answer is true only for one, two or three
    /// free cells.
    /// </summary>
    [Theory]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 7 }, true)]
    [InlineData(new[] { 7, 12, 20 }, true)]
    [InlineData(new[] { 7, 12, 20, 23 }, false)]
    public void The_board_is_nearly_full_with_one_to_three_free_cells(int[] free, bool nearlyFull)
    {
        using var f = Plain();
        f.FillBoardExcept(free);
        Assert.Equal(nearlyFull, f.Manager.CheckIfLessEmptySlot(out var freeCells));
        // The free cells are handed out in key order whatever the answer is, even when there are
        // four.
        Assert.Equal(free, freeCells.Select(b => b.Key));
    }

    [Fact]
    public void Free_cells_on_a_board_without_trays_are_not_nearly_full()
    {
        // A level file keeps half of its board free, so the walls go up once the level has started.
        var level = LevelFixture.LevelJson(null, (new[] { CupType.Cream }, new[] { (GameObjective.Cream, 1) }));
        using var f = new LevelFixture(1, new Dictionary<int, string> { [1] = level });
        var walls = new TestBlockerSpawner(new List<string>());
        // All cells but 3 and 9 get a box. Two free cells would be few enough, so the false answer
        // below comes from the lack of trays.
        foreach (var cell in f.Manager.allBases.Where(c => c.Key is not (3 or 9)))
            cell.InitializeBlocker(walls.SpawnABlocker(BlockerType.Box1, cell.Transform.Parent!, cell.Transform.Position)!);
        Assert.False(f.Manager.CheckIfLessEmptySlot(out var freeCells));
        Assert.Equal(new[] { 3, 9 }, freeCells.Select(b => b.Key));
    }

    /// <summary>
    /// In a pattern, a letter is fixed, a question mark is any allowed colour and a dot is an empty
    /// slot. Five P are cut to the four cups of a roll; in VPPV both colours have two, and V wins
    /// because it comes first; a single M leads three free choices.
    /// </summary>
    [Theory]
    [InlineData("PPPPPV", "PPPP..")]
    [InlineData("VPPV..", "VV??..")]
    [InlineData("M.....", "M???..")]
    public void A_smart_roll_matches_the_main_colour_of_a_tray_beside_a_free_cell(string neighbour, string pattern)
    {
        // Four cups: as many of the neighbour's main colour (the first seen on a tie) as it holds, then any allowed colour.
        using var f = Plain();
        f.PlaceTray(1, neighbour);
        // Repeated because the question mark slots are random, and one roll could hit an allowed
        // colour by luck.
        for (var i = 0; i < 50; i++)
        {
            var cups = f.Manager.SmartRollCups(new List<Base> { f.Cell(0) });
            // The letter at index typeId names the colour, so type 4 becomes P.
            var text = new string(cups.Select(c => c.IsEmpty ? '.' : "CVMKPO"[c.typeId]).ToArray());
            for (var s = 0; s < 6; s++)
            {
                if (pattern[s] == '?') Assert.Contains(text[s], "CVMP");
                else Assert.Equal(pattern[s], text[s]);
            }
        }
    }

    [Theory]
    // trays standing ("key cups", "!" for one whose cell is on its way out), the free cells, the colours rolls lead with
    [InlineData("1 MMMMM. | 4 PPPPP.", "0", "MP")]         // either tray beside the free cell
    [InlineData("1 MMMMM. | 22 PPPPP.", "0 23", "MP")]     // beside either free cell
    [InlineData("1 MMMMM. | 4 PPPPPP!", "0", "M")]         // a tray packing away beside it is not matched
    [InlineData("4 MMMMM. | 8 PPPPP. | 5 VVVVV.", "0 9", "MPV")]
    public void A_smart_roll_matches_a_tray_picked_at_random_beside_a_free_cell_picked_at_random(string trays, string free, string colours)
    {
        using var f = Plain();
        foreach (var part in trays.Split('|', StringSplitOptions.TrimEntries))
        {
            var bits = part.Split(' ');
            var key = int.Parse(bits[0]);
            f.PlaceTray(key, bits[1].TrimEnd('!'));
            // The state is set by hand, so the tray still stands on its cell while the roll has to
            // pass it over.
            if (bits[1].EndsWith('!')) f.Cell(key).State = BaseState.WaitingForDestroy;
        }
        var cells = free.Split(' ').Select(k => f.Cell(int.Parse(k))).ToList();
        var leads = new HashSet<char>();
        // With this many rolls, even a colour picked one time in four is practically certain to
        // show up.
        for (var i = 0; i < 200; i++)
        {
            var cups = f.Manager.SmartRollCups(cells);
            // Five cups of its main colour on the picked tray: the roll leads with four of them.
            Assert.True(cups.Take(4).All(c => c.IsOccupied && c.typeId == cups[0].typeId), "not four of one colour");
            leads.Add("CVMKPO"[cups[0].typeId]);
        }
        // Both sides are sorted and compared whole, so a missing colour fails as surely as an
        // unexpected one.
        Assert.Equal(colours.Order(), leads.Order());
    }

    [Fact]
    public void A_smart_roll_beside_no_tray_is_a_random_roll()
    {
        using var f = Plain();
        // A smart roll deals four cups, so seeing rolls of one and of three shows that the random
        // roll was used.
        var counts = Enumerable.Range(0, 400).Select(_ => f.Manager.SmartRollCups(new List<Base> { f.Cell(0) }).Count(c => c.IsOccupied)).ToList();
        Assert.Contains(1, counts);
        Assert.Contains(3, counts);
    }

    [Fact]
    public void On_a_nearly_full_board_new_trays_are_smart_rolls_at_the_tuned_rate()
    {
        using var f = Plain();
        f.FillBoardExcept(0);
        // The filler tray on cell 1 must go before another can stand there; the step lets the
        // removal take effect.
        f.Cell(1).tray!.Destroy();
        f.Step();
        f.PlaceTray(1, "MMMMM.");
        // Four Matcha cups come from a smart roll that picked the Matcha tray, one of cell 0's two neighbours: a third
        // of the rolls are smart, half of those pick it. A random roll almost never deals four Matcha.
        var smart = Enumerable.Range(0, 4000).Count(_ => f.Manager.GetColorCups().Take(4).All(c => c.IsOccupied && c.typeId == (int)CupType.Matcha));
        // A third times a half is about 0.167, which lies inside this range.
        Assert.InRange(smart / 4000.0, 0.14, 0.19);

        // At 100 every roll is smart, and each therefore has exactly four cups.
        f.Assets.gameConfig.smartRollUpPct = 100;
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(4, f.Manager.GetColorCups().Count(c => c.IsOccupied)));
    }

    [Fact]
    public void One_extra_piece_refills_the_highest_taken_place()
    {
        using var f = Plain();
        var kept = f.Offer.queueItems[1];
        f.Offer.MarkRemoveGrabItem(0);
        f.Offer.MarkRemoveGrabItem(2);
        var third = f.Offer.queueItems[2];
        f.Manager.SpawnOneGrabItem();
        // True marks a place whose piece was taken. Only place 2 was refilled, although place 0 is
        // empty as well.
        Assert.Equal(new[] { true, false, false }, f.Offer.checkSpawns);
        Assert.NotSame(third, f.Offer.queueItems[2]);
        Assert.Same(kept, f.Offer.queueItems[1]);
        Assert.Equal(f.Scene.map.GetGrabItemPosition(2), f.Offer.queueItems[2]!.RestingPosition);

        // With every place open nothing changes.
        f.Offer.checkSpawns[0] = false;
        // A copy is needed, since a change made inside the row itself would otherwise show on both
        // sides of the comparison.
        var row = f.Offer.queueItems.ToArray();
        f.Manager.SpawnOneGrabItem();
        Assert.Equal(row, f.Offer.queueItems);
    }

    [Fact]
    public void Places_outside_the_row_are_ignored_and_a_row_with_no_open_place_counts_as_all_stacked()
    {
        using var f = Plain();
        f.Offer.MarkRemoveGrabItem(5);
        f.Offer.MarkRemoveGrabItem(-1);
        Assert.All(f.Offer.checkSpawns, Assert.False);
        // Level 1 deals only single trays, so a full row is not all stacked.
        Assert.False(f.Offer.IsAllItemVertical());
        for (var i = 0; i < 3; i++) f.Offer.MarkRemoveGrabItem(i);
        // With no piece left there is none that is not stacked, so the answer turns true; callers
        // must not read it as proof that a stacked piece is there.
        Assert.True(f.Offer.IsAllItemVertical());
        Assert.False(f.Offer.IsFirstTrayAvailable);
    }

    [Fact]
    public void The_row_rests_at_its_three_places_and_new_pieces_slide_in_from_the_right()
    {
        using var f = Plain();
        Assert.Equal(new[] { -2f, 0f, 2f }, f.Offer.queueItems.Select(p => p!.RestingPosition.X));
        Assert.All(f.Offer.queueItems, p => Assert.Equal(new System.Numerics.Vector3(MainGameScene.OFFER_SCALE), p!.holderTransform.LocalScale));
        // No place is taken yet, so this call changes nothing and the piece spawned below is the
        // only new one.
        f.Manager.SpawnOneGrabItem();
        f.Offer.MarkRemoveGrabItem(1);
        f.Manager.SpawnOneGrabItem();
        var piece = f.Offer.queueItems[1]!;
        Assert.Equal(piece.RestingPosition + GameConstant.GrabItemMoveOffset, piece.Transform.Position);
        f.StepSeconds(0.2f);
        // The piece still waits at its starting point after 0.2 seconds, and must have arrived by
        // 0.71 seconds in all.
        Assert.Equal(piece.RestingPosition + GameConstant.GrabItemMoveOffset, piece.Transform.Position);
        f.StepSeconds(0.51f);
        Assert.Equal(piece.RestingPosition, piece.Transform.Position);
    }
}
