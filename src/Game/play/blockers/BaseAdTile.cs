using Main.Scripts.Manager;

namespace Main.Scripts.Entity;

/// <summary>The cell's side of the ad tile: opening it through a rewarded ad.</summary>
public static class BaseAdTile
{
    /// <summary>
    /// On a cell held by an ad tile, shows a rewarded ad; the reward opens the tile and then runs
    /// <paramref name="onClearBlockerSuccess"/>, a failure runs <paramref name="onClearFail"/> and leaves the
    /// tile. Any other cell runs <paramref name="onClearBlockerSuccess"/> at once. The ads are the level's
    /// (<see cref="IBlockerHost.RewardedAds"/>), or ads switched off when the cell has no such level.
    /// </summary>
    public static void CheckAdBlockerAndRemoveBlocker(this Base b, Action? onClearBlockerSuccess, Action? onClearFail)
    {
        if (!b.IsAdBlockerBase)
        {
            onClearBlockerSuccess?.Invoke();
            return;
        }
        var tile = b.blocker!;
        var ads = (b.gameManager as IBlockerHost)?.RewardedAds ?? AdsSwitchedOff.Instance;
        ads.ShowRewarded(AdBlocker.AD_PLACEMENT, () =>
        {
            tile.ProcessOpening();
            onClearBlockerSuccess?.Invoke();
        }, onClearFail);
    }
}
