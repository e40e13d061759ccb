using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Manager;

/// <summary>
/// Loads what the whole run shares, before any other scene: the player's profile, the sound settings and the
/// developer settings. It persists across scene loads.
/// </summary>
public sealed class DataInitializer : Component
{
    public UserDataSO? userData;
    public MusicConfigSO? musicSettings;
    public CheatConfigSO? cheatConfig;

    /// <summary>Whether this is the very first launch of the game on this device.</summary>
    public bool IsFirstTimePlay => userData?.IsFirstTimeOpen ?? false;

    /// <summary>
    /// Loads the profile (which stores at once that the first launch has happened), the sound settings and the
    /// developer settings, and keeps its object for the whole run. The run's shared objects are made once: when
    /// something before the start-up already made them (the command line's level), they are taken as they are.
    /// </summary>
    public void Initialize()
    {
        var assets = GameAssets.For(Host);
        userData = assets.userData;
        musicSettings = AudioManager.TryGetInstance()?.Settings ?? new MusicConfigSO();
        musicSettings.InitializeData();
        cheatConfig = assets.cheatConfig;
        GameObject.DontDestroyOnLoad(GameObject);
    }
}

/// <summary>
/// The start-up scene's conductor: it loads the shared data at once and, on its first frame, waits 0.2 s and starts
/// loading the first real scene ("MainGame" on the very first launch, "Lobby" on every later one) with the loader
/// playing over it. Nothing waits for a service.
/// </summary>
public sealed class StartupSceneManager : Component
{
    /// <summary>Seconds from the start-up's first frame to the start of the first scene's load.</summary>
    public const float LOAD_DELAY = 0.2f;

    public DataInitializer dataInit = null!;
    public UIScreenLoader screenLoader = null!;

    /// <summary>Whether the log's console output stays on (when off, it keeps only errors).</summary>
    public bool isEnableLog = true;

    /// <summary>A scene to open in place of the usual first one (a developer's --scene or --level); null for the usual.</summary>
    public string? sceneOverride;

    /// <summary>The first scene's load, once it has started.</summary>
    public SceneLoadOperation? FirstLoad { get; private set; }

    /// <summary>Which scene the start-up opens for a first launch or a later one.</summary>
    public static string FirstSceneFor(bool isFirstTimePlay) =>
        isFirstTimePlay ? ScenesManager.GAME_PLAY_SCENE : ScenesManager.LOBBY_SCENE;

    protected override void Start()
    {
        if (!isEnableLog) Log.ConsoleLevel = LogLevel.Error;
        OpenFirstScene(dataInit.IsFirstTimePlay).Forget("start-up");
    }

    private async Task OpenFirstScene(bool isFirstTimePlay)
    {
        var due = Time.GameTime + LOAD_DELAY;
        // The first frame goes on screen first; the services root and the sound follow, before the first scene.
        await Tasks.NextFrame(this);
        StartupScene.StartServices(dataInit);
        await Tasks.WaitUntil(() => Time.GameTime >= due - 1e-4f, this);
        var name = sceneOverride ?? FirstSceneFor(isFirstTimePlay);
        Log.Info(sceneOverride is null
            ? $"Start-up: opening {name} ({(isFirstTimePlay ? "the first launch" : "a later launch")})"
            : $"Start-up: opening {name}, as asked");
        FirstLoad = Host.Scenes.LoadSceneAsync(name);
        FirstLoad.AllowSceneActivation = true;
        screenLoader.PlayLoadingAnimation(FirstLoad);
        if (string.Equals(Environment.GetEnvironmentVariable(PlaceholderScene.DEMO_OPEN_ENV), SLOW_LOAD, StringComparison.OrdinalIgnoreCase))
            HoldLikeASlowDevice(FirstLoad).Forget("slow start-up");
    }

    /// <summary>The value of CARTON_CAFE_DEMO_OPEN that plays the start-up as on a slow device, for a look at the loader.</summary>
    public const string SLOW_LOAD = "slow-load";

    // A developer's look at the loader: the first scene is held as a slow device would take to load it, so the
    // loader stays its longest; the scene comes once the loader has left.
    private async Task HoldLikeASlowDevice(SceneLoadOperation load)
    {
        load.AllowSceneActivation = false;
        var loader = screenLoader;
        await Tasks.WaitUntil(() => loader.IsDestroying || loader.IsLeaving, null);
        load.AllowSceneActivation = true;
    }
}

/// <summary>
/// The scene the game opens on: the loader over shut café doors. It brings the run's persistent parts (the shared
/// data, the services root, the scene manager, the doors and the audio) and hands over to the first real scene.
/// </summary>
public static class StartupScene
{
    public const string NAME = "Startup";

    public static void Build(Scene scene)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Background = Color.FromHex("#D98F55");

        var data = new GameObject("DataInitializer").AddComponent<DataInitializer>();
        data.Initialize();
        _ = ScenesManager.Instance;
        if (!ScreenTransitioner.HasInstance) CafeDoors.Build().SetClosed(true);
        else ScreenTransitioner.Instance.SetClosed(true);
        var loader = UIScreenLoader.Build();
        loader.userData = data.userData;
        var manager = new GameObject("StartupSceneManager").AddComponent<StartupSceneManager>();
        manager.dataInit = data;
        manager.screenLoader = loader;
        Log.Debug($"Start-up scene built (frame {host.Time.FrameCount})");
    }

    /// <summary>
    /// The parts that take a while to make, made once the first frame is on screen: the services root (from the
    /// resource "GameService") and the audio manager with the loaded sound settings.
    /// </summary>
    internal static void StartServices(DataInitializer data)
    {
        var services = GameServiceController.instance;
        if (data.userData is { } userData) services.StartServices(userData);
        var audio = AudioManager.Instance;
        if (data.musicSettings is not null) audio.musicSettings = data.musicSettings;
    }
}
