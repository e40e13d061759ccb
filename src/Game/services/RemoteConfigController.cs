using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>
/// The remote configuration: the values of <see cref="RemoteConfigData"/>, read through the members below each
/// time a caller needs them, so that a value changed later takes effect at the next read.
/// <para>
/// In this build no remote configuration service is attached: the record keeps the values of the
/// configuration asset for the whole run, no fetch is made, <see cref="isInitialized"/> stays false and the
/// fetch action never runs. A service goes in behind the constructor and writes its values into the record.
/// </para>
/// </summary>
public class RemoteConfigController
{
    public const string KEYNAME_CONFIG_INTER_TIMESTEP = "inter_capping";
    public const string KEYNAME_CONFIG_INTER_START_LEVEL = "inter_start_level";
    public const string KEYNAME_CONFIG_RW_TIMESTEP = "inter_rw_interval";
    public const string KEYNAME_CONFIG_CONNECTION_ENABLE = "connection_enable";
    public const string KEYNAME_CONFIG_CONNECTION_ENABLE_START_LEVEL = "connection_enable_start_level";
    public const string KEYNAME_CONFIG_INTER_MIDDLE_START_LEVEL = "inter_middle_start_level";

    /// <summary>The values in force; changed in place when a fetch brings new ones.</summary>
    public readonly RemoteConfigData remoteConfigData;

    /// <summary>Runs when a fetch has ended, with whether it succeeded.</summary>
    public readonly Action<bool>? fetchConfigCallback;

    /// <summary>Runs when the start-up of the service has ended; may be null.</summary>
    public readonly Action? initCallback;

    /// <summary>Whether a remote configuration service is available.</summary>
    public bool isInitialized { get; private set; }

    /// <summary>Takes the record to read and change, and starts the service; <paramref name="initCallback"/> runs once the start-up has ended.</summary>
    public RemoteConfigController(RemoteConfigData configData, Action<bool>? configCallBack, Action? initCallback)
    {
        remoteConfigData = configData ?? new RemoteConfigData();
        fetchConfigCallback = configCallBack;
        this.initCallback = initCallback;
        Log.Debug("Remote configuration: no service attached, the asset's values stay in force");
        initCallback?.Invoke();
    }

    /// <summary>Minimum seconds between two interstitials.</summary>
    public int GetSecondInterCapping() => remoteConfigData.interTimestep;

    /// <summary>Seconds after a granted rewarded ad during which no interstitial is shown.</summary>
    public int GetSecondInterRewardCapping() => remoteConfigData.rewardTimestep;

    /// <summary>First level at which interstitials are shown.</summary>
    public int InterStartLevel => remoteConfigData.levelStartShowingInter;

    /// <summary>Whether an internet connection is required to play.</summary>
    public bool IsForceInternet => remoteConfigData.connectionEnable;

    /// <summary>The connection requirement applies to the levels above this one.</summary>
    public int ForceInternetStartLevel => remoteConfigData.connectionEnableStartLevel;

    /// <summary>First level with the short ad break between stages.</summary>
    public int ShowInterMiddleStartLevel => remoteConfigData.showInterMidleStartLevel;
}
