using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The templates of the reward presentations: the overlay <see cref="UIGrantReward"/>, one chest per
/// <see cref="ChestType"/> (<see cref="UIChestVisual"/>) and the tile a chest's reward flies out as.
/// </summary>
public static class RewardTemplates
{
    /// <summary>The overlay draws over every dialog, the one that granted the reward included.</summary>
    public const int SORT_ORDER = DialogBuilder.SORT_ORDER + 40;

    public static readonly Color TextOutline = Color.FromHex("#7A3F12");
    private static readonly Color GlowColor = Color.FromHex("#FFE08A");

    /// <summary>The tile of one reward out of a chest: a soft glow, the picture and the amount.</summary>
    public static readonly Template ChestRewardTile = new("UIChestRewardElement", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(220f, 240f);
        var glow = UiBuilder.Image("Glow", root.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 20f), new Vector2(250f), GlowColor.WithAlpha(0.75f), 0f, Icons.Glow);
        glow.RaycastTarget = false;
        var content = UiBuilder.Image("Content", root.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 24f), new Vector2(144f, 117f), Color.White);
        content.PreserveAspect = true;
        content.RaycastTarget = false;
        var amount = UiBuilder.Text("Amount", root.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -78f), new Vector2(220f, 70f), "", 60f, Color.White);
        amount.OutlineColor = TextOutline;
        amount.OutlineWidth = 5f;
        amount.AutoShrink = true;
        root.AddComponent(new UIChestRewardElement { contentRect = content.RectTransform, contentImg = content, amountTxt = amount });
    });

    private static readonly Template[] Chests =
    {
        Chest(ChestType.Bronze), Chest(ChestType.Silver), Chest(ChestType.Gold),
    };

    /// <summary>The chest templates by <see cref="ChestType"/> (bronze, silver, gold).</summary>
    public static Template?[] ChestPrefabs => Chests.ToArray<Template?>();

    /// <summary>The chest of <paramref name="t"/>: its animated picture with the sparkle around it.</summary>
    public static Template Chest(ChestType t) => new($"UIChestVisual{t}", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.AnchorMin = Anchors.Center;
        rt.AnchorMax = Anchors.Center;
        rt.SizeDelta = new Vector2(560f, 560f);
        var picture = UiBuilder.Rect("Chest", root.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(560f)).GameObject.AddComponent<SkeletonGraphic>();
        picture.Skeleton = ChestSkeleton.Build(t);
        var sparkle = UiBuilder.Rect("StarFX", root.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 40f), new Vector2(560f)).GameObject.AddComponent<UISparkle>();
        root.AddComponent(new UIChestVisual
        {
            chest = picture,
            rewardPrefab = ChestRewardTile,
            starFX = sparkle,
            rewardSpriteConfig = new RewardSpriteConfigSO(),
        });
    });

    /// <summary>
    /// The reward overlay: a dimmed screen, turning rays and a glow behind the reward, the coin and booster
    /// presentations and the chest's place, confetti, and the claim and double buttons.
    /// </summary>
    public static Template GrantReward(bool isWaitForCollect = true) => new("UIGrantReward", root =>
    {
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.AnchorMin = Vector2.Zero;
        rootRect.AnchorMax = Vector2.One;
        rootRect.SizeDelta = Vector2.Zero;
        root.AddComponent<Canvas>().SortOrder = SORT_ORDER;
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0f;

        // The backdrop takes every touch, so nothing under the overlay reacts.
        UiBuilder.Image("Backdrop", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, UiTheme.DialogBackdrop.WithAlpha(0.8f));
        var visual = UiBuilder.Stretch("Visual", root.Transform);

        var title = UiBuilder.Text("Title", visual.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 700f), new Vector2(900f, 150f),
            "Congratulations!", 96f, UiTheme.Gold);
        title.OutlineColor = TextOutline;
        title.OutlineWidth = 7f;
        title.AutoShrink = true;

        var glowGroup = UiBuilder.Rect("GlowGroup", visual.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 80f), new Vector2(900f));
        var rays = UiBuilder.Image("Rays", glowGroup.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(1000f), GlowColor.WithAlpha(0.5f), 0f, Icons.Rays);
        rays.RaycastTarget = false;
        rays.Transform.TweenLocalRotate(new Vector3(0, 0, -360f), 14f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
        var glow = UiBuilder.Image("Glow", glowGroup.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(760f), GlowColor.WithAlpha(0.9f), 0f, Icons.Glow);
        glow.RaycastTarget = false;
        glow.GameObject.AddComponent<UIFadeGlow>();

        // The paper flies behind the reward, so its amount always reads.
        var confetti = UiBuilder.Stretch("Confetti", visual.Transform).GameObject.AddComponent<UIConfetti>();
        confetti.Colors = Celebration.Paper;

        // Coins: the stack and the amount.
        var gold = UiBuilder.Rect("Gold", visual.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 80f), new Vector2(420f, 420f));
        var stack = UiBuilder.Image("CoinStack", gold.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 40f), new Vector2(144f, 117f) * 2.5f, Color.White, 0f, RewardPictures.CoinStack);
        stack.RaycastTarget = false;
        var coinTxt = AmountText("CoinText", gold.Transform, new Vector2(0, -190f));

        // A booster: its picture (sized by the sprite table) and the amount; the whole pops to 1.3.
        var item = UiBuilder.Rect("Item", visual.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 90f), new Vector2(340f, 340f));
        // The sprite table's sizes are those of a tile; the overlay shows the picture twice as big.
        var holder = UiBuilder.Rect("Picture", item.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 40f), new Vector2(300f));
        holder.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var content = UiBuilder.Image("Content", holder.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(148f, 137f), Color.White);
        content.PreserveAspect = true;
        content.RaycastTarget = false;
        var itemTxt = AmountText("ItemText", item.Transform, new Vector2(0, -150f), 80f);

        var chestParent = UiBuilder.Rect("ChestParent", visual.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -60f), new Vector2(560f, 560f));

        var claim = UiTheme.MakeGreenButton("ClaimButton", root.Transform, "Claim", new Vector2(0, -560f), new Vector2(440f, 150f));
        var x2 = UiTheme.MakeOrangeButton("X2Button", root.Transform, "Claim x2", new Vector2(0, -740f), new Vector2(440f, 150f));
        AdMark(x2);

        root.AddComponent(new UIGrantReward
        {
            isWaitForCollect = isWaitForCollect,
            rewardSpriteConfig = new RewardSpriteConfigSO(),
            fadeGroup = group,
            goldObject = gold.GameObject,
            coinTxt = coinTxt,
            itemObject = item.GameObject,
            contentImg = content,
            itemTxt = itemTxt,
            chestPrefabs = ChestPrefabs,
            chestParent = chestParent,
            confetties = new[] { confetti },
            glowGroup = glowGroup,
            claimBtn = claim,
            x2Btn = x2,
            visualObject = visual.GameObject,
        });
        gold.GameObject.SetActive(false);
        item.GameObject.SetActive(false);
        chestParent.GameObject.SetActive(false);
    });

    private static Text AmountText(string name, Transform parent, Vector2 pos, float size = 96f)
    {
        var t = UiBuilder.Text(name, parent, Anchors.Center, Anchors.Center, pos, new Vector2(420f, 120f), "", size, Color.White);
        t.OutlineColor = TextOutline;
        t.OutlineWidth = 7f;
        t.AutoShrink = true;
        return t;
    }

    // A small film-play badge at the left of the double button: the reward comes with an ad.
    private static void AdMark(Button button)
    {
        var face = button.Transform.Find("Face")!;
        var badge = UiBuilder.Image("AdMark", face, Anchors.Left, Anchors.Left, new Vector2(62f, 0), new Vector2(74f, 56f), Color.White, 14f);
        badge.RaycastTarget = false;
        var play = UiBuilder.Rect("Play", badge.Transform, Anchors.Center, Anchors.Center, new Vector2(3f, 0), new Vector2(30f)).GameObject.AddComponent<PlayMark>();
        play.Color = UiTheme.OrangeEdge;
        var label = face.Find("Label")!.GameObject.GetComponent<RectTransform>()!;
        label.AnchoredPosition += new Vector2(40f, 0);
        label.SizeDelta -= new Vector2(80f, 0);
    }
}

/// <summary>A right-pointing triangle: the "play" sign of a video ad.</summary>
public sealed class PlayMark : Graphic
{
    public PlayMark() => RaycastTarget = false;

    protected override void OnDraw(UiPainter p)
    {
        var r = p.Rect;
        var c = p.Apply(Color);
        p.FillTriangle(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Center.Y), new Vector2(r.X, r.YMax), c);
    }
}
