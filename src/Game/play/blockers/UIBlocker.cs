using System.Numerics;
using CartonCafe.Engine;
using Lib.Scripts;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The one-time introductions of the blockers: on level 4 the boxes, on 8 the grass, on 19 the toaster, on 31 the
/// towel. When the level starts it finds its introduction, if any; unless its stored flag says it has been shown, it
/// waits for the end of the level's opening, then shows the panel and sets the flag, so it is shown once.
/// </summary>
public sealed class UIBlocker : Component
{
    public UserDataSO? userData;
    public GameManager? gameManager;

    /// <summary>Where the panels are built; the scene root when null (each panel is a canvas of its own).</summary>
    public Transform? tutParent;

    /// <summary>One introduction panel per entry of <see cref="GameConstant.levelBlockerIntros"/>, in its order.</summary>
    public Template[] blockerTutPrefabs = Enumerable.Range(0, GameConstant.levelBlockerIntros.Length).Select(UIBlockerIntro.Prefab).ToArray();

    /// <summary>The introduction shown in this level, once it is up (null before and when there is none).</summary>
    public UIBlockerIntro? Current { get; private set; }

    protected override void Start() => SetupIntroBlocker();

    /// <summary>Shows this level's introduction, unless it has none or it has been shown before.</summary>
    public void SetupIntroBlocker()
    {
        var index = Array.IndexOf(GameConstant.levelBlockerIntros, CurrentLevel);
        if (index < 0) return;
        if (PlayerPrefX.GetBool(GameConstant.keyBlockerIntros[index], false)) return;
        TriggerBlockerAnimation(index).Forget("blocker introduction");
    }

    /// <summary>Waits for the level's opening to end, then shows introduction <paramref name="idx"/> and stores that it was shown.</summary>
    public async Task TriggerBlockerAnimation(int idx)
    {
        if (idx < 0 || idx >= blockerTutPrefabs.Length)
        {
            Log.Info("RedFlag invalid index!");
            return;
        }
        await Tasks.WaitUntil(() => gameManager is null || gameManager.IsIntroFinished, this);
        // Stored as the panel appears, so a level left before the end of its opening shows it on the next visit.
        PlayerPrefX.SetBool(GameConstant.keyBlockerIntros[idx], true);
        var go = blockerTutPrefabs[idx].Instantiate(tutParent);
        Current = go.GetComponent<UIBlockerIntro>();
        Log.Info($"Blocker introduction {idx} shown on level {CurrentLevel}");
    }

    private int CurrentLevel => gameManager is { currentLevel: > 0 } m ? m.currentLevel : gameManager?.levelOverride ?? userData?.Level ?? 0;
}

/// <summary>
/// One blocker introduction: the dimmed screen, a panel in the dialog look with "New blocker!" on its ribbon, the
/// blocker's picture in a lit well, its name and one line saying how it is cleared, and "Tap to continue" blinking
/// below. It fades in over 0.3 s; a tap anywhere fades it out and removes it. While it is up the board takes no touch.
/// </summary>
public sealed class UIBlockerIntro : Component
{
    /// <summary>Sort order of the panel: above the level screen, below dialogs.</summary>
    public const int SORT_ORDER = 60;

    public const string TITLE = "New blocker!";
    public const string TAP_TEXT = "Tap to continue";

    public static readonly string[] Names = { "Boxes", "Grass", "Toaster", "Towel" };

    public static readonly string[] HowCleared =
    {
        "Each tray packed next to a box takes off one of its ribbons.",
        "Pack a tray standing on the grass to clear it.",
        "Pack a tray next to the toaster and it pops a toast.",
        "Pack a tray next to the towel to lift it off the tray below.",
    };

    /// <summary>Seconds of each half of the blink of "Tap to continue".</summary>
    public const float BLINK_DURATION = 0.8f;

    public CanvasGroup canvasGroup = null!;
    public Button exitBtn = null!;
    public Text tapTxt = null!;
    public RectTransform pictureRect = null!;
    public float fadeDuration = 0.3f;
    public Tween? fadeTween;

    private Tween? _blink;
    private Tween? _float;

    /// <summary>Which introduction this is (its index in the table).</summary>
    public int index;

    public bool IsHiding { get; private set; }

    protected override void Start()
    {
        canvasGroup.Alpha = 0f;
        exitBtn.OnClick += Hide;
        Show();
    }

    /// <summary>Fades in and starts the blink of "Tap to continue".</summary>
    public void Show()
    {
        fadeTween?.Kill();
        fadeTween = canvasGroup.TweenFade(1f, fadeDuration);
        _blink?.Kill();
        tapTxt.Color = tapTxt.Color.WithAlpha(1f);
        _blink = tapTxt.TweenFade(0f, BLINK_DURATION).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        _float?.Kill();
        _float = pictureRect.TweenAnchorPosY(pictureRect.AnchoredPosition.Y + 18f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Fades out, stops the blink and removes the panel (once, however often it is asked).</summary>
    public void Hide()
    {
        if (IsHiding) return;
        IsHiding = true;
        canvasGroup.Interactable = false;
        fadeTween?.Kill();
        fadeTween = canvasGroup.TweenFade(0f, fadeDuration).OnComplete(() =>
        {
            _blink?.Kill();
            _float?.Kill();
            Destroy(GameObject);
        });
    }

    /// <summary>The panel of introduction <paramref name="index"/>.</summary>
    public static Template Prefab(int index) => new("Blocker Intro " + Names[Math.Clamp(index, 0, Names.Length - 1)], root =>
    {
        var i = Math.Clamp(index, 0, Names.Length - 1);
        var layout = DialogBuilder.BuildLook(root, new DialogStyle
        {
            Title = TITLE,
            PanelSize = new Vector2(860f, 920f),
            PanelOffset = new Vector2(0f, 60f),
            RibbonWidth = 600f,
            SortOrder = SORT_ORDER,
        });
        // A tap anywhere closes it: there is no cross.
        layout.CloseButton.GameObject.SetActive(false);
        var body = layout.Body.Transform;

        var well = layout.Row("Well", new Vector2(0f, 175f), new Vector2(560f, 420f));
        var glow = UiBuilder.Image("Glow", well.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(520f), UiTheme.Gold.WithAlpha(0.5f));
        glow.Sprite = Icons.Glow;
        glow.RaycastTarget = false;
        var picture = UiBuilder.Image("Picture", well.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, -6f), new Vector2(380f), Color.White);
        picture.Sprite = BlockerIntroPictures.For(i);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        var name = UiTheme.MakeLabel("Name", body, Names[i], new Vector2(0f, -100f), new Vector2(700f, 100f), 84f, TextAlignment.MiddleCenter, UiTheme.Title);
        name.RaycastTarget = false;
        var line = UiTheme.MakeLabel("How", body, HowCleared[i], new Vector2(0f, -225f), new Vector2(680f, 140f), 50f, TextAlignment.MiddleCenter, UiTheme.Body);
        line.Wrap = true;
        line.RaycastTarget = false;

        var tap = UiBuilder.Text("Tap", root.Transform, Anchors.Bottom, Anchors.Bottom, new Vector2(0f, 300f), new Vector2(900f, 90f), TAP_TEXT, 60f, Color.White);
        tap.OutlineColor = UiTheme.TextOutline;
        tap.OutlineWidth = 3f;
        tap.AutoShrink = true;

        // Over everything, a clear layer that takes the tap.
        var exit = UiBuilder.Image("Exit", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Color.Clear);
        var button = exit.GameObject.AddComponent<Button>();
        button.PressedScale = 1f;

        var intro = root.AddComponent<UIBlockerIntro>();
        intro.index = i;
        intro.canvasGroup = root.GetComponent<CanvasGroup>()!;
        intro.exitBtn = button;
        intro.tapTxt = tap;
        intro.pictureRect = picture.RectTransform;
    });
}
