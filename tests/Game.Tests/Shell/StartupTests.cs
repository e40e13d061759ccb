/*
 * Runs the whole start-up headlessly and checks timing, scene order and the doors that cover scene
 * changes. StartedGame builds a host on a preference store, loads the start-up scene and offers
 * stepping, waiting and tapping; StartupTests drives it. Passing one store to several games
 * imitates successive launches, and a store prepared by NotFirstLaunch leads straight to the
 * lobby. Most timings are differences in game time between two StepUntil calls, so they do not
 * depend on the speed of the machine. GameServiceTests covers the services root and its
 * configuration on the profile tests' host instead.
 */
using CartonCafe.Engine;
using Libs.Scripts;
using CartonCafe.Game.Tests.Play;
using CartonCafe.Game.Tests.Profile;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Shell;

/// <summary>
/// A headless game started as the executable starts it: the start-up scene first, on a store that lives across
/// launches, stepped in fixed frames of 1/60 s.
/// </summary>
internal sealed class StartedGame : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Builds the game up to the point where the start-up scene is loaded but no frame has run. The
    /// caller may hand in a store that earlier launches have written to; otherwise a new one makes
    /// this a first launch.
    /// </summary>
    public StartedGame(MemoryPreferenceStore? store = null, string? sceneOverride = null, IAudioDevice? audio = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        foreach (var key in GameConstant.keyBoosterUnlocks) Store.SetInt(key, 1);
        Host = new EngineHost(new HostOptions { Seed = 1, Preferences = Store, Audio = audio });
        // Capturing begins before the scene loads, so that messages from the start-up itself can
        // be counted.
        Log = new CapturedLog();
        // As in the level's tests, ads are off by the developer switch: a rewarded ad pays at once, interstitials and
        // the banner are skipped.
        GameAssets.For(Host).cheatConfig.isEnableAds = false;
        SceneCatalog.RegisterAll(Host);
        Host.Scenes.LoadScene(StartupScene.NAME);
        Startup = GameObject.FindObjectOfType<StartupSceneManager>()!;
        // LoadScene has already created the objects when it returns, and the first load begins
        // only about 0.2 s later, so the override is in place in time.
        Startup.sceneOverride = sceneOverride;
        // Held as a reference because the tests go on asking it for IsFinished after the start-up
        // scene has given way to another.
        Loader = Startup.screenLoader;
    }

    public EngineHost Host { get; }
    public MemoryPreferenceStore Store { get; }
    public CapturedLog Log { get; }
    public StartupSceneManager Startup { get; }
    public UIScreenLoader Loader { get; }
    public ScreenTransitioner Doors => ScreenTransitioner.Instance;
    public UserDataSO Profile => GameAssets.For(Host).userData;
    public string Active => Host.Scenes.ActiveSceneName;
    public double Time => Host.Time.GameTime;

    public void Step(int frames = 1) => Host.StepFrames(frames, Frame);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds, Frame);

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="seconds"/>; the game time when it first held.</summary>
    public double StepUntil(Func<bool> condition, float seconds = 10f)
    {
        // The default of 10 s comes to about 600 frames. The condition is tested before each step,
        // so one that already holds returns the current time without advancing the game.
        var frames = (int)(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return Time;
            Step();
        }
        Assert.Fail($"not reached within {seconds} s (scene {Active})");
        // Assert.Fail throws, so this is never reached; the method merely needs a value on every
        // path.
        return 0;
    }

    /// <summary>Steps through the start-up until the loader has gone and the doors stand open.</summary>
    public void FinishStartup() => StepUntil(() => Loader.IsFinished && Doors.IsOpen);

    /// <summary>A press and a release at the middle of the control, one frame each, through the scripted pointer.</summary>
    public void Tap(Component target)
    {
        var pointer = (ScriptedInput)Host.InputSource;
        pointer.PointerPosition = target.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        pointer.PrimaryDown = true;
        Step();
        pointer.PrimaryDown = false;
        Step();
    }

    /// <summary>
    /// The store is left alone, so the next StartedGame can carry on from what this one wrote.
    /// </summary>
    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}

public sealed class StartupTests
{
    [Fact]
    public void The_first_launch_goes_into_the_level_and_every_later_one_into_the_lobby()
    {
        var store = new MemoryPreferenceStore();
        using (var first = new StartedGame(store))
        {
            Assert.Equal(StartupScene.NAME, first.Active);
            first.FinishStartup();
            Assert.Equal(ScenesManager.GAME_PLAY_SCENE, first.Active);
            Assert.Equal(1, first.Log.Count("Start-up: opening MainGame (the first launch)"));
        }
        // The first game has already counted one session in the shared store, so the stored count
        // equals the loop variable: 2, then 3.
        for (var launch = 2; launch <= 3; launch++)
        {
            using var later = new StartedGame(store);
            later.FinishStartup();
            Assert.Equal(ScenesManager.LOBBY_SCENE, later.Active);
            Assert.Equal(launch, store.GetInt("keyUserSession"));
            Assert.Equal(0, later.Host.FailureCount);
        }
    }

    [Fact]
    public void The_first_scene_starts_loading_a_fifth_of_a_second_in_and_the_services_ask_for_60_frames_a_second()
    {
        using var g = new StartedGame();
        // Six frames are 0.1 s, half of the expected delay, so nothing may have been requested
        // yet.
        g.Step(6);
        Assert.Null(g.Startup.FirstLoad);
        Assert.Equal(StartupScene.NAME, g.Active);
        var started = g.StepUntil(() => g.Startup.FirstLoad is not null, 1f);
        // A delay of 0.2 s is 12 frames; the range leaves room for about one frame of rounding
        // either way.
        Assert.InRange(started, 0.19, 0.23);
        Assert.Equal(GameServiceController.TARGET_FRAME_RATE, g.Host.Time.TargetFrameRate);
        Assert.True(GameServiceController.instance.IsStarted);
    }

    [Fact]
    public void A_quick_load_still_shows_the_title_zoom_and_the_bar_before_the_loader_leaves()
    {
        using var g = new StartedGame();
        // FirstLoad is null until the load is requested, and the pattern simply fails on null, so
        // the wait can begin at time zero.
        var loaded = g.StepUntil(() => g.Startup.FirstLoad is { IsDone: true });
        Assert.True(loaded < 0.3, $"the scene was there after {loaded} s");
        Assert.False(g.Loader.IsLeaving);

        var leaves = g.StepUntil(() => g.Loader.IsLeaving);

        // With the scene already there, the loader waits about BAR_DELAY after the load completes,
        // not until its maximum time.
        Assert.InRange(leaves - loaded, UIScreenLoader.BAR_DELAY - 0.05, UIScreenLoader.BAR_DELAY + 0.05);
        Assert.Equal(1.2f, g.Loader.titleImg.Transform.LocalScale.X, 2);
        Assert.True(g.Loader.loadingBarImg.Transform.LocalScale.X > 0.01f, "the bar has begun");
        Assert.False(g.Doors.IsOpen);

        // The backdrop fades first: the bar is seen growing to its size before everything flies off.
        g.StepSeconds(g.Loader.fadeDogDuration - 0.02f);
        Assert.Equal(1f, g.Loader.loadingBarImg.Transform.LocalScale.X, 1);
        Assert.Equal(-620f, g.Loader.loadingBarImg.AnchoredPosition.Y, 0);
        g.FinishStartup();
    }

    [Fact]
    public void A_load_longer_than_three_seconds_lets_the_loader_leave_at_about_three_and_the_doors_open_on_what_is_active()
    {
        using var g = new StartedGame();
        g.StepUntil(() => g.Startup.FirstLoad is not null);
        var load = g.Startup.FirstLoad!;
        // Withholding activation keeps the load from completing, which imitates a slow scene
        // without depending on real loading time.
        load.AllowSceneActivation = false; // the scene takes its time to load

        var leaves = g.StepUntil(() => g.Loader.IsLeaving);
        Assert.InRange(g.Loader.timer, UIScreenLoader.MAX_LOADING_TIME - 0.02f, UIScreenLoader.MAX_LOADING_TIME + 0.05f);
        // Game time reads about 3.2 s while the loader's own timer reads about 3 s, because the
        // load was requested about 0.2 s into the game.
        Assert.InRange(leaves, 3.15, 3.3);
        Assert.Equal(1, g.Log.Count("still loading"));

        g.FinishStartup();
        // The loader gave up waiting, so the doors open on the start-up scene itself, with the
        // load still pending.
        Assert.Equal(StartupScene.NAME, g.Active);
        Assert.False(load.IsDone);

        // The pending load was not abandoned: once allowed, it activates within two frames, and
        // the doors remain open.
        load.AllowSceneActivation = true;
        g.Step(2);
        Assert.Equal(ScenesManager.GAME_PLAY_SCENE, g.Active);
        Assert.True(g.Doors.IsOpen);
        Assert.Equal(0, g.Host.FailureCount);
    }

    [Fact]
    public void A_level_load_is_held_until_the_doors_are_shut_and_the_doors_open_once_the_level_is_there()
    {
        using var g = new StartedGame(NotFirstLaunch());
        g.FinishStartup();
        Assert.Equal(ScenesManager.LOBBY_SCENE, g.Active);
        var start = g.Time;

        ScenesManager.Instance.LoadSceneGamePlay();
        g.Step();
        Assert.False(g.Doors.IsOpen);
        var shut = g.Doors.transitionDuration;
        // Together with the single step above, this stops about two frames short of the moment the
        // doors meet.
        g.StepSeconds(shut - 0.05f);
        Assert.Equal(ScenesManager.LOBBY_SCENE, g.Active); // held although it could have activated on the next frame

        var arrived = g.StepUntil(() => g.Active == ScenesManager.GAME_PLAY_SCENE, 1f) - start;
        Assert.InRange(arrived, shut, shut + 0.05);
        // The level becomes active with both doors at their closed positions, so the player does
        // not see the swap.
        Assert.Equal(g.Doors.closeLeftXPosition, g.Doors.leftDoorRect.AnchoredPosition.X, 1);
        Assert.Equal(g.Doors.closeRightXPosition, g.Doors.rightDoorRect.AnchoredPosition.X, 1);

        var open = g.StepUntil(() => g.Doors.IsOpen, 1f) - start;
        // Opening takes as long as shutting, and for a level it begins on arrival without an added
        // pause, so the total is about twice the transition time.
        Assert.InRange(open, arrived + shut - 0.02, arrived + shut + 0.05);
        Assert.Equal(ScreenTransitioner.OPEN_SCALE, g.Doors.doorsRect.Transform.LocalScale.X, 2);
        // The doors rest at 1300 and -1300 when open and at 606 and -606 when shut, so each
        // travels 694 units.
        Assert.Equal((1300f, -1300f), (g.Doors.leftDoorRect.AnchoredPosition.X, g.Doors.rightDoorRect.AnchoredPosition.X));
        Assert.Equal((606f, -606f), (g.Doors.closeLeftXPosition, g.Doors.closeRightXPosition));
        Assert.Equal(0, g.Host.FailureCount);
    }

    [Fact]
    public void Restarting_a_level_builds_the_level_scene_anew_behind_the_doors()
    {
        using var g = new StartedGame();
        g.FinishStartup();
        var before = GameObject.FindObjectOfType<GameManager>();
        var transitions = g.Doors.TransitionCount;

        ScenesManager.Instance.LoadSceneGamePlay();
        g.StepSeconds(0.2f);
        // The doors are still closing 0.2 s after the request, so the old level has to remain in
        // place behind them.
        Assert.Same(before, GameObject.FindObjectOfType<GameManager>());
        g.StepUntil(() => g.Doors.IsOpen, 2f);

        var after = GameObject.FindObjectOfType<GameManager>();
        Assert.NotNull(after);
        Assert.NotSame(before, after);
        // The old manager can still be queried through the held reference after the engine has
        // destroyed it.
        Assert.True(before!.IsDestroyed);
        // Shutting and opening again count as one transition.
        Assert.Equal(transitions + 1, g.Doors.TransitionCount);
    }

    [Fact]
    public void Asking_for_the_lobby_in_the_lobby_only_logs_but_the_doors_still_shut_and_open_with_the_music()
    {
        using var g = new StartedGame(NotFirstLaunch(), audio: new CartonCafe.Game.Tests.UI.RecordingAudioDevice());
        g.FinishStartup();
        var lobby = GameObject.FindObjectOfType<UILobby>();
        var music = AudioManager.Instance.bgMusic;
        // Waits for the music to be at full volume first, so that the silence checked later can
        // only come from the doors' transition.
        g.StepUntil(() => music.IsPlaying && music.Volume > 0.99f, 2f);
        var start = g.Time;

        ScenesManager.Instance.LoadSceneLobby();
        // No scene change marks the moment here, so the log line serves as the sign that the doors
        // have shut and the request was handled.
        var shut = g.StepUntil(() => g.Log.Count("RedFlag currently in that scene!") > 0, 1f) - start;
        Assert.InRange(shut, g.Doors.transitionDuration - 0.02, g.Doors.transitionDuration + 0.05);
        Assert.Equal(1, g.Log.Count("RedFlag load scene Lobby"));
        // Half a second falls inside CLOSED_PAUSE, so the doors are still shut.
        g.StepSeconds(0.5f);
        Assert.False(music.IsPlaying); // faded out and paused while the doors are shut
        Assert.False(g.Doors.IsOpen);

        var open = g.StepUntil(() => g.Doors.IsOpen, 3f) - start;
        // One transition to shut, the pause, and one transition to open.
        Assert.InRange(open, 2 * g.Doors.transitionDuration + ScreenTransitioner.CLOSED_PAUSE - 0.02, 2 * g.Doors.transitionDuration + ScreenTransitioner.CLOSED_PAUSE + 0.05);
        // The same object is found, so the lobby was not rebuilt.
        Assert.Same(lobby, GameObject.FindObjectOfType<UILobby>());
        g.StepSeconds(0.6f);
        Assert.True(music.IsPlaying);
        Assert.Equal(1f, music.Volume, 2);
    }

    [Fact]
    public void The_lobby_is_loaded_once_the_doors_are_shut_and_they_open_a_second_later_whatever_the_load()
    {
        // A new store makes this a first launch, which ends in the level, so the lobby request
        // here is a real change of scene.
        using var g = new StartedGame();
        g.FinishStartup();
        var start = g.Time;

        ScenesManager.Instance.LoadSceneLobby();
        var arrived = g.StepUntil(() => g.Active == ScenesManager.LOBBY_SCENE, 2f) - start;
        Assert.InRange(arrived, g.Doors.transitionDuration, g.Doors.transitionDuration + 0.05);
        var open = g.StepUntil(() => g.Doors.IsOpen, 3f) - start;
        Assert.InRange(open, 2 * g.Doors.transitionDuration + ScreenTransitioner.CLOSED_PAUSE - 0.02, 2 * g.Doors.transitionDuration + ScreenTransitioner.CLOSED_PAUSE + 0.05);
    }

    [Theory]
    [InlineData("Demo")]
    [InlineData(ScenesManager.LOBBY_SCENE)]
    public void A_scene_asked_for_on_the_command_line_opens_after_the_start_up(string scene)
    {
        using var g = new StartedGame(sceneOverride: scene);
        g.FinishStartup();
        Assert.Equal(scene, g.Active);
        Assert.True(g.Profile.IsFirstTimeOpen); // the first launch is still spent: the next one opens the lobby
        // The fallback of 1 would come back if the key were missing, so reading 0 proves that the
        // start-up wrote it.
        Assert.Equal(0, g.Store.GetInt("First_Time_Key", 1));
    }

    [Fact]
    public void While_the_doors_are_not_open_they_take_every_touch()
    {
        using var g = new StartedGame(NotFirstLaunch());
        g.FinishStartup();
        var lobby = GameObject.FindObjectOfType<UILobby>()!;
        // The button's position is taken while the lobby is in plain view, so the later press
        // lands exactly where the button lies behind the doors.
        var play = lobby.playBtn.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        var clicks = 0;
        lobby.playBtn.OnClick += () => clicks++;

        ScenesManager.Instance.LoadSceneLobby();
        // At 0.4 s the transition is still under way; asking for the lobby from the lobby keeps
        // the same button alive, so a missing click is not due to a rebuilt scene.
        g.StepSeconds(0.4f);
        var pointer = (ScriptedInput)g.Host.InputSource;
        pointer.PointerPosition = play;
        pointer.PrimaryDown = true;
        g.Step();
        pointer.PrimaryDown = false;
        g.Step();

        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// A store as an earlier launch leaves it: with First_Time_Key at 0, the start-up opens the
    /// lobby instead of the level.
    /// </summary>
    private static MemoryPreferenceStore NotFirstLaunch()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("First_Time_Key", 0);
        return store;
    }
}

public sealed class GameServiceTests : ProfileTestBase
{
    [Fact]
    public void The_services_root_is_made_from_the_shipped_resource_once_and_counts_the_launch_on_its_first_frame()
    {
        var made = GameServiceController.instance;
        Assert.Same(made, GameServiceController.instance);
        Assert.Equal(GameServiceController.RESOURCE_NAME, made.GameObject.Name);
        Assert.Equal(25, made.gameConfig.remoteConfig.interTimestep);
        Assert.Equal(9, made.configController.ForceInternetStartLevel);
        // Making the root does not touch the store; the session is written on its first frame, and
        // the five further frames below must not count it again.
        Assert.False(Store.HasKey("keyUserSession"));

        Host.StepFrames(1);
        Assert.Equal(1, Store.GetInt("keyUserSession"));
        Host.StepFrames(5);
        Assert.Equal(1, Store.GetInt("keyUserSession"));
    }

    [Fact]
    public void A_second_services_root_does_not_replace_the_first()
    {
        var first = GameServiceController.instance;
        var second = new GameObject("Another").AddComponent<GameServiceController>();
        Assert.Same(first, GameServiceController.instance);
        // The second root loses the lookup but is left alive, so a duplicate has to be cleaned up
        // by whoever made it.
        Assert.False(second.IsDestroyed);
    }

    /// <summary>
    /// Three ways to fail: no text at all, valid JSON with an array where an object is expected,
    /// and text that is not JSON. None of them throws; each yields a usable configuration and a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(null, "No resource")]
    [InlineData("{ \"remoteConfig\": [1, 2] }", "is not a readable service configuration")]
    [InlineData("not json", "is not a readable service configuration")]
    public void A_missing_or_broken_configuration_gives_the_defaults_with_a_warning(string? text, string warning)
    {
        using var log = new ThreadLog();
        var config = GameServiceController.ReadConfig(text);
        // Compared with a newly made object rather than a number, so the test still holds if the
        // default changes.
        Assert.Equal(new RemoteConfigData().interTimestep, config.remoteConfig.interTimestep);
        Assert.Equal("", config.adsConfig.rewardedId.GetID());
        Assert.Contains(log.At(LogLevel.Warning), w => w.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void The_configuration_is_read_from_its_members()
    {
        // Only two members are given. The rest keep their defaults, which is why
        // levelStartShowingInter is still 5 although remoteConfig is present.
        var config = GameServiceController.ReadConfig("{ \"adsConfig\": { \"rewardedId\": { \"androidID\": \"rw-1\" } }, \"remoteConfig\": { \"interTimestep\": 40 } }");
        Assert.Equal("rw-1", config.adsConfig.rewardedId.GetID());
        Assert.Equal(40, config.remoteConfig.interTimestep);
        Assert.Equal(5, config.remoteConfig.levelStartShowingInter);
    }
}
