using System.Runtime.CompilerServices;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Shell;

/// <summary>
/// Nothing of a scene or a dialog that went away stays behind: after every round of scene changes through the doors,
/// and after every dialog is opened and closed again, the game holds as many objects, components, tweens, delayed
/// calls, waits and listeners as after the first round, and what was destroyed is collected.
/// </summary>
public sealed class LifetimeTests : IDisposable
{
    private const int Rounds = 3;

    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Cafe+2", TimeSpan.FromHours(2), "Cafe+2", "Cafe+2");
    private readonly IDisposable _clock = GameClock.Freeze(new DateTime(2026, 6, 1, 9, 30, 0, DateTimeKind.Utc), Zone);

    public void Dispose() => _clock.Dispose();

    [Theory]
    [InlineData(3)]  // the re-roll booster is presented on the first visit
    [InlineData(4)]  // the boxes are introduced on the first visit
    [InlineData(19)] // the toaster is introduced on the first visit
    public void Going_from_the_lobby_into_a_level_and_back_leaves_nothing_of_either_behind(int level)
    {
        using var g = Lobby(level, introsSeen: false);
        var gone = new List<(WeakReference Ref, string Name)>();
        var after = new List<LiveCensus>();
        for (var round = 0; round < Rounds; round++)
        {
            // What the persistent objects keep of a scene shows while the next scene plays: each one is checked there.
            Track(g.Host.Scenes.ActiveScene, gone);
            EnterLevel(g);
            g.StepUntil(() => g.Active == ScenesManager.GAME_PLAY_SCENE && g.Doors.IsOpen, 5f);
            g.StepSeconds(4f);
            AssertCollected(gone);
            Track(g.Host.Scenes.ActiveScene, gone);
            ScenesManager.Instance.LoadSceneLobby();
            g.StepUntil(() => g.Active == ScenesManager.LOBBY_SCENE && g.Doors.IsOpen, 5f);
            g.StepSeconds(3f);
            AssertCollected(gone);
            after.Add(LiveCensus.Take(g.Host));
        }
        for (var round = 1; round < Rounds; round++) Assert.Empty(after[round].DifferencesFrom(after[0]));
        Assert.Equal(0, g.Host.FailureCount);
    }

    [Fact]
    public void Playing_a_level_again_from_the_start_leaves_nothing_of_the_last_try_behind()
    {
        using var g = Lobby(level: 20);
        EnterLevel(g);
        g.StepUntil(() => g.Active == ScenesManager.GAME_PLAY_SCENE && g.Doors.IsOpen, 5f);
        g.StepSeconds(4f);
        var gone = new List<(WeakReference Ref, string Name)>();
        var after = new List<LiveCensus>();
        for (var round = 0; round < Rounds; round++)
        {
            Track(g.Host.Scenes.ActiveScene, gone);
            var transitions = g.Doors.TransitionCount;
            EnterLevel(g);
            g.StepUntil(() => g.Doors.TransitionCount > transitions && g.Doors.IsOpen, 5f);
            g.StepSeconds(4f);
            AssertCollected(gone);
            after.Add(LiveCensus.Take(g.Host));
        }
        for (var round = 1; round < Rounds; round++) Assert.Empty(after[round].DifferencesFrom(after[0]));
        Assert.Equal(0, g.Host.FailureCount);
    }

    [Fact]
    public void The_first_launch_tutorial_stops_listening_to_the_sorting_passes_when_its_level_is_left()
    {
        using var g = new StartedGame();
        g.FinishStartup();
        Assert.Equal(ScenesManager.GAME_PLAY_SCENE, g.Active);
        g.StepSeconds(2f);
        var gone = new List<(WeakReference Ref, string Name)>();
        TrackTheTutorialLevel(g, gone);

        ScenesManager.Instance.LoadSceneLobby();
        g.StepUntil(() => g.Active == ScenesManager.LOBBY_SCENE && g.Doors.IsOpen, 5f);

        Assert.Equal(0, Listeners(g, "sorting passes"));
        AssertCollected(gone);
    }

    [Fact]
    public void The_sorting_pass_event_keeps_the_listeners_of_each_running_game_apart()
    {
        var heard = new List<string>();
        using var a = new EngineHost(new HostOptions { Seed = 1 });
        GameManager.onGameStepIncrease += step => heard.Add("a" + step);
        using var b = new EngineHost(new HostOptions { Seed = 1 });
        Assert.Equal(0, GameManager.GameStepListenerCount);
        a.MakeCurrent();
        Assert.Equal(1, GameManager.GameStepListenerCount);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TrackTheTutorialLevel(StartedGame g, List<(WeakReference, string)> gone)
    {
        Assert.NotNull(GameObject.FindObjectOfType<UITutorial>());
        Assert.Equal(1, Listeners(g, "sorting passes"));
        Track(g.Host.Scenes.ActiveScene, gone);
    }

    private static int Listeners(StartedGame g, string name) => LiveCensus.Take(g.Host).Listeners.Single(l => l.Name == name).Count;

    public static TheoryData<LobbyDialogType> LobbyDialogs => new()
    {
        LobbyDialogType.Setting, LobbyDialogType.OutOfLife, LobbyDialogType.FullLives, LobbyDialogType.SpinWheel,
        LobbyDialogType.DailyReward, LobbyDialogType.WeeklyMission, LobbyDialogType.Cheat, LobbyDialogType.RateMe,
        LobbyDialogType.NoAds, LobbyDialogType.StarterPack, LobbyDialogType.PurchaseSuccess,
    };

    [Theory]
    [MemberData(nameof(LobbyDialogs))]
    public void A_lobby_dialog_opened_and_closed_again_and_again_leaves_nothing_behind(LobbyDialogType type)
    {
        using var g = Lobby(level: 20);
        var manager = GameObject.FindObjectOfType<UILobbyDialog>()!;
        OpenAndClose(g, () => manager.OpenDialog(type));
    }

    public enum Claim { SpinTheWheel, ClaimTheDay }

    [Theory]
    [InlineData(Claim.SpinTheWheel)]
    [InlineData(Claim.ClaimTheDay)]
    public void A_lobby_dialog_that_grants_a_reward_leaves_neither_itself_nor_its_reward_overlay_behind(Claim claim)
    {
        using var g = Lobby(level: 20);
        var manager = GameObject.FindObjectOfType<UILobbyDialog>()!;
        if (claim == Claim.SpinTheWheel)
        {
            OpenAndClose(g, () => manager.OpenDialog(LobbyDialogType.SpinWheel), dialog =>
            {
                var wheel = (UISpinWheel)dialog;
                Tap(g, wheel.spinPauseBtn!);
                g.StepSeconds(7f);
            });
            Assert.Equal(Rounds, g.Profile.NumberOfSpin); // the free spin, then two paid by the (switched off) ad
            return;
        }
        var coins = g.Profile.gold.Value;
        OpenAndClose(g, () => manager.OpenDialog(LobbyDialogType.DailyReward), dialog =>
        {
            var daily = (DailyRewardDialog)dialog;
            if (daily.dailyElements.FirstOrDefault(e => e.IsClaimable) is not { } tile) return;
            Tap(g, tile.claimBtn!);
            g.StepSeconds(1.5f);
            if (daily.currentOverlay?.claimBtn is { IsActiveAndEnabled: true } collect) Tap(g, collect);
            g.StepSeconds(1.5f);
        });
        Assert.True(g.Profile.gold.Value > coins, "the day's reward was claimed");
    }

    [Fact]
    public void Going_to_the_shop_tab_and_home_again_and_again_leaves_nothing_behind_once_the_rows_have_their_cells()
    {
        using var g = Lobby(level: 20);
        // The entry pop-ups of the lobby first go away, as a player closes them.
        foreach (var popUp in Open(g)) CloseByItsControl(g, popUp);
        g.StepSeconds(1.5f);
        Assert.Empty(Open(g));
        var bar = GameObject.FindObjectOfType<LobbyLowerBar>()!;
        var after = new List<LiveCensus>();
        const int visits = 10;
        for (var round = 0; round < visits; round++)
        {
            Tap(g, bar.buttons[LobbyLowerBar.SHOP_INDEX].btn!);
            g.StepSeconds(1.5f);
            Assert.Equal(LobbyLowerBar.SHOP_INDEX, bar.currentActiveIndex);
            Tap(g, bar.buttons[LobbyLowerBar.HOME_INDEX].btn!);
            g.StepSeconds(1.5f);
            Assert.Equal(LobbyLowerBar.HOME_INDEX, bar.currentActiveIndex);
            after.Add(LiveCensus.Take(g.Host));
        }
        // Each view of the shop's list keeps one cell for every kind of row it has shown, so the first visits add
        // cells until every view has each kind it meets; from then on nothing grows.
        var kinds = ShopDialog.BuildRows(noAds: false).Select(r => r.GetType()).Distinct().Count();
        Assert.All(GameObject.FindObjectsOfType<ShopRowSlot>(true), slot => Assert.InRange(slot.GetComponentsInChildren<CellView>(true).Count, 1, kinds));
        for (var round = visits - 4; round < visits; round++) Assert.Empty(after[round].DifferencesFrom(after[visits - 5]));
        Assert.Equal(0, g.Host.FailureCount);
    }

    public static TheoryData<InGameDialogType> LevelDialogs => new()
    {
        InGameDialogType.Setting, InGameDialogType.LevelComplete, InGameDialogType.LoseHeart, InGameDialogType.Fail, InGameDialogType.OutOfSpace,
        InGameDialogType.Shop, InGameDialogType.ExitLobby, InGameDialogType.Level, InGameDialogType.AdBreak,
        InGameDialogType.PasswordCheat,
    };

    [Theory]
    [MemberData(nameof(LevelDialogs))]
    public void A_level_dialog_opened_and_closed_again_and_again_leaves_nothing_behind(InGameDialogType type)
    {
        using var g = Lobby(level: 20);
        EnterLevel(g);
        g.StepUntil(() => g.Active == ScenesManager.GAME_PLAY_SCENE && g.Doors.IsOpen, 5f);
        g.StepSeconds(4f);
        var manager = GameObject.FindObjectOfType<UIGamePlayDialog>()!;
        OpenAndClose(g, () => manager.OpenDialog((int)type));
    }

    [Fact]
    public void A_revive_paid_by_a_rewarded_ad_leaves_neither_the_dialog_nor_the_ad_nor_its_callbacks_behind()
    {
        using var g = Lobby(level: 20);
        var rig = CartonCafe.Game.Tests.Services.AdsRig.Attach(g.Host);
        EnterLevel(g);
        g.StepUntil(() => g.Active == ScenesManager.GAME_PLAY_SCENE && g.Doors.IsOpen, 5f);
        g.StepSeconds(4f);
        var manager = GameObject.FindObjectOfType<UIGamePlayDialog>()!;
        // Every revive clears cells and deals new pieces, so the board's objects differ from round to round; all else may not.
        OpenAndClose(g, () => manager.OpenDialog((int)InGameDialogType.LoseHeart), dialog =>
        {
            rig.StepUntil(() => rig.Wrapper.IsRewardedReady, what: "a rewarded ad");
            Tap(g, ((GiveUpDialog)dialog).reviveAdBtn!);
            g.StepSeconds(LocalAdNetwork.REWARD_SECONDS + 2f);
        }, boardChanges: true);
        Assert.Empty(GameObject.FindObjectsOfType<HouseAdCard>(true));
        Assert.Equal(Rounds, g.Log.Count("Give up: revived"));
        Assert.Null(rig.Wrapper.callbackVideoEarn);
        Assert.Null(rig.Wrapper.callbackVideoFail);
        Assert.Null(rig.Wrapper.callbackVideoCanNotShowOrHidden);
    }

    [Theory]
    [InlineData(2)]   // the tray on its way to its cell
    [InlineData(20)]  // the cups moving between the trays
    [InlineData(50)]  // the full tray packing into its carton
    [InlineData(100)] // the carton flying off, the objective's icon on its way
    public void Leaving_a_level_in_the_middle_of_a_drop_stops_everything_of_it_and_leaves_nothing_behind(int framesAfterDrop)
    {
        var level = CartonCafe.Game.Tests.Play.LevelFixture.LevelJson(null,
            (new[] { CupType.Cream, CupType.Violet }, new[] { (GameObjective.Cream, 5) }));
        using var f = new CartonCafe.Game.Tests.Play.LevelFixture(1, new Dictionary<int, string> { [1] = level });
        var gone = new List<(WeakReference Ref, string Name)>();
        var after = new List<LiveCensus>();
        for (var round = 0; round < Rounds; round++)
        {
            if (round > 0)
            {
                f.Host.Random = new Random(7);
                f.Host.Scenes.LoadScene(MainGameScene.NAME);
                f.Step();
                f.WaitForOffer();
            }
            DropAndLeave(f, framesAfterDrop, gone);
            f.StepSeconds(6f);
            after.Add(LiveCensus.Take(f.Host));
        }
        for (var round = 1; round < Rounds; round++) Assert.Empty(after[round].DifferencesFrom(after[0]));
        AssertCollected(gone);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Theory]
    [InlineData(BoosterType.Hammer, 5)]   // the hammer winding up
    [InlineData(BoosterType.Hammer, 40)]  // the hammer standing up again after its strike
    [InlineData(BoosterType.Rocket, 5)]   // the rocket backing up
    [InlineData(BoosterType.Rocket, 40)]  // the rocket flying down its column
    public void Leaving_a_level_while_a_booster_plays_stops_it_and_leaves_nothing_behind(BoosterType booster, int framesAfterUse)
    {
        const int allUnlocked = 12;
        var level = CartonCafe.Game.Tests.Play.LevelFixture.LevelJson(null,
            (new[] { CupType.Cream, CupType.Violet }, new[] { (GameObjective.Orange, 9) }));
        using var f = new CartonCafe.Game.Tests.Play.LevelFixture(allUnlocked, new Dictionary<int, string> { [allUnlocked] = level });
        var gone = new List<(WeakReference Ref, string Name)>();
        var after = new List<LiveCensus>();
        for (var round = 0; round < Rounds; round++)
        {
            if (round > 0)
            {
                f.Host.Random = new Random(7);
                f.Host.Scenes.LoadScene(MainGameScene.NAME);
                f.Step();
                f.WaitForOffer();
            }
            f.Assets.userData.GetBoosterAtIndex((int)booster).Value = 1;
            UseBoosterAndLeave(f, booster, framesAfterUse, gone);
            f.StepSeconds(3f);
            after.Add(LiveCensus.Take(f.Host));
        }
        for (var round = 1; round < Rounds; round++) Assert.Empty(after[round].DifferencesFrom(after[0]));
        AssertCollected(gone);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void UseBoosterAndLeave(CartonCafe.Game.Tests.Play.LevelFixture f, BoosterType booster, int frames, List<(WeakReference, string)> gone)
    {
        var tray = f.PlaceTray(9, "CV....");
        var bar = f.Scene.boosters;
        f.Tap(bar.boosterButtons[(int)booster]);
        if (booster == BoosterType.Hammer) TapAt(f, f.ScreenOf(tray.Transform.Position));
        else f.Tap(bar.clearColumnBtns[1]);
        Assert.Equal(0, f.Assets.userData.GetBoosterAtIndex((int)booster).Value);
        f.Step(frames);
        Track(f.Host.Scenes.ActiveScene, gone);
        f.Host.Scenes.LoadScene(LobbyScene.NAME);
    }

    private static void TapAt(CartonCafe.Game.Tests.Play.LevelFixture f, System.Numerics.Vector2 at)
    {
        f.Down(at);
        f.Up();
        f.Step();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropAndLeave(CartonCafe.Game.Tests.Play.LevelFixture f, int frames, List<(WeakReference, string)> gone)
    {
        f.PlaceTray(9, "CCCCC.");
        f.Deal(0, GrabType.Single, "C.....");
        f.Drag(0, 10, settleFrames: 2);
        f.Step(frames);
        Track(f.Host.Scenes.ActiveScene, gone);
        f.Host.Scenes.LoadScene(LobbyScene.NAME);
    }

    // ---- helpers ----

    /// <summary>Opens a dialog with <paramref name="open"/> and closes it by its close control, <see cref="Rounds"/> times; compares what is alive after each round.</summary>
    private static void OpenAndClose(StartedGame g, Action open, Action<UIDialog>? play = null, bool boardChanges = false)
    {
        var gone = new List<(WeakReference Ref, string Name)>();
        var after = new List<LiveCensus>();
        for (var round = 0; round < Rounds; round++)
        {
            OpenAndCloseOnce(g, open, play, gone);
            after.Add(LiveCensus.Take(g.Host));
        }
        for (var round = 1; round < Rounds; round++)
        {
            var differences = after[round].DifferencesFrom(after[0])
                .Where(d => !boardChanges || !(d.StartsWith("objects ", StringComparison.Ordinal) || d.StartsWith("components ", StringComparison.Ordinal)))
                .ToList();
            Assert.Empty(differences);
        }
        AssertCollected(gone);
        Assert.Equal(0, g.Host.FailureCount);
    }

    // Apart, so that no local of the test's own method keeps the dialog reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void OpenAndCloseOnce(StartedGame g, Action open, Action<UIDialog>? play, List<(WeakReference, string)> gone)
    {
        var scene = g.Active;
        var level = g.Profile.Level;
        var before = Open(g).ToHashSet();
        open();
        g.StepSeconds(1.5f);
        UIDialog? opened = Assert.Single(Open(g), d => !before.Contains(d));
        Track(opened.GameObject, gone);
        play?.Invoke(opened);
        opened = null;
        // A close may lead on: the give-up dialog takes three taps, out-of-space opens the give-up dialog, the full
        // lives' close starts the level. Every dialog that opens is closed by its own control until none is left.
        for (var taps = 0; taps < 8 && g.Active == scene; taps++)
        {
            var dialog = Open(g).FirstOrDefault(d => !before.Contains(d));
            if (dialog is null) break;
            Track(dialog.GameObject, gone);
            CloseByItsControl(g, dialog);
            g.StepSeconds(1.5f);
        }
        g.StepUntil(() => g.Doors.IsOpen, 5f);
        if (g.Active != scene)
        {
            // A won level moves the player on; the same level is played again so that every round builds the same board.
            g.Profile.level.Value = level;
            if (scene == ScenesManager.LOBBY_SCENE) ScenesManager.Instance.LoadSceneLobby();
            else EnterLevel(g);
            g.StepUntil(() => g.Active == scene && g.Doors.IsOpen, 5f);
            g.StepSeconds(4f);
        }
        Assert.DoesNotContain(Open(g), d => !before.Contains(d));
    }

    /// <summary>Loads the level with the same draws every time, so that every entry builds the same pieces.</summary>
    private static void EnterLevel(StartedGame g)
    {
        g.Host.Random = new Random(7);
        ScenesManager.Instance.LoadSceneGamePlay();
    }

    private static List<UIDialog> Open(StartedGame g) =>
        GameObject.FindObjectsOfType<UIDialog>(true).Where(d => !d.IsClosing && !d.IsDestroying && d.allowDestroy).ToList();

    /// <summary>Taps the dialog's close button where it shows one, or its backdrop where that closes it; otherwise closes it as its own controls do.</summary>
    private static void CloseByItsControl(StartedGame g, UIDialog dialog)
    {
        var cross = dialog.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Name == "CloseButton");
        if (dialog.closeBtn is { } button && button.IsActiveAndEnabled) Tap(g, button);
        else if (cross is not null) Tap(g, cross);
        else dialog.Close();
    }

    private static void Tap(StartedGame g, Component target) => g.Tap(target);

    private static StartedGame Lobby(int level, bool introsSeen = true)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("First_Time_Key", 0);
        store.SetInt(KeyGame.LEVEL_KEY, level);
        if (introsSeen)
            foreach (var key in GameConstant.keyBlockerIntros) store.SetInt(key, 1);
        var g = new StartedGame(store);
        if (!introsSeen)
            foreach (var key in GameConstant.keyBoosterUnlocks) store.DeleteKey(key);
        g.FinishStartup();
        Assert.Equal(ScenesManager.LOBBY_SCENE, g.Active);
        g.StepSeconds(3f);
        return g;
    }

    /// <summary>Weak references to every object and component of <paramref name="scene"/>, made where no local keeps them.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Track(Scene scene, List<(WeakReference, string)> into)
    {
        foreach (var root in scene.RootObjects) TrackTree(root, into);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Track(GameObject go, List<(WeakReference, string)> into) => TrackTree(go, into);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TrackTree(GameObject go, List<(WeakReference, string)> into)
    {
        into.Add((new WeakReference(go), go.Name));
        foreach (var c in go.Components) into.Add((new WeakReference(c), c.GetType().Name + " on " + go.Name));
        foreach (var child in go.Transform.Children) TrackTree(child.GameObject, into);
    }

    private static void AssertCollected(List<(WeakReference Ref, string Name)> tracked)
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        var alive = tracked.Where(t => t.Ref.IsAlive).Select(t => t.Name).Distinct().ToList();
        Assert.True(alive.Count == 0, $"{alive.Count} destroyed things are still reachable: {string.Join(", ", alive.Take(40))}");
    }
}
