/*
 * Runs small levels built on the spot and checks what the level screen shows from the opening to
 * the win. Level turns objectives into level data, Play starts a fixture on it, and PackOne
 * finishes a tray with the pointer; tests that care about the display alone call the manager's
 * ScorePoint instead. A point changes its slot when its trail arrives, so tests step time between
 * scoring and checking, often stopping just before and just after a deadline. UIGamePlay.TempGold
 * is static and is not tied to one fixture. The preview tests at the end run a developer scene on
 * a plain host, without the fixture.
 */
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Libs.Scripts.UI;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Play;

/// <summary>The level HUD: objective slots, score trails, the stage bar, the streak, the opening and the end of a level.</summary>
public sealed class HudTests
{
    /// <summary>
    /// Four different objectives, so a slot that shows its neighbour's type or icon is caught; the
    /// position here is the expected slot index.
    /// </summary>
    private static readonly GameObjective[] Four = { GameObjective.Cream, GameObjective.Violet, GameObjective.Matcha, GameObjective.Pink };

    /// <summary>
    /// One array of objective and amount pairs makes one stage, so two arrays make a two-stage
    /// level. The cup types are Cream and Pink for all stages, whatever their objectives ask for.
    /// </summary>
    private static string Level(params (GameObjective objective, int amount)[][] stages) =>
        LevelFixture.LevelJson(null, stages.Select(s => (new[] { CupType.Cream, CupType.Pink }, s)).ToArray());

    /// <summary>
    /// The level is registered under the number that is then opened. With waitForOffer false the
    /// test gets control while the opening is still running.
    /// </summary>
    private static LevelFixture Play(string level, int number = 5, bool waitForOffer = true) =>
        new(number, new Dictionary<int, string> { [number] = level }, waitForOffer: waitForOffer);

    /// <summary>Packs one tray of <paramref name="colour"/> with the pointer: five cups on cell <paramref name="full"/>, the sixth dropped beside it.</summary>
    private static void PackOne(LevelFixture f, char colour, int full, int beside, int place = 0)
    {
        // For 'C' this puts "CCCCC." on the board and deals "C.....", so the drop brings together
        // the six cups a full tray needs. It does not wait for the point: callers step until the
        // state they need.
        f.PlaceTray(full, new string(colour, 5) + ".");
        f.Deal(place, GrabType.Single, colour + ".....");
        f.Drag(place, beside);
    }

    // -- Objective slots --------------------------------------------------------------------------

    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -68f, 72f })]
    [InlineData(3, new[] { -143f, -3f, 137f })]
    [InlineData(4, new[] { -212f, -72f, 68f, 208f })]
    public void Each_objective_has_its_slot_at_the_offset_for_the_number_of_objectives(int n, float[] xs)
    {
        // Neighbouring slots are 140 apart in all rows, but the rows are not exactly centred (two
        // slots have their middle at 2, three at -3), so the offsets are listed and not computed.
        using var f = Play(Level(Four.Take(n).Select(o => (o, 2)).ToArray()));
        var panel = f.Screen.uiObjective;
        for (var i = 0; i < GameConstant.MAX_OBJECTIVE; i++)
        {
            // The loop covers unused slots too: with n = 2, slots 0 and 1 must be shown and the
            // later ones hidden, in both the small and the large panel.
            Assert.Equal(i < n, panel.objectives[i].IsShown);
            Assert.Equal(i < n, panel.bigObjectiveElements[i].IsShown);
            if (i >= n) continue;
            Assert.Equal(new Vector2(xs[i], -11f), panel.objectiveRects[i].AnchoredPosition);
            Assert.Equal(new Vector2(xs[i], -11f), panel.bigObjectiveRects[i].AnchoredPosition);
            Assert.Equal((int)Four[i], panel.objectives[i].typeId);
            Assert.Equal("2", panel.objectives[i].CountText);
            Assert.Same(ObjectiveIcons.For((int)Four[i]), panel.objectives[i].contentImg.Sprite);
        }
    }

    [Fact]
    public void The_last_point_of_the_last_stage_ticks_its_slot_and_keeps_the_others()
    {
        using var f = Play(Level(new[] { (GameObjective.Pink, 2), (GameObjective.Cream, 1) }));
        // Marks the Pink objective as met directly in the stage data, leaving the single Cream
        // point as the last one of the level.
        f.Manager.Stages[0].stageMissions[0].amount = 0;
        // The edit above bypasses the HUD, so the slot is set to 0 by hand to agree with the data.
        f.Screen.uiObjective.objectives[0].Init(ObjectiveIcons.For((int)GameObjective.Pink), 0);
        PackOne(f, 'C', 9, 10);
        f.StepUntil(() => f.Manager.State == GameState.WinGame, what: "the win");

        var slots = f.Screen.objectives;
        Assert.True(slots[1].IsShown);
        Assert.True(slots[1].IsDone);
        // A finished slot shows its tick in place of a number, so the text is empty and not "0".
        Assert.Equal("", slots[1].CountText);
        Assert.True(slots[0].IsShown);
        Assert.Equal(1, slots[1].ps.PlayCount);
    }

    [Fact]
    public void The_last_point_of_an_earlier_stage_hides_the_slots_until_the_next_stage_shows_its_own()
    {
        using var f = Play(Level(new[] { (GameObjective.Pink, 1), (GameObjective.Cream, 1) }, new[] { (GameObjective.Pink, 3) }));
        var at = f.Cell(9).Transform.Position;
        // Scores without touching the board, which leaves the Cream point, packed below, to end
        // the stage.
        f.Manager.ScorePoint((int)GameObjective.Pink, at);
        // The slot is marked done on the trail's arrival, so the whole flight has to pass first.
        f.StepSeconds(UIParticleScore.FLIGHT_DURATION + 0.05f);
        Assert.All(f.Screen.objectives.Take(2), s => Assert.True(s.IsShown));
        Assert.True(f.Screen.objectives[0].IsDone);

        PackOne(f, 'C', 13, 14);
        f.StepUntil(() => f.Manager.currentStage == 1, what: "the stage change");
        // Checked on the first frame that sees the new stage: the old slots are already gone, and
        // the done Pink slot with them.
        Assert.All(f.Screen.objectives, s => Assert.False(s.IsShown));
        Assert.True(f.Screen.uiObjective.clearStageSkeleton!.IsPlaying);
        Assert.False(f.Screen.uiObjective.clearLevelSkeleton!.IsPlaying);
        // Counted from the stage change. The slots must still be hidden 0.1 s before the delay
        // ends and be back 0.1 s after it.
        f.StepSeconds(GameManager.NEXT_STAGE_DELAY - 0.1f);
        Assert.All(f.Screen.objectives, s => Assert.False(s.IsShown));
        f.StepSeconds(0.2f);
        Assert.True(f.Screen.objectives[0].IsShown);
        Assert.Equal("3", f.Screen.objectives[0].CountText);
        Assert.False(f.Screen.objectives[1].IsShown);
    }

    // -- Score trails -----------------------------------------------------------------------------

    [Fact]
    public void A_toaster_point_reaches_its_slot_a_second_after_a_cup_point_scored_at_the_same_time()
    {
        using var f = Play(Level(new[] { (GameObjective.Cream, 3), (GameObjective.Toaster, 3) }));
        var at = f.Cell(9).Transform.Position;
        var slots = f.Screen.objectives;
        f.Manager.ScorePoint((int)GameObjective.Cream, at);
        f.Manager.ScorePoint((int)GameObjective.Toaster, at);
        // Two points were scored but one trail exists, because the toaster's trail has not started
        // yet.
        Assert.Single(f.Screen.uiObjective.trails);

        float? cream = null, toaster = null;
        var t = 0f;
        // The 3 s limit turns a point that does not arrive into a failed null check below instead
        // of an endless loop.
        while (t < 3f && (cream is null || toaster is null))
        {
            f.Step();
            t += LevelFixture.Frame;
            // The null check keeps the first frame on which the count drops from 3 to 2, and later
            // frames do not overwrite it.
            if (cream is null && slots[0].CountText == "2") cream = t;
            if (toaster is null && slots[1].CountText == "2") toaster = t;
        }
        Assert.NotNull(cream);
        Assert.NotNull(toaster);
        // Arrivals are noticed at the end of a frame, so the ranges leave room for a frame or so
        // either way.
        Assert.InRange(cream!.Value, 0.98f, 1.04f);
        Assert.InRange(toaster!.Value - cream.Value, 0.98f, 1.02f);
    }

    [Fact]
    public void A_scored_point_flies_from_where_it_was_scored_through_a_bend_to_its_slot_with_a_rising_picture()
    {
        using var f = Play(Level(new[] { (GameObjective.Cream, 3), (GameObjective.Pink, 3) }));
        f.Manager.ScorePoint((int)GameObjective.Pink, f.Cell(9).Transform.Position);
        var trail = Assert.Single(f.Screen.uiObjective.trails);
        var panel = f.Screen.uiObjective;
        // Pink is the second objective, so the trail must end at slot 1, measured in the same
        // panel coordinates as the waypoints.
        var end = UiPositions.CanvasPosition(panel.objectiveRects[1], panel.parent);
        Assert.Equal(end, trail.Waypoints[2]);
        // The last argument is a float, so it is a tolerance of 2 units and not a number of
        // decimals. Depth is left out of the distance.
        Assert.Equal(350f, Vector2.Distance(new Vector2(trail.Waypoints[1].X, trail.Waypoints[1].Y), new Vector2(trail.Waypoints[0].X, trail.Waypoints[0].Y)), 2f);
        Assert.Equal(panel.colors[(int)GameObjective.Pink], trail.glow.Color);
        Assert.Single(GameObject.FindObjectsOfType<UIToastObjective>());

        // Half a second is mid-flight; the 0.55 s below bring the total to 1.05 s, just past the
        // arrival.
        f.StepSeconds(0.5f);
        Assert.True(trail.particles.Emitted > 10);
        Assert.False(trail.HasArrived);
        f.StepSeconds(0.55f);
        Assert.True(trail.HasArrived);
        Assert.Equal("2", f.Screen.objectives[1].CountText);
        // The toast has risen and gone; the trail goes 5 s after it appeared.
        Assert.Empty(GameObject.FindObjectsOfType<UIToastObjective>());
        // The total is now 0.5 + 0.55 + 4 = 5.05 s. The trail object outlives its arrival by about
        // four seconds, so HasArrived and IsDestroyed are different moments.
        f.StepSeconds(4f);
        Assert.True(trail.IsDestroyed);
    }

    [Theory]
    [InlineData(500f, 540f, "C")] // right third
    [InlineData(100f, 540f, "D")] // left third
    public void A_trail_bends_away_from_the_side_of_the_screen_it_starts_on(float x, float width, string expected)
    {
        // With a bend distance of 350 this gives c = (-303.1, -175) and d = (303.1, -175), mirror
        // images about the line from start to end.
        UIParticleScore.CalculatePoints(new Vector2(0, 0), new Vector2(0, 100), 120f, out var c, out var d);
        // Straight up turned by +120° (anticlockwise) points down and to the left; by −120° down and to the right.
        Assert.Equal(-350f * MathF.Sin(120f * MathF.PI / 180f), c.X, 2);
        Assert.Equal(350f * MathF.Cos(120f * MathF.PI / 180f), c.Y, 2);
        Assert.Equal(-c.X, d.X, 2);
        // The thirds of a 540 wide screen meet at 180 and 360: 500 lies to the right and takes c,
        // which points left, while 100 lies to the left and takes d.
        Assert.Equal(expected == "C" ? c : d, UIParticleScore.ChooseBend(x, width, c, d, new Random(1)));
    }

    [Fact]
    public void In_the_middle_third_a_trail_bends_either_way_and_a_trail_to_where_it_starts_has_no_bend()
    {
        var c = new Vector2(1, 0);
        var d = new Vector2(-1, 0);
        // A fixed seed makes the picks repeatable.
        var random = new Random(4);
        var picks = Enumerable.Range(0, 200).Select(_ => UIParticleScore.ChooseBend(270f, 540f, c, d, random)).ToList();
        // An even choice gives about 100 of 200; the wide range checks that both bends are used
        // without demanding an exact split.
        Assert.InRange(picks.Count(p => p == c), 70, 130);
        // Start and end coincide, so there is no direction to turn; both bends must fall back to
        // the start point and not become invalid numbers.
        UIParticleScore.CalculatePoints(new Vector2(5, 5), new Vector2(5, 5), 125f, out var c0, out var d0);
        Assert.Equal(new Vector2(5, 5), c0);
        Assert.Equal(new Vector2(5, 5), d0);
    }

    [Fact]
    public void The_catmull_rom_path_runs_from_the_start_through_the_bend_to_the_end()
    {
        var points = new[] { new Vector3(0, 0, 0), new Vector3(100, 200, 0), new Vector3(300, 0, 0) };
        var path = new CatmullRomPath(points, UIParticleScore.PATH_RESOLUTION);
        Assert.Equal(points[0], path.Evaluate(0f));
        Assert.Equal(points[2], path.Evaluate(1f));
        // The bend need not lie at the middle of the 0 to 1 range, so 101 samples are searched for
        // the closest one. It may miss the bend slightly, hence the 3 units allowed.
        var nearest = Enumerable.Range(0, 101).Select(i => Vector3.Distance(path.Evaluate(i / 100f), points[1])).Min();
        Assert.True(nearest < 3f, $"the path passes {nearest} from the bend");
        // A curve through all three points cannot be shorter than the straight legs, here 223.6 +
        // 282.8 = 506.4. One unit is allowed for measuring the curve in short pieces.
        Assert.True(path.Length > Vector3.Distance(points[0], points[1]) + Vector3.Distance(points[1], points[2]) - 1f);
    }

    // -- Stage bar --------------------------------------------------------------------------------

    [Fact]
    public void Two_of_three_stages_on_the_bar_light_the_first_two_stars_once_the_fill_arrives()
    {
        using var f = Play(Level(new[] { (GameObjective.Cream, 1) }, new[] { (GameObjective.Cream, 1) }, new[] { (GameObjective.Cream, 1) }));
        var bar = f.Screen.uiGameStage;
        // Stars stand at the stage fractions of a bar 711 long: 711 / 3 = 237 for the first stage,
        // then 474 and 711.
        Assert.Equal(new[] { 237f, 474f, 711f }, bar.starObject.Select(s => s.starRect.AnchoredPosition.X).ToArray());
        Assert.All(bar.starObject, s => Assert.False(s.hasShown));

        bar.SetFillBar(2f / 3f);
        // The fill is still moving 0.1 s before its end, and no star may light early, not even the
        // first one, which the fill has to pass on the way.
        f.StepSeconds(UIGameStage.FILL_DURATION - 0.1f);
        Assert.All(bar.starObject, s => Assert.False(s.hasShown));
        f.StepSeconds(0.15f);
        Assert.Equal(474f, bar.fillbarRect!.SizeDelta.X, 2);
        Assert.Equal(new[] { true, true, false }, bar.starObject.Select(s => s.hasShown).ToArray());
        Assert.Equal(1, bar.starObject[0].starPopFX.PlayCount);
        // Lighting sets hasShown at once, but the star then grows for the pop duration, so its
        // full size is checked after that. An unlit star stays at size zero.
        f.StepSeconds(UIStar.POP_DURATION);
        Assert.Equal(Vector3.One, bar.starObject[1].contentStarRect.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, bar.starObject[2].contentStarRect.Transform.LocalScale);

        // A star lights once; a fraction above 1.05 is ignored.
        bar.SetFillBar(2f / 3f);
        f.StepSeconds(1f);
        Assert.Equal(1, bar.starObject[0].starPopFX.PlayCount);
        // Ignored means left where it was: the bar stays at 474 and is not clamped to the full
        // 711.
        bar.SetFillBar(1.2f);
        f.StepSeconds(1f);
        Assert.Equal(474f, bar.fillbarRect.SizeDelta.X, 2);
        Assert.False(bar.starObject[2].hasShown);
    }

    [Fact]
    public void A_one_stage_level_shows_one_star_at_the_end_of_the_bar()
    {
        using var f = Play(Level(new[] { (GameObjective.Cream, 1) }));
        var stars = f.Screen.uiGameStage.starObject;
        // The star objects for stages the level lacks are switched off, and the one that remains
        // takes the place a third stage's star would have.
        Assert.Equal(new[] { true, false, false }, stars.Select(s => s.starObject.ActiveSelf).ToArray());
        Assert.Equal(711f, stars[0].starRect.AnchoredPosition.X);
    }

    // -- Streak -----------------------------------------------------------------------------------

    [Fact]
    public void The_streak_shows_while_it_runs_with_its_count_and_its_time_left()
    {
        using var f = Play(Level(new[] { (GameObjective.Cream, 1) }));
        var stage = f.Screen.uiGameStage;
        Assert.False(stage.streakGroup!.ActiveSelf);

        f.Manager.AddStreak();
        f.Step();
        Assert.True(stage.streakGroup.ActiveSelf);
        Assert.Equal("x1", stage.streakTxt!.Value);
        // One frame has already been taken off the time left, so the fill may be just under 1.
        Assert.InRange(stage.streakImg!.FillAmount, 0.98f, 1f);
        // A streak runs for 4 s, so after 2 s about half of the ring is left.
        f.StepSeconds(2f);
        Assert.InRange(stage.streakImg.FillAmount, 0.48f, 0.52f);
        f.Manager.AddStreak();
        f.Step();
        Assert.Equal("x2", stage.streakTxt.Value);
        // Measured from the second AddStreak, which restarts the full 4 s. Had the first run
        // simply continued, it would have ended long before this check.
        f.StepSeconds(3.9f);
        Assert.True(stage.streakGroup.ActiveSelf);
        // Passes the 4 s mark. Both count and ring are then reset, so an old value cannot show
        // when the next streak begins.
        f.StepSeconds(0.15f);
        Assert.False(stage.streakGroup.ActiveSelf);
        Assert.Equal("0", stage.streakTxt.Value);
        Assert.Equal(0f, stage.streakImg.FillAmount);
    }

    // -- Opening, visibility ----------------------------------------------------------------------

    [Fact]
    public void The_opening_presents_the_objectives_deals_the_pieces_and_then_slides_the_frame_in()
    {
        // Must not wait for the offer: by the time pieces are dealt, the presentation checked here
        // is over.
        using var f = Play(Level(new[] { (GameObjective.Cream, 2), (GameObjective.Pink, 4) }), waitForOffer: false);
        var panel = f.Screen.uiObjective.bigObjectivesPanel;
        Assert.Equal(0f, f.Screen.FrameShown);
        Assert.Equal("LEVEL 5", f.Screen.presentationLevelTxt.Value);
        Assert.Equal("4", f.Screen.uiObjective.bigObjectiveElements[1].CountText);
        // The extra 0.5 s falls inside the pause in which the panel rests at the centre, before it
        // slides out.
        f.StepSeconds(UIObjective.BIG_PANEL_DELAY + UIObjective.BIG_PANEL_SLIDE + 0.5f);
        Assert.Equal(0f, panel.AnchoredPosition.X, 1);
        Assert.Empty(f.Offer.OpenItems());

        // 0.5 + 0.4 + 1 + 0.4 s: the panel has left to the right and the first pieces are dealt.
        f.StepSeconds(0.85f);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Empty(f.Offer.OpenItems());
        // The clock stood at 1.4 + 0.85 = 2.25 s, just short of the 2.3 s at which the panel
        // leaves; this step takes it to 2.35 s.
        f.StepSeconds(0.1f);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.NotEmpty(f.Offer.OpenItems());
        // The pieces are dealt before the frame slides in, so a filled offer does not yet mean the
        // opening is finished.
        Assert.False(f.Manager.IsIntroFinished);
        f.StepSeconds(0.5f);
        Assert.True(f.Manager.IsIntroFinished);
        Assert.Equal(1f, f.Screen.FrameShown);
    }

    [Fact]
    public void The_developer_switch_hides_and_shows_the_hud_and_the_board_takes_the_whole_window_meanwhile()
    {
        using var f = Play(Level(new[] { (GameObjective.Cream, 2) }));
        // Taken before the HUD is hidden, to prove that showing it again restores exactly the same
        // free area.
        var withHud = f.Screen.BoardArea;
        f.Assets.cheatConfig.isShowUX.Value = false;
        Assert.False(f.Screen.mainUICanvas.GameObject.ActiveSelf);
        // The full size of the fixture's default window: with the HUD off, no strip is kept for
        // the bar.
        Assert.Equal(new Rect(0, 0, 540, 960), f.Screen.BoardArea);
        f.Assets.cheatConfig.isShowUX.Value = true;
        Assert.True(f.Screen.mainUICanvas.GameObject.ActiveSelf);
        Assert.Equal(withHud, f.Screen.BoardArea);
    }

    [Fact]
    public void With_the_hud_hidden_points_still_arrive_stages_change_and_the_level_is_won()
    {
        using var f = Play(Level(new[] { (GameObjective.Cream, 1) }, new[] { (GameObjective.Toaster, 1) }));
        f.Assets.cheatConfig.isShowUX.Value = false;
        var at = f.Cell(9).Transform.Position;
        f.Manager.ScorePoint((int)GameObjective.Cream, at);
        // A cup point takes about 1 s to arrive, and the stage changes on arrival even though its
        // slot is hidden.
        f.StepSeconds(1.1f);
        Assert.Equal(1, f.Manager.currentStage);
        // The next stage's objectives come after this delay, so its point is not scored before
        // then.
        f.StepSeconds(GameManager.NEXT_STAGE_DELAY);
        f.Manager.ScorePoint((int)GameObjective.Toaster, at);
        // A toaster point starts a second late and flies for a second, so 2.1 s covers it.
        f.StepSeconds(2.1f);
        Assert.Equal(GameState.WinGame, f.Manager.State);
        f.StepSeconds(3.5f);
        Assert.True(f.Screen.IsWinShown);
        Assert.Equal(0, f.Host.FailureCount);
    }

    // -- The end of a level -----------------------------------------------------------------------

    [Fact]
    public void A_win_with_no_trays_left_reaches_the_win_step_2_8_seconds_after_the_end_starts_with_no_coins()
    {
        using var f = Play(Level(new[] { (GameObjective.Cream, 1) }));
        // A value other than zero, so that finding 0 later proves the end of the level reset it.
        UIGamePlay.TempGold = 7;
        var winAt = -1f;
        var clock = 0f;
        // The handler reads the running clock, which is advanced after the step, so the time noted
        // is that of the frame's start. A value of -1 would mean the event did not come.
        f.Screen.onShowWin += () => winAt = clock;
        PackOne(f, 'C', 9, 10);
        f.StepUntil(() => f.Manager.State == GameState.WinGame, what: "the win");
        Assert.True(f.Screen.uiObjective.clearLevelSkeleton!.IsPlaying);
        // The clock starts on the first frame in the won state and runs past the expected 2.8 s,
        // so a late event is seen and reported by its time.
        while (clock < 3.2f)
        {
            f.Step();
            clock += LevelFixture.Frame;
        }
        Assert.InRange(winAt, 2.78f, 2.82f);
        Assert.Equal(0, UIGamePlay.TempGold);
        Assert.False(f.Screen.IsCollectShown);
        Assert.Equal(StageVisualHandler.CONFETTI_COUNT, GameObject.FindObjectsOfType<BurstOnStart>().Count);
        // The event marks the start of the win step; the win screen itself counts as shown a
        // little later.
        f.StepSeconds(0.6f);
        Assert.True(f.Screen.IsWinShown);
    }

    [Fact]
    public void Four_trays_left_on_the_board_leave_four_coins_that_the_collect_prompt_counts_into_the_coins_collected()
    {
        using var f = Play(Level(new[] { (GameObjective.Cream, 1) }));
        // These trays are still standing when the level is won, and one coin is expected at the
        // place of each.
        foreach (var key in new[] { 0, 3, 20, 23 }) f.PlaceTray(key, "PK....");
        PackOne(f, 'C', 9, 10);
        f.StepUntil(() => f.Manager.State == GameState.WinGame, what: "the win");
        // Stops between the two moments: the coins are out, but the wait before the collect prompt
        // has not passed.
        f.StepSeconds(StageVisualHandler.BANNER_WAIT + StageVisualHandler.CONFETTI_WAIT + 0.05f);
        var visuals = f.Scene.stageVisualHandler;
        Assert.Equal(4, visuals.coins.Count);
        // The order of the coins is not part of the rule, so both sides are sorted and compared by
        // X with a small tolerance.
        Assert.Equal(new[] { 0, 3, 20, 23 }.Select(k => f.Cell(k).Transform.Position.X).OrderBy(x => x),
            visuals.coins.Select(c => c.Transform.Position.X).OrderBy(x => x), new ToleranceComparer(0.01f));
        Assert.False(f.Screen.IsCollectShown);
        f.StepSeconds(StageVisualHandler.CLEAR_WAIT);
        Assert.True(f.Screen.IsCollectShown);

        // The prompt waits for the player.
        f.StepSeconds(3f);
        Assert.False(f.Screen.IsWinShown);
        // Copies the list, so the check after the flight looks at the same coins whatever happens
        // to the original list.
        var coins = visuals.coins.ToList();
        f.Tap(f.Screen.coinCollectBtn);
        // The coins are counted at the tap, before they have flown, and the button is locked in
        // the same moment.
        Assert.Equal(4, UIGamePlay.TempGold);
        Assert.False(f.Screen.coinCollectBtn.Interactable);
        var toast = Assert.Single(GameObject.FindObjectsOfType<UIToastGold>());
        Assert.Equal("+4", toast.contentTxt.Value);
        f.StepSeconds(StageVisualHandler.COIN_FLIGHT + 0.05f);
        Assert.All(coins, c => Assert.True(c.IsDestroyed));
        // A second tap collects nothing more.
        f.Tap(f.Screen.coinCollectBtn);
        Assert.Equal(4, UIGamePlay.TempGold);
        f.StepUntil(() => f.Screen.IsWinShown, maxSeconds: 2f, what: "the win after the toast");
        // The collected coins are held in TempGold at this point; the player's saved gold has not
        // changed yet.
        Assert.Equal(0, f.Assets.userData.gold.Value);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void Leaving_a_won_level_before_its_board_is_cleared_brings_no_coin_into_the_next_scene()
    {
        using var f = Play(Level(new[] { (GameObjective.Cream, 1) }));
        foreach (var key in new[] { 0, 3 }) f.PlaceTray(key, "PK....");
        PackOne(f, 'C', 9, 10);
        f.StepUntil(() => f.Manager.State == GameState.WinGame, what: "the win");
        // Leaves while the end sequence is still in its waits, before any coin exists, so a step
        // that outlived its scene would show up as a coin in the new one.
        f.Host.Scenes.LoadScene(MainGameScene.NAME);
        f.Step(3);
        Assert.Empty(GameObject.FindObjectsOfType<Coin>());
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void The_cell_confetti_draws_distinct_cells_of_the_board()
    {
        var keys = StageVisualHandler.ShuffledKeys(new Random(3));
        // Sorted, the keys must be exactly 0 to 22, which rules out both repeats and gaps; the
        // next check shows that they do not come in plain order.
        Assert.Equal(Enumerable.Range(0, 23), keys.OrderBy(k => k));
        Assert.NotEqual(Enumerable.Range(0, 23), keys);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Two values that count as equal must share a hash code, and closeness cannot be split
        /// into groups, so all values get the same one.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}

/// <summary>The HUD's developer scene plays its whole round by itself.</summary>
public sealed class HudPreviewTests
{
    [Fact]
    public void The_hud_preview_presents_scores_wins_both_stages_and_collects_the_coins()
    {
        using var host = new EngineHost(new HostOptions { Seed = 1 });
        Assert.Contains(HudPreviewScene.Name, SceneCatalog.Names);
        SceneCatalog.RegisterAll(host);
        host.Scenes.LoadScene(HudPreviewScene.Name);
        // Two frames let the loaded scene come up before its objects are looked up.
        host.StepFrames(2, LevelFixture.Frame);
        var scene = GameObject.FindObjectOfType<LevelSceneObjects>()!;
        Assert.Equal(HudPreviewScene.LEVEL, scene.gameManager.currentLevel);
        Assert.True(scene.screen.uiObjective.bigObjectivesPanel.GameObject.ActiveSelf);
        // The scene gets no input from the test: in these 16 s it has to score, change stage, win
        // and collect by itself.
        host.StepSeconds(16f, LevelFixture.Frame);
        Assert.Equal(GameState.WinGame, scene.gameManager.State);
        Assert.True(UIGamePlay.TempGold > 0);
        Assert.True(scene.screen.IsWinShown);
        Assert.Equal(0, host.FailureCount);
    }
}
