using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// A chest opening in the reward overlay: the chest pops in, plays "idle" (a wobble) and then "action" (the lid
/// springs open, light pours out); when "action" ends the sparkle stops and the contents fly out of it as tiles, one
/// after another, to their places above the chest.
/// </summary>
public class UIChestVisual : Component
{
    /// <summary>The chest's picture and its player (clips "idle" and "action").</summary>
    public SkeletonGraphic? chest;

    /// <summary>Where the reward tiles are placed (set by <see cref="OpenChest"/>).</summary>
    public RectTransform? parent;

    /// <summary>Makes one reward tile.</summary>
    public Template? rewardPrefab;

    /// <summary>The sparkle around the chest, stopped when the tiles appear.</summary>
    public UISparkle? starFX;

    public RewardSpriteConfigSO? rewardSpriteConfig;

    public float zoomChestDuration = 0.5f;
    public float moveElementDuration = 0.2f;
    public float delaySpawnElement = 0.15f;

    /// <summary>The tiles made, so that <see cref="DestroyAll"/> can remove them.</summary>
    public List<UIChestRewardElement> prizes = new();

    /// <summary>The rewards to show (set by <see cref="OpenChest"/>).</summary>
    public RewardData[] testData = Array.Empty<RewardData>();

    private AnimationPlayer? _listening;

    /// <summary>Keeps the rewards and the tiles' parent, then plays the opening: the pop-in, "idle", then "action".</summary>
    public void OpenChest(RewardData[]? rewards, RectTransform? prizeParent)
    {
        testData = rewards ?? Array.Empty<RewardData>();
        parent = prizeParent;
        if (chest is null)
        {
            Log.Warning("RedFlag chest has no picture to open");
            return;
        }
        Tweens.Kill(chest.Transform);
        chest.Transform.LocalScale = Vector3.Zero;
        chest.Transform.TweenScale(1f, zoomChestDuration).SetEase(Ease.OutBack).SetTarget(chest.Transform).SetLink(chest.GameObject);
        chest.Play(ChestSkeleton.IDLE, loop: false);
        chest.Player?.Queue(ChestSkeleton.ACTION, loop: false);
    }

    protected override void Start()
    {
        _listening = chest?.Player;
        if (_listening is not null) _listening.Ended += OnAnimationComplete;
    }

    protected override void OnDestroy()
    {
        if (_listening is not null) _listening.Ended -= OnAnimationComplete;
        _listening = null;
    }

    private void OnAnimationComplete(string clip)
    {
        if (clip != ChestSkeleton.ACTION || IsDestroying) return;
        Show(testData);
        starFX?.Stop();
    }

    /// <summary>Makes one tile per entry and sends them to their places, each a little after the one before; only for 1 to 3 entries.</summary>
    public void Show(RewardData[]? data)
    {
        var n = data?.Length ?? 0;
        if (data is null || n is < 1 or > 3)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "RedFlag chest shows 1 to 3 rewards, not {0}", n));
            return;
        }
        if (rewardPrefab is null || parent is null || parent.IsDestroying)
        {
            Log.Warning("RedFlag chest has no tile to make or no place to put it");
            return;
        }
        var targets = GetTargetPosition(n);
        var config = rewardSpriteConfig ?? new RewardSpriteConfigSO();
        for (var i = 0; i < n; i++)
        {
            var tile = rewardPrefab.Instantiate<UIChestRewardElement>(parent.Transform);
            var (sprite, size) = config.GetRewardUIParam(data[i].rewardType);
            tile.SetVisual(sprite, data[i].amount, size);
            tile.SetTarget(targets[i], moveElementDuration, delaySpawnElement * i);
            prizes.Add(tile);
        }
    }

    /// <summary>The tiles' places (anchored positions) for 1, 2 or 3 tiles; none for any other count.</summary>
    public static Vector2[] GetTargetPosition(int amount) => amount switch
    {
        1 => new[] { new Vector2(0f, 489f) },
        2 => new[] { new Vector2(-192f, 454f), new Vector2(192f, 454f) },
        3 => new[] { new Vector2(-257f, 424f), new Vector2(0f, 489f), new Vector2(257f, 424f) },
        _ => Array.Empty<Vector2>(),
    };

    /// <summary>Removes every tile, then the chest itself.</summary>
    public void DestroyAll()
    {
        foreach (var prize in prizes)
            if (prize is { IsDestroying: false }) Destroy(prize.GameObject);
        prizes.Clear();
        Destroy(GameObject);
    }
}

/// <summary>One reward out of a chest: its picture at its size and the amount under it.</summary>
public class UIChestRewardElement : Component
{
    /// <summary>Where the tile starts, before its flight: just above the chest's middle.</summary>
    public static readonly Vector2 START = new(0f, 100f);

    public RectTransform? contentRect;
    public Image? contentImg;
    public Text? amountTxt;

    /// <summary>The picture's size, the picture and the amount (its decimal number).</summary>
    public void SetVisual(Sprite? content, int amount, Vector2 size)
    {
        if (contentRect is not null) contentRect.SizeDelta = size;
        if (contentImg is not null) contentImg.Sprite = content;
        if (amountTxt is not null) amountTxt.Value = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sends the tile from its start, at scale 0, to <paramref name="target"/> over <paramref name="moveDuration"/>
    /// after <paramref name="delayTime"/>; it grows to full size over the same time from the start, without the delay.
    /// </summary>
    public void SetTarget(Vector2 target, float moveDuration, float delayTime)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        rt.AnchoredPosition = START;
        Transform.LocalScale = Vector3.Zero;
        rt.TweenAnchorPos(target, moveDuration).SetDelay(delayTime).SetEase(Ease.OutQuad);
        Transform.TweenScale(1f, moveDuration).SetEase(Ease.OutBack).SetTarget(Transform).SetLink(GameObject);
    }
}
