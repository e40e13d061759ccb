using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Manager;

namespace Main.Scripts.UIScript;

/// <summary>The level screen's building and layout: the frame's parts, the presentation, the effects and the collect prompt.</summary>
public partial class UIGamePlay
{
    /// <summary>Windows at least this much wider than tall (width ÷ height) show the top part as a card at the left.</summary>
    public const float SIDE_LAYOUT_ASPECT = 1.15f;

    /// <summary>Room between the frame's parts and the window's edges, in canvas units.</summary>
    public const float BAR_MARGIN = 40f;

    /// <summary>How far the booster bar drops out of view while the frame is out, in canvas units.</summary>
    public const float BOTTOM_HIDE = 450f;

    /// <summary>Height of the clear banners' centre above the screen's centre, over the board.</summary>
    public const float BANNER_Y = 200f;

    private static readonly Vector2 TopBarSize = new(1020f, 296f);
    private static readonly Vector2 SideBarSize = new(640f, 420f);

    /// <summary>
    /// The lives sit at the left end of the level's row across the top, small enough to leave the level pill clear;
    /// on the side card they hang under it.
    /// </summary>
    private const float HEART_PANEL_TOP_SCALE = 0.6f;

    private static readonly Vector2 HeartPanelTop = new(30f + HeartPanel.Size.X * HEART_PANEL_TOP_SCALE * 0.5f, -54f);

    /// <summary>The gear at the right of the level's row: the settings, from which the player may leave the level.</summary>
    public Button settingBtn = null!;

    /// <summary>A round blue button with the gear, in the look of the lobby's.</summary>
    private static Button MakeSettingButton(Transform parent)
    {
        const float size = 88f;
        return UiTheme.MakeRoundIconButton("SettingButton", parent, new Vector2(-64f, -54f), size, UiTheme.Blue, UiTheme.BlueEdge, IconKind.Gear,
            5f, size * 0.27f, size * 0.6f, Anchors.TopRight);
    }

    /// <summary>The lives in the top part (the heart, its countdown and the "+").</summary>
    public HeartPanel heartPanel = null!;

    /// <summary>Where the top part sits.</summary>
    public enum BarLayout
    {
        /// <summary>Across the top, above the board (phone-shaped and square windows).</summary>
        Top,

        /// <summary>A card at the top left, beside the board (wide windows), so the board may use the window's whole height.</summary>
        Side,
    }

    public BarLayout Layout { get; private set; }

    /// <summary>The level text of the presentation's ribbon.</summary>
    public Text presentationLevelTxt = null!;

    private RectTransform _effects = null!;
    private RectTransform _levelRow = null!;
    private RectTransform _stageRow = null!;
    private RectTransform _objectiveRow = null!;
    private RectTransform _streak = null!;
    private Vector2 _laidOutFor;
    private Vector2 _headBase;
    private float _headHide;
    private float _bottomHide;
    private float _headShift;
    private float _bottomShift;
    private Tween? _frameTween;

    /// <summary>How far the frame is in: 0 out of view (the start), 1 in place.</summary>
    public float FrameShown { get; private set; }

    /// <summary>The bar's place for the window's shape: across the top, or beside the board on a wide window.</summary>
    public static BarLayout LayoutFor(float width, float height) =>
        height > 0f && width / height >= SIDE_LAYOUT_ASPECT ? BarLayout.Side : BarLayout.Top;

    /// <summary>
    /// The part of the window the frame leaves to the board and the offer row, in pixels (bottom-left origin): below
    /// the top part, or to its right when it stands at the side; above the booster bar. It is the part left with the
    /// frame in place, so the board does not move while the frame slides.
    /// </summary>
    public Rect BoardArea
    {
        get
        {
            var w = Screen.Width;
            var h = Screen.Height;
            if (topBar is null || !topBar.GameObject.ActiveInHierarchy) return new Rect(0f, 0f, w, h);
            var scale = mainUICanvas.ScaleFactor;
            var bar = topBar.RectTransform.ScreenRect;
            bar = new Rect(bar.X, bar.Y - _headShift * scale, bar.Width, bar.Height);
            // The booster bar's place counts even while it hides for an aim, so the board never moves under the finger.
            Rect? boosters = uiBooster is { } b && b.Exists() ? b.CoveredArea : null;
            if (boosters is { } r) boosters = new Rect(r.X, r.Y + _bottomShift * scale, r.Width, r.Height);
            if (Layout == BarLayout.Side)
            {
                // Beside the cards the board and the offer row stand on the ad banner while one shows.
                var left = Math.Clamp(Math.Max(bar.XMax, boosters?.XMax ?? 0f), 0f, w);
                var banner = Math.Clamp(ADBridge.instance.BannerHeightPixels, 0f, h);
                return new Rect(left, banner, w - left, h - banner);
            }
            var top = Math.Clamp(bar.Y, 0f, h);
            var floor = Math.Clamp(boosters?.YMax ?? 0f, 0f, top);
            return new Rect(0f, floor, w, top - floor);
        }
    }

    // -- Building ---------------------------------------------------------------------------------

    private void Build(Transform root)
    {
        var bar = topBar = UiTheme.MakePanel("Top Bar", root, new Vector2(0, -185f), TopBarSize, Anchors.Top);
        bar.RaycastTarget = false;
        bar.GradientBottom = Color.FromHex("#FBEBD4");
        bar.OutlineColor = UiTheme.DialogFrame;
        bar.OutlineWidth = 8f;

        _levelRow = UiBuilder.Rect("Level Row", bar.Transform, Anchors.Top, Anchors.Top, new Vector2(0, -58f), new Vector2(560f, 84f));
        var pill = UiBuilder.Image("Level Pill", _levelRow.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, UiTheme.Ribbon, 42f);
        pill.GradientBottom = UiTheme.Ribbon.Shade(0.9f);
        pill.OutlineColor = UiTheme.RibbonEdge;
        pill.OutlineWidth = 5f;
        pill.ShadowColor = UiTheme.RibbonShadow;
        pill.ShadowOffset = new Vector2(0, -6f);
        pill.ShadowSoftness = 10f;
        pill.RaycastTarget = false;
        levelTxt = UiBuilder.Text("Level", _levelRow.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 2f), new Vector2(-40f, -10f), LevelText(1), 58f, Color.White);
        levelTxt.OutlineColor = UiTheme.RibbonTitleOutline;
        levelTxt.OutlineWidth = 5f;
        levelTxt.AutoShrink = true;

        _stageRow = UiBuilder.Rect("Stage Bar", bar.Transform, Anchors.Top, Anchors.Top, new Vector2(0, -140f), new Vector2(711f, 40f));
        var stage = bar.GameObject.AddComponent<UIGameStage>();
        BuildStageBar(stage, _stageRow);
        uiGameStage = stage;

        _streak = UiBuilder.Rect("Streak", bar.Transform, Anchors.TopRight, Anchors.TopRight, new Vector2(-78f, -58f), new Vector2(104f));
        settingBtn = MakeSettingButton(bar.Transform);
        BuildStreak(stage, _streak);

        _objectiveRow = UiBuilder.Rect("Objectives", bar.Transform, Anchors.Top, Anchors.Top, new Vector2(0, -245f), new Vector2(600f, 130f));
        heartPanel = HeartPanel.Create(bar.Transform, userData ?? GameAssets.For(Host).userData, HeartPanelTop, Anchors.TopLeft);

        // The collect prompt lies under the effects, so the coins' "+{0}" rises over it.
        BuildCollectPrompt(root);
        _effects = UiBuilder.Stretch("Effects", root);
        var toaster = _effects.GameObject.AddComponent<UIToaster>();
        toaster.toastParent = _effects.Transform;
        toaster.mainCamera = gameManager?.mainCamera;
        uiToaster = toaster;

        var objective = _effects.GameObject.AddComponent<UIObjective>();
        objective.parent = _effects;
        objective.uiPointToaster = toaster;
        objective.mainCamera = gameManager?.mainCamera;
        var slots = new UIObjectiveElement[GameConstant.MAX_OBJECTIVE];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = UIObjectiveElement.Create(_objectiveRow.Transform, "Objective " + i, 120f);
            slots[i].SetObjectiveVisible(false);
        }
        objective.objectives = slots;
        objective.objectiveRects = slots.Select(s => s.Rect).ToArray();
        BuildPresentation(root, objective);
        objective.clearStageSkeleton = UIClearBanner.Create(root, ClearBannerKind.Stage, BANNER_Y);
        objective.clearLevelSkeleton = UIClearBanner.Create(root, ClearBannerKind.Level, BANNER_Y);
        uiObjective = objective;

        BuildPanels(root);

        // The result layer (uiResult) is built over this screen once the booster bar stands (UIResult.Create).

        ApplyLayout();
        SetFrameShown(0f);
    }

    private static void BuildStageBar(UIGameStage stage, RectTransform row)
    {
        var well = UiBuilder.Image("Well", row.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(36f, 22f), Color.FromHex("#D9B68F"), 31f);
        well.GradientBottom = Color.FromHex("#C9A27C");
        well.OutlineColor = Color.FromHex("#FFF3E0");
        well.OutlineWidth = 4f;
        well.RaycastTarget = false;
        var inner = UiBuilder.Image("Inner", row.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(8f, 0f), Color.FromHex("#F6E9D6"), 20f);
        inner.GradientBottom = Color.FromHex("#EBD6BA");
        inner.RaycastTarget = false;
        var fill = UiBuilder.Image("Fill", row.Transform, Anchors.Left, Anchors.Left, Vector2.Zero, new Vector2(0f, 40f), UiTheme.Green, 20f);
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        fill.GradientBottom = UiTheme.GreenEdge;
        fill.RaycastTarget = false;
        var gloss = UiBuilder.Image("Gloss", fill.Transform, new Vector2(0f, 0.55f), new Vector2(1f, 1f), new Vector2(0, -4f), new Vector2(-16f, -6f),
            Color.White.WithAlpha(0.3f), 10f);
        gloss.RaycastTarget = false;
        stage.fillbarRect = fill.RectTransform;
        stage.starObject = Enumerable.Range(0, 3).Select(k => UIStarStage.Create(row.Transform, k, 88f)).ToArray();
    }

    private static void BuildStreak(UIGameStage stage, RectTransform at)
    {
        var badge = UiBuilder.Image("Badge", at.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, UiTheme.Orange, 52f);
        badge.GradientBottom = UiTheme.OrangeEdge;
        badge.OutlineColor = Color.White;
        badge.OutlineWidth = 5f;
        badge.ShadowColor = UiTheme.Shadow;
        badge.ShadowOffset = new Vector2(0, -5f);
        badge.ShadowSoftness = 10f;
        badge.RaycastTarget = false;
        var ring = UiBuilder.Image("Timer", at.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(96f), UiTheme.Gold);
        ring.Sprite = HudPictures.Ring;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillClockwise = false;
        ring.FillAmount = 0f;
        ring.RaycastTarget = false;
        var text = UiBuilder.Text("Count", at.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20f, -20f), "0", 44f, Color.White);
        text.OutlineColor = UiTheme.Title;
        text.OutlineWidth = 4f;
        text.AutoShrink = true;
        stage.streakTxt = text;
        stage.streakImg = ring;
        stage.streakGroup = at.GameObject;
        at.GameObject.SetActive(false);
    }

    private void BuildPresentation(Transform root, UIObjective objective)
    {
        var panel = UiBuilder.Rect("Objectives Presentation", root, Anchors.Center, Anchors.Center,
            new Vector2(UIObjective.BIG_PANEL_START_X, 160f), new Vector2(920f, 470f));
        var frame = UiBuilder.Image("Frame", panel.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, UiTheme.DialogFrame, 72f);
        frame.GradientBottom = UiTheme.DialogFrameBottom;
        frame.OutlineColor = UiTheme.DialogFrameEdge;
        frame.OutlineWidth = 6f;
        frame.ShadowColor = UiTheme.DialogFrameShadow;
        frame.ShadowOffset = new Vector2(0, -26f);
        frame.ShadowSoftness = 60f;
        frame.RaycastTarget = false;
        var face = UiBuilder.Image("Face", panel.Transform, Vector2.Zero, Vector2.One, new Vector2(0, -22f), new Vector2(-52f, -96f), UiTheme.DialogFace, 52f);
        face.GradientBottom = UiTheme.DialogFaceBottom;
        face.OutlineColor = UiTheme.DialogFaceEdge;
        face.OutlineWidth = 4f;
        face.RaycastTarget = false;
        var ribbon = UiBuilder.Image("Ribbon", panel.Transform, Anchors.Top, Anchors.Top, new Vector2(0, -4f), new Vector2(560f, 124f), UiTheme.RibbonEdge, 30f);
        ribbon.ShadowColor = UiTheme.RibbonShadow;
        ribbon.ShadowOffset = new Vector2(0, -10f);
        ribbon.ShadowSoftness = 18f;
        ribbon.RaycastTarget = false;
        var band = UiBuilder.Image("Band", ribbon.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 7f), new Vector2(0, -14f), UiTheme.Ribbon, 28f);
        band.GradientBottom = UiTheme.Ribbon.Shade(0.9f);
        band.RaycastTarget = false;
        var gloss = UiBuilder.Image("Gloss", band.Transform, new Vector2(0, 0.58f), Vector2.One, new Vector2(0, -8f), new Vector2(-36f, -14f), UiTheme.RibbonGloss, 20f);
        gloss.RaycastTarget = false;
        presentationLevelTxt = UiBuilder.Text("Level", band.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 2f), new Vector2(-70f, -22f), LevelText(1), 78f, Color.White);
        presentationLevelTxt.OutlineColor = UiTheme.RibbonTitleOutline;
        presentationLevelTxt.OutlineWidth = 5f;
        presentationLevelTxt.AutoShrink = true;

        var row = UiBuilder.Rect("Objectives", panel.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -40f), new Vector2(600f, 130f));
        row.Transform.LocalScale = new Vector3(1.45f, 1.45f, 1f);
        var big = new UIObjectiveElement[GameConstant.MAX_OBJECTIVE];
        for (var i = 0; i < big.Length; i++)
        {
            big[i] = UIObjectiveElement.Create(row.Transform, "Objective " + i, 120f);
            big[i].SetObjectiveVisible(false);
        }
        objective.bigObjectiveElements = big;
        objective.bigObjectiveRects = big.Select(b => b.Rect).ToArray();
        objective.bigObjectivesPanel = panel;
        panel.GameObject.SetActive(false);
    }

    private void BuildCollectPrompt(Transform root)
    {
        var light = UiBuilder.Image("Collect Light", root, Anchors.Center, Anchors.Center, new Vector2(0, -560f), new Vector2(620f), UiTheme.Gold);
        light.Sprite = Icons.Rays;
        light.RaycastTarget = false;
        light.Transform.TweenLocalRotate(new Vector3(0, 0, 360f), 8f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1).SetLink(light.GameObject);
        collectCoinImg = light;
        var button = UiTheme.MakeButton("Collect Coins", root, "", new Vector2(0, -560f), new Vector2(250f), UiTheme.Green, UiTheme.GreenEdge);
        ((Image)button.TargetGraphic!).CornerRadius = 125f;
        button.GetComponent<Image>()!.CornerRadius = 125f;
        var rim = button.GetComponent<Image>()!;
        rim.OutlineColor = Color.White;
        rim.OutlineWidth = 8f;
        if (button.Transform.Find("Face")?.Find("Gloss")?.GameObject.GetComponent<Image>() is { } buttonGloss)
        {
            // A round button's shine: a smaller pill high on the face, clear of its rim.
            buttonGloss.RectTransform.AnchorMin = new Vector2(0.22f, 0.6f);
            buttonGloss.RectTransform.AnchorMax = new Vector2(0.78f, 0.9f);
            buttonGloss.RectTransform.SizeDelta = Vector2.Zero;
            buttonGloss.RectTransform.AnchoredPosition = Vector2.Zero;
            buttonGloss.CornerRadius = 40f;
        }
        var coin = UiBuilder.Image("Coin", button.Transform.Find("Face")!, Anchors.Center, Anchors.Center, new Vector2(0, 4f), new Vector2(170f), Color.White);
        coin.Sprite = Icons.Coin;
        coin.RaycastTarget = false;
        coin.Transform.TweenScale(1.08f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(coin.GameObject);
        coinCollectBtn = button;
    }

    // -- Layout -----------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        if (_laidOutFor != new Vector2(Screen.Width, Screen.Height)) ApplyLayout();
        ApplyFrame();
    }

    /// <summary>
    /// Lays the top part out for the window: across the top, shrunk when the window is narrower than it; or as a card
    /// at the top left with the stage bar a little smaller, shrunk when the window is too low.
    /// </summary>
    private void ApplyLayout()
    {
        _laidOutFor = new Vector2(Screen.Width, Screen.Height);
        Layout = LayoutFor(Screen.Width, Screen.Height);
        var canvas = mainUICanvas.RectTransform.Rect.Size;
        var bar = topBar.RectTransform;
        float k;
        if (Layout == BarLayout.Top)
        {
            k = Math.Clamp((canvas.X - 60f) / TopBarSize.X, 0.3f, 1f);
            bar.AnchorMin = bar.AnchorMax = Anchors.Top;
            bar.SizeDelta = TopBarSize;
            _headBase = new Vector2(0f, -20f - TopBarSize.Y * 0.5f * k);
            // The pill leaves room at its left for the lives.
            _levelRow.AnchoredPosition = new Vector2(36f, -52f);
            _levelRow.SizeDelta = new Vector2(500f, 84f);
            _stageRow.AnchoredPosition = new Vector2(0, -130f);
            _stageRow.Transform.LocalScale = Vector3.One;
            _streak.AnchoredPosition = new Vector2(-166f, -54f);
            settingBtn.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-64f, -54f);
            _objectiveRow.AnchoredPosition = new Vector2(0, -222f);
            heartPanel.Place(Anchors.TopLeft, HeartPanelTop, HEART_PANEL_TOP_SCALE);
        }
        else
        {
            k = Math.Clamp((canvas.Y - 2f * BAR_MARGIN) / SideBarSize.Y, 0.3f, 1f);
            bar.AnchorMin = bar.AnchorMax = Anchors.TopLeft;
            bar.SizeDelta = SideBarSize;
            _headBase = new Vector2(BAR_MARGIN + SideBarSize.X * 0.5f * k, -BAR_MARGIN - SideBarSize.Y * 0.5f * k);
            _levelRow.AnchoredPosition = new Vector2(-60f, -58f);
            _levelRow.SizeDelta = new Vector2(360f, 84f);
            _stageRow.AnchoredPosition = new Vector2(0, -160f);
            _stageRow.Transform.LocalScale = new Vector3(0.76f, 0.76f, 1f);
            _streak.AnchoredPosition = new Vector2(-150f, -58f);
            settingBtn.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-64f, -58f);
            _objectiveRow.AnchoredPosition = new Vector2(0, -300f);
            heartPanel.Place(Anchors.Bottom, new Vector2(0f, -8f), 0.8f);
        }
        bar.Transform.LocalScale = new Vector3(k, k, 1f);
        _headHide = bar.SizeDelta.Y * k + 60f;
        _bottomHide = BOTTOM_HIDE;
        ApplyFrame();
    }

    /// <summary>Puts the frame's parts where <see cref="FrameShown"/> says: in place, out of view, or on the way.</summary>
    private void ApplyFrame()
    {
        _headShift = (1f - FrameShown) * _headHide;
        _bottomShift = (1f - FrameShown) * _bottomHide;
        topBar.RectTransform.AnchoredPosition = _headBase + new Vector2(0f, _headShift);
        if (uiBooster is { } b && b.Exists() && b.GetComponent<RectTransform>() is { } bottom)
        {
            // The bottom part slides as a whole; its lower edge keeps the ad banner's room above the slide.
            var room = b.GetComponent<BannerRoom>()?.Room ?? 0f;
            bottom.OffsetMax = new Vector2(0f, -_bottomShift);
            bottom.OffsetMin = new Vector2(0f, room - _bottomShift);
        }
    }

    /// <summary>Sets how far the frame is in at once (0 out of view, 1 in place).</summary>
    public void SetFrameShown(float shown)
    {
        _frameTween?.Kill();
        _frameTween = null;
        FrameShown = MathX.Clamp01(shown);
        ApplyFrame();
    }

    /// <summary>The frame slides in (or out) over <paramref name="duration"/> seconds; then <paramref name="onComplete"/>.</summary>
    public Tween SlideFrame(bool shown, float duration, Action? onComplete)
    {
        _frameTween?.Kill();
        var target = shown ? 1f : 0f;
        Log.Debug(shown ? "HUD frame slides in" : "HUD frame slides out");
        _frameTween = Tweens.Number(FrameShown, target, duration, v =>
            {
                FrameShown = v;
                ApplyFrame();
            })
            .SetEase(shown ? Ease.OutBack : Ease.InBack)
            .SetLink(GameObject)
            .OnComplete(() =>
            {
                FrameShown = target;
                ApplyFrame();
                onComplete?.Invoke();
            });
        return _frameTween;
    }
}
