using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Manager;

/// <summary>
/// The start-up loader: over a warm, softly lit backdrop the title zooms in, the mascot fades in and the loading bar
/// grows; once the first scene has loaded (or after 3 s at most) the backdrop fades, the title and the mascot fly up,
/// the bar drops away and the doors behind open onto the first scene. It lives on a persistent object, so that its exit
/// is seen over the first scene, and removes itself when done.
/// </summary>
public sealed class UIScreenLoader : Component
{
    /// <summary>Sort order of the loader's canvas: above the doors.</summary>
    public const int SORT_ORDER = 2100;

    /// <summary>Seconds after which the loader leaves even while the scene is still loading.</summary>
    public const float MAX_LOADING_TIME = 3f;

    /// <summary>Seconds from the title's zoom to the bar's growth (the mascot is still fading in).</summary>
    public const float BAR_DELAY = 0.5f;

    /// <summary>Seconds of the flight of the title, the mascot and the bar off the screen.</summary>
    public const float EXIT_DURATION = 0.5f;

    public RectTransform titleImg = null!;
    public RectTransform loadingBarImg = null!;
    public Image dogImage = null!;
    public Image blurImg = null!;

    /// <summary>The bar's filling: it follows the load, and is full once the scene is there.</summary>
    public Image? loadingFill;

    public float zoomTitleDuration = 0.3f;
    public float fadeDogDuration = 0.3f;

    public SceneLoadOperation? loadingOperation;
    public bool isInitialized;
    public float timer;

    /// <summary>The profile (the loader does not read it).</summary>
    public UserDataSO? userData;

    /// <summary>The loader has left the screen (and its object is going).</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The loader's exit has begun: the scene was there, or the time ran out.</summary>
    public bool IsLeaving { get; private set; }

    private CanvasGroup? _backdropGroup;

    protected override void Update()
    {
        // The mascot is painted on a worker thread while the first frames are drawn; it is transparent until then.
        if (dogImage.Sprite is null && StartupArt.MascotIfReady is { } mascot) dogImage.Sprite = mascot;
        if (!isInitialized) return;
        timer += Time.DeltaTime;
        if (loadingFill is null) return;
        // The bar creeps towards nine tenths over the longest wait and fills up once the scene is there.
        var target = loadingOperation is { IsDone: true } || IsLeaving ? 1f : 0.9f * MathX.Clamp01(timer / MAX_LOADING_TIME) + 0.1f;
        var step = Time.DeltaTime * 2.5f;
        loadingFill.FillAmount = MathX.Clamp(target, loadingFill.FillAmount - step, loadingFill.FillAmount + step);
    }

    /// <summary>Runs the loader's animation for <paramref name="operation"/> and leaves when it is done; not waited for.</summary>
    public void PlayLoadingAnimation(SceneLoadOperation operation) => Run(operation).Forget("start-up loader");

    private async Task Run(SceneLoadOperation operation)
    {
        isInitialized = true;
        loadingOperation = operation;
        var intro = Tweens.Sequence();
        intro.Append(titleImg.Transform.TweenScale(1.2f, zoomTitleDuration).SetEase(Ease.OutBack));
        intro.AppendCallback(() => dogImage.Sprite ??= StartupArt.Mascot);
        intro.Append(dogImage.TweenFade(1f, fadeDogDuration));
        intro.SetLink(GameObject);

        await Tasks.Delay(BAR_DELAY, this);
        loadingBarImg.Transform.TweenScale(1f, zoomTitleDuration).SetEase(Ease.OutBack).SetLink(GameObject);

        await Tasks.WaitUntil(() => operation.IsDone || timer >= MAX_LOADING_TIME, this);
        IsLeaving = true;
        Log.Info(operation.IsDone
            ? $"Start-up: {operation.SceneName} is loaded after {timer:0.00} s"
            : $"Start-up: {operation.SceneName} is still loading after {timer:0.00} s; the loader leaves");

        var exit = Tweens.Sequence();
        if (_backdropGroup is not null) exit.Append(_backdropGroup.TweenFade(0f, fadeDogDuration));
        else exit.Append(blurImg.TweenFade(0f, fadeDogDuration));
        exit.Append(titleImg.TweenAnchorPosY(2000f, EXIT_DURATION).SetEase(Ease.InBack));
        exit.Join(dogImage.RectTransform.TweenAnchorPosY(2000f, EXIT_DURATION).SetEase(Ease.InBack));
        exit.Join(loadingBarImg.TweenAnchorPosY(-1000f, EXIT_DURATION).SetEase(Ease.InBack));
        exit.AppendCallback(() =>
        {
            ScreenTransitioner.TryGetInstance()?.Open();
            IsFinished = true;
            Destroy(GameObject);
        });
        exit.SetLink(GameObject);
    }

    // ---- the look ----

    /// <summary>Builds the loader on its own persistent canvas: backdrop, title, mascot and bar in their starting looks.</summary>
    public static UIScreenLoader Build()
    {
        var canvas = UiBuilder.Canvas("UIScreenLoader", SORT_ORDER);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var root = canvas.Transform;
        var loader = canvas.GameObject.AddComponent<UIScreenLoader>();

        // The backdrop: the café out of focus, warm light and a few soft bokeh discs. It takes every touch.
        var backdrop = UiBuilder.Image("Backdrop", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Color.FromHex("#F7D7A8"));
        backdrop.GradientBottom = Color.FromHex("#D98F55");
        loader._backdropGroup = backdrop.GameObject.AddComponent<CanvasGroup>();
        loader.blurImg = backdrop;
        var lights = new (Vector2 At, float Size, Color Tint)[]
        {
            (new(0.12f, 0.86f), 420f, new Color(1f, 0.95f, 0.8f, 0.55f)),
            (new(0.86f, 0.78f), 520f, new Color(1f, 0.88f, 0.62f, 0.45f)),
            (new(0.78f, 0.2f), 600f, new Color(1f, 0.75f, 0.5f, 0.35f)),
            (new(0.18f, 0.3f), 360f, new Color(1f, 0.92f, 0.75f, 0.4f)),
            (new(0.5f, 0.6f), 900f, new Color(1f, 0.97f, 0.86f, 0.5f)),
            (new(0.95f, 0.5f), 260f, new Color(1f, 1f, 0.9f, 0.45f)),
            (new(0.05f, 0.55f), 300f, new Color(1f, 0.85f, 0.6f, 0.35f)),
        };
        foreach (var (at, size, tint) in lights)
        {
            var glow = UiBuilder.Image("Light", backdrop.Transform, at, at, Vector2.Zero, new Vector2(size), tint, 0f, Icons.Glow);
            glow.RaycastTarget = false;
        }

        // The mascot, transparent until it fades in.
        StartupArt.PrepareMascot();
        var mascot = UiBuilder.Image("Mascot", root, Anchors.Center, Anchors.Center, new Vector2(0f, -120f), new Vector2(620f), Color.White.WithAlpha(0f), 0f, StartupArt.MascotIfReady);
        mascot.RaycastTarget = false;
        mascot.PreserveAspect = true;
        loader.dogImage = mascot;

        // The title: the game's name on a hanging wooden sign, small until it zooms in.
        var title = UiBuilder.Rect("Title", root, Anchors.Center, Anchors.Center, new Vector2(0f, 520f), new Vector2(860f, 360f));
        BuildTitle(title.Transform);
        title.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        loader.titleImg = title;

        // The loading bar: a dark groove with a golden filling and a label, grown from nothing.
        var bar = UiBuilder.Rect("LoadingBar", root, Anchors.Center, Anchors.Center, new Vector2(0f, -620f), new Vector2(700f, 150f));
        var groove = UiBuilder.Image("Groove", bar.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 20f), new Vector2(660f, 64f), Color.FromHex("#7A4322"), 32f);
        groove.OutlineColor = Color.White.WithAlpha(0.85f);
        groove.OutlineWidth = 6f;
        groove.ShadowColor = UiTheme.Shadow;
        groove.ShadowOffset = new Vector2(0f, -8f);
        groove.RaycastTarget = false;
        var fill = UiBuilder.Image("Fill", groove.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16f, -16f), UiTheme.Gold, 24f);
        fill.GradientBottom = UiTheme.Orange;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.05f;
        fill.RaycastTarget = false;
        loader.loadingFill = fill;
        var label = UiBuilder.Text("Label", bar.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, -48f), new Vector2(600f, 60f), "Brewing…", 46f, Color.White);
        label.OutlineColor = Color.FromHex("#8E4A24");
        label.OutlineWidth = 4f;
        bar.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        loader.loadingBarImg = bar;
        return loader;
    }

    // A plank sign on two ropes: "Carton" large over "Cafe" in the cups' cream with a cup-brown outline.
    private static void BuildTitle(Transform title)
    {
        foreach (var x in new[] { -250f, 250f })
        {
            var rope = UiBuilder.Image("Rope", title, Anchors.Top, Anchors.Top, new Vector2(x, 40f), new Vector2(12f, 160f), Color.FromHex("#8E5A36"), 6f);
            rope.RaycastTarget = false;
        }
        var plank = UiBuilder.Image("Sign", title, Anchors.Center, Anchors.Center, new Vector2(0f, -10f), new Vector2(820f, 300f), Color.FromHex("#C98650"), 60f);
        plank.GradientBottom = Color.FromHex("#A8683A");
        plank.OutlineColor = Color.FromHex("#7A4322");
        plank.OutlineWidth = 10f;
        plank.ShadowColor = new Color(0.3f, 0.12f, 0.03f, 0.4f);
        plank.ShadowOffset = new Vector2(0f, -18f);
        plank.ShadowSoftness = 30f;
        plank.RaycastTarget = false;
        var face = UiBuilder.Image("Face", plank.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-44f, -44f), Color.Clear, 42f);
        face.OutlineColor = new Color(1f, 0.9f, 0.72f, 0.45f);
        face.OutlineWidth = 5f;
        face.FillCenter = false;
        face.RaycastTarget = false;
        foreach (var x in new[] { -250f, 250f })
        {
            var nail = UiBuilder.Image("Nail", plank.Transform, Anchors.Top, Anchors.Top, new Vector2(x, -34f), new Vector2(26f), CafeDoors.Brass, 13f);
            nail.OutlineColor = CafeDoors.BrassEdge;
            nail.OutlineWidth = 3f;
            nail.RaycastTarget = false;
        }
        var carton = UiBuilder.Text("Carton", plank.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 40f), new Vector2(760f, 150f), "Carton", 150f, Color.FromHex("#FFF3DC"));
        carton.OutlineColor = Color.FromHex("#6B3B1E");
        carton.OutlineWidth = 9f;
        carton.AutoShrink = true;
        var cafe = UiBuilder.Text("Cafe", plank.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, -78f), new Vector2(600f, 100f), "Cafe", 96f, UiTheme.Gold);
        cafe.OutlineColor = Color.FromHex("#6B3B1E");
        cafe.OutlineWidth = 7f;
        cafe.AutoShrink = true;
    }
}
