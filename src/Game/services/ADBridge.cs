using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>
/// The ad facade: every banner, interstitial and rewarded ad of the game is asked for here. It applies the pacing of
/// interstitials (the remote configuration's capping between two, the interval after a granted rewarded ad and the
/// first level with interstitials), the player's no-ads state and the developer switch that turns ads off, and hands
/// the requests to the ad wrapper (<see cref="MaxManager"/>) over the game's ad network.
/// <para>
/// There is one facade per running game, reached through <see cref="instance"/> and made on first use with the
/// wrapper and the café's own ad network (<see cref="LocalAdNetwork"/>) on a persistent object; a test puts its own in
/// place. Times are seconds of the game clock.
/// </para>
/// </summary>
public class ADBridge
{
    /// <summary>How far in the past the last interstitial and the last rewarded ad are taken to be when the facade starts.</summary>
    public const float HEAD_START = 60f;

    private static readonly PerGame<ADBridge> ByGame = new(CreateForGame);

    /// <summary>The facade of the game running on this thread.</summary>
    public static ADBridge instance
    {
        get => ByGame.Current;
        set => ByGame.Current = value;
    }

    public UserDataSO? userData;
    public CheatConfigSO? cheatConfig;
    public MaxManager? maxAds;

    /// <summary>Where the pacing values are read, at every request; the services root's remote configuration when null.</summary>
    public Func<RemoteConfigController>? configController;

    /// <summary>Game time of the last approved or closed interstitial.</summary>
    public double lastTimeShowAd;

    /// <summary>Game time of the last granted rewarded ad.</summary>
    public double lastTimeShowReward;

    /// <summary>The player's no-ads state: no banner and no interstitial (rewarded ads still play).</summary>
    public bool isRemoveAds;

    /// <summary>Set by the wrapper while the banner is asked to show, cleared when it is hidden.</summary>
    public bool IsBannerShowing { get; internal set; }

    /// <summary>A facade with no wrapper: no ad is ever ready (test doubles build on it).</summary>
    public ADBridge() : this(null, null, null) { }

    public ADBridge(UserDataSO? userData, CheatConfigSO? cheatConfig, MaxManager? maxAds)
    {
        this.userData = userData;
        this.cheatConfig = cheatConfig;
        this.maxAds = maxAds;
        isRemoveAds = EngineHost.Current is not null && ServiceData.noAds;
        var now = Now;
        lastTimeShowAd = now - HEAD_START;
        lastTimeShowReward = now - HEAD_START;
    }

    /// <summary>
    /// The running game's facade: the wrapper and the café's own ad network on a persistent object "Ads", set up from
    /// the deployment settings (SDK key, ad units, load time, forced failures), the profile and the developer switches.
    /// </summary>
    public static ADBridge CreateForGame()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
        var assets = GameAssets.For(host);
        var settings = DeploymentSettings.Current;
        var go = new GameObject("Ads");
        GameObject.DontDestroyOnLoad(go);
        var network = go.AddComponent<LocalAdNetwork>();
        network.LoadSeconds = settings.AdLoadSeconds;
        network.FailLoads = settings.AdFailLoads;
        network.FailDisplays = settings.AdFailDisplays;
        var wrapper = go.AddComponent<MaxManager>();
        wrapper.network = network;
        wrapper.sdkKey = settings.AdSdkKey;
        wrapper.userData = assets.userData;
        if (!settings.AdsEnabled)
        {
            Log.Info("Ads are switched off by the deployment settings");
            assets.cheatConfig.isEnableAds = false;
        }
        var bridge = new ADBridge(assets.userData, assets.cheatConfig, wrapper);
        wrapper.bridge = bridge;
        return bridge;
    }

    private static double Now => EngineHost.Current?.Time.GameTime ?? 0d;

    private bool AdsEnabled => cheatConfig?.isEnableAds ?? true;

    private RemoteConfigController Config => configController?.Invoke() ?? GameServiceController.instance.configController;

    /// <summary>The room the banner takes at the bottom of the screen, in pixels; 0 while none shows.</summary>
    public virtual float BannerHeightPixels => maxAds?.BannerHeightPixels ?? 0f;

    /// <summary>Shows the banner, unless the player has no ads or the developer switch has ads off; it stays until hidden.</summary>
    public virtual void ShowBanner()
    {
        if (isRemoveAds || !AdsEnabled) return;
        if (maxAds is null) IsBannerShowing = true;
        else maxAds.ShowBanner();
    }

    public virtual void HideBanner()
    {
        if (maxAds is null) IsBannerShowing = false;
        else maxAds.HideBanner();
    }

    /// <summary>
    /// Shows an interstitial if the pacing allows it, and in every case runs <paramref name="onClose"/> exactly once
    /// afterwards: when the ad closes or fails to show, or at once when none is shown. Approved only when
    /// <paramref name="isCheckTime"/> holds, the capping has passed since the last interstitial, more than the
    /// rewarded interval has passed since the last granted rewarded ad, and the player's level has reached the first
    /// level with interstitials.
    /// </summary>
    public virtual void ShowInterstitial(string placement, Action? onClose, bool isCheckTime)
    {
        var closed = false;
        void Close()
        {
            if (closed) return;
            closed = true;
            onClose?.Invoke();
        }
        if (!AdsEnabled || isRemoveAds)
        {
            Close();
            return;
        }
        var config = Config;
        var now = Now;
        var level = userData?.Level ?? 0;
        var approved = isCheckTime
                       && now - lastTimeShowAd >= config.GetSecondInterCapping()
                       && now - lastTimeShowReward > config.GetSecondInterRewardCapping()
                       && level >= config.InterStartLevel;
        if (!approved)
        {
            Log.Debug($"Interstitial {placement} skipped by the pacing");
            Close();
            return;
        }
        lastTimeShowAd = now;
        if (maxAds is null) Close();
        else maxAds.ShowInterstitial(placement, Close);
    }

    /// <summary>
    /// Shows a rewarded ad: <paramref name="onCompleted"/> runs when the reward is earned (the moment is kept for the
    /// pacing first); <paramref name="onFailed"/> runs when the ad closes without the reward, cannot be shown or none
    /// is ready. With ads off by the developer switch the reward is granted at once. The no-ads state does not
    /// touch rewarded ads.
    /// </summary>
    public virtual void ShowRewarded(string placement, Action? onCompleted, Action? onFailed) =>
        Rewarded(placement, onCompleted, onFailed, careful: false);

    /// <summary>
    /// As <see cref="ShowRewarded"/>, but <paramref name="onHidden"/> runs whenever the ad closes or cannot be shown,
    /// reward or not, so the caller can undo a pending move (the ad tile's piece waits on it).
    /// </summary>
    public virtual void ShowCarefulReward(string placement, Action? onCompleted, Action? onHidden) =>
        Rewarded(placement, onCompleted, onHidden, careful: true);

    private void Rewarded(string placement, Action? onCompleted, Action? onOther, bool careful)
    {
        if (!AdsEnabled)
        {
            onCompleted?.Invoke();
            return;
        }
        var earned = false;
        var otherRan = false;
        void Earn()
        {
            if (earned) return;
            earned = true;
            lastTimeShowReward = Now;
            onCompleted?.Invoke();
        }
        void Other()
        {
            if (otherRan || (earned && !careful)) return;
            otherRan = true;
            onOther?.Invoke();
        }
        if (maxAds is null) Other();
        else maxAds.ShowRewarded(placement, Earn, Other, careful);
    }

    public virtual void CheckLoadInter() => maxAds?.CheckLoadInter();

    public virtual void CheckLoadReward() => maxAds?.CheckLoadReward();

    /// <summary>The remove-ads offer has been taken: stored at once, the banner goes and no interstitial shows again.</summary>
    public virtual void OnRemoveAds()
    {
        ServiceData.noAds = true;
        isRemoveAds = true;
        HideBanner();
    }
}

/// <summary>The rewarded ads of the board's blockers (<see cref="IRewardedAds"/>), shown through the game's ad facade.</summary>
public sealed class ADBridgeRewardedAds : IRewardedAds
{
    public static readonly ADBridgeRewardedAds Instance = new();

    public void ShowRewarded(string placement, Action? onCompleted, Action? onFailed = null) =>
        ADBridge.instance.ShowRewarded(placement, onCompleted, onFailed);
}
