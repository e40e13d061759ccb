/*
 * Runs a level in LevelFixture and works the booster bar as a player would, with taps at screen
 * positions, then compares the board, the input mode, the booster counts and the coins. Hammer,
 * rocket and swap share one path: a tap on the button opens an aim and hides the bar, a tap on a
 * target pays and acts, and the exit button leaves without payment. The re-roll has no aim and
 * acts on its first tap. Effects run over time, so the tests step the clock between the tap and
 * the check, and some check on both sides of a moment to pin its order. A full board adds the lose
 * check, which has to run again whenever a booster or the shop is left.
 */
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Play;

/// <summary>
/// The booster bar played through the pointer: taps on its buttons, on the exit button, on the rocket's column
/// buttons and on the board, with what each booster does to the board, the counts and the coins.
/// </summary>
public sealed class BoosterBarTests
{
    private const int AllUnlocked = 12;

    /// <summary>Level <paramref name="level"/> played from a one-stage file (every booster is unlocked from 12 on).</summary>
    private static LevelFixture Level(int level = AllUnlocked, Dictionary<int, (BlockerType, bool)>? cells = null,
        (GameObjective, int)[]? missions = null, bool boostersSeen = true)
    {
        // The cups are Cream and Violet, so the default objective of 9 Orange stays open while
        // only those are packed, and no test is cut short by a win it did not plan.
        var json = LevelFixture.LevelJson(cells, (new[] { CupType.Cream, CupType.Violet }, missions ?? new[] { (GameObjective.Orange, 9) }));
        return new LevelFixture(level, new Dictionary<int, string> { [level] = json }, boostersSeen: boostersSeen);
    }

    private static UIBooster Bar(LevelFixture f) => f.Scene.boosters;

    /// <summary>
    /// The enum's number is the index into the bar's buttons and, in Count, into the player's
    /// boosters, so both lists have to keep the order of BoosterType.
    /// </summary>
    private static BoosterButton Button(LevelFixture f, BoosterType t) => Bar(f).boosterButtons[(int)t];

    private static int Count(LevelFixture f, BoosterType t) => f.Assets.userData.GetBoosterAtIndex((int)t).Value;

    /// <summary>A tap of the pointer on a UI element's centre.</summary>
    private static void Tap(LevelFixture f, Component target) => Tap(f, target.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>
    /// The step after the release lets a frame run before the caller checks anything. Effects that
    /// take longer need StepSeconds or Settle on top.
    /// </summary>
    private static void Tap(LevelFixture f, Vector2 at)
    {
        f.Down(at);
        f.Up();
        f.Step();
    }

    /// <summary>A tap on the board over a world point.</summary>
    private static void TapWorld(LevelFixture f, Vector3 world) => Tap(f, f.ScreenOf(world));

    // -- Unlocks ------------------------------------------------------------------------------------

    public enum Look { Locked, Presenting, Active }

    [Fact]
    public void A_level_played_in_place_of_the_stored_one_unlocks_by_the_level_played()
    {
        var json = LevelFixture.LevelJson(null, (new[] { CupType.Cream, CupType.Violet }, new[] { (GameObjective.Orange, 9) }));
        // The fixture is set up for level 2 while the override plays 7. Level 7 is past the
        // unlocks of the re-roll (3) and the hammer (6) but not the rocket's, so the three looks
        // tell which number was used; the stored level must still read 2 at the end.
        using var f = new LevelFixture(2, new Dictionary<int, string> { [2] = json, [7] = json },
            setup: a => a.levelOverride = 7);
        f.Step(3);
        Assert.Equal(7, f.Manager.currentLevel);
        Assert.False(Button(f, BoosterType.ReRoll).IsLockedLook);
        Assert.False(Button(f, BoosterType.Hammer).IsLockedLook);
        Assert.True(Button(f, BoosterType.Rocket).IsLockedLook);
        Assert.Equal(2, f.Store.GetInt("Level_Key"));
    }

    /// <summary>
    /// Level 3 appears twice because its flag decides: unset it presents, set it goes straight to
    /// active. Level 4 is active even without the flag, so the presentation belongs to the unlock
    /// level alone.
    /// </summary>
    [Theory]
    [InlineData(2, false, Look.Locked)]
    [InlineData(3, false, Look.Presenting)]
    [InlineData(3, true, Look.Active)]
    [InlineData(4, false, Look.Active)]
    public void The_re_roll_is_locked_below_level_3_presented_on_its_first_visit_and_active_after(int level, bool seenBefore, Look expected)
    {
        var json = LevelFixture.LevelJson(null, (new[] { CupType.Cream, CupType.Violet }, new[] { (GameObjective.Orange, 9) }));
        // The flag has to be in the store before the level starts, so it is seeded through the
        // callback and not after construction.
        using var f = new LevelFixture(level, new Dictionary<int, string> { [level] = json }, boostersSeen: false,
            store: s => { if (seenBefore) s.SetInt("UNLOCK_RESET", 1); });
        f.Step(3);
        var reRoll = Button(f, BoosterType.ReRoll);
        // The running presentation is asked for first and wins over the button's own look; only
        // without one does the locked look decide.
        var presenting = Bar(f).boosterTutManager!.Current is not null;
        var look = presenting ? Look.Presenting : reRoll.IsLockedLook ? Look.Locked : Look.Active;
        Assert.Equal(expected, look);
        Assert.Equal(expected == Look.Presenting, f.Input.isInputBlock);
        // In the Presenting row the right side is true whatever the button says, so isInteractable
        // is really compared in the Locked and Active rows only.
        Assert.Equal(expected != Look.Locked, reRoll.isInteractable || expected == Look.Presenting);
        // A visit of the unlock level leaves its flag set; other levels do not touch it.
        Assert.Equal(level == 3 || seenBefore, f.Store.GetInt("UNLOCK_RESET", 0) == 1);
        // The hammer unlocks at 6: locked on all these levels.
        Assert.True(Button(f, BoosterType.Hammer).IsLockedLook);
        if (expected == Look.Locked)
        {
            // A tap on a locked booster does nothing at all.
            Tap(f, reRoll);
            Assert.Equal(1, Count(f, BoosterType.ReRoll));
            Assert.Equal(0, f.Scene.dialogs.counter);
            Assert.True(Bar(f).IsBarShown);
        }
        if (expected == Look.Active)
        {
            Assert.True(reRoll.IsCountShown);
            Assert.Equal("1", reRoll.amountTxt.Value);
            Assert.False(reRoll.IsPlusShown);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the game's very first launch, which opens with the tutorial rather than the objectives
    public void The_presentation_keeps_the_board_from_taking_a_piece_until_its_claim_lands(bool firstRun)
    {
        var json = LevelFixture.LevelJson(null, (new[] { CupType.Cream, CupType.Violet }, new[] { (GameObjective.Orange, 9) }));
        using var f = new LevelFixture(3, new Dictionary<int, string> { [3] = json }, boostersSeen: false, firstRun: firstRun);
        f.Step(3);
        var tutorial = Bar(f).boosterTutManager!.Current!;
        Assert.NotNull(tutorial);
        Assert.False(Button(f, BoosterType.ReRoll).boosterBtn.Interactable);

        // A drag while it shows lands nothing.
        var piece = f.Piece(1)!;
        // The press alone is enough to check: with input blocked, no piece may become selected, so
        // there is nothing for a later move or release to drop.
        f.Down(f.ScreenOf(piece.Transform.Position));
        Assert.False(f.Input.hasSelected);
        f.Up();

        Tap(f, tutorial.claimBtn);
        f.StepSeconds(0.15f); // the claim button acts 0.1 s after its tap
        Assert.True(tutorial.IsClaimed);
        Assert.True(f.Input.isInputBlock); // still flying
        // 0.3 s of fading out, then 0.5 s of flight to the button.
        f.StepSeconds(0.5f);
        // About 0.65 s have passed since the tap. The landing is due near 0.1 + 0.3 + 0.5 = 0.9 s,
        // so the board must still be blocked here, and the next 0.4 s, up to about 1.05 s, carry
        // the clock past it.
        Assert.False(tutorial.HasLanded);
        Assert.True(f.Input.isInputBlock);
        f.StepSeconds(0.4f);
        Assert.True(tutorial.HasLanded);
        Assert.False(f.Input.isInputBlock);
        var reRoll = Button(f, BoosterType.ReRoll);
        Assert.False(reRoll.IsLockedLook);
        Assert.True(reRoll.boosterBtn.Interactable);
        // The tutorial outlives its landing for a while. The board is already free by then, so
        // only the removal of the object is waited for.
        f.StepSeconds(1.2f);
        Assert.False(tutorial.Exists());

        // Now the board takes the piece, and the re-roll works.
        f.Drag(1, 9);
        f.Settle(1f);
        Assert.Equal(BaseState.Occupied, f.Cell(9).State);
        Tap(f, reRoll);
        Assert.Equal(0, Count(f, BoosterType.ReRoll));
        Assert.Equal(0, f.Host.FailureCount);
    }

    // -- Hammer -------------------------------------------------------------------------------------

    [Fact]
    public void A_hammer_on_a_tray_clears_its_cell_and_is_paid_as_it_swings()
    {
        using var f = Level();
        var tray = f.PlaceTray(9, "CV....");
        Tap(f, Button(f, BoosterType.Hammer));
        Assert.Equal(InputMode.BreakOne, f.Input.Mode);
        Assert.False(Bar(f).IsBarShown);
        Assert.True(Bar(f).exitButton.GameObject.ActiveSelf);
        Assert.Equal(1, Count(f, BoosterType.Hammer)); // opening the aim costs nothing

        TapWorld(f, tray.Transform.Position);
        // The tap on the tray takes the payment, resets the input mode and brings the bar back at
        // once. The tray goes within the next half second, and the hammer object is gone 1.5 s
        // after the tap.
        Assert.Equal(0, Count(f, BoosterType.Hammer));
        Assert.Equal(InputMode.Normal, f.Input.Mode);
        Assert.True(Bar(f).IsBarShown);
        Assert.True(tray.Exists()); // the head has not come down yet
        f.StepSeconds(0.5f);
        Assert.False(tray.Exists());
        Assert.Equal(BaseState.Available, f.Cell(9).State);
        f.StepSeconds(1f);
        Assert.False(f.Input.LastHammer.Exists());
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Theory]
    [InlineData(BlockerType.Box3)]
    [InlineData(BlockerType.Towel)]
    [InlineData(BlockerType.MysteryBox)]
    public void A_hammer_on_a_blocker_removes_it(BlockerType blocker)
    {
        using var f = Level(cells: new() { [5] = (blocker, false) });
        Tap(f, Button(f, BoosterType.Hammer));
        // Aims 0.4 above the cell's own position, at the blocker standing there and not at the
        // tile beneath it.
        TapWorld(f, f.Cell(5).Transform.Position + new Vector3(0, 0.4f, 0));
        f.StepSeconds(1.5f);
        Assert.Null(f.Cell(5).blocker);
        Assert.Equal(0, Count(f, BoosterType.Hammer));
    }

    [Fact]
    public void A_hammer_on_a_toaster_scores_a_toaster_point_and_leaves_the_toaster()
    {
        using var f = Level(cells: new() { [5] = (BlockerType.Toaster, false) }, missions: new[] { (GameObjective.Toaster, 2) });
        Tap(f, Button(f, BoosterType.Hammer));
        TapWorld(f, f.Cell(5).Transform.Position + new Vector3(0, 0.4f, 0));
        f.Settle(3f);
        // The mission's amount is what is still to be done, so one point takes it from 2 to 1.
        Assert.Equal(1, f.Manager.Stages[0].stageMissions[0].amount);
        Assert.Equal(BaseState.Blocked, f.Cell(5).State);
        Assert.IsType<ToasterBlocker>(f.Cell(5).blocker);
    }

    [Fact]
    public void A_hammer_on_empty_space_does_nothing_and_the_aim_stays()
    {
        using var f = Level();
        Tap(f, Button(f, BoosterType.Hammer));
        // Cell 9 is bare here, so the tap has no target. The player keeps both the hammer and the
        // aim, and LastHammer stays null because no swing was started.
        TapWorld(f, f.Cell(9).Transform.Position);
        f.StepSeconds(0.5f);
        Assert.Equal(InputMode.BreakOne, f.Input.Mode);
        Assert.Equal(1, Count(f, BoosterType.Hammer));
        Assert.Null(f.Input.LastHammer);
    }

    /// <summary>
    /// The two rows sit on either side of the price: 49 coins open a dialog in place of the aim,
    /// while 50 open the aim.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void With_no_hammer_left_the_coins_must_cover_its_price_of_50(int coins, bool aims)
    {
        using var f = Level();
        f.Assets.userData.GetBoosterAtIndex((int)BoosterType.Hammer).Value = 0;
        f.Assets.userData.gold.Value = coins;
        Assert.True(Button(f, BoosterType.Hammer).IsPlusShown);
        var tray = f.PlaceTray(9, "CV....");
        Tap(f, Button(f, BoosterType.Hammer));
        Assert.Equal(aims ? InputMode.BreakOne : InputMode.Normal, f.Input.Mode);
        Assert.Equal(!aims, f.Scene.dialogs.counter == 1);
        if (!aims) return;
        TapWorld(f, tray.Transform.Position);
        // The coins go with the hit: 50 - 50 = 0. The count was 0 already and must not fall below
        // it.
        Assert.Equal(0, f.Assets.userData.gold.Value);
        Assert.Equal(0, Count(f, BoosterType.Hammer));
    }

    [Fact]
    public void The_shop_opens_over_the_out_of_space_screen_and_its_closing_runs_the_lose_check_again()
    {
        using var f = Level();
        // Called without cells to spare, this leaves no free cell. The trays are put there
        // directly and not dropped by the pointer, so the lose check is then called by hand.
        f.FillBoardExcept();
        f.Manager.CheckThenShowLose();
        f.Step();
        Assert.True(f.Screen.IsLoseShown);
        // With neither a re-roll nor coins, the button has no way to pay and opens the shop.
        f.Assets.userData.GetBoosterAtIndex((int)BoosterType.ReRoll).Value = 0;
        f.Assets.userData.gold.Value = 0;

        Tap(f, Button(f, BoosterType.ReRoll));
        Assert.False(f.Screen.IsLoseShown);
        var shop = GameObject.FindObjectOfType<ShopDialog>()!;
        Assert.NotNull(shop);
        Assert.Equal(1, f.Scene.dialogs.counter);
        Assert.True(f.Input.isInputBlock);
        // Gives the shop time to open before its close button is tapped.
        f.StepSeconds(0.6f);
        Tap(f, shop.closeBtn!);
        // The out-of-space screen is back with the tap itself, while the dialog still needs time
        // to go; its counter and its object are checked only after a further second.
        Assert.True(f.Screen.IsLoseShown);
        f.StepSeconds(1f);
        Assert.Equal(0, f.Scene.dialogs.counter);
        Assert.False(shop.Exists());
        Assert.Equal(0, f.Assets.userData.gold.Value);
    }

    /// <summary>
    /// These are the boosters that open an aim. The re-roll is left out because it acts at once,
    /// which leaves nothing to exit from.
    /// </summary>
    [Theory]
    [InlineData(BoosterType.Hammer)]
    [InlineData(BoosterType.Rocket)]
    [InlineData(BoosterType.Swap)]
    public void Leaving_an_aim_on_a_stuck_board_brings_the_out_of_space_screen_back(BoosterType booster)
    {
        using var f = Level();
        f.FillBoardExcept();
        f.Manager.CheckThenShowLose();
        f.Step();
        Tap(f, Button(f, booster));
        Assert.False(f.Screen.IsLoseShown);
        // Each of the three sets a mode of its own (BreakOne, BlockAll or Swap), so the check is
        // only that it is not Normal.
        Assert.NotEqual(InputMode.Normal, f.Input.Mode);
        Tap(f, Bar(f).exitButton);
        Assert.True(f.Screen.IsLoseShown);
        Assert.Equal(1, Count(f, booster));
    }

    [Fact]
    public void After_the_win_the_bar_lies_under_the_level_complete_screen_and_a_booster_does_nothing()
    {
        // One packed Cream tray is the whole level: five cups on cell 9 and a sixth dropped on
        // cell 10 win it.
        var oneStage = LevelFixture.LevelJson(null, (new[] { CupType.Cream }, new[] { (GameObjective.Cream, 1) }));
        using var f = new LevelFixture(AllUnlocked, new Dictionary<int, string> { [AllUnlocked] = oneStage });
        f.PlaceTray(9, "CCCCC.");
        f.Deal(0, GrabType.Single, "C.....");
        f.Drag(0, 10);
        f.StepUntil(() => f.Manager.State == GameState.WinGame, what: "the win");
        var reRoll = Button(f, BoosterType.ReRoll);
        Tap(f, reRoll);
        // That tap came before the screen: the level's state alone kept the booster off.
        Assert.Equal(1, Count(f, BoosterType.ReRoll));
        // WinGame is set before the screen appears, so there are two moments to guard. The tap
        // above falls into the gap between them, the tap below comes when the screen is up.
        f.StepUntil(() => f.Screen.IsWinShown, what: "the level-complete screen");
        Tap(f, reRoll);
        Assert.Equal(1, Count(f, BoosterType.ReRoll));
        Assert.True(f.Screen.IsWinShown);
    }

    // -- Re-roll ------------------------------------------------------------------------------------

    [Fact]
    public void A_re_roll_on_a_stuck_board_frees_one_cell_and_deals_a_new_row()
    {
        using var f = Level();
        f.FillBoardExcept();
        f.Manager.CheckThenShowLose();
        f.Step();
        Assert.True(f.Screen.IsLoseShown);
        // The array keeps hold of the old pieces, as the queue will hold the new row after the
        // re-roll.
        var old = f.Offer.queueItems.ToArray();

        Tap(f, Button(f, BoosterType.ReRoll));
        f.Settle(2f);
        Assert.Equal(0, Count(f, BoosterType.ReRoll));
        Assert.False(f.Screen.IsLoseShown);
        // Assert.Single fails on none and on two, so exactly one cell has been freed.
        Assert.Single(f.Manager.allBases, b => b.State == BaseState.Available);
        Assert.All(old, p => Assert.False(p.Exists()));
        Assert.Equal(3, f.Offer.OpenItems().Count());
    }

    // -- Rocket -------------------------------------------------------------------------------------

    [Fact]
    public void The_column_buttons_stand_over_the_rocket_starts()
    {
        using var f = Level();
        Tap(f, Button(f, BoosterType.Rocket));
        Assert.Equal(InputMode.BlockAll, f.Input.Mode);
        Assert.True(Bar(f).IsColumnViewShown);
        for (var k = 0; k < 4; k++)
        {
            var at = Bar(f).clearColumnBtns[k].RectTransform.ScreenRect.Center;
            // The buttons lie in screen space and the rocket starts in world space, so the start
            // is projected first; less than one pixel of difference is allowed.
            Assert.True(Vector2.Distance(at, f.ScreenOf(GameConstant.RocketStart(k))) < 1f, $"column {k} at {at}");
        }
        Assert.Equal(1, f.Log.Count("RedFlag scaler"));
    }

    /// <summary>
    /// The scale follows aspect / 0.5625 between two limits. At 0.5625 and wider it is 1; at 0.5 it
    /// is 0.5 / 0.5625 = 0.8889; at 0.45 the quotient would be 0.8, so the floor of 0.84 applies,
    /// as it does at 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 1f)]
    [InlineData(1.6f, 1f)]
    [InlineData(0.5625f, 1f)]
    [InlineData(0.5f, 0.8888889f)]
    [InlineData(0.45f, 0.84f)]
    [InlineData(0.3f, 0.84f)]
    public void The_column_buttons_shrink_on_narrow_windows(float aspect, float scale) =>
        Assert.Equal(scale, UIBooster.ColumnScale(aspect), 4);

    [Fact]
    public void A_rocket_down_a_column_takes_the_tray_and_scores_the_grass_under_it()
    {
        // The Orange objective keeps the stage open: with the grass alone, its last point would
        // win the level in the middle of the sweep.
        using var f = Level(cells: new() { [9] = (BlockerType.None, true) }, missions: new[] { (GameObjective.Grass, 1), (GameObjective.Orange, 9) });
        var tray = f.PlaceTray(9, "CV....");
        f.PlaceTray(10, "V.....");
        Tap(f, Button(f, BoosterType.Rocket));
        // Cells are numbered along the rows, four to a row, so button 1 stands for the column with
        // cells 5, 9 and 13, and cell 10 lies in the next one.
        Tap(f, Bar(f).clearColumnBtns[1]);
        Assert.Equal(0, Count(f, BoosterType.Rocket));
        Assert.Equal(InputMode.Normal, f.Input.Mode);
        Assert.False(Bar(f).IsColumnViewShown);
        f.StepSeconds(4.5f);
        Assert.False(tray.Exists());
        Assert.False(f.Cell(9).hasGrass);
        Assert.Equal(0, f.Manager.Stages[0].stageMissions[0].amount);
        Assert.Equal("V.....", f.At(10)); // the next column is left alone
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Theory]
    [InlineData(BlockerType.Toaster)]
    [InlineData(BlockerType.AdTile)]
    public void A_rocket_leaves_a_toaster_s_cell_and_an_ad_tile_s_cell_as_they_are(BlockerType blocker)
    {
        using var f = Level(cells: new() { [5] = (blocker, false) }, missions: new[] { (GameObjective.Toaster, 3) });
        var standing = f.Cell(5).blocker;
        // Cell 13 is in the same column as the blocker on cell 5. Its tray shows that the blocker
        // does not stop the rocket.
        var beyond = f.PlaceTray(13, "V.....");
        Tap(f, Button(f, BoosterType.Rocket));
        Tap(f, Bar(f).clearColumnBtns[1]);
        f.StepSeconds(4.5f);
        Assert.Same(standing, f.Cell(5).blocker);
        Assert.Equal(BaseState.Blocked, f.Cell(5).State);
        Assert.Equal(blocker == BlockerType.AdTile, f.Cell(5).IsAdBlockerBase);
        // The rest of the column was swept.
        Assert.False(beyond.Exists());
        Assert.Equal(BaseState.Available, f.Cell(13).State);
    }

    // -- Swap ---------------------------------------------------------------------------------------

    [Fact]
    public void A_swap_trades_two_trays_in_two_game_steps_each_with_its_lose_check()
    {
        using var f = Level();
        var a = f.PlaceTray(9, "CV....");
        var b = f.PlaceTray(14, "VVC...");
        // Read after both trays are placed, so the difference of 2 at the end belongs to the swap
        // alone, one step for each tray.
        var steps = f.Manager.gameStep;
        Tap(f, Button(f, BoosterType.Swap));
        Assert.Equal(InputMode.Swap, f.Input.Mode);
        // The lift is measured from the resting height, which has to be read before the tap raises
        // the tray.
        var restA = a.Transform.Position.Y;
        TapWorld(f, a.Transform.Position);
        f.StepSeconds(0.4f);
        Assert.Equal(restA + 0.8f, a.Transform.Position.Y, 3);
        var restB = b.Transform.Position.Y;
        TapWorld(f, b.Transform.Position);
        // The second tray is caught on its way up, after 0.15 s, because the exchange follows
        // without another tap and there is no lasting raised position to check.
        f.StepSeconds(0.15f);
        Assert.True(b.Transform.Position.Y > restB + 0.2f, "the second tray rises");
        f.Settle(2f);
        Assert.Same(a, f.Cell(14).tray);
        Assert.Same(b, f.Cell(9).tray);
        Assert.Equal(steps + 2, f.Manager.gameStep);
        Assert.Equal(0, Count(f, BoosterType.Swap));
        Assert.Equal(InputMode.Normal, f.Input.Mode);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void A_swap_that_fills_the_last_gap_runs_the_lose_check()
    {
        using var f = Level();
        f.FillBoardExcept();
        Tap(f, Button(f, BoosterType.Swap));
        // CheckThenShowLose is not called here, unlike in the other tests with a full board: the
        // test relies on the swap to run it. The board is as full afterwards as before, so the
        // screen must show.
        TapWorld(f, f.Cell(0).tray!.Transform.Position);
        f.StepSeconds(0.4f);
        TapWorld(f, f.Cell(5).tray!.Transform.Position);
        f.Settle(2f);
        Assert.True(f.Screen.IsLoseShown);
    }

    [Fact]
    public void The_same_tray_tapped_twice_is_one_pick()
    {
        using var f = Level();
        var a = f.PlaceTray(9, "CV....");
        Tap(f, Button(f, BoosterType.Swap));
        var rest = a.Transform.Position.Y;
        TapWorld(f, a.Transform.Position);
        f.StepSeconds(0.4f);
        TapWorld(f, a.Transform.Position);
        f.StepSeconds(0.4f);
        // The second tap neither counts as the other tray nor lifts this one again: the height
        // stays at 0.8 above rest, not 1.6, and the swap still waits for its partner.
        Assert.Equal(1, f.Input.swapCounter);
        Assert.Equal(rest + 0.8f, a.Transform.Position.Y, 3);
        Assert.Equal(InputMode.Swap, f.Input.Mode);
        Assert.Equal(1, Count(f, BoosterType.Swap));
    }

    [Fact]
    public void The_exit_button_lowers_a_lifted_tray_and_charges_nothing()
    {
        using var f = Level();
        var a = f.PlaceTray(9, "CV....");
        // Taken before the aim opens, as the height the tray has to come back to after the exit.
        var rest = a.Transform.LocalPosition.Y;
        Tap(f, Button(f, BoosterType.Swap));
        Assert.True(f.Scene.focus.IsShown);
        TapWorld(f, a.Transform.Position);
        f.StepSeconds(0.4f);
        Tap(f, Bar(f).exitButton);
        f.StepSeconds(0.5f);
        Assert.Equal(rest, a.Transform.LocalPosition.Y, 3);
        Assert.Equal(InputMode.Normal, f.Input.Mode);
        Assert.Equal(1, Count(f, BoosterType.Swap));
        Assert.Same(a, f.Cell(9).tray);
        Assert.True(Bar(f).IsBarShown);
        Assert.False(f.Scene.focus.IsShown);
    }

    // -- The dimmer ---------------------------------------------------------------------------------

    [Fact]
    public void While_aiming_the_table_and_the_offer_dim_and_the_board_stays_lit()
    {
        using var f = Level();
        var tray = f.PlaceTray(9, "CV....");
        var table = f.Scene.focus.table!.GameObject.GetComponentsInChildren<MeshRenderer>(true);
        Tap(f, Button(f, BoosterType.Hammer));
        var guide = Bar(f).uiBoosterGuide;
        Assert.Equal(BoosterGuide.Hammer, guide.current);
        // The dimmer reaches 0.9 over 0.3 s, the guide its full opacity over 0.4 s.
        f.StepSeconds(0.15f);
        // Half of the 0.3 s has passed, so an even rise to 0.9 would stand near 0.45. The range
        // around it leaves room for easing but rules out a jump to either end.
        Assert.InRange(f.Scene.focus.blackImg, 0.3f, 0.6f);
        // This makes 0.45 s in total, past both the dimmer's 0.3 s and the guide's 0.4 s, so the
        // final values can be compared closely.
        f.StepSeconds(0.3f);
        Assert.Equal(UIFocus.FOCUS_ALPHA, f.Scene.focus.blackImg, 3);
        Assert.Equal(1f, guide.guideImgs[(int)BoosterGuide.Hammer].Alpha, 3);
        Assert.Equal(0f, guide.guideImgs[(int)BoosterGuide.Swap].Alpha, 3);
        Assert.All(table, r => Assert.True(r.Tint.R < 0.3f));
        Assert.All(f.Piece(0)!.GetComponentsInChildren<MeshRenderer>(true), r => Assert.True(r.Tint.R < 0.3f));
        Assert.All(tray.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(Color.White, r.Tint));
        Assert.All(f.Cell(5).GetComponentsInChildren<MeshRenderer>(true), r => Assert.True(r.Tint.R > 0.9f));
        Tap(f, Bar(f).exitButton);
        f.StepSeconds(0.5f);
        // These are the renderers collected before the aim, and they must be exactly white again,
        // with no trace of the dimming left.
        Assert.All(table, r => Assert.Equal(Color.White, r.Tint));
        Assert.Equal(BoosterGuide.None, guide.current);
        Assert.Equal(0f, guide.guideImgs[(int)BoosterGuide.Hammer].Alpha, 3);
    }
}
