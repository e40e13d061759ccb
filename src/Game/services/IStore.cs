using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;

namespace Main.Scripts.Manager;

/// <summary>
/// The door to a payment service: the shop asks it to sell an offer and hears back once, either with the offer
/// granted or with the reason it was not. A store grants by landing the offer's reward record in the profile (and,
/// for the remove-ads offer, switching the ads off) before it reports success.
/// </summary>
public interface IStore
{
    /// <summary>What the take button of <paramref name="offer"/> says (its price, in a store that charges).</summary>
    string PriceText(ShopOffer offer);

    /// <summary>Sells <paramref name="offer"/>: exactly one of the two actions runs, when the sale is over.</summary>
    void Purchase(ShopOffer offer, UserDataSO userData, Action? onGranted, Action<string>? onFailed);
}

/// <summary>
/// The store of this build: there is no payment service, so taking an offer grants it at once, through the
/// profile's <see cref="UserDataSO.AddPurchaseReward"/>; the remove-ads offer also calls <see cref="ADBridge.OnRemoveAds"/>.
/// A store that charges goes in its place through <see cref="Store.instance"/>.
/// </summary>
public sealed class LocalStore : IStore
{
    public const string PRICE_TEXT = "GET";

    public string PriceText(ShopOffer offer) => PRICE_TEXT;

    public void Purchase(ShopOffer offer, UserDataSO userData, Action? onGranted, Action<string>? onFailed)
    {
        if (offer is null || userData is null)
        {
            Log.Warning("RedFlag store asked to sell nothing, or to no profile");
            onFailed?.Invoke("Nothing to sell");
            return;
        }
        var reward = offer.item.ToPurchaseReward();
        Log.Info($"Store: {offer.productId} granted (coins {reward.coin}, lives {reward.infiniteLifeHour} h, boosters {reward.reroll}/{reward.hammer}/{reward.rocket}/{reward.swap})");
        userData.AddPurchaseReward(reward);
        if (offer.RemovesAds) ADBridge.instance.OnRemoveAds();
        onGranted?.Invoke();
    }
}

/// <summary>The running game's store (the local one unless a test or a payment service puts another in place).</summary>
public static class Store
{
    private static readonly PerGame<IStore> ByGame = new(() => new LocalStore());

    public static IStore instance
    {
        get => ByGame.Current;
        set => ByGame.Current = value;
    }
}
