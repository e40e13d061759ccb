/*
 * Checks where the tutorial's hand and arrow point, how two drops carry it to its end, and when it
 * appears at all. Most tests start a LevelFixture on level 1 with firstRun set, step its time past
 * the hand's delay, and compare screen points projected from the board with those the tutorial
 * reports. The small helpers at the top work out the expected points. The last test builds its own
 * host and loads the preview scene instead.
 */
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Play;

/// <summary>The first-launch tutorial of level 1, played with the scripted pointer.</summary>
public sealed class TutorialTests
{
    private static Vector2 Tip(UITutorial tut) => tut.handRect.LocalToScreen(Vector2.Zero);

    /// <summary>
    /// Passes up to and including the given distance in pixels, since the projected and laid out
    /// points need not match exactly.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float pixels = 2f) =>
        Assert.True(Vector2.Distance(expected, actual) <= pixels, $"expected {expected}, got {actual}");

    private static Vector3 Place(LevelFixture f, int place) => f.Manager.mapGenerator.GetGrabItemPosition(place);

    /// <summary>
    /// The aim point lies 0.1 above the cell's base position, and has to match the tutorial's own
    /// aim to within the tolerance of Near.
    /// </summary>
    private static Vector3 Target(LevelFixture f, int column) =>
        f.Manager.mapGenerator.GetBasePosition(UITutorial.TARGET_ROW, column) + new Vector3(0f, 0.1f, 0f);

    /// <summary>
    /// Cell keys run row by row, four to a row: row 2, column 1 would be 2 * 4 + 1 = 9.
    /// </summary>
    private static int TargetKey(int column) => UITutorial.TARGET_ROW * 4 + column;

    [Fact]
    public void On_first_launch_the_panel_slides_in_and_the_hand_drags_from_the_first_piece_to_the_first_cell_again_and_again()
    {
        // Not waiting for the offer leaves the hand's delay still to run, so the hidden hand and
        // arrow can be seen first.
        using var f = new LevelFixture(level: 1, firstRun: true, waitForOffer: false);
        var tut = f.Screen.tutorial;
        Assert.NotNull(tut);
        Assert.False(tut!.handRect.GameObject.ActiveSelf);
        Assert.False(tut.arrowRect.GameObject.ActiveSelf);
        f.StepSeconds(UITutorial.HAND_DELAY + 0.05f);
        Assert.Equal(UITutorial.PANEL_Y, tut.tutPanelRect.AnchoredPosition.Y, 1);
        Assert.True(tut.handRect.GameObject.ActiveSelf);
        Assert.True(tut.arrowRect.GameObject.ActiveSelf);
        var from = f.ScreenOf(Place(f, 0));
        var to = f.ScreenOf(Target(f, UITutorial.FIRST_TARGET_COLUMN));
        Near(from, tut.HandFrom);
        Near(to, tut.HandTo);
        // The arrow stands on the piece and points at the cell: up and to the right, so turned clockwise.
        Near(from, tut.arrowRect.LocalToScreen(Vector2.Zero));
        // The arrow's far end is its local point one full height up from its origin, so this
        // checks both its length and its turn.
        Near(to, tut.arrowRect.LocalToScreen(new Vector2(0f, tut.arrowRect.Rect.Height)), 3f);

        // Half way through its move the hand is between the two; at the end it starts over from the piece.
        f.StepSeconds(UITutorial.HAND_MOVE * 0.5f);
        var mid = Tip(f.Screen.tutorial!);
        // The 20 pixel margin keeps the hand clear of both ends, which must therefore lie over 40
        // pixels apart in height.
        Assert.InRange(mid.Y, MathF.Min(from.Y, to.Y) + 20f, MathF.Max(from.Y, to.Y) - 20f);
        // The steps now add up to the delay, one whole move and 0.07 s, so a hand that did not
        // start over would be nearer the cell.
        f.StepSeconds(UITutorial.HAND_MOVE * 0.5f + 0.02f);
        Assert.True(Vector2.Distance(Tip(tut), from) < Vector2.Distance(Tip(tut), to));
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Theory]
    [InlineData(0, 1)]   // the first piece dropped: the hand goes to the second piece
    [InlineData(2, 0)]   // the third piece dropped: the first is still there, the hand stays on it
    public void The_first_drop_moves_the_hand_to_a_waiting_piece_and_the_second_cell_and_the_second_drop_ends_the_tutorial(int dropped, int nextPlace)
    {
        using var f = new LevelFixture(level: 1, firstRun: true);
        var tut = f.Screen.tutorial!;
        f.StepSeconds(UITutorial.HAND_DELAY + 0.1f);
        Assert.Equal(0f, f.Screen.FrameShown);
        var finished = 0;
        var onFinished = tut.onFinished;
        // Starts at -1 so that the later check for 0 also fails if the callback never ran.
        var frameAtFinish = -1f;
        // Wraps the existing callback: the frame is read before the earlier handler runs, and that
        // handler must still be called for its own work to happen.
        tut.onFinished = () => { finished++; frameAtFinish = f.Screen.FrameShown; onFinished?.Invoke(); };

        f.Drag(dropped, TargetKey(UITutorial.FIRST_TARGET_COLUMN));
        f.Settle(0.5f);
        Assert.Equal(1, f.Manager.gameStep);
        Assert.Equal(1, tut.Step);
        Assert.Equal(UITutorial.Titles[1], tut.titleTxt.Value);
        Near(f.ScreenOf(Place(f, nextPlace)), tut.HandFrom);
        Near(f.ScreenOf(Target(f, UITutorial.SECOND_TARGET_COLUMN)), tut.HandTo);
        Assert.True(tut.handRect.GameObject.ActiveSelf);
        Assert.Equal(0, finished);

        f.Drag(nextPlace, TargetKey(UITutorial.SECOND_TARGET_COLUMN));
        f.Settle(1f);
        Assert.Equal(2, f.Manager.gameStep);
        Assert.Equal(1, finished);
        Assert.True(tut.IsDestroyed);
        Assert.Empty(GameObject.FindObjectsOfType<UITutorial>(true));
        // The level screen's HUD frame, kept out of view during the tutorial, slides back in half a second later.
        Assert.Equal(0f, frameAtFinish);
        f.StepSeconds(UIResult.INIT_VISUAL_DELAY + 0.55f);
        Assert.Equal(1f, f.Screen.FrameShown);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void A_resized_window_keeps_the_hand_and_the_arrow_on_the_piece_and_the_cell()
    {
        using var f = new LevelFixture(level: 1, firstRun: true);
        var tut = f.Screen.tutorial!;
        f.StepSeconds(UITutorial.HAND_DELAY + 0.1f);
        var window = (HeadlessWindow)f.Host.Window;
        window.Width = 1280;
        window.Height = 720;
        f.Step(3);
        // The expected points are projected again after the resize, so a hand left at its old
        // pixels would fail.
        Near(f.ScreenOf(Place(f, 0)), tut.HandFrom);
        Near(f.ScreenOf(Target(f, UITutorial.FIRST_TARGET_COLUMN)), tut.HandTo);
        Near(tut.HandFrom, tut.arrowRect.LocalToScreen(Vector2.Zero));
    }

    [Fact]
    public void A_later_launch_shows_no_tutorial()
    {
        using var f = new LevelFixture(level: 1);
        f.StepSeconds(1f);
        Assert.Null(f.Screen.tutorial);
        Assert.Empty(GameObject.FindObjectsOfType<UITutorial>(true));
    }
    [Fact]
    public void The_tutorial_preview_is_catalogued_and_shows_the_tutorial_on_a_profile_opened_before()
    {
        var store = new MemoryPreferenceStore();
        // A stored 0 marks the profile as opened before, and is set before the host receives the
        // store.
        store.SetInt("First_Time_Key", 0);
        using var host = new EngineHost(new HostOptions { Seed = 1, Preferences = store });
        Assert.Contains(TutorialPreviewScene.Name, SceneCatalog.Names);
        SceneCatalog.RegisterAll(host);
        host.Scenes.LoadScene(TutorialPreviewScene.Name);
        // Sixty steps of 1/60 s, which must outlast the hand's delay for the last check to find it
        // active.
        host.StepSeconds(1f, 1f / 60f);
        var level = GameObject.FindObjectOfType<LevelSceneObjects>()!;
        Assert.Equal(TutorialPreviewScene.LEVEL, level.gameManager.currentLevel);
        Assert.Single(GameObject.FindObjectsOfType<UITutorial>());
        Assert.True(level.screen.tutorial!.handRect.GameObject.ActiveSelf);
        Assert.Equal(0, host.FailureCount);
    }
}
