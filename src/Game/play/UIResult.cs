using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Lib.Scripts;
using Main.Scripts.Utils;

namespace Main.Scripts.UIScript;

/// <summary>
/// The result layer of the level screen: the frame of the HUD (its top and bottom parts, which the level screen
/// slides, two leaf sprigs and a warm light) that slides in when the level starts and out when it ends, and the
/// out-of-space screen it turns into when no piece fits: the table dims, the booster bar rises a little, the camera
/// steps back, arrows bob over every unlocked booster, and the give-up button bounces in.
/// </summary>
public partial class UIResult : Component
{
    /// <summary>The leaves and the light, out of view and in place (the leaves' y in place adds the screen's leaf offset).</summary>
    public static readonly Vector2 LeftLeafOut = new(-184f, 162f), RightLeafOut = new(171f, 102f);
    public static readonly Vector2 LeftLeafIn = new(96f, 272f), RightLeafIn = new(-24f, 267f);
    public static readonly Vector2 LightOut = new(90f, -307f), LightIn = new(-328f, -1144f);

    /// <summary>The arrows bob between these heights.</summary>
    public const float ARROW_TOP_Y = 324f, ARROW_LOW_Y = 306f;

    public const float LEAVES_DURATION = 0.5f, LIGHT_DURATION = 0.3f;

    /// <summary>Seconds after <see cref="InitVisual"/> before the frame slides in.</summary>
    public const float INIT_VISUAL_DELAY = 0.5f;

    public UIGamePlay? uiGamePlay;
    public UserDataSO? userData;
    public InputHandler? inputHandler;
    public GameManager? gameManager;
    public UIGamePlayDialog? uiDialog;
    public Transform? cameraTransform;

    /// <summary>The out-of-space overlay.</summary>
    public CanvasGroup endGameGroup = null!;

    /// <summary>The booster bar, which rises a little on the out-of-space screen.</summary>
    public UIBooster? boosterPanel;

    /// <summary>One pointer per booster button, in the bar's order.</summary>
    public Image[] arrows = Array.Empty<Image>();

    public Button giveUpBtn = null!;
    public Button cancelBtn = null!;
    public Button[] boosterBtns = Array.Empty<Button>();
    public RectTransform giveUpBtnRect = null!;
    /// <summary>The frame's top part (the level, the stage bar and the objectives) and its bottom part (the booster bar); the level screen slides them.</summary>
    public RectTransform? headPart;
    public RectTransform? bottomPart;
    public RectTransform leaveLeft = null!;
    public RectTransform leaveRight = null!;
    public RectTransform fakeLightRect = null!;
    public float showDuration = 0.5f;
    public float arrowDuration = 1f;
    public float hideUIDuration = 0.5f;
    public Sequence? arrowsTween;

    /// <summary>The booster panel's height now (it follows the screen-ratio formulas).</summary>
    public float boosterHeight;

    private bool _loseShown;
    private bool _givingUp;
    private bool _winShown;
    private Sequence? _frameTween;
    private Action? _frameDone;
    private Sequence? _loseTween;

    /// <summary>The level is ending: given up (the give-up dialog is on its way or open) or won.</summary>
    public bool IsEnding => _givingUp || _winShown;

    /// <summary>Whether the out-of-space screen is up (or coming up).</summary>
    public bool IsLoseShown => _loseShown;

    /// <summary>Screen width ÷ height.</summary>
    public static float Ratio => Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;

    protected override void Start()
    {
        cancelBtn.OnClick += CancelBooster;
        giveUpBtn.OnClick += GiveUp;
        leaveLeft.AnchoredPosition = LeftLeafOut;
        leaveRight.AnchoredPosition = RightLeafOut;
        fakeLightRect.AnchoredPosition = LightOut;
        SetCameraZ(GameConstant.DEFAULT_CAM_POS);
        SetBoosterHeight(GameConstant.GetDefautlBoosterHeight(Ratio));
        endGameGroup.Alpha = 0f;
        endGameGroup.BlocksRaycasts = false;
        endGameGroup.GameObject.SetActive(false);
        giveUpBtnRect.Transform.LocalScale = Vector3.Zero;
        foreach (var a in arrows) a.GameObject.SetActive(false);
    }

    // -- The frame --------------------------------------------------------------------------------

    /// <summary>
    /// The frame slides in: the leaves come in from the corners (and then the light) while the top and bottom parts
    /// slide into place; then <paramref name="onComplete"/>.
    /// </summary>
    public Sequence? TweenInUI(Action? onComplete)
    {
        if (IsEnding)
        {
            // Won or giving up: the frame stays out (a late slide-in, such as the tutorial's, would cover the dialogs).
            Log.Info("RedFlag the frame stays out: the level is ending");
            onComplete?.Invoke();
            return null;
        }
        ReplaceFrameTween();
        var leaf = GameConstant.GetLeaveHeight(Ratio);
        var s = Tweens.Sequence();
        s.Append(leaveLeft.TweenAnchorPos(LeftLeafIn + new Vector2(0f, leaf), LEAVES_DURATION).SetEase(Ease.OutCubic));
        s.Join(leaveRight.TweenAnchorPos(RightLeafIn + new Vector2(0f, leaf), LEAVES_DURATION).SetEase(Ease.OutCubic));
        uiGamePlay?.SlideFrame(true, hideUIDuration, null);
        s.Append(fakeLightRect.TweenAnchorPos(LightIn, LIGHT_DURATION).SetEase(Ease.OutQuad));
        Finish(s, onComplete);
        return s;
    }

    /// <summary>The frame slides out: the light first, then the leaves and the two parts; then <paramref name="onComplete"/>.</summary>
    public Sequence TweenOutUI(Action? onComplete)
    {
        ReplaceFrameTween();
        var s = Tweens.Sequence();
        s.Append(fakeLightRect.TweenAnchorPos(LightOut, LIGHT_DURATION).SetEase(Ease.InQuad));
        s.Append(leaveLeft.TweenAnchorPos(LeftLeafOut, LEAVES_DURATION).SetEase(Ease.InCubic));
        s.Join(leaveRight.TweenAnchorPos(RightLeafOut, LEAVES_DURATION).SetEase(Ease.InCubic));
        // The top and bottom parts leave with the leaves, once the light is gone.
        s.InsertCallback(LIGHT_DURATION, () => uiGamePlay?.SlideFrame(false, hideUIDuration, null));
        Finish(s, onComplete);
        return s;
    }

    /// <summary>
    /// A slide of the frame that another one overtakes stops where it is, but what waited for it runs now: an opening
    /// dialog or a revive is never lost.
    /// </summary>
    private void ReplaceFrameTween()
    {
        var pending = _frameDone;
        _frameDone = null;
        _frameTween?.Kill();
        _frameTween = null;
        pending?.Invoke();
    }

    private void Finish(Sequence s, Action? onComplete)
    {
        _frameDone = onComplete;
        s.AppendCallback(() =>
        {
            var done = _frameDone;
            _frameDone = null;
            done?.Invoke();
        });
        s.SetLink(GameObject);
        _frameTween = s;
    }

    /// <summary>The frame slides in half a second from now (the first launch's tutorial ends this way).</summary>
    public void InitVisual() => ToolUtils.DelayFunction(this, () => TweenInUI(null), INIT_VISUAL_DELAY);

    /// <summary>A revive was granted: the frame slides back in and the level clears room and deals new pieces.</summary>
    public void Revive()
    {
        _givingUp = false;
        TweenInUI(() => gameManager?.Revive());
    }

    /// <summary>The level is won: the frame slides out and the level-complete dialog opens.</summary>
    public void ShowWin()
    {
        if (_winShown) return;
        _winShown = true;
        if (_loseShown) CloseUI();
        TweenOutUI(() => uiDialog?.OpenLevelCompleteDialog());
    }

    // -- Out of space ------------------------------------------------------------------------------

    /// <summary>
    /// The out-of-space screen: ad tiles stop taking taps and the board stops taking drags; the overlay fades in while
    /// the booster bar rises, the camera steps back and the give-up button bounces in; then the arrows bob.
    /// </summary>
    public void ShowLose()
    {
        if (inputHandler is not null) inputHandler.canClickShowAds = false;
        Log.Info("RedFlag show lose");
        _loseShown = true;
        BlockBoard(true);
        _loseTween?.Kill();
        StopArrows();
        endGameGroup.GameObject.SetActive(true);
        endGameGroup.BlocksRaycasts = true;
        var s = Tweens.Sequence();
        s.Append(endGameGroup.TweenFade(1f, showDuration).SetEase(Ease.Linear));
        s.Join(TweenBooster(GameConstant.GetLoseBoosterHeight(Ratio)));
        s.Join(TweenCamera(GameConstant.END_CAM_POS));
        s.Join(giveUpBtnRect.Transform.TweenScale(1f, showDuration).SetEase(Ease.OutBounce));
        s.AppendCallback(TweenArrows);
        s.SetLink(GameObject);
        _loseTween = s;
    }

    /// <summary>The out-of-space screen goes: the overlay fades out, the bar and the camera go back, the arrows stop.</summary>
    public void CloseUI()
    {
        if (inputHandler is not null) inputHandler.canClickShowAds = true;
        Log.Info("RedFlag close UI");
        _loseShown = false;
        if (!_givingUp) BlockBoard(false);
        _loseTween?.Kill();
        endGameGroup.BlocksRaycasts = false;
        var s = Tweens.Sequence();
        s.Append(endGameGroup.TweenFade(0f, showDuration).SetEase(Ease.Linear));
        s.Join(TweenBooster(GameConstant.GetDefautlBoosterHeight(Ratio)));
        s.Join(TweenCamera(GameConstant.DEFAULT_CAM_POS));
        s.Join(giveUpBtnRect.Transform.TweenScale(0f, showDuration).SetEase(Ease.InQuad));
        s.AppendCallback(() => { if (!_loseShown) endGameGroup.GameObject.SetActive(false); });
        s.SetLink(GameObject);
        _loseTween = s;
        StopArrows();
    }

    /// <summary>
    /// The level was won while the player was giving up: a give-up dialog still on its way (the frame sliding out) no
    /// longer opens, and one already open goes unless a life was spent on it (then the player's leaving stands).
    /// </summary>
    public void WithdrawGiveUp()
    {
        if (!_givingUp) return;
        if (GameObject.FindObjectOfType<GiveUpDialog>() is { IsDestroying: false } dialog && !dialog.Withdraw()) return;
        _frameDone = null;
        _givingUp = false;
    }

    /// <summary>Cancel: the level looks again; still stuck, the screen plays again.</summary>
    public void CancelBooster()
    {
        if (!_loseShown) return;
        gameManager?.CheckThenShowLose();
    }

    /// <summary>Give up: the screen closes, the frame slides out and the give-up dialog opens.</summary>
    public void GiveUp()
    {
        if (!_loseShown || _givingUp) return;
        _givingUp = true;
        CloseUI();
        TweenOutUI(() => uiDialog?.OpenGiveUpDialog());
    }

    /// <summary>The give-up dialog opens at once (stuck with no booster and too few coins for one).</summary>
    public void OpenGiveUp()
    {
        if (_givingUp) return;
        _givingUp = true;
        BlockBoard(true);
        uiDialog?.OpenGiveUpDialog();
    }

    /// <summary>The booster panel's height goes to <paramref name="y"/> over <see cref="showDuration"/>.</summary>
    public Tween TweenBooster(float y) =>
        Tweens.To(() => boosterHeight, SetBoosterHeight, y, showDuration).SetEase(Ease.OutQuad).SetLink(GameObject);

    /// <summary>The camera's z goes to <paramref name="zPos"/> over <see cref="showDuration"/>.</summary>
    public Tween TweenCamera(float zPos) =>
        Tweens.To(() => CameraZ, SetCameraZ, zPos, showDuration).SetEase(Ease.OutQuad).SetLink(GameObject);

    /// <summary>The arrows of the unlocked boosters (one per three levels) bob over their buttons, forever.</summary>
    public void TweenArrows()
    {
        StopArrows();
        var level = gameManager?.currentLevel is > 0 ? gameManager.currentLevel : userData?.Level ?? 1;
        var shown = level / 3;
        var s = Tweens.Sequence();
        for (var i = 0; i < arrows.Length; i++)
        {
            var arrow = arrows[i];
            var rt = arrow.RectTransform;
            PlaceArrow(i);
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = ARROW_TOP_Y };
            arrow.GameObject.SetActive(i < shown);
            s.Join(rt.TweenAnchorPosY(ARROW_LOW_Y, arrowDuration).SetEase(Ease.InOutSine));
        }
        s.SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
        arrowsTween = s;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Out of space: {0} booster arrows", Math.Min(shown, arrows.Length)));
    }

    /// <summary>Arrows shown now.</summary>
    public int ShownArrowCount => arrows.Count(a => a.GameObject.ActiveSelf);

    private void StopArrows()
    {
        arrowsTween?.Kill();
        arrowsTween = null;
        foreach (var a in arrows) a.GameObject.SetActive(false);
    }

    /// <summary>Arrow <paramref name="i"/> stands over booster button <paramref name="i"/> of the bar (its layout differs on a wide window).</summary>
    private void PlaceArrow(int i)
    {
        if (i >= boosterBtns.Length || arrows[i].Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } holder) return;
        holder.AnchoredPosition = boosterBtns[i].RectTransform.AnchoredPosition + new Vector2(0f, ARROW_GROUP_Y);
    }

    /// <summary>Where an arrow's holder stands under its button's centre: the arrow's height is counted from it.</summary>
    public const float ARROW_GROUP_Y = -200f;

    // -- Board, bar and camera --------------------------------------------------------------------

    /// <summary>The board takes no drags while the screen is up; an open dialog keeps it blocked after.</summary>
    private void BlockBoard(bool blocked)
    {
        if (inputHandler is null) return;
        inputHandler.ToogleBlockInput(blocked || (uiDialog?.IsBlockingInput ?? false));
    }

    private void SetBoosterHeight(float height)
    {
        boosterHeight = height;
        // The bar stands at its layout's place in play; it rises by what the height gains over the play height.
        boosterPanel?.SetPanelLift(height - GameConstant.GetDefautlBoosterHeight(Ratio));
    }

    /// <summary>The camera's z, as if it stood at the phone framing (a fitted camera keeps its own offset from it).</summary>
    public float CameraZ
    {
        get
        {
            var fit = cameraTransform?.GameObject.GetComponent<CameraFit>();
            if (fit is not null) return GameConstant.DEFAULT_CAM_POS + fit.depthOffset;
            return cameraTransform?.Position.Z ?? GameConstant.DEFAULT_CAM_POS;
        }
    }

    private void SetCameraZ(float z)
    {
        if (cameraTransform is null) return;
        var fit = cameraTransform.GameObject.GetComponent<CameraFit>();
        if (fit is not null) fit.SetDepthOffset(z - GameConstant.DEFAULT_CAM_POS);
        else cameraTransform.Position = cameraTransform.Position with { Z = z };
    }

    // -- Building ---------------------------------------------------------------------------------

    /// <summary>
    /// Builds the result layer on the level screen's canvas: the leaves and the light over the board, and the
    /// out-of-space overlay under the booster bar (the boosters are the way out of it), with the arrows on the bar.
    /// </summary>
    public static UIResult Create(UIGamePlay screen, UIGamePlayDialog dialogs, UIBooster boosters, Camera camera)
    {
        var canvas = screen.mainUICanvas;
        var root = UiBuilder.Rect("Result", canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var ui = root.GameObject.AddComponent<UIResult>();
        ui.uiGamePlay = screen;
        ui.headPart = screen.topBar.RectTransform;
        ui.bottomPart = boosters.GetComponent<RectTransform>();
        ui.userData = screen.userData;
        ui.inputHandler = screen.inputHandler;
        ui.gameManager = screen.gameManager;
        ui.uiDialog = dialogs;
        ui.cameraTransform = camera.Transform;
        ui.boosterPanel = boosters;
        ui.boosterBtns = boosters.boosterButtons.Select(b => b.boosterBtn).ToArray();

        // The light: a soft warm glow that drifts in from the top right over the table.
        var light = UiBuilder.Image("Light", root.Transform, Anchors.TopRight, Anchors.TopRight, LightOut, new Vector2(1300f), Color.FromHex("#FFE2A8").WithAlpha(0.22f));
        light.Sprite = Icons.Glow;
        light.RaycastTarget = false;
        ui.fakeLightRect = light.RectTransform;

        // The leaves frame the bottom corners beside the booster bar.
        var left = EndLook.Picture(root.Transform, "Leaf Left", EndPictures.Leaves, LeftLeafOut, new Vector2(300f), Anchors.BottomLeft);
        var right = EndLook.Picture(root.Transform, "Leaf Right", EndPictures.Leaves, RightLeafOut, new Vector2(260f), Anchors.BottomRight);
        right.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        ui.leaveLeft = left.RectTransform;
        ui.leaveRight = right.RectTransform;

        ui.endGameGroup = BuildOutOfSpace(ui, root.Transform);

        // Arrows: each in a holder on the bar under its button's centre, so they follow the buttons wherever the layout
        // puts them; an arrow's height is counted from its holder.
        var bar = boosters.boosterButtonGroup.Transform;
        ui.arrows = Enumerable.Range(0, GameConstant.MAX_BOOSTER).Select(i =>
        {
            var holder = UiBuilder.Rect("Arrow Holder " + i, bar, Anchors.Center, Anchors.Center, new Vector2(0f, ARROW_GROUP_Y), new Vector2(10f));
            var a = EndLook.Picture(holder.Transform, "Arrow " + i, EndPictures.Arrow, new Vector2(0f, ARROW_TOP_Y), new Vector2(110f, 120f));
            a.GameObject.SetActive(false);
            return a;
        }).ToArray();

        // Under the booster bar, over the board and the top bar.
        var boostersIndex = boosters.Transform.GetSiblingIndex();
        root.Transform.SetSiblingIndex(boostersIndex);
        return ui;
    }

    private static CanvasGroup BuildOutOfSpace(UIResult ui, Transform parent)
    {
        var dim = UiBuilder.Image("Out Of Space", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, UiTheme.DialogBackdrop);
        var group = dim.GameObject.AddComponent<CanvasGroup>();
        var content = UiBuilder.Rect("Content", dim.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 120f), new Vector2(900f, 900f));
        EndLook.Picture(content.Transform, "Full Table", EndPictures.FullTable, new Vector2(0f, 250f), new Vector2(330f));
        var title = UiBuilder.Text("Title", content.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 20f), new Vector2(860f, 150f), "Out of space!", 110f, Color.White);
        title.OutlineColor = UiTheme.RibbonTitleOutline;
        title.OutlineWidth = 8f;
        title.AutoShrink = true;
        var note = UiBuilder.Text("Note", content.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, -100f), new Vector2(820f, 90f),
            "Use a booster to make room", 52f, Color.FromHex("#FFE9C7"));
        note.AutoShrink = true;
        ui.giveUpBtn = DialogBuilder.MakeIconButton("Give Up", content.Transform, "Give up", new Vector2(0f, -260f), new Vector2(460f, 150f),
            UiTheme.Red, UiTheme.RedEdge, IconKind.Cross);
        ui.giveUpBtnRect = ui.giveUpBtn.RectTransform;
        ui.cancelBtn = UiTheme.MakeCloseButton("Cancel", dim.Transform, new Vector2(-70f, -330f), 120f, Anchors.TopRight);
        var cancelImg = ui.cancelBtn.GetComponent<Image>()!;
        cancelImg.OutlineColor = Color.White;
        cancelImg.OutlineWidth = 7f;
        return group;
    }
}
