using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.UIScript;

/// <summary>
/// A clear banner on the level screen ("Stage Clear!" or "Level Complete!"): hidden until <see cref="Play"/>, which
/// shows it at anchored x −400, slides it to x 26 over 0.3 s and plays its clip "animation" once
/// (<see cref="ClearBannerPicture"/>). When the clip has ended the banner hides and the caller's callback runs, once.
/// The level screen creates one of each kind (<c>clearStageSkeleton</c>, <c>clearLevelSkeleton</c>) and places it.
/// </summary>
public sealed class UIClearBanner : Component
{
    /// <summary>Anchored x the banner starts its slide from, and the x it slides to.</summary>
    public const float START_X = -400f, END_X = 26f;

    public const float SLIDE_DURATION = 0.3f;

    public ClearBannerKind kind;
    public RectTransform rect = null!;
    public SkeletonGraphic skeleton = null!;

    private Action? _onComplete;
    private Tween? _slide;
    private int _round;
    private bool _playing;

    /// <summary>True from <see cref="Play"/> until the clip has ended.</summary>
    public bool IsPlaying => skeleton.Player?.IsPlaying ?? false;

    /// <summary>Seconds the clip lasts.</summary>
    public float Duration => skeleton.Skeleton?.Clip(ClearBannerPicture.CLIP)?.Duration ?? 0f;

    /// <summary>
    /// A hidden banner of <paramref name="kind"/> under <paramref name="parent"/> (a canvas or a rect in one), its centre
    /// at anchored y <paramref name="y"/> from the parent's centre.
    /// </summary>
    public static UIClearBanner Create(Transform parent, ClearBannerKind kind, float y = 0f)
    {
        var go = new GameObject(kind == ClearBannerKind.Level ? "Clear Level Banner" : "Clear Stage Banner", parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(ClearBannerPicture.BAND_WIDTH, ClearBannerPicture.BAND_HEIGHT);
        rt.AnchoredPosition = new Vector2(END_X, y);
        var graphic = go.AddComponent<SkeletonGraphic>();
        graphic.Skeleton = ClearBannerPicture.Build(kind);
        var banner = go.AddComponent<UIClearBanner>();
        banner.kind = kind;
        banner.rect = rt;
        banner.skeleton = graphic;
        go.SetActive(false);
        return banner;
    }

    /// <summary>
    /// Shows the banner and plays it once from the start; <paramref name="onComplete"/> runs when it has ended and hidden.
    /// Playing it again while it plays starts it over, and only the newest callback runs.
    /// </summary>
    public void Play(Action? onComplete = null)
    {
        _onComplete = onComplete;
        _slide?.Kill();
        GameObject.SetActive(true);
        rect.AnchoredPosition = rect.AnchoredPosition with { X = START_X };
        _slide = rect.TweenAnchorPosX(END_X, SLIDE_DURATION);
        Log.Debug($"{GameObject.Name} plays");
        var round = ++_round;
        _playing = true;
        skeleton.Play(ClearBannerPicture.CLIP, loop: false, onEnd: Finish);
        // A banner under a hidden screen does not play; its caller still hears of its end, when it would have come.
        if (!GameObject.ActiveInHierarchy)
            Invoke(Duration, () =>
            {
                if (round != _round || !_playing) return;
                skeleton.Player?.Stop();
                Finish();
            });
    }

    /// <summary>Hides the banner at once; its callback does not run.</summary>
    public void Stop()
    {
        _playing = false;
        _onComplete = null;
        _slide?.Kill();
        skeleton.Player?.Stop();
        GameObject.SetActive(false);
    }

    private void Finish()
    {
        if (!_playing) return;
        _playing = false;
        GameObject.SetActive(false);
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }
}
