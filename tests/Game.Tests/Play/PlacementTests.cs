/*
 * Plays a level built by LevelFixture and checks what a scripted pointer does to pieces, cells and
 * input modes. A typical test builds a fixture with Plain, takes or deals a piece into an offer
 * place, presses on it, moves to a cell and releases, either step by step with Down, MoveTo and Up
 * or in one call with Drag. Frames pass through Step and StepSeconds, so the tests can tell what
 * holds right at the release from what is true only once a landing or return has run its time.
 * Results are read from the cells' State and tray, the offer's checkSpawns flags and the input's
 * hasSelected and reservations.
 */
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Play;

/// <summary>Picking up, dragging and dropping pieces through the scripted pointer: where they land and when they go back.</summary>
public sealed class PlacementTests
{
    /// <summary>A plain level: no blockers, four colours, an objective that nothing here completes.</summary>
    internal static readonly string PlainLevel = LevelFixture.LevelJson(null,
        (new[] { CupType.Cream, CupType.Violet, CupType.Matcha, CupType.Pink }, new[] { (GameObjective.Orange, 9) }));

    /// <summary>
    /// Makes a fresh fixture on level 1 for the caller to dispose. The setup action is handed on to
    /// the fixture so that a test can change assets, such as the landing duration, for itself
    /// alone.
    /// </summary>
    internal static LevelFixture Plain(Action<GameAssets>? setup = null, IReadOnlyDictionary<int, string>? more = null)
    {
        var files = new Dictionary<int, string> { [1] = PlainLevel };
        // Written through the indexer, so an entry with key 1 replaces the plain level instead of
        // throwing as a duplicate.
        foreach (var (k, v) in more ?? new Dictionary<int, string>()) files[k] = v;
        return new LevelFixture(1, files, setup: setup);
    }

    [Fact]
    public void A_single_piece_dropped_on_a_free_cell_lands_there_and_joins_the_board()
    {
        using var f = Plain();
        var piece = f.Deal(0, GrabType.Single, "PPM...");
        // Kept from before the drop, because the piece is destroyed once its tray has landed while
        // the tray lives on under another parent.
        var tray = piece.Trays[0].tray;

        f.Down(f.ScreenOf(piece.Transform.Position));
        f.MoveTo(f.AimAt(13));
        f.Step(12);
        // Lifted to full size, the cell under it lit and no other.
        Assert.Equal(Vector3.One, piece.holderTransform.LocalScale);
        Assert.Equal(new[] { 13 }, f.Manager.allBases.Where(b => b.isHighLight).Select(b => b.Key));

        f.Up();
        // The release alone gives the cell its tray and makes it Occupied; the wait further down
        // is for the landing, after which the piece is gone and the tray has its final parent,
        // layer and scale.
        Assert.Same(tray, f.Cell(13).tray);
        Assert.Equal(BaseState.Occupied, f.Cell(13).State);
        // True marks a place whose piece has been used up. A refused drop must leave it false, as
        // the piece is still on offer.
        Assert.True(f.Offer.checkSpawns[0]);
        f.StepSeconds(0.25f);

        Assert.True(piece.IsDestroyed);
        Assert.False(tray.IsDestroyed);
        Assert.Same(f.Scene.trayContainer, tray.Transform.Parent);
        Assert.Equal(GameConstant.DISABLE_NUMBER_LAYER, tray.GameObject.Layer);
        Assert.Equal(Vector3.One, tray.Transform.LocalScale);
        Assert.True(Vector3.Distance(f.Cell(13).Transform.Position + new Vector3(0, 0.15f, -0.1f), tray.Transform.Position) < 1e-4f);
        Assert.Equal("PPM...", f.At(13));
        // Steps are counted per landed tray, not per piece: 1 for this single piece, 2 for a
        // vertical one.
        Assert.Equal(1, f.Manager.gameStep);
        Assert.False(f.Offer.checkSpawns[1] || f.Offer.checkSpawns[2]);
        Assert.Equal(0, f.Host.FailureCount);
    }

    public static TheoryData<string> RefusedSingleDrops => new() { "occupied cell", "off the board", "blocked cell" };

    [Theory]
    [MemberData(nameof(RefusedSingleDrops))]
    public void A_single_piece_that_does_not_fit_goes_back_to_its_place(string where)
    {
        var log = new List<string>();
        var blocked = LevelFixture.LevelJson(new Dictionary<int, (BlockerType, bool)> { [13] = (BlockerType.Box2, false) },
            (new[] { CupType.Cream, CupType.Violet }, new[] { (GameObjective.Orange, 9) }));
        // Only the blocked case needs a spawner for its box on cell 13, so it builds its own
        // fixture with the logging blockers; the other two run on the plain level.
        using var f = where == "blocked cell"
            ? new LevelFixture(1, new Dictionary<int, string> { [1] = blocked }, setup: a => a.blockerSpawnerFactory = (_, _, _) => new TestBlockerSpawner(log))
            : Plain();
        if (where == "occupied cell") f.PlaceTray(13, "CV....");
        var piece = f.Piece(1)!;
        // ToList takes the values now. A lazy query would be read only after the drop and would
        // compare the board with itself. It is taken after any tray was placed on cell 13, so that
        // tray must also still be there.
        var before = f.Manager.allBases.Select(b => (b.State, b.tray)).ToList();

        var release = where == "off the board" ? new Vector2(270f, 930f) : f.AimAt(13);
        f.DragTo(1, release);

        Assert.Equal(piece.RestingPosition, piece.Transform.Position);
        Assert.False(f.Offer.checkSpawns[1]);
        Assert.Equal(1, f.Log.Count("RedFlag move back!"));
        // The position is already restored when the drag ends, but the shrink back to the offer's
        // scale is given time before it is checked.
        f.StepSeconds(0.6f);
        Assert.Equal(new Vector3(MainGameScene.OFFER_SCALE), piece.holderTransform.LocalScale);
        Assert.Equal(before, f.Manager.allBases.Select(b => (b.State, b.tray)).ToList());
        Assert.Equal(0, f.Manager.gameStep);
        Assert.False(piece.IsDestroyed);

        // It can be picked up and placed again.
        f.Drag(1, 14);
        f.StepSeconds(0.3f);
        Assert.Equal(BaseState.Occupied, f.Cell(14).State);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void A_tap_on_a_piece_lifts_it_and_with_no_cell_under_it_the_release_sends_it_back()
    {
        using var f = Plain();
        var piece = f.Piece(2)!;
        f.Down(f.ScreenOf(piece.Transform.Position));
        Assert.True(f.Input.hasSelected);
        // The pointer has not moved since the press, so this difference comes from the lift alone.
        Assert.NotEqual(piece.RestingPosition, piece.Transform.Position);
        Assert.Equal(Vector3.One, piece.holderTransform.LocalScale);
        f.Up();
        Assert.False(f.Input.hasSelected);
        Assert.Equal(piece.RestingPosition, piece.Transform.Position);
        Assert.All(f.Manager.allBases, b => Assert.Equal(BaseState.Available, b.State));
    }

    [Fact]
    public void A_vertical_piece_covers_its_cell_and_the_one_above_and_its_second_tray_lands_first_on_a_tie()
    {
        using var f = Plain();
        var piece = f.Deal(0, GrabType.Vertical, "P.....", "M.....");
        var (bottom, top) = (piece.Trays[0].tray, piece.Trays[1].tray);
        // In the row the two trays sit 1 apart along z around the piece, at 0.8 scale.
        Assert.Equal(new Vector3(0, 0, -0.4f), piece.Trays[0].position);
        Assert.Equal(new Vector3(0, 0, 0.6f), piece.Trays[1].position);

        f.Down(f.ScreenOf(piece.Transform.Position));
        // Held: the first tray at the piece's origin, the second one step up.
        Assert.Equal(Vector3.Zero, bottom.Transform.LocalPosition);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1f), top.Transform.LocalPosition) < 1e-5f);
        f.MoveTo(f.AimAt(13));
        f.Step(12);
        // Rows are four cells wide, so the cell above 13 is 13 - 4 = 9. The expected keys stand in
        // board order, not in the order of the trays.
        Assert.Equal(new[] { 9, 13 }, f.Manager.allBases.Where(b => b.isHighLight).Select(b => b.Key));
        f.Up();

        // Neither cell has a tray around it: tray 1 (for cell 9, one row up) goes first; cell 13 waits its turn.
        Assert.Same(top, f.Cell(9).tray);
        Assert.Equal(BaseState.Available, f.Cell(13).State);
        // While the second tray waits, its cell still reads Available, so State alone does not
        // show that it is spoken for; the reservation does, and it must be gone once the pair has
        // landed.
        Assert.True(f.Input.IsReserved(f.Cell(13)));
        // Two waits: after the first the second tray has its cell, and after the next its landing
        // is over and the piece is destroyed.
        f.StepSeconds(0.2f);
        Assert.Same(bottom, f.Cell(13).tray);
        f.StepSeconds(0.25f);
        Assert.Equal("M.....", f.At(9));
        Assert.Equal("P.....", f.At(13));
        Assert.True(piece.IsDestroyed);
        Assert.Equal(2, f.Manager.gameStep);
        Assert.False(f.Input.IsReserved(f.Cell(13)));
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void Of_two_trays_the_one_whose_cell_has_fewer_trays_around_lands_first()
    {
        using var f = Plain();
        // Cell 9 (above 13) has two trays around it, cell 13 none besides 9.
        f.PlaceTray(5, "C.....");
        f.PlaceTray(8, "V.....");
        var piece = f.Deal(0, GrabType.Vertical, "P.....", "M.....");
        f.Drag(0, 13);
        // The reverse of the tie: cell 9 has neighbours on 5 and 8, cell 13 has none, so tray 0
        // goes first although tray 1 would win at equal counts.
        Assert.Same(piece.Trays[0].tray, f.Cell(13).tray);
        Assert.Equal(BaseState.Available, f.Cell(9).State);
        f.StepSeconds(0.5f);
        Assert.Same(piece.Trays[1].tray, f.Cell(9).tray);
    }

    public static TheoryData<string> RefusedVerticalDrops => new() { "top row", "partner taken" };

    [Theory]
    [MemberData(nameof(RefusedVerticalDrops))]
    public void A_vertical_piece_without_both_cells_free_goes_back(string why)
    {
        using var f = Plain();
        var piece = f.Deal(1, GrabType.Vertical, "P.....", "M.....");
        // Cell 1 is in the top row, where 1 - 4 gives no cell for the second tray. Cell 13 has a
        // partner in 9, which the next line fills.
        var target = why == "top row" ? 1 : 13;
        if (why == "partner taken") f.PlaceTray(9, "C.....");
        f.Drag(1, target);
        Assert.Equal(piece.RestingPosition, piece.Transform.Position);
        Assert.False(f.Offer.checkSpawns[1]);
        // The target itself was free in both cases; the piece must not land by half.
        Assert.Equal(BaseState.Available, f.Cell(target).State);
        Assert.Equal(1, f.Log.Count("RedFlag move back!"));
    }

    [Fact]
    public void The_second_cell_of_a_landing_pair_is_kept_for_it()
    {
        // Slow landings leave time for a second drag while the pair is still on its way.
        using var f = Plain(a => a.gameFeelConfig.trayLandingDuration = 1.5f);
        f.Deal(0, GrabType.Vertical, "P.....", "M.....");
        f.Drag(0, 13);
        Assert.Equal(BaseState.Occupied, f.Cell(9).State);
        // With no trays around either cell the tie rule applies, so cell 13 is the one left
        // waiting.
        Assert.Equal(BaseState.Available, f.Cell(13).State);

        var other = f.Piece(1)!;
        f.Down(f.ScreenOf(other.Transform.Position));
        f.MoveTo(f.AimAt(13), 4);
        // The hover lasts a few frames against a landing of 1.5 seconds, so cell 13 is still
        // waiting for its tray when the other piece is released.
        f.Step(6);
        Assert.False(f.Cell(13).isHighLight);
        f.Up();
        Assert.Equal(other.RestingPosition, other.Transform.Position);
        Assert.False(f.Offer.checkSpawns[1]);

        // Long enough for both landings even one after the other: 2 × 1.5 = 3 seconds.
        f.StepSeconds(3.5f);
        Assert.Equal("P.....", f.At(13));
        Assert.Equal("M.....", f.At(9));
    }

    [Fact]
    public void A_dragged_piece_leans_with_its_motion_and_straightens_at_rest()
    {
        using var f = Plain();
        var piece = f.Deal(0, GrabType.Single, "PPP...");
        // The lean is read from the tray's own local rotation, not from the piece that carries it.
        var tray = piece.Trays[0].tray.Transform;
        f.Down(f.ScreenOf(piece.Transform.Position));
        // To the right: the tray turns about z, positively (rolling with the motion).
        f.MoveTo(f.Pointer.PointerPosition + new Vector2(200f, 0f), 20);
        var rightward = tray.LocalRotation;
        // Z of a unit quaternion is the sine of half the angle, so 0.02 asks for a lean of at
        // least about 2.3 degrees.
        Assert.True(MathF.Abs(rightward.Z) > 0.02f && rightward.Z > 0f, $"rotation {rightward}");
        Assert.True(MathF.Abs(rightward.X) < MathF.Abs(rightward.Z));
        // Held still for a while: back to level.
        f.Step(120);
        // The dot product is the cosine of half the angle between the two, so 0.9999 allows about
        // 1.6 degrees of remaining lean.
        Assert.True(Quaternion.Dot(tray.LocalRotation, Quaternion.Identity) > 0.9999f);
        // Up the screen (away along z): the tray turns about x, negatively.
        f.MoveTo(f.Pointer.PointerPosition + new Vector2(0f, 150f), 20);
        var away = tray.LocalRotation;
        Assert.True(away.X < -0.02f, $"rotation {away}");
        f.Up();
    }

    [Fact]
    public void A_cancelled_touch_sends_the_held_piece_home()
    {
        using var f = Plain();
        var piece = f.Piece(0)!;
        f.Down(f.ScreenOf(piece.Transform.Position));
        f.MoveTo(f.AimAt(10));
        // The flag only arms the cancel; the Step that follows delivers it.
        f.Pointer.CancelNextFrame = true;
        f.Step();
        Assert.False(f.Input.hasSelected);
        Assert.Equal(piece.RestingPosition, piece.Transform.Position);
        // The button is still down, but the touch is over: moving and letting go does nothing more.
        f.MoveTo(f.AimAt(14));
        f.Up();
        Assert.Equal(piece.RestingPosition, piece.Transform.Position);
        Assert.All(f.Manager.allBases, b => Assert.Equal(BaseState.Available, b.State));
    }

    public static TheoryData<string> Gates => new() { "input blocked", "all blocked mode", "hammer mode" };

    [Theory]
    [MemberData(nameof(Gates))]
    public void While_the_board_takes_no_input_a_drag_does_nothing(string gate)
    {
        using var f = Plain();
        // Each gate is closed before the press, so the piece must not be picked up at all. The
        // block flag and the input mode are separate switches, and either one must be enough.
        switch (gate)
        {
            case "input blocked": f.Input.ToogleBlockInput(true); break;
            case "all blocked mode": f.Input.ChangeMode(InputMode.BlockAll); break;
            case "hammer mode": f.Input.ChangeMode(InputMode.BreakOne); break;
        }
        var piece = f.Piece(0)!;
        // Not even lifted for a frame.
        f.Down(f.ScreenOf(piece.Transform.Position));
        Assert.False(f.Input.hasSelected);
        Assert.Equal(piece.RestingPosition, piece.Transform.Position);
        f.MoveTo(f.AimAt(10));
        Assert.Equal(piece.RestingPosition, piece.Transform.Position);
        f.Step(12);
        f.Up();
        f.StepSeconds(0.5f);
        Assert.Equal(piece.RestingPosition, piece.Transform.Position);
        Assert.False(f.Offer.checkSpawns[0]);
        Assert.All(f.Manager.allBases, b => Assert.Equal(BaseState.Available, b.State));
    }

    public static TheoryData<string> Interruptions => new() { "input blocked", "out of space", "all blocked mode", "hammer mode" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_piece_held_when_the_board_stops_taking_input_goes_back_to_its_place(string why)
    {
        using var f = Plain();
        var piece = f.Piece(0)!;
        f.Down(f.ScreenOf(piece.Transform.Position));
        f.MoveTo(f.AimAt(10));
        f.Step(12);
        // Makes sure the piece has really left its place; otherwise the check for its return would
        // pass without any return.
        Assert.NotEqual(piece.RestingPosition, piece.Transform.Position);
        switch (why)
        {
            case "input blocked": f.Input.ToogleBlockInput(true); break;
            // The lose screen is raised directly, without filling the board, so the cells can
            // still be expected to be Available below.
            case "out of space": f.Screen.ShowLose(null); break;
            case "all blocked mode": f.Input.ChangeMode(InputMode.BlockAll); break;
            case "hammer mode": f.Input.ChangeMode(InputMode.BreakOne); break;
        }
        // One frame is enough for the held piece to be let go, with no release of the pointer.
        f.Step();
        Assert.False(f.Input.hasSelected);
        Assert.Equal(piece.RestingPosition, piece.Transform.Position);
        // Moving on and letting go over the board does nothing more.
        f.MoveTo(f.AimAt(14));
        f.Up();
        f.StepSeconds(0.6f);
        Assert.Equal(piece.RestingPosition, piece.Transform.Position);
        Assert.All(f.Manager.allBases, b => Assert.Equal(BaseState.Available, b.State));

        // Once the board takes input again a piece is picked up from its place as before.
        if (why == "out of space")
        {
            // The screen is closed and the game revived before waiting, so that place 0 has a
            // piece to drag again.
            f.Scene.result.CloseUI();
            f.Manager.Revive();
            f.WaitForOffer();
        }
        // Both switches are reset for every case, since the interruption touched at most one of
        // them.
        f.Input.ToogleBlockInput(false);
        f.Input.ChangeMode(InputMode.Normal);
        f.Drag(0, 14);
        f.StepSeconds(0.3f);
        Assert.Equal(BaseState.Occupied, f.Cell(14).State);
    }

    [Fact]
    public void Leaving_the_swap_mode_lowers_the_trays_it_lifted()
    {
        using var f = Plain();
        var tray = f.PlaceTray(6, "PP....");
        // Read before the lift, as this is the height the tray must come back to.
        var rest = tray.Transform.Position.Y;
        f.Input.ChangeMode(InputMode.Swap);
        tray.Transform.LocalPosition = tray.Transform.LocalPosition with { Y = 4f };
        // Sets up by hand what a swap with one tray picked looks like: the tray and its resting
        // height share index 0, and the counter says that one entry is in use.
        f.Input.swapTrays[0] = tray;
        f.Input.swapRestHeights[0] = rest;
        f.Input.swapCounter = 1;
        f.Input.ChangeMode(InputMode.Normal);
        // The counter is cleared within the mode change itself, while the tray gets 0.35 seconds
        // to come down.
        Assert.Equal(0, f.Input.swapCounter);
        Assert.Equal(InputMode.Normal, f.Input.Mode);
        f.StepSeconds(0.35f);
        // Back on its cell at the height every landed tray stands at, not at a fixed height of its own.
        Assert.Equal(rest, tray.Transform.Position.Y, 3);
        // Ties the height to the cell and the configured landing offset, to three decimals, so a
        // wrong resting height read at the start would not pass unnoticed.
        Assert.Equal(f.Cell(6).Transform.Position.Y + f.Assets.gameConfig.trayLandingBaseOffset.Y, tray.Transform.Position.Y, 3);
    }
}
