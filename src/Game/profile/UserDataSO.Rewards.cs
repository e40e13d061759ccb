using System.Globalization;
using CartonCafe.Engine;

namespace Main.Scripts.Scriptables;

// The shop's free coins, as the profile offers them to the shop and the lobby.
public partial class UserDataSO
{
    /// <summary>The shop's free-coin record: empty until <see cref="InitShopFreeCoinData"/> loads it.</summary>
    public ShopFreeCoinUserData shopCoinUserData = new();

    /// <summary>Reloads the free-coin record from the store (the lobby's shop badge calls it whenever it rechecks).</summary>
    public void InitShopFreeCoinData() => shopCoinUserData.Init();

    public ShopCoinClaimType GetShopClaimType() => shopCoinUserData.GetClaimType();

    /// <summary>Whether the free claim of the window is open (the lower bar then points at the shop's free coins).</summary>
    public bool IsAvailableShopClaim => shopCoinUserData.IsAvailableFree;

    /// <summary>Claims left in the current window.</summary>
    public int ShopFreeClaimCount => shopCoinUserData.ClaimCount;

    /// <summary>Seconds until the next free-coin claim opens; 0 while one is open.</summary>
    public float GetRestoreShopClaimTime() => shopCoinUserData.GetRestoreClaimTime();

    /// <summary>The same wait for <paramref name="counter"/> claims left in a window that started at <paramref name="lastSaved"/>.</summary>
    public float GetRestoreShopClaimTime(int counter, DateTime lastSaved) => ShopFreeCoinUserData.GetRestoreClaimTime(counter, lastSaved);

    /// <summary>
    /// One free-coin claim: 25 coins, and the claim taken from the window. Returns the claims left and the
    /// window's start. A claim that is not open (none left, or its cool-down still running) pays nothing and
    /// takes nothing, with a warning, so a double tap or a stale shop cell cannot pay twice.
    /// </summary>
    public (int ClaimCount, DateTime LastClaimTime) AddShopFreeClaimReward()
    {
        var data = shopCoinUserData;
        var wait = ShopFreeCoinUserData.GetRestoreClaimTime(data.ClaimCount, data.LastClaimTime);
        if (data.ClaimCount <= 0 || wait > 0f)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "Shop free coins: no claim is open ({0} left, next in {1:0} s); nothing paid", data.ClaimCount, wait));
            return (data.ClaimCount, data.LastClaimTime);
        }
        gold.Add(GameConstant.SHOP_FREE_COIN);
        return data.ClaimFreeCoin();
    }
}
