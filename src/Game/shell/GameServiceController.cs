using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Manager;

/// <summary>
/// The services root: it owns the service configuration asset and the remote configuration made from it.
/// There is one per running game, reached through <see cref="instance"/>; a test puts its own in place.
/// </summary>
public class GameServiceController
{
    private static readonly PerGame<GameServiceController> ByGame = new(() => new GameServiceController());

    private RemoteConfigController? _configController;

    /// <summary>The services root of the game running on this thread.</summary>
    public static GameServiceController instance
    {
        get => ByGame.Current;
        set => ByGame.Current = value;
    }

    /// <summary>The service configuration asset: the deployment's ad units and the defaults of the remote values.</summary>
    public GameConfigScriptable gameConfig = GameConfigScriptable.FromDeployment(Main.Scripts.Utils.DeploymentSettings.Current);

    /// <summary>The player profile, told whether the launch's fetch of the remote configuration succeeded.</summary>
    public UserDataSO? userDataSO;

    /// <summary>
    /// Starts the outside services of the run: the remote configuration (its fetch, in the background), the
    /// attribution and social start-up and the connectivity checker, which persist across scenes.
    /// </summary>
    public void StartServices(UserDataSO userData)
    {
        userDataSO = userData;
        _ = configController;
        var services = new GameObject("Services");
        GameObject.DontDestroyOnLoad(services);
        var attribution = services.AddComponent<AttributionCustomObject>();
        attribution.UseSettings(Main.Scripts.Utils.ServiceSettings.Current);
        services.AddComponent<SocialController>();
        NetworkChecking.Instance.userData = userData;
    }

    /// <summary>The remote configuration, started with the asset's values on first use.</summary>
    public RemoteConfigController configController =>
        _configController ??= new RemoteConfigController(gameConfig.remoteConfig, fetched => userDataSO?.MarkFetchRemoteConfig(fetched), null);
}
