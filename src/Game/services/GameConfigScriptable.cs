using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>
/// The service configuration asset: the ad unit identifiers and the defaults of the remotely tunable values. The
/// game ships it as the resource "GameService" (a JSON object with the members below); the ad units a deployment's
/// settings give take the place of the resource's.
/// </summary>
public class GameConfigScriptable
{
    public AdsConfigData adsConfig = new();

    public RemoteConfigData remoteConfig = new();

    /// <summary>The asset with the ad units of a deployment's settings.</summary>
    public static GameConfigScriptable FromDeployment(DeploymentSettings settings) => new GameConfigScriptable().WithDeployment(settings);

    /// <summary>Puts the ad units that <paramref name="settings"/> give in place of this asset's; an empty setting keeps the asset's.</summary>
    public GameConfigScriptable WithDeployment(DeploymentSettings settings)
    {
        adsConfig ??= new AdsConfigData();
        if (!string.IsNullOrEmpty(settings.AdBannerUnitId)) adsConfig.bannerId.SetID(settings.AdBannerUnitId);
        if (!string.IsNullOrEmpty(settings.AdInterstitialUnitId)) adsConfig.interId.SetID(settings.AdInterstitialUnitId);
        if (!string.IsNullOrEmpty(settings.AdRewardedUnitId)) adsConfig.rewardedId.SetID(settings.AdRewardedUnitId);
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
