/*
 * Follows what happens after a drop fills a tray with one colour: the cell waits, neighbours are
 * hit, the cell frees, the carton appears and the objectives count down. The first test steps
 * frame by frame and records each event with its game time, then checks both order and delays. The
 * others check only the outcome: colours that are not asked for, cups added to the profile, and
 * the new offer row after the third piece. All of them drop pieces by dragging, so input, sorting
 * and packing run together.
 */
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Play;

/// <summary>What a drop that completes a tray sets going, in order, up to the objective on the level screen.</summary>
public sealed class PackingFlowTests
{
    [Fact]
    public void A_drop_that_completes_a_tray_frees_its_cell_scores_the_grass_hits_the_blockers_packs_and_scores()
    {
        // The blocker spawner and the grass template write to this one list, so their entries keep
        // the order in which they happened.
        var log = new List<string>();
        // Cell 9, where the tray will pack, has grass; cell 5 holds the box that the packing is to
        // hit.
        var level = LevelFixture.LevelJson(
            new Dictionary<int, (BlockerType, bool)> { [9] = (BlockerType.None, true), [5] = (BlockerType.Box2, false) },
            (new[] { CupType.Cream, CupType.Violet }, new[] { (GameObjective.Cream, 2), (GameObjective.Grass, 1) }));
        using var f = new LevelFixture(1, new Dictionary<int, string> { [1] = level }, setup: a =>
        {
            a.blockerSpawnerFactory = (_, _, _) => new TestBlockerSpawner(log);
            a.grassTemplate = () => LoggingGrass.TemplateWith(log);
        });
        // Five Creams wait here for the sixth, which the drop on cell 10 brings.
        var full = f.PlaceTray(9, "CCCCC.");
        f.Deal(0, GrabType.Single, "C.....");
        var missions = f.Manager.Stages[0].stageMissions;

        f.Drag(0, 10);
        var events = new List<(string what, float at)>();
        var seen = 0;
        var (waiting, free, carton, cream, grassSlot, creamSlot) = (false, false, false, false, false, false);
        for (var frame = 0; frame < 5 * 60; frame++)
        {
            f.Step();
            var now = CartonCafe.Engine.Time.GameTime;
            // The index seen outlives the frame, so each log entry is stamped once, with the time
            // of the frame in which it was first noticed. Shakes are left out of the expected
            // order.
            for (; seen < log.Count; seen++)
                if (log[seen] != "shake") events.Add((log[seen], now));
            // Records the first frame in which a condition holds and ignores it from then on, even
            // if it stops holding and returns.
            void Once(ref bool flag, bool happened, string what)
            {
                if (flag || !happened) return;
                flag = true;
                events.Add((what, now));
            }
            Once(ref waiting, f.Cell(9).State == BaseState.WaitingForDestroy, "cell waits");
            // Asking for the waiting state first ties this to the end of the packing, not to a
            // cell that was free for some other reason.
            Once(ref free, waiting && f.Cell(9).State == BaseState.Available, "cell free");
            Once(ref carton, full.Carton is not null, "carton");
            Once(ref cream, missions[0].amount == 1, "Cream point");
            Once(ref grassSlot, f.Screen.objectives[1].IsDone, "Grass slot done");
            Once(ref creamSlot, f.Screen.objectives[0].CountText == "1", "Cream slot x1");
        }

        // OrderBy is stable, so events of the same frame keep the order in which they were added:
        // log entries first, then the conditions from top to bottom. Grass, hit, free cell and
        // carton can therefore share one time and still be compared in order.
        Assert.Equal(new[] { "cell waits", "grass", "hit 5", "cell free", "carton", "Grass slot done", "Cream point", "Cream slot x1" },
            events.OrderBy(e => e.at).Select(e => e.what));
        float At(string what) => events.First(e => e.what == what).at;
        // The Cream cup flies from slot 0 of cell 10 to slot 5 of cell 9 (0.58 units at 2 a second) before the cell frees.
        Assert.InRange(At("grass") - At("cell waits"), 0.27f, 0.32f);
        // An exact match is right for these floats, because both were stamped with the same
        // frame's time.
        Assert.Equal(At("grass"), At("carton"));
        Assert.Equal(0, missions[1].amount);
        // The objective arrives at its slot a second after it is scored.
        Assert.InRange(At("Grass slot done") - At("grass"), 0.98f, 1.04f);
        Assert.InRange(At("Cream slot x1") - At("Cream point"), 0.98f, 1.04f);
        Assert.True(full.IsDestroyed);
        // One hit does not clear this box, so its cell is still blocked.
        Assert.Equal(BaseState.Blocked, f.Cell(5).State);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void A_tray_of_a_colour_the_stage_does_not_ask_for_scores_nothing()
    {
        // Violet is dealt in this stage but is not among its objectives, which are two Pink and
        // one Cream.
        var level = LevelFixture.LevelJson(null,
            (new[] { CupType.Violet, CupType.Pink }, new[] { (GameObjective.Pink, 2), (GameObjective.Cream, 1) }));
        using var f = new LevelFixture(1, new Dictionary<int, string> { [1] = level });
        f.PlaceTray(9, "VVVV..");
        f.Deal(0, GrabType.Single, "VV....");
        f.Drag(0, 10);
        f.Settle();
        var missions = f.Manager.Stages[0].stageMissions;
        Assert.Equal(new[] { 2, 1 }, missions.Select(m => m.amount));
        Assert.Equal(new[] { "2", "1" }, f.Screen.objectives.Take(2).Select(o => o.CountText));
        // Four and two Violets made a full tray. The free cell shows that it did pack, so the
        // unchanged amounts are not merely due to nothing happening.
        Assert.Equal(BaseState.Available, f.Cell(9).State);
        Assert.Equal(0, f.Manager.currentStage);
    }

    [Fact]
    public void Every_tray_packed_in_play_adds_six_cups_to_the_profile()
    {
        using var f = new LevelFixture(1, new Dictionary<int, string> { [1] = PlacementTests.PlainLevel });
        var profile = f.Assets.userData;
        // Two offered pieces of three Creams, dropped side by side through the pointer: the second takes the first's cups and packs.
        f.Deal(0, GrabType.Single, "CCC...");
        f.Deal(1, GrabType.Single, "CCC...");
        f.Drag(0, 9);
        f.Settle(1f);
        Assert.Equal(0, profile.CupsCollected);
        f.Drag(1, 10);
        f.StepUntil(() => f.Cell(10).State == BaseState.WaitingForDestroy, what: "the packing");
        // The cups count as soon as the cell begins to wait, before the tray is gone.
        Assert.Equal(6, profile.CupsCollected);

        // The next one counts six more; nothing counts twice while they fly off.
        f.Deal(2, GrabType.Single, "MMMMMM");
        f.Drag(2, 20);
        f.Settle();
        Assert.Equal(12, profile.CupsCollected);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void After_the_third_piece_is_placed_and_sorted_a_new_row_slides_in()
    {
        using var f = new LevelFixture(1, new Dictionary<int, string> { [1] = PlacementTests.PlainLevel });
        // Kept from before the drops, so the new row can be told apart from the old one.
        var first = new[] { f.Piece(0), f.Piece(1), f.Piece(2) };
        f.Drag(0, 0);
        f.Drag(1, 2);
        f.StepSeconds(0.3f);
        // Two places are taken and the third is not, so nothing has been refilled yet.
        Assert.True(f.Offer.checkSpawns[0] && f.Offer.checkSpawns[1] && !f.Offer.checkSpawns[2]);
        Assert.Same(first[2], f.Offer.queueItems[2]);
        f.Drag(2, 23);
        // Long enough for the sort and the new deal, yet short enough to catch the pieces before
        // they come to rest.
        f.StepSeconds(0.25f);
        // Dealt after the third piece's sort: three new pieces, sliding in from the right.
        Assert.All(f.Offer.checkSpawns, Assert.False);
        Assert.DoesNotContain(f.Offer.queueItems, p => first.Contains(p));
        Assert.All(f.Offer.queueItems, p => Assert.True(p!.Transform.Position.X > p.RestingPosition.X));
        f.WaitForOffer();
        Assert.Equal(new[] { -2f, 0f, 2f }, f.Offer.queueItems.Select(p => p!.Transform.Position.X));
    }
}
