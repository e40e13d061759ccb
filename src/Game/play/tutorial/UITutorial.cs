using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Manager;

namespace Main.Scripts.UIScript;

/// <summary>
/// The first-launch tutorial of level 1: a panel at the top that says what to do, an arrow from an offered piece to a
/// cell and a hand that drags from the piece to the cell, again and again. It follows the game steps (one per landed
/// tray): after the first drop it points from the piece still waiting to the second cell; after the second it has
/// done its work, tells <see cref="onFinished"/> (the level screen's frame slides in then) and removes itself.
/// </summary>
public sealed class UITutorial : Component
{
    /// <summary>The panel's anchored y before it slides in, and where it stops, below the top of the screen.</summary>
    public const float PANEL_START_Y = 300f, PANEL_Y = -212f;

    public const float PANEL_SLIDE = 0.5f;

    /// <summary>Seconds after the panel starts sliding before the hand and the arrow show.</summary>
    public const float HAND_DELAY = 0.5f;

    /// <summary>Seconds the hand takes from the piece to the cell, before it starts over.</summary>
    public const float HAND_MOVE = 1.5f;

    /// <summary>The board cells the hand shows the way to: the middle two of the third row from the far end.</summary>
    public const int TARGET_ROW = 2, FIRST_TARGET_COLUMN = 1, SECOND_TARGET_COLUMN = 2;

    public static readonly string[] Titles = { "Drag a tray onto the table", "Now one more, right beside it" };
    public static readonly string[] Lines = { "Cups of the same colour gather together", "Six cups of one colour are packed and sent off" };

    public Camera? mainCamera;
    public GameManager? gameManager;
    public RectTransform handRect = null!;
    public RectTransform arrowRect = null!;
    public RectTransform tutPanelRect = null!;
    public Text titleTxt = null!;
    public Text lineTxt = null!;

    /// <summary>World positions of the first and second offered piece (the places of the offer row).</summary>
    public Vector3[] trayPositions = { new(-2f, 1.6f, -11.4f), new(0f, 1.6f, -11.4f) };

    /// <summary>World positions of the cells to drop on.</summary>
    public Vector3[] targetPositions = { new(-0.616f, 1.8f, -6.69f), new(0.618f, 1.8f, -6.69f) };

    public Tween? handTween;

    /// <summary>Runs once when the tutorial has done its work (after the second drop).</summary>
    public Action? onFinished;

    private Tween? _panelTween;
    private (Vector3 Origin, Vector3 Target)? _shown;
    private bool _subscribed;
    private bool _finished;

    /// <summary>The step the tutorial shows: 0 for the first drop, 1 for the second.</summary>
    public int Step { get; private set; }

    /// <summary>Where the hand starts and ends, in screen pixels (bottom-left origin), for the step shown.</summary>
    public Vector2 HandFrom { get; private set; }

    public Vector2 HandTo { get; private set; }

    /// <summary>Sort order of the tutorial's own canvas when it has no parent: above the level screen, below presentations and dialogs.</summary>
    public const int SORT_ORDER = 50;

    /// <summary>
    /// Builds the tutorial under <paramref name="parent"/> (the level screen's canvas; a canvas of its own when null)
    /// and starts it with the level's camera and controller.
    /// </summary>
    public static UITutorial Create(Transform? parent, Camera? camera, GameManager? manager)
    {
        RectTransform root;
        if (parent is null)
        {
            var canvas = UiBuilder.Canvas("Tutorial", SORT_ORDER);
            root = canvas.RectTransform;
        }
        else
        {
            root = UiBuilder.Stretch("Tutorial", parent);
            root.Transform.SetAsLastSibling();
        }
        var tut = root.GameObject.AddComponent<UITutorial>();
        tut.Build(root);
        tut.Initialize(camera, manager);
        return tut;
    }

    private void Build(RectTransform root)
    {
        var panel = UiTheme.MakePanel("Tutorial Panel", root.Transform, new Vector2(0f, PANEL_START_Y), new Vector2(980f, 230f), Anchors.Top);
        panel.RaycastTarget = false;
        tutPanelRect = panel.RectTransform;
        var badge = UiBuilder.Image("Badge", panel.Transform, Anchors.Left, Anchors.Left, new Vector2(112f, 0f), new Vector2(150f, 150f), UiTheme.Orange, 75f);
        badge.GradientBottom = UiTheme.OrangeEdge;
        badge.RaycastTarget = false;
        badge.OutlineColor = Color.White.WithAlpha(0.8f);
        badge.OutlineWidth = 6f;
        var mini = new GameObject("Hand", badge.Transform).AddComponent<TutorialHand>();
        mini.RectTransform.AnchoredPosition = new Vector2(-6f, 52f);
        mini.RectTransform.SizeDelta = new Vector2(100f, 110f);
        mini.Transform.LocalRotation = MathX.Euler(0f, 0f, 12f);
        titleTxt = UiTheme.MakeLabel("Title", panel.Transform, Titles[0], new Vector2(100f, 36f), new Vector2(700f, 76f), 58f,
            TextAlignment.MiddleLeft, UiTheme.Title);
        lineTxt = UiTheme.MakeLabel("Line", panel.Transform, Lines[0], new Vector2(100f, -40f), new Vector2(700f, 60f), 42f,
            TextAlignment.MiddleLeft, UiTheme.Muted);

        var arrow = new GameObject("Arrow", root.Transform).AddComponent<TutorialArrow>();
        arrowRect = arrow.RectTransform;
        arrowRect.Pivot = new Vector2(0.5f, 0f);
        arrowRect.SizeDelta = new Vector2(120f, 400f);
        var hand = new GameObject("Hand", root.Transform).AddComponent<TutorialHand>();
        handRect = hand.RectTransform;
        handRect.SizeDelta = new Vector2(160f, 200f);
        handRect.Transform.LocalRotation = MathX.Euler(0f, 0f, 18f);
    }

    /// <summary>Follows the controller's game steps and starts the tutorial.</summary>
    public void Initialize(Camera? cam, GameManager? manager)
    {
        mainCamera = cam;
        gameManager = manager;
        if (manager is { mapGenerator: { } map })
        {
            // The offer row's first two places, and the middle cells of the board's third row, where the board stands.
            trayPositions = new[] { map.GetGrabItemPosition(0), map.GetGrabItemPosition(1) };
            var lift = new Vector3(0f, 0.1f, 0f);
            targetPositions = new[]
            {
                map.GetBasePosition(TARGET_ROW, FIRST_TARGET_COLUMN) + lift, map.GetBasePosition(TARGET_ROW, SECOND_TARGET_COLUMN) + lift,
            };
        }
        if (!_subscribed)
        {
            GameManager.onGameStepIncrease += OnGameStepEvent;
            _subscribed = true;
        }
        PlayTutorialAnimation();
    }

    /// <summary>The panel slides down from above the screen; half a second later the hand and the arrow show the first drop.</summary>
    public void PlayTutorialAnimation()
    {
        ToogleVisual(false);
        tutPanelRect.AnchoredPosition = new Vector2(0f, PANEL_START_Y);
        _panelTween?.Kill();
        _panelTween = tutPanelRect.TweenAnchorPosY(PANEL_Y, PANEL_SLIDE).SetEase(Ease.OutBack);
        Invoke(HAND_DELAY, () =>
        {
            if (Step > 0 || _finished) return;
            ToogleVisual(true);
            SetArrowAndHand(trayPositions[0], targetPositions[0]);
        });
    }

    /// <summary>
    /// A tray has landed (<paramref name="step"/> counts them): after the first the hand goes from the piece still
    /// waiting (the first if it is, else the second) to the second cell; after the second the tutorial ends.
    /// </summary>
    public void OnGameStepChange(int step)
    {
        if (_finished) return;
        if (step == 1)
        {
            Step = 1;
            titleTxt.Value = Titles[1];
            lineTxt.Value = Lines[1];
            ToogleVisual(true);
            var first = gameManager?.IsFirstTrayAvailable ?? false;
            SetArrowAndHand(trayPositions[first ? 0 : 1], targetPositions[1]);
        }
        else if (step > 1) Finish();
    }

    /// <summary>
    /// The arrow stands on the piece and points at the cell; the hand goes from the piece to the cell in 1.5 s, again
    /// and again. Both world points are seen through the level's camera.
    /// </summary>
    public void SetArrowAndHand(Vector3 worldOrigin, Vector3 worldTarget)
    {
        var cam = mainCamera ?? Camera.Main;
        if (cam is null) return;
        _shown = (worldOrigin, worldTarget);
        var s = cam.WorldToScreenPoint(worldOrigin);
        var e = cam.WorldToScreenPoint(worldTarget);
        HandFrom = new Vector2(s.X, s.Y);
        HandTo = new Vector2(e.X, e.Y);
        var from = RectTransformUtility.ScreenToAnchoredPosition(arrowRect, HandFrom);
        var to = RectTransformUtility.ScreenToAnchoredPosition(arrowRect, HandTo);
        var d = to - from;
        arrowRect.AnchoredPosition = from;
        arrowRect.SizeDelta = arrowRect.SizeDelta with { Y = d.Length() };
        // Turned from straight up towards the cell, clockwise for a cell to the right and anticlockwise to the left.
        var angle = MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg;
        arrowRect.Transform.LocalRotation = MathX.Euler(0f, 0f, -angle);

        handTween?.Kill();
        var handFrom = RectTransformUtility.ScreenToAnchoredPosition(handRect, HandFrom);
        var handTo = RectTransformUtility.ScreenToAnchoredPosition(handRect, HandTo);
        handRect.AnchoredPosition = handFrom;
        handRect.Transform.LocalScale = Vector3.One;
        // The finger presses on the piece, carries it over and lets go, in 1.5 s, starting over each time.
        var drag = Tweens.Sequence();
        drag.Insert(0f, handRect.TweenAnchorPos(handTo, HAND_MOVE).SetEase(Ease.InOutSine));
        drag.Insert(0f, handRect.Transform.TweenScale(new Vector3(0.86f, 0.86f, 1f), 0.2f).SetEase(Ease.OutQuad));
        drag.Insert(HAND_MOVE - 0.2f, handRect.Transform.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutQuad));
        drag.SetLoops(-1, LoopType.Restart);
        drag.SetLink(GameObject);
        handTween = drag;
    }

    /// <summary>When the window is resized or the camera frames the table anew, the arrow and the hand follow.</summary>
    protected override void LateUpdate()
    {
        if (_shown is not { } shown || !handRect.GameObject.ActiveSelf || (mainCamera ?? Camera.Main) is not { } cam) return;
        var s = cam.WorldToScreenPoint(shown.Origin);
        var e = cam.WorldToScreenPoint(shown.Target);
        if (Vector2.Distance(new Vector2(s.X, s.Y), HandFrom) > 0.5f || Vector2.Distance(new Vector2(e.X, e.Y), HandTo) > 0.5f)
            SetArrowAndHand(shown.Origin, shown.Target);
    }

    public void ToogleVisual(bool isActive)
    {
        handRect.GameObject.SetActive(isActive);
        arrowRect.GameObject.SetActive(isActive);
    }

    /// <summary>Ends the tutorial now, as its second drop would: <see cref="onFinished"/> runs and it removes itself.</summary>
    public void Skip() => Finish();

    private void Finish()
    {
        _finished = true;
        Unsubscribe();
        handTween?.Kill();
        Log.Info("Tutorial done");
        var done = onFinished;
        onFinished = null;
        done?.Invoke();
        Destroy(GameObject);
    }

    /// <summary>Only the steps of this tutorial's own level count (another game may run on another thread).</summary>
    private void OnGameStepEvent(int step)
    {
        if (IsDestroying || EngineHost.Current != Host) return;
        OnGameStepChange(step);
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        GameManager.onGameStepIncrease -= OnGameStepEvent;
        _subscribed = false;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        handTween?.Kill();
    }
}
