using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>
/// Flags and counts of the outside services kept in the stored preferences, each read from the store at every
/// use. A flag is stored as the integer 1 (on) or 0 (off) and is on only when it reads exactly 1; a missing key
/// is off (or 0).
/// </summary>
public static class ServiceData
{
    /// <summary>The remove-ads offer has been taken: no interstitial and no banner from then on.</summary>
    public static bool noAds
    {
        get => GetBool(ServiceKey.keyNoAd);
        set => SetBool(ServiceKey.keyNoAd, value);
    }

    /// <summary>The starter pack has been taken.</summary>
    public static bool boughtStarterPack
    {
        get => GetBool(ServiceKey.keyStarterPack);
        set => SetBool(ServiceKey.keyStarterPack, value);
    }

    /// <summary>The first launch has been reported ("campaign_first_open").</summary>
    public static bool playedGame
    {
        get => GetBool(ServiceKey.keyPlayedGame);
        set => SetBool(ServiceKey.keyPlayedGame, value);
    }

    /// <summary>Kept for the stored data; not read by the game.</summary>
    public static bool acceptedGDPR
    {
        get => GetBool(ServiceKey.keyAcceptedGDPR);
        set => SetBool(ServiceKey.keyAcceptedGDPR, value);
    }

    /// <summary>Kept for the stored data; not read by the game.</summary>
    public static int videoCount
    {
        get => PlayerPrefs.GetInt(ServiceKey.keyVideoCount, 0);
        set => PlayerPrefs.SetInt(ServiceKey.keyVideoCount, value);
    }

    /// <summary>Kept for the stored data; not read by the game.</summary>
    public static int interCount
    {
        get => PlayerPrefs.GetInt(ServiceKey.keyInterCount, 0);
        set => PlayerPrefs.SetInt(ServiceKey.keyInterCount, value);
    }

    /// <summary>Kept for the stored data; not read by the game.</summary>
    public static int crossProductIndex
    {
        get => PlayerPrefs.GetInt(ServiceKey.keyCrossProductIndex, 0);
        set => PlayerPrefs.SetInt(ServiceKey.keyCrossProductIndex, value);
    }

    private static bool GetBool(string key) => PlayerPrefs.GetInt(key, 0) == 1;

    private static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);
}
