/// <summary>Stored-preference keys of the service flags (<c>ServiceData</c>); each text is the constant's own name.</summary>
public static class ServiceKey
{
    public const string keyNoAd = nameof(keyNoAd);
    public const string keyStarterPack = nameof(keyStarterPack);
    public const string keyPlayedGame = nameof(keyPlayedGame);
    public const string keyAcceptedGDPR = nameof(keyAcceptedGDPR);
    public const string keyVideoCount = nameof(keyVideoCount);
    public const string keyInterCount = nameof(keyInterCount);
    public const string keyCrossProductIndex = nameof(keyCrossProductIndex);
}
