using System.Runtime.CompilerServices;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using Main.Scripts.Manager;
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

    [Fact]
    public void Going_from_the_lobby_into_a_level_and_back_leaves_nothing_of_either_behind()
    {
        using var g = Lobby(level: 4);
        var gone = new List<(WeakReference Ref, string Name)>();
        var after = new List<LiveCensus>();
        for (var round = 0; round < Rounds; round++)
        {
            Track(g.Host.Scenes.ActiveScene, gone);
            ScenesManager.Instance.LoadSceneGamePlay();
            g.StepUntil(() => g.Active == ScenesManager.GAME_PLAY_SCENE && g.Doors.IsOpen, 5f);
            g.StepSeconds(4f);
            Track(g.Host.Scenes.ActiveScene, gone);
            ScenesManager.Instance.LoadSceneLobby();
            g.StepUntil(() => g.Active == ScenesManager.LOBBY_SCENE && g.Doors.IsOpen, 5f);
            g.StepSeconds(3f);
            after.Add(LiveCensus.Take(g.Host));
        }
        for (var round = 1; round < Rounds; round++) Assert.Empty(after[round].DifferencesFrom(after[0]));
        AssertCollected(gone);
        Assert.Equal(0, g.Host.FailureCount);
    }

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
            return;
        }
        OpenAndClose(g, () => manager.OpenDialog(LobbyDialogType.DailyReward), dialog =>
        {
            var daily = (DailyRewardDialog)dialog;
            if (daily.dailyElements.FirstOrDefault(e => e.IsClaimable) is not { } tile) return;
            Tap(g, tile.claimBtn!);
            g.StepSeconds(1.5f);
            if (daily.currentOverlay?.claimBtn is { IsActiveAndEnabled: true } collect) Tap(g, collect);
            g.StepSeconds(1.5f);
        });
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

    // ---- helpers ----

    /// <summary>Opens a dialog with <paramref name="open"/> and closes it by its close control, <see cref="Rounds"/> times; compares what is alive after each round.</summary>
    private static void OpenAndClose(StartedGame g, Action open, Action<UIDialog>? play = null)
    {
        var gone = new List<(WeakReference Ref, string Name)>();
        var after = new List<LiveCensus>();
        for (var round = 0; round < Rounds; round++)
        {
            OpenAndCloseOnce(g, open, play, gone);
            after.Add(LiveCensus.Take(g.Host));
        }
        for (var round = 1; round < Rounds; round++) Assert.Empty(after[round].DifferencesFrom(after[0]));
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

    private static void Tap(StartedGame g, Component target)
    {
        var pointer = (ScriptedInput)g.Host.InputSource;
        pointer.PointerPosition = target.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        pointer.PrimaryDown = true;
        g.Step();
        pointer.PrimaryDown = false;
        g.Step();
    }

    private static StartedGame Lobby(int level)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("First_Time_Key", 0);
        store.SetInt(KeyGame.LEVEL_KEY, level);
        var g = new StartedGame(store);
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
