namespace Main.Scripts.Scriptables;

/// <summary>
/// Developer switches for the current run: ads on or off, and the level HUD shown or hidden. One
/// object is shared like the profile; nothing of it is stored, and every start resets it.
/// </summary>
public class CheatConfigSO
{
    /// <summary>
    /// While false, interstitials are skipped and a rewarded ad pays out at once without showing
    /// anything.
    /// </summary>
    public bool isEnableAds;

    /// <summary>The level HUD's main canvas is shown exactly while this holds true.</summary>
    public Observer<bool> isShowUX;

    public CheatConfigSO()
    {
        isEnableAds = true;
        isShowUX = new Observer<bool>(true);
    }

    /// <summary>Back to ads on and the HUD shown. The HUD switch is a new observer, without listeners.</summary>
    public void InitializeData()
    {
        isEnableAds = true;
        isShowUX = new Observer<bool>(true);
    }
}
