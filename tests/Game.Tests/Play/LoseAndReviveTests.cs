/*
 * Builds boards that are full or nearly full, then checks when the game counts as stuck and what
 * revive, re-roll and retry change. Most tests fill the cells with FillBoardExcept, deal known
 * pieces and either ask IsGameLose directly or drag a piece and look at the lose screen. Cells are
 * numbered row by row, four to a row, so the cell below k is k + 4, and a stacked piece needs such
 * a pair free. Pieces and trays leave over several frames, so tests step time between an action
 * and its final state.
 */
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Play;

/// <summary>When no offered piece fits any more, and what revive and re-roll do about it.</summary>
public sealed class LoseAndReviveTests
{
    private static LevelFixture Plain(IReadOnlyDictionary<int, string>? files = null, Action<GameAssets>? setup = null) =>
        new(1, files ?? new Dictionary<int, string> { [1] = PlacementTests.PlainLevel }, setup: setup);

    /// <summary>A full board but for cell 22, where a tray that sorts nothing has just landed: out of space.</summary>
    private static LevelFixture OutOfSpace()
    {
        // The board must be filled before the drag, so that the dragged piece takes the last free
        // cell. The 0.3 seconds let the tray land and be judged.
        var f = Plain();
        f.FillBoardExcept(22);
        f.Deal(0, GrabType.Single, "P.....");
        f.Drag(0, 22);
        f.StepSeconds(0.3f);
        return f;
    }

    private static void DealAll(LevelFixture f, params GrabType[] shapes)
    {
        // A single piece carries one tray and any other shape two. The two trays hold different
        // cups, P and M.
        for (var i = 0; i < shapes.Length; i++)
            f.Deal(i, shapes[i], shapes[i] == GrabType.Single ? new[] { "P....." } : new[] { "P.....", "M....." });
    }

    [Fact]
    public void Stacked_pieces_with_room_only_in_the_top_row_are_stuck_but_one_single_piece_is_not()
    {
        using var f = Plain();
        // Cells 0 to 3 are the top row: four free cells, but no two of them one above the other.
        f.FillBoardExcept(0, 1, 2, 3);
        DealAll(f, GrabType.Vertical, GrabType.Vertical, GrabType.Vertical);
        Assert.True(f.Manager.IsGameLose());
        // Exactly one line for one question; a second check running elsewhere would raise the
        // count.
        Assert.Equal(1, f.Log.Count("RedFlag check vertical!"));
        // Asked after every placement: a debug line, which the log file leaves out unless asked.
        Assert.Equal(CartonCafe.Engine.LogLevel.Debug, f.Log.Lines.Single(l => l.Message == "RedFlag check vertical!").Level);

        // One single piece is enough, even between two stacked ones, since it can take any of the
        // four free cells.
        f.Deal(1, GrabType.Single, "P.....");
        Assert.False(f.Manager.IsGameLose());

        // Room for a stacked piece: two free cells one above the other.
        DealAll(f, GrabType.Vertical, GrabType.Vertical, GrabType.Vertical);
        // Cell 5 lies right under cell 1, so freeing it makes the pair 1 and 5. The step lets the
        // destroyed tray leave its cell.
        f.Cell(5).tray!.Destroy();
        f.Step();
        Assert.False(f.Manager.IsGameLose());
    }

    [Fact]
    public void With_every_place_taken_the_check_is_for_stacked_room()
    {
        using var f = Plain();
        f.FillBoardExcept(0, 1, 2, 3);
        // With all three places emptied there is no piece that is not stacked, so
        // IsAllItemVertical is true of an empty row. The check then looks for a pair of cells and
        // finds none in the top row.
        for (var i = 0; i < 3; i++) f.Offer.MarkRemoveGrabItem(i);
        Assert.True(f.Offer.IsAllItemVertical());
        Assert.True(f.Manager.IsGameLose());
    }

    [Fact]
    public void A_board_full_but_for_an_ad_tile_is_stuck()
    {
        var level = LevelFixture.LevelJson(new Dictionary<int, (BlockerType, bool)> { [22] = (BlockerType.AdTile, false) },
            (new[] { CupType.Cream, CupType.Pink }, new[] { (GameObjective.Orange, 9) }));
        using var f = Plain(new Dictionary<int, string> { [1] = level });
        // Called with no exceptions, this leaves cell 22 as an ad tile, as the next assertion
        // confirms.
        f.FillBoardExcept();
        Assert.True(f.Cell(22).IsAdBlockerBase);
        Assert.True(f.Manager.IsGameLose());
    }

    [Fact]
    public void Filling_the_last_free_cell_with_a_tray_that_sorts_nothing_opens_out_of_space()
    {
        using var f = OutOfSpace();
        Assert.True(f.Screen.IsLoseShown);
        Assert.True(f.Input.isInputBlock);
        Assert.False(f.Input.canClickShowAds);
        // Being out of space does not change the game state; the screen and the blocked input are
        // what hold the player, and a revive can go straight on.
        Assert.Equal(GameState.InGame, f.Manager.State);

        // The board takes no touch under the screen.
        var piece = f.Piece(1)!;
        f.Drag(1, 0);
        Assert.Equal(piece.RestingPosition, piece.Transform.Position);
    }

    [Fact]
    public void A_last_move_that_completes_a_tray_does_not_open_out_of_space()
    {
        using var f = Plain();
        f.FillBoardExcept(22);
        // Cell 21 gives its three Pink cups to the arriving tray, which packs; 21 keeps its Matcha.
        f.Cell(21).tray!.Destroy();
        // The destroyed tray has to be gone before another is placed on cell 21.
        f.Step();
        f.PlaceTray(21, "PPPM..");
        // Three Pink cups here and three in cell 21 make six, which fills a tray.
        f.Deal(0, GrabType.Single, "PPP...");
        f.Drag(0, 22);
        f.StepSeconds(0.25f);
        // At this moment no cell is free: 22 still holds the packed tray and the others are full.
        // A cell waiting for its tray to go must count as room, or the lose screen would open over
        // a winning move.
        Assert.Equal(BaseState.WaitingForDestroy, f.Cell(22).State);
        Assert.Equal("M.....", f.At(21));
        Assert.False(f.Manager.IsGameLose());
        Assert.False(f.Screen.IsLoseShown);
        f.Settle();
        Assert.Equal(BaseState.Available, f.Cell(22).State);
        Assert.False(f.Screen.IsLoseShown);
    }

    [Fact]
    public void A_revive_on_a_stuck_board_clears_four_cells_and_deals_a_new_row()
    {
        using var f = OutOfSpace();
        // The piece in place 0 has been used up by OutOfSpace, so the old row is the other two.
        var old = new[] { f.Piece(1)!, f.Piece(2)! };
        Assert.True(f.Screen.IsLoseShown);

        f.Screen.loseOverlay.Button("Revive").Click();
        Assert.False(f.Screen.IsLoseShown);
        Assert.False(f.Input.isInputBlock);
        Assert.True(f.Input.canClickShowAds);
        // The board was full, so the free cells are exactly the ones the revive cleared.
        Assert.Equal(4, f.Manager.allBases.Count(b => b.State == BaseState.Available));
        Assert.All(old, p => Assert.True(p.IsLeaving));
        Assert.All(f.Offer.checkSpawns, Assert.False);
        // The old pieces leave the queue at once, though their objects are still sliding out. Code
        // that walks the queue must not expect to find them there.
        Assert.DoesNotContain(f.Offer.queueItems, p => old.Contains(p));

        f.StepSeconds(0.8f);
        Assert.All(old, p => Assert.True(p.IsDestroyed));
        f.WaitForOffer();
        Assert.False(f.Manager.IsGameLose());
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void A_revive_when_not_stuck_clears_nothing_but_still_replaces_the_row()
    {
        using var f = Plain();
        // Two cells are free, so if the revive had cleared anything the count below would be above
        // 2.
        f.FillBoardExcept(5, 22);
        // Copied before the revive, which replaces the entries of the queue.
        var old = f.Offer.queueItems.ToArray();
        f.Manager.Revive();
        Assert.Equal(2, f.Manager.allBases.Count(b => b.State == BaseState.Available));
        Assert.All(old, p => Assert.True(p!.IsLeaving));
        Assert.DoesNotContain(f.Offer.queueItems, p => old.Contains(p));
        f.WaitForOffer();
        Assert.Equal(3, f.Offer.OpenItems().Count());
    }

    [Fact]
    public void A_piece_held_while_its_row_is_replaced_slides_out_and_no_longer_follows_the_finger()
    {
        using var f = Plain();
        var held = f.Piece(0)!;
        f.Down(f.ScreenOf(held.Transform.Position));
        f.MoveTo(f.AimAt(9));
        // The row is replaced while the finger is still down, so the selection has to be dropped
        // along with the held piece.
        f.Manager.ResetAllGrabItems();
        Assert.True(held.IsLeaving);
        f.MoveTo(f.AimAt(14));
        Assert.False(f.Input.hasSelected);
        f.Up();
        f.StepSeconds(0.8f);
        Assert.True(held.IsDestroyed);
        // Letting go over the board after the reset must not place the leaving piece: every cell
        // is still free.
        Assert.All(f.Manager.allBases, b => Assert.Equal(BaseState.Available, b.State));
    }

    [Fact]
    public void A_re_roll_on_a_stuck_board_clears_one_cell()
    {
        using var f = Plain();
        f.FillBoardExcept();
        Assert.True(f.Manager.IsGameLose());
        var old = f.Offer.queueItems.ToArray();
        // Called directly and not from the lose screen, so that screen is closed before and after.
        // On a stuck board the re-roll clears one cell, against four for a revive.
        f.Manager.ResetAllGrabItems();
        Assert.Equal(1, f.Manager.allBases.Count(b => b.State == BaseState.Available));
        Assert.All(old, p => Assert.True(p!.IsLeaving));
        Assert.False(f.Screen.IsLoseShown);
    }

    [Theory]
    [InlineData("revive", GameManager.REVIVE_CLEAR_COUNT)]
    [InlineData("re-roll", 1)]
    public void Trays_cleared_from_a_stuck_board_go_in_a_burst_where_they_stood(string how, int count)
    {
        using var f = Plain();
        f.FillBoardExcept();
        // The positions are taken first, because a cleared cell no longer has a tray to ask.
        var stood = f.Manager.allBases.ToDictionary(b => b.Key, b => b.tray!.Transform.Position);
        if (how == "revive") f.Manager.Revive();
        else f.Manager.ResetAllGrabItems();
        var cleared = f.Manager.allBases.Where(b => b.State == BaseState.Available).Select(b => b.Key).ToList();
        Assert.Equal(count, cleared.Count);

        // One frame for the emitters to throw their bits before they are counted.
        f.Step();
        // Other effects may be alive too, so only emitters under a "Tray Burst" object are taken.
        // They sit above that object, which is why the match below uses the parent's position.
        var bursts = GameObject.FindObjectsOfType<ParticleEmitter>().Where(e => e.Transform.Parent?.GameObject.Name == "Tray Burst").ToList();
        Assert.Equal(count, bursts.Count);
        // One at each tray's place, a little above it, throwing up its bits.
        foreach (var key in cleared)
            Assert.Single(bursts, b => Vector3.Distance(b.Transform.Parent!.Position, stood[key]) < 1e-4f);
        Assert.All(bursts, b => Assert.True(b.AliveCount > 20, $"{b.AliveCount} bits"));
        f.StepSeconds(SelfDestructiveEntity.LIFETIME);
        Assert.All(bursts, b => Assert.True(b.IsDestroyed));
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Theory]
    [InlineData("revive", GameManager.REVIVE_CLEAR_COUNT)]
    [InlineData("re-roll", 1)]
    public void The_cells_a_stuck_board_loses_are_drawn_from_the_whole_board(string how, int count)
    {
        var cleared = new List<int[]>();
        // Fixed seeds make the draws repeatable. Each fixture is disposed before the next begins,
        // so no board carries over.
        for (var seed = 1; seed <= 8; seed++)
        {
            using var f = new LevelFixture(1, new Dictionary<int, string> { [1] = PlacementTests.PlainLevel }, seed: seed);
            f.FillBoardExcept();
            if (how == "revive") f.Manager.Revive();
            else f.Manager.ResetAllGrabItems();
            cleared.Add(f.Manager.allBases.Where(b => b.State == BaseState.Available).Select(b => b.Key).ToArray());
        }
        Assert.All(cleared, c => Assert.Equal(count, c.Length));
        // Not the first cells in board order: every seed clears others, from all over the board.
        Assert.True(cleared.Select(c => string.Join(",", c)).Distinct().Count() >= 6, string.Join(" | ", cleared.Select(c => string.Join(",", c))));
        var all = cleared.SelectMany(c => c).ToHashSet();
        // Keys 0 to 11 are the upper three rows and 12 to 23 the lower three; both halves must
        // turn up.
        Assert.Contains(all, k => k < 12);
        Assert.Contains(all, k => k >= 12);
    }

    [Fact]
    public void A_stacked_piece_is_judged_only_once_its_second_tray_has_been_sorted()
    {
        using var f = Plain();
        // Cell 18 is right above 22, the only pair on the board where the stacked piece fits.
        f.FillBoardExcept(18, 22);
        // Every piece is stacked. The first tray lands on 22, leaving only 18 free, with no free cell above it; the
        // second lands on 18, takes the first's cups and packs, which frees both cells again.
        f.Deal(1, GrabType.Vertical, "M.....", "M.....");
        // Both remaining pieces are stacked, so a check made with only cell 18 free would call the
        // board stuck.
        f.Deal(2, GrabType.Vertical, "M.....", "M.....");
        f.Deal(0, GrabType.Vertical, "PPP...", "PPP...");
        f.Drag(0, 22);
        var sawFirstAlone = false;
        for (var frame = 0; frame < 120; frame++)
        {
            // True in a frame where the tray on 22 already belongs to the board's container while
            // the one meant for 18 does not yet. The |= keeps it true once seen.
            sawFirstAlone |= f.Cell(22).State == BaseState.Occupied && f.Cell(22).tray is { } t && t.Transform.Parent == f.Scene.trayContainer
                && f.Cell(18).tray is { } s && s.Transform.Parent != f.Scene.trayContainer;
            // Looked at in each of the 120 frames, since a lose screen that opened only briefly
            // would be missed by a check at the end.
            Assert.False(f.Screen.IsLoseShown, $"out of space at frame {frame}");
            f.Step();
        }
        // Without such a frame the loop above would prove nothing about the moment between the two
        // landings.
        Assert.True(sawFirstAlone, "the first tray never stood alone on the board");
        Assert.Equal(BaseState.Available, f.Cell(22).State);
        f.Settle();
        // Cell 18 held the packed tray, which needs longer to go than the emptied one on 22, so it
        // is checked after settling.
        Assert.Equal(BaseState.Available, f.Cell(18).State);
        Assert.False(f.Screen.IsLoseShown);
    }

    [Fact]
    public void A_new_row_that_fits_nowhere_is_seen_at_once()
    {
        using var f = Plain();
        f.FillBoardExcept(0, 1, 2, 3);
        // Single pieces fit the top row, so the board is not stuck when the re-roll starts and no
        // cell is cleared to make room.
        DealAll(f, GrabType.Single, GrabType.Single, GrabType.Single);
        // Not stuck: a re-roll clears nothing. If the new row were all stacked pieces it would be.
        f.Assets.gameConfig.specialTypePct = 100;
        f.Manager.currentLevel = 11;
        f.Manager.ResetAllGrabItems();
        // The test rests on this: only a row made up of stacked pieces has no place in the top
        // row.
        Assert.All(f.Offer.OpenItems(), p => Assert.Equal(GrabType.Vertical, p.GrabType));
        // No frame is stepped after the re-roll, so the new row must be judged within that call.
        Assert.True(f.Screen.IsLoseShown);
    }

    [Fact]
    public void Retry_on_out_of_space_plays_the_level_again_from_scratch()
    {
        using var f = OutOfSpace();
        // Kept to show that Retry loads the scene anew: the fixture then gives another manager,
        // with an empty board and open input.
        var oldManager = f.Manager;
        f.Screen.loseOverlay.Button("Retry").Click();
        f.Step(2);
        f.WaitForOffer();
        Assert.NotSame(oldManager, f.Manager);
        Assert.All(f.Manager.allBases, b => Assert.Equal(BaseState.Available, b.State));
        Assert.Equal(1, f.Store.GetInt("Level_Key"));
        Assert.False(f.Input.isInputBlock);
    }

    [Fact]
    public void Giving_up_on_out_of_space_takes_a_heart_and_the_new_level_shows_the_wait()
    {
        using var f = OutOfSpace();
        // The starting number of hearts, from which the 4 below follows.
        Assert.Equal(5, f.Assets.userData.HeartCount.Value);

        f.Screen.loseOverlay.Button("Retry").Click();
        f.Step(2);
        f.WaitForOffer();

        Assert.Equal(4, f.Store.GetInt("Heart_Count_Key"));
        Assert.Equal("4", f.Screen.heartPanel.heartCounterTxt.Value);
        // The new level's opening (the objectives presented, the HUD sliding in) takes a few seconds of the wait.
        Assert.Matches("^(15:00|14:5[0-9])$", f.Screen.heartPanel.timeDisplayTxt.Value);
    }
}
