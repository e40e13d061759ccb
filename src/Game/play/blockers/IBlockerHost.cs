using Main.Scripts.Entity;

namespace Main.Scripts.Manager;

/// <summary>
/// What the blockers ask of the level beyond what the cells and trays ask: a freshly rolled tray for an
/// opened towel, the sorting around it, an extra offered piece for an opened mystery box, and the
/// rewarded ads that open an ad tile. The game manager answers it in play; <see cref="BlockerSandbox"/>
/// answers it for a bare board.
/// </summary>
public interface IBlockerHost : ILevelController
{
    /// <summary>The six cups of one new tray, rolled like the trays of the offer row.</summary>
    Cup[] GetColorCups();

    /// <summary>
    /// A tray has come onto its cell: sort the cups around it, count the game step, let the offer row
    /// refill and check whether the level is stuck.
    /// </summary>
    void ArrangeCups(Tray selectedTray);

    /// <summary>One extra piece in the offer row, in the highest place that is taken.</summary>
    void SpawnOneGrabItem();

    /// <summary>The rewarded ads that pay for opening an ad tile.</summary>
    IRewardedAds RewardedAds { get; }
}

/// <summary>The one call of the ad facade that the board needs: a rewarded ad for a placement.</summary>
public interface IRewardedAds
{
    /// <summary>
    /// Shows a rewarded ad; <paramref name="onCompleted"/> runs when the reward is earned,
    /// <paramref name="onFailed"/> when the ad cannot be shown or is closed without a reward.
    /// </summary>
    void ShowRewarded(string placement, Action? onCompleted, Action? onFailed = null);
}

/// <summary>
/// Rewarded ads as they behave with ads switched off: every ad pays at once. A bare board and a cell
/// outside a level use it.
/// </summary>
public sealed class AdsSwitchedOff : IRewardedAds
{
    public static readonly AdsSwitchedOff Instance = new();

    public void ShowRewarded(string placement, Action? onCompleted, Action? onFailed = null) => onCompleted?.Invoke();
}
