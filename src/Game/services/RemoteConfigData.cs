namespace Main.Scripts.Manager;

/// <summary>
/// The tuning values that the remote configuration may change after release. The configuration asset
/// holds the defaults; the controller changes this record in place, and readers take the field each time
/// they need it.
/// </summary>
[Serializable]
public class RemoteConfigData
{
    /// <summary>Minimum seconds between two interstitials ("inter_capping").</summary>
    public int interTimestep = 25;

    /// <summary>First level at which interstitials are shown ("inter_start_level").</summary>
    public int levelStartShowingInter = 5;

    /// <summary>Seconds after a granted rewarded ad during which no interstitial is shown ("inter_rw_interval").</summary>
    public int rewardTimestep = 25;

    /// <summary>Whether an internet connection is required to play ("connection_enable").</summary>
    public bool connectionEnable;

    /// <summary>The connection requirement applies to the levels above this one ("connection_enable_start_level").</summary>
    public int connectionEnableStartLevel = 9;

    /// <summary>First level with the short ad break between stages ("inter_middle_start_level").</summary>
    public int showInterMidleStartLevel = 5;
}
