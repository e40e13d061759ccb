using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>
/// Flags of the outside services kept in the stored preferences, each read from the store at every use. A
/// flag is stored as the integer 1 (on) or 0 (off) and is on only when it reads exactly 1; a missing key is off.
/// </summary>
public static class ServiceData
{
    /// <summary>The remove-ads offer has been taken: no interstitial and no banner from then on.</summary>
    public static bool noAds => PlayerPrefs.GetInt(ServiceKey.keyNoAd, 0) == 1;

    /// <summary>The starter pack has been taken: the lobby no longer shows or offers it.</summary>
    public static bool boughtStarterPack => PlayerPrefs.GetInt(ServiceKey.keyStarterPack, 0) == 1;
}
