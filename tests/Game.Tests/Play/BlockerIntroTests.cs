/*
 * Plays levels through LevelFixture, and the preview scene through a bare EngineHost, to check
 * when an introduction panel appears and what the preference store holds afterwards. Tests of
 * playable levels first step past the opening with WaitForOpening and only then look for the panel
 * with Intro. The flag in the store is what ties one visit to the next: it is written when the
 * panel shows, and a set flag keeps the panel away. The pointer tests also check that panel and
 * board do not both act on one gesture.
 */
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Play;

/// <summary>The one-time blocker introductions of levels 4, 8, 19 and 31, closed with the scripted pointer.</summary>
public sealed class BlockerIntroTests
{
    /// <summary>
    /// The search includes inactive objects, and SingleOrDefault throws if two panels exist, so
    /// every lookup also checks that there is at most one. Null means that there is none.
    /// </summary>
    private static UIBlockerIntro? Intro() => GameObject.FindObjectsOfType<UIBlockerIntro>(true).SingleOrDefault();

    private static void WaitForOpening(LevelFixture f)
    {
        // Waits on the manager's own flag, not on a guessed time. The two further steps give the
        // panel its chance to appear once the flag is set.
        f.StepUntil(() => f.Manager.IsIntroFinished, 10f, "the end of the level's opening");
        f.Step(2);
    }

    /// <summary>
    /// Index -1 stands for a level without a panel. Levels 5 and 9 directly follow the introduction
    /// levels 4 and 8, so a level check that is off by one fails here.
    /// </summary>
    [Theory]
    [InlineData(4, 0, "Box_Blocker_Intro")]
    [InlineData(8, 1, "Grass_Blocker_Intro")]
    [InlineData(19, 2, "Toaster_Blocker_Intro")]
    [InlineData(31, 3, "Tower_Blocker_Intro")]
    [InlineData(5, -1, null)]
    [InlineData(9, -1, null)]
    public void Each_introduction_level_shows_its_panel_once_the_opening_is_over_and_stores_its_flag(int level, int index, string? flag)
    {
        using var f = new LevelFixture(level: level, waitForOffer: false, blockerIntrosSeen: false);
        WaitForOpening(f);
        var intro = Intro();
        if (index < 0)
        {
            Assert.Null(intro);
            // The keys must be absent altogether; a stored 0 would fail too.
            Assert.DoesNotContain(GameConstant.keyBlockerIntros, k => f.Store.HasKey(k));
            return;
        }
        Assert.NotNull(intro);
        Assert.Equal(index, intro!.index);
        Assert.Equal(1, f.Store.GetInt(flag!, 0));
        Assert.All(GameConstant.keyBlockerIntros.Where(k => k != flag), k => Assert.False(f.Store.HasKey(k)));
    }

    [Fact]
    public void Level_8_shows_the_grass_once_holds_the_board_until_a_tap_and_not_again_on_the_next_visit()
    {
        using var f = new LevelFixture(level: 8, blockerIntrosSeen: false);
        WaitForOpening(f);
        var intro = Intro()!;
        Assert.Equal(1, intro.index);
        f.StepSeconds(intro.fadeDuration + 0.05f);
        Assert.Equal(1f, intro.canvasGroup.Alpha, 3);
        // "Tap to continue" blinks.
        var before = intro.tapTxt.Color.A;
        f.StepSeconds(UIBlockerIntro.BLINK_DURATION * 0.5f);
        Assert.NotEqual(before, intro.tapTxt.Color.A, 2);

        // A press while the panel is up is the panel's: a drag moves no piece, and a tap closes the panel.
        var free = f.Manager.allBases.First(c => c.State == Main.Scripts.Entity.BaseState.Available).Key;
        var piece = f.Piece(0)!;
        var home = piece.Transform.Position;
        var middle = new Vector2(f.Host.Window.Width * 0.5f, f.Host.Window.Height * 0.5f);
        // One gesture serves both checks. It starts on a piece and passes over a free cell, where
        // a board that took the press would have moved the piece; the release in mid-window then
        // counts as the panel's tap.
        f.Down(f.ScreenOf(home));
        f.MoveTo(f.AimAt(free));
        Assert.Equal(home, piece.Transform.Position);
        f.MoveTo(middle);
        f.Up();
        Assert.True(intro.IsHiding);
        Assert.Equal(0, f.Manager.gameStep);
        // Hiding starts with the release, but the object is destroyed only after its fade, hence
        // the wait between the two checks.
        f.StepSeconds(intro.fadeDuration + 0.1f);
        Assert.True(intro.IsDestroyed);
        Assert.Null(Intro());

        // The board takes the drag again.
        f.Drag(0, free);
        f.Settle(0.5f);
        Assert.Equal(1, f.Manager.gameStep);

        // The next visit of level 8 (a retry loads the scene afresh) shows nothing.
        f.Host.Scenes.LoadScene(MainGameScene.NAME);
        f.Step();
        WaitForOpening(f);
        // A panel that came late would still be caught within this second.
        f.StepSeconds(1f);
        Assert.Null(Intro());
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void A_level_8_that_cannot_be_played_keeps_its_introduction_for_a_later_visit()
    {
        // The text for level 8 does not parse, so the level ends in LoadError. Its flag must stay
        // unset, or the player would never see the panel once the level loads.
        using var f = new LevelFixture(level: 8, levelFiles: new Dictionary<int, string> { [8] = "{ not a level" }, waitForOffer: false, blockerIntrosSeen: false);
        f.StepSeconds(2f);
        Assert.NotNull(f.Manager.LoadError);
        Assert.Null(Intro());
        Assert.False(f.Store.HasKey(GameConstant.keyBlockerIntros[1]));
    }
    [Fact]
    public void The_introduction_preview_is_catalogued_shows_the_grass_then_each_panel_on_its_key_and_stores_nothing()
    {
        var store = new MemoryPreferenceStore();
        using var host = new EngineHost(new HostOptions { Seed = 1, Preferences = store });
        Assert.Contains(BlockerIntroPreviewScene.Name, SceneCatalog.Names);
        SceneCatalog.RegisterAll(host);
        host.Scenes.LoadScene(BlockerIntroPreviewScene.Name);
        host.StepSeconds(1f, 1f / 60f);
        Assert.Equal(1, Intro()!.index);
        Assert.Empty(GameObject.FindObjectsOfType<UITutorial>());   // a first launch: its tutorial is skipped
        var input = (ScriptedInput)host.InputSource;
        input.KeysDown.Add(Key.D4);
        // The key is held for two frames and then released. D4 brings up index 3, as the digit is
        // one above the index.
        host.StepFrames(2, 1f / 60f);
        input.KeysDown.Clear();
        host.StepFrames(1, 1f / 60f);
        Assert.Equal(3, Intro()!.index);
        Assert.DoesNotContain(GameConstant.keyBlockerIntros, k => store.HasKey(k));
        Assert.Equal(0, host.FailureCount);
    }
}
