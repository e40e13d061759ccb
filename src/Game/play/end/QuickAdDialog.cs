using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Manager;

namespace Main.Scripts.UIScript;

/// <summary>
/// The quick ad break between two stages: "Ad break" slides in from the left and the five coins drop in, then an
/// interstitial (paced) plays; when it closes the dialog fades out and the level pays the coins and goes on.
/// </summary>
public sealed class QuickAdDialog : UIDialog
{
    public const string PLACEMENT = "Complete_Stage";

    /// <summary>Seconds the break stays on screen before the interstitial.</summary>
    public const float HOLD = 0.75f;

    public RectTransform? moveLeftRect;
    public RectTransform? rewardRect;

    /// <summary>Runs once the break is over (the level returns a held piece and pays 5 coins).</summary>
    public Action? onHide;

    private bool _closed;

    public void RegisterCloseFunc(Action? onHideDialog) => onHide = onHideDialog;

    protected override void PlayOpenAnimation()
    {
        if (moveLeftRect is not null) moveLeftRect.AnchoredPosition = moveLeftRect.AnchoredPosition with { X = -1500f };
        if (rewardRect is not null) rewardRect.AnchoredPosition = Vector2.Zero;
        var sequence = Tweens.Sequence();
        if (canvasGroup is not null)
        {
            Tweens.Kill(canvasGroup);
            sequence.Append(canvasGroup.TweenFade(1f, showUpDuration).SetEase(Ease.Linear));
        }
        if (moveLeftRect is not null) sequence.Append(moveLeftRect.TweenAnchorPosX(0f, 0.5f).SetEase(Ease.OutBack));
        if (rewardRect is not null) sequence.Append(rewardRect.TweenAnchorPosY(-300f, 0.3f).SetEase(Ease.OutBack));
        sequence.AppendInterval(HOLD);
        sequence.AppendCallback(() => ADBridge.instance.ShowInterstitial(PLACEMENT, OnCloseInter, true));
        sequence.SetLink(GameObject);
    }

    /// <summary>The interstitial has closed: the dialog fades out and the level goes on.</summary>
    public void OnCloseInter()
    {
        if (_closed) return;
        _closed = true;
        base.HideDialog();
        var action = onHide;
        onHide = null;
        action?.Invoke();
    }

    /// <summary>The break closes only when its interstitial does.</summary>
    public override void HideDialog() { }

    public static readonly Template Prefab = DialogBuilder.Create<QuickAdDialog>("QuickAdDialog",
        new DialogStyle { Title = "", PanelSize = new Vector2(820f, 700f), RibbonWidth = 0f, Type = Libs.Scripts.Dialog.DialogType.NoCloseFunction }, Fill);

    private static void Fill(QuickAdDialog d, DialogLayout ui)
    {
        // No frame: the break is a banner that slides across the dimmed screen, and the coins under it.
        foreach (var part in new[] { "Frame", "Panel", "CloseButton" }) ui.Content.Transform.Find(part)?.GameObject.SetActive(false);
        var banner = UiBuilder.Image("Ad Break", ui.Content.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 120f), new Vector2(760f, 190f), UiTheme.Ribbon, 40f);
        banner.GradientBottom = UiTheme.Ribbon.Shade(0.9f);
        banner.OutlineColor = UiTheme.RibbonEdge;
        banner.OutlineWidth = 7f;
        banner.ShadowColor = UiTheme.RibbonShadow;
        banner.ShadowOffset = new Vector2(0f, -12f);
        banner.ShadowSoftness = 20f;
        banner.RaycastTarget = false;
        EndLook.Picture(banner.Transform, "Play", EndPictures.Play, new Vector2(-270f, 0f), new Vector2(120f));
        var title = UiBuilder.Text("Title", banner.Transform, Anchors.Center, Anchors.Center, new Vector2(60f, 4f), new Vector2(520f, 150f), "Ad break", 92f, Color.White);
        title.OutlineColor = UiTheme.RibbonTitleOutline;
        title.OutlineWidth = 6f;
        d.moveLeftRect = banner.RectTransform;

        var reward = EndLook.Group(ui.Content.Transform, "Reward", Vector2.Zero, new Vector2(360f, 160f));
        var pill = UiBuilder.Image("Pill", reward.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(340f, 140f), UiTheme.DialogFace, 70f);
        pill.GradientBottom = UiTheme.DialogFaceBottom;
        pill.OutlineColor = UiTheme.DialogFrame;
        pill.OutlineWidth = 6f;
        pill.RaycastTarget = false;
        EndLook.Picture(pill.Transform, "Coin", Icons.Coin, new Vector2(-90f, 0f), new Vector2(130f));
        UiTheme.MakeLabel("Amount", pill.Transform, "+" + GameManager.QUICK_AD_COINS, new Vector2(50f, 0f), new Vector2(160f, 110f), 80f,
            TextAlignment.MiddleCenter, UiTheme.Title);
        reward.Transform.SetSiblingIndex(0);
        d.rewardRect = reward;
    }
}
