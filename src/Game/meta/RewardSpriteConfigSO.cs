using CartonCafe.Engine;
using System.Numerics;
using Libs.Scripts.UI;

namespace Main.Scripts.Scriptables;

/// <summary>
/// The pictures of rewards and the size each is shown at, by visual index: 0 is coins, 1 to 4 the re-roll, hammer,
/// rocket and swap. A reward of a booster kind shows its booster's picture; every other kind shows coins.
/// </summary>
public class RewardSpriteConfigSO
{
    public const int COIN_INDEX = 0;

    /// <summary>The pictures, by visual index.</summary>
    public Sprite?[] rewardSprites;

    /// <summary>The display sizes (width, height) in canvas units, by visual index.</summary>
    public Vector2[] sizeSprites =
    {
        new(144f, 117f),
        new(148f, 137f),
        new(122f, 126f),
        new(117f, 132f),
        new(168f, 119f),
    };

    /// <summary>The game's pictures: the coin stack, then the booster bar's four pictures.</summary>
    public RewardSpriteConfigSO()
    {
        rewardSprites = new Sprite?[]
        {
            RewardPictures.CoinStack, BoosterIcons.For(0), BoosterIcons.For(1), BoosterIcons.For(2), BoosterIcons.For(3),
        };
    }

    /// <summary>t + 1 for the four booster kinds, 0 (coins) for any other value.</summary>
    public int GetVisualIndex(RewardType t) => (int)t is >= 0 and <= 3 ? (int)t + 1 : COIN_INDEX;

    /// <summary>
    /// The picture and size for <paramref name="t"/>. A table shorter than the index gives the coin entry, and with no
    /// coin entry either no picture and the coin's default size, so a partly filled table never breaks a show.
    /// </summary>
    public (Sprite? Sprite, Vector2 Size) GetRewardUIParam(RewardType t)
    {
        var i = GetVisualIndex(t);
        var sprite = i < rewardSprites.Length ? rewardSprites[i] : rewardSprites.Length > 0 ? rewardSprites[COIN_INDEX] : null;
        var size = i < sizeSprites.Length ? sizeSprites[i] : sizeSprites.Length > 0 ? sizeSprites[COIN_INDEX] : new Vector2(144f, 117f);
        return (sprite, size);
    }
}
