using CartonCafe.Engine;
using Libs.Scripts;

namespace Main.Scripts.Manager;

/// <summary>
/// The ad facade: every banner, interstitial and rewarded ad of the game is asked for here.
/// <para>
/// In this build no ad network is attached, so the facade behaves as ads switched off do: a rewarded ad
/// pays at once (the careful variant too, without its hidden action), an interstitial is skipped and its
/// close action runs at once, the banner never shows and loading asks for nothing. An ad network goes in
/// behind these same calls.
/// </para>
/// <para>
/// There is one facade per running game, reached through <see cref="instance"/>; a test puts its own in place.
/// A facade that has no rewarded ad ready answers a careful reward through its hidden action (the ad "cannot be
/// shown"), so that whoever waits on it can undo a pending move.
/// </para>
/// </summary>
public class ADBridge
{
    private static readonly PerGame<ADBridge> ByGame = new(() => new ADBridge());

    /// <summary>The facade of the game running on this thread.</summary>
    public static ADBridge instance
    {
        get => ByGame.Current;
        set => ByGame.Current = value;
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

    /// <summary>The remove-ads offer has been taken: the no-ads flag is stored and the banner hidden.</summary>
    public virtual void OnRemoveAds()
    {
        ServiceData.noAds = true;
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
