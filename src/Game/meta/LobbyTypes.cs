using CartonCafe.Engine;

namespace Main.Scripts.UIScript;

/// <summary>The lobby's dialogs; the value is also the index of the dialog's template in the lobby's list.</summary>
public enum LobbyDialogType
{
    /// <summary>No dialog: marks a lower-bar tab that has no page.</summary>
    None = -1,
    Setting = 0,
    Shop = 1,
    OutOfLife = 2,
    FullLives = 3,
    SpinWheel = 4,
    DailyReward = 5,
    WeeklyMission = 6,
    Cheat = 7,
    RateMe = 8,
    NoAds = 9,
    StarterPack = 10,
    PurchaseSuccess = 11,
}

/// <summary>The direction the lobby's pages slide when the lower bar changes tab.</summary>
public enum LobbySwipeType
{
    None = 0,
    Left = 1,
    Right = 2,
}

/// <summary>What a lower-bar tab needs of the lobby's dialog switcher: the shop page, made ready to slide.</summary>
public interface ILobbySwipeHost
{
    /// <summary>Gets the shop page ready (it is built once and kept) and hands back its rectangle.</summary>
    RectTransform? SwipeShop();
}

/// <summary>The sections of the shop page that the lobby can jump to.</summary>
public enum ShopArea
{
    Arbitrary = 0,
    Bundle = 1,
    Coin = 2,
    FreeClaim = 3,
}
