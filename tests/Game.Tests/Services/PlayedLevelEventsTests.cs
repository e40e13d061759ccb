/*
 * Plays levels with simulated pointer input and compares the events they leave in a real database
 * file. Each test builds a level fixture whose analytics sink is this class's store, plays to a
 * win, a loss or a retry, then flushes the store and reads the file back. The store outlives the
 * fixtures, so events from several sessions in one test pile up in the same file in the order they
 * were sent.
 */
using System.Numerics;
using CartonCafe.Engine;
using CartonCafe.Engine.Storage;
using CartonCafe.Game.Tests.Play;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Services;

/// <summary>Levels played through the pointer, their events read back from "analytics.db".</summary>
public sealed class PlayedLevelEventsTests : IDisposable
{
    /// <summary>
    /// A fresh GUID for every test object keeps tests that run side by side out of each other's
    /// database.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cc-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly AnalyticsStore _store;

    public PlayedLevelEventsTests() => _store = AnalyticsStore.Open(_dir)!;

    public void Dispose()
    {
        // The store is closed before its folder is deleted, because an open database file can
        // block the deletion. A folder that still can't be removed doesn't fail the test.
        _store.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each stage asks for one pack of a single colour, so one completed tray ends it: cream first,
    /// then pink.
    /// </summary>
    private static readonly string TwoStages = LevelFixture.LevelJson(null,
        (new[] { CupType.Cream }, new[] { (GameObjective.Cream, 1) }),
        (new[] { CupType.Pink }, new[] { (GameObjective.Pink, 1) }));

    /// <summary>
    /// The sink is set in the fixture's setup step so that the level's opening events already reach
    /// the store.
    /// </summary>
    private LevelFixture Play(int level, Dictionary<int, string> files) =>
        new(level, files, setup: _ => AnalyticsServices.instance.sink = _store);

    private static void Tap(LevelFixture f, Component target) => Tap(f, target.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);

    private static void Tap(LevelFixture f, Vector2 at)
    {
        // Press and release come before the frame is stepped, so the tap is complete when that
        // frame runs.
        f.Down(at);
        f.Up();
        f.Step();
    }

    /// <summary>
    /// Completes one tray of six: for 'C' a tray "CCCCC." stands at one cell, and a dealt "C....."
    /// is dragged from the given offer place to the cell beside it, where the sixth item fills the
    /// gap.
    /// </summary>
    private static void PackOne(LevelFixture f, char colour, int full, int beside, int place = 0)
    {
        f.PlaceTray(full, new string(colour, 5) + ".");
        f.Deal(place, GrabType.Single, colour + ".....");
        f.Drag(place, beside);
    }

    private static readonly HashSet<string> LevelEvents = new() { "start_level", "start_level_phase", "booster_use", "win_level", "lose_level" };

    // The level's own events (the services' start-up, begun by the first read of a remote value, has its own tests).
    private List<(string Name, string Json)> Analytics()
    {
        // The file is read only after the flush succeeds, otherwise events still waiting to be
        // written would be missing from the list.
        Assert.True(_store.EventLog.Flush(TimeSpan.FromSeconds(30)));
        return SqliteEventLog.ReadAll(_store.Path).Where(e => e.Service == AnalyticsStore.SERVICE_ANALYTICS && LevelEvents.Contains(e.Name))
            .Select(e => (e.Name, e.ParametersJson)).ToList();
    }

    [Fact]
    public void A_won_level_with_a_hammer_and_a_lost_level_leave_their_events_in_order_in_the_store()
    {
        using (var f = Play(12, new Dictionary<int, string> { [12] = TwoStages, [13] = TwoStages }))
        {
            // A tray of two colours that exists only as the hammer's target; it adds nothing to
            // the stage goal.
            var tray = f.PlaceTray(3, "CV....");
            // The booster is chosen first and its target second; the 0.6 s that follow let the
            // hammer finish before the next tray is placed.
            Tap(f, f.Scene.boosters.boosterButtons[(int)BoosterType.Hammer]);
            Tap(f, f.ScreenOf(tray.Transform.Position));
            f.StepSeconds(0.6f);
            PackOne(f, 'C', 9, 10);
            // Leaves time for the first stage to end and the second to begin, since the pink pack
            // counts only towards the second.
            f.StepSeconds(4f);
            PackOne(f, 'P', 14, 15, place: 1);
            f.StepUntil(() => f.Screen.IsWinShown, what: "the win");
            Tap(f, f.WaitForDialog<LevelCompleteDialog>().nextLevelBtn!);
            // From level 3 on the way leads to the lobby, whose play button starts the next level.
            f.PlayOnFromLobby();
            f.WaitForOffer();
            Assert.Equal(13, f.Manager.currentLevel);
            Assert.Equal(0, f.Host.FailureCount);
        }
        // A new session at level 12 on the same store, so its events follow those of the first.
        using (var f = Play(12, new Dictionary<int, string> { [12] = PlacementTests.PlainLevel }))
        {
            // Cell 22 is the only free one, so dropping a pink tray there fills the board without
            // completing a pack, and the level is lost.
            f.FillBoardExcept(22);
            f.Deal(0, GrabType.Single, "P.....");
            f.Drag(0, 22);
            f.StepSeconds(0.3f);
            Assert.True(f.Screen.IsLoseShown);
        }

        // The phase is the level and its stage counted from 1, and it is sent before start_level.
        // Only the first stage of a level brings a start_level: 12.2 has none. The booster event
        // carries its level as a number, the others as text.
        Assert.Equal(new[]
        {
            ("start_level_phase", "{\"phase\":\"12.1\"}"),
            ("start_level", "{\"level\":\"12\"}"),
            ("booster_use", "{\"booster_type\":\"Hammer\",\"level\":12}"),
            ("start_level_phase", "{\"phase\":\"12.2\"}"),
            ("win_level", "{\"level\":\"12\"}"),
            ("start_level_phase", "{\"phase\":\"13.1\"}"),
            ("start_level", "{\"level\":\"13\"}"),
            ("start_level_phase", "{\"phase\":\"12.1\"}"),
            ("start_level", "{\"level\":\"12\"}"),
            ("lose_level", "{\"level\":\"12\"}"),
        }, Analytics());
    }

    [Fact]
    public void A_milestone_level_played_again_after_a_retry_leaves_its_milestone_under_both_services_once()
    {
        using (var f = Play(10, new Dictionary<int, string> { [10] = PlacementTests.PlainLevel }))
        {
            f.FillBoardExcept(22);
            f.Deal(0, GrabType.Single, "P.....");
            f.Drag(0, 22);
            f.StepSeconds(0.3f);
            // Give up, close twice (the warning, then the life), and take the retry.
            var dialog = f.GiveUp();
            f.Tap(dialog.phaseCloseBtn!);
            f.StepSeconds(0.5f);
            f.Tap(dialog.phaseCloseBtn!);
            f.StepSeconds(1.5f);
            f.Tap(dialog.replayBtn!);
            f.Step(2);
            f.WaitForOffer();
        }
        Assert.True(_store.EventLog.Flush(TimeSpan.FromSeconds(30)));
        var all = SqliteEventLog.ReadAll(_store.Path);
        // Both attempts send start_level, but the milestone appears once for each service, with
        // analytics before attribution.
        Assert.Equal(2, all.Count(e => e.Name == "start_level"));
        Assert.Equal(new[] { "analytics", "attribution" }, all.Where(e => e.Name == "start_level_10").Select(e => e.Service));
        // The year bound catches a timestamp left at its default value, which would be year 1.
        Assert.All(all, e => Assert.True(e.Utc.Kind == DateTimeKind.Utc && e.Utc.Year >= 2024));
    }
}
