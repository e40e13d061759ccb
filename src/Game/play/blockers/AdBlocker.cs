using CartonCafe.Engine;

namespace Main.Scripts.Entity;

/// <summary>
/// An ad tile: a cell that opens for a rewarded ad. While it stands its cell sits on the ad layer, so taps
/// and drops find it; a packed neighbour, a hammer or a rocket leave it alone.
/// </summary>
public sealed class AdBlocker : Component, IBlocker
{
    /// <summary>The placement of the rewarded ad that opens a tile.</summary>
    public const string AD_PLACEMENT = "gameplay_free_slot";

    /// <summary>How long the badge takes to shrink away once the tile opens.</summary>
    public const float SHRINK_DURATION = 0.5f;

    /// <summary>The ad badge drawn over the cell.</summary>
    public Transform? canvasTransform;

    public Base? basePlatform;

    public BlockerType Type => BlockerType.AdTile;

    /// <summary>The reward came: the cell is free and the badge is on its way out.</summary>
    public bool IsOpened { get; private set; }

    public void SetBase(Base b)
    {
        basePlatform = b;
        b.SetBaseLayer(GameConstant.AD_NUMBER_LAYER);
    }

    public void ProcessOpening()
    {
        if (IsOpened) return;
        IsOpened = true;
        if (basePlatform is not null)
        {
            basePlatform.SetBaseLayer(GameConstant.BASE_NUMBER_LAYER);
            if (basePlatform.blocker == this) basePlatform.ClearBlocker();
        }
        if (canvasTransform is null)
        {
            Destroy(GameObject);
            return;
        }
        Tweens.Kill(canvasTransform);
        canvasTransform.TweenScale(0f, SHRINK_DURATION).SetEase(Ease.InCubic).OnComplete(() => Destroy(GameObject));
    }

    /// <summary>Nothing removes an ad tile but its ad.</summary>
    public void Destroy() { }
}
