using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Main.Scripts.UIScript;

/// <summary>
/// The little pictures that rise from where something was scored: the objective's picture, the tick of a finished
/// stage, and the coins collected after a win. Positions are canvas positions in <see cref="toastParent"/>.
/// </summary>
public class UIToaster : Component
{
    public Template toastPrefab = UIToastObjective.Prefab;
    public Template toastObjectiveCompletePrefab = UIToastElement.CompletePrefab;
    public Template toastGoldPrefab = UIToastGold.Prefab;
    public Transform? toastParent;
    public Camera? mainCamera;

    /// <summary>Height above the point at which the objective-complete toast appears.</summary>
    public const float COMPLETE_TOAST_RISE = 100f;

    public UIToastObjective? SpawnToast(Vector3 position, Sprite? sprite)
    {
        if (toastParent is null) return null;
        var toast = toastPrefab.Instantiate<UIToastObjective>(toastParent);
        UiPositions.Place(toast.rect, position);
        toast.Initialize(sprite);
        toast.StartAnimation(null);
        return toast;
    }

    public UIToastElement? SpawnObjectiveCompleteToast(Vector3 position)
    {
        if (toastParent is null) return null;
        var toast = toastObjectiveCompletePrefab.Instantiate<UIToastElement>(toastParent);
        UiPositions.Place(toast.rect, position + new Vector3(0f, COMPLETE_TOAST_RISE, 0f));
        toast.StartAnimation(null);
        return toast;
    }

    public UIToastGold? SpawnToastGold(Vector3 position, int amount, Action? onComplete)
    {
        if (toastParent is null)
        {
            onComplete?.Invoke();
            return null;
        }
        var toast = toastGoldPrefab.Instantiate<UIToastGold>(toastParent);
        UiPositions.Place(toast.rect, position);
        toast.Initialize(amount, onComplete);
        return toast;
    }
}

/// <summary>A toast: it fades in while it rises by <see cref="yOffset"/>, fades out, runs its action and goes away.</summary>
public class UIToastElement : Component
{
    public RectTransform rect = null!;
    public CanvasGroup canvasGroup = null!;
    public float moveDuration = 0.5f;
    public float fadeDuration = 0.15f;
    public float yOffset = 150f;

    private Sequence? _sequence;

    public void StartAnimation(Action? onComplete)
    {
        canvasGroup.Alpha = 0f;
        var s = Tweens.Sequence();
        s.Append(canvasGroup.TweenFade(1f, fadeDuration));
        s.Join(rect.TweenAnchorPosY(rect.AnchoredPosition.Y + yOffset, moveDuration));
        s.Append(canvasGroup.TweenFade(0f, fadeDuration));
        s.AppendCallback(() =>
        {
            onComplete?.Invoke();
            Destroy(GameObject);
        });
        s.SetLink(GameObject);
        _sequence = s;
    }

    protected override void OnDestroy() => _sequence?.Kill();

    /// <summary>The stage's objectives are all done: a green tick with a burst of light behind it.</summary>
    public static readonly Template CompletePrefab = new("Objective Complete Toast", go =>
    {
        var toast = Build<UIToastElement>(go, new Vector2(150f));
        var glow = UiBuilder.Image("Glow", go.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(230f), UiTheme.Gold.WithAlpha(0.8f));
        glow.Sprite = Icons.Glow;
        glow.RaycastTarget = false;
        var tick = UiBuilder.Image("Tick", go.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(130f), Color.White);
        tick.Sprite = HudPictures.Tick;
        tick.RaycastTarget = false;
        toast.yOffset = 150f;
    });

    /// <summary>The root of a toast: a centred rect with a canvas group.</summary>
    protected static T Build<T>(GameObject go, Vector2 size) where T : UIToastElement, new()
    {
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        var toast = go.AddComponent<T>();
        toast.rect = rt;
        toast.canvasGroup = go.AddComponent<CanvasGroup>();
        toast.canvasGroup.BlocksRaycasts = false;
        return toast;
    }
}

/// <summary>The picture of the objective a point was scored for, rising from where it was scored.</summary>
public class UIToastObjective : UIToastElement
{
    public Image contentImg = null!;

    public void Initialize(Sprite? content)
    {
        contentImg.Sprite = content;
        contentImg.Color = content is null ? Color.Clear : Color.White;
        canvasGroup.Alpha = 0f;
    }

    public static readonly Template Prefab = new("Objective Toast", go =>
    {
        var toast = Build<UIToastObjective>(go, new Vector2(120f));
        toast.contentImg = UiBuilder.Image("Content", go.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(120f), Color.White);
        toast.contentImg.RaycastTarget = false;
    });
}

/// <summary>"+{0}" and a coin: the coins collected from the board rising from the collect prompt.</summary>
public class UIToastGold : UIToastElement
{
    public Text contentTxt = null!;

    public void Initialize(int amount, Action? onComplete)
    {
        contentTxt.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", amount);
        StartAnimation(onComplete);
    }

    public static readonly Template Prefab = new("Gold Toast", go =>
    {
        var toast = Build<UIToastGold>(go, new Vector2(420f, 170f));
        var glow = UiBuilder.Image("Glow", go.Transform, Anchors.Center, Anchors.Center, new Vector2(-70f, 0f), new Vector2(300f), UiTheme.Gold.WithAlpha(0.75f));
        glow.Sprite = Icons.Glow;
        glow.RaycastTarget = false;
        var coin = UiBuilder.Image("Coin", go.Transform, Anchors.Center, Anchors.Center, new Vector2(-70f, 0f), new Vector2(150f), Color.White);
        coin.Sprite = Icons.Coin;
        coin.RaycastTarget = false;
        toast.contentTxt = UiBuilder.Text("Amount", go.Transform, Anchors.Center, Anchors.Center, new Vector2(105f, 0f), new Vector2(220f, 150f), "+0", 110f, Color.White, TextAlignment.MiddleLeft);
        toast.contentTxt.OutlineColor = UiTheme.Title;
        toast.contentTxt.OutlineWidth = 6f;
    });
}
