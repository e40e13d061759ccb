using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.UI;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// One day of the daily login track: its title ("DAY n", or "TODAY"), the day's picture and amount, a tick once
/// received, and the claim button on today's tile ("CLAIM" for the free claim, "FREE" with the ad mark for the second).
/// Today's tile glows and shakes now and then. A press acts once until the tile is set up again.
/// </summary>
public sealed class UIDailyElement : Component
{
    public Text? titleTxt;

    /// <summary>The band behind the title; it turns <see cref="activeColor"/> on today's tile.</summary>
    public Image? titleImg;

    public RectTransform? contentRect;
    public RectTransform? glowRect;

    /// <summary>The received mark.</summary>
    public GameObject? completeImg;

    public Button? claimBtn;
    public GameObject? claimBtnGameObject;
    public Text? btnTxt;
    public bool isFinalDay;

    /// <summary>Today's title band.</summary>
    public Color activeColor = UiTheme.Green;

    public Color normalColor = UiTheme.Orange;
    public Color receivedColor = UiTheme.Muted;

    /// <summary>The ad mark beside the button's text.</summary>
    public GameObject? adImg;

    /// <summary>The wash over a received tile.</summary>
    public GameObject? receivedShade;

    public Vector2 glowOffsetVector = new(-0.9f, -13.6f);
    public Vector2 normalPosition;
    public Vector2 activePosition;
    public DailyRewardDialog? uiDailyReward;
    public int dayIndex;
    public bool hasClick;
    public float rotateGlowDuration = 0.5f;
    public Tween? glowTween;
    public Tween? shakeTween;
    public float waitInterval = 1f;
    public Vector3 direction = new(0f, 0f, 1f);
    public float strength = 1f;
    public float shakeDuration = 1f;
    public int vibrato = 10;
    public float randomness = 90f;

    private bool _wired;

    /// <summary>Whether the tile shows the received mark.</summary>
    public bool IsReceived => completeImg is { ActiveSelf: true };

    /// <summary>Whether the claim button shows.</summary>
    public bool IsClaimable => claimBtnGameObject is { ActiveSelf: true };

    /// <summary>Whether the ad mark shows.</summary>
    public bool ShowsAd => adImg is { ActiveSelf: true };

    /// <summary>Sets the tile up for day <paramref name="day"/> of <paramref name="ui"/>: waiting, without mark, glow or button.</summary>
    public void SetPrize(DailyRewardDialog ui, int day)
    {
        uiDailyReward = ui;
        dayIndex = day;
        adImg?.SetActive(false);
        SetContentPosition(activePosition, false);
        if (titleTxt is not null) titleTxt.Value = string.Format(CultureInfo.InvariantCulture, "DAY {0}", day + 1);
        if (titleImg is not null) titleImg.Color = normalColor;
        completeImg?.SetActive(false);
        receivedShade?.SetActive(false);
        SetButtonFeature(false);
        hasClick = false;
        if (!_wired && claimBtn is not null)
        {
            _wired = true;
            claimBtn.OnClick += Press;
        }
    }

    /// <summary>The day has been received: the tick, no button, no glow, no shake.</summary>
    public void SetReceived()
    {
        shakeTween?.Kill();
        shakeTween = null;
        completeImg?.SetActive(true);
        receivedShade?.SetActive(true);
        if (titleImg is not null) titleImg.Color = receivedColor;
        SetButtonFeature(false);
        SetContentPosition(normalPosition, false);
        adImg?.SetActive(false);
    }

    /// <summary>Today, free: "TODAY", the claim button, the glow and the shake.</summary>
    public void SetActive()
    {
        if (titleTxt is not null) titleTxt.Value = "TODAY";
        if (!isFinalDay && titleImg is not null) titleImg.Color = activeColor;
        if (btnTxt is not null) btnTxt.Value = "CLAIM";
        SetButtonFeature(true);
        ShakeContent();
    }

    /// <summary>Today, claimed once: the second claim for an ad ("FREE" with the ad mark).</summary>
    public void SetClaimAds()
    {
        SetActive();
        hasClick = false;
        if (btnTxt is not null) btnTxt.Value = "FREE";
        adImg?.SetActive(true);
    }

    /// <summary>Puts the content at <paramref name="pos"/>; the glow shows behind it when <paramref name="glow"/>.</summary>
    public void SetContentPosition(Vector2 pos, bool glow)
    {
        if (contentRect is not null) contentRect.AnchoredPosition = pos;
        if (glowRect is null) return;
        glowRect.GameObject.SetActive(glow);
        if (!glow) return;
        glowRect.AnchoredPosition = pos + glowOffsetVector;
        glowTween?.Kill();
        glowTween = null;
    }

    public void SetButtonFeature(bool active)
    {
        claimBtnGameObject?.SetActive(active);
        if (claimBtn is not null) claimBtn.Interactable = active;
    }

    /// <summary>Moves the content to its place with the glow, and shakes it now and then: after a second, a shake, a pause, and again.</summary>
    public void ShakeContent()
    {
        shakeTween?.Kill();
        shakeTween = null;
        SetContentPosition(normalPosition, true);
        if (glowRect is not null)
            glowTween = glowRect.Transform.TweenLocalRotate(new Vector3(0f, 0f, -360f), rotateGlowDuration * 16f, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1).SetLink(glowRect.GameObject);
        if (contentRect is null) return;
        var seq = Tweens.Sequence();
        seq.AppendInterval(1f);
        seq.Append(contentRect.Transform.TweenShakeRotation(shakeDuration, direction * (strength * 8f), vibrato, randomness));
        seq.AppendInterval(waitInterval);
        seq.SetLoops(-1).SetLink(contentRect.GameObject);
        shakeTween = seq;
    }

    // The button: one press acts until the tile is set up again.
    private void Press()
    {
        if (hasClick || uiDailyReward is null) return;
        hasClick = true;
        AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
        uiDailyReward.ShowThenGrantReward(dayIndex, state =>
        {
            if (IsDestroying) return;
            if (state == DailyLoginState.NormalClaimed) SetClaimAds();
            else SetReceived();
        });
    }

    protected override void OnDestroy()
    {
        glowTween?.Kill();
        shakeTween?.Kill();
    }

    // ---- the tile's look ----

    /// <summary>Builds the tile of day <paramref name="day"/> showing <paramref name="reward"/>.</summary>
    public static UIDailyElement Build(Transform parent, int day, DailyReward reward, Vector2 pos, Vector2 size, bool finalDay)
    {
        var well = UiBuilder.Image($"Day{day + 1}", parent, Anchors.Center, Anchors.Center, pos, size, finalDay ? Color.FromHex("#FFE9B8") : UiTheme.DialogWell, 34f);
        well.GradientBottom = finalDay ? Color.FromHex("#FFD27A") : UiTheme.DialogWellBottom;
        well.OutlineColor = finalDay ? UiTheme.GoldEdge : UiTheme.DialogWellEdge;
        well.OutlineWidth = 4f;
        well.ShadowColor = UiTheme.Shadow;
        well.ShadowOffset = new Vector2(0f, -6f);
        well.ShadowSoftness = 10f;
        well.RaycastTarget = false;
        var tile = well.GameObject.AddComponent<UIDailyElement>();
        tile.isFinalDay = finalDay;
        if (finalDay) tile.normalColor = tile.activeColor = UiTheme.Ribbon;

        var band = UiBuilder.Image("TitleBand", well.Transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -36f), new Vector2(-24f, 58f), tile.normalColor, 29f);
        band.RaycastTarget = false;
        tile.titleImg = band;
        tile.titleTxt = UiBuilder.Text("Title", band.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20f, -6f), $"DAY {day + 1}", 40f, Color.White);
        tile.titleTxt.OutlineColor = UiTheme.TextOutline;
        tile.titleTxt.OutlineWidth = 3f;
        tile.titleTxt.AutoShrink = true;

        var picY = finalDay ? -22f : 10f;
        tile.normalPosition = tile.activePosition = new Vector2(0f, picY);
        var glow = UiBuilder.Image("Glow", well.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, picY), new Vector2(finalDay ? 330f : 250f),
            UiTheme.Gold.WithAlpha(0.55f), 0f, Icons.Rays);
        glow.RaycastTarget = false;
        tile.glowRect = glow.RectTransform;
        glow.GameObject.SetActive(false);

        var content = UiBuilder.Rect("Content", well.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, picY), new Vector2(220f, 190f));
        tile.contentRect = content;
        var contents = reward.GetChestType() == ChestType.None ? reward.GetReward() : Array.Empty<RewardData>();
        if (reward.GetChestType() != ChestType.None) ChestPicture(content.Transform, reward.GetChestType(), finalDay ? 0.95f : 0.68f);
        else if (contents.Length > 0) RewardPicture(content.Transform, contents[0]);

        var amount = finalDay ? "Gold chest" : reward.GetChestType() switch
        {
            ChestType.Bronze => "Bronze chest",
            ChestType.Silver => "Silver chest",
            _ => contents.Length > 0 ? (contents[0].rewardType == RewardType.Gold ? contents[0].amount.ToString(CultureInfo.InvariantCulture) : "x" + contents[0].amount.ToString(CultureInfo.InvariantCulture)) : "",
        };
        var amountTxt = UiBuilder.Text("Amount", content.Transform, Anchors.Bottom, Anchors.Bottom, new Vector2(0f, finalDay ? -4f : 30f), new Vector2(finalDay ? 360f : 240f, 50f), amount, 40f, Color.White);
        amountTxt.OutlineColor = RewardTemplates.TextOutline;
        amountTxt.OutlineWidth = 5f;
        amountTxt.AutoShrink = true;
        amountTxt.RaycastTarget = false;

        var shade = UiBuilder.Image("ReceivedShade", well.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(1f, 0.97f, 0.92f, 0.55f), 34f);
        shade.RaycastTarget = false;
        shade.GameObject.SetActive(false);
        tile.receivedShade = shade.GameObject;
        var tick = UiBuilder.Image("Received", well.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, picY - 6f), new Vector2(132f), Color.White, 0f, SpinPictures.Tick);
        tick.RaycastTarget = false;
        tick.GameObject.SetActive(false);
        tile.completeImg = tick.GameObject;

        var btn = UiTheme.MakeButton("ClaimButton", well.Transform, "CLAIM", new Vector2(0f, 52f), new Vector2(finalDay ? 320f : 220f, 80f),
            UiTheme.Green, UiTheme.GreenEdge, null, 44f, Anchors.Bottom);
        tile.claimBtn = btn;
        tile.claimBtnGameObject = btn.GameObject;
        var face = btn.Transform.Find("Face")!;
        tile.btnTxt = face.Find("Label")!.GameObject.GetComponent<Text>();
        var ad = UiBuilder.Image("AdMark", face, Anchors.Left, Anchors.Left, new Vector2(40f, 2f), new Vector2(62f, 42f), Color.White, 10f);
        ad.RaycastTarget = false;
        var adTxt = UiBuilder.Text("Ad", ad.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, "AD", 28f, UiTheme.GreenEdge);
        adTxt.RaycastTarget = false;
        ad.GameObject.SetActive(false);
        tile.adImg = ad.GameObject;
        btn.GameObject.SetActive(false);
        return tile;
    }

    // Coins as the coin stack, a booster as the booster bar's picture.
    private static void RewardPicture(Transform parent, RewardData r)
    {
        var isCoin = r.rewardType == RewardType.Gold;
        var sprite = isCoin ? RewardPictures.CoinStack : BoosterIcons.For((int)r.rewardType);
        var size = isCoin ? new Vector2(170f, 138f) : new Vector2(150f);
        var img = UiBuilder.Image("Picture", parent, Anchors.Center, Anchors.Center, new Vector2(0f, 36f), size * 0.8f, Color.White, 0f, sprite);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
    }

    // A closed chest: its body with the lid on top.
    private static void ChestPicture(Transform parent, ChestType t, float scale)
    {
        var w = 190f * scale;
        var bodyH = w * RewardPictures.BodySize.Y / RewardPictures.BodySize.X;
        var lidH = w * RewardPictures.LidSize.Y / RewardPictures.LidSize.X;
        var baseY = 44f - (bodyH + lidH * 0.8f) * 0.5f + bodyH * 0.5f;
        var body = UiBuilder.Image("ChestBody", parent, Anchors.Center, Anchors.Center, new Vector2(0f, baseY), new Vector2(w, bodyH), Color.White, 0f, RewardPictures.ChestBody(t));
        body.RaycastTarget = false;
        var lid = UiBuilder.Image("ChestLid", parent, Anchors.Center, Anchors.Center, new Vector2(0f, baseY + bodyH * 0.5f + lidH * 0.3f), new Vector2(w, lidH), Color.White, 0f, RewardPictures.ChestLid(t));
        lid.RaycastTarget = false;
    }
}
