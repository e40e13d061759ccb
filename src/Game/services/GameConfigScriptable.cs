using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>
/// The service configuration asset: the ad unit identifiers and the defaults of the remotely tunable values. The
/// game ships it as the resource "GameService" (a JSON object with the members below).
/// </summary>
public class GameConfigScriptable
{
    public AdsConfigData adsConfig = new();

    public RemoteConfigData remoteConfig = new();

    /// <summary>The asset with the ad units of a deployment's settings.</summary>
    public static GameConfigScriptable FromDeployment(DeploymentSettings settings)
    {
        var config = new GameConfigScriptable();
        config.adsConfig.bannerId.SetID(settings.AdBannerUnitId);
        config.adsConfig.interId.SetID(settings.AdInterstitialUnitId);
        config.adsConfig.rewardedId.SetID(settings.AdRewardedUnitId);
        return config;
    }

    /// <summary>The ad units a deployment sets take the place of the packaged ones; units it leaves empty stay as they are.</summary>
    public GameConfigScriptable ApplyDeployment(DeploymentSettings settings)
    {
        adsConfig ??= new AdsConfigData();
        if (settings.AdBannerUnitId.Length > 0) adsConfig.bannerId.SetID(settings.AdBannerUnitId);
        if (settings.AdInterstitialUnitId.Length > 0) adsConfig.interId.SetID(settings.AdInterstitialUnitId);
        if (settings.AdRewardedUnitId.Length > 0) adsConfig.rewardedId.SetID(settings.AdRewardedUnitId);
        return this;
    }
}

/// <summary>The ad units of the game; the app-open unit is carried but not shown.</summary>
[Serializable]
public class AdsConfigData
{
    public AdsConfigID bannerId = new();
    public AdsConfigID openAdId = new();
    public AdsConfigID rewardedId = new();
    public AdsConfigID interId = new();

    // The resource "GameService" names the three units plainly; these read and write the same identifiers.
    public string bannerAdUnitId { get => bannerId.GetID(); set => bannerId.SetID(value); }
    public string interstitialAdUnitId { get => interId.GetID(); set => interId.SetID(value); }
    public string rewardedAdUnitId { get => rewardedId.GetID(); set => rewardedId.SetID(value); }
}

/// <summary>One ad unit's identifier on each platform; the game uses <see cref="androidID"/>.</summary>
[Serializable]
public class AdsConfigID
{
    public string androidID = "";
    public string iosID = "";

    public string GetID() => androidID;

    public void SetID(string id) => androidID = id ?? "";
}

