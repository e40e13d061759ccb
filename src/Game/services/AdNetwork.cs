namespace Main.Scripts.Manager;

/// <summary>The three kinds of ad the game shows.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>Where a banner stands on the screen.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>What an ad network tells about one ad: its unit, format, where it was shown and what it paid (US dollars).</summary>
public sealed record AdInfo(string AdUnitId, AdFormat Format, string NetworkName, string Placement, double Revenue);

/// <summary>Why an ad could not be loaded or shown: the network's own code and text.</summary>
public sealed record AdError(int Code, string Message);

/// <summary>
/// The events of one kind of ad, raised by the ad network on the main thread. The wrapper subscribes to them;
/// which of them a format raises is the network's business (a banner has no reward).
/// </summary>
public sealed class AdEvents
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdError, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? RevenuePaid;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdInfo>? ReceivedReward;

    public void RaiseLoaded(string unit, AdInfo info) => Loaded?.Invoke(unit, info);
    public void RaiseLoadFailed(string unit, AdError error) => LoadFailed?.Invoke(unit, error);
    public void RaiseDisplayed(string unit, AdInfo info) => Displayed?.Invoke(unit, info);
    public void RaiseDisplayFailed(string unit, AdError error, AdInfo info) => DisplayFailed?.Invoke(unit, error, info);
    public void RaiseClicked(string unit, AdInfo info) => Clicked?.Invoke(unit, info);
    public void RaiseRevenuePaid(string unit, AdInfo info) => RevenuePaid?.Invoke(unit, info);
    public void RaiseHidden(string unit, AdInfo info) => Hidden?.Invoke(unit, info);
    public void RaiseReceivedReward(string unit, AdInfo info) => ReceivedReward?.Invoke(unit, info);
}

/// <summary>
/// An ad network as the ad wrapper (<see cref="MaxManager"/>) sees it: started with the SDK key, then loading and
/// showing banners, interstitials and rewarded ads by ad unit, and telling what happened through its events. The
/// café's own network (<see cref="LocalAdNetwork"/>) implements it; a mediation SDK goes in behind the same calls.
/// Every call and every event is on the main thread.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Raised once, when the network has started (after <see cref="Initialize"/>).</summary>
    event Action? Initialized;

    bool IsInitialized { get; }

    /// <summary>Hands the SDK key to the network; called before <see cref="Initialize"/>.</summary>
    void SetSdkKey(string sdkKey);

    void Initialize();

    AdEvents Banner { get; }
    AdEvents Interstitial { get; }
    AdEvents Rewarded { get; }

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, CartonCafe.Engine.Color color);
    void SetBannerExtraParameter(string adUnitId, string key, string value);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    /// <summary>The height the banner takes at the screen's edge, in pixels; 0 while it is hidden.</summary>
    float BannerHeightPixels { get; }

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string placement);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId, string placement);
}

/// <summary>The ad SDK key's form: 86 letters, digits, '-' and '_'.</summary>
public static class AdSdkKey
{
    public const int LENGTH = 86;

    public static bool IsWellFormed(string? key) =>
        key is { Length: LENGTH } && key.All(c => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_');
}
