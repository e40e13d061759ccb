using Main.Scripts.UIScript;

namespace Main.Scripts.Manager;

/// <summary>
/// The developer panel's ad test screen over the café's own ad network: its load and display failures switched on or
/// off, and a test interstitial and a test rewarded ad shown at once through the ad wrapper, outside the pacing. The
/// test rewarded ad grants nothing.
/// </summary>
public sealed class LocalAdTestPanel : IAdTestPanel
{
    public const string PLACEMENT = "developer_test";

    private readonly MaxManager _ads;
    private readonly LocalAdNetwork _network;

    public LocalAdTestPanel(MaxManager ads, LocalAdNetwork network)
    {
        _ads = ads;
        _network = network;
    }

    public bool IsAvailable => _ads.IsSdkReady;

    public bool FailLoads
    {
        get => _network.FailLoads;
        set => _network.FailLoads = value;
    }

    public bool FailDisplays
    {
        get => _network.FailDisplays;
        set => _network.FailDisplays = value;
    }

    public void ShowTestInterstitial(Action<string> onDone)
    {
        if (!_ads.IsInterstitialReady)
        {
            _ads.ShowInterstitial(PLACEMENT, () => { });
            onDone(IsAvailable ? "No interstitial loaded yet: loading one" : "The ad network has not started");
            return;
        }
        _ads.ShowInterstitial(PLACEMENT, () => onDone("Test interstitial over"));
    }

    public void ShowTestRewarded(Action<string> onDone)
    {
        if (!_ads.IsRewardedReady)
        {
            _ads.ShowRewarded(PLACEMENT, () => { }, null, false);
            onDone(IsAvailable ? "No rewarded ad loaded yet: loading one" : "The ad network has not started");
            return;
        }
        _ads.ShowRewarded(PLACEMENT, () => onDone("Test rewarded ad watched (nothing granted)"),
            () => onDone("Test rewarded ad closed early or failed"), false);
    }
}
