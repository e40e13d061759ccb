using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>What one line of a shop offer gives: coins, hours of infinite lives, or uses of a booster.</summary>
public enum CatalogType
{
    Coin = 0,
    /// <summary>Hours of infinite lives.</summary>
    Life = 1,
    ReRoll = 2,
    Hammer = 3,
    Rocket = 4,
    Swap = 5,
}

/// <summary>One line of an offer: a kind and its amount.</summary>
public readonly record struct ShopCategory(CatalogType type, int amount);

/// <summary>An offer's contents, in the order Coin, Life, ReRoll, Hammer, Rocket, Swap.</summary>
public sealed class CatalogItem
{
    public List<ShopCategory> contents = new();

    public CatalogItem() { }

    public CatalogItem(params ShopCategory[] lines) => contents = lines.ToList();

    /// <summary>The amount of <paramref name="type"/> in the offer (0 when it has none).</summary>
    public int AmountOf(CatalogType type) => contents.Where(c => c.type == type).Sum(c => c.amount);

    /// <summary>The record the profile lands: every line of the offer, and nothing else.</summary>
    public PurchaseReward ToPurchaseReward() => new()
    {
        coin = AmountOf(CatalogType.Coin),
        infiniteLifeHour = AmountOf(CatalogType.Life),
        reroll = AmountOf(CatalogType.ReRoll),
        hammer = AmountOf(CatalogType.Hammer),
        rocket = AmountOf(CatalogType.Rocket),
        swap = AmountOf(CatalogType.Swap),
    };
}

/// <summary>The kinds of offer the store sells.</summary>
public enum ShopOfferKind
{
    RemoveAds,
    BoosterPack,
    Bundle,
    CoinPack,
    StarterPack,
}

/// <summary>An offer as the store sells it: its product name, what it is and what it gives.</summary>
public sealed record ShopOffer(string productId, ShopOfferKind kind, CatalogItem item)
{
    /// <summary>The remove-ads offer also switches the ads off.</summary>
    public bool RemovesAds => kind == ShopOfferKind.RemoveAds;
}

/// <summary>
/// The shop's catalogue: the booster pack, three bundles and six coin packs with their contents, the remove-ads offer
/// (it gives nothing but switches the ads off) and the lobby's starter pack. The shop builds its rows from here every
/// time it shows them.
/// </summary>
public static class ShopCatalog
{
    public const string REMOVE_ADS_ID = "remove_ads";
    public const string BOOSTER_PACK_ID = "booster_pack";
    public const string STARTER_PACK_ID = "starter_pack";
    public const string BUNDLE_ID_FORMAT = "bundle_{0}";
    public const string COIN_PACK_ID_FORMAT = "coin_pack_{0}";

    public static readonly int[] COIN_PACK_AMOUNTS = { 1000, 3500, 7000, 16000, 34000, 90000 };

    /// <summary>Coins, hours of infinite lives and uses of each booster of bundles 1 to 3.</summary>
    private static readonly (int Coin, int Hours, int Boosters)[] Bundles = { (5000, 1, 5), (8000, 3, 10), (12000, 6, 15) };

    public static CatalogItem BoosterPack() => new(
        new ShopCategory(CatalogType.ReRoll, 10), new ShopCategory(CatalogType.Hammer, 10),
        new ShopCategory(CatalogType.Rocket, 10), new ShopCategory(CatalogType.Swap, 10));

    /// <summary>Bundle <paramref name="index"/> (0 to 2): coins, hours of infinite lives, then each booster.</summary>
    public static CatalogItem Bundle(int index)
    {
        var (coin, hours, boosters) = Bundles[index];
        return new CatalogItem(
            new ShopCategory(CatalogType.Coin, coin), new ShopCategory(CatalogType.Life, hours),
            new ShopCategory(CatalogType.ReRoll, boosters), new ShopCategory(CatalogType.Hammer, boosters),
            new ShopCategory(CatalogType.Rocket, boosters), new ShopCategory(CatalogType.Swap, boosters));
    }

    public static int BundleCount => Bundles.Length;

    public static CatalogItem CoinPack(int index) => new(new ShopCategory(CatalogType.Coin, COIN_PACK_AMOUNTS[index]));

    /// <summary>The starter pack of the lobby: 2500 coins, an hour of infinite lives and three of each booster.</summary>
    public static CatalogItem StarterPack() => new(
        new ShopCategory(CatalogType.Coin, 2500), new ShopCategory(CatalogType.Life, 1),
        new ShopCategory(CatalogType.ReRoll, 3), new ShopCategory(CatalogType.Hammer, 3),
        new ShopCategory(CatalogType.Rocket, 3), new ShopCategory(CatalogType.Swap, 3));

    public static ShopOffer RemoveAdsOffer() => new(REMOVE_ADS_ID, ShopOfferKind.RemoveAds, new CatalogItem());

    public static ShopOffer BoosterPackOffer() => new(BOOSTER_PACK_ID, ShopOfferKind.BoosterPack, BoosterPack());

    public static ShopOffer StarterPackOffer() => new(STARTER_PACK_ID, ShopOfferKind.StarterPack, StarterPack());

    /// <summary>The offer of a bundle row; its number is its look's (1 hour → bundle 1 and so on).</summary>
    public static ShopOffer BundleOffer(CatalogItem item) =>
        new(string.Format(System.Globalization.CultureInfo.InvariantCulture, BUNDLE_ID_FORMAT, BundleNumber(item)), ShopOfferKind.Bundle, item);

    public static ShopOffer CoinPackOffer(CatalogItem item)
    {
        var at = Array.IndexOf(COIN_PACK_AMOUNTS, item.AmountOf(CatalogType.Coin));
        var n = at >= 0 ? (at + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "custom";
        return new(string.Format(System.Globalization.CultureInfo.InvariantCulture, COIN_PACK_ID_FORMAT, n), ShopOfferKind.CoinPack, item);
    }

    private static int BundleNumber(CatalogItem item)
    {
        var hours = item.AmountOf(CatalogType.Life);
        for (var i = 0; i < Bundles.Length; i++) if (Bundles[i].Hours == hours) return i + 1;
        return 0;
    }
}
