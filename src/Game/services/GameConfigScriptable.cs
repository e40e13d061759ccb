namespace Main.Scripts.Manager;

/// <summary>
/// The service configuration asset: the ad unit identifiers and the defaults of the remotely tunable values. The
/// game ships it as the resource "GameService" (a JSON object with the members below).
/// </summary>
public class GameConfigScriptable
{
    public AdsConfig adsConfig = new();
    public RemoteConfigData remoteConfig = new();
}

/// <summary>The ad unit identifiers of the ad placements' kinds; empty where the build has none.</summary>
[Serializable]
public class AdsConfig
{
    public string bannerAdUnitId = "";
    public string interstitialAdUnitId = "";
    public string rewardedAdUnitId = "";
}
