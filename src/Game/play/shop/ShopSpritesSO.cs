using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Main.Scripts.Scriptables;

/// <summary>
/// The shop's pictures: for each bundle look (0 to 2) its tag, frame colour and main picture; the booster pictures
/// (by <c>CatalogType</c> − 2), every reward's picture (by <c>CatalogType</c>) and the six coin packs' heaps.
/// </summary>
public class ShopSpritesSO
{
    public Sprite[] bundleTagSprites = { ShopPictures.Tag(0), ShopPictures.Tag(1), ShopPictures.Tag(2) };

    /// <summary>The frame of each bundle look: face, rim and the light band of its title.</summary>
    public (Color Face, Color Edge, Color Band)[] frameSprites =
    {
        (Color.FromHex("#FFF1D6"), Color.FromHex("#F26D5B"), Color.FromHex("#F26D5B")),
        (Color.FromHex("#EAF7E6"), Color.FromHex("#5CC46B"), Color.FromHex("#4FB45E")),
        (Color.FromHex("#E6F1FB"), Color.FromHex("#5AA9E6"), Color.FromHex("#4B97D4")),
    };

    /// <summary>The main picture of looks 1 and 2 (look 0 shows the animated chest instead; its entry is the still one).</summary>
    public Sprite[] mainBundleContentSprites = { RewardPictures.ChestBody(ChestType.Gold), ShopPictures.GiftBox, ShopPictures.Crate };

    public Sprite[] boosterSprites = { BoosterIcons.For(0), BoosterIcons.For(1), BoosterIcons.For(2), BoosterIcons.For(3) };

    public Sprite[] rewardSprites =
    {
        ShopPictures.CoinPack(2), ShopPictures.InfiniteLife, BoosterIcons.For(0), BoosterIcons.For(1), BoosterIcons.For(2), BoosterIcons.For(3),
    };

    public Sprite[] coinPackSprites = Enumerable.Range(0, ShopPictures.CoinPackCount).Select(ShopPictures.CoinPack).ToArray();

    private static ShopSpritesSO? _shared;

    /// <summary>The game's set (painted once).</summary>
    public static ShopSpritesSO Shared => _shared ??= new ShopSpritesSO();
}
