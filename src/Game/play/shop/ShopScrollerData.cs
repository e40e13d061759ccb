namespace Main.Scripts.UIScript;

/// <summary>The shop's first header, over the remove-ads offer and the booster pack.</summary>
public sealed class HeaderScrollerData : CustomScrollerData { }

/// <summary>The remove-ads row (only while ads are on).</summary>
public sealed class RemoveAdsScrollerData : CustomScrollerData { }

/// <summary>The booster pack's row.</summary>
public sealed class BoosterScrollerData : CustomScrollerData
{
    public CatalogItem dataItem = new();
}

/// <summary>The header over the bundles.</summary>
public sealed class HeaderBundleScrollerData : CustomScrollerData { }

/// <summary>One bundle's row.</summary>
public sealed class NormalBundleScrollerData : CustomScrollerData
{
    public CatalogItem dataItem = new();
}

/// <summary>The header over the coin packs.</summary>
public sealed class HeaderCoinScrollerData : CustomScrollerData { }

/// <summary>The row of all six coin packs.</summary>
public sealed class CoinPacksScrollerData : CustomScrollerData
{
    public List<CatalogItem> items = new();
}

/// <summary>The free-coins claim's row.</summary>
public sealed class FreeCoinScrollerData : CustomScrollerData { }
