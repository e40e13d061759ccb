using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.UI;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// A milestone chest over the mission stars' bar: grey and closed until its stars are reached, then glowing and
/// shaking now and then until it is opened, then open for the rest of the day.
/// </summary>
public sealed class UIMissionChest : Component
{
    public static readonly Color CannotOpenColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Vector2 OpenSize = new(147f, 132f);
    public static readonly Vector2 ClosedSize = new(145f, 110f);

    /// <summary>The chest picture's holder: it shakes, and its size follows <see cref="SetPrize"/>.</summary>
    public RectTransform rewardImg = null!;

    /// <summary>The chest's body, lid and open lid, tinted together.</summary>
    public Image bodyImg = null!;
    public Image lidImg = null!;
    public Image openLidImg = null!;

    public Image glowImg = null!;
    public Button rewardButton = null!;

    /// <summary>The running shake; null while none runs.</summary>
    public Tween? chestShake;

    public float shakeDuration = 1f;
    public float shakeStrength = 10f;
    public int vibrato = 10;
    public float randomness = 90f;

    /// <summary>The pause after each shake, drawn at every <see cref="SetOpenable"/> from 2 to 4 seconds.</summary>
    public float shakePause;

    private Action? _onPress;

    /// <summary>Whether the chest shows open.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Whether the chest can be opened now (glowing, shaking, its button on).</summary>
    public bool IsOpenable => rewardButton.Interactable && !IsOpen;

    /// <summary>The chest's face: opened, openable, or not yet reached.</summary>
    public void UpdateState(bool canClaim, bool hasOpened)
    {
        if (hasOpened) SetOpen();
        else if (canClaim) SetOpenable();
        else SetCannotOpen();
    }

    public void SetOpen()
    {
        KillShake();
        SetPrize(true);
        Tint(Color.White);
        glowImg.GameObject.SetActive(false);
        rewardButton.Interactable = false;
    }

    public void SetOpenable()
    {
        SetPrize(false);
        KillShake();
        StartShake();
        Tint(Color.White);
        glowImg.GameObject.SetActive(true);
        rewardButton.Interactable = true;
    }

    public void SetCannotOpen()
    {
        KillShake();
        SetPrize(false);
        Tint(CannotOpenColor);
        glowImg.GameObject.SetActive(false);
        rewardButton.Interactable = false;
    }

    /// <summary>The open chest (its lid thrown back) or the closed one.</summary>
    public void SetPrize(bool open)
    {
        IsOpen = open;
        rewardImg.SizeDelta = open ? OpenSize : ClosedSize;
        lidImg.GameObject.SetActive(!open);
        openLidImg.GameObject.SetActive(open);
    }

    /// <summary>Stops the shake and sets the chest upright.</summary>
    public void KillAnimation()
    {
        KillShake();
        rewardImg.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Wires the button: <paramref name="action"/>, then the chest shows open.</summary>
    public void OnPress(Action? action)
    {
        if (_onPress is null) rewardButton.OnClick += Pressed;
        _onPress = action;
    }

    private void Pressed()
    {
        if (!IsOpenable) return;
        _onPress?.Invoke();
        SetOpen();
    }

    // An endless round: a fading shake about z, then the pause drawn for this openable spell.
    private void StartShake()
    {
        var random = Host.Random;
        shakePause = 2f + (float)random.NextDouble() * 2f;
        var seq = Tweens.Sequence();
        seq.Append(rewardImg.Transform.TweenShakeRotation(shakeDuration, new Vector3(0f, 0f, shakeStrength), vibrato, randomness, true));
        seq.AppendInterval(shakePause);
        seq.SetLoops(-1).SetLink(GameObject);
        chestShake = seq;
    }

    private void KillShake()
    {
        chestShake?.Kill();
        chestShake = null;
        if (rewardImg.Exists()) rewardImg.Transform.LocalRotation = Quaternion.Identity;
    }

    private void Tint(Color c)
    {
        bodyImg.Color = c;
        lidImg.Color = c;
        openLidImg.Color = c;
    }

    protected override void OnDestroy() => KillShake();

    /// <summary>Builds a chest of <paramref name="type"/> at <paramref name="pos"/> under <paramref name="parent"/>.</summary>
    public static UIMissionChest Create(Transform parent, ChestType type, Vector2 pos)
    {
        var root = UiBuilder.Rect("Chest" + type, parent, Anchors.Center, Anchors.Center, pos, new Vector2(170f, 150f));
        var glow = UiBuilder.Image("Glow", root.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 6f), new Vector2(300f), UiTheme.Gold, 0f, Icons.Glow);
        glow.RaycastTarget = false;
        glow.Transform.TweenScale(1.12f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(glow.GameObject);
        var hit = UiBuilder.Image("Button", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Color.Clear);
        var holder = UiBuilder.Rect("Picture", root.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, ClosedSize);
        // The chest's parts at a third of the reward overlay's size, the body's foot on the holder's lower edge.
        const float k = 0.33f;
        var body = RewardPictures.BodySize * k;
        var bodyY = -ClosedSize.Y * 0.5f + body.Y * 0.5f;
        var bodyImg = UiBuilder.Image("Body", holder.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, bodyY), body, Color.White, 0f, RewardPictures.ChestBody(type));
        var top = bodyY + body.Y * 0.5f;
        var lid = RewardPictures.LidSize * k;
        var lidImg = UiBuilder.Image("Lid", holder.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, top + lid.Y * 0.5f - 6f * k), lid, Color.White, 0f, RewardPictures.ChestLid(type));
        var openLid = RewardPictures.OpenLidSize * k;
        var openLidImg = UiBuilder.Image("OpenLid", holder.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, top + openLid.Y * 0.5f - 4f * k), openLid, Color.White, 0f, RewardPictures.ChestOpenLid(type));
        openLidImg.Transform.SetAsFirstSibling();
        foreach (var img in new[] { bodyImg, lidImg, openLidImg }) img.RaycastTarget = false;
        var button = hit.GameObject.AddComponent<Button>();
        button.TargetGraphic = bodyImg;
        button.Colors = button.Colors with { Normal = Color.White, Highlighted = Color.White, Disabled = Color.White };
        var chest = root.GameObject.AddComponent<UIMissionChest>();
        chest.rewardImg = holder;
        chest.bodyImg = bodyImg;
        chest.lidImg = lidImg;
        chest.openLidImg = openLidImg;
        chest.glowImg = glow;
        chest.rewardButton = button;
        chest.SetCannotOpen();
        return chest;
    }
}

/// <summary>
/// A milestone's star on the mission stars' bar, with the stars it needs under it: the star widget of the level's
/// bar, lit with its pop and sparkles when the bar reaches it. A star already reached as the dialog opens is lit at once.
/// </summary>
public sealed class UIMissionStar : UIStar
{
    public Text milestoneTxt = null!;
    public bool canPlayAnim;
    public int milestoneIndex;

    public void Init(int intPct, bool canPlayStarAnim)
    {
        milestoneTxt.Value = intPct.ToString(System.Globalization.CultureInfo.InvariantCulture);
        milestoneIndex = intPct;
        mainPct = intPct / 100f;
        canPlayAnim = canPlayStarAnim;
        ResetStar();
        if (canPlayStarAnim) return;
        hasShown = true;
        contentStarRect.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Lights the star once, when <paramref name="pct"/> reaches its fraction (only a star not reached at the start listens).</summary>
    public void PlayActiveFX(float pct)
    {
        if (!canPlayAnim || pct + 1e-4f < mainPct) return;
        Light();
    }

    public static UIMissionStar Create(Transform parent, Vector2 pos)
    {
        const float size = 90f;
        var root = UiBuilder.Rect("MilestoneStar", parent, Anchors.Center, Anchors.Center, pos, new Vector2(size));
        var star = root.GameObject.AddComponent<UIMissionStar>();
        star.starObject = root.GameObject;
        var slot = UiBuilder.Image("Slot", root.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(size), Color.White, 0f, HudPictures.StarSlot);
        slot.RaycastTarget = false;
        var lit = UiBuilder.Image("Content", root.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 2f), new Vector2(size * 1.08f), Color.White, 0f, Icons.Star);
        lit.RaycastTarget = false;
        star.contentStarRect = lit.RectTransform;
        var fx = UiBuilder.Rect("Pop", root.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(10f));
        star.starPopFX = fx.GameObject.AddComponent<UISparkBurst>();
        star.starPopFX.radius = size * 0.9f;
        star.starPopFX.size = size * 0.4f;
        var text = UiBuilder.Text("Milestone", root.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, -72f), new Vector2(120f, 52f), "", 40f, UiTheme.Title);
        text.RaycastTarget = false;
        star.milestoneTxt = text;
        star.ResetStar();
        return star;
    }
}
