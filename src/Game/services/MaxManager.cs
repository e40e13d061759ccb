using System.Globalization;
using CartonCafe.Engine;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Manager;

/// <summary>
/// The ad wrapper: it starts the ad network with the SDK key, creates the banner, keeps one interstitial and one
/// rewarded ad loaded (a failed load is tried again after 2, 4, 8, 16, 32 and then every 64 s), shows them for the
/// facade (<see cref="ADBridge"/>), reports every ad event to the analytics and every paid impression to the revenue
/// tracking, and turns the network's events into the callers' actions. It lives for the whole run.
/// <para>
/// A key of the wrong form is refused with one log line: the network is never started, nothing is ever ready, and
/// the game goes on without ads.
/// </para>
/// </summary>
public sealed class MaxManager : Component
{
    /// <summary>The cap of the retry delay's exponent: 2^6 = 64 s.</summary>
    public const int MAX_RETRY_EXPONENT = 6;

    public UserDataSO? userData;
    public ADBridge? bridge;
    public IAdNetwork? network;

    /// <summary>The SDK key handed to the network (never logged).</summary>
    public string sdkKey = "";

    /// <summary>Where the ad units come from on the first frame; the services root's asset when null.</summary>
    public Func<GameConfigScriptable>? gameConfig;

    public Action? callbackVideoEarn;
    public Action? callbackVideoFail;
    public Action? callbackVideoCanNotShowOrHidden;
    public Action? callbackVideoInter;

    public string bannerAdUnitId = "";
    public string adInterUnitId = "";
    public string adRewardUnitId = "";
    public string placementInter = "";
    public string placementReward = "";
    public int retryAttemptInter;
    public int retryAttemptReward;

    private bool _sdkReady;
    private bool _bannerCreated;
    private bool _interShowing;
    private bool _rewardShowing;

    /// <summary>Whether the network has started (a refused key leaves it false for the whole run).</summary>
    public bool IsSdkReady => _sdkReady;

    /// <summary>The SDK key was refused: no ads this run.</summary>
    public bool IsKeyRefused { get; private set; }

    /// <summary>The banner's height at the bottom of the screen, in pixels; 0 while no banner shows.</summary>
    public float BannerHeightPixels => bridge is { IsBannerShowing: true } && network is { } n ? n.BannerHeightPixels : 0f;

    /// <summary>The delay before the next load after <paramref name="failures"/> failed loads in a row: 2^min(6, n) s.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(MAX_RETRY_EXPONENT, Math.Max(0, failures)));

    private static float Now => Time.GameTime;

    protected override void Start()
    {
        var config = gameConfig?.Invoke() ?? GameServiceController.instance.gameConfig;
        bannerAdUnitId = config.adsConfig.bannerId.GetID();
        adInterUnitId = config.adsConfig.interId.GetID();
        adRewardUnitId = config.adsConfig.rewardedId.GetID();
        if (network is null) return;
        if (!AdSdkKey.IsWellFormed(sdkKey))
        {
            IsKeyRefused = true;
            Log.Error($"Ads are off for this run: the ad SDK key (setting \"adSdkKey\" or CARTON_CAFE_AD_SDK_KEY) must be "
                      + $"{AdSdkKey.LENGTH} letters, digits, '-' or '_', and the one configured is not ({sdkKey.Length} characters)");
            return;
        }
        network.Initialized += OnSdkInitialized;
        network.SetSdkKey(sdkKey);
        network.Initialize();
    }

    private void OnSdkInitialized()
    {
        if (_sdkReady || network is null) return;
        _sdkReady = true;
        InitializeBannerAds();
        InitializeInterstitialAds();
        InitializeRewardedAds();
    }

    // ---- banner ----

    private void InitializeBannerAds()
    {
        var n = network!;
        Log.Info("Load banner");
        n.Banner.LoadFailed += (_, error) => Log.Info("Error: " + error.Message);
        n.Banner.RevenuePaid += (_, info) =>
        {
            Log.Info("Banner ad revenue paid");
            TrackAdRevenue(info);
        };
        n.CreateBanner(bannerAdUnitId, BannerPosition.BottomCenter);
        n.SetBannerBackgroundColor(bannerAdUnitId, Color.Clear);
        n.SetBannerExtraParameter(bannerAdUnitId, "adaptive_banner", "false");
        _bannerCreated = true;
        // A banner asked for before the network had started shows now.
        if (bridge is { IsBannerShowing: true } && !bridge.isRemoveAds) n.ShowBanner(bannerAdUnitId);
    }

    public void ShowBanner()
    {
        if (bridge is null || bridge.isRemoveAds || bridge.IsBannerShowing) return;
        bridge.IsBannerShowing = true;
        if (_bannerCreated) network?.ShowBanner(bannerAdUnitId);
    }

    public void HideBanner()
    {
        if (_bannerCreated) network?.HideBanner(bannerAdUnitId);
        if (bridge is not null) bridge.IsBannerShowing = false;
    }

    // ---- interstitials ----

    private void InitializeInterstitialAds()
    {
        var e = network!.Interstitial;
        e.Loaded += (_, _) =>
        {
            Log.Info("Inter Loaded");
            retryAttemptInter = 0;
            AnalyticsEvent.LogEvent("ads_inter_load");
        };
        e.LoadFailed += (_, error) =>
        {
            retryAttemptInter++;
            var delay = RetryDelay(retryAttemptInter);
            Log.Debug($"Interstitial load failed ({error.Code}); next try in {delay} s");
            Host.Scheduler.Delay(delay, LoadInterstitial, this);
            AnalyticsEvent.LogEvent("ads_inter_fail", "placement", placementInter, "error_message", "error_code_" + error.Code.ToString(CultureInfo.InvariantCulture));
        };
        e.Displayed += (_, _) =>
        {
            AnalyticsEvent.LogEvent("ads_inter_show", "placement", placementInter);
            AnalyticsEvent.LogAttributionEvent("af_inters");
            AnalyticsEvent.LogEvent("af_inters");
            GameEventTracker.LogWatchInter();
        };
        e.Clicked += (_, _) => AnalyticsEvent.LogEvent("ads_inter_click", "placement", placementInter);
        e.RevenuePaid += (_, info) =>
        {
            Log.Info("Interstitial revenue paid");
            TrackAdRevenue(info);
        };
        e.Hidden += (_, _) =>
        {
            Log.Info("Ads Hidden");
            if (bridge is not null) bridge.lastTimeShowAd = Now;
            CloseInterstitial();
        };
        e.DisplayFailed += (_, error, _) =>
        {
            CloseInterstitial();
            AnalyticsEvent.LogEvent("ads_inter_fail", "placement", placementInter, "error_message", "error_code_" + error.Code.ToString(CultureInfo.InvariantCulture));
        };
        LoadInterstitial();
    }

    /// <summary>Asks the network for an interstitial, unless the player has taken the no-ads offer.</summary>
    public void LoadInterstitial()
    {
        if (!_sdkReady || bridge is { isRemoveAds: true }) return;
        network!.LoadInterstitial(adInterUnitId);
    }

    public bool IsInterstitialReady => _sdkReady && network!.IsInterstitialReady(adInterUnitId);

    /// <summary>
    /// An approved interstitial: shown when one is ready, with <paramref name="onClose"/> run when it closes or fails
    /// to show; otherwise a load starts and <paramref name="onClose"/> runs at once. While another interstitial shows,
    /// this one is not shown and its action runs at once, so that neither caller's action is lost.
    /// </summary>
    public void ShowInterstitial(string placement, Action onClose)
    {
        AnalyticsEvent.LogEvent("inter_attempt");
        placementInter = placement;
        if (_interShowing)
        {
            onClose();
            return;
        }
        if (IsInterstitialReady)
        {
            callbackVideoInter = onClose;
            _interShowing = true;
            network!.ShowInterstitial(adInterUnitId, placement);
            return;
        }
        LoadInterstitial();
        onClose();
    }

    // The close routine: the caller's action, then the next interstitial a frame later.
    private void CloseInterstitial()
    {
        _interShowing = false;
        var action = callbackVideoInter;
        callbackVideoInter = null;
        action?.Invoke();
        Host.Scheduler.Delay(0f, LoadInterstitial, this);
    }

    public void CheckLoadInter()
    {
        if (IsInterstitialReady) return;
        Log.Info("RedFlag load inter!");
        LoadInterstitial();
    }

    // ---- rewarded ads ----

    private void InitializeRewardedAds()
    {
        var e = network!.Rewarded;
        e.Loaded += (_, _) =>
        {
            Log.Info("Rewarded ad loaded");
            retryAttemptReward = 0;
            AnalyticsEvent.LogEvent("ads_reward_load");
        };
        e.LoadFailed += (_, error) =>
        {
            retryAttemptReward++;
            AnalyticsEvent.LogEvent("ads_reward_fail", "placement", placementReward, "error_message", "error_code_" + error.Code.ToString(CultureInfo.InvariantCulture));
            var delay = RetryDelay(retryAttemptReward);
            Log.Debug($"Rewarded ad load failed ({error.Code}); next try in {delay} s");
            Host.Scheduler.Delay(delay, LoadRewardedAd, this);
            RunHidden();
        };
        e.Displayed += (_, _) =>
        {
            var level = (userData?.Level ?? 0).ToString(CultureInfo.InvariantCulture);
            AnalyticsEvent.LogEvent("af_rewarded", "reward_placement", placementReward, "level", level);
            AnalyticsEvent.LogAttributionEvent("af_rewarded", AnalyticsParameter.Text("level", level), AnalyticsParameter.Text("reward_type", placementReward));
            GameEventTracker.LogWatchReward();
        };
        e.ReceivedReward += (_, _) =>
        {
            Log.Info("Ads Reward Earn");
            AnalyticsEvent.LogEvent("ads_reward_complete", "placement", placementReward);
            var earn = callbackVideoEarn;
            callbackVideoEarn = null;
            callbackVideoFail = null;
            earn?.Invoke();
        };
        e.Clicked += (_, _) => AnalyticsEvent.LogEvent("ads_reward_click", "placement", placementReward);
        e.RevenuePaid += (_, info) => TrackAdRevenue(info);
        e.Hidden += (_, _) =>
        {
            _rewardShowing = false;
            RunHidden();
            // Closed before the end: the reward was not earned, so the failure action runs and no reward may follow.
            RunFail();
            Log.Info("Ads Reward Hidden");
            LoadRewardedAd();
        };
        e.DisplayFailed += (_, error, _) =>
        {
            _rewardShowing = false;
            LoadRewardedAd();
            AnalyticsEvent.LogEvent("ads_reward_fail", "placement", placementReward, "error_message", "error_code_" + error.Code.ToString(CultureInfo.InvariantCulture));
            RunHidden();
            RunFail();
        };
        LoadRewardedAd();
    }

    public void LoadRewardedAd()
    {
        if (!_sdkReady) return;
        network!.LoadRewardedAd(adRewardUnitId);
    }

    public bool IsRewardedReady => _sdkReady && network!.IsRewardedAdReady(adRewardUnitId);

    /// <summary>
    /// A rewarded ad: shown when one is ready, <paramref name="onEarn"/> running when the reward is earned and
    /// <paramref name="onOther"/> when the ad closes without it or cannot be shown (for a <paramref name="careful"/>
    /// request, whenever the ad closes or cannot be shown). With none ready a load starts, nothing is granted and
    /// <paramref name="onOther"/> runs at once, so the caller can put back what waits on the ad.
    /// </summary>
    public void ShowRewarded(string placement, Action onEarn, Action? onOther, bool careful)
    {
        var ready = IsRewardedReady && !_rewardShowing;
        Log.Info("Can Show Reward: " + ready);
        AnalyticsEvent.LogEvent("reward_attempt");
        placementReward = placement;
        if (!ready)
        {
            if (!_rewardShowing) LoadRewardedAd();
            onOther?.Invoke();
            return;
        }
        callbackVideoEarn = onEarn;
        callbackVideoFail = careful ? null : onOther;
        callbackVideoCanNotShowOrHidden = careful ? onOther : null;
        _rewardShowing = true;
        network!.ShowRewardedAd(adRewardUnitId, placement);
    }

    /// <summary>Runs the failure action of the outstanding rewarded request once, and forgets both its actions.</summary>
    public void RunFail()
    {
        var fail = callbackVideoFail;
        callbackVideoEarn = null;
        callbackVideoFail = null;
        fail?.Invoke();
    }

    private void RunHidden()
    {
        var hidden = callbackVideoCanNotShowOrHidden;
        callbackVideoCanNotShowOrHidden = null;
        if (hidden is not null) callbackVideoEarn = null;
        hidden?.Invoke();
    }

    public void CheckLoadReward()
    {
        if (IsRewardedReady) return;
        Log.Info("RedFlag load reward!");
        LoadRewardedAd();
    }

    // ---- revenue ----

    /// <summary>A paid impression, to the ad revenue tracking (the house ads pay 0 US dollars).</summary>
    public void TrackAdRevenue(AdInfo impression) =>
        AdRevenueTracker.TrackAdRevenue(impression.NetworkName, impression.AdUnitId, impression.Format.ToString(), impression.Revenue);
}
