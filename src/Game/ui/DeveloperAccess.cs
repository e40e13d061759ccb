using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Manager;
using Main.Scripts.Utils;

namespace Main.Scripts.UIScript;

/// <summary>
/// Who may open the developer panel in the running game: the password's hash of the build, the stored flag
/// "Unlock_Cheat" set once the password has been accepted on this device, and the ad network's test controls the
/// panel offers. One per running game; a check puts its own in place.
/// </summary>
public sealed class DeveloperAccess
{
    private static readonly PerGame<DeveloperAccess> ByGame = new(() => new DeveloperAccess(DeploymentSettings.Current.DeveloperPasswordHash));

    public DeveloperAccess(string passwordHash) => PasswordHash = passwordHash ?? "";

    /// <summary>The access of the game running on this thread.</summary>
    public static DeveloperAccess Current
    {
        get => ByGame.Current;
        set => ByGame.Current = value;
    }

    /// <summary>The hash the typed password is checked against; empty: nothing unlocks the panel.</summary>
    public string PasswordHash { get; }

    /// <summary>The panel's ad controls; the game's ad network's when null.</summary>
    public IAdTestPanel? adTestPanel;

    /// <summary>Whether a password can unlock the panel at all in this build.</summary>
    public bool CanUnlock => DeveloperPassword.IsValidSetting(PasswordHash, out _);

    /// <summary>The password has been accepted once on this device: the panel opens directly.</summary>
    public bool IsUnlocked => PlayerPrefX.ReadBool(KeyGame.UNLOCK_CHEAT, false);

    /// <summary>Whether <paramref name="typed"/>, taken exactly, is the developer password.</summary>
    public bool Check(string typed) => CanUnlock && DeveloperPassword.Matches(typed, PasswordHash);

    /// <summary>Remembers on this device that the password was accepted (the flag only, never the password).</summary>
    public void MarkUnlocked() => PlayerPrefX.SetBool(KeyGame.UNLOCK_CHEAT, true);

    public IAdTestPanel AdTestPanel => adTestPanel ??= AdTestPanels.ForGame();
}

/// <summary>The ad network's test controls, as the developer panel shows them.</summary>
public interface IAdTestPanel
{
    /// <summary>Whether there is an ad network behind the controls; without one the panel says so and its ad buttons do nothing.</summary>
    bool IsAvailable { get; }

    /// <summary>Every load ends in a failure while set.</summary>
    bool FailLoads { get; set; }

    /// <summary>Every display of a loaded ad fails while set.</summary>
    bool FailDisplays { get; set; }

    /// <summary>Shows a test interstitial now, outside the pacing; <paramref name="onDone"/> gets a line saying how it went.</summary>
    void ShowTestInterstitial(Action<string> onDone);

    /// <summary>Shows a test rewarded ad now; <paramref name="onDone"/> gets a line saying how it went (it grants nothing).</summary>
    void ShowTestRewarded(Action<string> onDone);
}

/// <summary>The ad test controls of the running game.</summary>
public static class AdTestPanels
{
    /// <summary>The running game's ad test controls: the café's ad network's, or none when the game runs without one.</summary>
    public static IAdTestPanel ForGame() =>
        ADBridge.instance.maxAds is { network: LocalAdNetwork network } ads ? new LocalAdTestPanel(ads, network) : new NoAdNetworkPanel();
}

/// <summary>
/// The ad controls of a build without an ad network: the switches keep their state and change nothing, the test ads
/// report that there is no network. Nothing is granted.
/// </summary>
public sealed class NoAdNetworkPanel : IAdTestPanel
{
    public const string NO_NETWORK = "No ad network in this build";

    public bool IsAvailable => false;
    public bool FailLoads { get; set; }
    public bool FailDisplays { get; set; }
    public void ShowTestInterstitial(Action<string> onDone) => onDone(NO_NETWORK);
    public void ShowTestRewarded(Action<string> onDone) => onDone(NO_NETWORK);
}
