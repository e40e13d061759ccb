using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>The service configuration asset: the ad unit identifiers and the defaults of the remote values.</summary>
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
}

/// <summary>The ad units of the game; the app-open unit is carried but not shown.</summary>
[Serializable]
public class AdsConfigData
{
    public AdsConfigID bannerId = new();
    public AdsConfigID openAdId = new();
    public AdsConfigID rewardedId = new();
    public AdsConfigID interId = new();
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
