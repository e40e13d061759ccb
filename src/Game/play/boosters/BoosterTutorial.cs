using System.Numerics;
using CartonCafe.Engine;
using Lib.Scripts;
using Libs.Scripts;
using Libs.Scripts.UI;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>Plays the one-time unlock presentation of a booster on its own canvas above the level screen.</summary>
public class BoosterTutorialManager : Component
{
    /// <summary>Sort order of the presentation: above the level screen, below dialogs.</summary>
    public const int SORT_ORDER = 60;

    /// <summary>Where the presentations are built; the scene root when null.</summary>
    public Transform? parent;

    /// <summary>One presentation template per booster index.</summary>
    public Template[] tutorialPrefabs = Enumerable.Range(0, GameConstant.MAX_BOOSTER).Select(UIBoosterTutorial.Prefab).ToArray();

    /// <summary>The presentation playing now, if any.</summary>
    public UIBoosterTutorial? Current { get; private set; }

    /// <summary>
    /// Presents booster <paramref name="index"/>; its icon flies to <paramref name="targetPosition"/> (a screen point)
    /// once claimed, and <paramref name="onAnimationComplete"/> runs when it lands.
    /// </summary>
    public void Show(int index, Vector3 targetPosition, Action onAnimationComplete)
    {
        var go = tutorialPrefabs[Math.Clamp(index, 0, tutorialPrefabs.Length - 1)].Instantiate(parent);
        Current = go.GetComponent<UIBoosterTutorial>();
        Current?.Initialize(targetPosition, onAnimationComplete);
    }
}

/// <summary>
/// The unlock presentation of one booster: a dimmed screen with "New booster!", its name and what it does, the
/// booster's picture floating up and down, and a claim button. A claim stops the float, lights the spark behind the
/// picture, fades the rest out and flies the picture to its button in the bar; on arrival a ring bursts there, the
/// presentation's end runs, the picture hides, the unlock sound plays, and a second later the presentation is gone.
/// </summary>
public class UIBoosterTutorial : Component
{
    public static readonly string[] Names = { "Re-roll", "Hammer", "Rocket", "Swap" };

    public static readonly string[] Descriptions =
    {
        "Deals a fresh set of pieces.",
        "Smashes one tray or blocker.",
        "Clears a whole column.",
        "Swaps two trays on the board.",
    };

    /// <summary>The float's height, in canvas units, and the seconds of each way.</summary>
    public const float FLOAT_HEIGHT = 30f;
    public const float FLOAT_DURATION = 2f;

    /// <summary>Seconds from the icon's arrival to the presentation's removal.</summary>
    public const float DESTROY_DELAY = 1f;

    public CanvasGroup fadeGroup = null!;
    public Image iconImg = null!;
    public RectTransform iconRect = null!;
    public JumpButton claimBtn = null!;
    public Image spark = null!;
    public Image ringFx = null!;
    public float fadeDuration = 0.3f;
    public float moveDuration = 0.5f;
    public Tween? floatIconTween;

    /// <summary>The claim has been made (the icon is flying or has landed).</summary>
    public bool IsClaimed { get; private set; }

    /// <summary>The icon has reached its button.</summary>
    public bool HasLanded { get; private set; }

    public void Initialize(Vector3 targetPosition, Action onAnimationComplete)
    {
        spark.GameObject.SetActive(false);
        ringFx.GameObject.SetActive(false);
        var y = iconRect.AnchoredPosition.Y;
        floatIconTween = iconRect.TweenAnchorPosY(y + FLOAT_HEIGHT, FLOAT_DURATION).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
        fadeGroup.Alpha = 0f;
        fadeGroup.TweenFade(1f, fadeDuration);
        iconImg.Color = iconImg.Color.WithAlpha(0f);
        iconImg.TweenFade(1f, fadeDuration);
        claimBtn.onClick += () => OnClaim(targetPosition, onAnimationComplete);
    }

    public void OnClaim(Vector3 target, Action onAnimationComplete)
    {
        if (IsClaimed) return;
        IsClaimed = true;
        floatIconTween?.Kill();
        spark.GameObject.SetActive(true);
        spark.Transform.TweenLocalRotate(new Vector3(0, 0, -360f), 4f, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear).SetLink(GameObject);
        fadeGroup.BlocksRaycasts = false;
        spark.TweenFade(0f, fadeDuration + moveDuration).SetEase(Ease.InQuad);
        fadeGroup.TweenFade(0f, fadeDuration).OnComplete(() =>
        {
            iconRect.Transform.TweenScale(1f, moveDuration);
            var to = RectTransformUtility.ScreenToAnchoredPosition(iconRect, new Vector2(target.X, target.Y));
            iconRect.TweenAnchorPos(to, moveDuration).SetEase(Ease.InOutQuad).OnComplete(() =>
            {
                HasLanded = true;
                PlayRing(to);
                onAnimationComplete();
                iconImg.GameObject.SetActive(false);
                AudioManager.Instance.PlaySoundFX(SoundFX.IntroBooster, false);
                ToolUtils.DelayFunction(this, () => Destroy(GameObject), DESTROY_DELAY);
            });
        });
    }

    private void PlayRing(Vector2 at)
    {
        ringFx.RectTransform.AnchoredPosition = at;
        ringFx.GameObject.SetActive(true);
        ringFx.Transform.LocalScale = new Vector3(0.4f);
        ringFx.Transform.TweenScale(1.6f, 0.45f).SetEase(Ease.OutQuad);
        ringFx.TweenFade(0f, 0.45f).SetEase(Ease.InQuad);
    }

    /// <summary>The presentation of booster <paramref name="index"/>.</summary>
    public static Template Prefab(int index) => new("Booster Tutorial " + (BoosterType)index, go =>
    {
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = BoosterTutorialManager.SORT_ORDER;
        var root = canvas.Transform;
        var faded = UiBuilder.Image("Fade", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, UiTheme.DialogBackdrop);
        var group = faded.GameObject.AddComponent<CanvasGroup>();
        var title = UiBuilder.Text("Title", faded.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 470f), new Vector2(960f, 140f), "New booster!", 104f, UiTheme.Gold);
        title.OutlineColor = UiTheme.RibbonTitleOutline;
        title.OutlineWidth = 7f;
        title.AutoShrink = true;
        var ribbonWidth = 620f;
        var ribbon = UiBuilder.Image("Ribbon", faded.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -250f), new Vector2(ribbonWidth, 120f), UiTheme.Ribbon, 30f);
        ribbon.GradientBottom = UiTheme.RibbonEdge;
        ribbon.RaycastTarget = false;
        var name = UiBuilder.Text("Name", ribbon.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40f, -16f), Names[index], 72f, Color.White);
        name.OutlineColor = UiTheme.RibbonTitleOutline;
        name.OutlineWidth = 4f;
        name.AutoShrink = true;
        var text = UiBuilder.Text("Description", faded.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -370f), new Vector2(900f, 90f), Descriptions[index], 54f, Color.White);
        text.AutoShrink = true;

        var spark = UiBuilder.Image("Spark", root, Anchors.Center, Anchors.Center, new Vector2(0, 80f), new Vector2(760f), UiTheme.Gold.WithAlpha(0.8f));
        spark.Sprite = Icons.Rays;
        spark.RaycastTarget = false;
        var glow = UiBuilder.Image("Glow", faded.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 80f), new Vector2(620f), UiTheme.Gold.WithAlpha(0.55f));
        glow.Sprite = Icons.Glow;
        glow.RaycastTarget = false;
        var icon = UiBuilder.Image("Icon", root, Anchors.Center, Anchors.Center, new Vector2(0, 80f), new Vector2(200f), Color.White);
        icon.Sprite = BoosterIcons.For(index);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Transform.LocalScale = new Vector3(2f);
        var ring = UiBuilder.Image("Ring", root, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(320f), UiTheme.Gold.WithAlpha(0.9f));
        ring.Sprite = Icons.Glow;
        ring.RaycastTarget = false;

        var claim = JumpButton.Create("Claim", faded.Transform, "Claim", new Vector2(0, -560f), new Vector2(440f, 170f), UiTheme.Green, UiTheme.GreenEdge);
        var t = go.AddComponent<UIBoosterTutorial>();
        t.fadeGroup = group;
        t.iconImg = icon;
        t.iconRect = icon.RectTransform;
        t.claimBtn = claim;
        t.spark = spark;
        t.ringFx = ring;
    });
}
