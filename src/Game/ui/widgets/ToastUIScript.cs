using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Lib.Scripts;

/// <summary>
/// A short message in a dark pill near the top of the screen, above everything else. There is one
/// for the whole run (the first one made stays, across scene loads; later copies remove themselves).
/// A message stays 2.5 s of real time, so a paused game still sees it go; a new message replaces the
/// one showing and starts the 2.5 s again.
/// </summary>
public class ToastUIScript : Component
{
    /// <summary>How long a message shows, in real seconds.</summary>
    public const float SHOW_DURATION = 2.5f;

    /// <summary>Slide-and-fade in and fade out, in real seconds.</summary>
    public const float FADE_IN = 0.22f;
    public const float FADE_OUT = 0.25f;

    /// <summary>Where the pill rests below the top edge (clear of the coin and lives bar), and how far above that it slides in from.</summary>
    public const float REST_Y = -260f;
    public const float SLIDE = 44f;

    /// <summary>Sort order of the toast's canvas: over every screen and dialog.</summary>
    public const int SORT_ORDER = 900;

    [ThreadStatic] private static ToastUIScript? _instance;

    /// <summary>The toast panel.</summary>
    public GameObject? goHolder;

    public Text? txtContent;

    /// <summary>Fades the panel in and out.</summary>
    public CanvasGroup? fader;

    // The pending hide: the real-time moment it is due, or none.
    private double? _hideAt;
    private double _shownAt;

    /// <summary>The toast of this run, if there is one.</summary>
    public static ToastUIScript? instance => _instance is { IsDestroying: false } t ? t : null;

    protected override void Awake()
    {
        if (instance is { } first && first != this)
        {
            goHolder?.SetActive(false);
            Destroy(GameObject);
            return;
        }
        _instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        goHolder?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Shows a message now; nothing happens when there is no toast.</summary>
    public static void ShowToast(string sToast)
    {
        if (instance is not { } toast) return;
        toast.Show(sToast);
    }

    /// <summary>Shows a message after <paramref name="timeDelay"/> seconds of game time.</summary>
    public static void ShowToast(string sToast, float timeDelay)
    {
        if (instance is not { } toast) return;
        ToolUtils.DelayFunction(toast, () => ShowToast(sToast), timeDelay);
    }

    /// <summary>Whether a message is on screen.</summary>
    public bool IsShowing => goHolder is { ActiveSelf: true };

    /// <summary>Real seconds until the message showing goes away; null when none is pending.</summary>
    public double? HideDueIn => _hideAt is { } at ? at - Now : null;

    private double Now => Host.Time.RealTimeSinceStartup;

    private void Show(string text)
    {
        goHolder?.SetActive(false);
        if (txtContent is not null) txtContent.Value = text ?? "";
        Log.Info("ToastUI: " + text);
        FitPill();
        goHolder?.SetActive(true);
        _shownAt = Now;
        _hideAt = _shownAt + SHOW_DURATION;
        Animate();
    }

    protected override void Update()
    {
        if (_hideAt is { } at && Now >= at - 1e-9)
        {
            _hideAt = null;
            goHolder?.SetActive(false);
            return;
        }
        Animate();
    }

    /// <summary>Slides up and fades in at first, fades out at the end; all on the real clock.</summary>
    private void Animate()
    {
        if (goHolder is null || !goHolder.ActiveSelf) return;
        var age = (float)(Now - _shownAt);
        var appear = MathX.Clamp01(age / FADE_IN);
        var leave = MathX.Clamp01((SHOW_DURATION - age) / FADE_OUT);
        if (fader is not null) fader.Alpha = MathF.Min(EaseFunctions.Evaluate(Ease.OutQuad, appear), leave);
        var rt = goHolder.GetComponent<RectTransform>();
        if (rt is not null) rt.AnchoredPosition = new Vector2(0f, REST_Y + SLIDE * (1f - EaseFunctions.Evaluate(Ease.OutBack, appear)));
    }

    /// <summary>Makes the pill as wide as its text, within the screen.</summary>
    private void FitPill()
    {
        if (goHolder?.GetComponent<RectTransform>() is not { } rt || txtContent is null) return;
        var width = txtContent.GetPreferredSize().X + 120f;
        rt.SizeDelta = rt.SizeDelta with { X = MathX.Clamp(width, 380f, 960f) };
    }

    /// <summary>
    /// Builds the toast: its own top-most canvas holding a rounded dark pill with a soft shadow and cream
    /// text. The first one made becomes <see cref="instance"/>; later ones remove themselves.
    /// </summary>
    public static ToastUIScript Create()
    {
        var root = new GameObject("ToastUI");
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = SORT_ORDER;

        var pill = UiBuilder.Image("Holder", root.Transform, Anchors.Top, Anchors.Top, new Vector2(0f, REST_Y), new Vector2(600f, 116f),
            Color.FromHex("#4A3222").WithAlpha(0.97f), 58f);
        pill.RaycastTarget = false;
        pill.ShadowColor = new Color(0.12f, 0.06f, 0.02f, 0.35f);
        pill.ShadowOffset = new Vector2(0f, -12f);
        pill.ShadowSoftness = 34f;
        pill.OutlineColor = Color.FromHex("#7A5A40").WithAlpha(0.9f);
        pill.OutlineWidth = 3f;
        var fader = pill.GameObject.AddComponent<CanvasGroup>();
        fader.BlocksRaycasts = false;
        var text = UiBuilder.Text("Content", pill.Transform, Vector2.Zero, Vector2.One, new Vector2(0f, 2f), new Vector2(-64f, -20f), "",
            44f, Color.FromHex("#FFF1DA"));
        text.AutoShrink = true;

        var toast = root.AddComponent<ToastUIScript>();
        toast.goHolder = pill.GameObject;
        toast.txtContent = text;
        toast.fader = fader;
        root.SetActive(true);
        return toast;
    }
}
