using System.Runtime.CompilerServices;
using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>
/// Stand-in for the ad facade until the ads are built: it behaves as the real facade does with ads switched
/// off. A rewarded ad pays at once (the careful variant too, without its hidden action), an interstitial is
/// skipped and its close action runs at once, the banner never shows, loading asks for nothing.
/// <para>
/// There is one facade per running game, reached through <see cref="instance"/>; a test puts its own in place.
/// A facade that has no rewarded ad ready answers a careful reward through its hidden action (the ad "cannot be
/// shown"), so that whoever waits on it can undo a pending move.
/// </para>
/// </summary>
public class ADBridge
{
    private static readonly ConditionalWeakTable<EngineHost, ADBridge> ByHost = new();

    /// <summary>The facade of the game running on this thread.</summary>
    public static ADBridge instance
    {
        get
        {
            var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
            return ByHost.GetValue(host, _ => new ADBridge());
        }
        set
        {
            var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
            ByHost.AddOrUpdate(host, value ?? new ADBridge());
        }
    }

    public bool IsBannerShowing { get; protected set; }

    public virtual void ShowBanner() { }

    public virtual void HideBanner() => IsBannerShowing = false;

    /// <summary>Runs <paramref name="onClose"/> exactly once, here at once: no interstitial is shown.</summary>
    public virtual void ShowInterstitial(string placement, Action? onClose, bool isCheckTime) => onClose?.Invoke();

    /// <summary>Pays out at once: <paramref name="onCompleted"/> runs.</summary>
    public virtual void ShowRewarded(string placement, Action? onCompleted, Action? onFailed) => onCompleted?.Invoke();

    /// <summary>Pays out at once: <paramref name="onCompleted"/> runs, and no ad was there to hide.</summary>
    public virtual void ShowCarefulReward(string placement, Action? onCompleted, Action? onHidden) => onCompleted?.Invoke();

    public virtual void CheckLoadInter() { }

    public virtual void CheckLoadReward() { }
}

/// <summary>The rewarded ads of the board's blockers, shown through the game's ad facade.</summary>
public sealed class ADBridgeRewardedAds : IRewardedAds
{
    public static readonly ADBridgeRewardedAds Instance = new();

    public void ShowRewarded(string placement, Action? onCompleted, Action? onFailed = null) =>
        ADBridge.instance.ShowRewarded(placement, onCompleted, onFailed);
}

/// <summary>Stand-in for the analytics events until they are built: every call does nothing.</summary>
public static class GameEventTracker
{
    public static void LogStartLevel(int level) { }

    public static void LogLoseLevel(int level) { }

    public static void LogWinLevel(int level) { }

    public static void LogStage(int level, int stage) { }
}

/// <summary>Stand-in for the stored service flags until the remote services are built: only the no-ads flag.</summary>
public static class ServiceData
{
    /// <summary>The remove-ads offer has been taken (stored 1 under "keyNoAd").</summary>
    public static bool noAds => PlayerPrefs.GetInt("keyNoAd", 0) == 1;
}

/// <summary>Stand-in for the remote configuration until it is built: its defaults.</summary>
public static class RemoteConfigDefaults
{
    /// <summary>First level with the short ad break between stages.</summary>
    public const int ShowInterMiddleStartLevel = 5;
}
