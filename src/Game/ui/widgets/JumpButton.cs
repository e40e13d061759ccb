using System.Numerics;
using CartonCafe.Engine;
using Lib.Scripts;

namespace Libs.Scripts.UI;

/// <summary>
/// The big call-to-action button: its face bounces every few seconds and a streak of light sweeps
/// across it, both on one 3.8 s beat. A tap clicks at once and fires the action 0.1 s later; after a
/// tap the button ignores the player for 2 s, so it never fires twice in a row.
/// </summary>
public class JumpButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Where the shine starts each sweep and where it ends, on the face.</summary>
    public static readonly Vector2 SHINE_START = new(-191f, 523f);
    public static readonly Vector2 SHINE_END = new(263f, -428f);

    /// <summary>How long one sweep of the shine takes.</summary>
    public const float SHINE_DURATION = 1.3f;

    /// <summary>How long a tap locks the button.</summary>
    public const float CLICK_LOCK = 2f;

    /// <summary>How long after the tap the action comes.</summary>
    public const float CLICK_DELAY = 0.1f;

    /// <summary>Whether the face bounces by itself.</summary>
    public bool hasAutoAnimation = true;

    public bool interactable = true;

    /// <summary>The easing of the face's way back up.</summary>
    public AnimationCurve? releaseCurve;

    /// <summary>The part that moves down and up.</summary>
    public RectTransform? face;

    /// <summary>The light streak.</summary>
    public RectTransform? shine;

    /// <summary>Anchored Y of the face at rest, and when pressed.</summary>
    public float initialY = 10.5f;
    public float targetY = -10.5f;

    /// <summary>Press-down time and release time.</summary>
    public float duration = 0.2f;
    public float releaseDuration = 0.6f;

    /// <summary>Delay before the first shine and bounce.</summary>
    public float delayTime = 1f;

    /// <summary>Pause between two bounces.</summary>
    public float updatePrequency = 3f;

    public bool isPressDown;
    public bool hasClick;

    /// <summary>The running bounce loop and shine loop.</summary>
    public Tween? bounceTween;
    public Tween? shineTween;

    private DelayedCall? _bounceRestart;

    /// <summary>The button's action.</summary>
    public event Action? onClick;

    /// <summary>Length of one bounce (and one shine) cycle.</summary>
    public float CycleLength => duration + releaseDuration + updatePrequency;

    protected override void Start() => StartAnimations();

    protected override void OnDestroy() => StopAnimations();

    public void OnPointerClick(PointerEventData e)
    {
        UiSounds.PlayClick();
        if (!interactable || hasClick || !GameObject.ActiveInHierarchy) return;
        hasClick = true;
        ToolUtils.DelayFunction(this, () => hasClick = false, CLICK_LOCK);
        ToolUtils.DelayFunction(this, () => onClick?.Invoke(), CLICK_DELAY);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable || hasClick) return;
        _bounceRestart?.Cancel();
        bounceTween?.Kill();
        bounceTween = null;
        if (face is not null)
        {
            Tweens.Kill(face);
            face.TweenAnchorPosY(targetY, duration);
        }
        isPressDown = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!interactable || hasClick) return;
        Release();
    }

    /// <summary>Turns the button on or off; off stops both loops where they are, on starts them again.</summary>
    public void SetInteractable(bool isActive)
    {
        if (interactable == isActive) return;
        interactable = isActive;
        if (isActive) StartAnimations();
        else StopAnimations();
    }

    /// <summary>The face goes back up; a few seconds later the bounce comes back.</summary>
    private void Release()
    {
        isPressDown = false;
        if (face is null) return;
        Tweens.Kill(face);
        face.TweenAnchorPosY(initialY, releaseDuration).SetEase(releaseCurve).OnComplete(() =>
        {
            _bounceRestart?.Cancel();
            var wait = 1f + (float)Host.Random.NextDouble() * 3f;
            _bounceRestart = Invoke(wait, () =>
            {
                if (hasAutoAnimation && interactable) StartBounce();
            });
        });
    }

    private void StartAnimations()
    {
        StartShine();
        StartBounce();
    }

    private void StopAnimations()
    {
        _bounceRestart?.Cancel();
        bounceTween?.Kill();
        shineTween?.Kill();
        bounceTween = null;
        shineTween = null;
    }

    /// <summary>The sweep: from the start across the face in 1.3 s, then a rest that fills the bounce's cycle.</summary>
    private void StartShine()
    {
        shineTween?.Kill();
        shineTween = null;
        if (shine is null) return;
        shine.AnchoredPosition = SHINE_START;
        var loop = Tweens.Sequence();
        loop.Append(shine.TweenAnchorPos(SHINE_END, SHINE_DURATION))
            .AppendInterval(updatePrequency - SHINE_DURATION + duration + releaseDuration);
        shineTween = loop.SetLoops(-1).SetDelay(delayTime).SetLink(GameObject);
    }

    /// <summary>The bounce: down, back up with the release curve, then a rest; over and over.</summary>
    private void StartBounce()
    {
        bounceTween?.Kill();
        bounceTween = null;
        if (!hasAutoAnimation || face is null) return;
        var loop = Tweens.Sequence();
        if (!isPressDown)
        {
            loop.Append(face.TweenAnchorPosY(targetY, duration))
                .Append(face.TweenAnchorPosY(initialY, releaseDuration).SetEase(releaseCurve));
        }
        loop.AppendInterval(updatePrequency);
        bounceTween = loop.SetLoops(-1).SetDelay(delayTime).SetLink(GameObject);
    }

    /// <summary>A springy way back up: a quick rise that overshoots a little and settles.</summary>
    public static AnimationCurve DefaultReleaseCurve() => new(
        new Keyframe(0f, 0f, 0f, 3.2f),
        new Keyframe(0.45f, 1.12f, 0f, 0f),
        new Keyframe(0.75f, 0.97f, 0f, 0f),
        new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>
    /// A jump button in the café look: a raised face over a thick darker edge (the face sinks flush with
    /// the edge when pressed), the label on the face and the shine sweeping across it.
    /// </summary>
    public static JumpButton Create(string name, Transform parent, string label, Vector2 pos, Vector2 size, Color faceColor,
        Color edgeColor, Action? action = null, float fontSize = 64f, Vector2? anchor = null)
    {
        var button = UiTheme.MakeButton(name, parent, label, pos, size, faceColor, edgeColor, null, fontSize, anchor);
        button.PressedScale = 1f;
        var root = button.GetComponent<Image>()!;
        var travel = 10.5f * 2f;

        // The root only takes the touch; the edge below the face is its own image.
        var edge = UiBuilder.Image("Edge", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, edgeColor, UiTheme.ButtonRadius);
        edge.RectTransform.OffsetMax = new Vector2(0f, -travel);
        edge.RaycastTarget = false;
        edge.ShadowColor = UiTheme.Shadow;
        edge.ShadowOffset = new Vector2(0f, -10f);
        edge.ShadowSoftness = 18f;
        edge.Transform.SetAsFirstSibling();
        root.Color = Color.Clear;
        root.ShadowColor = Color.Clear;

        var faceImg = root.Transform.Find("Face")!.GameObject.GetComponent<Image>()!;
        var faceRt = faceImg.RectTransform;
        faceRt.SizeDelta = new Vector2(0f, -travel);
        faceRt.AnchoredPosition = new Vector2(0f, 10.5f);
        faceImg.OutlineColor = faceColor.Shade(1.12f).WithAlpha(0.9f);
        faceImg.OutlineWidth = 3f;

        // The shine: a broad streak with a thin one beside it, leaning right, cut to the face.
        var shineRt = UiBuilder.Rect("Shine", faceRt.Transform, Anchors.Center, Anchors.Center, SHINE_START, new Vector2(170f, 720f));
        shineRt.Transform.LocalRotation = MathX.Euler(0f, 0f, -30f);
        shineRt.Transform.SetSiblingIndex(1); // over the gloss, under the label
        var broad = UiBuilder.Rect("Broad", shineRt.Transform, Anchors.Center, Anchors.Center, new Vector2(-26f, 0f), new Vector2(110f, 720f));
        var broadStreak = broad.GameObject.AddComponent<ShineStreak>();
        broadStreak.Color = new Color(1f, 1f, 1f, 0.7f);
        broadStreak.ClipShape = faceImg;
        var thin = UiBuilder.Rect("Thin", shineRt.Transform, Anchors.Center, Anchors.Center, new Vector2(62f, 0f), new Vector2(34f, 720f));
        var thinStreak = thin.GameObject.AddComponent<ShineStreak>();
        thinStreak.Color = new Color(1f, 1f, 1f, 0.6f);
        thinStreak.ClipShape = faceImg;

        var jump = root.GameObject.AddComponent<JumpButton>();
        jump.face = faceRt;
        jump.shine = shineRt;
        jump.releaseCurve = DefaultReleaseCurve();
        if (action is not null) jump.onClick += action;
        return jump;
    }
}
