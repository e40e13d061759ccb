using System.Runtime.CompilerServices;
using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Manager;

/// <summary>
/// The services root: it owns the service configuration asset and the remote configuration made from it, and on its
/// first frame sets the frame rate and counts the launch. There is one per running game, reached through
/// <see cref="instance"/>, which makes it from the resource "GameService" when the start-up did not; it persists for
/// the whole run. A test may put its own in place.
/// </summary>
public class GameServiceController : Component
{
    /// <summary>The resource the services root is made from: the service configuration, as JSON.</summary>
    public const string RESOURCE_NAME = "GameService";

    /// <summary>Frames a second the game asks for.</summary>
    public const int TARGET_FRAME_RATE = 60;

    private static readonly ConditionalWeakTable<EngineHost, StrongBox<GameServiceController?>> ByHost = new();

    private RemoteConfigController? _configController;

    /// <summary>The services root of the game running on this thread; made from the resource "GameService" when there is none.</summary>
    public static GameServiceController instance
    {
        get
        {
            var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
            if (Registered(host) is { } live) return live;
            var made = CreateFromResource(host);
            return Registered(host) ?? made;
        }
        set
        {
            var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
            ByHost.AddOrUpdate(host, new StrongBox<GameServiceController?>(value));
        }
    }

    /// <summary>The service configuration asset: the deployment's ad units and the defaults of the remote values.</summary>
    public GameConfigScriptable gameConfig = GameConfigScriptable.FromDeployment(Main.Scripts.Utils.DeploymentSettings.Current);

    /// <summary>The player profile, told whether the launch's fetch of the remote configuration succeeded.</summary>
    public UserDataSO? userDataSO;

    private bool _servicesStarted;

    /// <summary>
    /// Starts the outside services of the run: the remote configuration (its fetch, in the background), the
    /// attribution and social start-up and the connectivity checker, which persist across scenes. A second call
    /// only updates the profile.
    /// </summary>
    public void StartServices(UserDataSO userData)
    {
        userDataSO = userData;
        NetworkChecking.Instance.userData = userData;
        if (_servicesStarted) return;
        _servicesStarted = true;
        _ = configController;
        var services = new GameObject("Services");
        GameObject.DontDestroyOnLoad(services);
        var attribution = services.AddComponent<AttributionCustomObject>();
        attribution.UseSettings(Main.Scripts.Utils.ServiceSettings.Current);
        services.AddComponent<SocialController>();
    }

    /// <summary>The remote configuration, started with the asset's values on the first frame (or on an earlier use).</summary>
    public RemoteConfigController configController =>
        _configController ??= new RemoteConfigController(gameConfig.remoteConfig, fetched => userDataSO?.MarkFetchRemoteConfig(fetched), null);

    /// <summary>Whether the first frame's work (frame rate, launch count, remote configuration) has run.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The first services root of a game registers itself and stays for the whole run; a later one is left alone.</summary>
    protected override void Awake()
    {
        if (Registered(Host) is not null) return;
        ByHost.AddOrUpdate(Host, new StrongBox<GameServiceController?>(this));
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // The engine's window has no sync switch of its own: the frame rate is what paces it.
        Time.TargetFrameRate = TARGET_FRAME_RATE;
        UserData.userSession += 1;
        Log.Info($"Launch {UserData.userSession} of the game on this device");
        _ = configController;
        IsStarted = true;
    }

    /// <summary>
    /// Makes a services root from the resource "GameService". A missing or unreadable resource gives the built-in
    /// defaults, with a warning: services never stop the game.
    /// </summary>
    public static GameServiceController CreateFromResource(EngineHost host)
    {
        var config = ReadConfig(host.Resources.LoadText(RESOURCE_NAME));
        var go = new GameObject(RESOURCE_NAME);
        var controller = go.AddComponent<GameServiceController>();
        controller.gameConfig = config.ApplyDeployment(Main.Scripts.Utils.DeploymentSettings.Current);
        return controller;
    }

    /// <summary>The configuration in <paramref name="text"/>; the defaults (with a warning) when it is missing or not readable.</summary>
    public static GameConfigScriptable ReadConfig(string? text)
    {
        if (text is null)
        {
            Log.Warning($"No resource \"{RESOURCE_NAME}\"; the services use their built-in configuration");
            return new GameConfigScriptable();
        }
        if (!Json.TryFromJson<GameConfigScriptable>(text, out var config, out var error))
        {
            Log.Warning($"Resource \"{RESOURCE_NAME}\" is not a readable service configuration ({error}); the services use their built-in configuration");
            return new GameConfigScriptable();
        }
        config.adsConfig ??= new AdsConfigData();
        config.remoteConfig ??= new RemoteConfigData();
        return config;
    }

    private static GameServiceController? Registered(EngineHost host) =>
        ByHost.TryGetValue(host, out var box) && box.Value is { IsDestroyed: false } live && !live.GameObject.IsDestroyed ? live : null;
}
